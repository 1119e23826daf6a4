using Engine;
using Game.core;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>What a player can press: the game's on-screen actions, the movement keys and the desktop's own.</summary>
public enum ControlAction
{
    MoveForward,
    MoveBack,
    TurnLeft,
    TurnRight,
    Attack,
    Jump,
    Eat,
    Heal,
    Stun,
    Lightning,
    Garage,
    Menu,
    Pause,
    Map,
    CornerMap,
}

/// <summary>
/// One row of the controls table. <see cref="Handler"/> is the button handler the action presses (null for
/// the desktop's own actions). A fixed key or pad button is shown but cannot be changed; the alternative
/// key always works beside the bound one (the arrows beside W A S D).
/// </summary>
public sealed record ControlRow(
    ControlAction Action,
    string Id,
    string? Handler,
    KeyboardKey Key,
    GamepadButton Pad,
    string English,
    string Russian,
    KeyboardKey AltKey = KeyboardKey.Null,
    bool KeyFixed = false,
    bool PadFixed = false);

public enum BindResult
{
    /// <summary>Bound (or already bound to that key).</summary>
    Bound,

    /// <summary>Another action holds it; nothing changed.</summary>
    Taken,

    /// <summary>Kept for the window and the menus (Esc, Enter, Tab, F3, F9, F11, F12).</summary>
    Reserved,

    /// <summary>A key or button that the game cannot show or press with.</summary>
    Unusable,

    /// <summary>This action's key or button cannot be changed.</summary>
    Fixed,
}

/// <summary>
/// The keyboard key and gamepad button of every action: defaults, rebinding with conflicts refused, reset,
/// and its own keys in the preference store (the game's rules never read them).
/// </summary>
public sealed class ControlBindings
{
    public const string KeyPrefix = "desktop_key_";
    public const string PadPrefix = "desktop_pad_";

    public static readonly IReadOnlyList<ControlRow> Rows =
    [
        Make(ControlAction.MoveForward, DefaultKeys.MoveForward, null, "Move forward", "Вперёд", KeyboardKey.Up, padFixed: true),
        Make(ControlAction.MoveBack, DefaultKeys.MoveBack, null, "Move back", "Назад", KeyboardKey.Down, padFixed: true),
        Make(ControlAction.TurnLeft, DefaultKeys.TurnLeft, null, "Turn left", "Поворот влево", KeyboardKey.Left, padFixed: true),
        Make(ControlAction.TurnRight, DefaultKeys.TurnRight, null, "Turn right", "Поворот вправо", KeyboardKey.Right, padFixed: true),
        Make(ControlAction.Attack, DefaultKeys.Attack, "button_default_attack", "Attack", "Атака"),
        Make(ControlAction.Jump, DefaultKeys.Jump, "button_jump", "Jump", "Прыжок"),
        Make(ControlAction.Eat, DefaultKeys.Eat, "button_eat", "Eat", "Есть"),
        Make(ControlAction.Heal, DefaultKeys.Heal, "button_skill_health", "Heal", "Лечение"),
        Make(ControlAction.Stun, DefaultKeys.Stun, "button_skill_stun", "Stun blow", "Оглушение"),
        Make(ControlAction.Lightning, DefaultKeys.Lightning, "button_skill_thunder", "Lightning", "Молния"),
        Make(ControlAction.Garage, DefaultKeys.Garage, "button_garage_enter", "Garage", "Гараж"),
        Make(ControlAction.Menu, DefaultKeys.Menu, KeyBindings.BackHandler, "Menu / back", "Меню / назад", keyFixed: true),
        Make(ControlAction.Pause, DefaultKeys.Pause, null, "Pause", "Пауза"),
        Make(ControlAction.Map, DefaultKeys.Map, null, "Map", "Карта"),
        Make(ControlAction.CornerMap, DefaultKeys.CornerMap, null, "Corner map", "Мини-карта"),
    ];

    /// <summary>A row whose default key and pad button are the game's, by their names.</summary>
    private static ControlRow Make(ControlAction action, DefaultKey defaults, string? handler, string english, string russian,
        KeyboardKey altKey = KeyboardKey.Null, bool keyFixed = false, bool padFixed = false) =>
        new(action, defaults.Action, handler,
            KeyNamed(defaults.Key) ?? throw new ArgumentException($"no key is named \"{defaults.Key}\"", nameof(defaults)),
            PadNamed(defaults.Pad) ?? throw new ArgumentException($"no gamepad button is named \"{defaults.Pad}\"", nameof(defaults)),
            english, russian, altKey, keyFixed, padFixed);

    /// <summary>
    /// The key a hint's name stands for: Null for the empty name, and of the keys that share a name the
    /// first (the top row's 1, not the keypad's); null for a name that no key has.
    /// </summary>
    public static KeyboardKey? KeyNamed(string name)
    {
        if (name.Length == 0)
        {
            return KeyboardKey.Null;
        }
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            if (KeyBindings.NameOf(key) == name)
            {
                return key;
            }
        }
        return null;
    }

    /// <summary>The gamepad button a place's name stands for: Unknown for the empty name, null for a name no button has.</summary>
    public static GamepadButton? PadNamed(string name) => name switch
    {
        "" => GamepadButton.Unknown,
        "face_left" => GamepadButton.RightFaceLeft,
        "face_bottom" => GamepadButton.RightFaceDown,
        "face_right" => GamepadButton.RightFaceRight,
        "face_top" => GamepadButton.RightFaceUp,
        "shoulder_left" => GamepadButton.LeftTrigger1,
        "shoulder_right" => GamepadButton.RightTrigger1,
        "trigger_left" => GamepadButton.LeftTrigger2,
        "trigger_right" => GamepadButton.RightTrigger2,
        "back" => GamepadButton.MiddleLeft,
        "start" => GamepadButton.MiddleRight,
        _ => null,
    };

    // Tab steps the garage's tabs and Enter starts and takes rewards; F9 marks the moment in the replay.
    private static readonly KeyboardKey[] _reserved =
        [KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Tab, KeyboardKey.F3, KeyboardKey.F9, KeyboardKey.F11, KeyboardKey.F12];

    private static readonly Dictionary<string, ControlRow> _byHandler =
        Rows.Where(s => s.Handler != null).ToDictionary(s => s.Handler!);

    private readonly KeyboardKey[] _keys = new KeyboardKey[Rows.Count];
    private readonly GamepadButton[] _pads = new GamepadButton[Rows.Count];
    private readonly string?[] _keyNames = new string?[Rows.Count];

    public ControlBindings() => ResetToDefaults();

    public static ControlRow Row(ControlAction action) => Rows[(int)action];

    public static ControlRow? ForHandler(string? handler) =>
        handler != null && _byHandler.TryGetValue(handler, out var s) ? s : null;

    public KeyboardKey Key(ControlAction action) => _keys[(int)action];

    public GamepadButton Pad(ControlAction action) => _pads[(int)action];

    /// <summary>The key as a hint shows it ("J", "Space"); cached so showing it each frame allocates nothing.</summary>
    public string KeyName(ControlAction action) => _keyNames[(int)action] ?? "";

    /// <summary>The name the default key of the action had, as the game's scene writes it on its buttons.</summary>
    public static string DefaultKeyName(ControlAction action) => _defaultNames[(int)action];

    private static readonly string[] _defaultNames = Rows.Select(s => KeyBindings.NameOf(s.Key) ?? "").ToArray();

    /// <summary>The action whose key or alternative key this is, or null.</summary>
    public ControlAction? ActionOfKey(KeyboardKey key)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] == key || Rows[i].AltKey == key && key != KeyboardKey.Null)
            {
                return (ControlAction)i;
            }
        }
        return null;
    }

    public bool IsDown(ControlAction action, IInputDevice device) =>
        device.IsKeyDown(_keys[(int)action]) || Rows[(int)action].AltKey is var alt && alt != KeyboardKey.Null && device.IsKeyDown(alt);

    public BindResult TryBindKey(ControlAction action, KeyboardKey key, out ControlAction? holder)
    {
        holder = null;
        var row = Row(action);
        if (row.KeyFixed)
        {
            return BindResult.Fixed;
        }
        if (Array.IndexOf(_reserved, key) >= 0)
        {
            return BindResult.Reserved;
        }
        string? name = key == KeyboardKey.Null ? null : KeyBindings.NameOf(key);
        if (name == null)
        {
            return BindResult.Unusable;
        }
        for (int i = 0; i < Rows.Count; i++)
        {
            // Keys are told apart by the name the buttons show: keypad 1 presses what 1 presses.
            if (i != (int)action && (_keyNames[i] == name || Rows[i].AltKey == key))
            {
                holder = (ControlAction)i;
                return BindResult.Taken;
            }
        }
        if (row.AltKey == key)
        {
            // Its own arrow already moves it.
            return BindResult.Bound;
        }
        SetKey((int)action, key);
        return BindResult.Bound;
    }

    public BindResult TryBindPad(ControlAction action, GamepadButton pad, out ControlAction? holder)
    {
        holder = null;
        if (Row(action).PadFixed)
        {
            return BindResult.Fixed;
        }
        if (pad == GamepadButton.Unknown || !Enum.IsDefined(pad))
        {
            return BindResult.Unusable;
        }
        for (int i = 0; i < Rows.Count; i++)
        {
            if (i != (int)action && _pads[i] == pad)
            {
                holder = (ControlAction)i;
                return BindResult.Taken;
            }
        }
        _pads[(int)action] = pad;
        return BindResult.Bound;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            SetKey(i, Rows[i].Key);
            _pads[i] = Rows[i].Pad;
        }
    }

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < Rows.Count; i++)
            {
                if (_keys[i] != Rows[i].Key || _pads[i] != Rows[i].Pad)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Writes every binding under the desktop's keys.</summary>
    public void Save(IPrefs prefs)
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            prefs.SetInt(KeyPrefix + Rows[i].Id, (int)_keys[i]);
            prefs.SetInt(PadPrefix + Rows[i].Id, (int)_pads[i]);
        }
    }

    /// <summary>
    /// The stored bindings. A value that is no usable key or button, or a change to a fixed one, gives that
    /// action its default; a stored set in which two actions share a key or button is dropped whole.
    /// </summary>
    public static ControlBindings Load(IPrefs prefs)
    {
        var b = new ControlBindings();
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            string k = KeyPrefix + row.Id, p = PadPrefix + row.Id;
            // A float under the key reads as the fallback, which no key or button has.
            if (!row.KeyFixed && prefs.HasKey(k))
            {
                var key = (KeyboardKey)prefs.GetInt(k, int.MinValue);
                if (Enum.IsDefined(key) && key != KeyboardKey.Null && KeyBindings.NameOf(key) != null && Array.IndexOf(_reserved, key) < 0)
                {
                    b.SetKey(i, key);
                }
            }
            if (!row.PadFixed && prefs.HasKey(p))
            {
                var pad = (GamepadButton)prefs.GetInt(p, int.MinValue);
                if (Enum.IsDefined(pad) && pad != GamepadButton.Unknown)
                {
                    b._pads[i] = pad;
                }
            }
        }
        if (b.HasClash())
        {
            b.ResetToDefaults();
        }
        return b;
    }

    private bool HasClash()
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            for (int j = 0; j < Rows.Count; j++)
            {
                if (i == j)
                {
                    continue;
                }
                if (_keyNames[i] == _keyNames[j] || _keys[i] == Rows[j].AltKey)
                {
                    return true;
                }
                if (_pads[i] != GamepadButton.Unknown && _pads[i] == _pads[j])
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void SetKey(int i, KeyboardKey key)
    {
        _keys[i] = key;
        _keyNames[i] = KeyBindings.NameOf(key);
    }
}
