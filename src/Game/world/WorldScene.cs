using Engine;
using Game.creatures;
using Game.garage;
using Game.player;
using Game.population;
using Game.scene_flow;

namespace Game.world;

/// <summary>
/// The world scene (build index 1). Each subsystem adds its objects in its own part of this class,
/// in this order, so that names the later parts look up already exist.
/// </summary>
public static partial class WorldScene
{
    public static void Build(Scene scene)
    {
        BuildLands(scene);
        GarageSetup.Build(scene);
        PlayerSetup.Build(scene);
        GameManagerSetup.Build(scene);
        PlayerSetup.BuildCamera(scene);
        GameDisplaySetup.Build(scene);
        GarageMenuSetup.Build(scene);
        CreatureSetup.Build(scene);
        PopulationSetup.Build(scene);
        DressingSetup.Build(scene);
    }

    /// <summary>The ground, water, props and zone volumes alone: what the physics benchmark walks on.</summary>
    public static void BuildLands(Scene scene)
    {
        BuildEnvironment(scene);
        BuildZones(scene);
    }

    internal static partial void BuildZones(Scene scene);
}
