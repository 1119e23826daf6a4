using Raylib_cs;

namespace Desktop.Input;

/// <summary>An on-screen action and the key and gamepad button that press it.</summary>
public sealed record ActionBinding(string Handler, string KeyHint, GamepadButton Pad);

/// <summary>Keys of the game's actions, and the names of keys as key hints show them.</summary>
public static class KeyBindings
{
    public const string BackHandler = "button_back";

    public static readonly ActionBinding[] Actions =
    [
        new("button_default_attack", "J", GamepadButton.RightFaceLeft),
        new("button_jump", "Space", GamepadButton.RightFaceDown),
        new("button_eat", "E", GamepadButton.RightFaceRight),
        new("button_skill_health", "1", GamepadButton.RightFaceUp),
        new("button_skill_stun", "2", GamepadButton.LeftTrigger1),
        new("button_skill_thunder", "3", GamepadButton.RightTrigger1),
        new("button_garage_enter", "G", GamepadButton.MiddleRight),
        new(BackHandler, "Esc", GamepadButton.MiddleLeft),
        // The shoulders cast stun and lightning in the game and switch tabs in the garage: only one of each pair is shown.
        new("button_garage_next_tab", "Tab", GamepadButton.RightTrigger1),
        new("button_garage_previous_tab", "", GamepadButton.LeftTrigger1),
        // The start button of the loading screen; the garage button never shares its scene.
        new("On_play", "Enter", GamepadButton.MiddleRight),
    ];

    private static readonly Dictionary<string, ActionBinding> _byHandler = Actions.ToDictionary(a => a.Handler);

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
            _ => null,
        };
    }

    /// <summary>Whether a hint names this key ("space" and "Space" alike).</summary>
    public static bool HintMatches(string? hint, string keyName) =>
        hint != null && string.Equals(hint.Trim(), keyName, StringComparison.OrdinalIgnoreCase);
}
