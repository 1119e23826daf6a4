using System.Collections;
using Engine;

namespace Game.population;

/// <summary>A spot that holds at most one pickup and puts a new one down 80 to 119 s after the last is gone.</summary>
public sealed class Spawn_point_money : Behaviour, IUpdatable
{
    public const float CheckPeriod = 5f;
    public const int RenewMin = 80;
    public const int RenewMaxExcluded = 120;

    public Template? money_pref;

    [SetByCode] public GameObject? current_money;

    public bool wait_new_spawn;
    public float time_to_new_spawn;

    protected override void Start()
    {
        time_to_new_spawn = 0f;
        wait_new_spawn = true;
        StartCoroutine(Check_current_money());
    }

    public void Update()
    {
        if (!wait_new_spawn)
        {
            return;
        }
        if (time_to_new_spawn > 0f)
        {
            time_to_new_spawn -= Time.DeltaTime;
        }
        else if (money_pref != null)
        {
            current_money = Instantiate(money_pref, Transform.Position, Transform.Rotation);
            wait_new_spawn = false;
        }
    }

    /// <summary>The pickup this spot put down is gone (taken, or nothing by its roll).</summary>
    public bool IsEmpty => current_money == null || current_money.IsDestroyed;

    private IEnumerator Check_current_money()
    {
        while (true)
        {
            yield return Wait.Seconds(CheckPeriod);
            if (IsEmpty && !wait_new_spawn)
            {
                time_to_new_spawn = Random.Range(RenewMin, RenewMaxExcluded);
                wait_new_spawn = true;
            }
        }
    }
}
