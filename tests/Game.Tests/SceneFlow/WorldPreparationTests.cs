/*
 * Starts the game in the loading scene with the world being prepared as a task, and checks that
 * the world runs within a few frames of its load and draws only prepared meshes. SceneLoaded
 * records the frame of the load, and the tick loop records the first frame that both began and
 * ended with the world active. The renderers' meshes are then compared with the task's result.
 */
using Engine;
using Engine.Rendering;
using Game.core;
using Game.world;

namespace Game.Tests.SceneFlow;

public class WorldPreparationTests
{
    [Fact]
    public async Task The_world_follows_the_loading_screens_request_in_the_next_frame_with_its_meshes_made_ahead()
    {
        GameStatics.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs(), seed: 3);
        GameScenes.RegisterAll(runtime.Scenes);
        var preparing = GameScenes.World.StartPreparing();
        runtime.Start(GameScenes.Loading);
        long asked = -1, shown = -1;
        runtime.Scenes.SceneLoaded += s =>
        {
            if (s.BuildIndex == SceneContract.WorldSceneIndex)
            {
                asked = runtime.Frame;
            }
        };
        for (int i = 0; i < 200 && shown < 0; i++)
        {
            // Read before the tick, so the tick that merely switches to the world does not count
            // as its first frame.
            bool world = runtime.ActiveScene!.BuildIndex == SceneContract.WorldSceneIndex;
            runtime.Tick(1f / 60f);
            if (world)
            {
                // The world's first frame: its starts and first update have run.
                shown = runtime.Frame;
            }
        }
        Assert.True(asked > 0, "the loading screen never asked for the world");
        Assert.InRange(shown - asked, 1, 3);
        // Checked before the await below, which would wait for an unfinished preparation and so
        // hide it.
        Assert.True(preparing.IsCompletedSuccessfully);

        // What the build placed is what was made ahead: no mesh of the world was made anew at the load.
        var prepared = new HashSet<MeshData>((await preparing).Meshes, ReferenceEqualityComparer.Instance);
        var renderers = new List<MeshRenderer>();
        runtime.ActiveScene!.FindComponents(renderers, includeInactive: true);
        // The set compares by reference, so a mesh built again with equal contents still counts as
        // fresh. Renderers without mesh data are passed over.
        var fresh = renderers.Where(r => r.Mesh?.Data is { } d && !prepared.Contains(d)).Select(r => r.Mesh!.Name).Distinct().Order().ToList();
        Assert.True(fresh.Count == 0, "made at the load: " + string.Join(", ", fresh));
        Assert.True(renderers.Count(r => r.Mesh?.Data != null) > 1000);
    }
}
