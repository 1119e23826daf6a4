namespace Game.core;

/// <summary>Object names, tags and layers the behaviours find each other by.</summary>
public static class SceneContract
{
    public const string GameManagerObject = "game_manager";
    public const string GarageObject = "garage";
    public const string PlayerObject = "Player";
    public const string TargetForEnemy = "target_for_enemy";

    // Objects that several parts and the front-end find by name.
    public const string MainCamera = "Main Camera";
    public const string PlayerModel = "Character";
    public const string GarageModel = "Character_garage";
    public const string Joystick = "Joystick";
    public const string GameCanvas = "Canvas_game";
    public const string GarageStatsCanvas = "Canvas_garage_stats";
    public const string GameUi = "UI_game";
    public const string Sun = "Directional Light";

    public const string TagPlayer = "Player";
    public const string TagEnemy = "enemy";
    public const string TagEatEnemy = "eat_enemy";
    public const string TagEatFruit = "eat_fruit";
    public const string TagEndZone = "end_zone";
    public const string TagGround = "Ground";
    public const string TagGreenZone = "green_zone";
    public const string TagSnowZone = "snow_zone";
    public const string TagDesertZone = "desert_zone";
    public const string TagWaterZone = "water_zone";

    /// <summary>Creatures live on this layer, which does not collide with itself.</summary>
    public const int CreatureLayer = 13;

    /// <summary>The player's damage volumes.</summary>
    public const int AttackLayer = 14;

    /// <summary>Creatures' notice spheres: they meet neither damage volumes, nor creatures, nor each other.</summary>
    public const int NoticeLayer = 15;

    public const int WorldSceneIndex = 1;
    public const int LoadingSceneIndex = 0;

    /// <summary>The language rule: exactly 1 means Russian, every other value English.</summary>
    public static bool IsRussian(float languageNumber) => languageNumber == 1f;
}
