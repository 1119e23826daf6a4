using Raylib_cs;

namespace Desktop.Interface;

/// <summary>A font's glyphs and atlas made on the processor, waiting for <see cref="FontAtlas.Upload"/>; raylib's memory.</summary>
public sealed unsafe class RasterisedFont(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Image atlas)
{
    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public int GlyphCount { get; } = glyphCount;

    public Image Atlas { get; } = atlas;
}

/// <summary>
/// The shipped TTF rasterised once with Latin, Latin-1 and Cyrillic letters; glyphs are looked up
/// without allocating, so labels can be drawn every frame for free.
/// </summary>
public sealed class FontAtlas : IGlyphMetrics, IDisposable
{
    /// <summary>Atlas size in pixels: big enough for titles, smoothed down by mipmaps for small text.</summary>
    public const int LoadSize = 64;

    private readonly int[] _index = new int[0x500];
    private readonly float[] _advance = new float[0x500];
    private readonly Dictionary<char, int> _extra = new();
    private int _fallback;

    private FontAtlas(Font font, bool owned)
    {
        Font = font;
        Size = Math.Max(1, font.BaseSize);
        _owned = owned;
    }

    private readonly bool _owned;

    public Font Font { get; }

    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    public float LineSpacing => 1.2f;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        for (int c = 0x400; c <= 0x4FF; c++)
        {
            // The two enclosing number signs are wider than any letter and no text uses them.
            if (c is not (0x488 or 0x489))
            {
                list.Add(c);
            }
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2116, 0x20BD]);
        return list.ToArray();
    }

    /// <summary>Rasterises a TTF file's bytes; null when there are none or they are no font (the caller then uses raylib's own).</summary>
    public static FontAtlas? Load(byte[]? ttf) => Rasterise(ttf) is { } pixels ? Upload(pixels) : null;

    /// <summary>
    /// The glyphs drawn into an atlas with its smaller levels, on the processor (any thread, no drawing call): the
    /// software renderer's own mipmap generation costs a tenth of a second the first time it runs. Null when the
    /// bytes are no font.
    /// </summary>
    public static unsafe RasterisedFont? Rasterise(byte[]? ttf)
    {
        if (ttf == null || ttf.Length == 0)
        {
            return null;
        }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* codepoints = cps)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, LoadSize, codepoints, cps.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        // As raylib's own font loading lays the atlas out: the same padding and packing.
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, LoadSize, Padding, 0);
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width <= 0)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, cps.Length);
            Raylib.MemFree(recs);
            return null;
        }
        var withLevels = WithMipmaps(atlas);
        Raylib.UnloadImage(atlas);
        return new RasterisedFont(glyphs, recs, cps.Length, withLevels);
    }

    /// <summary>raylib's padding round each glyph of a TTF atlas.</summary>
    private const int Padding = 4;

    /// <summary>
    /// The grey-and-alpha atlas followed by each smaller level down to 1 x 1, each texel the mean of the two or
    /// four under it, in raylib's memory (the image owns it).
    /// </summary>
    private static unsafe Image WithMipmaps(Image atlas)
    {
        int w = atlas.Width, h = atlas.Height, levels = 1, total = w * h;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh;
        }
        byte* data = (byte*)Raylib.MemAlloc((uint)(total * 2));
        Buffer.MemoryCopy(atlas.Data, data, total * 2L, w * h * 2L);
        byte* from = data;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* to = from + w * h * 2;
            for (int y = 0; y < nh; y++)
            {
                for (int x = 0; x < nw; x++)
                {
                    // Two texels across, then the two rows, each mean rounded up as the software renderer rounds its own
                    // levels: the text looks the same to the pixel.
                    int x1 = Math.Min(2 * x + 1, w - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    byte* a = from + (2 * y * w + 2 * x) * 2, b = from + (2 * y * w + x1) * 2;
                    byte* c = from + (y1 * w + 2 * x) * 2, d = from + (y1 * w + x1) * 2;
                    byte* o = to + (y * nw + x) * 2;
                    for (int k = 0; k < 2; k++)
                    {
                        o[k] = (byte)((((a[k] + b[k] + 1) >> 1) + ((c[k] + d[k] + 1) >> 1) + 1) >> 1);
                    }
                }
            }
            from = to;
            w = nw;
            h = nh;
        }
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Puts a rasterised font on the card (the drawing thread): cheap, its levels are made.</summary>
    public static unsafe FontAtlas Upload(RasterisedFont pixels)
    {
        var tex = Raylib.LoadTextureFromImage(pixels.Atlas);
        Raylib.UnloadImage(pixels.Atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = pixels.GlyphCount,
            GlyphPadding = Padding,
            Texture = tex,
            Recs = pixels.Recs,
            Glyphs = pixels.Glyphs,
        };
        var atlas = new FontAtlas(font, owned: true);
        atlas.Index();
        return atlas;
    }

    /// <summary>raylib's built-in font (Latin only), for when the shipped font cannot be read.</summary>
    public static FontAtlas BuiltIn()
    {
        var atlas = new FontAtlas(Raylib.GetFontDefault(), owned: false);
        atlas.Index();
        return atlas;
    }

    private unsafe void Index()
    {
        Array.Fill(_index, -1);
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            int cp = Font.Glyphs[i].Value;
            if (cp < _index.Length)
            {
                _index[cp] = i;
            }
            else if (cp <= char.MaxValue)
            {
                _extra[(char)cp] = i;
            }
        }
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
        for (int c = 0; c < _index.Length; c++)
        {
            int g = _index[c] >= 0 ? _index[c] : _fallback;
            _advance[c] = GlyphAdvance(g) / Size;
        }
    }

    private unsafe float GlyphAdvance(int g) => Font.Glyphs[g].AdvanceX != 0 ? Font.Glyphs[g].AdvanceX : Font.Recs[g].Width;

    /// <summary>Glyph index of a character ('?' for ones the atlas lacks).</summary>
    public int GlyphOf(char c)
    {
        if (c < _index.Length)
        {
            int i = _index[c];
            return i >= 0 ? i : _fallback;
        }
        return _extra.TryGetValue(c, out int g) ? g : _fallback;
    }

    public float Advance(char c) => c < _advance.Length ? _advance[c] : GlyphAdvance(GlyphOf(c)) / Size;

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
