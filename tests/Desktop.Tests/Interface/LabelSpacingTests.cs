/*
 * Checks the two steps that keep labels readable: Resolve lifts labels that would cover nearer
 * ones, and FitFactor gives the scale that brings a too tall label down to a limit. Extents are
 * left, bottom, right and top with y up, and lifts come back in the order the labels went in.
 */
using Desktop.Interface;

namespace Desktop.Tests.Interface;

public class LabelSpacingTests
{
    /// <summary>
    /// Order is part of the input: an earlier extent counts as nearer and keeps its place against
    /// later ones.
    /// </summary>
    private static List<float> Lifts(params ScreenExtent[] nearestFirst)
    {
        var lifts = new List<float>();
        LabelSpacing.Resolve([.. nearestFirst], lifts, gap: 0.01f);
        return lifts;
    }

    [Fact]
    public void Two_labels_on_one_spot_are_shown_one_over_the_other_the_nearer_staying_put()
    {
        var lifts = Lifts(new ScreenExtent(-0.2f, 0f, 0.2f, 0.1f), new ScreenExtent(-0.15f, 0.02f, 0.25f, 0.12f));
        // The first label has nothing before it to avoid, so its lift is exactly zero.
        Assert.Equal(0f, lifts[0]);
        // The farther one's bottom now sits a gap above the nearer one's top.
        Assert.Equal(0.1f + 0.01f - 0.02f, lifts[1], 5);
    }

    [Fact]
    public void Labels_apart_on_screen_stay_where_they_are()
    {
        // The last two share their x range, but one ends at 0.1 and the other starts at 0.2, so
        // neither moves.
        Assert.Equal([0f, 0f, 0f], Lifts(
            new ScreenExtent(-0.5f, 0f, -0.3f, 0.1f),
            new ScreenExtent(-0.2f, 0f, 0.1f, 0.1f),
            new ScreenExtent(-0.2f, 0.2f, 0.1f, 0.3f)));
    }

    [Fact]
    public void A_third_label_clears_both_that_came_before_it()
    {
        var a = new ScreenExtent(0f, 0f, 0.3f, 0.1f);
        var lifts = Lifts(a, a, a);
        var placed = new[] { a.Raised(lifts[0]), a.Raised(lifts[1]), a.Raised(lifts[2]) };
        for (int i = 0; i < placed.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                // Every pair is checked, since clearing only the label just before could still
                // cover the first.
                Assert.False(placed[i].Overlaps(placed[j]), $"{i} over {j}");
            }
        }
        Assert.True(lifts[2] > lifts[1] && lifts[1] > 0f);
    }

    [Fact]
    public void A_label_that_shows_nothing_neither_moves_nor_moves_another()
    {
        var lifts = Lifts(ScreenExtent.None, new ScreenExtent(-0.1f, -0.1f, 0.1f, 0.1f), ScreenExtent.None);
        Assert.Equal([0f, 0f, 0f], lifts);
    }

    [Theory]
    [InlineData(0.10f, 1f)]      // a label at its usual size is left alone
    [InlineData(0.24f, 1f)]      // exactly at the limit
    [InlineData(0.48f, 0.5f)]    // twice too tall: drawn at half its size
    [InlineData(1.20f, 0.2f)]    // a creature right before the camera
    public void A_label_taller_than_the_limit_is_shrunk_to_it(float height, float expected)
    {
        var extent = new ScreenExtent(-0.1f, 0.3f, 0.1f, 0.3f + height);
        float fit = LabelSpacing.FitFactor(extent, maxHeight: 0.24f);
        Assert.Equal(expected, fit, 4);
        // The tallest row gives 1.20 * 0.2 = 0.24, just the limit.
        Assert.True(height * fit <= 0.24f + 1e-5f);
    }

    [Fact]
    public void A_label_that_shows_nothing_is_not_shrunk()
    {
        Assert.Equal(1f, LabelSpacing.FitFactor(ScreenExtent.None, 0.24f));
    }
}
