/*
 * Checks the WorldTuning tables against the fields of game_manager and experience_calculation, and
 * then the numbers themselves. Check returns the table names that match no tuned field and the
 * tuned fields that have no entry; Apply copies the values into a component and throws when the
 * two sides differ. No scene is started: components are created directly, and tests that need a
 * faulty table build their own.
 */
using Game.progression;
using Game.world;

namespace Game.Tests.World;

public class WorldTuningTests
{
    [Fact]
    public void The_world_tables_name_every_scene_value_and_nothing_else()
    {
        var (unknown, missing) = WorldTuning.Check(typeof(game_manager), WorldTuning.GameManager);
        Assert.Empty(unknown);
        Assert.Empty(missing);
        (unknown, missing) = WorldTuning.Check(typeof(experience_calculation), WorldTuning.Experience);
        Assert.Empty(unknown);
        Assert.Empty(missing);
        // Levels 2 to 30 are 29 rows of three values, a threshold and two rewards: 29 * 3 = 87.
        Assert.Equal(87, WorldTuning.Experience.Count);
    }

    [Fact]
    public void A_misspelt_name_is_reported_as_unknown_and_its_field_as_missing()
    {
        // Works on a copy, because the table itself is shared with the other tests.
        var table = new Dictionary<string, float>(WorldTuning.GameManager);
        table.Remove("cooldown_attack");
        table["cooldown_atack"] = 0.8f;
        var (unknown, missing) = WorldTuning.Check(typeof(game_manager), table);
        Assert.Equal(["cooldown_atack"], unknown);
        Assert.Equal(["cooldown_attack"], missing);
    }

    [Fact]
    public void Applying_a_table_that_does_not_match_is_refused()
    {
        // current_HP is a real field of game_manager but not a tuned one, so existing on the type
        // is not enough to be accepted.
        var withExtra = new Dictionary<string, float>(WorldTuning.GameManager) { ["current_HP"] = 5f };
        var e = Assert.Throws<InvalidOperationException>(() => WorldTuning.Apply(new game_manager(), withExtra));
        Assert.Contains("current_HP", e.Message);

        // Level 31 has no field and levels 3 to 30 have no entry, so the message must name both
        // kinds of mismatch.
        var levels = WorldTuning.LevelTable([(2, 100f, 1f, 1f), (31, 200f, 1f, 1f)]);
        e = Assert.Throws<InvalidOperationException>(() => WorldTuning.Apply(new experience_calculation(), levels));
        Assert.Contains("exp_for_lvl_31", e.Message);
        Assert.Contains("exp_for_lvl_30", e.Message);
    }

    [Fact]
    public void Applying_fills_the_fields_by_name()
    {
        var gm = new game_manager();
        WorldTuning.Apply(gm, WorldTuning.GameManager);
        Assert.Equal(WorldTuning.GameManager["cooldown_thunder"], gm.cooldown_thunder);
        Assert.Equal(WorldTuning.GameManager["cooldown_jump"], gm.cooldown_jump);
    }

    [Fact]
    public void The_world_values_are_usable_durations_and_a_rising_level_table()
    {
        Assert.All(WorldTuning.GameManager.Values, v => Assert.True(v > 0f));
        // Starting from 0 also requires the threshold of level 2 to be positive.
        float previous = 0f;
        for (int n = 2; n <= 30; n++)
        {
            float t = WorldTuning.Experience["exp_for_lvl_" + n];
            Assert.True(t > previous, $"T({n}) = {t} does not rise above {previous}");
            previous = t;
            Assert.True(WorldTuning.Experience["reward_money_for_lvl_" + n] >= 0f);
            Assert.True(WorldTuning.Experience["reward_crystalls_for_lvl_" + n] >= 0f);
        }
    }

    [Fact]
    public void The_level_table_takes_a_new_player_to_level_2_in_two_or_three_kills_and_to_level_7_in_about_an_hour()
    {
        // Experience for one kill: 50 at level 1, 60 at level 3, 75 at level 6.
        static float Kill(int level) => 5f * level + 45f;
        float T(int n) => WorldTuning.Experience["exp_for_lvl_" + n];
        // Two kills of level-1 creatures fall short of level 2, a third reaches it, and so do two a little harder.
        Assert.True(2 * Kill(1) < T(2) && 3 * Kill(1) >= T(2), $"T(2) = {T(2)}");
        // Two level-3 kills give 120, so together with the check above T(2) must lie over 100 and
        // at most at 120.
        Assert.True(2 * Kill(3) >= T(2));

        // Kills of creatures at the player's own level until level 7: at about two minutes a kill, near an hour.
        float exp = 0f;
        int level = 1, kills = 0;
        while (level < 7)
        {
            exp += Kill(level);
            kills++;
            // Experience is a running total that is not reduced on a level-up, so one kill may
            // pass several thresholds. The limit of 30 keeps T from asking for a level the table
            // lacks.
            while (level < 30 && exp >= T(level + 1))
            {
                level++;
            }
        }
        // At two minutes a kill this is 44 to 72 minutes.
        Assert.InRange(kills, 22, 36);
        // Thresholds and rewards must be whole numbers; a fraction would be lost where a threshold
        // is cast to int for a label.
        Assert.All(WorldTuning.Experience.Values, v => Assert.Equal(MathF.Round(v), v));
        // The first reward buys the first upgrade of an ability.
        Assert.True(WorldTuning.Experience["reward_money_for_lvl_2"] >= 5f);
    }
}
