using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;
using Game.creatures;
using Game.feedback;
using Game.garage;
using Game.journal;
using Game.player;
using Game.population;
using Game.scene_flow;
using Game.world.models;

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

    /// <summary>
    /// What the world is made of whatever the run (the land's meshes and the animals' and food's models, the
    /// tables of places): made ahead, while the loading screen waits, so the load itself only places objects.
    /// No random draw happens here; the build finds the same meshes it would have made.
    /// </summary>
    public static ScenePreparation Prepare()
    {
        // Read by several of the parts below: made once, first.
        _ = terrain.WorldMap.Heights;
        _ = terrain.PropScatter.All;
        var made = new List<MeshRef>();
        var models = new List<MeshData>();
        Parallel.Invoke(
            () => EnvironmentSetup.PrepareMeshes(made),
            // The walked land's physics mesh: its triangles and their neighbours, found once for the process.
            () => Engine.Physics.TerrainCollider.Prepare(terrain.WorldMap.Cells, terrain.WorldMap.Cells, terrain.WorldMap.CellSize, terrain.WorldMap.Heights),
            () =>
            {
                AnimalModels.MeshesOf(AnimalLooks.Player).CopyTo(models);
                foreach (var kind in CreatureKinds.All)
                {
                    if (kind.Look is { } look)
                    {
                        AnimalModels.MeshesOf(look).CopyTo(models);
                    }
                }
                foreach (string prop in PropModels.Kinds)
                {
                    models.Add(PropModels.MeshOf(prop).Data!);
                    models.Add(PropModels.ShadowOf(prop).Data!);
                }
                foreach (var mesh in DressingSetup.Meshes().Concat(world.effects.SkillEffects.SharedMeshes()).Append(ReachMarkers.RingMesh))
                {
                    models.Add(mesh.Data!);
                }
            },
            // The tables of spawn and dressing places are worked out from the land when first read.
            () => RuntimeHelpers.RunClassConstructor(typeof(SpawnPlaces).TypeHandle),
            () => RuntimeHelpers.RunClassConstructor(typeof(DressingPlaces).TypeHandle));
        var meshes = new List<MeshData>(made.Count + models.Count);
        var seen = new HashSet<MeshData>(ReferenceEqualityComparer.Instance);
        foreach (var m in made.Select(r => r.Data).Concat(models))
        {
            if (m != null && seen.Add(m))
            {
                meshes.Add(m);
            }
        }
        return new ScenePreparation(meshes);
    }
}
