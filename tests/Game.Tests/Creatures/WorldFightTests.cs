using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Game.core;
using Game.creatures;
using Game.player;
using Game.progression;
using Game.save;
using Game.Tests.World;
using Game.world;

namespace Game.Tests.Creatures;

/// <summary>The real world scene: a fight with a creature from the first hit to its eaten body and its replacement.</summary>
public class WorldFightTests
{
    /// <summary>The dump's entry of that creature, told from the others of its kind by where it stands.</summary>
    private static JsonElement CreatureInDump(GameRuntime runtime, AI_controller creature)
    {
        using var dump = JsonDocument.Parse(StateDump.ToJson(runtime));
        var at = creature.Transform.Position;
        foreach (var c in dump.RootElement.GetProperty("creatures").EnumerateArray())
        {
            var p = c.GetProperty("position");
            if (c.GetProperty("name").GetString() == creature.enemy_name_en
                && MathF.Abs((float)p[0].GetDouble() - at.X) < 1e-3f && MathF.Abs((float)p[2].GetDouble() - at.Z) < 1e-3f)
            {
                return c.Clone();
            }
        }
        return default;
    }

    [Fact]
    public void A_boar_hit_by_the_attack_button_fights_back_dies_once_is_eaten_and_its_land_gets_a_new_creature()
    {
        var w = new WorldFixture();
        var scene = w.Runtime.ActiveScene!;
        w.Run(1f);
        var gm = w.Object(SceneContract.GameManagerObject).GetComponent<game_manager>()!;
        var exp = w.Object(SceneContract.GameManagerObject).GetComponent<experience_calculation>()!;
        var player = w.Object(SceneContract.PlayerObject);
        var attack = w.Object("Button_default_attack").GetComponent<Button>()!;
        int creaturesBefore = scene.FindAllWithTag(SceneContract.TagEnemy).Count;

        // A boar walks up to the animal.
        var kind = CreatureKinds.All.Single(k => k.Name == "boar");
        var ahead = player.Transform.Position + player.Transform.Forward * 2.1f;
        var boar = scene.Instantiate(CreatureSetup.CreatureTemplate(kind),
            new Vector3(ahead.X, kind.BodyHeight / 2f + 0.05f, ahead.Z), MathEx.Euler(0f, player.Transform.EulerAngles.Y + 180f, 0f)).GetComponent<AI_controller>()!;
        w.Run(0.1f);
        Assert.Equal("Boar", boar.enemy_name_en);
        Assert.Equal(type_enemy.Neutral_fight_type, boar.typeENEMY);
        Assert.True(boar.Hunting, "the animal is inside its notice sphere");
        Assert.True(boar.neutral_type_enemy, "not provoked yet");
        float full = boar.CurHealth;
        float expBefore = exp.current_exp;
        float hp = gm.current_HP;

        // The first hit provokes it.
        Assert.True(attack.Click());
        w.Run(0.1f);
        Assert.Equal(full - 7.5f, boar.CurHealth);
        Assert.False(boar.neutral_type_enemy);
        var entry = CreatureInDump(w.Runtime, boar);
        Assert.True(entry.GetProperty("provoked").GetBoolean());
        Assert.True(entry.GetProperty("hunting").GetBoolean());
        Assert.Equal(kind.Land.ToString(), entry.GetProperty("land").GetString());

        // The animal keeps facing it and strikes whenever the button is ready; the boar bites back.
        bool bitten = false;
        w.FightUntilDead(boar, 40f, () => bitten |= gm.current_HP < hp - 1f);
        Assert.True(boar.Dead);
        Assert.True(bitten, "the boar bit the animal during the fight");
        w.Run(0.1f);
        Assert.Equal(expBefore + boar.exp_for_player, exp.current_exp);
        var deadEntry = CreatureInDump(w.Runtime, boar);
        Assert.True(deadEntry.GetProperty("dead").GetBoolean());
        Assert.True(deadEntry.GetProperty("health").GetDouble() <= 0);

        // Further blows on the body give nothing more.
        for (int i = 0; i < 3; i++)
        {
            w.Run(0.9f);
            attack.Click();
        }
        w.Run(0.5f);
        Assert.Equal(expBefore + boar.exp_for_player, exp.current_exp);

        // Standing on the body makes it edible.
        Assert.True(boar.eat_collider!.ActiveSelf);
        player.Transform.Position = boar.Transform.Position with { Y = player.Transform.Position.Y };
        w.Run(0.2f);
        Assert.True(game_manager.active_button_eat);

        // The eat button places the eating volume, which bites the body for its hunger value.
        gm.HUNGER = 40f;
        gm.current_HP = 50f;
        float hunger = gm.HUNGER;
        float health = gm.current_HP;
        w.Run(0.1f);
        var eat = w.Object("Button_eat").GetComponent<Button>()!;
        Assert.True(eat.Click());
        w.Run(0.1f);
        Assert.False(boar.eat_collider.ActiveSelf, "the body cannot be eaten twice");
        Assert.True(PlayerMoveController.eatbool);
        // The animal has stood still for long by now: its idle look-around must not cut the meal short.
        w.Run(2.5f);
        Assert.InRange(gm.HUNGER, hunger + boar.eat_count - 0.3f * 2.5f - 0.1f, hunger + boar.eat_count);
        Assert.InRange(gm.current_HP, health + 0.15f * gm.max_HP, health + 0.15f * gm.max_HP + 2f);

        // 18.3 s after its death the body goes and its land, the savanna, gets a new creature.
        Assert.False(boar.GameObject.IsDestroyed);
        w.Run(16f);
        Assert.True(boar.GameObject.IsDestroyed);
        Assert.Equal(creaturesBefore + 1, scene.FindAllWithTag(SceneContract.TagEnemy).Count);
        Assert.Equal(spawnland_enemy.Savana_land, kind.Land);
        Assert.False(Game.population.Enemy_spawner.new_spawn_savanaland, "the spawner served the request");

        // The experience is in the store when the game quits.
        w.Runtime.Quit();
        Assert.Equal(exp.current_exp, w.Prefs.GetFloat(PrefKeys.SaveExp));
    }

    [Fact]
    public void Creatures_of_the_world_start_from_the_stored_player_level()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveExp, WorldTuning.Experience["exp_for_lvl_10"]);
        var w = new WorldFixture(prefs);
        w.Run(0.1f);
        var all = new List<AI_controller>();
        w.Runtime.ActiveScene!.FindComponents(all);
        Assert.True(all.Count >= 20);
        foreach (var c in all)
        {
            var (min, max) = c.typeDIFFICULT switch
            {
                difficult_enemy.Easy => (6, 8),
                difficult_enemy.Middle => (9, 11),
                _ => (12, 14),
            };
            Assert.InRange(c.enemy_lvl, min, max);
            // Only the green land's calm herd starts near the animal.
            if (c.typeENEMY is type_enemy.Neutral_fight_type or type_enemy.Aggressive_fight_type)
            {
                Assert.True(c.DistanceToPlayer >= 90f, $"{c.enemy_name_en} at {c.DistanceToPlayer}");
            }
        }
    }
}
