using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TurningTriggerTests
{
    [Theory]
    // A sphere about the origin only turns; one off its centre swings round with the object.
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_turned_static_sphere_stays_where_its_object_puts_it_and_still_meets_what_passes(float centreX)
    {
        ContactLog? log = null;
        RigidBody? ball = null;
        var scene = new PhysicsScene(s =>
        {
            var pickup = s.CreateObject("pickup", Vector3.Zero);
            pickup.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.5f, Center = new Vector3(centreX, 0f, 0f) });
            log = pickup.AddComponent<ContactLog>();
            ball = PhysicsScene.Ball(s, "ball", new Vector3(0f, 0f, -centreX - 4f), radius: 0.2f, gravity: false);
        });
        var pickup = scene.Get("pickup");
        float yaw = 0f;
        for (int i = 0; i < 30; i++)
        {
            // A quarter turn in small steps, as a pickup spins.
            yaw += 3f;
            pickup.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            scene.Frames(1);
        }
        var world = scene.World;
        Assert.True(world.Raycast(new Vector3(0f, 5f, -centreX), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var hit, hitTriggers: true));
        Assert.Same(pickup, hit.Collider.GameObject);
        if (centreX != 0f)
        {
            Assert.False(world.Raycast(new Vector3(centreX, 5f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out _, hitTriggers: true));
        }

        // A box added after the turns lies in the turned frame: 1 along x is 1 along -z now.
        pickup.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f), Center = new Vector3(centreX + 1f, 0f, 0f), IsTrigger = true });
        scene.Frames(1);
        Assert.True(world.Raycast(new Vector3(0f, 5f, -centreX - 1f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out hit, hitTriggers: true));
        Assert.IsType<BoxCollider>(hit.Collider);

        ball!.Velocity = new Vector3(0f, 0f, 3f);
        scene.Seconds(2.5f);
        // Through the sphere and the box, and out of both.
        Assert.InRange(log!.Count("trigger-enter", "ball"), 1, 2);
        Assert.Equal(log.Count("trigger-enter", "ball"), log.Count("trigger-exit", "ball"));
    }
}
