/*
 * Immutable colour value compared by its four channels; nothing clamps them, so callers keep the 0
 * to 1 range, while FromBytes divides by 255.
 */
namespace Engine;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);
    public static readonly Color4 Red = new(1, 0, 0, 1);

    /// <summary>From 0..255 channels.</summary>
    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Returns a copy with R, G and B kept; the receiver stays unchanged.
    /// </summary>
    public Color4 WithAlpha(float a) => this with { A = a };
}
