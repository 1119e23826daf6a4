/*
 * Starts each scene, the loading and world scenes as well as the demo ones, and fails with the
 * list of problems that WiringCheck finds in it. Scenes passes only names to the theory, so each
 * scene is reported as its own case and is looked up again in a fresh runtime.
 */
using Engine;
using Game.core;
using Game.world;

namespace Desktop.Tests.Scenes;

/// <summary>Every scene the game can start: each behaviour's references bound by name, nothing twice, nothing left over.</summary>
[Collection(GameStaticsCollection.Name)]
public class SceneWiringTests
{
    public static TheoryData<string> Scenes()
    {
        var d = new TheoryData<string>();
        foreach (var s in AllScenes())
        {
            d.Add(s.Name);
        }
        return d;
    }

    private static IEnumerable<SceneDefinition> AllScenes() =>
        new[] { GameScenes.Loading, GameScenes.World }.Concat(global::Desktop.Demo.DemoScene.All);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_reference_is_bound_once_and_every_named_object_is_used(string name)
    {
        // The flags are static and outlive a runtime, so they are cleared before the start and
        // again for the next test.
        SharedFlags.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed: 1);
        GameScenes.RegisterAll(runtime.Scenes, global::Desktop.Demo.DemoScene.All);
        runtime.Start(runtime.Scenes.Get(name)!);
        var problems = WiringCheck.Run(runtime.ActiveScene!);
        Assert.True(problems.Count == 0, $"{name}:\n" + string.Join("\n", problems));
        SharedFlags.ResetAll();
    }
}
