namespace Engine.Animation;

/// <summary>A named moment of a clip that calls the public parameterless method of that name on the animated object.</summary>
public readonly record struct AnimationEvent(float Time, string Method);

/// <summary>A clip: a length in seconds, looping or not, with events at given times.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false, params AnimationEvent[] events)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts more than 0 s.");
        }
        Name = name;
        Length = length;
        Loop = loop;
        Events = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>A one-shot clip that stays on its last frame (death) instead of returning to locomotion.</summary>
    public bool HoldAtEnd { get; init; }

    public AnimationEvent[] Events { get; }
}

/// <summary>
/// How an animator picks its clip. A true pulse of an action's bool starts that action, which plays to
/// its end; otherwise the first looping state whose bool is true plays, else the idle clip.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(AnimationClip idle) => Idle = idle;

    public AnimationClip Idle { get; }

    public List<ActionState> Actions { get; } = new();

    public List<LoopState> Loops { get; } = new();

    /// <summary>
    /// An action played to its end by a true pulse. One that does not <paramref name="interrupts"/> (an idle
    /// variation) starts only from locomotion: a pulse while another action plays is let go.
    /// </summary>
    public AnimatorController Action(string boolParameter, AnimationClip clip, bool interrupts = true)
    {
        Actions.Add(new ActionState(boolParameter, clip, interrupts));
        return this;
    }

    public AnimatorController WhileTrue(string boolParameter, AnimationClip clip, string? speedParameter = null)
    {
        Loops.Add(new LoopState(boolParameter, clip, speedParameter));
        return this;
    }

    public IEnumerable<AnimationClip> Clips =>
        new[] { Idle }.Concat(Actions.Select(a => a.Clip)).Concat(Loops.Select(l => l.Clip));
}

public sealed record ActionState(string Parameter, AnimationClip Clip, bool Interrupts = true);

public sealed record LoopState(string Parameter, AnimationClip Clip, string? SpeedParameter);

/// <summary>The animation controller of an object: bool and float parameters driving clips and their events.</summary>
public sealed class Animator : Behaviour, IFrameParticipant
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _seenTrue = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action[]> _handlers = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private bool _inAction;
    private bool _handlersFound;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            CurrentClip = value?.Idle;
            ClipTime = 0f;
            _inAction = false;
            _handlersFound = false;
        }
    }

    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime { get; private set; }

    /// <summary>Set when a rig moves the model's parts by the clip, so nothing else needs to move the object as a whole.</summary>
    public bool PosesParts { get; set; }

    /// <summary>The speed parameter's value when the current clip is a loop driven by one, else 1.</summary>
    public float CurrentClipSpeed
    {
        get
        {
            if (_controller == null || _inAction)
            {
                return 1f;
            }
            var loops = _controller.Loops;
            for (int i = 0; i < loops.Count; i++)
            {
                if (loops[i].Clip == CurrentClip && loops[i].SpeedParameter != null)
                {
                    return GetFloat(loops[i].SpeedParameter!);
                }
            }
            return 1f;
        }
    }

    /// <summary>Overall playback speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Every event raised so far, newest last (kept short), for tests and diagnostics.</summary>
    public List<string> RaisedEvents { get; } = new(MaxRaisedEvents);

    // The record is kept short and sized once, so raising events never grows it.
    private const int MaxRaisedEvents = 64;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void AdvanceFrame(float dt)
    {
        if (_controller == null || CurrentClip == null)
        {
            return;
        }
        if (!_handlersFound)
        {
            // PERF: looking handlers up at the first event of each kind would allocate in the middle of play.
            FindAllHandlers();
        }
        Choose();
        var clip = CurrentClip;
        float speed = Speed;
        if (!_inAction)
        {
            foreach (var l in _controller.Loops)
            {
                if (l.Clip == clip && l.SpeedParameter != null)
                {
                    // A backwards drive plays the run clip at the stick's size.
                    speed *= MathF.Abs(GetFloat(l.SpeedParameter));
                    break;
                }
            }
        }
        float before = ClipTime;
        float after = before + dt * speed;
        if (clip.Loop)
        {
            RaiseBetween(clip, before, MathF.Min(after, clip.Length), includeStart: before == 0f);
            while (after >= clip.Length)
            {
                after -= clip.Length;
                RaiseBetween(clip, 0f, MathF.Min(after, clip.Length), includeStart: true);
            }
            ClipTime = after;
        }
        else
        {
            float end = MathF.Min(after, clip.Length);
            RaiseBetween(clip, before, end, includeStart: before == 0f);
            ClipTime = end;
            if (after >= clip.Length && _inAction && !clip.HoldAtEnd)
            {
                _inAction = false;
                CurrentClip = PickLoop();
                ClipTime = 0f;
            }
        }
    }

    private void Choose()
    {
        var c = _controller!;
        AnimationClip? started = null;
        foreach (var a in c.Actions)
        {
            bool now = GetBool(a.Parameter);
            bool seen = _seenTrue.TryGetValue(a.Parameter, out bool s) && s;
            if (now && !seen)
            {
                _seenTrue[a.Parameter] = true;
                if (a.Interrupts || !_inAction)
                {
                    started ??= a.Clip;
                }
            }
            else if (!now && seen)
            {
                _seenTrue[a.Parameter] = false;
            }
        }
        if (started != null)
        {
            CurrentClip = started;
            ClipTime = 0f;
            _inAction = true;
            return;
        }
        if (_inAction)
        {
            return;
        }
        var loop = PickLoop();
        if (loop != CurrentClip)
        {
            CurrentClip = loop;
            ClipTime = 0f;
        }
    }

    private AnimationClip PickLoop()
    {
        foreach (var l in _controller!.Loops)
        {
            if (GetBool(l.Parameter))
            {
                return l.Clip;
            }
        }
        return _controller.Idle;
    }

    private void RaiseBetween(AnimationClip clip, float from, float to, bool includeStart)
    {
        var evs = clip.Events;
        for (int i = 0; i < evs.Length; i++)
        {
            float t = evs[i].Time;
            if ((t > from || includeStart && t >= from) && t <= to)
            {
                Raise(evs[i].Method);
                if (IsDestroyed || CurrentClip != clip)
                {
                    return;
                }
            }
        }
    }

    private void Raise(string method)
    {
        if (RaisedEvents.Count >= MaxRaisedEvents)
        {
            RaisedEvents.RemoveAt(0);
        }
        RaisedEvents.Add(method);
        if (!_handlers.TryGetValue(method, out var calls))
        {
            calls = FindHandlers(method);
        }
        for (int i = 0; i < calls.Length; i++)
        {
            if (calls[i].Target is Behaviour b && b.IsActiveAndEnabled)
            {
                calls[i]();
            }
        }
    }

    /// <summary>The handlers of every event of the controller's clips, found once before the first frame plays.</summary>
    private void FindAllHandlers()
    {
        _handlersFound = true;
        foreach (var clip in _controller!.Clips)
        {
            foreach (var e in clip.Events)
            {
                if (!_handlers.ContainsKey(e.Method))
                {
                    FindHandlers(e.Method);
                }
            }
        }
    }

    private Action[] FindHandlers(string method)
    {
        var list = new List<Action>();
        foreach (var comp in GameObject.Components)
        {
            if (comp is Behaviour b)
            {
                var m = MethodCache.Find(b.GetType(), method, publicOnly: true);
                if (m != null && m.ReturnType == typeof(void))
                {
                    list.Add((Action)Delegate.CreateDelegate(typeof(Action), b, m));
                }
            }
        }
        var calls = list.ToArray();
        _handlers[method] = calls;
        return calls;
    }
}
