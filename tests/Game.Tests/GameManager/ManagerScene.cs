using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.core;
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

    public ManagerScene(MemoryPrefs? prefs = null, bool withCamera = true, GameLog? log = null)
    {
        ResetStatics();
        Prefs = prefs ?? new MemoryPrefs();
        Runtime = new GameRuntime(Prefs, log);
        Runtime.Scenes.Register(new SceneDefinition(5, SceneName, scene => Build(scene, withCamera)));
        Runtime.Start(Runtime.Scenes.Get(SceneName)!);
        PlacePlayer();
    }

    public MemoryPrefs Prefs { get; }

    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.ActiveScene!;

    public GameObject ManagerObject => Scene.FindIncludingInactive("game_manager")!;

    public game_manager Gm => ManagerObject.GetComponent<game_manager>()!;

    public experience_calculation Exp => ManagerObject.GetComponent<experience_calculation>()!;

    public AudioSource Sound => ManagerObject.GetComponent<AudioSource>()!;

    public menu_garage Garage => Scene.FindIncludingInactive("garage")!.GetComponent<menu_garage>()!;

    public Camera? Camera => Scene.FindIncludingInactive(SceneContract.MainCamera)?.GetComponent<Camera>();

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

    /// <summary>The templates the action buttons place, swapped for bare probes whose making the tests count.</summary>
    public static readonly string[] ProbedTemplates =
    [
        "damage_box", "eat_box", "stun_damage_sphere", "stun_damage_sphere_big", "lighting_damage_box",
        "sublighting_damage_box_1", "sublighting_damage_box_2", "sublighting_damage_box_3", "sublighting_damage_box_4",
        "heal_explode", "stun_explode", "thunder_effect", "thunder_effect_big", "effect_new_level",
    ];

    /// <summary>The world's own parts, with the test's tuning and probe templates in place of the real ones.</summary>
    private static void Build(Scene scene, bool withCamera)
    {
        GarageSetup.Build(scene);
        PlayerSetup.Build(scene);
        GameManagerSetup.Build(scene);
        if (withCamera)
        {
            PlayerSetup.BuildCamera(scene);
        }
        GameDisplaySetup.Build(scene);

        var obj = scene.FindIncludingInactive(SceneContract.GameManagerObject)!;
        WorldTuning.Apply(obj.GetComponent<game_manager>()!, Cooldowns);
        WorldTuning.Apply(obj.GetComponent<experience_calculation>()!, Levels);
        foreach (var name in ProbedTemplates)
        {
            scene.Wiring.Replace(name, Probe(name));
        }
    }

    /// <summary>Holds the animal still at the test's own place: no ground under it here.</summary>
    private void PlacePlayer()
    {
        var player = Scene.FindIncludingInactive(SceneContract.PlayerObject)!;
        player.GetComponent<RigidBody>()!.UseGravity = false;
        player.Transform.Position = PlayerStart;
        player.Transform.Rotation = MathEx.Euler(0f, PlayerYaw, 0f);
    }
}
