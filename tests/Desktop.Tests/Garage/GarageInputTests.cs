/*
 * Drives the garage with simulated keys, gamepad buttons and clicks, and checks which panels show
 * and what gets bought. Each test builds a Rig, which joins the runtime, a fake device and the UI
 * tree through an InputMapper. Its Key, Pad and Click put input on the device and run frames,
 * after which Shown and Menu read the result. The game keeps state in statics, so these tests
 * share a collection and do not run beside each other.
 */
using Desktop.Input;
using Desktop.Interface;
using Desktop.Tests.Input;
using Engine;
using Game.core;
using Game.garage;
using Game.world;
using Raylib_cs;

namespace Desktop.Tests.Garage;

/// <summary>The garage of the real world scene through the keyboard, the shoulders and the mouse, as the window maps them.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class GarageInputTests
{
    private sealed class Rig
    {
        public readonly GameRuntime Runtime;
        public readonly FakeDevice Device = new();
        public readonly UiTree Ui = new();

        public Rig(bool intro = false)
        {
            // Flags left by an earlier test in the same process would leak into this one, so they
            // are reset before the runtime is built.
            SharedFlags.ResetAll();
            var prefs = new MemoryPrefs();
            // A stored "Intro" value keeps the welcome panel closed; leaving it out brings the
            // panel up.
            if (!intro)
            {
                prefs.SetFloat("Intro", 1f);
            }
            Runtime = new GameRuntime(prefs, GameLog.Null, seed: 1);
            GameScenes.RegisterAll(Runtime.Scenes);
            var mapper = new InputMapper(Runtime, Device, Ui);
            // The mapper is hooked in before the first frame, so that frame already reads the
            // device. It also builds the UI tree, which Click needs to find anything.
            Runtime.InputPhase += mapper.Run;
            Runtime.Start(Runtime.Scenes.Get(1)!);
            Frame();
        }

        public menu_garage Menu => Runtime.ActiveScene!.FindIncludingInactive("garage")!.GetComponent<menu_garage>()!;

        public bool Shown(string name) => Runtime.ActiveScene!.FindIncludingInactive(name)!.ActiveInHierarchy;

        /// <summary>
        /// Input is read during the tick, and the tree is then built from the new state. The
        /// device's frame ends last, so that presses are still there when the tick looks for them.
        /// </summary>
        public void Frame()
        {
            Runtime.Tick(1f / 60f);
            Ui.Build(Runtime.ActiveScene, 1920, 1080);
            Device.EndFrame();
        }

        /// <summary>
        /// The second frame runs without a new press, so the checks see the scene after the key has
        /// had its effect.
        /// </summary>
        public void Key(KeyboardKey key)
        {
            Device.Pressed.Add(key);
            Frame();
            Frame();
        }

        public void Pad(GamepadButton button)
        {
            Device.GamepadAvailable = true;
            Device.PadPressed.Add(button);
            Frame();
            Frame();
        }

        /// <summary>A click in the middle of the object as the last frame laid it out.</summary>
        public void Click(string name)
        {
            int i = Ui.IndexOf(Runtime.ActiveScene!.FindIncludingInactive(name)!);
            Assert.True(i >= 0, name + " is not drawn");
            Device.MousePosition = Ui.Nodes[i].Box.Center;
            // Press and release fall in separate frames, as in a real click, while the pointer
            // stays in place.
            Device.MousePressed = true;
            Device.MouseDown = true;
            Frame();
            Device.MouseDown = false;
            Device.MouseReleased = true;
            Frame();
            Frame();
        }
    }

    [Fact]
    public void G_opens_tab_steps_and_esc_leaves_the_settings_before_the_garage()
    {
        var rig = new Rig();
        rig.Key(KeyboardKey.G);
        Assert.True(rig.Menu.garage);
        Assert.True(rig.Shown("ui_panel_main"));

        rig.Key(KeyboardKey.Tab);
        Assert.True(rig.Shown("ui_panel_skill"));

        rig.Click("button_garage_settings");
        Assert.True(rig.Shown("ui_panel_setting"));
        // Esc goes back to the main tab and not to the skill tab from which the settings were
        // opened.
        rig.Key(KeyboardKey.Escape);
        Assert.True(rig.Menu.garage);
        Assert.True(rig.Shown("ui_panel_main"));

        rig.Key(KeyboardKey.Escape);
        Assert.False(rig.Menu.garage);
        Assert.True(rig.Shown("UI_game"));
    }

    /// <summary>
    /// The ring is main, skill, ability, settings and main again; the left shoulder walks it
    /// backwards and the right one forwards.
    /// </summary>
    [Fact]
    public void Tab_and_the_shoulders_reach_the_settings_from_the_last_tab_and_go_round()
    {
        var rig = new Rig();
        rig.Key(KeyboardKey.G);
        rig.Key(KeyboardKey.Tab);
        rig.Key(KeyboardKey.Tab);
        Assert.True(rig.Shown("ui_panel_ability"));
        rig.Key(KeyboardKey.Tab);
        Assert.True(rig.Shown("ui_panel_setting"));
        rig.Key(KeyboardKey.Tab);
        Assert.True(rig.Shown("ui_panel_main"));
        Assert.False(rig.Shown("ui_panel_setting"));

        rig.Pad(GamepadButton.LeftTrigger1);
        Assert.True(rig.Shown("ui_panel_setting"));
        rig.Pad(GamepadButton.LeftTrigger1);
        Assert.True(rig.Shown("ui_panel_ability"));
        rig.Pad(GamepadButton.RightTrigger1);
        Assert.True(rig.Shown("ui_panel_setting"));
        Assert.True(rig.Menu.garage);
    }

    [Theory]
    [InlineData(KeyboardKey.Enter)]
    [InlineData(KeyboardKey.KpEnter)]
    [InlineData(KeyboardKey.Escape)]
    public void The_welcome_panel_closes_with_enter_as_with_esc_and_its_hint_names_both(KeyboardKey key)
    {
        var rig = new Rig(intro: true);
        Assert.True(rig.Shown("UI_intro"));
        var close = rig.Runtime.ActiveScene!.FindIncludingInactive("button_close_intro")!.GetComponent<Engine.UI.Button>()!;
        Assert.Equal("Enter / Esc", close.KeyHint);

        rig.Key(key);
        Assert.False(rig.Shown("UI_intro"));
        // Only the panel went: no menu or garage opened in its place, and the hint was left as the game wrote it.
        Assert.False(rig.Menu.garage);
        Assert.True(rig.Shown("UI_game"));
        Assert.Equal("Enter / Esc", close.KeyHint);
    }

    [Fact]
    public void The_shoulders_switch_tabs_in_the_garage()
    {
        var rig = new Rig();
        rig.Key(KeyboardKey.G);
        rig.Pad(GamepadButton.RightTrigger1);
        Assert.True(rig.Shown("ui_panel_skill"));
        rig.Pad(GamepadButton.LeftTrigger1);
        Assert.True(rig.Shown("ui_panel_main"));
    }

    [Fact]
    public void A_locked_skill_cannot_be_clicked_through_its_panel_and_an_open_one_can()
    {
        var rig = new Rig();
        rig.Key(KeyboardKey.G);
        rig.Click("ui_button_skill");
        Assert.True(rig.Shown("Stun_blocked_panel"));
        Game.game_manager.diamond = 10f;

        // The blocked panel takes the click meant for the button, so the level stays 1 and the
        // purse 10. The open health upgrade below costs 1 diamond, which leaves 9.
        rig.Click("button_skill_upgrade_stun");
        Assert.Equal(1f, rig.Menu.Stun_skill_lvl);
        Assert.Equal(10f, Game.game_manager.diamond);

        rig.Click("button_skill_upgrade_health");
        Assert.Equal(2f, rig.Menu.Health_skill_lvl);
        Assert.Equal(9f, Game.game_manager.diamond);
    }

    [Fact]
    public void The_short_balance_panel_covers_the_tab_and_closes_with_esc()
    {
        var rig = new Rig();
        rig.Key(KeyboardKey.G);
        rig.Click("ui_button_ability");
        // The rig's new store holds no saved coins, so the purchase fails and the panel comes up
        // instead.
        rig.Click("button_ability_upgrade_hp_moneys");
        Assert.True(rig.Shown("ui_panel_no_money"));

        rig.Key(KeyboardKey.Escape);
        Assert.False(rig.Shown("ui_panel_no_money"));
        Assert.True(rig.Menu.garage && rig.Shown("ui_panel_ability"));
    }
}
