using Game.core;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>A button and the fixed key and gamepad button that press it.</summary>
public sealed record ActionBinding(string Handler, string KeyHint, GamepadButton Pad);

/// <summary>The names of keys as key hints show them, and the buttons bound to keys by where they are.</summary>
public static class KeyBindings
{
    public const string BackHandler = "button_back";

    /// <summary>
    /// Buttons that only show in one place, pressed by keys and gamepad buttons the player does not rebind:
    /// the garage's tab steps (the shoulders cast stun and lightning in play and step the tabs in the garage;
    /// only one of each pair is ever shown) and the loading screen's start (the menu never shares its scene).
    /// </summary>
    public static readonly ActionBinding[] PlaceBound =
    [
        Placed("button_garage_next_tab", DefaultKeys.NextTab),
        Placed("button_garage_previous_tab", DefaultKeys.PreviousTab),
        Placed("On_play", DefaultKeys.Play),
    ];

    private static ActionBinding Placed(string handler, DefaultKey defaults) =>
        new(handler, defaults.Key, ControlBindings.PadNamed(defaults.Pad) ?? GamepadButton.Unknown);

    private static readonly Dictionary<string, ActionBinding> _byHandler = PlaceBound.ToDictionary(a => a.Handler);

    /// <summary>The place-bound button of a handler, or null.</summary>
    public static ActionBinding? ForHandler(string? handler) =>
        handler != null && _byHandler.TryGetValue(handler, out var a) ? a : null;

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

    /// <summary>Between the keys of a hint that names several ("Enter / Esc"); spaced, as "/" is a key of its own.</summary>
    public const string HintSeparator = " / ";

    /// <summary>Whether a hint names this key ("space" and "Space" alike), alone or as one of several.</summary>
    public static bool HintMatches(string? hint, string keyName)
    {
        if (hint == null)
        {
            return false;
        }
        var rest = hint.AsSpan();
        while (true)
        {
            int cut = rest.IndexOf(HintSeparator, StringComparison.Ordinal);
            if ((cut < 0 ? rest : rest[..cut]).Trim().Equals(keyName, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
            if (cut < 0)
            {
                return false;
            }
            rest = rest[(cut + HintSeparator.Length)..];
        }
    }
}
