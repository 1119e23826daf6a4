/*
 * Drives the full world scene to the animal's death by bite or by hunger, then checks the recorded
 * cause and the caption on the grey screen. A test builds a world in a chosen language, sets
 * health and hunger by hand, and steps frames until the static death flag is up. The wolf tests
 * differ in when the last bite falls, which decides between creature and hunger.
 */
using Engine;
using Engine.UI;
using Game.creatures;
using Game.feedback;
using Game.save;

namespace Game.Tests.Feedback;

/// <summary>The death names what took the last health, in the real world scene.</summary>
public class DeathCauseTests
{
    /// <summary>
    /// The language goes into the preferences before the world is built from them; 0 is expected to
    /// give the English caption and 1 the Russian.
    /// </summary>
    private static FeedbackWorld World(float language)
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.Language, language);
        return new FeedbackWorld(prefs);
    }

    /// <summary>
    /// Steps one frame at a time so the run stops at the frame that raises the flag. The limit is
    /// game time: 3 seconds allow 180 frames, after which the assertion fails.
    /// </summary>
    private static void RunUntilDeath(FeedbackWorld w, float seconds)
    {
        for (int i = 0; i < seconds * 60f && !game_manager.death; i++)
        {
            w.World.Run(1f / 60f);
        }
        Assert.True(game_manager.death, "the animal died");
        // Into the grey slow motion.
        w.World.Run(0.5f);
    }

    /// <summary>
    /// Null stands for a hidden band, whatever text it still holds.
    /// </summary>
    private static string? Caption(FeedbackWorld w) =>
        w.World.Object("death_caption_band").ActiveSelf ? w.World.Object("death_caption").GetComponent<Text>()!.Value : null;

    [Theory]
    [InlineData(0f, "Cause of death: Wolf, level {0}")]
    [InlineData(1f, "Причина гибели: Волк, уровень {0}")]
    public void A_bite_that_takes_the_last_health_names_the_creature_and_its_level(float language, string caption)
    {
        var w = World(language);
        var causes = new List<DeathCause>();
        // Subscribed before the death, so the one-element list below also proves the event fired
        // once.
        w.Deaths.Died += causes.Add;
        Assert.Null(Caption(w));
        var wolf = w.Creature("wolf", 1.8f, 0f);
        w.World.Run(0.1f);
        w.Manager.current_HP = 3f;

        RunUntilDeath(w, 10f);
        Assert.Equal(DeathCause.Creature("wolf", wolf.enemy_lvl), w.Deaths.Cause);
        Assert.Equal([DeathCause.Creature("wolf", wolf.enemy_lvl)], causes);
        Assert.Equal(string.Format(caption, wolf.enemy_lvl), Caption(w));
        // Over the grey picture, while the game's own display is hidden.
        Assert.False(w.World.Object("UI_game").ActiveSelf);
    }

    [Theory]
    [InlineData(0f, "Cause of death: hunger")]
    [InlineData(1f, "Причина гибели: голод")]
    public void Health_run_out_on_an_empty_belly_with_no_bite_is_hunger(float language, string caption)
    {
        var w = World(language);
        w.Manager.HUNGER = 0f;
        w.Manager.current_HP = 0.5f;

        RunUntilDeath(w, 3f);
        Assert.Equal(DeathCause.Hunger, w.Deaths.Cause);
        Assert.Equal(DeathCauseKind.Hunger, w.Deaths.Cause!.Value.Kind);
        Assert.Equal(caption, Caption(w));
    }

    [Fact]
    public void A_bite_in_the_last_second_is_the_cause_even_on_an_empty_belly()
    {
        // Hunger and the wolf both take health here, and the bite must win.
        var w = World(0f);
        var wolf = w.Creature("wolf", 1.8f, 0f);
        w.World.Run(0.1f);
        w.Manager.HUNGER = 0f;
        w.Manager.current_HP = 4f;

        RunUntilDeath(w, 10f);
        Assert.Equal(DeathCause.Creature("wolf", wolf.enemy_lvl), w.Deaths.Cause);
    }

    [Fact]
    public void Starving_more_than_a_second_after_the_last_bite_is_hunger()
    {
        var w = World(0f);
        var wolf = w.Creature("wolf", 1.8f, 0f);
        float hp = w.Manager.current_HP;
        // Waits up to 600 frames, 10 seconds, for a drop of more than 1: from 100, health must
        // fall below 99.
        for (int i = 0; i < 600 && w.Manager.current_HP >= hp - 1f; i++)
        {
            w.World.Run(1f / 60f);
        }
        Assert.True(w.Manager.current_HP < hp - 1f, "the wolf bit");
        // With the wolf gone no later bite can renew the creature as the cause.
        wolf.GameObject.Scene.Destroy(wolf.GameObject);
        w.Manager.HUNGER = 0f;
        // Health of 1.5 must outlast the second in which a bite still counts, yet run out within 5
        // seconds.
        w.Manager.current_HP = 1.5f;

        RunUntilDeath(w, 5f);
        Assert.Equal(DeathCause.Hunger, w.Deaths.Cause);
    }

    [Fact]
    public void The_caption_is_gone_when_the_revived_animal_plays_on()
    {
        var w = World(0f);
        w.Manager.HUNGER = 0f;
        w.Manager.current_HP = 0.5f;
        RunUntilDeath(w, 3f);
        // Seen shown first, or its absence at the end would prove nothing.
        Assert.NotNull(Caption(w));

        // The grey slow motion and the darkening take about 7 s; the world is then loaded afresh.
        for (int i = 0; i < 60 * 12 && game_manager.death; i++)
        {
            w.World.Run(1f / 60f);
        }
        w.World.Run(0.2f);
        Assert.False(game_manager.death);
        Assert.Null(Caption(w));
        Assert.Null(w.Deaths.Cause);
    }
}
