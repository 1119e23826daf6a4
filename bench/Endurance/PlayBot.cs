using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using Game.core;
using Game.creatures;
using Raylib_cs;
using Transform = Engine.Transform;

namespace Endurance;

/// <summary>
/// A player at the keyboard, for headless runs: it holds keys through the window's own input mapping and
/// decides ten times a second from what a player sees on the screen. That is: its bars and its buttons
/// (ready or not), the corner map's arrow (where it is), the labels of the creatures in view (the icon from
/// afar, the name near by), the labels of the food in view, and the marks on what its attack or its bite
/// would reach now. It hunts the calm kinds, fights what hunts it, eats what it passes and the bodies of
/// its kills when hungry, and keeps to the green land round the start.
/// </summary>
public sealed class PlayBot
{
    /// <summary>Seconds between two decisions: a quick player's reaction.</summary>
    public const double DecisionPeriod = 0.1;

    /// <summary>How far from the start it goes after prey; the map's arrow tells it where it is.</summary>
    public const float HomeRange = 75f;

    // Icons of the kinds a player learns to leave alone until they come for it (the wild dog wears the jackal's).
    private static readonly HashSet<string> HunterIcons = new(StringComparer.Ordinal)
    {
        "icon_boar_paw", "icon_bear_paw", "icon_polar_bear_paw", "icon_yak_paw", "icon_jackal_paw", "icon_hyena_paw",
        "icon_crocodile_paw", "icon_wolf_paw",
    };

    // Kinds that take blows without running off: the best first prey.
    private static readonly HashSet<string> StayIcons = new(StringComparer.Ordinal)
    {
        "icon_hare_paw", "icon_otter_paw", "icon_lizard_paw", "icon_frog_paw",
    };

    private readonly GameRandom _random;
    private readonly List<AI_controller> _creatures = new();
    private readonly List<AI_Eat> _food = new();
    private Scene? _scene;
    private GameObject? _player;
    private Transform? _aim;
    private Transform? _camera;
    private game_manager? _gm;
    private Button? _attack;
    private Button? _eat;
    private Button? _heal;
    private GameObject? _intro;
    private GameObject? _reward;
    private double _nextDecision;

    private AI_controller? _prey;
    private double _preySeen;
    private double _preySince;
    private AI_controller? _body;
    private Vector3 _wander;
    private double _wanderUntil;
    private Vector3 _lastPos;
    private double _lastMoveCheck;
    private double _unstickUntil;
    private bool _tapped;

    public PlayBot(ulong seed) => _random = new GameRandom(seed);

    /// <summary>What it is doing, for the log: "hunt hare", "eat", "fight wolf", "explore".</summary>
    public string Doing { get; private set; } = "";

    public int Attacks { get; private set; }

    public int EatPresses { get; private set; }

    /// <summary>The creature it last struck, whose body it may eat.</summary>
    public AI_controller? LastStruck { get; private set; }

    /// <summary>Whether the last eat press was at a body (not at food).</summary>
    public bool LastEatWasBody { get; private set; }

    /// <summary>Its choice for this frame, made before the frame runs.</summary>
    public void Act(GameRuntime runtime, BotDevice keys)
    {
        var scene = runtime.ActiveScene;
        if (scene == null)
        {
            return;
        }
        double t = runtime.Clock.UnscaledTime;
        if (!ReferenceEquals(scene, _scene))
        {
            Find(scene);
            keys.ReleaseAll();
            _nextDecision = t;
        }
        if (scene.BuildIndex == SceneContract.LoadingSceneIndex)
        {
            keys.Tap(KeyboardKey.Enter);
            return;
        }
        if (_player == null || _aim == null || _gm == null || _camera == null)
        {
            return;
        }
        if (t < _nextDecision)
        {
            return;
        }
        _nextDecision = t + DecisionPeriod;

        // Panels first, as a player does: the welcome closes with Esc, a level's reward is taken with Enter.
        if (_intro is { ActiveInHierarchy: true })
        {
            keys.ReleaseAll();
            keys.Tap(KeyboardKey.Escape);
            return;
        }
        if (_reward is { ActiveInHierarchy: true })
        {
            keys.Tap(KeyboardKey.Enter);
        }
        if (game_manager.death || Game.player.PlayerMoveController.eatbool)
        {
            keys.ReleaseAll();
            return;
        }
        Decide(t, keys);
    }

    private void Find(Scene scene)
    {
        _scene = scene;
        _player = scene.FindIncludingInactive(SceneContract.PlayerObject);
        _aim = scene.FindIncludingInactive(SceneContract.TargetForEnemy)?.Transform;
        _camera = scene.FindIncludingInactive(SceneContract.MainCamera)?.Transform;
        var gmObject = scene.FindIncludingInactive(SceneContract.GameManagerObject);
        _gm = gmObject?.GetComponent<game_manager>();
        _attack = scene.FindIncludingInactive("Button_default_attack")?.GetComponent<Button>();
        _eat = scene.FindIncludingInactive("Button_eat")?.GetComponent<Button>();
        _heal = scene.FindIncludingInactive("Button_spell_health")?.GetComponent<Button>();
        _intro = scene.FindIncludingInactive("UI_intro");
        _reward = scene.FindIncludingInactive("panel_new_level");
        _prey = null;
        _body = null;
        _wanderUntil = 0;
    }

    private void Decide(double t, BotDevice keys)
    {
        var me = _player!.Transform;
        var aim = _aim!.Position;
        var forward = Flat(me.Forward);
        var gm = _gm!;

        _creatures.Clear();
        _scene!.FindComponents(_creatures);
        _food.Clear();
        _scene.FindComponents(_food);

        // What hunts it now: a hunter's label in view, close by (a player sees it coming).
        AI_controller? threat = null;
        float threatD = 9f;
        AI_controller? hunterNear = null;
        float hunterNearD = 25f;
        foreach (var c in _creatures)
        {
            if (c.Dead || !LabelInView(c) || !IsHunter(c))
            {
                continue;
            }
            float d = FlatDistance(c.Transform.Position, aim);
            if (d < threatD)
            {
                threat = c;
                threatD = d;
            }
            if (d < hunterNearD)
            {
                hunterNear = c;
                hunterNearD = d;
            }
        }

        if (gm.current_HP < gm.max_HP * 0.45f && _heal is { IsClickable: true })
        {
            keys.Tap(KeyboardKey.One);
        }

        Vector3 goal;
        float standOff;
        bool strike = false;
        bool bite = false;
        if (threat != null)
        {
            Doing = "fight " + threat.enemy_name_en;
            goal = threat.Transform.Position;
            standOff = 1.5f;
            strike = true;
            _prey = threat;
        }
        else if (_body != null && !_body.GameObject.IsDestroyed && _body.eat_collider is { ActiveSelf: true } && gm.HUNGER < 80f)
        {
            Doing = "eat body";
            goal = _body.Transform.Position;
            standOff = 0.6f;
            bite = true;
        }
        else if (gm.HUNGER < 70f && NearestFood(aim) is { } food)
        {
            Doing = "eat " + food.typeEAT;
            goal = food.Transform.Position;
            standOff = 0.3f;
            bite = true;
        }
        else if (PickPrey(t, aim) is { } prey)
        {
            Doing = "hunt " + prey.enemy_name_en;
            goal = prey.Transform.Position;
            standOff = 2.2f;
            strike = true;
        }
        else
        {
            Doing = "explore";
            goal = Wander(t, me.Position);
            standOff = 3f;
            if (hunterNear != null)
            {
                // Keep away from a hunter that has not come for it yet.
                var away = Flat(aim - hunterNear.Transform.Position);
                goal = aim + Vector3.Normalize(away + new Vector3(0.001f, 0f, 0f)) * 20f;
            }
        }

        // The marks: strike what the attack reaches, eat what the bite reaches.
        if (strike && _attack is { IsClickable: true })
        {
            foreach (var c in _creatures)
            {
                if (!c.Dead && (ReferenceEquals(c, _prey) || ReferenceEquals(c, threat)) && ActionReach.InAttackReach(aim, forward, c.Transform.Position))
                {
                    keys.Tap(KeyboardKey.J);
                    Attacks++;
                    LastStruck = c;
                    break;
                }
            }
        }
        if ((bite || gm.HUNGER < 85f) && game_manager.active_button_eat && _eat is { IsClickable: true } && EdibleInReach(me.Position, aim, forward, out bool body))
        {
            keys.Tap(KeyboardKey.E);
            EatPresses++;
            LastEatWasBody = body;
            if (body)
            {
                _body = null;
            }
        }
        if (_prey != null && _prey.Dead && !_prey.GameObject.IsDestroyed)
        {
            // Its kill: the body lies where it fell.
            _body = _prey;
            _prey = null;
        }

        Steer(t, keys, me, aim, forward, goal, standOff);
    }

    private bool EdibleInReach(Vector3 me, Vector3 aim, Vector3 forward, out bool body)
    {
        foreach (var c in _creatures)
        {
            if (c.Dead && c.eat_collider is { ActiveSelf: true } eat && ActionReach.InBodyEatReach(me, forward, eat.Transform.Position))
            {
                body = true;
                return true;
            }
        }
        foreach (var f in _food)
        {
            if (ActionReach.InEatReach(aim, forward, f.Transform.Position))
            {
                body = false;
                return true;
            }
        }
        body = false;
        return false;
    }

    /// <summary>The nearest food whose label shows (within 50 units) and is in view.</summary>
    private AI_Eat? NearestFood(Vector3 aim)
    {
        AI_Eat? best = null;
        float bestD = float.MaxValue;
        foreach (var f in _food)
        {
            if (f.GameObject.IsDestroyed || f.UI_bar_frame is not { ActiveInHierarchy: true } || !InView(f.UI_bar_frame.Transform.Position))
            {
                continue;
            }
            float d = FlatDistance(f.Transform.Position, aim);
            if (d < bestD)
            {
                best = f;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>Keeps after the prey it chose while it stays in view and does not run off; else the best calm one in view.</summary>
    private AI_controller? PickPrey(double t, Vector3 aim)
    {
        if (_prey != null && !_prey.Dead && !_prey.GameObject.IsDestroyed)
        {
            if (LabelInView(_prey))
            {
                _preySeen = t;
            }
            // A player gives up on one that runs off, or that leads it out of the meadows round the start.
            bool runsOff = _prey.Fleeing && FlatDistance(_prey.Transform.Position, aim) > 8f;
            bool lost = t - _preySeen > 3 || t - _preySince > 40 || runsOff || FlatDistance(_prey.Transform.Position, aim) > 60f
                        || FlatDistance(_prey.Transform.Position, PlayRun.StartPoint) > HomeRange;
            if (!lost)
            {
                return _prey;
            }
        }
        _prey = null;
        float best = float.MaxValue;
        foreach (var c in _creatures)
        {
            if (c.Dead || !LabelInView(c) || IsHunter(c))
            {
                continue;
            }
            float d = FlatDistance(c.Transform.Position, aim);
            if (c.Fleeing || FlatDistance(c.Transform.Position, PlayRun.StartPoint) > HomeRange)
            {
                continue;
            }
            // Those that take their blows come first: a shy one counts as twice as far.
            float score = StayIcons.Contains(c.enemy_icon ?? "") ? d : d * 2f + 10f;
            if (d < 60f && score < best)
            {
                best = score;
                _prey = c;
            }
        }
        if (_prey != null)
        {
            _preySeen = t;
            _preySince = t;
        }
        return _prey;
    }

    /// <summary>A walk round the start's meadows: back home when far out, else to a fresh spot now and then.</summary>
    private Vector3 Wander(double t, Vector3 at)
    {
        var home = PlayRun.StartPoint;
        if (t >= _wanderUntil || FlatDistance(at, _wander) < 5f)
        {
            float far = FlatDistance(at, home);
            if (far > 55f)
            {
                _wander = home;
            }
            else
            {
                float a = _random.Range(0f, MathF.PI * 2f);
                float r = _random.Range(15f, 45f);
                _wander = home + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            }
            _wanderUntil = t + _random.Range(8f, 20f);
        }
        return _wander;
    }

    /// <summary>Holds the turn keys towards the goal (a tap when nearly facing it) and the drive key when facing it.</summary>
    private void Steer(double t, BotDevice keys, Transform me, Vector3 aim, Vector3 forward, Vector3 goal, float standOff)
    {
        var to = Flat(goal - aim);
        float d = to.Length();
        float bearing = d > 1e-3f ? SignedAngle(forward, to / d) : 0f;

        if (t - _lastMoveCheck > 1.5)
        {
            bool driving = keys.IsKeyDown(KeyboardKey.W);
            if (driving && FlatDistance(me.Position, _lastPos) < 0.6f)
            {
                _unstickUntil = t + 0.8;
            }
            _lastPos = me.Position;
            _lastMoveCheck = t;
        }
        if (t < _unstickUntil)
        {
            // Caught on something: back off turning.
            keys.Hold(KeyboardKey.W, false);
            keys.Hold(KeyboardKey.S, true);
            keys.Hold(KeyboardKey.A, false);
            keys.Hold(KeyboardKey.D, true);
            return;
        }
        keys.Hold(KeyboardKey.S, false);

        bool right = false, left = false;
        if (MathF.Abs(bearing) > 14f)
        {
            right = bearing > 0f;
            left = bearing < 0f;
            _tapped = false;
        }
        else if (MathF.Abs(bearing) > 4f && !_tapped)
        {
            // Nearly on it: one short tap, then a look.
            right = bearing > 0f;
            left = bearing < 0f;
            _tapped = true;
        }
        else
        {
            _tapped = false;
        }
        keys.Hold(KeyboardKey.D, right);
        keys.Hold(KeyboardKey.A, left);
        keys.Hold(KeyboardKey.W, MathF.Abs(bearing) < 40f && d > standOff);
    }

    private bool IsHunter(AI_controller c) => HunterIcons.Contains(c.enemy_icon ?? "");

    /// <summary>A label a player could see: shown (the icon from afar, the name near by) and inside the picture.</summary>
    private bool LabelInView(AI_controller c) =>
        (c.UI_bar_frame is { ActiveInHierarchy: true } || c.UI_bar_namehp is { ActiveInHierarchy: true })
        && c.UI_bar != null && InView(c.UI_bar.Transform.Position);

    /// <summary>Inside the follow camera's picture (60 degrees high, a 16:9 window), in front of it.</summary>
    private bool InView(Vector3 p)
    {
        var cam = _camera!;
        var local = Vector3.Transform(p - cam.Position, Quaternion.Inverse(cam.Rotation));
        if (local.Z < 0.5f)
        {
            return false;
        }
        const float tanHalfHigh = 0.577f;
        const float tanHalfWide = 0.577f * 16f / 9f;
        return MathF.Abs(local.X) / local.Z < tanHalfWide && MathF.Abs(local.Y) / local.Z < tanHalfHigh;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Degrees from the heading to the direction, positive to the right (both flat, unit length).</summary>
    private static float SignedAngle(Vector3 heading, Vector3 to)
    {
        var h = Vector3.Normalize(heading);
        float cross = h.Z * to.X - h.X * to.Z;
        return MathF.Atan2(cross, Vector3.Dot(h, to)) * 180f / MathF.PI;
    }
}
