/*
 * Cuts one height-field mesh into pieces that can each be drawn at their own level of detail.
 * Build checks the mesh against its grid, settles the normals, then walks the pieces row by row
 * and calls BuildLevel once per level. BuildLevel picks grid lines with Samples, triangulates
 * them, and has Border and AddSkirt append the hanging edges to the same vertex and index lists.
 * Beside those lists it keeps each vertex's source index, from which texture coordinates and
 * colours are looked up at the end.
 */
using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// Square pieces of a height field at several levels of detail: level L keeps every 2^L-th vertex.
/// Skirts hang from the piece's edges so that neighbours at different levels leave no gaps.
/// </summary>
public sealed class TerrainChunks
{
    /// <summary>
    /// Indices are 16-bit, so a piece's vertices, skirts included, must stay within 65536; 32 cells
    /// give 33 * 33 + 4 * 33 = 1221 at full detail.
    /// </summary>
    public const int ChunkCells = 32;

    private TerrainChunks(int chunksX, int chunksZ, TerrainChunk[] chunks)
    {
        ChunksX = chunksX;
        ChunksZ = chunksZ;
        Chunks = chunks;
    }

    public int ChunksX { get; }

    public int ChunksZ { get; }

    /// <summary>
    /// Row by row: the piece at (x, z) is at z * ChunksX + x.
    /// </summary>
    public TerrainChunk[] Chunks { get; }

    /// <summary>Detail levels of each piece: 0 full, then half, quarter, eighth.</summary>
    public const int Levels = 4;

    public static TerrainChunks Build(MeshData data, GridLayout grid, int chunkCells = ChunkCells)
    {
        // Later source indices are computed from the grid alone, so a mismatch has to stop here.
        if (data.Positions.Length != grid.VertexCount)
        {
            throw new ArgumentException($"the grid of {grid.Columns} x {grid.Rows} cells needs {grid.VertexCount} vertices, the mesh has {data.Positions.Length}");
        }
        // Missing normals are computed on the whole mesh before cutting, so vertices shared by two
        // pieces get the same normal and no lighting seam shows.
        var normals = data.Normals.Length == data.Positions.Length ? data.Normals : MeshSplitter.ComputeNormals(data);
        // Rounds up, so a remainder gets its own narrower piece: 70 columns at 32 give 3 pieces,
        // of 32, 32 and 6 cells.
        int cx = (grid.Columns + chunkCells - 1) / chunkCells;
        int cz = (grid.Rows + chunkCells - 1) / chunkCells;
        var chunks = new TerrainChunk[cx * cz];
        for (int z = 0; z < cz; z++)
        {
            for (int x = 0; x < cx; x++)
            {
                int x0 = x * chunkCells;
                int z0 = z * chunkCells;
                int w = Math.Min(chunkCells, grid.Columns - x0);
                int h = Math.Min(chunkCells, grid.Rows - z0);
                var levels = new CpuMesh[Levels];
                for (int l = 0; l < Levels; l++)
                {
                    // Level 0 must come first, since TerrainChunk takes its bounds from it.
                    levels[l] = BuildLevel(data, normals, grid, x0, z0, w, h, 1 << l);
                }
                chunks[z * cx + x] = new TerrainChunk(levels);
            }
        }
        return new TerrainChunks(cx, cz, chunks);
    }

    /// <summary>Vertex columns kept at a step: every step-th, and always the last so pieces meet.</summary>
    public static List<int> Samples(int cells, int step)
    {
        // The last interval may be shorter than the step: 6 cells at step 4 give 0, 4, 6.
        var list = new List<int>();
        for (int i = 0; i < cells; i += step)
        {
            list.Add(i);
        }
        list.Add(cells);
        return list;
    }

    private static CpuMesh BuildLevel(MeshData data, Vector3[] normals, GridLayout grid, int x0, int z0, int w, int h, int step)
    {
        var xs = Samples(w, step);
        var zs = Samples(h, step);
        int stride = grid.Columns + 1;
        int nx = xs.Count, nz = zs.Count;
        var pos = new List<Vector3>(nx * nz + 4 * (nx + nz));
        var nor = new List<Vector3>(pos.Capacity);
        var src = new List<int>(pos.Capacity);
        var idx = new List<ushort>();
        float minY = float.MaxValue;
        float cell = 1f;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                // A source row has one more vertex than it has cells.
                int s = (z0 + zs[j]) * stride + x0 + xs[i];
                pos.Add(data.Positions[s]);
                nor.Add(normals[s]);
                src.Add(s);
                minY = MathF.Min(minY, data.Positions[s].Y);
            }
        }
        if (nx > 1)
        {
            // Divided by the cells spanned, so the result is per source cell at any step.
            cell = Vector3.Distance(pos[0], pos[1]) / Math.Max(1, xs[1] - xs[0]);
        }
        for (int j = 0; j + 1 < nz; j++)
        {
            for (int i = 0; i + 1 < nx; i++)
            {
                int a = j * nx + i;
                int b = a + nx;
                // Same winding as the source grid: faces up.
                idx.Add((ushort)a);
                idx.Add((ushort)b);
                idx.Add((ushort)(a + 1));
                idx.Add((ushort)(a + 1));
                idx.Add((ushort)b);
                idx.Add((ushort)(b + 1));
            }
        }
        // Skirts: a copy of each border row pushed down, facing out. A gap next to a coarser piece is
        // seen from the near side, where the far piece's skirt faces the viewer.
        float depth = MathF.Max(cell * step * 1.5f, 0.5f);
        // The side number and the outward direction must agree, as the winding is chosen from that
        // direction.
        AddSkirt(Border(nx, nz, 0), -Vector3.UnitZ, pos, nor, src, idx, depth);
        AddSkirt(Border(nx, nz, 1), Vector3.UnitZ, pos, nor, src, idx, depth);
        AddSkirt(Border(nx, nz, 2), -Vector3.UnitX, pos, nor, src, idx, depth);
        AddSkirt(Border(nx, nz, 3), Vector3.UnitX, pos, nor, src, idx, depth);

        var uv = new Vector2[pos.Count];
        for (int i = 0; i < uv.Length; i++)
        {
            uv[i] = data.TexCoords != null && data.TexCoords.Length == data.Positions.Length
                ? data.TexCoords[src[i]]
                : new Vector2(pos[i].X, pos[i].Z) / MeshSplitter.TextureTile;
        }
        byte[]? colors = data.Colors != null && data.Colors.Length == data.Positions.Length ? CpuMesh.PackColors(data.Colors, src) : null;
        return new CpuMesh(pos.ToArray(), nor.ToArray(), uv, colors, idx.ToArray());
    }

    /// <summary>
    /// Indices of one edge's vertices in the nx by nz grid: first row, last row, first column, last
    /// column.
    /// </summary>
    private static IEnumerable<int> Border(int nx, int nz, int side) => side switch
    {
        0 => Enumerable.Range(0, nx),
        1 => Enumerable.Range(0, nx).Select(i => (nz - 1) * nx + i),
        2 => Enumerable.Range(0, nz).Select(j => j * nx),
        _ => Enumerable.Range(0, nz).Select(j => j * nx + nx - 1),
    };

    private static void AddSkirt(IEnumerable<int> border, Vector3 outward, List<Vector3> pos, List<Vector3> nor, List<int> src, List<ushort> idx, float depth)
    {
        // -1 means no previous vertex yet, so n border vertices make n - 1 quads.
        int prevTop = -1, prevLow = -1;
        foreach (int top in border)
        {
            int low = pos.Count;
            pos.Add(pos[top] - new Vector3(0, depth, 0));
            // The border vertex's normal and source are reused, so the skirt is shaded and
            // coloured like the edge above it.
            nor.Add(nor[top]);
            src.Add(src[top]);
            if (prevTop >= 0)
            {
                ushort a = (ushort)prevTop, b = (ushort)top, c = (ushort)prevLow, d = (ushort)low;
                // Front faces have their (right-handed) cross product pointing out, as the grid's point up.
                var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
                // Opposite edges are walked in the same direction, so one of them needs its
                // winding reversed: along +x the cross product points to -z, which suits side 0
                // but not side 1.
                if (Vector3.Dot(n, outward) >= 0)
                {
                    idx.AddRange([a, b, c, c, b, d]);
                }
                else
                {
                    idx.AddRange([a, c, b, c, d, b]);
                }
            }
            prevTop = top;
            prevLow = low;
        }
    }
}
