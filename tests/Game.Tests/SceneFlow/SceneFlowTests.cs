/*
 * Follows the way from the loading screen into the world, by waiting or by the start button, and
 * the language the screen uses. The first tests run the real loading screen with a small world
 * behind it; the last two register the real scenes on a GameRuntime. In both ways a load is
 * carried out at the end of a frame, so the build index or scene name changes after a tick.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.save;
using Game.scene_flow;
using Game.Tests.Population;
using Game.world;

namespace Game.Tests.SceneFlow;

public class SceneFlowTests
{
    /// <summary>The real loading screen, handing over to a small stand-in of the world at build index 1.</summary>
    private static SmallScene Loading(IPrefs? prefs = null) => new(LoadingScene.Build, prefs: prefs);

    [Fact]
    public void The_loading_screen_fills_its_bar_hides_its_caption_and_enters_the_world_after_two_and_a_half_seconds()
    {
        var s = Loading();
        var caption = s.Obj("loading_text");
        var fill = s.Obj("bar_fill").Transform;
        s.Tick();
        Assert.False(caption.ActiveSelf);
        Assert.InRange(fill.LocalScale.X, 0f, 0.01f);

        // The tick above already used one frame, so this run ends at 1.25 s, half of the wait, and
        // the bar stands at 0.5.
        s.Run(1.25f - SmallScene.Dt);
        Assert.Equal(0.5f, fill.LocalScale.X, 0.01f);
        Assert.False(caption.ActiveSelf);

        // The wait began at the first frame's start; this is the frame before it is over.
        s.Run(1.25f);
        Assert.Equal(0, s.Scene.BuildIndex);
        Assert.False(caption.ActiveSelf);

        // The load happens at the end of the frame that shows the caption.
        bool captionShownAtLoad = false;
        // The caption is sampled inside the event because the world is the active scene once the
        // tick returns.
        s.Runtime.Scenes.SceneLoaded += _ => captionShownAtLoad = caption.ActiveSelf;
        s.Tick();
        Assert.True(captionShownAtLoad);
        Assert.Equal(1f, fill.LocalScale.X);
        Assert.Equal(1, s.Scene.BuildIndex);
    }

    [Fact]
    public void The_start_button_enters_the_world_at_once()
    {
        var s = Loading();
        s.Tick();
        var button = s.Obj("Button_play").GetComponent<Button>()!;
        Assert.Equal(nameof(play.On_play), button.HandlerName);
        Assert.Equal("Enter", button.KeyHint);
        Assert.True(button.Click());
        // The click just asks for the load; the loading scene stays active until the next frame
        // has run.
        Assert.Equal(0, s.Scene.BuildIndex);
        s.Tick();
        Assert.Equal(1, s.Scene.BuildIndex);
    }

    /// <summary>
    /// A stored language wins over the system: 0 gives English even on a Russian device. Of the
    /// stored values 1 means Russian and 0.5 does not. With nothing stored, uk_UA also gets Russian
    /// and de gets English.
    /// </summary>
    [Theory]
    [InlineData(1f, null, true)]
    [InlineData(0f, "ru", false)]
    [InlineData(0.5f, null, false)]
    [InlineData(null, "uk_UA", true)]
    [InlineData(null, "de", false)]
    public void The_loading_screen_speaks_the_stored_language_or_else_the_systems(float? stored, string? system, bool russian)
    {
        var prefs = new MemoryPrefs();
        if (stored is { } v)
        {
            prefs.SetFloat(PrefKeys.Language, v);
        }
        GameStatics.ResetAll();
        var runtime = new GameRuntime(prefs);
        // The device must be in place before Start, because the texts are read right after it
        // without a tick.
        runtime.Services.Device = new Engine.Device.HeadlessDevice { SystemLanguage = system ?? "en" };
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Start(GameScenes.Loading);
        string Text(string name) => runtime.ActiveScene!.FindIncludingInactive(name)!.GetComponent<Text>()!.Value;

        Assert.Equal(russian ? "ИГРАТЬ" : "PLAY", Text("play_text"));
        Assert.Equal(russian ? "Загрузка..." : "Loading...", Text("loading_text"));
        Assert.Equal(russian ? LoadingTexts.TitleRu : LoadingTexts.TitleEn, Text("title_text"));
        Assert.Equal(russian ? LoadingTexts.TaglineRu : LoadingTexts.TaglineEn, Text("tagline_text"));
        // The loading screen only reads the language; choosing it on a first run is the garage's.
        Assert.Equal(stored.HasValue, prefs.HasKey(PrefKeys.Language));
    }

    [Fact]
    public void The_game_starts_on_the_loading_screen_and_reaches_the_real_world()
    {
        GameStatics.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs());
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Start(runtime.Scenes.Get(SceneContract.LoadingSceneIndex)!);
        Assert.Empty(WiringCheck.Run(runtime.ActiveScene!));
        // 160 frames of 1/60 s are about 2.67 s, enough to pass the wait of 2.5 s.
        for (int i = 0; i < 160; i++)
        {
            runtime.Tick(1f / 60f);
        }
        Assert.Equal(GameScenes.WorldName, runtime.ActiveScene!.Name);
        // Finding the player shows that the world was really built and not merely named.
        Assert.NotNull(runtime.ActiveScene.FindIncludingInactive("Player"));
    }
}
