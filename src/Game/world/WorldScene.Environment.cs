using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.core;

namespace Game.world;

public static partial class WorldScene
{
    /// <summary>Stand-in land until the world content arrives: a flat green field around the start point, and the sun.</summary>
    private static void BuildEnvironment(Scene scene)
    {
        var sun = scene.CreateObject(SceneContract.Sun);
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var ground = scene.CreateObject("ground", new Vector3(60f, 0f, 130f));
        ground.Tag = SceneContract.TagGround;
        ground.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        ground.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Plane), Color = new Color4(0.36f, 0.62f, 0.28f) });
    }
}
