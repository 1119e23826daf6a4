using System.Numerics;
using Desktop.Input;
using Desktop.Interface;
using Desktop.Menus;
using Engine;

namespace Desktop.App;

/// <summary>
/// The window's input mapping and menus on a run without a window, fed by no device: a headless session that
/// records or plays a replay has the same menu objects in its scene as a window session, so the two run alike.
/// </summary>
public sealed class WindowlessDesk : IDisposable
{
    private readonly GameRuntime _runtime;
    private bool _fullscreen;

    /// <param name="screen">The window's size in screen units, as the menus fit their pages to it.</param>
    public WindowlessDesk(GameRuntime runtime, Func<Vector2> screen, Func<bool>? isFullscreen = null, Action? toggleFullscreen = null)
    {
        _runtime = runtime;
        Settings = new DesktopSettings(runtime.Prefs);
        Mapper = new InputMapper(runtime, NullInputDevice.Instance, new UiTree()) { Bindings = ControlBindings.Load(runtime.Prefs) };
        Menus = new DesktopMenus(runtime, NullInputDevice.Instance, Mapper, Settings)
        {
            ScreenSize = screen,
            // As in a window that can go fullscreen, so the pause menu has the same buttons.
            ToggleFullscreen = toggleFullscreen ?? (() => _fullscreen = !_fullscreen),
            IsFullscreen = isFullscreen ?? (() => _fullscreen),
        };
        runtime.Scenes.SceneLoaded += Menus.OnSceneLoaded;
        runtime.InputPhase += Mapper.Run;
    }

    public InputMapper Mapper { get; }

    public DesktopMenus Menus { get; }

    public DesktopSettings Settings { get; }

    public void Dispose()
    {
        _runtime.InputPhase -= Mapper.Run;
        _runtime.Scenes.SceneLoaded -= Menus.OnSceneLoaded;
    }
}
