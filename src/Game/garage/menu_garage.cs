using Engine;
using Game.core;
using Game.save;

namespace Game.garage;

/// <summary>
/// The garage menu's values that the rest of the game reads. Until the garage menu itself is built,
/// this holds the level-1 values of a first run, the open flag and the language.
/// </summary>
public sealed class menu_garage : Behaviour
{
    /// <summary>0 high quality, 1 low.</summary>
    public static int game_quality;

    public static float multiplier_lvl_strength = SharedFlags.StartStrength;
    public static float multiplier_stun_skill_stun = SharedFlags.StartStunSeconds;
    public static float multiplier_stun_skill_damage = SharedFlags.StartStunDamage;
    public static float multiplier_lighting_skill_damage1 = SharedFlags.StartLightningDamage1;
    public static float multiplier_lighting_skill_damage2 = SharedFlags.StartLightningDamage2;

    /// <summary>True while the garage menu is open: creatures freeze, hunger stops.</summary>
    public bool garage;

    /// <summary>1 means Russian, every other value English.</summary>
    public float language_nomber;

    public float sound_volume = 0.7f;

    public float multiplier_lvl_health = 1f;
    public float multiplier_lvl_energy = 1f;
    public float multiplier_lvl_speed = 1f;
    public float ability_hp_lvl = 1f;
    public float ability_energy_lvl = 1f;
    public float ability_strength_lvl = 1f;
    public float ability_speed_lvl = 1f;

    public float Health_skill_lvl = 1f;
    public float Stun_skill_lvl = 1f;
    public float Lighting_skill_lvl = 1f;
    public float multiplier_health_skill_health = 0.2f;
    public float multiplier_health_skill_energyprice = 60f;
    public float multiplier_health_skill_shield;
    public float multiplier_stun_skill_energyprice = 50f;
    public float multiplier_lighting_skill_energyprice = 40f;

    protected override void Awake()
    {
        if (Prefs.HasKey(PrefKeys.Language))
        {
            language_nomber = Prefs.GetFloat(PrefKeys.Language);
        }
        else
        {
            language_nomber = LanguageRule.IsRussianSystemLanguage(Runtime.Services.Device.SystemLanguage) ? 1f : 0f;
            Prefs.SetFloat(PrefKeys.Language, language_nomber);
        }
        game_quality = Prefs.HasKey(PrefKeys.GameQuality) ? Prefs.GetInt(PrefKeys.GameQuality) : 0;
        sound_volume = Prefs.HasKey(PrefKeys.GameSoundVolume) ? Prefs.GetFloat(PrefKeys.GameSoundVolume) : 0.7f;
    }
}
