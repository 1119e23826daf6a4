using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.garage;
using Game.save;

namespace Game.player;

/// <summary>
/// The player's animal: joystick drive and turn through its physics body, jumps, the eating freeze,
/// the land zone under it with its ambient track and weather, the idle animation, and its saved placement.
/// </summary>
public sealed class PlayerMoveController : Behaviour, IFixedUpdatable, IUpdatable
{
    public static bool jumpbool, eatbool, isGrounded, green_zone_bool, snow_zone_bool, sand_zone_bool, water_zone_bool;

    [BindName(SceneContract.Joystick)] public Joystick? leftController;
    [BindName(SceneContract.PlayerModel)] public Animator? Character_animator;
    [BindName(SceneContract.GarageModel)] public Animator? Character_animator_garage;
    [BindName(SceneContract.GarageObject)] public GameObject? garage_obj;
    public GameObject? Character_garage;
    public GameObject? snow_effect;
    public GameObject? snow_effect_simple;
    public GameObject? sandwind_effect;
    public GameObject? watermove_effect;
    public AudioSource? _greenzone_track;
    public AudioSource? _snowzone_track;
    public AudioSource? _savanazone_track;
    public float speedMovements = 3f;
    public float speedRotation = 300f;
    public float jumpForce = 10f;

    private Vector3 player_position;
    private Vector3 player_rotation;
    private RigidBody? _rigidbody;
    private float inaction_time;
    private float time_to_idle2;
    private float time_to_idle_random;
    private float eatbool_offtime;

    /// <summary>Where the animal starts when nothing is stored.</summary>
    public static readonly Vector3 DefaultPosition = new(57.9f, 1f, 130.6f);

    public const float DefaultYaw = 121f;

    /// <summary>Where the edge of the world sends the animal back to.</summary>
    public static readonly Vector3 EndZoneReturn = new(-10f, 1.2f, 0f);

    protected override void Awake()
    {
        _rigidbody = GetComponent<RigidBody>();

        snow_effect?.SetActive(false);
        snow_effect_simple?.SetActive(false);
        Particles(snow_effect)?.Stop();
        Particles(snow_effect_simple)?.Stop();
        SetEmission(sandwind_effect, false);
        SetEmission(watermove_effect, false);

        var prefs = Prefs;
        var log = Runtime.Log;
        float? storedX = SavedValue.Float(prefs, PrefKeys.PlayerPosX, log);
        float? storedY = SavedValue.Float(prefs, PrefKeys.PlayerPosY, log);
        float? storedZ = SavedValue.Float(prefs, PrefKeys.PlayerPosZ, log);
        float x = storedX ?? DefaultPosition.X;
        // The lift keeps a restored animal from starting inside the ground it was standing on.
        float y = storedY is { } sy ? sy + 0.5f : DefaultPosition.Y;
        float z = storedZ ?? DefaultPosition.Z;
        float yaw = SavedValue.Float(prefs, PrefKeys.PlayerRotY, log) ?? DefaultYaw;
        // One coordinate that is no number makes the whole placement unusable, not a mix with the start point.
        bool unusable = storedX == null && prefs.HasKey(PrefKeys.PlayerPosX)
            || storedY == null && prefs.HasKey(PrefKeys.PlayerPosY)
            || storedZ == null && prefs.HasKey(PrefKeys.PlayerPosZ);
        if (unusable || !PlayableArea.Contains(Scene, new Vector3(x, y, z)))
        {
            // An animal placed off the world would fall for ever, on every start.
            log.Warn(FormattableString.Invariant($"the stored placement ({x}, {y}, {z}) is not in the playable area; starting at the start point"));
            (x, y, z) = (DefaultPosition.X, DefaultPosition.Y, DefaultPosition.Z);
        }
        player_position = new Vector3(x, y, z);
        player_rotation = new Vector3(0f, yaw, 0f);

        Transform.LocalPosition = player_position;
        Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);

        eatbool_offtime = 0f;
        StartCoroutine(Check_player_position());
    }

    private IEnumerator Check_player_position()
    {
        while (true)
        {
            yield return Wait.Seconds(5f);
            player_position = Transform.LocalPosition;
            player_rotation = Transform.LocalEulerAngles;
            Prefs.SetFloats((PrefKeys.PlayerPosX, player_position.X), (PrefKeys.PlayerPosY, player_position.Y),
                (PrefKeys.PlayerPosZ, player_position.Z), (PrefKeys.PlayerRotY, player_rotation.Y));
            Log("save_my_position");
        }
    }

    protected override void OnApplicationQuit()
    {
        // The last sample, not the live position: a fall in the last seconds is not kept.
        var prefs = Prefs;
        prefs.SetFloat(PrefKeys.PlayerPosX, player_position.X);
        prefs.SetFloat(PrefKeys.PlayerPosY, player_position.Y);
        prefs.SetFloat(PrefKeys.PlayerPosZ, player_position.Z);
    }

    public void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (eatbool)
        {
            // Safety net for a meal whose end event never comes; the time adds up over meals.
            eatbool_offtime += dt;
            if (eatbool_offtime > 5f)
            {
                eatbool_offtime = 0f;
                eatbool = false;
            }
            return;
        }
        // A meal over, the animal may still stand at more food (a second body of the same blow).
        if (!game_manager.active_button_eat && _edibles.Count > 0 && StandsAtFood())
        {
            game_manager.active_button_eat = true;
        }

        Vector2 stick = leftController != null ? leftController.Direction : Runtime.Services.Input.Stick;
        float x = stick.X;
        float y = stick.Y;

        if (water_zone_bool)
        {
            SetEmission(watermove_effect, y < -0.1f || y > 0.1f);
        }

        float s = speedMovements;
        float m = Garage?.multiplier_lvl_speed ?? 1f;
        float speed;
        if (y < 0f)
        {
            speed = s * m / 3f;
        }
        else if (water_zone_bool)
        {
            speed = s * m * 0.6f;
        }
        else
        {
            speed = s * m;
        }
        Vector3 forward = Transform.Forward;
        float yaw = Transform.LocalEulerAngles.Y + speedRotation * x * dt;
        if (_rigidbody != null)
        {
            _rigidbody.MovePosition(_rigidbody.Position + forward * (y * dt * speed));
            _rigidbody.MoveRotation(MathEx.Euler(0f, yaw, 0f));
        }

        if (Character_animator != null)
        {
            if (y != 0f)
            {
                Character_animator.SetBool("run", true);
                Character_animator.SetFloat("run_speed_animation", y > 0f && !water_zone_bool ? y * 2f : y * 1.2f);
            }
            else
            {
                Character_animator.SetBool("run", false);
            }
        }
        if (y != 0f)
        {
            inaction_time = 0f;
        }
        else
        {
            inaction_time += dt;
        }

        if (jumpbool && isGrounded && _rigidbody != null)
        {
            _rigidbody.AddVelocityChange(new Vector3(0f, jumpForce, 0f));
            jumpbool = false;
        }
    }

    public void Update()
    {
        if (Character_garage != null)
        {
            Character_garage.SetActive(Garage?.garage ?? false);
        }
        if (inaction_time > 4f)
        {
            time_to_idle2 += Time.DeltaTime;
            if (time_to_idle2 > time_to_idle_random)
            {
                Start_idle02();
                time_to_idle_random = Random.Range(3, 10);
                time_to_idle2 = 0f;
            }
        }
    }

    // The edible triggers the animal stands in: a kill's zone is wide, and a blow can fell two or three.
    private readonly List<GameObject> _edibles = new();

    /// <summary>Whether one of the edible triggers the animal stands in can still be eaten (forgets the gone ones).</summary>
    private bool StandsAtFood()
    {
        bool any = false;
        for (int i = _edibles.Count - 1; i >= 0; i--)
        {
            var e = _edibles[i];
            if (e.IsDestroyed || !e.ActiveInHierarchy || e.GetComponent<Game.creatures.AI_Eat>() is { my_death: true })
            {
                _edibles.RemoveAt(i);
            }
            else
            {
                any = true;
            }
        }
        return any;
    }

    /// <summary>Turns the animal at once to a flat heading (the body follows in the next physics step); a zero heading leaves it.</summary>
    public void Face(Vector3 heading)
    {
        if (heading.X * heading.X + heading.Z * heading.Z < 1e-8f)
        {
            return;
        }
        var now = Transform.Forward;
        if (Vector3.Dot(Vector3.Normalize(new Vector3(now.X, 0f, now.Z)), Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z))) > 0.99999f)
        {
            return;
        }
        float yaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        var turned = MathEx.Euler(0f, yaw, 0f);
        Transform.Rotation = turned;
        _rigidbody?.MoveRotation(turned);
    }

    // A delayed call rather than a routine, so that an idle animal makes no garbage.
    private void Start_idle02()
    {
        SetIdle02(true);
        Invoke(_endIdle02 ??= () => SetIdle02(false), 0.1f);
    }

    private Action? _endIdle02;

    private void SetIdle02(bool on)
    {
        Character_animator?.SetBool("idle02", on);
        Character_animator_garage?.SetBool("idle02", on);
    }

    protected override void OnCollisionStay(GameObject other) => isGrounded = other.CompareTag(SceneContract.TagGround);

    protected override void OnCollisionExit(GameObject other)
    {
        if (other.CompareTag(SceneContract.TagGround))
        {
            isGrounded = false;
        }
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        string tag = other.Tag;
        if (tag == SceneContract.TagEatEnemy || tag == SceneContract.TagEatFruit)
        {
            if (!_edibles.Contains(other))
            {
                _edibles.Add(other);
            }
            game_manager.active_button_eat = true;
        }
        if (tag == SceneContract.TagSnowZone)
        {
            if (menu_garage.game_quality == 1)
            {
                ShowAndPlay(snow_effect_simple);
            }
            else if (menu_garage.game_quality == 0)
            {
                ShowAndPlay(snow_effect);
            }
            green_zone_bool = false;
            snow_zone_bool = true;
            sand_zone_bool = false;
            _greenzone_track?.Stop();
            _snowzone_track?.Play();
            _savanazone_track?.Stop();
        }
        if (tag == SceneContract.TagGreenZone)
        {
            green_zone_bool = true;
            snow_zone_bool = false;
            sand_zone_bool = false;
            _greenzone_track?.Play();
            _snowzone_track?.Stop();
            _savanazone_track?.Stop();
        }
        if (tag == SceneContract.TagDesertZone)
        {
            SetEmission(sandwind_effect, true);
            green_zone_bool = false;
            snow_zone_bool = false;
            sand_zone_bool = true;
            _greenzone_track?.Stop();
            _snowzone_track?.Stop();
            _savanazone_track?.Play();
        }
        if (tag == SceneContract.TagWaterZone)
        {
            water_zone_bool = true;
        }
        if (tag == SceneContract.TagEndZone)
        {
            Transform.LocalPosition = EndZoneReturn;
        }
    }

    protected override void OnTriggerExit(GameObject other)
    {
        // Leaving a land never stops its track: only entering another land changes it.
        string tag = other.Tag;
        if (tag == SceneContract.TagEatEnemy || tag == SceneContract.TagEatFruit)
        {
            // Leaving one edible leaves the button lit while the animal still stands at another.
            _edibles.Remove(other);
            game_manager.active_button_eat = !eatbool && StandsAtFood();
        }
        if (tag == SceneContract.TagSnowZone)
        {
            Particles(snow_effect)?.Stop();
            Particles(snow_effect_simple)?.Stop();
            snow_effect?.SetActive(false);
            snow_effect_simple?.SetActive(false);
            snow_zone_bool = false;
        }
        if (tag == SceneContract.TagGreenZone)
        {
            green_zone_bool = false;
        }
        if (tag == SceneContract.TagDesertZone)
        {
            SetEmission(sandwind_effect, false);
            sand_zone_bool = false;
        }
        if (tag == SceneContract.TagWaterZone)
        {
            SetEmission(watermove_effect, false);
            water_zone_bool = false;
        }
    }

    private menu_garage? Garage => garage_obj?.GetComponent<menu_garage>();

    private static ParticleEffect? Particles(GameObject? effect) => effect?.GetComponentInChildren<ParticleEffect>(includeInactive: true);

    private static void SetEmission(GameObject? effect, bool on)
    {
        var p = Particles(effect);
        if (p != null)
        {
            p.EmissionEnabled = on;
        }
    }

    private static void ShowAndPlay(GameObject? effect)
    {
        if (effect == null)
        {
            return;
        }
        effect.SetActive(true);
        Particles(effect)?.Play();
    }
}
