using Game.garage;
using Game.player;

namespace Game.Tests.Player;

/// <summary>The process-wide flags the player's behaviours share, put back to a fresh run's values.</summary>
internal static class PlayerStatics
{
    public static void Reset()
    {
        PlayerMoveController.jumpbool = false;
        PlayerMoveController.eatbool = false;
        PlayerMoveController.isGrounded = false;
        PlayerMoveController.green_zone_bool = false;
        PlayerMoveController.snow_zone_bool = false;
        PlayerMoveController.sand_zone_bool = false;
        PlayerMoveController.water_zone_bool = false;
        game_manager.active_button_eat = false;
        game_manager.end_eat_to_get_hunger = false;
        menu_garage.game_quality = 0;
    }
}
