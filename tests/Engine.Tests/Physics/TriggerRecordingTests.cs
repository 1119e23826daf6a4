/*
 * Drops twelve small balls inside eighty overlapping trigger boxes and runs a single physics step,
 * then checks the log on each box and the world's own count of pairs. The two runs set the world's
 * threshold for worker threads to its extremes.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerRecordingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_pair_that_meets_a_trigger_in_one_step_is_reported_once_however_many_and_on_whatever_threads(bool workers)
    {
        // Far more pairs in one step than a world of a few bodies keeps room for.
        const int zones = 80, balls = 12;
        var logs = new List<ContactLog>();
        var scene = new PhysicsScene(s =>
        {
            s.GetSystem<PhysicsWorld>().WorkerThreadThreshold = workers ? 0 : int.MaxValue;
            for (int i = 0; i < zones; i++)
            {
                logs.Add(PhysicsScene.Box(s, "zone" + i, new Vector3(0.01f * i, 0f, 0f), new Vector3(10f, 4f, 10f), trigger: true)
                    .GameObject.AddComponent<ContactLog>());
            }
        });
        scene.Frames(2);
        for (int i = 0; i < balls; i++)
        {
            // Centres run from -3 to 3.6, inside boxes centred between 0 and 0.79; 0.6 apart at
            // radius 0.2, the balls never touch each other.
            PhysicsScene.Ball(scene.Scene, "ball" + i, new Vector3(-3f + 0.6f * i, 0f, 0f), radius: 0.2f, gravity: false);
        }
        // All of it in the first step they meet.
        scene.World.PhysicsStep(0.02f);
        foreach (var log in logs)
        {
            Assert.Equal(balls, log.Count("trigger-enter"));
            Assert.Equal(balls, log.Events.Select(e => e.Other).Distinct().Count());
            Assert.Equal(0, log.Count("trigger-exit"));
        }
        // 80 * 12 = 960; the boxes overlap one another too, but add nothing.
        Assert.Equal(zones * balls, scene.World.TriggerPairCount);
    }
}
