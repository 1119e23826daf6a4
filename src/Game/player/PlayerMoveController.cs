namespace Game.player;

public sealed class PlayerMoveController : Engine.Behaviour { public static bool jumpbool, eatbool, isGrounded, green_zone_bool, snow_zone_bool, sand_zone_bool, water_zone_bool; }
