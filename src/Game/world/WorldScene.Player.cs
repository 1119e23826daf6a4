/*
 * Builds the player and the named children that BuildGameManager finds by string, so it must run
 * first and the names must match.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.core;

namespace Game.world;

public static partial class WorldScene
{
    /// <summary>The player's animal at the start point: aim point, animated model and the spawn points of its actions.</summary>
    static partial void BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject(SceneContract.PlayerObject, new Vector3(57.9f, 1f, 130.6f));
        player.Tag = SceneContract.TagPlayer;
        player.Transform.LocalRotation = MathEx.Euler(0f, 121f, 0f);
        player.CreateChild(SceneContract.TargetForEnemy, new Vector3(0f, 0.6f, 0f));

        var model = player.CreateChild("model");
        model.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Capsule), Color = new Color4(0.78f, 0.52f, 0.3f) });
        // BuildGameManager takes the Animator from this child, so it must stay here and not on the
        // root.
        model.AddComponent(new Animator { Controller = StandInClips.Player() });

        // Offsets are local, so the points turn with the player: attack 1.2 along its Z, thunder
        // 3.
        player.CreateChild("point_for_attack", new Vector3(0f, 0.5f, 1.2f));
        player.CreateChild("point_for_heal_stun", new Vector3(0f, 0.3f, 0f));
        player.CreateChild("point_for_thunder", new Vector3(0f, 0.5f, 3f));
    }
}
