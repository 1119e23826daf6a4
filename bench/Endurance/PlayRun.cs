/*
 * Plays a new game with a bot and works out what happened by comparing the game's state from one
 * frame to the next. In PlayRun.Run each pass lets the bot set its keys, ticks the runtime, clears
 * the frame's presses and then checks experience, hunger and health against the previous values.
 * Kills, meals, hits and deaths are inferred from those jumps and stored in a PlayReport. The game
 * keeps static state, which is reset before and after, so two runs must not overlap in one
 * process.
 */
using System.Numerics;
using Desktop.Input;
using Desktop.Interface;
using Engine;
using Game;
using Game.core;
using Game.creatures;
using Game.progression;
using Game.world;

namespace Endurance;

/// <summary>What a bot's run came to.</summary>
public sealed class PlayReport
{
    public ulong Seed { get; init; }

    public double GameSeconds { get; set; }

    public int Level { get; set; }

    /// <summary>
    /// Counted from jumps in experience, so two kills in the same frame count as one.
    /// </summary>
    public int Kills { get; set; }

    /// <summary>Meals taken: food items and bodies.</summary>
    public int Meals { get; set; }

    /// <summary>
    /// A subset of Meals, not an addition to it.
    /// </summary>
    public int BodyMeals { get; set; }

    /// <summary>
    /// Attack presses made by the bot, whether or not they landed.
    /// </summary>
    public int Attacks { get; set; }

    /// <summary>Blows that took health off a creature.</summary>
    public int Hits { get; set; }

    public List<string> Deaths { get; } = new();

    /// <summary>
    /// Matches the exact text Run adds for a starvation death, so both must change together.
    /// </summary>
    public int HungerDeaths => Deaths.Count(d => d == "hunger");

    public float LowestHunger { get; set; } = 100f;

    /// <summary>Fewest food items in the world at the food spawner's 8-second counts of the first ten minutes.</summary>
    public int LowestFoodStock { get; set; } = int.MaxValue;

    /// <summary>Nearest a creature that may hunt came to the start point in the first two minutes.</summary>
    public float NearestHunterEarly { get; set; } = float.MaxValue;

    /// <summary>
    /// Game seconds; -1 means no kill happened.
    /// </summary>
    public double FirstKillAt { get; set; } = -1;

    /// <summary>Temperament of the first creature killed, as its kind gives it.</summary>
    public type_enemy? FirstKillTemperament { get; set; }

    public double FirstBodyMealAt { get; set; } = -1;

    public List<string> Lines { get; } = new();

    /// <summary>
    /// Figures that were never set print their starting values: -1 for the two times, and
    /// int.MaxValue for the food stock when the run ended before the first count at 8 s.
    /// </summary>
    public string Summary =>
        $"seed {Seed}: level {Level}, {Kills} kills, {Meals} meals ({BodyMeals} bodies), {Hits} of {Attacks} attacks landed, " +
        $"{Deaths.Count} deaths{(Deaths.Count > 0 ? " (" + string.Join(", ", Deaths) + ")" : "")}, lowest hunger {LowestHunger:0}, " +
        $"food stock at least {LowestFoodStock} in the first 10 min, nearest hunter to the start in the first 2 min {NearestHunterEarly:0}, " +
        $"first kill at {FirstKillAt:0} s, first body eaten at {FirstBodyMealAt:0} s, {GameSeconds / 60:0.#} min";
}

/// <summary>
/// A new game (empty store, the world scene) played by <see cref="PlayBot"/> through the window's input
/// mapping, headless at 1/60 s a frame, and what came of it.
/// </summary>
public static class PlayRun
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// PlayBot also measures its home range from here. Height is 0 because distances to it use only
    /// X and Z.
    /// </summary>
    public static readonly Vector3 StartPoint = new(57.9f, 0f, 130.6f);

    /// <summary>Plays for that much game time; with <paramref name="untilFirstBodyMeal"/> it stops once a kill's body is eaten.</summary>
    public static PlayReport Run(ulong seed, double gameSeconds, bool untilFirstBodyMeal = false, Action<string>? progress = null)
    {
        var report = new PlayReport { Seed = seed };
        SharedFlags.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed);
        GameScenes.RegisterAll(runtime.Scenes);
        var keys = new BotDevice();
        var mapper = new InputMapper(runtime, keys, new UiTree());
        // The mapper reads the bot's keys during the tick's input phase, so the bot must act
        // before Tick.
        runtime.InputPhase += mapper.Run;
        var bot = new PlayBot(seed + 1000);
        runtime.Start(runtime.Scenes.Get(SceneContract.WorldSceneIndex)!);

        var creatures = new List<AI_controller>();
        var food = new List<GameObject>();
        float lastExp = 0f, lastHunger = 100f, lastHp = 100f;
        // The last bite starts at -10 so that a death early in the run isn't taken for one within
        // a second of a bite.
        double lastBite = -10, nextCount = 8, nextLine = 60;
        bool wasDead = false;
        AI_controller? struck = null;
        float struckHealth = 0f;
        int struckAttacks = 0;
        Scene? seen = null;
        try
        {
            while (runtime.Clock.Time < gameSeconds)
            {
                bot.Act(runtime, keys);
                // A new press shows as a changed count. It replaces the creature being watched,
                // even if the previous blow has not yet shown an effect.
                if (bot.Attacks != struckAttacks)
                {
                    // The blow lands within the next steps: its health is read before them.
                    struckAttacks = bot.Attacks;
                    report.Attacks = bot.Attacks;
                    struck = bot.LastStruck;
                    struckHealth = struck?.CurHealth ?? 0f;
                }
                runtime.Tick(Frame);
                // Must follow Tick: clearing earlier would lose the presses before the mapper read
                // them, and not clearing would repeat them next frame.
                keys.EndFrame();
                double t = runtime.Clock.Time;
                var scene = runtime.ActiveScene!;
                var gmObject = scene.FindIncludingInactive(SceneContract.GameManagerObject);
                var gm = gmObject?.GetComponent<game_manager>();
                var exp = gmObject?.GetComponent<experience_calculation>();
                if (gm == null || exp == null || gm.max_HP <= 0f)
                {
                    // A reloaded scene before its start: nothing is loaded yet.
                    continue;
                }
                // A new scene brings its own values, so the baselines are taken afresh. Otherwise
                // hunger going from 0 back to a full bar after a death would count as a meal.
                if (!ReferenceEquals(scene, seen))
                {
                    seen = scene;
                    lastExp = exp.current_exp;
                    lastHunger = gm.HUNGER;
                    lastHp = gm.current_HP;
                }

                // A blow that took health: the creature last struck lost some since the press.
                if (struck != null && struck.CurHealth < struckHealth)
                {
                    report.Hits++;
                    // Stops watching, so one press counts as one hit at most.
                    struck = null;
                }

                // The baseline moves every frame, so only a gain of more than 1 within one frame
                // counts as a kill; a slow trickle does not.
                if (exp.current_exp > lastExp + 1f)
                {
                    report.Kills++;
                    if (report.FirstKillAt < 0)
                    {
                        report.FirstKillAt = t;
                        // Stays null when the creature last struck isn't dead, since the
                        // experience can't then be tied to it.
                        report.FirstKillTemperament = bot.LastStruck is { Dead: true } k ? k.typeENEMY : null;
                    }
                }
                lastExp = exp.current_exp;
                // HUNGER is high when fed, so a meal is a sudden rise: 60 to 80 counts, 60 to 63
                // does not.
                if (gm.HUNGER > lastHunger + 5f)
                {
                    report.Meals++;
                    if (bot.LastEatWasBody)
                    {
                        report.BodyMeals++;
                        if (report.FirstBodyMealAt < 0)
                        {
                            report.FirstBodyMealAt = t;
                        }
                    }
                }
                // Loss of health while hunger is above 0 can't be starvation, so it is taken as a
                // bite. This runs before the death check so that a killing blow in the same frame
                // is included.
                if (gm.current_HP < lastHp - 0.5f && gm.HUNGER > 0f)
                {
                    lastBite = t;
                }
                lastHunger = gm.HUNGER;
                lastHp = gm.current_HP;
                report.LowestHunger = MathF.Min(report.LowestHunger, gm.HUNGER);

                if (game_manager.death && !wasDead)
                {
                    // Starvation needs an empty bar and no bite in the last second. With a bite at
                    // 100 s and hunger at 0, a death at 100.8 s is put down to a hunter, one at
                    // 105 s to hunger.
                    report.Deaths.Add(t - lastBite > 1.0 && gm.HUNGER <= 0f ? "hunger" : "bitten by " + NearestHunter(scene, creatures));
                }
                // Remembered so that a death lasting many frames is added once.
                wasDead = game_manager.death;

                if (t >= nextCount)
                {
                    nextCount += 8;
                    // Counts fall at 8, 16 and so on up to 600 s, 75 at most.
                    if (t <= 600)
                    {
                        food.Clear();
                        scene.FindAllWithTag(SceneContract.TagEatFruit, food);
                        report.LowestFoodStock = Math.Min(report.LowestFoodStock, food.Count);
                    }
                }
                // Every 15th frame is four looks per game second, enough to follow a walking
                // creature without searching the scene each frame.
                if (t <= 120 && runtime.Clock.FrameCount % 15 == 0)
                {
                    creatures.Clear();
                    scene.FindComponents(creatures);
                    foreach (var c in creatures)
                    {
                        if (c.typeENEMY is type_enemy.Neutral_fight_type or type_enemy.Aggressive_fight_type)
                        {
                            var p = c.Transform.Position;
                            report.NearestHunterEarly = MathF.Min(report.NearestHunterEarly, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(StartPoint.X, StartPoint.Z)));
                        }
                    }
                }
                if (t >= nextLine)
                {
                    nextLine += 60;
                    string line = $"t={t,5:0}s level {exp.my_lvl} exp {exp.current_exp:0} kills {report.Kills} meals {report.Meals} hp {gm.current_HP:0} hunger {gm.HUNGER:0} deaths {report.Deaths.Count} doing {bot.Doing}";
                    report.Lines.Add(line);
                    progress?.Invoke(line);
                }
                report.Level = exp.my_lvl;
                // Leaving by break still passes through the finally block, so the game time is
                // recorded and the runtime closed.
                if (untilFirstBodyMeal && report.FirstBodyMealAt >= 0)
                {
                    break;
                }
            }
        }
        finally
        {
            // Runs on an exception too, so static flags don't leak into the next run in this
            // process.
            report.GameSeconds = runtime.Clock.Time;
            runtime.Quit();
            SharedFlags.ResetAll();
        }
        return report;
    }

    /// <summary>
    /// Names the likely killer: the closest living creature of a fighting kind within 12 units of
    /// the player's target point. With hunters at 5 and 9 units the first is named; with the only
    /// one at 14 the answer is "something". The caller's list is overwritten as scratch space.
    /// </summary>
    private static string NearestHunter(Scene scene, List<AI_controller> scratch)
    {
        scratch.Clear();
        scene.FindComponents(scratch);
        var me = scene.FindIncludingInactive(SceneContract.TargetForEnemy)?.Transform.Position ?? Vector3.Zero;
        AI_controller? best = null;
        float bestD = 12f;
        foreach (var c in scratch)
        {
            float d = Vector3.Distance(c.Transform.Position, me);
            if (!c.Dead && c.typeENEMY is type_enemy.Neutral_fight_type or type_enemy.Aggressive_fight_type && d < bestD)
            {
                best = c;
                bestD = d;
            }
        }
        return best == null ? "something" : $"({best.enemy_lvl}) {best.enemy_name_en}";
    }
}
