using Engine;
using Game.core;
using Game.garage;

namespace Game.creatures;

/// <summary>
/// A damage volume of the player's attacks and spells: hurts (and for the stun, stuns) every creature it
/// touches in its first step of contact, provokes it, and is gone from the next step on.
/// </summary>
public sealed class BulletScript : Behaviour, IFixedUpdatable
{
    /// <summary>Life after the first physics step of a volume that touches nothing.</summary>
    public const float Life = 0.8f;

    public type_bullet typeBULLET;
    private int incount_hit;

    /// <summary>1 to 4 by kind; 0 for a kind outside the four, which hurts nothing.</summary>
    public int HitCount => incount_hit;

    protected override void Start()
    {
        incount_hit = Enum.IsDefined(typeBULLET) ? (int)typeBULLET + 1 : 0;
    }

    public void FixedUpdate() => Destroy(GameObject, Life);

    protected override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag(SceneContract.TagEnemy))
        {
            return;
        }
        var creature = other.GetComponent<AI_controller>();
        if (creature == null)
        {
            return;
        }
        switch (incount_hit)
        {
            case 1:
                Log("simple_hit_damage");
                creature.CurHealth -= menu_garage.multiplier_lvl_strength;
                break;
            case 2:
                Log("Stun_hit_and_damage");
                creature.CurHealth -= menu_garage.multiplier_stun_skill_damage;
                creature.StunTime += menu_garage.multiplier_stun_skill_stun;
                break;
            case 3:
                Log("Lighting_hit");
                creature.CurHealth -= menu_garage.multiplier_lighting_skill_damage1;
                break;
            case 4:
                Log("SubLighting_hit");
                creature.CurHealth -= menu_garage.multiplier_lighting_skill_damage2;
                break;
            default:
                // A volume of no known kind leaves the creature alone and waits for its timer.
                return;
        }
        creature.neutral_type_enemy = false;
        // Carried out after this step's contacts: every creature touched in this step is hit once.
        Destroy(GameObject);
    }
}
