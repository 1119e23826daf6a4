using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Physics;
using Game.core;
using Game.feedback;
using Game.population;
using Game.world;

namespace Endurance;

/// <summary>What the game's frames allocated in a stretch of steady play, and what the bot did meanwhile.</summary>
public sealed class SteadyPlayReport
{
    public int Frames { get; set; }

    /// <summary>Frames that loaded a scene or built a template's copy afresh because its pool was still empty.</summary>
    public int GrowthFrames { get; set; }

    /// <summary>Bytes the game's ticks allocated in the other frames (the bot's own choices not counted), Jitter's step aside.</summary>
    public long SteadyBytes { get; set; }

    /// <summary>
    /// What Jitter's own step allocated on this thread in those frames (its contact pools growing). With
    /// worker threads it depends on which thread took which pair, so it is counted apart.
    /// </summary>
    public long JitterBytes { get; set; }

    public double BytesPerFrame => SteadyBytes / (double)Math.Max(1, Frames - GrowthFrames);

    public double MillisecondsPerFrame { get; set; }

    /// <summary>The steady frame that allocated most, and how much: one big frame points at one cause.</summary>
    public long LargestFrameBytes { get; set; }

    public int LargestFrame { get; set; }

    public int Hits { get; set; }

    public int Presses { get; set; }

    public float Walked { get; set; }

    public string Summary =>
        $"{BytesPerFrame:0.0} B/frame over {Frames - GrowthFrames} steady frames ({GrowthFrames} growing a pool or loading; " +
        $"Jitter's step {JitterBytes / (double)Math.Max(1, Frames - GrowthFrames):0.0} B/frame more), " +
        $"largest {LargestFrameBytes} B in frame {LargestFrame}, {MillisecondsPerFrame:0.000} ms/frame, {Hits} hits, {Presses} presses, walked {Walked:0} m";
}

/// <summary>
/// The world headless on an in-memory store, idle or played by the soak bot, with the creature amounts
/// multiplied: after a warm-up, what each frame's tick allocates on the game's thread.
/// </summary>
public static class SteadyPlay
{
    public static SteadyPlayReport Run(bool bot, int creatureFactor, double warmUpSeconds, int frames, ulong seed = 1)
    {
        const float frame = 1f / 60f;
        SharedFlags.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed);
        var world = new SceneDefinition(GameScenes.World.BuildIndex, GameScenes.World.Name, scene =>
        {
            GameScenes.World.Build(scene);
            if (creatureFactor != 1)
            {
                Multiply(scene, creatureFactor);
            }
        });
        runtime.Scenes.Register(GameScenes.Loading);
        runtime.Scenes.Register(world);
        runtime.Start(world);
        var player = bot ? new SoakBot(seed + 1) : null;
        while (runtime.Clock.Time < warmUpSeconds)
        {
            player?.Act(runtime);
            runtime.Tick(frame);
        }

        var report = new SteadyPlayReport { Frames = frames };
        // Hits are added up frame by frame: a revival's reload starts the count of its new scene again.
        int hits = Hits(runtime), pressesBefore = player?.Presses ?? 0;
        var last = PlayerAt(runtime);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            player?.Act(runtime);
            var scene = runtime.ActiveScene!;
            int copies = scene.PooledCopies;
            var physics = scene.GetSystem<PhysicsWorld>();
            long jitter = physics.JitterAllocatedBytes;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(frame);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            jitter = physics.JitterAllocatedBytes - jitter;
            if (!ReferenceEquals(scene, runtime.ActiveScene) || scene.PooledCopies != copies)
            {
                report.GrowthFrames++;
            }
            else
            {
                report.SteadyBytes += bytes - jitter;
                if (bytes - jitter > report.LargestFrameBytes)
                {
                    report.LargestFrameBytes = bytes - jitter;
                    report.LargestFrame = i;
                }
                report.JitterBytes += jitter;
            }
            int nowHits = Hits(runtime);
            report.Hits += Math.Max(0, nowHits - hits);
            hits = nowHits;
            var at = PlayerAt(runtime);
            report.Walked += Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(last.X, 0f, last.Z));
            last = at;
        }
        report.MillisecondsPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        report.Presses = (player?.Presses ?? 0) - pressesBefore;
        return report;
    }

    private static int Hits(GameRuntime runtime) => runtime.ActiveScene?.FindComponent<HitFeedback>()?.HitCount ?? 0;

    private static Vector3 PlayerAt(GameRuntime runtime) =>
        runtime.ActiveScene?.Find(SceneContract.PlayerObject)?.Transform.Position ?? Vector3.Zero;

    /// <summary>Every land's creature amount times the factor.</summary>
    public static void Multiply(Scene scene, int factor)
    {
        var spawners = new List<Enemy_spawner>();
        scene.FindComponents(spawners, includeInactive: true);
        foreach (var s in spawners)
        {
            foreach (var f in typeof(Enemy_spawner).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.Name.StartsWith("amount_", StringComparison.Ordinal) && f.FieldType == typeof(float))
                {
                    f.SetValue(s, (float)f.GetValue(s)! * factor);
                }
            }
        }
    }
}
