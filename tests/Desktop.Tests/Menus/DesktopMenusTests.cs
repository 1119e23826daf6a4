/*
 * Runs the desktop's pages on top of the real world scene and checks them through the same input a
 * player gives. MenusRig wires the runtime, fake device, input mapper, page layer and UI tree
 * together; a test sets keys, pad buttons or the mouse on the device, and Frame then ticks the
 * game, lays out the UI and ends the device's frame. Clicks aim at boxes from the previous layout,
 * so an object must have been shown by an earlier frame. Settings and bindings live in the IPrefs
 * store, and handing one store to a second rig acts as the next run.
 */
using System.Numerics;
using Desktop.App;
using Desktop.Input;
using Desktop.Interface;
using Desktop.Menus;
using Desktop.Tests.Input;
using Engine;
using Engine.UI;
using Game.core;
using Game.garage;
using Game.save;
using Game.world;
using Raylib_cs;

namespace Desktop.Tests.Menus;

/// <summary>The world scene with the desktop's pages, a fake keyboard and mouse, and the layout of a 1920 x 1080 window.</summary>
internal sealed class MenusRig
{
    public readonly IPrefs Prefs;
    public readonly GameRuntime Runtime;
    public readonly FakeDevice Device = new();
    public readonly UiTree Ui = new();
    public readonly InputMapper Mapper;
    public readonly DesktopMenus Layer;

    public readonly int Width;
    public readonly int Height;

    /// <summary>
    /// The order counts: services are replaced and the layer and mapper are hooked up before Start,
    /// so that the first scene load and the first tick already go through them. A caller passes its
    /// own prefs to prepare keys or to read them afterwards; otherwise each rig gets an empty store
    /// in memory.
    /// </summary>
    public MenusRig(IPrefs? prefs = null, int width = 1920, int height = 1080, IPrefs? journal = null)
    {
        // Static flags outlive a rig, so what an earlier case left in them has to be cleared
        // before the game starts.
        SharedFlags.ResetAll();
        Width = width;
        Height = height;
        Prefs = prefs ?? new MemoryPrefs();
        // Past the first run's introduction, whose close button would take the first Esc.
        Prefs.SetFloat(PrefKeys.Intro, 1f);
        Runtime = new GameRuntime(Prefs);
        if (journal != null)
        {
            Runtime.Services.Journal = journal;
        }
        // The screen-ratio rule reads the window's size at the scene's start.
        Runtime.Services.Device = new Engine.Device.HeadlessDevice { ScreenWidth = width, ScreenHeight = height };
        GameScenes.RegisterAll(Runtime.Scenes);
        Mapper = new InputMapper(Runtime, Device, Ui) { Bindings = ControlBindings.Load(Prefs) };
        Layer = new DesktopMenus(Runtime, Device, Mapper, new DesktopSettings(Prefs)) { MapResolution = 48, ScreenSize = () => new Vector2(width, height) };
        Runtime.Scenes.SceneLoaded += Layer.OnSceneLoaded;
        Runtime.InputPhase += Mapper.Run;
        Runtime.Start(Runtime.Scenes.Get(SceneContract.WorldSceneIndex)!);
        // One frame at once, so that the tree already has boxes and a test may click straight
        // away.
        Frame();
    }

    /// <summary>
    /// Looked up anew on each use, so it follows a reload. Objects a test took from the scene
    /// before a reload belong to the old one.
    /// </summary>
    public Scene Scene => Runtime.ActiveScene!;

    /// <summary>Called around each frame's tick (a replay's recorder or playback).</summary>
    public Action? BeforeTick { get; set; }

    public Action? AfterTick { get; set; }

    /// <summary>
    /// One step of 1/60 s. Input set on the device beforehand is read during the tick, and the
    /// layout comes after it, so it shows what the tick changed. The rig never takes back a key or
    /// mouse press itself; EndFrame closes the frame's input, which is why it comes last.
    /// </summary>
    public void Frame()
    {
        BeforeTick?.Invoke();
        Runtime.Tick(1f / 60f);
        AfterTick?.Invoke();
        // As the window's front-end lays out the frame.
        Ui.InterfaceScale = Layer.Settings.InterfaceScale;
        Ui.Build(Scene, Width, Height);
        Device.EndFrame();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// The key counts for this one frame only. When the method returns, the layout already shows
    /// the outcome.
    /// </summary>
    public void Press(KeyboardKey key)
    {
        Device.Pressed.Add(key);
        Frame();
    }

    /// <summary>A mouse click in the middle of a shown object, pressed in one frame and let go in the next.</summary>
    public void Click(string objectName)
    {
        // An unknown name throws here, while a known object that is hidden fails at the check
        // below, so the two mistakes read differently.
        var o = Scene.FindIncludingInactive(objectName) ?? throw new InvalidOperationException($"no object '{objectName}'");
        int i = Ui.IndexOf(o);
        Assert.True(i >= 0, $"'{objectName}' is not shown");
        // The box is in window pixels and dates from the last Frame, the same layout the mapper
        // uses to find what lies under the mouse.
        Device.MousePosition = Ui.Nodes[i].Box.Center;
        Device.MouseDown = true;
        Device.MousePressed = true;
        Frame();
        Device.MouseDown = false;
        Device.MouseReleased = true;
        Frame();
    }

    /// <summary>
    /// Tells whether the object and all its parents are active; it does not look at the layout. An
    /// unknown name gives false as well.
    /// </summary>
    public bool Shown(string objectName) => Scene.FindIncludingInactive(objectName) is { ActiveInHierarchy: true };

    /// <summary>
    /// Searches hidden buttons too, so it also works behind an open page. It throws if no button
    /// has the handler.
    /// </summary>
    public Button ButtonOf(string handler)
    {
        var buttons = new List<Button>();
        Scene.FindComponents(buttons, includeInactive: true);
        return buttons.First(b => b.HandlerName == handler);
    }
}

/// <summary>The world scene shares the game's static flags: these cases run one after another, and apart from other such tests.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class DesktopMenusTests
{
    [Fact]
    public void Esc_in_play_pauses_behind_the_menu_and_resume_keeps_the_slow_motion_in_force()
    {
        var rig = new MenusRig();
        // Set before the pause, so that resuming has a value other than 1 to preserve.
        rig.Runtime.Clock.TimeScale = 0.3f;
        rig.Press(KeyboardKey.Escape);
        Assert.Equal(MenuPage.Pause, rig.Layer.Page);
        Assert.True(rig.Shown("comforts_pause_page"));
        double frozen = rig.Runtime.Clock.Time;
        rig.Frames(20);
        // Exact equality, since twenty paused ticks must add nothing at all to the game's time.
        Assert.Equal(frozen, rig.Runtime.Clock.Time);
        // The game's keys do nothing behind the menu.
        rig.Press(KeyboardKey.G);
        Assert.False(rig.Scene.FindIncludingInactive(SceneContract.GarageObject)!.GetComponent<menu_garage>()!.garage);

        rig.Click("comforts_resume");
        Assert.Equal(MenuPage.None, rig.Layer.Page);
        Assert.False(rig.Runtime.Clock.Paused);
        Assert.Equal(0.3f, rig.Runtime.Clock.TimeScale);
        double before = rig.Runtime.Clock.Time;
        rig.Frame();
        // One tick of 1/60 s at a scale of 0.3 moves the clock by 0.005 s.
        Assert.Equal(0.3 / 60.0, rig.Runtime.Clock.Time - before, 6);
    }

    [Fact]
    public void Settings_opens_the_garage_on_its_settings_panel_and_closing_that_lands_on_the_main_tab()
    {
        var rig = new MenusRig();
        rig.Press(KeyboardKey.Escape);
        rig.Click("comforts_settings");
        var garage = rig.Scene.FindIncludingInactive(SceneContract.GarageObject)!.GetComponent<menu_garage>()!;
        // The garage is the game's own panel and not a page of the layer, so the page is None and
        // the clock runs on.
        Assert.Equal(MenuPage.None, rig.Layer.Page);
        Assert.False(rig.Runtime.Clock.Paused);
        Assert.True(garage.garage);
        Assert.True(rig.Shown("ui_panel_setting"));
        Assert.False(rig.Shown("ui_panel_main"));

        // Closing the settings goes one level back, to the main tab, and does not close the
        // garage.
        rig.Click("button_garage_settings_off");
        Assert.True(garage.garage);
        Assert.True(rig.Shown("ui_panel_main"));
        Assert.False(rig.Shown("ui_panel_setting"));
    }

    [Fact]
    public void The_interface_size_in_the_settings_panel_scales_the_screen_and_leaves_the_panels_own_scales()
    {
        var prefs = new MemoryPrefs();
        var rig = new MenusRig(prefs);
        rig.Layer.OpenSettings();
        rig.Frame();
        var panel = rig.Scene.FindIncludingInactive("ui_panel_setting")!;
        var scaleBefore = panel.Transform.LocalScale;
        // Measures the panel's last child before any change, to have a width to compare with.
        float width = rig.Ui.Nodes[rig.Ui.IndexOf(panel.Transform.Children[^1].GameObject)].Box.Width;
        // Each click adds 0.05, so three lead from 1 to 1.15.
        for (int i = 0; i < 3; i++)
        {
            rig.Click("comforts_settings_scale_up");
        }
        Assert.Equal(1.15f, rig.Layer.Settings.InterfaceScale, 4);
        // The new size is in the store right after the click, without waiting for a quit.
        Assert.Equal(1.15f, prefs.GetFloat(DesktopSettings.InterfaceScaleKey), 4);
        Assert.Equal("115 %", rig.Scene.FindIncludingInactive("comforts_settings_scale_value")!.GetComponent<Text>()!.Value);
        Assert.Equal(width * 1.15f, rig.Ui.Nodes[rig.Ui.IndexOf(panel.Transform.Children[^1].GameObject)].Box.Width, 1);
        // The interface scale works in the layout only. If it were written to the transform, it
        // would be multiplied in twice.
        Assert.Equal(scaleBefore, panel.Transform.LocalScale);
    }

    /// <summary>What the game view shows at all times, kept apart at every window shape and interface size a player can pick.</summary>
    private static readonly string[] HudParts =
    [
        "HP_back", "ENERGY_back", "HUNGER_back", "level_badge", "EXP_back", "button_garage_enter", "comforts_corner_map",
        "Button_default_attack", "Button_jump", "Button_eat", "Button_spell_health",
    ];

    [Theory]
    [InlineData(1920, 1080, DesktopSettings.MaxScale)]
    [InlineData(1280, 720, DesktopSettings.MaxScale)]
    [InlineData(2560, 1080, DesktopSettings.MaxScale)]
    [InlineData(1440, 1080, 1f)]
    [InlineData(1280, 720, DesktopSettings.MinScale)]
    public void No_two_parts_of_the_game_view_overlap(int width, int height, float interfaceScale)
    {
        var prefs = new MemoryPrefs();
        // Stored before the rig is made, as the settings take their starting values from the
        // store.
        prefs.SetFloat(DesktopSettings.InterfaceScaleKey, interfaceScale);
        var rig = new MenusRig(prefs);
        Assert.Equal(interfaceScale, rig.Layer.Settings.InterfaceScale, 4);
        // Lays out the running scene again at the case's size. The rig itself was started at 1920
        // x 1080, and the tree keeps the interface scale from its last frame.
        rig.Ui.Build(rig.Scene, width, height);
        var boxes = HudParts.Select(name =>
        {
            int i = rig.Ui.IndexOf(rig.Scene.FindIncludingInactive(name)!);
            // IndexOf gives a negative number for an object the layout left out, which would
            // otherwise fail as a bad index.
            Assert.True(i >= 0, $"'{name}' is not shown");
            return (name, box: rig.Ui.Nodes[i].Box);
        }).ToList();
        foreach (var (name, box) in boxes)
        {
            // Pixels run downwards, so Top is the lower edge and is compared with the height.
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width && box.Top <= height, $"'{name}' leaves the window: {box}");
        }
        for (int a = 0; a < boxes.Count; a++)
        {
            // Starting after a takes each pair once and never sets a part against itself: 55 pairs
            // for the eleven names.
            for (int b = a + 1; b < boxes.Count; b++)
            {
                var (p, q) = (boxes[a].box, boxes[b].box);
                Assert.False(Overlap(boxes[a].name, p, boxes[b].name, q), $"'{boxes[a].name}' {p} overlaps '{boxes[b].name}' {q}");
            }
        }
    }

    /// <summary>The action buttons and the level badge are drawn round: their corners may meet a neighbour's.</summary>
    private static bool Overlap(string nameA, UiBox a, string nameB, UiBox b)
    {
        // The ordinal comparison minds the case: "Button_jump" is round, while
        // "button_garage_enter" is treated as a rectangle.
        static bool Round(string name) => name.StartsWith("Button_", StringComparison.Ordinal) || name == "level_badge";
        if (Round(nameA) && Round(nameB))
        {
            // Sum of the two radii, each taken from the shorter side. Half a pixel of contact is
            // allowed: circles 100 px across overlap only when their centres are less than 99.5 px
            // apart.
            float r = (MathF.Min(a.Width, a.Height) + MathF.Min(b.Width, b.Height)) / 2f;
            return Vector2.Distance(a.Center, b.Center) < r - 0.5f;
        }
        if (Round(nameA) || Round(nameB))
        {
            var (circle, rect) = Round(nameA) ? (a, b) : (b, a);
            // Clamping the centre to the rectangle gives the rectangle's point nearest to it. With
            // the centre inside, that is the centre itself, so the distance is 0 and the two
            // overlap.
            var nearest = Vector2.Clamp(circle.Center, new Vector2(rect.X, rect.Y), new Vector2(rect.Right, rect.Top));
            return Vector2.Distance(nearest, circle.Center) < MathF.Min(circle.Width, circle.Height) / 2f - 0.5f;
        }
        // Strict comparisons, so boxes that only share an edge do not overlap.
        return a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(DesktopSettings.MaxScale)]
    public void The_interface_size_row_keeps_the_settings_panels_row_pitch_and_clears_the_bottom_button(float interfaceScale)
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(DesktopSettings.InterfaceScaleKey, interfaceScale);
        var rig = new MenusRig(prefs);
        rig.Layer.OpenSettings();
        rig.Frame();
        // Reads the layout of the last frame, so the settings panel has to be open and drawn
        // before it is called.
        UiBox BoxOf(string name)
        {
            int i = rig.Ui.IndexOf(rig.Scene.FindIncludingInactive(name)!);
            Assert.True(i >= 0, $"'{name}' is not shown");
            return rig.Ui.Nodes[i].Box;
        }
        // The panel's last child stands for its visible frame, against which the rows are
        // measured.
        var window = rig.Ui.Nodes[rig.Ui.IndexOf(rig.Scene.FindIncludingInactive("ui_panel_setting")!.Transform.Children[^1].GameObject)].Box;
        var sound = BoxOf("text_settings_sound");
        var vibro = BoxOf("text_settings_vibro");
        var size = BoxOf("comforts_settings_scale_caption");
        var privacy = BoxOf("button_privacy_policy");

        // The new row must follow the vibro row at the distance that row keeps from the sound row,
        // within half a pixel.
        Assert.InRange(size.Y - vibro.Y, vibro.Y - sound.Y - 0.5f, vibro.Y - sound.Y + 0.5f);
        Assert.InRange(size.Height, vibro.Height - 0.5f, vibro.Height + 0.5f);
        foreach (var name in new[] { "comforts_settings_scale_caption", "comforts_settings_scale_down", "comforts_settings_scale_value", "comforts_settings_scale_up" })
        {
            var b = BoxOf(name);
            // With y down, a row ends at Y + Height, and the next one must not start before that.
            Assert.True(b.Y >= vibro.Y + vibro.Height, $"'{name}' reaches into the row above");
            Assert.True(b.Y + b.Height < privacy.Y, $"'{name}' touches the privacy button");
            Assert.True(b.X >= window.X && b.Right <= window.Right, $"'{name}' leaves the panel");
        }
        Assert.True(privacy.Y + privacy.Height <= window.Y + window.Height);
    }

    [Fact]
    public void The_menu_key_opens_no_pause_menu_while_the_garage_is_open_and_p_still_pauses_at_once()
    {
        var rig = new MenusRig();
        var garage = rig.Scene.FindIncludingInactive(SceneContract.GarageObject)!.GetComponent<menu_garage>()!;
        // Sets the game's own flag directly, without going through the garage's button.
        garage.garage = true;
        rig.Press(KeyboardKey.Escape);
        Assert.Equal(MenuPage.None, rig.Layer.Page);
        Assert.False(rig.Runtime.Clock.Paused);
        garage.garage = false;

        rig.Press(KeyboardKey.P);
        Assert.True(rig.Runtime.Clock.Paused);
        // P stops the clock without a page, unlike Esc, so the layer must still report None.
        Assert.Equal(MenuPage.None, rig.Layer.Page);
        rig.Press(KeyboardKey.P);
        Assert.False(rig.Runtime.Clock.Paused);
    }

    /// <summary>The game's own keys as a store holds them after a run.</summary>
    private static Dictionary<string, (float, int)> GameKeys(IPrefs prefs)
    {
        // Range(2, 29) starts at 2 and counts 29 numbers, so the reward levels run from 2 to 30.
        var keys = PrefKeys.FixedKeys.Concat(Enumerable.Range(2, 29).Select(PrefKeys.RewardLevel));
        // Reads each stored key both as a float and as an int, since the list does not say which
        // kind a key has. The odd fallbacks keep a missing kind apart from a stored zero, and NaN
        // entries still match because float.Equals takes NaN as equal to itself. Keys never
        // written are left out.
        return keys.Where(prefs.HasKey).ToDictionary(k => k, k => (prefs.GetFloat(k, float.NaN), prefs.GetInt(k, int.MinValue)));
    }

    [Fact]
    public void Quit_from_the_pause_menu_saves_exactly_what_closing_the_window_saves()
    {
        // Both runs stop before the first periodic save, so only the quit saves write the vitals.
        var closed = new MenusRig();
        closed.Frames(80);
        closed.Runtime.RequestQuit();
        closed.Frame();
        Assert.True(closed.Runtime.HasQuit);

        var quit = new MenusRig();
        // The same number of played frames as in the first run. The frames spent behind the menu
        // later on must not change the vitals, as the clock stands still there.
        quit.Frames(80);
        quit.Press(KeyboardKey.Escape);
        quit.Frames(5);
        quit.Click("comforts_quit");
        Assert.True(quit.Runtime.HasQuit);

        var expected = GameKeys(closed.Prefs);
        // Two empty stores would be equal too, so these checks make sure that the quit really
        // wrote something.
        Assert.Contains(PrefKeys.SaveHunger, expected.Keys);
        Assert.Contains(PrefKeys.PlayerPosX, expected.Keys);
        Assert.Equal(expected, GameKeys(quit.Prefs));
    }

    [Fact]
    public void The_controls_page_rebinds_by_the_next_key_refuses_a_taken_one_and_the_button_follows()
    {
        var prefs = new MemoryPrefs();
        var rig = new MenusRig(prefs);
        rig.Press(KeyboardKey.Escape);
        rig.Click("comforts_controls");
        Assert.True(rig.Shown("comforts_controls_page"));
        rig.Click("key_jump");
        Assert.True(rig.Layer.Capturing);

        // J already belongs to the attack. The refusal names that action, leaves the old key in
        // force and goes on waiting.
        rig.Press(KeyboardKey.J);
        Assert.Contains("Attack", rig.Layer.Message);
        Assert.Equal(KeyboardKey.Space, rig.Mapper.Bindings.Key(ControlAction.Jump));
        Assert.True(rig.Layer.Capturing);

        rig.Press(KeyboardKey.K);
        Assert.False(rig.Layer.Capturing);
        Assert.Equal(KeyboardKey.K, rig.Mapper.Bindings.Key(ControlAction.Jump));
        // The binding is stored at once, as the key's number under the action's name.
        Assert.Equal((int)KeyboardKey.K, prefs.GetInt(ControlBindings.KeyPrefix + "jump"));
        // Esc leaves the page for the menu, and again for the game.
        rig.Press(KeyboardKey.Escape);
        Assert.Equal(MenuPage.Pause, rig.Layer.Page);
        rig.Press(KeyboardKey.Escape);
        Assert.Equal(MenuPage.None, rig.Layer.Page);

        var jump = rig.ButtonOf("button_jump");
        // Gives the button a frame of play to take over the new key as its hint.
        rig.Frame();
        Assert.Equal("K", jump.KeyHint);
        int clicks = jump.ClickCount;
        // The old key must be dead, not just joined by the new one, so the click count may not
        // move.
        rig.Press(KeyboardKey.Space);
        Assert.Equal(clicks, jump.ClickCount);
        rig.Press(KeyboardKey.K);
        Assert.Equal(clicks + 1, jump.ClickCount);

        // The next run starts with it.
        Assert.Equal(KeyboardKey.K, new MenusRig(prefs).Mapper.Bindings.Key(ControlAction.Jump));
    }

    [Fact]
    public void A_gamepad_alone_opens_the_menu_reaches_the_controls_rebinds_a_button_and_resumes()
    {
        var prefs = new MemoryPrefs();
        var rig = new MenusRig(prefs);
        rig.Device.GamepadAvailable = true;
        // The gamepad's counterpart of Press: one button, down for one frame.
        void Pad(GamepadButton b)
        {
            rig.Device.PadPressed.Add(b);
            rig.Frame();
        }
        Pad(GamepadButton.MiddleRight);
        Assert.Equal(MenuPage.Pause, rig.Layer.Page);
        // The first d-pad press shows the focus on Resume; two more reach Controls.
        Pad(GamepadButton.LeftFaceDown);
        Assert.Equal("comforts_resume", rig.Layer.Focused!.GameObject.Name);
        Pad(GamepadButton.LeftFaceDown);
        Pad(GamepadButton.LeftFaceDown);
        Assert.Equal("comforts_controls", rig.Layer.Focused!.GameObject.Name);
        // The lower face button presses the focused control, as a mouse click would.
        Pad(GamepadButton.RightFaceDown);
        Assert.Equal(MenuPage.Controls, rig.Layer.Page);

        // The focus stays shown on the first cell; down to the jump row (sixth), right to its gamepad cell, A, the new button.
        Assert.Equal("key_move_forward", rig.Layer.Focused!.GameObject.Name);
        for (int i = 0; i < 5; i++)
        {
            Pad(GamepadButton.LeftFaceDown);
        }
        // Each row holds a keyboard cell and a gamepad cell, so one step right stays on the jump
        // action.
        Pad(GamepadButton.LeftFaceRight);
        Assert.Equal("pad_jump", rig.Layer.Focused!.GameObject.Name);
        Pad(GamepadButton.RightFaceDown);
        Assert.True(rig.Layer.Capturing);
        Pad(GamepadButton.LeftThumb);
        Assert.Equal(GamepadButton.LeftThumb, rig.Mapper.Bindings.Pad(ControlAction.Jump));

        // B backs out to the menu and then to the game.
        Pad(GamepadButton.RightFaceRight);
        Assert.Equal(MenuPage.Pause, rig.Layer.Page);
        Pad(GamepadButton.RightFaceRight);
        Assert.Equal(MenuPage.None, rig.Layer.Page);
        Assert.False(rig.Runtime.Clock.Paused);
        // Counted only after the menus are closed, so the presses used for rebinding do not enter
        // the comparison.
        int jumps = rig.ButtonOf("button_jump").ClickCount;
        Pad(GamepadButton.LeftThumb);
        Assert.Equal(jumps + 1, rig.ButtonOf("button_jump").ClickCount);
    }

    [Theory]
    [InlineData(MenuPage.None)]
    [InlineData(MenuPage.Pause)]
    [InlineData(MenuPage.Controls)]
    [InlineData(MenuPage.Map)]
    [InlineData(MenuPage.Journal)]
    public void Keeping_a_page_up_to_date_each_frame_allocates_nothing(MenuPage page)
    {
        var rig = new MenusRig();
        switch (page)
        {
            case MenuPage.Pause:
                rig.Layer.OpenPause();
                break;
            case MenuPage.Controls:
                rig.Layer.OpenPause();
                rig.Layer.ShowControls();
                break;
            case MenuPage.Map:
                // The map is opened by its own action and not from the pause menu, so no OpenPause
                // comes before it.
                rig.Layer.OnAction(ControlAction.Map);
                break;
            case MenuPage.Journal:
                rig.Layer.OpenPause();
                rig.Layer.ShowJournal();
                break;
        }
        // Made once and left empty, so the list itself costs nothing inside the measured loops.
        var keys = new List<KeyboardKey>();
        // Past the JIT's tiering, whose own bookkeeping may allocate on this thread.
        for (int i = 0; i < 500; i++)
        {
            // These two calls are the ones measured below; they are repeated here first so that
            // the warm-up covers the same code.
            rig.Layer.TakeInput(keys);
            rig.Layer.PlayerOnMap();
        }
        // On a loaded machine the tiering can come later still; what the page itself allocates shows in every round.
        long allocated = 0;
        for (int round = 0; round < 4; round++)
        {
            // Counts this thread's allocations only, so other threads do not disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                rig.Layer.TakeInput(keys);
                rig.Layer.PlayerOnMap();
            }
            // Keeps the last round's figure only. A single 24 byte object per pass would show as
            // 24,000 in each round, while a late one-off is gone in the next.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0)
            {
                break;
            }
        }
        Assert.Equal(0, allocated);
        // Makes sure the page stayed open, as otherwise the loops would have measured another one.
        Assert.Equal(page, rig.Layer.Page);
    }

    [Fact]
    public void F11_while_a_key_is_awaited_is_refused_as_a_binding_and_leaves_the_window_alone()
    {
        var rig = new MenusRig();
        rig.Press(KeyboardKey.F11);
        // With nothing awaited, F11 belongs to the window. The mapper still answers for the frame
        // that has just run.
        Assert.True(rig.Mapper.WindowKeyPressed(KeyboardKey.F11));

        rig.Layer.OpenPause();
        rig.Layer.ShowControls();
        rig.Layer.StartCapture(ControlAction.Attack, pad: false);
        var attack = rig.Mapper.Bindings.Key(ControlAction.Attack);
        rig.Press(KeyboardKey.F11);
        // While a key is awaited the press goes to the capture, so the window must not see it as
        // well.
        Assert.False(rig.Mapper.WindowKeyPressed(KeyboardKey.F11));
        Assert.Contains("kept for the menus and the window", rig.Layer.Message);
        Assert.Equal(attack, rig.Mapper.Bindings.Key(ControlAction.Attack));
        // Still waiting: the next key is the answer.
        Assert.True(rig.Layer.Capturing);
        rig.Press(KeyboardKey.U);
        Assert.Equal(KeyboardKey.U, rig.Mapper.Bindings.Key(ControlAction.Attack));
        Assert.False(rig.Layer.Capturing);

        // Once the capture has ended, F11 works for the window again.
        rig.Press(KeyboardKey.F11);
        Assert.True(rig.Mapper.WindowKeyPressed(KeyboardKey.F11));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void At_the_largest_interface_size_the_garage_settings_panel_fits_the_window(int width, int height)
    {
        var rig = new MenusRig(width: width, height: height);
        // Ten steps up from the starting size must end at the maximum, which the next check
        // confirms.
        rig.Layer.ChangeScale(+10);
        Assert.Equal(DesktopSettings.MaxScale, rig.Layer.Settings.InterfaceScale, 3);
        rig.Layer.OpenSettings();
        rig.Frames(2);
        var panel = rig.Scene.FindIncludingInactive("ui_panel_setting")!;
        Assert.True(panel.ActiveInHierarchy);
        var dim = rig.Scene.FindIncludingInactive("ui_panel_setting_dim")!;
        int checkedNodes = 0;
        foreach (var node in rig.Ui.Nodes)
        {
            // Only the panel and what lies below it are checked. The dim is left out with all its
            // children, as it is not bound to fit inside the window.
            if (!Within(node.Object, panel) || Within(node.Object, dim))
            {
                continue;
            }
            var b = node.Box;
            // The close key's badge stands a little above and right of its button.
            float badge = node.Button is { KeyHint: { Length: > 0 } } ? 12f : 0f;
            Assert.True(b.X >= 0 && b.Y - badge >= 0 && b.Right + badge <= width && b.Top <= height,
                $"{node.Object.Name} at {b} leaves the {width} x {height} window");
            checkedNodes++;
        }
        // Guards against a loop that skipped everything and so proved nothing.
        Assert.True(checkedNodes > 10);
        // Shrunk no more than it must: either at the screen-ratio rule's own scale, or filling nearly all the height.
        var box = rig.Ui.Nodes[rig.Ui.IndexOf(panel)].Box;
        // In a 720 px window a shrunk panel must still be at least 648 px high.
        Assert.True(panel.Transform.LocalScale.X == 1f || box.Height >= height * 0.9f, $"the panel is {box.Height} px high in a {height} px window");
    }

    /// <summary>
    /// Walks up the parents until it meets the ancestor or runs out at the root. An object counts
    /// as within itself.
    /// </summary>
    private static bool Within(GameObject o, GameObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void Reset_on_the_controls_page_brings_back_the_defaults_and_keeps_them()
    {
        var prefs = new MemoryPrefs();
        var rig = new MenusRig(prefs);
        rig.Layer.OpenPause();
        rig.Layer.ShowControls();
        // Moves one key away from its default, so that the reset has something to undo.
        rig.Layer.Rebind(ControlAction.Attack, KeyboardKey.U);
        rig.Frame();
        rig.Click("comforts_reset");
        Assert.True(rig.Mapper.Bindings.IsDefault);
        // Loading afresh from the store shows that the reset was saved and not just applied in
        // memory.
        Assert.True(ControlBindings.Load(prefs).IsDefault);
    }

    [Fact]
    public void M_shows_the_map_while_the_game_runs_on_and_esc_closes_it_without_the_pause_menu()
    {
        var rig = new MenusRig();
        Assert.True(rig.Shown("comforts_corner_map"));
        rig.Press(KeyboardKey.M);
        Assert.Equal(MenuPage.Map, rig.Layer.Page);
        Assert.True(rig.Shown("comforts_map_page"));
        Assert.False(rig.Shown("comforts_corner_map"));
        double t = rig.Runtime.Clock.Time;
        rig.Frame();
        // Unlike the pause menu, the map leaves the clock running.
        Assert.True(rig.Runtime.Clock.Time > t);
        rig.Press(KeyboardKey.Escape);
        Assert.Equal(MenuPage.None, rig.Layer.Page);
        Assert.False(rig.Runtime.Clock.Paused);

        // N switches the corner map off and stores the choice. The fallback of -1 tells a stored 0
        // from a key that was never written.
        rig.Press(KeyboardKey.N);
        Assert.False(rig.Shown("comforts_corner_map"));
        Assert.Equal(0, rig.Prefs.GetInt(DesktopSettings.CornerMapKey, -1));
    }

    [Fact]
    public void The_corner_map_leaves_with_the_game_view_while_the_animal_dies()
    {
        var rig = new MenusRig();
        Assert.True(rig.Shown("comforts_corner_map"));
        var gm = rig.Scene.FindIncludingInactive(SceneContract.GameManagerObject)!.GetComponent<Game.game_manager>()!;
        // Below what one frame of regeneration can give back.
        gm.current_HP = -5f;
        rig.Frames(3);
        // The game's own view goes first, and the corner map has to follow it although it belongs
        // to the desktop's layer.
        Assert.False(rig.Shown(SceneContract.GameUi));
        Assert.False(rig.Shown("comforts_corner_map"));
    }

    [Fact]
    public void The_animal_stands_on_the_map_at_its_place_in_the_green_land_and_faces_its_heading()
    {
        var rig = new MenusRig();
        var player = rig.Scene.FindIncludingInactive(SceneContract.PlayerObject)!.Transform;
        // The value is null when there is nothing to place, so taking it here also checks that the
        // animal was found.
        var at = rig.Layer.PlayerOnMap()!.Value;
        var map = rig.Layer.Map!;
        // Exact equality: the position must come from the same conversion as the map's own. The
        // heading below is derived from an angle and gets four decimals.
        Assert.Equal(map.ToMap(player.Position), at.Uv);
        Assert.Equal(MapLand.Green, map.LandAt(at.Uv));
        var expected = MapPicture.HeadingOnMap(player.EulerAngles.Y);
        Assert.Equal(expected.X, at.Heading.X, 4);
        Assert.Equal(expected.Y, at.Heading.Y, 4);
    }

    [Fact]
    public void After_a_reload_the_pages_are_there_again_and_the_map_is_not_drawn_anew()
    {
        var rig = new MenusRig();
        // Remembered before the reload: an unchanged number afterwards means the picture was kept.
        int version = rig.Layer.MapVersion;
        rig.Runtime.Scenes.ReloadActive();
        rig.Frame();
        // Single fails both when the canvas is missing and when the reload has added a second one.
        Assert.Single(rig.Scene.Objects, o => o.Name == DesktopMenus.CanvasName);
        Assert.Equal(version, rig.Layer.MapVersion);
        Assert.NotNull(rig.Layer.Camera);
        rig.Press(KeyboardKey.Escape);
        Assert.Equal(MenuPage.Pause, rig.Layer.Page);
    }

    /// <summary>Records every key the game reads once recording is switched on.</summary>
    private sealed class ReadLog(IPrefs inner) : IPrefs
    {
        /// <summary>
        /// Off at first, so reads made while the rig is being set up are not noted.
        /// </summary>
        public bool Recording;
        public readonly HashSet<string> Read = new();

        /// <summary>
        /// Notes the key and hands the value on unchanged, so the wrapped store behaves as before.
        /// Queries through HasKey count as reads too, and the set keeps each key once.
        /// </summary>
        private T Log<T>(string key, T value)
        {
            if (Recording)
            {
                Read.Add(key);
            }
            return value;
        }

        public bool HasKey(string key) => Log(key, inner.HasKey(key));

        public float GetFloat(string key, float fallback = 0f) => Log(key, inner.GetFloat(key, fallback));

        public int GetInt(string key, int fallback = 0) => Log(key, inner.GetInt(key, fallback));

        /// <summary>
        /// Writes go straight through without a note, since only reading is being watched.
        /// </summary>
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void SetFloats(params ReadOnlySpan<(string Key, float Value)> values) => inner.SetFloats(values);
    }

    [Fact]
    public void The_game_never_reads_the_desktop_keys()
    {
        var inner = new MemoryPrefs();
        // Fills the store with bindings, window placement and settings first, so that desktop keys
        // are there to be found.
        new ControlBindings().Save(inner);
        new DesktopSettings(inner).KeepWindow(new WindowPlacement(1400, 800, 10, 10, false));
        inner.SetFloat(DesktopSettings.InterfaceScaleKey, 1.2f);
        inner.SetInt(DesktopSettings.CornerMapKey, 1);
        var log = new ReadLog(inner);
        var rig = new MenusRig(log);
        // Switched on only now: building the rig loads the bindings and settings through this same
        // store, and those reads of desktop keys are expected.
        log.Recording = true;
        // Starts the scene again so that the game reads its saved values while recording. The 400
        // frames and the quit then cover play and saving.
        rig.Runtime.Scenes.ReloadActive();
        rig.Frames(400);
        rig.Runtime.RequestQuit();
        rig.Frame();
        // An empty log would pass the next check without proving anything.
        Assert.NotEmpty(log.Read);
        Assert.DoesNotContain(log.Read, k => k.StartsWith("desktop_", StringComparison.Ordinal));
        // Ties the prefix to the settings' real keys; a key named otherwise would slip past the
        // check on the log.
        Assert.All(DesktopSettings.Keys, k => Assert.StartsWith("desktop_", k));
        Assert.DoesNotContain(PrefKeys.FixedKeys, k => k.StartsWith("desktop_", StringComparison.Ordinal));
    }
}
