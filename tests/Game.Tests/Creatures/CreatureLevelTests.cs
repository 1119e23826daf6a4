/*
 * Checks how a creature's level is drawn, what follows from it, and how it later rises with the
 * player's. StartLevel is tested directly with fixed draws, then through spawned creatures, where
 * the first step applies the level to health, bite, experience and name. Level and difficulty must
 * therefore be set between Spawn and that first step. The later tests run past the ten-second
 * level check, which uses other factors than the start.
 */
using System.Numerics;
using Engine.UI;
using Game.creatures;

namespace Game.Tests.Creatures;

/// <summary>A creature's level at start, its strength and name line, and the level step that follows the player.</summary>
public class CreatureLevelTests
{
    /// <summary>
    /// Easy subtracts the draw from the player's level and lifts the result to at least 1; Middle
    /// and Hard add the draw, with no lower limit. An Easy creature is Gray when the subtraction
    /// itself gives 1 or more and Green when it had to be lifted: player 3 with draw 2 gives 1 and
    /// Gray, with draw 3 it gives 0, lifted to 1 and Green. Middle with player 1 and draw -1 stays
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(difficult_enemy.Easy, 1, 2, 1, NameColour.Green)]
    [InlineData(difficult_enemy.Easy, 2, 4, 1, NameColour.Green)]
    [InlineData(difficult_enemy.Easy, 3, 2, 1, NameColour.Gray)]
    [InlineData(difficult_enemy.Easy, 3, 3, 1, NameColour.Green)]
    [InlineData(difficult_enemy.Easy, 3, 4, 1, NameColour.Green)]
    [InlineData(difficult_enemy.Easy, 5, 4, 1, NameColour.Gray)]
    [InlineData(difficult_enemy.Easy, 6, 4, 2, NameColour.Gray)]
    [InlineData(difficult_enemy.Easy, 30, 2, 28, NameColour.Gray)]
    [InlineData(difficult_enemy.Middle, 1, -1, 0, NameColour.Green)]
    [InlineData(difficult_enemy.Middle, 1, 1, 2, NameColour.Green)]
    [InlineData(difficult_enemy.Middle, 10, 0, 10, NameColour.Green)]
    [InlineData(difficult_enemy.Hard, 1, 2, 3, NameColour.Orange)]
    [InlineData(difficult_enemy.Hard, 28, 4, 32, NameColour.Orange)]
    public void The_start_level_follows_the_difficulty_and_the_players_level(difficult_enemy d, int player, int draw, int level, NameColour colour)
    {
        Assert.Equal((level, colour), AI_controller.StartLevel(d, player, draw));
    }

    [Fact]
    public void A_difficulty_outside_the_three_has_no_level_rule()
    {
        Assert.Null(AI_controller.StartLevel((difficult_enemy)3, 5, 2));
    }

    [Theory]
    [InlineData(difficult_enemy.Easy, 1)]
    [InlineData(difficult_enemy.Easy, 8)]
    [InlineData(difficult_enemy.Middle, 1)]
    [InlineData(difficult_enemy.Middle, 12)]
    [InlineData(difficult_enemy.Hard, 1)]
    [InlineData(difficult_enemy.Hard, 20)]
    public void A_creature_starts_at_its_drawn_level_with_health_bite_experience_and_name_to_match(difficult_enemy d, int playerLevel)
    {
        var levels = new List<int>();
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var s = new CreatureScene(seed);
            s.SetPlayerLevel(playerLevel);
            var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, d, health: 36f, bite: 5f), new Vector3(0f, 0f, 30f));
            s.Steps(1);

            // For example, Easy at player level 8 allows 4 to 6, Middle at level 1 allows 0 to 2,
            // and Hard at level 20 allows 22 to 24.
            var (min, max) = d switch
            {
                difficult_enemy.Easy => (Math.Max(1, playerLevel - 4), Math.Max(1, playerLevel - 2)),
                difficult_enemy.Middle => (playerLevel - 1, playerLevel + 1),
                _ => (playerLevel + 2, playerLevel + 4),
            };
            Assert.InRange(c.enemy_lvl, min, max);
            int l = c.enemy_lvl;
            levels.Add(l);
            Assert.Equal(l * 5 + 45, c.exp_for_player);
            // Scaling begins above level 1. Level 6 gives 36 * (6/18 + 1) = 48 health and 5 *
            // (6/25 + 1) = 6.2 bite; levels 0 and 1 leave both alone.
            float health = l > 1 ? 36f * (l / 18f + 1f) : 36f;
            float bite = l > 1 ? 5f * (l / 25f + 1f) : 5f;
            Assert.Equal(health, c.CurHealth, 4);
            Assert.Equal(health, c.FullHealth, 4);
            Assert.Equal(bite, c.attackFloat, 4);
            Assert.Equal("(" + l + ") Beast", c.text_name_enemy!.Value);
            Assert.Equal("icon_beast_paw", c.UI_bar_frame!.GetComponent<Image>()!.Sprite);
            // The sound component starts after the root and so bites with the scaled damage.
            Assert.Equal(bite, c.Animator_enemy!.GetComponent<AI_sounds>()!.BiteDamage, 4);
        }
        // The same seeds draw the same levels again.
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var s = new CreatureScene(seed);
            s.SetPlayerLevel(playerLevel);
            var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, d, health: 36f, bite: 5f), new Vector3(0f, 0f, 30f));
            s.Steps(1);
            // Seeds count from 1 and the list from 0.
            Assert.Equal(levels[(int)seed - 1], c.enemy_lvl);
        }
    }

    [Fact]
    public void Level_scaling_at_seven_and_thirty_matches_the_factors()
    {
        var s = new CreatureScene();
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 90f, bite: 10f), new Vector3(0f, 0f, 30f));
        c.typeDIFFICULT = (difficult_enemy)9; // keeps the level given here
        c.enemy_lvl = 7;
        var d = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 90f, bite: 10f), new Vector3(0f, 0f, 34f));
        d.typeDIFFICULT = (difficult_enemy)9;
        d.enemy_lvl = 30;
        s.Steps(1);
        // 7/18 + 1 is 1.3888889, which gives 125 health, and 7/25 + 1 is 1.28. At level 30 the
        // factors are 2.6667 and 2.2.
        Assert.Equal(90f * 1.3888889f, c.CurHealth, 3);
        Assert.Equal(12.8f, c.attackFloat, 4);
        Assert.Equal(240f, d.CurHealth, 3);
        Assert.Equal(22f, d.attackFloat, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void At_level_one_or_less_health_and_bite_keep_the_template_values(int level)
    {
        var s = new CreatureScene();
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 33f, bite: 4f), new Vector3(0f, 0f, 30f));
        c.typeDIFFICULT = (difficult_enemy)9;
        c.enemy_lvl = level;
        c.CurHealth = 33f;
        // The n_ fields get values unlike the current ones, so a start that took health or bite
        // from them at this level would fail the checks.
        c.n_CurHealth = 50f;
        c.attackFloat = 4f;
        c.n_attackFloat = 9f;
        s.Steps(1);
        Assert.Equal(33f, c.CurHealth);
        Assert.Equal(33f, c.FullHealth);
        Assert.Equal(4f, c.attackFloat);
        Assert.Equal(level * 5 + 45, c.exp_for_player);
        Assert.Equal("(" + level + ") Beast", c.text_name_enemy!.Value);
    }

    [Theory]
    [InlineData(0f, "(1) Beast")]
    [InlineData(1f, "(1) Зверь")]
    [InlineData(2f, "(1) Beast")]
    public void Only_language_one_gives_the_russian_name(float language, string line)
    {
        var s = new CreatureScene();
        // Set before the creature spawns, so the name line is written with this language from its
        // first step on.
        s.Garage.language_nomber = language;
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly), new Vector3(0f, 0f, 10f));
        s.Steps(2);
        Assert.Equal(line, c.text_name_enemy!.Value);
    }

    [Fact]
    public void A_level_step_every_ten_seconds_adds_one_level_heals_and_leaves_the_bite_of_the_start()
    {
        var s = new CreatureScene();
        s.SetPlayerLevel(5);
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, difficult_enemy.Middle, health: 60f, bite: 8f), new Vector3(0f, 0f, 30f));
        s.Steps(1);
        int start = c.enemy_lvl;
        float startBite = c.attackFloat;
        c.CurHealth = 5f; // hurt

        s.SetPlayerLevel(7); // two levels at once
        s.Seconds(9.5f);
        // The check has not run yet at 9.5 s; the next 0.6 s carry the clock past 10.
        Assert.Equal(start, c.enemy_lvl);
        s.Seconds(0.6f);

        int l = start + 1;
        Assert.Equal(l, c.enemy_lvl);
        // The level step divides by 12 for health and 22 for bite, where the start uses 18 and 25.
        // At level 6 that makes 60 * 1.5 = 90 health, and the creature is filled up to it despite
        // having been hurt.
        Assert.Equal(60f * (l / 12f + 1f), c.CurHealth, 4);
        Assert.Equal(c.CurHealth, c.FullHealth);
        Assert.Equal(8f * (l / 22f + 1f), c.attackFloat, 4);
        Assert.Equal(l * 5 + 45, c.exp_for_player);
        Assert.Equal("(" + l + ") Beast", c.text_name_enemy!.Value);
        // The sound component took its bite damage at the start and keeps it, so attackFloat rises
        // while the damage it deals does not.
        Assert.Equal(startBite, c.Animator_enemy!.GetComponent<AI_sounds>()!.BiteDamage, 4);

        // The second level the player gained is never matched.
        s.Seconds(10.5f);
        Assert.Equal(l, c.enemy_lvl);
    }

    [Fact]
    public void A_body_lying_when_the_player_levels_up_stays_dead_and_keeps_its_level()
    {
        var s = new CreatureScene();
        var alive = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 36f, bite: 5f), new Vector3(0f, 0f, 30f));
        var body = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 36f, bite: 5f), new Vector3(0f, 0f, 34f));
        s.Steps(1);
        int level = body.enemy_lvl;
        body.CurHealth = 0f;
        s.Steps(2);
        Assert.True(body.Dead);

        // The level check runs every 10 s and outlives the death; the body lies 18 s.
        s.SetPlayerLevel(5);
        // Long enough for the ten-second check to run, yet short enough that the body is still
        // lying there.
        s.Seconds(10.5f);
        // The living neighbour proves that the check did run. Comparing it with the body's level
        // works because both started at the same one.
        Assert.Equal(level + 1, alive.enemy_lvl);
        Assert.True(alive.CurHealth > 36f);
        Assert.True(body.Dead, $"the body has {body.CurHealth} health");
        Assert.Equal(level, body.enemy_lvl);
    }
}
