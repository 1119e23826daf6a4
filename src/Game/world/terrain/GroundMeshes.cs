using Engine;
using System.Numerics;
using Engine.Rendering;
using Game.world.models;

namespace Game.world.terrain;

/// <summary>
/// The drawn ground and water. The ground is cut into square tiles that the renderer culls one by one;
/// each tile's facets sit exactly on the walked grid's triangles, so what the animal stands on is what
/// the player sees.
/// </summary>
public static class GroundMeshes
{
    /// <summary>Cells along a tile's side: 16 cells of 4 units make 64-unit tiles of 512 facets.</summary>
    public const int TileCells = 16;

    public static int TilesPerSide => WorldMap.Cells / TileCells;

    /// <summary>
    /// The facets of one tile, in world coordinates, coloured by the land under each. A step above 1 joins
    /// step x step cells into one, for the far tiles: coarser than the walked ground, but only seen from afar.
    /// </summary>
    public static MeshData Tile(int tileX, int tileZ, int step = 1)
    {
        var heights = WorldMap.Heights;
        int row = WorldMap.Cells + 1;
        int n = TileCells / step;
        int count = n * n * 6;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color4[count];
        var indices = new int[count];
        int k = 0;
        for (int cz = 0; cz < n; cz++)
        {
            for (int cx = 0; cx < n; cx++)
            {
                int ix = tileX * TileCells + cx * step;
                int iz = tileZ * TileCells + cz * step;
                var a = Corner(heights, row, ix, iz);
                var b = Corner(heights, row, ix, iz + step);
                var c = Corner(heights, row, ix + step, iz);
                var d = Corner(heights, row, ix + step, iz + step);
                // The walked grid's winding and diagonal: (x,z),(x,z+1),(x+1,z) and (x+1,z),(x,z+1),(x+1,z+1).
                Facet(a, b, c);
                Facet(c, b, d);
            }
        }
        for (int i = 0; i < count; i++)
        {
            indices[i] = i;
        }
        return new MeshData(positions, normals, indices, colors);

        void Facet(Vector3 p0, Vector3 p1, Vector3 p2)
        {
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            var mid = (p0 + p1 + p2) / 3f;
            float slope = MathF.Sqrt(n.X * n.X + n.Z * n.Z) / MathF.Max(n.Y, 1e-3f);
            var color = WorldMap.GroundColor(mid.X, mid.Z, mid.Y, slope);
            positions[k] = p0;
            positions[k + 1] = p1;
            positions[k + 2] = p2;
            for (int j = 0; j < 3; j++)
            {
                normals[k + j] = n;
                colors[k + j] = color;
                indices[k + j] = k + j;
            }
            k += 3;
        }
    }

    private static Vector3 Corner(float[] heights, int row, int ix, int iz) =>
        new(WorldMap.OriginX + ix * WorldMap.CellSize, heights[iz * row + ix], WorldMap.OriginZ + iz * WorldMap.CellSize);

    public static readonly Color4 ShallowWater = new(0.32f, 0.58f, 0.78f);
    public static readonly Color4 DeepWater = new(0.10f, 0.26f, 0.48f);

    /// <summary>
    /// The lake's surface at one moment of its waves (frame of <paramref name="frames"/>): rings of facets out
    /// past the shore, darker over the deep middle. Placed at the lake's centre.
    /// </summary>
    public static MeshData Lake(int frame, int frames)
    {
        const int segments = 28;
        float[] radii = [0f, 8f, WorldMap.LakeDeep - 2f, WorldMap.LakeDeep + 3f, WorldMap.LakeShore - 6f, WorldMap.LakeShore + 5f];
        float phase = frame * MathF.Tau / frames;
        var ring = new Vector3[radii.Length][];
        for (int r = 0; r < radii.Length; r++)
        {
            ring[r] = new Vector3[segments];
            for (int s = 0; s < segments; s++)
            {
                float a = (s + (r % 2) * 0.5f) * MathF.Tau / segments;
                float wave = r == 0 || r == radii.Length - 1 ? 0f : 0.06f * MathF.Sin(phase + a * 3f + radii[r] * 0.35f);
                ring[r][s] = new Vector3(MathF.Cos(a) * radii[r], wave, MathF.Sin(a) * radii[r]);
            }
        }
        var m = new FacetMesh(11) { Jitter = 0.04f };
        var below = new Vector3(0f, -10f, 0f);
        for (int r = 0; r + 1 < radii.Length; r++)
        {
            var color = radii[r + 1] <= WorldMap.LakeDeep + 3f ? DeepWater : ShallowWater;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                var inner0 = ring[r][s];
                var inner1 = ring[r][s1];
                var outer0 = ring[r + 1][s];
                var outer1 = ring[r + 1][s1];
                m.Triangle(inner0, outer0, outer1, color, below);
                if (r > 0)
                {
                    m.Triangle(inner0, outer1, inner1, color, below);
                }
            }
        }
        return m.Build();
    }

    /// <summary>The river's surface at one moment of its waves, in world coordinates, from the south edge of the grid to the north.</summary>
    public static MeshData River(int frame, int frames)
    {
        float[] across = [-7.5f, -3.5f, 0f, 3.5f, 7.5f];
        float phase = frame * MathF.Tau / frames;
        int steps = (int)(WorldMap.Extent / 4f);
        var m = new FacetMesh(13) { Jitter = 0.04f };
        var pts = new Vector3[steps + 1, across.Length];
        for (int i = 0; i <= steps; i++)
        {
            float z = WorldMap.OriginZ + i * 4f;
            float cx = WorldMap.RiverCenter(z);
            float s = WorldMap.RiverSurface(z);
            for (int j = 0; j < across.Length; j++)
            {
                // The waves run downstream: their phase moves with z.
                float wave = j == 0 || j == across.Length - 1 ? 0f : 0.05f * MathF.Sin(phase - z * 0.45f + j * 1.3f);
                pts[i, j] = new Vector3(cx + across[j], s + 0.02f + wave, z);
            }
        }
        for (int i = 0; i < steps; i++)
        {
            for (int j = 0; j + 1 < across.Length; j++)
            {
                var below = (pts[i, j] + pts[i + 1, j + 1]) * 0.5f - new Vector3(0f, 5f, 0f);
                m.Quad(pts[i, j], pts[i + 1, j], pts[i + 1, j + 1], pts[i, j + 1], ShallowWater, below);
            }
        }
        return m.Build();
    }
}
