/*
 * Checks the text counts on the game display and the hunter list that GameStateView fills, both in
 * the full world scene. Each test changes state directly, on the game manager or a creature, runs
 * at least one frame so the change can take effect, and then reads the result.
 */
using System.Numerics;
using Engine.UI;
using Game.core;

namespace Game.Tests.Feedback;

/// <summary>The counts the game display shows beside the game manager's own, and what a front-end reads of the hunters.</summary>
public class DisplayCountsTests
{
    private static string Shown(FeedbackWorld w, string name) => w.World.Object(name).GetComponent<Text>()!.Value;

    // hunger set before a frame (it falls a little in it), the count shown after it
    [Theory]
    [InlineData(100f, "100/100")]
    [InlineData(50.2f, "50/100")]
    [InlineData(42.6f, "43/100")]
    [InlineData(0.4f, "0/100")]
    [InlineData(-1f, "0/100")]
    public void Hunger_reads_value_over_maximum_like_health_and_energy(float hunger, string text)
    {
        // The count is rounded to the nearest whole and never goes below zero: 42.6, less one
        // frame's fall, still reads 43, while -1 reads 0.
        var w = new FeedbackWorld();
        w.Manager.HUNGER = hunger;
        w.World.Run(1f / 60f);
        Assert.Equal(text, Shown(w, "HUNGER_text_count"));
        Assert.Equal("100/100", Shown(w, "ENERGY_text_count"));
    }

    [Fact]
    public void The_purse_shows_in_play_and_follows_what_is_owned()
    {
        var w = new FeedbackWorld();
        Assert.Equal("0", Shown(w, "MONEY_count_game"));
        game_manager.money = 12f;
        game_manager.diamond = 3f;
        w.World.Run(1f / 60f);
        Assert.Equal("12", Shown(w, "MONEY_count_game"));
        Assert.Equal("3", Shown(w, "DIAMOND_count_game"));
        Assert.True(w.World.Object("MONEY_count_game").ActiveInHierarchy);
    }

    [Fact]
    public void The_view_lists_the_creatures_that_hunt_the_animal_and_only_those()
    {
        var w = new FeedbackWorld();
        var view = new GameStateView(w.Scene);
        // Both stand 3 away and behind the animal, so kind, not distance, tells them apart.
        var wolf = w.Creature("wolf", 3f, 150f);
        var hare = w.Creature("hare", 3f, -150f);
        w.World.Run(0.2f);
        var hunters = new List<Vector3>();
        view.Hunters(hunters);
        Assert.True(wolf.Hunting && !wolf.neutral_type_enemy);
        Assert.Equal([wolf.Transform.Position], hunters);

        wolf.CurHealth = 0f;
        w.World.Run(0.1f);
        // Emptied so that the wolf's earlier position cannot linger in the second reading.
        hunters.Clear();
        view.Hunters(hunters);
        Assert.Empty(hunters);
        Assert.False(hare.Dead);
    }
}
