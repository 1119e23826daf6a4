using System.Numerics;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>What the keyboard, mouse and gamepad say this frame.</summary>
public interface IInputDevice
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>Keys that went down since the last frame, in order.</summary>
    void GetPressedKeys(List<KeyboardKey> keys);

    Vector2 MousePosition { get; }

    bool MouseDown { get; }

    bool MousePressed { get; }

    bool MouseReleased { get; }

    bool GamepadAvailable { get; }

    /// <summary>Left stick, x right and y up, each -1..1.</summary>
    Vector2 GamepadStick { get; }

    bool IsGamepadPressed(GamepadButton button);

    /// <summary>Called once at the start of each frame's input, before anything is read.</summary>
    void BeginFrame()
    {
    }
}

/// <summary>The window's devices through raylib (gamepad 0).</summary>
public sealed class RaylibInputDevice : IInputDevice
{
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public void GetPressedKeys(List<KeyboardKey> keys)
    {
        keys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            keys.Add((KeyboardKey)k);
        }
    }

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    private int _presses;
    private int _releases;
    private bool _pressedInFrame;
    private bool _releasedInFrame;

    /// <summary>Takes the button events of the last poll: a press and release within it is a click raylib's state alone misses.</summary>
    public void BeginFrame()
    {
        int p = MouseButtonEvents.Presses, r = MouseButtonEvents.Releases;
        _pressedInFrame = p != _presses;
        _releasedInFrame = r != _releases;
        _presses = p;
        _releases = r;
    }

    public bool MousePressed => Raylib.IsMouseButtonPressed(MouseButton.Left) || _pressedInFrame;

    public bool MouseReleased => Raylib.IsMouseButtonReleased(MouseButton.Left) || _releasedInFrame && !MouseDown;

    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);

    public Vector2 GamepadStick => new(
        Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
        -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));

    public bool IsGamepadPressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);
}
