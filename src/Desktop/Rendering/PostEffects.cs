using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn and what happens to it after: at full resolution straight into the
/// window (multisampled); at a lower render scale into a smaller target that is stretched up. With
/// bloom or the grayscale ramp on, the picture is copied out and drawn back through those passes.
/// </summary>
public sealed class PostEffects : IDisposable
{
    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly Shader _composite;
    private readonly int _brightTexel, _brightThreshold, _blurDirection;
    private readonly int _bloomTex, _bloomAmount, _grayOn, _rampOffset;
    private RenderTexture2D _low, _copy, _bloomA, _bloomB;
    private bool _intoLow;
    private int _width, _height;

    public PostEffects()
    {
        _bright = LoadFragment(ShaderSources.BrightFragment);
        _blur = LoadFragment(ShaderSources.BlurFragment);
        _composite = LoadFragment(ShaderSources.CompositeFragment);
        _brightTexel = Raylib.GetShaderLocation(_bright, "texel");
        _brightThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _blurDirection = Raylib.GetShaderLocation(_blur, "direction");
        _bloomTex = Raylib.GetShaderLocation(_composite, "bloomTex");
        _bloomAmount = Raylib.GetShaderLocation(_composite, "bloomAmount");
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

    public float BloomThreshold { get; set; } = 0.88f;

    /// <summary>Starts the 3D view for a window of <paramref name="width"/> x <paramref name="height"/> pixels at a render scale.</summary>
    public void Begin(int width, int height, float renderScale)
    {
        _width = width;
        _height = height;
        _intoLow = renderScale < 0.999f;
        if (_intoLow)
        {
            int w = Math.Max(16, (int)(width * renderScale));
            int h = Math.Max(16, (int)(height * renderScale));
            Ensure(ref _low, w, h);
            Raylib.BeginTextureMode(_low);
            ViewWidth = w;
            ViewHeight = h;
        }
        else
        {
            ViewWidth = width;
            ViewHeight = height;
        }
    }

    /// <summary>Ends the 3D view and puts it on the window with the effects asked for.</summary>
    public void End(bool grayscale, float rampOffset, bool bloom, float bloomIntensity)
    {
        Texture2D source;
        if (_intoLow)
        {
            Raylib.EndTextureMode();
            source = _low.Texture;
        }
        else if (grayscale || bloom)
        {
            Rlgl.DrawRenderBatchActive();
            Ensure(ref _copy, _width, _height);
            // Copying out of the window's framebuffer also resolves its multisampling.
            Rlgl.BindFramebuffer(Native.ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(Native.DrawFramebuffer, _copy.Id);
            Native.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, Native.ColorBufferBit);
            Rlgl.BindFramebuffer(Native.Framebuffer, 0);
            source = _copy.Texture;
        }
        else
        {
            return;
        }

        var bloomSource = source;
        if (bloom)
        {
            int bw = Math.Max(8, source.Width / 4), bh = Math.Max(8, source.Height / 4);
            Ensure(ref _bloomA, bw, bh);
            Ensure(ref _bloomB, bw, bh);
            Raylib.BeginTextureMode(_bloomA);
            Raylib.BeginShaderMode(_bright);
            Raylib.SetShaderValue(_bright, _brightTexel, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_bright, _brightThreshold, BloomThreshold, ShaderUniformDataType.Float);
            Blit(source, bw, bh);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(_bloomB);
            Raylib.BeginShaderMode(_blur);
            Raylib.SetShaderValue(_blur, _blurDirection, new Vector2(1f / bw, 0f), ShaderUniformDataType.Vec2);
            Blit(_bloomA.Texture, bw, bh);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(_bloomA);
            Raylib.BeginShaderMode(_blur);
            Raylib.SetShaderValue(_blur, _blurDirection, new Vector2(0f, 1f / bh), ShaderUniformDataType.Vec2);
            Blit(_bloomB.Texture, bw, bh);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            bloomSource = _bloomA.Texture;
        }

        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValueTexture(_composite, _bloomTex, bloomSource);
        Raylib.SetShaderValue(_composite, _bloomAmount, bloom ? bloomIntensity : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _grayOn, grayscale ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _rampOffset, rampOffset, ShaderUniformDataType.Float);
        Blit(source, _width, _height);
        Raylib.EndShaderMode();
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
        foreach (var rt in new[] { _low, _copy, _bloomA, _bloomB })
        {
            if (rt.Id != 0)
            {
                Raylib.UnloadRenderTexture(rt);
            }
        }
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
