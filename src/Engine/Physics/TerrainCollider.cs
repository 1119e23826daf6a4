using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Ground from a height grid: <see cref="Width"/> x <see cref="Depth"/> square cells of
/// <see cref="CellSize"/>, starting at the object's position and running along +x and +z.
/// Always static and axis-aligned: the object's rotation and scale are not applied.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private int _width;
    private int _depth;
    private float _cellSize = 1f;
    private float[] _heights = [];

    public int Width => _width;

    public int Depth => _depth;

    public float CellSize => _cellSize;

    /// <summary>(Width + 1) x (Depth + 1) heights, row by row along z: index = z * (Width + 1) + x.</summary>
    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>Replaces the grid; the heights are copied.</summary>
    public void SetHeights(int width, int depth, float cellSize, ReadOnlySpan<float> heights)
    {
        if (width < 1 || depth < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A terrain has at least one cell each way.");
        }
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be positive.");
        }
        if (heights.Length != (width + 1) * (depth + 1))
        {
            throw new ArgumentException($"Expected {(width + 1) * (depth + 1)} heights, got {heights.Length}.", nameof(heights));
        }
        _width = width;
        _depth = depth;
        _cellSize = cellSize;
        _heights = heights.ToArray();
        ShapeChanged();
    }

    /// <summary>World height of the surface under a world x/z (the nearest edge outside the grid).</summary>
    public float SampleHeight(Vector3 world)
    {
        if (_heights.Length == 0)
        {
            return Transform.Position.Y;
        }
        var origin = Transform.Position;
        float gx = Math.Clamp((world.X - origin.X) / _cellSize, 0f, _width);
        float gz = Math.Clamp((world.Z - origin.Z) / _cellSize, 0f, _depth);
        int x = Math.Min((int)gx, _width - 1);
        int z = Math.Min((int)gz, _depth - 1);
        float fx = gx - x;
        float fz = gz - z;
        int row = _width + 1;
        float h00 = _heights[z * row + x];
        float h10 = _heights[z * row + x + 1];
        float h01 = _heights[(z + 1) * row + x];
        float h11 = _heights[(z + 1) * row + x + 1];
        // Same split as the mesh: the diagonal runs from (x+1, z) to (x, z+1).
        float h = fx + fz <= 1f
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
        return origin.Y + h;
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    private sealed record PreparedGrid(int Width, int Depth, float CellSize, float[] Heights, TriangleMesh Mesh);

    private static volatile PreparedGrid? _prepared;

    /// <summary>
    /// Builds the physics mesh of a grid ahead, on any thread (a scene's preparation): the next terrain given the
    /// same grid takes it instead of building its own while the scene starts. The last grid prepared is kept.
    /// </summary>
    public static void Prepare(int width, int depth, float cellSize, ReadOnlySpan<float> heights)
    {
        if (width < 1 || depth < 1 || heights.Length != (width + 1) * (depth + 1))
        {
            throw new ArgumentException($"Expected {(width + 1) * (depth + 1)} heights, got {heights.Length}.", nameof(heights));
        }
        var copy = heights.ToArray();
        _prepared = new PreparedGrid(width, depth, cellSize, copy, BuildMesh(width, depth, cellSize, copy));
    }

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
    }

    internal TriangleMesh? BuildMesh()
    {
        if (_heights.Length == 0)
        {
            return null;
        }
        // The mesh is only read once built, so one made ahead for the same grid serves every world that uses it.
        if (_prepared is { } p && p.Width == _width && p.Depth == _depth && p.CellSize == _cellSize && p.Heights.AsSpan().SequenceEqual(_heights))
        {
            return p.Mesh;
        }
        return BuildMesh(_width, _depth, _cellSize, _heights);
    }

    private static TriangleMesh BuildMesh(int width, int depth, float cellSize, float[] heights)
    {
        int row = width + 1;
        var vertices = new JVector[row * (depth + 1)];
        for (int z = 0; z <= depth; z++)
        {
            for (int x = 0; x <= width; x++)
            {
                vertices[z * row + x] = new JVector(x * cellSize, heights[z * row + x], z * cellSize);
            }
        }
        var indices = GridTriangles.Indices(width, depth);
        return new TriangleMesh(vertices, indices, true);
    }
}
