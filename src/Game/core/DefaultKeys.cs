namespace Game.core;

/// <summary>
/// An action's default key and gamepad button. The key is named as a button's hint shows it ("J", "Space",
/// "1", "Esc", "Enter", "Tab"); the pad button by where it sits: "face_left", "face_bottom", "face_right",
/// "face_top", "shoulder_left", "shoulder_right", "trigger_left", "trigger_right", "back", "start". An empty
/// name is none.
/// </summary>
public sealed record DefaultKey(string Action, string Key, string Pad);

/// <summary>
/// The one place the default keys are written: the game's buttons show these keys as their hints, and the
/// desktop's bindings start from them (its stored bindings are kept under the action's name).
/// </summary>
public static class DefaultKeys
{
    public static readonly DefaultKey MoveForward = new("move_forward", "W", "");
    public static readonly DefaultKey MoveBack = new("move_back", "S", "");
    public static readonly DefaultKey TurnLeft = new("turn_left", "A", "");
    public static readonly DefaultKey TurnRight = new("turn_right", "D", "");
    public static readonly DefaultKey Attack = new("attack", "J", "face_left");
    public static readonly DefaultKey Jump = new("jump", "Space", "face_bottom");
    public static readonly DefaultKey Eat = new("eat", "E", "face_right");
    public static readonly DefaultKey Heal = new("heal", "1", "face_top");
    public static readonly DefaultKey Stun = new("stun", "2", "shoulder_left");
    public static readonly DefaultKey Lightning = new("lightning", "3", "shoulder_right");
    public static readonly DefaultKey Garage = new("garage", "G", "back");

    /// <summary>The menu, and the back and close controls of every panel.</summary>
    public static readonly DefaultKey Menu = new("menu", "Esc", "start");

    public static readonly DefaultKey Pause = new("pause", "P", "");
    public static readonly DefaultKey Map = new("map", "M", "trigger_left");
    public static readonly DefaultKey CornerMap = new("corner_map", "N", "trigger_right");

    // Buttons that show in one place only, so their keys may share with actions that never show beside them:
    // the shoulders cast stun and lightning in play and step the garage's tabs there.
    public static readonly DefaultKey NextTab = new("next_tab", "Tab", "shoulder_right");
    public static readonly DefaultKey PreviousTab = new("previous_tab", "", "shoulder_left");
    public static readonly DefaultKey Play = new("play", "Enter", "start");
    public static readonly DefaultKey TakeReward = new("take_reward", "Enter", "");

    /// <summary>A hint naming the keys of several actions, any of which presses the button: "Enter / Esc".</summary>
    public static string Either(DefaultKey first, DefaultKey second) => first.Key + " / " + second.Key;

    public static readonly IReadOnlyList<DefaultKey> All =
    [
        MoveForward, MoveBack, TurnLeft, TurnRight, Attack, Jump, Eat, Heal, Stun, Lightning, Garage, Menu, Pause, Map, CornerMap,
        NextTab, PreviousTab, Play, TakeReward,
    ];
}
