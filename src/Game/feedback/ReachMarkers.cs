using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.creatures;
using Game.garage;

namespace Game.feedback;

/// <summary>
/// Rings on the ground under what an action would reach now: a live creature within the attack's reach in
/// the attack button's colour, and food or a body within the eating reach in the eat button's colour, so a
/// player sees before pressing whether the blow or the bite will land. Hidden while the animal is dead or
/// the garage is open.
/// </summary>
public sealed class ReachMarkers : Behaviour, ILateUpdatable
{
    /// <summary>Rings kept ready; more targets than this at once are not all marked.</summary>
    public const int PoolSize = 12;

    private readonly List<GameObject> _rings = new();
    private readonly List<MeshRenderer> _ringLooks = new();
    private readonly List<GameObject> _marked = new();
    private readonly List<GameObject> _markedForEating = new();
    private SceneWatch? _watch;
    private Transform? _player;
    private Transform? _aim;
    private menu_garage? _garage;

    public static MeshRef RingMesh => world.effects.EffectMeshes.Shared("reach_ring", () => MarkerMeshes.Ring(0.72f, 1f, 0.1f));

    /// <summary>Creatures marked in the last frame, as within the attack's reach.</summary>
    public IReadOnlyList<GameObject> MarkedForAttack => _marked;

    /// <summary>Food items and bodies marked in the last frame, as within the eating reach.</summary>
    public IReadOnlyList<GameObject> MarkedForEating => _markedForEating;

    protected override void Awake()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            var ring = GameObject.CreateChild("reach_ring_" + i);
            var look = ring.AddComponent(new MeshRenderer { Mesh = RingMesh, Unlit = true, CastsShadow = false });
            ring.SetActive(false);
            _rings.Add(ring);
            _ringLooks.Add(look);
        }
    }

    protected override void Start()
    {
        _watch = SceneWatch.Of(Scene);
        _player = FindObject(SceneContract.PlayerObject)?.Transform;
        _aim = _player?.Find(SceneContract.TargetForEnemy) ?? _player;
        _garage = FindObject(SceneContract.GarageObject)?.GetComponent<menu_garage>();
    }

    public void LateUpdate()
    {
        _marked.Clear();
        _markedForEating.Clear();
        int used = 0;
        bool shown = _watch != null && _player is { GameObject.IsDestroyed: false } && _aim != null
                     && !game_manager.death && _garage is not { garage: true };
        if (shown)
        {
            var from = _aim!.Position;
            var forward = _player!.Forward;
            var creatures = _watch!.Creatures;
            // A press turns the animal to a creature beside it; the ring shows where that blow would land.
            var strike = ActionReach.StrikeHeading(from, forward, creatures);
            for (int i = 0; i < creatures.Count; i++)
            {
                var c = creatures[i];
                if (!c.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                var at = c.Transform.Position;
                if (!c.Dead)
                {
                    if (ActionReach.InAttackReach(from, strike, at))
                    {
                        _marked.Add(c.GameObject);
                        used = Place(used, FeetOf(c), BodyRadius(c) * 1.5f + 0.3f, GameDisplaySetup.AttackColor);
                    }
                }
                else if (c.eat_collider is { ActiveSelf: true } eat && ActionReach.InBodyEatReach(_player.Position, forward, eat.Transform.Position))
                {
                    _markedForEating.Add(c.GameObject);
                    used = Place(used, FeetOf(c), BodyRadius(c) * 1.5f + 0.3f, GameDisplaySetup.EatColor);
                }
            }
            var food = _watch.Food;
            for (int i = 0; i < food.Count; i++)
            {
                var f = food[i];
                if (f.my_death || !f.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                var at = f.Transform.Position;
                if (ActionReach.InEatReach(from, forward, at))
                {
                    _markedForEating.Add(f.GameObject);
                    used = Place(used, at, 0.75f, GameDisplaySetup.EatColor);
                }
            }
        }
        for (int i = used; i < _rings.Count; i++)
        {
            if (_rings[i].ActiveSelf)
            {
                _rings[i].SetActive(false);
            }
        }
    }

    private int Place(int used, Vector3 ground, float radius, Color4 color)
    {
        if (used >= _rings.Count)
        {
            return used;
        }
        var ring = _rings[used];
        // Just above the ground the feet stand on, so the two do not flicker into each other.
        ring.Transform.Position = ground + new Vector3(0f, 0.06f, 0f);
        ring.Transform.LocalScale = new Vector3(radius, 1f, radius);
        _ringLooks[used].Color = color.WithAlpha(0.9f);
        if (!ring.ActiveSelf)
        {
            ring.SetActive(true);
        }
        return used + 1;
    }

    /// <summary>The point under a creature's body: its origin is the middle of the body.</summary>
    private static Vector3 FeetOf(AI_controller c)
    {
        float half = c.GetComponent<CharacterController>()?.Height * 0.5f ?? 0f;
        return c.Transform.Position - new Vector3(0f, half, 0f);
    }

    private static float BodyRadius(AI_controller c) => c.GetComponent<CharacterController>()?.Radius ?? 0.5f;
}
