/*
 * Lets the bot play one seeded game of at most 90 seconds, stopping at its first meal from a body,
 * and checks the report's times and counts.
 */
using Endurance;
using Game.creatures;

namespace Desktop.Tests.Endurance;

/// <summary>A new game at the keyboard (bench/Endurance's play bot, through the window's input mapping).</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class PlayBotTests
{
    [Fact]
    public void From_the_start_held_keys_catch_a_calm_creature_kill_it_and_eat_its_body_within_90_seconds()
    {
        var r = PlayRun.Run(seed: 2, 90, untilFirstBodyMeal: true);
        string why = r.Summary + "\n" + string.Join("\n", r.Lines);
        Assert.True(r.FirstKillAt >= 0, why);
        Assert.True(r.FirstKillTemperament is type_enemy.Frendly or type_enemy.Neutral_fear_type, why);
        Assert.True(r.FirstBodyMealAt >= 0 && r.FirstBodyMealAt <= 90, why);
        // At least half the attacks must hit: 5 of 10 pass, 4 of 10 do not.
        Assert.True(r.Hits > 0 && r.Hits * 2 >= r.Attacks, why);
        Assert.Empty(r.Deaths);
    }
}
