/*
 * Holds a physics run to being a function of its seed alone. Run builds a crowded scene from the
 * seeded random source, steps it, and flattens the poses and the pond's contact count into a list
 * of integers. The tests compare such lists from separate runs: same seed, different seed, and
 * same seed with another worker thread threshold. Since only the seed and the threshold vary
 * between runs, a mismatch points at the stepping, the random source or the scene's object order.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>
    /// A busy seeded scene: bumpy terrain, obstacles, bodies of every shape dropped in a heap,
    /// animals wandering by MovePosition, a player walking and a trigger counting visits.
    /// Returns every body's pose after the run as raw bits.
    /// </summary>
    private static List<int> Run(ulong seed, int workerThreshold, int frames = 240)
    {
        // The random source is shared by this build and later by the animals' steps, so an added
        // or moved draw changes everything drawn after it.
        var scene = new PhysicsScene(s =>
        {
            var random = s.Runtime.Random;
            // The tests pass int.MaxValue to stay on one thread and 0 to bring in the workers.
            s.GetSystem<PhysicsWorld>().WorkerThreadThreshold = workerThreshold;
            PhysicsScene.Terrain(s, 24, (x, z) => 0.6f * MathF.Sin(x * 0.5f) * MathF.Cos(z * 0.4f));
            for (int i = 0; i < 6; i++)
            {
                PhysicsScene.Box(s, $"rock{i}", new Vector3(random.Range(3f, 21f), 0.5f, random.Range(3f, 21f)), new Vector3(1.2f, 2f, 1.2f));
            }
            PhysicsScene.Box(s, "pond", new Vector3(12, 0.5f, 12), new Vector3(6, 2, 6), trigger: true)
                .GameObject.AddComponent<ContactLog>();
            for (int i = 0; i < 16; i++)
            {
                // Start heights climb from 3 to 16.5, so the bodies land one after another and
                // pile up in an 8 by 8 area.
                var go = s.CreateObject($"thing{i}", new Vector3(random.Range(8f, 16f), 3f + i * 0.9f, random.Range(8f, 16f)));
                go.Transform.Rotation = MathEx.Euler(random.Range(0f, 360f), random.Range(0f, 360f), 0f);
                switch (i % 4)
                {
                    case 0:
                        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 1.1f);
                        break;
                    case 1:
                        go.AddComponent<SphereCollider>().Radius = 0.4f;
                        break;
                    case 2:
                        go.AddComponent<CapsuleCollider>().Height = 1.2f;
                        break;
                    default:
                        go.AddComponent<CylinderCollider>().Height = 0.7f;
                        break;
                }
                go.AddComponent<RigidBody>().Mass = random.Range(0.5f, 4f);
            }
            for (int i = 0; i < 5; i++)
            {
                var go = s.CreateObject($"animal{i}", new Vector3(random.Range(2f, 22f), 1.5f, random.Range(2f, 22f)));
                go.AddComponent<CapsuleCollider>().Radius = 0.35f;
                var rb = go.AddComponent<RigidBody>();
                rb.FreezeRotation = true;
                rb.Friction = 0f;
                // Starting at the animal's own position makes the first distance about 0, so a
                // real target is drawn before Normalize could meet a zero vector.
                var target = go.Transform.Position;
                go.AddComponent<FixedDriver>().Step = d =>
                {
                    var here = rb.Position;
                    if (Vector3.Distance(new Vector3(here.X, 0, here.Z), new Vector3(target.X, 0, target.Z)) < 0.5f)
                    {
                        target = new Vector3(d.Random.Range(2f, 22f), 0f, d.Random.Range(2f, 22f));
                    }
                    var to = new Vector3(target.X - here.X, 0, target.Z - here.Z);
                    rb.MovePosition(here + Vector3.Normalize(to) * (3f * d.Time.DeltaTime));
                    rb.MoveRotation(MathEx.LookRotation(to));
                };
            }
            var player = s.CreateObject("player", new Vector3(4.3f, 2f, 4.1f));
            var cc = player.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            float fall = 0f;
            player.AddComponent<FixedDriver>().Step = d =>
            {
                float dt = d.Time.DeltaTime;
                // On the ground a steady -1 presses the controller down; in the air the speed
                // builds up, for example from -1 to -1.196 over a step of 0.02 s.
                fall = cc.IsGrounded ? -1f : fall - 9.81f * dt;
                float t = (float)d.Time.FixedTime;
                cc.Move(new Vector3(MathF.Cos(t) * 4f * dt, fall * dt, MathF.Sin(t * 0.7f) * 4f * dt));
            };
        }, seed);
        scene.Frames(frames);
        var bits = new List<int>();
        foreach (var o in scene.Scene.Objects)
        {
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W })
            {
                // Raw bits make the comparison exact: no tolerance applies, and even 0 and -0
                // count as different.
                bits.Add(BitConverter.SingleToInt32Bits(f));
            }
        }
        // The count catches a run whose poses agree but whose trigger events do not.
        bits.Add(scene.Get("pond").GetComponent<ContactLog>()!.Events.Count);
        return bits;
    }

    [Fact]
    public void The_same_seed_gives_bit_identical_poses_and_another_seed_does_not()
    {
        var first = Run(seed: 42, workerThreshold: int.MaxValue);
        var second = Run(seed: 42, workerThreshold: int.MaxValue);
        Assert.Equal(first, second);
        // Without this check a Run that ignored its seed would pass.
        Assert.NotEqual(first, Run(seed: 43, workerThreshold: int.MaxValue));
    }

    [Fact]
    public void Stepping_on_worker_threads_gives_the_same_poses_as_one_thread()
    {
        Assert.Equal(Run(seed: 7, workerThreshold: int.MaxValue), Run(seed: 7, workerThreshold: 0));
    }
}
