using Desktop.Input;
using Engine;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop.Menus;

/// <summary>
/// Moving through a page's buttons with the arrows or the d-pad; Enter, Space or the gamepad's A presses the
/// focused one. One place in the list for every page: opening a page sets it, and once shown the focus stays
/// shown from page to page until the mouse is clicked.
/// </summary>
internal sealed class MenuFocus(IInputDevice device)
{
    private readonly Dictionary<Button, Color4> _looks = new();
    private int _index;
    private bool _shown;

    /// <summary>Forgets the buttons of the scene before.</summary>
    public void Clear() => _looks.Clear();

    /// <summary>Puts a button in a page's list and remembers its own look, which it gets back when the focus leaves.</summary>
    public void Add(List<Button> list, GameObject o)
    {
        var b = o.GetComponent<Button>()!;
        list.Add(b);
        _looks[b] = o.GetComponent<Image>()!.Color;
    }

    public void MoveTo(int index) => _index = index;

    /// <summary>The button that Enter or the gamepad's A presses, once the arrows or the d-pad have been used.</summary>
    public Button? FocusedIn(List<Button>? list) => _shown ? list?.ElementAtOrDefault(_index) : null;

    public bool PadPressed(GamepadButton b) => b != GamepadButton.Unknown && device.GamepadAvailable && device.IsGamepadPressed(b);

    /// <param name="recorder">The session's replay recorder, which is told of a press before it is made.</param>
    public void Navigate(List<KeyboardKey> keys, List<Button> buttons, int columns, Engine.Input.ReplayRecorder? recorder = null)
    {
        if (buttons.Count == 0)
        {
            return;
        }
        int step = 0;
        bool press = false;
        foreach (var k in keys)
        {
            step += k switch
            {
                KeyboardKey.Down => columns,
                KeyboardKey.Up => -columns,
                KeyboardKey.Right or KeyboardKey.Tab => 1,
                KeyboardKey.Left => -1,
                _ => 0,
            };
            press |= k is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space;
        }
        if (device.GamepadAvailable)
        {
            step += PadPressed(GamepadButton.LeftFaceDown) ? columns : 0;
            step -= PadPressed(GamepadButton.LeftFaceUp) ? columns : 0;
            step += PadPressed(GamepadButton.LeftFaceRight) ? 1 : 0;
            step -= PadPressed(GamepadButton.LeftFaceLeft) ? 1 : 0;
            press |= PadPressed(GamepadButton.RightFaceDown);
        }
        if (device.MousePressed)
        {
            _shown = false;
        }
        if (step != 0)
        {
            // The first move only shows where the focus is.
            _index = _shown ? Math.Clamp(_index + step, 0, buttons.Count - 1) : Math.Clamp(_index, 0, buttons.Count - 1);
            _shown = true;
        }
        else if (press && _shown)
        {
            var focused = buttons[Math.Clamp(_index, 0, buttons.Count - 1)];
            if (focused.IsClickable)
            {
                recorder?.Press(focused);
            }
            focused.Click();
        }
        else if (press)
        {
            _shown = true;
        }
    }

    /// <summary>The focused button is drawn lighter; every other keeps its own look.</summary>
    public void Show(Button? focused)
    {
        foreach (var (button, look) in _looks)
        {
            if (button.GameObject.GetComponent<Image>() is { } image)
            {
                var want = button == focused ? new Color4(MathF.Min(1f, look.R + 0.25f), MathF.Min(1f, look.G + 0.25f), MathF.Min(1f, look.B + 0.25f), look.A) : look;
                if (image.Color != want)
                {
                    image.Color = want;
                }
            }
        }
    }
}
