namespace Desktop.Audio;

/// <summary>
/// Makes clips' samples on a thread of its own, so that neither a scene's first frame nor a sound's first play
/// waits for synthesis: a scene's clips are asked for as it loads, and a clip played before it is ready starts a
/// moment late instead of holding the frame. What the game plays now goes before what it may play later.
/// </summary>
public sealed class SoundMaker : IDisposable
{
    private static readonly short[] _taken = [];

    private readonly Func<string, float, short[]> _make;
    private readonly LinkedList<(string Name, float Length)> _queue = new();
    private readonly Dictionary<(string Name, float Length), short[]?> _made = new();
    private bool _stopping;

    /// <param name="threads">Makers at work: two, so that a clip wanted now need not wait behind a long land's bed.</param>
    public SoundMaker(Func<string, float, short[]>? make = null, int threads = 2)
    {
        _make = make ?? ((name, length) => SoundSynth.ToPcm16(SoundSynth.Make(name, length)));
        for (int i = 0; i < Math.Max(1, threads); i++)
        {
            new Thread(Work) { IsBackground = true, Name = "sound maker", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    /// <summary>Asks for a clip's samples; <paramref name="now"/> puts it before everything still waiting.</summary>
    public void Request(string name, float length, bool now = false)
    {
        var key = (name, length);
        lock (_queue)
        {
            if (_made.TryGetValue(key, out var made))
            {
                if (made == null && now && _queue.Remove(key))
                {
                    _queue.AddFirst(key);
                }
                return;
            }
            _made[key] = null;
            if (now)
            {
                _queue.AddFirst(key);
            }
            else
            {
                _queue.AddLast(key);
            }
            Monitor.Pulse(_queue);
        }
    }

    /// <summary>The clip's samples once made, handed over once (the sound card keeps its own copy); never waits.</summary>
    public bool TryTake(string name, float length, out short[] pcm)
    {
        lock (_queue)
        {
            if (_made.TryGetValue((name, length), out var made) && made != null && !ReferenceEquals(made, _taken))
            {
                _made[(name, length)] = _taken;
                pcm = made;
                return true;
            }
        }
        pcm = _taken;
        return false;
    }

    /// <summary>Clips asked for and not made yet.</summary>
    public int Waiting
    {
        get
        {
            lock (_queue)
            {
                return _made.Count(m => m.Value == null);
            }
        }
    }

    private void Work()
    {
        while (true)
        {
            (string Name, float Length) key;
            lock (_queue)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_queue);
                }
                if (_stopping)
                {
                    return;
                }
                key = _queue.First!.Value;
                _queue.RemoveFirst();
            }
            var pcm = _make(key.Name, key.Length);
            lock (_queue)
            {
                _made[key] = pcm;
            }
        }
    }

    public void Dispose()
    {
        lock (_queue)
        {
            _stopping = true;
            Monitor.PulseAll(_queue);
        }
    }
}
