/*
 * Checks how health, hunger and energy move from frame to frame, and how the bars, texts, meals,
 * red flash and shield follow them. The tests run one Tick first, because the start frame loads
 * the vitals and would overwrite anything set earlier; they then set the values for the case and
 * run the frames they measure. An open garage is often used to hold hunger still, so that only the
 * effect under test changes it. Expected numbers rest on frames of 1/64 s.
 */
using Engine;
using Game.player;

namespace Game.Tests.GameManager;

public class VitalsTests
{
    /// <summary>Starts the scene, then puts the vitals where the case wants them and measures one second.</summary>
    [Theory]
    // health, hunger, ability level, energy factor, garage open, shield -> health, hunger and energy per second
    [InlineData(50f, 100f, 1f, 1f, false, false, 0.4125f, -0.3f, 1.8f)]   // between 20 % and full
    [InlineData(50f, 100f, 10f, 1f, false, false, 0.525f, -0.3f, 1.8f)]
    [InlineData(10f, 100f, 1f, 1f, false, false, 1f, -0.3f, 1.8f)]        // below 20 %: one a second
    [InlineData(20f, 100f, 1f, 1f, false, false, 0f, -0.3f, 1.8f)]        // exactly 20 % is in neither band
    [InlineData(100f, 100f, 1f, 1f, false, false, 0f, -0.3f, 1.8f)]       // full health stays full
    [InlineData(50f, 1f, 1f, 1f, false, false, 0f, -0.3f, 1.8f)]          // hunger 1 stops healing
    [InlineData(50f, 0f, 1f, 1f, false, false, -0.7f, 0f, 1.8f)]          // starvation
    [InlineData(50f, 0f, 1f, 1f, true, false, 0f, 0f, 1.8f)]              // the garage stops starvation
    [InlineData(50f, 50f, 1f, 1f, true, false, 0.4125f, 0f, 1.8f)]        // and freezes hunger, healing goes on
    [InlineData(50f, 100f, 1f, 2f, false, false, 0.4125f, -0.3f, 3.6f)]   // energy refills with its factor
    [InlineData(50f, 100f, 1f, 1f, false, true, 2.4125f, -0.3f, 5.8f)]    // the shield adds 2 and 4
    public void Vitals_change_per_second_as_the_model_says(float hp, float hunger, float abilityHp, float energyFactor,
        bool garageOpen, bool shield, float hpRate, float hungerRate, float energyRate)
    {
        var s = new ManagerScene();
        s.Tick();
        // The two ability rows fit a healing rate of 0.4 + 0.0125 per level: 0.4125 at level 1 and
        // 0.525 at level 10.
        var g = s.Garage;
        g.ability_hp_lvl = abilityHp;
        g.multiplier_lvl_energy = energyFactor;
        g.garage = garageOpen;
        if (shield)
        {
            // A level-6 heal that heals nothing and costs nothing, for its 10 s shield only.
            g.Health_skill_lvl = 6f;
            g.multiplier_health_skill_shield = 10f;
            g.multiplier_health_skill_health = 0f;
            g.multiplier_health_skill_energyprice = 0f;
        }
        var gm = s.Gm;
        gm.current_HP = hp;
        gm.HUNGER = hunger;
        // From 50, even the fastest refill in the table ends at 55.8, far below the maximum, so no
        // clamp distorts the measured rate.
        gm.current_ENERGY = 50f;
        if (shield)
        {
            // Pressed after the vitals are set, so the full second is measured under the shield,
            // whose 10 s outlast it.
            gm.button_skill_health();
        }

        s.Run(1f);

        // The change is the sum of 64 small steps, so the tolerance allows for float rounding.
        Assert.Equal(hp + hpRate, gm.current_HP, 0.002f);
        Assert.Equal(hunger + hungerRate, gm.HUNGER, 0.002f);
        Assert.Equal(50f + energyRate, gm.current_ENERGY, 0.002f);
    }

    [Fact]
    public void Hunger_just_above_one_still_lets_health_grow()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Gm.current_HP = 50f;
        // One frame drains about 0.005, leaving 1.005, so hunger is above 1 whether it is tested
        // before or after the drain.
        s.Gm.HUNGER = 1.01f;
        s.Tick();
        Assert.True(s.Gm.current_HP > 50f);
    }

    [Fact]
    public void Maxima_follow_the_garage_and_clamp_the_vitals()
    {
        var s = new ManagerScene();
        s.Tick();
        // The factors apply to a base of 100, giving maxima of 150 and 50, and the next frame cuts
        // the oversized vitals down to them.
        s.Garage.multiplier_lvl_health = 1.5f;
        s.Garage.multiplier_lvl_energy = 0.5f;
        s.Gm.current_HP = 500f;
        s.Gm.current_ENERGY = 500f;
        s.Gm.HUNGER = 300f;
        s.Tick();
        Assert.Equal(150f, s.Gm.max_HP);
        Assert.Equal(150f, s.Gm.current_HP);
        Assert.Equal(50f, s.Gm.max_ENERGY);
        Assert.Equal(50f, s.Gm.current_ENERGY);
        // Hunger is first clamped from 300 to 100 and then drained; in the reverse order it would
        // read exactly 100.
        Assert.Equal(100f - 0.3f * ManagerScene.Dt, s.Gm.HUNGER, 0.0001f);

        s.Gm.current_HP = -20f;
        s.Gm.HUNGER = -5f;
        s.Gm.current_ENERGY = -5f;
        // The open garage stops starvation and hunger this low stops healing, so health shows its
        // floor of -1 exactly.
        s.Garage.garage = true;
        s.Tick();
        Assert.Equal(-1f, s.Gm.current_HP);
        Assert.Equal(-1f, s.Gm.HUNGER);
        // Energy has a floor of 0, not -1, and then refills in the same frame by 1.8 * 0.5 / 64 =
        // 0.014.
        Assert.True(s.Gm.current_ENERGY > 0f && s.Gm.current_ENERGY < 0.1f);
    }

    [Fact]
    public void Bars_and_counts_show_the_vitals_and_the_garage_keeps_the_in_game_ones()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Gm.current_HP = 42.4f;
        s.Gm.current_ENERGY = 30.49f;
        s.Gm.HUNGER = 80f;
        s.Tick();
        Assert.Equal("42/100", s.TextOf("HP_text_count"));
        Assert.Equal(s.Gm.current_HP / 100f, s.Obj("HP_LINE").Transform.LocalScale.X, 0.0001f);
        Assert.Equal(1f, s.Obj("HP_LINE").Transform.LocalScale.Y);
        // The text shows the energy before this frame's refill (30.49), the bar after it (30.52).
        Assert.Equal("30/100", s.TextOf("ENERGY_text_count"));
        Assert.Equal((30.49f + 1.8f * ManagerScene.Dt) / 100f, s.Obj("ENERGY_LINE").Transform.LocalScale.X, 0.00001f);
        Assert.Equal(s.Gm.HUNGER / 100f, s.Obj("HUNGER_LINE").Transform.LocalScale.X, 0.00001f);

        game_manager.money = 12.5f;
        game_manager.diamond = 3f;
        s.Garage.garage = true;
        s.Gm.current_HP = 60f;
        // Read before the vitals change, so the equality checks below show that these bars are not
        // redrawn while the garage is open.
        float hungerBar = s.Obj("HUNGER_LINE").Transform.LocalScale.X;
        float energyBar = s.Obj("ENERGY_LINE").Transform.LocalScale.X;
        s.Gm.HUNGER = 10f;
        s.Gm.current_ENERGY = 90f;
        s.Tick();
        Assert.Equal(hungerBar, s.Obj("HUNGER_LINE").Transform.LocalScale.X);
        Assert.Equal(energyBar, s.Obj("ENERGY_LINE").Transform.LocalScale.X);
        // The energy count is the exception: it still follows the live value in the garage,
        // although its bar stands still.
        Assert.Equal("90/100", s.TextOf("ENERGY_text_count"));
        Assert.Equal("12.5", s.TextOf("MONEY_count_garage"));
        Assert.Equal("3", s.TextOf("DIAMOND_count_garage"));
        Assert.Equal("60/100", s.TextOf("HP_text_count_garage"));
        Assert.Equal(0.6f, s.Obj("HP_LINE_garage").Transform.LocalScale.X, 0.001f);
        // The in-game health display keeps the 42 of the earlier frame, while the garage's own
        // display shows the new 60.
        Assert.Equal("42/100", s.TextOf("HP_text_count"));
        Assert.True(s.Obj("HP_LINE").Transform.LocalScale.X < 0.5f);
    }

    /// <summary>
    /// The rows sample one hunger value from each band: 4 gives the urgent warning, 15 the mild one
    /// and 30 none. The colour depends on the band alone and is the same in both languages.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, "Are you hungry", 221, 181, 50)]
    [InlineData(15f, 1f, "ты голоден", 221, 181, 50)]
    [InlineData(4f, 0f, "You need to eat urgently!", 238, 42, 42)]
    [InlineData(4f, 1f, "Нужно срочно поесть!", 238, 42, 42)]
    [InlineData(30f, 1f, "", 237, 237, 237)]
    public void Hunger_warns_in_the_players_language(float hunger, float language, string text, int r, int g, int b)
    {
        var s = new ManagerScene();
        s.Tick();
        s.Garage.language_nomber = language;
        s.Gm.HUNGER = hunger;
        s.Tick();
        Assert.Equal(text, s.TextOf("Hunger_text"));
        // Colour channels run from 0 to 1, so they are scaled to 255 and rounded before being
        // compared with the whole numbers of the row.
        var c = s.ImageOf(s.Gm.HUNGER_LINE).Color;
        Assert.Equal((r, g, b), ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255)));
    }

    [Fact]
    public void Eating_completes_in_the_physics_step_and_starts_the_eating_pulse()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Garage.garage = true; // hunger stays put, so the meal is all that changes it
        s.Gm.HUNGER = 50f;
        s.Gm.current_HP = 40f;
        game_manager.eat_count = 20f;
        game_manager.end_eat_to_get_hunger = true;
        game_manager.start_eat_anim = true;
        PlayerMoveController.eatbool = true;

        // The start frame left 1/64 s towards the first 0.02 s physics step; 0.002 s more is still short of it.
        s.Runtime.Tick(0.002f);
        Assert.True(game_manager.end_eat_to_get_hunger);
        Assert.Equal(50f, s.Gm.HUNGER);
        // This frame brings the total to about 0.033 s, enough for exactly one physics step, in
        // which the meal is credited once and its flags are cleared.
        s.Tick();

        Assert.Equal(70f, s.Gm.HUNGER, 0.0001f);
        // The tolerance covers the little healing that goes on alongside the meal, since hunger is
        // well above 1.
        Assert.Equal(55f, s.Gm.current_HP, 0.05f);
        Assert.Equal(0f, game_manager.eat_count);
        Assert.False(PlayerMoveController.eatbool);
        Assert.False(game_manager.end_eat_to_get_hunger);
        Assert.False(game_manager.start_eat_anim);
        Assert.True(s.Animator.GetBool("eat"));
        // The animator flag is only a pulse: eight frames later it must be off again.
        s.Run(0.125f);
        Assert.False(s.Animator.GetBool("eat"));
    }

    [Fact]
    public void A_meal_above_the_maximum_is_clamped_by_the_next_frame()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Garage.garage = true;
        s.Gm.HUNGER = 90f;
        game_manager.eat_count = 40f;
        game_manager.end_eat_to_get_hunger = true;
        // The physics step falls in the first of these frames and lifts hunger to 130; by the end
        // of the second it must be back at 100. The open garage keeps the drain from blurring the
        // exact value.
        s.Tick(2);
        Assert.Equal(100f, s.Gm.HUNGER);
    }

    [Fact]
    public void The_red_flash_shows_for_one_frame_per_hit()
    {
        var s = new ManagerScene();
        s.Tick();
        var red = s.Obj("redUI_paneldamage");
        Assert.False(red.ActiveSelf);
        // The field is a request that the next frame consumes: it shows the panel and clears the
        // field, so without a new hit the frame after that hides the panel.
        s.Gm.on_redUI_panel = true;
        s.Tick();
        Assert.True(red.ActiveSelf);
        Assert.False(s.Gm.on_redUI_panel);
        s.Tick();
        Assert.False(red.ActiveSelf);
    }

    [Fact]
    public void The_shield_runs_its_time_and_ends_at_a_tenth_of_a_second_left()
    {
        var s = new ManagerScene();
        s.Tick();
        // Level 6 is the lowest that gives a shield in these tests, and the multiplier is its
        // length in seconds. The shield is on as soon as the button method returns, before a frame
        // has run.
        s.Garage.Health_skill_lvl = 6f;
        s.Garage.multiplier_health_skill_shield = 0.15f;
        s.Gm.current_HP = 50f;
        s.Gm.button_skill_health();
        Assert.True(s.Gm.shield);

        s.Tick(3); // 0.15 - 3/64 = 0.103 left
        Assert.True(s.Gm.shield);
        Assert.True(s.Gm.Shield_image!.ActiveSelf);
        s.Tick(); // 0.0875 left
        Assert.False(s.Gm.shield);
        // The image is checked one frame after the flag drops, because it may still be visible in
        // the frame in which the shield ends.
        s.Tick();
        Assert.False(s.Gm.Shield_image.ActiveSelf);
    }

    [Fact]
    public void A_heal_below_level_six_gives_no_shield()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Garage.Health_skill_lvl = 5f;
        // A shield length of 5 s is set on purpose, so that only the level can be what withholds
        // the shield.
        s.Garage.multiplier_health_skill_shield = 5f;
        s.Gm.current_HP = 50f;
        s.Gm.button_skill_health();
        s.Tick();
        Assert.False(s.Gm.shield);
        Assert.False(s.Gm.Shield_image!.ActiveSelf);
    }
}
