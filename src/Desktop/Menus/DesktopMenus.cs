using System.Numerics;
using Desktop.App;
using Desktop.Input;
using Engine;
using Engine.UI;
using Game.core;
using Raylib_cs;

namespace Desktop.Menus;

/// <summary>
/// The desktop's own pages over the world: the pause menu, the controls page, the journal, the map page and
/// the corner map (each in its own file), and the interface size row added to the garage's settings. They are interface
/// objects of the running world scene, made again after every load of it, drawn and clicked like the game's
/// own; which page is open and the map picture live here, so they outlast a reload. The game is read through
/// its <see cref="GameStateView"/> alone.
/// </summary>
public sealed class DesktopMenus : IDesktopMenus
{
    public const string CanvasName = "comforts_canvas";
    public const string MapSprite = "comforts_map";

    private readonly GameRuntime _runtime;
    private readonly InputMapper _mapper;
    private readonly DesktopSettings _settings;
    private readonly MenuWidgets _widgets = new();
    private readonly MenuFocus _focus;
    private readonly MapPictureKeeper _maps;
    private readonly PauseMenu _pauseMenu;
    private readonly ControlsPage _controlsPage;
    private readonly JournalPage _journalPage;
    private readonly MapPage _mapPage;
    private readonly CornerMap _cornerMap;
    private readonly SettingsScaleRow _scaleRow;

    private Scene? _scene;
    private GameObject? _pause;
    private GameObject? _controls;
    private GameObject? _journal;
    private GameObject? _map;
    private GameObject? _corner;

    public DesktopMenus(GameRuntime runtime, IInputDevice device, InputMapper mapper, DesktopSettings settings)
    {
        _runtime = runtime;
        _mapper = mapper;
        _settings = settings;
        _focus = new MenuFocus(device);
        _maps = new MapPictureKeeper(runtime.Log);
        _pauseMenu = new PauseMenu(this, _widgets, _focus);
        _controlsPage = new ControlsPage(this, _widgets, _focus, device, runtime);
        _journalPage = new JournalPage(this, _widgets, _focus);
        _mapPage = new MapPage(this, _widgets);
        _cornerMap = new CornerMap(_widgets);
        _scaleRow = new SettingsScaleRow(this, _widgets);
        mapper.Menus = this;
    }

    /// <summary>Pixels along the map picture's side (tests draw smaller maps to run faster).</summary>
    public int MapResolution
    {
        get => _maps.Resolution;
        init => _maps.Resolution = value;
    }

    public MenuPage Page { get; private set; }

    public DesktopSettings Settings => _settings;

    public ControlBindings Bindings => _mapper.Bindings;

    /// <summary>What the desktop may know of the loaded scene.</summary>
    public GameStateView GameState { get; private set; } = new(null);

    /// <summary>The world's map; drawn on first need (the window asks once the scene's first frame is shown).</summary>
    public MapPicture? Map
    {
        get
        {
            _maps.BuildIfDue();
            return _maps.Built;
        }
    }

    /// <summary>The map if it has been drawn, without drawing it.</summary>
    public MapPicture? BuiltMap => _maps.Built;

    /// <summary>Draws the map of the loaded world if it is still to be drawn.</summary>
    public void BuildMapIfDue() => _maps.BuildIfDue();

    /// <summary>Counts map pictures made, so the front-end knows when to upload a new one.</summary>
    public int MapVersion => _maps.Version;

    /// <summary>The map images shown this frame, for the front-end to draw the animal's arrow on.</summary>
    public GameObject? FullMapImage { get; private set; }

    public GameObject? CornerMapImage { get; private set; }

    /// <summary>Where the animal is on the map and which way it faces, or null when there is no animal or map.</summary>
    public (Vector2 Uv, Vector2 Heading)? PlayerOnMap() => _maps.PlayerOn(GameState);

    /// <summary>Set while the window is in play with no page open: only then do the wheel and right button turn the camera.</summary>
    public bool MouseOwnsCamera => Page is MenuPage.None && !_runtime.Clock.Paused && !GameState.GarageOpen;

    public MouseCamera? Camera { get; private set; }

    /// <summary>The button that Enter or the gamepad's A presses, once the arrows or the d-pad have been used.</summary>
    public Button? Focused => _focus.FocusedIn(Page switch
    {
        MenuPage.Pause => _pauseMenu.Focus,
        MenuPage.Controls => _controlsPage.Focus,
        MenuPage.Journal => _journalPage.Focus,
        _ => null,
    });

    /// <summary>What the status line under the controls table says now.</summary>
    public string Message => _controlsPage.Message(GameState.Russian);

    public bool Capturing => _controlsPage.Capturing;

    /// <summary>The session's replay recorder, when it records: the pages' keys are input too.</summary>
    internal Engine.Input.ReplayRecorder? Recorder => _mapper.Recorder;

    /// <summary>Screen size in pixels, for fitting the large pages (set by the window).</summary>
    public Func<Vector2> ScreenSize { get; set; } = () => new Vector2(1920, 1080);

    /// <summary>Switches the window between fullscreen and windowed (set by the window; none in tests).</summary>
    public Action? ToggleFullscreen { get; set; }

    public Func<bool> IsFullscreen { get; set; } = () => false;

    /// <summary>Builds the pages into a world scene that has just loaded; other scenes get none.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        _scene = scene;
        GameState = new GameStateView(scene);
        _widgets.Clear();
        _focus.Clear();
        _controlsPage.Clear();
        _journalPage.Clear();
        Camera = null;
        FullMapImage = CornerMapImage = null;
        _pause = _controls = _journal = _map = _corner = null;
        // A reload (the end of a death) closes the pages; the clock was not paused by a page then.
        Page = MenuPage.None;
        if (scene.BuildIndex != SceneContract.WorldSceneIndex)
        {
            return;
        }
        if (GameState.FollowCamera is { } follow)
        {
            Camera = follow.AddComponent(new MouseCamera { View = GameState });
        }
        _maps.DueFor(scene);
        var canvas = scene.CreateObject(CanvasName);
        canvas.AddComponent(new Canvas { SortOrder = 90 });
        canvas.AddComponent(new MenuScriptHandle { Menus = this });
        UiPlace.Stretch(canvas);
        _corner = _cornerMap.Build(canvas);
        _scaleRow.Build(scene);
        _pause = _pauseMenu.Build(canvas);
        _controls = _controlsPage.Build(canvas);
        _journal = _journalPage.Build(canvas);
        _map = _mapPage.Build(canvas);
        Refresh();
    }

    // ---- input -------------------------------------------------------------------------------------

    public bool TakeInput(List<KeyboardKey> pressedKeys)
    {
        switch (Page)
        {
            case MenuPage.Pause:
                _pauseMenu.TakeInput(pressedKeys);
                Refresh();
                return true;
            case MenuPage.Controls:
                _controlsPage.TakeInput(pressedKeys);
                Refresh();
                return true;
            case MenuPage.Journal:
                _journalPage.TakeInput(pressedKeys);
                Refresh();
                return true;
            default:
                Refresh();
                return false;
        }
    }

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
            case ControlAction.Menu when !GameState.GarageOpen:
                OpenPause();
                break;
            case ControlAction.Map when !GameState.GarageOpen:
                Page = Page == MenuPage.Map ? MenuPage.None : MenuPage.Map;
                break;
            case ControlAction.CornerMap:
                _settings.SetCornerMap(!_settings.CornerMap);
                break;
        }
        Refresh();
    }

    // ---- the pages' handlers -----------------------------------------------------------------------

    public void OpenPause()
    {
        Page = MenuPage.Pause;
        _focus.MoveTo(0);
        // Only the clock stops: the time scale in force (0.3 while dying) is left as it is for Resume.
        _mapper.SetPaused(true);
        Refresh();
    }

    public void Resume()
    {
        Page = MenuPage.None;
        _controlsPage.StopCapture();
        _mapper.SetPaused(false);
        Refresh();
    }

    /// <summary>Opens the garage and then its settings panel, as the garage's own buttons would.</summary>
    public void OpenSettings()
    {
        Resume();
        GameState.OpenGarageSettings();
        Refresh();
    }

    public void ShowControls()
    {
        Page = MenuPage.Controls;
        _focus.MoveTo(0);
        _controlsPage.Open();
        Refresh();
    }

    public void ShowJournal()
    {
        Page = MenuPage.Journal;
        _focus.MoveTo(0);
        Refresh();
    }

    /// <summary>Back to the pause menu, its focus on the Journal button.</summary>
    public void BackFromJournal()
    {
        Page = MenuPage.Pause;
        _focus.MoveTo(PauseMenu.JournalButton);
        Refresh();
    }

    /// <summary>Back to the pause menu from the page that is open, as its Esc does.</summary>
    public void BackToPause()
    {
        if (Page == MenuPage.Journal)
        {
            BackFromJournal();
        }
        else
        {
            ShowPause();
        }
    }

    public void ShowPause()
    {
        Page = MenuPage.Pause;
        _focus.MoveTo(PauseMenu.ControlsButton);
        _controlsPage.StopCapture();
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

    public void StartCapture(ControlAction action, bool pad) => _controlsPage.StartCapture(action, pad);

    public void Rebind(ControlAction action, KeyboardKey key) => _controlsPage.Rebind(action, key);

    public void RebindPad(ControlAction action, GamepadButton pad) => _controlsPage.RebindPad(action, pad);

    public void ResetBindings() => _controlsPage.ResetBindings();

    /// <summary>Stops waiting for a key to bind, as Esc does on the controls page.</summary>
    public void CancelCapture()
    {
        _controlsPage.CancelCapture();
        Refresh();
    }

    // ---- showing -----------------------------------------------------------------------------------

    /// <summary>Shows the open page and writes its texts in the game's language; cheap when nothing changed.</summary>
    public void Refresh()
    {
        if (_pause == null || _scene == null || _scene.IsUnloaded)
        {
            return;
        }
        bool ru = GameState.Russian;
        MenuWidgets.SetActive(_pause, Page == MenuPage.Pause);
        MenuWidgets.SetActive(_controls!, Page == MenuPage.Controls);
        MenuWidgets.SetActive(_journal!, Page == MenuPage.Journal);
        MenuWidgets.SetActive(_map!, Page == MenuPage.Map);
        MenuWidgets.SetActive(_corner!, _settings.CornerMap && Page == MenuPage.None && !GameState.GarageOpen && !GameState.GameDisplayHidden && !_runtime.Clock.Paused);
        _widgets.ShowLanguage(ru);
        _scaleRow.Refresh();
        switch (Page)
        {
            case MenuPage.Pause:
                _pauseMenu.Refresh(ru);
                break;
            case MenuPage.Controls:
                _controlsPage.Refresh(ru);
                break;
            case MenuPage.Journal:
                _journalPage.Refresh(ru, GameState.Journal);
                break;
            case MenuPage.Map:
                _mapPage.RefreshHint(ru);
                break;
        }
        _focus.Show(Focused);
        var screen = ScreenSize();
        MenuWidgets.FitPanel(_pause, 680f, PauseMenu.Height + 40f, screen, _settings.InterfaceScale);
        MenuWidgets.FitPanel(_controls!, 1560f, 1040f, screen, _settings.InterfaceScale);
        MenuWidgets.FitPanel(_journal!, 1860f, 1040f, screen, _settings.InterfaceScale);
        MenuWidgets.FitPanel(_map!, 1560f, 1040f, screen, _settings.InterfaceScale);
        FullMapImage = Page == MenuPage.Map ? _mapPage.Picture : null;
        CornerMapImage = _corner!.ActiveSelf ? _cornerMap.Picture : null;
    }
}
