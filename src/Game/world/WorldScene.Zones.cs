using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.core;

namespace Game.world;

public static partial class WorldScene
{
    /// <summary>
    /// Stand-in lands until the real world arrives: green land around the start point, the desert to the
    /// east, snow to the north, a pond in the green land, and the world's edge; plus a solid ground.
    /// </summary>
    internal static partial void BuildZones(Scene scene)
    {
        var ground = scene.FindIncludingInactive("ground");
        if (ground != null && ground.GetComponent<Collider>() == null)
        {
            // The field's top face is at its origin; the box reaches down so nothing falls through.
            ground.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f), Center = new Vector3(0f, -1f, 0f) });
        }

        Land(scene, SceneContract.TagGreenZone, new Vector3(60f, 0f, 130f), new Vector3(120f, 40f, 120f), null);
        Land(scene, SceneContract.TagDesertZone, new Vector3(180f, 0f, 130f), new Vector3(120f, 40f, 120f), new Color4(0.86f, 0.76f, 0.52f));
        Land(scene, SceneContract.TagSnowZone, new Vector3(60f, 0f, 250f), new Vector3(120f, 40f, 120f), new Color4(0.93f, 0.95f, 0.98f));
        Land(scene, SceneContract.TagWaterZone, new Vector3(35f, 0f, 100f), new Vector3(24f, 6f, 24f), new Color4(0.22f, 0.45f, 0.75f, 0.85f));

        // The edge of the playable field on all four sides.
        Edge(scene, new Vector3(-135f, 0f, 130f), new Vector3(2f, 60f, 400f));
        Edge(scene, new Vector3(255f, 0f, 130f), new Vector3(2f, 60f, 400f));
        Edge(scene, new Vector3(60f, 0f, -65f), new Vector3(400f, 60f, 2f));
        Edge(scene, new Vector3(60f, 0f, 325f), new Vector3(400f, 60f, 2f));
    }

    private static void Land(Scene scene, string tag, Vector3 center, Vector3 size, Color4? tint)
    {
        var zone = scene.CreateObject(tag, center);
        zone.Tag = tag;
        zone.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        if (tint is { } color)
        {
            // A coloured sheet just above the field, so a land can be told from its neighbours.
            var sheet = zone.CreateChild("surface", new Vector3(0f, 0.02f, 0f));
            sheet.Transform.LocalScale = new Vector3(size.X, 1f, size.Z);
            sheet.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Plane), Color = color, CastsShadow = false });
        }
    }

    private static void Edge(Scene scene, Vector3 center, Vector3 size)
    {
        var edge = scene.CreateObject(SceneContract.TagEndZone, center);
        edge.Tag = SceneContract.TagEndZone;
        edge.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
    }
}
