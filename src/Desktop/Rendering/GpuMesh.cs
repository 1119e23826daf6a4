using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>raylib calls that Raylib-cs 7.0.2 binds wrongly or not at all.</summary>
internal static partial class Native
{
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;
    public const int CullFront = 0;
    public const int CullBack = 1;

    // The binding in Raylib-cs takes no arguments; the native function takes the two rectangles and a mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}

/// <summary>A mesh on the graphics card with the bounds of its vertices.</summary>
public sealed class GpuMesh : IDisposable
{
    private GpuMesh(Mesh mesh, CpuMesh source)
    {
        Mesh = mesh;
        Center = source.Center;
        Radius = source.Radius;
        TriangleCount = source.TriangleCount;
    }

    public Mesh Mesh { get; private set; }

    public System.Numerics.Vector3 Center { get; }

    public float Radius { get; }

    public int TriangleCount { get; }

    /// <summary>
    /// Puts a mesh on the card straight from its arrays. raylib would keep its own copy of the vertices beside the
    /// card's for as long as the mesh lives, and nothing here reads them back, so the mesh keeps none.
    /// </summary>
    public static unsafe GpuMesh Upload(CpuMesh m)
    {
        var mesh = new Mesh { VertexCount = m.Positions.Length, TriangleCount = m.TriangleCount };
        fixed (System.Numerics.Vector3* positions = m.Positions)
        fixed (System.Numerics.Vector3* normals = m.Normals)
        fixed (System.Numerics.Vector2* uvs = m.TexCoords)
        fixed (byte* colors = m.Colors)
        fixed (ushort* indices = m.Indices)
        {
            mesh.Vertices = (float*)positions;
            mesh.Normals = (float*)normals;
            mesh.TexCoords = (float*)uvs;
            mesh.Colors = colors;
            mesh.Indices = indices;
            Raylib.UploadMesh(ref mesh, false);
        }
        // The card has copied them; UnloadMesh must not free managed memory. DrawMesh draws by index only when the
        // mesh has an index pointer, so it gets a token of raylib's own memory (UnloadMesh frees it).
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        mesh.Indices = m.Indices.Length > 0 ? (ushort*)Raylib.MemAlloc(sizeof(ushort)) : null;
        return new GpuMesh(mesh, m);
    }

    public void Dispose()
    {
        if (Mesh.VaoId != 0 || Mesh.VertexCount > 0)
        {
            Raylib.UnloadMesh(Mesh);
            Mesh = default;
        }
    }
}

/// <summary>What the renderer keeps on the card for one MeshRef: pieces, or a height field's chunks by level.</summary>
public sealed class GpuModel : IDisposable
{
    public GpuModel(List<GpuMesh> pieces, GpuMesh[][]? terrainLevels, TerrainChunk[]? terrainChunks)
    {
        Pieces = pieces;
        TerrainLevels = terrainLevels;
        TerrainChunks = terrainChunks;
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        foreach (var p in pieces)
        {
            min = System.Numerics.Vector3.Min(min, p.Center - new System.Numerics.Vector3(p.Radius));
            max = System.Numerics.Vector3.Max(max, p.Center + new System.Numerics.Vector3(p.Radius));
        }
        if (terrainChunks != null)
        {
            foreach (var c in terrainChunks)
            {
                min = System.Numerics.Vector3.Min(min, c.BoundsMin);
                max = System.Numerics.Vector3.Max(max, c.BoundsMax);
            }
        }
        Center = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
    }

    /// <summary>A primitive's coarse version for when it is small on screen; null for others.</summary>
    public GpuMesh? Coarse { get; init; }

    /// <summary>Plain pieces of the mesh (all drawn, each culled alone).</summary>
    public List<GpuMesh> Pieces { get; }

    /// <summary>For a height field: per chunk, its meshes by level of detail.</summary>
    public GpuMesh[][]? TerrainLevels { get; }

    public TerrainChunk[]? TerrainChunks { get; }

    public System.Numerics.Vector3 Center { get; }

    public float Radius { get; }

    public void Dispose()
    {
        Coarse?.Dispose();
        foreach (var p in Pieces)
        {
            p.Dispose();
        }
        if (TerrainLevels != null)
        {
            foreach (var levels in TerrainLevels)
            {
                foreach (var m in levels)
                {
                    m.Dispose();
                }
            }
        }
    }
}

/// <summary>A mesh cut up for the card on some thread, waiting for its upload on the drawing thread.</summary>
public sealed record StagedMesh(MeshData Data, List<CpuMesh>? Pieces, TerrainChunks? Chunks);

/// <summary>
/// Meshes on the card by what they were made from: one set of primitives, and each built mesh once.
/// Built meshes the next scene does not use are given back when scenes change.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<PrimitiveShape, GpuModel> _primitives = new();
    private readonly Dictionary<MeshData, GpuModel> _built = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _evict = new();

    /// <summary>Told of each mesh put on the card, with what it was made from (for the draw recorder).</summary>
    public IDrawListener? Listener { get; set; }

    private GpuMesh Upload(CpuMesh source)
    {
        var gpu = GpuMesh.Upload(source);
        Listener?.MeshUploaded(gpu, source);
        return gpu;
    }

    public GpuModel Get(MeshRef mesh)
    {
        GpuModel? model;
        if (mesh.Primitive is { } shape)
        {
            if (!_primitives.TryGetValue(shape, out model))
            {
                model = new GpuModel([Upload(Primitives.Build(shape))], null, null)
                {
                    Coarse = Primitives.HasCoarse(shape) ? Upload(Primitives.Build(shape, coarse: true)) : null,
                };
                _primitives[shape] = model;
            }
            return model;
        }
        var data = mesh.Data;
        if (data == null)
        {
            return Get(MeshRef.Of(PrimitiveShape.Cube));
        }
        if (!_built.TryGetValue(data, out model))
        {
            model = Build(data);
            _built[data] = model;
        }
        return model;
    }

    private GpuModel Build(MeshData data) => UploadStaged(Stage(data));

    /// <summary>Cuts a mesh into what the card takes (pieces, or a height field's chunks): any thread, no drawing call.</summary>
    public static StagedMesh Stage(MeshData data) =>
        data.Grid is { } grid && grid.VertexCount == data.Positions.Length
            ? new StagedMesh(data, null, TerrainChunks.Build(data, grid))
            : new StagedMesh(data, MeshSplitter.Split(data), null);

    private GpuModel UploadStaged(StagedMesh staged)
    {
        if (staged.Chunks is { } chunks)
        {
            var levels = new GpuMesh[chunks.Chunks.Length][];
            for (int i = 0; i < chunks.Chunks.Length; i++)
            {
                levels[i] = chunks.Chunks[i].Levels.Select(Upload).ToArray();
                chunks.Chunks[i].ReleaseLevels();
            }
            return new GpuModel([], levels, chunks.Chunks);
        }
        return new GpuModel(staged.Pieces!.Select(Upload).ToList(), null, null);
    }

    /// <summary>Uploads a mesh staged beforehand, unless it is on the card already.</summary>
    public void Add(StagedMesh staged)
    {
        if (!_built.ContainsKey(staged.Data))
        {
            _built[staged.Data] = UploadStaged(staged);
        }
    }

    public bool Contains(MeshData data) => _built.ContainsKey(data);

    /// <summary>After a scene change: gives back built meshes that no renderer of the new scene (shown or hidden) uses.</summary>
    public void Trim(Engine.Scene scene)
    {
        var used = new HashSet<MeshData>(ReferenceEqualityComparer.Instance);
        var renderers = new List<MeshRenderer>();
        scene.FindComponents(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.Mesh?.Data is { } d)
            {
                used.Add(d);
            }
        }
        _evict.Clear();
        foreach (var data in _built.Keys)
        {
            if (!used.Contains(data))
            {
                _evict.Add(data);
            }
        }
        foreach (var d in _evict)
        {
            _built[d].Dispose();
            _built.Remove(d);
        }
    }

    public void Dispose()
    {
        foreach (var m in _primitives.Values)
        {
            m.Dispose();
        }
        foreach (var m in _built.Values)
        {
            m.Dispose();
        }
        _primitives.Clear();
        _built.Clear();
    }
}
