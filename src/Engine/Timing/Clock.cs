namespace Engine;

/// <summary>
/// Game time of a run. Frame delta is real delta times the time scale; physics runs in fixed
/// steps of game time, and inside a step <see cref="DeltaTime"/> is the step's length.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps run in one frame; time beyond that is dropped so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Longest real frame delta taken as it is; a longer hitch counts as this much.</summary>
    public float MaxRealDelta { get; set; } = 0.25f;

    private float _timeScale = 1f;

    /// <summary>Game time per real time; 0.3 makes slow motion. Negative values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>When set (the pause key, a lost focus) game time stands still; the time scale is untouched.</summary>
    public bool Paused { get; set; }

    /// <summary>Frame delta in game seconds, or the step length inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>This frame's delta in game seconds.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>This frame's real delta in seconds (not scaled, zero while paused).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the run started.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds as a float, for game code.</summary>
    public float TimeF => (float)Time;

    /// <summary>Real seconds of play since the run started (pauses excluded).</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Game time at the current physics step (advances by the step length).</summary>
    public double FixedTime { get; private set; }

    private double _accumulator;

    /// <summary>Begins a frame with the given real delta; returns how many physics steps it holds.</summary>
    internal int BeginFrame(float realDelta)
    {
        FrameCount++;
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }
        realDelta = MathF.Min(realDelta, MaxRealDelta);
        if (Paused)
        {
            realDelta = 0f;
        }
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        Time += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        int steps = 0;
        double step = FixedDeltaTime;
        // A tiny tolerance keeps 1/60 s frames from drifting a step late through rounding.
        while (_accumulator + 1e-9 >= step && steps < MaxStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= step)
        {
            _accumulator %= step;
        }
        if (_accumulator < 0)
        {
            _accumulator = 0;
        }
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
