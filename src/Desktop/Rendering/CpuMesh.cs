/*
 * Holds triangle meshes in ordinary memory in the layout the upload takes, and computes the
 * vertices of the primitive shapes. Each shape method fills its own MeshBuilder: vertices go in
 * first, and the indices AddVertex returns are then passed to AddFacing, which settles the winding
 * from an outward hint. Build copies the lists into a CpuMesh, whose constructor checks the vertex
 * count and works out the bounds. MeshCache asks Primitives for these meshes, and GpuMesh.Upload
 * pins their arrays and carries Center and Radius over. Nothing here calls the graphics card or
 * keeps state between calls.
 */
using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>A mesh ready for the graphics card: at most 65535 shared vertices, 16-bit indices, local bounds.</summary>
public sealed class CpuMesh
{
    /// <summary>
    /// The highest index in a full mesh is 65534, so the top ushort value, 65535, never names a
    /// vertex.
    /// </summary>
    public const int MaxVertices = 65535;

    /// <summary>
    /// Keeps the arrays it is given without copying them, so a later write to one changes the mesh
    /// but not its bounds. Only the vertex count is checked: normals and texture coordinates must
    /// have one entry per position, colours four bytes per position, and indices must stay below
    /// the position count, since the upload reads them all by that one count.
    /// </summary>
    public CpuMesh(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, byte[]? colors, ushort[] indices)
    {
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"{positions.Length} vertices do not fit 16-bit indices.", nameof(positions));
        }
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Colors = colors;
        Indices = indices;
        // The box starts inside out, so the first vertex replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Without a vertex the corners would still be inside out, and their difference would
        // overflow to an infinite Radius; an empty mesh becomes a point at the origin instead.
        if (positions.Length == 0)
        {
            min = max = Vector3.Zero;
        }
        BoundsMin = min;
        BoundsMax = max;
        Center = (min + max) * 0.5f;
        // Half the box's diagonal, so the sphere around Center holds every vertex but is seldom
        // the tightest one: the unit cube gets 0.866, and so does the sphere of radius 0.5, whose
        // box is the same.
        Radius = (max - min).Length() * 0.5f;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] TexCoords { get; }

    /// <summary>RGBA bytes per vertex, or null for white.</summary>
    public byte[]? Colors { get; }

    public ushort[] Indices { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 Center { get; }

    public float Radius { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Output vertex i takes colour pick[i], or colour i without a pick list, so a pick may repeat,
    /// reorder or drop colours: [2, 0, 2] gives 12 bytes, with the third colour at both ends.
    /// </summary>
    public static byte[] PackColors(IReadOnlyList<Color4> colors, IReadOnlyList<int>? pick = null)
    {
        int n = pick?.Count ?? colors.Count;
        var bytes = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            var c = colors[pick == null ? i : pick[i]];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return bytes;
    }

    /// <summary>
    /// Rounds before clamping, so values outside 0 to 1 saturate instead of wrapping: 0.25 gives
    /// 64, 1.2 would be 306 and gives 255, and a negative value gives 0.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Builds meshes vertex by vertex (primitives, skirts).</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and texture coordinates are parallel lists that grow together in
    /// AddVertex; one index names the same vertex in all three.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Returns the new vertex's index for the triangle calls. Equal positions are not merged, which
    /// lets a hard edge hold one vertex per face normal. The vertex limit is checked only when
    /// Build constructs the mesh.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle wound so that it faces <c>normal</c> in the game's left-handed world.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// The lists are copied, so adding to the builder afterwards leaves this mesh unchanged. Null
    /// colours mean white.
    /// </summary>
    public CpuMesh Build() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), null, _indices.ToArray());

    /// <summary>
    /// Adds a triangle facing away from the shape's inside whatever order the points come in: the
    /// front side is the one the outward hint points to (front faces are clockwise seen from outside,
    /// as the height-field winding is).
    /// </summary>
    public void AddFacing(int a, int b, int c, Vector3 outward)
    {
        var pa = _positions[a];
        // Only the sign of the dot product matters, so neither vector needs unit length. With a at
        // the origin, b at +Z and c at +X the cross product is +Y: an upward hint keeps the order,
        // a downward one swaps b and c. A triangle without area gives zero and keeps its order.
        var n = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (Vector3.Dot(n, outward) >= 0)
        {
            AddTriangle(a, b, c);
        }
        else
        {
            AddTriangle(a, c, b);
        }
    }
}

/// <summary>The primitive shapes, centred on the origin (sizes as PrimitiveShape describes).</summary>
public static class Primitives
{
    /// <summary>
    /// A shape at the detail drawn near the camera, or the coarse one for far away. Counts are kept low:
    /// the software renderer pays for every vertex of every repeated prop.
    /// </summary>
    public static CpuMesh Build(Engine.Rendering.PrimitiveShape shape, bool coarse = false) => shape switch
    {
        Engine.Rendering.PrimitiveShape.Cube => Cube(),
        Engine.Rendering.PrimitiveShape.Sphere => coarse ? Sphere(0.5f, 8, 4) : Sphere(0.5f, 12, 8),
        Engine.Rendering.PrimitiveShape.Capsule => coarse ? Capsule(0.5f, 2f, 8, 2) : Capsule(0.5f, 2f, 12, 3),
        Engine.Rendering.PrimitiveShape.Cylinder => Cylinder(0.5f, 2f, coarse ? 6 : 12),
        Engine.Rendering.PrimitiveShape.Plane => Plane(),
        Engine.Rendering.PrimitiveShape.Cone => Cone(0.5f, 1f, coarse ? 6 : 12),
        _ => Cube(),
    };

    /// <summary>Whether a shape has a coarse version worth switching to.</summary>
    public static bool HasCoarse(Engine.Rendering.PrimitiveShape shape) =>
        shape is not (Engine.Rendering.PrimitiveShape.Cube or Engine.Rendering.PrimitiveShape.Plane);

    /// <summary>
    /// Each face has four vertices of its own, 24 in all, because corners shared between faces
    /// could not carry three different normals.
    /// </summary>
    public static CpuMesh Cube()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The first edge direction must not be parallel to the normal, or the cross product
            // below would be zero and the face would collapse; Y serves the four side faces and X
            // the top and bottom.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.AddFacing(i0, i1, i2, n);
            b.AddFacing(i0, i2, i3, n);
        }
        return b.Build();
    }

    /// <summary>
    /// One upward-facing unit square at y = 0, with no underside. In the order given, i0, i1, i2
    /// has a cross product pointing down, so AddFacing swaps the last two.
    /// </summary>
    public static CpuMesh Plane()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        int i0 = b.AddVertex(new Vector3(-0.5f, 0, -0.5f), up, new Vector2(0, 1));
        int i1 = b.AddVertex(new Vector3(0.5f, 0, -0.5f), up, new Vector2(1, 1));
        int i2 = b.AddVertex(new Vector3(0.5f, 0, 0.5f), up, new Vector2(1, 0));
        int i3 = b.AddVertex(new Vector3(-0.5f, 0, 0.5f), up, new Vector2(0, 0));
        b.AddFacing(i0, i1, i2, up);
        b.AddFacing(i0, i2, i3, up);
        return b.Build();
    }

    /// <summary>
    /// A capsule with no straight part. The stacks are halved with integer division, so an odd
    /// count loses one, and fewer than 2 would leave no rings to divide by.
    /// </summary>
    public static CpuMesh Sphere(float radius, int slices, int stacks) => Capsule(radius, 2 * radius, slices, stacks / 2);

    /// <summary>A capsule along y: two hemispheres of <paramref name="rings"/> rings joined by a cylinder (none when height = 2 r).</summary>
    public static CpuMesh Capsule(float radius, float height, int slices, int rings)
    {
        var b = new MeshBuilder();
        // A height below twice the radius is treated as exactly that, giving a full sphere rather
        // than overlapping halves.
        float half = MathF.Max(height * 0.5f - radius, 0f);
        // Latitude rows from the top pole to the bottom pole; the equator row repeats at +half and -half.
        var rows = new List<(float Y, float R, float Ny)>();
        for (int i = 0; i <= rings; i++)
        {
            // Goes from 90 degrees down to 0: three rings give 90, 60, 30 and 0. The second loop
            // mirrors this below the equator.
            float a = MathF.PI * 0.5f * (1f - (float)i / rings);
            rows.Add((half + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI * 0.5f * i / rings;
            rows.Add((-half + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a)));
        }
        // The first column is repeated at the end of each row with U = 1, so the last slice does
        // not run its texture backwards to U = 0.
        int cols = slices + 1;
        for (int r = 0; r < rows.Count; r++)
        {
            var (y, rr, ny) = rows[r];
            // The horizontal length of the unit normal; the clamp keeps a rounding error at the
            // poles from putting a negative number under the root.
            float nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (int s = 0; s <= slices; s++)
            {
                float t = 2f * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
                b.AddVertex(new Vector3(dir.X * rr, y, dir.Z * rr), Vector3.Normalize(new Vector3(dir.X * nr, ny, dir.Z * nr)),
                    new Vector2((float)s / slices, (float)r / (rows.Count - 1)));
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                // Here a is in the upper row and c directly below it; with 12 slices, r = 1 and s
                // = 2 give a = 15 and c = 28.
                int a = r * cols + s;
                int c = a + cols;
                var mid = new Vector3(MathF.Sin(2f * MathF.PI * (s + 0.5f) / slices), 0, MathF.Cos(2f * MathF.PI * (s + 0.5f) / slices));
                // The shape is convex and centred on the origin, so a rough direction through the
                // middle of the quad is enough to choose the winding.
                var outward = mid + Vector3.UnitY * ((rows[r].Y + rows[r + 1].Y) * 0.5f);
                // At a pole the whole row sits on one point, so one triangle of each quad has no
                // area and is left out. The radius is compared with a small tolerance because the
                // cosine of a float quarter turn is not exactly zero.
                if (rows[r].R > 1e-5f)
                {
                    b.AddFacing(a, c, a + 1, outward);
                }
                if (rows[r + 1].R > 1e-5f)
                {
                    b.AddFacing(a + 1, c, c + 1, outward);
                }
            }
        }
        return b.Build();
    }

    public static CpuMesh Cylinder(float radius, float height, int slices)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        // Vertices come in pairs, top at 2s and bottom at 2s + 1, which the side loop's a to a + 3
        // rely on. The caps add their own rim vertices because their normals point along the axis.
        for (int s = 0; s <= slices; s++)
        {
            float t = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            b.AddVertex(n * radius + Vector3.UnitY * h, n, new Vector2((float)s / slices, 0));
            b.AddVertex(n * radius - Vector3.UnitY * h, n, new Vector2((float)s / slices, 1));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            var outward = Vector3.Normalize(new Vector3(MathF.Sin(2f * MathF.PI * (s + 0.5f) / slices), 0, MathF.Cos(2f * MathF.PI * (s + 0.5f) / slices)));
            b.AddFacing(a, a + 1, a + 2, outward);
            b.AddFacing(a + 2, a + 1, a + 3, outward);
        }
        Cap(b, radius, h, slices, Vector3.UnitY);
        Cap(b, radius, -h, slices, -Vector3.UnitY);
        return b.Build();
    }

    public static CpuMesh Cone(float radius, float height, int slices)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        // The side normal leans upward by radius over height: 0.5 over 1 gives about 0.894 outward
        // and 0.447 up. The height must not be zero.
        float slope = radius / height;
        for (int s = 0; s < slices; s++)
        {
            float t0 = 2f * MathF.PI * s / slices;
            float t1 = 2f * MathF.PI * (s + 1) / slices;
            float tm = (t0 + t1) * 0.5f;
            var d0 = new Vector3(MathF.Sin(t0), 0, MathF.Cos(t0));
            var d1 = new Vector3(MathF.Sin(t1), 0, MathF.Cos(t1));
            var dm = new Vector3(MathF.Sin(tm), 0, MathF.Cos(tm));
            int i0 = b.AddVertex(d0 * radius - Vector3.UnitY * h, Vector3.Normalize(d0 + Vector3.UnitY * slope), new Vector2((float)s / slices, 1));
            int i1 = b.AddVertex(d1 * radius - Vector3.UnitY * h, Vector3.Normalize(d1 + Vector3.UnitY * slope), new Vector2((float)(s + 1) / slices, 1));
            // Each slice has its own tip vertex, since a single shared one could not hold the
            // differing side normals.
            int apex = b.AddVertex(Vector3.UnitY * h, Vector3.Normalize(dm + Vector3.UnitY * slope), new Vector2((s + 0.5f) / slices, 0));
            b.AddFacing(i0, i1, apex, dm);
        }
        Cap(b, radius, -h, slices, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>
    /// A fan around a centre vertex. The normal also serves as the facing hint, so the same loop
    /// closes the top and the bottom.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, int slices, Vector3 normal)
    {
        int center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        // Must be read after the centre is added and before the rim. The rim repeats its first
        // point at the end, so first + s + 1 needs no wrapping.
        int first = b.VertexCount;
        for (int s = 0; s <= slices; s++)
        {
            float t = 2f * MathF.PI * s / slices;
            b.AddVertex(new Vector3(MathF.Sin(t) * radius, y, MathF.Cos(t) * radius), normal,
                new Vector2(0.5f + 0.5f * MathF.Sin(t), 0.5f + 0.5f * MathF.Cos(t)));
        }
        for (int s = 0; s < slices; s++)
        {
            b.AddFacing(center, first + s, first + s + 1, normal);
        }
    }
}
