/*
 * Measures that a physics step, once warmed up, allocates no managed memory on the calling thread.
 * The scene holds a floor, eight trigger zones, twenty circling animals and a walking controller;
 * the local Step moves them all, casts a ray and advances the world by hand. It first runs 400
 * times unmeasured, then 400 times between two readings of the thread's allocation counter.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class AllocationTests
{
    /// <summary>Counts contacts without keeping them, so that it allocates nothing itself.</summary>
    private sealed class Counter : Behaviour
    {
        public int Hooks;

        protected internal override void OnTriggerEnter(GameObject other) => Hooks++;

        protected internal override void OnTriggerExit(GameObject other) => Hooks++;

        protected internal override void OnCollisionEnter(GameObject other) => Hooks++;

        protected internal override void OnCollisionStay(GameObject other) => Hooks++;

        protected internal override void OnCollisionExit(GameObject other) => Hooks++;
    }

    [Fact]
    public void A_steady_step_with_moving_bodies_a_walking_controller_triggers_and_rays_allocates_nothing()
    {
        var animals = new List<RigidBody>();
        CharacterController? cc = null;
        Counter? counter = null;
        var scene = new PhysicsScene(s =>
        {
            // One flat floor: every body keeps a single contact with it, so Jitter's own arbiter and
            // island pools stop growing once warm and whatever is left to allocate would be ours.
            PhysicsScene.Box(s, "floor", new Vector3(16, -0.5f, 16), new Vector3(40, 1, 40));
            for (int i = 0; i < 8; i++)
            {
                PhysicsScene.Box(s, $"zone{i}", new Vector3(4f * i + 2f, 0.5f, 16f), new Vector3(1.5f, 2f, 30f), trigger: true)
                    .GameObject.AddComponent<Counter>();
            }
            for (int i = 0; i < 20; i++)
            {
                // Two rows of ten: animal 13 stands at x = 3 * 3 + 1.3 = 10.3 and z = 4.2 + 4 =
                // 8.2. Circles of radius 0.8 never bring neighbours three units apart into touch.
                var go = s.CreateObject($"animal{i}", new Vector3(3f * (i % 10) + 1.3f, 1.02f, 4.2f + 4f * (i / 10)));
                go.AddComponent<CapsuleCollider>().Radius = 0.3f;
                var rb = go.AddComponent<RigidBody>();
                rb.FreezeRotation = true;
                animals.Add(rb);
            }
            var player = s.CreateObject("player", new Vector3(2.2f, 1f, 20.3f));
            cc = player.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            counter = player.AddComponent<Counter>();
        });
        var world = scene.World;
        scene.Frames(2);
        float t = 0f;
        void Step()
        {
            t += 0.02f;
            for (int i = 0; i < animals.Count; i++)
            {
                // Circling their spots, never meeting: the contacts stay the same from step to step.
                var home = new Vector3(3f * (i % 10) + 1.3f, animals[i].Position.Y, 4.2f + 4f * (i / 10));
                animals[i].MovePosition(home + new Vector3(MathF.Sin(t + i), 0f, MathF.Cos(t + i)) * 0.8f);
            }
            // These small moves add up to a circle of radius 0.08 / 0.02 = 4, which keeps carrying
            // the player in and out of the first two zones.
            cc!.Move(new Vector3(MathF.Cos(t) * 0.08f, -0.02f, MathF.Sin(t) * 0.08f));
            world.Raycast(new Vector3(10, 10, 10), -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, out _);
            world.PhysicsStep(0.02f);
        }
        // 400 steps of 0.02 are 8 seconds, more than the 6.3 of a full circle, so the player has
        // met its zones before measuring starts.
        for (int i = 0; i < 400; i++)
        {
            Step();
        }
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++)
        {
            Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty success: the animals must really rest on the floor, and the
        // player must really have had contacts.
        Assert.True(world.CollisionPairCount >= 20);
        Assert.True(counter!.Hooks > 0);
    }
}
