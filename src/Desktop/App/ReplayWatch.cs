using System.Globalization;
using Desktop.Menus;
using Engine;

namespace Desktop.App;

/// <summary>
/// What a session's game did that a replay notes beside the player's input: scenes loaded (a revival reloads the
/// world), and the quality, the language, the interface size and the corner map as they change. The recording
/// writes these lines; a playback makes its own and compares, so a replay that goes another way says so.
/// </summary>
internal sealed class ReplayWatch
{
    private readonly GameRuntime _runtime;
    private readonly DesktopMenus _menus;
    private int _scene = -1;
    private int _quality = -1;
    private int _russian = -1;
    private float _scale = float.NaN;
    private int _corner = -1;

    public ReplayWatch(GameRuntime runtime, DesktopMenus menus)
    {
        _runtime = runtime;
        _menus = menus;
    }

    /// <summary>Called with each change: a line's verb and its one word (empty for none).</summary>
    public Action<string, string>? Changed { get; set; }

    /// <summary>A scene has loaded; the world loaded again over itself is a revival.</summary>
    public void SceneLoaded(Scene scene)
    {
        if (scene.BuildIndex == _scene)
        {
            Changed?.Invoke("revive", "");
        }
        else
        {
            Changed?.Invoke("scene", scene.BuildIndex.ToString(CultureInfo.InvariantCulture));
        }
        _scene = scene.BuildIndex;
    }

    /// <summary>Compares what it watches with the last frame's; allocates only for a change.</summary>
    public void Look()
    {
        int quality = _runtime.Services.Quality.Level;
        if (quality != _quality)
        {
            _quality = quality;
            Changed?.Invoke("quality", quality.ToString(CultureInfo.InvariantCulture));
        }
        int russian = _menus.GameState.Russian ? 1 : 0;
        if (russian != _russian)
        {
            _russian = russian;
            Changed?.Invoke("language", russian == 1 ? "ru" : "en");
        }
        float scale = _menus.Settings.InterfaceScale;
        if (!scale.Equals(_scale))
        {
            _scale = scale;
            Changed?.Invoke("interface", scale.ToString(CultureInfo.InvariantCulture));
        }
        int corner = _menus.Settings.CornerMap ? 1 : 0;
        if (corner != _corner)
        {
            _corner = corner;
            Changed?.Invoke("corner_map", corner == 1 ? "1" : "0");
        }
    }
}
