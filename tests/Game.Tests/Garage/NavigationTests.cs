/*
 * Checks which parts of the scene are shown as the garage is opened, switched between tabs and
 * closed. Tests start from a GarageWorld, often through Opened, run handlers of menu_garage by
 * name and read visibility back from the scene. Two flags on the menu carry the state: garage says
 * that it is open and garage_podmenu that a sub-panel view is wanted, and together they decide the
 * camera. Panels are checked straight after a handler, cameras only after Frames has run.
 */
using Game.garage;

namespace Game.Tests.Garage;

/// <summary>Opening and closing the garage, its tabs and their looks, its cameras and the panels over it.</summary>
public class NavigationTests
{
    /// <summary>
    /// Gives a world with the intro closed and the garage open on its main tab. No frame runs after
    /// the last press, so a test that looks at something updated per frame, such as the cameras,
    /// has to call Frames itself.
    /// </summary>
    private static GarageWorld Opened()
    {
        var w = new GarageWorld();
        w.Frames();
        w.Press(nameof(menu_garage.button_close_intro));
        w.Press(nameof(menu_garage.button_garage_enter));
        return w;
    }

    [Fact]
    public void Opening_shows_the_garage_over_a_fade_and_closing_brings_the_game_back()
    {
        var w = new GarageWorld();
        w.Frames();
        Assert.True(w.Shown("UI_game"));
        Assert.False(w.Shown("ui_menugarage") || w.Shown("garage_light") || w.Shown("Canvas_garage_stats") || w.Shown("Character_garage"));

        w.Press(nameof(menu_garage.button_garage_enter));
        w.Frames();
        Assert.True(w.Menu.garage);
        Assert.False(w.Shown("UI_game"));
        Assert.True(w.Shown("ui_menugarage") && w.Shown("ui_panel_main") && w.Shown("garage_light") && w.Shown("Canvas_garage_stats"));
        // The display model stands in the garage's lit place, which the garage camera looks at.
        Assert.True(w.Shown("Character_garage"));
        Assert.Equal(w.Object("garage_place").Transform, w.Object("Character_garage").Transform.Parent);
        Assert.NotNull(w.Scene.Find("blackout"));

        // The fade is a temporary object named blackout that exists only while it runs; 125 more
        // frames are enough for it to be gone.
        w.Frames(125);
        Assert.Null(w.Scene.Find("blackout"));

        // Closing from the skills tab rather than the main one asks more of the handler: the
        // sub-panel and its garagemenu_camera must go too.
        w.Press(nameof(menu_garage.button_garage_skill));
        w.Press(nameof(menu_garage.button_back));
        w.Frames();
        Assert.False(w.Menu.garage);
        Assert.True(w.Shown("UI_game") && w.Shown("Main Camera"));
        Assert.False(w.Shown("ui_menugarage") || w.Shown("ui_panel_skill") || w.Shown("garage_light") || w.Shown("garagemenu_camera"));
        // This has to be a new fade, as the one from the opening was already gone.
        Assert.NotNull(w.Scene.Find("blackout"));
    }

    // handler, main, skills, abilities, settings, selected tab (0 none), sub-panel flag after it
    [Theory]
    [InlineData("button_garage_main", true, false, false, false, 1, false)]
    [InlineData("button_garage_skill", false, true, false, false, 2, true)]
    [InlineData("button_garage_ability", false, false, true, false, 3, true)]
    [InlineData("button_garage_settings", false, false, false, true, 0, true)]
    [InlineData("button_garage_settings_off", true, false, false, false, 1, false)]
    public void Each_switch_shows_one_panel_and_one_look_of_each_tab(string handler, bool main, bool skills, bool abilities, bool settings, int selected, bool podmenu)
    {
        var w = Opened();
        // From the abilities tab with the no-money panel up: every switch hides it.
        w.Press(nameof(menu_garage.button_garage_ability));
        // The world starts with too few coins for this purchase, so the press raises the no-money
        // panel that the switch then has to hide.
        w.Press(nameof(menu_garage.button_ability_upgrade_hp_moneys));
        Assert.True(w.Shown("ui_panel_no_money"));

        Assert.True(w.Menu.GetType().GetMethod(handler) != null);
        // Invoked by reflection because the handler name is row data. This skips the button, so
        // button_garage_settings_off can run from the abilities tab although the settings were not
        // opened.
        w.Menu.GetType().GetMethod(handler)!.Invoke(w.Menu, null);

        Assert.Equal((main, skills, abilities, settings), (w.Shown("ui_panel_main"), w.Shown("ui_panel_skill"), w.Shown("ui_panel_ability"), w.Shown("ui_panel_setting")));
        Assert.False(w.Shown("ui_panel_no_money") || w.Shown("ui_panel_no_diamonds"));
        string[] tabs = ["ui_button_main", "ui_button_skill", "ui_button_ability"];
        for (int i = 0; i < 3; i++)
        {
            // Tabs count from 1 in the rows and from 0 here: selected 2 matches i = 1, the skills
            // tab. A selected of 0 matches no tab, so in the settings all three keep their normal
            // look.
            bool isSelected = selected == i + 1;
            Assert.Equal(isSelected, w.Shown(tabs[i] + "_press"));
            Assert.Equal(!isSelected, w.Shown(tabs[i]));
        }
        // The settings row expects true only because the abilities tab came before it: the
        // settings leave this flag as it was, while the main tab clears it and the skills and
        // abilities tabs set it.
        Assert.Equal(podmenu, w.Menu.garage_podmenu);
        Assert.True(w.Menu.garage && w.Shown("ui_menugarage"));
    }

    // open, sub-panel, the camera that is shown
    [Theory]
    [InlineData(false, false, "Main Camera")]
    [InlineData(false, true, "Main Camera")]
    [InlineData(true, false, "garage_camera")]
    [InlineData(true, true, "garagemenu_camera")]
    public void One_camera_is_shown_by_the_garage_flags(bool garage, bool podmenu, string shown)
    {
        var w = new GarageWorld();
        // The flags are set by hand to cover all four pairs. With garage false the main camera is
        // shown even if garage_podmenu is true.
        w.Menu.garage = garage;
        w.Menu.garage_podmenu = podmenu;
        w.Frames();
        foreach (var cam in new[] { "Main Camera", "garage_camera", "garagemenu_camera" })
        {
            Assert.Equal(cam == shown, w.Object(cam).ActiveSelf);
        }
    }

    [Theory]
    [InlineData("button_garage_main", "garage_camera")]
    [InlineData("button_garage_skill", "garagemenu_camera")]
    public void The_settings_keep_the_camera_of_the_tab_they_were_opened_from(string from, string camera)
    {
        var w = Opened();
        w.Press(from);
        // The settings have no camera of their own. From the main tab garage_podmenu stays false
        // and gives garage_camera; from the skills tab it stays true and gives garagemenu_camera.
        w.Press(nameof(menu_garage.button_garage_settings));
        w.Frames();
        Assert.True(w.Shown(camera));
        Assert.True(w.Shown("ui_panel_setting"));
    }

    /// <summary>
    /// Names the first visible panel in a fixed order, or "?" when none is. Two panels shown at
    /// once would yield only the first, so a test that cares has to check the others separately.
    /// </summary>
    private static string ShownTab(GarageWorld w) =>
        w.Shown("ui_panel_skill") ? "skill" : w.Shown("ui_panel_ability") ? "ability" : w.Shown("ui_panel_setting") ? "settings" : w.Shown("ui_panel_main") ? "main" : "?";

    [Fact]
    public void The_tab_key_steps_through_the_tabs_and_the_settings_and_the_shoulders_both_ways()
    {
        var w = Opened();
        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Four steps make a full turn back to the main tab. Press must return true each time,
            // which shows that the tab control stays usable on the settings panel too.
            Assert.True(w.Press(nameof(menu_garage.button_garage_next_tab)));
            order.Add(ShownTab(w));
        }
        // The settings follow the last tab, and the main tab follows the settings.
        Assert.Equal(["skill", "ability", "settings", "main"], order);
        var back = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The walk starts on the main tab again, so the first step back wraps round to the
            // settings and the rest go down through the tabs.
            Assert.True(w.Press(nameof(menu_garage.button_garage_previous_tab)));
            back.Add(ShownTab(w));
        }
        Assert.Equal(["settings", "ability", "skill", "main"], back);
        // From here the steps lead to settings, main, settings and abilities: a change of
        // direction at the wrap must not skip or repeat a panel.
        w.Press(nameof(menu_garage.button_garage_previous_tab));
        Assert.True(w.Shown("ui_panel_setting"));
        Assert.False(w.Shown("ui_panel_main") || w.Shown("ui_panel_skill") || w.Shown("ui_panel_ability"));
        w.Press(nameof(menu_garage.button_garage_next_tab));
        w.Press(nameof(menu_garage.button_garage_previous_tab));
        Assert.True(w.Shown("ui_panel_setting"));
        w.Press(nameof(menu_garage.button_garage_previous_tab));
        Assert.True(w.Shown("ui_panel_ability"));

        // In the game the tab controls are hidden with the menu, so the shoulders cast skills instead.
        w.Press(nameof(menu_garage.button_back));
        Assert.False(w.Press(nameof(menu_garage.button_garage_next_tab)));
    }

    [Fact]
    public void A_short_balance_panel_closes_by_its_own_control_and_stays_on_its_tab()
    {
        var w = Opened();
        w.Press(nameof(menu_garage.button_garage_skill));
        // The world starts without enough crystals, so the attempt fails and raises the panel;
        // closing it must leave the skills tab open.
        w.Press(nameof(menu_garage.button_skill_upgrade_health));
        Assert.True(w.Shown("ui_panel_no_diamonds"));
        Assert.True(w.Press(nameof(menu_garage.button_close_no_diamonds)));
        Assert.False(w.Shown("ui_panel_no_diamonds"));
        Assert.True(w.Shown("ui_panel_skill"));
    }

    [Fact]
    public void Every_button_handler_of_the_menu_has_a_button_and_the_volume_its_slider()
    {
        var w = new GarageWorld();
        var buttons = new List<Engine.UI.Button>();
        // Inactive objects are included because the garage and its panels are hidden until it is
        // opened, and their buttons would otherwise be missed.
        w.Scene.FindComponents(buttons, includeInactive: true);
        var bound = buttons.Select(b => b.HandlerName).ToHashSet();
        var handlers = typeof(menu_garage).GetMethods().Where(m => m.Name.StartsWith("button_", StringComparison.Ordinal)).Select(m => m.Name).ToList();
        // Guards the next check, which would pass on an empty list if the prefix changed or the
        // handlers stopped being public, as GetMethods returns public methods only.
        Assert.True(handlers.Count >= 25, string.Join(", ", handlers));
        // The check runs one way: a handler without a button fails, a button bound to some other
        // method does not. ChangeVol lacks the prefix and belongs to a slider, hence its own line.
        Assert.DoesNotContain(handlers, h => !bound.Contains(h));
        Assert.Equal(nameof(menu_garage.ChangeVol), w.Object("ui_settings_sound_slider").GetComponent<Engine.UI.Slider>()!.HandlerName);
    }

    [Fact]
    public void While_the_garage_is_open_hunger_stops()
    {
        var w = Opened();
        var gm = w.Object("game_manager").GetComponent<global::Game.game_manager>()!;
        float hunger = gm.HUNGER;
        w.Frames(120);
        // Compared exactly, as no hunger may be lost in 120 open frames. The same number of frames
        // after closing must lower it, which proves that hunger does run in this world.
        Assert.Equal(hunger, gm.HUNGER);
        w.Press(nameof(menu_garage.button_back));
        w.Frames(120);
        Assert.True(gm.HUNGER < hunger);
    }
}
