using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.world.terrain;

namespace Game.world;

/// <summary>The zone volumes of the lands, the water and the edges, and the fences along the south and west.</summary>
public static class ZoneSetup
{
    /// <summary>A zone volume: its tag, where its box lies and how big it is.</summary>
    public readonly record struct ZoneVolume(string Tag, Vector3 Center, Vector3 Size);

    private const float ZoneBottom = -8f;
    private const float ZoneTop = 60f;

    /// <summary>
    /// One box for each land, so that walking about inside a land never leaves and re-enters it (which would
    /// clear its flag or restart its track); the lands' borders are straight lines of the map, and the ground
    /// changes colour along the same lines.
    /// </summary>
    public static readonly ZoneVolume[] LandZones =
    [
        Box(SceneContract.TagGreenZone, WorldMap.PlayMinX - 8f, WorldMap.DesertFromX, WorldMap.PlayMinZ - 8f, WorldMap.SnowFromZ),
        Box(SceneContract.TagDesertZone, WorldMap.DesertFromX, WorldMap.PlayMaxX + 8f, WorldMap.PlayMinZ - 8f, WorldMap.SnowFromZ),
        Box(SceneContract.TagSnowZone, WorldMap.PlayMinX - 8f, WorldMap.PlayMaxX + 8f, WorldMap.SnowFromZ, WorldMap.PlayMaxZ + 8f),
    ];

    /// <summary>The river's water volume: one straight box over its wadeable bed, from the mountains to the south fence.</summary>
    public static readonly ZoneVolume RiverZone = new(
        SceneContract.TagWaterZone,
        new Vector3(WorldMap.RiverX, 0f, (WorldMap.PlayMinZ + WorldMap.PlayMaxZ) * 0.5f),
        new Vector3(WorldMap.RiverZoneHalfWidth * 2f, 24f, WorldMap.PlayMaxZ - WorldMap.PlayMinZ + 16f));

    /// <summary>The edges: a volume past each side of the play area, where the cliffs, fences and river lead out.</summary>
    public static readonly ZoneVolume[] EndZones =
    [
        Box(SceneContract.TagEndZone, WorldMap.OriginX - 10f, WorldMap.PlayMinX - 1f, WorldMap.OriginZ - 10f, WorldMap.OriginZ + WorldMap.Extent + 10f),
        Box(SceneContract.TagEndZone, WorldMap.PlayMaxX + 2f, WorldMap.OriginX + WorldMap.Extent + 10f, WorldMap.OriginZ - 10f, WorldMap.OriginZ + WorldMap.Extent + 10f),
        Box(SceneContract.TagEndZone, WorldMap.PlayMinX - 1f, WorldMap.PlayMaxX + 2f, WorldMap.OriginZ - 10f, WorldMap.PlayMinZ - 1f),
        Box(SceneContract.TagEndZone, WorldMap.PlayMinX - 1f, WorldMap.PlayMaxX + 2f, WorldMap.PlayMaxZ + 2f, WorldMap.OriginZ + WorldMap.Extent + 10f),
    ];

    private static ZoneVolume Box(string tag, float x0, float x1, float z0, float z1) =>
        new(tag, new Vector3((x0 + x1) * 0.5f, (ZoneBottom + ZoneTop) * 0.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, ZoneTop - ZoneBottom, z1 - z0));

    /// <summary>The land and water volumes, the lake's round one, the end zones and the fences of the south and west.</summary>
    public static void Build(Scene scene)
    {
        var zones = scene.CreateObject("zones");
        foreach (var z in LandZones)
        {
            Volume(zones, z);
        }
        Volume(zones, RiverZone);
        var lake = zones.CreateChild(SceneContract.TagWaterZone, new Vector3(WorldMap.LakeCenter.X, WorldMap.WaterLevel, WorldMap.LakeCenter.Y));
        lake.Tag = SceneContract.TagWaterZone;
        lake.AddComponent(new CylinderCollider { Radius = WorldMap.LakeShore, Height = 8f, IsTrigger = true });
        foreach (var z in EndZones)
        {
            Volume(zones, z);
        }
        BuildFences(scene);
    }

    private static void Volume(GameObject parent, ZoneVolume z)
    {
        var o = parent.CreateChild(z.Tag, z.Center);
        o.Tag = z.Tag;
        o.AddComponent(new BoxCollider { Size = z.Size, IsTrigger = true });
    }

    /// <summary>
    /// Wooden fences on the embankments of the south and west edges, each section solid, so that only a jump
    /// over it (or the river, which leaves through a gap) reaches the end zone behind; the north and east
    /// rise into cliffs whose foot the end zone begins just above.
    /// </summary>
    private static void BuildFences(Scene scene)
    {
        var fences = scene.CreateObject("fences");
        const float span = 4f;
        float west = WorldMap.PlayMinX + 1f;
        float south = WorldMap.PlayMinZ + 1f;
        for (float z = south; z < WorldMap.PlayMaxZ; z += span)
        {
            FenceSection(fences, new Vector3(west, 0f, z), -90f);
        }
        for (float x = west; x < WorldMap.PlayMaxX; x += span)
        {
            if (MathF.Abs(x + span * 0.5f - WorldMap.RiverCenter(south)) < WorldMap.RiverHalfWidth + span * 0.5f)
            {
                continue;
            }
            FenceSection(fences, new Vector3(x, 0f, south), 0f);
        }
    }

    private static void FenceSection(GameObject parent, Vector3 at, float yaw)
    {
        var o = parent.CreateChild("fence", WorldMap.OnGround(at.X, at.Z, -0.1f));
        o.Layer = WorldLayers.SmallProps;
        o.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        o.AddComponent(new MeshRenderer { Mesh = PropMeshes.Fence(), Instanced = true });
        o.AddComponent(new BoxCollider { Size = new Vector3(4.2f, 1.6f, 0.4f), Center = new Vector3(2f, 0.8f, 0f) });
    }
}
