using Engine;
using Engine.UI;
using Game.core;
using Game.creatures;
using Game.garage;

namespace Game.feedback;

/// <summary>What took the animal's last health.</summary>
public enum DeathCauseKind
{
    /// <summary>Nothing known: a death that began with the scene, from health stored at 0 or less.</summary>
    Unknown,

    /// <summary>A creature's bite; the cause names its kind and level.</summary>
    Creature,

    /// <summary>Starving: health ran out with hunger at 0 and no bite in the last second.</summary>
    Hunger,
}

/// <summary>
/// The cause of one death: a creature by its kind's id (the name of its template, "wolf") and the level it
/// had when it bit, or hunger.
/// </summary>
public readonly record struct DeathCause(DeathCauseKind Kind, string CreatureKind = "", int Level = 0)
{
    public static readonly DeathCause Hunger = new(DeathCauseKind.Hunger);
    public static readonly DeathCause Unknown = new(DeathCauseKind.Unknown);

    public static DeathCause Creature(string kind, int level) => new(DeathCauseKind.Creature, kind, level);
}

/// <summary>
/// Names why the animal died: it hears every bite (through the creatures' <see cref="BiteWitness"/>) and,
/// when the death begins, takes the last bite or hunger as the cause, keeps it in <see cref="Cause"/>, tells
/// <see cref="Died"/> and shows it in a caption over the grey slow motion until the revival.
/// </summary>
public sealed class DeathWatch : Behaviour, IUpdatable
{
    /// <summary>A bite this recent (game seconds) before the death is its cause even on an empty belly.</summary>
    public const float BiteWindow = 1f;

    public GameObject? death_caption_band;
    public Text? death_caption;

    private game_manager? _manager;
    private menu_garage? _garage;
    private bool _wasDead;
    // The last bite, kept in a field rather than a new object, since creatures bite often.
    private Bite? _lastBite;

    private record struct Bite(string Kind, int Level, string NameEn, string NameRu, double Time);

    /// <summary>The cause of the death now under way or last seen in this scene, null before any.</summary>
    public DeathCause? Cause { get; private set; }

    /// <summary>Raised once at the start of each death, with its cause.</summary>
    public event Action<DeathCause>? Died;

    protected override void Start()
    {
        _manager = FindObject(SceneContract.GameManagerObject)?.GetComponent<game_manager>();
        _garage = Scene.FindIncludingInactive(SceneContract.GarageObject)?.GetComponent<menu_garage>();
        death_caption_band?.SetActive(false);
    }

    /// <summary>A creature's bite has just taken health.</summary>
    public void Bitten(AI_controller creature) =>
        _lastBite = new Bite(creature.GameObject.Name, creature.enemy_lvl, creature.enemy_name_en, creature.enemy_name_ru, Time.Time);

    public void Update()
    {
        bool dead = game_manager.death;
        if (dead && !_wasDead)
        {
            var cause = Decide();
            Cause = cause;
            ShowCaption(cause);
            Died?.Invoke(cause);
        }
        else if (!dead && _wasDead)
        {
            death_caption_band?.SetActive(false);
        }
        _wasDead = dead;
    }

    private DeathCause Decide()
    {
        bool starving = _manager != null && _manager.HUNGER <= 0f;
        bool bitJustNow = _lastBite is { } bite && Time.Time - bite.Time <= BiteWindow;
        if (starving && !bitJustNow)
        {
            return DeathCause.Hunger;
        }
        return _lastBite is { } last ? DeathCause.Creature(last.Kind, last.Level) : starving ? DeathCause.Hunger : DeathCause.Unknown;
    }

    private void ShowCaption(DeathCause cause)
    {
        if (death_caption == null)
        {
            return;
        }
        bool russian = _garage != null && SceneContract.IsRussian(_garage.language_nomber);
        string? text = cause.Kind switch
        {
            DeathCauseKind.Creature when _lastBite is { } last => CaptionOf(russian ? last.NameRu : last.NameEn, cause.Level, russian),
            DeathCauseKind.Hunger => russian ? "Причина гибели: голод" : "Cause of death: hunger",
            _ => null,
        };
        death_caption.Value = text ?? "";
        death_caption_band?.SetActive(text != null);
    }

    /// <summary>The caption for a creature: its name as its label shows it, then its level.</summary>
    public static string CaptionOf(string name, int level, bool russian) =>
        russian ? $"Причина гибели: {name}, уровень {NumberText.Format(level)}" : $"Cause of death: {name}, level {NumberText.Format(level)}";
}

/// <summary>
/// On a creature's animated model beside its sounds: the bite's animation event reaches it as well, and it
/// tells the death watch which creature bit.
/// </summary>
public sealed class BiteWitness : Behaviour
{
    private AI_controller? _creature;
    private DeathWatch? _watch;

    protected override void Start()
    {
        _creature = Transform.Parent?.GameObject.GetComponent<AI_controller>();
        _watch = FindObject(SceneContract.GameManagerObject)?.GetComponent<DeathWatch>();
    }

    public void Attack_event()
    {
        if (_creature != null)
        {
            _watch?.Bitten(_creature);
        }
    }
}
