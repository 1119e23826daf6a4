namespace Game.core;

/// <summary>Which system languages start the game in Russian.</summary>
public static class LanguageRule
{
    private static readonly string[] RussianFirst = ["ru", "be", "ro", "uk"];

    /// <summary>Russian, Belarusian, Romanian and Ukrainian give Russian texts; every other language English.</summary>
    public static bool IsRussianSystemLanguage(string? isoCode)
    {
        if (string.IsNullOrEmpty(isoCode))
        {
            return false;
        }
        string code = isoCode.Trim().ToLowerInvariant();
        int cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0)
        {
            code = code[..cut];
        }
        return Array.IndexOf(RussianFirst, code) >= 0;
    }
}
