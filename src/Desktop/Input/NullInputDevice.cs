using System.Numerics;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>Devices that say nothing: the input mapping of a run without a player (a headless session, a replay played back).</summary>
public sealed class NullInputDevice : IInputDevice
{
    public static readonly NullInputDevice Instance = new();

    public bool IsKeyDown(KeyboardKey key) => false;

    public void GetPressedKeys(List<KeyboardKey> keys) => keys.Clear();

    public Vector2 MousePosition => Vector2.Zero;

    public bool MouseDown => false;

    public bool MousePressed => false;

    public bool MouseReleased => false;

    public bool GamepadAvailable => false;

    public Vector2 GamepadStick => Vector2.Zero;

    public bool IsGamepadPressed(GamepadButton button) => false;
}
