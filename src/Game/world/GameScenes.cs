using Engine;
using Game.scene_flow;

namespace Game.world;

/// <summary>The scenes of the game, by build index and name.</summary>
public static class GameScenes
{
    public const string LoadingName = "loading";
    public const string WorldName = "world";

    public static readonly SceneDefinition Loading = new(0, LoadingName, LoadingScene.Build);
    public static readonly SceneDefinition World = new(1, WorldName, WorldScene.Build, WorldScene.Prepare);

    /// <summary>Extra scenes reached by name (demo and test scenes), added by the front-end or tests.</summary>
    public static void RegisterAll(SceneManager scenes, IEnumerable<SceneDefinition>? extra = null)
    {
        scenes.Register(Loading);
        scenes.Register(World);
        if (extra != null)
        {
            foreach (var d in extra)
            {
                scenes.Register(d);
            }
        }
    }
}
