using System.Numerics;
using Desktop.Interface;
using Engine;
using Engine.Input;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Turns the devices into what the game reads, in the frame's input phase: the movement stick (on-screen
/// joystick, WASD or arrows, gamepad), clicks on buttons and sliders of the last drawn interface, the keys
/// and gamepad buttons of the actions, and the pause.
/// </summary>
public sealed class InputMapper
{
    public const float GamepadDeadZone = 0.15f;

    /// <summary>
    /// A held turn key ramps the sideways stick from this up to full over <see cref="KeyTurnRamp"/> seconds:
    /// a tap turns the animal a few degrees, so it can aim, and a held key still swings it round in half a
    /// second (the turn rate per unit of stick stays the game's).
    /// </summary>
    public const float KeyTurnStart = 0.2f;

    public const float KeyTurnRamp = 0.45f;

    private readonly GameRuntime _runtime;
    private readonly IInputDevice _device;
    private readonly UiTree _ui;
    private readonly List<KeyboardKey> _keys = new();
    private readonly List<Button> _buttons = new();
    private Vector2 _lastPhysicalStick;
    private float _turnHeld;
    private float _turnSign;
    private Slider? _slider;
    private Joystick? _joystick;

    public InputMapper(GameRuntime runtime, IInputDevice device, UiTree ui)
    {
        _runtime = runtime;
        _device = device;
        _ui = ui;
    }

    /// <summary>The button under a held mouse press (drawn darker), or null.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The joystick being dragged and where its knob is (-1..1 each way, y up).</summary>
    public Joystick? DraggedJoystick => _joystick;

    public Vector2 JoystickKnob { get; private set; }

    public bool Paused => _runtime.Clock.Paused;

    /// <summary>The keys and gamepad buttons of the actions (the player can change them).</summary>
    public ControlBindings Bindings { get; set; } = new();

    /// <summary>The desktop's menus, which see the keys first; null when there are none.</summary>
    public IDesktopMenus? Menus { get; set; }

    /// <summary>Set while the session records a replay: everything the devices do to the game is written down where it happens.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Pauses or resumes the game clock (the time scale is left alone).</summary>
    public void SetPaused(bool paused)
    {
        _runtime.Clock.Paused = paused;
        if (paused)
        {
            ReleasePointer();
        }
    }

    /// <summary>Whether the key went down since the last frame (a press and release within one frame counts).</summary>
    public bool WasKeyPressed(KeyboardKey key) => _keys.Contains(key);

    private bool _keysAnsweredCapture;

    /// <summary>
    /// A window key (fullscreen, statistics, screenshot) pressed this frame, unless the frame's keys were the answer
    /// to a page waiting for a key to bind: F11 refused as a binding must not also switch the window.
    /// </summary>
    public bool WindowKeyPressed(KeyboardKey key) => !_keysAnsweredCapture && _keys.Contains(key);

    /// <summary>Runs once a frame in the runtime's input phase, before anything of the frame.</summary>
    public void Run()
    {
        Recorder?.EnterInputPhase();
        _device.BeginFrame();
        var input = _runtime.Services.Input;
        var pointer = _device.MousePosition;
        input.Pointer = pointer;
        input.PointerDown = _device.MouseDown;
        AssignKeyHints();

        _device.GetPressedKeys(_keys);
        _keysAnsweredCapture = _keys.Count > 0 && Menus is { Capturing: true };
        if (Menus != null && Menus.TakeInput(_keys))
        {
            RunPointer(pointer);
            WriteStickAtRest();
            return;
        }
        if (Paused)
        {
            RunPaused();
            return;
        }

        RunPointer(pointer);
        for (int i = 0; i < _keys.Count; i++)
        {
            var key = _keys[i];
            if (key == Bindings.Key(ControlAction.Pause))
            {
                Recorder?.Action("pause").EndLine();
                SetPaused(true);
                WriteStickAtRest();
                return;
            }
            PressKey(key);
        }
        if (_device.GamepadAvailable)
        {
            var rows = ControlBindings.Rows;
            for (int i = 0; i < rows.Count; i++)
            {
                var pad = Bindings.Pad(rows[i].Action);
                if (pad != GamepadButton.Unknown && _device.IsGamepadPressed(pad))
                {
                    PressAction(rows[i]);
                }
            }
            var placed = KeyBindings.PlaceBound;
            for (int i = 0; i < placed.Length; i++)
            {
                if (_device.IsGamepadPressed(placed[i].Pad))
                {
                    ClickHandler(placed[i].Handler);
                }
            }
        }
        WriteStick(PhysicalStick());
    }

    private void RunPaused()
    {
        bool resume = _device.MousePressed;
        for (int i = 0; i < _keys.Count; i++)
        {
            resume |= _keys[i] == KeyboardKey.Escape || _keys[i] == Bindings.Key(ControlAction.Pause);
        }
        if (resume)
        {
            Recorder?.Action("resume").EndLine();
            SetPaused(false);
        }
        WriteStickAtRest();
    }

    private void RunPointer(Vector2 pointer)
    {
        if (_device.MousePressed)
        {
            ReleasePointer();
            int hit = _ui.HitTest(pointer);
            if (hit >= 0)
            {
                var n = _ui.Nodes[hit];
                if (n.Button != null)
                {
                    PressedButton = n.Button;
                }
                else if (n.Slider != null)
                {
                    _slider = n.Slider;
                }
                else if (n.Joystick != null)
                {
                    _joystick = n.Joystick;
                }
            }
        }
        if (_device.MouseDown)
        {
            if (_slider != null)
            {
                DragSlider(_slider, pointer);
            }
            if (_joystick != null)
            {
                DragJoystick(_joystick, pointer);
            }
        }
        if (_device.MouseReleased || !_device.MouseDown)
        {
            if (PressedButton != null && _device.MouseReleased)
            {
                int hit = _ui.HitTest(pointer);
                // A click counts where it ends on the button it began on.
                if (hit >= 0 && _ui.Nodes[hit].Button == PressedButton)
                {
                    Click(PressedButton);
                }
            }
            ReleasePointer();
        }
    }

    private void ReleasePointer()
    {
        PressedButton = null;
        _slider = null;
        _joystick = null;
        JoystickKnob = Vector2.Zero;
    }

    private void DragSlider(Slider slider, Vector2 pointer)
    {
        int i = _ui.IndexOf(slider.GameObject);
        if (i < 0)
        {
            _slider = null;
            return;
        }
        var box = _ui.Nodes[i].Box;
        float t = box.Width > 0 ? Math.Clamp((pointer.X - box.X) / box.Width, 0f, 1f) : 0f;
        float value = slider.MinValue + (slider.MaxValue - slider.MinValue) * t;
        if (Recorder != null && Math.Clamp(value, slider.MinValue, slider.MaxValue) != slider.Value)
        {
            Recorder.Slider(slider, value);
        }
        slider.Value = value;
    }

    private void DragJoystick(Joystick joystick, Vector2 pointer)
    {
        int i = _ui.IndexOf(joystick.GameObject);
        if (i < 0)
        {
            _joystick = null;
            JoystickKnob = Vector2.Zero;
            return;
        }
        JoystickKnob = JoystickVector(_ui.Nodes[i].Box, pointer);
    }

    /// <summary>The knob of a joystick drawn in <paramref name="box"/> (pixels, y down) for a pointer: y up, at most length 1.</summary>
    public static Vector2 JoystickVector(UiBox box, Vector2 pointer)
    {
        float radius = MathF.Min(box.Width, box.Height) * 0.5f;
        if (radius <= 0f)
        {
            return Vector2.Zero;
        }
        var c = box.Center;
        var v = new Vector2(pointer.X - c.X, c.Y - pointer.Y) / radius;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    private Vector2 PhysicalStick()
    {
        if (_joystick != null)
        {
            return JoystickKnob;
        }
        float x = 0f, y = 0f;
        if (Bindings.IsDown(ControlAction.TurnRight, _device))
        {
            x += 1f;
        }
        if (Bindings.IsDown(ControlAction.TurnLeft, _device))
        {
            x -= 1f;
        }
        if (Bindings.IsDown(ControlAction.MoveForward, _device))
        {
            y += 1f;
        }
        if (Bindings.IsDown(ControlAction.MoveBack, _device))
        {
            y -= 1f;
        }
        x = RampTurn(x);
        if (x != 0f || y != 0f)
        {
            return new Vector2(x, y);
        }
        if (_device.GamepadAvailable)
        {
            var g = _device.GamepadStick;
            return g.Length() < GamepadDeadZone ? Vector2.Zero : g;
        }
        return Vector2.Zero;
    }

    /// <summary>No stick while a menu or the pause holds the keys; a turn key held through it ramps again from rest.</summary>
    private void WriteStickAtRest()
    {
        RampTurn(0f);
        WriteStick(Vector2.Zero);
    }

    /// <summary>The sideways stick of the turn keys (-1, 0 or 1) after the time they have been held, counted in real time.</summary>
    private float RampTurn(float keys)
    {
        if (keys == 0f)
        {
            _turnHeld = 0f;
            _turnSign = 0f;
            return 0f;
        }
        if (keys != _turnSign)
        {
            // From rest, or the other way round: the ramp starts again.
            _turnHeld = 0f;
            _turnSign = keys;
        }
        _turnHeld += _runtime.Clock.UnscaledDeltaTime;
        return keys * KeyTurnStick(_turnHeld);
    }

    /// <summary>The sideways stick a turn key gives after being held this long.</summary>
    public static float KeyTurnStick(float held) => MathF.Min(1f, KeyTurnStart + (1f - KeyTurnStart) * MathF.Max(0f, held) / KeyTurnRamp);

    /// <summary>Devices only write the stick while they are in use or just let go, so a scripted stick stays put.</summary>
    private void WriteStick(Vector2 physical)
    {
        physical = InputState.Clean(physical);
        if (physical != Vector2.Zero || _lastPhysicalStick != Vector2.Zero)
        {
            _runtime.Services.Input.Stick = physical;
            Recorder?.Stick(physical);
        }
        _lastPhysicalStick = physical;
    }

    private void PressKey(KeyboardKey key)
    {
        string? name = KeyBindings.NameOf(key);
        if (name == null)
        {
            return;
        }
        if (Bindings.ActionOfKey(key) is { } bound && ControlBindings.Row(bound).Handler == null)
        {
            MenuAction(bound);
            return;
        }
        var scene = _runtime.ActiveScene;
        if (scene == null)
        {
            return;
        }
        _buttons.Clear();
        scene.FindComponents(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (KeyBindings.HintMatches(HintOf(b), name) && Click(b))
            {
                return;
            }
        }
        if (key == KeyboardKey.Escape)
        {
            PressAction(ControlBindings.Row(ControlAction.Menu));
        }
    }

    /// <summary>An action pressed by its gamepad button (or Esc that no button took).</summary>
    private void PressAction(ControlRow row)
    {
        if (row.Handler != null && ClickHandler(row.Handler))
        {
            return;
        }
        if (row.Handler == null || row.Action == ControlAction.Menu)
        {
            MenuAction(row.Action);
        }
    }

    private void MenuAction(ControlAction action)
    {
        if (Menus == null)
        {
            return;
        }
        Recorder?.Action("menu").Word(ControlBindings.Row(action).Id).EndLine();
        Menus.OnAction(action);
    }

    /// <summary>A click of the player's, recorded first when the session records.</summary>
    private bool Click(Button b)
    {
        if (Recorder != null && b.IsClickable)
        {
            Recorder.Press(b);
        }
        return b.Click();
    }

    /// <summary>Clicks the first shown, enabled button bound to the handler; false when there is none.</summary>
    public bool ClickHandler(string handler)
    {
        var scene = _runtime.ActiveScene;
        if (scene == null)
        {
            return false;
        }
        _buttons.Clear();
        scene.FindComponents(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].HandlerName == handler && _buttons[i].IsClickable && Click(_buttons[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Buttons of the actions show their bound key, unless the game gave them a hint of its own.</summary>
    private void AssignKeyHints()
    {
        var nodes = _ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Button is { } b && HintOf(b) is { } hint && !ReferenceEquals(hint, b.KeyHint))
            {
                b.KeyHint = hint;
                _assignedHints.AddOrUpdate(b, hint);
            }
        }
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, string> _assignedHints = new();

    /// <summary>
    /// The key a button answers to: an action's button follows its binding while its hint is none, the
    /// default key's name or one this mapper wrote; any other hint is the game's own and stays.
    /// </summary>
    private string? HintOf(Button b)
    {
        if (ControlBindings.ForHandler(b.HandlerName) is not { } row)
        {
            return b.KeyHint ?? KeyBindings.ForHandler(b.HandlerName)?.KeyHint;
        }
        string bound = Bindings.KeyName(row.Action);
        string? hint = b.KeyHint;
        if (hint == null || KeyBindings.HintMatches(hint, ControlBindings.DefaultKeyName(row.Action)) ||
            _assignedHints.TryGetValue(b, out var mine) && ReferenceEquals(mine, hint))
        {
            return bound;
        }
        return hint;
    }
}
