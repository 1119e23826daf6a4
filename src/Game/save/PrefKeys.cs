/*
 * Holds the key strings under which progress, purse, settings and placement are kept in the
 * preference store. A string is the identity of its saved value, so changing one leaves existing
 * saves unread under the old key. Fixed keys are constants repeated by hand in FixedKeys, so a new
 * constant must be added there too; reward keys are looked up by level through RewardLevel.
 */
namespace Game.save;

/// <summary>Every key of the preference store, in one place.</summary>
public static class PrefKeys
{
    // Progression
    public const string SaveExp = "save_EXP";
    /// <summary>
    /// Read at start, with 0 when missing, but then worked out again from the experience total and
    /// written back.
    /// </summary>
    public const string MyLevel = "MyLevel";

    /// <summary>Presence flag: the reward of level N (2..30) has been collected.</summary>
    public static string RewardLevel(int level) => RewardKeys[level];

    /// <summary>
    /// Starting at 0 makes the index equal the level: RewardLevel(7) gives "Reward_lvl_7". Entries
    /// 0 and 1 only fill the gap, and a level below 0 or above 30 throws.
    /// </summary>
    private static readonly string[] RewardKeys = Enumerable.Range(0, 31).Select(n => "Reward_lvl_" + n).ToArray();

    // Vitals and purse
    public const string SaveHp = "save_HP";
    public const string SaveEnergy = "save_ENERGY";
    public const string SaveHunger = "save_HUNGER";
    /// <summary>
    /// Stored as a float, at once when a coin is taken, and in one commit with the diamonds and the
    /// reward key when a level reward is paid.
    /// </summary>
    public const string SaveMoney = "save_money";
    public const string SaveDiamond = "save_diamond";
    public const string SaveCountDeath = "save_Count_death";

    // Garage upgrades and settings
    public const string HealthSkillLevel = "health_skill_lvl_save";
    public const string StunSkillLevel = "stun_skill_lvl_save";
    public const string LightingSkillLevel = "lighting_skill_lvl_save";
    public const string HpAbilityLevel = "hp_ability_lvl_save";
    public const string EnergyAbilityLevel = "energy_ability_lvl_save";
    public const string StrengthAbilityLevel = "strength_ability_lvl_save";
    public const string SpeedAbilityLevel = "speed_ability_lvl_save";
    public const string Language = "language";
    public const string GameQuality = "GameQuality";
    public const string GameSoundVolume = "GameSoundVolume";
    public const string Intro = "Intro";

    // Player placement
    public const string PlayerPosX = "player_posX";
    public const string PlayerPosY = "player_posY";
    public const string PlayerPosZ = "player_posZ";
    public const string PlayerRotY = "player_rotY";

    /// <summary>All fixed keys (the 29 reward keys come from <see cref="RewardLevel"/>).</summary>
    public static readonly IReadOnlyList<string> FixedKeys =
    [
        SaveExp, MyLevel, SaveHp, SaveEnergy, SaveHunger, SaveMoney, SaveDiamond, SaveCountDeath,
        HealthSkillLevel, StunSkillLevel, LightingSkillLevel, HpAbilityLevel, EnergyAbilityLevel,
        StrengthAbilityLevel, SpeedAbilityLevel, Language, GameQuality, GameSoundVolume, Intro,
        PlayerPosX, PlayerPosY, PlayerPosZ, PlayerRotY,
    ];
}
