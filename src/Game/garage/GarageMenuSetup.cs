/*
 * Creates the garage interface in code: an intro canvas in front of a menu canvas, the tab panels,
 * the settings and short-balance windows, and the garage button on the game display. Build looks
 * up menu_garage first and hands it to the builders, which bind their controls to its methods by
 * name. Small helpers at the end make single boxes, icons, buttons and labels, and the builders
 * compose them into rows and windows. Panels and selected looks start inactive. Creation order
 * matters, both for key presses and for finding the window inside a modal panel.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.core;
using Game.progression;
using Game.scene_flow;

namespace Game.garage;

/// <summary>The garage menu's interface as the world scene makes it.</summary>
public static class GarageMenuSetup
{
    private static readonly Color4 PanelBack = new(0.08f, 0.1f, 0.14f, 0.93f);
    /// <summary>
    /// Opaque, unlike PanelBack, so a tab panel underneath cannot show through a modal window and
    /// disturb its text.
    /// </summary>
    private static readonly Color4 ModalBack = new(0.1f, 0.12f, 0.16f, 1f);
    private static readonly Color4 RowBack = new(1f, 1f, 1f, 0.06f);
    /// <summary>
    /// Used for coins and also for the selected look of tabs and options, so a change here shifts
    /// both.
    /// </summary>
    private static readonly Color4 Gold = new(0.98f, 0.78f, 0.25f);
    private static readonly Color4 CrystalBlue = new(0.55f, 0.85f, 1f);
    private static readonly Color4 TabNormal = new(0.18f, 0.21f, 0.28f, 0.95f);
    /// <summary>
    /// Caption colour for the bright Gold and CrystalBlue faces. Label falls back to white, which
    /// suits the dark ones.
    /// </summary>
    private static readonly Color4 Ink = new(0.1f, 0.08f, 0.05f);
    private static readonly Color4 Muted = new(0.75f, 0.8f, 0.88f);

    /// <summary>Text of the intro panel (scene content: the menu only chooses which language is shown), naming the default keys.</summary>
    private const string IntroTitleEn = "Welcome to the wild!";
    private const string IntroTitleRu = "Добро пожаловать в дикую природу!";

    /// <summary>
    /// Has to stay above the two intro texts: static fields are initialised in the order they are
    /// written, and a text placed before this one would be built with a null and show a gap where
    /// the keys belong.
    /// </summary>
    private static readonly string MoveKeys =
        $"{DefaultKeys.MoveForward.Key} {DefaultKeys.TurnLeft.Key} {DefaultKeys.MoveBack.Key} {DefaultKeys.TurnRight.Key}";

    /// <summary>
    /// Built from DefaultKeys when the class is initialised, so the text follows a changed default.
    /// The titles contain no keys and can be constants.
    /// </summary>
    private static readonly string IntroTextEn =
        $"Steer your animal with {MoveKeys} or the stick. Eat apples, pineapples, fish and your prey to keep hunger away, " +
        $"and fight with {DefaultKeys.Attack.Key} and the skills {DefaultKeys.Heal.Key}, {DefaultKeys.Stun.Key} and {DefaultKeys.Lightning.Key}. " +
        "Kills bring experience, levels bring coins and crystals: spend them " +
        $"in the garage ({DefaultKeys.Garage.Key}) on skills and abilities.";

    private static readonly string IntroTextRu =
        $"Управляйте зверем клавишами {MoveKeys} или джойстиком. Ешьте яблоки, ананасы, рыбу и добычу, чтобы не голодать, " +
        $"и сражайтесь клавишей {DefaultKeys.Attack.Key} и навыками {DefaultKeys.Heal.Key}, {DefaultKeys.Stun.Key} и {DefaultKeys.Lightning.Key}. " +
        "Победы дают опыт, уровни дают монеты и кристаллы: тратьте их " +
        $"в гараже ({DefaultKeys.Garage.Key}) на навыки и умения.";

    /// <summary>
    /// The garage menu's interface (tab bar, main, skills, abilities and settings panels, the short-balance
    /// panels, the intro), the garage button of the game display, the fade overlay, and the screen-ratio fit.
    /// Runs after the game display, whose objects it places and points at.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The search includes inactive objects, so a garage that is switched off while the scene
        // is made is still found.
        var garageObject = scene.FindIncludingInactive(SceneContract.GarageObject);
        var menu = garageObject?.GetComponent<menu_garage>();
        // Without the menu there is nothing to bind the controls to, so nothing is built, and
        // neither the fade nor the upgrade sound is declared.
        if (menu == null)
        {
            return;
        }
        GarageSetup.PlaceModel(scene);

        // The intro is over the game as well as the menu; its close control answers Esc before the back button.
        var introCanvas = scene.CreateObject("Canvas_intro");
        // Sort order 40 against the menu canvas's 20 puts the intro in front of the menu.
        introCanvas.AddComponent(new Canvas { SortOrder = 40 });
        UiPlace.Stretch(introCanvas);
        BuildIntro(introCanvas, menu);

        var canvas = scene.CreateObject("Canvas_garage_menu");
        canvas.AddComponent(new Canvas { SortOrder = 20 });
        UiPlace.Stretch(canvas);
        // Common parent of the panels and the tab bar. It and the tab bar are left active here,
        // while each panel is switched off as it is built.
        var root = canvas.CreateChild("ui_menugarage");
        UiPlace.Stretch(root);

        // Creation order decides which control a key presses first: the closes of the panels come before the back button.
        BuildMainTab(root, menu);
        BuildSkillsTab(root, menu);
        BuildAbilitiesTab(root, menu);
        BuildSettings(root, menu);
        // The two short-balance windows come from one builder and differ in names, picture, colour
        // and close handler. The tint colours both the picture and the OK button.
        BuildShortPanel(root, menu, "ui_panel_no_money", "text_no_money", "icon_coin", Gold, nameof(menu_garage.button_close_no_money));
        BuildShortPanel(root, menu, "ui_panel_no_diamonds", "text_no_diamonds", "icon_crystal", CrystalBlue, nameof(menu_garage.button_close_no_diamonds));
        BuildTabBar(root, menu);

        var ui = scene.FindIncludingInactive(SceneContract.GameUi);
        // The garage button belongs to the game display and not to the menu canvas. Without that
        // display only the button is left out.
        if (ui != null)
        {
            // Top right, left of the corner map the window may show there.
            var enter = AddButton(ui, "button_garage_enter", new(1, 1), new(-350, -30), new(120, 120), new Color4(0.16f, 0.18f, 0.24f, 0.9f),
                menu, nameof(menu_garage.button_garage_enter), pivot: new(1, 1), keyHint: DefaultKeys.Garage.Key, radius: 60);
            Icon(enter, "icon_garage_gear", new(0, 0), new(72, 72), Gold);
        }

        // The health, purse and experience shown in the garage sit under the back button.
        var stats = scene.FindIncludingInactive("UI_garage_stats");
        if (stats != null)
        {
            // The back button starts 30 below the top and is 100 high, so a start at 160 leaves a
            // gap of 30 under it.
            UiPlace.Place(stats, new(0, 1), new(0, 1), new(30, -160), new(520, 260), new(0, 1));
            PurseIcon(scene, stats, "MONEY_count_garage", "icon_coin", Gold);
            PurseIcon(scene, stats, "DIAMOND_count_garage", "icon_crystal", CrystalBlue);
        }

        // Declaring makes no object yet; the template's lambda builds the overlay when a copy is
        // asked for.
        scene.Declare(Blackout);
        // Declared under the field's name through nameof, so renaming the field with the editor's
        // tools carries over. The clip has a name of its own.
        scene.Declare(nameof(menu_garage.complete_sound), new AudioClip("upgrade_complete", 0.6f));
        canvas.AddComponent<UI_ratio_size>();
    }

    /// <summary>A coin or crystal picture in front of a purse count, which moves right to make room.</summary>
    private static void PurseIcon(Scene scene, GameObject stats, string countName, string sprite, Color4 tint)
    {
        var count = scene.FindIncludingInactive(countName)?.GetComponent<UiRect>();
        // A missing count is passed over, so no icon appears without its number.
        if (count == null)
        {
            return;
        }
        // Read before anything moves: the icon takes the count's old place and the count goes 58
        // to the right, 46 for the icon and 12 for the gap. A second call would shift it again.
        var at = count.AnchoredPosition;
        var icon = Icon(stats, sprite, Vector2.Zero, new(46, 46), tint, countName + "_icon").GetComponent<UiRect>()!;
        // Icon anchors what it makes to the parent's centre. The position taken from the count is
        // used from the top left here, so anchors and pivot have to be set again.
        icon.AnchorMin = icon.AnchorMax = new(0, 1);
        icon.Pivot = new(0, 1);
        icon.AnchoredPosition = at + new Vector2(0, -2);
        count.AnchoredPosition = at + new Vector2(58, 0);
    }

    /// <summary>The fade over the screen when the garage opens or closes: black that clears, gone after 2 s.</summary>
    private static readonly Template Blackout = new("blackout", scene =>
    {
        var root = scene.CreateObject("blackout");
        root.AddComponent(new ScreenOverlay { Color = Color4.Black });
        root.AddComponent<blackout_display>();
        return root;
    });

    private static void BuildTabBar(GameObject root, menu_garage menu)
    {
        var back = AddButton(root, "button_back", new(0, 1), new(30, -30), new(400, 100), new Color4(0.55f, 0.16f, 0.14f, 0.95f),
            menu, nameof(menu_garage.button_back), pivot: new(0, 1));
        Label(back, "text_button_back_to_game", 34, TextAlign.Center, bold: true).Stretch(20, 0);

        var bar = root.CreateChild("tab_bar");
        // Beside the settings button, above the tab panels; on narrower windows it moves off the back button.
        UiPlace.Place(bar, new(1, 1), new(1, 1), new(-170, -30), new(1052, 100), new(1, 1));
        // The bar's width of 1052 follows from its parts. Tabs 280 wide at -296, 0 and 296 leave
        // gaps of 16 and reach 436 from the centre; the arrows, 80 wide at 486, cover 446 to 526,
        // and twice 526 is 1052. A wider tab means new offsets and a new bar width.
        Tab(bar, menu, "ui_button_main", "text_button_1_main", -296, nameof(menu_garage.button_garage_main));
        Tab(bar, menu, "ui_button_skill", "text_button_2_skills", 0, nameof(menu_garage.button_garage_skill));
        Tab(bar, menu, "ui_button_ability", "text_button_3_ability", 296, nameof(menu_garage.button_garage_ability));

        var prev = AddButton(bar, "button_garage_previous_tab", new(0.5f, 0.5f), new(-486, 0), new(80, 100), TabNormal,
            menu, nameof(menu_garage.button_garage_previous_tab), keyHint: DefaultKeys.PreviousTab.Key);
        // The arrows are signs that need no translation, so their text is fixed here, while the
        // tab labels are created empty.
        Label(prev, "previous_tab_arrow", 44, TextAlign.Center, bold: true, text: "<").Stretch(0, 0);
        var next = AddButton(bar, "button_garage_next_tab", new(0.5f, 0.5f), new(486, 0), new(80, 100), TabNormal,
            menu, nameof(menu_garage.button_garage_next_tab), keyHint: DefaultKeys.NextTab.Key);
        Label(next, "next_tab_arrow", 44, TextAlign.Center, bold: true, text: ">").Stretch(0, 0);

        // A radius of 50 on a side of 100 makes the button round. Its left edge is 130 from the
        // screen's right, which leaves 40 to the tab bar at 170.
        var settings = AddButton(root, "button_garage_settings", new(1, 1), new(-30, -30), new(100, 100), TabNormal,
            menu, nameof(menu_garage.button_garage_settings), pivot: new(1, 1), radius: 50);
        Icon(settings, "icon_settings_gear", Vector2.Zero, new(64, 64), Muted);
    }

    /// <summary>A tab in its two looks: normal (a button to choose it) and selected.</summary>
    private static void Tab(GameObject bar, menu_garage menu, string name, string label, float x, string handler)
    {
        // Both looks share one place and size, so only one of them should be active at a time. The
        // button sits on the normal look alone; the selected one is just a picture with a caption.
        var normal = AddButton(bar, name, new(0.5f, 0.5f), new(x, 0), new(280, 100), TabNormal, menu, handler);
        Label(normal, label, 36, TextAlign.Center, bold: true, color: Muted).Stretch(10, 0);
        var selected = Box(bar, name + "_press", new(0.5f, 0.5f), new(x, 0), new(280, 100), Gold, 22);
        Label(selected, label + "_press", 36, TextAlign.Center, bold: true, color: Ink).Stretch(10, 0);
        selected.SetActive(false);
    }

    private static void BuildMainTab(GameObject root, menu_garage menu)
    {
        var main = root.CreateChild("ui_panel_main");
        // Fills the screen but has no image of its own, so only the round frame covers the view.
        UiPlace.Stretch(main);

        var frame = main.CreateChild("panel_1_round_frame");
        UiPlace.Place(frame, new(1, 0.5f), new(1, 0.5f), new(-300, 20), new(400, 400));
        // A corner radius of half the 400 side turns the square into a disc, over which the ring
        // is stretched.
        frame.AddComponent(new Image { Color = new Color4(0.08f, 0.1f, 0.14f, 0.82f), CornerRadius = 200 });
        var ring = frame.CreateChild("round_frame_ring");
        UiPlace.Stretch(ring);
        ring.AddComponent(new Image { Sprite = "frame_ring", Color = Gold });
        var number = Label(frame, "text_level_count_garage", 150, TextAlign.Center, bold: true, text: "1");
        number.At(new(0.5f, 0.5f), new(0, 30), new(360, 170));
        number.GameObject.AddComponent<garage_level_label>();
        Label(frame, "text_level_name", 44, TextAlign.Center, color: Gold).At(new(0.5f, 0.5f), new(0, -95), new(340, 60));

        main.SetActive(false);
    }

    private static void BuildSkillsTab(GameObject root, menu_garage menu)
    {
        // Three rows 270 high at steps of 280, with 20 above and below, fill the height: 20 + 2 *
        // 280 + 270 + 20 = 870. A fourth row needs a new layout.
        var panel = SidePanel(root, "ui_panel_skill", 870);
        // Health has no blocked panel: game_manager shows its button at any level, while stun
        // needs level 3 and thunder level 7. The sprite names are read from the menu now, so
        // changing those fields later does not reach these images.
        SkillRowUi(panel, menu, 0, "Health", "Health", null, nameof(menu_garage.button_skill_upgrade_health), menu.image_health_lvl_1, menu.image_health_lvl_2, new Color4(0.45f, 0.95f, 0.55f));
        SkillRowUi(panel, menu, 1, "Stun", "Stun", "Stun_blocked_panel", nameof(menu_garage.button_skill_upgrade_stun), menu.image_stun_lvl_1, menu.image_stun_lvl_2, new Color4(1f, 0.88f, 0.35f));
        SkillRowUi(panel, menu, 2, "Lighting", "Lighting", "Lighting_blocked_panel", nameof(menu_garage.button_skill_upgrade_lighting), menu.image_lighting_lvl_1, menu.image_lighting_lvl_2, new Color4(0.62f, 0.75f, 1f));
        panel.SetActive(false);
    }

    /// <summary>The panel of a tab on the right of the screen; the animal stands on the left.</summary>
    private static GameObject SidePanel(GameObject root, string name, float height)
    {
        // Centred 55 below the middle of a 1080 high screen, a panel of 870 begins 160 from the
        // top, 30 under the tab bar's lower edge at 130, and ends 50 above the bottom. Another
        // height shifts both gaps.
        var panel = Box(root, name, new(1, 0.5f), new(-30, -55), new(1160, height), PanelBack, 28, pivot: new(1, 0.5f));
        return panel;
    }

    private static void SkillRowUi(GameObject panel, menu_garage menu, int index, string field, string lower, string? blockedPanel,
        string handler, string sprite, string evolvedSprite, Color4 tint)
    {
        // Rows hang from the panel's top left corner and y counts downwards, so index 2 starts at
        // -580. The width of 1120 leaves 20 on each side of the 1160 wide panel.
        var row = Box(panel, "skill_row_" + lower, new(0, 1), new(20, -20 - index * 280), new(1120, 270), RowBack, 20, pivot: new(0, 1));

        // The left column spans x 25 to 195. The radius is half the side, which gives a disc; it
        // ends at 188, and the level pill follows at 200.
        var iconBack = Box(row, "skill_icon_back_" + lower, new(0, 1), new(25, -18), new(170, 170), new Color4(0, 0, 0, 0.35f), 85, pivot: new(0, 1));
        var icon = iconBack.CreateChild("image_" + field + "_lvl");
        UiPlace.Place(icon, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120, 120));
        icon.AddComponent(new Image { Sprite = sprite, Color = tint });
        var levelPill = Box(row, "skill_level_pill_" + lower, new(0, 1), new(25, -200), new(170, 52), new Color4(0, 0, 0, 0.45f), 26, pivot: new(0, 1));
        Label(levelPill, "text_" + field + "_skill_lvl", 30, TextAlign.Center, bold: true, color: tint).Stretch(0, 0);

        // The middle column spans x 220 to 740. Object names are put together from field, so
        // "Stun" gives text_Stun_skill_name, and the labels are created without text; a changed
        // field value renames them all.
        Label(row, "text_" + field + "_skill_name", 40, TextAlign.Left, bold: true).At(new(0, 1), new(220, -22), new(520, 60), new(0, 1));
        Label(row, "text_" + field + "_skill_description_1", 32, TextAlign.Left).At(new(0, 1), new(220, -90), new(520, 90), new(0, 1));
        Label(row, "text_" + field + "_skill_description_2", 28, TextAlign.Left, color: CrystalBlue).At(new(0, 1), new(220, -200), new(520, 50), new(0, 1));

        Label(row, "text_" + field + "_skill_description_to_lvl", 28, TextAlign.Right, color: Muted).At(new(0, 1), new(760, -30), new(260, 52), new(0, 1));
        var indicator = row.CreateChild(field + "_lvl_to_upgrade");
        UiPlace.Place(indicator, new(0, 1), new(0, 1), new(1030, -24), new(62, 62), new(0, 1));
        // Takes the second sprite, not the one shown in the round icon on the left.
        indicator.AddComponent(new Image { Sprite = evolvedSprite, Color = Gold });

        // The invariant lowering gives names such as button_skill_upgrade_stun whatever the
        // culture of the machine.
        var buy = AddButton(row, "button_skill_upgrade_" + lower.ToLowerInvariant(), new(0, 1), new(760, -110), new(340, 120), Gold, menu, handler, pivot: new(0, 1));
        Icon(buy, "icon_crystal", new(-95, 0), new(64, 64), new Color4(0.15f, 0.45f, 0.85f), "crystal_icon_" + lower);
        Label(buy, "text_upgrade_" + field + "_skill_diamond_count", 46, TextAlign.Center, bold: true, color: Ink).At(new(0.5f, 0.5f), new(35, 0), new(200, 90));

        // Made last so that it lies over what came before. It spans x 745 to 1110 and y 12 to 258,
        // so it hides the level text and the indicator as well as the button. It is left active
        // here, so the skill looks locked until the panel is switched off.
        if (blockedPanel != null)
        {
            // Laid over the upgrade control, so it cannot be clicked through.
            var blocked = Box(row, blockedPanel, new(0, 1), new(745, -12), new(365, 246), new Color4(0.13f, 0.14f, 0.18f, 1f), 18, pivot: new(0, 1));
            Icon(blocked, "icon_lock", new(0, 55), new(70, 70), Muted, "lock_icon_" + lower);
            Label(blocked, "text_" + field + "_blocked_panel", 32, TextAlign.Center, bold: true, color: Muted).At(new(0.5f, 0.5f), new(0, -50), new(330, 110));
        }
    }

    private static void BuildAbilitiesTab(GameObject root, menu_garage menu)
    {
        // Four rows of 198 at steps of 210: the last starts at 650 and ends at 848, inside the
        // height of 870.
        var panel = SidePanel(root, "ui_panel_ability", 870);
        AbilityRowUi(panel, menu, 0, "HP", "hp", "ability_heart", new Color4(1f, 0.4f, 0.4f));
        AbilityRowUi(panel, menu, 1, "Energy", "energy", "ability_bolt", CrystalBlue);
        AbilityRowUi(panel, menu, 2, "Strength", "strength", "ability_paw", new Color4(1f, 0.62f, 0.3f));
        AbilityRowUi(panel, menu, 3, "Speed", "speed", "ability_arrow", new Color4(0.5f, 1f, 0.6f));
        panel.SetActive(false);
    }

    private static void AbilityRowUi(GameObject panel, menu_garage menu, int index, string field, string lower, string sprite, Color4 tint)
    {
        var row = Box(panel, "ability_row_" + lower, new(0, 1), new(20, -20 - index * 210), new(1120, 198), RowBack, 20, pivot: new(0, 1));
        var iconBack = Box(row, "ability_icon_back_" + lower, new(0, 1), new(25, -24), new(150, 150), new Color4(0, 0, 0, 0.35f), 75, pivot: new(0, 1));
        Icon(iconBack, sprite, Vector2.Zero, new(100, 100), tint, "ability_icon_" + lower);

        Label(row, "text_" + field + "_ability_description", 38, TextAlign.Left, bold: true).At(new(0, 1), new(200, -30), new(480, 60), new(0, 1));
        Label(row, "text_" + field + "_ability_percent", 34, TextAlign.Left, color: Gold).At(new(0, 1), new(200, -105), new(480, 60), new(0, 1));

        // One built string serves as object name and as handler: lower "hp" gives
        // button_ability_upgrade_hp_moneys, which has to be a method of menu_garage. No nameof
        // guards it, so the compiler will not notice a renamed method.
        var money = AddButton(row, "button_ability_upgrade_" + lower + "_moneys", new(0, 1), new(690, -39), new(200, 120), Gold,
            menu, "button_ability_upgrade_" + lower + "_moneys", pivot: new(0, 1));
        Icon(money, "icon_coin", new(-55, 0), new(56, 56), new Color4(0.6f, 0.4f, 0.05f), "coin_icon_" + lower);
        Label(money, "text_" + field + "_ability_money_price", 40, TextAlign.Center, bold: true, color: Ink).At(new(0.5f, 0.5f), new(28, 0), new(130, 90));

        // Starts 15 beyond the coin button's end at 890 and ends at 1105, just inside the 1120
        // wide row. Its handler name is built in the same way.
        var crystals = AddButton(row, "button_ability_upgrade_" + lower + "_diamonds", new(0, 1), new(905, -39), new(200, 120), CrystalBlue,
            menu, "button_ability_upgrade_" + lower + "_diamonds", pivot: new(0, 1));
        Icon(crystals, "icon_crystal", new(-55, 0), new(56, 56), new Color4(0.1f, 0.3f, 0.65f), "crystal_icon_" + lower);
        Label(crystals, "text_" + field + "_ability_diamond_price", 40, TextAlign.Center, bold: true, color: Ink).At(new(0.5f, 0.5f), new(28, 0), new(130, 90));
    }

    private static void BuildSettings(GameObject root, menu_garage menu)
    {
        var panel = ModalPanel(root, "ui_panel_setting", new(1100, 860));
        // ModalPanel adds the dimming first and the window last, so the last child is the window.
        // The contents go there and are laid out from its edges.
        var window = panel.Transform.Children[^1].GameObject;

        Label(window, "text_settings_name", 56, TextAlign.Center, bold: true).At(new(0.5f, 1), new(0, -30), new(800, 80), new(0.5f, 1));
        var close = AddButton(window, "button_garage_settings_off", new(1, 1), new(-24, -24), new(90, 90), TabNormal,
            menu, nameof(menu_garage.button_garage_settings_off), pivot: new(1, 1), keyHint: DefaultKeys.Menu.Key, radius: 45);
        Icon(close, "icon_cross", Vector2.Zero, new(46, 46), Muted, "settings_close_icon");

        SettingsRow(window, "text_settings_quality", 0);
        // The null caption leaves the text empty, since this option has a label name.
        Option(window, menu, "ui_settings_button_quality_low", "text_settings_quality_low", 0, 0, nameof(menu_garage.button_settings_change_quality_low), null);
        Option(window, menu, "ui_settings_button_quality_hi", "text_settings_quality_high", 1, 0, nameof(menu_garage.button_settings_change_quality_hi), null);

        SettingsRow(window, "text_settings_language", 1);
        // Each language is written in its own words whatever the current language, so these
        // options have fixed captions and pass no label name.
        Option(window, menu, "ui_settings_button_lang_en", null, 0, 1, nameof(menu_garage.button_settings_change_lang_en), "English");
        Option(window, menu, "ui_settings_button_lang_ru", null, 1, 1, nameof(menu_garage.button_settings_change_lang_ru), "Русский");

        SettingsRow(window, "text_settings_sound", 2);
        var slider = window.CreateChild("ui_settings_sound_slider");
        // Row 2 starts at -410 and is 90 high, so a slider of 70 begins 10 lower to sit in its
        // middle. The vibration switch does the same in row 3, with -535 and -545.
        UiPlace.Place(slider, new(0, 1), new(0, 1), new(540, -420), new(500, 70), new(0, 1));
        // The range is 0 to 1; the starting value is not set here.
        slider.AddComponent(new Slider { MinValue = 0f, MaxValue = 1f }).Bind(menu, nameof(menu_garage.ChangeVol));

        SettingsRow(window, "text_settings_vibro", 3);
        // Nothing on a desktop vibrates: the option is shown, switched off and cannot be changed.
        var vibro = Box(window, "settings_vibro_switch", new(0, 1), new(540, -545), new(150, 70), new Color4(1f, 1f, 1f, 0.12f), 35, pivot: new(0, 1));
        // Rests at the left end, the off position. A knob of 54 in a switch 70 high leaves 8
        // around it.
        Box(vibro, "settings_vibro_knob", new(0, 0.5f), new(8, 0), new(54, 54), new Color4(1f, 1f, 1f, 0.35f), 27, pivot: new(0, 0.5f));

        // Hangs from the bottom edge, not from the rows. The last row ends 625 down in a window of
        // 860, 235 above the bottom, and this button reaches up to 150, so 85 stay free between
        // them.
        var privacy = AddButton(window, "button_privacy_policy", new(0.5f, 0), new(0, 50), new(860, 100), TabNormal,
            menu, nameof(menu_garage.button_privacy_policy), pivot: new(0.5f, 0));
        Label(privacy, "text_settings_privacypolicy", 32, TextAlign.Center, bold: true, color: CrystalBlue).Stretch(20, 0);
    }

    /// <summary>
    /// Rows step down by 125, from -160 for row 0 to -535 for row 3. Option repeats this formula,
    /// so both have to change together or the options leave their captions.
    /// </summary>
    private static void SettingsRow(GameObject window, string label, int row) =>
        Label(window, label, 36, TextAlign.Left).At(new(0, 1), new(70, -160 - row * 125), new(450, 90), new(0, 1));

    /// <summary>A settings option in its two looks; a label name of null gives the option a fixed caption.</summary>
    private static void Option(GameObject window, menu_garage menu, string name, string? label, int column, int row, string handler, string? caption)
    {
        // Column 0 starts at 540, past the caption's end at 70 + 450 = 520. Column 1 starts at
        // 810, which leaves 20 between options 250 wide.
        var at = new Vector2(540 + column * 270, -160 - row * 125);
        var normal = AddButton(window, name, new(0, 1), at, new(250, 90), TabNormal, menu, handler, pivot: new(0, 1));
        // With a label name the object takes that name. With null it is named after the option,
        // for example ui_settings_button_lang_en_caption.
        Label(normal, label ?? name + "_caption", 32, TextAlign.Center, bold: true, color: Muted, text: caption ?? "").Stretch(10, 0);
        var selected = Box(window, name + "_press", new(0, 1), at, new(250, 90), Gold, 22, pivot: new(0, 1));
        Label(selected, label != null ? label + "_press" : name + "_press_caption", 32, TextAlign.Center, bold: true, color: Ink, text: caption ?? "").Stretch(10, 0);
        // Until a selected look is activated, both choices of a row appear unselected.
        selected.SetActive(false);
    }

    /// <summary>A centred window over a dimmed screen; the dimming reaches past the screen's edges at any panel scale.</summary>
    private static GameObject ModalPanel(GameObject root, string name, Vector2 size)
    {
        var panel = root.CreateChild(name);
        UiPlace.Place(panel, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        // BuildShortPanel raises this to 20 for its own panels, so a short-balance notice ranks
        // above the settings window.
        panel.GetComponent<UiRect>()!.Order = 10;
        var dim = panel.CreateChild(name + "_dim");
        // Far larger than the 1920 x 1080 reference: at a panel scale of 0.5 it still measures
        // 4000 x 2500.
        UiPlace.Place(dim, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(8000, 5000));
        dim.AddComponent(new Image { Color = new Color4(0f, 0f, 0f, 0.55f) });
        // Anchors from 0 to 1 with zero size make the window exactly as large as the panel. It has
        // to remain the last child, because the callers fetch it with Children[^1].
        Box(panel, name + "_window", new(0, 0), Vector2.Zero, Vector2.Zero, ModalBack, 30, anchorMax: new(1, 1));
        panel.SetActive(false);
        return panel;
    }

    private static void BuildShortPanel(GameObject root, menu_garage menu, string name, string label, string icon, Color4 tint, string closeHandler)
    {
        var panel = ModalPanel(root, name, new(800, 380));
        panel.GetComponent<UiRect>()!.Order = 20;
        var window = panel.Transform.Children[^1].GameObject;
        Icon(window, icon, new(0, 100), new(90, 90), tint, name + "_icon");
        // The message is created without text, while the OK caption below is fixed because it
        // reads the same in both languages.
        Label(window, label, 44, TextAlign.Center, bold: true).At(new(0.5f, 0.5f), new(0, 0), new(720, 80));
        var ok = AddButton(window, name + "_close", new(0.5f, 0), new(0, 40), new(260, 90), tint, menu, closeHandler, pivot: new(0.5f, 0), keyHint: DefaultKeys.Menu.Key);
        Label(ok, name + "_close_caption", 38, TextAlign.Center, bold: true, color: Ink, text: "OK").Stretch(0, 0);
    }

    private static void BuildIntro(GameObject canvas, menu_garage menu)
    {
        // Uses the same kind of window as the settings but under its own canvas, so it does not
        // depend on ui_menugarage being active.
        var intro = ModalPanel(canvas, "UI_intro", new(1240, 720));
        var window = intro.Transform.Children[^1].GameObject;
        // Title and text exist once for each language at the same spot, and nothing here hides
        // either, so one of each pair has to be switched off before the intro is readable.
        Label(window, "UI_intro_name_en", 56, TextAlign.Center, bold: true, color: Gold, text: IntroTitleEn).At(new(0.5f, 1), new(0, -50), new(1100, 90), new(0.5f, 1));
        Label(window, "UI_intro_name_ru", 52, TextAlign.Center, bold: true, color: Gold, text: IntroTitleRu).At(new(0.5f, 1), new(0, -50), new(1100, 90), new(0.5f, 1));
        Label(window, "UI_intro_descript_en", 36, TextAlign.Left, text: IntroTextEn).At(new(0.5f, 1), new(0, -155), new(1060, 300), new(0.5f, 1));
        Label(window, "UI_intro_descript_ru", 34, TextAlign.Left, text: IntroTextRu).At(new(0.5f, 1), new(0, -155), new(1060, 300), new(0.5f, 1));
        // Enter, the key that starts the game, closes it as well as Esc; the hint names both.
        var ok = AddButton(window, "button_close_intro", new(0.5f, 0), new(0, 50), new(300, 100), Gold, menu, nameof(menu_garage.button_close_intro),
            pivot: new(0.5f, 0), keyHint: DefaultKeys.Either(DefaultKeys.Play, DefaultKeys.Menu));
        Label(ok, "intro_close_caption", 42, TextAlign.Center, bold: true, color: Ink, text: "OK").Stretch(0, 0);
    }

    // The helpers below lay out in reference units of the 1920 x 1080 canvas (y up).
    private static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color4 color, float radius,
        Vector2? pivot = null, Vector2? anchorMax = null)
    {
        var o = parent.CreateChild(name);
        // Without anchorMax both anchors are the same point and size is the real size. With a
        // span, as in ModalPanel, size is added to what the anchors cover.
        UiPlace.Place(o, anchor, anchorMax ?? anchor, position, size, pivot);
        o.AddComponent(new Image { Color = color, CornerRadius = radius });
        return o;
    }

    /// <summary>A picture by sprite name; the object's name is the sprite's unless given (sprites are drawn from the words of their name).</summary>
    private static Image Icon(GameObject parent, string sprite, Vector2 position, Vector2 size, Color4 color, string? name = null)
    {
        var o = parent.CreateChild(name ?? sprite);
        // Position counts from the parent's centre. PurseIcon needs the top left corner and
        // therefore anchors its icon again.
        UiPlace.Place(o, new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);
        return o.AddComponent(new Image { Sprite = sprite, Color = color });
    }

    private static GameObject AddButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color4 color,
        Component target, string handler, Vector2? pivot = null, string? keyHint = null, float radius = 22)
    {
        var o = Box(parent, name, anchor, position, size, color, radius, pivot);
        // The handler is a method name looked up on target. Most callers pass nameof, which the
        // compiler checks; the ability rows pass a built string.
        o.AddComponent(new Button { KeyHint = keyHint }).Bind(target, handler);
        return o;
    }

    private static LabelPlacer Label(GameObject parent, string name, int size, TextAlign align, bool bold = false, Color4? color = null, string text = "")
    {
        // The label is not placed yet: a caller has to go on with Stretch or At, or its rectangle
        // is not set. White is filled in here because a default parameter value has to be a
        // compile-time constant.
        var o = parent.CreateChild(name);
        var t = o.AddComponent(new Text { Value = text, FontSize = size, Align = align, Bold = bold, Color = color ?? Color4.White });
        return new LabelPlacer(o, t);
    }

    /// <summary>A new label, to be placed filling its parent or at an anchor.</summary>
    private readonly record struct LabelPlacer(GameObject GameObject, Text Text)
    {
        /// <summary>Fills the parent, less a margin left and right and top and bottom.</summary>
        public Text Stretch(float marginX, float marginY)
        {
            // The anchors cover the whole parent, so size is a difference: a margin of 20 gives
            // -40, which takes 20 off each side.
            UiPlace.Place(GameObject, Vector2.Zero, Vector2.One, Vector2.Zero, new(-2 * marginX, -2 * marginY));
            return Text;
        }

        public Text At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        {
            // Both anchors are one point, so size is the label's real size and does not follow the
            // parent's.
            UiPlace.Place(GameObject, anchor, anchor, position, size, pivot);
            return Text;
        }
    }
}
