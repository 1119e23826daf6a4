using Raylib_cs;

namespace Desktop.Interface;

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
    public static unsafe FontAtlas? Load(byte[]? ttf)
    {
        if (ttf == null || ttf.Length == 0)
        {
            return null;
        }
        var cps = Codepoints();
        var font = Raylib.LoadFontFromMemory(".ttf", ttf, LoadSize, cps, cps.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            return null;
        }
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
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
