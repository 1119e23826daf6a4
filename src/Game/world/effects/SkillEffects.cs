using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.world.effects;

/// <summary>
/// Grows, fades and flickers one mesh of an effect over its life: scale from <see cref="From"/> to
/// <see cref="To"/>, opacity from its colour's down to nothing, after an optional delay.
/// </summary>
public sealed class EffectPulse : Behaviour, IUpdatable
{
    public Vector3 From = Vector3.One;
    public Vector3 To = Vector3.One;
    public float Life = 1f;
    public float Delay;

    /// <summary>Flashes a second a lightning bolt shows (0: steady).</summary>
    public float Flicker;

    private MeshRenderer? _renderer;
    private Color4 _color;
    private float _age;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _color = _renderer?.Color ?? Color4.White;
        Apply();
    }

    public void Update()
    {
        _age += Time.FrameDeltaTime;
        Apply();
    }

    /// <summary>Opacity at <paramref name="age"/> seconds: nothing before the delay, full at first, eased out to nothing at the end.</summary>
    public float OpacityAt(float age)
    {
        float u = (age - Delay) / MathF.Max(Life, 1e-3f);
        if (u < 0f || u >= 1f)
        {
            return 0f;
        }
        float fade = 1f - u * u * u * u;
        if (Flicker > 0f)
        {
            // Bright strokes with dark gaps, as a strike's return strokes are.
            fade *= MathF.Sin(u * Life * Flicker * MathF.Tau) > -0.3f ? 1f : 0.15f;
        }
        return fade;
    }

    private void Apply()
    {
        float u = Math.Clamp((_age - Delay) / MathF.Max(Life, 1e-3f), 0f, 1f);
        float ease = 1f - (1f - u) * (1f - u);
        Transform.LocalScale = Vector3.Lerp(From, To, ease);
        if (_renderer != null)
        {
            _renderer.Color = _color with { A = _color.A * OpacityAt(_age) };
            _renderer.Enabled = _renderer.Color.A > 0.004f;
        }
    }
}

/// <summary>Shows its glowing dome while the healing skill's shield holds, breathing gently.</summary>
public sealed class ShieldGlow : Behaviour, IUpdatable
{
    private game_manager? _manager;
    private MeshRenderer? _dome;
    private float _t;

    protected override void Start()
    {
        _manager = Scene.FindIncludingInactive(core.SceneContract.GameManagerObject)?.GetComponent<game_manager>();
        _dome = GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    public void Update()
    {
        if (_dome == null)
        {
            return;
        }
        bool on = _manager is { shield: true } && !game_manager.death;
        _t += Time.FrameDeltaTime;
        _dome.Enabled = on;
        if (on)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(_t * 3f);
            _dome.Color = new Color4(0.45f, 0.95f, 1f, 0.16f + 0.1f * pulse);
            _dome.Transform.LocalScale = new Vector3(1.35f + 0.05f * pulse, 1.25f + 0.05f * pulse, 1.55f + 0.05f * pulse);
        }
    }
}

/// <summary>Stops its object's particle emitters a set time after it starts, so a one-shot burst is not repeated.</summary>
public sealed class EmitFor : Behaviour, IUpdatable
{
    public float Seconds = 0.1f;
    private readonly List<ParticleEffect> _effects = new();
    private float _age;

    protected override void Start() => GameObject.GetComponents(_effects);

    public void Update()
    {
        _age += Time.FrameDeltaTime;
        if (_age >= Seconds)
        {
            for (int i = 0; i < _effects.Count; i++)
            {
                _effects[i].EmissionEnabled = false;
            }
        }
    }
}

/// <summary>Places another effect where it starts (a stun volume's shockwave outlives the volume's first hit).</summary>
public sealed class SpawnAtStart : Behaviour
{
    private readonly Template _effect;

    public SpawnAtStart(Template effect) => _effect = effect;

    public SpawnAtStart() => _effect = new Template("nothing", s => s.CreateObject("nothing"));

    protected override void Start() => Instantiate(_effect, Transform.Position, Transform.Rotation);
}

/// <summary>
/// The effects the actions and the world place: heal burst, stun shockwaves, lightning, the level-up
/// burst, footprints and dust. Each removes itself once it has played.
/// </summary>
public static class SkillEffects
{
    public const float HealLife = 1.6f;
    public const float StunLife = 0.9f;
    public const float ThunderLife = 1.2f;
    public const float LevelLife = 2.2f;
    public const float FootprintLife = 10f;

    private static readonly Color4 HealGreen = new(0.45f, 1f, 0.5f);
    private static readonly Color4 StunGold = new(1f, 0.88f, 0.35f);
    private static readonly Color4 Lightning = new(0.97f, 0.98f, 1f);
    private static readonly Color4 LevelGold = new(1f, 0.84f, 0.3f);

    /// <summary>The meshes the effects share (the bolts are made by the strike that shows them).</summary>
    public static IEnumerable<MeshRef> SharedMeshes() => [RingMesh, PillarMesh, DomeMesh, PawMesh];

    private static MeshRef PawMesh => EffectMeshes.Shared("fx_paw", EffectMeshes.PawPrint);

    private static MeshRef RingMesh => EffectMeshes.Shared("fx_ring", () => EffectMeshes.Ring(0.82f));

    private static MeshRef PillarMesh => EffectMeshes.Shared("fx_pillar", () => EffectMeshes.Pillar());

    private static MeshRef DomeMesh => EffectMeshes.Shared("fx_dome", EffectMeshes.Dome);

    private static MeshRef BoltMesh(int i, float height, float width) =>
        EffectMeshes.Shared("fx_bolt_" + i, () => EffectMeshes.Bolt(0x51ED270Bu + (uint)i * 7919u, height, width));

    private static GameObject Piece(GameObject root, string name, MeshRef mesh, Color4 color, Vector3 at, bool unlit = true)
    {
        var o = root.CreateChild(name, at);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color, Unlit = unlit, CastsShadow = false });
        return o;
    }

    private static void Particles(GameObject root, ParticleKind kind, Color4 color, Vector3 extent, float rate, float life, Vector3 at = default, float emitFor = 0.1f)
    {
        var o = root.CreateChild(kind.ToString().ToLowerInvariant(), at);
        o.AddComponent(new ParticleEffect { Kind = kind, Color = color, Extent = extent, Rate = rate, Lifetime = life });
        o.AddComponent(new EmitFor { Seconds = emitFor });
    }

    private static Template Timed(string name, float life, Action<GameObject> build) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        build(root);
        scene.Destroy(root, life);
        return root;
    });

    /// <summary>A green column of light and rising sparkles with a ring spreading on the ground.</summary>
    public static Template HealExplode() => Timed("heal_explode", HealLife, root =>
    {
        var ring = Piece(root, "ring", RingMesh, HealGreen.WithAlpha(0.8f), new Vector3(0f, 0.05f, 0f));
        ring.AddComponent(new EffectPulse { From = new Vector3(0.3f, 1f, 0.3f), To = new Vector3(2.6f, 1f, 2.6f), Life = 0.9f });
        var pillar = Piece(root, "pillar", PillarMesh, HealGreen.WithAlpha(0.55f), new Vector3(0f, -0.3f, 0f));
        pillar.AddComponent(new EffectPulse { From = new Vector3(0.9f, 0.5f, 0.9f), To = new Vector3(0.6f, 2.8f, 0.6f), Life = 1.2f });
        Particles(root, ParticleKind.Sparkle, HealGreen, new Vector3(0.7f, 0.4f, 0.7f), 90f, 1.2f, new Vector3(0f, 0.3f, 0f), emitFor: 0.6f);
        Particles(root, ParticleKind.Burst, HealGreen.WithAlpha(0.9f), new Vector3(0.5f, 0.5f, 0.5f), 40f, 0.9f, new Vector3(0f, 0.6f, 0f));
    });

    /// <summary>A golden flash at the animal and a quick shockwave over the ground.</summary>
    public static Template StunExplode() => Timed("stun_explode", StunLife, root =>
    {
        // A few soft flashes: many of them at once turned into one glaring blob over the animal.
        Particles(root, ParticleKind.Flash, StunGold.WithAlpha(0.4f), new Vector3(0.6f, 0.3f, 0.6f), 4f, 0.35f, new Vector3(0f, 0.5f, 0f));
        Particles(root, ParticleKind.Burst, StunGold, new Vector3(0.4f, 0.2f, 0.4f), 60f, 0.7f, new Vector3(0f, 0.4f, 0f));
    });

    /// <summary>The shockwave of a stun volume: a ring out to the volume's own reach.</summary>
    public static Template StunWave(string name, float radius) => Timed(name, StunLife, root =>
    {
        var ring = Piece(root, "ring", RingMesh, StunGold.WithAlpha(0.9f), new Vector3(0f, 0.08f, 0f));
        ring.AddComponent(new EffectPulse { From = new Vector3(0.3f, 1f, 0.3f), To = new Vector3(radius, 1f, radius), Life = 0.6f });
        var inner = Piece(root, "ring_inner", RingMesh, new Color4(1f, 1f, 0.85f, 0.6f), new Vector3(0f, 0.1f, 0f));
        inner.AddComponent(new EffectPulse { From = new Vector3(0.2f, 1f, 0.2f), To = new Vector3(radius * 0.7f, 1f, radius * 0.7f), Life = 0.6f, Delay = 0.1f });
        Particles(root, ParticleKind.Dust, new Color4(1f, 0.95f, 0.8f, 0.8f), new Vector3(radius * 0.6f, 0.1f, radius * 0.6f), 60f, 0.7f);
    });

    /// <summary>One strike: a flickering bolt from the sky, its flash and sparks on the ground, and a scorch ring.</summary>
    public static Template ThunderEffect() => Timed("thunder_effect", ThunderLife, root => Strike(root, 0, Vector3.Zero, 0f, 0.45f));

    /// <summary>The evolved strike: a heavier main bolt and four secondary bolts around it, a beat later.</summary>
    public static Template ThunderEffectBig() => Timed("thunder_effect_big", ThunderLife + 0.3f, root =>
    {
        Strike(root, 0, Vector3.Zero, 0f, 0.7f);
        var around = new[] { new Vector3(2.6f, 0f, 0.8f), new Vector3(-2.4f, 0f, 1.2f), new Vector3(0.9f, 0f, 2.8f), new Vector3(-1.1f, 0f, -2.5f) };
        for (int i = 0; i < around.Length; i++)
        {
            Strike(root, i + 1, around[i], 0.12f + 0.06f * i, 0.3f);
        }
    });

    private static void Strike(GameObject root, int index, Vector3 at, float delay, float width)
    {
        var strike = root.CreateChild("strike_" + index, at);
        var bolt = Piece(strike, "bolt", BoltMesh(index, 16f, width), Lightning, Vector3.Zero);
        bolt.AddComponent(new EffectPulse { Life = 0.45f, Delay = delay, Flicker = 9f });
        var glow = Piece(strike, "glow", BoltMesh(index, 16f, width * 3.5f), new Color4(0.78f, 0.86f, 1f, 0.3f), Vector3.Zero);
        glow.AddComponent(new EffectPulse { Life = 0.45f, Delay = delay, Flicker = 9f });
        var scorch = Piece(strike, "scorch", RingMesh, new Color4(0.75f, 0.85f, 1f, 0.9f), new Vector3(0f, 0.06f, 0f));
        scorch.AddComponent(new EffectPulse { From = new Vector3(0.4f, 1f, 0.4f), To = new Vector3(2.2f, 1f, 2.2f), Life = 0.7f, Delay = delay });
        Particles(strike, ParticleKind.Flash, Lightning.WithAlpha(0.6f), new Vector3(0.8f, 0.4f, 0.8f), 6f, 0.35f, new Vector3(0f, 0.4f, 0f), emitFor: delay + 0.1f);
        Particles(strike, ParticleKind.Burst, new Color4(0.7f, 0.85f, 1f), new Vector3(0.3f, 0.1f, 0.3f), 40f, 0.6f, new Vector3(0f, 0.2f, 0f), emitFor: delay + 0.1f);
    }

    /// <summary>A golden column, a wide ring and a shower of sparkles round the animal.</summary>
    public static Template NewLevel() => Timed("effect_new_level", LevelLife, root =>
    {
        var pillar = Piece(root, "pillar", PillarMesh, LevelGold.WithAlpha(0.7f), new Vector3(0f, -0.2f, 0f));
        pillar.AddComponent(new EffectPulse { From = new Vector3(0.5f, 1f, 0.5f), To = new Vector3(1.3f, 6f, 1.3f), Life = 1.6f });
        var ring = Piece(root, "ring", RingMesh, LevelGold.WithAlpha(0.9f), new Vector3(0f, 0.06f, 0f));
        ring.AddComponent(new EffectPulse { From = new Vector3(0.4f, 1f, 0.4f), To = new Vector3(3.5f, 1f, 3.5f), Life = 1.2f });
        Particles(root, ParticleKind.Sparkle, LevelGold, new Vector3(1.2f, 1.2f, 1.2f), 140f, 1.6f, new Vector3(0f, 1f, 0f), emitFor: 1f);
        Particles(root, ParticleKind.Burst, LevelGold, new Vector3(0.6f, 0.6f, 0.6f), 60f, 1f, new Vector3(0f, 1f, 0f));
    });

    /// <summary>The shield's dome, hidden until the shield holds.</summary>
    public static GameObject Shield(GameObject player)
    {
        var holder = player.CreateChild("shield_glow");
        var dome = Piece(holder, "dome", DomeMesh, new Color4(0.45f, 0.95f, 1f, 0.2f), Vector3.Zero);
        dome.GetComponent<MeshRenderer>()!.Enabled = false;
        holder.AddComponent<ShieldGlow>();
        return holder;
    }

    /// <summary>A paw print that darkens the ground and fades over its last seconds.</summary>
    public static Template Footprint(string name, Color4 color, float scale = 1f) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        root.AddComponent<DryGroundOnly>();
        var mark = Piece(root, "mark", PawMesh, color, new Vector3(0f, 0.03f, 0f), unlit: false);
        mark.Transform.LocalScale = new Vector3(scale);
        mark.AddComponent(new EffectPulse { From = new Vector3(scale), To = new Vector3(scale), Life = FootprintLife });
        scene.Destroy(root, FootprintLife);
        return root;
    })
    {
        // Nothing holds a print once it is down: it comes back at once.
        PoolWait = 0f,
    };

    /// <summary>A small puff of dust kicked up by a step.</summary>
    public static Template Dust(string name, Color4 color) => Timed(name, 1.2f, root =>
        Particles(root, ParticleKind.Dust, color, new Vector3(0.2f, 0.05f, 0.2f), 16f, 0.9f));
}
