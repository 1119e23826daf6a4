using System.Numerics;

namespace Desktop.Rendering;

/// <summary>One square piece of a height field, at each level of detail.</summary>
public sealed class TerrainChunk
{
    public TerrainChunk(CpuMesh[] levels)
    {
        Levels = levels;
        Center = levels[0].Center;
        Radius = levels[0].Radius;
        BoundsMin = levels[0].BoundsMin;
        BoundsMax = levels[0].BoundsMax;
    }

    /// <summary>The meshes by level, until they are on the card (then empty: the bounds are all that is read again).</summary>
    public CpuMesh[] Levels { get; private set; }

    public void ReleaseLevels() => Levels = [];

    public Vector3 Center { get; }

    public float Radius { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>Level for a piece whose nearest point is <paramref name="distance"/> away: each doubling of the distance past <paramref name="fullDetail"/> halves the detail.</summary>
    public static int LevelFor(float distance, float fullDetail)
    {
        int level = 0;
        float limit = fullDetail;
        while (distance > limit && level < TerrainChunks.Levels - 1)
        {
            level++;
            limit *= 2f;
        }
        return level;
    }
}
