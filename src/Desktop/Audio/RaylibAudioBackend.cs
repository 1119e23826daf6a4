using System.Numerics;
using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Sound through the sound card: each source plays its own copy of its clip's synthesised samples,
/// at its volume times the distance attenuation from the listener. Whether a source is playing is
/// counted in game time, as headless runs count it, so a pause holds it. Samples are made off the game
/// thread (<see cref="SoundMaker"/>); a source whose clip is not made yet starts when it is, if still due.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Alias;
        public AudioClip? Clip;
        public bool Loaded;
        public bool Pending;
        public bool Active;
        public bool Loop;
        public double EndsAt;
    }

    private readonly Dictionary<(string, float), Sound> _clips = new();
    private readonly SoundMaker _maker = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private float _master = 1f;
    private bool _paused;

    private readonly GameLog _log;

    private RaylibAudioBackend(GameLog log)
    {
        _log = log;
    }

    /// <summary>Opens the sound card; null (after one log line) when there is none, and the game runs silent.</summary>
    public static RaylibAudioBackend? TryCreate(GameLog log, bool verbose = false)
    {
        AlsaQuiet.Install();
        // Without a sound card raylib warns on the terminal at every start; our one log line is enough.
        if (!verbose)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warn("no audio device could be opened: the game runs silent");
            return null;
        }
        log.Info("audio device opened");
        return new RaylibAudioBackend(log);
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Raylib.SetMasterVolume(_master);
        }
    }

    public int ClipCount => _clips.Count;

    /// <summary>The listener's right, in world space, for placing sources left and right.</summary>
    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    /// <summary>
    /// raylib's pan for a source (it feeds the pan to the left channel: 1 is hard left, 0 hard right):
    /// by how far the source lies to the listener's side, never wholly in one ear.
    /// </summary>
    public static float PanFor(Vector3 listener, Vector3 listenerRight, Vector3 source, float spatialBlend)
    {
        var d = source - listener;
        float len = d.Length();
        float rightLen = listenerRight.Length();
        if (len < 1e-3f || rightLen < 1e-6f || spatialBlend <= 0f)
        {
            return 0.5f;
        }
        float side = Vector3.Dot(d / len, listenerRight / rightLen);
        return 0.5f - 0.4f * side * Math.Clamp(spatialBlend, 0f, 1f);
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null)
        {
            Stop(source);
            return;
        }
        if (!_voices.TryGetValue(source, out var v))
        {
            v = new Voice();
            _voices[source] = v;
        }
        if (v.Clip != clip)
        {
            Unload(v);
            v.Clip = clip;
        }
        v.Active = true;
        v.Loop = source.Loop;
        v.EndsAt = source.Time.Time + (clip.Length > 0 ? clip.Length : SoundSynth.DefaultLength(SoundSynth.KindOf(clip.Name)));
        if (!v.Loaded && !TryLoad(v))
        {
            v.Pending = true;
            return;
        }
        Start(v);
    }

    private void Start(Voice v)
    {
        v.Pending = false;
        Raylib.StopSound(v.Alias);
        Raylib.SetSoundVolume(v.Alias, 0f);
        Raylib.PlaySound(v.Alias);
        if (_paused)
        {
            Raylib.PauseSound(v.Alias);
        }
    }

    /// <summary>Gives the voice its own alias of the clip's sound; false while the clip's samples are still being made.</summary>
    private bool TryLoad(Voice v)
    {
        if (v.Clip == null || !TryClipSound(v.Clip, out var sound))
        {
            return false;
        }
        v.Alias = Raylib.LoadSoundAlias(sound);
        v.Loaded = true;
        return true;
    }

    private static void Unload(Voice v)
    {
        if (v.Loaded)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Loaded = false;
        v.Pending = false;
    }

    /// <summary>Asks for a scene's clips as it loads, so they are made before they are first played: short ones first, which are played at a moment's notice.</summary>
    public void Prepare(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips.OrderBy(c => c.Length))
        {
            if (!_clips.ContainsKey((clip.Name, clip.Length)))
            {
                _maker.Request(clip.Name, clip.Length);
            }
        }
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v) && v.Clip != null)
        {
            if (v.Loaded)
            {
                Raylib.StopSound(v.Alias);
            }
            v.Active = false;
            v.Pending = false;
        }
    }

    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var v) && v.Active && !source.IsDestroyed && (v.Loop || source.Time.Time < v.EndsAt);

    /// <summary>Volumes follow the listener; loops restart; sources that are gone give back their voice.</summary>
    public void Update(Vector3 listenerPosition)
    {
        _gone.Clear();
        foreach (var (source, v) in _voices)
        {
            if (source.IsDestroyed || v.Clip == null)
            {
                _gone.Add(source);
                continue;
            }
            if (!v.Active)
            {
                continue;
            }
            if (v.Pending)
            {
                // Made late: a loop starts now, a one-shot only if it would still be sounding.
                if (!TryLoad(v))
                {
                    continue;
                }
                if (v.Loop || source.Time.Time < v.EndsAt)
                {
                    Start(v);
                }
                else
                {
                    v.Pending = false;
                    v.Active = false;
                    continue;
                }
            }
            if (!v.Loop && source.Time.Time >= v.EndsAt && !Raylib.IsSoundPlaying(v.Alias))
            {
                v.Active = false;
                continue;
            }
            float distance = Vector3.Distance(source.Transform.Position, listenerPosition);
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(source.Volume, 0f, 1f) * source.Attenuation(distance));
            Raylib.SetSoundPan(v.Alias, PanFor(listenerPosition, ListenerRight, source.Transform.Position, source.SpatialBlend));
            if (v.Loop && !_paused && !Raylib.IsSoundPlaying(v.Alias))
            {
                Raylib.PlaySound(v.Alias);
            }
        }
        foreach (var source in _gone)
        {
            Unload(_voices[source]);
            _voices.Remove(source);
        }
    }

    /// <summary>Holds every sound while the game is paused, and lets them go on after.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused)
        {
            return;
        }
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (v.Active && v.Loaded)
            {
                if (paused)
                {
                    Raylib.PauseSound(v.Alias);
                }
                else
                {
                    Raylib.ResumeSound(v.Alias);
                }
            }
        }
    }

    /// <summary>The clip's sound, uploaded once its samples are made; until then false, and the clip is asked for first.</summary>
    private unsafe bool TryClipSound(AudioClip clip, out Sound sound)
    {
        var key = (clip.Name, clip.Length);
        if (_clips.TryGetValue(key, out sound))
        {
            return true;
        }
        if (!_maker.TryTake(clip.Name, clip.Length, out var pcm))
        {
            _maker.Request(clip.Name, clip.Length, now: true);
            return false;
        }
        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"sound '{clip.Name}' made: {SoundSynth.KindOf(clip.Name).ToString().ToLowerInvariant()}, {pcm.Length / (float)SoundSynth.SampleRate:0.00} s"));
        fixed (short* p = pcm)
        {
            // raylib copies the samples into its own buffer; the managed array is only read here.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[key] = sound;
        return true;
    }

    public void Dispose()
    {
        _maker.Dispose();
        foreach (var v in _voices.Values)
        {
            Unload(v);
        }
        _voices.Clear();
        foreach (var s in _clips.Values)
        {
            Raylib.UnloadSound(s);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
