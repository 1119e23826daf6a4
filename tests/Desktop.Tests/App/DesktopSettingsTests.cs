using Desktop.App;
using Engine;

namespace Desktop.Tests.App;

public class DesktopSettingsTests
{
    private static readonly MonitorArea FullHd = new(0, 0, 1920, 1080);

    public static TheoryData<WindowPlacement, MonitorArea, WindowPlacement> Fits => new()
    {
        // Kept as it was: it fits.
        { new(1600, 900, 100, 50, false), FullHd, new(1600, 900, 100, 50, false) },
        { new(1920, 1080, 0, 0, true), FullHd, new(1920, 1080, 0, 0, true) },
        // Larger than this screen (kept on a bigger one): the default size, centred.
        { new(2560, 1440, 0, 0, false), FullHd, new(1280, 720, null, null, false) },
        // Smaller than a window may be.
        { new(300, 200, 10, 10, false), FullHd, new(1280, 720, null, null, false) },
        // Fits, but part of it would be off the screen: centred.
        { new(1280, 720, 1000, 500, false), FullHd, new(1280, 720, null, null, false) },
        { new(1280, 720, -40, 0, false), FullHd, new(1280, 720, null, null, false) },
        // On a second monitor to the right.
        { new(1280, 720, 2000, 100, false), new(1920, 0, 1920, 1080), new(1280, 720, 2000, 100, false) },
        { new(1280, 720, 100, 100, false), new(1920, 0, 1920, 1080), new(1280, 720, null, null, false) },
        // A screen smaller than the default: the default shrunk to it, keeping its shape.
        { new(1280, 720, 0, 0, false), new(0, 0, 1024, 600), new(1024, 576, null, null, false) },
        // Fullscreen is kept whatever the size.
        { new(5000, 5000, 0, 0, true), FullHd, new(1280, 720, null, null, true) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_kept_window_that_no_longer_fits_falls_back_to_the_default(WindowPlacement stored, MonitorArea monitor, WindowPlacement expected)
    {
        Assert.Equal(expected, DesktopSettings.Fit(stored, monitor));
    }

    [Fact]
    public void The_window_is_kept_and_read_back_and_absent_keys_give_the_default_centred()
    {
        var prefs = new MemoryPrefs();
        Assert.Equal(new WindowPlacement(1280, 720, null, null, false), new DesktopSettings(prefs).StoredWindow());
        new DesktopSettings(prefs).KeepWindow(new WindowPlacement(1500, 800, 60, 40, true));
        Assert.Equal(new WindowPlacement(1500, 800, 60, 40, true), new DesktopSettings(prefs).StoredWindow());
    }

    [Theory]
    [InlineData(1.1f, 1.1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(DesktopSettings.MaxScale, DesktopSettings.MaxScale)]
    [InlineData(1.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_kept_interface_scale_outside_its_limits_falls_back_to_100(float stored, float expected)
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(DesktopSettings.InterfaceScaleKey, stored);
        Assert.Equal(expected, new DesktopSettings(prefs).InterfaceScale, 4);
    }

    [Fact]
    public void The_scale_steps_by_five_percent_stops_at_its_limits_and_is_kept()
    {
        var prefs = new MemoryPrefs();
        var s = new DesktopSettings(prefs);
        s.ChangeScale(3);
        Assert.Equal(1.15f, s.InterfaceScale, 4);
        Assert.Equal(1.15f, new DesktopSettings(prefs).InterfaceScale, 4);
        s.ChangeScale(100);
        Assert.Equal(DesktopSettings.MaxScale, s.InterfaceScale, 4);
        s.ChangeScale(-100);
        Assert.Equal(0.75f, s.InterfaceScale, 4);
        Assert.Equal(0.75f, new DesktopSettings(prefs).InterfaceScale, 4);
    }
}
