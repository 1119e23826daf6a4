using System.Diagnostics;
using System.Globalization;
using Desktop.Assets;
using Engine;
using Engine.Device;

namespace Desktop.Device;

/// <summary>The desktop as the game sees it: the window's drawing size, the system language, the browser.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly GameLog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="pageFolder">Where the shipped privacy page is written out for the browser (the data folder; the temporary folder when none is given).</param>
    public DesktopDevice(int width, int height, GameLog log, Func<string, string?>? env = null, Func<ProcessStartInfo, bool>? start = null,
                         string? pageFolder = null)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _log = log;
        SystemLanguage = SystemLanguageRule.FromEnvironment(env ?? Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);
        _start = start ?? StartProcess;
        _pageFolder = pageFolder ?? Path.Combine(Path.GetTempPath(), Desktop.App.DataFolder.GameFolderName);
        PrivacyPagePath = Path.Combine(_pageFolder, Path.GetFileName(ShippedAssets.PrivacyPage));
    }

    private readonly string _pageFolder;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The window was given another size; the screen-ratio fit follows it.</summary>
    public void Resize(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
    }

    public string SystemLanguage { get; }

    /// <summary>Where the privacy page shipped inside the game is put for the browser to open.</summary>
    public string PrivacyPagePath { get; }

    /// <summary>The shipped page, written out on first need (a browser cannot read a resource); null when it cannot be.</summary>
    public string? LocalPrivacyPage => ShippedAssets.WriteOut(ShippedAssets.PrivacyPage, _pageFolder) is { } path ? new Uri(path).AbsoluteUri : null;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.TryAccept(url, PrivacyPagePath, out string? address))
        {
            _log.Warn($"refused to open '{UrlPolicy.Printable(url)}': only http and https addresses and the privacy page are opened");
            return false;
        }
        var psi = UrlPolicy.OpenerFor(address!);
        try
        {
            bool ok = _start(psi);
            _log.Info(ok ? $"opened {address}" : $"could not open {address}");
            return ok;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warn($"could not open {address}: {e.Message}");
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}

/// <summary>The system language from the locale variables, as the C library reads them.</summary>
public static class SystemLanguageRule
{
    private static readonly string[] _variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set and not empty decides ("uk_UA.UTF-8" gives
    /// "uk"; "C" and "POSIX" are English); with none set, the given culture.
    /// </summary>
    public static string FromEnvironment(Func<string, string?> env, CultureInfo fallback)
    {
        foreach (var name in _variables)
        {
            string? value = env(name);
            if (!string.IsNullOrEmpty(value))
            {
                return FromLocale(value) ?? "en";
            }
        }
        string two = fallback.TwoLetterISOLanguageName;
        // The invariant culture reports "iv".
        return string.IsNullOrEmpty(two) || two == "iv" ? "en" : two;
    }

    /// <summary>The language part of a locale name ("pt_BR.UTF-8@euro" → "pt"), or null when there is none.</summary>
    public static string? FromLocale(string locale)
    {
        string s = locale.Trim();
        int cut = s.IndexOfAny(['_', '.', '@', '-']);
        if (cut >= 0)
        {
            s = s[..cut];
        }
        s = s.ToLowerInvariant();
        if (s is "c" or "posix")
        {
            return "en";
        }
        if (s.Length is < 2 or > 3 || !s.All(ch => ch is >= 'a' and <= 'z'))
        {
            return null;
        }
        if (s.Length == 3)
        {
            try
            {
                string two = CultureInfo.GetCultureInfo(s).TwoLetterISOLanguageName;
                return two.Length == 2 ? two : s;
            }
            catch (CultureNotFoundException)
            {
                return s;
            }
        }
        return s;
    }
}

/// <summary>Which addresses the game opens, and how: only web addresses and its own privacy page, never through a shell.</summary>
public static class UrlPolicy
{
    public const int MaxLength = 2048;

    /// <summary>
    /// Accepts an absolute http or https address with a host, or the shipped privacy page (as a file
    /// address or a path to exactly that file). <paramref name="address"/> is what is passed to the opener.
    /// </summary>
    public static bool TryAccept(string? url, string privacyPagePath, out string? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLength)
        {
            return false;
        }
        foreach (char c in url)
        {
            // No spaces or control characters: nothing an opener could read as a second argument or option.
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }
        if (url.StartsWith('-'))
        {
            return false;
        }
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            {
                address = uri.AbsoluteUri;
                return true;
            }
            if (uri.IsFile && SamePath(uri.LocalPath, privacyPagePath))
            {
                address = new Uri(Path.GetFullPath(privacyPagePath)).AbsoluteUri;
                return true;
            }
            return false;
        }
        if (Path.IsPathRooted(url) && SamePath(url, privacyPagePath))
        {
            address = new Uri(Path.GetFullPath(privacyPagePath)).AbsoluteUri;
            return true;
        }
        return false;
    }

    private static bool SamePath(string a, string b)
    {
        try
        {
            return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>The system's opener with the address as its one argument (no shell).</summary>
    public static ProcessStartInfo OpenerFor(string address)
    {
        string opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = false };
        psi.ArgumentList.Add(address);
        return psi;
    }

    /// <summary>A refused address for the log, with control characters shown as '?'.</summary>
    public static string Printable(string? url)
    {
        if (url == null)
        {
            return "";
        }
        var s = url.Length > 200 ? url[..200] + "..." : url;
        return new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
