using System.Collections.Concurrent;
using System.Globalization;
using Engine.UI;

namespace Game.core;

/// <summary>How the game writes numbers in labels.</summary>
public static class NumberText
{
    /// <summary>Rounds to a whole number, halves to even (2.5 gives 2, 3.5 gives 4).</summary>
    public static float RoundHalfEven(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Shortest general form with at most 7 significant digits, invariant culture: 100, 12.5, 0.8.</summary>
    public static string Format(float value)
    {
        if (float.IsNaN(value))
        {
            return "NaN";
        }
        if (float.IsPositiveInfinity(value))
        {
            return "Infinity";
        }
        if (float.IsNegativeInfinity(value))
        {
            return "-Infinity";
        }
        string s = value.ToString("G7", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    /// <summary>A whole number as text, invariant culture.</summary>
    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"value/max" with both rounded half to even, as the vitals labels show them.</summary>
    public static string CountText(float value, float max)
    {
        var key = (RoundHalfEven(value), RoundHalfEven(max));
        if (!CountTexts.TryGetValue(key, out var text))
        {
            text = "" + Format(key.Item1) + "/" + Format(key.Item2);
            if (CountTexts.Count < MaxCountTexts)
            {
                CountTexts.TryAdd(key, text);
            }
        }
        return text;
    }

    // PERF: a bar's count goes up and down over the same numbers (health filling again, hunger falling):
    // each text is made once. Shared by every runtime in the process, so safe across threads.
    // One lock and room for 2048 texts up front: with the default striping, when the table grows hangs on
    // how the keys' (per-process random) hashes fall, so a run's one big copy came at a different frame each time.
    private static readonly ConcurrentDictionary<(float, float), string> CountTexts = new(concurrencyLevel: 1, capacity: 2048);
    private const int MaxCountTexts = 8192;

    /// <summary>Shows <see cref="CountText"/> in the label, made again only when one of the rounded numbers changes.</summary>
    public static void ShowCount(this TextCache<(float, float)> cache, Text? label, float value, float max) =>
        cache.Show(label, (RoundHalfEven(value), RoundHalfEven(max)), static c => CountText(c.Item1, c.Item2));
}
