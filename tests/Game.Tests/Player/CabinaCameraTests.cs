/*
 * Drives cabina_camera with chosen frame times and checks the yaw and place it gives its object.
 * Each test builds a CameraScene, whose constructor starts a scene with a target and a camera at
 * the given yaws, and then ticks the runtime. With the default damping of 50, a frame of 0.02 s
 * closes the whole gap, so one tick is enough to read a settled pose.
 */
using System.Numerics;
using Engine;
using Game.player;

namespace Game.Tests.Player;

public class CabinaCameraTests
{
    /// <summary>A target at a yaw and a camera at another, nothing else.</summary>
    private sealed class CameraScene
    {
        public readonly GameRuntime Runtime = new(new MemoryPrefs());
        public GameObject Target = null!;
        public GameObject Camera = null!;
        public cabina_camera Follow = null!;

        public CameraScene(float cameraYaw, float targetYaw, bool withTarget = true, float damping = 50f)
        {
            // The callback fills Target, Camera and Follow, so they are set only once Start has
            // run at the end of the constructor.
            Runtime.Scenes.Register(new SceneDefinition(7, "camera", scene =>
            {
                Target = scene.CreateObject("animal", new Vector3(10f, 3f, -4f));
                Target.Transform.LocalRotation = MathEx.Euler(0f, targetYaw, 0f);
                Camera = scene.CreateObject("cam", new Vector3(1f, 2f, 3f));
                Camera.Transform.LocalRotation = MathEx.Euler(0f, cameraYaw, 0f);
                Follow = Camera.AddComponent(new cabina_camera { rotationDamping = damping, target = withTarget ? Target.Transform : null });
            }));
            Runtime.Start(Runtime.Scenes.Get(7)!);
        }
    }

    /// <summary>
    /// Measures the difference around the circle, so 359.995 and 0 count as 0.005 apart.
    /// </summary>
    private static void AssertAngle(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(MathEx.DeltaAngle(expected, actual)) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(350f, 10f, 0.02f, 10f)]   // fraction 1: exactly behind
    [InlineData(350f, 10f, 0.01f, 0f)]    // half of the 20 degree gap, through 0
    [InlineData(10f, 350f, 0.01f, 0f)]    // the other way round, also through 0
    [InlineData(0f, 90f, 0.01f, 45f)]
    [InlineData(0f, 90f, 0.1f, 90f)]      // a long frame never overshoots
    [InlineData(100f, 300f, 0.01f, 20f)]  // 200 ahead is 160 back
    public void Yaw_closes_the_shorter_gap_by_damping_times_delta(float cameraYaw, float targetYaw, float dt, float expectedYaw)
    {
        var s = new CameraScene(cameraYaw, targetYaw);
        // The share of the gap closed is damping times frame time, held to at most 1. A frame of
        // 0.01 s gives 50 * 0.01 = 0.5, so 0 to 90 stops at 45, while 0.1 s gives 5, which acts as
        // 1.
        s.Runtime.Tick(dt);
        AssertAngle(expectedYaw, s.Camera.Transform.EulerAngles.Y);
    }

    [Fact]
    public void Turning_from_350_to_10_never_passes_through_180()
    {
        var s = new CameraScene(350f, 10f, damping: 5f);
        // Each frame closes 5/60 of the gap, so after 60 frames about 0.1 of the 20 degrees is
        // left, inside the tolerance of 0.5.
        for (int i = 0; i < 60; i++)
        {
            s.Runtime.Tick(1f / 60f);
            float yaw = s.Camera.Transform.EulerAngles.Y;
            Assert.True(yaw >= 349.99f || yaw <= 10.01f, $"frame {i}: yaw {yaw}");
        }
        AssertAngle(10f, s.Camera.Transform.EulerAngles.Y, 0.5f);
    }

    [Fact]
    public void Negative_damping_keeps_the_yaw()
    {
        var s = new CameraScene(30f, 120f, damping: -4f);
        // The share would be -4 * 0.02 = -0.08. Unclamped, it would turn the camera away from the
        // target, from 30 to 22.8.
        s.Runtime.Tick(0.02f);
        AssertAngle(30f, s.Camera.Transform.EulerAngles.Y);
    }

    [Fact]
    public void Camera_stands_behind_and_above_the_target_looking_at_it()
    {
        var s = new CameraScene(0f, 121f);
        s.Runtime.Tick(0.02f);
        var target = s.Target.Transform.Position;
        var cam = s.Camera.Transform.Position;
        Vector3 back = target - cam;
        var flat = new Vector3(back.X, 0f, back.Z);
        Assert.Equal(s.Follow.distance, flat.Length(), 3);
        Assert.Equal(target.Y + s.Follow.height, cam.Y, 3);
        var heading = MathEx.YawForward(121f);
        // Both vectors have length 1, so a dot product of 1 means the camera looks along the
        // target's heading from straight behind.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(flat), heading), 3);
        // Looking down a little towards the animal, never away from it.
        var fwd = s.Camera.Transform.Forward;
        Assert.True(Vector3.Dot(fwd, heading) > 0.99f);
        Assert.True(fwd.Y < 0f);
    }

    [Fact]
    public void Without_a_target_the_camera_keeps_its_place_and_orientation()
    {
        var s = new CameraScene(45f, 200f, withTarget: false);
        var before = s.Camera.Transform.Position;
        var rot = s.Camera.Transform.Rotation;
        for (int i = 0; i < 10; i++)
        {
            s.Runtime.Tick(1f / 60f);
        }
        // Compared exactly, without a tolerance: with no target even a tiny drift over the ten
        // frames is a failure.
        Assert.Equal(before, s.Camera.Transform.Position);
        Assert.Equal(rot, s.Camera.Transform.Rotation);
    }
}
