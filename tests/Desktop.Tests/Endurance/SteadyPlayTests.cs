using Endurance;

namespace Desktop.Tests.Endurance;

/// <summary>
/// Runs with no other test beside it: the game's statics (the purse, the death flag) are the process's,
/// and a test changing them meanwhile would change what the bot's world does and makes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyPlayCollection
{
    public const string Name = "steady play, alone";
}

/// <summary>What the world's frames allocate headless once play is steady (the long figures are bench/Endurance's "garbage").</summary>
[Collection(SteadyPlayCollection.Name)]
public class SteadyPlayTests
{
    [Fact]
    public void An_idle_animal_in_the_world_allocates_nothing_a_frame()
    {
        // Past the first minutes, in which the herds' prints fill their pool.
        var r = SteadyPlay.Run(bot: false, creatureFactor: 1, warmUpSeconds: 150, frames: 900);
        Assert.True(r.GrowthFrames == 0, r.Summary);
        Assert.True(r.SteadyBytes == 0, r.Summary);
    }

    [Fact]
    public void The_bots_fights_meals_shopping_and_walks_allocate_next_to_nothing_once_the_pools_hold_enough()
    {
        var r = SteadyPlay.Run(bot: true, creatureFactor: 1, warmUpSeconds: 150, frames: 1800);
        Assert.True(r.Hits > 0 && r.Presses > 0 && r.Walked > 50f, r.Summary);
        // Only a template's first copies are built while playing; every other frame reuses.
        Assert.True(r.GrowthFrames * 100 <= r.Frames, r.Summary);
        // What is left: a count's text the first time it shows, and a creature's routines when it is made again.
        Assert.True(r.BytesPerFrame <= 12.0, r.Summary);
    }
}
