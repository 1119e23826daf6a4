/*
 * Checks small scene components that work on their own: a fading overlay, view distances by
 * quality, weather near the player, a toppling pillar, a spinner, a timed effect and late
 * parenting. Each test builds a SmallScene from a callback that places the objects, then advances
 * it with Tick for frames or Run for seconds. Frames last 1/64 s, so many times are written as
 * multiples of that, often one frame before and one after the expected moment. References to
 * objects are taken early, because some of them are destroyed during the run.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.garage;
using Game.scene_flow;
using Game.Tests.Population;

namespace Game.Tests.SceneFlow;

public class DressingTests
{
    /// <summary>
    /// At 0.5 s the alpha is 1 - 0.6 x (0.5 - 0.09375) = 0.75625. At 1.78125 s the same sum gives
    /// -0.0125, and the expected 0 shows that the fade stops there. The overlay then stays, fully
    /// clear, until 2 s, whatever alpha it began with.
    /// </summary>
    [Theory]
    // Initial alpha, time, alpha then (null: the overlay is gone). In 1/64 s frames the fade starts with
    // the frame that passes 0.1 s, so by time t it has faded 0.6 x (t - 6/64).
    [InlineData(1f, 0.09375f, 1f)]
    [InlineData(1f, 0.5f, 0.75625f)]
    [InlineData(1f, 1.75f, 0.00625f)]
    [InlineData(1f, 1.78125f, 0f)]
    [InlineData(1f, 1.984375f, 0f)]
    [InlineData(1f, 2.015625f, null)]
    [InlineData(0.5f, 0.90625f, 0.0125f)]
    [InlineData(0.5f, 0.9375f, 0f)]
    [InlineData(0.5f, 1.984375f, 0f)]
    [InlineData(0.5f, 2.015625f, null)]
    public void The_overlay_holds_a_tenth_then_fades_six_tenths_a_second_and_is_gone_at_two_seconds(float initial, float at, float? alpha)
    {
        var s = new SmallScene(scene =>
        {
            var o = scene.CreateObject("blackout");
            o.AddComponent(new ScreenOverlay { Color = new Color4(0f, 0f, 0f, initial) });
            o.AddComponent<blackout_display>();
        });
        // Taken before the run, since after 2 s the object is gone from the scene and its
        // IsDestroyed flag is still needed.
        var overlay = s.Obj("blackout").GetComponent<ScreenOverlay>()!;
        s.Run(at);
        if (alpha is { } a)
        {
            Assert.False(overlay.GameObject.IsDestroyed);
            // One frame fades 0.6 / 64 = 0.0094, so this tolerance still catches a fade that
            // starts one frame early or late.
            Assert.Equal(a, overlay.Color.A, 0.002f);
            Assert.Equal(0f, overlay.Color.R);
        }
        else
        {
            Assert.True(overlay.GameObject.IsDestroyed);
        }
    }

    private static (SmallScene Scene, Camera Camera) WithCamera()
    {
        var s = new SmallScene(scene =>
        {
            var cam = scene.CreateObject("cam");
            // 7 marks a distance nobody has touched. Every one of the 32 layers gets it, so a row
            // that expects 7 proves that the component left the array alone.
            cam.AddComponent(new Camera { LayerCullDistances = Enumerable.Repeat(7f, 32).ToArray() });
            var d = cam.AddComponent<Layer_Distance>();
            d.high_distances[13] = 150f;
            d.low_distances[13] = 80f;
            d.low_distances[4] = 20f;
        });
        return (s, s.Obj("cam").GetComponent<Camera>()!);
    }

    /// <summary>
    /// Quality 0 takes the high table and 1 the low one. Layer 4 has no high distance set, and its
    /// expected 0 shows that unset entries are copied too. Any other quality keeps the camera's own
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(0, 150f, 0f)]
    [InlineData(1, 80f, 20f)]
    [InlineData(2, 7f, 7f)]
    [InlineData(-1, 7f, 7f)]
    public void The_view_distances_follow_the_quality_and_other_values_leave_them(int quality, float creatures, float layer4)
    {
        var (s, cam) = WithCamera();
        menu_garage.game_quality = quality;
        s.Tick();
        Assert.Equal(creatures, cam.LayerCullDistances[13]);
        Assert.Equal(layer4, cam.LayerCullDistances[4]);
        Assert.Equal(32, cam.LayerCullDistances.Length);
    }

    [Fact]
    public void A_quality_change_shows_in_the_next_frame()
    {
        var (s, cam) = WithCamera();
        // The quality is not set before this frame, so the 150 relies on its starting value being
        // 0.
        s.Tick();
        Assert.Equal(150f, cam.LayerCullDistances[13]);
        menu_garage.game_quality = 1;
        s.Tick();
        Assert.Equal(80f, cam.LayerCullDistances[13]);
    }

    /// <summary>
    /// The limit itself counts as near: at exactly 40 the snow runs, at 40.01 it does not. The snow
    /// stands at the origin and the player on the x axis, so x is the distance.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(40.01f, false)]
    [InlineData(90f, false)]
    public void Weather_runs_only_while_the_player_is_within_its_distance(float distance, bool running)
    {
        var s = new SmallScene(scene =>
        {
            scene.CreateObject("Player", new Vector3(distance, 0f, 0f));
            var o = scene.CreateObject("snow", Vector3.Zero);
            o.AddComponent(new ParticleEffect { Kind = ParticleKind.Snow });
            o.AddComponent(new snow_enable { disable_distance = 40f });
        });
        var fx = s.Obj("snow").GetComponent<ParticleEffect>()!;
        Assert.True(fx.IsPlaying); // playing from creation, until its start stops it
        s.Tick(4);
        Assert.Equal(running, fx.IsPlaying);
        // The player walks up to the middle, and away again.
        s.Obj("Player").Transform.Position = new Vector3(1f, 0f, 0f);
        s.Tick(4);
        Assert.True(fx.IsPlaying);
        s.Obj("Player").Transform.Position = new Vector3(41f, 0f, 0f);
        s.Tick(4);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_pillar_hit_twice_topples_once_with_one_looping_sound_and_goes_after_its_time()
    {
        var s = new SmallScene(scene =>
        {
            var pillar = scene.CreateObject("stolb", new Vector3(0f, 2f, 0f));
            pillar.AddComponent(new BoxCollider { Size = new Vector3(1f, 4f, 1f) });
            pillar.AddComponent(new stolb_RB_Destroy { destroytime = 3f });
            scene.Declare("DestroySound", new AudioClip("pillar_fall", 3f));
        });
        var pillar = s.Obj("stolb");
        s.Tick();
        // The pillar gets its RigidBody with the first hit. The loop below uses that as its sign
        // that the stone has arrived.
        Assert.Null(pillar.GetComponent<RigidBody>());

        // Two stones thrown at it, one after the other.
        Throw(s, new Vector3(-3f, 3f, 0f), new Vector3(12f, 0f, 0f));
        // -1 means not hit yet. The limit of 120 frames is nearly two seconds, while the stone
        // needs about 0.2 s for its way, so a miss ends in the assertion instead of an endless
        // loop.
        double firstHit = -1;
        for (int i = 0; i < 120 && firstHit < 0; i++)
        {
            s.Tick();
            if (pillar.GetComponent<RigidBody>() != null)
            {
                firstHit = s.Time;
            }
        }
        Assert.True(firstHit > 0, "the stone never hit the pillar");
        s.Run(0.5f);
        // The second stone comes from the other side while the pillar is already toppling. It must
        // neither add a second sound nor restart the countdown.
        Throw(s, new Vector3(3f, 2.5f, 0f), new Vector3(-12f, 0f, 0f));
        s.Run(1f);

        var sound = Assert.Single(s.Named(stolb_RB_Destroy.SoundObjectName));
        // As a child of the pillar the sound is destroyed with it, which is what ends the loop.
        Assert.Same(pillar.Transform, sound.Transform.Parent);
        var source = sound.GetComponent<AudioSource>()!;
        Assert.True(source.Loop);
        Assert.Equal(5f, source.MinDistance);
        Assert.Equal("pillar_fall", source.Clip!.Name);
        Assert.True(source.IsPlaying);

        // The time counts from the first hit. The pillar must exist about 0.05 s before firstHit +
        // 3 and be gone soon after; a countdown restarted by the second stone would keep it
        // standing longer.
        while (s.Time < firstHit + 3f - 0.05f)
        {
            s.Tick();
        }
        Assert.False(pillar.IsDestroyed);
        s.Run(0.1f);
        Assert.True(pillar.IsDestroyed);
        Assert.True(sound.IsDestroyed);
    }

    private static void Throw(SmallScene s, Vector3 from, Vector3 velocity)
    {
        var stone = s.Scene.CreateObject("stone", from);
        // Without gravity the stone flies straight and meets the pillar at the height it was
        // thrown from.
        var rb = stone.AddComponent(new RigidBody { Mass = 5f, UseGravity = false });
        stone.AddComponent(new SphereCollider { Radius = 0.3f });
        rb.Velocity = velocity;
    }

    [Fact]
    public void A_spinner_turns_a_full_circle_in_seven_point_two_seconds_upright_whatever_its_tilt()
    {
        var s = new SmallScene(scene =>
        {
            var o = scene.CreateObject("sails", Vector3.Zero);
            o.Transform.Rotation = MathEx.Euler(30f, 10f, 45f);
            o.AddComponent<Miss_check_rotate>();
        });
        var t = s.Obj("sails").Transform;
        s.Run(1.8f);
        // 360 degrees in 7.2 s is 50 a second, so 1.8 s gives 90. The starting heading of 10 is
        // not added, and the tilt of 30 and 45 is gone too. The tolerance covers 1.8 s not being a
        // whole number of frames.
        Assert.Equal(90f, t.EulerAngles.Y, 0.3f);
        Assert.Equal(Vector3.UnitY.Y, t.Up.Y, 0.0001f);
        s.Run(5.4f);
        float y = t.EulerAngles.Y;
        // After a full circle the heading may read just above 0 or just below 360, so the distance
        // to the nearer end is measured.
        Assert.True(MathF.Min(y, 360f - y) < 0.8f, $"heading {y} after 7.2 s");
    }

    [Fact]
    public void An_effect_removes_itself_after_its_time()
    {
        var s = new SmallScene(scene => scene.CreateObject("fx").AddComponent(new destroy_effects { death_time = 1.5f }));
        var fx = s.Obj("fx");
        // 1.484375 s is 95 frames, one short of the 96 that make 1.5 s. The next run adds two
        // frames and ends one past it.
        s.Run(1.484375f);
        Assert.False(fx.IsDestroyed);
        s.Run(0.03125f);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void An_object_joins_its_named_parent_at_start_where_it_stands_in_the_world()
    {
        var s = new SmallScene(scene =>
        {
            // The parent is moved, turned and scaled so that keeping the local position instead of
            // the world one would show: a local height of 5 under a scale of 2 would read 10 in
            // the world.
            var parent = scene.CreateObject("mast", new Vector3(10f, 0f, 0f));
            parent.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
            parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            var flag = scene.CreateObject("flag", new Vector3(10f, 5f, 3f));
            flag.AddComponent(new Parent_to_SceneObject { Parent_name = "mast" });
        });
        var flag = s.Obj("flag").Transform;
        // Building the scene does not attach the flag yet; the first frame, which runs its start,
        // does.
        Assert.Null(flag.Parent);
        s.Tick();
        Assert.Same(s.Obj("mast").Transform, flag.Parent);
        Assert.Equal(10f, flag.Position.X, 0.001f);
        Assert.Equal(5f, flag.Position.Y, 0.001f);
        Assert.Equal(3f, flag.Position.Z, 0.001f);
        // It moves with its parent from now on.
        s.Obj("mast").Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.Equal(20f, flag.Position.X, 0.001f);
    }
}
