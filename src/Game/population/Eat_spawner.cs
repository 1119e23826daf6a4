/*
 * Stocks the world with food at the start, then tops it up one item at a time. Start places the
 * amount set for each kind and launches a routine that counts the tagged food every period and,
 * when it is short, raises one of the static request flags. Update serves a raised flag by placing
 * one item and lowering it, so the count itself places nothing.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.population;

/// <summary>Spreads food over the world and serves the one-shot replacement requests.</summary>
public sealed class Eat_spawner : Behaviour, IUpdatable
{
    /// <summary>Game seconds between two counts of the food in the world.</summary>
    public const float CountPeriod = 8f;

    public Transform[]? apple_spawn_points;
    public Transform[]? fish_spawn_points;
    public Transform[]? ananas_spawn_points;

    private readonly List<GameObject> scene_eat_prefabs = new();
    // The count line is the same from one check to the next while nothing is eaten.
    private readonly TextCache<(int, float)> _countLine = new();

    public Template? apple_prefab;
    public Template? fish_prefab;
    public Template? ananas_prefab;

    [SceneValue] public float amount_apple;
    [SceneValue] public float amount_fish;
    [SceneValue] public float amount_ananas;

    // One-shot requests for one food item of that kind; they outlive a scene reload.
    public static bool new_spawn_apple;
    public static bool new_spawn_ananas;
    public static bool new_spawn_fish;

    protected override void Start()
    {
        Spawn_apple();
        Spawn_ananas();
        Spawn_fish();
        StartCoroutine(Check_eat_count());
    }

    public void Spawn_apple() => SpawnKind(amount_apple, apple_prefab, apple_spawn_points);

    public void Spawn_ananas() => SpawnKind(amount_ananas, ananas_prefab, ananas_spawn_points);

    public void Spawn_fish() => SpawnKind(amount_fish, fish_prefab, fish_spawn_points);

    public void Update()
    {
        // The flag drops even when Place had nothing to work with, so such a request is lost, not
        // tried again each frame. A flag is no counter: several requests raised before this point
        // yield one item.
        if (new_spawn_apple)
        {
            Place(apple_prefab, apple_spawn_points);
            new_spawn_apple = false;
        }
        if (new_spawn_ananas)
        {
            Place(ananas_prefab, ananas_spawn_points);
            new_spawn_ananas = false;
        }
        if (new_spawn_fish)
        {
            Place(fish_prefab, fish_spawn_points);
            new_spawn_fish = false;
        }
    }

    private IEnumerator Check_eat_count()
    {
        while (true)
        {
            yield return Wait.Seconds(CountPeriod);
            scene_eat_prefabs.Clear();
            Scene.FindAllWithTag(SceneContract.TagEatFruit, scene_eat_prefabs);
            int n = scene_eat_prefabs.Count;
            float total = amount_apple + amount_fish + amount_ananas;
            Log(_countLine.Get((n, total), static k => "Eat in scene: " + NumberText.Format(k.Item1) + ". Total: " + NumberText.Format(k.Item2)));
            // At most one request per count: a shortfall of five takes five counts, 40 game
            // seconds, to close this way.
            if (n < total)
            {
                // The draw ignores which kind is short, so a missing apple may come back as a
                // fish.
                switch (Random.Range(0, 3))
                {
                    case 2:
                        new_spawn_fish = true;
                        Log("№fish_spawn");
                        break;
                    case 1:
                        new_spawn_ananas = true;
                        Log("№ananas_spawn");
                        break;
                    default:
                        new_spawn_apple = true;
                        Log("№apple_spawn");
                        break;
                }
            }
        }
    }

    private void SpawnKind(float amount, Template? template, Transform[]? points)
    {
        // A fractional amount rounds up: 2.5 passes for i = 0, 1 and 2, giving three items. Zero
        // or less places none.
        for (int i = 0; i < amount; i++)
        {
            Place(template, points);
        }
    }

    private void Place(Template? template, Transform[]? points)
    {
        if (template == null || points == null || points.Length == 0)
        {
            return; // a scene set-up fault; the scene check names it
        }
        // Points are not marked as taken, so two items can land on the same one.
        var point = points[Random.Range(0, points.Length)];
        Instantiate(template, point.Position, point.Rotation);
    }
}
