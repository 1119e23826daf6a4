using System.Numerics;
using Desktop.App;
using Desktop.Input;
using Engine;
using Engine.UI;
using Game.core;
using Game.garage;
using Game.player;
using Raylib_cs;
using static Desktop.Menus.MenuTexts;
using Image = Engine.UI.Image;

namespace Desktop.Menus;

/// <summary>Which of the desktop's pages is open.</summary>
public enum MenuPage
{
    None,
    Pause,
    Controls,
    Map,
}

/// <summary>
/// The desktop's own pages over the world: the pause menu (Resume, Settings, Controls, Quit, interface
/// size, corner map), the controls table with rebinding, the world map and the corner map. They are
/// interface objects of the running world scene, made again after every load of it, drawn and clicked
/// like the game's own; the pages' state lives here, so it outlasts a reload.
/// </summary>
public sealed class DesktopMenus : IDesktopMenus
{
    public const string CanvasName = "comforts_canvas";
    public const string MapSprite = "comforts_map";
    /// <summary>Pixels along the map picture's side (tests draw smaller maps to run faster).</summary>
    public int MapResolution { get; init; } = 192;

    private static readonly GamepadButton[] _padButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    private readonly GameRuntime _runtime;
    private readonly IInputDevice _device;
    private readonly InputMapper _mapper;
    private readonly DesktopSettings _settings;
    private readonly TextCache _texts = new();

    private Scene? _scene;
    private GameObject? _pause;
    private GameObject? _controls;
    private GameObject? _mapPage;
    private GameObject? _corner;
    private Text? _scaleLabel;
    private Text? _cornerLabel;
    private Text? _message;
    private readonly List<(ControlAction Action, Text Key, Text Pad)> _rows = new();
    private readonly List<(Text Label, string English, string Russian)> _fixedLabels = new();
    private string _messageEnglish = "";
    private string _messageRussian = "";
    private (ControlAction Action, bool Pad)? _capture;
    private string? _mapSignature;

    public DesktopMenus(GameRuntime runtime, IInputDevice device, InputMapper mapper, DesktopSettings settings)
    {
        _runtime = runtime;
        _device = device;
        _mapper = mapper;
        _settings = settings;
        mapper.Menus = this;
    }

    public MenuPage Page { get; private set; }

    public DesktopSettings Settings => _settings;

    public ControlBindings Bindings => _mapper.Bindings;

    /// <summary>The map of the loaded world (kept across reloads of the same world).</summary>
    /// <summary>The world's map; drawn on first need (the window asks once the scene's first frame is shown).</summary>
    public MapPicture? Map
    {
        get
        {
            BuildMapIfDue();
            return _map;
        }
    }

    /// <summary>The map if it has been drawn, without drawing it.</summary>
    public MapPicture? BuiltMap => _map;

    private MapPicture? _map;
    private Scene? _mapDueFor;

    /// <summary>Draws the map of the loaded world if it is still to be drawn.</summary>
    public void BuildMapIfDue()
    {
        if (_mapDueFor is { } scene)
        {
            _mapDueFor = null;
            BuildMap(scene);
        }
    }

    /// <summary>Counts map pictures made, so the front-end knows when to upload a new one.</summary>
    public int MapVersion { get; private set; }

    /// <summary>The map images shown this frame, for the front-end to draw the animal's arrow on.</summary>
    public GameObject? FullMapImage { get; private set; }

    public GameObject? CornerMapImage { get; private set; }

    /// <summary>Set while the window is in play with no page open: only then do the wheel and right button turn the camera.</summary>
    public bool MouseOwnsCamera => Page is MenuPage.None && !_runtime.Clock.Paused && !GarageOpen;

    public MouseCamera? Camera { get; private set; }

    /// <summary>What the status line under the controls table says now.</summary>
    public string Message => Russian ? _messageRussian : _messageEnglish;

    /// <summary>Screen size in pixels, for fitting the large pages (set by the window).</summary>
    public Func<Vector2> ScreenSize { get; set; } = () => new Vector2(1920, 1080);

    /// <summary>Switches the window between fullscreen and windowed (set by the window; none in tests).</summary>
    public Action? ToggleFullscreen { get; set; }

    public Func<bool> IsFullscreen { get; set; } = () => false;

    private Text? _fullscreenLabel;

    private bool Russian => GarageBehaviour is { } g && SceneContract.IsRussian(g.language_nomber);

    private menu_garage? _garage;
    private Engine.Transform? _player;

    private menu_garage? GarageBehaviour => _garage is { IsDestroyed: false } g ? g : null;

    private bool GarageOpen => GarageBehaviour is { garage: true };

    private GameObject? _gameView;

    /// <summary>The game hides its own display while the animal dies: the corner map goes with it.</summary>
    private bool GameViewHidden => _gameView is { IsDestroyed: false, ActiveSelf: false };

    /// <summary>Builds the pages into a world scene that has just loaded; other scenes get none.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        _scene = scene;
        _garage = scene.FindIncludingInactive(SceneContract.GarageObject)?.GetComponent<menu_garage>();
        _player = scene.FindIncludingInactive(SceneContract.PlayerObject)?.Transform;
        _gameView = scene.FindIncludingInactive(SceneContract.GameUi);
        _rows.Clear();
        _fixedLabels.Clear();
        _capture = null;
        Camera = null;
        FullMapImage = CornerMapImage = null;
        _pause = _controls = _mapPage = _corner = null;
        _looks.Clear();
        if (scene.BuildIndex != SceneContract.WorldSceneIndex)
        {
            Page = MenuPage.None;
            return;
        }
        if (Page != MenuPage.None)
        {
            // A reload (the end of a death) closes the pages; the clock was not paused by a page then.
            Page = MenuPage.None;
        }
        if (scene.FindComponent<cabina_camera>() is { } follow)
        {
            Camera = follow.GameObject.AddComponent<MouseCamera>();
        }
        // The map costs a good part of a second on a big world: it waits until the world is on screen.
        _mapDueFor = scene;
        BuildPages(scene);
        Refresh();
    }

    private void BuildMap(Scene scene)
    {
        string signature = MapSignature(scene);
        if (_map != null && signature == _mapSignature)
        {
            return;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _map = MapPicture.Build(scene, MapResolution);
        _runtime.Log.Info($"map drawn in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
        _mapSignature = signature;
        MapVersion++;
    }

    /// <summary>What the map is drawn from, so a reload of the same world keeps its picture.</summary>
    private static string MapSignature(Scene scene)
    {
        var hash = new HashCode();
        hash.Add(scene.Name);
        foreach (var o in scene.Objects)
        {
            if (o.Tag is SceneContract.TagGround or SceneContract.TagGreenZone or SceneContract.TagSnowZone
                or SceneContract.TagDesertZone or SceneContract.TagWaterZone or SceneContract.TagEndZone)
            {
                hash.Add(o.Name);
                hash.Add(o.Transform.Position);
                hash.Add(o.Transform.LocalScale);
            }
        }
        return hash.ToHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- input -------------------------------------------------------------------------------------

    public bool TakeInput(List<KeyboardKey> pressedKeys)
    {
        switch (Page)
        {
            case MenuPage.Pause:
                if (pressedKeys.Contains(KeyboardKey.Escape) || pressedKeys.Contains(Bindings.Key(ControlAction.Pause)) ||
                    PadPressed(Bindings.Pad(ControlAction.Menu)) || PadPressed(GamepadButton.RightFaceRight))
                {
                    Resume();
                }
                else
                {
                    Navigate(pressedKeys, _pauseFocus, columns: 1);
                }
                Refresh();
                return true;
            case MenuPage.Controls:
                if (_capture == null && !ControlsInput(pressedKeys))
                {
                    Navigate(pressedKeys, _controlsFocus, columns: 2);
                }
                else if (_capture != null)
                {
                    ControlsInput(pressedKeys);
                }
                Refresh();
                return true;
            default:
                Refresh();
                return false;
        }
    }

    /// <summary>The page's keys while it is open; true when one of them was used (Esc back to the menu).</summary>
    private bool ControlsInput(List<KeyboardKey> keys)
    {
        if (_capture is { } c)
        {
            if (keys.Contains(KeyboardKey.Escape))
            {
                _capture = null;
                SetMessage("", "");
                return true;
            }
            if (!c.Pad && keys.Count > 0)
            {
                Rebind(c.Action, keys[0]);
            }
            else if (c.Pad && _device.GamepadAvailable)
            {
                foreach (var b in _padButtons)
                {
                    if (_device.IsGamepadPressed(b))
                    {
                        RebindPad(c.Action, b);
                        break;
                    }
                }
            }
            return true;
        }
        if (keys.Contains(KeyboardKey.Escape) || PadPressed(Bindings.Pad(ControlAction.Menu)) || PadPressed(GamepadButton.RightFaceRight))
        {
            ShowPause();
            return true;
        }
        return false;
    }

    // ---- moving through a page with the arrows or the d-pad ------------------------------------------

    private readonly List<Button> _pauseFocus = new();
    private readonly List<Button> _controlsFocus = new();
    private readonly Dictionary<Button, Color4> _looks = new();
    private int _focus;
    private bool _focusShown;

    /// <summary>The button that Enter or the gamepad's A presses, once the arrows or the d-pad have been used.</summary>
    public Button? Focused => _focusShown ? FocusList()?.ElementAtOrDefault(_focus) : null;

    private List<Button>? FocusList() => Page switch
    {
        MenuPage.Pause => _pauseFocus,
        MenuPage.Controls => _controlsFocus,
        _ => null,
    };

    private void Navigate(List<KeyboardKey> keys, List<Button> buttons, int columns)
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
        if (_device.GamepadAvailable)
        {
            step += PadPressed(GamepadButton.LeftFaceDown) ? columns : 0;
            step -= PadPressed(GamepadButton.LeftFaceUp) ? columns : 0;
            step += PadPressed(GamepadButton.LeftFaceRight) ? 1 : 0;
            step -= PadPressed(GamepadButton.LeftFaceLeft) ? 1 : 0;
            press |= PadPressed(GamepadButton.RightFaceDown);
        }
        if (_device.MousePressed)
        {
            _focusShown = false;
        }
        if (step != 0)
        {
            // The first move only shows where the focus is.
            _focus = _focusShown ? Math.Clamp(_focus + step, 0, buttons.Count - 1) : Math.Clamp(_focus, 0, buttons.Count - 1);
            _focusShown = true;
        }
        else if (press && _focusShown)
        {
            buttons[Math.Clamp(_focus, 0, buttons.Count - 1)].Click();
        }
        else if (press)
        {
            _focusShown = true;
        }
    }

    /// <summary>The focused button is drawn lighter; every other keeps its own look.</summary>
    private void ShowFocus()
    {
        var focused = Focused;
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

    private bool PadPressed(GamepadButton b) => b != GamepadButton.Unknown && _device.GamepadAvailable && _device.IsGamepadPressed(b);

    public void OnAction(ControlAction action)
    {
        if (_pause == null)
        {
            return;
        }
        switch (action)
        {
            case ControlAction.Menu when Page == MenuPage.Map:
                Page = MenuPage.None;
                break;
            case ControlAction.Menu when !GarageOpen:
                OpenPause();
                break;
            case ControlAction.Map when !GarageOpen:
                Page = Page == MenuPage.Map ? MenuPage.None : MenuPage.Map;
                break;
            case ControlAction.CornerMap:
                _settings.SetCornerMap(!_settings.CornerMap);
                break;
        }
        Refresh();
    }

    // ---- the pause menu's handlers -----------------------------------------------------------------

    public void OpenPause()
    {
        Page = MenuPage.Pause;
        _focus = 0;
        // Only the clock stops: the time scale in force (0.3 while dying) is left as it is for Resume.
        _mapper.SetPaused(true);
        Refresh();
    }

    public void Resume()
    {
        Page = MenuPage.None;
        _capture = null;
        _mapper.SetPaused(false);
        Refresh();
    }

    /// <summary>Opens the garage and then its settings panel, as the garage's own buttons would.</summary>
    public void OpenSettings()
    {
        Resume();
        if (GarageBehaviour is { } garage)
        {
            Call(garage, "button_garage_enter");
            Call(garage, "button_garage_settings");
        }
        Refresh();
    }

    private static void Call(Component target, string handler)
    {
        var m = MethodCache.Find(target.GetType(), handler, publicOnly: true);
        m?.Invoke(target, null);
    }

    public void ShowControls()
    {
        Page = MenuPage.Controls;
        _focus = 0;
        _capture = null;
        SetMessage("", "");
        Refresh();
    }

    public void ShowPause()
    {
        Page = MenuPage.Pause;
        _focus = 2;
        _capture = null;
        Refresh();
    }

    /// <summary>Quits as closing the window does: the game's quit saves run at the end of this frame.</summary>
    public void Quit() => _runtime.RequestQuit();

    public void ChangeScale(int steps)
    {
        _settings.ChangeScale(steps);
        Refresh();
    }

    public void ToggleCornerMap()
    {
        _settings.SetCornerMap(!_settings.CornerMap);
        Refresh();
    }

    // ---- rebinding ---------------------------------------------------------------------------------

    public void StartCapture(ControlAction action, bool pad)
    {
        var row = ControlBindings.Row(action);
        if (pad ? row.PadFixed : row.KeyFixed)
        {
            SetMessage(Outcome(BindResult.Fixed, action, null, "", false), Outcome(BindResult.Fixed, action, null, "", true));
            _capture = null;
            return;
        }
        _capture = (action, pad);
        SetMessage(pad ? WaitingForPad(action, false) : WaitingForKey(action, false),
                   pad ? WaitingForPad(action, true) : WaitingForKey(action, true));
        Refresh();
    }

    public bool Capturing => _capture != null;

    public void Rebind(ControlAction action, KeyboardKey key)
    {
        var result = Bindings.TryBindKey(action, key, out var holder);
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
        if (result == BindResult.Bound)
        {
            Bindings.Save(_runtime.Prefs);
            _capture = null;
        }
        Refresh();
    }

    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        Bindings.Save(_runtime.Prefs);
        _capture = null;
        SetMessage("Every key and button is back to its default.", "Все клавиши и кнопки снова стандартные.");
        Refresh();
    }

    private void SetMessage(string english, string russian)
    {
        _messageEnglish = english;
        _messageRussian = russian;
    }

    // ---- showing -----------------------------------------------------------------------------------

    /// <summary>Shows the open page and writes its texts in the game's language; cheap when nothing changed.</summary>
    public void Refresh()
    {
        if (_pause == null || _scene == null || _scene.IsUnloaded)
        {
            return;
        }
        bool ru = Russian;
        SetActive(_pause, Page == MenuPage.Pause);
        SetActive(_controls!, Page == MenuPage.Controls);
        SetActive(_mapPage!, Page == MenuPage.Map);
        SetActive(_corner!, _settings.CornerMap && Page == MenuPage.None && !GarageOpen && !GameViewHidden && !_runtime.Clock.Paused);
        foreach (var (label, en, rus) in _fixedLabels)
        {
            SetText(label, ru ? rus : en);
        }
        if (_settingsScaleLabel is { } inSettings && inSettings.GameObject.ActiveInHierarchy)
        {
            SetText(inSettings, _texts.Percent(_settings.InterfaceScale, ru));
        }
        if (Page == MenuPage.Pause)
        {
            SetText(_scaleLabel!, _texts.Percent(_settings.InterfaceScale, ru));
            SetText(_cornerLabel!, _settings.CornerMap ? Pick(ru, "Corner map: on", "Мини-карта: вкл.") : Pick(ru, "Corner map: off", "Мини-карта: выкл."));
            if (_fullscreenLabel != null)
            {
                SetText(_fullscreenLabel, IsFullscreen() ? Pick(ru, "Fullscreen: on", "Полный экран: вкл.") : Pick(ru, "Fullscreen: off", "Полный экран: выкл."));
            }
        }
        if (Page == MenuPage.Controls)
        {
            foreach (var (action, key, pad) in _rows)
            {
                bool waiting = _capture is { } c && c.Action == action;
                SetText(key, waiting && !_capture!.Value.Pad ? "…" : _texts.Key(Bindings, action, ru));
                SetText(pad, waiting && _capture!.Value.Pad ? "…" : _texts.Pad(Bindings, action, ru));
            }
            SetText(_message!, Message);
        }
        if (Page == MenuPage.Map)
        {
            RefreshMapHint();
        }
        ShowFocus();
        FitPage(_pause, 680f, 940f);
        FitPage(_controls!, 1560f, 1040f);
        FitPage(_mapPage!, 1560f, 1040f);
        FullMapImage = Page == MenuPage.Map ? _fullPicture : null;
        CornerMapImage = _corner!.ActiveSelf ? _cornerPicture : null;
    }

    /// <summary>The large pages shrink to fit a window whose interface is scaled up (they never grow).</summary>
    private void FitPage(GameObject page, float width, float height)
    {
        var screen = ScreenSize();
        float k = Interface.UiLayout.CanvasScale(screen.X, screen.Y) * _settings.InterfaceScale;
        if (k <= 0f)
        {
            return;
        }
        float fit = MathF.Min(1f, MathF.Min(screen.X / k / width, screen.Y / k / height));
        // The panel is the page's first child (the dim back is the page itself).
        var panel = page.Transform.Children.Count > 0 ? page.Transform.Children[0] : null;
        if (panel != null && panel.LocalScale.X != fit)
        {
            panel.LocalScale = new Vector3(fit, fit, 1f);
        }
    }

    private static void SetActive(GameObject o, bool on)
    {
        if (o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }

    private static void SetText(Text t, string value)
    {
        if (!ReferenceEquals(t.Value, value) && t.Value != value)
        {
            t.Value = value;
        }
    }

    // ---- building ----------------------------------------------------------------------------------

    private void BuildPages(Scene scene)
    {
        var canvasObj = scene.CreateObject(CanvasName);
        canvasObj.AddComponent(new Canvas { SortOrder = 90 });
        canvasObj.AddComponent(new MenuScriptHandle { Layer = this });
        Ui.Stretch(canvasObj);
        _corner = BuildCornerMap(canvasObj);
        BuildSettingsRow(scene);
        _pause = BuildPause(canvasObj);
        _controls = BuildControls(canvasObj);
        _mapPage = BuildMapPage(canvasObj);
    }

    private void Fixed(Text label, string english, string russian) => _fixedLabels.Add((label, english, russian));

    /// <summary>
    /// The interface size also as a row of the garage's settings panel, under its last row (found by its
    /// label), in the panel's own look; the garage's rows and buttons are left as they are.
    /// </summary>
    private void BuildSettingsRow(Scene scene)
    {
        _settingsScaleLabel = null;
        if (scene.FindIncludingInactive("text_settings_vibro") is not { } last || last.Transform.Parent is not { } window ||
            last.GetComponent<UiRect>() is not { } lastRect)
        {
            return;
        }
        // The panel grows by one row so the new row keeps the garage's row pitch and clears the bottom button.
        if (window.Parent?.GameObject.GetComponent<UiRect>() is { } panel)
        {
            panel.SizeDelta += new Vector2(0, SettingsRowPitch);
        }
        float y = lastRect.AnchoredPosition.Y - SettingsRowPitch;
        var caption = Ui.Label(window.GameObject, "comforts_settings_scale_caption", "Interface size", 36, TextAlign.Left);
        Ui.Place(caption, new(0, 1), new(0, 1), new(lastRect.AnchoredPosition.X, y), lastRect.SizeDelta, pivot: new(0, 1));
        Fixed(caption.GetComponent<Text>()!, "Interface size", "Размер интерфейса");
        float buttonY = y - (lastRect.SizeDelta.Y - 70) / 2;
        var minus = Button(window.GameObject, "comforts_settings_scale_down", "–", "–", Vector2.Zero, new(90, 70), () => ChangeScale(-1), fontSize: 36);
        Ui.Place(minus, new(0, 1), new(0, 1), new(540, buttonY), new(90, 70), pivot: new(0, 1));
        var value = Ui.Label(window.GameObject, "comforts_settings_scale_value", "100 %", 36, TextAlign.Center, bold: true);
        Ui.Place(value, new(0, 1), new(0, 1), new(640, buttonY), new(150, 70), pivot: new(0, 1));
        _settingsScaleLabel = value.GetComponent<Text>();
        var plus = Button(window.GameObject, "comforts_settings_scale_up", "+", "+", Vector2.Zero, new(90, 70), () => ChangeScale(1), fontSize: 36);
        Ui.Place(plus, new(0, 1), new(0, 1), new(800, buttonY), new(90, 70), pivot: new(0, 1));
    }

    private Text? _settingsScaleLabel;

    /// <summary>Distance between the rows of the garage's settings panel, in reference units.</summary>
    private const float SettingsRowPitch = 125;

    private GameObject BuildCornerMap(GameObject canvas)
    {
        var corner = canvas.CreateChild("comforts_corner_map");
        Ui.Place(corner, new(1, 1), new(1, 1), new(-28, -28), new(300, 300), pivot: new(1, 1));
        corner.AddComponent(new Image { Color = new Color4(0.05f, 0.06f, 0.07f, 0.75f), CornerRadius = 12 });
        var pic = corner.CreateChild("map_picture");
        Ui.Place(pic, Vector2.Zero, Vector2.One, Vector2.Zero, new(-16, -16));
        pic.AddComponent(new Image { Sprite = MapSprite, Color = new Color4(1, 1, 1, 0.92f) });
        _cornerPicture = pic;
        var north = Ui.Label(corner, "north", "N", 26, TextAlign.Center, bold: true);
        Ui.Place(north, new(0.5f, 1), new(0.5f, 1), new(0, -4), new(40, 34), pivot: new(0.5f, 1));
        north.GetComponent<Text>()!.Outline = new Color4(0, 0, 0, 0.9f);
        Fixed(north.GetComponent<Text>()!, "N", "С");
        return corner;
    }

    private GameObject Page_(GameObject canvas, string name, Vector2 size, string titleEnglish, string titleRussian, float titleY)
    {
        var page = canvas.CreateChild(name);
        Ui.Stretch(page);
        // The dim back also catches every click meant for what lies under the page.
        page.AddComponent(new Image { Color = new Color4(0, 0, 0, 0.55f) });
        var panel = page.CreateChild("panel");
        Ui.Place(panel, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        panel.AddComponent(new Image { Color = new Color4(0.09f, 0.11f, 0.13f, 0.97f), CornerRadius = 28 });
        var title = Ui.Label(panel, "title", titleEnglish, 56, TextAlign.Center, bold: true);
        Ui.Place(title, new(0.5f, 1), new(0.5f, 1), new(0, titleY), new(size.X - 60, 80), pivot: new(0.5f, 1));
        Fixed(title.GetComponent<Text>()!, titleEnglish, titleRussian);
        page.SetActive(false);
        return page;
    }

    private GameObject BuildPause(GameObject canvas)
    {
        var page = Page_(canvas, "comforts_pause_page", new(640, 900), "Paused", "Пауза", -36);
        var panel = page.Transform.Find("panel")!.GameObject;
        float y = 270;
        _pauseFocus.Clear();
        var resume = Button(panel, "comforts_resume", "Resume", "Продолжить", new(0, y), new(460, 86), Resume, primary: true);
        resume.GetComponent<Button>()!.KeyHint = "Esc";
        Focusable(_pauseFocus, resume);
        Focusable(_pauseFocus, Button(panel, "comforts_settings", "Settings", "Настройки", new(0, y -= 104), new(460, 86), OpenSettings));
        Focusable(_pauseFocus, Button(panel, "comforts_controls", "Controls", "Управление", new(0, y -= 104), new(460, 86), ShowControls));
        Focusable(_pauseFocus, Button(panel, "comforts_quit", "Quit", "Выход", new(0, y -= 104), new(460, 86), Quit));

        var size = Ui.Label(panel, "scale_caption", "Interface size", 30, TextAlign.Center);
        Ui.Place(size, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, y -= 96), new(560, 44));
        Fixed(size.GetComponent<Text>()!, "Interface size", "Размер интерфейса");
        Focusable(_pauseFocus, Button(panel, "comforts_scale_down", "–", "–", new(-170, y -= 60), new(90, 70), () => ChangeScale(-1)));
        var value = Ui.Label(panel, "scale_value", "100 %", 34, TextAlign.Center, bold: true);
        Ui.Place(value, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, y), new(220, 60));
        _scaleLabel = value.GetComponent<Text>();
        Focusable(_pauseFocus, Button(panel, "comforts_scale_up", "+", "+", new(170, y), new(90, 70), () => ChangeScale(1)));
        var corner = Button(panel, "comforts_corner_toggle", "", "", new(0, y -= 96), new(460, 72), ToggleCornerMap);
        Focusable(_pauseFocus, corner);
        _cornerLabel = corner.GetComponentInChildren<Text>(includeInactive: true);
        _fullscreenLabel = null;
        if (ToggleFullscreen != null)
        {
            var full = Button(panel, "comforts_fullscreen_toggle", "", "", new(0, y -= 86), new(460, 72), () =>
            {
                ToggleFullscreen();
                Refresh();
            });
            full.GetComponent<Button>()!.KeyHint = "F11";
            Focusable(_pauseFocus, full);
            _fullscreenLabel = full.GetComponentInChildren<Text>(includeInactive: true);
        }
        return page;
    }

    private void Focusable(List<Button> list, GameObject o)
    {
        var b = o.GetComponent<Button>()!;
        list.Add(b);
        _looks[b] = o.GetComponent<Image>()!.Color;
    }

    private GameObject BuildControls(GameObject canvas)
    {
        _controlsFocus.Clear();
        var page = Page_(canvas, "comforts_controls_page", new(1500, 1000), "Controls", "Управление", -24);
        var panel = page.Transform.Find("panel")!.GameObject;
        const float actionX = -420, keyX = 130, padX = 510, top = 336, rowH = 45;
        Header(panel, "head_action", "Action", "Действие", new(actionX, top + 44), TextAlign.Left);
        Header(panel, "head_key", "Keyboard", "Клавиатура", new(keyX, top + 44), TextAlign.Center);
        Header(panel, "head_pad", "Gamepad", "Геймпад", new(padX, top + 44), TextAlign.Center);
        var rows = ControlBindings.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            float y = top - i * rowH;
            var name = Ui.Label(panel, "action_" + row.Id, row.English, 28, TextAlign.Left);
            Ui.Place(name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(actionX, y), new(560, 40));
            Fixed(name.GetComponent<Text>()!, row.English, row.Russian);
            var action = row.Action;
            var key = Button(panel, "key_" + row.Id, "", "", new(keyX, y), new(340, 40), () => StartCapture(action, pad: false),
                dim: row.KeyFixed, fontSize: 26);
            var pad = Button(panel, "pad_" + row.Id, "", "", new(padX, y), new(340, 40), () => StartCapture(action, pad: true),
                dim: row.PadFixed, fontSize: 26);
            Focusable(_controlsFocus, key);
            Focusable(_controlsFocus, pad);
            _rows.Add((action, key.GetComponentInChildren<Text>(includeInactive: true)!, pad.GetComponentInChildren<Text>(includeInactive: true)!));
        }
        var message = Ui.Label(panel, "message", "", 28, TextAlign.Center, color: new Color4(1f, 0.85f, 0.45f));
        Ui.Place(message, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, top - rows.Count * rowH - 14), new(1400, 44));
        _message = message.GetComponent<Text>();
        Focusable(_controlsFocus, Button(panel, "comforts_reset", "Reset to defaults", "Сбросить по умолчанию", new(-290, -440), new(540, 72), ResetBindings));
        Focusable(_controlsFocus, Button(panel, "comforts_controls_back", "Back", "Назад", new(290, -440), new(540, 72), ShowPause, primary: true));
        return page;
    }

    private void Header(GameObject panel, string name, string english, string russian, Vector2 at, TextAlign align)
    {
        var o = Ui.Label(panel, name, english, 30, align, bold: true, color: new Color4(0.75f, 0.85f, 1f));
        Ui.Place(o, new(0.5f, 0.5f), new(0.5f, 0.5f), at, new(align == TextAlign.Left ? 560 : 340, 44));
        Fixed(o.GetComponent<Text>()!, english, russian);
    }

    private GameObject BuildMapPage(GameObject canvas)
    {
        var page = Page_(canvas, "comforts_map_page", new(1500, 1000), "Map", "Карта", -18);
        var panel = page.Transform.Find("panel")!.GameObject;
        var pic = panel.CreateChild("map_frame");
        Ui.Place(pic, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-250, -40), new(860, 860));
        pic.AddComponent(new Image { Color = new Color4(0.03f, 0.04f, 0.05f, 1f), CornerRadius = 10 });
        var image = panel.CreateChild("map_picture");
        Ui.Place(image, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-250, -40), new(840, 840));
        image.AddComponent(new Image { Sprite = MapSprite });
        _fullPicture = image;
        var north = Ui.Label(panel, "north", "N", 34, TextAlign.Center, bold: true);
        Ui.Place(north, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-250, 400), new(60, 40));
        north.GetComponent<Text>()!.Outline = new Color4(0, 0, 0, 0.9f);
        Fixed(north.GetComponent<Text>()!, "N", "С");

        (Color4 Color, string English, string Russian)[] legend =
        [
            (MapPicture.GreenColor, "Green land", "Зелёная земля"),
            (MapPicture.SnowColor, "Snow land", "Снежная земля"),
            (MapPicture.DesertColor, "Desert", "Пустыня"),
            (MapPicture.WaterColor, "Water", "Вода"),
            (new Color4(0.33f, 0.29f, 0.26f), "Landmarks", "Ориентиры"),
            (new Color4(1f, 0.35f, 0.2f), "You", "Вы"),
        ];
        for (int i = 0; i < legend.Length; i++)
        {
            float y = 260 - i * 72;
            var swatch = panel.CreateChild("legend_" + i);
            Ui.Place(swatch, new(0.5f, 0.5f), new(0.5f, 0.5f), new(260, y), new(44, 44));
            swatch.AddComponent(new Image { Color = legend[i].Color, CornerRadius = 8 });
            var label = Ui.Label(panel, "legend_text_" + i, legend[i].English, 32, TextAlign.Left);
            Ui.Place(label, new(0.5f, 0.5f), new(0.5f, 0.5f), new(300, y), new(400, 44), pivot: new(0, 0.5f));
            Fixed(label.GetComponent<Text>()!, legend[i].English, legend[i].Russian);
        }
        var hint = Ui.Label(panel, "hint", "", 28, TextAlign.Left, color: new Color4(1, 1, 1, 0.7f));
        Ui.Place(hint, new(0.5f, 0.5f), new(0.5f, 0.5f), new(260, -260), new(440, 120), pivot: new(0, 0.5f));
        _mapHint = hint.GetComponent<Text>();
        return page;
    }

    private Text? _mapHint;
    private string? _hintMapKey;
    private string? _hintCornerKey;
    private bool _hintRussian;
    private string? _hintText;
    private GameObject? _fullPicture;
    private GameObject? _cornerPicture;

    /// <summary>A rounded button with its caption; fixed cells are drawn dim.</summary>
    private GameObject Button(GameObject parent, string name, string english, string russian, Vector2 at, Vector2 size, Action onClick,
        bool primary = false, bool dim = false, int fontSize = 36)
    {
        var o = parent.CreateChild(name);
        Ui.Place(o, new(0.5f, 0.5f), new(0.5f, 0.5f), at, size);
        var color = primary ? new Color4(0.22f, 0.55f, 0.32f, 1f) : new Color4(0.2f, 0.25f, 0.3f, 1f);
        o.AddComponent(new Image { Color = dim ? color.WithAlpha(0.45f) : color, CornerRadius = MathF.Min(18, size.Y / 2) });
        o.AddComponent(new Button()).Bind(name, onClick);
        var label = Ui.Label(o, "label", english, fontSize, TextAlign.Center, bold: !dim, color: dim ? new Color4(1, 1, 1, 0.6f) : Color4.White);
        Ui.Stretch(label);
        if (english.Length > 0)
        {
            Fixed(label.GetComponent<Text>()!, english, russian);
        }
        return o;
    }

    /// <summary>Texts made once per value, so showing them each frame allocates nothing.</summary>
    private sealed class TextCache
    {
        private readonly Dictionary<(int, bool), string> _percent = new();
        private readonly Dictionary<(ControlAction, int, bool, bool), string> _cells = new();

        public string Percent(float scale, bool ru)
        {
            int p = (int)MathF.Round(scale * 100f);
            if (!_percent.TryGetValue((p, ru), out var s))
            {
                s = p.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
                _percent[(p, ru)] = s;
            }
            return s;
        }

        public string Key(ControlBindings b, ControlAction a, bool ru)
        {
            var k = (a, (int)b.Key(a), false, ru);
            if (!_cells.TryGetValue(k, out var s))
            {
                s = KeyCell(b, a, ru);
                _cells[k] = s;
            }
            return s;
        }

        public string Pad(ControlBindings b, ControlAction a, bool ru)
        {
            var k = (a, (int)b.Pad(a), true, ru);
            if (!_cells.TryGetValue(k, out var s))
            {
                s = PadCell(b, a, ru);
                _cells[k] = s;
            }
            return s;
        }
    }

    /// <summary>Where the animal is on the map and which way it faces, or null when there is no animal or map.</summary>
    public (Vector2 Uv, Vector2 Heading)? PlayerOnMap()
    {
        if (Map is not { } map || _player is not { GameObject.IsDestroyed: false } t)
        {
            return null;
        }
        return (map.ToMap(t.Position), MapPicture.HeadingOnMap(t.EulerAngles.Y));
    }

    /// <summary>The map page's line of keys, which follows the bindings.</summary>
    public void RefreshMapHint()
    {
        if (_mapHint == null)
        {
            return;
        }
        bool ru = Russian;
        string m = Bindings.KeyName(ControlAction.Map), n = Bindings.KeyName(ControlAction.CornerMap);
        if (!ReferenceEquals(m, _hintMapKey) || !ReferenceEquals(n, _hintCornerKey) || ru != _hintRussian || _hintText == null)
        {
            _hintMapKey = m;
            _hintCornerKey = n;
            _hintRussian = ru;
            _hintText = ru ? $"{m} или Esc — закрыть\n{n} — мини-карта" : $"{m} or Esc — close\n{n} — corner map";
        }
        SetText(_mapHint, _hintText);
    }
}

/// <summary>The pages reached by name from a run's input script ("T call OpenPauseMenu").</summary>
public sealed class MenuScriptHandle : Behaviour
{
    internal DesktopMenus? Layer { get; set; }

    public void OpenPauseMenu() => Layer?.OpenPause();

    public void OpenControlsPage()
    {
        Layer?.OpenPause();
        Layer?.ShowControls();
    }

    public void OpenMap() => Layer?.OnAction(ControlAction.Map);
}

/// <summary>Layout helpers in reference units of the 1920 x 1080 canvas (y up).</summary>
internal static class Ui
{
    public static UiRect Place(GameObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiPlace.Place(o, anchorMin, anchorMax, position, size, pivot);

    public static void Stretch(GameObject o) => UiPlace.Stretch(o);

    public static GameObject Label(GameObject parent, string name, string text, int size, TextAlign align, bool bold = false, Color4? color = null) =>
        UiPlace.Label(parent, name, text, size, align, bold, color);
}
