/*
 * Checks how TextLayout.Wrap cuts a string into lines and measures them. Wrap fills a list with
 * start and length pairs into the same string, so the tests cut the text out again to compare it,
 * and a fixed-width font makes every width a count of characters.
 */
using Desktop.Interface;

namespace Desktop.Tests.Interface;

public class TextLayoutTests
{
    /// <summary>Every character is one unit wide at size 1, so widths count characters.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(char c) => 1f;

        public float LineSpacing => 1.2f;
    }

    /// <summary>
    /// At width 4 "unbreakable" has no space to break at, so it is cut as 4 + 4 + 3 characters; an
    /// empty text still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("short", 10f, new[] { "short" })]
    [InlineData("two words", 5f, new[] { "two", "words" })]
    [InlineData("a b c d e f", 5f, new[] { "a b c", "d e f" })]
    [InlineData("line\nbreak", 100f, new[] { "line", "break" })]
    [InlineData("unbreakable", 4f, new[] { "unbr", "eaka", "ble" })]
    [InlineData("Нужно срочно поесть!", 12f, new[] { "Нужно срочно", "поесть!" })]
    [InlineData("", 10f, new[] { "" })]
    public void Labels_break_at_spaces_where_the_box_is_too_narrow(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, 1f, width, new Monospace(), lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        foreach (var l in lines)
        {
            Assert.True(l.Width <= width + 1e-3f || !text.Substring(l.Start, l.Length).Contains(' '), $"line '{text.Substring(l.Start, l.Length)}' is {l.Width} wide");
            // A space left at a line's end must not count in its width.
            Assert.Equal(text.Substring(l.Start, l.Length).TrimEnd(' ').Length, l.Width, 3);
        }
    }

    [Fact]
    public void Widths_scale_with_the_font_size()
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap("abcd efgh", 10f, 60f, new Monospace(), lines);
        // At size 10 the whole text needs 90 units against 60, while each word needs 40.
        Assert.Equal(2, lines.Count);
        Assert.Equal(40f, lines[0].Width, 3);
        Assert.Equal(40f, lines[1].Width, 3);
    }
}
