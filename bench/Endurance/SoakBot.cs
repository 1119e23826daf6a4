/*
 * Plays the game from outside by setting the input stick and clicking buttons, driven by one call
 * of Act before each tick. Act first rebuilds its button index if the scene has changed, then goes
 * down a fixed order of concerns: loading screen, missing player, rewards, garage visit, starving,
 * and last hunting or roaming. Several of these return early, so an earlier concern holds back the
 * later ones for that frame. Timers and the current visit, prey and waypoint live in fields
 * between calls, and the random choices come from the bot's own seeded generator.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using Game.core;

namespace Endurance;

/// <summary>
/// A seeded player for long headless runs: roams between the lands, hunts what it meets, eats, takes its
/// rewards, shops and changes settings in the garage now and then, and every so often lets itself starve so
/// that it dies and is revived. It acts only through the stick and the buttons, as a player does.
/// </summary>
public sealed class SoakBot
{
    private static readonly string[] LandTags =
        [SceneContract.TagGreenZone, SceneContract.TagSnowZone, SceneContract.TagDesertZone, SceneContract.TagWaterZone];

    // Garage visits: each is a short list of presses, one every half second.
    private static readonly string[][] GarageVisits =
    [
        ["button_garage_enter", "button_garage_ability", "button_ability_upgrade_hp_moneys", "button_ability_upgrade_speed_moneys", "button_garage_main", "button_back"],
        ["button_garage_enter", "button_garage_skill", "button_skill_upgrade_health", "button_skill_upgrade_stun", "button_garage_main", "button_back"],
        ["button_garage_enter", "button_garage_ability", "button_ability_upgrade_strength_moneys", "button_ability_upgrade_energy_diamonds", "button_garage_main", "button_back"],
        ["button_garage_enter", "button_garage_settings", "button_settings_change_quality_low", "button_settings_change_lang_ru", "button_garage_settings_off", "button_back"],
        ["button_garage_enter", "button_garage_settings", "button_settings_change_quality_hi", "button_settings_change_lang_en", "button_garage_settings_off", "button_back"],
        ["button_garage_enter", "button_garage_skill", "button_skill_upgrade_lighting", "button_garage_ability", "button_ability_upgrade_hp_diamonds", "button_back"],
    ];

    private readonly GameRandom _random;
    private readonly List<Button> _buttons = new();
    /// <summary>
    /// Several buttons may share a handler name, so each name keeps a list, which Press tries in
    /// order.
    /// </summary>
    private readonly Dictionary<string, List<Button>> _byHandler = new(StringComparer.Ordinal);
    private GameObject? _player;
    private GameObject? _prey;
    private double _nextLook;
    /// <summary>
    /// Scratch list shared by NearestEnemy and PickWaypoint, which both clear it first; its content
    /// is valid only within one call. Reusing it saves a new list at every look.
    /// </summary>
    private readonly List<GameObject> _found = new();
    private Scene? _scene;
    private Vector3 _waypoint;
    private double _nextWaypoint;
    private double _nextGarage;
    private double _nextStarve;
    /// <summary>
    /// Negative means not starving; otherwise the time at which the bot gives up waiting for death.
    /// </summary>
    private double _starveUntil = -1;
    private double _nextPressAt;
    private string[]? _visit;
    private int _visitStep;
    private int _visitIndex;
    private Vector3 _lastPos;
    private double _lastMoveCheck;
    private double _unstickUntil;
    private float _unstickTurn;

    public SoakBot(ulong seed) => _random = new GameRandom(seed);

    public int Presses { get; private set; }

    public int GarageVisitsDone { get; private set; }

    public int Starvations { get; private set; }

    /// <summary>What the bot does this frame; call before the runtime's tick.</summary>
    public void Act(GameRuntime runtime)
    {
        var scene = runtime.ActiveScene;
        if (scene == null)
        {
            return;
        }
        // Buttons and player belong to one scene, so a load or reload makes the cached ones stale.
        // A garage visit under way is dropped without being counted, while the timers run on.
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _visit = null;
            _buttons.Clear();
            _byHandler.Clear();
            // Inactive buttons are indexed too, because panels opened later are not searched
            // again; Press checks at the time whether a button can be clicked.
            scene.FindComponents(_buttons, includeInactive: true);
            foreach (var b in _buttons)
            {
                if (b.HandlerName is { } h)
                {
                    if (!_byHandler.TryGetValue(h, out var list))
                    {
                        _byHandler[h] = list = new List<Button>();
                    }
                    list.Add(b);
                }
            }
            _player = scene.FindIncludingInactive(SceneContract.PlayerObject);
            _prey = null;
        }
        // The bot's timers all compare with this clock, whereas the Soak loop ends on Clock.Time;
        // the two should not be mixed.
        double t = runtime.Clock.UnscaledTime;
        var input = runtime.Services.Input;

        // The loading screen: press start once it can be pressed.
        if (scene.BuildIndex == SceneContract.LoadingSceneIndex)
        {
            Press("On_play");
            Press("button_start");
            return;
        }
        var player = _player;
        if (player == null || player.IsDestroyed)
        {
            input.Stick = Vector2.Zero;
            return;
        }
        // Zero stands for not yet scheduled. This runs on the first frame with a live player, so
        // time on the loading screen does not count towards the first visit.
        if (_nextGarage == 0)
        {
            _nextGarage = t + 120;
            _nextStarve = t + 1500;
        }

        // Rewards are taken whenever they are offered.
        Press("button_get_reward");
        Press("button_close_intro");

        if (_visit != null)
        {
            input.Stick = Vector2.Zero;
            if (t >= _nextPressAt)
            {
                // The step advances whether or not the click was accepted, so a button that is
                // missing or disabled cannot stall the visit. Six presses half a second apart take
                // about 2.5 s.
                Press(_visit[_visitStep++]);
                _nextPressAt = t + 0.5;
                if (_visitStep >= _visit.Length)
                {
                    _visit = null;
                    GarageVisitsDone++;
                }
            }
            return;
        }
        if (t >= _nextGarage && !game_manager.death)
        {
            // Visits go round in order, not at random: after the sixth comes the first again. The
            // first press falls on the next call, since this one returns.
            _visit = GarageVisits[_visitIndex++ % GarageVisits.Length];
            _visitStep = 0;
            _nextPressAt = t;
            _nextGarage = t + _random.Range(150f, 300f);
            return;
        }
        if (t >= _nextStarve && _starveUntil < 0)
        {
            // Stand still and go hungry until the animal dies; the revival ends it.
            _starveUntil = t + 900;
            // Counted when the fast begins, so a fast that times out without a death is included.
            Starvations++;
        }
        if (_starveUntil >= 0)
        {
            // Returning here skips eating and hunting, but rewards and garage visits are handled
            // above and go on during the fast.
            input.Stick = Vector2.Zero;
            if (game_manager.death || t > _starveUntil)
            {
                _starveUntil = -1;
                _nextStarve = t + _random.Range(1200f, 2400f);
            }
            return;
        }

        var pos = player.Transform.Position;
        float yaw = player.Transform.EulerAngles.Y;
        if (game_manager.active_button_eat)
        {
            Press("button_eat");
        }

        Vector3 goal;
        // Looking around costs a walk over the scene: a few times a second is enough.
        if (t >= _nextLook || _prey is { IsDestroyed: true })
        {
            // A destroyed prey forces a new look at once, so its position is not steered by until
            // the quarter second is up. The result may be null, and then the bot roams.
            _prey = NearestEnemy(scene, pos, 45f);
            _nextLook = t + 0.25;
        }
        var prey = _prey;
        if (prey != null)
        {
            goal = prey.Transform.Position;
            float d = Vector3.Distance(goal, pos);
            if (d < 3.5f)
            {
                // Tried on every frame within reach; whether the click takes effect is up to the
                // button.
                Press("button_default_attack");
                // One chance in 40 per frame, so at 60 frames a second about 1.5 skill presses a
                // second, spread evenly over three skills.
                if (_random.Range(0, 40) == 0)
                {
                    Press(_random.Range(0, 3) switch { 0 => "button_skill_health", 1 => "button_skill_stun", _ => "button_skill_thunder" });
                }
            }
        }
        else
        {
            // The time limit replaces a waypoint that cannot be reached. Height is ignored, since
            // a zone's centre may lie above or below the ground.
            if (t >= _nextWaypoint || Vector3.Distance(Flat(pos), Flat(_waypoint)) < 6f)
            {
                _waypoint = PickWaypoint(scene, pos);
                _nextWaypoint = t + _random.Range(40f, 90f);
            }
            goal = _waypoint;
        }

        if (t - _lastMoveCheck > 4)
        {
            // The stick still holds what an earlier call set. Only a bot that was driving forward
            // and moved under 1 m since the last check is stuck; one turning on the spot (0.2) or
            // just out of the garage (0) is not.
            if (Vector3.Distance(Flat(pos), Flat(_lastPos)) < 1f && input.Stick.Y > 0.5f)
            {
                _unstickUntil = t + 1.5;
                _unstickTurn = _random.Range(0, 2) == 0 ? -1f : 1f;
                Press("button_jump");
            }
            _lastPos = pos;
            _lastMoveCheck = t;
        }
        if (t < _unstickUntil)
        {
            // Backs off with full turn to the side drawn above until the 1.5 s are over, ignoring
            // the goal meanwhile.
            input.Stick = new Vector2(_unstickTurn, -0.6f);
            return;
        }
        input.Stick = Steer(pos, yaw, goal);
    }

    /// <summary>Turns towards the goal and drives when roughly facing it.</summary>
    public static Vector2 Steer(Vector3 pos, float yawDegrees, Vector3 goal)
    {
        var to = goal - pos;
        // Within 0.1 m on the ground the direction means nothing, so the bot stops instead of
        // spinning.
        if (new Vector2(to.X, to.Z).LengthSquared() < 0.01f)
        {
            return Vector2.Zero;
        }
        // X comes before Z because yaw 0 faces +Z and 90 faces +X: a goal at (10, 0, 10) from the
        // origin wants 45 degrees.
        float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float diff = MathEx.DeltaAngle(yawDegrees, want);
        float turn = Math.Clamp(diff / 45f, -1f, 1f);
        // Being 45 degrees off gives full turn and full drive; at 90 degrees the turn stays full
        // but drive falls to 0.2, which keeps the bot from circling wide around the goal.
        float drive = MathF.Abs(diff) < 60f ? 1f : 0.2f;
        return new Vector2(turn, drive);
    }

    private GameObject? NearestEnemy(Scene scene, Vector3 pos, float within)
    {
        _found.Clear();
        scene.FindAllWithTag(SceneContract.TagEnemy, _found);
        GameObject? best = null;
        // Starting from the range makes it the limit as well: only something strictly closer is
        // taken, and null comes back when nothing is.
        float bestD = within;
        foreach (var o in _found)
        {
            float d = Vector3.Distance(o.Transform.Position, pos);
            if (d < bestD)
            {
                best = o;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>A point in a randomly chosen land (its zone volume), else somewhere near.</summary>
    private Vector3 PickWaypoint(Scene scene, Vector3 pos)
    {
        _found.Clear();
        scene.FindAllWithTag(LandTags[_random.Range(0, LandTags.Length)], _found);
        if (_found.Count > 0)
        {
            var zone = _found[_random.Range(0, _found.Count)].Transform;
            var s = zone.LossyScale;
            // Stays in the middle 60 percent of the zone, away from its borders: a scale of 100
            // gives offsets of up to 30 either way. A scale below 1 counts as 1.
            return zone.Position + new Vector3(_random.Range(-0.3f, 0.3f) * MathF.Max(s.X, 1f), 0f, _random.Range(-0.3f, 0.3f) * MathF.Max(s.Z, 1f));
        }
        return pos + new Vector3(_random.Range(-60f, 60f), 0f, _random.Range(-60f, 60f));
    }

    /// <summary>
    /// Clicks the first button with this handler that accepts it, and only that one. An unknown
    /// name does nothing, so callers may press without knowing whether the scene has the button;
    /// Presses counts accepted clicks alone.
    /// </summary>
    private void Press(string handler)
    {
        if (!_byHandler.TryGetValue(handler, out var buttons))
        {
            return;
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsDestroyed && b.IsClickable && b.Click())
            {
                Presses++;
                return;
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
