/*
 * Checks the general spawner, which places a set number of objects one at a time with a random
 * whole-second pause before each. Build attaches a spawner configured by the test to a scene with
 * two templates and two points. PlacementTimes then steps the scene frame by frame and notes the
 * clock whenever the number of placed objects has grown.
 */
using System.Numerics;
using Engine;
using Game.population;

namespace Game.Tests.Population;

public class SpawnerTests
{
    private static SmallScene Build(Spawner spawner, ulong seed = 3) => new(scene =>
    {
        var obj = scene.CreateObject("spawner");
        SmallScene.Points(scene, "spawnPoints", new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)).Transform.SetParent(obj.Transform);
        scene.Declare("enemyPrefabs", new[] { SmallScene.Tagged("bird", "Untagged"), SmallScene.Tagged("moth", "Untagged") });
        obj.AddComponent(spawner);
    }, seed);

    private static int Placed(SmallScene s) => s.Named("bird").Count + s.Named("moth").Count;

    /// <summary>Game times at which the count of placed objects went up.</summary>
    private static List<double> PlacementTimes(SmallScene s, float seconds)
    {
        var times = new List<double>();
        int before = Placed(s);
        for (int i = 0; i < (int)(seconds / SmallScene.Dt); i++)
        {
            s.Tick();
            int now = Placed(s);
            // Adds one entry per new object, so two placed in the same frame would give the same
            // time twice.
            for (; before < now; before++)
            {
                times.Add(s.Time);
            }
        }
        return times;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_amount_places_nothing(int amount)
    {
        var s = Build(new Spawner { amountEnemies = amount });
        s.Run(100f);
        Assert.Equal(0, Placed(s));
    }

    [Fact]
    public void With_equal_bounds_every_pause_is_that_long_the_first_one_too()
    {
        // The run lasts 20 s, so a fifth placement at 15 s would be caught.
        var s = Build(new Spawner { amountEnemies = 4, yieldTimeMin = 3, yieldTimeMax = 3 });
        var times = PlacementTimes(s, 20f);
        // Started in the first frame (at 1/64 s); each placement waits whole seconds after the last.
        Assert.Equal([3.0, 6.0, 9.0, 12.0], times.Select(t => Math.Round(t - SmallScene.Dt, 3)));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(9UL)]
    public void The_creation_values_place_twenty_over_40_to_80_seconds_with_pauses_of_2_to_4(ulong seed)
    {
        var s = Build(new Spawner(), seed);
        var times = PlacementTimes(s, 90f);
        Assert.Equal(20, times.Count);
        // The pauses are measured from the first frame, where the spawner starts, and not from
        // time 0.
        double last = SmallScene.Dt;
        foreach (var t in times)
        {
            // Both bounds can be drawn: 2 and 4 are as valid as 3.
            Assert.Contains(Math.Round(t - last, 3), new[] { 2.0, 3.0, 4.0 });
            last = t;
        }
        // Twenty pauses of 2 s make 40 s and of 4 s make 80 s; the 0.1 covers the first frame's
        // offset.
        Assert.InRange(times[^1], 40.0, 80.1);
        Assert.True(s.Named("bird").Count > 0 && s.Named("moth").Count > 0);
        Assert.All(s.Named("bird").Concat(s.Named("moth")), o => Assert.Contains(o.Transform.Position.X, new[] { 1f, 2f }));
    }
}
