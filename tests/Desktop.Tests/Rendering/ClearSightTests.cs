using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class ClearSightTests
{
    // The follow camera: 7 behind the animal and 2 above the point it looks at (the animal's shoulders at the origin).
    private static readonly Vector3 Eye = new(0f, 3.5f, -7f);
    private static readonly Vector3 Sight = new Vector3(0f, 1.5f, 0f) - Eye;

    [Theory]
    [InlineData(0f, 2.5f, -3.5f, 3f, true)]    // a crown halfway, right on the line
    [InlineData(0.5f, 4.5f, -6f, 3.5f, true)]  // a crown hanging over the camera
    [InlineData(0.3f, 1.5f, -1.5f, 1.5f, true)] // a bush just behind the animal, between it and the camera
    [InlineData(2.5f, 5f, -7.5f, 4f, true)]    // a crown beside the camera that it stands in
    [InlineData(4f, 3f, -3.5f, 4f, false)]     // a tree beside the line: it frames the view, it does not block it
    [InlineData(0f, 3f, 6f, 3f, false)]        // a tree ahead of the animal, what it walks towards
    [InlineData(0f, 3.5f, -11f, 3f, false)]    // a tree behind the camera
    public void A_piece_goes_only_where_it_stands_in_the_line_of_sight(float x, float y, float z, float radius, bool blocks)
    {
        Assert.Equal(blocks, SceneRenderer.BlocksSight(Eye, Sight, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Without_a_line_of_sight_only_what_encloses_the_eye_goes()
    {
        Assert.False(SceneRenderer.BlocksSight(Eye, Vector3.Zero, Eye + new Vector3(3f, 0f, 0f), 2f));
        Assert.True(SceneRenderer.BlocksSight(Eye, Vector3.Zero, Eye + new Vector3(1.5f, 0f, 0f), 2f));
    }
}
