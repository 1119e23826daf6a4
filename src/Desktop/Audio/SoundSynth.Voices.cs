namespace Desktop.Audio;

/// <summary>
/// The game's own voices: footsteps by ground, bites, cries and thuds pitched by the animal's size, the
/// falling pillar's rumble, and the three lands' ambient beds. Names they do not claim fall back to the
/// plain kinds.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>Higher for small animals, lower for big ones, from words in the clip's name.</summary>
    public static float PitchOf(string name)
    {
        string n = name.ToLowerInvariant();
        if (Has(n, "bear", "yak", "camel", "croc", "polar", "bison"))
        {
            return 0.55f;
        }
        if (Has(n, "wolf", "boar", "hyena", "deer", "jackal"))
        {
            return 0.8f;
        }
        if (Has(n, "fox", "lizard", "heron"))
        {
            return 1.15f;
        }
        if (Has(n, "hare", "rabbit", "frog"))
        {
            return 1.5f;
        }
        return 1f;
    }

    private static bool Has(string n, params string[] words)
    {
        foreach (var w in words)
        {
            if (n.Contains(w, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private static void FillNamed(SoundKind kind, string name, float[] s, Noise rng)
    {
        string n = name.ToLowerInvariant();
        switch (kind)
        {
            case SoundKind.Wind or SoundKind.Water or SoundKind.Birds when Has(n, "green", "meadow", "forest"):
                Meadow(s, rng);
                return;
            case SoundKind.Wind or SoundKind.Water or SoundKind.Birds when Has(n, "snow", "ice", "winter"):
                Blizzard(s, rng);
                return;
            case SoundKind.Wind or SoundKind.Water or SoundKind.Birds when Has(n, "savan", "desert", "sand"):
                Savanna(s, rng);
                return;
            case SoundKind.Step:
                Step(n, s, rng);
                return;
            case SoundKind.Bite when n.Contains("bite", StringComparison.Ordinal):
                Snap(s, rng, PitchOf(n));
                return;
            case SoundKind.Death when !Has(n, "endgame", "lose"):
                Cry(s, rng, PitchOf(n));
                return;
            case SoundKind.Land:
                Thud(s, rng, n.Contains("creature", StringComparison.Ordinal) ? 0.8f : 1f);
                return;
            case SoundKind.Crash when IsLoop(n):
                Rumble(s, rng);
                return;
            case SoundKind.Hit when n.Contains("attack", StringComparison.Ordinal):
                Lunge(s, rng);
                return;
            case SoundKind.Jump:
                Hop(s, rng);
                return;
            case SoundKind.Whoosh:
                Whoosh(s, rng);
                return;
        }
        Fill(kind, s, rng);
    }

    /// <summary>A two-pole band-pass (state-variable) filter: centre in Hz, q about 0.5 (wide) to 20 (ringing).</summary>
    private struct BandPass
    {
        private float _low, _band;

        public float Run(float x, float hz, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(hz, 20f, SampleRate * 0.2f) / SampleRate);
            float damp = 1f / MathF.Max(q, 0.5f);
            _low += f * _band;
            float high = x - _low - damp * _band;
            _band += f * high;
            return _band;
        }
    }

    /// <summary>A footstep on the ground its name gives: grass rustles, snow crunches, sand hisses, water splashes.</summary>
    private static void Step(string n, float[] s, Noise rng)
    {
        float dur = (float)s.Length / SampleRate;
        var bp = new BandPass();
        if (n.Contains("water", StringComparison.Ordinal))
        {
            double phase = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / SampleRate;
                float env = MathF.Exp(-t * 9f) * MathF.Min(t * 200f, 1f);
                float slosh = bp.Run(rng.Next(), 700f + 1800f * MathF.Exp(-t * 12f), 1.2f) * 2.2f;
                phase += (380f + 900f * t) / SampleRate;
                float bubble = t > 0.05f ? MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Exp(-(t - 0.05f) * 30f) * 0.4f : 0f;
                s[i] = (slosh + bubble) * env;
            }
            return;
        }
        bool snow = n.Contains("snow", StringComparison.Ordinal);
        bool sand = n.Contains("sand", StringComparison.Ordinal);
        bool heavy = n.Contains("creature", StringComparison.Ordinal);
        float prev = 0f;
        var grit = new OnePole();
        var grit2 = new OnePole();
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / dur;
            // Sand swallows the thump of the foot.
            float thump = MathF.Sin(2f * MathF.PI * (heavy ? 70f : 95f) * t) * MathF.Exp(-t * (heavy ? 28f : 40f)) * (heavy ? 0.9f : sand ? 0.1f : 0.5f);
            float v;
            if (snow)
            {
                // Crunch: a quick run of packed-snow grains.
                float grains = MathF.Sin(u * 37f) > 0.2f ? 1f : 0.25f;
                v = bp.Run(rng.Next(), 1200f, 0.9f) * 1.8f * grains * MathF.Exp(-u * 4.5f) * MathF.Min(t * 120f, 1f);
            }
            else if (sand)
            {
                // A soft, fine-grained hiss that swells and fades: sand slides rather than cracks. Two smoothings keep
                // its brightest band near 7 kHz, with the octave above fading off rather than shrieking.
                float x = rng.Next();
                v = grit2.Run(grit.Run(x - prev, 0.82f), 0.82f) * 0.45f * MathF.Sin(MathF.PI * MathF.Min(u * 1.4f, 1f));
                prev = x;
            }
            else
            {
                v = bp.Run(rng.Next(), 1800f, 0.7f) * 1.4f * MathF.Exp(-u * 7f) * MathF.Min(t * 300f, 1f);
            }
            s[i] = v + thump;
        }
    }

    /// <summary>A creature's bite: a short snarl, then the snap of the jaws.</summary>
    private static void Snap(float[] s, Noise rng, float pitch)
    {
        double phase = 0;
        var bp = new BandPass();
        float snapAt = MathF.Min(0.14f, s.Length / (float)SampleRate * 0.4f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = (110f + 40f * MathF.Sin(t * 60f)) * pitch;
            phase += f / SampleRate;
            float saw = 2f * (float)(phase - Math.Floor(phase)) - 1f;
            float snarl = bp.Run(saw + rng.Next() * 0.5f, 700f * pitch, 1.5f) * MathF.Sin(MathF.PI * Math.Clamp(t / (snapAt + 0.03f), 0f, 1f)) * 1.5f;
            float snap = t >= snapAt ? rng.Next() * MathF.Exp(-(t - snapAt) * 90f) * 1.6f + MathF.Sin(2f * MathF.PI * 1500f * pitch * (t - snapAt)) * MathF.Exp(-(t - snapAt) * 60f) : 0f;
            s[i] = snarl + snap;
        }
    }

    /// <summary>A death cry: a yelp that bends down and trails off with a tremble.</summary>
    private static void Cry(float[] s, Noise rng, float pitch)
    {
        double phase = 0;
        var bp = new BandPass();
        float dur = (float)s.Length / SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / dur;
            float f = (620f - 380f * MathF.Sqrt(u)) * pitch * (1f + 0.02f * MathF.Sin(t * 38f));
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float voice = MathF.Sin(2f * MathF.PI * p) + 0.45f * MathF.Sin(4f * MathF.PI * p) + 0.2f * (2f * p - 1f);
            float breath = bp.Run(rng.Next(), 1400f * pitch, 1f) * 0.25f;
            float env = MathF.Min(t * 25f, 1f) * MathF.Pow(1f - u, 1.6f);
            s[i] = (voice * 0.7f + breath) * env;
        }
    }

    /// <summary>A body meeting the ground: a low thump and a scuff of dust.</summary>
    private static void Thud(float[] s, Noise rng, float pitch)
    {
        var low = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = (90f - 40f * MathF.Min(t * 8f, 1f)) * pitch;
            phase += f / SampleRate;
            float body = MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Exp(-t * 14f);
            float scuff = low.Run(rng.Next(), 0.12f) * 2.5f * MathF.Exp(-t * 20f);
            s[i] = body + scuff;
        }
    }

    /// <summary>Stone grinding and cracking as a pillar goes over; made to loop.</summary>
    private static void Rumble(float[] s, Noise rng)
    {
        var low = new OnePole();
        var low2 = new OnePole();
        var bp = new BandPass();
        float crackAge = 1f;
        float crackAt = 0.2f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float grind = low2.Run(low.Run(rng.Next(), 0.05f), 0.2f) * 9f * (0.7f + 0.3f * MathF.Sin(t * 5.3f) * MathF.Sin(t * 1.7f));
            crackAge += 1f / SampleRate;
            if (crackAge > crackAt)
            {
                crackAge = 0f;
                crackAt = 0.12f + rng.Unit() * 0.5f;
            }
            float crack = bp.Run(rng.Next(), 900f, 2f) * MathF.Exp(-crackAge * 45f) * 1.2f;
            s[i] = grind + crack;
        }
    }

    /// <summary>A jump: the push of the paws and a rising rush of air.</summary>
    private static void Hop(float[] s, Noise rng)
    {
        var bp = new BandPass();
        double phase = 0;
        float dur = (float)s.Length / SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / dur;
            float push = bp.Run(rng.Next(), 300f + 2200f * u, 1.1f) * MathF.Sin(MathF.PI * u) * 1.2f;
            phase += (160f + 260f * u) / SampleRate;
            float huff = MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Exp(-t * 22f) * 0.6f;
            s[i] = push + huff;
        }
    }

    /// <summary>The animal's attack: a swish of moving air and the snap at the end of it.</summary>
    private static void Lunge(float[] s, Noise rng)
    {
        var bp = new BandPass();
        float dur = (float)s.Length / SampleRate;
        float snapAt = dur * 0.45f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / dur;
            float swish = bp.Run(rng.Next(), 500f + 2500f * u, 1.4f) * MathF.Sin(MathF.PI * MathF.Min(u / 0.55f, 1f)) * 1.3f;
            float snap = t >= snapAt ? (rng.Next() * MathF.Exp(-(t - snapAt) * 80f) + MathF.Sin(2f * MathF.PI * 1200f * (t - snapAt)) * MathF.Exp(-(t - snapAt) * 50f)) * 1.2f : 0f;
            s[i] = swish + snap;
        }
    }
}
