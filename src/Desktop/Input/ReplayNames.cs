using System.Globalization;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>Keys and gamepad buttons as a replay names them (raylib's names), made once so that naming one allocates nothing.</summary>
public static class ReplayNames
{
    private static readonly Dictionary<KeyboardKey, string> _keys = Names<KeyboardKey>();
    private static readonly Dictionary<GamepadButton, string> _pads = Names<GamepadButton>();

    private static Dictionary<T, string> Names<T>() where T : struct, Enum
    {
        var d = new Dictionary<T, string>();
        foreach (var v in Enum.GetValues<T>())
        {
            // Of two names for one key (raylib's Menu is R) the first declared is kept.
            d.TryAdd(v, v.ToString());
        }
        return d;
    }

    public static string Of(KeyboardKey key) => _keys.TryGetValue(key, out var n) ? n : ((int)key).ToString(CultureInfo.InvariantCulture);

    public static string Of(GamepadButton button) => _pads.TryGetValue(button, out var n) ? n : ((int)button).ToString(CultureInfo.InvariantCulture);

    public static KeyboardKey? Key(string name) => Parse<KeyboardKey>(name);

    public static GamepadButton? Pad(string name) => Parse<GamepadButton>(name);

    private static T? Parse<T>(string name) where T : struct, Enum =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? (T)(object)v
        : Enum.TryParse<T>(name, ignoreCase: false, out var value) ? value : null;
}
