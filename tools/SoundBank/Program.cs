using System.Globalization;
using Desktop.Audio;
using Engine;
using Game.world;

// Writes a WAV of every clip the game's scenes can play, to listen to them outside the game:
// dotnet run --project tools/SoundBank -- [folder]   (default: ./sounds)
string folder = args.Length > 0 ? args[0] : "sounds";
Directory.CreateDirectory(folder);
var runtime = new GameRuntime(new MemoryPrefs());
GameScenes.RegisterAll(runtime.Scenes);
var clips = new Dictionary<(string, float), Engine.Audio.AudioClip>();
foreach (int index in new[] { 0, 1 })
{
    runtime.Start(runtime.Scenes.Get(index)!);
    foreach (var c in SoundCatalogue.Collect(runtime.ActiveScene!))
    {
        clips.TryAdd((c.Name, c.Length), c);
    }
}
foreach (var clip in clips.Values.OrderBy(c => c.Name, StringComparer.Ordinal))
{
    var samples = SoundSynth.Make(clip.Name, clip.Length);
    string file = Path.Combine(folder, clip.Name + ".wav");
    File.WriteAllBytes(file, SoundCatalogue.Wav(samples));
    double rms = Math.Sqrt(samples.Average(v => (double)v * v));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{clip.Name,-24} {SoundSynth.KindOf(clip.Name),-8} {samples.Length / (float)SoundSynth.SampleRate,6:0.00} s  rms {rms:0.000}  {file}"));
}
