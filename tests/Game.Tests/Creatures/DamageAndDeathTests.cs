/*
 * Checks what damage volumes do to creatures, what a death sets going, and what the animation
 * events of AI_sounds cause. Most tests spawn a calm creature through Standing, run two steps so
 * that it starts up, place a volume by template name and step until health, death or removal shows
 * the hit. Times are counted in steps of 0.02 s, so ranges and waits leave room for a step or more
 * around the nominal moment. The spawn request flags and the skill multiplier are static, so each
 * test builds a new CreatureScene, which resets the game's statics, before it touches them.
 */
using System.Numerics;
using Engine;
using Game.creatures;
using Game.garage;
using Game.population;

namespace Game.Tests.Creatures;

/// <summary>The four kinds of damage volume, their removal, the kill's experience and the death sequence.</summary>
public class DamageAndDeathTests
{
    /// <summary>
    /// The friendly temperament and the small notice radius of 2 keep the creature from hunting or
    /// fleeing while it is measured. Call this before the next step: start-up reads the fields in
    /// that frame, so a difficulty set later would not keep the health at the given value.
    /// </summary>
    private static AI_controller Standing(CreatureScene s, Vector3 offset, float health = 100f, spawnland_enemy land = spawnland_enemy.Green_land)
    {
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: health, notice: 2f, land: land), offset);
        c.typeDIFFICULT = (difficult_enemy)9; // level 0: health as given
        return c;
    }

    [Theory]
    [InlineData("damage_box", 1, 7.5f, 0f)]
    [InlineData("stun_damage_sphere", 2, 10f, 0.5f)]
    [InlineData("stun_damage_sphere_big", 2, 10f, 0.5f)]
    [InlineData("lighting_damage_box", 3, 20f, 0f)]
    [InlineData("sublighting_damage_box_1", 4, 3f, 0f)]
    [InlineData("sublighting_damage_box_4", 4, 3f, 0f)]
    public void Each_volume_hurts_by_its_kind_provokes_and_is_gone_from_the_next_step(string template, int count, float damage, float stun)
    {
        var s = new CreatureScene();
        // Set after the scene is built, because the CreatureScene constructor resets the game's
        // statics. It is what the sublighting rows expect as their damage of 3.
        menu_garage.multiplier_lighting_skill_damage2 = 3f;
        var c = Standing(s, new Vector3(0f, 0f, 20f));
        s.Steps(2);
        var volume = s.Place(template, c.Transform.Position);
        var bullet = volume.GetComponent<BulletScript>()!;
        var hit = s.Until(() => c.CurHealth < 100f, 0.2f);
        Assert.NotNull(hit);
        Assert.Equal(count, bullet.HitCount);
        Assert.Equal(100f - damage, c.CurHealth);
        // The stun may already have run down by one step of 0.02 s when it is read, so 0.5 is
        // accepted from 0.479 up.
        Assert.InRange(c.StunTime, stun - 0.021f, stun);
        Assert.False(c.neutral_type_enemy);
        Assert.True(volume.IsDestroyed, "removed at the end of the step that hit");
        // A whole second more shows that the volume hurt the creature once and not on each step of
        // overlap.
        s.Seconds(1f);
        Assert.Equal(100f - damage, c.CurHealth);
    }

    [Theory]
    [InlineData(type_bullet.Simple_hit)]
    [InlineData((type_bullet)7)]
    public void A_volume_that_touches_nothing_lives_about_eight_tenths_of_a_second_and_one_of_no_kind_hurts_nothing(type_bullet kind)
    {
        var s = new CreatureScene();
        var c = Standing(s, new Vector3(0f, 0f, 20f));
        s.Steps(2);
        var far = s.Place("damage_box", c.Transform.Position + new Vector3(30f, 0f, 0f));
        var near = s.Place("damage_box", c.Transform.Position);
        // The kind is changed before the next step, so the volumes never run with the kind of
        // their template. The value 7 stands for a kind the damage code does not handle.
        near.GetComponent<BulletScript>()!.typeBULLET = kind;
        far.GetComponent<BulletScript>()!.typeBULLET = kind;
        if (kind != type_bullet.Simple_hit)
        {
            s.Seconds(0.5f);
            Assert.False(near.IsDestroyed);
            Assert.Equal(0, near.GetComponent<BulletScript>()!.HitCount);
        }
        var gone = s.Until(() => far.IsDestroyed, 2f);
        // The unhandled kind has already spent 0.5 s in the branch above, so that is added back: a
        // wait of 0.32 s there means a life of 0.82 s.
        Assert.InRange(gone!.Value + (kind == type_bullet.Simple_hit ? 0f : 0.5f), 0.78f, 0.86f);
        if (kind == type_bullet.Simple_hit)
        {
            Assert.True(near.IsDestroyed);
            Assert.Equal(92.5f, c.CurHealth);
        }
        else
        {
            // Touched the creature all along, yet neither hurt nor provoked it, and went with its timer.
            Assert.True(near.IsDestroyed);
            Assert.Equal(100f, c.CurHealth);
            Assert.True(c.neutral_type_enemy);
        }
    }

    [Fact]
    public void A_volume_inside_the_notice_sphere_but_clear_of_the_body_hurts_nothing_and_is_not_spent()
    {
        var s = new CreatureScene();
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 100f, notice: 8f), new Vector3(0f, 0f, 20f));
        c.typeDIFFICULT = (difficult_enemy)9;
        s.Steps(2);
        var volume = s.Place("lighting_damage_box", c.Transform.Position + new Vector3(5f, 0f, 0f));
        // Half a second is shorter than the 0.8 s life of an untouched volume, so a volume still
        // present here was neither spent nor timed out.
        s.Seconds(0.5f);
        Assert.Equal(100f, c.CurHealth);
        Assert.True(c.neutral_type_enemy);
        Assert.False(volume.IsDestroyed);
    }

    [Fact]
    public void A_stun_volume_over_three_creatures_hurts_and_stuns_each_once_in_the_same_step()
    {
        var s = new CreatureScene();
        var a = Standing(s, new Vector3(-1.2f, 0f, 20f));
        var b = Standing(s, new Vector3(1.2f, 0f, 20f));
        var c = Standing(s, new Vector3(0f, 0f, 21.2f));
        s.Steps(2);
        // The centre is about 1.26 units from the first two creatures and 0.8 from the third, so
        // one volume overlaps all three bodies.
        s.Place("stun_damage_sphere", new Vector3(s.Player.Transform.Position.X, 0.6f, s.Player.Transform.Position.Z + 20.4f));
        // Waiting stops at the first step that hurts one creature, so the loop below proves that
        // the other two were hit in that same step.
        Assert.NotNull(s.Until(() => a.CurHealth < 100f, 0.2f));
        foreach (var x in new[] { a, b, c })
        {
            Assert.Equal(90f, x.CurHealth);
            Assert.InRange(x.StunTime, 0.47f, 0.5f);
        }
    }

    [Fact]
    public void Two_killing_volumes_in_one_step_give_the_kill_experience_once_and_a_dead_body_still_takes_a_volume()
    {
        var s = new CreatureScene();
        var c = Standing(s, new Vector3(0f, 0f, 20f), health: 10f);
        s.Steps(2);
        float exp = s.Exp.current_exp;
        s.Place("damage_box", c.Transform.Position);
        s.Place("lighting_damage_box", c.Transform.Position);
        Assert.NotNull(s.Until(() => c.Dead, 0.2f));
        // The lighter hit alone would leave 2.5 health. The total of -17.5 shows that both volumes
        // landed and that health is not clamped at zero.
        Assert.Equal(10f - 7.5f - 20f, c.CurHealth);
        s.Steps(2);
        Assert.Equal(exp + 45f, s.Exp.current_exp);
        Assert.False(c.UI_bar_namehp!.ActiveSelf);
        Assert.False(c.UI_bar_frame!.ActiveSelf);
        Assert.False(c.GetComponent<Engine.Physics.CharacterController>()!.Enabled);

        // The body lies there: a further volume is spent on it, and no more experience comes.
        var late = s.Place("damage_box", c.Transform.Position);
        // The limit of 0.3 s is well below the 0.8 s life of a volume, so its removal here means
        // it was spent on the body.
        Assert.NotNull(s.Until(() => late.IsDestroyed, 0.3f));
        Assert.Equal(10f - 7.5f - 20f - 7.5f, c.CurHealth);
        s.Steps(3);
        Assert.Equal(exp + 45f, s.Exp.current_exp);
    }

    [Theory]
    [InlineData(spawnland_enemy.Water_land)]
    [InlineData(spawnland_enemy.Savana_land)]
    [InlineData(spawnland_enemy.Snow_land)]
    [InlineData(spawnland_enemy.Green_land)]
    [InlineData(spawnland_enemy.Universal_land)]
    public void The_death_sequence_shows_the_body_drops_loot_at_3_3_s_and_asks_its_land_for_a_replacement_at_18_3_s(spawnland_enemy land)
    {
        var s = new CreatureScene();
        var c = Standing(s, new Vector3(0f, 0f, 20f), health: 5f, land: land);
        s.Steps(2);
        Assert.False(c.eat_collider!.ActiveSelf);
        s.Place("damage_box", c.Transform.Position);
        Assert.NotNull(s.Until(() => c.Dead, 0.2f));
        s.Steps(1); // the step that sees the death
        var animator = CreatureScene.AnimatorOf(c);
        Assert.True(animator.GetBool("death"));
        Assert.True(c.eat_collider.ActiveSelf);
        // Time is counted from the step that saw the death. The death flag is up for only about
        // 0.3 s, so this reads it just after it is cleared.
        s.Seconds(0.32f);
        Assert.False(animator.GetBool("death"));

        // The waits bracket the moment the loot drops: none at 3.2 s, one at 3.34 s. Each
        // subtraction takes off the time already run, which keeps the total on the same clock.
        s.Seconds(3.2f - 0.32f);
        Assert.Equal(0, s.CountNamed("test_loot"));
        s.Seconds(0.14f);
        Assert.Equal(1, s.CountNamed("test_loot"));
        var loot = s.Scene.Objects.First(o => o.Name == "test_loot");
        Assert.True(Vector3.Distance(c.center_empty!.Transform.Position, loot.Transform.Position) < 1e-3f);

        // Brings the clock to 18.2 s, just before the end; the 0.2 s below carries it past 18.3 s.
        // Until then the body must stay and no land may have been asked.
        s.Seconds(18.2f - 3.34f);
        Assert.False(c.GameObject.IsDestroyed);
        Assert.DoesNotContain(true, Flags());
        // Each of the three waits resumes at the first frame after it is over.
        s.Seconds(0.2f);
        Assert.True(c.GameObject.IsDestroyed);
        var flags = Flags();
        Assert.Equal(1, flags.Count(f => f));
        Assert.True(flags[(int)land]);
    }

    /// <summary>
    /// The order must follow the numeric values of spawnland_enemy, because the death test indexes
    /// this array with the land cast to int.
    /// </summary>
    private static bool[] Flags() =>
    [
        Enemy_spawner.new_spawn_waterland, Enemy_spawner.new_spawn_savanaland, Enemy_spawner.new_spawn_snowland,
        Enemy_spawner.new_spawn_greenland, Enemy_spawner.new_spawn_universal,
    ];

    [Fact]
    public void A_bite_takes_the_start_levels_damage_and_flashes_red_for_one_frame()
    {
        var s = new CreatureScene();
        var c = Standing(s, new Vector3(0f, 0f, 20f));
        c.enemy_lvl = 5;
        c.attackFloat = 10f;
        c.n_attackFloat = 10f;
        s.Steps(2);
        // Scaled at start-up (5 / 25 + 1); a later change of the creature's bite does not count.
        float bite = 10f * (5f / 25f + 1f);
        c.attackFloat = 99f;
        var sounds = c.Animator_enemy!.GetComponent<AI_sounds>()!;
        float hp = s.Gm.current_HP;
        // The event is raised directly, so the bite needs neither an attack animation nor the
        // animal in reach. With level 5 the expected loss is 10 * 1.2 = 12.
        sounds.Attack_event();
        Assert.Equal(hp - bite, s.Gm.current_HP, 3);
        Assert.True(s.Gm.on_redUI_panel);
        // The hit only sets on_redUI_panel; the panel itself is shown in the next frame and hidden
        // in the one after.
        s.Steps(1);
        Assert.True(s.Gm.redUI_paneldamage!.ActiveSelf);
        s.Steps(1);
        Assert.False(s.Gm.redUI_paneldamage.ActiveSelf);
    }

    [Fact]
    public void The_foot_events_leave_marks_at_their_feet_and_the_sound_events_play_their_sources()
    {
        var s = new CreatureScene();
        var c = Standing(s, new Vector3(0f, 0f, 20f));
        s.Steps(2);
        var sounds = c.Animator_enemy!.GetComponent<AI_sounds>()!;
        int before = s.Scene.Objects.Count;
        sounds.Step_FL_event();
        sounds.Step_RR_event();
        // New objects come after the earlier ones in the list, so skipping the old count leaves
        // what the two events made. The parent test keeps only root objects, and the order of the
        // calls makes the front left mark the first.
        var made = s.Scene.Objects.Skip(before).Where(o => o.Transform.Parent == null).ToList();
        Assert.Equal(2, made.Count);
        Assert.True(Vector3.Distance(sounds.FL_step_point!.Position, made[0].Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(sounds.RR_step_point!.Position, made[1].Transform.Position) < 1e-4f);

        sounds.Step_event();
        sounds.Death_event();
        sounds.Fallground_event();
        Assert.Equal(1, sounds._step_sound!.PlayCount);
        Assert.Equal(1, sounds._death_sound!.PlayCount);
        Assert.Equal(1, sounds._fallground_sound!.PlayCount);
        Assert.Equal(0, sounds._attack_sound!.PlayCount);
    }
}
