using Engine;
using System.Numerics;
using Engine.Rendering;

namespace Game.world.terrain;

/// <summary>The four lands the ground belongs to.</summary>
public enum Land
{
    Green,
    Snow,
    Desert,
    Water,
}

/// <summary>
/// The world's layout in one place: where each land lies, the relief and ground colour at any x/z, the
/// lake and the river, the paths and the landmarks. Everything the scene builds is read from here, so
/// the drawn land, the walked land, the zone volumes and the places of things always agree.
/// </summary>
public static class WorldMap
{
    // The ground grid: 128 x 128 cells of 4 units from (-200, -160), so 512 units each way.
    public const float OriginX = -200f;
    public const float OriginZ = -160f;
    public const int Cells = 128;
    public const float CellSize = 4f;
    public const float Extent = Cells * CellSize;

    // Inside these bounds the animal may roam; the ground beyond rises into cliffs (north, east) or
    // stops at a fence on an embankment (south, west), and the end-zone volumes lie just past them.
    public const float PlayMinX = -176f;
    public const float PlayMaxX = 288f;
    public const float PlayMinZ = -136f;
    public const float PlayMaxZ = 328f;

    /// <summary>The snow land is everything north of this line, the desert everything east of the other.</summary>
    public const float SnowFromZ = 215f;
    public const float DesertFromX = 150f;

    public static readonly Vector3 StartPoint = new(57.9f, 1f, 130.6f);
    public const float StartYaw = 121f;
    public static readonly Vector3 ReturnPoint = new(-10f, 1.2f, 0f);

    /// <summary>Radius of open, level meadow around the start, and around the return point.</summary>
    public const float StartClearing = 24f;
    public const float ReturnClearing = 14f;

    // The lake: shallow water out to the shore, a deep middle kept behind a rope fence.
    public static readonly Vector2 LakeCenter = new(-100f, 40f);
    public const float LakeShore = 33f;
    public const float LakeDeep = 15f;
    public const float LakeFence = 21f;
    public const float WaterLevel = -0.25f;

    // The river runs north to south from the snow mountains out under the south fence, a little west of
    // the return point; it is wadeable over its whole width.
    public const float RiverX = -30f;
    public const float RiverHalfWidth = 4.5f;
    public const float RiverZoneHalfWidth = 6f;
    public const float RiverDepth = 0.8f;

    // Landmarks.
    public static readonly Vector2 GreatTree = new(108f, 154f);
    public static readonly Vector2 RockArch = new(230f, 62f);
    public static readonly Vector2 RuinedTower = new(28f, 268f);
    public static readonly Vector2 Ruin = new(26f, 44f);
    public static readonly Vector2 Windmill = new(-72f, 160f);

    /// <summary>Flat-topped rocks of the desert: centre and radius.</summary>
    public static readonly (Vector2 Center, float Radius, float Height)[] Mesas =
    [
        (new Vector2(205f, 18f), 17f, 11f),
        (new Vector2(258f, 150f), 14f, 13f),
        (new Vector2(190f, -92f), 19f, 10f),
        (new Vector2(265f, -40f), 12f, 12f),
        (new Vector2(270f, 240f), 15f, 16f),
    ];

    /// <summary>Trodden paths between the lands, as polylines.</summary>
    public static readonly Vector2[][] Paths =
    [
        // start to the return point, past the ruin
        [new(58f, 131f), new(30f, 100f), new(14f, 60f), new(-10f, 0f)],
        // start over the ford to the lake
        [new(58f, 131f), new(10f, 126f), new(-30f, 118f), new(-58f, 92f), new(-74f, 66f)],
        // ford to the windmill
        [new(-30f, 118f), new(-52f, 146f), new(-72f, 156f)],
        // return point over the southern ford to the lake
        [new(-10f, 0f), new(-30f, 6f), new(-62f, 22f)],
        // start into the savanna and on to the rock arch
        [new(58f, 131f), new(104f, 122f), new(150f, 108f), new(196f, 80f), new(230f, 62f), new(248f, 51f)],
        // start up into the snow and the tower
        [new(58f, 131f), new(66f, 176f), new(50f, 214f), new(34f, 248f), new(28f, 262f)],
        // savanna to the snow along the east
        [new(196f, 80f), new(222f, 140f), new(212f, 210f), new(160f, 250f), new(34f, 250f)],
    ];

    public static bool InPlayArea(float x, float z) => x >= PlayMinX && x <= PlayMaxX && z >= PlayMinZ && z <= PlayMaxZ;

    /// <summary>The river's centre line at a z.</summary>
    public static float RiverCenter(float z) => RiverX + 1.5f * MathF.Sin(z / 37f);

    /// <summary>Height of the river's water at a z: level with the lake in the green land, climbing into the snow.</summary>
    public static float RiverSurface(float z) => WaterLevel + MathF.Max(0f, z - 190f) * 0.06f;

    /// <summary>Height of the water surface over a point of water (lake or river).</summary>
    public static float WaterSurfaceAt(float x, float z) =>
        Vector2.Distance(new Vector2(x, z), LakeCenter) < LakeShore + 6f ? WaterLevel : RiverSurface(z);

    // ---------------------------------------------------------------- lands

    /// <summary>How far into the snow land a point lies: 0 south of the border strip, 1 north of it.</summary>
    public static float SnowWeight(float x, float z) => Noise.SmoothStep(SnowFromZ - 6f, SnowFromZ + 6f, z + 3f * Noise.Value(x / 19f, 3.1f, 5));

    public static float DesertWeight(float x, float z) =>
        Noise.SmoothStep(DesertFromX - 6f, DesertFromX + 6f, x + 3f * Noise.Value(z / 19f, 7.7f, 6)) * (1f - SnowWeight(x, z));

    /// <summary>The land of the ground at a point, as the lands' borders and the water give it.</summary>
    public static Land LandAt(float x, float z)
    {
        if (IsWater(x, z))
        {
            return Land.Water;
        }
        if (z >= SnowFromZ)
        {
            return Land.Snow;
        }
        return x >= DesertFromX ? Land.Desert : Land.Green;
    }

    /// <summary>Under water: inside the lake's shore or between the river's banks.</summary>
    public static bool IsWater(float x, float z) =>
        Vector2.Distance(new Vector2(x, z), LakeCenter) < LakeShore - 1f
        || MathF.Abs(x - RiverCenter(z)) < RiverHalfWidth;

    // ---------------------------------------------------------------- relief

    /// <summary>Ground height at a grid vertex's world position, before the grid samples it.</summary>
    public static float Relief(float x, float z)
    {
        float wSnow = SnowWeight(x, z);
        float wDesert = DesertWeight(x, z);
        float wGreen = 1f - wSnow - wDesert;
        float h = wGreen * GreenRelief(x, z) + wSnow * SnowRelief(x, z) + wDesert * DesertRelief(x, z);
        h += EdgeRise(x, z);
        h = CarveLake(x, z, h);
        h = CarveRiver(x, z, h);
        h = Level(h, Vector2.Distance(new Vector2(x, z), new Vector2(StartPoint.X, StartPoint.Z)), StartClearing, 12f, 0f);
        h = Level(h, Vector2.Distance(new Vector2(x, z), new Vector2(ReturnPoint.X, ReturnPoint.Z)), ReturnClearing, 10f, 0f);
        return h;
    }

    private static float Level(float h, float distance, float radius, float blend, float target)
    {
        float w = 1f - Noise.SmoothStep(radius, radius + blend, distance);
        return h + (target - h) * w;
    }

    private static float Bump(float x, float z, Vector2 at, float radius, float height)
    {
        float d2 = (x - at.X) * (x - at.X) + (z - at.Y) * (z - at.Y);
        return height * MathF.Exp(-d2 / (radius * radius));
    }

    private static float GreenRelief(float x, float z)
    {
        float h = 2.2f * Noise.Fbm(x / 70f, z / 70f, 11, 3);
        h += Bump(x, z, GreatTree, 16f, 3.5f);
        h += Bump(x, z, Windmill, 22f, 5f);
        h += Bump(x, z, new Vector2(-130f, 150f), 30f, 7f);
        h += Bump(x, z, new Vector2(100f, -60f), 28f, 5f);
        return h;
    }

    private static float SnowRelief(float x, float z)
    {
        float rise = Noise.SmoothStep(SnowFromZ - 10f, SnowFromZ + 60f, z);
        float hills = 7f + 7f * Noise.Fbm(x / 55f, z / 55f, 23, 3);
        float drifts = 1.2f * Noise.Value(x / 11f, z / 9f, 31);
        return rise * hills + drifts * rise;
    }

    private static float DesertRelief(float x, float z)
    {
        // Dune crests across the wind, bent by a slow wobble.
        float phase = (x * 0.55f + z * 0.83f) / 10f + 1.8f * Noise.Value(x / 45f, z / 45f, 41);
        float dunes = 1.8f * (1f - MathF.Abs(MathF.Sin(phase))) - 0.6f;
        dunes *= Noise.SmoothStep(DesertFromX, DesertFromX + 40f, x);
        float h = dunes + 0.8f * Noise.Fbm(x / 40f, z / 40f, 43, 2);
        foreach (var (center, radius, height) in Mesas)
        {
            float r = Vector2.Distance(new Vector2(x, z), center) + 3f * Noise.Value(x / 9f, z / 9f, 47);
            h = MathF.Max(h, height * Noise.SmoothStep(radius + 7f, radius, r));
        }
        return h;
    }

    /// <summary>Cliffs past the north and east bounds, an embankment past the south and west ones.</summary>
    private static float EdgeRise(float x, float z)
    {
        float n = Noise.Value(x / 13f, z / 13f, 53);
        float north = (26f + 6f * n) * Noise.SmoothStep(PlayMaxZ - 4f, PlayMaxZ + 16f, z);
        float east = (22f + 6f * n) * Noise.SmoothStep(PlayMaxX - 4f, PlayMaxX + 16f, x);
        float south = 1.5f * Noise.SmoothStep(PlayMinZ + 6f, PlayMinZ - 2f, z);
        float west = 1.5f * Noise.SmoothStep(PlayMinX + 6f, PlayMinX - 2f, x);
        return MathF.Max(north, east) + MathF.Max(south, west);
    }

    private static float CarveLake(float x, float z, float h)
    {
        float r = Vector2.Distance(new Vector2(x, z), LakeCenter) + 1.5f * Noise.Value(x / 12f, z / 12f, 61);
        if (r > LakeShore + 14f)
        {
            return h;
        }
        // Deep middle, a shelf of wading depth out to near the shore, then the beach.
        float bed = r < LakeDeep ? -5f
            : r < LakeDeep + 4f ? -5f + (5f + WaterLevel - RiverDepth - 0.1f) * Noise.SmoothStep(LakeDeep, LakeDeep + 4f, r)
            : WaterLevel - RiverDepth - 0.1f + (RiverDepth + 0.6f) * Noise.SmoothStep(LakeShore - 7f, LakeShore + 3f, r);
        float w = Noise.SmoothStep(LakeShore + 14f, LakeShore + 3f, r);
        return r < LakeShore + 3f ? bed : h + (bed - h) * w;
    }

    private static float CarveRiver(float x, float z, float h)
    {
        float d = MathF.Abs(x - RiverCenter(z));
        if (d > 26f)
        {
            return h;
        }
        float s = RiverSurface(z);
        float valley = s - RiverDepth + (RiverDepth + 0.5f) * Noise.SmoothStep(RiverHalfWidth - 0.5f, RiverHalfWidth + 3.5f, d) + MathF.Max(0f, d - 8f) * 0.7f;
        if (d < 8f)
        {
            return valley;
        }
        // Banks never dip below the water beside the river, and hills are cut back into a valley.
        float lifted = MathF.Max(h, s + 0.3f);
        float bank = h + (lifted - h) * (1f - Noise.SmoothStep(14f, 24f, d));
        return MathF.Min(bank, valley);
    }

    // ---------------------------------------------------------------- ground grid

    /// <summary>The walked ground: (Cells + 1)² heights, row by row along z, x fastest.</summary>
    public static float[] BuildHeights()
    {
        int row = Cells + 1;
        var heights = new float[row * row];
        for (int iz = 0; iz <= Cells; iz++)
        {
            for (int ix = 0; ix <= Cells; ix++)
            {
                heights[iz * row + ix] = Relief(OriginX + ix * CellSize, OriginZ + iz * CellSize);
            }
        }
        return heights;
    }

    private static float[]? _heights;

    /// <summary>The ground grid, built once: the scene's colliders, meshes and placements share it.</summary>
    public static float[] Heights => _heights ??= BuildHeights();

    /// <summary>Height of the walked ground at a world x/z, exactly as its triangles give it.</summary>
    public static float GroundHeight(float x, float z)
    {
        var heights = Heights;
        int row = Cells + 1;
        float gx = Math.Clamp((x - OriginX) / CellSize, 0f, Cells);
        float gz = Math.Clamp((z - OriginZ) / CellSize, 0f, Cells);
        int ix = Math.Min((int)gx, Cells - 1);
        int iz = Math.Min((int)gz, Cells - 1);
        float fx = gx - ix;
        float fz = gz - iz;
        float h00 = heights[iz * row + ix];
        float h10 = heights[iz * row + ix + 1];
        float h01 = heights[(iz + 1) * row + ix];
        float h11 = heights[(iz + 1) * row + ix + 1];
        return fx + fz <= 1f
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
    }

    /// <summary>A point on the ground (plus a lift) at a world x/z.</summary>
    public static Vector3 OnGround(float x, float z, float lift = 0f) => new(x, GroundHeight(x, z) + lift, z);

    public static Vector3 OnGround(Vector2 p, float lift = 0f) => OnGround(p.X, p.Y, lift);

    /// <summary>Steepness of the ground: 0 level, 1 at 45 degrees.</summary>
    public static float Slope(float x, float z)
    {
        const float e = 2f;
        float dx = (GroundHeight(x + e, z) - GroundHeight(x - e, z)) / (2f * e);
        float dz = (GroundHeight(x, z + e) - GroundHeight(x, z - e)) / (2f * e);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Distance from a point to the nearest path.</summary>
    public static float PathDistance(float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        foreach (var path in Paths)
        {
            for (int i = 0; i + 1 < path.Length; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, path[i], path[i + 1]));
            }
        }
        return best;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // ---------------------------------------------------------------- colours

    private static Color4 Mix(Color4 a, Color4 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color4(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
    }

    public static readonly Color4 Grass = new(0.40f, 0.63f, 0.27f);
    public static readonly Color4 GrassLight = new(0.55f, 0.72f, 0.31f);
    public static readonly Color4 Meadow = new(0.66f, 0.72f, 0.33f);
    public static readonly Color4 ForestFloor = new(0.30f, 0.50f, 0.23f);
    public static readonly Color4 SnowColor = new(0.93f, 0.95f, 0.99f);
    public static readonly Color4 SnowShade = new(0.80f, 0.86f, 0.95f);
    public static readonly Color4 Stone = new(0.52f, 0.53f, 0.57f);
    public static readonly Color4 Sand = new(0.90f, 0.78f, 0.52f);
    public static readonly Color4 SandDark = new(0.83f, 0.66f, 0.42f);
    public static readonly Color4 Savanna = new(0.76f, 0.70f, 0.38f);
    public static readonly Color4 MesaRed = new(0.78f, 0.45f, 0.30f);
    public static readonly Color4 MesaDark = new(0.62f, 0.34f, 0.23f);
    public static readonly Color4 Dirt = new(0.60f, 0.47f, 0.32f);
    public static readonly Color4 Beach = new(0.84f, 0.78f, 0.58f);
    public static readonly Color4 Bed = new(0.42f, 0.48f, 0.40f);

    /// <summary>The colour of a facet of ground whose middle is at (x, h, z).</summary>
    public static Color4 GroundColor(float x, float z, float h, float slope)
    {
        float n = Noise.Fbm(x / 24f, z / 24f, 71, 2);
        float fine = Noise.Hash((int)MathF.Floor(x), (int)MathF.Floor(z), 73) - 0.5f;
        float wSnow = SnowWeight(x, z);
        float wDesert = DesertWeight(x, z);

        var green = Mix(Grass, GrassLight, 0.5f + n);
        green = Mix(green, Meadow, Noise.SmoothStep(0.3f, 0.6f, Noise.Value(x / 37f, z / 37f, 79)));
        green = Mix(green, ForestFloor, Noise.SmoothStep(0.2f, 0.5f, Forest(x, z)));

        var snow = Mix(SnowColor, SnowShade, 0.5f - n);

        var desert = Mix(Sand, SandDark, 0.5f + n * 1.4f);
        desert = Mix(Savanna, desert, Noise.SmoothStep(DesertFromX + 20f, DesertFromX + 70f, x + 20f * n));
        if (h > 3f)
        {
            // Mesas show layered red rock.
            var band = ((int)MathF.Floor(h / 1.7f) & 1) == 0 ? MesaRed : MesaDark;
            desert = Mix(desert, band, Noise.SmoothStep(3f, 5f, h));
        }

        var c = Mix(Mix(green, desert, wDesert / MathF.Max(1f - wSnow, 1e-3f)), snow, wSnow);

        float bare = Noise.SmoothStep(0.55f, 0.9f, slope);
        c = Mix(c, wDesert > 0.5f ? MesaDark : Stone, bare * (h > 2.5f || wSnow > 0.5f ? 1f : 0.35f));

        float path = PathDistance(x, z);
        if (path < 3.5f && h < 20f)
        {
            var trodden = wSnow > 0.5f ? new Color4(0.74f, 0.74f, 0.76f) : wDesert > 0.5f ? new Color4(0.74f, 0.58f, 0.40f) : Dirt;
            c = Mix(c, trodden, 1f - Noise.SmoothStep(1.5f, 3.5f, path));
        }

        float water = WaterSurfaceAt(x, z);
        if (h < water + 0.5f && NearWater(x, z))
        {
            c = Mix(Beach, Bed, Noise.SmoothStep(water + 0.2f, water - 0.6f, h));
        }

        float k = 1f + fine * 0.06f;
        return new Color4(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), 1f);
    }

    /// <summary>Whether the ground at a point lies under the water, or less than <paramref name="margin"/> above its surface.</summary>
    public static bool UnderWater(float x, float z, float margin = 0.05f) =>
        NearWater(x, z) && GroundHeight(x, z) < WaterSurfaceAt(x, z) + margin;

    private static bool NearWater(float x, float z) =>
        Vector2.Distance(new Vector2(x, z), LakeCenter) < LakeShore + 6f || MathF.Abs(x - RiverCenter(z)) < 10f;

    /// <summary>Where the green land grows woods: above about 0.3.</summary>
    public static float Forest(float x, float z) => Noise.Fbm(x / 48f, z / 48f, 83, 2);

    // ---------------------------------------------------------------- mood

    /// <summary>How much each land's mood holds at a point (green, snow, desert), summing to 1.</summary>
    public static (float Green, float Snow, float Desert) MoodWeights(float x, float z)
    {
        float s = Noise.SmoothStep(SnowFromZ - 20f, SnowFromZ + 20f, z);
        float d = Noise.SmoothStep(DesertFromX - 20f, DesertFromX + 20f, x) * (1f - s);
        return (1f - s - d, s, d);
    }
}
