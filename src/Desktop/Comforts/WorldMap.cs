using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.core;

namespace Desktop.Comforts;

/// <summary>The kinds of ground a map cell shows.</summary>
public enum MapLand : byte
{
    None,
    Green,
    Snow,
    Desert,
    Water,
}

/// <summary>
/// A picture of the world seen from above with north (+z) up, drawn from whatever the scene holds: the
/// land zones by tag (water over the rest, else the smallest zone), the heights of the walkable ground as
/// relief, the ground's own painted colours (paths), and solid scenery standing on it as landmarks.
/// Creatures, pickups and the animal are left out: finding them is the game.
/// </summary>
public sealed class WorldMap
{
    private static readonly string[] _landTags =
        [SceneContract.TagGreenZone, SceneContract.TagSnowZone, SceneContract.TagDesertZone, SceneContract.TagWaterZone];

    public static readonly Color4 GreenColor = new(0.40f, 0.64f, 0.30f);
    public static readonly Color4 SnowColor = new(0.92f, 0.94f, 0.97f);
    public static readonly Color4 DesertColor = new(0.87f, 0.76f, 0.50f);
    public static readonly Color4 WaterColor = new(0.22f, 0.46f, 0.78f);
    private static readonly Color4 _outsideColor = new(0.16f, 0.19f, 0.17f);
    private static readonly Color4 _landmarkColor = new(0.33f, 0.29f, 0.26f);

    private WorldMap(float minX, float minZ, float size, int resolution, byte[] pixels, MapLand[] lands)
    {
        MinX = minX;
        MinZ = minZ;
        Size = size;
        Resolution = resolution;
        Pixels = pixels;
        Lands = lands;
    }

    /// <summary>West edge (smallest x) and south edge (smallest z) of the square the map shows.</summary>
    public float MinX { get; }

    public float MinZ { get; }

    /// <summary>Side of the square in world units.</summary>
    public float Size { get; }

    public int Resolution { get; }

    /// <summary>RGBA, <see cref="Resolution"/> squared, first row the north edge.</summary>
    public byte[] Pixels { get; }

    /// <summary>The land of each pixel, in the same order.</summary>
    public MapLand[] Lands { get; }

    /// <summary>Where a world point lies on the map: 0..1 from the west edge and from the north edge.</summary>
    public Vector2 ToMap(Vector3 world) => new((world.X - MinX) / Size, (MinZ + Size - world.Z) / Size);

    /// <summary>Which way a heading points on the map (x right, y down): yaw 0 faces north, 90 east.</summary>
    public static Vector2 HeadingOnMap(float yawDegrees)
    {
        float r = yawDegrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    public MapLand LandAt(Vector2 uv)
    {
        int x = Math.Clamp((int)(uv.X * Resolution), 0, Resolution - 1);
        int y = Math.Clamp((int)(uv.Y * Resolution), 0, Resolution - 1);
        return Lands[y * Resolution + x];
    }

    private readonly record struct Zone(MapLand Land, Collider Collider, Matrix4x4 ToLocal, float Area);

    /// <summary>Draws the map of a scene at <paramref name="resolution"/> pixels a side.</summary>
    public static WorldMap Build(Scene scene, int resolution)
    {
        var zones = CollectZones(scene);
        var (minX, minZ, size, topY) = Area(scene, zones);
        var physics = scene.FindSystem<PhysicsWorld>();
        int n = resolution;
        var heights = new float[n * n];
        var colors = new Color4[n * n];
        var lands = new MapLand[n * n];
        var hitGround = new bool[n * n];
        var painted = new Dictionary<MeshRenderer, Matrix4x4>();
        float cell = size / n;
        for (int py = 0; py < n; py++)
        {
            float z = minZ + size - (py + 0.5f) * cell;
            for (int px = 0; px < n; px++)
            {
                float x = minX + (px + 0.5f) * cell;
                int i = py * n + px;
                var land = LandOf(zones, x, z);
                lands[i] = land;
                bool hit = Surface(physics, new Vector3(x, topY, z), out var surface, out var point, out bool landmark);
                heights[i] = point.Y;
                hitGround[i] = hit;
                var own = SurfaceColour(surface, point, painted, out bool isPainted);
                colors[i] = Colour(land, own, isPainted, landmark);
            }
        }
        var pixels = new byte[n * n * 4];
        for (int py = 0; py < n; py++)
        {
            for (int px = 0; px < n; px++)
            {
                int i = py * n + px;
                var c = colors[i];
                if (hitGround[i] && lands[i] != MapLand.Water)
                {
                    // Light from the north-west: slopes facing it brighten, the others darken.
                    float west = heights[py * n + Math.Max(px - 1, 0)] - heights[py * n + Math.Min(px + 1, n - 1)];
                    float north = heights[Math.Max(py - 1, 0) * n + px] - heights[Math.Min(py + 1, n - 1) * n + px];
                    float shade = Math.Clamp(1f - (west + north) / (2f * cell) * 0.35f, 0.6f, 1.3f);
                    c = new Color4(c.R * shade, c.G * shade, c.B * shade);
                }
                pixels[i * 4] = ToByte(c.R);
                pixels[i * 4 + 1] = ToByte(c.G);
                pixels[i * 4 + 2] = ToByte(c.B);
                pixels[i * 4 + 3] = 255;
            }
        }
        return new WorldMap(minX, minZ, size, n, pixels, lands);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static List<Zone> CollectZones(Scene scene)
    {
        var zones = new List<Zone>();
        var found = new List<GameObject>();
        foreach (string tag in _landTags)
        {
            found.Clear();
            scene.FindAllWithTag(tag, found);
            var land = tag switch
            {
                SceneContract.TagSnowZone => MapLand.Snow,
                SceneContract.TagDesertZone => MapLand.Desert,
                SceneContract.TagWaterZone => MapLand.Water,
                _ => MapLand.Green,
            };
            foreach (var o in found)
            {
                foreach (var c in o.Components)
                {
                    if (c is Collider col && col.Enabled && col is not TerrainCollider)
                    {
                        Matrix4x4.Invert(o.Transform.LocalToWorld, out var toLocal);
                        var (lo, hi) = WorldBounds(col);
                        zones.Add(new Zone(land, col, toLocal, (hi.X - lo.X) * (hi.Z - lo.Z)));
                    }
                }
            }
        }
        return zones;
    }

    /// <summary>The square around every land (or, with none, every ground), a little wider; and a height above it all.</summary>
    private static (float MinX, float MinZ, float Size, float TopY) Area(Scene scene, List<Zone> zones)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var z in zones)
        {
            var (a, b) = WorldBounds(z.Collider);
            lo = Vector3.Min(lo, a);
            hi = Vector3.Max(hi, b);
        }
        var grounds = new List<GameObject>();
        scene.FindAllWithTag(SceneContract.TagGround, grounds);
        float top = hi.Y;
        foreach (var g in grounds)
        {
            var col = g.GetComponent<Collider>();
            if (col == null)
            {
                continue;
            }
            var (a, b) = WorldBounds(col);
            top = MathF.Max(top, b.Y);
            if (zones.Count == 0)
            {
                lo = Vector3.Min(lo, a);
                hi = Vector3.Max(hi, b);
            }
        }
        if (lo.X > hi.X)
        {
            lo = new Vector3(-50f, 0f, -50f);
            hi = new Vector3(50f, 0f, 50f);
        }
        float size = MathF.Max(MathF.Max(hi.X - lo.X, hi.Z - lo.Z), 1f) * 1.04f;
        float cx = (lo.X + hi.X) * 0.5f, cz = (lo.Z + hi.Z) * 0.5f;
        return (cx - size * 0.5f, cz - size * 0.5f, size, MathF.Max(top, hi.Y) + 200f);
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(Collider c)
    {
        if (c is TerrainCollider t && t.Width > 0)
        {
            var o = t.Transform.Position;
            float maxH = float.MinValue, minH = float.MaxValue;
            foreach (float h in t.Heights)
            {
                maxH = MathF.Max(maxH, h);
                minH = MathF.Min(minH, h);
            }
            return (new Vector3(o.X, o.Y + minH, o.Z), new Vector3(o.X + t.Width * t.CellSize, o.Y + maxH, o.Z + t.Depth * t.CellSize));
        }
        return c.Bounds;
    }

    private static MapLand LandOf(List<Zone> zones, float x, float z)
    {
        var best = MapLand.None;
        float bestArea = float.MaxValue;
        foreach (var zone in zones)
        {
            if (!Contains(zone, x, z))
            {
                continue;
            }
            if (zone.Land == MapLand.Water)
            {
                return MapLand.Water;
            }
            if (zone.Area < bestArea)
            {
                best = zone.Land;
                bestArea = zone.Area;
            }
        }
        return best;
    }

    /// <summary>Inside the zone seen from above (a box by its own turned frame, other shapes by their bounds).</summary>
    private static bool Contains(in Zone zone, float x, float z)
    {
        if (zone.Collider is BoxCollider box)
        {
            var local = Vector3.Transform(new Vector3(x, zone.Collider.Transform.Position.Y, z), zone.ToLocal) - box.Center;
            var half = box.Size * 0.5f;
            return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z;
        }
        var (lo, hi) = WorldBounds(zone.Collider);
        return x >= lo.X && x <= hi.X && z >= lo.Z && z <= hi.Z;
    }

    /// <summary>
    /// What stands highest at a point, looking down past creatures, pickups and the animal: the ground's
    /// renderer (null for none), its height, and whether it is a landmark (solid scenery, not ground).
    /// </summary>
    private static bool Surface(PhysicsWorld? physics, Vector3 from, out MeshRenderer? surface, out Vector3 point, out bool landmark)
    {
        surface = null;
        point = default;
        landmark = false;
        if (physics == null)
        {
            return false;
        }
        var origin = from;
        for (int tries = 0; tries < 6; tries++)
        {
            if (!physics.Raycast(origin, -Vector3.UnitY, 2000f, PhysicsWorld.AllLayers, out var hit))
            {
                return false;
            }
            var o = hit.GameObject;
            if (IsMobile(o, hit.Collider))
            {
                origin = hit.Point - new Vector3(0f, 0.05f, 0f);
                continue;
            }
            point = hit.Point;
            bool ground = o.CompareTag(SceneContract.TagGround) || hit.Collider is TerrainCollider;
            landmark = !ground;
            surface = ground ? o.GetComponent<MeshRenderer>() : null;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The ground's own colour at the point: the nearest vertex colour when its mesh is a painted height grid
    /// (<paramref name="painted"/>), else its renderer's colour; null without a renderer.
    /// </summary>
    private static Color4? SurfaceColour(MeshRenderer? r, Vector3 point, Dictionary<MeshRenderer, Matrix4x4> inverses, out bool painted)
    {
        painted = false;
        if (r == null)
        {
            return null;
        }
        if (r.Mesh?.Data is not { Colors: { } colors, Grid: { } grid } data || data.Positions.Length < 2)
        {
            return r.Color;
        }
        if (!inverses.TryGetValue(r, out var toLocal))
        {
            Matrix4x4.Invert(r.Transform.LocalToWorld, out toLocal);
            inverses[r] = toLocal;
        }
        var p0 = data.Positions[0];
        float step = data.Positions[1].X - p0.X;
        if (!(step > 0f))
        {
            return r.Color;
        }
        var local = Vector3.Transform(point, toLocal);
        int gx = Math.Clamp((int)MathF.Round((local.X - p0.X) / step), 0, grid.Columns);
        int gz = Math.Clamp((int)MathF.Round((local.Z - p0.Z) / step), 0, grid.Rows);
        var c = colors[gz * (grid.Columns + 1) + gx];
        var tint = r.Color;
        painted = true;
        return new Color4(c.R * tint.R, c.G * tint.G, c.B * tint.B);
    }

    private static bool IsMobile(GameObject o, Collider c)
    {
        if (c.AttachedRigidBody != null)
        {
            return true;
        }
        var root = o.Transform.Root.GameObject;
        return root.CompareTag(SceneContract.TagPlayer) || root.CompareTag(SceneContract.TagEnemy) ||
               root.CompareTag(SceneContract.TagEatFruit) || root.CompareTag(SceneContract.TagEatEnemy) ||
               o.Layer == SceneContract.CreatureLayer;
    }

    private static Color4 Colour(MapLand land, Color4? surface, bool painted, bool landmark)
    {
        if (land == MapLand.Water)
        {
            return WaterColor;
        }
        if (landmark)
        {
            return _landmarkColor;
        }
        var palette = land switch
        {
            MapLand.Green => GreenColor,
            MapLand.Snow => SnowColor,
            MapLand.Desert => DesertColor,
            _ => _outsideColor,
        };
        if (surface is not { } p)
        {
            return palette;
        }
        if (land == MapLand.None)
        {
            // Ground beyond every land: as it looks, a little darker.
            return new Color4(p.R * 0.75f, p.G * 0.75f, p.B * 0.75f);
        }
        if (!painted)
        {
            return palette;
        }
        // Painted ground (paths, shores) shows through the land's colour.
        const float k = 0.6f;
        return new Color4(palette.R + (p.R - palette.R) * k, palette.G + (p.G - palette.G) * k, palette.B + (p.B - palette.B) * k);
    }
}
