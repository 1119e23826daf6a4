using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.garage;
using Game.player;
using Game.progression;
using Game.world;

namespace Game.Tests.GameManager;

/// <summary>
/// A small scene with the garage values, the animal and its spawn points, a camera, and the game
/// manager object with every display reference it uses. Frames are 1/64 s so cooldown fills add up exactly.
/// </summary>
internal sealed class ManagerScene
{
    public const float Dt = 1f / 64f;
    public const string SceneName = "manager_test";

    public static readonly IReadOnlyDictionary<string, float> Cooldowns = new Dictionary<string, float>
    {
        ["cooldown_attack"] = 0.5f,
        ["cooldown_jump"] = 0.25f,
        ["cooldown_eat"] = 1f,
        ["cooldown_health"] = 2f,
        ["cooldown_stun"] = 0.125f,
        ["cooldown_thunder"] = 4f,
    };

    /// <summary>T(2) = 100, T(3) = 250, then 200 more per level up to T(30) = 5650; level N pays 10 N coins and N crystals.</summary>
    public static readonly IReadOnlyDictionary<string, float> Levels =
        WorldTuning.LevelTable(Enumerable.Range(2, 29).Select(n => (n, Threshold(n), 10f * n, (float)n)));

    public static float Threshold(int level) => level == 2 ? 100f : 250f + 200f * (level - 3);

    public static readonly Vector3 PlayerStart = new(10f, 2f, 20f);
    public const float PlayerYaw = 90f;

    public ManagerScene(MemoryPrefs? prefs = null, bool withCamera = true)
    {
        ResetStatics();
        Prefs = prefs ?? new MemoryPrefs();
        Runtime = new GameRuntime(Prefs);
        Runtime.Scenes.Register(new SceneDefinition(5, SceneName, scene => Build(scene, withCamera)));
        Runtime.Start(Runtime.Scenes.Get(SceneName)!);
    }

    public MemoryPrefs Prefs { get; }

    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.ActiveScene!;

    public GameObject ManagerObject => Scene.FindIncludingInactive("game_manager")!;

    public game_manager Gm => ManagerObject.GetComponent<game_manager>()!;

    public experience_calculation Exp => ManagerObject.GetComponent<experience_calculation>()!;

    public AudioSource Sound => ManagerObject.GetComponent<AudioSource>()!;

    public menu_garage Garage => Scene.FindIncludingInactive("garage")!.GetComponent<menu_garage>()!;

    public Camera? Camera => Scene.FindIncludingInactive("Main Camera")?.GetComponent<Camera>();

    public Animator Animator => Gm.Character_animator!;

    public GameObject Obj(string name) => Scene.FindIncludingInactive(name)!;

    public Button ButtonOf(GameObject? o) => o!.GetComponent<Button>()!;

    public Image ImageOf(GameObject? o) => o!.GetComponent<Image>()!;

    public string TextOf(string name) => Obj(name).GetComponent<Text>()!.Value;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(Dt);
        }
    }

    /// <summary>Runs whole frames of real time.</summary>
    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Dt));

    /// <summary>Objects made by templates since <paramref name="before"/> objects existed, by name in creation order.</summary>
    public List<GameObject> CreatedSince(int before) => Scene.Objects.Skip(before).ToList();

    public static void ResetStatics() => GameStatics.ResetAll();

    private static Template Probe(string name) => new(name, scene => scene.CreateObject(name));

    private static void Build(Scene scene, bool withCamera)
    {
        var garageObj = scene.CreateObject("garage");
        garageObj.AddComponent<menu_garage>();

        var player = scene.CreateObject("Player", PlayerStart);
        player.Transform.LocalRotation = MathEx.Euler(0f, PlayerYaw, 0f);
        var model = player.CreateChild("model");
        var animator = model.AddComponent(new Animator { Controller = StandInClips.Player() });
        var attackPoint = player.CreateChild("point_for_attack", new Vector3(0f, 0.5f, 1.2f));
        var healPoint = player.CreateChild("point_for_heal_stun", new Vector3(0f, 0.3f, 0f));
        var thunderPoint = player.CreateChild("point_for_thunder", new Vector3(0f, 0.5f, 3f));

        if (withCamera)
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
        }

        var obj = scene.CreateObject("game_manager");
        var gm = obj.AddComponent<game_manager>();
        var exp = obj.AddComponent<experience_calculation>();
        obj.AddComponent<AudioSource>();
        WorldTuning.Apply(gm, Cooldowns);
        WorldTuning.Apply(exp, Levels);

        gm.garage = garageObj;
        exp.garage_gameobject = garageObj;
        gm.Player = player;
        gm.Character_animator = animator;
        gm.point_for_attack = attackPoint;
        gm.point_for_heal_stun = healPoint;
        gm.point_for_thunder = thunderPoint;
        exp.point_for_heal_stun = healPoint;

        gm.damage_box = Probe("damage_box");
        gm.eat_box = Probe("eat_box");
        gm.stun_damage_sphere = Probe("stun_damage_sphere");
        gm.stun_damage_sphere_big = Probe("stun_damage_sphere_big");
        gm.lighting_damage_box = Probe("lighting_damage_box");
        gm.sublighting_damage_box_1 = Probe("sublighting_damage_box_1");
        gm.sublighting_damage_box_2 = Probe("sublighting_damage_box_2");
        gm.sublighting_damage_box_3 = Probe("sublighting_damage_box_3");
        gm.sublighting_damage_box_4 = Probe("sublighting_damage_box_4");
        gm.heal_explode = Probe("heal_explode");
        gm.stun_explode = Probe("stun_explode");
        gm.thunder_effect = Probe("thunder_effect");
        gm.thunder_effect_big = Probe("thunder_effect_big");
        exp.effect_new_level = Probe("effect_new_level");

        gm.click = new AudioClip("click", 0.1f);
        gm.heal_spell = new AudioClip("heal_spell", 1f);
        gm.stun_spell = new AudioClip("stun_spell", 1f);
        gm.thunder_spell = new AudioClip("thunder_spell", 1f);
        gm.endgame_sound = new AudioClip("endgame", 2f);
        exp.click = gm.click;

        var ui = scene.CreateObject("UI_game");
        gm.UI_game = ui;
        gm.HP_LINE = ui.CreateChild("HP_LINE");
        gm.ENERGY_LINE = ui.CreateChild("ENERGY_LINE");
        gm.HUNGER_LINE = ui.CreateChild("HUNGER_LINE");
        gm.HUNGER_LINE.AddComponent<Image>();
        gm.HP_text_count = Label(ui, "HP_text_count");
        gm.ENERGY_text_count = Label(ui, "ENERGY_text_count");
        gm.Hunger_text = Label(ui, "Hunger_text");
        gm.Shield_image = ui.CreateChild("Shield_image");

        (gm.Button_default_attack, gm.image_attack_cooldown) = ActionButton(ui, "Button_default_attack", "image_attack_cooldown", gm, nameof(game_manager.button_default_attack));
        (gm.Button_jump, gm.image_jump_cooldown) = ActionButton(ui, "Button_jump", "image_jump_cooldown", gm, nameof(game_manager.button_jump));
        (gm.Button_eat, gm.image_eat_cooldown) = ActionButton(ui, "Button_eat", "image_eat_cooldown", gm, nameof(game_manager.button_eat));
        (gm.Button_spell_health, gm.image_health_cooldown) = ActionButton(ui, "Button_spell_health", "image_health_cooldown", gm, nameof(game_manager.button_skill_health));
        (gm.Button_spell_stun, gm.image_stun_cooldown) = ActionButton(ui, "Button_spell_stun", "image_stun_cooldown", gm, nameof(game_manager.button_skill_stun));
        (gm.Button_spell_thunder, gm.image_thunder_cooldown) = ActionButton(ui, "Button_spell_thunder", "image_thunder_cooldown", gm, nameof(game_manager.button_skill_thunder));

        exp.EXP_LINE_game = ui.CreateChild("EXP_LINE_game");
        exp.text_exp_now_game = Label(ui, "text_exp_now_game");
        exp.text_level_count = Label(ui, "text_level_count");

        var panel = ui.CreateChild("panel_new_level");
        exp.panel_new_level = panel;
        exp.text_you_up_lvl = Label(panel, "text_you_up_lvl");
        exp.text_you_reward = Label(panel, "text_you_reward");
        exp.text_reward_money_count = Label(panel, "text_reward_money_count");
        exp.text_reward_crystall_count = Label(panel, "text_reward_crystall_count");
        var take = panel.CreateChild("button_get_reward");
        take.AddComponent<Button>().Bind(exp, nameof(experience_calculation.button_get_reward));
        exp.text_button_get_reward = Label(take, "text_button_get_reward");
        exp.panel_unblocked_spell_stun = panel.CreateChild("panel_unblocked_spell_stun");
        exp.panel_unblocked_spell_thunder = panel.CreateChild("panel_unblocked_spell_thunder");
        panel.SetActive(false);

        var red = scene.CreateObject("redUI_paneldamage");
        red.SetActive(false);
        gm.redUI_paneldamage = red;

        var garageScreen = scene.CreateObject("garage_screen");
        gm.HP_LINE_garage = garageScreen.CreateChild("HP_LINE_garage");
        gm.HP_text_count_garage = Label(garageScreen, "HP_text_count_garage");
        gm.MONEY_count_garage = Label(garageScreen, "MONEY_count_garage");
        gm.DIAMOND_count_garage = Label(garageScreen, "DIAMOND_count_garage");
        exp.EXP_LINE_garage = garageScreen.CreateChild("EXP_LINE_garage");
        exp.text_exp_now_garage = Label(garageScreen, "text_exp_now_garage");
    }

    private static Text Label(GameObject parent, string name) => parent.CreateChild(name).AddComponent<Text>();

    private static (GameObject, Image) ActionButton(GameObject parent, string name, string overlay, Component target, string handler)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<Image>();
        o.AddComponent<Button>().Bind(target, handler);
        var fill = o.CreateChild(overlay).AddComponent(new Image { Fill = FillMethod.Radial, FillAmount = 0f });
        return (o, fill);
    }
}
