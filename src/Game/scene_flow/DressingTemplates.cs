using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.world.models;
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

    /// <summary>A tumbleweed that the wind rolls round in a small ring on the dunes for a while, and is gone.</summary>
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
        var straw = new Color4(0.82f, 0.7f, 0.46f);
        var dry = new Color4(0.64f, 0.52f, 0.33f);
        // Small rough balls round a hollow middle read as a loose tangle rather than a stone.
        for (int i = 0; i < 7; i++)
        {
            var dir = Vector3.Normalize(new Vector3(m.Range(-1f, 1f), m.Range(-0.8f, 0.8f), m.Range(-1f, 1f)));
            float r = m.Range(0.22f, 0.3f);
            m.Blob(new Vector3(0f, 0.55f, 0f) + dir * 0.3f, new Vector3(r), 0.45f, i % 2 == 0 ? straw : dry);
        }
        return MeshRef.FromData("tumbleweed", m.Build());
    });
}
