/*
 * Proves that template copies taken back from the pool behave like newly built ones. Run plays the
 * same seeded scene with pooling on or off: Maker instantiates a spark each second, Spark changes
 * its fields, names and child and is destroyed after 1.4 s, and Zone records trigger contacts.
 * They write to one Journal, and both runs must give identical lines. A destroyed copy waits for
 * Scene.PoolQuarantine seconds before it is reused, which the last test checks on both sides of
 * the limit.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Core;

public class TemplatePoolTests
{
    /// <summary>What a spark lived through, in order, shared by every spark and the zone.</summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>A spark: changes its own fields, names and child while it lives, and leaves routines and a late call behind.</summary>
    private sealed class Spark : Behaviour, IFixedUpdatable
    {
        public Journal? journal;
        public int hits = 3;
        public float speed = 2f;
        public List<int> seen = new() { 1 };
        public Dictionary<string, int> marks = new() { ["made"] = 1 };
        public GameObject? child;
        public bool dropChild;
        public int drawn;
        private RigidBody? _body;

        /// <summary>
        /// Puts the frame number and the state of spark and child into one line, so a value left
        /// over from an earlier life, or an event one frame off, makes the journals differ.
        /// </summary>
        private void Write(string what) => journal!.Lines.Add(
            $"{Runtime.Frame} {what} {GameObject.Name} {GameObject.Tag} {GameObject.Layer} hits={hits} speed={speed} " +
            $"seen={string.Join(',', seen)} marks={string.Join(',', marks.Select(kv => kv.Key + kv.Value))} drawn={drawn} " +
            $"at={Transform.Position} child={child?.Name}@{child?.Transform.LocalPosition} active={child?.ActiveSelf}");

        protected internal override void Awake()
        {
            // Drawn in a hook, so the pooled copy must draw it again, in the same place of the sequence.
            drawn = Random.Range(0, 1000);
            _body = GetComponent<RigidBody>();
            Write("awake");
        }

        protected internal override void Start()
        {
            Write("start");
            StartCoroutine(Pulse());
            // Due long after the spark is gone, so it must not fire. The run lasts 40 s, long
            // enough for a call left behind by an early spark to come due in a later life of the
            // same copy.
            Invoke(() => Write("late call"), 30f);
            // Leaves room for pulses at about 0.5 and 1 s, and ends the endless routine with the
            // third still pending.
            Destroy(GameObject, 1.4f);
        }

        public void FixedUpdate()
        {
            _body!.Velocity = new Vector3(speed, 0f, 0f);
            hits--;
            seen.Add(hits);
            // The remainder keeps the sign of hits, so the keys go from step2 down to step-2 and
            // are then overwritten. A reused copy must be back to the single key "made".
            marks["step" + (hits % 3)] = hits;
            // Reached in the eighth step, as hits falls from 3 by one a step: about 0.16 s into
            // the life, before the first pulse, so the pulse and destroy lines show the changed
            // state.
            if (hits == -5)
            {
                GameObject.Name = "renamed";
                GameObject.Tag = "Finish";
                GameObject.Layer = 3;
                speed = 4f;
                child!.Transform.LocalPosition += new Vector3(0f, 2f, 0f);
                child.SetActive(false);
                if (dropChild)
                {
                    // A part gone alone: this copy cannot come back whole.
                    Destroy(child);
                }
            }
        }

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                Write("pulse");
            }
        }

        protected internal override void OnDestroy() => Write("destroy");
    }

    private sealed class Zone : Behaviour
    {
        public Journal? journal;

        /// <summary>
        /// Records the name at the time of contact, which is "renamed" once a spark is past its
        /// eighth step.
        /// </summary>
        protected internal override void OnTriggerEnter(GameObject other) => journal!.Lines.Add($"{Runtime.Frame} enter {other.Name}");

        protected internal override void OnTriggerExit(GameObject other) => journal!.Lines.Add($"{Runtime.Frame} exit {other.Name}");
    }

    /// <summary>Makes a spark every second at a drawn place; every third one loses its child on the way.</summary>
    private sealed class Maker : Behaviour, IUpdatable
    {
        public Template? spark;
        public readonly HashSet<GameObject> Distinct = new();
        public int Made;
        private float _next;

        public void Update()
        {
            _next -= Time.DeltaTime;
            if (_next > 0f)
            {
                return;
            }
            // Adds to the remainder instead of setting 1, so the overshoot of a frame does not
            // build up into a drift. As _next starts at 0, the first spark comes in the first
            // Update.
            _next += 1f;
            var at = new Vector3(Random.Range(-2f, 0f), 0.5f, Random.Range(-1f, 1f));
            var o = Instantiate(spark!, at, Quaternion.Identity);
            var s = o.GetComponent<Spark>()!;
            // Set anew after each Instantiate, so a reused copy does not keep the choice of its
            // earlier life. It is true for the third spark, the sixth and so on.
            s.dropChild = Made % 3 == 2;
            Made++;
            Distinct.Add(o);
        }
    }

    /// <summary>
    /// The random source comes as a function because the template is made during the scene build,
    /// before the caller holds the runtime; it is called only when a copy is built.
    /// </summary>
    private static Template SparkTemplate(bool pooled, bool drawInBuild, Func<GameRandom> random, Journal journal) => new("spark", scene =>
    {
        var root = scene.CreateObject("spark");
        root.Tag = "Player";
        root.Layer = 2;
        if (drawInBuild)
        {
            root.Name = "spark" + random().Range(0, 3);
        }
        root.AddComponent(new SphereCollider { Radius = 0.3f });
        root.AddComponent(new RigidBody { UseGravity = false, FreezeRotation = true });
        var child = root.CreateChild("tail", new Vector3(0f, 0.1f, -0.4f));
        child.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        root.AddComponent(new Spark { child = child, journal = journal });
        return root;
    })
    { Pooled = pooled };

    private static (List<string> Lines, int Made, int Distinct) Run(bool pooled, bool drawInBuild)
    {
        var journal = new Journal();
        Maker? maker = null;
        GameRuntime? runtime = null;
        var f = new SceneFixture(s =>
        {
            var zone = s.CreateObject("zone", new Vector3(1.5f, 0.5f, 0f));
            zone.AddComponent(new BoxCollider { Size = new Vector3(1f, 3f, 4f), IsTrigger = true });
            zone.AddComponent(new Zone { journal = journal });
            maker = s.CreateObject("maker").AddComponent(new Maker { spark = SparkTemplate(pooled, drawInBuild, () => runtime!.Random, journal) });
        });
        // Must come before the first Step, in which Maker makes a spark and the template's build
        // may read the runtime.
        runtime = f.Runtime;
        // Past the pool's wait three times over.
        f.Step(60 * 40);
        return (journal.Lines, maker!.Made, maker.Distinct.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pooled_copy_lives_exactly_as_a_new_one(bool drawInBuild)
    {
        var fresh = Run(pooled: false, drawInBuild);
        var pooled = Run(pooled: true, drawInBuild);

        // Both runs use the fixture's fixed seed, so equal lines also require that pooling makes
        // the same random draws in the same order.
        Assert.Equal(fresh.Lines, pooled.Lines);
        // The equality above would also hold for two empty journals; these checks make sure that
        // contacts and pulses really took place.
        Assert.Contains(fresh.Lines, l => l.Contains(" enter "));
        Assert.Contains(fresh.Lines, l => l.Contains(" exit "));
        Assert.Contains(fresh.Lines, l => l.Contains(" pulse "));
        Assert.DoesNotContain(fresh.Lines, l => l.Contains("late call"));
        Assert.Equal(fresh.Made, pooled.Made);
        Assert.Equal(fresh.Made, fresh.Distinct);
        if (drawInBuild)
        {
            // Making it again would skip the build's draw and shift every later one.
            Assert.Equal(pooled.Made, pooled.Distinct);
        }
        else
        {
            // Reused once past the wait; the copies that lost a part are not.
            Assert.InRange(pooled.Distinct, 12, pooled.Made - 10);
        }
    }

    [Fact]
    public void A_destroyed_copy_stays_destroyed_for_its_holders_through_the_pool_wait()
    {
        // Pooled is not set here, so the reuse asserted at the end relies on pooling being on by
        // default.
        var template = new Template("mark", s => s.CreateObject("mark"));
        var f = new SceneFixture(_ => { });
        var first = f.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        f.Scene.Destroy(first);
        f.Step();
        Assert.True(first.IsDestroyed);

        // Stops about ten frames short of the wait; the 20 frames further down then cross it.
        f.Step((int)(Scene.PoolQuarantine * 60f) - 10);
        var early = f.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, early);
        Assert.True(first.IsDestroyed);

        f.Step(20);
        // The early copy is still alive, so the pool has only the first one to hand out. Placing
        // it at One and not at Zero shows that a reused copy takes the new position.
        var late = f.Scene.Instantiate(template, Vector3.One, Quaternion.Identity);
        Assert.Same(first, late);
        Assert.False(late.IsDestroyed);
        Assert.Equal(Vector3.One, late.Transform.Position);
        Assert.Contains(late, f.Scene.Objects);
    }
}
