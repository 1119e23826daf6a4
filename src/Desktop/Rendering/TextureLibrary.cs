using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Textures by name: a PNG shipped inside the game under assets/sprites or assets/textures wins, else one drawn in code.
/// An interface sprite nobody can draw is reported once and shown as its plain colour.
/// </summary>
public sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _sprites = new();
    private readonly Dictionary<string, Texture2D> _surfaces = new();
    private readonly GameLog _log;

    public TextureLibrary(GameLog log)
    {
        _log = log;
    }

    private static string SpritePath(string name) => $"sprites/{name}.png";

    /// <summary>An interface picture, or null to draw the image's colour alone.</summary>
    public Texture2D? Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var tex))
        {
            return tex;
        }
        tex = LoadShipped(SpritePath(name), repeat: false);
        if (tex == null)
        {
            var px = SpriteShapes.Render(name);
            if (px != null)
            {
                tex = FromPixels(px, SpriteSize, repeat: false);
            }
            else
            {
                _log.Info($"sprite '{name}' is unknown: drawn as its colour");
            }
        }
        _sprites[name] = tex;
        return tex;
    }

    /// <summary>Puts a picture made at run time (a map) under a sprite name, replacing what was there.</summary>
    public void SetSprite(string name, byte[] rgba, int size)
    {
        if (_sprites.TryGetValue(name, out var old) && old is { } tex)
        {
            Raylib.UnloadTexture(tex);
        }
        _sprites[name] = FromPixels(rgba, size, repeat: false);
    }

    /// <summary>A tiling texture for meshes.</summary>
    public Texture2D Surface(string name)
    {
        if (_surfaces.TryGetValue(name, out var tex))
        {
            return tex;
        }
        tex = LoadShipped($"textures/{name}.png", repeat: true) ?? FromPixels(SurfaceTextures.Render(name), 64, repeat: true);
        _surfaces[name] = tex;
        return tex;
    }

    private static Texture2D? LoadShipped(string path, bool repeat)
    {
        if (Desktop.Assets.ShippedAssets.Read(path) is not { } png)
        {
            return null;
        }
        var img = Raylib.LoadImageFromMemory(".png", png);
        if (img.Width <= 0)
        {
            return null;
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Finish(ref tex, repeat);
        return tex;
    }

    public static unsafe Texture2D FromPixels(byte[] rgba, int size, bool repeat) => FromMipChain(MipChain(rgba, size), size, repeat);

    /// <summary>Uploads a picture whose smaller levels were made beforehand (see <see cref="MipChain"/>).</summary>
    public static unsafe Texture2D FromMipChain((byte[] Data, int Levels) chain, int size, bool repeat)
    {
        Texture2D tex;
        fixed (byte* p = chain.Data)
        {
            // Only read by the upload; raylib keeps no pointer to it.
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = chain.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// A square RGBA picture followed by each smaller level down to 1 x 1, each pixel the alpha-weighted mean
    /// of four. Made on the processor (any thread): the software renderer's own mipmap generation was a
    /// third of a second of the first frame.
    /// </summary>
    public static (byte[] Data, int Levels) MipChain(byte[] rgba, int size)
    {
        int levels = 1, total = size * size;
        for (int s = size; s > 1; s = Math.Max(1, s / 2))
        {
            levels++;
            total += Math.Max(1, s / 2) * Math.Max(1, s / 2);
        }
        var data = new byte[total * 4];
        Buffer.BlockCopy(rgba, 0, data, 0, size * size * 4);
        int from = 0, to = size * size * 4, w = size;
        while (w > 1)
        {
            int n = Math.Max(1, w / 2);
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int k = 0; k < 4; k++)
                    {
                        int sx = Math.Min(w - 1, 2 * x + (k & 1)), sy = Math.Min(w - 1, 2 * y + (k >> 1));
                        int i = from + (sy * w + sx) * 4;
                        float al = data[i + 3];
                        r += data[i] * al;
                        g += data[i + 1] * al;
                        b += data[i + 2] * al;
                        a += al;
                    }
                    int o = to + (y * n + x) * 4;
                    if (a > 0)
                    {
                        data[o] = (byte)(r / a + 0.5f);
                        data[o + 1] = (byte)(g / a + 0.5f);
                        data[o + 2] = (byte)(b / a + 0.5f);
                    }
                    data[o + 3] = (byte)(a / 4f + 0.5f);
                }
            }
            from = to;
            to += n * n * 4;
            w = n;
        }
        return (data, levels);
    }

    /// <summary>
    /// Begins drawing and shrinking the named interface pictures not made yet, on other cores and touching nothing
    /// of the card, so that the caller's thread can do other work meanwhile and the scene's first frame only
    /// uploads them (<see cref="Upload"/>).
    /// </summary>
    public SpritesDrawing StartDrawing(IEnumerable<string> names)
    {
        var wanted = names.Where(n => !_sprites.ContainsKey(n) && !Desktop.Assets.ShippedAssets.All.Contains(SpritePath(n))).Distinct().ToArray();
        var made = new (byte[] Data, int Levels)?[wanted.Length];
        var drawing = wanted.Length == 0
            ? Task.CompletedTask
            : Task.Run(() => Parallel.For(0, wanted.Length, i =>
            {
                var px = SpriteShapes.Render(wanted[i]);
                made[i] = px == null ? null : MipChain(px, SpriteSize);
            }));
        return new SpritesDrawing(wanted, made, drawing);
    }

    /// <summary>Waits for the pictures begun by <see cref="StartDrawing"/> and uploads them (drawing thread).</summary>
    public void Upload(SpritesDrawing drawing)
    {
        drawing.Drawn.GetAwaiter().GetResult();
        for (int i = 0; i < drawing.Names.Length; i++)
        {
            if (drawing.Made[i] is { } chain && !_sprites.ContainsKey(drawing.Names[i]))
            {
                _sprites[drawing.Names[i]] = FromMipChain(chain, SpriteSize, repeat: false);
            }
        }
    }

    private const int SpriteSize = 128;

    private static void Finish(ref Texture2D tex, bool repeat)
    {
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var t in _sprites.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        foreach (var t in _surfaces.Values)
        {
            Raylib.UnloadTexture(t);
        }
        _sprites.Clear();
        _surfaces.Clear();
    }
}

/// <summary>Interface pictures being drawn on other cores, by name, for <see cref="TextureLibrary.Upload"/>.</summary>
public sealed record SpritesDrawing(string[] Names, (byte[] Data, int Levels)?[] Made, Task Drawn);
