namespace Desktop.Audio;

/// <summary>
/// The lands' ambient beds. Each is a slow bed (breeze, howl, warm air) whose gusts follow several
/// slow waves of unrelated periods, with calls scattered over it at seeded random times and pitches,
/// so nothing in a track repeats at a period a listener would catch.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>Strength of the wind at <paramref name="t"/>: three slow waves of unrelated periods.</summary>
    private static float Gust(float t, float a, float b, float c) =>
        0.55f + 0.2f * MathF.Sin(MathF.Tau * t / a) + 0.15f * MathF.Sin(MathF.Tau * t / b + 1.3f) + 0.1f * MathF.Sin(MathF.Tau * t / c + 2.1f);

    /// <summary>Green land: a soft breeze in the leaves and birds of four songs near and far.</summary>
    private static void Meadow(float[] s, Noise rng)
    {
        var low = new OnePole();
        var low2 = new OnePole();
        var leaves = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float g = Gust(t, 9.7f, 15.3f, 23.9f);
            float breeze = low2.Run(low.Run(rng.Next(), 0.02f), 0.08f) * 5f * g;
            float rustle = leaves.Run(rng.Next(), 3200f, 0.8f) * 0.12f * g * g * g;
            s[i] = breeze + rustle;
        }
        float at = 0.3f;
        float end = (float)s.Length / SampleRate - 1.2f;
        while (at < end)
        {
            float gain = 0.25f + rng.Unit() * 0.75f;
            float pitch = 0.85f + rng.Unit() * 0.35f;
            switch ((int)(rng.Unit() * 4f))
            {
                case 0:
                    Trill(s, at, pitch, gain, 5 + (int)(rng.Unit() * 8f));
                    break;
                case 1:
                    Whistle(s, at, pitch, gain);
                    break;
                case 2:
                    Warble(s, at, pitch, gain, 0.35f + rng.Unit() * 0.4f);
                    break;
                default:
                    Chirp(s, at, 3600f * pitch, gain, 0.05f);
                    Chirp(s, at + 0.12f, 3900f * pitch, gain * 0.8f, 0.05f);
                    break;
            }
            // Birds sing in bouts: sometimes close together, sometimes after a pause.
            at += rng.Unit() < 0.3f ? 0.4f + rng.Unit() * 0.6f : 1.2f + rng.Unit() * 2.8f;
        }
    }

    /// <summary>Snow land: a howling wind whose pitch wanders, and now and then ice ringing.</summary>
    private static void Blizzard(float[] s, Noise rng)
    {
        var low = new OnePole();
        var howlA = new BandPass();
        var howlB = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float g = Gust(t, 7.1f, 12.9f, 21.7f);
            float n = rng.Next();
            float bed = low.Run(n, 0.06f) * 2.2f * g;
            float a = howlA.Run(n, 380f + 260f * MathF.Sin(MathF.Tau * t / 11.3f) + 120f * g, 9f) * 0.5f * g * g;
            float b = howlB.Run(n, 950f + 300f * MathF.Sin(MathF.Tau * t / 17.9f + 0.7f), 12f) * 0.25f * g * g * g;
            s[i] = bed + a + b;
        }
        float at = 1f + rng.Unit() * 2f;
        float end = (float)s.Length / SampleRate - 1f;
        while (at < end)
        {
            int pings = 1 + (int)(rng.Unit() * 3f);
            for (int k = 0; k < pings; k++)
            {
                Ping(s, at + k * (0.08f + rng.Unit() * 0.1f), 2800f + rng.Unit() * 2400f, 0.06f + rng.Unit() * 0.06f);
            }
            at += 3f + rng.Unit() * 6f;
        }
    }

    /// <summary>Desert and savanna: warm moving air, cicadas swelling in and out, and a far bird's low call.</summary>
    private static void Savanna(float[] s, Noise rng)
    {
        var low = new OnePole();
        var low2 = new OnePole();
        var insectA = new BandPass();
        var insectB = new BandPass();
        float swellA = 3f + rng.Unit() * 4f, swellB = 5f + rng.Unit() * 5f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float g = Gust(t, 11.9f, 19.1f, 29.3f);
            float n = rng.Next();
            float air = low2.Run(low.Run(n, 0.025f), 0.1f) * 4f * g;
            // Two insects: buzzing noise bands chopped at their own rates, each swelling on its own cycle.
            float swA = MathF.Max(0f, MathF.Sin(MathF.Tau * t / (swellA * 2.3f)));
            float swB = MathF.Max(0f, MathF.Sin(MathF.Tau * t / (swellB * 2.9f) + 2f));
            float pulseA = MathF.Sin(MathF.Tau * 47f * t) > 0.1f ? 1f : 0f;
            float pulseB = MathF.Sin(MathF.Tau * 61f * t) > -0.2f ? 1f : 0f;
            float a = insectA.Run(n, 5200f, 6f) * pulseA * swA * swA * 0.9f;
            float b = insectB.Run(n, 6600f, 8f) * pulseB * swB * swB * 0.7f;
            s[i] = air + a + b;
        }
        float at = 2f + rng.Unit() * 3f;
        float end = (float)s.Length / SampleRate - 1.5f;
        while (at < end)
        {
            float pitch = 0.9f + rng.Unit() * 0.2f;
            Hoot(s, at, 420f * pitch, 0.35f);
            Hoot(s, at + 0.45f, 360f * pitch, 0.3f);
            at += 6f + rng.Unit() * 8f;
        }
    }

    private static void Add(float[] s, float at, float length, Func<float, float> voice)
    {
        int start = (int)(at * SampleRate);
        int count = (int)(length * SampleRate);
        for (int k = 0; k < count && start + k < s.Length; k++)
        {
            s[start + k] += voice((float)k / SampleRate);
        }
    }

    private static void Chirp(float[] s, float at, float hz, float gain, float length)
    {
        double phase = 0;
        Add(s, at, length, t =>
        {
            float u = t / length;
            phase += hz * (1f + 0.35f * u) / SampleRate;
            return MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Sin(MathF.PI * u) * gain * 0.25f;
        });
    }

    private static void Trill(float[] s, float at, float pitch, float gain, int notes)
    {
        for (int k = 0; k < notes; k++)
        {
            Chirp(s, at + k * 0.065f, (3000f + 400f * MathF.Sin(k * 0.9f)) * pitch, gain * (1f - 0.4f * k / notes), 0.045f);
        }
    }

    private static void Whistle(float[] s, float at, float pitch, float gain)
    {
        foreach (var (start, hz) in new[] { (0f, 2900f), (0.2f, 2300f) })
        {
            double phase = 0;
            Add(s, at + start, 0.16f, t =>
            {
                phase += hz * pitch * (1f + 0.01f * MathF.Sin(t * 150f)) / SampleRate;
                return MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Sin(MathF.PI * t / 0.16f) * gain * 0.22f;
            });
        }
    }

    private static void Warble(float[] s, float at, float pitch, float gain, float length)
    {
        double phase = 0;
        Add(s, at, length, t =>
        {
            phase += (2600f + 600f * MathF.Sin(t * 2f * MathF.PI * 24f)) * pitch / SampleRate;
            return MathF.Sin(2f * MathF.PI * (float)phase) * MathF.Sin(MathF.PI * t / length) * gain * 0.2f;
        });
    }

    private static void Ping(float[] s, float at, float hz, float gain) =>
        Add(s, at, 0.6f, t => (MathF.Sin(2f * MathF.PI * hz * t) + 0.3f * MathF.Sin(2f * MathF.PI * hz * 2.76f * t)) * MathF.Exp(-t * 9f) * gain);

    private static void Hoot(float[] s, float at, float hz, float gain) =>
        Add(s, at, 0.35f, t => MathF.Sin(2f * MathF.PI * hz * t) * MathF.Pow(MathF.Sin(MathF.PI * t / 0.35f), 2f) * gain);
}
