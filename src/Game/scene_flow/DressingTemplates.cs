using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.world.terrain;

namespace Game.scene_flow;

/// <summary>Templates of the world's dressing.</summary>
public static class DressingTemplates
{
    /// <summary>A butterfly that flutters over the meadow for a while and is gone.</summary>
    public static Template Butterfly(Color4 color) => new("butterfly", scene =>
    {
        var root = scene.CreateObject("butterfly");
        var wings = root.CreateChild("wings");
        wings.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        wings.AddComponent(new MeshRenderer { Mesh = PropMeshes.Butterfly(), Color = color, CastsShadow = false, Instanced = true });
        root.AddComponent(new Miss_check_rotate { spin_speed = 90f });
        root.AddComponent(new destroy_effects { death_time = DressingSetup.ButterflyLife });
        return root;
    });

    /// <summary>A tumbleweed that the wind rolls round in a wide ring over the dunes for a while, and is gone.</summary>
    public static Template Tumbleweed() => new("tumbleweed", scene =>
    {
        var root = scene.CreateObject("tumbleweed");
        var weed = root.CreateChild("weed");
        weed.Layer = WorldLayers.SmallProps;
        weed.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        weed.AddComponent(new MeshRenderer { Mesh = TumbleweedMesh.Value, Instanced = true });
        root.AddComponent(new Miss_check_rotate { spin_speed = 35f });
        root.AddComponent(new destroy_effects { death_time = DressingSetup.TumbleweedLife });
        return root;
    });

    /// <summary>A loose ball of dry twigs: a few rough blobs of two straw shades, resting on the ground. Made once, drawn instanced.</summary>
    private static readonly Lazy<MeshRef> TumbleweedMesh = new(() =>
    {
        var m = new FacetMesh(89);
        var straw = new Color4(0.7f, 0.58f, 0.38f);
        var dry = new Color4(0.52f, 0.42f, 0.28f);
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(m.Range(-0.18f, 0.18f), m.Range(0.4f, 0.5f), m.Range(-0.18f, 0.18f));
            float r = m.Range(0.26f, 0.36f);
            m.Blob(at, new Vector3(r, r * 0.9f, r), 0.4f, i % 2 == 0 ? straw : dry);
        }
        return MeshRef.FromData("tumbleweed", m.Build());
    });
}
