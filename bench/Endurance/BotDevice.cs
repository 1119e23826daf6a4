using System.Numerics;
using Desktop.Input;
using Raylib_cs;

namespace Endurance;

/// <summary>
/// A keyboard as a bot holds it, read by the window's own input mapping: the keys it holds down, and the
/// ones it pressed this frame. No mouse and no gamepad.
/// </summary>
public sealed class BotDevice : IInputDevice
{
    private readonly HashSet<KeyboardKey> _down = new();
    private readonly List<KeyboardKey> _pressed = new();

    public bool IsKeyDown(KeyboardKey key) => _down.Contains(key);

    public void GetPressedKeys(List<KeyboardKey> keys)
    {
        keys.Clear();
        keys.AddRange(_pressed);
    }

    public Vector2 MousePosition => Vector2.Zero;

    public bool MouseDown => false;

    public bool MousePressed => false;

    public bool MouseReleased => false;

    public bool GamepadAvailable => false;

    public Vector2 GamepadStick => Vector2.Zero;

    public bool IsGamepadPressed(GamepadButton button) => false;

    /// <summary>Holds the key down (from this frame on) or lets it go.</summary>
    public void Hold(KeyboardKey key, bool down)
    {
        if (down)
        {
            if (_down.Add(key))
            {
                _pressed.Add(key);
            }
        }
        else
        {
            _down.Remove(key);
        }
    }

    /// <summary>A press and release within this frame, as a quick tap on a key.</summary>
    public void Tap(KeyboardKey key)
    {
        if (!_pressed.Contains(key))
        {
            _pressed.Add(key);
        }
    }

    public void ReleaseAll() => _down.Clear();

    /// <summary>After the frame: presses last one frame.</summary>
    public void EndFrame() => _pressed.Clear();
}
