/*
 * Checks that a clip's name decides its synthesised sound: KindOf picks the kind, CategoryOf the
 * loudness group, and Make builds the samples from a name and a length. The tests of Make measure
 * the returned array, using SoundSynth's own constants as limits, so retuning a constant moves
 * those limits with it. Level and ToPcm16 get hand-made samples instead.
 */
using Desktop.Audio;

namespace Desktop.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Several rows hold two clues and fix which one wins: "creature_step" contains "eat" but is a
    /// step, and "polar_bear_death" is a death and not a growl. "Step_snow" shows that capitals do
    /// not matter, and "xyz" that an unknown name still gets a kind.
    /// </summary>
    [Theory]
    [InlineData("button_click", SoundKind.Click)]
    [InlineData("step_grass", SoundKind.Step)]
    [InlineData("Step_snow", SoundKind.Step)]
    [InlineData("bite_wolf", SoundKind.Bite)]
    [InlineData("eat_fruit", SoundKind.Bite)]
    [InlineData("endgame_sound", SoundKind.Death)]
    [InlineData("death", SoundKind.Death)]
    [InlineData("Lighting_skill", SoundKind.Thunder)]
    [InlineData("stun_skill", SoundKind.Stun)]
    [InlineData("health_skill", SoundKind.Heal)]
    [InlineData("level_up", SoundKind.Reward)]
    [InlineData("coin_pickup", SoundKind.Coin)]
    [InlineData("wind_loop", SoundKind.Wind)]
    [InlineData("ambient_forest", SoundKind.Wind)]
    [InlineData("river", SoundKind.Water)]
    [InlineData("stolb_fall", SoundKind.Crash)]
    [InlineData("bear_roar", SoundKind.Growl)]
    [InlineData("creature_step", SoundKind.Step)]
    [InlineData("creature_fallground", SoundKind.Land)]
    [InlineData("snow_fox_bite", SoundKind.Bite)]
    [InlineData("polar_bear_death", SoundKind.Death)]
    [InlineData("ambient_snow", SoundKind.Wind)]
    [InlineData("swing_whoosh", SoundKind.Whoosh)]
    [InlineData("xyz", SoundKind.Blip)]
    public void A_clip_name_picks_the_kind_of_sound(string name, SoundKind kind)
    {
        Assert.Equal(kind, SoundSynth.KindOf(name));
    }

    [Theory]
    [InlineData("button_click", 0f)]
    [InlineData("bite", 0.5f)]
    [InlineData("thunder", 0f)]
    [InlineData("wind", 6f)]
    [InlineData("swing_whoosh", 0.3f)]
    [InlineData("xyz", 0.3f)]
    public void A_sound_is_audible_within_range_and_as_long_as_asked(string name, float length)
    {
        var s = SoundSynth.Make(name, length);
        // A length of 0 asks for the default of the clip's kind, so the expected sample count is
        // worked out the same way, with the fraction cut off by the cast.
        float seconds = length > 0 ? length : SoundSynth.DefaultLength(SoundSynth.KindOf(name));
        Assert.Equal((int)(seconds * SoundSynth.SampleRate), s.Length);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, SoundSynth.Ceiling + 1e-4f);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms})");
        Assert.InRange(SoundSynth.RmsDb(s), SoundSynth.TargetDb(SoundSynth.CategoryOf(name)) - 2, SoundSynth.TargetDb(SoundSynth.CategoryOf(name)) + 2);
    }

    [Fact]
    public void The_same_name_gives_the_same_sound_and_other_names_other_sounds()
    {
        Assert.Equal(SoundSynth.Make("step_grass"), SoundSynth.Make("step_grass"));
        Assert.NotEqual(SoundSynth.Make("step_grass"), SoundSynth.Make("step_sand"));
        // Both get an explicit 0.3 s, so a difference in default length cannot be what makes the
        // arrays unequal.
        Assert.NotEqual(SoundSynth.Make("hit", 0.3f), SoundSynth.Make("jump", 0.3f));
    }

    [Theory]
    [InlineData("wind")]
    [InlineData("river")]
    [InlineData("forest_birds")]
    public void An_ambient_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var s = SoundSynth.Make(name, 3f);
        // The step across the seam is no bigger than the steps inside the sound.
        float seam = MathF.Abs(s[0] - s[^1]);
        // Despite its name this becomes the largest step between neighbours, so the seam passes if
        // the sound makes a step as big somewhere inside.
        float typical = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.True(seam <= typical, $"seam {seam} against largest inner step {typical}");
    }

    [Fact]
    public void One_shot_sounds_start_and_end_at_silence()
    {
        foreach (var name in new[] { "button_click", "hit", "coin", "thunder", "swing_whoosh" })
        {
            var s = SoundSynth.Make(name);
            // The comparison rounds to 3 decimals, so a sample below about 0.0005 counts as
            // silence.
            Assert.Equal(0f, s[0], 3);
            Assert.Equal(0f, s[^1], 3);
        }
    }

    /// <summary>
    /// Similar sounds can fall in different groups: a wolf's bite is a creature voice while the
    /// player's eating is a skill, and "player_death" is a voice while "endgame" belongs to the
    /// interface.
    /// </summary>
    [Theory]
    [InlineData("step_grass", SoundCategory.Steps)]
    [InlineData("creature_fallground", SoundCategory.Steps)]
    [InlineData("wolf_bite", SoundCategory.CreatureVoices)]
    [InlineData("player_death", SoundCategory.CreatureVoices)]
    [InlineData("bear_roar", SoundCategory.CreatureVoices)]
    [InlineData("player_eat", SoundCategory.Skills)]
    [InlineData("player_attack", SoundCategory.Skills)]
    [InlineData("thunder_spell", SoundCategory.Skills)]
    [InlineData("click", SoundCategory.Interface)]
    [InlineData("endgame", SoundCategory.Interface)]
    [InlineData("money_ring", SoundCategory.Interface)]
    [InlineData("ambient_snow", SoundCategory.Ambience)]
    public void A_clip_name_picks_its_loudness_category(string name, SoundCategory category)
    {
        Assert.Equal(category, SoundSynth.CategoryOf(name));
    }

    [Fact]
    public void Loudness_not_the_peak_sets_a_clips_level()
    {
        // Sand hisses evenly, grass snaps: peaks far apart, one loudness.
        var sand = SoundSynth.Make("step_sand", 0.3f);
        var grass = SoundSynth.Make("step_grass", 0.3f);
        // A factor of 1.6 in peak is about 4 dB, while the loudness below may differ by 0.5 dB at
        // most.
        Assert.True(SoundSynth.Peak(grass) > SoundSynth.Peak(sand) * 1.6f);
        Assert.Equal(SoundSynth.RmsDb(grass), SoundSynth.RmsDb(sand), 0.5);
    }

    [Fact]
    public void A_clip_that_would_pass_the_ceiling_at_its_loudness_is_rounded_off_and_keeps_its_loudness()
    {
        // Sharp ticks in near silence: at -20 dBFS their peaks would be far above full scale.
        var s = new float[4410];
        // Ten ticks of 1 in 4410 samples give an RMS near 0.05, about -26 dB, so reaching -20 dB
        // takes a gain of about 2 and would put the ticks near 2.0.
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = i % 441 == 0 ? 1f : 0.02f * MathF.Sin(i * 0.3f);
        }
        SoundSynth.Level(s, -20f);
        Assert.True(SoundSynth.Peak(s) <= SoundSynth.Ceiling + 1e-4f);
        Assert.InRange(SoundSynth.RmsDb(s), -22, -18);
    }

    [Fact]
    public void Samples_become_16_bit_without_wrapping_round()
    {
        // The first two must stop at the ends of the short range: 1.5 * 32767 is about 49150,
        // which would turn negative if it wrapped. 0.5 must give 16384, so cutting 16383.5 down
        // would fail.
        var pcm = SoundSynth.ToPcm16([1.5f, -1.5f, 0.5f, 0f]);
        Assert.Equal(new short[] { 32767, -32768, 16384, 0 }, pcm);
    }
}
