namespace Desktop.Interface;

/// <summary>A label's extent on screen in normalised device units (x right, y up, -1..1 across the view).</summary>
public readonly record struct ScreenExtent(float Left, float Bottom, float Right, float Top)
{
    /// <summary>The extent of a label that shows nothing: it overlaps nothing.</summary>
    public static readonly ScreenExtent None = new(float.NaN, float.NaN, float.NaN, float.NaN);

    public bool Overlaps(in ScreenExtent o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;

    public ScreenExtent Raised(float by) => new(Left, Bottom + by, Right, Top + by);

    /// <summary>Height on screen; 0 for a label that shows nothing.</summary>
    public float Height => float.IsNaN(Top) ? 0f : Top - Bottom;
}

/// <summary>
/// Keeps labels in the world from running into one another on screen: taken nearest first, each label that
/// would overlap one already placed is lifted just above it, so two creatures side by side show two lines
/// of text one over the other rather than one jumble.
/// </summary>
public static class LabelSpacing
{
    /// <summary>Lifts tried per label before it is left where the last one put it.</summary>
    public const int MaxLifts = 8;

    /// <summary>
    /// The factor that brings a label no taller on screen than <paramref name="maxHeight"/>: 1 for one that fits.
    /// A creature's label is sized by its distance from the animal, not from the camera, so one that walks
    /// between the two would otherwise fill the view.
    /// </summary>
    public static float FitFactor(in ScreenExtent extent, float maxHeight)
    {
        float h = extent.Height;
        return h > maxHeight ? maxHeight / h : 1f;
    }

    /// <summary>
    /// For each extent (ordered nearest first) the upward shift, in the same units, that clears it of every
    /// earlier one by at least <paramref name="gap"/>; written into <paramref name="shifts"/>.
    /// </summary>
    public static void Resolve(List<ScreenExtent> extents, List<float> shifts, float gap)
    {
        shifts.Clear();
        for (int i = 0; i < extents.Count; i++)
        {
            float shift = 0f;
            for (int lift = 0; lift < MaxLifts; lift++)
            {
                var mine = extents[i].Raised(shift);
                bool moved = false;
                for (int j = 0; j < i; j++)
                {
                    var other = extents[j].Raised(shifts[j]);
                    if (mine.Overlaps(other))
                    {
                        shift += other.Top + gap - mine.Bottom;
                        moved = true;
                        break;
                    }
                }
                if (!moved)
                {
                    break;
                }
            }
            shifts.Add(shift);
        }
    }
}
