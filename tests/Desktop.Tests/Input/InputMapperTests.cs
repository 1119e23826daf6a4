/*
 * Drives InputMapper through a fake device and checks what reaches the buttons, the joystick, the
 * slider, the clock and the runtime's stick. Build makes a small scene, hooks the mapper into the
 * input phase and runs one frame; each test then sets the device and calls Frame, which ticks,
 * lays out and clears the one-frame input. The mapper works on the layout of the frame before, so
 * a layout must exist before any pointer input. A second class calls the mapper and the layout
 * directly to measure their allocations.
 */
using System.Numerics;
using Desktop.Input;
using Desktop.Interface;
using Engine;
using Engine.Input;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop.Tests.Input;

/// <summary>Keyboard, mouse and gamepad set by the test, one frame at a time.</summary>
internal sealed class FakeDevice : IInputDevice
{
    /// <summary>
    /// Down is what is held and Pressed is what went down this frame. They are independent, so a
    /// test that means a real key press fills both.
    /// </summary>
    public readonly HashSet<KeyboardKey> Down = new();
    public readonly List<KeyboardKey> Pressed = new();
    public readonly HashSet<GamepadButton> PadPressed = new();

    public Vector2 MousePosition { get; set; }

    public bool MouseDown { get; set; }

    public bool MousePressed { get; set; }

    public bool MouseReleased { get; set; }

    public bool GamepadAvailable { get; set; }

    public Vector2 GamepadStick { get; set; }

    public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);

    /// <summary>
    /// Fills the caller's list instead of returning a new one, so reading keys adds no garbage to
    /// the allocation tests.
    /// </summary>
    public void GetPressedKeys(List<KeyboardKey> keys)
    {
        keys.Clear();
        keys.AddRange(Pressed);
    }

    public bool IsGamepadPressed(GamepadButton button) => PadPressed.Contains(button);

    /// <summary>What only lasts one frame goes after it.</summary>
    public void EndFrame()
    {
        // Held keys, the held mouse button, the pointer and the gamepad stick stay as they are
        // until the test changes them.
        Pressed.Clear();
        PadPressed.Clear();
        MousePressed = false;
        MouseReleased = false;
    }
}

/// <summary>Counts the frames it has seen and records at which frame each of its handlers ran.</summary>
internal sealed class Actions : Behaviour, IUpdatable
{
    public int Updates;
    public readonly List<(string Handler, int UpdatesBefore)> Calls = new();

    public void Update() => Updates++;

    /// <summary>
    /// The returned closure reads Updates when it runs, not when it is made, so each entry shows
    /// whether the call came before or after that frame's update.
    /// </summary>
    public Action Handler(string name) => () => Calls.Add((name, Updates));
}

public class InputMapperTests
{
    /// <summary>
    /// Holds one running scene with its mapper. The fields marked null! are set by Build before any
    /// test sees the rig.
    /// </summary>
    private sealed class Rig
    {
        public GameRuntime Runtime = null!;
        public FakeDevice Device = new();
        public UiTree Ui = new();
        public InputMapper Mapper = null!;
        public Actions Actions = null!;

        public Scene Scene => Runtime.ActiveScene!;

        public GameObject Get(string name) => Scene.FindIncludingInactive(name)!;

        /// <summary>One frame as the window runs it: input phase and frame inside the tick, then the layout of what was drawn.</summary>
        public void Frame()
        {
            // The order matters: the tick's input phase hit-tests against the previous layout, the
            // build then renews it, and the device is cleared last so that a press is seen by
            // exactly one tick.
            Runtime.Tick(1f / 60f);
            Ui.Build(Scene, 1920, 1080);
            Device.EndFrame();
        }
    }

    private static Rig Build()
    {
        var rig = new Rig();
        rig.Runtime = SceneFixture.Start(s =>
        {
            var host = s.CreateObject("host");
            var actions = host.AddComponent<Actions>();
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            // The three buttons lie side by side without overlapping, each 300 wide and 600 apart,
            // so a click can hit only one of them.
            AddButton(canvas, actions, "Button_default_attack", "button_default_attack", new Vector2(-600, 0));
            AddButton(canvas, actions, "Button_jump", "button_jump", new Vector2(0, 0));
            AddButton(canvas, actions, "back", "button_back", new Vector2(600, 0));
            var stick = canvas.CreateChild("joystick");
            stick.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(100, 100), SizeDelta = new(300, 300) });
            stick.AddComponent<Joystick>();
            var slider = canvas.CreateChild("slider");
            slider.AddComponent(new UiRect { AnchorMin = new(0.5f, 1), AnchorMax = new(0.5f, 1), Pivot = new(0.5f, 1), AnchoredPosition = new(0, -100), SizeDelta = new(1000, 50) });
            var sl = slider.AddComponent(new Slider());
            var changed = actions.Handler("ChangeVol");
            // The slider's new value is dropped; the tests read it from the slider and use the
            // recorded calls only to count changes.
            sl.Bind("ChangeVol", _ => changed());
        });
        rig.Actions = rig.Scene.Find("host")!.GetComponent<Actions>()!;
        rig.Mapper = new InputMapper(rig.Runtime, rig.Device, rig.Ui);
        rig.Runtime.InputPhase += rig.Mapper.Run;
        // Gives the mapper a layout to hit-test and brings the update count to 1, which the press
        // test relies on.
        rig.Frame();
        return rig;
    }

    private static void AddButton(GameObject canvas, Actions actions, string name, string handler, Vector2 at)
    {
        var b = canvas.CreateChild(name);
        // The position is an offset from the middle of the canvas: (0, 0) puts the jump button at
        // pixel (960, 540) of the 1920 by 1080 layout.
        b.AddComponent(new UiRect { AnchoredPosition = at, SizeDelta = new(300, 200) });
        b.AddComponent(new Image());
        b.AddComponent(new Button()).Bind(handler, actions.Handler(handler));
    }

    private static int Calls(Rig rig, string handler) => rig.Actions.Calls.Count(c => c.Handler == handler);

    [Theory]
    [InlineData(KeyboardKey.J, "button_default_attack")]
    [InlineData(KeyboardKey.Space, "button_jump")]
    [InlineData(KeyboardKey.Escape, "button_back")]
    public void An_action_key_clicks_its_button_once_per_press_at_the_start_of_the_frame(KeyboardKey key, string handler)
    {
        var rig = Build();
        // Pressed is cleared after the first frame while Down stays, so the second frame sees a
        // key that is only held and must not click again.
        rig.Device.Pressed.Add(key);
        rig.Device.Down.Add(key);
        rig.Frame();
        rig.Frame();
        var call = Assert.Single(rig.Actions.Calls);
        Assert.Equal(handler, call.Handler);
        // Pressed in the input phase of the second frame: before that frame's updates ran.
        Assert.Equal(1, call.UpdatesBefore);
    }

    [Fact]
    public void A_key_does_nothing_while_its_button_is_disabled_or_hidden()
    {
        var rig = Build();
        var attack = rig.Get("Button_default_attack");
        // Two separate cases: first the component is disabled on a visible object, then the
        // component is enabled on an inactive object. Neither press may be kept for later, or the
        // final count would exceed 1.
        attack.GetComponent<Button>()!.Enabled = false;
        rig.Device.Pressed.Add(KeyboardKey.J);
        rig.Frame();
        attack.GetComponent<Button>()!.Enabled = true;
        attack.SetActive(false);
        rig.Device.Pressed.Add(KeyboardKey.J);
        rig.Frame();
        Assert.Equal(0, Calls(rig, "button_default_attack"));
        attack.SetActive(true);
        rig.Device.Pressed.Add(KeyboardKey.J);
        rig.Frame();
        Assert.Equal(1, Calls(rig, "button_default_attack"));
    }

    [Fact]
    public void Action_buttons_show_their_key_and_the_gamepad_presses_them_too()
    {
        var rig = Build();
        rig.Device.GamepadAvailable = true;
        rig.Device.PadPressed.Add(GamepadButton.RightFaceDown);
        rig.Frame();
        Assert.Equal(1, Calls(rig, "button_jump"));
        // AddButton sets no hint, so these texts were filled in while the frames ran.
        Assert.Equal("J", rig.Get("Button_default_attack").GetComponent<Button>()!.KeyHint);
        Assert.Equal("Space", rig.Get("Button_jump").GetComponent<Button>()!.KeyHint);
        Assert.Equal("Esc", rig.Get("back").GetComponent<Button>()!.KeyHint);
    }

    [Fact]
    public void A_game_given_key_hint_is_the_key_that_presses_the_button()
    {
        var rig = Build();
        // A hint already on the button replaces the default key: Space stops working for it and K
        // takes over.
        rig.Get("Button_jump").GetComponent<Button>()!.KeyHint = "K";
        rig.Device.Pressed.Add(KeyboardKey.Space);
        rig.Frame();
        Assert.Equal(0, Calls(rig, "button_jump"));
        rig.Device.Pressed.Add(KeyboardKey.K);
        rig.Frame();
        Assert.Equal(1, Calls(rig, "button_jump"));
    }

    [Fact]
    public void A_mouse_click_counts_only_where_it_ends_on_the_button_it_began_on()
    {
        var rig = Build();
        var jumpCentre = new Vector2(960, 540);
        Click(rig, jumpCentre, jumpCentre);
        Assert.Equal(1, Calls(rig, "button_jump"));
        // Dragged off before letting go: no click.
        Click(rig, jumpCentre, new Vector2(960, 900));
        Assert.Equal(1, Calls(rig, "button_jump"));
        // Pressed on empty space and released on the button: no click either.
        Click(rig, new Vector2(960, 900), jumpCentre);
        Assert.Equal(1, Calls(rig, "button_jump"));
    }

    /// <summary>
    /// Plays a click over three frames: press at one point, move while held, release at the other.
    /// It also checks that the mapper holds the button under the press point, and lets go of it
    /// after the release.
    /// </summary>
    private static void Click(Rig rig, Vector2 down, Vector2 up)
    {
        rig.Device.MousePosition = down;
        rig.Device.MouseDown = true;
        rig.Device.MousePressed = true;
        rig.Frame();
        // HitTest gives a negative index where nothing is hit, and then no button may be held.
        Assert.Same(rig.Ui.HitTest(down) >= 0 ? rig.Ui.Nodes[rig.Ui.HitTest(down)].Button : null, rig.Mapper.PressedButton);
        rig.Device.MousePosition = up;
        rig.Frame();
        rig.Device.MouseDown = false;
        rig.Device.MouseReleased = true;
        rig.Frame();
        Assert.Null(rig.Mapper.PressedButton);
    }

    [Theory]
    [InlineData(new[] { KeyboardKey.W }, 0f, 1f)]
    [InlineData(new[] { KeyboardKey.Up, KeyboardKey.D }, 1f, 1f)]
    [InlineData(new[] { KeyboardKey.A, KeyboardKey.S }, -1f, -1f)]
    [InlineData(new[] { KeyboardKey.Left, KeyboardKey.Right }, 0f, 0f)]
    public void Wasd_and_arrows_give_the_stick_x_steering_and_y_driving(KeyboardKey[] keys, float x, float y)
    {
        var rig = Build();
        foreach (var k in keys)
        {
            rig.Device.Down.Add(k);
        }
        // Opposite keys cancel out, as the Left and Right case shows, and W or Up and S or Down
        // drive the same axis.
        rig.Frame();
        // The drive is full at once; the steering starts low and ramps up while the key is held.
        Assert.Equal(new Vector2(x * InputMapper.KeyTurnStick(1f / 60f), y), rig.Runtime.Services.Input.Stick);
        // The cast drops the fraction and the added frame makes up for it, so the loop outlasts
        // the ramp; a ramp of 0.5 s would give 31 frames.
        for (int i = 0; i < (int)(InputMapper.KeyTurnRamp * 60f) + 1; i++)
        {
            rig.Frame();
        }
        Assert.Equal(new Vector2(x, y), rig.Runtime.Services.Input.Stick);
        rig.Device.Down.Clear();
        // Letting go brings the stick to zero in a single frame; only the way up is ramped.
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.Runtime.Services.Input.Stick);
    }

    [Fact]
    public void The_gamepad_stick_counts_beyond_its_dead_zone()
    {
        var rig = Build();
        rig.Device.GamepadAvailable = true;
        // This push has a length of about 0.094 and is ignored. The next one is about 1.03 long
        // and must arrive unchanged, neither rescaled nor clamped.
        rig.Device.GamepadStick = new Vector2(0.05f, 0.08f);
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.Runtime.Services.Input.Stick);
        rig.Device.GamepadStick = new Vector2(-0.5f, 0.9f);
        rig.Frame();
        Assert.Equal(new Vector2(-0.5f, 0.9f), rig.Runtime.Services.Input.Stick);
    }

    [Fact]
    public void Dragging_the_on_screen_joystick_gives_a_signed_vector_and_zero_when_let_go()
    {
        var rig = Build();
        // The joystick is 300 px square with its lower-left corner at (100, 100) from the bottom-left.
        var centre = new Vector2(250, 1080 - 250);
        // The lower-left corner at 100 plus half of 300 gives 250. Screen y counts from the top,
        // so the centre is at y 830.
        rig.Device.MousePosition = centre;
        rig.Device.MouseDown = true;
        rig.Device.MousePressed = true;
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.Runtime.Services.Input.Stick);
        // Right and down on the screen: right and back on the stick.
        rig.Device.MousePosition = centre + new Vector2(75, 100);
        rig.Frame();
        var v = rig.Runtime.Services.Input.Stick;
        // The offset is divided by the radius of 150: 75 gives 0.5 and 100 gives two thirds, with
        // y negated because screen y grows downwards.
        Assert.Equal(0.5f, v.X, 3);
        Assert.Equal(-2f / 3f, v.Y, 3);
        // Far outside the ring: clamped to length 1, direction kept.
        rig.Device.MousePosition = centre + new Vector2(-600, -600);
        rig.Frame();
        v = rig.Runtime.Services.Input.Stick;
        Assert.Equal(1f, v.Length(), 2);
        Assert.True(v.X < 0 && v.Y > 0);
        rig.Device.MouseDown = false;
        rig.Device.MouseReleased = true;
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.Runtime.Services.Input.Stick);
    }

    [Fact]
    public void A_scripted_stick_stays_while_no_device_is_used()
    {
        var rig = Build();
        // With no device in use the mapper must leave the stick alone rather than write zero each
        // frame, or a value set by code would be lost.
        rig.Runtime.Services.Input.Stick = new Vector2(0.3f, 1f);
        rig.Frame();
        rig.Frame();
        Assert.Equal(new Vector2(0.3f, 1f), rig.Runtime.Services.Input.Stick);
    }

    [Fact]
    public void Dragging_the_slider_sets_its_value_and_calls_back_only_on_change()
    {
        var rig = Build();
        var slider = rig.Get("slider").GetComponent<Slider>()!;
        // The slider spans x 460..1460 px, 100 px below the top.
        rig.Device.MousePosition = new Vector2(710, 125);
        rig.Device.MouseDown = true;
        rig.Device.MousePressed = true;
        rig.Frame();
        // The pointer is 250 px into a slider 1000 px wide, hence 0.25. The next frame holds it
        // still and must not call back.
        Assert.Equal(0.25f, slider.Value, 3);
        rig.Frame();
        rig.Device.MousePosition = new Vector2(2000, 125);
        // The pointer is now past the right end, so the drag goes on outside the slider and the
        // value stops at 1.
        rig.Frame();
        Assert.Equal(1f, slider.Value, 3);
        rig.Device.MouseDown = false;
        rig.Device.MouseReleased = true;
        rig.Frame();
        // One call for the change to 0.25 and one for the change to 1; the still frame and the
        // release add none.
        Assert.Equal(2, Calls(rig, "ChangeVol"));
    }

    [Fact]
    public void P_pauses_the_clock_without_touching_the_time_scale_and_actions_wait()
    {
        var rig = Build();
        // A scale other than 1 makes it visible if pausing or resuming were to overwrite it.
        rig.Runtime.Clock.TimeScale = 0.3f;
        rig.Device.Pressed.Add(KeyboardKey.P);
        rig.Frame();
        Assert.True(rig.Runtime.Clock.Paused);
        double t = rig.Runtime.Clock.Time;
        // Both a click key and a drive key are tried during the pause, and neither may get
        // through.
        rig.Device.Pressed.Add(KeyboardKey.J);
        rig.Device.Down.Add(KeyboardKey.W);
        rig.Frame();
        rig.Frame();
        Assert.Equal(t, rig.Runtime.Clock.Time);
        Assert.Equal(0, Calls(rig, "button_default_attack"));
        Assert.Equal(Vector2.Zero, rig.Runtime.Services.Input.Stick);
        rig.Device.Pressed.Add(KeyboardKey.P);
        rig.Frame();
        Assert.False(rig.Runtime.Clock.Paused);
        Assert.Equal(0.3f, rig.Runtime.Clock.TimeScale);
        rig.Frame();
        Assert.True(rig.Runtime.Clock.Time > t);
    }
}

/// <summary>
/// Measures with the allocation counter of the current thread, so tests running on other threads
/// don't disturb the result. Each test warms up first, then expects the counter not to move at all.
/// </summary>
public class InputMapperAllocationTests
{
    [Fact]
    public void Mapping_a_frame_with_the_stick_held_and_the_pointer_over_a_button_allocates_nothing()
    {
        var runtime = SceneFixture.Start(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 6; i++)
            {
                var b = canvas.CreateChild("b" + i);
                // The centres run from -500 to 500 in steps of 200, so the first button is at
                // pixel x 960 - 500 = 460, where the device's pointer rests.
                b.AddComponent(new UiRect { AnchoredPosition = new(i * 200 - 500, 0), SizeDelta = new(150, 150) });
                b.AddComponent(new Image());
                b.AddComponent(new Button()).Bind("button_jump", () => { });
            }
        });
        var device = new FakeDevice { MousePosition = new Vector2(460, 540), MouseDown = true };
        device.Down.Add(KeyboardKey.W);
        var ui = new UiTree();
        ui.Build(runtime.ActiveScene, 1920, 1080);
        var mapper = new InputMapper(runtime, device, ui);
        // Past the JIT's tiering, whose own bookkeeping may allocate on this thread.
        for (int i = 0; i < 500; i++)
        {
            // Runs the mapper without ticks or layouts, so only its own allocations are counted.
            // The device is never cleared, and W stays held throughout.
            mapper.Run();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            mapper.Run();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured runs really mapped input: W gives full drive and no steering.
        Assert.Equal(new Vector2(0, 1), runtime.Services.Input.Stick);
    }

    [Fact]
    public void Laying_out_the_interface_again_allocates_nothing()
    {
        var runtime = SceneFixture.Start(Desktop.Demo.DemoScene.Build);
        var ui = new UiTree();
        for (int i = 0; i < 500; i++)
        {
            ui.Build(runtime.ActiveScene, 1280, 720);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ui.Build(runtime.ActiveScene, 1280, 720);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A layout of an empty scene could also allocate nothing, so the scene must yield a fair
        // number of nodes.
        Assert.True(ui.Nodes.Count >= 20, $"{ui.Nodes.Count} nodes");
    }
}
