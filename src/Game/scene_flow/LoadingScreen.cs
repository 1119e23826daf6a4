using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.save;

namespace Game.scene_flow;

/// <summary>The loading screen's bar: it fills over the loading screen's wait.</summary>
public sealed class LoadingBar : Behaviour, IUpdatable
{
    public Transform? bar_fill;

    private float _elapsed;

    public float Fraction => Math.Clamp(_elapsed / loadlevel.Delay, 0f, 1f);

    protected override void Start() => Show();

    public void Update()
    {
        _elapsed += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (bar_fill != null)
        {
            bar_fill.LocalScale = new Vector3(Fraction, 1f, 1f);
        }
    }
}

/// <summary>
/// The loading screen's texts in the player's language. The garage, which owns the language, is not
/// in this scene, so the stored choice is read here, or the system language when nothing is stored yet.
/// </summary>
public sealed class LoadingTexts : Behaviour
{
    public const string TitleEn = "ANIMAL SURVIVAL";
    public const string TitleRu = "ВЫЖИВАНИЕ ЖИВОТНЫХ";
    public const string TaglineEn = "Eat, fight and grow strong in the wild";
    public const string TaglineRu = "Ешь, сражайся и становись сильнее в дикой природе";
    public const string PlayEn = "PLAY";
    public const string PlayRu = "ИГРАТЬ";
    public const string LoadingEn = "Loading...";
    public const string LoadingRu = "Загрузка...";

    public Text? title_text;
    public Text? tagline_text;
    public Text? play_text;
    [BindName("loading_text")] public Text? loading_label;

    public bool Russian { get; private set; }

    protected override void Awake()
    {
        // Stored language first; no key yet means a first run, which the garage settles in the world.
        Russian = Prefs.HasKey(PrefKeys.Language)
            ? SceneContract.IsRussian(Prefs.GetFloat(PrefKeys.Language))
            : LanguageRule.IsRussianSystemLanguage(Runtime.Services.Device.SystemLanguage);
        Set(title_text, Russian ? TitleRu : TitleEn);
        Set(tagline_text, Russian ? TaglineRu : TaglineEn);
        Set(play_text, Russian ? PlayRu : PlayEn);
        Set(loading_label, Russian ? LoadingRu : LoadingEn);
    }

    private static void Set(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }
}
