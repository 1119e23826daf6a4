using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn and how it reaches the window: at full resolution into a multisampled
/// target that is resolved into the window; at a lower render scale into a smaller target that is
/// stretched up. The glow of the bloom is drawn from what glows alone and added only where it shows;
/// the grayscale ramp takes the picture through one full-screen pass. The window itself is
/// single-sampled, so full-screen passes and the interface cost a quarter.
/// </summary>
public sealed class PostEffects : IDisposable
{
    private readonly Shader _blur;
    private readonly Shader _composite;
    private readonly int _blurTexel;
    private readonly int _grayOn, _rampOffset;
    private RenderTexture2D _low, _copy, _glow, _bloomA, _bloomB;
    private MsaaTarget? _msaa;
    private bool _msaaUnavailable;
    private Mode _mode;
    private int _width, _height;

    private enum Mode
    {
        Window,
        Multisampled,
        Scaled,
    }

    public PostEffects()
    {
        _blur = LoadFragment(ShaderSources.BlurFragment);
        _composite = LoadFragment(ShaderSources.CompositeFragment);
        _blurTexel = Raylib.GetShaderLocation(_blur, "texel");
        _grayOn = Raylib.GetShaderLocation(_composite, "grayOn");
        _rampOffset = Raylib.GetShaderLocation(_composite, "rampOffset");
    }

    /// <summary>A full-screen pass: raylib's own vertex shader with our fragment shader.</summary>
    private static unsafe Shader LoadFragment(string source)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* p = bytes)
        {
            return Raylib.LoadShaderFromMemory(null, (sbyte*)p);
        }
    }

    /// <summary>Size of the 3D view's target after <see cref="Begin"/>.</summary>
    public int ViewWidth { get; private set; }

    public int ViewHeight { get; private set; }

    /// <summary>Whether the last <see cref="Begin"/> drew multisampled.</summary>
    public bool Multisampled => _mode == Mode.Multisampled;

    /// <summary>Starts the 3D view for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height, float renderScale, bool antiAliasing)
    {
        _width = width;
        _height = height;
        if (renderScale < 0.999f)
        {
            int w = Math.Max(16, (int)(width * renderScale));
            int h = Math.Max(16, (int)(height * renderScale));
            Ensure(ref _low, w, h);
            Raylib.BeginTextureMode(_low);
            _mode = Mode.Scaled;
            ViewWidth = w;
            ViewHeight = h;
            return;
        }
        ViewWidth = width;
        ViewHeight = height;
        _mode = Mode.Window;
        if (antiAliasing && EnsureMsaa(width, height))
        {
            Raylib.BeginTextureMode(_msaa!.AsRenderTarget);
            _mode = Mode.Multisampled;
        }
    }

    private bool EnsureMsaa(int width, int height)
    {
        if (_msaa != null && _msaa.Width == width && _msaa.Height == height)
        {
            return true;
        }
        _msaa?.Dispose();
        _msaa = null;
        if (_msaaUnavailable)
        {
            return false;
        }
        _msaa = MsaaTarget.Create(width, height);
        // Asked once: a driver without multisampled targets will not grow them later.
        _msaaUnavailable = _msaa == null;
        return _msaa != null;
    }

    /// <summary>Ends the 3D view and puts it on the window with the effects asked for.</summary>
    /// <param name="drawGlow">Draws what glows into the current target (the bloom's source); null when nothing glows.</param>
    public void End(bool grayscale, float rampOffset, bool bloom, float bloomIntensity, Action? drawGlow = null)
    {
        if (!grayscale)
        {
            switch (_mode)
            {
                case Mode.Scaled:
                    Raylib.EndTextureMode();
                    Blit(_low.Texture, _width, _height);
                    break;
                case Mode.Multisampled:
                    Raylib.EndTextureMode();
                    _msaa!.ResolveInto(0);
                    break;
            }
            // The picture is in the window as it is; the glow is added over it where something glows.
            if (bloom && drawGlow != null)
            {
                AddGlow(drawGlow, bloomIntensity);
            }
            else
            {
                BloomTilesDrawn = 0;
            }
            return;
        }

        // The grey picture of a death goes through the composite, and has no glow.
        Texture2D source;
        switch (_mode)
        {
            case Mode.Scaled:
                Raylib.EndTextureMode();
                source = _low.Texture;
                break;
            case Mode.Multisampled:
                Raylib.EndTextureMode();
                Ensure(ref _copy, _width, _height);
                _msaa!.ResolveInto(_copy.Id);
                source = _copy.Texture;
                break;
            default:
                Rlgl.DrawRenderBatchActive();
                Ensure(ref _copy, _width, _height);
                Rlgl.BindFramebuffer(Native.ReadFramebuffer, 0);
                Rlgl.BindFramebuffer(Native.DrawFramebuffer, _copy.Id);
                Native.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, Native.ColorBufferBit);
                Rlgl.BindFramebuffer(Native.Framebuffer, 0);
                source = _copy.Texture;
                break;
        }
        BloomTilesDrawn = 0;
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _grayOn, 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _rampOffset, rampOffset, ShaderUniformDataType.Float);
        Blit(source, _width, _height);
        Raylib.EndShaderMode();
    }

    /// <summary>Bloom tiles drawn by the last frame (bloom texels of <see cref="BloomTile"/> square each), for the statistics.</summary>
    public int BloomTilesDrawn { get; private set; }

    /// <summary>Side of a bloom tile in bloom texels (each texel covers 8 x 8 pixels).</summary>
    public const int BloomTile = 6;

    /// <summary>
    /// The glow: what glows drawn at a quarter of the resolution, softened down to an eighth, then added
    /// over the picture only on the tiles where it shows.
    /// </summary>
    private void AddGlow(Action drawGlow, float intensity)
    {
        int gw = Math.Max(16, _width / 4), gh = Math.Max(16, _height / 4);
        Ensure(ref _glow, gw, gh);
        Raylib.BeginTextureMode(_glow);
        drawGlow();
        Raylib.EndTextureMode();
        int bw = Math.Max(8, _width / 8), bh = Math.Max(8, _height / 8);
        Ensure(ref _bloomA, bw, bh);
        Ensure(ref _bloomB, bw, bh);
        Raylib.BeginTextureMode(_bloomA);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _blurTexel, new Vector2(0.5f / gw, 0.5f / gh), ShaderUniformDataType.Vec2);
        Blit(_glow.Texture, bw, bh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_bloomB);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _blurTexel, new Vector2(1f / bw, 1f / bh), ShaderUniformDataType.Vec2);
        Blit(_bloomA.Texture, bw, bh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        AddBloomTiles(intensity);
    }

    /// <summary>
    /// Reads the small glow picture back and adds it over the window tile by tile, skipping dark tiles:
    /// on a software renderer a full-screen pass is the cost, and most of the view has nothing to glow.
    /// </summary>
    private unsafe void AddBloomTiles(float intensity)
    {
        var tex = _bloomB.Texture;
        int bw = tex.Width, bh = tex.Height;
        var pixels = (byte*)Rlgl.ReadTexturePixels(tex.Id, bw, bh, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null)
        {
            return;
        }
        int tilesX = (bw + BloomTile - 1) / BloomTile, tilesY = (bh + BloomTile - 1) / BloomTile;
        float sx = (float)_width / bw, sy = (float)_height / bh;
        byte level = (byte)Math.Clamp((int)(intensity * 255f), 0, 255);
        var tint = new Color(level, level, level, (byte)255);
        int drawn = 0;
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int ty = 0; ty < tilesY; ty++)
        {
            int runStart = -1;
            for (int tx = 0; tx <= tilesX; tx++)
            {
                bool lit = tx < tilesX && TileLit(pixels, bw, bh, tx, ty);
                if (lit && runStart < 0)
                {
                    runStart = tx;
                }
                else if (!lit && runStart >= 0)
                {
                    // A run of lit tiles in a row goes in one quad.
                    int x0 = runStart * BloomTile, x1 = Math.Min(tx * BloomTile, bw);
                    int y0 = ty * BloomTile, y1 = Math.Min((ty + 1) * BloomTile, bh);
                    // Render targets are stored upside down: picture rows y0..y1 are texture rows bh - y1..bh - y0,
                    // and a negative height flips them back.
                    var src = new Rectangle(x0, bh - y1, x1 - x0, -(y1 - y0));
                    var dst = new Rectangle(x0 * sx, y0 * sy, (x1 - x0) * sx, (y1 - y0) * sy);
                    Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
                    drawn += tx - runStart;
                    runStart = -1;
                }
            }
        }
        Raylib.EndBlendMode();
        Raylib.MemFree(pixels);
        BloomTilesDrawn = drawn;
    }

    /// <summary>Whether a tile of the glow picture (rows counted from the picture's top) holds anything visible.</summary>
    private static unsafe bool TileLit(byte* pixels, int bw, int bh, int tx, int ty)
    {
        int x1 = Math.Min((tx + 1) * BloomTile, bw);
        int y1 = Math.Min((ty + 1) * BloomTile, bh);
        for (int y = ty * BloomTile; y < y1; y++)
        {
            // Texture rows run bottom-up.
            byte* row = pixels + (bh - 1 - y) * bw * 4;
            for (int x = tx * BloomTile; x < x1; x++)
            {
                byte* p = row + x * 4;
                if (p[0] > 3 || p[1] > 3 || p[2] > 3)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Draws a render target's picture over a target of the given size (targets are stored upside down).</summary>
    private static void Blit(Texture2D tex, int width, int height)
    {
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
    }

    private static void Ensure(ref RenderTexture2D rt, int w, int h)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h)
        {
            return;
        }
        if (rt.Id != 0)
        {
            Raylib.UnloadRenderTexture(rt);
        }
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        _msaa?.Dispose();
        foreach (var rt in new[] { _low, _copy, _glow, _bloomA, _bloomB })
        {
            if (rt.Id != 0)
            {
                Raylib.UnloadRenderTexture(rt);
            }
        }
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
