using Engine;
using Engine.Audio;

namespace Game.creatures;

/// <summary>
/// A creature's sounds and footprints, called by the events of its animation clips; the bite's event is
/// the moment the player loses health. Sits on the animated model, a direct child of the creature's root.
/// </summary>
public sealed class AI_sounds : Behaviour
{
    // The animal's own prints are declared as "step_pref"; creatures leave theirs.
    [BindName("creature_step_pref")] public Template? step_pref;
    public Transform? FL_step_point;
    public Transform? FR_step_point;
    public Transform? RL_step_point;
    public Transform? RR_step_point;
    public AudioSource? _step_sound;
    public AudioSource? _attack_sound;
    public AudioSource? _death_sound;
    public AudioSource? _fallground_sound;
    private float attack_float;
    private GameObject? game_manager_object;

    /// <summary>Health the player loses per bite, copied once from the creature at start.</summary>
    public float BiteDamage => attack_float;

    protected override void Start()
    {
        game_manager_object = FindObject(Game.core.SceneContract.GameManagerObject);
        // The root starts before its children, so this is the level-scaled bite of the start level.
        attack_float = Transform.Parent?.GameObject.GetComponent<AI_controller>()?.attackFloat ?? 0f;
    }

    public void Step_event() => _step_sound?.Play();

    public void Attack_event()
    {
        _attack_sound?.Play();
        var gm = game_manager_object?.GetComponent<game_manager>();
        if (gm != null)
        {
            gm.current_HP -= attack_float;
            gm.on_redUI_panel = true;
        }
    }

    public void Death_event() => _death_sound?.Play();

    public void Fallground_event() => _fallground_sound?.Play();

    public void Step_FL_event() => Footprint(FL_step_point);

    public void Step_FR_event() => Footprint(FR_step_point);

    public void Step_RL_event() => Footprint(RL_step_point);

    public void Step_RR_event() => Footprint(RR_step_point);

    private void Footprint(Transform? point)
    {
        if (step_pref != null && point != null)
        {
            Instantiate(step_pref, point.Position, point.Rotation);
        }
    }
}
