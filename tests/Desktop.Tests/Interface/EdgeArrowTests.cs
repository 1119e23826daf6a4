/*
 * Checks EdgeArrow.Place, which tells whether a world point needs an arrow and, if it does, gives
 * the arrow's pixel position and direction. Both tests share one level camera and a 1280 x 720
 * window with a margin of 40, so the arrow may sit from 40 to 1240 across and from 40 to 680 down.
 */
using System.Numerics;
using Desktop.Interface;
using Desktop.Rendering;
using Engine;

namespace Desktop.Tests.Interface;

public class EdgeArrowTests
{
    private const float W = 1280f, H = 720f, Margin = 40f;

    /// <summary>A camera at the origin looking along +z, level.</summary>
    private static readonly ViewSetup View = new(Vector3.Zero, MathEx.Euler(0f, 0f, 0f), 60f, W / H, 0.3f, 500f);

    [Fact]
    public void Something_in_view_needs_no_arrow()
    {
        // An offset of 2 at depth 20 is a slope of 0.1, far inside a 60 degree view.
        Assert.False(EdgeArrow.Place(View, new Vector3(2f, 0f, 20f), W, H, Margin, out _, out _));
    }

    // where the creature is, which edge the arrow sits on and which way it points (x, y in pixels, y down)
    [Theory]
    [InlineData(40f, 0f, 10f, "right", 1f, 0f)]
    [InlineData(-40f, 0f, 10f, "left", -1f, 0f)]
    [InlineData(6f, 0f, -10f, "right", 1f, 0f)]
    [InlineData(-6f, 0f, -10f, "left", -1f, 0f)]
    [InlineData(0f, 0f, -10f, "bottom", 0f, 1f)]
    [InlineData(0f, 40f, 10f, "top", 0f, -1f)]
    public void An_arrow_sits_on_the_edge_the_creature_is_beyond_and_points_its_way(float x, float y, float z, string edge, float dx, float dy)
    {
        // Rows with z = -10 lie behind the camera, where a plain perspective divide would swap
        // left and right.
        Assert.True(EdgeArrow.Place(View, new Vector3(x, y, z), W, H, Margin, out var at, out var dir));
        switch (edge)
        {
            case "right":
                Assert.Equal(W - Margin, at.X, 1);
                break;
            case "left":
                Assert.Equal(Margin, at.X, 1);
                break;
            case "top":
                Assert.Equal(Margin, at.Y, 1);
                break;
            case "bottom":
                Assert.Equal(H - Margin, at.Y, 1);
                break;
        }
        // For a unit direction a dot product above 0.9 allows about 25 degrees of error.
        Assert.True(Vector2.Dot(dir, new Vector2(dx, dy)) > 0.9f, $"points {dir}");
        Assert.InRange(at.X, Margin - 0.01f, W - Margin + 0.01f);
        Assert.InRange(at.Y, Margin - 0.01f, H - Margin + 0.01f);
    }
}
