using System.Numerics;
using Engine;
using Game.core;
using Game.creatures;
using Game.feedback;
using Game.player;
using Game.progression;

namespace Game.journal;

/// <summary>
/// Keeps the journal from what the world scene shows, without a hand in it: each frame it looks at the
/// creatures (one within its notice radius is met, one whose health ran out is a kill), the pickups taken, the
/// animal's steps and level; the death watch tells it each death's cause, and the eating volume's
/// <see cref="MealWitness"/> each meal. It draws no random number and changes nothing the game reads.
/// </summary>
public sealed class JournalWatch : Behaviour, IUpdatable
{
    /// <summary>Game seconds between writes of the time alive and the distances.</summary>
    public const float SavePeriod = 5f;

    /// <summary>A move longer than this in one frame is a jump of place (the return from the world's edge), not a walk.</summary>
    public const float LargestStep = 8f;

    private readonly List<AI_controller> _dead = new();
    private SceneWatch? _watch;
    private Transform? _player;
    private experience_calculation? _experience;
    private DeathWatch? _deaths;
    private Action<DeathCause>? _died;
    private Vector3 _lastStep;
    private bool _walking;
    private int _coins;
    private int _crystals;
    private float _sinceSave;

    public Journal Journal { get; private set; } = null!;

    protected override void Awake() => Journal = new Journal(Runtime.Services.Journal);

    protected override void Start()
    {
        _watch = SceneWatch.Of(Scene);
        _coins = _watch.CoinsTaken;
        _crystals = _watch.CrystalsTaken;
        _player = FindObject(SceneContract.PlayerObject)?.Transform;
        var manager = FindObject(SceneContract.GameManagerObject);
        _experience = manager?.GetComponent<experience_calculation>();
        _deaths = manager?.GetComponent<DeathWatch>();
        if (_deaths != null)
        {
            _died = Journal.Die;
            _deaths.Died += _died;
        }
    }

    public void Update()
    {
        float dt = Time.DeltaTime;
        bool alive = !game_manager.death;
        if (alive)
        {
            Journal.Alive();
            Journal.Live(dt);
        }
        Walk(alive && dt > 0f);
        LookAtCreatures(alive);
        if (_watch != null && (_watch.CoinsTaken != _coins || _watch.CrystalsTaken != _crystals))
        {
            Journal.Pickups(_watch.CoinsTaken - _coins, _watch.CrystalsTaken - _crystals);
            _coins = _watch.CoinsTaken;
            _crystals = _watch.CrystalsTaken;
        }
        if (_experience != null)
        {
            Journal.ReachLevel(_experience.my_lvl);
        }
        _sinceSave += dt;
        if (_sinceSave >= SavePeriod)
        {
            _sinceSave = 0f;
            Journal.SaveRunning();
        }
    }

    /// <summary>The animal's way over the ground since the last frame, in the land it stands in.</summary>
    private void Walk(bool counting)
    {
        if (_player == null)
        {
            return;
        }
        var at = _player.Position;
        if (counting && _walking)
        {
            float dx = at.X - _lastStep.X, dz = at.Z - _lastStep.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d <= LargestStep && LandUnderfoot() is { } land)
            {
                Journal.Walk(land, d);
            }
        }
        _lastStep = at;
        _walking = counting;
    }

    /// <summary>The land the animal stands in, water first as its own movement reads the flags; none past the edge.</summary>
    private static spawnland_enemy? LandUnderfoot() =>
        PlayerMoveController.water_zone_bool ? spawnland_enemy.Water_land
        : PlayerMoveController.snow_zone_bool ? spawnland_enemy.Snow_land
        : PlayerMoveController.sand_zone_bool ? spawnland_enemy.Savana_land
        : PlayerMoveController.green_zone_bool ? spawnland_enemy.Green_land
        : null;

    private void LookAtCreatures(bool alive)
    {
        if (_watch == null)
        {
            return;
        }
        var creatures = _watch.Creatures;
        for (int i = 0; i < creatures.Count; i++)
        {
            var c = creatures[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            if (c.Dead)
            {
                if (!_dead.Contains(c))
                {
                    _dead.Add(c);
                    Journal.Kill(c.GameObject.Name, c.enemy_lvl);
                }
            }
            // The starting radius: a chase or a flight widens the notice sphere, never this.
            else if (alive && c.DistanceToPlayer <= c.agr_radius)
            {
                Journal.Meet(c.GameObject.Name, c.enemy_lvl);
            }
        }
        for (int i = _dead.Count - 1; i >= 0; i--)
        {
            if (_dead[i].IsDestroyed)
            {
                _dead.RemoveAt(i);
            }
        }
    }

    /// <summary>A meal, as the eating volume saw it: a creature's body, or a food item of that kind.</summary>
    public void Ate(AI_controller? body, AI_Eat? food)
    {
        if (body != null)
        {
            Journal.EatBody();
        }
        if (food != null && FoodName(food.typeEAT) is { } name)
        {
            Journal.EatFood(name);
        }
    }

    private static string? FoodName(type_eat kind)
    {
        foreach (var f in FoodKinds.All)
        {
            if (f.Kind == kind)
            {
                return f.Name;
            }
        }
        return null;
    }

    protected override void OnDestroy()
    {
        if (_deaths != null && _died != null)
        {
            _deaths.Died -= _died;
        }
        Journal.SaveRunning();
    }

    protected override void OnApplicationQuit() => Journal.SaveRunning();
}

/// <summary>
/// On the eating volume beside its <see cref="Game.population.Eat_script"/>: the same contacts reach it, and it
/// tells the journal what the volume ate, by the script's own tests.
/// </summary>
public sealed class MealWitness : Behaviour
{
    // The script takes one bite a volume, the first edible contact: so does its witness.
    private bool _told;

    protected override void OnTriggerEnter(GameObject other)
    {
        bool bodyTag = other.CompareTag(SceneContract.TagEatEnemy);
        if (_told || !(bodyTag || other.CompareTag(SceneContract.TagEatFruit)))
        {
            return;
        }
        _told = true;
        AI_controller? body = bodyTag ? other.Transform.Parent?.GameObject.GetComponent<AI_controller>() : null;
        AI_Eat? food = bodyTag ? null : other.GetComponent<AI_Eat>();
        if (body != null || food != null)
        {
            FindObject(JournalSetup.ObjectName)?.GetComponent<JournalWatch>()?.Ate(body, food);
        }
    }
}
