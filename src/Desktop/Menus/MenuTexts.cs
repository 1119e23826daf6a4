/*
 * Turns control bindings, rebinding results and the interface scale into display strings in
 * English or Russian. Callers pass the language as a flag on each call and nothing is cached here,
 * so a language switch shows only once the texts are requested again. Action names and fixed
 * traits come from the static rows of ControlBindings, while the current key and pad button come
 * from the bindings instance passed in. The table cells and the rebinding messages build on the
 * same small helpers, so an action reads the same in each.
 */
using Desktop.Input;
using Raylib_cs;

namespace Desktop.Menus;

/// <summary>The texts of the desktop's own pages, English and Russian.</summary>
public static partial class MenuTexts
{
    /// <summary>
    /// Both strings are evaluated before the call, so an interpolated argument is built even for
    /// the language not shown.
    /// </summary>
    public static string Pick(bool russian, string english, string russianText) => russian ? russianText : english;

    /// <summary>The interface size in whole per cent, as its labels show it.</summary>
    public static int Percent(float scale) => (int)MathF.Round(scale * 100f);

    /// <summary>
    /// Takes whole per cent, not a scale: a scale of 1.25 goes through Percent first, giving 125
    /// and then "125 %".
    /// </summary>
    public static string PercentText(int percent) => percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    public static string ActionName(ControlAction action, bool russian)
    {
        var row = ControlBindings.Row(action);
        return russian ? row.Russian : row.English;
    }

    /// <summary>The key cell of the controls table: the bound key, and the arrow that also works.</summary>
    public static string KeyCell(ControlBindings bindings, ControlAction action, bool russian)
    {
        string key = bindings.KeyName(action);
        // The arrow comes from the action's static row, so rebinding changes only the first part:
        // a key named "W" with Up as its alternative gives "W, Up".
        return ControlBindings.Row(action).AltKey switch
        {
            KeyboardKey.Up => key + Pick(russian, ", Up", ", вверх"),
            KeyboardKey.Down => key + Pick(russian, ", Down", ", вниз"),
            KeyboardKey.Left => key + Pick(russian, ", Left", ", влево"),
            KeyboardKey.Right => key + Pick(russian, ", Right", ", вправо"),
            _ => key,
        };
    }

    public static string PadCell(ControlBindings bindings, ControlAction action, bool russian)
    {
        var row = ControlBindings.Row(action);
        // Checked before the bindings are read, so a fixed row shows the stick whatever button is
        // stored for it.
        if (row.PadFixed)
        {
            return Pick(russian, "Left stick", "Левый стик");
        }
        var pad = bindings.Pad(action);
        // An unbound action gets a dash here; passing Unknown on to PadName would show "?", which
        // stands for a button without a name in its list.
        return pad == GamepadButton.Unknown ? "—" : PadName(pad, russian);
    }

    /// <summary>Gamepad buttons by the common face-button letters.</summary>
    public static string PadName(GamepadButton pad, bool russian) => pad switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.MiddleLeft => "Back",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.Middle => "Guide",
        GamepadButton.LeftThumb => Pick(russian, "Left stick press", "Нажатие левого стика"),
        GamepadButton.RightThumb => Pick(russian, "Right stick press", "Нажатие правого стика"),
        GamepadButton.LeftFaceUp => Pick(russian, "D-pad up", "Крестовина вверх"),
        GamepadButton.LeftFaceDown => Pick(russian, "D-pad down", "Крестовина вниз"),
        GamepadButton.LeftFaceLeft => Pick(russian, "D-pad left", "Крестовина влево"),
        GamepadButton.LeftFaceRight => Pick(russian, "D-pad right", "Крестовина вправо"),
        _ => "?",
    };

    /// <summary>The line under the controls table after a rebinding attempt.</summary>
    public static string Outcome(BindResult result, ControlAction action, ControlAction? holder, string what, bool russian)
    {
        // Looked up for every result, though only Bound shows it. Taken names the holder instead,
        // so holder must be non-null for that result or reading its Value throws; the other
        // results ignore it.
        string name = ActionName(action, russian);
        return result switch
        {
            BindResult.Bound => $"{name}: {what}",
            BindResult.Taken => russian
                ? $"«{what}» уже занята: {ActionName(holder!.Value, true)}. Выберите другую."
                : $"{what} is already taken by {ActionName(holder!.Value, false)}. Choose another.",
            BindResult.Reserved => Pick(russian, $"{what} is kept for the menus and the window.", $"«{what}» оставлена для меню и окна."),
            BindResult.Fixed => Pick(russian, "This one cannot be changed.", "Это назначение не меняется."),
            _ => Pick(russian, "This key cannot be used.", "Эту клавишу назначить нельзя."),
        };
    }

    public static string WaitingForKey(ControlAction action, bool russian) => russian
        ? $"Нажмите новую клавишу: {ActionName(action, true)} (Esc — отмена)"
        : $"Press the new key for {ActionName(action, false)} (Esc cancels)";

    public static string WaitingForPad(ControlAction action, bool russian) => russian
        ? $"Нажмите новую кнопку геймпада: {ActionName(action, true)} (Esc — отмена)"
        : $"Press the new gamepad button for {ActionName(action, false)} (Esc cancels)";
}
