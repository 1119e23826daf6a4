/*
 * Checks the pictures that SpriteShapes and SurfaceTextures draw in code, by reading their raw
 * pixels. A name is first mapped to a shape, and Render then gives a square of four bytes per
 * pixel, row by row, with alpha as the fourth byte. Pixel (x, y) of a 64 pixel picture therefore
 * starts at (y * 64 + x) * 4. The tests probe chosen pixels, or count and average over many,
 * instead of comparing whole stored images.
 */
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
        // Order of matching matters: button_attack must give the paw and not something for a
        // button in general. A name without a known word gives null.
        Assert.Equal(shape, SpriteShapes.ShapeOf(name));
    }

    [Fact]
    public void Pictures_cover_part_of_their_square_and_differ_from_each_other()
    {
        var heart = SpriteShapes.Render("heart", 64)!;
        var circle = SpriteShapes.Render("circle", 64)!;
        Assert.Null(SpriteShapes.Render("something_else", 64));
        // Mean alpha from 0 to 1, the share of the square that is filled. A disc touching all four
        // sides would cover pi / 4 = 0.785, so the circle's upper limit of 0.75 asks for a small
        // margin.
        static double Coverage(byte[] px) => Enumerable.Range(0, px.Length / 4).Average(i => px[i * 4 + 3] / 255.0);
        Assert.InRange(Coverage(heart), 0.2, 0.8);
        Assert.InRange(Coverage(circle), 0.55, 0.75);
        Assert.NotEqual(heart, circle);
        // The corners of a circle are clear, its centre solid.
        Assert.Equal(0, circle[3]);
        Assert.Equal(255, circle[(32 * 64 + 32) * 4 + 3]);
    }

    [Theory]
    [InlineData("Button_spell_health")]
    [InlineData("Button_spell_stun")]
    [InlineData("Button_spell_thunder")]
    [InlineData("Button_default_attack")]
    [InlineData("Button_jump")]
    [InlineData("Button_eat")]
    public void An_action_button_is_a_badge_in_its_actions_hue_with_a_white_icon(string name)
    {
        var px = SpriteShapes.Render(name, 64)!;
        // Byte offset of a pixel's first channel; adding 3 gives its alpha.
        int At(int x, int y) => (y * 64 + x) * 4;
        // Clear outside the disc, solid inside.
        Assert.Equal(0, px[At(0, 0) + 3]);
        Assert.Equal(255, px[At(32, 52) + 3]);
        // The lower part, where the caption goes, is the hue and not white.
        var hue = global::Desktop.Interface.UiPalette.HueOf(name);
        int i = At(32, 52);
        var below = new System.Numerics.Vector3(px[i], px[i + 1], px[i + 2]) / 255f;
        // Both colours are scaled to length 1, so a lighter or darker shade of the hue passes and
        // only a shift between the channels fails.
        Assert.True(System.Numerics.Vector3.Distance(below / below.Length(), hue / hue.Length()) < 0.12f, $"{below} is not of the hue {hue}");
        // Somewhere in the upper part the icon is white.
        bool white = false;
        // Searches rows 8 to 33 and columns 16 to 47, and both loops stop at the first pixel that
        // is nearly white in all three channels.
        for (int y = 8; y < 34 && !white; y++)
        {
            for (int x = 16; x < 48 && !white; x++)
            {
                white = px[At(x, y)] > 245 && px[At(x, y) + 1] > 245 && px[At(x, y) + 2] > 245;
            }
        }
        Assert.True(white);
    }

    [Fact]
    public void Each_creature_kinds_icon_is_its_own_head()
    {
        var kinds = Game.world.models.AnimalLooks.AllCreatures.Select(l => l.Kind).ToList();
        // The names end in _paw on purpose: the creature's kind must win over the general word
        // paw.
        var pictures = kinds.Select(k => SpriteShapes.Render("icon_" + k + "_paw", 64)!).ToList();
        Assert.Equal("animal:hare", SpriteShapes.ShapeOf("icon_rabbit_paw"));
        Assert.Equal("animal:snow_fox", SpriteShapes.ShapeOf("icon_snow_fox"));
        var paw = SpriteShapes.Render("paw", 64)!;
        // Counts pixels whose alpha differs by more than half the range, so it compares outlines
        // and ignores colour. The 200 asked for against the paw is about 5 percent of 4096 pixels.
        static int Differ(byte[] a, byte[] b) => Enumerable.Range(0, a.Length / 4).Count(i => Math.Abs(a[i * 4 + 3] - b[i * 4 + 3]) > 128);
        for (int i = 0; i < pictures.Count; i++)
        {
            Assert.True(Differ(pictures[i], paw) > 200, $"{kinds[i]} looks like a paw");
            for (int j = i + 1; j < pictures.Count; j++)
            {
                // Colour tells the rest apart; a few pairs of close cousins (a fox and a snow fox) share a head.
                bool cousins = kinds[i].Contains(kinds[j]) || kinds[j].Contains(kinds[i]) || kinds[i].Replace("polar_", "") == kinds[j] || kinds[j].Replace("polar_", "") == kinds[i];
                // Pairs where one name contains the other, such as fox and snow_fox, are excused.
                if (!cousins)
                {
                    Assert.True(Differ(pictures[i], pictures[j]) > 20, $"{kinds[i]} and {kinds[j]} have the same icon");
                }
            }
        }
    }

    [Fact]
    public void The_hit_flash_reddens_the_edges_and_leaves_the_middle_clear()
    {
        var px = SpriteShapes.Render("hit_vignette", 64)!;
        Assert.Equal(0, px[(32 * 64 + 32) * 4 + 3]);
        Assert.Equal(255, px[3]);
        // Pixel (2, 32) is at the middle of the left edge, where the red may be weaker than in the
        // corner but must be clearly there.
        Assert.InRange(px[(32 * 64 + 2) * 4 + 3], 100, 255);
    }

    [Fact]
    public void Surface_textures_tile_without_a_seam()
    {
        var px = SurfaceTextures.Render("grass", 64);
        // Left and right columns are neighbours when tiled: close in colour, as neighbours inside are.
        double seam = 0, inner = 0;
        for (int y = 0; y < 64; y++)
        {
            // Green alone is compared: column 63 against column 0 across the seam, and columns 31
            // and 32 as a measure of normal variation.
            seam += Math.Abs(px[(y * 64 + 63) * 4 + 1] - px[(y * 64) * 4 + 1]);
            inner += Math.Abs(px[(y * 64 + 31) * 4 + 1] - px[(y * 64 + 32) * 4 + 1]);
        }
        // The extra 64 allows one level per row, so a very even texture with inner near zero does
        // not fail over rounding.
        Assert.True(seam <= inner * 2 + 64, $"seam {seam}, inner {inner}");
    }
}
