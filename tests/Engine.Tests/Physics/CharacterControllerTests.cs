/*
 * Walks a capsule through small physics scenes and checks where it ends up and what it reports:
 * along walls, on slopes, against ledges, in the air, while disabled, and through triggers or into
 * bodies. Walker builds the capsule and hooks a FixedDriver that calls Move in each physics step,
 * so the tests only advance the scene and read the controller. The feet are at the object's
 * position, which lets heights be compared with the ground directly.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>A player-like capsule that walks at a fixed velocity under gravity each physics step.</summary>
    private static CharacterController Walker(Scene s, Vector3 feet, Vector3 velocity, List<float>? groundGaps = null,
        Func<Vector3, float>? ground = null)
    {
        var go = s.CreateObject("player", feet);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        cc.Center = new Vector3(0, 0.9f, 0);
        float fall = 0f;
        go.AddComponent<FixedDriver>().Step = d =>
        {
            float dt = d.Time.DeltaTime;
            // On the ground the fall speed is held at -1 instead of 0, so each move still presses
            // down and finds the floor. In the air gravity adds up: with steps of 0.02 s, -1
            // becomes about -1.196 in the first one.
            fall = cc.IsGrounded ? -1f : fall - 9.81f * dt;
            cc.Move(new Vector3(velocity.X * dt, fall * dt, velocity.Z * dt));
            // Gaps are taken after the move and only while grounded, so a fall does not count as
            // distance from the surface.
            if (groundGaps != null && ground != null && cc.IsGrounded)
            {
                groundGaps.Add(cc.Transform.Position.Y - ground(cc.Transform.Position));
            }
        };
        return cc;
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it_without_entering()
    {
        CharacterController? cc = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 20, (_, _) => 0f);
            // Wall face at x = 8.
            PhysicsScene.Box(s, "wall", new Vector3(8.5f, 1.5f, 10f), new Vector3(1, 3, 20));
            cc = Walker(s, new Vector3(6.1f, 0.1f, 2.2f), new Vector3(3, 0, 3));
        });
        var xs = new List<float>();
        // 120 frames make 2 seconds. The position is sampled after each one, so that a brief dip
        // into the wall is caught too and not just the final place.
        for (int i = 0; i < 120; i++)
        {
            scene.Frames(1);
            xs.Add(cc!.Transform.Position.X);
        }
        // The position is the capsule's middle, so with a radius of 0.4 it may come no nearer to
        // the face than x = 7.6, give or take a millimetre.
        Assert.All(xs, x => Assert.True(x <= 8f - 0.4f + 1e-3f, $"inside the wall at x={x}"));
        Assert.InRange(xs[^1], 8f - 0.4f - 0.05f, 8f - 0.4f);
        // Along the wall the walk kept its full pace: 2 s at 3 m/s from z = 2.2.
        Assert.InRange(cc!.Transform.Position.Z, 2.2f + 6f - 0.25f, 2.2f + 6f + 0.05f);
        Assert.True(cc.IsGrounded);
        Assert.True(cc.CollisionFlags.HasFlag(CollisionFlags.Sides));
        Assert.Equal("wall", cc.LastHit?.GameObject.Name);
    }

    [Theory]
    [InlineData(20f, 2f)]
    [InlineData(20f, -2f)]
    [InlineData(35f, 2f)]
    public void Walking_on_a_slope_follows_it_and_stays_grounded(float degrees, float speed)
    {
        float slope = MathF.Tan(degrees * MathF.PI / 180f);
        float Height(Vector3 p) => slope * p.X;
        var gaps = new List<float>();
        CharacterController? cc = null;
        // Starting near the end it walks away from keeps the walker on the terrain: 2.3 goes to
        // about 8.9, and 14.3 down to about 7.7.
        float startX = speed > 0 ? 2.3f : 14.3f;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 18, (x, _) => slope * x);
            cc = Walker(s, new Vector3(startX, slope * startX + 0.05f, 8.4f), new Vector3(speed, 0, 0), gaps, Height);
        });
        // The walker starts a little above the surface. These frames let it land, and clearing the
        // list drops the gaps measured meanwhile.
        scene.Frames(20);
        gaps.Clear();
        int grounded = 0;
        for (int i = 0; i < 180; i++)
        {
            scene.Frames(1);
            grounded += cc!.IsGrounded ? 1 : 0;
        }
        Assert.Equal(180, grounded);
        // 20 frames to settle and 180 counted ones are about 3.3 seconds, so full horizontal pace
        // is expected on the slope, uphill and downhill.
        Assert.InRange(cc!.Transform.Position.X, startX + speed * 3.3f - 0.3f, startX + speed * 3.3f + 0.05f);
        // The feet keep to the surface: a rounded bottom on a slope rides a little above it.
        float lift = 0.4f / MathF.Cos(degrees * MathF.PI / 180f) - 0.4f;
        // A ball of radius 0.4 touching a slope has its lowest point 0.4 / cos(angle) - 0.4 above
        // it: about 0.026 at 20 degrees and 0.088 at 35.
        Assert.All(gaps, g => Assert.InRange(g, -0.005f, lift + 0.05f));
    }

    [Fact]
    public void A_slope_steeper_than_the_limit_stops_the_walk()
    {
        CharacterController? cc = null;
        var scene = new PhysicsScene(s =>
        {
            // Flat until x = 8, then rising at 60 degrees.
            PhysicsScene.Terrain(s, 16, (x, _) => x <= 8 ? 0f : (x - 8) * 1.732f);
            cc = Walker(s, new Vector3(4.2f, 0.05f, 8.3f), new Vector3(2, 0, 0));
        });
        // On flat ground 4 seconds would carry it from 4.2 to 12.2, so ending near x = 8 shows
        // that the slope held it back.
        scene.Seconds(4f);
        var p = cc!.Transform.Position;
        Assert.InRange(p.X, 7.3f, 8.2f);
        Assert.True(p.Y < 0.6f, $"climbed to {p.Y}");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void A_ledge_lower_than_the_step_offset_is_walked_onto_and_a_higher_one_blocks(float ledge, bool climbs)
    {
        CharacterController? cc = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 16, (_, _) => 0f);
            // Centred at half its height, the box stands on the ground with its top at the ledge
            // height and its near face at x = 8.
            PhysicsScene.Box(s, "ledge", new Vector3(11f, ledge / 2, 8f), new Vector3(6, ledge, 6));
            cc = Walker(s, new Vector3(5.1f, 0.05f, 8.2f), new Vector3(2, 0, 0));
        });
        scene.Seconds(3f);
        var p = cc!.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 9f, $"stopped at {p.X}");
            Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.05f);
        }
        else
        {
            // Blocked, the capsule stops one radius before the face, at x = 7.6, still at ground
            // level.
            Assert.InRange(p.X, 7.5f, 8f - 0.4f + 1e-3f);
            Assert.InRange(p.Y, -0.01f, 0.05f);
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void A_controller_in_the_air_falls_and_is_grounded_once_it_lands()
    {
        CharacterController? cc = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 8, (_, _) => 1f);
            cc = Walker(s, new Vector3(4.2f, 4f, 4.2f), Vector3.Zero);
        });
        // The drop of 3 units takes roughly 0.8 seconds, so after three frames it is still in the
        // air and after two more seconds it has landed.
        scene.Frames(3);
        Assert.False(cc!.IsGrounded);
        Assert.True(cc.Transform.Position.Y < 4f);
        scene.Seconds(2f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 1f - 0.005f, 1f + 0.03f);
        Assert.True(cc.CollisionFlags.HasFlag(CollisionFlags.Below));
    }

    [Fact]
    public void A_disabled_controller_does_not_move()
    {
        CharacterController? cc = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 8, (_, _) => 0f);
            cc = Walker(s, new Vector3(2.2f, 0.02f, 2.2f), new Vector3(2, 0, 0));
        });
        scene.Frames(10);
        // The driver is a component of its own and goes on calling Move, so the unchanged position
        // shows that Move itself does nothing while the controller is disabled.
        cc!.Enabled = false;
        var at = cc.Transform.Position;
        scene.Frames(30);
        Assert.Equal(at, cc.Transform.Position);
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        cc.Enabled = true;
        scene.Frames(30);
        // 30 frames at 2 units a second give about 1 unit, so 0.9 proves that walking resumed at
        // once.
        Assert.True(cc.Transform.Position.X > at.X + 0.9f);
    }

    [Fact]
    public void A_controller_walking_into_a_trigger_enters_it_and_into_a_body_is_blocked_by_it()
    {
        ContactLog? zoneLog = null;
        CharacterController? cc = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 20, (_, _) => 0f);
            zoneLog = PhysicsScene.Box(s, "zone", new Vector3(6, 1, 8.2f), new Vector3(1, 2, 4), trigger: true)
                .GameObject.AddComponent<ContactLog>();
            var crate = PhysicsScene.Box(s, "crate", new Vector3(12.5f, 0.5f, 8.2f), new Vector3(1, 1, 1));
            crate.GameObject.AddComponent<RigidBody>().Mass = 50f;
            cc = Walker(s, new Vector3(2.3f, 0.02f, 8.2f), new Vector3(2, 0, 0));
            cc.GameObject.AddComponent<ContactLog>();
        });
        // Without the crate 6 seconds would take it to x = 14.3, past the zone, which spans 5.5 to
        // 6.5, and well beyond the crate's face.
        scene.Seconds(6f);
        Assert.Equal(["trigger-enter", "trigger-exit"], zoneLog!.Kinds("player"));
        Assert.Equal(["trigger-enter", "trigger-exit"], cc!.GetComponent<ContactLog>()!.Kinds("zone"));
        // The crate's near face is at 12: the capsule stops there.
        Assert.InRange(cc.Transform.Position.X, 12f - 0.4f - 0.05f, 12f - 0.4f + 0.01f);
    }
}
