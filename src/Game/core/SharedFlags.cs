/*
 * Assigns fixed starting values to static fields of five classes, covering the run's state, the
 * animal's movement, the garage's multipliers and the spawners' requests. Statics outlive a scene,
 * so a value left by one run would reach the next. No scene object or instance field is touched,
 * and a new shared static needs its own line in ResetAll.
 */
using Game.garage;
using Game.player;
using Game.population;

namespace Game.core;

/// <summary>
/// The process-wide flags and shared values at their starting values. A new process starts from these
/// (the owners' initialisers read them) and the tests put them back between cases.
/// </summary>
public static class SharedFlags
{
    public const float StartStrength = 7.5f;
    public const float StartStunSeconds = 0.5f;
    public const float StartStunDamage = 10f;
    public const float StartLightningDamage1 = 20f;
    public const float StartLightningDamage2 = 0f;

    /// <summary>Every shared static back to its starting value.</summary>
    public static void ResetAll()
    {
        game_manager.money = 0f;
        game_manager.diamond = 0f;
        // Left true, this would keep creatures from wandering, fleeing, chasing or counting down a
        // stun.
        game_manager.death = false;
        game_manager.death_blackout_process = false;
        game_manager.active_button_eat = false;
        game_manager.eat_count = 0f;
        game_manager.start_eat_anim = false;
        game_manager.end_eat_to_get_hunger = false;

        PlayerMoveController.jumpbool = false;
        PlayerMoveController.eatbool = false;
        PlayerMoveController.isGrounded = false;
        PlayerMoveController.green_zone_bool = false;
        PlayerMoveController.snow_zone_bool = false;
        PlayerMoveController.sand_zone_bool = false;
        PlayerMoveController.water_zone_bool = false;

        menu_garage.game_quality = 0;
        // Change a starting multiplier at its constant, so that initialiser and reset stay equal.
        menu_garage.multiplier_lvl_strength = StartStrength;
        menu_garage.multiplier_stun_skill_stun = StartStunSeconds;
        menu_garage.multiplier_stun_skill_damage = StartStunDamage;
        menu_garage.multiplier_lighting_skill_damage1 = StartLightningDamage1;
        menu_garage.multiplier_lighting_skill_damage2 = StartLightningDamage2;

        // AI_controller raises these 18.3 s after a death (0.3 + 3 + 15); clearing them drops
        // requests still pending.
        Enemy_spawner.new_spawn_waterland = false;
        Enemy_spawner.new_spawn_savanaland = false;
        Enemy_spawner.new_spawn_snowland = false;
        Enemy_spawner.new_spawn_greenland = false;
        Enemy_spawner.new_spawn_universal = false;

        // Raised by AI_Eat on overlap or 2 s after a bite.
        Eat_spawner.new_spawn_apple = false;
        Eat_spawner.new_spawn_ananas = false;
        Eat_spawner.new_spawn_fish = false;
    }
}
