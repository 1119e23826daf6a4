namespace Game.creatures;

/// <summary>How a creature meets the player's animal.</summary>
public enum type_enemy
{
    /// <summary>Never attacks and never flees.</summary>
    Frendly = 0,

    /// <summary>Peaceful until hit, then flees.</summary>
    Neutral_fear_type = 1,

    /// <summary>Peaceful until hit, then hunts.</summary>
    Neutral_fight_type = 2,

    /// <summary>Hunts as soon as the animal comes near.</summary>
    Aggressive_fight_type = 3,
}

/// <summary>How a creature's level follows the player's, and the colour of its name.</summary>
public enum difficult_enemy
{
    Easy = 0,
    Middle = 1,
    Hard = 2,
}

/// <summary>The land whose population a creature belongs to; its death asks that land for a replacement.</summary>
public enum spawnland_enemy
{
    Water_land = 0,
    Savana_land = 1,
    Snow_land = 2,
    Green_land = 3,
    Universal_land = 4,
}

/// <summary>Kinds of food lying in the world.</summary>
public enum type_eat
{
    Apple = 0,
    Ananas = 1,
    Fish = 2,
}

/// <summary>What a damage volume does to the creatures it touches.</summary>
public enum type_bullet
{
    Simple_hit = 0,
    Stun_hit_and_damage = 1,
    Lighting_hit = 2,
    SubLighting_hit = 3,
}
