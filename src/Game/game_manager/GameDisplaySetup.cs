using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.garage;
using Game.progression;

namespace Game;

/// <summary>The in-game display and the garage screen's stats, as the world scene makes them.</summary>
public static class GameDisplaySetup
{
    // The action buttons' colours, which the reach rings repeat, and the purse's.
    public static readonly Color4 AttackColor = new(0.9f, 0.45f, 0.25f);
    public static readonly Color4 EatColor = new(0.55f, 0.8f, 0.3f);
    public static readonly Color4 CoinColor = new(1f, 0.85f, 0.3f);
    public static readonly Color4 CrystalColor = new(0.55f, 0.85f, 1f);

    /// <summary>Dark edge of the display's texts, so they read over snow and sky alike.</summary>
    public static readonly Color4 TextOutline = new(0f, 0f, 0f, 0.85f);

    /// <summary>
    /// The in-game display (vitals, experience, the six action buttons, level-up panel, red flash) and
    /// the values the garage screen shows, each object named after the field it fills.
    /// </summary>
    public static void Build(Scene scene)
    {
        var gm = scene.FindIncludingInactive(SceneContract.GameManagerObject)?.GetComponent<game_manager>();
        var exp = gm?.GetComponent<experience_calculation>();
        if (gm == null || exp == null)
        {
            return;
        }

        var canvasObj = scene.CreateObject(SceneContract.GameCanvas);
        canvasObj.AddComponent(new Canvas { SortOrder = 0 });
        UiPlace.Stretch(canvasObj);
        canvasObj.AddComponent<DisplayCounts>();

        var ui = canvasObj.CreateChild("UI_game");
        UiPlace.Stretch(ui);

        BuildVitals(ui);
        BuildExperience(ui);
        BuildActionButtons(ui, gm);
        BuildLevelPanel(ui, exp);
        PlaceJoystick(scene, ui);

        var shield = ui.CreateChild("Shield_image");
        UiPlace.Place(shield, new(0, 1), new(0, 1), new(520, -40), new(64, 64));
        shield.AddComponent(new Image { Color = new Color4(0.35f, 0.75f, 1f, 0.85f), CornerRadius = 32 });
        shield.SetActive(false);

        // Over everything in game, also while the display is hidden.
        var red = canvasObj.CreateChild("redUI_paneldamage");
        UiPlace.Stretch(red);
        red.GetComponent<UiRect>()!.Order = 100;
        // Red closing in from the edges: the bite is felt without hiding what bit.
        red.AddComponent(new Image { Sprite = "hit_vignette", Color = new Color4(0.9f, 0.05f, 0.05f, 0.75f) });
        red.SetActive(false);

        BuildGarageStats(scene);
    }

    /// <summary>The player's on-screen stick sits bottom left of the display and hides with it.</summary>
    private static void PlaceJoystick(Scene scene, GameObject ui)
    {
        var stick = scene.FindIncludingInactive(SceneContract.Joystick);
        if (stick == null)
        {
            return;
        }
        stick.Transform.SetParent(ui.Transform, keepWorld: false);
        UiPlace.Place(stick, Vector2.Zero, Vector2.Zero, new(70, 70), new(300, 300), pivot: Vector2.Zero);
    }

    private static void BuildVitals(GameObject ui)
    {
        var vitals = ui.CreateChild("vitals");
        UiPlace.Place(vitals, new(0, 1), new(0, 1), new(30, -30), new(BarWidth, 280), pivot: new(0, 1));

        // Each bar's icon stands before it, not on it, so a nearly empty bar still shows its fill.
        const float iconRoom = BarHeight + 12f;
        Bar(vitals, "HP", "HP_LINE", "HP_text_count", new(iconRoom, 0), new Color4(0.85f, 0.2f, 0.2f), BarWidth - iconRoom,
            icon: ("icon_health", new Color4(1f, 0.4f, 0.4f)));
        Bar(vitals, "ENERGY", "ENERGY_LINE", "ENERGY_text_count", new(iconRoom, -60), new Color4(0.25f, 0.55f, 0.95f), BarWidth - iconRoom,
            icon: ("icon_energy", new Color4(0.5f, 0.75f, 1f)));
        Bar(vitals, "HUNGER", "HUNGER_LINE", "HUNGER_text_count", new(iconRoom, -120), game_manager.FedColor, BarWidth - iconRoom,
            icon: ("icon_hunger", new Color4(0.95f, 0.72f, 0.35f)));

        // The purse, as the garage screen shows it, so a pickup's worth is seen where it is taken.
        Icon(vitals, "purse_coin_icon", "icon_coin", new(0, -180), CoinColor, anchor: new(0, 1), size: 44);
        var money = UiPlace.Label(vitals, "MONEY_count_game", "0", 34, TextAlign.Left, bold: true, color: CoinColor);
        UiPlace.Place(money, new(0, 1), new(0, 1), new(54, -178), new(150, 48), pivot: new(0, 1));
        money.GetComponent<Text>()!.Outline = TextOutline;
        Icon(vitals, "purse_crystal_icon", "icon_crystal", new(210, -180), CrystalColor, anchor: new(0, 1), size: 44);
        var diamond = UiPlace.Label(vitals, "DIAMOND_count_game", "0", 34, TextAlign.Left, bold: true, color: CrystalColor);
        UiPlace.Place(diamond, new(0, 1), new(0, 1), new(264, -178), new(150, 48), pivot: new(0, 1));
        diamond.GetComponent<Text>()!.Outline = TextOutline;

        var hunger = UiPlace.Label(vitals, "Hunger_text", "", 30, TextAlign.Left, bold: true);
        UiPlace.Place(hunger, new(0, 1), new(0, 1), new(0, -236), new(BarWidth, 40), pivot: new(0, 1));
        hunger.GetComponent<Text>()!.Outline = TextOutline;
    }

    private static void BuildExperience(GameObject ui)
    {
        // A little right of the middle with the level badge at its left end: in a 4:3 window (the narrowest
        // the canvas scale still fits) it stays clear of the vitals on the left and the garage button on the right.
        const float width = 520f, shift = 40f;
        var top = ui.CreateChild("experience");
        UiPlace.Place(top, new(0.5f, 1), new(0.5f, 1), new(shift, -30), new(width, 44), pivot: new(0.5f, 1));
        Bar(top, "EXP", "EXP_LINE_game", "text_exp_now_game", new(0, 0), new Color4(0.95f, 0.8f, 0.2f), width: width, fontSize: 26);

        var badge = ui.CreateChild("level_badge");
        UiPlace.Place(badge, new(0.5f, 1), new(0.5f, 1), new(shift - width / 2f - 45f, -25), new(70, 70), pivot: new(0.5f, 1));
        badge.AddComponent(new Image { Color = new Color4(0.15f, 0.15f, 0.2f, 0.85f), CornerRadius = 35 });
        var number = UiPlace.Label(badge, "text_level_count", "1", 36, TextAlign.Center, bold: true);
        UiPlace.Stretch(number);
    }

    private static void BuildActionButtons(GameObject ui, game_manager gm)
    {
        var pad = ui.CreateChild("action_buttons");
        UiPlace.Stretch(pad);

        ActionButton(pad, "Button_default_attack", "image_attack_cooldown",
            new(-70, 70), 220, AttackColor, "ATTACK", "АТАКА", DefaultKeys.Attack.Key, gm, nameof(game_manager.button_default_attack));
        ActionButton(pad, "Button_jump", "image_jump_cooldown",
            new(-320, 70), 150, new Color4(0.35f, 0.7f, 0.95f), "JUMP", "ПРЫЖОК", DefaultKeys.Jump.Key, gm, nameof(game_manager.button_jump));
        ActionButton(pad, "Button_eat", "image_eat_cooldown",
            new(-70, 320), 150, EatColor, "EAT", "ЕСТЬ", DefaultKeys.Eat.Key, gm, nameof(game_manager.button_eat));
        ActionButton(pad, "Button_spell_health", "image_health_cooldown",
            new(-280, 260), 120, new Color4(0.3f, 0.85f, 0.45f), "HEAL", "ЛЕЧЕНИЕ", DefaultKeys.Heal.Key, gm, nameof(game_manager.button_skill_health));
        ActionButton(pad, "Button_spell_stun", "image_stun_cooldown",
            new(-420, 260), 120, new Color4(0.95f, 0.85f, 0.3f), "STUN", "ОГЛУШЕНИЕ", DefaultKeys.Stun.Key, gm, nameof(game_manager.button_skill_stun));
        ActionButton(pad, "Button_spell_thunder", "image_thunder_cooldown",
            new(-560, 260), 120, new Color4(0.6f, 0.7f, 1f), "THUNDER", "МОЛНИЯ", DefaultKeys.Lightning.Key, gm, nameof(game_manager.button_skill_thunder));
    }

    private static void BuildLevelPanel(GameObject ui, experience_calculation exp)
    {
        var panel = ui.CreateChild("panel_new_level");
        UiPlace.Place(panel, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 40), new(820, 560));
        panel.GetComponent<UiRect>()!.Order = 50;
        panel.AddComponent(new Image { Color = new Color4(0.1f, 0.12f, 0.16f, 0.92f), CornerRadius = 30 });

        PanelText(panel, "text_you_up_lvl", new(0, 220), 52, bold: true);
        PanelText(panel, "text_you_reward", new(0, 130), 38);
        PanelText(panel, "text_reward_money_count", new(-120, 40), 44, new Color4(1f, 0.85f, 0.3f));
        PanelText(panel, "text_reward_crystall_count", new(180, 40), 44, new Color4(0.55f, 0.85f, 1f));
        // What each number is: a coin and a crystal before them, tinted as the counts are.
        Icon(panel, "reward_coin_icon", "icon_coin", new(-200, 40), new Color4(1f, 0.85f, 0.3f));
        Icon(panel, "reward_crystal_icon", "icon_crystal", new(100, 40), new Color4(0.55f, 0.85f, 1f));

        // The unlock notices sit in the panel, so they show with the level that unlocks them.
        Notice(panel, "panel_unblocked_spell_stun", "NEW SPELL: STUN", "НОВОЕ ЗАКЛИНАНИЕ: ОГЛУШЕНИЕ");
        Notice(panel, "panel_unblocked_spell_thunder", "NEW SPELL: THUNDER", "НОВОЕ ЗАКЛИНАНИЕ: МОЛНИЯ");

        var take = panel.CreateChild("button_get_reward");
        UiPlace.Place(take, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -210), new(320, 100));
        take.AddComponent(new Image { Color = new Color4(0.95f, 0.7f, 0.2f), CornerRadius = 24 });
        take.AddComponent(new Button { KeyHint = DefaultKeys.TakeReward.Key }).Bind(exp, nameof(experience_calculation.button_get_reward));
        var label = UiPlace.Label(take, "text_button_get_reward", "GET", 44, TextAlign.Center, bold: true);
        UiPlace.Stretch(label);
        label.GetComponent<Text>()!.Color = Color4.Black;

        panel.SetActive(false);
    }

    /// <summary>Health, purse and experience as the garage screen shows them; the garage menu decides when it is seen.</summary>
    private static void BuildGarageStats(Scene scene)
    {
        var canvasObj = scene.CreateObject(SceneContract.GarageStatsCanvas);
        canvasObj.AddComponent(new Canvas { SortOrder = 10 });
        UiPlace.Stretch(canvasObj);
        var stats = canvasObj.CreateChild("UI_garage_stats");
        UiPlace.Place(stats, new(0, 1), new(0, 1), new(30, -30), new(520, 260), pivot: new(0, 1));

        Bar(stats, "HP_garage", "HP_LINE_garage", "HP_text_count_garage", new(0, 0), new Color4(0.85f, 0.2f, 0.2f));
        Bar(stats, "EXP_garage", "EXP_LINE_garage", "text_exp_now_garage", new(0, -60), new Color4(0.95f, 0.8f, 0.2f));

        var money = UiPlace.Label(stats, "MONEY_count_garage", "0", 40, TextAlign.Left, color: new Color4(1f, 0.85f, 0.3f));
        UiPlace.Place(money, new(0, 1), new(0, 1), new(0, -130), new(240, 50), pivot: new(0, 1));
        var diamond = UiPlace.Label(stats, "DIAMOND_count_garage", "0", 40, TextAlign.Left, color: new Color4(0.55f, 0.85f, 1f));
        UiPlace.Place(diamond, new(0, 1), new(0, 1), new(260, -130), new(240, 50), pivot: new(0, 1));

        // Shown by the garage menu while it is open.
        canvasObj.SetActive(false);
    }

    // The helpers below lay out in reference units of the 1920 x 1080 canvas (y up).
    private const float BarWidth = 460f;
    private const float BarHeight = 44f;

    /// <summary>
    /// A dark back with a coloured line that grows from its left edge (its local scale x is the
    /// fraction) and, when it has a name, a count label over it.
    /// </summary>
    private static void Bar(GameObject parent, string name, string lineName, string? countName, Vector2 topLeft, Color4 color,
        float width = BarWidth, int fontSize = 30, (string Sprite, Color4 Color)? icon = null)
    {
        var back = parent.CreateChild(name + "_back");
        UiPlace.Place(back, new(0, 1), new(0, 1), topLeft, new(width, BarHeight), pivot: new(0, 1));
        back.AddComponent(new Image { Color = new Color4(0.08f, 0.08f, 0.1f, 0.7f), CornerRadius = 8 });

        var line = back.CreateChild(lineName);
        UiPlace.Place(line, new(0, 0), new(0, 1), Vector2.Zero, new(width, 0), pivot: new(0, 0.5f));
        line.AddComponent(new Image { Color = color, CornerRadius = 8 });

        if (icon is var (sprite, iconColor))
        {
            // What the bar measures, on a dark disc just left of it.
            var badge = back.CreateChild(name + "_icon_back");
            UiPlace.Place(badge, new(0, 0.5f), new(0, 0.5f), new(-6, 0), new(BarHeight + 8, BarHeight + 8), pivot: new(1, 0.5f));
            badge.AddComponent(new Image { Color = new Color4(0.08f, 0.08f, 0.1f, 0.9f), CornerRadius = (BarHeight + 8) / 2f });
            var picture = badge.CreateChild(name + "_icon");
            UiPlace.Place(picture, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(BarHeight - 10, BarHeight - 10));
            picture.AddComponent(new Image { Sprite = sprite, Color = iconColor });
        }

        if (countName != null)
        {
            var label = UiPlace.Label(back, countName, "", fontSize, TextAlign.Center, bold: true);
            UiPlace.Stretch(label);
            label.GetComponent<UiRect>()!.Order = 1;
            label.GetComponent<Text>()!.Outline = TextOutline;
        }
    }

    /// <summary>
    /// A round action button with its caption, its key and a radial cooldown overlay. Its own image is
    /// the one the game dims when the button cannot be used, so it carries the look (a sprite by name).
    /// </summary>
    private static void ActionButton(GameObject parent, string name, string overlayName, Vector2 fromBottomRight,
        float size, Color4 color, string caption, string russian, string key, Component target, string handler)
    {
        var o = parent.CreateChild(name);
        UiPlace.Place(o, new(1, 0), new(1, 0), fromBottomRight, new(size, size), pivot: new(1, 0));
        o.AddComponent(new Image { Sprite = name, Color = Color4.White, CornerRadius = size / 2f });
        o.AddComponent(new Button { KeyHint = key }).Bind(target, handler);

        // The badge carries the action's colour; its caption sits white in the lower third, under the icon.
        int fontSize = size > 180 ? 34 : size > 140 ? 24 : 20;
        var label = UiPlace.Label(o, "label", caption, fontSize, TextAlign.Center, bold: true, color: Color4.White);
        // Russian words run longer: the smaller buttons take them a size down so they stay inside the disc.
        label.AddComponent(new LanguageCaption { english = caption, russian = russian, russian_font_size = russian.Length > 6 && size < 180 ? fontSize * 3 / 4 : 0 });
        label.GetComponent<Text>()!.Outline = new Color4(color.R * 0.3f, color.G * 0.3f, color.B * 0.3f, 0.85f);
        UiPlace.Place(label, new(0.08f, 0.1f), new(0.92f, 0.36f), Vector2.Zero, Vector2.Zero);

        var overlay = o.CreateChild(overlayName);
        UiPlace.Stretch(overlay);
        overlay.AddComponent(new Image
        {
            Color = new Color4(0f, 0f, 0f, 0.55f),
            Fill = FillMethod.Radial,
            FillAmount = 0f,
            CornerRadius = size / 2f,
        });
    }

    private static void PanelText(GameObject panel, string name, Vector2 position, int size, Color4? color = null, bool bold = false)
    {
        var o = UiPlace.Label(panel, name, "", size, TextAlign.Center, bold, color);
        UiPlace.Place(o, new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(780, 70));
    }

    private static void Icon(GameObject panel, string name, string sprite, Vector2 position, Color4 color, Vector2? anchor = null, float size = 56)
    {
        var o = panel.CreateChild(name);
        var at = anchor ?? new Vector2(0.5f, 0.5f);
        UiPlace.Place(o, at, at, position, new(size, size), pivot: anchor != null ? at : null);
        o.AddComponent(new Image { Sprite = sprite, Color = color });
    }

    private static void Notice(GameObject panel, string name, string text, string russian)
    {
        var o = panel.CreateChild(name);
        UiPlace.Place(o, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -70), new(700, 100));
        o.AddComponent(new Image { Color = new Color4(0.3f, 0.2f, 0.45f, 0.9f), CornerRadius = 16 });
        var label = UiPlace.Label(o, "text", text, 30, TextAlign.Center, bold: true);
        label.AddComponent(new LanguageCaption { english = text, russian = russian });
        UiPlace.Stretch(label);
        o.SetActive(false);
    }
}
