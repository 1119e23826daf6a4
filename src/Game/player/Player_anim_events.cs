using Engine;
using Engine.Audio;

namespace Game.player;

/// <summary>On the animal's animated model: its clips' events play the footsteps and action sounds, leave footprints and end a meal.</summary>
public sealed class Player_anim_events : Behaviour
{
    public Template? step_pref;
    public Transform? FL_step_point;
    public Transform? FR_step_point;
    public Transform? RL_step_point;
    public Transform? RR_step_point;
    public AudioSource? _step_sound;
    public AudioSource? _step_snow_sound;
    public AudioSource? _step_sand_sound;
    public AudioSource? _step_water_sound;
    public AudioSource? _attack_sound;
    public AudioSource? _jump_sound;
    public AudioSource? _eat_sound;
    public AudioSource? _death_sound;
    public AudioSource? _fallground_sound;

    public void Step_event()
    {
        // Water drowns out whatever land lies under it.
        bool water = PlayerMoveController.water_zone_bool;
        if (!water && PlayerMoveController.green_zone_bool)
        {
            _step_sound?.Play();
        }
        if (!water && PlayerMoveController.snow_zone_bool)
        {
            _step_snow_sound?.Play();
        }
        if (!water && PlayerMoveController.sand_zone_bool)
        {
            _step_sand_sound?.Play();
        }
        if (water)
        {
            _step_water_sound?.Play();
        }
    }

    public void Attack_event() => _attack_sound?.Play();

    public void Jump_event() => _jump_sound?.Play();

    public void Eat_event() => _eat_sound?.Play();

    public void Death_event() => _death_sound?.Play();

    public void Fallground_event() => _fallground_sound?.Play();

    public void End_eat_event()
    {
        // Movement is free at once; the game manager adds the food at its next physics step.
        PlayerMoveController.eatbool = false;
        game_manager.end_eat_to_get_hunger = true;
    }

    public void Step_FL_event() => Footprint(FL_step_point);

    public void Step_FR_event() => Footprint(FR_step_point);

    public void Step_RL_event() => Footprint(RL_step_point);

    public void Step_RR_event() => Footprint(RR_step_point);

    private void Footprint(Transform? foot)
    {
        if (!PlayerMoveController.isGrounded || step_pref == null || foot == null)
        {
            return;
        }
        Instantiate(step_pref, foot.Position, foot.Rotation);
    }
}
