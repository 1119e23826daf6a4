/*
 * Builds three scene objects: one that spawns creatures, one that spawns food, and one holding the
 * coin spots. Positions come from SpawnPlaces and become child objects, while templates and the
 * ring clip are declared on the scene. Both are tied to their users by name, so a string here has
 * to match the field it fills, as money_pref does in Spawn_point_money.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.creatures;
using Game.world;

namespace Game.population;

/// <summary>The spawners of creatures and food and the coin spots, as the world scene makes them.</summary>
public static class PopulationSetup
{
    /// <summary>The creature spawner with its points and templates, the food spawner, and the coin spots.</summary>
    public static void Build(Scene scene)
    {
        var creatures = scene.CreateObject("Enemy_spawner");
        PointSet(creatures, "spawn_points_water_enemies", SpawnPlaces.Water);
        PointSet(creatures, "spawn_points_savana_enemies", SpawnPlaces.Savanna);
        PointSet(creatures, "spawn_points_snowland_enemies", SpawnPlaces.Snow);
        PointSet(creatures, "spawn_points_greenland_enemies", SpawnPlaces.Green);
        PointSet(creatures, "spawn_points_universal_enemies", SpawnPlaces.Universal);
        WorldTuning.Apply(creatures.AddComponent<Enemy_spawner>(), WorldTuning.EnemySpawner);
        scene.Declare("enemy_water_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Water_land));
        scene.Declare("enemy_savana_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Savana_land));
        scene.Declare("enemy_snowland_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Snow_land));
        scene.Declare("enemy_greenland_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Green_land));
        scene.Declare("enemy_universal_prefabs", CreatureKinds.TemplatesOf(spawnland_enemy.Universal_land));

        var eat = scene.CreateObject("Eat_spawner");
        PointSet(eat, "apple_spawn_points", SpawnPlaces.Apples);
        PointSet(eat, "ananas_spawn_points", SpawnPlaces.Pineapples);
        PointSet(eat, "fish_spawn_points", SpawnPlaces.Fish);
        WorldTuning.Apply(eat.AddComponent<Eat_spawner>(), WorldTuning.EatSpawner);
        // The index alone decides which food goes under which name, so reordering FoodKinds.All
        // would put another food behind these three.
        scene.Declare("apple_prefab", CreatureSetup.FoodTemplate(FoodKinds.All[0]));
        scene.Declare("ananas_prefab", CreatureSetup.FoodTemplate(FoodKinds.All[1]));
        scene.Declare("fish_prefab", CreatureSetup.FoodTemplate(FoodKinds.All[2]));

        var spots = scene.CreateObject("money_spots");
        for (int i = 0; i < SpawnPlaces.Coins.Length; i++)
        {
            // Each spot runs its own pickup and renewal timer, so taking one coin leaves the
            // others' waits unchanged.
            spots.CreateChild("money_spot_" + (i + 1), SpawnPlaces.Coins[i]).AddComponent<Spawn_point_money>();
        }
        scene.Declare(PopulationTemplates.Pickup("money_pref"));
        // The two rings differ only in name and sparkle colour; moneta picks one by what its roll
        // gave.
        scene.Declare(PopulationTemplates.Ring("money_ring_sound_destroy", new Color4(1f, 0.85f, 0.3f)));
        scene.Declare(PopulationTemplates.Ring("diamond_ring_sound_destroy", new Color4(0.5f, 0.85f, 1f)));
        // One clip serves both rings, since each carries money_ring_destroy, which plays its
        // money_ring field.
        scene.Declare("money_ring", new AudioClip("money_ring", 0.9f));
    }

    /// <summary>An object named after the field it fills, whose children are the points.</summary>
    private static void PointSet(GameObject owner, string name, Vector3[] points)
    {
        var set = owner.CreateChild(name);
        for (int i = 0; i < points.Length; i++)
        {
            // Names count from 1 but the turn uses i: point_1 stays at 0 degrees, and point_4 (i =
            // 3) gets 411 % 360 = 51.
            var p = set.CreateChild("point_" + (i + 1), points[i]);
            // Turned about so that creatures and items do not all face the same way.
            p.Transform.LocalRotation = MathEx.Euler(0f, i * 137f % 360f, 0f);
        }
    }
}
