/*
 * Drives the real game world through a repeatable camera trip and measures what each frame costs.
 * Run starts a seeded runtime and its front end, then for each frame places the player on Route by
 * distance covered, ticks the game by a fixed 1/60 s, draws and presents. Stopwatch marks between
 * those steps split the frame into phases, kept in arrays indexed by frame. After the loop the
 * arrays are reduced to the walk's figures and a note on its slowest stretch.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop.Input;
using Desktop.Rendering;
using Desktop.Window;
using Engine;
using Game.core;
using Game.save;
using Game.world;
using Game.world.terrain;
using Raylib_cs;

namespace Render.Bench;

/// <summary>
/// The game's own world scene drawn along a fixed walk through all four lands: the animal is carried
/// along the route, the follow camera behind it, and every frame is timed.
/// </summary>
internal static class WorldWalk
{
    /// <summary>Start meadow, savanna, rock arch, desert, snow, ruined tower, river ford, lake, return point, start.</summary>
    public static readonly Vector2[] Route =
    [
        new(58f, 131f), new(104f, 122f), new(150f, 108f), new(196f, 80f), new(230f, 62f), new(222f, 140f),
        new(212f, 210f), new(160f, 250f), new(34f, 250f), new(28f, 240f), new(50f, 214f), new(66f, 176f),
        new(10f, 126f), new(-30f, 118f), new(-58f, 92f), new(-74f, 66f), new(-62f, 22f), new(-30f, 6f),
        new(-10f, 0f), new(30f, 100f), new(58f, 131f),
    ];

    /// <summary>
    /// Timed frames only. The whole route is spread over them, so changing this number also changes
    /// how far the animal moves per frame.
    /// </summary>
    public const int Frames = 1800;

    /// <summary>Walks the route once at a quality; with <paramref name="record"/>, writes every upload and mesh draw to that file.</summary>
    public static (WalkFigures Figures, RenderStats Busiest, string Slowest) Run(int quality, string? shots, string? record = null)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(PrefKeys.GameQuality, quality >= Engine.Rendering.QualitySettings.High ? 0 : 1);
        // A returning player: no first-run welcome over the view.
        prefs.SetFloat(PrefKeys.Intro, 1f);
        var runtime = new GameRuntime(prefs, GameLog.Null, seed: 1);
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Services.Quality.SetQualityLevel(quality);
        using var front = new FrontEnd(runtime, new RaylibInputDevice());
        using var recorder = record != null ? new DrawRecorder(record, quality) : null;
        front.Renderer.Listener = recorder;
        runtime.InputPhase += front.Input.Run;
        runtime.Start(GameScenes.World);
        // Distance walked on reaching each route point: 0, then 46.87 after the first leg, 94.95
        // after the second.
        var lengths = new float[Route.Length];
        for (int i = 1; i < Route.Length; i++)
        {
            lengths[i] = lengths[i - 1] + Vector2.Distance(Route[i - 1], Route[i]);
        }
        float total = lengths[^1];
        var times = new double[Frames];
        var where = new Vector2[Frames];
        double[][] phases = [new double[Frames], new double[Frames], new double[Frames], new double[Frames]];
        var sw = new Stopwatch();
        RenderStats busiest = default;
        long calls = 0, triangles = 0;
        // The 60 negative frames tick and draw with the animal held at the start, and none of
        // their times or counts are kept.
        for (int f = -60; f < Frames; f++)
        {
            float s = Math.Clamp(f, 0, Frames - 1) / (float)(Frames - 1) * total;
            int k = 1;
            // Stops at the first point at or beyond s. For s = 60, k is 2 and t is (60 - 46.87) /
            // 48.08 = 0.27, about (116.6, 118.2).
            while (k < Route.Length - 1 && lengths[k] < s)
            {
                k++;
            }
            var a = Route[k - 1];
            var b = Route[k];
            float t = (s - lengths[k - 1]) / MathF.Max(lengths[k] - lengths[k - 1], 1e-3f);
            var p = Vector2.Lerp(a, b, t);
            // Looked up anew each frame, so the walk goes on if the active scene is replaced.
            var player = runtime.ActiveScene!.Find(SceneContract.PlayerObject);
            if (player != null)
            {
                // Placed before the tick, so the game's update sees the new position, and before
                // the stopwatch restarts, so it costs no measured time.
                player.Transform.Position = WorldMap.OnGround(p.X, p.Y, 0.6f);
                player.Transform.Rotation = MathEx.Euler(0f, MathF.Atan2(b.X - a.X, b.Y - a.Y) * MathEx.Rad2Deg, 0f);
            }
            sw.Restart();
            runtime.Tick(1f / 60f);
            double tick = sw.Elapsed.TotalMilliseconds;
            double cpu = ThreadClock.Milliseconds();
            front.Draw(null);
            cpu = ThreadClock.Milliseconds() - cpu;
            double draw = sw.Elapsed.TotalMilliseconds;
            if (shots != null && f >= 0 && f % 150 == 0)
            {
                // Raylib batches its draws; the pending ones must be flushed before the pixels are
                // read, and read before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"world-q{quality}-{f:D4}.png")));
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            recorder?.EndFrame(timed: f >= 0);
            if (f >= 0)
            {
                times[f] = sw.Elapsed.TotalMilliseconds;
                // The marks are cumulative: 4, 10 and 16 ms become tick 4, draw 6 and present 6.
                phases[0][f] = tick;
                phases[1][f] = draw - tick;
                phases[2][f] = times[f] - draw;
                phases[3][f] = cpu;
                where[f] = p;
                calls += front.Renderer.Stats.DrawCalls;
                triangles += front.Renderer.Stats.Triangles;
                if (front.Renderer.Stats.Triangles > busiest.Triangles)
                {
                    busiest = front.Renderer.Stats;
                }
            }
        }
        // Detached before the recorder is disposed on return.
        front.Renderer.Listener = null;
        runtime.Quit();
        // The stretch of the walk with the slowest median, to say where to look.
        const int window = 120;
        double slowest = 0;
        Vector2 at = default;
        // Windows overlap by half, starting at 0, 60, up to 1680; a tie keeps the earlier one.
        for (int w = 0; w + window <= Frames; w += window / 2)
        {
            var part = times.Skip(w).Take(window).Order().ToArray();
            if (part[window / 2] > slowest)
            {
                slowest = part[window / 2];
                at = where[w + window / 2];
            }
        }
        // Each phase is sorted separately, so the medians need not add up to the median frame.
        double Median(double[] v) => v.Order().ElementAt(v.Length / 2);
        string note = string.Create(CultureInfo.InvariantCulture,
            $"slowest stretch: median {1000.0 / slowest:F1} fps around ({at.X:F0}, {at.Y:F0}); median ms: tick {Median(phases[0]):F2}, draw {Median(phases[1]):F2}, present {Median(phases[2]):F2}; main thread's CPU in drawing {Median(phases[3]):F2}") + Environment.NewLine + ReferenceLoop.MemoryLine();
        return (WalkFigures.From([.. times], calls, triangles, ReferenceLoop.PeakResidentMegabytes()), busiest, note);
    }
}
