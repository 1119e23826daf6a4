using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Endurance;
using Engine;
using Game.core;
using Game.population;
using Game.world;
using Raylib_cs;
using Engine.Rendering;
using Render.Bench;

// One command for the figures of the real world, each printed beside its goal:
//   dotnet run -c Release --project bench/Suite            (under xvfb-run for the window figures)
// "bare-window" is the child mode that times a bare raylib window's first frame.
if (args.Length > 0 && args[0] == "bare-window")
{
    return BareWindow();
}
bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !args.Contains("--headless-only");
var lines = new List<string>();
const string TableHeader = "figure                                    measured  yardstick   ratio  goal    verdict  load (1 min, before .. after)";
void Report(string line)
{
    lines.Add(line);
    Console.WriteLine(line);
}

Report($"suite: seed 1, {Environment.ProcessorCount} cores, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");

// Headless: the bot plays the world as it is, then with ten times as many creatures; then the world alone,
// the animal standing still (what the world allocates by itself, without the player's attacks and meals).
{
    var (median, p95, bytes, creatures) = Headless(1, play: false);
    Report($"headless x1, animal idle ({creatures} creatures): median {median:F3} ms/frame, p95 {p95:F3} ms/frame, {bytes:F1} bytes allocated/frame  (goal 0 bytes: {Verdict(bytes < 1)})");
}
foreach (int factor in new[] { 1, 10 })
{
    var (median, p95, bytes, creatures) = Headless(factor);
    double goal = factor == 1 ? 1.0 : 8.0;
    Report($"headless x{factor,-2} ({creatures} creatures): median {median:F3} ms/frame, p95 {p95:F3} ms/frame  (goal < {goal} ms: {Verdict(p95 < goal)})");
    Report($"headless x{factor,-2} ({creatures} creatures): {bytes:F1} bytes allocated/frame on all threads, every frame of the first minute  (goal 0: {Verdict(bytes < 1)})");
}
// Steady play as the allocation tests count it: after 150 s, on the game's thread, leaving out the frames that load
// a scene or fill a pool for the first time, and Jitter's step apart.
foreach (var (bot, factor) in new[] { (false, 1), (true, 1), (false, 10), (true, 10) })
{
    var r = SteadyPlay.Run(bot, factor, warmUpSeconds: 150, frames: 3600);
    Report($"steady play x{factor,-2} {(bot ? "bot " : "idle")}: {r.Summary}  (goal 0 bytes: {Verdict(r.BytesPerFrame < 1)})");
}

if (!window)
{
    Report("window figures: skipped (no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
    return 0;
}

// Start-up: process start to the first drawn frame, best of three, against a bare raylib window.
double bare = Best(3, () => FirstFrameOfBareWindow());
double world = Best(3, () => FirstFrameOfGame("1"));
double loading = Best(3, () => FirstFrameOfGame("0"));
Report($"start-up: bare raylib window first frame {bare:F0} ms");
Report($"start-up: world first frame (--scene 1) {world:F0} ms = {world / bare:F2} x bare  (goal <= 3 x: {Verdict(world <= 3 * bare)})");
Report($"start-up: loading screen first frame {loading:F0} ms = {loading / bare:F2} x bare  (goal <= 1.5 x: {Verdict(loading <= 1.5 * bare)})");
Report(LoadToWorld());

// Frame rates of the real world on its fixed walk through the four lands, each quality back to back with the
// bare loop that draws the walk's own recorded draw calls (the yardstick); then memory against that loop.
WalkFigures? highReference = null;
foreach (int quality in new[] { QualitySettings.High, QualitySettings.Low })
{
    string q = quality == QualitySettings.High ? "high" : "low";
    var (walk, loop, load, memory) = WalkAgainstReference(quality);
    Report(Row($"world walk {q}: worst fps", walk.Worst, loop.Worst, "", load));
    Report(Row($"world walk {q}: p95 fps", walk.P95, loop.P95, ">= 0.9", load));
    Report(Row($"world walk {q}: median fps", walk.Median, loop.Median, "", load));
    Report(string.Create(CultureInfo.InvariantCulture,
        $"  (draws a frame, walk and loop: {walk.Calls:F1} and {loop.Calls:F1} calls, {walk.Triangles:F0} and {loop.Triangles:F0} triangles)"));
    Report($"  ({memory})");
    highReference ??= loop;
}
{
    string load = Load();
    double play = PeakMemoryOfWindowedPlay();
    Report(Row("peak memory MiB, 2 min windowed play", play, highReference!.Value.PeakMb, "<= 1.6", load + " .. " + Load()));
}
PrintTable();
return 0;

// Every figure again in one block at the end, the rows with a yardstick under one header.
void PrintTable()
{
    Console.WriteLine();
    Console.WriteLine(TableHeader);
    foreach (var l in lines)
    {
        Console.WriteLine(l);
    }
}

static string Verdict(bool met) => met ? "met" : "MISSED";

// Room for other figures: add a small function below and one Report line above.

static (double Median, double P95, double Bytes, int Creatures) Headless(int factor, bool play = true)
{
    SharedFlags.ResetAll();
    var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed: 1);
    var def = new SceneDefinition(1, "world", scene =>
    {
        WorldScene.Build(scene);
        SteadyPlay.Multiply(scene, factor);
    });
    runtime.Scenes.Register(def);
    runtime.Start(def);
    var bot = new SoakBot(1);
    for (int i = 0; i < 900; i++)
    {
        if (play)
        {
            bot.Act(runtime);
        }
        runtime.Tick(1f / 60f);
    }
    const int frames = 3600;
    var times = new double[frames];
    var sw = new Stopwatch();
    long bytes = 0;
    int counted = 0;
    for (int i = 0; i < frames; i++)
    {
        var scene = runtime.ActiveScene;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        sw.Restart();
        if (play)
        {
            bot.Act(runtime);
        }
        runtime.Tick(1f / 60f);
        times[i] = sw.Elapsed.TotalMilliseconds;
        // A death's revival rebuilds the world: that frame is a load, not the steady state.
        if (ReferenceEquals(scene, runtime.ActiveScene))
        {
            bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            counted++;
        }
    }
    int creatures = runtime.ActiveScene!.CountActiveByTag().GetValueOrDefault(SceneContract.TagEnemy);
    runtime.Quit();
    SharedFlags.ResetAll();
    Array.Sort(times);
    return (times[frames / 2], times[(int)(frames * 0.95)], bytes / (double)Math.Max(1, counted), creatures);
}

static double Best(int runs, Func<double> f)
{
    double best = double.MaxValue;
    for (int i = 0; i < runs; i++)
    {
        best = Math.Min(best, f());
    }
    return best;
}

static string GameDll() => Path.Combine(AppContext.BaseDirectory, "AnimalSurvival.dll");

static double FirstFrameOfGame(string scene)
{
    string dir = Directory.CreateTempSubdirectory("suite-start-").FullName;
    // The picture is saved at the second frame: the first is timed as it reaches the screen, as the bare window's is.
    RunChild("dotnet", [GameDll(), "--data-dir", dir, "--scene", scene, "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "2"], 120);
    return LogNumber(Path.Combine(dir, "game.log"), "first frame:", "drawn ", " ms");
}

static double FirstFrameOfBareWindow()
{
    var r = RunChild("dotnet", [Path.Combine(AppContext.BaseDirectory, "Suite.Bench.dll"), "bare-window"], 60);
    return double.Parse(r.Out.Trim(), CultureInfo.InvariantCulture);
}

// Two minutes of windowed play at the default (high) quality: walking and turning through the lands, attacking,
// healing and jumping on the way.
static double PeakMemoryOfWindowedPlay()
{
    string dir = Directory.CreateTempSubdirectory("suite-mem-").FullName;
    string script = Path.Combine(dir, "play.txt");
    var play = new System.Text.StringBuilder("0.2 press button_close_intro\n");
    for (int t = 1; t < 120; t += 4)
    {
        float turn = (t / 4 % 5 - 2) * 0.25f;
        play.Append(CultureInfo.InvariantCulture, $"{t} stick {turn:F2} 1\n{t + 2} press button_default_attack\n");
        play.Append(CultureInfo.InvariantCulture, $"{t + 3} press {(t % 12 == 1 ? "button_skill_health" : "button_jump")}\n");
    }
    play.Append("120 quit\n");
    File.WriteAllText(script, play.ToString());
    RunChild("dotnet", [GameDll(), "--data-dir", dir, "--scene", "1", "--script", script], 300);
    double peak = LogNumber(Path.Combine(dir, "game.log"), "peak memory:", "memory: ", " MB");
    Directory.Delete(dir, recursive: true);
    return peak;
}

// One walk at a quality, its draws recorded, then the bare loop drawing that record; each a process of its own.
static (WalkFigures Walk, WalkFigures Reference, string Load, string Memory) WalkAgainstReference(int quality)
{
    string render = Path.Combine(AppContext.BaseDirectory, "Render.Bench.dll");
    string dir = Directory.CreateTempSubdirectory("suite-walk-").FullName;
    string record = Path.Combine(dir, "draws.log");
    string load = Load();
    var walk = RunChild("dotnet", [render, "--walk", quality.ToString(CultureInfo.InvariantCulture), "--record", record], 600);
    var bare = RunChild("dotnet", [render, "--reference", record], 600);
    load += " .. " + Load();
    Directory.Delete(dir, recursive: true);
    // Where each one's resident memory was at its end, as the two print it.
    string MemoryOf(string output) => output.Split('\n').FirstOrDefault(l => l.StartsWith("memory MiB:", StringComparison.Ordinal))?["memory MiB: ".Length..].Trim() ?? "?";
    string memory = $"memory MiB, walk: {MemoryOf(walk.Out)}; loop: {MemoryOf(bare.Out)}";
    return (WalkFigures.Parse(walk.Out) ?? throw new InvalidOperationException("the walk printed no figures: " + walk.Out),
            WalkFigures.Parse(bare.Out) ?? throw new InvalidOperationException("the reference loop printed no figures: " + bare.Out), load, memory);
}

// The machine's load (1-minute average) as /proc has it: frame rates here are only firm as ratios.
static string Load()
{
    try
    {
        return File.ReadAllText("/proc/loadavg").Split(' ')[0];
    }
    catch (IOException)
    {
        return "?";
    }
}

// One line of the table: a figure, its yardstick (NaN for none) and the goal (">= 0.9", "<= 1.6" or "" for none),
// which applies to the ratio when there is a yardstick and to the figure itself when not.
static string Row(string figure, double measured, double yardstick, string goal, string load)
{
    double ratio = measured / yardstick;
    double judged = double.IsNaN(yardstick) ? measured : ratio;
    string verdict = "";
    if (goal.Length > 0)
    {
        double bound = double.Parse(goal[2..], CultureInfo.InvariantCulture);
        verdict = Verdict(goal.StartsWith("<=", StringComparison.Ordinal) ? judged <= bound : judged >= bound);
    }
    string Number(double v, string format) => double.IsNaN(v) ? "" : v.ToString(format, CultureInfo.InvariantCulture);
    return string.Create(CultureInfo.InvariantCulture,
        $"{figure,-40} {Number(measured, "F1"),9} {Number(yardstick, "F1"),10} {Number(ratio, "F2"),7}  {goal,-7} {verdict,-7} load {load}");
}

static double LogNumber(string log, string marker, string before, string after)
{
    foreach (var l in File.ReadAllLines(log))
    {
        int m = l.IndexOf(marker, StringComparison.Ordinal);
        if (m < 0)
        {
            continue;
        }
        int a = l.IndexOf(before, m, StringComparison.Ordinal) + before.Length;
        int b = l.IndexOf(after, a, StringComparison.Ordinal);
        return double.Parse(l[a..b], CultureInfo.InvariantCulture);
    }
    throw new InvalidOperationException($"no '{marker}' line in {log}");
}

static (int Code, string Out) RunChild(string program, string[] arguments, int timeoutSeconds)
{
    var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in arguments)
    {
        psi.ArgumentList.Add(a);
    }
    using var p = Process.Start(psi)!;
    var err = p.StandardError.ReadToEndAsync();
    string output = p.StandardOutput.ReadToEnd();
    if (!p.WaitForExit(timeoutSeconds * 1000))
    {
        p.Kill(true);
    }
    _ = err.Result;
    return (p.ExitCode, output);
}

// The yardstick: a raylib window and one cleared frame, timed from the process start as the game is.
static int BareWindow()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "bare");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.DrawText("bare", 10, 10, 20, Color.Black);
    Raylib.EndDrawing();
    var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
    Raylib.CloseWindow();
    Console.WriteLine(since.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
    return 0;
}

// From the loading screen's load request to the world's first frame on screen, at the real pace (the loading screen
// waits its 2.5 s in real time, as a player sees it), best of three: frames of the loop, and the time taken in
// frames of 1/60 s, which is what the player waits.
static string LoadToWorld()
{
    double best = double.MaxValue;
    long frames = 0;
    for (int run = 0; run < 3; run++)
    {
        string dir = Directory.CreateTempSubdirectory("suite-load-").FullName;
        string script = Path.Combine(dir, "quit.txt");
        File.WriteAllText(script, "4 quit\n");
        RunChild("dotnet", [GameDll(), "--data-dir", dir, "--scene", "0", "--script", script], 120);
        string log = Path.Combine(dir, "game.log");
        double ms = LogNumber(log, "scene 1 'world' on screen", "began, ", " ms");
        if (ms < best)
        {
            best = ms;
            frames = (long)LogNumber(log, "scene 1 'world' on screen", "on screen ", " frames");
        }
    }
    double waited = best / (1000.0 / 60.0);
    return $"start-up: loading screen's load request to the world's first frame: {frames} frame(s) of the loop, {best:F0} ms = {waited:F1} frames of 1/60 s  (goal <= 3 frames: {Verdict(waited <= 3)})";
}
