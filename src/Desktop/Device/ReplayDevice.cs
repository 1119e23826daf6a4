using Engine.Device;

namespace Desktop.Device;

/// <summary>The device a replay's game sees: the recorded session's screen sizes and system language; it opens no pages.</summary>
public sealed class ReplayDevice(int width, int height, string systemLanguage) : IDevice
{
    public int ScreenWidth { get; private set; } = width;

    public int ScreenHeight { get; private set; } = height;

    public string SystemLanguage { get; } = systemLanguage;

    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>A replay plays; it does not send the viewer to the pages the player opened.</summary>
    public bool OpenUrl(string url) => false;
}
