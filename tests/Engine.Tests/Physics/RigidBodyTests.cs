/*
 * Checks how a RigidBody moves and how it keeps step with its object's Transform: resting,
 * falling, being driven by MovePosition and MoveRotation, taking impulses, and being teleported.
 * Each test builds a scene, steps it for a set time and compares the pose with a figure worked out
 * by hand. Bodies are captured from the build callback into a local, and several tests step one
 * frame before acting on them. Tolerances leave room for contact overlap and damping.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Public because a public test method takes it as a parameter, which the language does not
    /// allow for a less visible type.
    /// </summary>
    public enum Kind
    {
        Box,
        Sphere,
        Capsule,
        Cylinder,
    }

    /// <summary>
    /// The heights are half of each shape's full height: the cylinder is made 1.5 tall below and so
    /// rests at 0.75, while the other three keep their default sizes.
    /// </summary>
    [Theory]
    // shape, expected height of the object's origin above the ground at rest
    [InlineData(Kind.Box, 0.5f)]
    [InlineData(Kind.Sphere, 0.5f)]
    [InlineData(Kind.Capsule, 1f)]
    [InlineData(Kind.Cylinder, 0.75f)]
    public void A_dropped_body_comes_to_rest_on_the_terrain(Kind kind, float restHeight)
    {
        const float ground = 2f;
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 8, (_, _) => ground);
            var go = s.CreateObject("body", new Vector3(3.3f, 6f, 4.6f));
            switch (kind)
            {
                case Kind.Box:
                    go.AddComponent<BoxCollider>();
                    break;
                case Kind.Sphere:
                    go.AddComponent<SphereCollider>();
                    break;
                case Kind.Capsule:
                    go.AddComponent<CapsuleCollider>();
                    break;
                case Kind.Cylinder:
                    go.AddComponent<CylinderCollider>().Height = 1.5f;
                    break;
            }
            rb = go.AddComponent<RigidBody>();
            // These two stand on end and could tip over, which would change the height being
            // measured.
            rb.FreezeRotation = kind is Kind.Capsule or Kind.Cylinder;
        });
        scene.Seconds(3f);
        var p = rb!.Transform.Position;
        // The range is lopsided: a body may sink 0.03 into the ground but hover only 0.01 above
        // it.
        Assert.InRange(p.Y, ground + restHeight - 0.03f, ground + restHeight + 0.01f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        // Compared without a tolerance: after a step the transform and the body must hold the same
        // position.
        Assert.Equal(p, rb.Position);
    }

    [Fact]
    public void A_body_whose_collider_sits_off_its_origin_rests_and_turns_about_its_centre_of_mass()
    {
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 8, (_, _) => 1f);
            // Like the player: a capsule lying along z whose middle is 0.45 above the object's origin.
            var go = s.CreateObject("animal", new Vector3(4.2f, 3f, 4.1f));
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.45f;
            capsule.Height = 1.7f;
            capsule.Direction = CapsuleDirection.Z;
            capsule.Center = new Vector3(0, 0.45f, 0);
            rb = go.AddComponent<RigidBody>();
            rb.FreezeRotation = true;
        });
        scene.Seconds(2f);
        // The capsule's underside touches the ground, so the origin sits on it.
        Assert.InRange(rb!.Transform.Position.Y, 1f - 0.03f, 1f + 0.01f);
        // The centre of mass belongs to the collider and not to the origin: ground at 1 plus the
        // capsule's offset of 0.45.
        Assert.InRange(rb.WorldCenterOfMass.Y, 1.45f - 0.03f, 1.45f + 0.01f);
        rb.MoveRotation(MathEx.Euler(0, 90, 0));
        // MoveRotation is carried out by the physics step, so frames must pass before the pose is
        // read.
        scene.Frames(2);
        Assert.Equal(90f, rb.Transform.EulerAngles.Y, 1);
        // Turning about the middle of the capsule keeps the object's origin under it.
        var com = rb.WorldCenterOfMass;
        Assert.True(MathF.Abs(com.X - rb.Transform.Position.X) < 1e-3f && MathF.Abs(com.Z - rb.Transform.Position.Z) < 1e-3f);
        // The capsule reaches 0.85 from its middle along its length but only 0.45 across, so a ray
        // 0.7 away hits or misses depending on which way it lies.
        Assert.True(scene.World.Raycast(new Vector3(4.2f, 5f, 4.1f + 0.7f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var across));
        Assert.Equal("ground", across.GameObject.Name); // lying along x now, so not under z + 0.7
        Assert.True(scene.World.Raycast(new Vector3(4.2f + 0.7f, 5f, 4.1f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var along));
        Assert.Equal("animal", along.GameObject.Name);
    }

    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-2f)]
    [InlineData(0f)]
    public void A_free_body_falls_with_the_configured_gravity(float gravity)
    {
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            s.GetSystem<PhysicsWorld>().Gravity = new Vector3(0, gravity, 0);
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 100, 0));
        });
        scene.Seconds(1f);
        // Fall from rest is half of gravity times time squared: -9.81 gives 95.095 after one
        // second. Damping can only slow the fall, so the range is wider above than below and grows
        // with gravity.
        float expected = 100f + 0.5f * gravity * 1f * 1f;
        // Jitter's default damping takes a little off.
        Assert.InRange(rb!.Transform.Position.Y, expected - 0.02f, expected + 0.15f + 0.02f * MathF.Abs(gravity));
    }

    [Fact]
    public void A_body_without_gravity_keeps_its_velocity_and_one_with_it_off_does_not_fall()
    {
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 10, 0), gravity: false);
            // With damping left on, the ball would fall short of the 2 units expected after one
            // second.
            rb.LinearDamping = 0f;
            rb.Velocity = new Vector3(2, 0, 0);
        });
        scene.Seconds(1f);
        Assert.Equal(10f, rb!.Transform.Position.Y, 3);
        Assert.Equal(2f, rb.Transform.Position.X, 2);
    }

    [Fact]
    public void Move_position_arrives_in_one_step_when_the_way_is_free()
    {
        RigidBody? rb = null;
        var target = new Vector3(0.7f, 3f, -0.4f);
        var scene = new PhysicsScene(s =>
        {
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 3, 0), gravity: false);
            rb.IsKinematic = true;
        });
        scene.Frames(1); // starts
        rb!.MovePosition(target);
        // This single tick has to cover the whole way, about 0.81 units; a velocity left over
        // would carry the ball on during the next one.
        scene.Runtime.Tick(0.02f);
        Assert.True(Vector3.Distance(target, rb.Transform.Position) < 1e-4f, $"at {rb.Transform.Position}");
        // The move is not a lasting velocity.
        scene.Runtime.Tick(0.02f);
        Assert.True(Vector3.Distance(target, rb.Transform.Position) < 1e-4f, $"drifted to {rb.Transform.Position}");
    }

    [Fact]
    public void Move_position_into_a_wall_stops_at_the_wall_instead_of_sinking_in()
    {
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 16, (_, _) => 0f);
            PhysicsScene.Box(s, "wall", new Vector3(10.5f, 1f, 8f), new Vector3(1, 2, 10));
            var go = s.CreateObject("animal", new Vector3(5.2f, 1f, 8.3f));
            go.AddComponent<CapsuleCollider>().Radius = 0.4f;
            rb = go.AddComponent<RigidBody>();
            rb.FreezeRotation = true;
            // Each step asks for 0.2 more from where the body now is. It meets the wall after
            // about 22 steps and goes on pushing for the rest of the run, so the test covers
            // lasting pressure and not just the first touch.
            go.AddComponent<FixedDriver>().Step = d => rb.MovePosition(rb.Position + new Vector3(0.2f, 0, 0));
        });
        scene.Seconds(2f);
        float x = rb!.Transform.Position.X;
        // Wall face at 10, capsule radius 0.4: at most a contact's slop inside.
        Assert.InRange(x, 9.5f, 9.62f);
        // The height shows that the push neither lifts the animal up the wall nor presses it into
        // the ground.
        Assert.InRange(rb.Transform.Position.Y, 0.95f, 1.05f);
    }

    /// <summary>
    /// Both calls are made in every case, and the one given 0 must change nothing. An impulse of 10
    /// on mass 4 gives 2.5, while a velocity change of 3 stays 3 even on mass 50.
    /// </summary>
    [Theory]
    // mass, velocity change, impulse
    [InlineData(1f, 3f, 0f)]
    [InlineData(50f, 3f, 0f)]
    [InlineData(4f, 0f, 10f)]
    public void Velocity_changes_ignore_mass_and_impulses_divide_by_it(float mass, float dv, float impulse)
    {
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            rb = PhysicsScene.Ball(s, "ball", new Vector3(0, 10, 0), gravity: false);
            rb.Mass = mass;
        });
        scene.Frames(1);
        rb!.AddVelocityChange(new Vector3(dv, 0, 0));
        rb.AddImpulse(new Vector3(0, 0, impulse));
        // No frame passes between the calls and this read, so Velocity must show the change at
        // once.
        Assert.Equal(dv, rb.Velocity.X, 4);
        Assert.Equal(impulse / mass, rb.Velocity.Z, 4);
    }

    [Fact]
    public void A_frozen_body_hit_off_centre_slides_without_turning_and_a_free_one_turns()
    {
        RigidBody? free = null;
        RigidBody? frozen = null;
        var scene = new PhysicsScene(s =>
        {
            free = PhysicsScene.Ball(s, "free", new Vector3(0, 10, 0), gravity: false);
            frozen = PhysicsScene.Ball(s, "frozen", new Vector3(5, 10, 0), gravity: false);
            frozen.FreezeRotation = true;
        });
        scene.Frames(1);
        // The push runs along x through the top of the ball, 0.5 above its centre, so it has a
        // lever arm and should spin a body that is free to turn.
        free!.AddImpulseAtPosition(new Vector3(1, 0, 0), free.Position + new Vector3(0, 0.5f, 0));
        frozen!.AddImpulseAtPosition(new Vector3(1, 0, 0), frozen.Position + new Vector3(0, 0.5f, 0));
        scene.Seconds(0.5f);
        Assert.True(free.AngularVelocity.Length() > 0.5f);
        // The dot product is 1 for equal rotations; below 0.999 means a turn of more than about 5
        // degrees.
        Assert.True(Quaternion.Dot(free.Transform.Rotation, Quaternion.Identity) < 0.999f);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.True(frozen.Transform.Position.X > 5.2f);
    }

    [Fact]
    public void Writing_the_transform_of_a_body_teleports_it()
    {
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 8, (_, _) => 0f);
            rb = PhysicsScene.Ball(s, "ball", new Vector3(2.2f, 0.5f, 2.3f));
        });
        // The ball settles first, so the write has to move a body that is already at rest.
        scene.Seconds(1f);
        rb!.Transform.Position = new Vector3(6.1f, 0.5f, 5.9f);
        // Read before any step: the body must follow the transform immediately, and the later
        // check shows that stepping does not pull it back.
        Assert.Equal(new Vector3(6.1f, 0.5f, 5.9f), rb.Position);
        scene.Seconds(0.5f);
        Assert.True(Vector3.Distance(new Vector3(6.1f, 0.5f, 5.9f), rb.Transform.Position) < 0.03f);
    }

    [Fact]
    public void A_static_pillar_given_a_body_when_first_hit_topples_over()
    {
        GameObject? pillar = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 16, (_, _) => 0f);
            // Origin at the pillar's foot: the box sits above it.
            pillar = s.CreateObject("pillar", new Vector3(8.2f, 0f, 8.1f));
            var box = pillar.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 4f, 0.6f);
            box.Center = new Vector3(0, 2f, 0);
            pillar.AddComponent<Toppler>();
            // The gap between ball and pillar is 4.3, so at speed 8 they meet after roughly 0.54
            // s.
            var ball = PhysicsScene.Ball(s, "ball", new Vector3(3.2f, 3f, 8.1f), radius: 0.4f, gravity: false);
            ball.Mass = 5f;
            ball.Velocity = new Vector3(8, 0, 0);
        });
        scene.Seconds(0.2f);
        // At 0.2 s the ball is still on its way, so this proves that standing on the ground does
        // not set the pillar off.
        Assert.Null(pillar!.GetComponent<RigidBody>());
        Assert.True(scene.RunUntil(() => pillar.GetComponent<RigidBody>() != null, 2f));
        scene.Seconds(3f);
        var up = Vector3.Transform(Vector3.UnitY, pillar.Transform.Rotation);
        // Y of the turned up vector is the cosine of the tilt, so 0.3 means leaning by more than
        // about 72 degrees.
        Assert.True(up.Y < 0.3f, $"pillar still up: {up}");
        Assert.True(up.X > 0.7f, $"fell the wrong way: {up}");
        // Lying on the ground, not sunk into it or flung away.
        var com = pillar.GetComponent<RigidBody>()!.WorldCenterOfMass;
        // A pillar 0.6 thick lying flat has its centre about 0.3 above the ground.
        Assert.InRange(com.Y, 0.2f, 0.45f);
    }

    /// <summary>Stands until something hits it, then becomes a body and takes the blow near its top.</summary>
    private sealed class Toppler : Behaviour
    {
        protected internal override void OnCollisionEnter(GameObject other)
        {
            // Later contacts, such as landing on the terrain, call this again; without the guard
            // each would add another body and another blow.
            if (GetComponent<RigidBody>() != null)
            {
                return;
            }
            var rb = GameObject.AddComponent<RigidBody>();
            // Set before the impulse, which is divided by the mass: 30 / 20 gives the centre 1.5
            // units per second.
            rb.Mass = 20f;
            // The point is 1.5 above the middle of the box, so the blow tips the pillar towards +x
            // as well as pushing it.
            rb.AddImpulseAtPosition(new Vector3(30, 0, 0), Transform.Position + new Vector3(0, 3.5f, 0));
        }
    }
}
