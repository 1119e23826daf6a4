using Engine;

namespace Desktop.Tests;

/// <summary>A runtime with an in-memory store and one scene built by the test.</summary>
internal static class SceneFixture
{
    public static GameRuntime Start(Action<Scene> build, string name = "fixture")
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        var def = new SceneDefinition(50, name, build);
        runtime.Scenes.Register(def);
        runtime.Start(def);
        return runtime;
    }
}
