/*
 * Builds the controls table for a world scene, turns key and pad presses into new bindings, and
 * reports the outcome in a status line. DesktopMenus calls Clear and then Build after a scene
 * load, in that order, because Build adds to the row list without emptying it. While the page is
 * open, TakeInput sends the pressed keys to Capture when a cell is waiting, and otherwise goes
 * back or moves the focus. Capture leads through Rebind or RebindPad to Finish, which sets the
 * message, saves a successful binding and asks DesktopMenus to refresh. The field _capture ties
 * the input side to the drawing side: it decides where a press goes and which cell shows "…".
 */
using System.Numerics;
using Desktop.Input;
using Engine;
using Engine.UI;
using Raylib_cs;
using static Desktop.Menus.MenuTexts;

namespace Desktop.Menus;

/// <summary>
/// The controls table: each action's key and gamepad button, changed by clicking a cell and pressing the new
/// one (a key already taken is refused and named), a line that says what happened, and a reset to the defaults.
/// </summary>
internal sealed class ControlsPage(DesktopMenus menus, MenuWidgets widgets, MenuFocus focus, IInputDevice device, GameRuntime runtime)
{
    /// <summary>
    /// Capture scans this array from the start, so of two buttons pressed in the same frame the one
    /// earlier in it wins.
    /// </summary>
    private static readonly GamepadButton[] _padButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    /// <summary>One action's cells, each with the text last made for it.</summary>
    private sealed class Row(ControlAction action, Text key, Text pad)
    {
        public readonly ControlAction Action = action;
        public readonly Text Key = key;
        public readonly Text Pad = pad;
        /// <summary>
        /// The lambda that makes the text never reads Key. It is in the tuple so that a rebind
        /// changes the tuple and the old text no longer matches.
        /// </summary>
        public readonly TextCache<(ControlBindings Bindings, ControlAction Action, KeyboardKey Key, bool Russian)> KeyText = new();
        public readonly TextCache<(ControlBindings Bindings, ControlAction Action, GamepadButton Pad, bool Russian)> PadText = new();
    }

    private readonly List<Row> _rows = new();
    private Text? _message;
    /// <summary>
    /// The message is kept in both languages, so a language switch while it shows needs only
    /// another Refresh, not the result that produced it.
    /// </summary>
    private string _messageEnglish = "";
    private string _messageRussian = "";
    /// <summary>
    /// The one cell waiting for a press, or null when none is. Pad tells the gamepad column from
    /// the keyboard column of the same action.
    /// </summary>
    private (ControlAction Action, bool Pad)? _capture;

    private ControlBindings Bindings => menus.Bindings;

    /// <summary>The page's cells and buttons, two to a row, in the order the arrows walk them.</summary>
    public List<Button> Focus { get; } = new();

    public bool Capturing => _capture != null;

    /// <summary>What the status line under the table says now.</summary>
    public string Message(bool russian) => russian ? _messageRussian : _messageEnglish;

    /// <summary>Forgets the rows of the scene before.</summary>
    public void Clear()
    {
        _rows.Clear();
        _capture = null;
    }

    public GameObject Build(GameObject canvas)
    {
        // Focus is emptied here but _rows is not: a second Build without Clear would leave rows
        // pointing at the old scene's texts.
        Focus.Clear();
        var page = widgets.PageFrame(canvas, "comforts_controls_page", new(1500, 1000), "Controls", "Управление", -24);
        var panel = MenuWidgets.PanelOf(page);
        const float actionX = -420, keyX = 130, padX = 510, top = 336, rowH = 45;
        Header(panel, "head_action", "Action", "Действие", new(actionX, top + 44), TextAlign.Left);
        Header(panel, "head_key", "Keyboard", "Клавиатура", new(keyX, top + 44), TextAlign.Center);
        Header(panel, "head_pad", "Gamepad", "Геймпад", new(padX, top + 44), TextAlign.Center);
        var rows = ControlBindings.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Rows go down from the top: the first sits at 336, the second at 291, with the
            // headings at 380.
            float y = top - i * rowH;
            var name = UiPlace.Label(panel, "action_" + row.Id, row.English, 28, TextAlign.Left);
            UiPlace.Place(name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(actionX, y), new(560, 40));
            widgets.Bilingual(name.GetComponent<Text>()!, row.English, row.Russian);
            // Declared inside the loop, so each button's handler keeps its own action.
            var action = row.Action;
            // The captions start empty and are written by Refresh. A fixed cell is dimmed but
            // still has its handler, so clicking it gets an explanation from StartCapture.
            var key = widgets.Button(panel, "key_" + row.Id, "", "", new(keyX, y), new(340, 40), () => StartCapture(action, pad: false),
                dim: row.KeyFixed, fontSize: 26);
            var pad = widgets.Button(panel, "pad_" + row.Id, "", "", new(padX, y), new(340, 40), () => StartCapture(action, pad: true),
                dim: row.PadFixed, fontSize: 26);
            // Key before pad for each row puts row i at indexes 2i and 2i + 1, which is what the
            // two-column Navigate call in TakeInput relies on.
            focus.Add(Focus, key);
            focus.Add(Focus, pad);
            _rows.Add(new Row(action, MenuWidgets.CaptionOf(key), MenuWidgets.CaptionOf(pad)));
        }
        var message = UiPlace.Label(panel, "message", "", 28, TextAlign.Center, color: new Color4(1f, 0.85f, 0.45f));
        // The line follows the last row, while the window keys line below stays at -389. With 15
        // rows it lands at 336 - 675 - 9 = -348, just clear of that line; a 16th row would put it
        // at -393, on top of it.
        UiPlace.Place(message, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, top - rows.Count * rowH - 9), new(1400, 40));
        _message = message.GetComponent<Text>();
        // The window's own keys cannot be bound, so they are only named here.
        var windowKeys = UiPlace.Label(panel, "window_keys", WindowKeysEnglish, 24, TextAlign.Center, color: new Color4(0.75f, 0.8f, 0.85f));
        UiPlace.Place(windowKeys, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -389), new(1400, 30));
        widgets.Bilingual(windowKeys.GetComponent<Text>()!, WindowKeysEnglish, WindowKeysRussian);
        // Reset and Back form one more pair, which keeps the focus list even and the two columns
        // aligned.
        focus.Add(Focus, widgets.Button(panel, "comforts_reset", "Reset to defaults", "Сбросить по умолчанию", new(-290, -444), new(540, 64), ResetBindings));
        focus.Add(Focus, widgets.Button(panel, "comforts_controls_back", "Back", "Назад", new(290, -444), new(540, 64), menus.ShowPause, primary: true));
        return page;
    }

    public const string WindowKeysEnglish = "Window keys: F3 statistics, F9 mark this moment in the replay, F11 fullscreen, F12 screenshot";
    public const string WindowKeysRussian = "Клавиши окна: F3 статистика, F9 отметка в записи игры, F11 полный экран, F12 снимок экрана";

    private void Header(GameObject panel, string name, string english, string russian, Vector2 at, TextAlign align)
    {
        var o = UiPlace.Label(panel, name, english, 30, align, bold: true, color: new Color4(0.75f, 0.85f, 1f));
        // The widths match what stands below: 560 for the action names, 340 for the cells.
        UiPlace.Place(o, new(0.5f, 0.5f), new(0.5f, 0.5f), at, new(align == TextAlign.Left ? 560 : 340, 44));
        widgets.Bilingual(o.GetComponent<Text>()!, english, russian);
    }

    /// <summary>The frame's keys while the page is open: the new key or button while one is awaited, else Esc or B back to the menu, else the arrows.</summary>
    public void TakeInput(List<KeyboardKey> keys)
    {
        // Tested before the ways back, so that while a cell waits Esc cancels only the wait, and
        // the pad's menu and B buttons can be bound instead of closing the page.
        if (_capture is { } c)
        {
            Capture(c, keys);
        }
        else if (keys.Contains(KeyboardKey.Escape) || focus.PadPressed(Bindings.Pad(ControlAction.Menu)) || focus.PadPressed(GamepadButton.RightFaceRight))
        {
            menus.Recorder?.Action("menu").Word("back").EndLine();
            menus.ShowPause();
        }
        else
        {
            focus.Navigate(keys, Focus, columns: 2, menus.Recorder);
        }
    }

    private void Capture((ControlAction Action, bool Pad) c, List<KeyboardKey> keys)
    {
        var recorder = menus.Recorder;
        string id = ControlBindings.Row(c.Action).Id;
        // Esc comes first for both columns, so it also cancels a wait for a pad button and is not
        // itself offered for binding here.
        if (keys.Contains(KeyboardKey.Escape))
        {
            recorder?.Action("menu").Word("cancel").EndLine();
            CancelCapture();
            return;
        }
        // Only the first key of the frame is tried; with no key pressed the cell goes on waiting.
        if (!c.Pad && keys.Count > 0)
        {
            // Written before the result is known, so a refused key is recorded as well.
            recorder?.Action("menu").Word("bind").Word(id).Word(ReplayNames.Of(keys[0])).EndLine();
            Rebind(c.Action, keys[0]);
        }
        else if (c.Pad && device.GamepadAvailable)
        {
            foreach (var b in _padButtons)
            {
                if (device.IsGamepadPressed(b))
                {
                    recorder?.Action("menu").Word("bind_pad").Word(id).Word(ReplayNames.Of(b)).EndLine();
                    RebindPad(c.Action, b);
                    // Without this, a second button pressed in the same frame would be bound over
                    // the first.
                    break;
                }
            }
        }
    }

    /// <summary>Opening the page (or leaving it) drops a key that was awaited and the line under the table.</summary>
    public void Open()
    {
        _capture = null;
        SetMessage("", "");
    }

    /// <summary>
    /// Leaves the status line as it is, unlike CancelCapture, which empties it too. Neither
    /// redraws; their callers in DesktopMenus refresh afterwards.
    /// </summary>
    public void StopCapture() => _capture = null;

    public void CancelCapture()
    {
        _capture = null;
        SetMessage("", "");
    }

    public void StartCapture(ControlAction action, bool pad)
    {
        var row = ControlBindings.Row(action);
        // A fixed cell is refused before any press is awaited, and a wait already running on
        // another cell ends with it.
        if (pad ? row.PadFixed : row.KeyFixed)
        {
            SetMessage(Outcome(BindResult.Fixed, action, null, "", false), Outcome(BindResult.Fixed, action, null, "", true));
            _capture = null;
            return;
        }
        _capture = (action, pad);
        SetMessage(pad ? WaitingForPad(action, false) : WaitingForKey(action, false),
                   pad ? WaitingForPad(action, true) : WaitingForKey(action, true));
        menus.Refresh();
    }

    public void Rebind(ControlAction action, KeyboardKey key)
    {
        var result = Bindings.TryBindKey(action, key, out var holder);
        // A key without a name of its own falls back to its enum name. The same name serves both
        // languages, whereas pad buttons are named per language.
        string name = KeyBindings.NameOf(key) ?? key.ToString();
        Finish(result, action, holder, name, name);
    }

    public void RebindPad(ControlAction action, GamepadButton pad)
    {
        var result = Bindings.TryBindPad(action, pad, out var holder);
        Finish(result, action, holder, PadName(pad, false), PadName(pad, true));
    }

    private void Finish(BindResult result, ControlAction action, ControlAction? holder, string english, string russian)
    {
        SetMessage(Outcome(result, action, holder, english, false), Outcome(result, action, holder, russian, true));
        // Only a successful binding is saved and ends the wait. After a refusal _capture stays
        // set, so the player can press another key at once without clicking the cell again.
        if (result == BindResult.Bound)
        {
            Bindings.Save(runtime.Prefs);
            _capture = null;
        }
        menus.Refresh();
    }

    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        Bindings.Save(runtime.Prefs);
        _capture = null;
        SetMessage("Every key and button is back to its default.", "Все клавиши и кнопки снова стандартные.");
        menus.Refresh();
    }

    private void SetMessage(string english, string russian)
    {
        _messageEnglish = english;
        _messageRussian = russian;
    }

    /// <summary>Writes each cell as bound ("…" where a new one is awaited) and the line under the table.</summary>
    public void Refresh(bool ru)
    {
        var bindings = Bindings;
        foreach (var row in _rows)
        {
            bool waiting = _capture is { } c && c.Action == row.Action;
            // The null-forgiving access is reached only when waiting is true, which implies
            // _capture has a value. Waiting for an action's key shows "…" in its key cell while
            // its pad cell still shows the bound button.
            MenuWidgets.SetText(row.Key, waiting && !_capture!.Value.Pad ? "…"
                : row.KeyText.Get((bindings, row.Action, bindings.Key(row.Action), ru), static k => KeyCell(k.Bindings, k.Action, k.Russian)));
            MenuWidgets.SetText(row.Pad, waiting && _capture!.Value.Pad ? "…"
                : row.PadText.Get((bindings, row.Action, bindings.Pad(row.Action), ru), static k => PadCell(k.Bindings, k.Action, k.Russian)));
        }
        MenuWidgets.SetText(_message!, Message(ru));
    }
}
