using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.core;
using Game.garage;
using Game.population;
using Game.progression;

namespace Game.creatures;

/// <summary>Which of the three name colours a creature's level rule picked.</summary>
public enum NameColour
{
    /// <summary>The rule did not apply (a difficulty outside the three): the label keeps its own colour.</summary>
    Unchanged,
    Gray,
    Green,
    Orange,
}

/// <summary>
/// A wild creature: its level and strength, its temperament's reactions to the player's animal, its
/// life in each physics step (wander, flee, chase and bite, stun, death) with its floating label, and
/// its timed routines. Lives on the creature's root, which is tagged "enemy" and carries the character
/// controller; the notice sphere sits on a child of its own layer (see <see cref="AI_notice"/>).
/// </summary>
public sealed class AI_controller : Behaviour, IUpdatable, IFixedUpdatable
{
    public const float FallSpeed = 10f;
    public const float ActingHealth = 0.1f;
    public const float FleeRemovalDistance = 60f;
    public const float BiteRange = 4.5f;
    public const float CreepDistance = 3.3f;
    public const float ApproachBiteDelay = 1.5f;
    public const float BiteThreshold = 0.1f;
    public const float SteeringDistance = 10f;
    public const float NearLabelDistance = 15f;
    public const float FarLabelDistance = 60f;
    public const float PauseDistance = 120f;

    public string enemy_name_en = "";
    public string enemy_name_ru = "";
    public string? enemy_icon;
    public type_enemy typeENEMY;
    public difficult_enemy typeDIFFICULT;
    public spawnland_enemy typelandSPAWN;
    public int enemy_lvl;
    public float runSpeed = 4f;
    public float moveSpeed = 1.5f;
    public float turnSpeed = 2f;
    public float CurHealth;
    public float n_CurHealth;
    public float StunTime;
    private float MaxCurHealth;
    public float reloadattack;
    public float attackFloat = 10f;
    public float n_attackFloat;
    public float attackSpeed = 1f;
    public float agr_radius;
    public float eat_count;
    public Animator? Animator_enemy;
    private CharacterController? _controller;
    private Transform _thisTransform = null!;
    private Transform? _playerTransform;
    [SetByCode] public Transform? target;
    private GameObject? player;
    private GameObject? game_manager_object;
    private GameObject? garage_obj;
    public GameObject? center_empty;
    public Template? loot;
    public GameObject? eat_collider;
    public GameObject? head_stars_effect;
    private RaycastHit beamHit;
    private float lengthHit = 6f;
    private float lengthHit_forwait = 3f;
    public bool neutral_type_enemy;
    private bool agressive_enemy;
    private bool fear_enemy;
    private bool dead_change = true;
    private int type_enemy_count;
    private Vector3 enemy_angle;
    private int idle_wait;
    private int player_lvl;
    private int player_level_newValue;
    public float exp_for_player;
    public GameObject? UI_bar;
    public GameObject? UI_bar_frame;
    public GameObject? UI_bar_namehp;
    public GameObject? UI_bar_hp_line;
    public Text? text_name_enemy;
    public Text? text_UI_bar_hp_line;
    public Color4 gray_color = new(0.72f, 0.72f, 0.72f);
    public Color4 green_color = new(0.45f, 0.9f, 0.4f);
    public Color4 orange_color = new(1f, 0.6f, 0.15f);
    private bool red_wall;
    private float time_red_wall;
    private float time_off_redwall;
    private int random_vector_move;
    private Vector3 playerDirection;
    private bool long_distance;

    private SphereCollider? _notice;
    private ParticleEffect? _stars;
    private experience_calculation? _experience;
    private menu_garage? _garage;
    private Action? _endBite;

    // The label's texts are rebuilt only when what they show changes, so a step makes no strings.
    private readonly TextCache<(int Level, bool Russian)> _nameLine = new();
    private readonly TextCache<(float, float)> _healthLine = new();
    private Func<(int Level, bool Russian), string>? _makeNameLine;

    /// <summary>Full health, the denominator of the health bar.</summary>
    public float FullHealth => MaxCurHealth;

    /// <summary>Hunts the player once provoked (or at once, for the aggressive kind).</summary>
    public bool Hunting => agressive_enemy;

    /// <summary>Chasing and biting the player now (a hunter, or a fighter once hit).</summary>
    public bool Chasing => agressive_enemy && !neutral_type_enemy;

    /// <summary>Flees from the player once provoked.</summary>
    public bool Fleeing => fear_enemy;

    public bool Dead => CurHealth <= 0f;

    /// <summary>The player is beyond <see cref="PauseDistance"/>: all behaviour pauses.</summary>
    public bool Far => long_distance;

    /// <summary>A wall-avoidance episode is running.</summary>
    public bool AvoidingWall => red_wall;

    public float WallPause => time_off_redwall;

    /// <summary>The episode's draw made the creature back away while the player is far.</summary>
    public bool BackingAway => random_vector_move == 3;

    public int WanderChoice => idle_wait;

    public Vector3 WanderHeading => enemy_angle;

    /// <summary>1 to 4 for the four temperaments, 0 for a value outside them.</summary>
    public int TemperamentCount => type_enemy_count;

    /// <summary>Distance to the player's aim point, or infinity before start-up has found it.</summary>
    public float DistanceToPlayer =>
        _playerTransform != null ? Vector3.Distance(_playerTransform.Position, Transform.Position) : float.PositiveInfinity;

    /// <summary>
    /// The start level and name colour for a difficulty, the player's level and the draw the rule makes
    /// (Easy: 2 to 4 below; Middle: -1 to +1; Hard: 2 to 4 above). Null for a difficulty outside the three.
    /// </summary>
    public static (int Level, NameColour Colour)? StartLevel(difficult_enemy difficulty, int playerLevel, int draw)
    {
        switch (difficulty)
        {
            case difficult_enemy.Easy:
                int easy = playerLevel - draw;
                return easy <= 0 ? (1, NameColour.Green) : (easy, NameColour.Gray);
            case difficult_enemy.Middle:
                return (playerLevel + draw, NameColour.Green);
            case difficult_enemy.Hard:
                return (playerLevel + draw, NameColour.Orange);
            default:
                return null;
        }
    }

    /// <summary>Bounds [a, b) of the level draw of a difficulty.</summary>
    public static (int Min, int Max) LevelDraw(difficult_enemy difficulty) =>
        difficulty == difficult_enemy.Middle ? (-1, 2) : (2, 5);

    public static float KillExperience(int level) => level * 5 + 45;

    /// <summary>Switches off collisions within the creatures' layer, and keeps attack volumes and notice spheres apart.</summary>
    public static void ApplyLayerRules(PhysicsWorld world)
    {
        world.SetLayerCollision(SceneContract.CreatureLayer, SceneContract.CreatureLayer, false);
        // A damage volume hurts through the body alone, never through the wide notice sphere.
        world.SetLayerCollision(SceneContract.AttackLayer, SceneContract.NoticeLayer, false);
        world.SetLayerCollision(SceneContract.CreatureLayer, SceneContract.NoticeLayer, false);
        world.SetLayerCollision(SceneContract.NoticeLayer, SceneContract.NoticeLayer, false);
    }

    protected override void Awake()
    {
        _endBite = End_bite;
        _makeNameLine = k => "(" + NumberText.Format(k.Level) + ") " + (k.Russian ? enemy_name_ru : enemy_name_en);
    }

    protected override void Start()
    {
        // A global setting, applied again by every creature.
        ApplyLayerRules(Physics.WorldOf(this));
        neutral_type_enemy = true;
        // What it measures against and reads from.
        game_manager_object = FindObject(SceneContract.GameManagerObject);
        garage_obj = FindObject(SceneContract.GarageObject);
        player = FindObject(SceneContract.PlayerObject);
        target = player?.Transform.Find(SceneContract.TargetForEnemy);
        _experience = game_manager_object?.GetComponent<experience_calculation>();
        _garage = garage_obj?.GetComponent<menu_garage>();
        player_lvl = _experience?.my_lvl ?? 1;
        _controller = GetComponent<CharacterController>();
        _thisTransform = Transform;
        _playerTransform = target;
        long_distance = DistanceToPlayer > PauseDistance;
        _notice = FindNoticeSphere();
        if (_notice != null)
        {
            _notice.Radius = agr_radius;
        }
        StartCoroutine(Random_angle());
        StartCoroutine(Random_move_or_idle());
        StartCoroutine(Check_distance());
        StartCoroutine(Check_player_level());
        // Not edible while alive; the stun stars are hidden until a stun.
        eat_collider?.SetActive(false);
        _stars = head_stars_effect?.GetComponent<ParticleEffect>();
        head_stars_effect?.SetActive(false);
        _stars?.Stop();
        random_vector_move = 0;
        type_enemy_count = Enum.IsDefined(typeENEMY) ? (int)typeENEMY + 1 : 0;
        // Its level, drawn about the player's by its difficulty, and the name colour that rule gives.
        var (min, max) = LevelDraw(typeDIFFICULT);
        int draw = Enum.IsDefined(typeDIFFICULT) ? Random.Range(min, max) : 0;
        if (StartLevel(typeDIFFICULT, player_lvl, draw) is var (level, colour))
        {
            enemy_lvl = level;
            if (text_name_enemy != null)
            {
                text_name_enemy.Color = colour switch
                {
                    NameColour.Gray => gray_color,
                    NameColour.Orange => orange_color,
                    _ => green_color,
                };
            }
        }
        exp_for_player = KillExperience(enemy_lvl);
        // Health and bite grow with the level from the kind's level-1 values.
        if (enemy_lvl > 1)
        {
            attackFloat = n_attackFloat * (enemy_lvl / 25f + 1f);
            CurHealth = n_CurHealth * (enemy_lvl / 18f + 1f);
        }
        MaxCurHealth = CurHealth;
        ShowNameLine();
        var frame = UI_bar_frame?.GetComponent<Image>();
        if (frame != null)
        {
            frame.Sprite = enemy_icon;
        }
        player_level_newValue = player_lvl;
    }

    private SphereCollider? FindNoticeSphere()
    {
        var own = GetComponent<SphereCollider>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.GetComponent<AI_notice>() != null)
            {
                return child.GetComponent<SphereCollider>();
            }
        }
        return null;
    }

    // ---- trigger reactions ----

    protected override void OnTriggerEnter(GameObject other) => Notice_enter(other);

    protected override void OnTriggerExit(GameObject other) => Notice_exit(other);

    /// <summary>A body entered the notice sphere (or a trigger met the body).</summary>
    public void Notice_enter(GameObject other)
    {
        if (other.CompareTag(SceneContract.TagPlayer))
        {
            switch (type_enemy_count)
            {
                case 1:
                    Log("ДРУЖЕЛЮБИЕ, НЕЛЬЗЯ АТАКОВАТЬ");
                    agressive_enemy = false;
                    fear_enemy = false;
                    break;
                case 2:
                    Log("НЕЙТРАЛ, СТРАХ ПРИ АТАКЕ");
                    neutral_type_enemy = true;
                    agressive_enemy = false;
                    fear_enemy = true;
                    break;
                case 3:
                    Log("НЕЙТРАЛ, БИТВА ПРИ АТАКЕ");
                    neutral_type_enemy = true;
                    agressive_enemy = true;
                    fear_enemy = false;
                    break;
                case 4:
                    Log("АГРЕССИЯ, АТАКА ПРИ ВИДЕ");
                    neutral_type_enemy = false;
                    agressive_enemy = true;
                    fear_enemy = false;
                    break;
            }
        }
        if (other.CompareTag(SceneContract.TagEndZone))
        {
            // The world's edge: gone without a replacement request; the spawner's count refills the land.
            Destroy(GameObject);
        }
    }

    /// <summary>A body left the notice sphere: every temperament calms down.</summary>
    public void Notice_exit(GameObject other)
    {
        if (!other.CompareTag(SceneContract.TagPlayer))
        {
            return;
        }
        string? line = type_enemy_count switch
        {
            1 => "ДРУЖЕЛЮБИЕ, НЕЛЬЗЯ АТАКОВАТЬ",
            2 => "СТРАХ ПРИ ВИДЕ",
            3 => "НЕЙТРАЛ, СТРАХ ПРИ АТАКЕ",
            4 => "НЕЙТРАЛ, БИТВА ПРИ АТАКЕ",
            _ => null,
        };
        if (line == null)
        {
            return;
        }
        Log(line);
        neutral_type_enemy = true;
        agressive_enemy = false;
        fear_enemy = false;
    }

    // ---- level tracking ----

    private IEnumerator Check_player_level()
    {
        while (true)
        {
            yield return Wait.Seconds(10f);
            if (_experience != null && player_level_newValue < _experience.my_lvl)
            {
                Change_enemy_level();
            }
        }
    }

    public void Change_enemy_level()
    {
        // A body keeps its level and stays dead: rescaling its health would raise it to full health again,
        // a corpse with a health bar that the attack aims at, able to "die" a second time.
        if (Dead)
        {
            return;
        }
        player_level_newValue = _experience?.my_lvl ?? player_level_newValue;
        enemy_lvl += 1;
        ShowNameLine();
        exp_for_player = KillExperience(enemy_lvl);
        if (enemy_lvl > 1)
        {
            attackFloat = n_attackFloat * (enemy_lvl / 22f + 1f);
            CurHealth = n_CurHealth * (enemy_lvl / 12f + 1f);
        }
        MaxCurHealth = CurHealth;
    }

    private bool Russian => _garage != null && SceneContract.IsRussian(_garage.language_nomber);

    private void ShowNameLine()
    {
        if (text_name_enemy != null)
        {
            _nameLine.Show(text_name_enemy, (enemy_lvl, Russian), _makeNameLine!);
        }
    }

    // ---- the physics step ----

    public void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        // Gravity, always.
        _controller?.Move(new Vector3(0f, -FallSpeed, 0f) * dt);
        if (StunTime < 0f)
        {
            StunTime = 0f;
        }
        // It acts only while it lives, the garage is shut and the animal is near and alive.
        bool garageOpen = _garage != null && _garage.garage;
        if (CurHealth >= ActingHealth && !garageOpen && !long_distance && !game_manager.death && _playerTransform != null)
        {
            if (StunTime > 0f)
            {
                StunTime -= dt;
                head_stars_effect?.SetActive(true);
                _stars?.Play();
            }
            else
            {
                // The stars stay shown once a stun has shown them; only the effect stops.
                _stars?.Stop();
                // Its temperament picks the move: flee, wander or chase.
                if (fear_enemy && !neutral_type_enemy)
                {
                    Flee(dt);
                }
                else if (!agressive_enemy)
                {
                    Wander(dt);
                }
                if (agressive_enemy && !neutral_type_enemy)
                {
                    Chase(dt);
                }
                if (neutral_type_enemy)
                {
                    Wander(dt);
                }
            }
        }
        if (CurHealth <= 0f)
        {
            UI_bar_frame?.SetActive(false);
            UI_bar_namehp?.SetActive(false);
            Die();
            return;
        }
        UpdateLabel();
    }

    private void Die()
    {
        if (_controller != null && _controller.Enabled)
        {
            _controller.Enabled = false;
            KeepBodyHittable();
        }
        if (dead_change)
        {
            StartCoroutine(Dead_time());
            if (_experience != null)
            {
                _experience.current_exp += exp_for_player;
            }
            dead_change = false;
        }
    }

    /// <summary>
    /// The body stays in the world after death for damage volumes, the eating volume and the animal to
    /// touch: a solid collider in place of the controller, on a body that does not move.
    /// </summary>
    private void KeepBodyHittable()
    {
        if (GetComponent<RigidBody>() == null)
        {
            GameObject.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        }
        var body = GetComponent<CapsuleCollider>();
        if (body != null)
        {
            body.Enabled = true;
        }
    }

    private void UpdateLabel()
    {
        if (UI_bar != null && player != null)
        {
            UI_bar.Transform.Rotation = player.Transform.Rotation;
        }
        ShowNameLine();
        float d = DistanceToPlayer;
        if (d > FarLabelDistance)
        {
            UI_bar_frame?.SetActive(false);
            UI_bar_namehp?.SetActive(false);
        }
        else if (d > NearLabelDistance)
        {
            UI_bar_frame?.SetActive(true);
            UI_bar_namehp?.SetActive(false);
        }
        else
        {
            UI_bar_frame?.SetActive(false);
            UI_bar_namehp?.SetActive(true);
            ShowHealth();
            if (UI_bar_namehp != null)
            {
                float s = d / 100f + 0.06f;
                UI_bar_namehp.Transform.LocalScale = new Vector3(s, s, s);
            }
            if (UI_bar_hp_line != null)
            {
                UI_bar_hp_line.Transform.LocalScale = new Vector3(CurHealth / MaxCurHealth / 10f, 0.1f, 0.1f);
            }
        }
    }

    private void ShowHealth() => _healthLine.ShowCount(text_UI_bar_hp_line, CurHealth, MaxCurHealth);

    private Vector3 Forward => _thisTransform.Forward;

    private void Move(Vector3 motion) => _controller?.Move(motion);

    private void Run(float speed)
    {
        if (Animator_enemy != null)
        {
            Animator_enemy.SetBool("run", true);
            Animator_enemy.SetFloat("speed_run", speed / 1.6f);
        }
    }

    private void StandStill() => Animator_enemy?.SetBool("run", false);

    /// <summary>Turns towards <paramref name="direction"/> by at most <see cref="turnSpeed"/> degrees a second.</summary>
    private void TurnTowards(Vector3 direction, float dt)
    {
        float a = MathEx.Angle(Forward, direction);
        var look = MathEx.LookRotation(direction);
        float step = turnSpeed * dt;
        _thisTransform.Rotation = step < a ? MathEx.Slerp(_thisTransform.Rotation, look, step / a) : look;
    }

    /// <summary>Eases towards <see cref="playerDirection"/>, keeping only the turn about the vertical axis.</summary>
    private void SmoothTurn(float dt)
    {
        var q = MathEx.Slerp(_thisTransform.Rotation, MathEx.LookRotation(playerDirection), turnSpeed * dt);
        var yaw = new Quaternion(0f, q.Y, 0f, q.W);
        if (yaw.LengthSquared() > 1e-12f)
        {
            _thisTransform.Rotation = Quaternion.Normalize(yaw);
        }
    }

    /// <summary>A ray along the creature's heading that meets solid colliders other than its own.</summary>
    private bool Probe(float length)
    {
        if (Physics.Raycast(this, _thisTransform.Position, Forward, length, out var hit))
        {
            beamHit = hit;
            return true;
        }
        return false;
    }

    private void Flee(float dt)
    {
        if (_notice != null)
        {
            _notice.Radius = 2f * agr_radius;
        }
        Log("Я испугался - убегаю");
        playerDirection = Normalized(_thisTransform.Position - _playerTransform!.Position);
        TurnTowards(playerDirection, dt);
        if (Probe(lengthHit))
        {
            playerDirection += beamHit.Normal * 15f;
        }
        SmoothTurn(dt);
        Move(Forward * runSpeed * dt);
        Run(runSpeed);
        if (DistanceToPlayer > FleeRemovalDistance)
        {
            // Got away: no experience and no replacement request.
            Destroy(GameObject);
        }
    }

    private void Chase(float dt)
    {
        if (_notice != null)
        {
            _notice.Radius = 1.5f * agr_radius;
        }
        playerDirection = Normalized(_playerTransform!.Position - _thisTransform.Position);
        TurnTowards(playerDirection, dt);
        float d = DistanceToPlayer;
        if (d > BiteRange)
        {
            if (red_wall)
            {
                time_red_wall -= dt;
                playerDirection += beamHit.Normal * 50f * dt;
                if (time_red_wall <= 0f)
                {
                    time_off_redwall = Random.Range(1.5f, 4f);
                    random_vector_move = 0;
                    red_wall = false;
                }
            }
            else if (Probe(lengthHit))
            {
                time_red_wall = 1f;
                if (time_off_redwall <= 0f)
                {
                    random_vector_move = Random.Range(0, 5);
                    red_wall = true;
                }
            }
            if (d <= SteeringDistance || time_off_redwall <= 0f)
            {
                SmoothTurn(dt);
            }
            var way = random_vector_move == 3 && d > SteeringDistance ? -Forward : Forward;
            Move(way * runSpeed * dt);
            Run(runSpeed);
            reloadattack = ApproachBiteDelay;
        }
        else
        {
            if (d > CreepDistance)
            {
                Move(Forward * (runSpeed / 2.5f) * dt);
            }
            SmoothTurn(dt);
            StandStill();
            if (reloadattack <= BiteThreshold)
            {
                Attack_Animation();
                reloadattack += attackSpeed;
            }
        }
    }

    private void Wander(float dt)
    {
        if (idle_wait == 2)
        {
            if (Probe(lengthHit_forwait))
            {
                idle_wait = 1;
            }
            Move(Forward * moveSpeed * dt);
            Run(moveSpeed);
            _thisTransform.LocalEulerAngles = enemy_angle;
        }
        else
        {
            StandStill();
        }
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    // ---- frame update ----

    public void Update()
    {
        float dt = Time.DeltaTime;
        if (time_off_redwall > 0f)
        {
            time_off_redwall -= dt;
        }
        float left = reloadattack - dt;
        reloadattack = left > 0f ? left : 0f;
    }

    /// <summary>One bite: "attack" raised for 0.1 s; the clip's event does the damage.</summary>
    public void Attack_Animation()
    {
        Animator_enemy?.SetBool("attack", true);
        // A delayed call rather than a new routine, so a bite makes no garbage.
        Invoke(_endBite!, 0.1f);
    }

    private void End_bite() => Animator_enemy?.SetBool("attack", false);

    // ---- timed routines ----

    private IEnumerator Random_angle()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(2, 11));
            enemy_angle = new Vector3(0f, Random.Range(0, 360), 0f);
        }
    }

    private IEnumerator Random_move_or_idle()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(2, 10));
            idle_wait = Random.Range(0, 3);
        }
    }

    private IEnumerator Check_distance()
    {
        while (true)
        {
            yield return Wait.Seconds(3f);
            long_distance = DistanceToPlayer > PauseDistance;
        }
    }

    private IEnumerator Dead_time()
    {
        Animator_enemy?.SetBool("death", true);
        eat_collider?.SetActive(true);
        yield return Wait.Seconds(0.3f);
        Animator_enemy?.SetBool("death", false);
        yield return Wait.Seconds(3f);
        if (loot != null && center_empty != null)
        {
            Instantiate(loot, center_empty.Transform.Position, center_empty.Transform.Rotation);
        }
        yield return Wait.Seconds(15f);
        RequestReplacement(typelandSPAWN);
        Destroy(GameObject);
    }

    /// <summary>Raises the spawner's one-shot request for a new creature of that land.</summary>
    public static void RequestReplacement(spawnland_enemy land)
    {
        switch (land)
        {
            case spawnland_enemy.Water_land:
                Enemy_spawner.new_spawn_waterland = true;
                break;
            case spawnland_enemy.Savana_land:
                Enemy_spawner.new_spawn_savanaland = true;
                break;
            case spawnland_enemy.Snow_land:
                Enemy_spawner.new_spawn_snowland = true;
                break;
            case spawnland_enemy.Green_land:
                Enemy_spawner.new_spawn_greenland = true;
                break;
            case spawnland_enemy.Universal_land:
                Enemy_spawner.new_spawn_universal = true;
                break;
        }
    }
}

/// <summary>
/// The creature's notice sphere, on a child of its own layer so that the player's damage volumes never
/// meet it; what enters and leaves it is handed to the creature's <see cref="AI_controller"/>.
/// </summary>
public sealed class AI_notice : Behaviour
{
    private AI_controller? _owner;

    protected override void Awake() => _owner = Transform.Parent?.GameObject.GetComponent<AI_controller>();

    protected override void OnTriggerEnter(GameObject other) => _owner?.Notice_enter(other);

    protected override void OnTriggerExit(GameObject other) => _owner?.Notice_exit(other);
}
