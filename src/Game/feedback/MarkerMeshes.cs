using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.feedback;

/// <summary>Meshes of the feedback marks.</summary>
public static class MarkerMeshes
{
    /// <summary>
    /// A flat ring facing up, white and opaque from <paramref name="inner"/> to <paramref name="outer"/>, with a
    /// narrow fringe fading to clear on both sides so its edges stay soft at any size on screen.
    /// </summary>
    public static MeshData Ring(float inner, float outer, float fringe, int sides = 40)
    {
        float[] radii = [MathF.Max(inner - fringe, 0f), inner, outer, outer + fringe];
        float[] alpha = [0f, 1f, 1f, 0f];
        var positions = new Vector3[radii.Length * sides];
        var colors = new Color4[positions.Length];
        for (int r = 0; r < radii.Length; r++)
        {
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                positions[r * sides + i] = new Vector3(MathF.Cos(a) * radii[r], 0f, MathF.Sin(a) * radii[r]);
                colors[r * sides + i] = new Color4(1f, 1f, 1f, alpha[r]);
            }
        }
        var indices = new List<int>();
        for (int r = 0; r < radii.Length - 1; r++)
        {
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                int a = r * sides + i, b = r * sides + j, c = (r + 1) * sides + j, d = (r + 1) * sides + i;
                // Clockwise seen from above faces up.
                indices.AddRange([a, b, c, a, c, d]);
            }
        }
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new MeshData(positions, normals, indices.ToArray(), colors);
    }
}
