/*
 * Checks how world placement, visibility and layer numbers behave on scene objects, mostly for
 * parent and child pairs. The tests get their first object, and the scene where they need it, from
 * Make, set placements and read the derived world values back. Vectors go through AssertNear,
 * because turning and scaling leave rounding errors that exact equality would reject.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    private static GameObject Make(out Scene scene)
    {
        // The scene arrives only through the callback, so the fixture must have run it by the time
        // its constructor returns; otherwise sc is still null and CreateObject throws.
        Scene? sc = null;
        var f = new SceneFixture(s => sc = s);
        scene = sc!;
        return scene.CreateObject("o");
    }

    [Fact]
    public void Child_world_placement_follows_parent_rotation_position_and_scale()
    {
        var parent = Make(out var scene);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c", new Vector3(0, 0, 1));
        // Yaw 90 turns +z onto +x; scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        Assert.Same(child.Transform, parent.Transform.Find("c"));
    }

    [Fact]
    public void Set_parent_keeping_world_placement_leaves_the_object_where_it_was()
    {
        var a = Make(out var scene);
        a.Transform.Position = new Vector3(5, 1, -2);
        a.Transform.Rotation = MathEx.Euler(0, 45, 0);
        var b = scene.CreateObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.Rotation = MathEx.Euler(10, 30, 0);
        b.Transform.SetParent(a.Transform, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), b.Transform.Position);
        // A quaternion and its negative describe the same turn, so a dot product near 1 or near -1
        // passes; 0.9999 allows about 1.6 degrees of difference.
        Assert.True(Quaternion.Dot(MathEx.Euler(10, 30, 0), b.Transform.Rotation) is > 0.9999f or < -0.9999f);
        b.Transform.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), b.Transform.Position);
    }

    [Fact]
    public void A_hidden_parent_hides_its_children()
    {
        var p = Make(out _);
        var c = p.CreateChild("c");
        p.SetActive(false);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
    }

    [Fact]
    public void A_layer_outside_0_to_31_is_refused()
    {
        var o = Make(out _);
        o.Layer = 31;
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
