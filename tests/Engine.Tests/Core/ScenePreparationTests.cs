/*
 * Checks the optional second callback of a scene definition, which makes meshes in the background
 * before the scene is built. StartPreparing starts it and returns its task. A later load waits for
 * that task, passes its failure on, or builds straight away if none was started.
 */
using Engine.Rendering;

namespace Engine.Tests.Core;

public class ScenePreparationTests
{
    /// <summary>
    /// The index order 0, 2, 1 turns the face up: the edge along +Z crossed with the edge along +X
    /// gives +Y, as the normals say.
    /// </summary>
    private static MeshData Triangle() => new([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], [new(0, 1, 0), new(0, 1, 0), new(0, 1, 0)], [0, 2, 1]);

    [Fact]
    public async Task A_load_waits_for_the_preparation_under_way_and_builds_with_what_it_made()
    {
        using var gate = new ManualResetEventSlim();
        MeshData? made = null;
        MeshData? built = null;
        // The build only copies what the preparation made, so a load that did not wait would copy
        // null.
        var def = new SceneDefinition(5, "prepared", s => built = made, () =>
        {
            gate.Wait();
            made = Triangle();
            return new ScenePreparation([made]);
        });
        var runtime = new GameRuntime(new MemoryPrefs());
        runtime.Scenes.Register(def);
        var preparing = def.StartPreparing();
        Assert.Null(def.Prepared);
        // Let the preparation go only once the load has begun to wait for it.
        var opener = Task.Run(async () =>
        {
            await Task.Delay(150);
            gate.Set();
        });
        runtime.Start(def);
        Assert.NotNull(built);
        Assert.Same(made, built);
        Assert.Same(made, def.Prepared!.Meshes[0]);
        Assert.True(preparing.IsCompletedSuccessfully);
        // Lets the opener finish before the gate is disposed at the end of the method.
        await opener;
    }

    [Fact]
    public void A_scene_is_prepared_once_however_often_it_is_asked_for_and_loaded()
    {
        int runs = 0;
        var def = new SceneDefinition(6, "once", _ => { }, () =>
        {
            // Counted atomically, as the preparation can run on another thread than the test.
            Interlocked.Increment(ref runs);
            return ScenePreparation.Empty;
        });
        var runtime = new GameRuntime(new MemoryPrefs());
        runtime.Scenes.Register(def);
        var first = def.StartPreparing();
        Assert.Same(first, def.StartPreparing());
        runtime.Start(def);
        runtime.Scenes.ReloadActive();
        runtime.Tick(1f / 60f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_failed_preparation_stops_the_load_that_needs_it_and_a_scene_never_prepared_loads_as_before()
    {
        var failing = new SceneDefinition(7, "failing", _ => { }, () => throw new InvalidOperationException("no land"));
        var plain = new SceneDefinition(8, "plain", s => s.CreateObject("here"), () => throw new InvalidOperationException("never run"));
        var runtime = new GameRuntime(new MemoryPrefs());
        runtime.Scenes.Register(failing);
        runtime.Scenes.Register(plain);
        _ = failing.StartPreparing();
        // The exception arrives with its own type and not wrapped in an AggregateException, since
        // Assert.Throws accepts the exact type only.
        var e = Assert.Throws<InvalidOperationException>(() => runtime.Start(failing));
        Assert.Equal("no land", e.Message);
        runtime.Start(plain);
        Assert.NotNull(runtime.ActiveScene!.Find("here"));
        // The plain scene's callback would throw, so its successful load shows that loading does
        // not start a preparation by itself.
        Assert.Null(plain.Prepared);
    }
}
