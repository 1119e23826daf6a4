using Engine;
using Game.creatures;
using Game.feedback;
using Game.garage;
using Game.journal;
using Game.player;
using Game.population;
using Game.scene_flow;

namespace Game.world;

/// <summary>
/// The world scene (build index 1): each subsystem's set-up in turn, in this order, so that the names a
/// later set-up looks up already exist.
/// </summary>
public static class WorldScene
{
    public static void Build(Scene scene)
    {
        BuildLands(scene);
        GarageSetup.Build(scene);
        PlayerSetup.Build(scene);
        GameManagerSetup.Build(scene);
        PlayerSetup.BuildCamera(scene);
        GameDisplaySetup.Build(scene);
        FeedbackSetup.Build(scene);
        GarageMenuSetup.Build(scene);
        CreatureSetup.Build(scene);
        PopulationSetup.Build(scene);
        DressingSetup.Build(scene);
        JournalSetup.Build(scene);
    }

    /// <summary>The ground, water, props and zone volumes alone: what the physics benchmark walks on.</summary>
    public static void BuildLands(Scene scene)
    {
        EnvironmentSetup.Build(scene);
        ZoneSetup.Build(scene);
    }
}
