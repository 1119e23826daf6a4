/*
 * Defines a binary log of draw calls and the recorder that writes it. A log starts with the magic
 * string and the quality; after that each record is a one-byte tag followed by its fields, with no
 * record length, so a reader has to take the fields in just the order DrawRecorder writes them.
 * The renderer drives DrawRecorder through IDrawListener: meshes get a number when uploaded and
 * textures on first use, and later draws name them by that number. The caller marks the end of
 * each frame with EndFrame and disposes the recorder to get the last bytes into the file.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Rendering;
using Engine;

namespace Render.Bench;

/// <summary>
/// A file of what the game's renderer put on the card and drew, frame by frame: the meshes' vertices once, then
/// per frame the view, its light and every mesh draw with its matrices. The reference loop draws it back bare.
/// </summary>
internal static class DrawLog
{
    /// <summary>
    /// The first thing in the file, written as a length-prefixed string. Readers depend on the
    /// exact field order, so a change of layout calls for a new value here.
    /// </summary>
    public const string Magic = "drawlog2";

    public const byte Mesh = (byte)'M';
    public const byte Texture = (byte)'T';
    public const byte View = (byte)'V';
    public const byte Single = (byte)'D';
    public const byte Instanced = (byte)'I';
    public const byte Depth = (byte)'Z';
    public const byte EndView = (byte)'E';
    public const byte Frame = (byte)'F';

    public static void Write(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    public static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    public static void Write(BinaryWriter w, Color4 c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so X is read first, as it was written. The other
    /// readers rely on the same rule.
    /// </summary>
    public static Vector2 ReadVector2(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    public static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    public static Color4 ReadColor(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    public static void WriteArray<T>(BinaryWriter w, ReadOnlySpan<T> items)
        where T : unmanaged
    {
        // The count is in items, not bytes: three Vector3 values give the number 3 and then 36 raw
        // bytes in memory layout. Reading them back needs the same T.
        w.Write(items.Length);
        w.Write(MemoryMarshal.AsBytes(items));
    }

    public static T[] ReadArray<T>(BinaryReader r)
        where T : unmanaged
    {
        var items = new T[r.ReadInt32()];
        // Reading straight from the base stream works because ReadInt32 takes just its four bytes
        // and leaves the stream at the first item. A log that ends too early throws here.
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(items.AsSpan()));
        return items;
    }

    /// <summary>Reads <paramref name="count"/> items into the front of <paramref name="into"/>, growing it when short.</summary>
    public static void ReadInto<T>(BinaryReader r, ref T[] into, int at, int count)
        where T : unmanaged
    {
        // Doubles the array or takes the needed size, whichever is larger: length 100 with at = 90
        // and count = 30 grows to 200. Items before at are kept, and the caller's variable then
        // points to a new array.
        if (into.Length < at + count)
        {
            Array.Resize(ref into, Math.Max(into.Length * 2, at + count));
        }
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(into.AsSpan(at, count)));
    }
}

/// <summary>Writes the draw log while the game draws; frames are closed by <see cref="EndFrame"/>.</summary>
internal sealed class DrawRecorder : IDrawListener, IDisposable
{
    private readonly BinaryWriter _w;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents keep separate numbers.
    /// </summary>
    private readonly Dictionary<GpuMesh, int> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _textures = new();

    public DrawRecorder(string path, int quality)
    {
        // Replaces an existing file. The 1 MiB buffer turns the many small writes into few large
        // ones while frames are being drawn.
        _w = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 20));
        _w.Write(DrawLog.Magic);
        _w.Write(quality);
    }

    public void MeshUploaded(GpuMesh mesh, CpuMesh source)
    {
        // Numbers follow the upload order from 0.
        int id = _meshes.Count;
        _meshes[mesh] = id;
        _w.Write(DrawLog.Mesh);
        _w.Write(id);
        DrawLog.WriteArray<Vector3>(_w, source.Positions);
        DrawLog.WriteArray<Vector3>(_w, source.Normals);
        DrawLog.WriteArray<Vector2>(_w, source.TexCoords);
        // A mesh without vertex colours is written as an array of length 0, which keeps the field
        // in its place for the reader.
        DrawLog.WriteArray<byte>(_w, source.Colors ?? []);
        DrawLog.WriteArray<ushort>(_w, source.Indices);
    }

    public void BeginView(in ViewSetup view, int width, int height, Color4 clear, in FrameLight light)
    {
        _w.Write(DrawLog.View);
        _w.Write(width);
        _w.Write(height);
        DrawLog.Write(_w, view.Position);
        DrawLog.Write(_w, view.Forward);
        DrawLog.Write(_w, view.Up);
        _w.Write(view.FieldOfView);
        _w.Write(view.Aspect);
        _w.Write(view.Near);
        _w.Write(view.Far);
        DrawLog.Write(_w, clear);
        DrawLog.Write(_w, light.SunDirection);
        DrawLog.Write(_w, light.SunColor);
        DrawLog.Write(_w, light.Ambient);
        DrawLog.Write(_w, light.FogColor);
        DrawLog.Write(_w, light.FogRange);
    }

    /// <summary>
    /// Returns -1 for no texture. A name seen for the first time also writes a Texture record, so
    /// this call can add to the file.
    /// </summary>
    private int TextureId(string? name)
    {
        if (name == null)
        {
            return -1;
        }
        if (!_textures.TryGetValue(name, out int id))
        {
            id = _textures.Count;
            _textures[name] = id;
            _w.Write(DrawLog.Texture);
            _w.Write(id);
            _w.Write(name);
        }
        return id;
    }

    public void Draw(GpuMesh mesh, Color4 color, string? texture, bool emissive, in Matrix4x4 transform)
    {
        // Has to come before the draw's tag: a new texture writes its own record, which would
        // otherwise land in the middle of this one.
        int tex = TextureId(texture);
        _w.Write(DrawLog.Single);
        // Throws when the mesh was not reported through MeshUploaded first, so the recorder must
        // be listening before the meshes go up.
        _w.Write(_meshes[mesh]);
        DrawLog.Write(_w, color);
        _w.Write(tex);
        _w.Write(emissive);
        _w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in transform)));
    }

    public void DrawInstanced(GpuMesh mesh, Color4 color, string? texture, ReadOnlySpan<Matrix4x4> transforms)
    {
        int tex = TextureId(texture);
        _w.Write(DrawLog.Instanced);
        _w.Write(_meshes[mesh]);
        DrawLog.Write(_w, color);
        _w.Write(tex);
        // The count comes first, then 64 bytes for each matrix.
        _w.Write(transforms.Length);
        _w.Write(MemoryMarshal.AsBytes(transforms));
    }

    public void DepthWrites(bool on)
    {
        _w.Write(DrawLog.Depth);
        _w.Write(on);
    }

    public void EndView() => _w.Write(DrawLog.EndView);

    /// <summary>Closes a frame; <paramref name="timed"/> is false for the warm-up frames before the timed walk.</summary>
    public void EndFrame(bool timed)
    {
        _w.Write(DrawLog.Frame);
        _w.Write(timed);
    }

    /// <summary>
    /// Flushes the buffer and closes the file; without it the end of the log can be missing.
    /// </summary>
    public void Dispose() => _w.Dispose();
}
