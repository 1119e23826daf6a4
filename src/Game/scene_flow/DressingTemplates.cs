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
}
