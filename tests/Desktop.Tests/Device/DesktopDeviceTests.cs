/*
 * Checks how the desktop device finds the system language and which addresses it opens. The
 * language rule reads the locale variables through a lookup function and the device starts
 * programs through a callback, so the tests can pass in made-up variables and record starts
 * without launching anything. UrlPolicy is tested by itself first and then through OpenUrl.
 */
using System.Diagnostics;
using System.Globalization;
using Desktop.Device;
using Engine;

namespace Desktop.Tests.Device;

public class DesktopDeviceTests
{
    private static Func<string, string?> Env(string? lcAll, string? lcMessages, string? lang) => name => name switch
    {
        "LC_ALL" => lcAll,
        "LC_MESSAGES" => lcMessages,
        "LANG" => lang,
        _ => null,
    };

    /// <summary>
    /// An empty variable counts as unset, so the search goes on to the next one. "C" and "POSIX"
    /// count as set and mean English, even where a later variable or the culture says Russian. The
    /// culture decides only when all three are empty or missing.
    /// </summary>
    [Theory]
    [InlineData("uk_UA.UTF-8", "en_US.UTF-8", "de_DE.UTF-8", "de", "uk")]
    [InlineData("", "ru_RU.UTF-8", "en_GB.UTF-8", "de", "ru")]
    [InlineData(null, null, "be_BY.UTF-8@latin", "de", "be")]
    [InlineData(null, "", "ro_RO", "de", "ro")]
    [InlineData(null, null, null, "de", "de")]
    [InlineData("", "", "", "fr", "fr")]
    [InlineData("C", "ru_RU.UTF-8", null, "ru", "en")]
    [InlineData(null, "POSIX", null, "ru", "en")]
    [InlineData("C.UTF-8", null, "ru_RU.UTF-8", "ru", "en")]
    [InlineData(null, null, "pt-BR", "de", "pt")]
    [InlineData(null, null, "EN_us", "de", "en")]
    public void The_first_set_locale_variable_decides_the_language(string? lcAll, string? lcMessages, string? lang, string culture, string expected)
    {
        Assert.Equal(expected, SystemLanguageRule.FromEnvironment(Env(lcAll, lcMessages, lang), CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void With_no_variables_the_invariant_culture_counts_as_english()
    {
        // The invariant culture's two-letter name is "iv", so it cannot simply be passed on as a
        // language.
        Assert.Equal("en", SystemLanguageRule.FromEnvironment(Env(null, null, null), CultureInfo.InvariantCulture));
    }

    private const string Page = "/opt/game/assets/privacy/privacy-policy.html";

    /// <summary>
    /// The address handed back is the normalised one: scheme and host in lower case, a slash after
    /// a bare host, and ".." resolved before the path is compared with the page.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a?b=c&d=e#f", "https://example.com/a?b=c&d=e#f")]
    [InlineData("file:///opt/game/assets/privacy/privacy-policy.html", "file:///opt/game/assets/privacy/privacy-policy.html")]
    [InlineData("/opt/game/assets/privacy/privacy-policy.html", "file:///opt/game/assets/privacy/privacy-policy.html")]
    [InlineData("/opt/game/assets/privacy/../privacy/privacy-policy.html", "file:///opt/game/assets/privacy/privacy-policy.html")]
    public void Web_addresses_and_the_shipped_privacy_page_are_opened(string url, string expected)
    {
        Assert.True(UrlPolicy.TryAccept(url, Page, out var address));
        Assert.Equal(expected, address);
    }

    /// <summary>
    /// "other.html" sits beside the allowed page, so the match is on the exact path and not on the
    /// folder. The rows with a leading dash could be read as options by the program that gets the
    /// address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///opt/game/assets/privacy/other.html")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("--help")]
    [InlineData("-https://example.com")]
    [InlineData("https:///nohost")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("smb://server/share")]
    public void Anything_else_is_refused(string url)
    {
        Assert.False(UrlPolicy.TryAccept(url, Page, out var address));
        Assert.Null(address);
    }

    [Fact]
    public void A_very_long_address_is_refused()
    {
        // The address is 3020 characters long; the exact limit is not fixed here.
        Assert.False(UrlPolicy.TryAccept("https://example.com/" + new string('a', 3000), Page, out _));
    }

    [Fact]
    public void The_opener_gets_the_address_as_its_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var device = new DesktopDevice(1280, 720, GameLog.Null, Env(null, null, "en_US"), psi =>
        {
            started.Add(psi);
            return true;
        });
        Assert.True(device.OpenUrl("https://example.com/privacy?x=1&y=$(id)"));
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.Equal(["https://example.com/privacy?x=1&y=$(id)"], psi.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one must
        // stay empty.
        Assert.Equal("", psi.Arguments);

        // A refused address returns false and must not reach the callback, so the list still holds
        // just the one start from before.
        Assert.False(device.OpenUrl("file:///etc/passwd"));
        Assert.False(device.OpenUrl("https://example.com/ --new-window"));
        Assert.Single(started);
    }

    [Fact]
    public void The_device_reports_its_size_and_language_and_offers_its_privacy_page()
    {
        var device = new DesktopDevice(1600, 900, GameLog.Null, Env(null, null, "uk_UA.UTF-8"), _ => true);
        Assert.Equal(1600, device.ScreenWidth);
        Assert.Equal(900, device.ScreenHeight);
        Assert.Equal("uk", device.SystemLanguage);
        // The page ships with the game and is one of the addresses it accepts.
        Assert.NotNull(device.LocalPrivacyPage);
        Assert.True(device.OpenUrl(device.LocalPrivacyPage!));
    }
}
