using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.core;

namespace Desktop.Menus;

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
/// drawn meshes of the ground, the water and the scenery as seen from straight above (so painted paths and
/// shores show); where nothing of the kind is drawn, the land zones by tag in their colours (water over the
/// rest, else the smallest zone); the heights of the walkable ground as relief, and solid scenery standing
/// on it as landmarks. Creatures, pickups and the animal are left out: finding them is the game.
/// </summary>
public sealed class MapPicture
{
    private static readonly string[] _landTags =
        [SceneContract.TagGreenZone, SceneContract.TagSnowZone, SceneContract.TagDesertZone, SceneContract.TagWaterZone];

    public static readonly Color4 GreenColor = new(0.40f, 0.64f, 0.30f);
    public static readonly Color4 SnowColor = new(0.92f, 0.94f, 0.97f);
    public static readonly Color4 DesertColor = new(0.87f, 0.76f, 0.50f);
    public static readonly Color4 WaterColor = new(0.22f, 0.46f, 0.78f);
    private static readonly Color4 _outsideColor = new(0.16f, 0.19f, 0.17f);
    private static readonly Color4 _landmarkColor = new(0.33f, 0.29f, 0.26f);

    private MapPicture(float minX, float minZ, float size, int resolution, byte[] pixels, MapLand[] lands)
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

    /// <summary>
    /// A land zone as the map samples it, its placement read once: <see cref="Y"/> the box's height, or
    /// <see cref="Middle"/> and <see cref="Radius"/> of a round one, or <see cref="Lo"/>/<see cref="Hi"/> for others.
    /// </summary>
    private readonly record struct Zone(MapLand Land, Collider Collider, Matrix4x4 ToLocal, float Area, float Y, bool Round, Vector3 Middle,
                                        float Radius, Vector3 Lo, Vector3 Hi);

    /// <summary>Draws the map of a scene at <paramref name="resolution"/> pixels a side.</summary>
    public static MapPicture Build(Scene scene, int resolution)
    {
        var zones = CollectZones(scene);
        var (minX, minZ, size, topY) = Area(scene, zones);
        var physics = scene.FindSystem<PhysicsWorld>();
        int n = resolution;
        var heights = new float[n * n];
        var colors = new Color4[n * n];
        var lands = new MapLand[n * n];
        var hitGround = new bool[n * n];
        var landmarks = new bool[n * n];
        var painted = new Dictionary<MeshRenderer, Matrix4x4>();
        var terrains = new List<TerrainCollider>();
        scene.FindComponents(terrains);
        float cell = size / n;
        void Row(int py)
        {
            float z = minZ + size - (py + 0.5f) * cell;
            for (int px = 0; px < n; px++)
            {
                float x = minX + (px + 0.5f) * cell;
                int i = py * n + px;
                var land = LandOf(zones, x, z);
                lands[i] = land;
                if (terrains.Count > 0)
                {
                    if (TerrainAt(terrains, x, z) is { } terrain)
                    {
                        // Sampled, not cast: a ray through a large grid of triangles costs far more.
                        heights[i] = terrain.SampleHeight(new Vector3(x, 0f, z));
                        hitGround[i] = true;
                    }
                    // Beyond a terrain's edge there is no ground to find, and rays through its grid are dear.
                    colors[i] = Colour(land, null, false, false);
                    continue;
                }
                bool hit = Surface(physics, new Vector3(x, topY, z), out var surface, out var point, out bool landmark);
                heights[i] = point.Y;
                hitGround[i] = hit;
                landmarks[i] = landmark;
                var own = SurfaceColour(surface, point, painted, out bool isPainted);
                colors[i] = Colour(land, own, isPainted, landmark);
            }
        }
        if (terrains.Count > 0)
        {
            // PERF: a land with a terrain is sampled, never cast, and each row on its own: all cores share the rows.
            Parallel.For(0, n, Row);
        }
        else
        {
            // Casting rays and caching the painted grounds' frames is for one thread.
            for (int py = 0; py < n; py++)
            {
                Row(py);
            }
        }
        var top = new TopView(n, minX, minZ, size, heights, hitGround);
        top.DrawScene(scene);
        for (int i = 0; i < n * n; i++)
        {
            if (top.Drawn[i] && !landmarks[i])
            {
                colors[i] = top.Colors[i];
            }
        }
        var pixels = new byte[n * n * 4];
        for (int py = 0; py < n; py++)
        {
            for (int px = 0; px < n; px++)
            {
                int i = py * n + px;
                var c = colors[i];
                if (hitGround[i] && lands[i] != MapLand.Water && !top.Water[i])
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
        return new MapPicture(minX, minZ, size, n, pixels, lands);
    }

    private static TerrainCollider? TerrainAt(List<TerrainCollider> terrains, float x, float z)
    {
        foreach (var t in terrains)
        {
            var o = t.Transform.Position;
            if (t.IsActiveAndEnabled && t.Width > 0 && x >= o.X && z >= o.Z && x <= o.X + t.Width * t.CellSize && z <= o.Z + t.Depth * t.CellSize)
            {
                return t;
            }
        }
        return null;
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
                        float radius = col switch
                        {
                            SphereCollider sphere => sphere.Radius,
                            CylinderCollider cylinder => cylinder.Radius,
                            CapsuleCollider { Direction: CapsuleDirection.Y } capsule => capsule.Radius,
                            _ => -1f,
                        };
                        var t = col.Transform;
                        var scale = t.LossyScale;
                        zones.Add(new Zone(land, col, toLocal, (hi.X - lo.X) * (hi.Z - lo.Z), t.Position.Y, radius > 0f, t.TransformPoint(col.Center),
                            radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), lo, hi));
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
            var local = Vector3.Transform(new Vector3(x, zone.Y, z), zone.ToLocal) - box.Center;
            var half = box.Size * 0.5f;
            return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z;
        }
        if (zone.Round)
        {
            float dx = x - zone.Middle.X, dz = z - zone.Middle.Z;
            return dx * dx + dz * dz <= zone.Radius * zone.Radius;
        }
        return x >= zone.Lo.X && x <= zone.Hi.X && z >= zone.Lo.Z && z <= zone.Hi.Z;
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

    /// <summary>
    /// The scene's drawn meshes seen from straight above: for each pixel the colour of the highest surface,
    /// found by filling each triangle's shadow on the ground plane. What moves or is picked up is left out,
    /// and so is small repeated dressing (grass, flowers), which would only speckle the map.
    /// </summary>
    private sealed class TopView
    {
        private readonly int _n;
        private readonly float _minX;
        private readonly float _maxZ;
        private readonly float _cell;
        private readonly float[] _height;
        private readonly float[] _ground;
        private readonly bool[] _hasGround;

        /// <summary>Surfaces higher than this above the ground are sky (clouds, birds), not the map's.</summary>
        private const float SkyAbove = 40f;

        /// <summary>Triangles smaller than this (square units) near the ground are grass and flowers.</summary>
        private const float SpeckArea = 0.6f;

        private const float SpeckHeight = 2.5f;

        public TopView(int n, float minX, float minZ, float size, float[] ground, bool[] hasGround)
        {
            _ground = ground;
            _hasGround = hasGround;
            _n = n;
            _minX = minX;
            _maxZ = minZ + size;
            _cell = size / n;
            _height = new float[n * n];
            Array.Fill(_height, float.MinValue);
            Colors = new Color4[n * n];
            Drawn = new bool[n * n];
            Water = new bool[n * n];
        }

        public Color4[] Colors { get; }

        public bool[] Drawn { get; }

        /// <summary>The highest surface here is water (drawn translucent, and left flat).</summary>
        public bool[] Water { get; }

        /// <summary>One renderer to draw: its mesh placed in the world, and the rows of the picture it can reach.</summary>
        private readonly record struct Piece(MeshData Data, Matrix4x4 World, Color4 Tint, bool Water, int FirstRow, int LastRow);

        public void DrawScene(Scene scene)
        {
            var renderers = new List<MeshRenderer>();
            scene.FindComponents(renderers);
            var roots = new Dictionary<GameObject, bool>();
            var extents = new Dictionary<MeshData, (Vector3 Lo, Vector3 Hi)>(ReferenceEqualityComparer.Instance);
            var pieces = new List<Piece>();
            foreach (var r in renderers)
            {
                if (r.Mesh?.Data is not { } data || !r.IsActiveAndEnabled || data.Positions.Length == 0)
                {
                    continue;
                }
                var root = r.Transform.Root.GameObject;
                if (!roots.TryGetValue(root, out bool rootShows))
                {
                    rootShows = RootShows(root);
                    roots[root] = rootShows;
                }
                if (!extents.TryGetValue(data, out var extent))
                {
                    extent = Extent(data);
                    extents[data] = extent;
                }
                if (!rootShows || !LargeEnough(r, extent))
                {
                    continue;
                }
                var m = r.Transform.LocalToWorld;
                var (first, last) = Rows(extent, m);
                if (first <= last)
                {
                    pieces.Add(new Piece(data, m, r.Color, r.Color.A < 0.95f || IsWater(r.GameObject), first, last));
                }
            }
            // PERF: bands of rows are drawn side by side, each walking the pieces in the same order, so every pixel
            // sees its triangles in the order one pass would draw them.
            int bands = Math.Clamp(Environment.ProcessorCount, 1, 16);
            int rows = (_n + bands - 1) / bands;
            Parallel.For(0, bands, b =>
            {
                int y0 = b * rows, y1 = Math.Min(_n - 1, y0 + rows - 1);
                foreach (var piece in pieces)
                {
                    if (piece.LastRow >= y0 && piece.FirstRow <= y1)
                    {
                        Draw(piece, y0, y1);
                    }
                }
            });
        }

        private void Draw(in Piece piece, int y0, int y1)
        {
            var m = piece.World;
            var pos = piece.Data.Positions;
            var idx = piece.Data.Indices;
            var colors = piece.Data.Colors;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(pos[idx[t]], m);
                var b = Vector3.Transform(pos[idx[t + 1]], m);
                var c = Vector3.Transform(pos[idx[t + 2]], m);
                if (Speck(a, b, c))
                {
                    continue;
                }
                var colour = colors is { } cs ? Average(cs[idx[t]], cs[idx[t + 1]], cs[idx[t + 2]], piece.Tint) : piece.Tint;
                Fill(a, b, c, colour, piece.Water, y0, y1);
            }
        }

        /// <summary>The picture rows a mesh's box can cover once placed, a row more each way for rounding.</summary>
        private (int First, int Last) Rows((Vector3 Lo, Vector3 Hi) extent, in Matrix4x4 m)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? extent.Lo.X : extent.Hi.X, (k & 2) == 0 ? extent.Lo.Y : extent.Hi.Y, (k & 4) == 0 ? extent.Lo.Z : extent.Hi.Z);
                float py = ToPixel(Vector3.Transform(corner, m)).Py;
                lo = MathF.Min(lo, py);
                hi = MathF.Max(hi, py);
            }
            if (!float.IsFinite(lo) || !float.IsFinite(hi))
            {
                return (0, _n - 1);
            }
            return (Math.Max(0, (int)MathF.Floor(lo) - 1), Math.Min(_n - 1, (int)MathF.Ceiling(hi) + 1));
        }

        private static bool IsWater(GameObject o) =>
            o.CompareTag(SceneContract.TagWaterZone) || o.Name.Contains("water", StringComparison.OrdinalIgnoreCase) ||
            o.Name is "lake" or "river";

        /// <summary>Whether what hangs under a root belongs on the map: scenery and ground, not what lives, moves or is picked up.</summary>
        private static bool RootShows(GameObject root)
        {
            if (root.CompareTag(SceneContract.TagPlayer) || root.CompareTag(SceneContract.TagEnemy) ||
                root.CompareTag(SceneContract.TagEatFruit) || root.CompareTag(SceneContract.TagEatEnemy) ||
                root.Layer == SceneContract.CreatureLayer || root.GetComponent<Engine.Rendering.Camera>() != null ||
                root.GetComponentInChildren<RigidBody>(includeInactive: true) != null)
            {
                return false;
            }
            // Pickups are found by touching them: their roots carry a trigger that is not a land.
            foreach (var c in root.Components)
            {
                if (c is Collider { IsTrigger: true } && !IsZoneTag(root.Tag))
                {
                    return false;
                }
            }
            return true;
        }

        private static bool LargeEnough(MeshRenderer r, (Vector3 Lo, Vector3 Hi) extent)
        {
            if (r.Instanced)
            {
                var (lo, hi) = extent;
                var s = r.Transform.LossyScale;
                if (MathF.Max((hi.X - lo.X) * MathF.Abs(s.X), (hi.Z - lo.Z) * MathF.Abs(s.Z)) < 2f)
                {
                    return false;
                }
            }
            return true;
        }

        private static bool IsZoneTag(string tag) => tag is SceneContract.TagGreenZone or SceneContract.TagSnowZone
            or SceneContract.TagDesertZone or SceneContract.TagWaterZone or SceneContract.TagEndZone;

        private static (Vector3 Lo, Vector3 Hi) Extent(MeshData data)
        {
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            foreach (var p in data.Positions)
            {
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            return (lo, hi);
        }

        private static Color4 Average(Color4 a, Color4 b, Color4 c, Color4 tint) => new(
            (a.R + b.R + c.R) / 3f * tint.R, (a.G + b.G + c.G) / 3f * tint.G, (a.B + b.B + c.B) / 3f * tint.B);

        /// <summary>Pixel column and row of a world x/z (may lie outside the picture).</summary>
        private (float Px, float Py) ToPixel(Vector3 p) => ((p.X - _minX) / _cell, (_maxZ - p.Z) / _cell);

        /// <summary>Fills the triangle's shadow, writing only rows <paramref name="y0"/> to <paramref name="y1"/>.</summary>
        private void Fill(Vector3 a, Vector3 b, Vector3 c, Color4 colour, bool water, int y0, int y1)
        {
            var (ax, ay) = ToPixel(a);
            var (bx, by) = ToPixel(b);
            var (cx, cy) = ToPixel(c);
            float area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, MathF.Min(bx, cx))));
            int x1 = Math.Min(_n - 1, (int)MathF.Ceiling(MathF.Max(ax, MathF.Max(bx, cx))));
            int top = Math.Max(0, (int)MathF.Floor(MathF.Min(ay, MathF.Min(by, cy))));
            int bottom = Math.Min(_n - 1, (int)MathF.Ceiling(MathF.Max(ay, MathF.Max(by, cy))));
            if (x0 > x1 || top > bottom)
            {
                return;
            }
            bool any = false;
            if (MathF.Abs(area) > 1e-6f)
            {
                // Every row is tested, so that a triangle too small for any pixel is known as such in each band.
                for (int py = top; py <= bottom; py++)
                {
                    for (int px = x0; px <= x1; px++)
                    {
                        float qx = px + 0.5f, qy = py + 0.5f;
                        float w0 = ((bx - qx) * (cy - qy) - (by - qy) * (cx - qx)) / area;
                        float w1 = ((cx - qx) * (ay - qy) - (cy - qy) * (ax - qx)) / area;
                        float w2 = 1f - w0 - w1;
                        if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f)
                        {
                            continue;
                        }
                        any = true;
                        if (py < y0 || py > y1)
                        {
                            break;
                        }
                        Write(py * _n + px, w0 * a.Y + w1 * b.Y + w2 * c.Y, colour, water);
                    }
                }
            }
            if (!any && MathF.Abs(area) > 1e-6f)
            {
                // Smaller than a pixel: it still covers the pixel its middle falls in.
                var mid = (a + b + c) / 3f;
                var (mx, my) = ToPixel(mid);
                int px = (int)mx, py = (int)my;
                if (px >= 0 && py >= y0 && px < _n && py <= y1)
                {
                    Write(py * _n + px, mid.Y, colour, water);
                }
            }
        }

        /// <summary>A small triangle close to the ground under it: dressing that would only speckle the map.</summary>
        private bool Speck(Vector3 a, Vector3 b, Vector3 c)
        {
            float area = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X)) * 0.5f;
            if (area >= SpeckArea)
            {
                return false;
            }
            var mid = (a + b + c) / 3f;
            var (mx, my) = ToPixel(mid);
            int px = (int)mx, py = (int)my;
            if (px < 0 || py < 0 || px >= _n || py >= _n)
            {
                return true;
            }
            int i = py * _n + px;
            return _hasGround[i] && mid.Y - _ground[i] < SpeckHeight;
        }

        private void Write(int i, float y, Color4 colour, bool water)
        {
            if (y <= _height[i] || _hasGround[i] && y > _ground[i] + SkyAbove)
            {
                return;
            }
            _height[i] = y;
            Colors[i] = colour;
            Drawn[i] = true;
            Water[i] = water;
        }
    }
}
