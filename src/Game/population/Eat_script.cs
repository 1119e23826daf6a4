using Engine;
using Game.core;
using Game.creatures;
using Game.player;

namespace Game.population;

/// <summary>
/// The eating volume placed in front of the animal: the edible things it touches (a dead creature's body
/// or a food item) are eaten, the last one's hunger value going to the game manager, and it goes away.
/// </summary>
public sealed class Eat_script : Behaviour, IFixedUpdatable
{
    /// <summary>Game seconds an eating volume that touches nothing lives.</summary>
    public const float Life = 1.5f;

    private float eat_count;

    // One bite a volume: its removal waits for the step's end, and a second body or item touched in the
    // same step would be eaten with it, hidden and its food lost (only one meal's value reaches the bar).
    private bool _bitten;

    /// <summary>The hunger value of the last body it ate (food items do not set it).</summary>
    public float EatCount => eat_count;

    protected override void Start() => game_manager.eat_count = 0f;

    // Asked again every step; of several delayed removals the earliest wins.
    public void FixedUpdate() => Destroy(GameObject, Life);

    protected override void OnTriggerEnter(GameObject other)
    {
        if (_bitten)
        {
            return;
        }
        if (other.CompareTag(SceneContract.TagEatEnemy))
        {
            Log("eat_enemy");
            var creature = other.Transform.Parent?.GameObject.GetComponent<AI_controller>();
            if (creature != null)
            {
                eat_count = creature.eat_count;
                game_manager.eat_count = eat_count;
                PlayerMoveController.eatbool = true;
                game_manager.active_button_eat = false;
                game_manager.start_eat_anim = true;
                creature.eat_collider?.SetActive(false);
            }
            _bitten = true;
            Destroy(GameObject);
        }
        if (other.CompareTag(SceneContract.TagEatFruit))
        {
            Log("eat_fruit");
            var food = other.GetComponent<AI_Eat>();
            if (food != null)
            {
                food.my_death = true;
                game_manager.eat_count = food.eat_count;
                game_manager.start_eat_anim = true;
                game_manager.active_button_eat = false;
                PlayerMoveController.eatbool = true;
            }
            _bitten = true;
            Destroy(GameObject);
        }
    }
}
