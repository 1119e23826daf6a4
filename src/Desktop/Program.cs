using Desktop.App;
using Desktop.Window;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (App.CommandLine.AsksForVersion(args))
        {
            Console.Out.WriteLine(App.CommandLine.VersionLine);
            return 0;
        }
        var options = App.CommandLine.Parse(args, out string? error, out bool help, out string helpText);
        if (help)
        {
            Console.Out.Write(helpText);
            return 0;
        }
        if (options == null)
        {
            Console.Error.WriteLine($"error: {error} (see --help)");
            return App.CommandLine.UsageError;
        }
        if (OutputPaths.Check(options) is { } pathError)
        {
            Console.Error.WriteLine($"error: {pathError}");
            return App.CommandLine.UsageError;
        }
        if (!options.Headless && !WindowApp.DisplayAvailable())
        {
            Console.Error.WriteLine("error: no display to open a window on; run it in a desktop session, or under Xvfb: xvfb-run -a dotnet run -c Release --project src/Desktop (or add --headless)");
            return App.CommandLine.UsageError;
        }
        var scenes = Demo.DemoScene.All.Concat(Demo.ZooScene.All);
        if (options.Replay != null)
        {
            // Never the player's data folder: a replay plays in a scratch folder of its own.
            return ReplayLaunch.Run(options, scenes, WindowApp.Run);
        }
        if (options.RecordsReplay && !options.SeedGiven)
        {
            // The replay names the seed, so a session that records one gets a seed of its own each time.
            options = options with { Seed = (ulong)System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue) };
        }
        // The folder is chosen (an old store moved in) before the lock is taken there: a lock file made
        // first would make the new folder look taken and leave the old store behind.
        var folder = DataFolder.Prepare(options.DataDir);
        using var instance = InstanceLock.Take(folder.Path, out error);
        if (instance == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return App.CommandLine.UsageError;
        }
        using var session = GameSession.Create(options, scenes, out error, folder);
        if (session == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return App.CommandLine.UsageError;
        }
        session.HandleSignals();
        if (session.StorageWarning != null)
        {
            Console.Error.WriteLine(session.StorageWarning);
        }
        return options.Headless ? HeadlessHost.Run(session) : WindowApp.Run(session);
    }
}
