namespace Desktop.Audio;

/// <summary>Kinds of sound the synthesiser knows, picked from words in a clip's name.</summary>
public enum SoundKind
{
    Blip,
    Click,
    Step,
    Bite,
    Hit,
    Jump,
    Land,
    Death,
    Reward,
    Coin,
    Thunder,
    Stun,
    Heal,
    Growl,
    Splash,
    Crash,
    Wind,
    Water,
    Birds,
    Whoosh,
}

/// <summary>The groups whose clips play at one loudness, so no kind of sound stands out from its neighbours.</summary>
public enum SoundCategory
{
    Steps,
    CreatureVoices,
    Skills,
    Interface,
    Ambience,
}

/// <summary>
/// Makes the game's sounds in code from their names, so no sound files ship with it. The same name
/// always gives the same sound; ambient kinds loop without a click at the seam. Each clip is brought to
/// its category's loudness (an RMS level), not to a peak, so a sharp click and a long growl sound as loud.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>CD rate: the hiss of sand, the sparkle of rewards and the birds' top notes need the octave above 11 kHz.</summary>
    public const int SampleRate = 44100;

    /// <summary>The rate the voices' one-pole smoothing amounts were tuned at; <see cref="OnePole"/> converts them.</summary>
    private const int ReferenceRate = 22050;

    /// <summary>No sample goes above this (-1 dBFS): loud clips are limited softly rather than clipped.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Loudness of each category as RMS in dBFS: voices and actions in front, steps under them, the lands' beds far behind.</summary>
    public static float TargetDb(SoundCategory category) => category switch
    {
        SoundCategory.Steps => -24f,
        SoundCategory.CreatureVoices => -20f,
        SoundCategory.Skills => -20f,
        SoundCategory.Interface => -21f,
        _ => -30f,
    };

    /// <summary>
    /// The category of a clip by its kind: steps and bodies on the ground; creatures' bites, cries and growls (the
    /// animal's own cry too); the animal's actions and skills; the menus' and pickups' signals; the lands' beds.
    /// </summary>
    public static SoundCategory CategoryOf(string name)
    {
        string n = name.ToLowerInvariant();
        return KindOf(name) switch
        {
            SoundKind.Step or SoundKind.Land or SoundKind.Crash or SoundKind.Splash => SoundCategory.Steps,
            SoundKind.Growl => SoundCategory.CreatureVoices,
            SoundKind.Bite => n.Contains("bite", StringComparison.Ordinal) ? SoundCategory.CreatureVoices : SoundCategory.Skills,
            SoundKind.Death => Has(n, "endgame", "lose") ? SoundCategory.Interface : SoundCategory.CreatureVoices,
            SoundKind.Hit or SoundKind.Jump or SoundKind.Thunder or SoundKind.Stun or SoundKind.Heal => SoundCategory.Skills,
            SoundKind.Wind or SoundKind.Water or SoundKind.Birds => SoundCategory.Ambience,
            _ => SoundCategory.Interface,
        };
    }

    /// <summary>RMS level of samples in dBFS (a full-scale square wave is 0).</summary>
    public static double RmsDb(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += (double)v * v;
        }
        return s.Length == 0 || sum <= 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / s.Length);
    }

    /// <summary>The largest magnitude of the samples.</summary>
    public static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        return max;
    }

    private static readonly (string Word, SoundKind Kind)[] _words =
    [
        ("click", SoundKind.Click), ("button", SoundKind.Click), ("menu", SoundKind.Click),
        ("step", SoundKind.Step), ("foot", SoundKind.Step), ("walk", SoundKind.Step),
        ("bite", SoundKind.Bite), ("eat", SoundKind.Bite), ("chew", SoundKind.Bite), ("crunch", SoundKind.Bite), ("food", SoundKind.Bite),
        ("thunder", SoundKind.Thunder), ("lightning", SoundKind.Thunder), ("lighting", SoundKind.Thunder), ("storm", SoundKind.Thunder),
        ("stun", SoundKind.Stun),
        ("heal", SoundKind.Heal), ("health", SoundKind.Heal), ("shield", SoundKind.Heal), ("regen", SoundKind.Heal),
        ("hit", SoundKind.Hit), ("attack", SoundKind.Hit), ("punch", SoundKind.Hit), ("damage", SoundKind.Hit), ("hurt", SoundKind.Hit), ("strike", SoundKind.Hit),
        ("jump", SoundKind.Jump),
        ("fall", SoundKind.Land), ("land", SoundKind.Land),
        ("death", SoundKind.Death), ("die", SoundKind.Death), ("dead", SoundKind.Death), ("endgame", SoundKind.Death), ("lose", SoundKind.Death),
        ("coin", SoundKind.Coin), ("money", SoundKind.Coin), ("pickup", SoundKind.Coin),
        ("level", SoundKind.Reward), ("reward", SoundKind.Reward), ("crystal", SoundKind.Reward), ("diamond", SoundKind.Reward), ("bonus", SoundKind.Reward), ("win", SoundKind.Reward), ("upgrade", SoundKind.Reward),
        ("roar", SoundKind.Growl), ("growl", SoundKind.Growl), ("wolf", SoundKind.Growl), ("bear", SoundKind.Growl), ("tiger", SoundKind.Growl), ("lion", SoundKind.Growl), ("enemy", SoundKind.Growl), ("creature", SoundKind.Growl),
        ("splash", SoundKind.Splash), ("swim", SoundKind.Splash),
        ("destroy", SoundKind.Crash), ("crash", SoundKind.Crash), ("break", SoundKind.Crash), ("stone", SoundKind.Crash), ("rock", SoundKind.Crash), ("pillar", SoundKind.Crash), ("stolb", SoundKind.Crash),
        ("wind", SoundKind.Wind), ("snow", SoundKind.Wind), ("desert", SoundKind.Wind), ("ambient", SoundKind.Wind),
        ("water", SoundKind.Water), ("river", SoundKind.Water), ("sea", SoundKind.Water), ("ocean", SoundKind.Water), ("rain", SoundKind.Water),
        ("bird", SoundKind.Birds), ("forest", SoundKind.Birds),
        ("whoosh", SoundKind.Whoosh), ("swing", SoundKind.Whoosh),
    ];

    // Who makes a sound says less than what it is: "creature_step" is a step, "snow_fox_bite" a bite.
    private static readonly HashSet<string> _subjectWords = ["wolf", "bear", "tiger", "lion", "enemy", "creature"];

    /// <summary>
    /// The kind for a name. Words of what happens (step, bite, fall...) come first, then words of who
    /// (wolf, creature), then words of a place (snow, wind); within each the earliest word in the name
    /// wins ("step_snow" is a step), the longer of two at one place ("wind", not "win").
    /// </summary>
    public static SoundKind KindOf(string name)
    {
        string n = name.ToLowerInvariant();
        Span<int> best = [int.MaxValue, int.MaxValue, int.MaxValue];
        Span<int> kinds = [(int)SoundKind.Blip, (int)SoundKind.Blip, (int)SoundKind.Blip];
        foreach (var (word, k) in _words)
        {
            int at = n.IndexOf(word, StringComparison.Ordinal);
            // A word inside a longer known word is not there: "win" in "wind", "eat" in "creature".
            if (at < 0 || InsideLonger(n, word, at))
            {
                continue;
            }
            int tier = IsAmbient(k) || word is "snow" or "desert" or "ambient" ? 2 : _subjectWords.Contains(word) ? 1 : 0;
            if (at < best[tier])
            {
                best[tier] = at;
                kinds[tier] = (int)k;
            }
        }
        for (int tier = 0; tier < 3; tier++)
        {
            if (best[tier] != int.MaxValue)
            {
                return (SoundKind)kinds[tier];
            }
        }
        return SoundKind.Blip;
    }

    private static bool InsideLonger(string n, string word, int at)
    {
        foreach (var (other, _) in _words)
        {
            if (other.Length <= word.Length)
            {
                continue;
            }
            int from = Math.Max(0, at + word.Length - other.Length);
            int o = n.IndexOf(other, from, StringComparison.Ordinal);
            if (o >= 0 && o <= at && o + other.Length >= at + word.Length)
            {
                return true;
            }
        }
        return false;
    }

    public static bool IsAmbient(SoundKind kind) => kind is SoundKind.Wind or SoundKind.Water or SoundKind.Birds;

    /// <summary>Length of a kind when the clip does not give one.</summary>
    public static float DefaultLength(SoundKind kind) => kind switch
    {
        SoundKind.Click => 0.05f,
        SoundKind.Step => 0.12f,
        SoundKind.Bite => 0.4f,
        SoundKind.Hit => 0.3f,
        SoundKind.Jump => 0.3f,
        SoundKind.Land => 0.2f,
        SoundKind.Death => 1.6f,
        SoundKind.Reward => 0.9f,
        SoundKind.Coin => 0.35f,
        SoundKind.Thunder => 1.4f,
        SoundKind.Stun => 0.6f,
        SoundKind.Heal => 0.9f,
        SoundKind.Growl => 0.8f,
        SoundKind.Splash => 0.5f,
        SoundKind.Crash => 1.0f,
        SoundKind.Wind or SoundKind.Water or SoundKind.Birds => 4f,
        _ => 0.2f,
    };

    /// <summary>Longest clip made: the ambient loops run this long at most.</summary>
    public const float MaxLength = 60f;

    /// <summary>Whether a clip is made to loop without a seam: the ambient beds and the falling pillar's rumble.</summary>
    public static bool IsLoop(string name)
    {
        string n = name.ToLowerInvariant();
        return IsAmbient(KindOf(name)) || n.Contains("pillar", StringComparison.Ordinal) || n.Contains("stolb", StringComparison.Ordinal) || n.Contains("loop", StringComparison.Ordinal);
    }

    /// <summary>Mono samples in -1..1 at <see cref="SampleRate"/>; <paramref name="length"/> 0 takes the kind's own.</summary>
    public static float[] Make(string name, float length = 0f)
    {
        var kind = KindOf(name);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            length = DefaultLength(kind);
        }
        length = Math.Clamp(length, 0.02f, MaxLength);
        bool loop = IsLoop(name);
        if (loop)
        {
            length = MathF.Max(length, 1f);
        }
        var rng = new Noise(Hash(name));
        int n = Math.Max(1, (int)(length * SampleRate));
        float[] s;
        if (loop)
        {
            // Made longer, then the extra tail is faded over the head so the loop has no seam.
            int fade = Math.Min(n / 4, SampleRate / 2);
            var raw = new float[n + fade];
            FillNamed(kind, name, raw, rng);
            s = new float[n];
            Array.Copy(raw, s, n);
            for (int i = 0; i < fade; i++)
            {
                float t = (float)i / fade;
                s[i] = s[i] * t + raw[n + i] * (1f - t);
            }
        }
        else
        {
            s = new float[n];
            FillNamed(kind, name, s, rng);
            // Short fades at both ends keep speakers from popping.
            int edge = Math.Min(n / 8, SampleRate / 400);
            for (int i = 0; i < edge; i++)
            {
                float t = (float)i / edge;
                s[i] *= t;
                s[n - 1 - i] *= t;
            }
        }
        Level(s, TargetDb(CategoryOf(name)));
        return s;
    }

    /// <summary>16-bit samples for the sound card.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        }
        return pcm;
    }

    private static void Fill(SoundKind kind, float[] s, Noise rng)
    {
        int n = s.Length;
        float dur = (float)n / SampleRate;
        var low = new OnePole();
        var low2 = new OnePole();
        double phase = 0, phase2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / dur;
            float v;
            switch (kind)
            {
                case SoundKind.Click:
                    v = MathF.Sin(2f * MathF.PI * 1800f * t) * MathF.Exp(-t * 90f) + rng.Next() * 0.3f * MathF.Exp(-t * 300f);
                    break;
                case SoundKind.Step:
                    v = low.Run(rng.Next(), 0.08f) * 3f * MathF.Exp(-u * 6f) + MathF.Sin(2f * MathF.PI * 110f * t) * 0.5f * MathF.Exp(-u * 10f);
                    break;
                case SoundKind.Bite:
                {
                    // Three crunches.
                    float local = u * 3f % 1f;
                    float env = MathF.Exp(-local * 9f);
                    v = (rng.Next() - low.Run(rng.Next(), 0.2f)) * env;
                    break;
                }
                case SoundKind.Hit:
                {
                    float f = 60f + 200f * MathF.Exp(-u * 6f);
                    phase += f / SampleRate;
                    v = MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Exp(-u * 5f) + low.Run(rng.Next(), 0.3f) * MathF.Exp(-u * 14f);
                    break;
                }
                case SoundKind.Jump:
                {
                    float f = 280f + 500f * u;
                    phase += f / SampleRate;
                    float sq = MathF.Sin(2f * MathF.PI * (float)phase);
                    v = MathF.Tanh(sq * 2.5f) * 0.6f * (1f - u);
                    break;
                }
                case SoundKind.Land:
                    v = low.Run(rng.Next(), 0.05f) * 4f * MathF.Exp(-u * 7f) + MathF.Sin(2f * MathF.PI * 70f * t) * MathF.Exp(-u * 9f);
                    break;
                case SoundKind.Death:
                {
                    // Falling minor steps.
                    int step = Math.Min((int)(u * 4f), 3);
                    float f = 330f * MathF.Pow(2f, -(step * 3f) / 12f) * (1f - 0.05f * (u * 4f - step));
                    phase += f / SampleRate;
                    float local = u * 4f - step;
                    v = (MathF.Sin(2f * MathF.PI * (float)phase) + 0.3f * MathF.Sin(4f * MathF.PI * (float)phase)) * MathF.Exp(-local * 2f) * (1f - u * 0.5f);
                    break;
                }
                case SoundKind.Reward:
                case SoundKind.Coin:
                {
                    float[] notes = kind == SoundKind.Coin ? [987.8f, 1318.5f] : [523.3f, 659.3f, 784f, 1046.5f];
                    int k = Math.Min((int)(u * notes.Length), notes.Length - 1);
                    float local = u * notes.Length - k;
                    float f = notes[k];
                    v = (MathF.Sin(2f * MathF.PI * f * t) + 0.4f * MathF.Sin(2f * MathF.PI * f * 2.01f * t)) * MathF.Exp(-local * 3.5f);
                    break;
                }
                case SoundKind.Thunder:
                {
                    float crack = rng.Next() * MathF.Exp(-t * 25f);
                    float rumble = low2.Run(low.Run(rng.Next(), 0.02f), 0.05f) * 12f * MathF.Exp(-u * 2.5f) * (0.7f + 0.3f * MathF.Sin(t * 13f));
                    v = crack + rumble;
                    break;
                }
                case SoundKind.Stun:
                {
                    float f = 620f + 120f * MathF.Sin(2f * MathF.PI * 9f * t);
                    phase += f / SampleRate;
                    v = MathF.Sin(2f * MathF.PI * (float)phase) * (1f - u) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 18f * t));
                    break;
                }
                case SoundKind.Heal:
                {
                    float rise = 1f + 0.25f * u;
                    v = (MathF.Sin(2f * MathF.PI * 440f * rise * t) + MathF.Sin(2f * MathF.PI * 554.4f * rise * t) + MathF.Sin(2f * MathF.PI * 659.3f * rise * t)) / 3f;
                    v *= MathF.Sin(MathF.PI * u);
                    break;
                }
                case SoundKind.Growl:
                {
                    float f = 85f + 25f * MathF.Sin(2f * MathF.PI * 3f * t);
                    phase += f / SampleRate;
                    float saw = 2f * (float)(phase - Math.Floor(phase)) - 1f;
                    v = low.Run(saw + rng.Next() * 0.4f, 0.25f) * MathF.Sin(MathF.PI * u) * (0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 11f * t));
                    break;
                }
                case SoundKind.Splash:
                {
                    float cut = 0.5f * MathF.Exp(-u * 4f) + 0.02f;
                    v = low.Run(rng.Next(), cut) * 2f * MathF.Exp(-u * 4f);
                    break;
                }
                case SoundKind.Crash:
                    v = low.Run(rng.Next(), 0.1f) * 3f * MathF.Exp(-u * 3f) + rng.Next() * 0.4f * MathF.Exp(-t * 20f);
                    break;
                case SoundKind.Wind:
                {
                    float gust = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 0.37f * t) * MathF.Sin(2f * MathF.PI * 0.11f * t + 1f);
                    v = low2.Run(low.Run(rng.Next(), 0.03f + 0.02f * gust), 0.1f) * 10f * gust;
                    break;
                }
                case SoundKind.Water:
                {
                    float bed = low.Run(rng.Next(), 0.15f) * 0.8f;
                    phase2 -= 1.0 / SampleRate;
                    if (phase2 <= 0)
                    {
                        phase2 = 0.05 + rng.Unit() * 0.2;
                        phase = 0;
                    }
                    phase += 1.0 / SampleRate;
                    float bubble = MathF.Sin(2f * MathF.PI * (500f + 900f * (float)phase * 8f) * (float)phase) * MathF.Exp(-(float)phase * 40f);
                    v = bed + bubble * 0.3f;
                    break;
                }
                case SoundKind.Birds:
                {
                    float bed = low2.Run(low.Run(rng.Next(), 0.03f), 0.1f) * 4f;
                    phase2 -= 1.0 / SampleRate;
                    if (phase2 <= 0)
                    {
                        phase2 = 0.4 + rng.Unit() * 1.2;
                        phase = 0;
                    }
                    phase += 1.0 / SampleRate;
                    float p = (float)phase;
                    float chirp = p < 0.12f ? MathF.Sin(2f * MathF.PI * (2800f + 1500f * MathF.Sin(p * 60f)) * p) * MathF.Sin(MathF.PI * p / 0.12f) : 0f;
                    v = bed + chirp * 0.35f;
                    break;
                }
                default:
                {
                    float f = 440f + (rng.Seed % 12) * 40f;
                    v = MathF.Sin(2f * MathF.PI * (u < 0.5f ? f : f * 1.5f) * t) * MathF.Exp(-(u % 0.5f) * 6f);
                    break;
                }
            }
            s[i] = float.IsFinite(v) ? v : 0f;
        }
    }

    /// <summary>
    /// Brings the samples to an RMS level; where that would pass the ceiling, the peaks are rounded off (tanh) and
    /// the level taken again, so the clip ends at its loudness with no sample above the ceiling.
    /// </summary>
    internal static void Level(float[] s, float targetDb)
    {
        double target = Math.Pow(10, targetDb / 20.0);
        for (int pass = 0; pass < 6; pass++)
        {
            double rms = Math.Pow(10, RmsDb(s) / 20.0);
            if (!(rms > 1e-7))
            {
                return;
            }
            float gain = (float)(target / rms);
            bool limit = Peak(s) * gain > Ceiling;
            for (int i = 0; i < s.Length; i++)
            {
                float v = s[i] * gain;
                s[i] = limit ? Ceiling * MathF.Tanh(v / Ceiling) : v;
            }
            if (!limit || Math.Abs(RmsDb(s) - targetDb) < 0.1)
            {
                return;
            }
        }
    }

    /// <summary>FNV-1a: stable across runs, unlike string.GetHashCode.</summary>
    public static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h = (h ^ c) * 16777619;
        }
        return h;
    }

    private sealed class Noise
    {
        private uint _state;

        public Noise(uint seed)
        {
            Seed = seed;
            _state = seed == 0 ? 0x9E3779B9u : seed;
        }

        public uint Seed { get; }

        /// <summary>-1..1.</summary>
        public float Next() => Unit() * 2f - 1f;

        public float Unit()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / 16777216f;
        }
    }

    /// <summary>
    /// One-pole smoothing. <paramref name="a"/> is the amount per sample at <see cref="ReferenceRate"/>, as the voices
    /// were tuned; it is turned into the same cut-off at <see cref="SampleRate"/> (once per change of amount).
    /// </summary>
    private struct OnePole
    {
        private float _y;
        private float _a;
        private float _k;

        public float Run(float x, float a)
        {
            if (a != _a)
            {
                _a = a;
                _k = 1f - MathF.Pow(1f - Math.Clamp(a, 0f, 1f), (float)ReferenceRate / SampleRate);
            }
            _y += _k * (x - _y);
            return _y;
        }
    }
}
