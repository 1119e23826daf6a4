/*
 * Lists the audio clips a scene refers to and packs float samples into WAV bytes. The thorough
 * listing temporarily instantiates the scene's declared templates, scans the components of the
 * scene's objects, then destroys those instances. The light one reads only declared clips and
 * sound sources, so it misses clips held in behaviour fields or inside templates. The WAV writer
 * shares nothing with either and relies on SoundSynth for 16-bit conversion.
 */
using System.Reflection;
using Engine;
using Engine.Audio;

namespace Desktop.Audio;

/// <summary>Every clip a scene can play: on its sound sources, in its behaviours' clip fields, declared, or inside its declared templates.</summary>
public static class SoundCatalogue
{
    public static List<AudioClip> Collect(Scene scene)
    {
        // Name and length together identify a clip, the same pair SoundMaker keys its samples by;
        // the first clip found with a pair is kept.
        var found = new Dictionary<(string, float), AudioClip>();
        void Add(AudioClip? c)
        {
            if (c != null)
            {
                found.TryAdd((c.Name, c.Length), c);
            }
        }
        var made = new List<GameObject>();
        foreach (var asset in scene.Wiring.Assets.Values)
        {
            switch (asset)
            {
                case AudioClip clip:
                    Add(clip);
                    break;
                case Template t:
                    made.Add(scene.Instantiate(t, new System.Numerics.Vector3(0f, -10000f, 0f), System.Numerics.Quaternion.Identity));
                    break;
                case Template[] ts:
                    foreach (var t in ts)
                    {
                        made.Add(scene.Instantiate(t, new System.Numerics.Vector3(0f, -10000f, 0f), System.Numerics.Quaternion.Identity));
                    }
                    break;
            }
        }
        foreach (var o in scene.Objects)
        {
            foreach (var c in o.Components)
            {
                if (c is AudioSource source)
                {
                    Add(source.Clip);
                }
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // Matches the declared type exactly, so arrays or lists of clips are passed
                    // over.
                    if (f.FieldType == typeof(AudioClip))
                    {
                        Add((AudioClip?)f.GetValue(c));
                    }
                }
            }
        }
        // Destruction waits until the scan is over, because the templates' clips are read from
        // these instances.
        foreach (var o in made)
        {
            scene.Destroy(o);
        }
        // Ordinal name order, then length, makes the list independent of culture and of discovery
        // order.
        return found.Values.OrderBy(c => c.Name, StringComparer.Ordinal).ThenBy(c => c.Length).ToList();
    }

    /// <summary>
    /// The clips a scene names without making anything: its declared clips and its sound sources' clips. Cheap
    /// enough for the moment it loads, and unlike <see cref="Collect"/> it leaves the scene as it is.
    /// </summary>
    public static List<AudioClip> Named(Scene scene)
    {
        // Duplicates may remain here; SoundMaker.Request ignores a pair it already knows.
        var found = new List<AudioClip>();
        foreach (var asset in scene.Wiring.Assets.Values)
        {
            if (asset is AudioClip clip)
            {
                found.Add(clip);
            }
        }
        var sources = new List<AudioSource>();
        scene.FindComponents(sources, includeInactive: true);
        foreach (var source in sources)
        {
            if (source.Clip != null)
            {
                found.Add(source.Clip);
            }
        }
        return found;
    }

    /// <summary>A mono 16-bit WAV file of the samples.</summary>
    public static byte[] Wav(float[] samples, int sampleRate = SoundSynth.SampleRate)
    {
        var pcm = SoundSynth.ToPcm16(samples);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk, 8
        // for the data header, then the samples. 1000 samples give 36 + 2000 = 2036, in a
        // 2044-byte file.
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        // Bytes per second: one channel of 2-byte samples.
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (short v in pcm)
        {
            w.Write(v);
        }
        w.Flush();
        return ms.ToArray();
    }
}
