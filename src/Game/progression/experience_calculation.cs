using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.core;
using Game.garage;
using Game.save;

namespace Game.progression;

/// <summary>
/// The experience total and the level 1..30 it gives through the table of thresholds; the two
/// experience bars and labels, the level number, the spell buttons by level, and the once-only
/// level rewards. Lives on the "game_manager" object beside <see cref="game_manager"/>.
/// </summary>
public sealed class experience_calculation : Behaviour, IUpdatable
{
    public const int MaxLevel = 30;

    public int my_lvl;
    public float current_exp;
    private float exp_newValue;
    private float language_newValue;

    [BindName(SceneContract.GarageObject)] public GameObject? garage_gameobject;
    public GameObject? panel_new_level;
    public GameObject? panel_unblocked_spell_stun;
    public GameObject? panel_unblocked_spell_thunder;
    public GameObject? EXP_LINE_garage;
    public GameObject? EXP_LINE_game;
    public GameObject? point_for_heal_stun;
    public Template? effect_new_level;
    public Text? text_level_count;
    public Text? text_exp_now_garage;
    public Text? text_exp_now_game;
    public Text? text_you_reward;
    public Text? text_button_get_reward;
    public Text? text_you_up_lvl;
    public Text? text_reward_money_count;
    public Text? text_reward_crystall_count;

    // One row per level, indexed by the level itself (rows 0 and 1 stay unused). The tuning table names
    // each row as the scene always has: exp_for_lvl_N, reward_money_for_lvl_N, reward_crystalls_for_lvl_N.

    /// <summary>T(N): the total from which level N holds.</summary>
    [SceneRows(2, MaxLevel)] public readonly float[] exp_for_lvl = new float[MaxLevel + 1];

    [SceneRows(2, MaxLevel)] public readonly float[] reward_money_for_lvl = new float[MaxLevel + 1];

    [SceneRows(2, MaxLevel)] public readonly float[] reward_crystalls_for_lvl = new float[MaxLevel + 1];

    // reward_lvl_N: the reward of level N is still to be collected.
    private readonly bool[] reward_lvl = new bool[MaxLevel + 1];

    public AudioClip? click;

    /// <summary>Whether the reward of a level (2..30) is still to be collected.</summary>
    public bool IsRewardPending(int level) => level is >= 2 and <= MaxLevel && RewardPending(level);

    private menu_garage Garage =>
        garage_gameobject?.GetComponent<menu_garage>()
        ?? throw new InvalidOperationException("experience_calculation needs the garage object with menu_garage.");

    protected override void Start()
    {
        my_lvl = Prefs.HasKey(PrefKeys.MyLevel) ? Prefs.GetInt(PrefKeys.MyLevel) : 0;
        current_exp = SavedValue.Float(Prefs, PrefKeys.SaveExp, Runtime.Log) ?? 0f;
        for (int n = 2; n <= MaxLevel; n++)
        {
            // Only the key's presence counts: any stored value means collected.
            RewardPending(n) = !Prefs.HasKey(PrefKeys.RewardLevel(n));
        }
        Data_update();
    }

    public void Update()
    {
        // Runs the level update only on a change of the total or of the language.
        if (current_exp != exp_newValue)
        {
            Data_update();
        }
        if (Garage.language_nomber != language_newValue)
        {
            Data_update();
        }
    }

    private bool InLevel(int level, float c)
    {
        if (level == 1)
        {
            return c < Threshold(2);
        }
        if (level == MaxLevel)
        {
            return c >= Threshold(MaxLevel);
        }
        // A total equal to a threshold already belongs to that level.
        return Threshold(level) <= c && c < Threshold(level + 1);
    }

    private float BarFraction(int level, float c)
    {
        if (level == 1)
        {
            return c / Threshold(2);
        }
        if (level == MaxLevel)
        {
            return 1f;
        }
        float from = Threshold(level);
        return (c - from) / (Threshold(level + 1) - from);
    }

    private void Data_update()
    {
        float c = current_exp;
        exp_newValue = c;
        float language = Garage.language_nomber;
        language_newValue = language;
        Log("Data_update");

        bool russian = SceneContract.IsRussian(language);
        for (int level = 1; level <= MaxLevel; level++)
        {
            if (!InLevel(level, c))
            {
                continue;
            }
            my_lvl = level;
            if (level >= 2)
            {
                reward_new_lvl();
            }
            float f = BarFraction(level, c);
            SetBar(EXP_LINE_garage, f);
            SetBar(EXP_LINE_game, f);
            if (level < MaxLevel)
            {
                string shown = NumberText.Format(NumberText.RoundHalfEven(c));
                string next = NumberText.Format(Threshold(level + 1));
                SetText(text_exp_now_garage, shown + "/" + next);
                SetText(text_exp_now_game,
                    (russian ? "уровень: " : "level: ") + NumberText.Format(level) +
                    (russian ? " / опыт: " : " / experience: ") + shown + "/" + next);
            }
            else
            {
                string max = russian ? "Максимальный уровень" : "Max level";
                SetText(text_exp_now_garage, max);
                SetText(text_exp_now_game, max);
            }
        }

        Prefs.SetFloat(PrefKeys.SaveExp, c);
        Prefs.SetInt(PrefKeys.MyLevel, my_lvl);
        SetText(text_level_count, NumberText.Format(my_lvl));

        var gm = GetComponent<game_manager>();
        if (gm != null)
        {
            gm.Button_spell_stun?.SetActive(my_lvl > 2);
            gm.Button_spell_thunder?.SetActive(my_lvl > 6);
        }
    }

    /// <summary>Offers the reward of the current level if it is still pending, and shows the unlock notices.</summary>
    public void reward_new_lvl()
    {
        int n = my_lvl;
        bool russian = SceneContract.IsRussian(Garage.language_nomber);
        if (russian)
        {
            SetText(text_you_up_lvl, "ВЫ ДОСТИГЛИ " + NumberText.Format(n) + " УРОВНЯ!");
            SetText(text_you_reward, "ТВОЯ НАГРАДА");
            SetText(text_button_get_reward, "ЗАБРАТЬ");
        }
        else
        {
            SetText(text_you_up_lvl, "YOU HAVE REACHED LEVEL " + NumberText.Format(n) + "!");
            SetText(text_you_reward, "YOUR REWARD");
            SetText(text_button_get_reward, "GET");
        }

        panel_unblocked_spell_stun?.SetActive(n == 3);
        panel_unblocked_spell_thunder?.SetActive(n == 7);

        if (IsRewardPending(n))
        {
            panel_new_level?.SetActive(true);
            SetText(text_reward_money_count, NumberText.Format(RewardMoney(n)));
            SetText(text_reward_crystall_count, NumberText.Format(RewardCrystals(n)));
        }
    }

    /// <summary>The take button of the level-up panel: refills the animal and pays the reward once.</summary>
    public void button_get_reward()
    {
        var sound = GetComponent<AudioSource>();
        if (sound != null)
        {
            sound.Clip = click;
            sound.Play();
        }

        var gm = GetComponent<game_manager>();
        if (gm != null)
        {
            gm.current_HP = gm.max_HP;
            gm.current_ENERGY = gm.max_ENERGY;
        }

        if (effect_new_level != null && point_for_heal_stun != null)
        {
            Instantiate(effect_new_level, point_for_heal_stun.Transform.Position, point_for_heal_stun.Transform.Rotation);
        }
        panel_new_level?.SetActive(false);

        int n = my_lvl;
        if (IsRewardPending(n))
        {
            game_manager.money += RewardMoney(n);
            game_manager.diamond += RewardCrystals(n);
            RewardPending(n) = false;
            // The purse goes with the taken mark in one commit rather than waiting for the next periodic save:
            // a process killed in between would otherwise lose the payment or offer the reward again.
            Prefs.SetFloats((PrefKeys.SaveMoney, game_manager.money), (PrefKeys.SaveDiamond, game_manager.diamond), (PrefKeys.RewardLevel(n), 1f));
        }
    }

    private static void SetBar(GameObject? bar, float fraction)
    {
        if (bar != null)
        {
            bar.Transform.LocalScale = new Vector3(fraction, 1f, 1f);
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }

    private float Threshold(int level) => exp_for_lvl[level];

    private float RewardMoney(int level) => reward_money_for_lvl[level];

    private float RewardCrystals(int level) => reward_crystalls_for_lvl[level];

    private ref bool RewardPending(int level) => ref reward_lvl[level];
}
