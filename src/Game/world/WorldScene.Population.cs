using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.creatures;
using Game.population;
using Game.world.terrain;

namespace Game.world;

public static partial class WorldScene
{
    /// <summary>No spawn point, food point or coin spot lies nearer than this to the start point.</summary>
    public const float SafeStartRadius = WorldPlaces.SafeStartRadius;

    // The places are the world map's own (terrain/WorldPlaces.cs): every land's open ground, the water's
    // edges, the paths, all clear of the start.
    internal static readonly Vector3[] WaterPoints = WorldPlaces.Water;
    internal static readonly Vector3[] SavannaPoints = WorldPlaces.Savanna;
    internal static readonly Vector3[] SnowPoints = WorldPlaces.Snow;
    internal static readonly Vector3[] GreenPoints = WorldPlaces.Green;
    internal static readonly Vector3[] UniversalPoints = WorldPlaces.Universal;
    internal static readonly Vector3[] ApplePoints = WorldPlaces.Apples;
    internal static readonly Vector3[] AnanasPoints = WorldPlaces.Pineapples;
    internal static readonly Vector3[] FishPoints = WorldPlaces.Fish;
    internal static readonly Vector3[] CoinSpots = WorldPlaces.Coins;

    /// <summary>The creature spawner with its points and templates, the food spawner, and the coin spots.</summary>
    private static void BuildPopulation(Scene scene)
    {
        var creatures = scene.CreateObject("Enemy_spawner");
        PointSet(creatures, "spawn_points_water_enemies", WaterPoints);
        PointSet(creatures, "spawn_points_savana_enemies", SavannaPoints);
        PointSet(creatures, "spawn_points_snowland_enemies", SnowPoints);
        PointSet(creatures, "spawn_points_greenland_enemies", GreenPoints);
        PointSet(creatures, "spawn_points_universal_enemies", UniversalPoints);
        WorldTuning.Apply(creatures.AddComponent<Enemy_spawner>(), WorldTuning.EnemySpawner);
        scene.Declare("enemy_water_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Water_land));
        scene.Declare("enemy_savana_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Savana_land));
        scene.Declare("enemy_snowland_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Snow_land));
        scene.Declare("enemy_greenland_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Green_land));
        scene.Declare("enemy_universal_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Universal_land));

        var eat = scene.CreateObject("Eat_spawner");
        PointSet(eat, "apple_spawn_points", ApplePoints);
        PointSet(eat, "ananas_spawn_points", AnanasPoints);
        PointSet(eat, "fish_spawn_points", FishPoints);
        WorldTuning.Apply(eat.AddComponent<Eat_spawner>(), WorldTuning.EatSpawner);
        scene.Declare("apple_prefab", CreatureSetup.FoodTemplate(FoodKinds.All[0]));
        scene.Declare("ananas_prefab", CreatureSetup.FoodTemplate(FoodKinds.All[1]));
        scene.Declare("fish_prefab", CreatureSetup.FoodTemplate(FoodKinds.All[2]));

        var spots = scene.CreateObject("money_spots");
        for (int i = 0; i < CoinSpots.Length; i++)
        {
            spots.CreateChild("money_spot_" + (i + 1), CoinSpots[i]).AddComponent<Spawn_point_money>();
        }
        scene.Declare(PopulationTemplates.Pickup("money_pref"));
        scene.Declare(PopulationTemplates.Ring("money_ring_sound_destroy", new Color4(1f, 0.85f, 0.3f)));
        scene.Declare(PopulationTemplates.Ring("diamond_ring_sound_destroy", new Color4(0.5f, 0.85f, 1f)));
        scene.Declare("money_ring", new AudioClip("money_ring", 0.9f));
    }

    /// <summary>An object named after the field it fills, whose children are the points.</summary>
    private static void PointSet(GameObject owner, string name, Vector3[] points)
    {
        var set = owner.CreateChild(name);
        for (int i = 0; i < points.Length; i++)
        {
            var p = set.CreateChild("point_" + (i + 1), points[i]);
            // Turned about so that creatures and items do not all face the same way.
            p.Transform.LocalRotation = MathEx.Euler(0f, i * 137f % 360f, 0f);
        }
    }
}

/// <summary>Templates of what the population places.</summary>
public static class PopulationTemplates
{
    /// <summary>The eating volume the eat action places in front of the animal: a trigger box that eats what it touches.</summary>
    public static Template EatVolume(string name, Vector3 size) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        root.Transform.LocalScale = size;
        root.AddComponent(new BoxCollider { IsTrigger = true });
        root.AddComponent<Eat_script>();
        return root;
    });

    public static readonly Color4 CoinColor = new(1f, 0.8f, 0.15f);
    public static readonly Color4 CrystalColor = new(0.45f, 0.8f, 1f);

    /// <summary>The pickup: a trigger with a coin and a crystal model, of which its roll shows one or none.</summary>
    public static Template Pickup(string templateName) => new(templateName, scene =>
    {
        var root = scene.CreateObject("moneta");
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.8f });
        var coin = root.CreateChild("monetamodel");
        coin.Transform.LocalScale = new Vector3(0.7f, 0.08f, 0.7f);
        coin.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        coin.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cylinder), Color = CoinColor });
        var crystal = root.CreateChild("crystalmodel");
        crystal.Transform.LocalScale = new Vector3(0.5f, 0.9f, 0.5f);
        crystal.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cone), Color = CrystalColor });
        root.AddComponent<moneta>();
        return root;
    });

    /// <summary>The effect left where a pickup was taken: its ring sound and a short sparkle.</summary>
    public static Template Ring(string templateName, Color4 color) => new(templateName, scene =>
    {
        var root = scene.CreateObject(templateName);
        root.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 5f });
        root.AddComponent(new ParticleEffect { Kind = ParticleKind.Burst, Color = color, Extent = new Vector3(0.5f, 0.6f, 0.5f), Lifetime = 0.6f, Rate = 80f });
        root.AddComponent<money_ring_destroy>();
        return root;
    });
}
