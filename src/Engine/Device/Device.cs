namespace Engine.Device;

/// <summary>Device information and services.</summary>
public interface IDevice
{
    /// <summary>Drawing size in pixels now (a desktop window can be resized).</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The system language as a two-letter ISO code ("en", "ru").</summary>
    string SystemLanguage { get; }

    /// <summary>Opens an address in the browser; false when it is refused or cannot be opened.</summary>
    bool OpenUrl(string url);

    /// <summary>Address of the privacy page shipped with the game (accepted by <see cref="OpenUrl"/>); null when there is none.</summary>
    string? LocalPrivacyPage => null;
}

/// <summary>The device of a headless run: a 1280 x 720 screen, the language from the environment, no browser.</summary>
public sealed class HeadlessDevice : IDevice
{
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public string SystemLanguage { get; init; } = "en";

    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return false;
    }
}
