using System.Globalization;
using Endurance;

// soak [HOURS] [SEED]: hours of game time with the bot; kills [RUNS] [SEED]: runs killed at random moments;
// play [MINUTES] [SEED...]: a new game per seed played at the keyboard by a bot that sees what a player sees;
// garbage [FRAMES] [WARM-UP SECONDS]: bytes a steady headless frame allocates, idle, played, with ten times the creatures.
string mode = args.Length > 0 ? args[0] : "soak";
double Arg(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
string dir = Path.Combine(Path.GetTempPath(), $"animal-endurance-{mode}-{Environment.ProcessId}");

List<string> faults;
if (mode == "soak")
{
    double hours = Arg(1, 2);
    var r = Soak.Run(hours * 3600, (ulong)Arg(2, 1), dir, Console.WriteLine);
    Console.WriteLine($"soak: {r.GameSeconds / 3600:0.00} h of game time in {r.Frames} frames, {r.Deaths} deaths, at most {r.MaxObjects} objects, " +
                      $"heap {r.MemoryAfterWarmUp / 1024} k after warm-up and {r.MemoryAtEnd / 1024} k at the end");
    Console.WriteLine($"allocated {r.BytesPerSteadyFrame:0.0} bytes a frame over {r.SteadyFrames} steady frames after the warm-up");
    string At(double minutes) => r.Resident.Count == 0 ? "-" : $"{r.Resident.MinBy(s => Math.Abs(s.Seconds - minutes * 60)).Bytes / 1048576} MB";
    Console.WriteLine($"resident memory: {At(30)} at 30 min, {At(60)} at 60 min, {At(120)} at 120 min of game time; " +
                      $"after a full collection {r.ResidentAfterWarmUp / 1048576} MB after warm-up, {r.ResidentAtEnd / 1048576} MB at the end");
    faults = r.Faults;
}
else if (mode == "kills")
{
    var r = KillRuns.Run((int)Arg(1, 50), (ulong)Arg(2, 1), dir, Console.WriteLine);
    faults = r.Faults;
}
else if (mode == "play")
{
    double minutes = Arg(1, 20);
    var seeds = args.Length > 2 ? args.Skip(2).Select(a => ulong.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [1ul, 2ul, 3ul];
    faults = new List<string>();
    foreach (var seed in seeds)
    {
        var r = PlayRun.Run(seed, minutes * 60, progress: l => Console.WriteLine($"  seed {seed} {l}"));
        Console.WriteLine(r.Summary);
        // The goal of a run: level 3 within the time, never starved.
        if (r.Level < 3 || r.HungerDeaths > 0)
        {
            faults.Add($"seed {seed}: level {r.Level}, {r.HungerDeaths} deaths of hunger");
        }
    }
}
else if (mode == "garbage")
{
    // What steady frames allocate: idle, the bot playing, ten times the creatures (idle and played).
    int frames = (int)Arg(1, 3600);
    double warmUp = Arg(2, 300);
    foreach (var (bot, factor) in new[] { (false, 1), (true, 1), (false, 10), (true, 10) })
    {
        var r = SteadyPlay.Run(bot, factor, warmUp, frames);
        Console.WriteLine($"{(bot ? "bot " : "idle")} x{factor,-2}: {r.Summary}");
    }
    faults = new List<string>();
}
else
{
    Console.Error.WriteLine("usage: soak [HOURS] [SEED] | kills [RUNS] [SEED] | play [MINUTES] [SEED...] | garbage [FRAMES] [WARM-UP SECONDS]");
    return 2;
}
foreach (var f in faults)
{
    Console.WriteLine("FAULT: " + f);
}
Console.WriteLine(faults.Count == 0 ? $"{mode}: no faults (data in {dir})" : $"{mode}: {faults.Count} faults (data in {dir})");
return faults.Count == 0 ? 0 : 1;
