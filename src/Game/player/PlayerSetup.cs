using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.world.effects;
using Game.world.terrain;
using Game.world.models;

namespace Game.player;

/// <summary>The player's animal and the camera that follows it, as the world scene makes them.</summary>
public static class PlayerSetup
{
    /// <summary>The animal's body: a capsule of this radius and length lying along its heading, its middle this high over the feet.</summary>
    public const float BodyRadius = 0.45f;
    public const float BodyLength = 1.7f;
    public static readonly Vector3 BodyCentre = new(0f, 0.45f, 0f);

    /// <summary>
    /// The player's animal: its body, the aim point, the animated model with its sounds and feet, the
    /// spawn points of its actions, the weather it carries, the ambient tracks, and the garage's model.
    /// Every reference of its behaviours is an object or asset named after the field it fills.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The controller puts the animal at its stored place when it is created.
        var player = scene.CreateObject(SceneContract.PlayerObject, PlayerMoveController.DefaultPosition);
        player.Tag = SceneContract.TagPlayer;
        player.Transform.LocalRotation = MathEx.Euler(0f, PlayerMoveController.DefaultYaw, 0f);
        player.AddComponent(new RigidBody { Mass = 40f, FreezeRotation = true, Friction = 0f });
        // Origin at the feet: a body lying along its heading, resting on the ground.
        player.AddComponent(new CapsuleCollider { Radius = BodyRadius, Height = BodyLength, Direction = CapsuleDirection.Z, Center = BodyCentre });

        player.CreateChild(SceneContract.TargetForEnemy, new Vector3(0f, 0.6f, 0f));

        var model = player.CreateChild(SceneContract.PlayerModel);
        BuildAnimalMesh(model);
        model.AddComponent(new Animator { Controller = AnimalClips.Player() });
        // The foot points come with the model, under the names the events' fields bind from.
        model.AddComponent<Player_anim_events>();
        scene.Declare("step_pref", Footprint);
        WorldSound(model, "_step_sound", "step_grass", 0.3f);
        WorldSound(model, "_step_snow_sound", "step_snow", 0.35f);
        WorldSound(model, "_step_sand_sound", "step_sand", 0.3f);
        WorldSound(model, "_step_water_sound", "step_water", 0.4f);
        WorldSound(model, "_attack_sound", "player_attack", 0.5f);
        WorldSound(model, "_jump_sound", "player_jump", 0.4f);
        WorldSound(model, "_eat_sound", "player_eat", 1.2f);
        WorldSound(model, "_death_sound", "player_death", 1.5f);
        WorldSound(model, "_fallground_sound", "player_fallground", 0.3f);

        SkillEffects.Shield(player);

        player.CreateChild("point_for_attack", new Vector3(0f, 0.5f, 1.2f));
        player.CreateChild("point_for_heal_stun", new Vector3(0f, 0.3f, 0f));
        player.CreateChild("point_for_thunder", new Vector3(0f, 0.5f, 3f));

        // Weather travels with the animal; the zones switch it on and off.
        Effect(player, "snow_effect", ParticleKind.Snow, new Vector3(0f, 8f, 0f), new Vector3(18f, 2f, 18f), 220f, new Color4(1f, 1f, 1f, 0.9f), 4f);
        Effect(player, "snow_effect_simple", ParticleKind.Snow, new Vector3(0f, 8f, 0f), new Vector3(12f, 2f, 12f), 60f, new Color4(1f, 1f, 1f, 0.9f), 4f);
        Effect(player, "sandwind_effect", ParticleKind.Sand, new Vector3(0f, 1.5f, 0f), new Vector3(12f, 1.5f, 12f), 90f, new Color4(0.86f, 0.74f, 0.5f, 0.6f), 2f);
        Effect(player, "watermove_effect", ParticleKind.Splash, new Vector3(0f, 0.1f, 0.4f), new Vector3(0.5f, 0.1f, 0.6f), 45f, new Color4(0.8f, 0.9f, 1f, 0.8f), 0.6f);

        AmbientTrack(player, "_greenzone_track", "ambient_green");
        AmbientTrack(player, "_snowzone_track", "ambient_snow");
        AmbientTrack(player, "_savanazone_track", "ambient_savanna");

        var garageModel = scene.CreateObject(SceneContract.GarageModel);
        AnimalModels.Build(garageModel, AnimalLooks.Player, stepPoints: false);
        garageModel.AddComponent(new Animator { Controller = AnimalClips.Player() });
        garageModel.SetActive(false);

        scene.CreateObject(SceneContract.Joystick).AddComponent<Joystick>();

        player.AddComponent<PlayerMoveController>();
    }

    /// <summary>A paw print on the ground that fades out of the world after a while.</summary>
    private static readonly Template Footprint = SkillEffects.Footprint("footprint", new Color4(0.22f, 0.16f, 0.1f, 0.75f), 1.1f);

    /// <summary>The animal's model, facing +z with its feet at the origin; its parts are posed by the clips.</summary>
    private static void BuildAnimalMesh(GameObject model) => AnimalModels.Build(model, AnimalLooks.Player);

    private static void WorldSound(GameObject owner, string name, string clip, float length) =>
        owner.CreateChild(name).AddComponent(new AudioSource { Clip = new AudioClip(clip, length), SpatialBlend = 1f, MinDistance = 5f });

    /// <summary>Length of a land's ambient loop: long enough that its birds and gusts do not come round again too soon.</summary>
    public const float AmbientSeconds = 40f;

    private static void AmbientTrack(GameObject player, string name, string clip) =>
        player.CreateChild(name).AddComponent(new AudioSource { Clip = new AudioClip(clip, AmbientSeconds), Loop = true, Volume = 0.5f });

    private static void Effect(GameObject parent, string name, ParticleKind kind, Vector3 at, Vector3 extent, float rate, Color4 color, float lifetime)
    {
        var o = parent.CreateChild(name, at);
        o.AddComponent(new ParticleEffect { Kind = kind, Extent = extent, Rate = rate, Color = color, Lifetime = lifetime });
    }

    /// <summary>The main camera, following the animal from behind.</summary>
    public static void BuildCamera(Scene scene)
    {
        var player = scene.FindIncludingInactive(SceneContract.PlayerObject);
        var cam = scene.CreateObject(SceneContract.MainCamera);
        cam.AddComponent(new Camera { FieldOfView = 60f, NearPlane = 0.3f, FarPlane = 600f });
        var follow = cam.AddComponent(new cabina_camera { distance = 7f, height = 3.5f, look_height = 1.5f });
        // Trees, rocks and bushes between the camera and the animal are not drawn, so the animal and what it
        // faces stay in view in the woods; grass is baked in wide patches and stays.
        var view = cam.GetComponent<Camera>()!;
        view.ClearSightLayers = (1 << WorldLayers.LargeProps) | (1 << WorldLayers.SmallProps);
        view.ClearSightDistance = MathF.Sqrt(follow.distance * follow.distance + (follow.height - follow.look_height) * (follow.height - follow.look_height));
        if (player != null)
        {
            // Start behind the build-time placement; the follow step settles it within a few frames.
            var t = player.Transform;
            cam.Transform.Position = t.Position - MathEx.YawForward(t.EulerAngles.Y) * follow.distance + new Vector3(0f, follow.height, 0f);
            cam.Transform.LookAt(t.Position + new Vector3(0f, follow.look_height, 0f));
        }
    }
}
