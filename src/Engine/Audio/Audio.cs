using System.Numerics;

namespace Engine.Audio;

/// <summary>A sound: a name the backend synthesises or loads, and its length in seconds.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    public float Length { get; }

    public override string ToString() => $"AudioClip '{Name}'";
}

/// <summary>What plays sound. The headless one only keeps time; the desktop one plays through the sound card.</summary>
public interface IAudioBackend
{
    /// <summary>Master listener volume, 0..1.</summary>
    float MasterVolume { get; set; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Called once a frame with the listener's position for distance attenuation.</summary>
    void Update(Vector3 listenerPosition);
}

/// <summary>Headless audio: nothing is heard, but playing and stopping keep their meaning by game time.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, double> _endsAt = new();

    public float MasterVolume { get; set; } = 1f;

    public int PlayCount { get; private set; }

    public void Play(AudioSource source)
    {
        PlayCount++;
        double now = source.Time.Time;
        _endsAt[source] = source.Loop ? double.PositiveInfinity : now + (source.Clip?.Length ?? 0f);
    }

    public void Stop(AudioSource source) => _endsAt.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        _endsAt.TryGetValue(source, out double end) && source.Time.Time < end && !source.IsDestroyed;

    public void Update(Vector3 listenerPosition) { }
}

/// <summary>A sound source on an object: a clip, play, stop, loop, volume and the distance within which it is heard at full volume.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Within this distance of the listener the source is at full volume; beyond it the volume falls off.</summary>
    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    /// <summary>0 for interface sounds heard everywhere, 1 for sounds placed in the world.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>How many times Play was called: lets tests and the state dump see sounds without a sound card.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => IsAttached && Runtime.Services.Audio.IsPlaying(this);

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    /// <summary>Plays the clip from the start; a clip still playing here is cut off.</summary>
    public void Play()
    {
        PlayCount++;
        Runtime.Services.Audio.Play(this);
    }

    public void Stop()
    {
        if (IsAttached)
        {
            Runtime.Services.Audio.Stop(this);
        }
    }

    protected internal override void OnDestroy() => Runtime.Services.Audio.Stop(this);

    protected internal override void OnDisable() => Stop();

    /// <summary>Volume factor for a listener at <paramref name="distance"/> (inverse distance beyond the minimum).</summary>
    public float Attenuation(float distance)
    {
        if (SpatialBlend <= 0f || distance <= MinDistance)
        {
            return 1f;
        }
        if (distance >= MaxDistance)
        {
            return 0f;
        }
        float inv = MinDistance / distance;
        return 1f - SpatialBlend + SpatialBlend * inv;
    }
}
