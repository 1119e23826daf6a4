/*
 * Checks the CPU side of mesh building: cutting a mesh into pieces with 16-bit indices, cutting a
 * height grid into terrain chunks with levels of detail, and the winding and size of the primitive
 * shapes. Grid makes the height field that the splitting and chunk tests share, and the expected
 * counts follow from its cells + 1 vertices per side. Triangles turns indices into corner
 * positions, so meshes with different vertex numbering can be compared.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Heights vary smoothly unless a test passes its own function. Vertex (x, z) lies at index z *
    /// (cells + 1) + x, which the chunk tests use to look up corners.
    /// </summary>
    private static MeshData Grid(int cells, Func<int, int, float>? height = null) =>
        MeshData.HeightGrid(cells, cells, 1f, Vector3.Zero, height ?? ((x, z) => MathF.Sin(x * 0.3f) + z * 0.05f), (x, z) => new Color4(x / (float)cells, z / (float)cells, 0.5f));

    [Fact]
    public void A_big_mesh_is_cut_into_pieces_that_fit_16_bit_indices_and_keep_every_triangle()
    {
        // 256 cells give 257 * 257 = 66049 vertices, more than the 65536 that a 16-bit index can
        // address.
        var data = Grid(256);
        Assert.True(data.Positions.Length > CpuMesh.MaxVertices);
        var plain = new MeshData(data.Positions, data.Normals, data.Indices, data.Colors);
        var pieces = MeshSplitter.Split(plain);
        Assert.True(pieces.Count > 1);
        Assert.All(pieces, p => Assert.True(p.Positions.Length <= CpuMesh.MaxVertices));
        Assert.Equal(data.TriangleCount, pieces.Sum(p => p.TriangleCount));
        // Same triangles, by their corner positions.
        var expected = Triangles(data.Positions, data.Indices).ToHashSet();
        // Corners are compared in index order, so a piece must also keep the winding and the
        // starting corner. A set hides duplicates; the triangle count above catches those.
        var actual = pieces.SelectMany(p => Triangles(p.Positions, p.Indices.Select(i => (int)i).ToArray())).ToHashSet();
        Assert.True(expected.SetEquals(actual));
        // Shared vertices: a piece of a grid holds far fewer vertices than three per triangle.
        Assert.All(pieces, p => Assert.True(p.Positions.Length < p.TriangleCount));
    }

    [Fact]
    public void A_piece_is_closed_when_the_next_triangle_would_pass_the_vertex_limit()
    {
        var data = Grid(20);
        var plain = new MeshData(data.Positions, data.Normals, data.Indices, data.Colors);
        // The grid has 441 vertices and 800 triangles. With a target of a million triangles only
        // the vertex limit can close a piece, and at 100 vertices each there must be at least
        // five.
        var pieces = MeshSplitter.Split(plain, maxVertices: 100, targetTriangles: 1_000_000);
        Assert.All(pieces, p => Assert.InRange(p.Positions.Length, 3, 100));
        Assert.Equal(data.TriangleCount, pieces.Sum(p => p.TriangleCount));
        Assert.All(pieces, p => Assert.NotNull(p.Colors));
    }

    [Fact]
    public void Normals_are_made_for_a_mesh_that_came_without_them()
    {
        // The normal's sign comes from the winding: (0,0,1) x (1,0,0) = (0,1,0). Swapping two
        // corners would turn it down.
        var positions = new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 0) };
        var mesh = MeshSplitter.Split(new MeshData(positions, [], [0, 1, 2]))[0];
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Vector3[] p, int[] idx)
    {
        for (int i = 0; i < idx.Length; i += 3)
        {
            yield return (p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]);
        }
    }

    [Theory]
    [InlineData(0, 33 * 33)]
    [InlineData(1, 17 * 17)]
    [InlineData(2, 9 * 9)]
    [InlineData(3, 5 * 5)]
    public void Height_field_chunks_keep_every_second_vertex_per_level_and_the_source_heights(int level, int gridVertices)
    {
        // 64 cells at 32 per chunk make 2 x 2 chunks, and chunk 3 is the one at the far corner,
        // from vertex (32, 32) to (64, 64).
        var data = Grid(64);
        var chunks = TerrainChunks.Build(data, data.Grid!.Value);
        Assert.Equal(2, chunks.ChunksX);
        Assert.Equal(4, chunks.Chunks.Length);
        var mesh = chunks.Chunks[3].Levels[level];
        int side = (int)Math.Sqrt(gridVertices);
        // The skirts add one vertex per border vertex and side, with corners counted twice. Level
        // 1 has side 17: 289 + 68 = 357 vertices and 512 + 128 = 640 triangles.
        Assert.Equal(gridVertices + 4 * side, mesh.Positions.Length);
        // Two grid triangles per cell, two skirt triangles per border segment.
        Assert.Equal(2 * (side - 1) * (side - 1) + 4 * 2 * (side - 1), mesh.TriangleCount);
        // Every grid vertex of the piece is a vertex of the source at the same place.
        var source = data.Positions.ToHashSet();
        // Only the leading grid vertices are compared, since the skirt vertices after them need
        // not exist in the source.
        Assert.All(mesh.Positions.Take(gridVertices), p => Assert.Contains(p, source));
        // The corners of the piece are at the source's corners of that square.
        Assert.Contains(data.Positions[32 * 65 + 32], mesh.Positions);
        Assert.Contains(data.Positions[64 * 65 + 64], mesh.Positions);
    }

    [Fact]
    public void Neighbouring_chunks_meet_on_the_same_edge_vertices_at_every_level()
    {
        // These heights jump from vertex to vertex, so the edges agree only if both chunks take
        // the same source vertices; averaged heights would show.
        var data = Grid(64, (x, z) => (x * 7 + z * 3) % 5);
        var chunks = TerrainChunks.Build(data, data.Grid!.Value);
        for (int level = 0; level < TerrainChunks.Levels; level++)
        {
            // The grid comes first in each piece, its skirts after.
            int side = 32 / (1 << level) + 1;
            // Chunks 0 and 1 share the column x = 32. All its z values differ, so the set keeps
            // one entry per edge vertex: 33 at level 0, 5 at level 3.
            var left = chunks.Chunks[0].Levels[level].Positions.Take(side * side).Where(p => p.X == 32f).ToHashSet();
            var right = chunks.Chunks[1].Levels[level].Positions.Take(side * side).Where(p => p.X == 32f).ToHashSet();
            Assert.Equal(side, left.Count);
            Assert.True(left.SetEquals(right));
        }
    }

    [Fact]
    public void A_grid_that_does_not_divide_into_whole_chunks_keeps_its_last_row()
    {
        // 40 cells leave 8 after the first chunk of 32, so each axis gets a second, smaller chunk.
        var data = Grid(40);
        var chunks = TerrainChunks.Build(data, data.Grid!.Value);
        Assert.Equal(4, chunks.Chunks.Length);
        // The coarsest level steps 8 vertices at a time, so the 8 left-over cells shrink to one.
        // The source's last vertex, 40 * 41 + 40 = 1680, must survive that.
        var corner = chunks.Chunks[3].Levels[3];
        Assert.Contains(data.Positions[40 * 41 + 40], corner.Positions);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(40f, 0)]
    [InlineData(41f, 1)]
    [InlineData(80f, 1)]
    [InlineData(159f, 2)]
    [InlineData(161f, 3)]
    [InlineData(5000f, 3)]
    public void Detail_halves_with_each_doubling_of_the_distance(float distance, int level)
    {
        // With a base of 40 the levels change beyond 40, 80 and 160, and a distance on the limit
        // keeps the finer level. The level stops at 3, however far away the chunk is.
        Assert.Equal(level, TerrainChunk.LevelFor(distance, 40f));
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void Primitive_triangles_face_outwards_so_culling_keeps_their_outside(PrimitiveShape shape)
    {
        var mesh = Primitives.Build(shape);
        Assert.True(mesh.TriangleCount > 8);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // The shapes are convex about the origin, except a capsule's axis: test against it.
            var inside = shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? new Vector3(0, Math.Clamp(centroid.Y, -0.5f, 0.5f), 0) : Vector3.Zero;
            // Triangles with almost no area, whose cross product is shorter than 1e-5, have no
            // usable direction and are skipped.
            if (n.LengthSquared() > 1e-10f)
            {
                Assert.True(Vector3.Dot(n, centroid - inside) > 0, $"{shape} triangle {i / 3} faces in");
            }
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveShape.Plane, 0.5f, 0f)]
    [InlineData(PrimitiveShape.Cone, 0.5f, 0.5f)]
    public void Primitives_have_their_documented_size(PrimitiveShape shape, float halfWidth, float halfHeight)
    {
        var mesh = Primitives.Build(shape);
        // Comparing both ends of x and y to three decimals also proves that the shape is centred
        // on the origin.
        Assert.Equal(halfWidth, mesh.BoundsMax.X, 3);
        Assert.Equal(-halfWidth, mesh.BoundsMin.X, 3);
        Assert.Equal(halfHeight, mesh.BoundsMax.Y, 3);
        Assert.Equal(-halfHeight, mesh.BoundsMin.Y, 3);
    }
}
