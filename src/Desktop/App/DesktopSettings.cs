using Engine;

namespace Desktop.App;

/// <summary>Where a window stands and how big it is, in screen pixels; no position means centred.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The desktop's own settings, kept in the game's store under keys of their own that the game's rules
/// never read: the window's size, place and fullscreen, the interface scale and the corner map.
/// </summary>
public sealed class DesktopSettings
{
    public const string WindowWidthKey = "desktop_window_width";
    public const string WindowHeightKey = "desktop_window_height";
    public const string WindowXKey = "desktop_window_x";
    public const string WindowYKey = "desktop_window_y";
    public const string FullscreenKey = "desktop_fullscreen";
    public const string InterfaceScaleKey = "desktop_interface_scale";
    public const string CornerMapKey = "desktop_corner_map";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 480;
    public const int MinHeight = 270;

    public const float MinScale = 0.75f;
    public const float MaxScale = 1.15f;
    public const float ScaleStep = 0.05f;

    public static IReadOnlyList<string> Keys { get; } =
        [WindowWidthKey, WindowHeightKey, WindowXKey, WindowYKey, FullscreenKey, InterfaceScaleKey, CornerMapKey];

    private readonly IPrefs _prefs;

    public DesktopSettings(IPrefs prefs)
    {
        _prefs = prefs;
        float scale = prefs.GetFloat(InterfaceScaleKey, 1f);
        InterfaceScale = scale is >= MinScale - 1e-4f and <= MaxScale + 1e-4f ? SnapScale(scale) : 1f;
        CornerMap = prefs.GetInt(CornerMapKey, 1) != 0;
    }

    /// <summary>Multiplies the whole interface (0.75 to 1.15; past that the game view's parts run together in a 16:9 or 21:9 window).</summary>
    public float InterfaceScale { get; private set; }

    public bool CornerMap { get; private set; }

    /// <summary>Steps the scale by <paramref name="steps"/> of 5 %, within the limits, and keeps it.</summary>
    public void ChangeScale(int steps)
    {
        float s = SnapScale(Math.Clamp(InterfaceScale + steps * ScaleStep, MinScale, MaxScale));
        if (s != InterfaceScale)
        {
            InterfaceScale = s;
            _prefs.SetFloat(InterfaceScaleKey, s);
        }
    }

    public void SetCornerMap(bool shown)
    {
        CornerMap = shown;
        _prefs.SetInt(CornerMapKey, shown ? 1 : 0);
    }

    private static float SnapScale(float s) => MathF.Round(s / ScaleStep) * ScaleStep;

    /// <summary>The window as last kept (absent values are the defaults), not yet fitted to a screen.</summary>
    public WindowPlacement StoredWindow()
    {
        int w = _prefs.GetInt(WindowWidthKey, DefaultWidth);
        int h = _prefs.GetInt(WindowHeightKey, DefaultHeight);
        int? x = _prefs.HasKey(WindowXKey) && _prefs.HasKey(WindowYKey) ? _prefs.GetInt(WindowXKey) : null;
        int? y = x.HasValue ? _prefs.GetInt(WindowYKey) : null;
        return new WindowPlacement(w, h, x, y, _prefs.GetInt(FullscreenKey, 0) != 0);
    }

    /// <summary>Keeps the windowed size and place (the size before fullscreen when it is on) and the fullscreen switch.</summary>
    public void KeepWindow(WindowPlacement p)
    {
        _prefs.SetInt(WindowWidthKey, p.Width);
        _prefs.SetInt(WindowHeightKey, p.Height);
        if (p.X is int x && p.Y is int y)
        {
            _prefs.SetInt(WindowXKey, x);
            _prefs.SetInt(WindowYKey, y);
        }
        _prefs.SetInt(FullscreenKey, p.Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// A kept window fitted to the monitor it opens on: a size that no longer fits (larger than the monitor,
    /// smaller than the least window) falls back to the default size, itself shrunk to the monitor; a place
    /// that would put part of the window off the monitor falls back to centred.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement stored, MonitorArea monitor)
    {
        int w = stored.Width, h = stored.Height;
        if (monitor.Width <= 0 || monitor.Height <= 0)
        {
            return stored with { Width = Valid(w, MinWidth) ? w : DefaultWidth, Height = Valid(h, MinHeight) ? h : DefaultHeight };
        }
        bool sizeFits = w >= MinWidth && h >= MinHeight && w <= monitor.Width && h <= monitor.Height;
        if (!sizeFits)
        {
            float k = MathF.Min(1f, MathF.Min(monitor.Width / (float)DefaultWidth, monitor.Height / (float)DefaultHeight));
            w = Math.Max(MinWidth, (int)(DefaultWidth * k));
            h = Math.Max(MinHeight, (int)(DefaultHeight * k));
        }
        int? x = stored.X, y = stored.Y;
        if (!sizeFits || x is not int px || y is not int py ||
            px < monitor.X || py < monitor.Y || px + w > monitor.X + monitor.Width || py + h > monitor.Y + monitor.Height)
        {
            x = null;
            y = null;
        }
        return new WindowPlacement(w, h, x, y, stored.Fullscreen);
    }

    private static bool Valid(int v, int min) => v >= min && v <= 16384;
}
