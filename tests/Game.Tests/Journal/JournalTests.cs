/*
 * Plays short scenes in a FeedbackWorld and checks what the journal records of them. A
 * JournalWatch in the scene feeds one live Journal, read through Live; Stored builds a fresh
 * Journal on the same store, so asserting on it also proves that the value was written. Deaths are
 * awaited with RunUntilDeath and RunUntilRevived, which poll the static game_manager.death. The
 * tests across sessions quit one world and hand its MemoryPrefs to a second.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.core;
using Game.creatures;
using Game.journal;
using Game.population;
using Game.progression;
using Game.Tests.Feedback;
using Game.world.terrain;

namespace Game.Tests.Journal;

/// <summary>The journal kept from the real world scene: what the animal meets, kills, eats, picks up and walks, and how it dies.</summary>
public class JournalTests
{
    /// <summary>
    /// The journal the running scene is updating. The type is written out in full because inside
    /// this namespace the bare name Journal means the namespace itself.
    /// </summary>
    private static Game.journal.Journal Live(FeedbackWorld w) => w.World.Object(JournalSetup.ObjectName).GetComponent<JournalWatch>()!.Journal;

    /// <summary>What the journal's store holds, read afresh as the next start would read it.</summary>
    private static Game.journal.Journal Stored(FeedbackWorld w) => new(w.World.Runtime.Services.Journal);

    private static Button Eat(FeedbackWorld w) => w.World.Object("Button_eat").GetComponent<Button>()!;

    /// <summary>Runs until the death begins, and a little into it; returns the game seconds it took to begin.</summary>
    private static float RunUntilDeath(FeedbackWorld w, float seconds)
    {
        double start = w.World.Runtime.Clock.Time;
        // Steps one sixtieth of a second at a time, so the wait ends on the very frame the death
        // shows. With 3 seconds it gives up after 180 frames and the assertion below fails.
        for (int i = 0; i < seconds * 60f && !game_manager.death; i++)
        {
            w.World.Run(1f / 60f);
        }
        Assert.True(game_manager.death, "the animal died");
        // Measured before the extra run, so the result leaves out those 0.2 seconds.
        float took = (float)(w.World.Runtime.Clock.Time - start);
        w.World.Run(0.2f);
        return took;
    }

    /// <summary>
    /// Waits at most 12 seconds, or 720 frames. The flag is checked only after a further 0.2
    /// seconds, so an animal that revives and dies again at once fails here.
    /// </summary>
    private static void RunUntilRevived(FeedbackWorld w)
    {
        for (int i = 0; i < 60 * 12 && game_manager.death; i++)
        {
            w.World.Run(1f / 60f);
        }
        w.World.Run(0.2f);
        Assert.False(game_manager.death);
    }

    // Kinds of lands far from the start, so the world's own herd round the animal meets none of them.
    [Theory]
    [InlineData("camel", 0.8f, false, true)]
    [InlineData("yak", 0.9f, false, true)]
    [InlineData("camel", 1.3f, false, false)]
    // Its notice sphere widened as by a flight: the creature sees the animal, but it came no nearer than before.
    [InlineData("camel", 1.3f, true, false)]
    public void A_kind_is_met_when_a_creature_of_it_comes_within_its_starting_notice_radius(string kind, float radii, bool widened, bool met)
    {
        var w = new FeedbackWorld();
        // The distance is a multiple of the kind's own NoticeRadius, so the cases hold if that
        // radius is retuned: 0.8 and 0.9 lie inside it, 1.3 outside.
        float radius = CreatureKinds.All.Single(k => k.Name == kind).NoticeRadius;
        var creature = w.Creature(kind, radius * radii, 0f);
        w.World.Run(0.05f);
        if (widened)
        {
            // Twice agr_radius reaches past the 1.3 radii at which the creature stands.
            creature.Transform.Find("notice_sphere")!.GameObject.GetComponent<SphereCollider>()!.Radius = 2f * creature.agr_radius;
        }
        w.World.Run(0.4f);

        if (widened)
        {
            // Without this check the widened case could pass merely because the sphere never
            // reached the animal.
            Assert.True(creature.Fleeing, "the animal is inside the widened sphere");
        }
        Assert.Equal(met, Live(w).Met(kind));
        Assert.Equal(met, Stored(w).Met(kind));
        // A kind not met has a best level of 0; a met one takes the level of the creature seen.
        // Meeting alone adds no kill.
        Assert.Equal(met ? creature.enemy_lvl : 0, Stored(w).BestLevel(kind));
        Assert.Equal(0, Stored(w).Kills(kind));
    }

    [Fact]
    public void The_highest_level_seen_of_a_kind_is_kept_and_a_lower_one_leaves_it()
    {
        var w = new FeedbackWorld();
        var first = w.Creature("camel", 5f, 0f);
        w.World.Run(0.2f);
        int level = first.enemy_lvl;
        // Each call raises the level by one, hence the expected level + 2.
        first.Change_enemy_level();
        first.Change_enemy_level();
        w.World.Run(0.1f);
        Assert.Equal(level + 2, Stored(w).BestLevel("camel"));

        // The first creature is removed so that it cannot go on supplying the high level while the
        // second is watched.
        w.Scene.Destroy(first.GameObject);
        var second = w.Creature("camel", 5f, 90f);
        w.World.Run(0.2f);
        // A precondition: if the second creature were not lower, an unchanged best level would
        // prove nothing.
        Assert.True(second.enemy_lvl < level + 2);
        Assert.Equal(level + 2, Stored(w).BestLevel("camel"));
    }

    [Fact]
    public void A_creature_killed_by_the_attack_counts_once_and_its_eaten_body_is_a_meal()
    {
        var w = new FeedbackWorld();
        var player = w.Player;
        var lizard = w.Creature("lizard", 1.8f, 0f);
        w.World.Run(0.1f);
        w.World.FightUntilDead(lizard, 20f);
        Assert.True(lizard.Dead);
        // Runs on with the body still lying there, so a kill counted again on later frames would
        // show as more than 1.
        w.World.Run(3f);
        Assert.Equal(1, Stored(w).Kills("lizard"));
        Assert.Equal(1, Stored(w).TotalKills);
        Assert.True(Stored(w).Met("lizard"));

        // Standing on the body and eating it.
        player.Transform.Position = lizard.Transform.Position with { Y = player.Transform.Position.Y };
        // Time for the game to notice the body underfoot before the button is pressed.
        w.World.Run(0.2f);
        Assert.True(Eat(w).Click());
        w.World.Run(2.5f);
        Assert.False(lizard.eat_collider!.ActiveSelf);
        Assert.Equal(1, Stored(w).BodiesEaten);
        // Meals takes in bodies as well as food: here both counts are 1, while in the food test
        // Meals is 1 and BodiesEaten stays 0.
        Assert.Equal(1, Stored(w).Meals);

        // Until the body goes, and after, it is still one kill.
        w.World.Run(16f);
        Assert.True(lizard.GameObject.IsDestroyed);
        Assert.Equal(1, Stored(w).Kills("lizard"));
        Assert.Equal(1, Stored(w).TotalKills);
    }

    [Theory]
    [InlineData("apple")]
    [InlineData("fish")]
    public void Food_eaten_is_counted_by_its_kind(string kind)
    {
        var w = new FeedbackWorld();
        w.Food(kind, 1.4f, 0f);
        w.World.Run(0.3f);
        // Being near enough to the food has to raise this flag before the click can be expected to
        // work.
        Assert.True(game_manager.active_button_eat);
        Assert.True(Eat(w).Click());
        w.World.Run(2.5f);
        Assert.Equal(1, Stored(w).Eaten(kind));
        Assert.Equal(1, Stored(w).Meals);
        Assert.Equal(0, Stored(w).BodiesEaten);
        // The other kinds must stay at zero, which catches a meal filed under the wrong name.
        Assert.All(FoodKinds.All.Where(f => f.Name != kind), f => Assert.Equal(0, Stored(w).Eaten(f.Name)));
    }

    [Fact]
    public void A_death_by_hunger_is_counted_ends_the_life_and_the_revived_animal_starts_a_new_one()
    {
        var w = new FeedbackWorld();
        w.World.Run(4f);
        float lived = Live(w).LifeSeconds;
        // Only 4 seconds are run here, yet about 5 have been lived: the world has already run for
        // about a second when the test receives it. The session test below relies on the same
        // second.
        Assert.InRange(lived, 4.9f, 5.1f);
        // With no food left and half a point of health, hunger kills within the 3 seconds allowed
        // below.
        w.Manager.HUNGER = 0f;
        w.Manager.current_HP = 0.5f;

        // The life ends with the frame before the one the death begins in.
        float life = lived + RunUntilDeath(w, 3f) - 1f / 60f;
        var stored = Stored(w);
        Assert.Equal(1, stored.Deaths);
        Assert.Equal(1, stored.HungerDeaths);
        // Hunger is charged to no creature, so the count by kind stays at zero throughout.
        Assert.All(CreatureKinds.All, k => Assert.Equal(0, stored.DeathsBy(k.Name)));
        // The death closes the life in the store: the running time goes back to 0 and its length
        // moves to LongestLife.
        Assert.Equal(0f, stored.LifeSeconds);
        Assert.Equal(life, stored.LongestLife, 3);

        // The grey slow motion is no life; the revived animal's is a new one.
        RunUntilRevived(w);
        w.World.Run(2f);
        var after = Live(w);
        // The new life is the 0.2 seconds at the end of RunUntilRevived plus the 2 run here, about
        // 2.2. Had the old life gone on, it would be over 7.
        Assert.InRange(after.LifeSeconds, 2f, 2.5f);
        Assert.Equal(1, after.Deaths);
        Assert.Equal(life, after.LongestLife, 3);
        // The mark of a death in progress must be gone from the store once the animal lives again.
        Assert.Equal(0, w.World.Runtime.Services.Journal.GetInt(Game.journal.Journal.DyingKey));
    }

    [Fact]
    public void A_death_by_a_bite_is_counted_against_the_biting_kind()
    {
        var w = new FeedbackWorld();
        w.Creature("wolf", 1.8f, 0f);
        w.World.Run(0.1f);
        // Health is low enough for the wolf to kill within the 10 seconds allowed, before hunger
        // can play a part.
        w.Manager.current_HP = 3f;

        RunUntilDeath(w, 10f);
        var stored = Stored(w);
        Assert.Equal(1, stored.DeathsBy("wolf"));
        Assert.Equal(1, stored.Deaths);
        Assert.Equal(0, stored.HungerDeaths);
        Assert.True(stored.Met("wolf"));
    }

    [Fact]
    public void A_death_the_game_quit_in_and_takes_up_again_at_the_next_start_is_counted_once()
    {
        // The game's save and the journal are separate stores. Both go to the second world: the
        // save brings back the dying animal, the journal what was already counted.
        var prefs = new MemoryPrefs();
        var journal = new MemoryPrefs();
        var w = new FeedbackWorld(prefs, journal);
        w.Manager.HUNGER = 0f;
        w.Manager.current_HP = 0.5f;
        RunUntilDeath(w, 3f);
        // Quit while dying with no health: the next start dies again at once.
        w.Manager.current_HP = -5f;
        w.World.Runtime.Quit();
        // The next start takes up the death only if the stored health is zero or less, so this is
        // checked before relying on it.
        Assert.True(prefs.GetFloat(Game.save.PrefKeys.SaveHp) <= 0f);

        var again = new FeedbackWorld(prefs, journal);
        // True as soon as the world is built, before the test runs a single frame.
        Assert.True(game_manager.death, "the stored health starts the death again");
        RunUntilRevived(again);
        Assert.Equal(1, Stored(again).Deaths);

        // A later death is a new one.
        again.Manager.HUNGER = 0f;
        again.Manager.current_HP = 0.5f;
        RunUntilDeath(again, 3f);
        Assert.Equal(2, Stored(again).Deaths);
        Assert.Equal(2, Stored(again).HungerDeaths);
    }

    [Fact]
    public void The_time_alive_and_the_way_walked_go_on_from_where_the_last_session_left_them()
    {
        // Only the journal is carried over; no save is passed on, so the second animal starts
        // afresh while the totals continue.
        var journal = new MemoryPrefs();
        var w = new FeedbackWorld(journal: journal);
        var start = w.Player.Transform.Position;
        w.World.Runtime.Services.Input.Stick = new Vector2(0f, 1f);
        w.World.Run(3f);
        w.World.Runtime.Services.Input.Stick = Vector2.Zero;
        // Lets the animal come to rest before its end position is read.
        w.World.Run(0.5f);
        var end = w.Player.Transform.Position;
        // Height is left out: only X and Z make up the way walked.
        float walked = Vector2.Distance(new(start.X, start.Z), new(end.X, end.Z));
        Assert.True(walked > 5f, $"the animal walked {walked}");
        // While paused nothing is lived.
        w.World.Runtime.Clock.Paused = true;
        w.World.Run(2f);
        w.World.Runtime.Clock.Paused = false;
        w.World.Runtime.Quit();

        var stored = new Game.journal.Journal(journal);
        // One second from setting up the world, 3 walking and 0.5 stopping make 4.5. Had the 2
        // paused seconds counted, it would be 6.5.
        Assert.InRange(stored.LifeSeconds, 4.4f, 4.6f);
        // Along a nearly straight way, the steps add up to the way from start to end.
        Assert.InRange(stored.Walked(spawnland_enemy.Green_land), walked, walked * 1.05f);
        Assert.Equal(0f, stored.Walked(spawnland_enemy.Snow_land));

        var next = new FeedbackWorld(journal: journal);
        next.World.Run(1f);
        // One second of set-up and one run here add 2 to the stored time. The animal stands still,
        // so the way walked must stay exactly equal.
        Assert.InRange(Live(next).LifeSeconds, stored.LifeSeconds + 1.9f, stored.LifeSeconds + 2.1f);
        Assert.Equal(stored.Walked(spawnland_enemy.Green_land), Live(next).Walked(spawnland_enemy.Green_land));
    }

    [Fact]
    public void Coins_picked_up_and_the_best_level_are_counted()
    {
        var w = new FeedbackWorld();
        var pickups = new List<moneta>();
        w.Scene.FindComponents(pickups);
        // The pickups also include ones that are not coins, so they are filtered before two are
        // taken.
        var coins = pickups.Where(m => m.IsCoin).Take(2).ToList();
        Assert.Equal(2, coins.Count);
        foreach (var coin in coins)
        {
            // The coin is brought to the animal, one at a time, rather than the animal walked to
            // the coin.
            coin.Transform.Position = w.Aim;
            w.World.Run(0.2f);
        }
        Assert.Equal(2f, game_manager.money);
        Assert.Equal(2, Stored(w).Coins);
        Assert.Equal(0, Stored(w).Crystals);

        var exp = w.World.Object(SceneContract.GameManagerObject).GetComponent<experience_calculation>()!;
        Assert.Equal(1, Stored(w).BestPlayerLevel);
        // Adds enough experience for level 4 at one stroke. The journal is compared with my_lvl
        // itself, so the test holds even if the level ends higher.
        exp.current_exp += Game.world.WorldTuning.Experience["exp_for_lvl_4"];
        w.World.Run(0.3f);
        Assert.Equal(exp.my_lvl, Stored(w).BestPlayerLevel);
        Assert.True(exp.my_lvl >= 4);
    }

    [Fact]
    public void Watching_the_world_each_frame_allocates_nothing()
    {
        var w = new FeedbackWorld();
        var near = w.Creature("camel", 4f, 0f);
        var dead = w.Creature("yak", 4f, 120f);
        w.World.Run(0.5f);
        // Health is set to zero directly, with no attack, and the kill is still expected to count.
        dead.CurHealth = 0f;
        w.World.Run(0.5f);
        Assert.True(Live(w).Met("camel"));
        Assert.Equal(1, Live(w).Kills("yak"));
        var watch = w.World.Object(JournalSetup.ObjectName).GetComponent<JournalWatch>()!;
        // Past the first write of the time alive.
        w.World.Run(6f);
        // Past the JIT's tiering, whose own bookkeeping may allocate on this thread.
        for (int i = 0; i < 2000; i++)
        {
            // Update is called directly, without running the world, so that the measured loop
            // below holds the watch's work and not the rest of the game's.
            watch.Update();
        }
        // The counter covers the current thread only, so work on other threads cannot disturb the
        // zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            watch.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The camel must still be alive, so that the measured calls had a living creature to
        // watch.
        Assert.False(near.Dead);
    }

    [Fact]
    public void Values_another_program_wrote_that_cannot_be_counts_or_times_read_as_none_and_counting_goes_on_from_there()
    {
        var store = new MemoryPrefs();
        store.SetFloat(Game.journal.Journal.LifeTimeKey, float.NaN);
        store.SetFloat(Game.journal.Journal.LongestLifeKey, -50f);
        store.SetFloat(Game.journal.Journal.WalkedKeys[0], float.PositiveInfinity);
        store.SetInt(Game.journal.Journal.KillsKey, -3);
        // A float stored under a key that is read as a whole count.
        store.SetFloat(Game.journal.Journal.KeysOf("wolf").Kills, 2.5f);
        var journal = new Game.journal.Journal(store);
        Assert.Equal(0f, journal.LifeSeconds);
        Assert.Equal(0f, journal.LongestLife);
        Assert.Equal(0f, journal.Walked(spawnland_enemy.Green_land));
        Assert.Equal(0, journal.TotalKills);

        // Both counts go on from none: the total goes from the unusable -3 to 1, not -2, and the
        // wolf's from 2.5 to 1, not 3.
        journal.Kill("wolf", 3);
        journal.Live(2f);
        journal.SaveRunning();
        var again = new Game.journal.Journal(store);
        Assert.Equal(1, again.TotalKills);
        Assert.Equal(1, again.Kills("wolf"));
        Assert.Equal(2f, again.LifeSeconds);
        // A life still running already counts as the longest once it passes the stored one.
        Assert.Equal(2f, again.LongestLife);
    }
}
