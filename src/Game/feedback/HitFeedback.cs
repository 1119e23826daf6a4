using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.core;
using Game.creatures;

namespace Game.feedback;

/// <summary>
/// What the player sees and hears of its blows and pickups: a creature that loses health flashes and floats
/// the damage above its label; a swing of the default attack that hurts no live creature whooshes; a coin
/// or crystal taken floats "+1" with its icon. It reads the creatures' health and the scene's volumes and
/// pickups; it changes none of them.
/// </summary>
public sealed class HitFeedback : Behaviour, IFixedUpdatable, ILateUpdatable
{
    /// <summary>Seconds a hit creature shows the flash colour.</summary>
    public const float FlashSeconds = 0.15f;

    /// <summary>
    /// Physics steps a swing's volume is given to land: it meets what it overlaps in its first step, and
    /// the hurt shows in the next one's reading.
    /// </summary>
    public const int StepsToLand = 3;

    public static readonly Color4 DamageColor = new(1f, 0.86f, 0.3f);
    public static readonly Color4 FlashTint = new(1f, 0.62f, 0.55f);

    public AudioClip? swing_whoosh;

    private AudioSource? _sound;
    private SceneWatch? _watch;
    private readonly Dictionary<AI_controller, float> _health = new();
    private readonly List<BulletScript> _newVolumes = new();
    private readonly List<Swing> _swings = new();
    private readonly List<Flash> _flashes = new();
    private readonly List<(Vector3 Position, bool Crystal)> _pickups = new();
    private readonly List<MeshRenderer> _scratch = new();
    private readonly Stack<Flash> _spareFlashes = new();
    // The damage texts made so far by tenths of damage: a fight repeats the same few.
    private readonly Dictionary<int, string> _damageTexts = new();
    private int _hits;

    private struct Swing
    {
        public int Steps;
        public int HitsBefore;
    }

    private sealed class Flash
    {
        public AI_controller Creature = null!;
        public readonly List<(MeshRenderer Renderer, Color4 Color, bool Unlit)> Parts = new();
        public float Left;
    }

    /// <summary>Live creatures hurt so far (by any blow or spell).</summary>
    public int HitCount => _hits;

    /// <summary>Swings of the default attack that hurt nothing.</summary>
    public int MissCount { get; private set; }

    protected override void Awake() => _sound = GetComponent<AudioSource>();

    protected override void Start() => _watch = SceneWatch.Of(Scene);

    public void FixedUpdate()
    {
        if (_watch == null)
        {
            return;
        }
        Observe();
        _watch.TakeNewVolumes(_newVolumes);
        for (int i = 0; i < _newVolumes.Count; i++)
        {
            if (_newVolumes[i].typeBULLET == type_bullet.Simple_hit)
            {
                _swings.Add(new Swing { HitsBefore = _hits });
            }
        }
        _newVolumes.Clear();
        for (int i = _swings.Count - 1; i >= 0; i--)
        {
            var s = _swings[i];
            if (_hits > s.HitsBefore)
            {
                _swings.RemoveAt(i);
                continue;
            }
            s.Steps++;
            if (s.Steps >= StepsToLand)
            {
                _swings.RemoveAt(i);
                Whoosh();
                continue;
            }
            _swings[i] = s;
        }
    }

    public void LateUpdate()
    {
        if (_watch == null)
        {
            return;
        }
        Observe();
        float dt = Time.DeltaTime;
        for (int i = _flashes.Count - 1; i >= 0; i--)
        {
            var f = _flashes[i];
            f.Left -= dt;
            if (f.Left <= 0f || f.Creature.IsDestroyed)
            {
                EndFlash(f);
                _flashes.RemoveAt(i);
                f.Parts.Clear();
                _spareFlashes.Push(f);
            }
        }
        _watch.TakePickups(_pickups);
        for (int i = 0; i < _pickups.Count; i++)
        {
            var (at, crystal) = _pickups[i];
            FloatUp.Make(Scene, at + new Vector3(0f, 1.1f, 0f), "+1",
                crystal ? GameDisplaySetup.CrystalColor : GameDisplaySetup.CoinColor, crystal ? "icon_crystal" : "icon_coin", life: 1.2f);
        }
        _pickups.Clear();
    }

    private void Whoosh()
    {
        MissCount++;
        if (_sound != null && swing_whoosh != null)
        {
            _sound.Clip = swing_whoosh;
            _sound.Play();
        }
    }

    /// <summary>Compares each creature's health with the last reading: a fall while it lived is a hit.</summary>
    private void Observe()
    {
        var creatures = _watch!.Creatures;
        if (_health.Count > creatures.Count + 64)
        {
            // Forget the creatures that have gone.
            _health.Clear();
        }
        for (int i = 0; i < creatures.Count; i++)
        {
            var c = creatures[i];
            float now = c.CurHealth;
            if (_health.TryGetValue(c, out float before) && before > 0f && now < before - 1e-3f)
            {
                _hits++;
                Hurt(c, before - now);
            }
            _health[c] = now;
        }
    }

    private void Hurt(AI_controller c, float damage)
    {
        var above = c.UI_bar != null ? c.UI_bar.Transform.Position : c.Transform.Position + new Vector3(0f, 1.5f, 0f);
        FloatUp.Make(Scene, above + new Vector3(0f, 0.7f, 0f), DamageText(damage), DamageColor, life: 0.9f, fontSize: 110);
        for (int i = 0; i < _flashes.Count; i++)
        {
            if (_flashes[i].Creature == c)
            {
                _flashes[i].Left = FlashSeconds;
                return;
            }
        }
        var flash = _spareFlashes.Count > 0 ? _spareFlashes.Pop() : new Flash();
        flash.Creature = c;
        flash.Left = FlashSeconds;
        var model = c.Animator_enemy != null ? c.Animator_enemy.GameObject : c.GameObject;
        _scratch.Clear();
        model.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var r = _scratch[i];
            // The body's parts, not its soft shadow.
            if (r.Color.A >= 0.99f)
            {
                flash.Parts.Add((r, r.Color, r.Unlit));
                // Unlit, so the flash is bright on the shaded side too.
                r.Color = FlashTint;
                r.Unlit = true;
            }
        }
        _flashes.Add(flash);
    }

    private string DamageText(float damage)
    {
        float shown = MathF.Round(damage * 10f) / 10f;
        int key = (int)MathF.Round(shown * 10f);
        if (!_damageTexts.TryGetValue(key, out var text))
        {
            text = "-" + NumberText.Format(shown);
            if (_damageTexts.Count < 512)
            {
                _damageTexts[key] = text;
            }
        }
        return text;
    }

    private static void EndFlash(Flash f)
    {
        for (int i = 0; i < f.Parts.Count; i++)
        {
            var (renderer, color, unlit) = f.Parts[i];
            if (!renderer.IsDestroyed)
            {
                renderer.Color = color;
                renderer.Unlit = unlit;
            }
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _flashes.Count; i++)
        {
            EndFlash(_flashes[i]);
        }
        _flashes.Clear();
    }
}
