/*
 * Checks the camera mathematics without opening a window: where world points land on the screen,
 * which spheres the frustum lets through, and how layer distances limit drawing further. ViewSetup
 * supplies the view-projection matrix and Frustum takes its planes from that.
 * SceneRenderer.IsDrawn then combines the frustum with the view distance and the camera's own
 * limits per layer.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;

namespace Desktop.Tests.Rendering;

public class ViewTests
{
    /// <summary>A camera at the origin looking along +z (yaw 0), 16:9.</summary>
    private static ViewSetup Forward(float yaw = 0f) => new(Vector3.Zero, MathEx.Euler(0f, yaw, 0f), 60f, 16f / 9f, 0.3f, 200f);

    [Fact]
    public void The_world_is_seen_left_handed_so_yaw_90_is_to_the_right()
    {
        var view = Forward();
        // +x is where an animal at yaw 90 looks: right of the screen centre.
        Assert.True(view.WorldToScreen(new Vector3(5, 0, 20), 1280, 720, out var right));
        Assert.True(right.X > 640);
        Assert.True(view.WorldToScreen(new Vector3(-5, 0, 20), 1280, 720, out var left));
        Assert.True(left.X < 640);
        Assert.True(view.WorldToScreen(new Vector3(0, 5, 20), 1280, 720, out var up));
        // Screen y grows downwards, so a point above the camera's axis lands at less than half the
        // height.
        Assert.True(up.Y < 360);
        Assert.False(view.WorldToScreen(new Vector3(0, 0, -20), 1280, 720, out _));
        // Turning to yaw 90 brings +x to the centre.
        Assert.True(Forward(90f).WorldToScreen(new Vector3(20, 0, 0), 1280, 720, out var centre));
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
    }

    /// <summary>
    /// The 60 degrees are vertical: at z = 20 the view reaches 11.5 up and 20.5 sideways. A sphere
    /// at y = 14 is about 2.1 from the upper plane, so radius 4 reaches in, while y = 20 with
    /// radius 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]
    [InlineData(0f, 0f, -20f, 1f, false)]
    [InlineData(0f, 0f, -0.5f, 1f, true)]
    [InlineData(0f, 0f, 250f, 1f, false)]
    [InlineData(0f, 0f, 200.5f, 1f, true)]
    [InlineData(60f, 0f, 20f, 1f, false)]
    [InlineData(-60f, 0f, 20f, 1f, false)]
    [InlineData(15f, 0f, 20f, 1f, true)]
    [InlineData(0f, 20f, 20f, 1f, false)]
    [InlineData(0f, 14f, 20f, 4f, true)]
    public void A_sphere_is_drawn_only_when_it_reaches_into_the_view(float x, float y, float z, float radius, bool visible)
    {
        var f = Frustum.FromViewProjection(Forward().ViewProjection);
        Assert.Equal(visible, f.IntersectsSphere(new Vector3(x, y, z), radius));
    }
}

/// <summary>
/// Distances count to the near side of the sphere: in layer 3, cut at 30, a centre at 35 is drawn
/// with radius 6 (29) but not with radius 1 (34).
/// </summary>
public class CullingTests
{
    [Theory]
    // layer, centre z, radius -> drawn; layer 3 is cut at 30, layer 5 at 100, the rest reach the view distance (150)
    [InlineData(0, 20f, 1f, true)]
    [InlineData(0, 149f, 1f, true)]
    [InlineData(0, 152f, 1f, false)]
    [InlineData(3, 25f, 1f, true)]
    [InlineData(3, 35f, 1f, false)]
    [InlineData(3, 35f, 6f, true)]
    [InlineData(5, 90f, 1f, true)]
    [InlineData(5, 120f, 1f, false)]
    [InlineData(3, -10f, 1f, false)]
    public void A_sphere_is_drawn_within_its_layers_cull_distance_and_the_fog(int layer, float z, float radius, bool drawn)
    {
        var runtime = SceneFixture.Start(s => s.CreateObject("camera").AddComponent(new Engine.Rendering.Camera()));
        var camera = runtime.ActiveScene!.Find("camera")!.GetComponent<Engine.Rendering.Camera>()!;
        camera.LayerCullDistances[3] = 30f;
        camera.LayerCullDistances[5] = 100f;
        // The far plane at 160 lies beyond the view distance of 150, so the sphere at 152 is
        // refused by the distance and not by the frustum.
        var view = new ViewSetup(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, 60f, 16f / 9f, 0.3f, 160f);
        var frustum = Frustum.FromViewProjection(view.ViewProjection);
        Assert.Equal(drawn, SceneRenderer.IsDrawn(frustum, view.Position, 150f, camera, layer, new System.Numerics.Vector3(0, 0, z), radius));
    }
}
