using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap, for multisampled render targets. raylib's loader keeps
/// their addresses in exported variables (glad_gl...), read once after the window exists. Where they
/// cannot be found the caller draws without multisampling.
/// </summary>
internal static unsafe class GlExtra
{
    public const uint Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint FramebufferComplete = 0x8CD5;

    private static bool _loaded;
    private static delegate* unmanaged[Cdecl]<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged[Cdecl]<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged[Cdecl]<uint, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged[Cdecl]<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged[Cdecl]<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged[Cdecl]<uint, uint, void> _bindFramebuffer;
    private static delegate* unmanaged[Cdecl]<uint, uint> _checkFramebufferStatus;

    public static bool Available { get; private set; }

    /// <summary>Reads the addresses; call with a window open (the loader fills them when the context is made).</summary>
    public static bool Load()
    {
        if (_loaded)
        {
            return Available;
        }
        _loaded = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            _genRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Read(lib, "glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Read(lib, "glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)Read(lib, "glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged[Cdecl]<uint, int, uint, int, int, void>)Read(lib, "glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged[Cdecl]<uint, uint, uint, uint, void>)Read(lib, "glFramebufferRenderbuffer");
            _bindFramebuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)Read(lib, "glBindFramebuffer");
            _checkFramebufferStatus = (delegate* unmanaged[Cdecl]<uint, uint>)Read(lib, "glCheckFramebufferStatus");
            Available = _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null &&
                        _framebufferRenderbuffer != null && _bindFramebuffer != null && _checkFramebufferStatus != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Available = false;
        }
        return Available;
    }

    private static IntPtr Read(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;

    public static uint GenRenderbuffer()
    {
        uint id;
        _genRenderbuffers(1, &id);
        return id;
    }

    public static void DeleteRenderbuffer(uint id) => _deleteRenderbuffers(1, &id);

    /// <summary>A multisampled buffer of the given format attached to the framebuffer bound now.</summary>
    public static void AttachMultisampled(uint renderbuffer, uint attachment, uint format, int samples, int width, int height)
    {
        _bindRenderbuffer(Renderbuffer, renderbuffer);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _framebufferRenderbuffer(Native.Framebuffer, attachment, Renderbuffer, renderbuffer);
        _bindRenderbuffer(Renderbuffer, 0);
    }

    public static void BindFramebuffer(uint target, uint id) => _bindFramebuffer(target, id);

    public static bool Complete() => _checkFramebufferStatus(Native.Framebuffer) == FramebufferComplete;
}

/// <summary>
/// A multisampled colour and depth target for the 3D view: drawn into like a render texture, then
/// resolved (averaged) into a texture or straight into the window.
/// </summary>
public sealed class MsaaTarget : IDisposable
{
    public const int Samples = 4;

    private readonly uint _fbo;
    private readonly uint _color;
    private readonly uint _depth;

    private MsaaTarget(uint fbo, uint color, uint depth, int width, int height)
    {
        _fbo = fbo;
        _color = color;
        _depth = depth;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Made for a window of this size, or null where multisampled targets cannot be made.</summary>
    public static MsaaTarget? Create(int width, int height)
    {
        if (!GlExtra.Load())
        {
            return null;
        }
        Rlgl.DrawRenderBatchActive();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return null;
        }
        GlExtra.BindFramebuffer(Native.Framebuffer, fbo);
        uint color = GlExtra.GenRenderbuffer();
        uint depth = GlExtra.GenRenderbuffer();
        GlExtra.AttachMultisampled(color, GlExtra.ColorAttachment0, GlExtra.Rgba8, Samples, width, height);
        GlExtra.AttachMultisampled(depth, GlExtra.DepthAttachment, GlExtra.DepthComponent24, Samples, width, height);
        bool ok = GlExtra.Complete();
        GlExtra.BindFramebuffer(Native.Framebuffer, 0);
        var target = new MsaaTarget(fbo, color, depth, width, height);
        if (!ok)
        {
            target.Dispose();
            return null;
        }
        return target;
    }

    /// <summary>What raylib's texture mode needs to draw here: the framebuffer and its size.</summary>
    public RenderTexture2D AsRenderTarget => new() { Id = _fbo, Texture = new Texture2D { Width = Width, Height = Height } };

    /// <summary>Averages the samples into another framebuffer of the same size (0 is the window).</summary>
    public void ResolveInto(uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Native.ReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(Native.DrawFramebuffer, framebuffer);
        Native.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, Native.ColorBufferBit);
        Rlgl.BindFramebuffer(Native.Framebuffer, 0);
    }

    public void Dispose()
    {
        GlExtra.DeleteRenderbuffer(_color);
        GlExtra.DeleteRenderbuffer(_depth);
        Rlgl.UnloadFramebuffer(_fbo);
    }
}
