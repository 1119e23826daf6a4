using System.Globalization;
using Desktop.Audio;
using Engine;
using Game.world;

// Writes a WAV of every clip the game's scenes can play, to listen to them outside the game, and prints each
// clip's loudness (RMS dBFS beside its category's target) and peak:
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
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{"clip",-24} {"kind",-8} {"category",-14} {"length",8}  {"rms dBFS",8} {"target",6}  {"peak",5} {"dBFS",6}  file ({SoundSynth.SampleRate} Hz)"));
foreach (var clip in clips.Values.OrderBy(c => SoundSynth.CategoryOf(c.Name)).ThenBy(c => c.Name, StringComparer.Ordinal))
{
    var samples = SoundSynth.Make(clip.Name, clip.Length);
    string file = Path.Combine(folder, clip.Name + ".wav");
    File.WriteAllBytes(file, SoundCatalogue.Wav(samples));
    var category = SoundSynth.CategoryOf(clip.Name);
    float peak = SoundSynth.Peak(samples);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{clip.Name,-24} {SoundSynth.KindOf(clip.Name),-8} {category,-14} {samples.Length / (float)SoundSynth.SampleRate,6:0.00} s  " +
        $"{SoundSynth.RmsDb(samples),8:0.0} {SoundSynth.TargetDb(category),6:0}  {peak,5:0.00} {20 * Math.Log10(peak),6:0.0}  {file}"));
}
