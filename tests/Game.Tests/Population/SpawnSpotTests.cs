/*
 * Checks the money spots, each of which puts down a pickup, looks every 5 s whether it is gone,
 * and then waits a drawn time before putting down the next. Build sets three spots 30 units apart,
 * and PickupsAt counts the pickups lying exactly on one of them. The tests take a pickup by
 * destroying it and follow wait_new_spawn and time_to_new_spawn until the spot is filled again.
 */
using System.Numerics;
using Engine;
using Game.population;

namespace Game.Tests.Population;

public class SpawnSpotTests
{
    private static readonly Vector3[] Spots = [new(0f, 0f, 0f), new(30f, 0f, 0f), new(60f, 0f, 0f)];

    private static void Build(Scene scene)
    {
        scene.Declare(SmallScene.Tagged("money_pref", "Untagged"));
        for (int i = 0; i < Spots.Length; i++)
        {
            scene.CreateObject("spot_" + i, Spots[i]).AddComponent<Spawn_point_money>();
        }
    }

    private static Spawn_point_money Spot(SmallScene s, int i) => s.Obj("spot_" + i).GetComponent<Spawn_point_money>()!;

    private static int PickupsAt(SmallScene s, int i) => s.Named("money_pref").Count(o => o.Transform.Position == Spots[i]);

    [Fact]
    public void Every_spot_puts_its_first_pickup_down_in_the_first_frame_and_holds_only_one()
    {
        var s = new SmallScene(Build);
        s.Tick();
        for (int i = 0; i < Spots.Length; i++)
        {
            Assert.Equal(1, PickupsAt(s, i));
            Assert.False(Spot(s, i).wait_new_spawn);
        }
        // 300 s is longer than a check and the longest renewal together, so a spot that renewed
        // without a loss would show a second pickup.
        s.Run(300f);
        Assert.All(Enumerable.Range(0, Spots.Length), i => Assert.Equal(1, PickupsAt(s, i)));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void A_taken_pickup_comes_back_after_80_to_119_seconds_plus_the_check_delay(ulong seed)
    {
        var s = new SmallScene(Build, seed);
        // Rounds to 467 frames, which puts the loss between two 5-second checks.
        s.Run(7.3f);
        var taken = s.Named("money_pref").Single(o => o.Transform.Position == Spots[1]);
        s.Scene.Destroy(taken);
        double takenAt = s.Time;
        s.Tick();

        // The next 5-second check notices it.
        s.Run(5f);
        Assert.True(Spot(s, 1).wait_new_spawn);

        // Stays -1 if nothing comes back before the loop gives up, which then fails the range
        // check.
        double back = -1;
        while (s.Time < takenAt + 130)
        {
            s.Tick();
            if (PickupsAt(s, 1) == 1)
            {
                back = s.Time - takenAt;
                break;
            }
        }
        // The longest case is 5 s until the check plus a draw of 119 s; the 0.1 allows for whole
        // frames.
        Assert.InRange(back, 80.0, 119.0 + 5.0 + 0.1);
        // The other spots were left alone.
        Assert.Equal(1, PickupsAt(s, 0));
        Assert.Equal(1, PickupsAt(s, 2));
    }

    [Fact]
    public void The_renewal_draws_are_whole_seconds_from_80_to_119()
    {
        var drawn = new List<float>();
        var s = new SmallScene(Build, seed: 11);
        s.Tick();
        var spot = Spot(s, 0);
        // 400 draws over 40 possible values, with a fixed seed, so that both 80 and 119 turn up.
        for (int round = 0; round < 400; round++)
        {
            s.Scene.Destroy(spot.current_money!);
            while (!spot.wait_new_spawn)
            {
                s.Tick();
            }
            // Read in the frame of the check, before any frame has counted it down.
            drawn.Add(spot.time_to_new_spawn);
            // Cuts the wait short: the next tick puts down a new pickup, which the following round
            // destroys.
            spot.time_to_new_spawn = 0f;
            s.Tick();
        }
        Assert.All(drawn, d => Assert.Equal(MathF.Floor(d), d));
        Assert.Equal(80f, drawn.Min());
        Assert.Equal(119f, drawn.Max());
    }
}
