/*
 * Simulates one effect's particles in a pool of fixed capacity, with the live ones packed at the
 * front of the arrays. Each Update retires and moves what is out, then spawns new particles, in
 * batches or as a steady stream depending on the kind. Size and opacity are not stored per step;
 * they are worked out on request from a particle's age. ParticleWorld calls Update with emitting
 * off once an effect is no longer shown, and drops the field when Count reaches zero.
 */
using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// The particles of one effect, moved in world space. Snow, sand and smoke stream while emitting;
/// splash, flash and burst come in bursts (one on start, then one per lifetime while emitting).
/// Particles already out live on after the effect stops.
/// </summary>
public sealed class ParticleField
{
    public const int MaxParticles = 600;

    /// <summary>
    /// One index across these five arrays is one particle; slots from Count upward hold leftovers
    /// of dead ones.
    /// </summary>
    private readonly Vector3[] _pos;
    private readonly Vector3[] _vel;
    private readonly float[] _age;
    private readonly float[] _life;
    private readonly float[] _size;
    private uint _rng;
    private float _carry;
    /// <summary>
    /// Seconds since the last burst, counted only while emitting.
    /// </summary>
    private float _sinceBurst = float.MaxValue;
    private bool _wasEmitting;

    public ParticleField(uint seed, int capacity = MaxParticles)
    {
        _pos = new Vector3[capacity];
        _vel = new Vector3[capacity];
        _age = new float[capacity];
        _life = new float[capacity];
        _size = new float[capacity];
        // A xorshift generator started at zero yields only zeros, so a zero seed is swapped for a
        // fixed nonzero one.
        _rng = seed == 0 ? 0x2545F491u : seed;
    }

    public int Count { get; private set; }

    public int Capacity => _pos.Length;

    /// <summary>
    /// An index names the same particle only until the next Update, since a death moves the last
    /// particle into the freed slot.
    /// </summary>
    public Vector3 Position(int i) => _pos[i];

    /// <summary>0 when born, 1 when gone.</summary>
    public float Age01(int i) => _life[i] > 0 ? _age[i] / _life[i] : 1f;

    public float BaseSize(int i) => _size[i];

    /// <summary>
    /// Decides which branch of Update emits; kinds not listed here stream.
    /// </summary>
    public static bool IsBurstKind(ParticleKind k) => k is ParticleKind.Splash or ParticleKind.Flash or ParticleKind.Burst or ParticleKind.Dust;

    /// <summary>Ages and moves the particles, then emits for <paramref name="dt"/> seconds if the effect emits.</summary>
    public void Update(float dt, ParticleKind kind, bool emitting, Vector3 origin, Vector3 extent, float rate, float lifetime, float quality)
    {
        // Returning before _wasEmitting is written means an effect switched on during a
        // zero-length step still bursts on the next real one.
        if (dt <= 0f)
        {
            return;
        }
        var gravity = kind switch
        {
            ParticleKind.Splash => new Vector3(0, -9.8f, 0),
            ParticleKind.Burst => new Vector3(0, -3f, 0),
            ParticleKind.Smoke => new Vector3(0, 0.3f, 0),
            ParticleKind.Dust => new Vector3(0, -0.6f, 0),
            ParticleKind.Sparkle => new Vector3(0, 0.4f, 0),
            _ => Vector3.Zero,
        };
        for (int i = 0; i < Count; i++)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                // Swap the last one in; order does not matter.
                Count--;
                _pos[i] = _pos[Count];
                _vel[i] = _vel[Count];
                _age[i] = _age[Count];
                _life[i] = _life[Count];
                _size[i] = _size[Count];
                // The slot now holds a particle not yet aged in this step, so the same index is
                // visited again.
                i--;
                continue;
            }
            _vel[i] += gravity * dt;
            if (kind == ParticleKind.Snow)
            {
                // The index offsets the phase, so flakes do not sway in unison.
                _vel[i].X += MathF.Sin(_age[i] * 2.3f + i) * 0.6f * dt;
            }
            _pos[i] += _vel[i] * dt;
        }
        // The floor keeps each new life above zero and spaces out bursts; particles already out
        // keep the life they were born with.
        lifetime = MathF.Max(lifetime, 0.05f);
        // Quality 0.5 with a capacity of 600 allows 300 live particles. Lowering it removes none,
        // it only blocks spawning until enough have died.
        int budget = (int)(Capacity * Math.Clamp(quality, 0f, 1f));
        if (emitting)
        {
            if (IsBurstKind(kind))
            {
                _sinceBurst += dt;
                if (!_wasEmitting || _sinceBurst >= lifetime)
                {
                    // The minimum of 8 applies before quality: rate 10 at quality 0.5 gives 4
                    // particles, rate 40 gives 10.
                    int n = (int)(MathF.Max(8f, rate * 0.5f) * quality);
                    for (int k = 0; k < n; k++)
                    {
                        Spawn(kind, origin, extent, lifetime, budget);
                    }
                    _sinceBurst = 0f;
                }
            }
            else
            {
                // Carries the fraction of a particle between steps: rate 30 at quality 1 and 60
                // steps a second adds 0.5 each time, so one spawns every second step.
                _carry += rate * quality * dt;
                while (_carry >= 1f)
                {
                    // Paid off even when Spawn refuses for lack of room, so a full pool builds up
                    // no backlog.
                    _carry -= 1f;
                    Spawn(kind, origin, extent, lifetime, budget);
                }
            }
        }
        else
        {
            _carry = 0f;
        }
        _wasEmitting = emitting;
    }

    private void Spawn(ParticleKind kind, Vector3 origin, Vector3 extent, float lifetime, int budget)
    {
        if (Count >= budget)
        {
            return;
        }
        // The slot may hold a dead particle's values, so every case below must set position,
        // velocity, life and size.
        int i = Count++;
        // Extent is a half-size: the offset reaches from -extent to +extent on each axis.
        var box = new Vector3(Signed() * extent.X, Signed() * extent.Y, Signed() * extent.Z);
        _age[i] = 0f;
        switch (kind)
        {
            case ParticleKind.Snow:
                _pos[i] = origin + box;
                _vel[i] = new Vector3(Signed() * 0.3f, -1.2f - Unit() * 0.6f, Signed() * 0.3f);
                _life[i] = lifetime * (1.5f + Unit());
                _size[i] = 0.07f + Unit() * 0.07f;
                break;
            case ParticleKind.Sand:
                _pos[i] = origin + box;
                _vel[i] = new Vector3(2f + Unit() * 1.5f, Signed() * 0.3f, 0.6f + Signed() * 0.4f);
                _life[i] = lifetime * (0.6f + Unit() * 0.8f);
                _size[i] = 0.04f + Unit() * 0.05f;
                break;
            case ParticleKind.Splash:
                _pos[i] = origin + box * 0.3f;
                _vel[i] = new Vector3(Signed() * 1.5f, 3f + Unit() * 2.5f, Signed() * 1.5f);
                _life[i] = MathF.Min(lifetime, 1f) * (0.6f + Unit() * 0.4f);
                _size[i] = 0.08f + Unit() * 0.1f;
                break;
            case ParticleKind.Flash:
                _pos[i] = origin + box * 0.2f;
                _vel[i] = Vector3.Zero;
                // Capped near 0.4 seconds however long the lifetime, while bursts still come one
                // lifetime apart, leaving a dark gap between flashes.
                _life[i] = MathF.Min(lifetime, 0.4f) * (0.7f + Unit() * 0.3f);
                _size[i] = 0.6f + Unit() * 0.6f;
                break;
            case ParticleKind.Dust:
            {
                float a = Unit() * MathF.Tau;
                // Starts on a ring whose radius comes from extent.X alone; the velocity reuses the
                // angle, so dust spreads outward.
                _pos[i] = origin + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (extent.X * 0.3f) + new Vector3(0f, 0.05f, 0f);
                _vel[i] = new Vector3(MathF.Cos(a) * (0.4f + Unit() * 0.5f), 0.3f + Unit() * 0.4f, MathF.Sin(a) * (0.4f + Unit() * 0.5f));
                _life[i] = lifetime * (0.6f + Unit() * 0.4f);
                _size[i] = 0.08f + Unit() * 0.08f;
                break;
            }
            case ParticleKind.Sparkle:
                _pos[i] = origin + box;
                _vel[i] = new Vector3(Signed() * 0.3f, 0.4f + Unit() * 0.9f, Signed() * 0.3f);
                _life[i] = lifetime * (0.5f + Unit() * 0.5f);
                _size[i] = 0.05f + Unit() * 0.07f;
                break;
            case ParticleKind.Smoke:
                _pos[i] = origin + box * 0.5f;
                _vel[i] = new Vector3(Signed() * 0.2f, 0.5f + Unit() * 0.5f, Signed() * 0.2f);
                _life[i] = lifetime * (1.2f + Unit());
                _size[i] = 0.3f + Unit() * 0.2f;
                break;
            default:
            {
                // Adding 0.4 shifts the vertical range to about -0.6 to 1.4, so more particles fly
                // up than down.
                var dir = Vector3.Normalize(new Vector3(Signed(), Signed() + 0.4f, Signed()) + new Vector3(0, 1e-3f, 0));
                _pos[i] = origin + box * 0.2f;
                _vel[i] = dir * (3f + Unit() * 3f);
                _life[i] = lifetime * (0.4f + Unit() * 0.3f);
                _size[i] = 0.1f + Unit() * 0.1f;
                break;
            }
        }
    }

    /// <summary>Drawn size of particle <paramref name="i"/>: smoke and flashes swell, the rest shrink at the end.</summary>
    public float SizeOf(int i, ParticleKind kind)
    {
        float a = Age01(i);
        // In the default case size holds until 70% of life, then falls linearly: at 0.85 it is
        // half. Smoke ends at 3.5 times its base size, dust at 4 times, and a flash grows from
        // half to double.
        return kind switch
        {
            ParticleKind.Smoke => _size[i] * (1f + 2.5f * a),
            ParticleKind.Dust => _size[i] * (1f + 3f * a),
            // A twinkle: each speck pulses at its own beat.
            ParticleKind.Sparkle => _size[i] * (0.6f + 0.6f * MathF.Abs(MathF.Sin(_age[i] * 14f + i))),
            ParticleKind.Flash => _size[i] * (0.5f + 1.5f * a),
            _ => _size[i] * (a > 0.7f ? (1f - a) / 0.3f : 1f),
        };
    }

    /// <summary>Opacity of particle <paramref name="i"/>: fades in briefly and out at the end.</summary>
    public float AlphaOf(int i, ParticleKind kind)
    {
        float a = Age01(i);
        float fadeIn = MathF.Min(a * 10f, 1f);
        // Smoke, flash and dust fade steadily over their whole life; other kinds stay opaque until
        // the last quarter, so at age 0.9 they are at 0.4.
        float fadeOut = kind is ParticleKind.Smoke or ParticleKind.Flash or ParticleKind.Dust ? 1f - a : MathF.Min((1f - a) * 4f, 1f);
        float k = kind switch { ParticleKind.Smoke => 0.45f, ParticleKind.Dust => 0.5f, _ => 1f };
        return Math.Clamp(fadeIn * fadeOut * k, 0f, 1f);
    }

    /// <summary>
    /// Advances the shared xorshift state and keeps its top 24 bits, which a float holds exactly,
    /// so the result is at least 0 and below 1.
    /// </summary>
    private float Unit()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) / 16777216f;
    }

    private float Signed() => Unit() * 2f - 1f;
}
