/*
 * Checks the visible side of skills and footprints. The opacity tests ask an EffectPulse for its
 * value at an age and need no scene. The stun and shield tests set skill values on the garage
 * object first, then press the button on the game manager and run the world until the effect
 * should show or be over. The footprint test ticks a bare scene and samples the mark's alpha.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.World;
using Game.world.effects;

namespace Game.Tests.Models;

public class EffectTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0.94f)]
    [InlineData(0.99f, 0f, 0.04f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.1f, 0.2f, 0f)]
    [InlineData(0.2f, 0.2f, 1f)]
    [InlineData(1.2f, 0.2f, 0f)]
    public void A_pulse_is_clear_before_its_delay_full_as_it_starts_and_gone_at_its_end(float age, float delay, float opacity)
    {
        // Life counts from the end of the delay: with a delay of 0.2 and a life of 1 the pulse is
        // full at 0.2 and gone at 1.2. The falling values fit 1 - t^4, where t = 0.5 gives 0.9375.
        var pulse = new EffectPulse { Life = 1f, Delay = delay };
        Assert.Equal(opacity, pulse.OpacityAt(age), 2);
    }

    [Fact]
    public void A_flickering_bolt_goes_dark_between_its_strokes()
    {
        var bolt = new EffectPulse { Life = 0.45f, Flicker = 9f };
        // The samples run from 0 to 0.44 s, inside the life of 0.45 s, so a dark one is a gap
        // between strokes and not the end.
        var samples = Enumerable.Range(0, 45).Select(i => bolt.OpacityAt(i * 0.01f)).ToList();
        Assert.Contains(samples, v => v > 0.8f);
        Assert.Contains(samples, v => v < 0.15f && v > 0f);
    }

    [Theory]
    [InlineData(5, "stun_damage_sphere", "stun_wave")]
    [InlineData(6, "stun_damage_sphere_big", "stun_wave_big")]
    public void The_stun_shockwave_spreads_as_far_as_its_volume_reaches(int level, string volume, string wave)
    {
        var w = new WorldFixture();
        w.Object("garage").GetComponent<Game.garage.menu_garage>()!.Stun_skill_lvl = level;
        w.Run(0.5f);
        var gm = w.Object("game_manager").GetComponent<game_manager>()!;
        gm.button_skill_stun();
        var sphere = w.Runtime.ActiveScene!.Find(volume)!;
        // The reach is the collider's radius times its object's scale, and the ring's X scale is
        // compared with it as a radius.
        float reach = sphere.GetComponent<SphereCollider>()!.Radius * sphere.Transform.LocalScale.X;
        w.Run(0.62f);
        var ring = w.Runtime.ActiveScene!.Find(wave)!.Transform.Find("ring")!;
        Assert.Equal(reach, ring.LocalScale.X, 1);
    }

    [Fact]
    public void The_shield_glows_only_while_it_holds()
    {
        var w = new WorldFixture();
        w.Run(0.3f);
        var gm = w.Object("game_manager").GetComponent<game_manager>()!;
        var dome = w.Object("Player").Transform.Find("shield_glow/dome")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.False(dome.Enabled);
        var garage = w.Object("garage").GetComponent<Game.garage.menu_garage>()!;
        garage.Health_skill_lvl = 6f;
        garage.multiplier_health_skill_shield = 1f;
        gm.current_HP = 50f;
        gm.button_skill_health();
        w.Run(0.1f);
        Assert.True(dome.Enabled);
        w.Run(1.2f);
        Assert.False(gm.shield);
        Assert.False(dome.Enabled);
    }

    [Fact]
    public void A_footprint_fades_before_it_goes()
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        runtime.Scenes.Register(new SceneDefinition(7, "print", s => s.CreateObject("ground")));
        runtime.Start(runtime.Scenes.Get(7)!);
        var print = runtime.ActiveScene!.Instantiate(SkillEffects.Footprint("footprint", new Color4(0.2f, 0.1f, 0.1f, 0.8f)), Vector3.Zero, Quaternion.Identity);
        var mark = print.Transform.Find("mark")!.GameObject.GetComponent<MeshRenderer>()!;
        var alphas = new List<float>();
        // Samples the alpha after each of nine rounds of 60 frames, about 1 s to 9 s of age.
        for (int i = 0; i < 9; i++)
        {
            for (int f = 0; f < 60; f++)
            {
                runtime.Tick(1f / 60f);
            }
            alphas.Add(mark.Color.A);
        }
        Assert.True(alphas[0] > 0.7f);
        Assert.True(alphas[^1] < 0.3f);
        // A list equal to its own descending sort never rises, though equal neighbours pass.
        Assert.Equal(alphas.OrderByDescending(a => a), alphas);
        for (int f = 0; f < 70; f++)
        {
            runtime.Tick(1f / 60f);
        }
        // 540 and 70 frames make 610, about 10.2 s, by which time the print must be destroyed.
        Assert.True(print.IsDestroyed);
    }
}
