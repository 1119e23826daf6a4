/*
 * Times physics steps on a synthetic terrain and on the game's own map, for 30 and 1000 creatures
 * with and without worker threads, and times frames with 300 turning or still pickups. The
 * top-level code reads the arguments and calls Measure for each table row, or SpinFigures, which
 * calls Spin. Measure and Spin each start a fresh GameRuntime whose scene callback fills the scene
 * through BenchScene, run unmeasured ticks, then time the rest and sort the times. BenchScene
 * keeps its roaming bounds in static fields that Wanderer reads while ticking, so each build sets
 * them for the scene that follows.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;

// Cost of one physics step (behaviours' physics updates with the player's controller moves, the
// Jitter step, contact delivery) on a 256 x 256 terrain with 200 obstacles, a walking player and
// N wandering creatures: median and 95th percentile per step, and bytes allocated per step once
// warm, ours and inside Jitter's step apart. PHYSICS_BENCH_STAGES=1 also prints Jitter's stages;
// a second argument "spin" measures only the spinning pickups.
int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1000;
// Shared by Measure and Spin, whose ticks differ: 500 ticks are 10 simulated seconds at 20 ms and
// about 8.3 at 1/60 s.
const int warmUp = 500;
// The count stays the first argument, so "2000 spin" times 2000 frames. With "spin" as the only
// argument this test fails, and the full benchmark runs with 1000 steps.
if (args.Length > 1 && args[1] == "spin")
{
    SpinFigures();
    return 0;
}
Console.WriteLine($"physics step: 256 x 256 terrain, 200 obstacles, 10 trigger ponds, a walking player, N wandering creatures");
Console.WriteLine($"{steps} steps of 20 ms after {warmUp} warm-up steps; goal on the median step time");
Console.WriteLine("our bytes: allocated per step outside Jitter's step (engine, behaviours, contacts); jitter bytes: inside it");
Console.WriteLine("creatures  threads  median ms   p95 ms  jitter ms  our bytes  steps that  jitter bytes  gen0  goal");
Console.WriteLine("                                                             allocated");
// Both ways for each herd; from 24 moving bodies the world uses the workers by default.
Measure(30, workers: false, steps, goalMs: 0.5);
Measure(30, workers: true, steps, goalMs: 0.5);
Measure(1000, workers: false, steps, goalMs: 5);
Measure(1000, workers: true, steps, goalMs: 5);
Console.WriteLine();
Console.WriteLine($"the game's world: {Game.world.terrain.WorldMap.Cells} x {Game.world.terrain.WorldMap.Cells} walked grid of {Game.world.terrain.WorldMap.CellSize} units, its props, fences and zone volumes");
Measure(30, workers: false, steps, goalMs: 0.5, realWorld: true);
Measure(30, workers: true, steps, goalMs: 0.5, realWorld: true);
Measure(1000, workers: false, steps, goalMs: 5, realWorld: true);
Measure(1000, workers: true, steps, goalMs: 5, realWorld: true);
Console.WriteLine();
SpinFigures();
return 0;

void SpinFigures()
{
    // Pickups turn about their vertical axis every frame; a sphere's bounds stay where they are.
    Console.WriteLine("300 spinning pickups (sphere triggers on static bodies) and 30 wandering creatures, ms a frame (tick at 60 Hz)");
    // The turning case runs before and after the still one, so drift during the run, such as late
    // JIT compilation, shows as a gap between the two turning figures.
    Console.WriteLine($"  turning: median {Spin(true, steps):F4} ms; still: median {Spin(false, steps):F4} ms; turning again: median {Spin(true, steps):F4} ms");
}

// Returns the median tick time in milliseconds of a fresh scene, built alike for both values of
// turning. The count must be at least 1, as the median is taken by index.
double Spin(bool turning, int count)
{
    var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed: 7);
    runtime.Start(new SceneDefinition(0, "spin", s =>
    {
        BenchScene.Build(s, 30);
        for (int i = 0; i < 300; i++)
        {
            // Rows of 20, spaced 10 units: i = 45 is column 5 of row 2, so x = 70 and z = 40. The
            // last one, i = 299, lands at x = 210, z = 160, still on the 256-unit terrain.
            var pickup = s.CreateObject("pickup" + i, new Vector3(20f + 10f * (i % 20), 1f, 20f + 10f * (i / 20)));
            pickup.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.8f });
            pickup.AddComponent(new Spinner { Turning = turning });
        }
    }));
    for (int i = 0; i < warmUp; i++)
    {
        runtime.Tick(1f / 60f);
    }
    var times = new double[count];
    var sw = new Stopwatch();
    for (int i = 0; i < count; i++)
    {
        sw.Restart();
        runtime.Tick(1f / 60f);
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    return times[count / 2];
}

// Prints one table row for a fresh world. Each call passes the same seed, so the runs with and
// without workers draw their places from the same random sequence and can be compared.
void Measure(int creatures, bool workers, int count, double goalMs, bool realWorld = false)
{
    var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed: 7);
    PhysicsWorld? world = null;
    runtime.Start(new SceneDefinition(0, "bench", s =>
    {
        // The callback hands the physics world out to the code below, which relies on Start having
        // run it. The threshold is set before the first tick: 0 is reached by any number of
        // bodies, int.MaxValue by none.
        world = s.GetSystem<PhysicsWorld>();
        world.WorkerThreadThreshold = workers ? 0 : int.MaxValue;
        if (realWorld)
        {
            BenchScene.BuildWorld(s, creatures);
        }
        else
        {
            BenchScene.Build(s, creatures);
        }
    }));
    for (int i = 0; i < warmUp; i++)
    {
        runtime.Tick(0.02f);
    }
    var total = new double[count];
    var jitter = new double[count];
    // The value of Last serves as the number of stages, so the indexes 0 to Last - 1 address
    // StepTimings, stageTimes and the enum names alike.
    int stageCount = (int)Jitter2.World.Timings.Last;
    var stageTimes = new double[stageCount][];
    for (int k = 0; k < stageCount; k++)
    {
        stageTimes[k] = new double[count];
    }
    long jitterBefore = world!.JitterAllocatedBytes;
    int gen0Before = GC.CollectionCount(0);
    var sw = new Stopwatch();
    int allocatingSteps = 0;
    long ourBytes = 0;
    for (int i = 0; i < count; i++)
    {
        // Holds this thread's allocated bytes less those counted inside Jitter's step; the same
        // difference after the tick, minus this one, leaves our share. If the thread's total grows
        // by 500 and Jitter's by 480, the step cost us 20. Both readings lie outside the timed
        // stretch.
        long stepAlloc = GC.GetAllocatedBytesForCurrentThread() - world.JitterAllocatedBytes;
        sw.Restart();
        runtime.Tick(0.02f); // exactly one physics step
        total[i] = sw.Elapsed.TotalMilliseconds;
        stepAlloc = GC.GetAllocatedBytesForCurrentThread() - world.JitterAllocatedBytes - stepAlloc;
        if (stepAlloc != 0)
        {
            allocatingSteps++;
            ourBytes += stepAlloc;
        }
        // The stage times are copied out after each step, and their sum is taken as the time of
        // Jitter's whole step.
        double j = 0;
        var timings = world.StepTimings;
        for (int k = 0; k < stageCount; k++)
        {
            stageTimes[k][i] = timings[k];
            j += timings[k];
        }
        jitter[i] = j;
    }
    long jitterAlloc = world.JitterAllocatedBytes - jitterBefore;
    int gen0 = GC.CollectionCount(0) - gen0Before;
    if (Environment.GetEnvironmentVariable("PHYSICS_BENCH_STAGES") == "1")
    {
        var names = Enum.GetNames<Jitter2.World.Timings>();
        for (int k = 0; k < stageCount; k++)
        {
            // Each stage is sorted by itself, so the medians can come from different steps and
            // need not add up to the median Jitter time. The per-step sums were taken before this
            // sorting breaks the link between index and step.
            Array.Sort(stageTimes[k]);
            Console.WriteLine($"    {names[k],-18} median {stageTimes[k][count / 2]:F3} ms");
        }
    }
    Array.Sort(total);
    Array.Sort(jitter);
    double median = total[count / 2];
    // Of 1000 sorted times this is index 950, with 49 times after it. The cast rounds down, so the
    // index stays below count whenever count is at least 1.
    double p95 = total[(int)(count * 0.95)];
    double ours = ourBytes / (double)count;
    string verdict = median < goalMs ? "met" : "MISSED";
    Console.WriteLine($"{creatures,9}  {(workers ? "workers" : "1"),7}  {median,9:F3}  {p95,7:F3}  {jitter[count / 2],9:F3}  {ours,9:F2}  {allocatingSteps,9}  {jitterAlloc / (double)count,12:F1}  {gen0,4}  < {goalMs} ms: {verdict}");
}

internal static class BenchScene
{
    public const int Cells = 256;

    /// <summary>
    /// Terrain height as a formula, between -3.1 and 3.1. Build uses it both for the collider's
    /// grid points and to set objects on the ground at places between them, without asking the
    /// collider.
    /// </summary>
    public static float Height(float x, float z) =>
        2.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.043f) + 0.6f * MathF.Sin(x * 0.21f + z * 0.17f);

    /// <summary>Where the creatures roam: the bench's own grid, or the world's play area.</summary>
    public static Vector2 Min = new(4f, 4f);
    /// <summary>
    /// The Y of both vectors is a world z. Build and BuildWorld overwrite the pair, since one
    /// process runs scenes on both grounds.
    /// </summary>
    public static Vector2 Max = new(Cells - 4f, Cells - 4f);

    /// <summary>The game's real lands with the same walker and herd on them.</summary>
    public static void BuildWorld(Scene s, int creatures)
    {
        var random = s.Runtime.Random;
        Game.world.WorldScene.BuildLands(s);
        // The bounds lie 6 units inside the play area and must be set before the loop below, which
        // draws the creatures' places from them.
        Min = new Vector2(Game.world.terrain.WorldMap.PlayMinX + 6f, Game.world.terrain.WorldMap.PlayMinZ + 6f);
        Max = new Vector2(Game.world.terrain.WorldMap.PlayMaxX - 6f, Game.world.terrain.WorldMap.PlayMaxZ - 6f);
        var start = Game.world.terrain.WorldMap.StartPoint;
        var player = s.CreateObject("player", Game.world.terrain.WorldMap.OnGround(start.X, start.Z, 0.5f));
        var cc = player.AddComponent<CharacterController>();
        cc.Radius = 0.5f;
        cc.Height = 1.6f;
        // Half the height, so that the shape stands on the object's origin rather than being
        // centred on it.
        cc.Center = new Vector3(0, 0.8f, 0);
        player.AddComponent<Walker>().Controller = cc;
        for (int i = 0; i < creatures; i++)
        {
            float x = random.Range(Min.X, Max.X);
            float z = random.Range(Min.Y, Max.Y);
            Creature(s, i, Game.world.terrain.WorldMap.OnGround(x, z, 1.2f));
        }
    }

    private static void Creature(Scene s, int i, Vector3 at)
    {
        var go = s.CreateObject($"creature{i}", at);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        var rb = go.AddComponent<RigidBody>();
        // Frozen rotation keeps contacts from tipping the capsule over, and zero friction keeps
        // the ground from braking a body that Wanderer moves.
        rb.FreezeRotation = true;
        rb.Friction = 0f;
        rb.Mass = 40f;
        go.AddComponent<Wanderer>().Body = rb;
    }

    public static void Build(Scene s, int creatures)
    {
        // Needed although the fields start with these values: the spin scenes are built after
        // BuildWorld has replaced them with the game's play area.
        Min = new Vector2(4f, 4f);
        Max = new Vector2(Cells - 4f, Cells - 4f);
        var random = s.Runtime.Random;
        // 256 cells need 257 points a side, stored row by row along x: point x = 3, z = 2 is at 2
        // * 257 + 3 = 517. SetHeights gets the cell counts, not the point counts.
        var heights = new float[(Cells + 1) * (Cells + 1)];
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++)
            {
                heights[z * (Cells + 1) + x] = Height(x, z);
            }
        }
        var terrain = s.CreateObject("terrain").AddComponent<TerrainCollider>();
        terrain.SetHeights(Cells, Cells, 1f, heights);

        for (int i = 0; i < 200; i++)
        {
            float x = random.Range(4f, Cells - 4f);
            float z = random.Range(4f, Cells - 4f);
            var go = s.CreateObject($"obstacle{i}", new Vector3(x, Height(x, z), z));
            // Even numbers become turned boxes and odd ones upright cylinders, 100 of each.
            if (i % 2 == 0)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(random.Range(1f, 4f), 3f, random.Range(1f, 4f));
                box.Center = new Vector3(0, 1f, 0);
                go.Transform.Rotation = MathEx.Euler(0, random.Range(0f, 360f), 0);
            }
            else
            {
                var trunk = go.AddComponent<CylinderCollider>();
                trunk.Radius = random.Range(0.3f, 0.8f);
                trunk.Height = 5f;
                trunk.Center = new Vector3(0, 2f, 0);
            }
        }
        for (int i = 0; i < 10; i++)
        {
            // The 20-unit margin keeps the whole 12-unit box over the terrain.
            float x = random.Range(20f, Cells - 20f);
            float z = random.Range(20f, Cells - 20f);
            var pond = s.CreateObject($"pond{i}", new Vector3(x, Height(x, z), z)).AddComponent<BoxCollider>();
            pond.Size = new Vector3(12, 3, 12);
            pond.IsTrigger = true;
        }

        var player = s.CreateObject("player", new Vector3(128.3f, Height(128.3f, 128.1f) + 0.5f, 128.1f));
        var cc = player.AddComponent<CharacterController>();
        cc.Radius = 0.5f;
        cc.Height = 1.6f;
        cc.Center = new Vector3(0, 0.8f, 0);
        player.AddComponent<Walker>().Controller = cc;

        for (int i = 0; i < creatures; i++)
        {
            float x = random.Range(8f, Cells - 8f);
            float z = random.Range(8f, Cells - 8f);
            Creature(s, i, new Vector3(x, Height(x, z) + 1.2f, z));
        }
    }
}

/// <summary>Walks the player round a wide circle under gravity.</summary>
internal sealed class Walker : Behaviour, IFixedUpdatable
{
    public CharacterController Controller = null!;
    private float _fall;

    public void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        // On the ground a steady -1 keeps pressing the controller down, so that it keeps touching
        // the ground on a downward slope. In the air gravity adds up from there: after one 20 ms
        // step the speed is -1.196.
        _fall = Controller.IsGrounded ? -1f : _fall - 9.81f * dt;
        // The heading turns 0.2 radians a second at a speed of 5, which gives a circle of radius 5
        // / 0.2 = 25 units, walked in about 31 seconds.
        float t = (float)Time.FixedTime * 0.2f;
        Controller.Move(new Vector3(MathF.Cos(t) * 5f * dt, _fall * dt, MathF.Sin(t) * 5f * dt));
    }
}

/// <summary>Heads for a random nearby point at walking pace, then picks another.</summary>
internal sealed class Wanderer : Behaviour, IFixedUpdatable
{
    public RigidBody Body = null!;
    private Vector3 _target;
    private float _speed;

    protected override void Start() => Pick();

    public void FixedUpdate()
    {
        var p = Body.Position;
        // Height is left out, so a target counts as reached by horizontal distance alone. The
        // return at under 0.5 also keeps the division by d and the look direction away from a zero
        // vector.
        var to = new Vector3(_target.X - p.X, 0, _target.Z - p.Z);
        float d = to.Length();
        if (d < 0.5f)
        {
            Pick();
            return;
        }
        // The cap at d stops a long step from passing the target; at speed 4 and 20 ms the step is
        // just 0.08.
        var step = to / d * MathF.Min(d, _speed * Time.DeltaTime);
        Body.MovePosition(p + step);
        Body.MoveRotation(MathEx.LookRotation(to));
    }

    private void Pick()
    {
        var p = Transform.Position;
        // Up to 20 units away on each axis, clamped to the roaming bounds: from x = 10 with Min.X
        // = 4, an offset of -15 gives 4 instead of -5. The height is 0 because FixedUpdate ignores
        // it.
        _target = new Vector3(
            Math.Clamp(p.X + Random.Range(-20f, 20f), BenchScene.Min.X, BenchScene.Max.X), 0,
            Math.Clamp(p.Z + Random.Range(-20f, 20f), BenchScene.Min.Y, BenchScene.Max.Y));
        _speed = Random.Range(1.5f, 4f);
    }
}

/// <summary>Turns its object about the vertical axis at 50 degrees a second, as a pickup does.</summary>
internal sealed class Spinner : Behaviour, IUpdatable
{
    /// <summary>
    /// When false, Update still runs but writes no rotation, so the two spin figures differ by the
    /// cost of turning.
    /// </summary>
    public bool Turning;
    private float _yaw;

    public void Update()
    {
        if (Turning)
        {
            _yaw += Time.DeltaTime * 50f;
            Transform.Rotation = MathEx.Euler(0f, _yaw, 0f);
        }
    }
}
