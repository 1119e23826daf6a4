/*
 * Compares two follow cameras on the same moving target, one plain and one with a MouseCamera
 * added, so the plain one shows what the view would be without the mouse. Build sets both up
 * alike, and Frames feeds the same mouse input into a number of ticks. The tests then check that
 * the views match when the mouse is idle, part under wheel or right button, and meet again
 * afterwards.
 */
using System.Numerics;
using Desktop.Input;
using Engine;
using Game.core;
using Game.player;

namespace Desktop.Tests.Input;

/// <summary>Turns and walks its object a little every frame, as an animal on the move.</summary>
internal sealed class Wanderer : Behaviour, IUpdatable
{
    public void Update()
    {
        // The turn comes first and the step uses the new yaw. Both are fixed amounts per frame, so
        // the path depends only on the number of ticks.
        Transform.Rotation = MathEx.Euler(0f, Transform.EulerAngles.Y + 1.7f, 0f);
        Transform.Position += MathEx.YawForward(Transform.EulerAngles.Y) * 0.2f + new Vector3(0f, 0.01f, 0f);
    }
}

public class MouseCameraTests
{
    private sealed record Rig(GameRuntime Runtime, Transform Ruled, Transform Mouse, MouseCamera Camera, Transform Target);

    /// <summary>Two follow cameras on one wandering animal, one of them (the game's main camera) with the mouse on it.</summary>
    private static Rig Build()
    {
        var runtime = SceneFixture.Start(s =>
        {
            var animal = s.CreateObject("animal", new Vector3(5f, 1f, 8f));
            animal.AddComponent<Wanderer>();
            foreach (string name in new[] { "ruled", SceneContract.MainCamera })
            {
                var cam = s.CreateObject(name, new Vector3(5f, 3f, -7f));
                // Position and settings are the same for both cameras; any difference in the tests
                // must then come from the mouse.
                cam.AddComponent(new cabina_camera { target = animal.Transform, height = 5f, look_height = 1.5f, rotationDamping = 3f });
                if (name == SceneContract.MainCamera)
                {
                    cam.AddComponent(new MouseCamera { View = new GameStateView(s) });
                }
            }
        });
        var scene = runtime.ActiveScene!;
        var mouse = scene.Find(SceneContract.MainCamera)!;
        return new Rig(runtime, scene.Find("ruled")!.Transform, mouse.Transform, mouse.GetComponent<MouseCamera>()!, scene.Find("animal")!.Transform);
    }

    private static void Frames(Rig rig, int n, MouseLook input = default)
    {
        for (int i = 0; i < n; i++)
        {
            // Set before each tick, so a wheel step or mouse movement acts on all n frames. The
            // default input means no wheel and no button.
            rig.Camera.Input = input;
            rig.Runtime.Tick(1f / 60f);
        }
    }

    [Fact]
    public void Without_wheel_or_right_button_the_view_is_exactly_the_follow_cameras()
    {
        var rig = Build();
        Frames(rig, 120);
        // Compared without tolerance: an idle MouseCamera may not add even a rounding error.
        Assert.Equal(rig.Ruled.Position, rig.Mouse.Position);
        Assert.Equal(rig.Ruled.Rotation, rig.Mouse.Rotation);
    }

    [Fact]
    public void The_wheel_moves_the_camera_in_and_out_within_its_limits()
    {
        var rig = Build();
        Frames(rig, 30);
        // Distance of the mouse camera from the point 1.5 above the target, which is the
        // look_height set in Build, divided by the plain camera's distance: 1 is no zoom and less
        // than 1 is closer.
        float Ratio() => Vector3.Distance(rig.Mouse.Position, rig.Target.Position + new Vector3(0f, 1.5f, 0f)) /
                         Vector3.Distance(rig.Ruled.Position, rig.Target.Position + new Vector3(0f, 1.5f, 0f));
        Frames(rig, 3, new MouseLook(2f, false, Vector2.Zero));
        Assert.True(Ratio() < 0.7f);
        // Sixty steps go well past what the limit allows, so the ratio must come to rest on it.
        Frames(rig, 60, new MouseLook(3f, false, Vector2.Zero));
        Assert.Equal(MouseCamera.MinZoom, Ratio(), 3);
        Frames(rig, 60, new MouseLook(-3f, false, Vector2.Zero));
        Assert.Equal(MouseCamera.MaxZoom, Ratio(), 3);
        // The follow camera's own reckoning never saw the zoom.
        Frames(rig, 1);
        Assert.Equal(rig.Ruled.EulerAngles.Y, rig.Mouse.EulerAngles.Y, 3);
    }

    [Fact]
    public void Holding_the_right_button_looks_around_and_letting_go_eases_back_to_the_follow_view()
    {
        var rig = Build();
        Frames(rig, 30);
        Frames(rig, 20, new MouseLook(0f, true, new Vector2(9f, 2f)));
        float apart = Vector3.Distance(rig.Ruled.Position, rig.Mouse.Position);
        Assert.True(apart > 5f, $"only {apart} apart");
        Frames(rig, 10);
        Assert.True(Vector3.Distance(rig.Ruled.Position, rig.Mouse.Position) < apart);
        Frames(rig, 180);
        // Exactly zero, so the easing has to finish within these 190 frames and not merely come
        // close; the exact comparisons below depend on that.
        Assert.Equal(0f, rig.Camera.YawOffset);
        Assert.Equal(rig.Ruled.Position, rig.Mouse.Position);
        Assert.Equal(rig.Ruled.Rotation, rig.Mouse.Rotation);
    }
}
