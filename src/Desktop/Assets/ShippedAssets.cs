using System.Reflection;

namespace Desktop.Assets;

/// <summary>
/// The files the game ships (fonts, the privacy page) are resources inside its own assembly, so the release
/// is one executable that runs from any folder: nothing is looked for beside it.
/// </summary>
public static class ShippedAssets
{
    public const string FontRegular = "fonts/DejaVuSans.ttf";
    public const string FontBold = "fonts/DejaVuSans-Bold.ttf";
    public const string PrivacyPage = "privacy/privacy-policy.html";

    private const string Prefix = "assets/";

    private static readonly Assembly _assembly = typeof(ShippedAssets).Assembly;

    // Resource names carry the build machine's separator: one built on Windows says "assets\fonts\...".
    private static readonly Dictionary<string, string> _names = _assembly.GetManifestResourceNames()
        .Where(n => n.Replace('\\', '/').StartsWith(Prefix, StringComparison.Ordinal))
        .ToDictionary(n => n.Replace('\\', '/')[Prefix.Length..], n => n, StringComparer.Ordinal);

    /// <summary>Every shipped file by its path under assets/ ("fonts/DejaVuSans.ttf").</summary>
    public static IReadOnlyCollection<string> All => _names.Keys;

    /// <summary>The file's bytes, or null when the build did not carry it.</summary>
    public static byte[]? Read(string path)
    {
        if (!_names.TryGetValue(path, out var name))
        {
            return null;
        }
        using var stream = _assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            return null;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Writes a shipped file out under <paramref name="folder"/> (for what another program must open, such as
    /// the browser the privacy page), unless the same bytes are there already; the path, or null when it cannot.
    /// </summary>
    public static string? WriteOut(string path, string folder)
    {
        var bytes = Read(path);
        if (bytes == null)
        {
            return null;
        }
        string target = Path.Combine(folder, Path.GetFileName(path));
        try
        {
            if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(target, bytes);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
