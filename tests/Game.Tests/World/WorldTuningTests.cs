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
        Assert.Equal(87, WorldTuning.Experience.Count);
    }

    [Fact]
    public void A_misspelt_name_is_reported_as_unknown_and_its_field_as_missing()
    {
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
        var withExtra = new Dictionary<string, float>(WorldTuning.GameManager) { ["current_HP"] = 5f };
        var e = Assert.Throws<InvalidOperationException>(() => WorldTuning.Apply(new game_manager(), withExtra));
        Assert.Contains("current_HP", e.Message);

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
}
