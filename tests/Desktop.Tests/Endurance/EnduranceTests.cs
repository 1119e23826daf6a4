/*
 * Runs the soak and the kill runs at small scale, each with a fixed seed and a new temporary
 * folder, and passes when the report lists no faults.
 */
using Endurance;

namespace Desktop.Tests.Endurance;

/// <summary>Short versions of the long soak and the killed runs (the long ones are bench/Endurance).</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class EnduranceTests
{
    [Fact]
    public void Ten_minutes_of_play_by_the_bot_keep_populations_memory_and_the_store_sound()
    {
        string dir = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
        var r = Soak.Run(600, seed: 7, dir);
        // The faults and the report's lines become the failure message, so a failed run can be
        // understood from the test output.
        Assert.True(r.Faults.Count == 0, string.Join("\n", r.Faults.Concat(r.Lines)));
        Assert.True(r.GameSeconds >= 600);
        Assert.True(r.MaxObjects > 0);
    }

    [Fact]
    public void Runs_killed_at_random_moments_keep_the_store_and_the_upgrades_bought_before_the_kill()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kills-" + Guid.NewGuid().ToString("N"));
        var r = KillRuns.Run(3, seed: 11, dir);
        Assert.True(r.Faults.Count == 0, string.Join("\n", r.Faults.Concat(r.Lines)));
        // One line is expected for each of the 3 runs.
        Assert.Equal(3, r.Lines.Count);
    }
}
