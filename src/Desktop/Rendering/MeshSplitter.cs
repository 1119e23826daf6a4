using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// Cuts a mesh built in code into pieces the card can draw with 16-bit indices. Triangles are grouped
/// by area first, so each piece can be culled by distance on its own; a vertex used by several
/// triangles of one piece is stored once.
/// </summary>
public static class MeshSplitter
{
    /// <summary>Pieces aim at this many triangles so that culling has something to cut.</summary>
    public const int TargetTriangles = 8192;

    /// <summary>World units a texture repeats over when the mesh has no texture coordinates.</summary>
    public const float TextureTile = 4f;

    public static List<CpuMesh> Split(MeshData data, int maxVertices = CpuMesh.MaxVertices, int targetTriangles = TargetTriangles)
    {
        var normals = data.Normals.Length == data.Positions.Length ? data.Normals : ComputeNormals(data);
        int triCount = data.Indices.Length / 3;
        var result = new List<CpuMesh>();
        if (triCount == 0)
        {
            return result;
        }
        // Order triangles tile by tile over the xz bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in data.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        int tiles = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(triCount / (float)targetTriangles)));
        float sizeX = MathF.Max(max.X - min.X, 1e-6f) / tiles;
        float sizeZ = MathF.Max(max.Z - min.Z, 1e-6f) / tiles;
        var order = new int[triCount];
        var key = new int[triCount];
        for (int t = 0; t < triCount; t++)
        {
            var c = (data.Positions[data.Indices[t * 3]] + data.Positions[data.Indices[t * 3 + 1]] + data.Positions[data.Indices[t * 3 + 2]]) / 3f;
            int tx = Math.Clamp((int)((c.X - min.X) / sizeX), 0, tiles - 1);
            int tz = Math.Clamp((int)((c.Z - min.Z) / sizeZ), 0, tiles - 1);
            key[t] = tz * tiles + tx;
            order[t] = t;
        }
        Array.Sort(key, order);

        var remap = new Dictionary<int, ushort>();
        var picked = new List<int>();
        var indices = new List<ushort>();
        int currentTile = key[0];
        for (int i = 0; i < triCount; i++)
        {
            int t = order[i];
            if (key[i] != currentTile)
            {
                Flush();
                currentTile = key[i];
            }
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (!remap.ContainsKey(data.Indices[t * 3 + k]))
                {
                    fresh++;
                }
            }
            if (picked.Count + fresh > maxVertices)
            {
                Flush();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = data.Indices[t * 3 + k];
                if (!remap.TryGetValue(src, out ushort dst))
                {
                    dst = (ushort)picked.Count;
                    remap[src] = dst;
                    picked.Add(src);
                }
                indices.Add(dst);
            }
        }
        Flush();
        return result;

        void Flush()
        {
            if (indices.Count == 0)
            {
                return;
            }
            var pos = new Vector3[picked.Count];
            var nor = new Vector3[picked.Count];
            var uv = new Vector2[picked.Count];
            for (int i = 0; i < picked.Count; i++)
            {
                int s = picked[i];
                pos[i] = data.Positions[s];
                nor[i] = normals[s];
                uv[i] = data.TexCoords != null && data.TexCoords.Length == data.Positions.Length
                    ? data.TexCoords[s]
                    : new Vector2(pos[i].X, pos[i].Z) / TextureTile;
            }
            byte[]? colors = data.Colors != null && data.Colors.Length == data.Positions.Length ? CpuMesh.PackColors(data.Colors, picked) : null;
            result.Add(new CpuMesh(pos, nor, uv, colors, indices.ToArray()));
            remap.Clear();
            picked.Clear();
            indices.Clear();
        }
    }

    /// <summary>Smooth normals from the triangles, for meshes that came without them.</summary>
    public static Vector3[] ComputeNormals(MeshData data)
    {
        var n = new Vector3[data.Positions.Length];
        for (int t = 0; t + 2 < data.Indices.Length; t += 3)
        {
            int a = data.Indices[t], b = data.Indices[t + 1], c = data.Indices[t + 2];
            var face = Vector3.Cross(data.Positions[b] - data.Positions[a], data.Positions[c] - data.Positions[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        return n;
    }
}
