/*
 * Steps iterator bodies and delayed calls against the game time and frame count of a Clock. Start
 * runs a body to its first yield, Advance turns the yielded value into a resume time and frame,
 * and Run continues what is due. Stopping a routine only empties its Routine object; the entry
 * stays in the list until Compact, so indexes hold while bodies run.
 */
using System.Collections;

namespace Engine;

/// <summary>A running timed routine, owned by a behaviour and ended with its object.</summary>
public sealed class Routine
{
    internal IEnumerator? Body;
    internal Behaviour? Owner;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal int Generation;

    /// <summary>True while the routine has more to do.</summary>
    public bool IsRunning => Body != null;

    internal void Clear()
    {
        Body = null;
        Owner = null;
        Generation++;
    }
}

/// <summary>Runs the timed routines and delayed calls of a scene after the frame update.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly Clock _clock;

    private struct DelayedCall
    {
        public Behaviour Owner;
        public Action Method;
        public double Due;
    }

    public RoutineScheduler(Clock clock) => _clock = clock;

    public int RunningCount => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine();
        r.Body = body;
        r.Owner = owner;
        r.ResumeAt = 0;
        r.ResumeFrame = 0;
        _running.Add(r);
        // The first stretch runs at once, up to its first wait.
        Advance(r);
        return r;
    }

    private void Advance(Routine r)
    {
        var body = r.Body!;
        // The body may stop its own routine during MoveNext; the changed generation shows that,
        // and no new wait is then written.
        int gen = r.Generation;
        bool more = body.MoveNext();
        if (gen != r.Generation || r.Body == null)
        {
            return; // stopped from inside itself
        }
        if (!more)
        {
            r.Clear();
            return;
        }
        switch (body.Current)
        {
            case WaitForSeconds w:
                // At game time 10, a wait of 0.5 resumes in the first frame that reaches 10.5, and
                // a wait of zero in the next frame. Seconds must be read before Release, since the
                // pool may hand the object out again.
                r.ResumeAt = _clock.Time + w.Seconds;
                r.ResumeFrame = _clock.FrameCount + 1;
                WaitForSeconds.Release(w);
                break;
            // Any other yielded value, null included, waits one frame. Frames also count while the
            // clock is paused, so such a routine can go on when a wait for seconds holds.
            default:
                r.ResumeAt = _clock.Time;
                r.ResumeFrame = _clock.FrameCount + 1;
                break;
        }
    }

    public void Stop(Routine? r)
    {
        if (r != null && r.Body != null)
        {
            r.Clear();
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].Clear();
            }
        }
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Owner == owner)
            {
                _calls.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// A negative delay counts as zero.
    /// </summary>
    public void AddCall(Behaviour owner, Action method, float delay) =>
        _calls.Add(new DelayedCall { Owner = owner, Method = method, Due = _clock.Time + Math.Max(0f, delay) });

    /// <summary>Resumes routines whose wait is over, then fires due delayed calls.</summary>
    public void Run()
    {
        // PERF: indexed loop over a list that may grow while it runs; new routines wait for the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Body == null)
            {
                continue;
            }
            var owner = r.Owner!;
            // Deactivating the owner ends its routines for good; they do not resume when it is
            // active again.
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                r.Clear();
                continue;
            }
            if (_clock.FrameCount >= r.ResumeFrame && _clock.Time + 1e-9 >= r.ResumeAt)
            {
                Advance(r);
            }
        }
        Compact();

        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            // Unlike routines, a delayed call is dropped here only for a destroyed owner, not for
            // an inactive one.
            if (c.Owner.IsDestroyed)
            {
                _calls.RemoveAt(i--);
                continue;
            }
            if (_clock.Time + 1e-9 >= c.Due)
            {
                // Removing the call before invoking it keeps it from firing twice, and stepping i
                // back avoids skipping the entry that moved into its place.
                _calls.RemoveAt(i--);
                c.Method();
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Body != null)
            {
                // Live entries slide forward in order: from A, ended, C, the C moves to index 1
                // and the last slot is cut.
                _running[w++] = r;
            }
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    public void Clear()
    {
        foreach (var r in _running)
        {
            r.Clear();
        }
        _running.Clear();
        _calls.Clear();
    }
}
