using Desktop.Input;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Menus;

/// <summary>The pause menu: Resume, Settings, Controls, Journal and Quit, the interface size, the corner map and, where the window can, fullscreen.</summary>
internal sealed class PauseMenu(DesktopMenus menus, MenuWidgets widgets, MenuFocus focus)
{
    private readonly TextCache<int> _percent = new();
    private Text? _scaleLabel;
    private Text? _cornerLabel;
    private Text? _fullscreenLabel;

    /// <summary>The page's buttons in the order the arrows walk them.</summary>
    public List<Button> Focus { get; } = new();

    /// <summary>Where the focus goes on coming back from the controls page: the Controls button.</summary>
    public const int ControlsButton = 2;

    /// <summary>Where the focus goes on coming back from the journal.</summary>
    public const int JournalButton = 3;

    /// <summary>The panel's height in reference units.</summary>
    public const float Height = 960f;

    public GameObject Build(GameObject canvas)
    {
        var page = widgets.PageFrame(canvas, "comforts_pause_page", new(640, Height), "Paused", "Пауза", -36);
        var panel = MenuWidgets.PanelOf(page);
        float y = 310;
        Focus.Clear();
        var resume = widgets.Button(panel, "comforts_resume", "Resume", "Продолжить", new(0, y), new(460, 86), menus.Resume, primary: true);
        resume.GetComponent<Button>()!.KeyHint = "Esc";
        focus.Add(Focus, resume);
        focus.Add(Focus, widgets.Button(panel, "comforts_settings", "Settings", "Настройки", new(0, y -= 96), new(460, 86), menus.OpenSettings));
        focus.Add(Focus, widgets.Button(panel, "comforts_controls", "Controls", "Управление", new(0, y -= 96), new(460, 86), menus.ShowControls));
        focus.Add(Focus, widgets.Button(panel, "comforts_journal", "Journal", "Дневник", new(0, y -= 96), new(460, 86), menus.ShowJournal));
        focus.Add(Focus, widgets.Button(panel, "comforts_quit", "Quit", "Выход", new(0, y -= 96), new(460, 86), menus.Quit));

        var size = UiPlace.Label(panel, "scale_caption", "Interface size", 30, TextAlign.Center);
        UiPlace.Place(size, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, y -= 92), new(560, 44));
        widgets.Bilingual(size.GetComponent<Text>()!, "Interface size", "Размер интерфейса");
        focus.Add(Focus, widgets.Button(panel, "comforts_scale_down", "–", "–", new(-170, y -= 60), new(90, 70), () => menus.ChangeScale(-1)));
        var value = UiPlace.Label(panel, "scale_value", "100 %", 34, TextAlign.Center, bold: true);
        UiPlace.Place(value, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, y), new(220, 60));
        _scaleLabel = value.GetComponent<Text>();
        focus.Add(Focus, widgets.Button(panel, "comforts_scale_up", "+", "+", new(170, y), new(90, 70), () => menus.ChangeScale(1)));
        var corner = widgets.Button(panel, "comforts_corner_toggle", "", "", new(0, y -= 96), new(460, 72), menus.ToggleCornerMap);
        focus.Add(Focus, corner);
        _cornerLabel = MenuWidgets.CaptionOf(corner);
        _fullscreenLabel = null;
        if (menus.ToggleFullscreen != null)
        {
            var full = widgets.Button(panel, "comforts_fullscreen_toggle", "", "", new(0, y -= 86), new(460, 72), () =>
            {
                menus.ToggleFullscreen?.Invoke();
                menus.Refresh();
            });
            full.GetComponent<Button>()!.KeyHint = "F11";
            focus.Add(Focus, full);
            _fullscreenLabel = MenuWidgets.CaptionOf(full);
        }
        return page;
    }

    /// <summary>The frame's keys while the menu is open: Esc, the pause key, the menu button or B resume, else the arrows.</summary>
    public void TakeInput(List<KeyboardKey> keys)
    {
        var bindings = menus.Bindings;
        if (keys.Contains(KeyboardKey.Escape) || keys.Contains(bindings.Key(ControlAction.Pause)) ||
            focus.PadPressed(bindings.Pad(ControlAction.Menu)) || focus.PadPressed(GamepadButton.RightFaceRight))
        {
            menus.Recorder?.Action("menu").Word("resume").EndLine();
            menus.Resume();
        }
        else
        {
            focus.Navigate(keys, Focus, columns: 1, menus.Recorder);
        }
    }

    /// <summary>Writes the size and the two switches as they stand.</summary>
    public void Refresh(bool ru)
    {
        _percent.Show(_scaleLabel, MenuTexts.Percent(menus.Settings.InterfaceScale), static p => MenuTexts.PercentText(p));
        MenuWidgets.SetText(_cornerLabel!, menus.Settings.CornerMap ? MenuTexts.Pick(ru, "Corner map: on", "Мини-карта: вкл.") : MenuTexts.Pick(ru, "Corner map: off", "Мини-карта: выкл."));
        if (_fullscreenLabel != null)
        {
            MenuWidgets.SetText(_fullscreenLabel, menus.IsFullscreen() ? MenuTexts.Pick(ru, "Fullscreen: on", "Полный экран: вкл.") : MenuTexts.Pick(ru, "Fullscreen: off", "Полный экран: выкл."));
        }
    }
}
