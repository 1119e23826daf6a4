/*
 * Breaks text into runs in one pass, scaling the font's size-1 advances by the size asked for.
 * Runs hold only indices into the text, so a reader needs the same string beside them. Wrap closes
 * runs, Measure recounts what a break carries over, and TrimmedWidth adjusts the last run.
 */
namespace Desktop.Interface;

/// <summary>Widths of characters of a font, for a font size of 1.</summary>
public interface IGlyphMetrics
{
    float Advance(char c);

    /// <summary>Distance between baselines, for a font size of 1.</summary>
    float LineSpacing { get; }
}

/// <summary>A run of characters drawn on one line.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks a label into lines: at line feeds, and at spaces where a line would be wider than its box.</summary>
public static class TextLayout
{
    /// <summary>
    /// Clears and refills the caller's list; empty text still yields one line of length 0.
    /// </summary>
    public static void Wrap(string text, float size, float maxWidth, IGlyphMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        int lastSpace = -1;
        float width = 0f;
        float widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(start, i - start, width));
                start = i + 1;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            if (c == '\r')
            {
                // Takes no width but stays inside the run, so drawing must skip it too.
                continue;
            }
            float adv = metrics.Advance(c) * size;
            if (c == ' ')
            {
                lastSpace = i;
                // Taken before the space is added, so a line broken here is not widened by it.
                widthAtSpace = width;
            }
            else if (width + adv > maxWidth && i > start)
            {
                // With advances of 1 and maxWidth 4, "ab cd" overflows at d: "ab" closes with
                // width 2, c is re-measured as 1, and d makes it 2.
                if (lastSpace > start)
                {
                    lines.Add(new TextLine(start, lastSpace - start, widthAtSpace));
                    start = lastSpace + 1;
                    width = Measure(text, start, i - start, size, metrics);
                }
                else
                {
                    // No usable space, so the word is split before this character.
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        // Length keeps trailing spaces; only the width drops them.
        lines.Add(new TextLine(start, text.Length - start, TrimmedWidth(text, start, text.Length - start, size, metrics, width)));
    }

    public static float Measure(string text, int start, int length, float size, IGlyphMetrics metrics)
    {
        float w = 0f;
        for (int i = start; i < start + length; i++)
        {
            if (text[i] != '\r' && text[i] != '\n')
            {
                w += metrics.Advance(text[i]) * size;
            }
        }
        return w;
    }

    private static float TrimmedWidth(string text, int start, int length, float size, IGlyphMetrics metrics, float width)
    {
        for (int i = start + length - 1; i >= start && text[i] == ' '; i--)
        {
            width -= metrics.Advance(' ') * size;
        }
        return width;
    }
}
