using Game.garage;
using Game.player;

namespace Game.Tests;

/// <summary>Every process-wide value the game's behaviours share, put back to a first run's state.</summary>
internal static class GameStatics
{
    public static void ResetAll()
    {
        game_manager.money = 0f;
        game_manager.diamond = 0f;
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
        menu_garage.multiplier_lvl_strength = 7.5f;
        menu_garage.multiplier_stun_skill_stun = 0.5f;
        menu_garage.multiplier_stun_skill_damage = 10f;
        menu_garage.multiplier_lighting_skill_damage1 = 20f;
        menu_garage.multiplier_lighting_skill_damage2 = 0f;
    }
}
