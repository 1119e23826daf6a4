using Engine;
using Engine.Audio;
using Engine.Device;
using Engine.UI;
using Game.garage;
using Game.progression;
using Game.world;

namespace Game.Tests.Garage;

/// <summary>A store that remembers the order of its writes, and which of them were committed together.</summary>
internal sealed class RecordingPrefs : IPrefs
{
    public readonly MemoryPrefs Inner;
    public readonly List<string> Writes = new();
    public readonly List<string[]> Commits = new();

    public RecordingPrefs(MemoryPrefs? inner = null) => Inner = inner ?? new MemoryPrefs();

    public bool HasKey(string key) => Inner.HasKey(key);

    public float GetFloat(string key, float fallback = 0f) => Inner.GetFloat(key, fallback);

    public int GetInt(string key, int fallback = 0) => Inner.GetInt(key, fallback);

    public void SetFloat(string key, float value)
    {
        Writes.Add(key);
        Commits.Add([key]);
        Inner.SetFloat(key, value);
    }

    public void SetInt(string key, int value)
    {
        Writes.Add(key);
        Commits.Add([key]);
        Inner.SetInt(key, value);
    }

    public void SetFloats(params ReadOnlySpan<(string Key, float Value)> values)
    {
        var keys = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            keys[i] = values[i].Key;
            Writes.Add(values[i].Key);
        }
        Commits.Add(keys);
        Inner.SetFloats(values);
    }
}

/// <summary>A device whose screen can change size and whose browser only records what it was asked to open.</summary>
internal sealed class FakeDevice : IDevice
{
    public int ScreenWidth { get; set; } = 1920;

    public int ScreenHeight { get; set; } = 1080;

    public string SystemLanguage { get; set; } = "en";

    public string? LocalPrivacyPage { get; set; } = "file:///game/assets/privacy/privacy-policy.html";

    public List<string> Opened { get; } = new();

    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>The real world scene for the garage: its menu, the buttons bound to it, and the log.</summary>
internal sealed class GarageWorld
{
    public readonly RecordingPrefs Prefs;
    public readonly GameRuntime Runtime;
    public readonly FakeDevice Device;
    public readonly List<string> LogLines = new();

    public GarageWorld(MemoryPrefs? store = null, FakeDevice? device = null)
    {
        GameStatics.ResetAll();
        Prefs = new RecordingPrefs(store);
        Device = device ?? new FakeDevice();
        Runtime = new GameRuntime(Prefs, new GameLog(null, null, LogLines), seed: 1);
        Runtime.Services.Device = Device;
        GameScenes.RegisterAll(Runtime.Scenes);
        Runtime.Start(Runtime.Scenes.Get(1)!);
    }

    /// <summary>A store as a previous run left it.</summary>
    public static MemoryPrefs Stored(params (string Key, float Value)[] values)
    {
        var p = new MemoryPrefs();
        foreach (var (k, v) in values)
        {
            p.SetFloat(k, v);
        }
        return p;
    }

    public Scene Scene => Runtime.ActiveScene!;

    public menu_garage Menu => Object("garage").GetComponent<menu_garage>()!;

    public experience_calculation Progress => Object("game_manager").GetComponent<experience_calculation>()!;

    public GameObject Object(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException("no object " + name);

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public string Label(string name) => Object(name).GetComponent<Text>()!.Value;

    public int SoundsPlayed => Object("garage").GetComponent<AudioSource>()!.PlayCount;

    public string? LastClip => Object("garage").GetComponent<AudioSource>()!.Clip?.Name;

    /// <summary>Clicks the shown, enabled button bound to the handler, as a player or a script would; false when there is none.</summary>
    public bool Press(string handler)
    {
        var buttons = new List<Button>();
        Scene.FindComponents(buttons);
        foreach (var b in buttons)
        {
            if (b.HandlerName == handler && b.Click())
            {
                return true;
            }
        }
        return false;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Tick(1f / 60f);
        }
    }

    /// <summary>Opens the garage on the abilities or skills tab with the balance given.</summary>
    public void OpenOn(string tabHandler, float money = 0f, float crystals = 0f)
    {
        Frames();
        global::Game.game_manager.money = money;
        global::Game.game_manager.diamond = crystals;
        Press(nameof(menu_garage.button_close_intro));
        Press(nameof(menu_garage.button_garage_enter));
        Press(tabHandler);
        Prefs.Writes.Clear();
        Prefs.Commits.Clear();
    }
}
