/*
 * Measures the synthesised sounds with plain signal arithmetic, so that a change to the
 * synthesiser that makes a clip silent, too loud, dull or repetitive fails here. The clip list is
 * not written by hand: it is collected once from the loading and world scenes, and the per-clip
 * theories run over it. Other tests compare clips with each other, check the stereo pan and read
 * back the WAV bytes. Building the scenes uses the shared game flags, which is why they are reset
 * around it.
 */
using System.Numerics;
using Desktop.Audio;
using Engine;
using Game.core;
using Desktop.Tests.Scenes;
using Game.world;

namespace Desktop.Tests.Audio;

/// <summary>The sounds the game's own scenes play, as the synthesiser makes them.</summary>
[Collection(GameStaticsCollection.Name)]
public class GameSoundTests
{
    /// <summary>
    /// Built on first use and then shared, as starting two scenes is costly. Distinct works on name
    /// and length together, so a name asked for at two lengths stays as two clips.
    /// </summary>
    private static readonly Lazy<List<(string Name, float Length)>> _clips = new(() =>
    {
        SharedFlags.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed: 1);
        GameScenes.RegisterAll(runtime.Scenes);
        var all = new List<(string, float)>();
        foreach (var def in new[] { GameScenes.Loading, GameScenes.World })
        {
            runtime.Start(def);
            all.AddRange(SoundCatalogue.Collect(runtime.ActiveScene!).Select(c => (c.Name, c.Length)));
        }
        // Reset again so that flags set by these scenes do not leak into the next test.
        SharedFlags.ResetAll();
        return all.Distinct().ToList();
    });

    public static TheoryData<string, float> Clips()
    {
        var d = new TheoryData<string, float>();
        foreach (var (name, length) in _clips.Value)
        {
            d.Add(name, length);
        }
        return d;
    }

    [Fact]
    public void The_scenes_name_every_kind_of_sound_the_player_meets()
    {
        var names = _clips.Value.Select(c => c.Name).ToHashSet();
        foreach (var expected in new[] { "click", "heal_spell", "stun_spell", "thunder_spell", "endgame", "step_grass", "step_snow", "step_sand", "step_water",
                     "player_attack", "player_jump", "player_eat", "player_death", "player_fallground", "ambient_green", "ambient_snow", "ambient_savanna" })
        {
            // The list is a minimum: scenes may name further sounds without failing this test.
            Assert.Contains(expected, names);
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_and_as_long_as_the_scene_asks(string name, float length)
    {
        var s = SoundSynth.Make(name, length);
        // The sample count is cut to a whole number: 0.3 s at 44100 gives 13230 samples.
        Assert.Equal((int)(length * SoundSynth.SampleRate), s.Length);
        // The peak must be audible yet stay under the ceiling; the tiny allowance is for float
        // rounding.
        Assert.InRange(s.Max(MathF.Abs), 0.1f, SoundSynth.Ceiling + 1e-4f);
        // Loud enough over its whole length, not one click in silence.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        // An RMS of 0.02 is about -34 dB against full scale.
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms})");
        Assert.True(s.Take(s.Length / 2).Max(MathF.Abs) > 0.1f, $"{name} is silent in its first half");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_lies_within_2_dB_of_its_categorys_loudness(string name, float length)
    {
        var s = SoundSynth.Make(name, length);
        var category = SoundSynth.CategoryOf(name);
        double level = SoundSynth.RmsDb(s);
        // 2 dB is a factor of about 1.26 in amplitude, either way.
        Assert.True(Math.Abs(level - SoundSynth.TargetDb(category)) <= 2.0,
            $"{name} ({category}) plays at {level:0.0} dBFS against {SoundSynth.TargetDb(category)}");
    }

    [Fact]
    public void The_categories_cover_the_players_world_and_the_beds_sit_under_everything_else()
    {
        var seen = _clips.Value.Select(c => SoundSynth.CategoryOf(c.Name)).ToHashSet();
        // Equal sets also mean that no category is left without a clip in the scenes.
        Assert.Equal(Enum.GetValues<SoundCategory>().ToHashSet(), seen);
        foreach (var c in Enum.GetValues<SoundCategory>().Where(c => c != SoundCategory.Ambience))
        {
            Assert.True(SoundSynth.TargetDb(SoundCategory.Ambience) < SoundSynth.TargetDb(c) - 3f, $"the beds are not under {c}");
        }
    }

    [Theory]
    [InlineData("step_sand", 0.2)]
    [InlineData("step_grass", 0.03)]
    [InlineData("thunder_spell", 0.03)]
    public void Hiss_and_grit_reach_into_the_octave_above_11_kHz(string name, double share)
    {
        var clip = _clips.Value.First(c => c.Name == name);
        var s = SoundSynth.Make(name, clip.Length);
        // The helper splits at a quarter of the sample rate, which is 11025 Hz only at this rate;
        // another rate would make the shares mean something else.
        Assert.Equal(44100, SoundSynth.SampleRate);
        Assert.True(HighShare(s) > share, $"{name}: {HighShare(s):0.000} of its power above 11 kHz");
    }

    /// <summary>Share of the power above a quarter of the sample rate, by a plain DFT over the loudest stretch.</summary>
    private static double HighShare(float[] s)
    {
        // At 44100 Hz a bin is about 21.5 Hz wide, and bin n / 4 = 512 falls on 11025 Hz.
        const int n = 2048;
        int start = 0;
        double best = -1;
        // Slides by a quarter window and keeps the start with the most energy. A clip shorter than
        // the window never enters the loop, so start stays 0 and the sums below stop at the clip's
        // end.
        for (int at = 0; at + n <= s.Length; at += n / 4)
        {
            double e = 0;
            for (int i = 0; i < n; i++)
            {
                e += s[at + i] * s[at + i];
            }
            if (e > best)
            {
                best = e;
                start = at;
            }
        }
        double high = 0, all = 0;
        // Bin 0 is left out, so a constant offset does not count as low sound. The direct sum
        // costs about two million steps, which is fine for one window.
        for (int k = 1; k < n / 2; k++)
        {
            double re = 0, im = 0;
            for (int i = 0; i < n && start + i < s.Length; i++)
            {
                // A Hann window keeps a loud low band from leaking upwards.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
                double a = 2 * Math.PI * k * i / n;
                re += s[start + i] * w * Math.Cos(a);
                im -= s[start + i] * w * Math.Sin(a);
            }
            double p = re * re + im * im;
            all += p;
            if (k >= n / 4)
            {
                high += p;
            }
        }
        // Total silence gives 0 / 0, which is NaN; NaN is not greater than the share, so the test
        // fails as it should.
        return high / all;
    }

    [Theory]
    [InlineData("ambient_green")]
    [InlineData("ambient_snow")]
    [InlineData("ambient_savanna")]
    public void A_lands_bed_runs_long_and_does_not_repeat_itself_within_it(string name)
    {
        // Single also demands that the scenes ask for this bed at one length only.
        var clip = _clips.Value.Single(c => c.Name == name);
        Assert.True(clip.Length >= 30f, $"{name} is {clip.Length} s");
        Assert.True(SoundSynth.IsLoop(name));
        var s = SoundSynth.Make(name, clip.Length);
        // A bed pieced from a short repeated stretch would match itself one stretch later.
        int step = SoundSynth.SampleRate / 4;
        // The bed's match with itself at no lag; dividing by it puts the sums below on a scale
        // where 1 is a perfect match.
        double energy = s.Sum(v => (double)v * v);
        // Lags run from half a second to 15 s in quarter-second steps.
        for (int lag = step * 2; lag <= SoundSynth.SampleRate * 15; lag += step)
        {
            double c = 0;
            for (int i = 0; i + lag < s.Length; i++)
            {
                // Only the overlap is summed but the whole energy divides it. At a 15 s lag in a
                // 30 s bed half overlaps, so a true repeat still scores about 0.5, above the 0.3
                // limit.
                c += s[i] * s[i + lag];
            }
            Assert.True(Math.Abs(c / energy) < 0.3, $"{name} matches itself {lag / (float)SoundSynth.SampleRate} s later ({c / energy:0.00})");
        }
        // And it comes round without a jump at the seam.
        float seam = MathF.Abs(s[0] - s[^1]);
        float largest = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        }
        // The step from the last sample back to the first may be no bigger than the largest step
        // already inside the clip, so the seam does not stand out as a click.
        Assert.True(seam <= largest);
    }

    /// <summary>Two sounds are unlike when their brightness (zero crossings) or their shape in time (where their energy sits) differ by a tenth.</summary>
    [Fact]
    public void The_three_lands_sound_unlike_each_other_and_steps_unlike_by_ground()
    {
        static (float Bright, float When) Features(float[] s)
        {
            // Counts neighbours of opposite sign per sample, zero counting as positive. A 1 kHz
            // tone crosses 2000 times a second, giving about 0.045.
            float crossings = s.Zip(s.Skip(1)).Count(p => p.First < 0 != p.Second < 0) / (float)s.Length;
            double e = 0, et = 0;
            for (int i = 0; i < s.Length; i++)
            {
                e += s[i] * s[i];
                // Weighting energy by position gives its centre as a fraction of the clip: about
                // 0.5 for an even sound, less for one that fades.
                et += s[i] * s[i] * i;
            }
            return (crossings, (float)(et / e / s.Length));
        }
        // The gap is measured against the larger value: 0.50 and 0.56 are unlike (0.06 over
        // 0.056), 0.50 and 0.55 are not.
        static bool Unlike(float a, float b) => MathF.Abs(a - b) > 0.1f * MathF.Max(a, b);
        var beds = new[] { "ambient_green", "ambient_snow", "ambient_savanna" }.Select(n => Features(SoundSynth.Make(n, 8f))).ToArray();
        var steps = new[] { "step_grass", "step_snow", "step_sand", "step_water" }.Select(n => Features(SoundSynth.Make(n, 0.3f))).ToArray();
        foreach (var set in new[] { beds, steps })
        {
            for (int i = 0; i < set.Length; i++)
            {
                // Starting at i + 1 takes each pair once: three for the beds, six for the steps.
                for (int j = i + 1; j < set.Length; j++)
                {
                    Assert.True(Unlike(set[i].Bright, set[j].Bright) || Unlike(set[i].When, set[j].When), $"sounds {i} and {j} are alike: {set[i]} against {set[j]}");
                }
            }
        }
        // The beds differ in brightness itself, not only in when their gusts fall.
        Assert.True(Unlike(beds[0].Bright, beds[1].Bright) && Unlike(beds[1].Bright, beds[2].Bright) && Unlike(beds[0].Bright, beds[2].Bright));
    }

    /// <summary>
    /// Rows give the offset from the listener, the blend and the accepted range. Full right is 0.1,
    /// not 0, so the far ear still hears something. Blend scales the distance from the centre: half
    /// of the way from 0.5 to 0.1 is 0.3, and blend 0 stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 1f, 0.1f, 0.1f)]
    [InlineData(-5f, 0f, 0f, 1f, 0.9f, 0.9f)]
    [InlineData(0f, 0f, 5f, 1f, 0.5f, 0.5f)]
    [InlineData(3f, 0f, 3f, 1f, 0.2f, 0.3f)]
    [InlineData(5f, 0f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(5f, 0f, 0f, 0.5f, 0.3f, 0.3f)]
    public void A_source_is_heard_on_the_side_it_is_on(float x, float y, float z, float blend, float low, float high)
    {
        // The listener faces +z, so its right is +x; raylib's pan runs from 1 (left) to 0 (right).
        float pan = RaylibAudioBackend.PanFor(new Vector3(10f, 1f, 10f), Vector3.UnitX, new Vector3(10f + x, 1f + y, 10f + z), blend);
        // The listener stands away from the origin, so a pan worked out from the source's position
        // alone would miss the range.
        Assert.InRange(pan, low - 1e-4f, high + 1e-4f);
    }

    [Fact]
    public void A_wav_file_carries_the_samples_as_16_bit_mono()
    {
        var bytes = SoundCatalogue.Wav([0f, 0.5f, -1f]);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes. Three samples make 6 data bytes after a
        // 44-byte header, so 50 in all and 42 here.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(6, BitConverter.ToInt32(bytes, 40));
        // Samples scale by 32767, so 0.5 becomes 16383.5 and rounds to 16384, and -1 becomes
        // -32767 rather than the lowest 16-bit value.
        Assert.Equal(new short[] { 0, 16384, -32767 }, new[] { BitConverter.ToInt16(bytes, 44), BitConverter.ToInt16(bytes, 46), BitConverter.ToInt16(bytes, 48) });
    }
}
