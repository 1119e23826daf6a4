/*
 * Checks the game manager's action buttons: cooldowns, energy prices, placed effects, sounds and
 * animation pulses. Each test builds a ManagerScene and ticks it at least once before acting. It
 * then clicks a button or calls its handler directly, which also works while the button is
 * disabled. Results that appear at once, such as spent energy and created objects, are read before
 * the next tick, while button states, overlays and clamps are read after it.
 */
using System.Numerics;
using Engine;
using Game.player;

namespace Game.Tests.GameManager;

public class ActionTests
{
    /// <summary>
    /// A button shows its state in two ways that must agree: the enabled flag, and an image at full
    /// or half opacity.
    /// </summary>
    private static void AssertUsable(ManagerScene s, GameObject? button, bool usable)
    {
        Assert.Equal(usable, s.ButtonOf(button).Enabled);
        Assert.Equal(usable ? Color4.White : new Color4(1f, 1f, 1f, 0.5f), s.ImageOf(button).Color);
    }

    [Fact]
    public void An_attack_cools_attack_jump_and_eat_each_for_its_own_time()
    {
        var s = new ManagerScene();
        s.Tick();
        var gm = s.Gm;
        // One attack starts all three cooldowns, and the loop below follows them side by side.
        Assert.True(s.ButtonOf(gm.Button_default_attack).Click());

        // attack 0.5 s = 32 frames, jump 0.25 s = 16 frames, eat 1 s = 64 frames
        for (int frame = 1; frame <= 64; frame++)
        {
            // A tick is 1/64 second. Fractions of 32 and 64 are exact in binary, which is why the
            // fill amounts can be compared without a tolerance.
            s.Tick();
            if (frame < 32)
            {
                AssertUsable(s, gm.Button_default_attack, false);
                // The overlay fills upwards: frame 8 shows 8/32, a quarter. On the frame the
                // cooldown ends it drops to 0 instead of staying at 1.
                Assert.Equal(frame / 32f, gm.image_attack_cooldown!.FillAmount);
            }
            if (frame < 16)
            {
                AssertUsable(s, gm.Button_jump, false);
            }
            if (frame == 16)
            {
                AssertUsable(s, gm.Button_jump, true);
                Assert.Equal(0f, gm.image_jump_cooldown!.FillAmount);
            }
            if (frame == 32)
            {
                AssertUsable(s, gm.Button_default_attack, true);
                Assert.Equal(0f, gm.image_attack_cooldown!.FillAmount);
            }
            if (frame < 64)
            {
                // Only the overlay is checked for eating, since the eat button's own state depends
                // on food and not on this cooldown.
                Assert.Equal(frame / 64f, gm.image_eat_cooldown!.FillAmount);
            }
        }
        Assert.Equal(0f, gm.image_eat_cooldown!.FillAmount);
    }

    [Fact]
    public void A_second_action_during_a_cooldown_does_not_restart_it()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Gm.button_default_attack();
        s.Tick(8);
        s.Gm.button_jump();
        s.Tick();
        // Nine frames have passed since the attack, which started the jump's cooldown too. Had the
        // jump restarted them, the fills would read 1/32 and 1/16.
        Assert.Equal(9f / 32f, s.Gm.image_attack_cooldown!.FillAmount);
        Assert.Equal(9f / 16f, s.Gm.image_jump_cooldown!.FillAmount);
    }

    [Fact]
    public void The_eat_button_follows_the_food_underfoot_even_while_its_overlay_fills()
    {
        var s = new ManagerScene();
        s.Tick();
        AssertUsable(s, s.Gm.Button_eat, false);
        s.Gm.button_default_attack();
        // The flag is set by hand in place of real food. The attack has just started the eat
        // cooldown, so the button must become usable while its overlay is still filling.
        game_manager.active_button_eat = true;
        s.Tick();
        AssertUsable(s, s.Gm.Button_eat, true);
        Assert.True(s.Gm.image_eat_cooldown!.FillAmount > 0f);
        game_manager.active_button_eat = false;
        s.Tick();
        AssertUsable(s, s.Gm.Button_eat, false);
    }

    [Fact]
    public void The_skills_cool_down_after_every_scene_start_even_with_full_energy()
    {
        var s = new ManagerScene();
        s.Tick();
        var gm = s.Gm;
        // Full energy covers every skill's price, so only the cooldown can be keeping the three
        // buttons disabled.
        Assert.Equal(100f, gm.current_ENERGY);
        AssertUsable(s, gm.Button_spell_health, false);
        AssertUsable(s, gm.Button_spell_stun, false);
        AssertUsable(s, gm.Button_spell_thunder, false);
        AssertUsable(s, gm.Button_default_attack, true);

        // The waits add up from the scene start: 0.125, then 2, then 4 seconds. At each stop the
        // next slower skill is checked as still disabled.
        s.Run(0.125f); // stun cools 0.125 s
        AssertUsable(s, gm.Button_spell_stun, true);
        AssertUsable(s, gm.Button_spell_health, false);
        s.Run(1.875f); // heal 2 s
        AssertUsable(s, gm.Button_spell_health, true);
        AssertUsable(s, gm.Button_spell_thunder, false);
        s.Run(2f); // thunder 4 s
        AssertUsable(s, gm.Button_spell_thunder, true);
    }

    [Theory]
    [InlineData("Button_spell_health", 60f, true)]
    [InlineData("Button_spell_health", 59.99f, false)]
    [InlineData("Button_spell_stun", 50f, true)]
    [InlineData("Button_spell_stun", 49.99f, false)]
    [InlineData("Button_spell_thunder", 40f, true)]
    [InlineData("Button_spell_thunder", 39.99f, false)]
    public void A_skill_needs_its_energy_price(string button, float energy, bool usable)
    {
        var s = new ManagerScene();
        // Outlasts the longest skill cooldown, 4 seconds, so that energy alone decides. The price
        // itself is enough: 60 allows the heal and 59.99 does not.
        s.Run(4.1f);
        s.Gm.current_ENERGY = energy;
        s.Tick();
        AssertUsable(s, s.Obj(button), usable);
    }

    [Fact]
    public void Heal_at_full_health_does_nothing_at_all()
    {
        var s = new ManagerScene();
        s.Run(4.1f);
        // Sound plays and scene objects are counted beforehand, so that a refused heal can be
        // shown to leave no trace: no sound, effect, price or cooldown.
        int plays = s.Sound.PlayCount;
        int objects = s.Scene.Objects.Count;
        Assert.Equal(100f, s.Gm.current_HP);

        s.Gm.button_skill_health();
        s.Tick();

        Assert.Equal(plays, s.Sound.PlayCount);
        Assert.Equal(100f, s.Gm.current_ENERGY);
        Assert.Equal(objects, s.Scene.Objects.Count);
        Assert.Equal(0f, s.Gm.image_health_cooldown!.FillAmount);
        Assert.Equal(0f, s.Gm.image_attack_cooldown!.FillAmount);
        AssertUsable(s, s.Gm.Button_spell_health, true);
    }

    [Fact]
    public void Heal_spends_its_price_heals_a_share_of_the_maximum_and_places_its_effect()
    {
        var s = new ManagerScene();
        s.Run(4.1f);
        s.Gm.current_HP = 50f;
        int before = s.Scene.Objects.Count;

        s.Gm.button_skill_health();

        // Read before any tick, so the sums are exact: 50 health plus 20, a fifth of the maximum
        // of 100, and 100 energy less the price of 60.
        Assert.Equal(70f, s.Gm.current_HP);
        Assert.Equal(40f, s.Gm.current_ENERGY);
        Assert.Equal("heal_spell", s.Sound.Clip!.Name);
        var made = Assert.Single(s.CreatedSince(before));
        Assert.Equal("heal_explode", made.Name);
        var point = s.Gm.point_for_heal_stun!.Transform;
        // The effect has no parent, so it stays where it was placed instead of moving with the
        // animal.
        Assert.Null(made.Transform.Parent);
        Assert.True(Vector3.Distance(point.Position, made.Transform.Position) < 1e-4f);
        s.Tick();
        AssertUsable(s, s.Gm.Button_spell_health, false);
        // A heal also holds back the plain attack, although the other two skills stay free.
        AssertUsable(s, s.Gm.Button_default_attack, false);
        // Only the heal's own skill cooldown started.
        Assert.True(s.Gm.image_health_cooldown!.FillAmount > 0f);
        Assert.Equal(0f, s.Gm.image_stun_cooldown!.FillAmount);
        Assert.Equal(0f, s.Gm.image_thunder_cooldown!.FillAmount);
    }

    [Fact]
    public void A_heal_past_the_maximum_is_clamped_by_the_next_frame()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Gm.current_HP = 95f;
        s.Gm.button_skill_health();
        // The heal adds its full 20 to 95 at once, and the limit of 100 is applied only by the
        // next frame. Code that reads health in between sees 115.
        Assert.Equal(115f, s.Gm.current_HP);
        s.Tick();
        Assert.Equal(100f, s.Gm.current_HP);
    }

    [Theory]
    [InlineData("stun", 5f, new[] { "stun_damage_sphere", "stun_explode" }, 50f)]
    [InlineData("stun", 6f, new[] { "stun_damage_sphere_big", "stun_explode" }, 50f)]
    [InlineData("thunder", 5f, new[] { "thunder_effect", "lighting_damage_box" }, 40f)]
    [InlineData("thunder", 6f, new[] { "thunder_effect_big", "lighting_damage_box", "sublighting_damage_box_1",
        "sublighting_damage_box_2", "sublighting_damage_box_3", "sublighting_damage_box_4" }, 40f)]
    public void From_skill_level_six_the_evolved_forms_are_placed(string skill, float level, string[] names, float price)
    {
        var s = new ManagerScene();
        s.Tick();
        // Levels 5 and 6 lie on either side of the step to the evolved forms. Both skills get the
        // level, but only the one under test is used.
        s.Garage.Stun_skill_lvl = level;
        s.Garage.Lighting_skill_lvl = level;
        int before = s.Scene.Objects.Count;

        if (skill == "stun")
        {
            s.Gm.button_skill_stun();
        }
        else
        {
            s.Gm.button_skill_thunder();
        }

        var made = s.CreatedSince(before);
        // The order counts as well as the names, because the arrays are compared item by item in
        // the order the objects were created.
        Assert.Equal(names, made.Select(o => o.Name).ToArray());
        var point = (skill == "stun" ? s.Gm.point_for_heal_stun : s.Gm.point_for_thunder)!.Transform;
        foreach (var o in made)
        {
            Assert.Null(o.Transform.Parent);
            Assert.True(Vector3.Distance(point.Position, o.Transform.Position) < 1e-4f);
            // A quaternion and its negative are the same turn, so the absolute value of the dot
            // product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(point.Rotation, o.Transform.Rotation)) > 0.9999f);
        }
        // The evolved form costs the same as the plain one: 50 for the stun and 40 for the thunder
        // at either level.
        Assert.Equal(100f - price, s.Gm.current_ENERGY);
        Assert.Equal(skill == "stun" ? "stun_spell" : "thunder_spell", s.Sound.Clip!.Name);
    }

    [Fact]
    public void The_attack_volume_lands_at_the_attack_point_in_the_world()
    {
        var s = new ManagerScene();
        s.Tick();
        int before = s.Scene.Objects.Count;
        s.Gm.button_default_attack();
        var box = Assert.Single(s.CreatedSince(before));
        Assert.Equal("damage_box", box.Name);
        // The animal faces +x (yaw 90), so the point 1.2 ahead lies 1.2 along x.
        var expected = ManagerScene.PlayerStart + new Vector3(1.2f, 0.5f, 0f);
        Assert.True(Vector3.Distance(expected, box.Transform.Position) < 1e-4f, box.Transform.Position.ToString());
        Assert.Null(box.Transform.Parent);
        Assert.Equal("click", s.Sound.Clip!.Name);
    }

    [Fact]
    public void The_eat_button_places_the_eat_volume_at_the_attack_point()
    {
        var s = new ManagerScene();
        s.Tick();
        int before = s.Scene.Objects.Count;
        s.Gm.button_eat();
        var box = Assert.Single(s.CreatedSince(before));
        Assert.Equal("eat_box", box.Name);
        // Eating uses the same point as the attack, so moving that point shifts both volumes.
        Assert.True(Vector3.Distance(s.Gm.point_for_attack!.Transform.Position, box.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Attack_and_eat_pulse_their_animation_for_a_tenth_of_a_second()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Gm.button_default_attack();
        Assert.True(s.Animator.GetBool("attack"));
        // Six ticks are 6/64, about 0.094 seconds, just short of the pulse's end; the seventh
        // passes 0.1 and must clear the flag.
        s.Tick(6); // 0.094 s
        Assert.True(s.Animator.GetBool("attack"));
        s.Tick();
        Assert.False(s.Animator.GetBool("attack"));

        // Eating is animated through this static flag and not by the button handler. The frames
        // pick it up, so two ticks run before the pulse is checked.
        game_manager.start_eat_anim = true;
        s.Tick(2);
        Assert.True(s.Animator.GetBool("eat"));
        s.Tick(7);
        Assert.False(s.Animator.GetBool("eat"));
    }

    [Fact]
    public void A_jump_asks_the_movement_for_its_impulse_after_the_pulse()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Gm.button_jump();
        Assert.True(s.Animator.GetBool("jump"));
        // The press starts only the animation. The impulse request must wait for the seventh tick,
        // the same one that ends the pulse.
        Assert.False(PlayerMoveController.jumpbool);
        s.Tick(6);
        Assert.False(PlayerMoveController.jumpbool);
        s.Tick();
        Assert.True(PlayerMoveController.jumpbool);
        Assert.False(s.Animator.GetBool("jump"));
    }

    [Fact]
    public void A_skill_pressed_without_enough_energy_still_costs_its_price_until_the_clamp()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Gm.current_ENERGY = 10f;
        s.Gm.button_skill_stun();
        // The handler takes the stun's price of 50 from the 10 left, and the balance stays
        // negative until a frame runs.
        Assert.Equal(-40f, s.Gm.current_ENERGY);
        s.Tick();
        // The clamp lifts the balance to zero, and the small margin leaves room for energy
        // regained in that same frame.
        Assert.True(s.Gm.current_ENERGY is >= 0f and < 0.1f);
    }
}
