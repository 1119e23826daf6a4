using Raylib_cs;

namespace Desktop.Input;

/// <summary>The names of keys as key hints show them.</summary>
public static class KeyBindings
{
    public const string BackHandler = "button_back";

    /// <summary>The name a key hint uses for a key, or null for keys that press no button.</summary>
    public static string? NameOf(KeyboardKey key)
    {
        if (key is >= KeyboardKey.A and <= KeyboardKey.Z)
        {
            return ((char)('A' + (key - KeyboardKey.A))).ToString();
        }
        if (key is >= KeyboardKey.Zero and <= KeyboardKey.Nine)
        {
            return ((char)('0' + (key - KeyboardKey.Zero))).ToString();
        }
        if (key is >= KeyboardKey.F1 and <= KeyboardKey.F10)
        {
            return "F" + (1 + (key - KeyboardKey.F1));
        }
        if (key is >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9)
        {
            return ((char)('1' + (key - KeyboardKey.Kp1))).ToString();
        }
        return key switch
        {
            KeyboardKey.Space => "Space",
            KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
            KeyboardKey.Escape => "Esc",
            KeyboardKey.Tab => "Tab",
            KeyboardKey.Backspace => "Backspace",
            KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
            KeyboardKey.LeftControl or KeyboardKey.RightControl => "Ctrl",
            KeyboardKey.LeftAlt or KeyboardKey.RightAlt => "Alt",
            KeyboardKey.Minus => "-",
            KeyboardKey.Equal => "=",
            KeyboardKey.LeftBracket => "[",
            KeyboardKey.RightBracket => "]",
            KeyboardKey.Semicolon => ";",
            KeyboardKey.Apostrophe => "'",
            KeyboardKey.Comma => ",",
            KeyboardKey.Period => ".",
            KeyboardKey.Slash => "/",
            KeyboardKey.Backslash => "\\",
            KeyboardKey.Grave => "`",
            _ => null,
        };
    }

    /// <summary>Whether a hint names this key ("space" and "Space" alike).</summary>
    public static bool HintMatches(string? hint, string keyName) =>
        hint != null && string.Equals(hint.Trim(), keyName, StringComparison.OrdinalIgnoreCase);
}
