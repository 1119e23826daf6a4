using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class SpriteTests
{
    [Theory]
    [InlineData("icon_heart", "heart")]
    [InlineData("HP_icon", "heart")]
    [InlineData("button_attack", "paw")]
    [InlineData("image_thunder_cooldown", "bolt")]
    [InlineData("coin", "coin")]
    [InlineData("diamond_small", "diamond")]
    [InlineData("button_settings", "gear")]
    [InlineData("panel_background", "panel")]
    [InlineData("joystick_base", "joystick")]
    [InlineData("something_else", null)]
    public void A_sprite_name_picks_a_picture_specific_words_first(string name, string? shape)
    {
        Assert.Equal(shape, SpriteShapes.ShapeOf(name));
    }

    [Fact]
    public void Pictures_cover_part_of_their_square_and_differ_from_each_other()
    {
        var heart = SpriteShapes.Render("heart", 64)!;
        var circle = SpriteShapes.Render("circle", 64)!;
        Assert.Null(SpriteShapes.Render("something_else", 64));
        static double Coverage(byte[] px) => Enumerable.Range(0, px.Length / 4).Average(i => px[i * 4 + 3] / 255.0);
        Assert.InRange(Coverage(heart), 0.2, 0.8);
        Assert.InRange(Coverage(circle), 0.55, 0.75);
        Assert.NotEqual(heart, circle);
        // The corners of a circle are clear, its centre solid.
        Assert.Equal(0, circle[3]);
        Assert.Equal(255, circle[(32 * 64 + 32) * 4 + 3]);
    }

    [Fact]
    public void Surface_textures_tile_without_a_seam()
    {
        var px = SurfaceTextures.Render("grass", 64);
        // Left and right columns are neighbours when tiled: close in colour, as neighbours inside are.
        double seam = 0, inner = 0;
        for (int y = 0; y < 64; y++)
        {
            seam += Math.Abs(px[(y * 64 + 63) * 4 + 1] - px[(y * 64) * 4 + 1]);
            inner += Math.Abs(px[(y * 64 + 31) * 4 + 1] - px[(y * 64 + 32) * 4 + 1]);
        }
        Assert.True(seam <= inner * 2 + 64, $"seam {seam}, inner {inner}");
    }
}
