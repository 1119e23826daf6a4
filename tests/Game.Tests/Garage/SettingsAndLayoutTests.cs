/*
 * Checks the menu's settings for graphics quality, volume and the privacy page, and the scaling of
 * panels by screen shape. Settings tests compare places that must agree: the stored preference,
 * the runtime service that applies it, and the look of the buttons or slider. Layout tests set the
 * fake device's screen size, run frames and read the class and scales that UI_ratio_size worked
 * out. Quality is stored as an int, 0 for high and 1 for low, while volume is a float.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.garage;
using Game.save;

namespace Game.Tests.Garage;

/// <summary>Quality, volume and privacy settings, and the screen-ratio fit of the panels.</summary>
public class SettingsAndLayoutTests
{
    private static Camera MainCamera(GarageWorld w) => w.Object("Main Camera").GetComponent<Camera>()!;

    [Fact]
    public void A_first_run_draws_at_high_quality_with_bloom()
    {
        // Nothing is stored, so the quality has to come from the default, which is high.
        var w = new GarageWorld();
        Assert.Equal(QualitySettings.High, w.Runtime.Services.Quality.Level);
        Assert.True(MainCamera(w).Bloom.Enabled);
        Assert.True(w.Object("ui_settings_button_quality_hi_press").ActiveSelf);
        Assert.False(w.Object("ui_settings_button_quality_low_press").ActiveSelf);
    }

    [Fact]
    public void A_stored_low_quality_reaches_the_renderer_at_start()
    {
        var store = new Engine.MemoryPrefs();
        // Quality is an int preference, so it is written with SetInt, and before the world exists,
        // because the start code reads it during construction.
        store.SetInt(PrefKeys.GameQuality, 1);
        var w = new GarageWorld(store);
        Assert.Equal(QualitySettings.Low, w.Runtime.Services.Quality.Level);
        Assert.False(MainCamera(w).Bloom.Enabled);
        Assert.True(w.Object("ui_settings_button_quality_low_press").ActiveSelf);
        Assert.True(w.Object("ui_settings_button_quality_hi").ActiveSelf);
    }

    [Fact]
    public void A_stored_quality_of_two_applies_nothing()
    {
        var store = new Engine.MemoryPrefs();
        store.SetInt(PrefKeys.GameQuality, 2);
        var w = new GarageWorld(store);
        // 2 is neither high (0) nor low (1). The number is kept as read, the renderer stays at
        // high and neither button takes its pressed look.
        Assert.Equal(2, menu_garage.game_quality);
        Assert.Equal(QualitySettings.High, w.Runtime.Services.Quality.Level);
        Assert.True(w.Object("ui_settings_button_quality_low").ActiveSelf && w.Object("ui_settings_button_quality_hi").ActiveSelf);
        Assert.False(w.Object("ui_settings_button_quality_low_press").ActiveSelf || w.Object("ui_settings_button_quality_hi_press").ActiveSelf);
    }

    [Fact]
    public void Low_pressed_twice_stays_low_and_writes_again_and_high_brings_bloom_back()
    {
        var w = new GarageWorld();
        // Start-up writes are dropped so that the count below covers just the two calls.
        w.Prefs.Writes.Clear();
        w.Menu.button_settings_change_quality_low();
        w.Menu.button_settings_change_quality_low();
        Assert.Equal(1, menu_garage.game_quality);
        Assert.Equal(QualitySettings.Low, w.Runtime.Services.Quality.Level);
        Assert.False(MainCamera(w).Bloom.Enabled);
        // The handler stores its choice even when it is already in force, so two calls give two
        // writes.
        Assert.Equal(2, w.Prefs.Writes.Count(k => k == PrefKeys.GameQuality));
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.GameQuality));

        w.Menu.button_settings_change_quality_hi();
        Assert.Equal(0, w.Prefs.GetInt(PrefKeys.GameQuality));
        Assert.Equal(QualitySettings.High, w.Runtime.Services.Quality.Level);
        Assert.True(MainCamera(w).Bloom.Enabled);
    }

    [Fact]
    public void The_volume_starts_from_the_store_follows_the_slider_and_is_kept_when_it_changes()
    {
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.GameSoundVolume, 0.4f)));
        w.Frames();
        var slider = w.Object("ui_settings_sound_slider").GetComponent<Slider>()!;
        Assert.Equal(0.4f, w.Runtime.Services.Audio.MasterVolume);
        Assert.Equal(0.4f, slider.Value);

        w.Prefs.Writes.Clear();
        // Nothing but the slider is moved; the audio service and the store must follow it by the
        // end of the next frames.
        slider.Value = 0f;
        w.Frames();
        Assert.Equal(0f, w.Runtime.Services.Audio.MasterVolume);
        Assert.Equal(0f, w.Prefs.GetFloat(PrefKeys.GameSoundVolume));

        w.Menu.ChangeVol(0f);
        // The log still holds the one write caused by the slider: calling the handler again with
        // the volume already in force stores nothing.
        Assert.Single(w.Prefs.Writes);
    }

    [Fact]
    public void A_first_run_plays_at_seven_tenths()
    {
        var w = new GarageWorld();
        w.Frames();
        // No volume is stored, so 0.7 is the default that applies.
        Assert.Equal(0.7f, w.Runtime.Services.Audio.MasterVolume);
    }

    [Theory]
    [InlineData("", "file:///game/assets/privacy/privacy-policy.html")]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    public void The_privacy_button_opens_the_shipped_page_or_the_address_set(string address, string opened)
    {
        var w = new GarageWorld();
        w.Menu.privacy_policy_address = address;
        w.Menu.button_privacy_policy();
        // Comparing with a one-element list also checks that one press opens one page.
        Assert.Equal([opened], w.Device.Opened);
    }

    // width, height, class, scale of the skills panel, of the round frame, of the intro
    [Theory]
    [InlineData(1920, 1080, 2, 1f, 1f, 1f)]
    [InlineData(1280, 720, 2, 1f, 1f, 1f)]
    [InlineData(2340, 1080, 1, 0.75f, 0.7f, 0.8f)]
    [InlineData(2160, 1080, 1, 0.75f, 0.7f, 0.8f)]
    [InlineData(2048, 1536, 3, 1.15f, 1.3f, 1.2f)]
    [InlineData(1024, 768, 3, 1.15f, 1.3f, 1.2f)]
    [InlineData(2160, 1440, 0, 0.5f, 0.5f, 0.5f)]
    [InlineData(2040, 1080, 0, 0.5f, 0.5f, 0.5f)]
    public void The_screen_ratio_scales_the_panels_of_its_class(int width, int height, int type, float skills, float frame, float intro)
    {
        // The class follows from width divided by height: 1920 / 1080 = 1.78 gives 2, 2160 / 1080
        // = 2 gives 1, 2048 / 1536 = 1.33 gives 3. Ratios in between, such as 2160 / 1440 = 1.5
        // and 2040 / 1080 = 1.89, give 0, where the panels keep the scale they had.
        var w = new GarageWorld(device: new FakeDevice { ScreenWidth = width, ScreenHeight = height });
        // Authored at another scale, so that "no class" shows as nothing touched and class 2 as a reset to 1.
        foreach (var name in new[] { "ui_panel_skill", "panel_1_round_frame", "UI_intro" })
        {
            // Has to happen before the first frames run, when the fit is applied; later it would
            // overwrite the result being tested.
            w.Object(name).Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        }
        w.Frames();
        var fit = w.Scene.FindComponent<UI_ratio_size>()!;
        Assert.Equal(type, fit.RatioType);
        Assert.Equal(new Vector3(skills, skills, 1f), w.Object("ui_panel_skill").Transform.LocalScale);
        Assert.Equal(new Vector3(frame, frame, 1f), w.Object("panel_1_round_frame").Transform.LocalScale);
        Assert.Equal(new Vector3(intro, intro, 1f), w.Object("UI_intro").Transform.LocalScale);
    }

    [Fact]
    public void A_window_that_changes_shape_is_classed_again()
    {
        var device = new FakeDevice { ScreenWidth = 1920, ScreenHeight = 1080 };
        // The test keeps hold of the device so that it can resize the screen while the world runs;
        // the fit must read the size again in later frames.
        var w = new GarageWorld(device: device);
        w.Frames();
        device.ScreenWidth = 1024;
        device.ScreenHeight = 768;
        w.Frames();
        Assert.Equal(3, w.Scene.FindComponent<UI_ratio_size>()!.RatioType);
        // The ratio drops from 1.78 to 1.33 and the class goes from 2 to 3. The abilities panel
        // grows to 1.15, while the settings panel is expected at 1 in this class.
        Assert.Equal(new Vector3(1.15f, 1.15f, 1f), w.Object("ui_panel_ability").Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 1f, 1f), w.Object("ui_panel_setting").Transform.LocalScale);
    }
}
