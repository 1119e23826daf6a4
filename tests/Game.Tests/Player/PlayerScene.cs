/*
 * Builds a small running game around the player's animal so tests can drive it step by step. The
 * constructor resets the shared flags, registers one scene whose builder lays the ground, extra
 * volumes, garage and player, starts the runtime, then looks up the objects that tests read. After
 * that a test sets Stick, moves time on with Steps, Seconds or Settle, and checks the fields or
 * Position and Yaw. The flags are process-wide, so building a second scene also resets what the
 * first one was using.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.garage;
using Game.player;
using Game.save;
using Game.world;

namespace Game.Tests.Player;

/// <summary>
/// A flat ground around the start point, the garage values, and the animal with its body, animators,
/// effects and ambient tracks. Extra volumes come from <c>zones</c>; the store from <c>prefs</c>.
/// </summary>
internal sealed class PlayerScene
{
    public static readonly Vector3 Start = new(57.9f, 1f, 130.6f);

    public readonly GameRuntime Runtime;
    public readonly MemoryPrefs Prefs;
    public GameObject Player = null!;
    public PlayerMoveController Controller = null!;
    public RigidBody Body = null!;
    public Animator Animator = null!;
    public Animator GarageAnimator = null!;
    public menu_garage Garage = null!;
    public GameObject GarageModel = null!;
    public GameObject Snow = null!, SnowSimple = null!, Sand = null!, Splash = null!;
    public AudioSource GreenTrack = null!, SnowTrack = null!, SandTrack = null!;

    public PlayerScene(MemoryPrefs? prefs = null, Action<Scene>? zones = null, ulong seed = 1, bool body = true, GameLog? log = null)
    {
        // Must come before the runtime starts, since flags left by an earlier test would otherwise
        // be seen while this scene is built.
        PlayerStatics.Reset();
        Prefs = prefs ?? new MemoryPrefs();
        Runtime = new GameRuntime(Prefs, log, seed);
        Runtime.Scenes.Register(new SceneDefinition(7, "player", scene =>
        {
            var ground = scene.CreateObject("ground", new Vector3(Start.X, 0f, Start.Z));
            ground.Tag = SceneContract.TagGround;
            // The box is 2 high with its centre at -1, so its top face lies at exactly y = 0.
            ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 2f, 400f), Center = new Vector3(0f, -1f, 0f) });
            // Runs before the garage and the animal exist, so a zones callback can add volumes but
            // cannot look up the player.
            zones?.Invoke(scene);

            GarageSetup.Build(scene);
            PlayerSetup.Build(scene);
            Player = scene.FindIncludingInactive(SceneContract.PlayerObject)!;
            // With body false the collider and rigid body are taken off before the fields below
            // are filled, so such a test must not rely on Body.
            if (!body)
            {
                var c = Player.GetComponent<PlayerMoveController>()!;
                c.Destroy(Player.GetComponent<CapsuleCollider>()!);
                c.Destroy(Player.GetComponent<RigidBody>()!);
            }
        }));
        // The builder has run by the time this returns: Player is assigned inside it and
        // dereferenced just below.
        Runtime.Start(Runtime.Scenes.Get(7)!);

        var scene = Runtime.ActiveScene!;
        Controller = Player.GetComponent<PlayerMoveController>()!;
        Body = Player.GetComponent<RigidBody>()!;
        Garage = scene.FindIncludingInactive(SceneContract.GarageObject)!.GetComponent<menu_garage>()!;
        Animator = Player.Transform.Find(SceneContract.PlayerModel)!.GameObject.GetComponent<Animator>()!;
        GarageModel = scene.FindIncludingInactive(SceneContract.GarageModel)!;
        GarageAnimator = GarageModel.GetComponent<Animator>()!;
        Snow = Child("snow_effect");
        SnowSimple = Child("snow_effect_simple");
        Sand = Child("sandwind_effect");
        Splash = Child("watermove_effect");
        GreenTrack = Child("_greenzone_track").GetComponent<AudioSource>()!;
        SnowTrack = Child("_snowzone_track").GetComponent<AudioSource>()!;
        SandTrack = Child("_savanazone_track").GetComponent<AudioSource>()!;
    }

    /// <summary>
    /// A missing child throws here, so a renamed effect or track fails in the constructor and not
    /// later in a test.
    /// </summary>
    private GameObject Child(string name) => Player.Transform.Find(name)!.GameObject;

    public Vector2 Stick
    {
        set => Runtime.Services.Input.Stick = value;
    }

    /// <summary>Runs physics steps one frame each (a frame of exactly one step keeps counts exact).</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Tick(0.02f);
        }
    }

    /// <summary>
    /// Rounds to the nearest step, as a plain cast could drop one when the float quotient lands
    /// just under a whole number. 1.5 seconds gives 75 steps, and 0.005 gives none.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / 0.02f));

    /// <summary>Falls onto the ground and comes to rest.</summary>
    public void Settle() => Seconds(1.5f);

    public Vector3 Position => Player.Transform.Position;

    public float Yaw => Player.Transform.EulerAngles.Y;

    public static ParticleEffect Particles(GameObject o) => o.GetComponent<ParticleEffect>()!;

    /// <summary>A trigger box with a tag, centred on the start point plus an offset.</summary>
    public static void Volume(Scene scene, string tag, Vector3 offset, Vector3 size)
    {
        // The base height is 0, not Start.Y, so the offset's Y is measured from the ground's top
        // face. The tag also serves as the object's name.
        var o = scene.CreateObject(tag, new Vector3(Start.X, 0f, Start.Z) + offset);
        o.Tag = tag;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
    }

    /// <summary>
    /// Writes just the position and heading keys. Pass the result as prefs so the values are in the
    /// store before the scene is built.
    /// </summary>
    public static MemoryPrefs StoredAt(float x, float y, float z, float yaw)
    {
        var p = new MemoryPrefs();
        p.SetFloat(PrefKeys.PlayerPosX, x);
        p.SetFloat(PrefKeys.PlayerPosY, y);
        p.SetFloat(PrefKeys.PlayerPosZ, z);
        p.SetFloat(PrefKeys.PlayerRotY, yaw);
        return p;
    }
}
