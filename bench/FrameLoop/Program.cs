using System.Diagnostics;
using Engine;
using Game.world;

// The world scene headless, as the real loop runs it: time per frame and bytes allocated per frame
// in steady state (after a warm-up), over the given number of frames.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed: 1);
GameScenes.RegisterAll(runtime.Scenes);
runtime.Start(GameScenes.World);
for (int i = 0; i < 600; i++)
{
    runtime.Tick(1f / 60f);
}
var times = new double[frames];
// Frames that build a template's first copies (its pool still empty) are counted apart.
long steadyBytes = 0;
int growthFrames = 0;
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
int gen0Before = GC.CollectionCount(0);
var sw = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    var scene = runtime.ActiveScene!;
    int copies = scene.PooledCopies;
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    runtime.Tick(1f / 60f);
    times[i] = sw.Elapsed.TotalMilliseconds;
    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    if (ReferenceEquals(scene, runtime.ActiveScene) && scene.PooledCopies == copies)
    {
        steadyBytes += bytes;
    }
    else
    {
        growthFrames++;
    }
}
long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
Array.Sort(times);
Console.WriteLine($"world scene, {frames} frames after a 600-frame warm-up");
Console.WriteLine($"  median {times[frames / 2]:F4} ms/frame, p95 {times[(int)(frames * 0.95)]:F4} ms/frame, max {times[^1]:F4} ms");
Console.WriteLine($"  allocated {alloc / (double)frames:F1} bytes/frame, gen0 collections {GC.CollectionCount(0) - gen0Before}");
Console.WriteLine($"  {steadyBytes / (double)Math.Max(1, frames - growthFrames):F1} bytes/frame in the {frames - growthFrames} frames that built no template's first copy ({growthFrames} did)");
return 0;
