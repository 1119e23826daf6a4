using Engine;
using Game.core;
using Game.save;

namespace Game.population;

// The behaviour keeps the name the scene set-up knows it by, all in lower case.
#pragma warning disable CS8981
/// <summary>
/// A pickup lying in the world: at its start it turns out a coin, a crystal or nothing; it spins, and
/// the animal touching it takes it into the purse, which is stored at once.
/// </summary>
public sealed class moneta : Behaviour, IUpdatable
#pragma warning restore CS8981
{
    /// <summary>Degrees a second about the vertical axis.</summary>
    public const float SpinSpeed = 50f;

    public GameObject? monetamodel;
    public GameObject? crystalmodel;
    public Template? money_ring_sound_destroy;
    public Template? diamond_ring_sound_destroy;

    private float random_chance;
    private float rotate_y;
    private bool crystal_change;
    private bool money_change;

    public float RandomChance => random_chance;

    public bool IsCoin => money_change;

    public bool IsCrystal => crystal_change;

    protected override void Start()
    {
        crystalmodel?.SetActive(false);
        monetamodel?.SetActive(false);
        int r = Random.Range(1, 99);
        random_chance = r;
        Roll(r);
    }

    /// <summary>What a roll of 1 to 98 makes of the pickup: up to 10 nothing, 96 and above a crystal, a coin between.</summary>
    internal void Roll(int r)
    {
        if (r <= 10)
        {
            Destroy(GameObject);
        }
        if (r >= 96)
        {
            crystalmodel?.SetActive(true);
            crystal_change = true;
        }
        if (r >= 11 && r <= 95)
        {
            monetamodel?.SetActive(true);
            money_change = true;
        }
    }

    public void Update()
    {
        rotate_y += Time.DeltaTime * SpinSpeed;
        Transform.Rotation = MathEx.Euler(0f, rotate_y, 0f);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag(SceneContract.TagPlayer))
        {
            return;
        }
        if (money_change)
        {
            game_manager.money += 1f;
            Prefs.SetFloat(PrefKeys.SaveMoney, game_manager.money);
            if (money_ring_sound_destroy != null)
            {
                Instantiate(money_ring_sound_destroy, Transform.Position, Transform.Rotation);
            }
        }
        if (crystal_change)
        {
            game_manager.diamond += 1f;
            Prefs.SetFloat(PrefKeys.SaveDiamond, game_manager.diamond);
            if (diamond_ring_sound_destroy != null)
            {
                Instantiate(diamond_ring_sound_destroy, Transform.Position, Transform.Rotation);
            }
        }
        Destroy(GameObject);
    }
}
