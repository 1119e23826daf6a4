/*
 * Paints a tile by blending two colours chosen from words in the name, with a pattern value from 0
 * to 1 deciding the mix at each pixel. Render picks colours, scale and pattern, then calls
 * ValueNoise, which smooths between the repeatable random values that Lattice gives at grid
 * corners. Tiling depends on the noise period matching the number of cells across the tile.
 */
using System.Numerics;

namespace Desktop.Rendering;

/// <summary>Surface textures for meshes drawn in code from their names (grass, sand, snow, rock, water, wood...).</summary>
public static class SurfaceTextures
{
    /// <summary>RGBA pixels that tile seamlessly, <paramref name="size"/> square (a power of two).</summary>
    public static byte[] Render(string name, int size = 64)
    {
        // The first matching line below wins, so "grass_ground" becomes grass and not dirt.
        string n = name.ToLowerInvariant();
        (Vector3 A, Vector3 B, float Scale, int Pattern) look =
            n.Contains("grass") || n.Contains("green") ? (new Vector3(0.33f, 0.58f, 0.24f), new Vector3(0.45f, 0.7f, 0.3f), 8f, 0) :
            n.Contains("sand") || n.Contains("desert") ? (new Vector3(0.86f, 0.76f, 0.52f), new Vector3(0.95f, 0.86f, 0.62f), 16f, 0) :
            n.Contains("snow") || n.Contains("ice") ? (new Vector3(0.88f, 0.92f, 0.97f), new Vector3(1f, 1f, 1f), 8f, 0) :
            n.Contains("rock") || n.Contains("stone") ? (new Vector3(0.45f, 0.45f, 0.47f), new Vector3(0.65f, 0.64f, 0.62f), 4f, 0) :
            n.Contains("water") || n.Contains("sea") ? (new Vector3(0.16f, 0.42f, 0.62f), new Vector3(0.28f, 0.58f, 0.78f), 4f, 2) :
            n.Contains("wood") || n.Contains("bark") || n.Contains("trunk") ? (new Vector3(0.38f, 0.25f, 0.14f), new Vector3(0.55f, 0.38f, 0.22f), 2f, 1) :
            n.Contains("dirt") || n.Contains("mud") || n.Contains("ground") ? (new Vector3(0.42f, 0.31f, 0.2f), new Vector3(0.55f, 0.42f, 0.28f), 8f, 0) :
            n.Contains("check") ? (new Vector3(0.7f, 0.7f, 0.7f), new Vector3(1f, 1f, 1f), 4f, 3) :
            (new Vector3(0.8f, 0.8f, 0.8f), new Vector3(1f, 1f, 1f), 8f, 0);
        // Taken from the lowered name, so letter case does not change the pattern.
        uint seed = Audio.SoundSynth.Hash(n);
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                // Both sine patterns run a whole number of waves across the tile (6 and 3), so
                // they meet at the edges like the noise. The default mixes coarse noise with noise
                // four times finer, and its weights add up to 1.
                float t = look.Pattern switch
                {
                    1 => 0.5f + 0.5f * MathF.Sin((u * 6f + ValueNoise(u * 4f, v * 4f, 4, seed) * 1.5f) * MathF.PI * 2f),
                    2 => 0.5f + 0.5f * MathF.Sin((v * 3f + ValueNoise(u * look.Scale, v * look.Scale, (int)look.Scale, seed) * 0.8f) * MathF.PI * 2f),
                    3 => (x * 8 / size + y * 8 / size) % 2 == 0 ? 0f : 1f,
                    _ => 0.6f * ValueNoise(u * look.Scale, v * look.Scale, (int)look.Scale, seed) +
                         0.4f * ValueNoise(u * look.Scale * 4f, v * look.Scale * 4f, (int)look.Scale * 4, seed + 7),
                };
                var c = Vector3.Lerp(look.A, look.B, Math.Clamp(t, 0f, 1f));
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.X * 255);
                px[i + 1] = (byte)(c.Y * 255);
                px[i + 2] = (byte)(c.Z * 255);
                px[i + 3] = 255;
            }
        }
        return px;
    }

    /// <summary>Smooth noise in 0..1 that repeats every <paramref name="period"/> lattice cells.</summary>
    public static float ValueNoise(float x, float y, int period, uint seed)
    {
        // Keeps the modulo in Lattice from dividing by zero.
        period = Math.Max(1, period);
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the blend so its slope is zero at the grid lines, which hides creases between
        // cells.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Lattice(x0, y0, period, seed), b = Lattice(x0 + 1, y0, period, seed);
        float c = Lattice(x0, y0 + 1, period, seed), d = Lattice(x0 + 1, y0 + 1, period, seed);
        // Bilinear blend written out: with both fractions at 1 the terms cancel down to d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Lattice(int x, int y, int period, uint seed)
    {
        // The second modulo handles negative cells: with period 8, -1 becomes 7 and 8 becomes 0.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // The products are meant to overflow and wrap, so this needs unchecked arithmetic.
        uint h = seed ^ (uint)(x * 374761393) ^ (uint)(y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits and divides by their largest value, so both 0 and 1 can occur.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }
}
