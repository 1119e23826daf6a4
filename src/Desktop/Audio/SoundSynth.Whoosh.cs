namespace Desktop.Audio;

public static partial class SoundSynth
{
    /// <summary>
    /// A swing through empty air: breathy noise through a band that sweeps up and back down as the paw
    /// passes, swelling and dying away, with no thump at the end since it met nothing.
    /// </summary>
    private static void Whoosh(float[] s, Noise rng)
    {
        float dur = (float)s.Length / SampleRate;
        var bp = new BandPass();
        var bp2 = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float u = (float)i / SampleRate / dur;
            // Passes its loudest a little before the middle, as a quick stroke does.
            float swell = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            float centre = 350f + 1500f * MathF.Sin(MathF.PI * u);
            float x = rng.Next();
            s[i] = (bp.Run(x, centre, 1.4f) * 1.6f + bp2.Run(x, centre * 2.1f, 2.5f) * 0.5f) * swell * swell;
        }
    }
}
