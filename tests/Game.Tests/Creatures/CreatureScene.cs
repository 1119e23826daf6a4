using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.core;
using Game.creatures;
using Game.garage;
using Game.player;
using Game.progression;
using Game.world;

namespace Game.Tests.Creatures;

/// <summary>
/// The world's garage, animal and game manager on a flat ground with no land zones, and creatures made
/// from the world's own creature template at run time. Each frame is exactly one physics step.
/// </summary>
internal sealed class CreatureScene
{
    public const float Step = 0.02f;

    public readonly GameRuntime Runtime;
    public readonly MemoryPrefs Prefs;
    public readonly List<string> LogLines;

    public CreatureScene(ulong seed = 1, MemoryPrefs? prefs = null, bool log = false)
    {
        GameStatics.ResetAll();
        Prefs = prefs ?? new MemoryPrefs();
        GameLog? gameLog = null;
        if (log)
        {
            gameLog = GameLog.InMemory(out LogLines);
        }
        else
        {
            LogLines = new List<string>();
        }
        Runtime = new GameRuntime(Prefs, gameLog, seed);
        Runtime.Scenes.Register(new SceneDefinition(9, "creatures_test", scene =>
        {
            var ground = scene.CreateObject("ground", new Vector3(0f, 0f, 0f));
            ground.Tag = SceneContract.TagGround;
            ground.AddComponent(new BoxCollider { Size = new Vector3(600f, 2f, 600f), Center = new Vector3(0f, -1f, 0f) });
            GarageSetup.Build(scene);
            PlayerSetup.Build(scene);
            GameManagerSetup.Build(scene);
            PlayerSetup.BuildCamera(scene);
            GameDisplaySetup.Build(scene);
            CreatureSetup.DeclareCreatureAssets(scene);
        }));
        Runtime.Start(Runtime.Scenes.Get(9)!);
        // The animal drops from its start height onto the ground.
        Seconds(1f);
    }

    public Scene Scene => Runtime.ActiveScene!;

    public GameObject Player => Scene.FindIncludingInactive(SceneContract.PlayerObject)!;

    public Transform Target => Player.Transform.Find(SceneContract.TargetForEnemy)!;

    public game_manager Gm => Scene.FindIncludingInactive(SceneContract.GameManagerObject)!.GetComponent<game_manager>()!;

    public experience_calculation Exp => Scene.FindIncludingInactive(SceneContract.GameManagerObject)!.GetComponent<experience_calculation>()!;

    public menu_garage Garage => Scene.FindIncludingInactive(SceneContract.GarageObject)!.GetComponent<menu_garage>()!;

    /// <summary>A plain creature kind with no model and a probe for loot.</summary>
    public static CreatureKind Kind(type_enemy temperament, difficult_enemy difficulty = difficult_enemy.Easy,
        float health = 40f, float bite = 5f, float notice = 8f, spawnland_enemy land = spawnland_enemy.Green_land,
        float runSpeed = 4f, float moveSpeed = 1.5f) =>
        new()
        {
            Name = "beast",
            NameEn = "Beast",
            NameRu = "Зверь",
            Icon = "icon_beast_paw",
            Temperament = temperament,
            Difficulty = difficulty,
            Land = land,
            Health = health,
            Bite = bite,
            NoticeRadius = notice,
            Hunger = 25f,
            RunSpeed = runSpeed,
            MoveSpeed = moveSpeed,
            Loot = Loot,
            Model = _ => { },
        };

    public static readonly Template Loot = new("test_loot", scene => scene.CreateObject("test_loot"));

    /// <summary>
    /// A creature standing on the ground at <paramref name="offset"/> from the animal, facing
    /// <paramref name="yaw"/>. Its start-up runs in the next frame, so its fields can still be changed.
    /// </summary>
    public AI_controller Spawn(CreatureKind kind, Vector3 offset, float yaw = 0f)
    {
        var at = new Vector3(Player.Transform.Position.X + offset.X, kind.BodyHeight / 2f + 0.02f, Player.Transform.Position.Z + offset.Z);
        var root = Scene.Instantiate(CreatureSetup.CreatureTemplate(kind), at, MathEx.Euler(0f, yaw, 0f));
        return root.GetComponent<AI_controller>()!;
    }

    /// <summary>The creature's root as the damage volumes see it.</summary>
    public static Animator AnimatorOf(AI_controller c) => c.Animator_enemy!;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Tick(Step);
        }
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / Step));

    /// <summary>Steps until the condition holds or the time runs out; the seconds it took, or null.</summary>
    public float? Until(Func<bool> condition, float maxSeconds)
    {
        int n = (int)MathF.Round(maxSeconds / Step);
        for (int i = 0; i <= n; i++)
        {
            if (condition())
            {
                return i * Step;
            }
            Steps(1);
        }
        return null;
    }

    /// <summary>Puts the animal at a place on the ground (its body is moved with it).</summary>
    public void PutPlayer(Vector3 groundPosition, float yaw = 0f)
    {
        Player.Transform.Position = new Vector3(groundPosition.X, 0.05f, groundPosition.Z);
        Player.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        var body = Player.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
    }

    /// <summary>Gives the animal the level by its experience total (from the world's level table).</summary>
    public void SetPlayerLevel(int level)
    {
        Exp.current_exp = level <= 1 ? 0f : WorldTuning.Experience["exp_for_lvl_" + level];
        Steps(1);
    }

    /// <summary>Places a copy of a declared damage or eat volume.</summary>
    public GameObject Place(string template, Vector3 position)
    {
        Assert.True(Scene.Wiring.TryGetAsset(template, out var asset));
        return Scene.Instantiate((Template)asset, position, Quaternion.Identity);
    }

    public int CountNamed(string name) => Scene.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    public static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
