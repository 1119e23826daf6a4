/*
 * Fills the lands with creatures and tops their number up towards the configured total. Awake
 * places each land's amount, then starts a routine that counts the tagged creatures every period.
 * A count that comes up short raises one static request flag, and Update turns a raised flag into
 * one creature and lowers it. The flags are public, so a replacement can also be asked for from
 * outside this class, and that is the way a water creature is requested.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.population;

/// <summary>Stocks each land with creatures and serves the one-shot replacement requests.</summary>
public sealed class Enemy_spawner : Behaviour, IUpdatable
{
    /// <summary>Game seconds between two counts of the creatures in the world.</summary>
    public const float CountPeriod = 30f;

    public Transform[]? spawn_points_water_enemies;
    public Transform[]? spawn_points_savana_enemies;
    public Transform[]? spawn_points_snowland_enemies;
    public Transform[]? spawn_points_greenland_enemies;
    public Transform[]? spawn_points_universal_enemies;

    public Template[]? enemy_water_prefabs;
    public Template[]? enemy_savana_prefabs;
    public Template[]? enemy_snowland_prefabs;
    public Template[]? enemy_greenland_prefabs;
    public Template[]? enemy_universal_prefabs;

    /// <summary>
    /// Creatures placed in this land by Awake; the amounts of all the lands added up are also the
    /// target of the periodic count.
    /// </summary>
    [SceneValue] public float amount_water_enemy;
    [SceneValue] public float amount_savana_enemy;
    [SceneValue] public float amount_snowland_enemy;
    [SceneValue] public float amount_greenland_enemy;
    [SceneValue] public float amount_universal_enemy;

    /// <summary>
    /// Reused by each count, so that a check does not need a new list.
    /// </summary>
    private readonly List<GameObject> scene_enemy_prefabs = new();
    // The count line is the same from one check to the next while nothing dies.
    private readonly TextCache<(int, float)> _countLine = new();

    // One-shot requests for one creature of that land; they outlive a scene reload.
    public static bool new_spawn_waterland;
    public static bool new_spawn_savanaland;
    public static bool new_spawn_snowland;
    public static bool new_spawn_greenland;
    public static bool new_spawn_universal;

    protected override void Awake()
    {
        // The stock goes in before the counting routine starts, and that routine waits a full
        // period first, so the first count comes after the lands are filled.
        Spawn_water_enemy();
        Spawn_savana_enemy();
        Spawn_snowland_enemy();
        Spawn_greenland_enemy();
        Spawn_universal_enemy();
        StartCoroutine(Check_enemy_count());
    }

    public void Spawn_water_enemy() => SpawnLand(amount_water_enemy, enemy_water_prefabs, spawn_points_water_enemies);

    public void Spawn_savana_enemy() => SpawnLand(amount_savana_enemy, enemy_savana_prefabs, spawn_points_savana_enemies);

    public void Spawn_snowland_enemy() => SpawnLand(amount_snowland_enemy, enemy_snowland_prefabs, spawn_points_snowland_enemies);

    public void Spawn_greenland_enemy() => SpawnLand(amount_greenland_enemy, enemy_greenland_prefabs, spawn_points_greenland_enemies);

    public void Spawn_universal_enemy() => SpawnLand(amount_universal_enemy, enemy_universal_prefabs, spawn_points_universal_enemies);

    public void Update()
    {
        // Each flag is tested on its own, so requests for several lands are served in the same
        // frame. Two requests for one land raised before this point merge into one creature, and a
        // request whose land has no templates or points is dropped, since the flag is lowered
        // either way.
        if (new_spawn_waterland)
        {
            Place(enemy_water_prefabs, spawn_points_water_enemies);
            new_spawn_waterland = false;
        }
        if (new_spawn_savanaland)
        {
            Place(enemy_savana_prefabs, spawn_points_savana_enemies);
            new_spawn_savanaland = false;
        }
        if (new_spawn_snowland)
        {
            Place(enemy_snowland_prefabs, spawn_points_snowland_enemies);
            new_spawn_snowland = false;
        }
        if (new_spawn_greenland)
        {
            Place(enemy_greenland_prefabs, spawn_points_greenland_enemies);
            new_spawn_greenland = false;
        }
        if (new_spawn_universal)
        {
            Place(enemy_universal_prefabs, spawn_points_universal_enemies);
            new_spawn_universal = false;
        }
    }

    private IEnumerator Check_enemy_count()
    {
        while (true)
        {
            yield return Wait.Seconds(CountPeriod);
            // Emptied first so that finds from the previous count cannot be counted again.
            scene_enemy_prefabs.Clear();
            Scene.FindAllWithTag(SceneContract.TagEnemy, scene_enemy_prefabs);
            int n = scene_enemy_prefabs.Count;
            // The water amount is part of the target although the draw below never picks water, so
            // a shortage of water creatures can be made up with creatures of other lands.
            float total = amount_water_enemy + amount_savana_enemy + amount_snowland_enemy + amount_greenland_enemy + amount_universal_enemy;
            Log(_countLine.Get((n, total), static k => "Enemies in scene: " + NumberText.Format(k.Item1) + ". Total: " + NumberText.Format(k.Item2)));
            // One missing creature is tolerated: with a total of 10, a count of 9 gives 10 < 10
            // and asks for nothing, while 8 gives 9 < 10 and raises a request. Only one is raised
            // per count, so larger gaps close over several periods.
            if (n + 1 < total)
            {
                // The count never asks for water creatures: only their own deaths bring them back.
                switch (Random.Range(0, 4))
                {
                    case 0:
                        new_spawn_universal = true;
                        Log("№Spawn_universal_enemy");
                        break;
                    case 1:
                        new_spawn_greenland = true;
                        Log("№Spawn_greenland_enemy");
                        break;
                    case 2:
                        new_spawn_snowland = true;
                        Log("№Spawn_snowland_enemy");
                        break;
                    default:
                        new_spawn_savanaland = true;
                        Log("№Spawn_savana_enemy");
                        break;
                }
            }
        }
    }

    private void SpawnLand(float amount, Template[]? templates, Transform[]? points)
    {
        // The whole-number index runs against a float, so a fractional amount rounds up: 1.5 gives
        // two creatures. Zero or less gives none.
        for (int i = 0; i < amount; i++)
        {
            Place(templates, points);
        }
    }

    /// <summary>One creature of a random template at a random point of the land; the template is drawn first.</summary>
    private void Place(Template[]? templates, Transform[]? points)
    {
        // Checked before the draws, because an empty array has no element to index.
        if (templates == null || templates.Length == 0 || points == null || points.Length == 0)
        {
            return; // a scene set-up fault; the scene check names it
        }
        var template = templates[Random.Range(0, templates.Length)];
        // Drawn anew for each creature with no record of points in use, so several can start at
        // the same point.
        var point = points[Random.Range(0, points.Length)];
        Instantiate(template, point.Position, point.Rotation);
    }
}
