namespace Engine;

/// <summary>Platform services reached by components; a front-end replaces the headless defaults.</summary>
public sealed class Services
{
    public Audio.IAudioBackend Audio { get; set; } = new Audio.NullAudioBackend();

    public Input.InputState Input { get; } = new();

    public Device.IDevice Device { get; set; } = new Device.HeadlessDevice();

    public Rendering.QualitySettings Quality { get; } = new();

    /// <summary>A store kept apart from the progress, for the game's record of play; in memory until a front-end opens its file.</summary>
    public IPrefs Journal { get; set; } = new MemoryPrefs();
}
