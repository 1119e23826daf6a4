/*
 * Starts a runtime on a scene that the test describes and advances it by deltas the test chooses,
 * so no real clock is involved. The constructor registers the scene, then starts it, and the build
 * callback runs inside that constructor, so the callback cannot yet use the fixture. Recorder is
 * the common probe that turns hook calls into text lines.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A runtime with an in-memory store and one scene built by the test.</summary>
internal sealed class SceneFixture
{
    public const float Frame = 1f / 60f;

    public GameRuntime Runtime { get; }

    public SceneFixture(Action<Scene> build, IPrefs? prefs = null, string name = "test", int index = 7)
    {
        // The fixed seed makes random draws repeat, so two fixtures with the same scene can be
        // compared.
        Runtime = new GameRuntime(prefs ?? new MemoryPrefs(), GameLog.InMemory(out var lines), seed: 1);
        LogLines = lines;
        Definition = new SceneDefinition(index, name, build);
        Runtime.Scenes.Register(Definition);
        Runtime.Start(Definition);
    }

    public List<string> LogLines { get; }

    public SceneDefinition Definition { get; }

    /// <summary>
    /// Looked up on each read, because a load or reload replaces the active scene and a Scene kept
    /// in a variable goes stale.
    /// </summary>
    public Scene Scene => Runtime.ActiveScene!;

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(dt);
        }
    }
}

/// <summary>Writes each hook it receives into a shared journal, to check the order of the frame loop.</summary>
internal class Recorder : Behaviour, IUpdatable, ILateUpdatable, IFixedUpdatable
{
    public List<string> Journal = new();
    public string Label = "";

    protected internal override void Awake() => Journal.Add($"awake {Label}");

    protected internal override void Start() => Journal.Add($"start {Label}");

    public void Update() => Journal.Add($"update {Label}");

    public void LateUpdate() => Journal.Add($"late {Label}");

    public void FixedUpdate() => Journal.Add($"fixed {Label}");

    protected internal override void OnDestroy() => Journal.Add($"destroy {Label}");

    protected internal override void OnApplicationQuit() => Journal.Add($"quit {Label}");
}
