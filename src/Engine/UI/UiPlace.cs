using System.Numerics;

namespace Engine.UI;

/// <summary>Placing interface objects in reference units of the 1920 x 1080 canvas (y up).</summary>
public static class UiPlace
{
    /// <summary>Gives the object its rectangle (adding one if it has none) and returns it.</summary>
    public static UiRect Place(GameObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = o.GetComponent<UiRect>() ?? o.AddComponent(new UiRect());
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>Fills the parent's whole rectangle.</summary>
    public static void Stretch(GameObject o) => Place(o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A child holding one text label.</summary>
    public static GameObject Label(GameObject parent, string name, string text, int size, TextAlign align, bool bold = false, Color4? color = null)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new Text { Value = text, FontSize = size, Align = align, Bold = bold, Color = color ?? Color4.White });
        return o;
    }
}
