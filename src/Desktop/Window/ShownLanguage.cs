using Engine;
using Game.core;
using Game.save;
using Game.scene_flow;

namespace Desktop.Window;

/// <summary>
/// The language the player sees in the loaded scene, for the window's own texts (its title, the storage warning):
/// the garage's in the world, the loading screen's on it, else the stored choice or the system's.
/// </summary>
public sealed class ShownLanguage(GameRuntime runtime)
{
    private Scene? _scene;
    private GameStateView _view = new(null);
    private bool _hasGarage;
    private LoadingTexts? _loading;

    public bool Russian
    {
        get
        {
            var scene = runtime.ActiveScene;
            if (!ReferenceEquals(scene, _scene))
            {
                _scene = scene;
                _view = new GameStateView(scene);
                _hasGarage = scene?.FindIncludingInactive(SceneContract.GarageObject) != null;
                _loading = scene?.FindComponent<LoadingTexts>();
            }
            if (_hasGarage)
            {
                return _view.Russian;
            }
            if (_loading is { IsDestroyed: false } loading)
            {
                return loading.Russian;
            }
            var prefs = runtime.Prefs;
            return prefs.HasKey(PrefKeys.Language)
                ? SceneContract.IsRussian(prefs.GetFloat(PrefKeys.Language))
                : LanguageRule.IsRussianSystemLanguage(runtime.Services.Device.SystemLanguage);
        }
    }
}

/// <summary>The window's title: the game's name as the loading screen gives it, in the player's language.</summary>
public static class WindowTitle
{
    public const string English = "Animal Survival";
    public const string Russian = "Выживание животных";

    public static string For(bool russian) => russian ? Russian : English;
}
