/*
 * Checks that the texts the window shows outside the scene follow the player's language. The title
 * tests ask ShownLanguage for the current language and pass the answer to WindowTitle: once while
 * loading, where the system language decides, and once in the world, where the garage's buttons
 * do. The storage tests create headless sessions on a usable and an unusable data folder, then
 * check the warning in both languages and the Russian wording of each listed reason.
 */
using Desktop.App;
using Desktop.Tests.Menus;
using Desktop.Window;
using Engine;
using Engine.Device;
using Game.core;
using Game.garage;
using Game.world;

namespace Desktop.Tests.Window;

/// <summary>The window's own texts (title, storage warning) in the language the player sees.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class ShownLanguageTests
{
    [Theory]
    [InlineData("uk", true)]
    [InlineData("de", false)]
    public void On_the_loading_screen_the_title_is_the_games_name_in_the_system_language(string system, bool russian)
    {
        // The flags are static, so values left by an earlier test in this process could otherwise
        // decide the language.
        SharedFlags.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs());
        runtime.Services.Device = new HeadlessDevice { SystemLanguage = system };
        GameScenes.RegisterAll(runtime.Scenes);
        var shown = new ShownLanguage(runtime);
        // Before any scene: what the loading screen will choose.
        Assert.Equal(russian, shown.Russian);
        runtime.Start(GameScenes.Loading);
        runtime.Tick(1f / 60f);
        Assert.Equal(russian, shown.Russian);
        Assert.Equal(russian ? "Выживание животных" : "Animal Survival", WindowTitle.For(shown.Russian));
    }

    [Fact]
    public void In_the_world_the_title_follows_the_garages_language_buttons()
    {
        var rig = new MenusRig();
        var shown = new ShownLanguage(rig.Runtime);
        var garage = rig.Scene.FindIncludingInactive(SceneContract.GarageObject)!.GetComponent<menu_garage>()!;
        // The button's method is called directly, without a click, and a frame runs before the
        // title is read.
        garage.button_settings_change_lang_ru();
        rig.Frame();
        Assert.Equal(WindowTitle.Russian, WindowTitle.For(shown.Russian));
        garage.button_settings_change_lang_en();
        rig.Frame();
        Assert.Equal(WindowTitle.English, WindowTitle.For(shown.Russian));
    }

    [Fact]
    public void The_storage_warning_is_shown_in_either_language_and_not_at_all_while_progress_is_kept()
    {
        string dir = Desktop.Tests.App.ExeRunner.TempDir();
        // The block disposes this session before the same folder is used again for the failing
        // case.
        using (var kept = GameSession.Create(new LaunchOptions { DataDir = dir, Headless = true }, [], out _)!)
        {
            Assert.Null(kept.StorageWarningIn(false));
            Assert.Null(kept.StorageWarningIn(true));
        }
        // A data folder that is a file: nothing can be kept.
        string file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "");
        using var lost = GameSession.Create(new LaunchOptions { DataDir = file, Headless = true }, [], out _)!;
        Assert.StartsWith("Progress is not being kept", lost.StorageWarningIn(false));
        Assert.StartsWith("Прогресс не сохраняется: ", lost.StorageWarningIn(true));
        // A reason left in English after the Russian prefix would still pass the check above, but
        // its Latin letters fail here.
        Assert.DoesNotMatch("[A-Za-z]", lost.StorageWarningIn(true)!);
    }

    [Fact]
    public void Every_reason_the_store_gives_has_its_russian_words()
    {
        string[] reasons = [NotKept.DiskFull, NotKept.InUse, NotKept.ReadOnly, NotKept.Refused, NotKept.NoFolder];
        var russian = reasons.Select(GameSession.RussianReason).ToList();
        Assert.All(russian, r => Assert.DoesNotMatch("[A-Za-z]", r));
        // Five reasons must give five different wordings; two that shared a general phrase would
        // leave only four.
        Assert.Equal(reasons.Length, russian.Distinct().Count());
    }
}
