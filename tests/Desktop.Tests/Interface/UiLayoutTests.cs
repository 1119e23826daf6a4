/*
 * Checks the way from UiRect values to boxes on screen, and what the pointer reaches there.
 * UiLayout.Place is tried directly with y up, while the other tests start a small scene, call
 * UiTree.Build for a window size and look nodes up through IndexOf. Those pixel boxes run y down,
 * except on a world canvas, which keeps its own units. A tree shows the scene as it was at its
 * last Build, so a change to the scene is followed by another Build.
 */
using System.Numerics;
using Desktop.Interface;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Interface;

public class UiLayoutTests
{
    /// <summary>
    /// The parent box for the direct placement cases, with its origin at the bottom left.
    /// </summary>
    private static readonly UiBox _reference = new(0, 0, 1920, 1080);

    /// <summary>
    /// Second row: the anchor is the top left corner (0, 1080), the offset moves it to (40, 1040),
    /// and a pivot y of 1 hangs the 44 high box below that point, so y = 996. Where the anchors are
    /// apart, the size is added to the span between them: 1920 - 40 = 1880 in the third row.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected box (x, y, w, h), reference units, y up
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 910f, 490f, 100f, 100f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 40f, -40f, 460f, 44f, 40f, 996f, 460f, 44f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -60f, 60f, 380f, 130f, 1480f, 60f, 380f, 130f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 10f, 0f, -20f, 50f, 10f, 515f, 1900f, 50f)]
    public void A_rect_is_placed_from_its_anchors_pivot_offset_and_size(
        float amx, float amy, float axx, float axy, float px, float py, float ox, float oy, float sx, float sy,
        float x, float y, float w, float h)
    {
        var rect = new UiRect { AnchorMin = new(amx, amy), AnchorMax = new(axx, axy), Pivot = new(px, py), AnchoredPosition = new(ox, oy), SizeDelta = new(sx, sy) };
        var box = UiLayout.Place(_reference, rect, out _);
        AssertBox(new UiBox(x, y, w, h), box);
    }

    /// <summary>
    /// The bar shrinks from 460 to 115, and the pivot decides how the lost 345 is shared out. With
    /// the pivot in the middle half of it goes on the left: 40 + 172.5 = 212.5. With pivot 1 all of
    /// it does: 40 + 345 = 385.
    /// </summary>
    [Theory]
    // A bar of local scale x 0.25 inside a 460 wide frame at x = 40 px: pivot x 0 keeps its left edge.
    [InlineData(0f, 40f)]
    [InlineData(0.5f, 212.5f)]
    [InlineData(1f, 385f)]
    public void A_bar_scaled_in_x_grows_from_its_pivot(float pivotX, float expectedLeft)
    {
        var runtime = SceneFixture.Start(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var frame = canvas.CreateChild("frame");
            frame.AddComponent(new UiRect { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), AnchoredPosition = new(40, -40), SizeDelta = new(460, 44) });
            var bar = frame.CreateChild("bar");
            // Anchors at both corners with no extra size make the bar fill its frame before the
            // local scale is applied.
            bar.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new(pivotX, 0.5f), SizeDelta = Vector2.Zero });
            bar.AddComponent(new Image());
            bar.Transform.LocalScale = new Vector3(0.25f, 1f, 1f);
        });
        var tree = new UiTree();
        tree.Build(runtime.ActiveScene, 1920, 1080);
        var box = tree.Nodes[tree.IndexOf(runtime.ActiveScene!.Find("bar")!)].Box;
        Assert.Equal(expectedLeft, box.X, 3);
        Assert.Equal(115f, box.Width, 3);
        // Pixels are y down: the frame's top is 40 px below the window's top.
        Assert.Equal(40f, box.Y, 3);
        Assert.Equal(44f, box.Height, 3);
    }

    /// <summary>
    /// Sizes with other shapes than 16:9 are included because there the width and height ratios
    /// differ and the scale has to settle between them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void A_corner_anchored_button_keeps_its_margin_to_the_corner_at_any_window_size(int width, int height)
    {
        var runtime = SceneFixture.Start(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var b = canvas.CreateChild("button");
            b.AddComponent(new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 0), Pivot = new(1, 0), AnchoredPosition = new(-60, 60), SizeDelta = new(380, 130) });
            b.AddComponent(new Image());
        });
        var tree = new UiTree();
        tree.Build(runtime.ActiveScene, width, height);
        // The scale is the geometric mean of both ratios to 1920 x 1080. At 2560 x 1080 that is
        // the root of 1.333 * 1, about 1.155, and at 1280 x 720 it is 0.667.
        float k = MathF.Sqrt(width / 1920f * (height / 1080f));
        Assert.Equal(k, tree.ScreenScale, 4);
        var box = tree.Nodes[tree.IndexOf(runtime.ActiveScene!.Find("button")!)].Box;
        Assert.Equal(60f * k, width - box.Right, 2);
        // With y down the gap to the bottom edge is the window's height less the box's lower end.
        Assert.Equal(60f * k, height - (box.Y + box.Height), 2);
        Assert.Equal(380f * k, box.Width, 2);
        Assert.Equal(130f * k, box.Height, 2);
    }

    [Fact]
    public void A_scaled_panel_scales_its_children_and_their_text_about_its_pivot()
    {
        var runtime = SceneFixture.Start(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = canvas.CreateChild("panel");
            panel.AddComponent(new UiRect { SizeDelta = new(800, 400) });
            // The panel has no anchors set, so it sits about the window's centre and shrinks
            // towards it.
            panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            var label = panel.CreateChild("label");
            // The label spans the panel's width, hangs from its top edge and is 100 high, which
            // the panel's scale halves to 50.
            label.AddComponent(new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 100) });
            label.AddComponent(new Text { Value = "x", FontSize = 40 });
        });
        var tree = new UiTree();
        tree.Build(runtime.ActiveScene, 1920, 1080);
        var label = tree.Nodes[tree.IndexOf(runtime.ActiveScene!.Find("label")!)];
        // The panel is 400 x 200 px about the window centre; the label is its top quarter.
        AssertBox(new UiBox(760, 440, 400, 50), label.Box);
        Assert.Equal(0.5f, label.Scale.X, 4);
        // The y scale is negative because the layout's y up units are turned into y down pixels.
        Assert.Equal(-0.5f, label.Scale.Y, 4);
    }

    [Fact]
    public void Hidden_objects_and_disabled_canvases_are_left_out_and_siblings_draw_by_order()
    {
        var runtime = SceneFixture.Start(s =>
        {
            var top = s.CreateObject("top");
            // Made first but with the higher sort order, so creation order alone would give the
            // wrong list.
            top.AddComponent(new Canvas { SortOrder = 5 });
            var bottom = s.CreateObject("bottom");
            bottom.AddComponent(new Canvas { SortOrder = 0 });
            var off = s.CreateObject("off");
            off.AddComponent(new Canvas()).Enabled = false;
            // This image is enabled itself; only its canvas keeps it out of the tree.
            off.CreateChild("under_off").AddComponent(new Image());
            var late = bottom.CreateChild("late");
            // Made before its sibling with the lower Order, so the sorting has to swap the two.
            late.AddComponent(new UiRect { Order = 1 });
            var early = bottom.CreateChild("early");
            early.AddComponent(new UiRect { Order = 0 });
            var hidden = bottom.CreateChild("hidden");
            // The child stays active itself and has to drop out through its parent.
            hidden.CreateChild("inside_hidden").AddComponent(new Image());
            hidden.SetActive(false);
        });
        var tree = new UiTree();
        tree.Build(runtime.ActiveScene, 1920, 1080);
        var names = tree.Nodes.Select(n => n.Object.Name).ToList();
        // Nodes come in drawing order: a canvas, then its children, then the next canvas above it.
        Assert.Equal(["bottom", "early", "late", "top"], names);
    }

    [Fact]
    public void The_pointer_reaches_the_topmost_control_and_is_stopped_by_an_image_over_it()
    {
        GameObject? cover = null;
        var runtime = SceneFixture.Start(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var b = canvas.CreateChild("button");
            b.AddComponent(new UiRect { SizeDelta = new(400, 200) });
            b.AddComponent(new Image());
            b.AddComponent(new Button());
            var label = b.CreateChild("label");
            label.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
            label.AddComponent(new Text { Value = "go" });
            cover = canvas.CreateChild("cover");
            // Covers the right half of the window, from x = 960. The button spans 760 to 1160, so
            // the cover's edge runs through its middle.
            cover.AddComponent(new UiRect { AnchorMin = new(0.5f, 0), AnchorMax = new(1, 1), SizeDelta = Vector2.Zero });
            // Fully transparent on purpose: an image stops the pointer by being there and enabled,
            // whatever its colour.
            cover.AddComponent(new Image { Color = Color4.Clear });
        });
        var tree = new UiTree();
        tree.Build(runtime.ActiveScene, 1920, 1080);
        int button = tree.IndexOf(runtime.ActiveScene!.Find("button")!);
        // Left half of the button: the label is on top, but it is the button that is reached.
        Assert.Equal(button, tree.HitTest(new Vector2(900, 540)));
        // Right half: under the clear cover image.
        Assert.Equal(-1, tree.HitTest(new Vector2(1100, 540)));
        // Here is only the bare canvas, which counts as no hit.
        Assert.Equal(-1, tree.HitTest(new Vector2(100, 100)));
        cover!.GetComponent<Image>()!.Enabled = false;
        // HitTest works on the built nodes, so the switched-off image takes effect with this
        // build.
        tree.Build(runtime.ActiveScene, 1920, 1080);
        Assert.Equal(button, tree.HitTest(new Vector2(1100, 540)));
    }

    [Fact]
    public void A_world_canvas_lays_out_in_its_own_units_around_its_pivot()
    {
        var runtime = SceneFixture.Start(s =>
        {
            var plate = s.CreateObject("plate", new Vector3(5, 2, 3));
            plate.AddComponent(new Canvas { WorldSpace = true });
            // With the default pivot in the middle, the plate runs from -110 to 110 and from -35
            // to 35.
            plate.AddComponent(new UiRect { SizeDelta = new(220, 70) });
            var bar = plate.CreateChild("bar");
            bar.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0.4f), Pivot = new(0, 0.5f), SizeDelta = Vector2.Zero });
            bar.AddComponent(new Image());
            bar.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        });
        var tree = new UiTree();
        tree.Build(runtime.ActiveScene, 1280, 720);
        var run = Assert.Single(tree.Canvases);
        Assert.True(run.WorldSpace);
        // The plate's place in the world is carried by the canvas run, while the node boxes stay
        // local to the plate.
        Assert.Equal(new Vector3(5, 2, 3), run.World.Translation);
        // The bar takes the lowest 0.4 of 70, which is 28, and half of 220, kept at the left edge
        // by its pivot x of 0.
        AssertBox(new UiBox(-110, -35, 110, 28), tree.Nodes[tree.IndexOf(runtime.ActiveScene!.Find("bar")!)].Box);
        // A world canvas does not take the screen pointer, not even at the window's centre.
        Assert.Equal(-1, tree.HitTest(new Vector2(640, 360)));
    }

    /// <summary>
    /// Compares part by part to three decimals, as the boxes come from float arithmetic.
    /// </summary>
    private static void AssertBox(UiBox expected, UiBox actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
