using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.core;
using Game.player;

namespace Game.world;

public static partial class WorldScene
{
    /// <summary>The main camera, following the animal from behind.</summary>
    internal static partial void BuildCamera(Scene scene)
    {
        var player = scene.FindIncludingInactive(SceneContract.PlayerObject);
        var cam = scene.CreateObject(SceneContract.MainCamera);
        cam.AddComponent(new Camera { FieldOfView = 60f, NearPlane = 0.3f, FarPlane = 600f });
        var follow = cam.AddComponent(new cabina_camera { height = 5f, look_height = 1.5f });
        if (player != null)
        {
            // Start behind the build-time placement; the follow step settles it within a few frames.
            var t = player.Transform;
            cam.Transform.Position = t.Position - MathEx.YawForward(t.EulerAngles.Y) * follow.distance + new Vector3(0f, follow.height, 0f);
            cam.Transform.LookAt(t.Position + new Vector3(0f, follow.look_height, 0f));
        }
    }
}
