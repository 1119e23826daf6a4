using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.population;

namespace Game.creatures;

/// <summary>
/// A food item lying in the world (apple, pineapple, fish): an icon label near the player, removal when
/// it is made too close to the player or on top of other food, and removal with a replacement request
/// 2 s after the eating volume bites it. It never moves.
/// </summary>
public sealed class AI_Eat : Behaviour, IUpdatable
{
    public const float TooCloseDistance = 12f;
    public const float LabelDistance = 50f;

    public type_eat typeEAT;
    public string? enemy_icon;
    public float eat_count;
    public GameObject? UI_bar;
    public GameObject? UI_bar_frame;
    private GameObject? player;
    private Transform? target;
    private Transform _thisTransform = null!;
    private Transform? _playerTransform;
    private bool one_time_destroy_collision = true;
    private float time_one_time;
    public bool my_death;

    /// <summary>The overlap check is still armed.</summary>
    public bool OverlapCheckArmed => one_time_destroy_collision;

    public float DistanceToPlayer =>
        _playerTransform != null ? Vector3.Distance(_playerTransform.Position, _thisTransform.Position) : float.PositiveInfinity;

    protected override void Start()
    {
        player = FindObject(SceneContract.PlayerObject);
        target = player?.Transform.Find(SceneContract.TargetForEnemy);
        _thisTransform = Transform;
        _playerTransform = target;
        if (DistanceToPlayer < TooCloseDistance)
        {
            // Made under the player's nose: gone, and the spawner's count check refills the stock.
            Destroy(GameObject);
            return;
        }
        var frame = UI_bar_frame?.GetComponent<Image>();
        if (frame != null)
        {
            frame.Sprite = enemy_icon;
        }
        one_time_destroy_collision = true;
        my_death = false;
        time_one_time = Random.Range(0.5f, 1.2f);
        StartCoroutine(Check_distance());
    }

    private IEnumerator Check_distance()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            UI_bar_frame?.SetActive(DistanceToPlayer <= LabelDistance);
        }
    }

    public void Update()
    {
        if (UI_bar != null && player != null)
        {
            UI_bar.Transform.Rotation = player.Transform.Rotation;
        }
        if (my_death)
        {
            StartCoroutine(Dead_time());
            my_death = false;
        }
        if (one_time_destroy_collision)
        {
            if (time_one_time > 0f)
            {
                time_one_time -= Time.DeltaTime;
            }
            else
            {
                one_time_destroy_collision = false;
            }
        }
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (one_time_destroy_collision && other.CompareTag(SceneContract.TagEatFruit))
        {
            RequestReplacement(typeEAT);
            Destroy(GameObject);
        }
    }

    private IEnumerator Dead_time()
    {
        yield return Wait.Seconds(2f);
        RequestReplacement(typeEAT);
        Destroy(GameObject);
    }

    /// <summary>Raises the food spawner's one-shot request for one item of that kind.</summary>
    public static void RequestReplacement(type_eat kind)
    {
        switch (kind)
        {
            case type_eat.Apple:
                Eat_spawner.new_spawn_apple = true;
                break;
            case type_eat.Ananas:
                Eat_spawner.new_spawn_ananas = true;
                break;
            case type_eat.Fish:
                Eat_spawner.new_spawn_fish = true;
                break;
        }
    }
}
