using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.world.models;
using Game.world.terrain;

namespace Game.world;

/// <summary>The world's land as the scene makes it: sun and sky, ground, water, landmarks, props, grass and clouds.</summary>
public static class EnvironmentSetup
{
    /// <summary>The sun and its sky, the ground of the four lands, the water, the landmarks and the props.</summary>
    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject(SceneContract.Sun);
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        sun.AddComponent<SkyMood>();

        var detail = scene.CreateObject("detail_by_distance").AddComponent<DetailByDistance>();
        BuildGround(scene, detail);
        BuildWater(scene);
        BuildLandmarks(scene);
        BuildProps(scene, detail);
        BuildGrass(scene);
        BuildClouds(scene);
    }

    /// <summary>
    /// Makes every mesh of the land that the build would make (ground, water, landmarks, props, grass, clouds),
    /// on all cores, and adds them to <paramref name="made"/>; the build then finds them made.
    /// </summary>
    public static void PrepareMeshes(ICollection<MeshRef> made)
    {
        _ = WorldMap.Heights;
        _ = PropScatter.All;
        var parts = new List<MeshRef>[4];
        Parallel.Invoke(
            () => MakeTiles(),
            () => parts[0] = [.. GrassPatches.Value],
            () => parts[1] = [.. LakeFrames(), .. RiverFrames(), RopePost(), PropMeshes.GreatTree(), PropMeshes.Arch(), PropMeshes.Tower(),
                .. Enumerable.Range(0, 4).Select(PropMeshes.RuinWall), PropMeshes.Fence(),
                .. Enumerable.Range(0, PropMeshes.Variants).Select(PropMeshes.Cloud)],
            () =>
            {
                var props = new List<MeshRef>();
                foreach (var p in PropScatter.All)
                {
                    props.Add(PropMesh(p).Mesh);
                    props.Add(FootShadow(p.Kind));
                    if (FarMesh(p) is { } far)
                    {
                        props.Add(far);
                    }
                }
                parts[2] = props;
            });
        lock (SharedMeshes)
        {
            parts[3] = [.. SharedMeshes.Values];
        }
        var seen = new HashSet<MeshRef>(ReferenceEqualityComparer.Instance);
        foreach (var list in parts)
        {
            foreach (var m in list)
            {
                if (seen.Add(m))
                {
                    made.Add(m);
                }
            }
        }
    }

    private static readonly Dictionary<string, MeshRef> SharedMeshes = new(StringComparer.Ordinal);

    /// <summary>
    /// A mesh of the fixed world, built on the first build and kept: a revival reloads the scene, and the
    /// same ground then needs neither building again nor a new upload to the card.
    /// </summary>
    private static MeshRef Shared(string name, Func<MeshData> build)
    {
        lock (SharedMeshes)
        {
            if (SharedMeshes.TryGetValue(name, out var kept))
            {
                return kept;
            }
        }
        // Built outside the lock, so that several threads can build different meshes at once.
        var mesh = MeshRef.FromData(name, build());
        lock (SharedMeshes)
        {
            return SharedMeshes.TryAdd(name, mesh) ? mesh : SharedMeshes[name];
        }
    }

    /// <summary>The walked ground (one collider over the whole grid) and the drawn ground in tiles.</summary>
    // Ground tiles are drawn whole out to here (from the tile's middle), at half detail to the next mark, then a quarter.
    private const float TileFullDetail = 76f;
    private const float TileHalfDetail = 150f;

    // Trees and pines change to their plain far look from here.
    private const float TreeFarFrom = 55f;

    private static void BuildGround(Scene scene, DetailByDistance detail)
    {
        var walked = scene.CreateObject("terrain", new Vector3(WorldMap.OriginX, 0f, WorldMap.OriginZ));
        walked.Tag = SceneContract.TagGround;
        walked.AddComponent<TerrainCollider>().SetHeights(WorldMap.Cells, WorldMap.Cells, WorldMap.CellSize, WorldMap.Heights);

        MakeTiles();

        var tiles = scene.CreateObject("terrain_tiles");
        for (int tz = 0; tz < GroundMeshes.TilesPerSide; tz++)
        {
            for (int tx = 0; tx < GroundMeshes.TilesPerSide; tx++)
            {
                var tile = tiles.CreateChild($"tile_{tx}_{tz}");
                var near = Shared($"ground_{tx}_{tz}", () => GroundMeshes.Tile(tx, tz));
                var renderer = tile.AddComponent(new MeshRenderer { Mesh = near, CastsShadow = false });
                float half = GroundMeshes.TileCells * WorldMap.CellSize * 0.5f;
                var middle = new Vector3(WorldMap.OriginX + half * (2 * tx + 1), 0f, WorldMap.OriginZ + half * (2 * tz + 1));
                detail.Add(renderer, middle, near,
                    Shared($"ground_{tx}_{tz}_half", () => GroundMeshes.Tile(tx, tz, 2)),
                    Shared($"ground_{tx}_{tz}_quarter", () => GroundMeshes.Tile(tx, tz, 4)),
                    TileFullDetail, TileHalfDetail);
            }
        }
    }

    /// <summary>Every ground tile at its three levels of detail.</summary>
    private static void MakeTiles()
    {
        // PERF: the tiles are a good part of the first build and independent of each other: all cores make them.
        int side = GroundMeshes.TilesPerSide;
        Parallel.For(0, side * side * 3, i =>
        {
            int tx = i / 3 % side, tz = i / 3 / side, level = i % 3;
            _ = level switch
            {
                0 => Shared($"ground_{tx}_{tz}", () => GroundMeshes.Tile(tx, tz)),
                1 => Shared($"ground_{tx}_{tz}_half", () => GroundMeshes.Tile(tx, tz, 2)),
                _ => Shared($"ground_{tx}_{tz}_quarter", () => GroundMeshes.Tile(tx, tz, 4)),
            };
        });
    }

    private const int WaveFrames = 6;

    private static MeshRef[] LakeFrames()
    {
        var frames = new MeshRef[WaveFrames];
        for (int f = 0; f < WaveFrames; f++)
        {
            int frame = f;
            frames[f] = Shared("lake_" + f, () => GroundMeshes.Lake(frame, WaveFrames));
        }
        return frames;
    }

    private static MeshRef[] RiverFrames()
    {
        var frames = new MeshRef[WaveFrames];
        for (int f = 0; f < WaveFrames; f++)
        {
            int frame = f;
            frames[f] = Shared("river_" + f, () => GroundMeshes.River(frame, WaveFrames));
        }
        return frames;
    }

    /// <summary>Posts round the lake, and the span of rope between two of them.</summary>
    private const int LakePosts = 18;

    private static MeshRef RopePost() => PropMeshes.RopePost(MathF.Round(2f * WorldMap.LakeFence * MathF.Sin(MathF.PI / LakePosts), 1));

    /// <summary>The lake with its rope fence round the deep middle, and the river.</summary>
    private static void BuildWater(Scene scene)
    {
        var lake = scene.CreateObject("lake", new Vector3(WorldMap.LakeCenter.X, WorldMap.WaterLevel, WorldMap.LakeCenter.Y));
        var lakeFrames = LakeFrames();
        lake.AddComponent(new MeshRenderer { Mesh = lakeFrames[0], Color = new Color4(1f, 1f, 1f, 0.82f), CastsShadow = false });
        lake.AddComponent(new WaterMotion { frames = lakeFrames });

        // Posts with a rope between them; a wall of the same ring keeps the animal out of the deep middle.
        const int posts = LakePosts;
        float span = 2f * WorldMap.LakeFence * MathF.Sin(MathF.PI / posts);
        var ring = scene.CreateObject("lake_fence");
        for (int i = 0; i < posts; i++)
        {
            float a = i * MathF.Tau / posts;
            float b = (i + 1) * MathF.Tau / posts;
            var p0 = new Vector3(WorldMap.LakeCenter.X + MathF.Cos(a) * WorldMap.LakeFence, WorldMap.WaterLevel, WorldMap.LakeCenter.Y + MathF.Sin(a) * WorldMap.LakeFence);
            var p1 = new Vector3(WorldMap.LakeCenter.X + MathF.Cos(b) * WorldMap.LakeFence, WorldMap.WaterLevel, WorldMap.LakeCenter.Y + MathF.Sin(b) * WorldMap.LakeFence);
            var post = ring.CreateChild("rope_post", p0);
            // The rope runs along the post's +x, towards the next post.
            float yaw = MathF.Atan2(-(p1.Z - p0.Z), p1.X - p0.X) * MathEx.Rad2Deg;
            post.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
            post.Layer = WorldLayers.SmallProps;
            post.AddComponent(new MeshRenderer { Mesh = RopePost(), Instanced = true });
            post.AddComponent(new BoxCollider { Size = new Vector3(span, 6f, 0.4f), Center = new Vector3(span * 0.5f, 1f, 0f) });
        }

        var river = scene.CreateObject("river");
        var riverFrames = RiverFrames();
        river.AddComponent(new MeshRenderer { Mesh = riverFrames[0], Color = new Color4(1f, 1f, 1f, 0.8f), CastsShadow = false });
        river.AddComponent(new WaterMotion { frames = riverFrames, bob_height = 0.02f });
    }

    /// <summary>The shapes a player finds the way by: the lone great tree, the rock arch, the ruined tower, a ruin.</summary>
    private static void BuildLandmarks(Scene scene)
    {
        var tree = Solid(scene, "great_tree", PropMeshes.GreatTree(), WorldMap.OnGround(WorldMap.GreatTree, -0.2f), 20f, WorldLayers.Ground);
        tree.AddComponent(new CylinderCollider { Radius = 1.2f, Height = 8f, Center = new Vector3(0f, 4f, 0f) });

        var arch = Solid(scene, "rock_arch", PropMeshes.Arch(), WorldMap.OnGround(WorldMap.RockArch, -0.3f), 121f, WorldLayers.Ground);
        // Legs at x = -8 and +8 of the arch's own frame; the span between is open to walk through.
        foreach (float side in new[] { -8f, 8f })
        {
            var leg = arch.CreateChild("arch_leg", new Vector3(side, 0f, 0f));
            leg.AddComponent(new BoxCollider { Size = new Vector3(4f, 8f, 3f), Center = new Vector3(0f, 4f, 0f) });
        }

        var tower = Solid(scene, "ruined_tower", PropMeshes.Tower(), WorldMap.OnGround(WorldMap.RuinedTower, -0.3f), 0f, WorldLayers.Ground);
        tower.AddComponent(new CylinderCollider { Radius = 4.3f, Height = 14f, Center = new Vector3(0f, 7f, 0f) });

        var ruin = scene.CreateObject("ruin_walls");
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + 20f;
            var dir = MathEx.YawForward(a);
            var at = WorldMap.OnGround(WorldMap.Ruin.X + dir.X * 7f, WorldMap.Ruin.Y + dir.Z * 7f, -0.1f);
            var wall = ruin.CreateChild("ruin_wall", at);
            wall.Transform.LocalRotation = MathEx.Euler(0f, a + 90f, 0f);
            wall.AddComponent(new MeshRenderer { Mesh = PropMeshes.RuinWall(i), Instanced = true });
            wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 2.6f, 1f), Center = new Vector3(0f, 1.3f, 0f) });
        }
    }

    private static GameObject Solid(Scene scene, string name, MeshRef mesh, Vector3 at, float yaw, int layer)
    {
        var o = scene.CreateObject(name, at);
        o.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        o.Layer = layer;
        o.AddComponent(new MeshRenderer { Mesh = mesh });
        return o;
    }

    /// <summary>Every scattered prop, in one parent per kind; the tall ones block the way.</summary>
    private static void BuildProps(Scene scene, DetailByDistance detail)
    {
        var parents = new Dictionary<PropKind, GameObject>();
        foreach (var p in PropScatter.All)
        {
            if (!parents.TryGetValue(p.Kind, out var parent))
            {
                parent = scene.CreateObject("props_" + p.Kind.ToString().ToLowerInvariant());
                parents[p.Kind] = parent;
            }
            var (mesh, layer) = PropMesh(p);
            var o = parent.CreateChild(p.Kind.ToString().ToLowerInvariant(), p.Position);
            o.Layer = layer;
            o.Transform.LocalRotation = MathEx.Euler(0f, p.Yaw, 0f);
            o.Transform.LocalScale = new Vector3(p.Scale);
            var renderer = o.AddComponent(new MeshRenderer { Mesh = mesh, Instanced = true, CastsShadow = layer == WorldLayers.LargeProps });
            if (layer == WorldLayers.LargeProps)
            {
                // A soft shadow at the foot, culled with its prop.
                var shadow = o.CreateChild("shadow", new Vector3(0f, 0.05f, 0f));
                shadow.Layer = layer;
                shadow.AddComponent(new MeshRenderer { Mesh = FootShadow(p.Kind), Color = new Color4(1f, 1f, 1f, 0.3f), Instanced = true, CastsShadow = false });
            }
            var far = FarMesh(p);
            if (far != null)
            {
                detail.Add(renderer, p.Position, mesh, far, far, TreeFarFrom, TreeFarFrom);
            }
            switch (p.Kind)
            {
                case PropKind.Tree or PropKind.Pine or PropKind.SnowPine or PropKind.DryTree:
                    o.AddComponent(new CylinderCollider { Radius = 0.35f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
                    break;
                case PropKind.Cactus:
                    o.AddComponent(new CylinderCollider { Radius = 0.4f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
                    break;
                case PropKind.Rock when p.Scale > 1.2f:
                    o.AddComponent(new SphereCollider { Radius = 0.75f, Center = new Vector3(0f, 0.35f, 0f) });
                    break;
            }
        }
    }

    private static (MeshRef Mesh, int Layer) PropMesh(in PropPlacement p) => p.Kind switch
    {
        PropKind.Tree => (PropMeshes.Tree(p.Variant), WorldLayers.LargeProps),
        PropKind.Pine => (PropMeshes.Pine(p.Variant, false), WorldLayers.LargeProps),
        PropKind.SnowPine => (PropMeshes.Pine(p.Variant, true), WorldLayers.LargeProps),
        PropKind.DryTree => (PropMeshes.DryTree(p.Variant), WorldLayers.LargeProps),
        PropKind.Cactus => (PropMeshes.Cactus(p.Variant), WorldLayers.LargeProps),
        PropKind.Rock => (PropMeshes.Rock(p.Variant, p.Land), p.Scale > 1.5f ? WorldLayers.LargeProps : WorldLayers.SmallProps),
        PropKind.Bush => (PropMeshes.Bush(p.Variant), WorldLayers.SmallProps),
        PropKind.Drift => (PropMeshes.Drift(p.Variant), WorldLayers.SmallProps),
        _ => (PropMeshes.Reeds(p.Variant), WorldLayers.SmallProps),
    };

    private static MeshRef FootShadow(PropKind kind)
    {
        float r = kind switch { PropKind.Tree => 1.6f, PropKind.Pine or PropKind.SnowPine => 1.25f, PropKind.Cactus => 0.6f, _ => 1f };
        return BlobShadow.Ref(r, r);
    }

    private static MeshRef? FarMesh(in PropPlacement p) => p.Kind switch
    {
        PropKind.Tree => PropMeshes.TreeFar(p.Variant),
        PropKind.Pine => PropMeshes.PineFar(p.Variant, false),
        PropKind.SnowPine => PropMeshes.PineFar(p.Variant, true),
        _ => null,
    };

    /// <summary>Patch of ground edge length for baked grass: small enough for its layer's short view distance to cut.</summary>
    private const float GrassPatch = 16f;

    /// <summary>Grass tufts and flowers, baked into one mesh per patch so that thousands cost a few draws.</summary>
    private static void BuildGrass(Scene scene)
    {
        var root = scene.CreateObject("grass");
        foreach (var patch in GrassPatches.Value)
        {
            var o = root.CreateChild("grass_patch");
            o.Layer = WorldLayers.Grass;
            o.AddComponent(new MeshRenderer { Mesh = patch, CastsShadow = false });
        }
    }

    /// <summary>The grass patches that hold any grass, in the order they are laid out; the same for every build.</summary>
    private static readonly Lazy<IReadOnlyList<MeshRef>> GrassPatches = new(MakeGrass);

    private static IReadOnlyList<MeshRef> MakeGrass()
    {
        var made = new List<MeshRef>();
        var rng = new PropScatter.Rng(7331);
        // White, lilac and pale blue: a red or golden flower in the grass looks like an apple, a pineapple or a coin.
        Color4[] petals = [new(0.95f, 0.95f, 0.95f), new(0.6f, 0.4f, 0.85f), new(0.6f, 0.72f, 0.95f), new(0.85f, 0.78f, 0.95f)];
        int patch = 0;
        for (float z0 = WorldMap.PlayMinZ; z0 < WorldMap.SnowFromZ; z0 += GrassPatch)
        {
            for (float x0 = WorldMap.PlayMinX; x0 < WorldMap.PlayMaxX; x0 += GrassPatch)
            {
                var m = new FacetMesh((uint)(patch * 31 + 5));
                for (int i = 0; i < 26; i++)
                {
                    float x = x0 + rng.Range(0f, GrassPatch);
                    float z = z0 + rng.Range(0f, GrassPatch);
                    var land = WorldMap.LandAt(x, z);
                    bool savanna = land == Land.Desert && x < WorldMap.DesertFromX + 50f;
                    if ((land != Land.Green && !savanna) || WorldMap.PathDistance(x, z) < 2.5f || PropScatter.NearWater(x, z, 0.5f))
                    {
                        continue;
                    }
                    if (savanna && rng.Next() < 0.5f)
                    {
                        continue;
                    }
                    var at = WorldMap.OnGround(x, z, -0.03f);
                    var grass = savanna ? new Color4(0.72f, 0.66f, 0.34f) : WorldMap.Forest(x, z) > 0.25f ? new Color4(0.25f, 0.5f, 0.2f) : new Color4(0.42f, 0.68f, 0.27f);
                    if (!savanna && rng.Next() < 0.2f)
                    {
                        PropMeshes.Flower(m, at, rng.Range(0.9f, 1.3f), petals[(int)(rng.Next() * petals.Length)]);
                    }
                    else
                    {
                        PropMeshes.GrassTuft(m, at, rng.Range(0.8f, 1.4f), grass);
                    }
                }
                if (m.TriangleCount > 0)
                {
                    var built = m;
                    made.Add(Shared("grass_" + patch, built.Build));
                }
                patch++;
            }
        }
        return made;
    }

    /// <summary>Clouds drifting high over the world.</summary>
    private static void BuildClouds(Scene scene)
    {
        var root = scene.CreateObject("clouds");
        var rng = new PropScatter.Rng(4242);
        for (int i = 0; i < 18; i++)
        {
            var at = new Vector3(rng.Range(WorldMap.OriginX, WorldMap.OriginX + WorldMap.Extent), rng.Range(70f, 95f), rng.Range(WorldMap.OriginZ, WorldMap.OriginZ + WorldMap.Extent));
            var cloud = root.CreateChild("cloud", at);
            cloud.Layer = WorldLayers.Sky;
            cloud.Transform.LocalRotation = MathEx.Euler(0f, rng.Range(-20f, 20f), 0f);
            cloud.Transform.LocalScale = new Vector3(rng.Range(0.8f, 1.6f));
            cloud.AddComponent(new MeshRenderer { Mesh = PropMeshes.Cloud(i % PropMeshes.Variants), Instanced = true, CastsShadow = false });
            cloud.AddComponent(new CloudDrift { speed = rng.Range(0.8f, 2f) });
        }
    }
}
