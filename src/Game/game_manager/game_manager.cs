/*
 * Runs the animal's health, energy and hunger, the purse and the six action buttons. Start loads
 * the stored values and resets the static flags; Update then heals, drains, draws the bars, runs
 * the cooldowns and watches for death. The button methods place templates, spend energy and raise
 * cooldown flags, which Update works off. Eating arrives through static flags that FixedUpdate
 * consumes. Death passes from Update to the End_game_process coroutine, back to Update through
 * death_blackout_process, and ends in Revive, which stores the new vitals and reloads the scene,
 * so that Start runs again.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.core;
using Game.garage;
using Game.player;
using Game.progression;
using Game.save;

// The folder shares the class's name; a namespace of that name would hide the class from its users.
namespace Game;

/// <summary>
/// The animal's vitals, the purse, the six action buttons with their cooldowns, eating, death and
/// revival, and the saves of all of these. Lives on the "game_manager" object.
/// </summary>
public sealed class game_manager : Behaviour, IUpdatable, IFixedUpdatable
{
    // Shared with the rest of the game; they outlive a scene reload.
    public static float money;
    public static float diamond;
    /// <summary>
    /// Set by BeginDeath and held until Revive, so Update starts the death sequence once even if
    /// health is still at or below zero on later frames.
    /// </summary>
    public static bool death;
    /// <summary>
    /// Raised by End_game_process when the death animation has had its time; while it is true,
    /// Update calls Blackout each frame.
    /// </summary>
    public static bool death_blackout_process;
    public static bool active_button_eat;
    /// <summary>
    /// Hunger points waiting to be credited. FixedUpdate adds them when it finds
    /// end_eat_to_get_hunger raised and then zeroes them, so the amount has to be there before the
    /// flag is seen.
    /// </summary>
    public static float eat_count;
    /// <summary>
    /// A one-shot request: FixedUpdate starts Eat_Animation and lowers the flag again.
    /// </summary>
    public static bool start_eat_anim;
    public static bool end_eat_to_get_hunger;

    /// <summary>
    /// Must be present: the Garage property throws without it, while the other game objects are
    /// checked for null where they are used.
    /// </summary>
    public GameObject? garage;
    public GameObject? HP_LINE;
    public GameObject? HP_LINE_garage;
    public GameObject? ENERGY_LINE;
    public GameObject? HUNGER_LINE;
    public GameObject? Shield_image;
    public GameObject? Player;
    [OptionalRef, BindName(SceneContract.MainCamera)] public GameObject? Main_camera;
    public GameObject? UI_game;
    [BindName(SceneContract.PlayerModel)] public Animator? Character_animator;

    public Template? damage_box;
    public Template? eat_box;
    public Template? stun_damage_sphere;
    public Template? stun_damage_sphere_big;
    public Template? lighting_damage_box;
    public Template? sublighting_damage_box_1;
    public Template? sublighting_damage_box_2;
    public Template? sublighting_damage_box_3;
    public Template? sublighting_damage_box_4;

    public GameObject? Button_default_attack;
    public GameObject? Button_jump;
    public GameObject? Button_eat;
    public GameObject? Button_spell_health;
    public GameObject? Button_spell_stun;
    public GameObject? Button_spell_thunder;

    public GameObject? point_for_thunder;
    public GameObject? point_for_heal_stun;
    public GameObject? point_for_attack;

    public Template? heal_explode;
    public Template? stun_explode;
    public Template? thunder_effect;
    public Template? thunder_effect_big;

    /// <summary>
    /// Update clamps it to -1..max_HP. Heals and meals add to it freely, so it can stand above the
    /// maximum until the next frame.
    /// </summary>
    public float current_HP;
    public float max_HP;
    public float current_ENERGY;
    public float max_ENERGY;
    /// <summary>
    /// 100 is full and 0 is empty; Update clamps it to -1..max_HUNGER.
    /// </summary>
    public float HUNGER;
    private float max_HUNGER;

    public Text? MONEY_count_garage;
    public Text? DIAMOND_count_garage;
    public Text? HP_text_count;
    public Text? HP_text_count_garage;
    public Text? ENERGY_text_count;
    public Text? Hunger_text;

    private int count_death;

    public Image? image_attack_cooldown;
    public Image? image_jump_cooldown;
    public Image? image_eat_cooldown;
    public Image? image_health_cooldown;
    public Image? image_stun_cooldown;
    public Image? image_thunder_cooldown;

    /// <summary>
    /// Seconds a button needs to recover. RunCooldown divides by these values.
    /// </summary>
    [SceneValue] public float cooldown_attack;
    [SceneValue] public float cooldown_jump;
    [SceneValue] public float cooldown_eat;
    [SceneValue] public float cooldown_health;
    [SceneValue] public float cooldown_stun;
    [SceneValue] public float cooldown_thunder;

    /// <summary>
    /// True while the cooldown runs. The elapsed part is not kept here but in the overlay's fill.
    /// </summary>
    private bool default_attack_cooldown;
    private bool jump_cooldown;
    private bool eat_cooldown;
    private bool health_skill_cooldown;
    private bool stun_skill_cooldown;
    private bool thunder_skill_cooldown;

    public AudioClip? click;
    public AudioClip? heal_spell;
    public AudioClip? stun_spell;
    public AudioClip? thunder_spell;
    public AudioClip? endgame_sound;

    public bool shield;
    /// <summary>
    /// Seconds of shield left. A new cast sets the time afresh and does not add to what remains.
    /// </summary>
    private float shield_time_to_destroy;

    public GameObject? redUI_paneldamage;
    public bool on_redUI_panel;

    /// <summary>Where the revived animal stands: the start point, y as the loader will lift it.</summary>
    public static readonly Vector3 RevivalPosition = new(57.9f, 1.1f, 130.6f);

    public const float RevivalYaw = 121f;

    /// <summary>The stored y that the movement controller lifts by 0.5 back to <see cref="RevivalPosition"/>.</summary>
    public const float RevivalStoredY = 0.6f;

    public static readonly Color4 HungryColor = new(0.8666667f, 0.70980394f, 0.19607843f, 1f);
    public static readonly Color4 StarvingColor = new(0.93333334f, 0.16470589f, 0.16470589f, 1f);
    public static readonly Color4 FedColor = new(0.92941177f, 0.92941177f, 0.92941177f, 1f);
    public static readonly Color4 DisabledLook = new(1f, 1f, 1f, 0.5f);

    // A steady bar makes no new string each frame: each label's text is made again only when what it shows changes.
    private readonly TextCache<(float, float)> _hpText = new();
    private readonly TextCache<(float, float)> _hpTextGarage = new();
    private readonly TextCache<(float, float)> _energyText = new();
    private readonly TextCache<float> _moneyText = new();
    private readonly TextCache<float> _diamondText = new();
    private AudioSource? _sound;

    // Stands in for the grey ramp when the scene has no camera, so a death still ends in a revival.
    private float _rampWithoutCamera;

    /// <summary>Revivals so far, as loaded or last stored.</summary>
    public int DeathCount => count_death;

    /// <summary>The hunger bar's full value (set at start).</summary>
    public float MaxHunger => max_HUNGER;

    private bool _loaded;

    protected override void Awake()
    {
        _sound = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        // Falls back from the bound reference to the named object, then to a camera found in the
        // scene. With none, Grayscale is null and _rampWithoutCamera times the blackout.
        Main_camera ??= FindObject(SceneContract.MainCamera) ?? Scene.FindComponent<Camera>()?.GameObject;

        // The three skills begin on cooldown, so after a load or a revival they become usable only
        // when their overlays have filled.
        health_skill_cooldown = true;
        stun_skill_cooldown = true;
        thunder_skill_cooldown = true;

        // A missing experience component counts as level 0, which hides stun and thunder. At level
        // 5, for example, stun shows and thunder does not.
        int level = Experience?.my_lvl ?? 0;
        Button_spell_health?.SetActive(true);
        Button_spell_stun?.SetActive(level >= 3);
        Button_spell_thunder?.SetActive(level >= 7);

        var g = Garage;
        // The maxima come before the loads because they are the defaults for values that were not
        // stored. A health multiplier of 1.5 gives 150.
        max_HUNGER = 100f;
        max_HP = g.multiplier_lvl_health * 100f;
        max_ENERGY = g.multiplier_lvl_energy * 100f;

        var log = Runtime.Log;
        current_HP = SavedValue.Float(Prefs, PrefKeys.SaveHp, log) ?? max_HP;
        current_ENERGY = SavedValue.Float(Prefs, PrefKeys.SaveEnergy, log) ?? max_ENERGY;
        HUNGER = SavedValue.Float(Prefs, PrefKeys.SaveHunger, log) ?? max_HUNGER;
        // A stored 12 starts at 22, above the warning limit of 20; a stored 5 starts at 15 and
        // still warns. Exactly 20 gets nothing.
        if (HUNGER < 20f)
        {
            // A hungry animal gets a little slack at every start.
            HUNGER += 10f;
        }

        money = SavedValue.Float(Prefs, PrefKeys.SaveMoney, log) ?? 0f;
        diamond = SavedValue.Float(Prefs, PrefKeys.SaveDiamond, log) ?? 0f;
        count_death = Prefs.HasKey(PrefKeys.SaveCountDeath) ? Prefs.GetInt(PrefKeys.SaveCountDeath) : 0;
        // From here on a quit may store the fields, so this has to stay below the reads.
        _loaded = true;

        // The loop waits before it writes, so the first periodic save comes two seconds after the
        // values were loaded.
        StartCoroutine(Save_money_diamond());

        // The flags outlive the reload that ends a death; a fresh scene starts alive.
        active_button_eat = false;
        // Left true, this flag would keep Update from calling BeginDeath for the new animal.
        death = false;
        death_blackout_process = false;
        redUI_paneldamage?.SetActive(false);
        on_redUI_panel = false;
        var gray = Grayscale;
        if (gray != null)
        {
            gray.Enabled = false;
        }
        // BeginDeath slows time to 0.3 and Revive leaves it so; normal speed returns here, in the
        // reloaded scene.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Looked up at each call and not cached. Callers read the multipliers through it when they
    /// need them, so a changed multiplier counts at once.
    /// </summary>
    private menu_garage Garage =>
        garage?.GetComponent<menu_garage>() ?? throw new InvalidOperationException("game_manager needs the garage object with menu_garage.");

    private experience_calculation? Experience => GetComponent<experience_calculation>();

    private GrayscaleEffect? Grayscale => Main_camera?.GetComponent<Camera>()?.Grayscale;

    private IEnumerator Save_money_diamond()
    {
        while (true)
        {
            yield return Wait.Seconds(2f);
            SaveVitalsAndPurse();
        }
    }

    // One write for the five, every two seconds of play, instead of five.
    private void SaveVitalsAndPurse() => Prefs.SetFloats(
        (PrefKeys.SaveHp, current_HP), (PrefKeys.SaveEnergy, current_ENERGY), (PrefKeys.SaveHunger, HUNGER),
        (PrefKeys.SaveMoney, money), (PrefKeys.SaveDiamond, diamond));

    /// <summary>
    /// Applies what eating has signalled through the static flags. Each flag is lowered as it is
    /// handled, so one signal feeds or animates once, however many fixed steps follow.
    /// </summary>
    public void FixedUpdate()
    {
        if (end_eat_to_get_hunger)
        {
            // Not clamped here: the next frame update does that.
            HUNGER += eat_count;
            // A meal also heals 15 percent of the maximum, 30 points when that is 200. Update cuts
            // off any excess.
            current_HP += max_HP * 0.15f;
            eat_count = 0f;
            PlayerMoveController.eatbool = false;
            end_eat_to_get_hunger = false;
        }
        if (start_eat_anim)
        {
            StartCoroutine(Eat_Animation());
            start_eat_anim = false;
        }
    }

    protected override void OnApplicationQuit()
    {
        // A quit in the frame the scene was loaded comes before start: nothing was loaded, so
        // storing the fields would overwrite the saved progress with zeros.
        if (!_loaded)
        {
            return;
        }
        var exp = Experience;
        if (exp != null)
        {
            // Experience lives in another component and is not among the five values of
            // SaveVitalsAndPurse, so it needs its own write.
            Prefs.SetFloat(PrefKeys.SaveExp, exp.current_exp);
        }
        // The death counter is stored only by a revival.
        SaveVitalsAndPurse();
    }

    /// <summary>
    /// The order of the steps matters. Health is clamped and healed before the death test, and the
    /// price checks come before the cooldowns, which may switch a button off again. Health lost to
    /// hunger is taken after the death test and so counts on the next frame.
    /// </summary>
    public void Update()
    {
        float dt = Time.DeltaTime;
        var g = Garage;
        bool garageOpen = g.garage;

        // Health maximum and regeneration; starving animals do not heal.
        max_HP = g.multiplier_lvl_health * 100f;
        // The floor of -1 limits how far a heavy blow reaches: -50 becomes -1, and one short frame
        // of healing still leaves it below zero for the death test.
        current_HP = Math.Clamp(current_HP, -1f, max_HP);
        if (HUNGER > 1f)
        {
            // Healing has two rates, split at a fifth of the maximum. With a maximum of 200 and
            // ability level 8, health between 40 and 200 gains 8 / 80 + 0.4 = 0.5 a second; below
            // 40 it gains 1 a second.
            if (current_HP < max_HP && current_HP > 0.2f * max_HP)
            {
                current_HP += dt * (g.ability_hp_lvl / 80f + 0.4f);
            }
            if (current_HP < 0.2f * max_HP)
            {
                current_HP += dt;
            }
        }

        // Purse and health display.
        if (garageOpen)
        {
            // The purse is refreshed only while the garage is open. Health has a bar and a label
            // in each view, and only the pair of the current view is updated.
            _moneyText.Show(MONEY_count_garage, money, static v => NumberText.Format(v));
            _diamondText.Show(DIAMOND_count_garage, diamond, static v => NumberText.Format(v));
            SetBar(HP_LINE_garage, current_HP / max_HP);
            _hpTextGarage.ShowCount(HP_text_count_garage, current_HP, max_HP);
        }
        else
        {
            SetBar(HP_LINE, current_HP / max_HP);
            _hpText.ShowCount(HP_text_count, current_HP, max_HP);
        }

        if (!death && current_HP <= 0f)
        {
            BeginDeath();
        }

        // Skills need their energy price.
        SetButton(Button_spell_health, current_ENERGY >= g.multiplier_health_skill_energyprice);
        // This compares nothing but energy and price. RunCooldown follows and disables the button
        // again while its skill is cooling.
        SetButton(Button_spell_stun, current_ENERGY >= g.multiplier_stun_skill_energyprice);
        SetButton(Button_spell_thunder, current_ENERGY >= g.multiplier_lighting_skill_energyprice);

        // Cooldowns, in button order.
        RunCooldown(ref default_attack_cooldown, image_attack_cooldown, cooldown_attack, Button_default_attack, dt);
        RunCooldown(ref jump_cooldown, image_jump_cooldown, cooldown_jump, Button_jump, dt);
        // For eating, the cooldown matters only to the overlay: the button itself is set again
        // further down, later in the same frame.
        RunCooldown(ref eat_cooldown, image_eat_cooldown, cooldown_eat, Button_eat, dt);
        RunCooldown(ref health_skill_cooldown, image_health_cooldown, cooldown_health, Button_spell_health, dt);
        RunCooldown(ref stun_skill_cooldown, image_stun_cooldown, cooldown_stun, Button_spell_stun, dt);
        RunCooldown(ref thunder_skill_cooldown, image_thunder_cooldown, cooldown_thunder, Button_spell_thunder, dt);

        // The healing shield only adds regeneration.
        if (shield)
        {
            Shield_image?.SetActive(true);
            // The shield gives 4 energy and 2 health a second on top of the normal refill. It ends
            // with 0.1 left, so a shield of 5 seconds works for about 4.9.
            current_ENERGY += 4f * dt;
            current_HP += 2f * dt;
            shield_time_to_destroy -= dt;
            if (shield_time_to_destroy <= 0.1f)
            {
                shield = false;
            }
        }
        else
        {
            Shield_image?.SetActive(false);
        }

        // Energy: the text shows the value before this frame's refill, the bar after it.
        max_ENERGY = g.multiplier_lvl_energy * 100f;
        current_ENERGY = Math.Clamp(current_ENERGY, 0f, max_ENERGY);
        _energyText.ShowCount(ENERGY_text_count, current_ENERGY, max_ENERGY);
        if (current_ENERGY < max_ENERGY)
        {
            // Maximum and refill grow with the same multiplier, so without a shield an empty bar
            // takes 100 / 1.8, about 55.6 seconds, to fill at any level. The clamp above removes
            // the overshoot on the next frame.
            current_ENERGY += dt * g.multiplier_lvl_energy * 1.8f;
        }
        if (!garageOpen)
        {
            SetBar(ENERGY_LINE, current_ENERGY / max_ENERGY);
        }

        // Hunger falls and warns; an empty belly costs health. The garage freezes it.
        HUNGER = Math.Clamp(HUNGER, -1f, max_HUNGER);
        if (!garageOpen)
        {
            if (HUNGER > 0f)
            {
                // At 0.3 a second, a full 100 falls to the warning limit of 20 in about 267
                // seconds and to zero in about 333.
                HUNGER -= 0.3f * dt;
                if (HUNGER < 20f)
                {
                    bool russian = SceneContract.IsRussian(g.language_nomber);
                    if (HUNGER > 5f)
                    {
                        SetHungerLook(HungryColor, russian ? "ты голоден" : "Are you hungry");
                    }
                    if (HUNGER < 5f)
                    {
                        SetHungerLook(StarvingColor, russian ? "Нужно срочно поесть!" : "You need to eat urgently!");
                    }
                }
                else
                {
                    SetHungerLook(FedColor, "");
                }
            }
            else
            {
                // Reached at zero or below. Between 0 and 1 the animal neither loses health to
                // hunger nor heals by itself, since healing needs more than 1.
                current_HP -= 0.7f * dt;
            }
            SetBar(HUNGER_LINE, HUNGER / max_HUNGER);
        }

        // Eating depends only on standing on food, not on the eat cooldown.
        SetButton(Button_eat, active_button_eat);

        // Darkening towards the revival.
        if (death_blackout_process)
        {
            Blackout(dt);
        }

        // The red flash lasts one frame per hit.
        if (on_redUI_panel)
        {
            redUI_paneldamage?.SetActive(true);
            on_redUI_panel = false;
        }
        else
        {
            redUI_paneldamage?.SetActive(false);
        }
    }

    /// <summary>
    /// Scales the bar along x only: 30 of 120 health gives 0.25.
    /// </summary>
    private static void SetBar(GameObject? bar, float fraction)
    {
        if (bar != null)
        {
            bar.Transform.LocalScale = new Vector3(fraction, 1f, 1f);
        }
    }

    /// <summary>Enables a button with a white image, or disables it with a half-transparent one.</summary>
    public static void SetButton(GameObject? buttonObject, bool usable)
    {
        // A missing button is passed over. Button and Image are handled separately, so an object
        // with just one of them still gets that part.
        if (buttonObject == null)
        {
            return;
        }
        var b = buttonObject.GetComponent<Button>();
        if (b != null)
        {
            b.Enabled = usable;
        }
        var img = buttonObject.GetComponent<Image>();
        if (img != null)
        {
            img.Color = usable ? Color4.White : DisabledLook;
        }
    }

    /// <summary>
    /// Advances one cooldown, using the overlay's fill as its clock. Each frame adds dt / duration:
    /// with 2 seconds and frames of 0.02 that is 0.01, so it ends after about 100 frames. While it
    /// runs, the button is disabled on every frame, which overrides the price check made earlier in
    /// Update.
    /// </summary>
    private static void RunCooldown(ref bool running, Image? overlay, float duration, GameObject? button, float dt)
    {
        if (!running)
        {
            return;
        }
        float fill = (overlay?.FillAmount ?? 0f) + 1f / duration * dt;
        if (overlay != null)
        {
            overlay.FillAmount = fill;
        }
        SetButton(button, false);
        if (fill >= 1f)
        {
            SetButton(button, true);
            if (overlay != null)
            {
                // Emptied so that the next cooldown begins from zero; a leftover fill would
                // shorten it.
                overlay.FillAmount = 0f;
            }
            running = false;
        }
    }

    private void SetHungerLook(Color4 color, string text)
    {
        var img = HUNGER_LINE?.GetComponent<Image>();
        if (img != null)
        {
            img.Color = color;
        }
        if (Hunger_text != null)
        {
            Hunger_text.Value = text;
        }
    }

    // ---- actions ----

    private void PlayClip(AudioClip? clip)
    {
        if (_sound == null)
        {
            return;
        }
        _sound.Clip = clip;
        _sound.Play();
    }

    /// <summary>Turns the animal to the creature the blow is meant for, before the blow is placed (see ActionReach.StrikeHeading).</summary>
    private void FaceStrike()
    {
        // Kept after the first success; while it is null, the lookup is tried again at each blow.
        var mover = _mover ??= Player?.GetComponent<PlayerMoveController>();
        if (mover == null)
        {
            return;
        }
        var body = mover.Transform;
        // Aims from the TargetForEnemy child where there is one, otherwise from the body itself.
        var aim = body.Find(SceneContract.TargetForEnemy) ?? body;
        var heading = ActionReach.StrikeHeading(aim.Position, body.Forward, Game.feedback.SceneWatch.Of(Scene).Creatures);
        mover.Face(heading);
    }

    private PlayerMoveController? _mover;

    /// <summary>Puts a copy of the template at the point's world placement, not parented to it.</summary>
    private void Place(Template? template, GameObject? point)
    {
        // A missing template or point skips this copy and lets the rest of the action go on. The
        // placement is read at the call, so the animal has to be turned before, as
        // button_default_attack does.
        if (template == null || point == null)
        {
            return;
        }
        Instantiate(template, point.Transform.Position, point.Transform.Rotation);
    }

    private void StartMoveCooldowns()
    {
        // Each successful action puts attack, jump and eat on cooldown together, each for its own
        // length. One that is already running continues from its present fill and does not start
        // over.
        default_attack_cooldown = true;
        jump_cooldown = true;
        eat_cooldown = true;
    }

    public void button_default_attack()
    {
        PlayClip(click);
        FaceStrike();
        StartCoroutine(Attack_Animation());
        Place(damage_box, point_for_attack);
        StartMoveCooldowns();
    }

    public void button_jump()
    {
        PlayClip(click);
        StartCoroutine(Jump_Animation());
        StartMoveCooldowns();
    }

    public void button_eat()
    {
        PlayClip(click);
        // Only places the volume. Hunger, healing and the animation follow through the static
        // flags that FixedUpdate reads, so the press alone changes none of them.
        Place(eat_box, point_for_attack);
        StartMoveCooldowns();
    }

    public void button_skill_health()
    {
        // Healing a healthy animal would waste the energy.
        if (!(current_HP < max_HP))
        {
            return;
        }
        var g = Garage;
        PlayClip(heal_spell);
        // Adds a share of the maximum: 0.25 of 200 gives 50. Update's clamp removes what goes
        // over.
        current_HP += max_HP * g.multiplier_health_skill_health;
        // The price is not compared again here or in the other two skills. Update keeps the button
        // disabled while energy is short, so calls are expected to come through the button.
        current_ENERGY -= g.multiplier_health_skill_energyprice;
        if (g.Health_skill_lvl >= 6f)
        {
            shield = true;
            shield_time_to_destroy = g.multiplier_health_skill_shield;
        }
        Place(heal_explode, point_for_heal_stun);
        StartMoveCooldowns();
        health_skill_cooldown = true;
    }

    public void button_skill_stun()
    {
        var g = Garage;
        PlayClip(stun_spell);
        current_ENERGY -= g.multiplier_stun_skill_energyprice;
        // From level 6 the larger sphere is placed, declared 7 units across where the normal one
        // has 4.
        Place(g.Stun_skill_lvl >= 6f ? stun_damage_sphere_big : stun_damage_sphere, point_for_heal_stun);
        Place(stun_explode, point_for_heal_stun);
        StartMoveCooldowns();
        stun_skill_cooldown = true;
    }

    public void button_skill_thunder()
    {
        var g = Garage;
        PlayClip(thunder_spell);
        current_ENERGY -= g.multiplier_lighting_skill_energyprice;
        // From level 6 the strike places five volumes at the same point, the main box and four
        // narrower ones, together with the bigger effect.
        if (g.Lighting_skill_lvl >= 6f)
        {
            Place(thunder_effect_big, point_for_thunder);
            Place(lighting_damage_box, point_for_thunder);
            Place(sublighting_damage_box_1, point_for_thunder);
            Place(sublighting_damage_box_2, point_for_thunder);
            Place(sublighting_damage_box_3, point_for_thunder);
            Place(sublighting_damage_box_4, point_for_thunder);
        }
        else
        {
            Place(thunder_effect, point_for_thunder);
            Place(lighting_damage_box, point_for_thunder);
        }
        StartMoveCooldowns();
        thunder_skill_cooldown = true;
    }

    public IEnumerator Attack_Animation()
    {
        // Raised for 0.1 seconds and then lowered, so the animator gets a short pulse and one
        // press does not go on asking for the attack. Jump, eat and death use the same pattern.
        Character_animator?.SetBool("attack", true);
        yield return Wait.Seconds(0.1f);
        Character_animator?.SetBool("attack", false);
    }

    public IEnumerator Jump_Animation()
    {
        Character_animator?.SetBool("jump", true);
        yield return Wait.Seconds(0.1f);
        // The movement controller is asked for the leap only now, 0.1 seconds after the animation
        // was requested.
        PlayerMoveController.jumpbool = true;
        Character_animator?.SetBool("jump", false);
    }

    public IEnumerator Eat_Animation()
    {
        Character_animator?.SetBool("eat", true);
        yield return Wait.Seconds(0.1f);
        Character_animator?.SetBool("eat", false);
    }

    // ---- death and revival ----

    private void BeginDeath()
    {
        StartCoroutine(End_game_process());
        PlayClip(endgame_sound);
        Time.TimeScale = 0.3f;
        death = true;
    }

    /// <summary>
    /// First half of the death: hides the game display, turns the grey effect on at ramp 0, pulses
    /// the death animation and waits one more second. It does not revive by itself but hands over
    /// to Blackout through death_blackout_process.
    /// </summary>
    public IEnumerator End_game_process()
    {
        UI_game?.SetActive(false);
        var gray = Grayscale;
        if (gray != null)
        {
            gray.Enabled = true;
            gray.RampOffset = 0f;
        }
        _rampWithoutCamera = 0f;
        Character_animator?.SetBool("death", true);
        yield return Wait.Seconds(0.1f);
        Character_animator?.SetBool("death", false);
        yield return Wait.Seconds(1f);
        death_blackout_process = true;
    }

    private void Blackout(float dt)
    {
        var gray = Grayscale;
        float ramp;
        if (gray != null)
        {
            // The ramp falls from 0 by the frame time, and passing -0.99 revives the animal, so
            // the darkening lasts about 0.99 seconds of summed dt.
            gray.RampOffset -= dt;
            ramp = gray.RampOffset;
        }
        else
        {
            _rampWithoutCamera -= dt;
            ramp = _rampWithoutCamera;
        }
        if (ramp < -0.99f)
        {
            Revive();
        }
    }

    private void Revive()
    {
        count_death += 1;
        Prefs.SetInt(PrefKeys.SaveCountDeath, count_death);

        // The revived animal comes back at the start point, not where it fell.
        Prefs.SetFloat(PrefKeys.PlayerPosX, RevivalPosition.X);
        Prefs.SetFloat(PrefKeys.PlayerPosY, RevivalStoredY);
        Prefs.SetFloat(PrefKeys.PlayerPosZ, RevivalPosition.Z);
        Prefs.SetFloat(PrefKeys.PlayerRotY, RevivalYaw);
        if (Player != null)
        {
            // The old scene lives until the frame ends, so the live animal is moved as well as its
            // stored place.
            Player.Transform.LocalPosition = RevivalPosition;
            Player.Transform.LocalRotation = MathEx.Euler(0f, RevivalYaw, 0f);
        }

        UI_game?.SetActive(true);

        HUNGER = max_ENERGY / 3f;
        current_HP = max_HP * 0.5f;
        current_ENERGY = max_ENERGY * 0.5f;
        // Start reads these three keys after the reload. Without the writes it would load the last
        // periodic save, which may have been made while the animal was dying.
        Prefs.SetFloat(PrefKeys.SaveHp, current_HP);
        Prefs.SetFloat(PrefKeys.SaveEnergy, current_ENERGY);
        Prefs.SetFloat(PrefKeys.SaveHunger, HUNGER);

        // Takes effect at the end of this frame.
        Runtime.Scenes.ReloadActive();
        death = false;
        // Lowered so that no further Update of this scene runs Blackout again and counts a second
        // revival.
        death_blackout_process = false;
    }
}
