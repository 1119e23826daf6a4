namespace Engine;

/// <summary>
/// The engine of one run: clock, scenes, services and the frame loop. One thread.
/// </summary>
public sealed class GameRuntime
{
    public GameRuntime(IPrefs prefs, GameLog? log = null, ulong seed = 0)
    {
        Prefs = prefs;
        Log = log ?? GameLog.Null;
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
    }

    public Clock Clock { get; } = new();

    public SceneManager Scenes { get; }

    public IPrefs Prefs { get; set; }

    public GameLog Log { get; }

    public GameRandom Random { get; }

    /// <summary>Services of the platform (audio, input, device, quality); the null ones until a front-end sets them.</summary>
    public Services Services { get; } = new();

    public Scene? ActiveScene => Scenes.ActiveScene;

    /// <summary>Input phase of the frame (pointer, keys, gamepad, scripted input); runs first.</summary>
    public event Action? InputPhase;

    /// <summary>Runs after the frame's destruction point, before drawing.</summary>
    public event Action? FrameEnded;

    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    public long Frame => Clock.FrameCount;

    /// <summary>Loads the first scene at once, before any frame.</summary>
    public void Start(SceneDefinition first) => Scenes.LoadNow(first);

    /// <summary>Asks the application to quit normally at the end of this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>One frame of the loop with the given real delta in seconds.</summary>
    public void Tick(float realDelta)
    {
        if (HasQuit)
        {
            return;
        }
        int steps = Clock.BeginFrame(realDelta);
        InputPhase?.Invoke();

        var scene = Scenes.ActiveScene;
        if (scene != null)
        {
            scene.RunStarts();
            for (int i = 0; i < steps; i++)
            {
                Clock.InFixedStep = true;
                Clock.AdvanceFixed();
                try
                {
                    scene.RunFixedUpdates();
                    scene.RunSystemsStep(Clock.FixedDeltaTime);
                }
                finally
                {
                    Clock.InFixedStep = false;
                }
                // Volumes that hit in this step are gone before the next one.
                scene.FlushDestroyed();
            }
            scene.RunUpdates();
            scene.Routines.Run();
            scene.RunFrameParticipants(Clock.FrameDeltaTime);
            scene.RunLateUpdates();
            scene.FlushDestroyed();
        }
        Scenes.ApplyPending();
        FrameEnded?.Invoke();
        if (QuitRequested)
        {
            Quit();
        }
    }

    /// <summary>Quits now: quit hooks run on the active scene, once.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }
        HasQuit = true;
        QuitRequested = true;
        Scenes.ActiveScene?.CallQuit();
        Log.Info("application quit");
        Log.Flush();
    }
}
