using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Textures by name: a PNG shipped in assets/sprites or assets/textures wins, else one drawn in code.
/// An interface sprite nobody can draw is reported once and shown as its plain colour.
/// </summary>
public sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _sprites = new();
    private readonly Dictionary<string, Texture2D> _surfaces = new();
    private readonly string _assets;
    private readonly GameLog _log;

    public TextureLibrary(GameLog log)
    {
        _log = log;
        _assets = Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>An interface picture, or null to draw the image's colour alone.</summary>
    public Texture2D? Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var tex))
        {
            return tex;
        }
        tex = LoadFile(Path.Combine(_assets, "sprites", name + ".png"), repeat: false);
        if (tex == null)
        {
            var px = SpriteShapes.Render(name);
            if (px != null)
            {
                tex = FromPixels(px, 128, repeat: false);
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
        tex = LoadFile(Path.Combine(_assets, "textures", name + ".png"), repeat: true) ?? FromPixels(SurfaceTextures.Render(name), 64, repeat: true);
        _surfaces[name] = tex;
        return tex;
    }

    private static Texture2D? LoadFile(string path, bool repeat)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        var img = Raylib.LoadImage(path);
        if (img.Width <= 0)
        {
            return null;
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Finish(ref tex, repeat);
        return tex;
    }

    public static unsafe Texture2D FromPixels(byte[] rgba, int size, bool repeat)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            // Only read by the upload; raylib keeps no pointer to it.
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Finish(ref tex, repeat);
        return tex;
    }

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
