using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.population;
using Game.scene_flow;

namespace Game.world;

public static partial class WorldScene
{
    /// <summary>
    /// Stand-in view distances per layer until the real world's layer plan arrives: the creatures'
    /// layer is drawn out to these distances, every other layer to the far plane (0).
    /// </summary>
    public const float CreatureViewHigh = 180f;
    public const float CreatureViewLow = 90f;

    public const float PillarFallSeconds = 6f;
    public const float WeatherReach = 70f;
    public const float ButterflyLife = 45f;

    // A ruin of pillars in the desert and a windmill on the green land's far side, clear of the start.
    internal static readonly Vector3[] PillarSpots = [new(150f, 0f, 122f), new(154f, 0f, 128f), new(150f, 0f, 134f), new(146f, 0f, 128f)];
    internal static readonly Vector3 WindmillSpot = new(112f, 0f, 170f);
    internal static readonly Vector3[] ButterflySpots = [new(20f, 1.5f, 175f), new(100f, 1.5f, 178f), new(105f, 1.5f, 92f), new(15f, 1.5f, 95f)];

    /// <summary>The camera's per-layer distances, the ruin, the windmill, weather and butterflies.</summary>
    private static void BuildDressing(Scene scene)
    {
        var cam = scene.FindIncludingInactive("Main Camera");
        if (cam != null)
        {
            var distances = cam.AddComponent<Layer_Distance>();
            distances.high_distances[SceneContract.CreatureLayer] = CreatureViewHigh;
            distances.low_distances[SceneContract.CreatureLayer] = CreatureViewLow;
        }

        var ruin = scene.CreateObject("ruin", Vector3.Zero);
        for (int i = 0; i < PillarSpots.Length; i++)
        {
            Pillar(scene, ruin, "stolb_" + (i + 1), PillarSpots[i]);
        }
        scene.Declare("DestroySound", new AudioClip("pillar_fall", PillarFallSeconds));

        Windmill(scene);

        Weather(scene, "snowfall", new Vector3(60f, 12f, 250f), ParticleKind.Snow, new Color4(1f, 1f, 1f, 0.9f));
        Weather(scene, "sandwind", new Vector3(180f, 3f, 130f), ParticleKind.Sand, new Color4(0.9f, 0.8f, 0.55f, 0.7f));

        var butterflies = scene.CreateObject("butterflies");
        var points = butterflies.CreateChild("spawnPoints");
        for (int i = 0; i < ButterflySpots.Length; i++)
        {
            points.CreateChild("point_" + (i + 1), ButterflySpots[i]);
        }
        butterflies.AddComponent(new Spawner { amountEnemies = 12, yieldTimeMin = 4, yieldTimeMax = 9 });
        scene.Declare("enemyPrefabs", new[] { DressingTemplates.Butterfly(new Color4(1f, 0.55f, 0.15f)), DressingTemplates.Butterfly(new Color4(0.6f, 0.7f, 1f)) });
    }

    /// <summary>A standing stone pillar that topples when first hit, with a cap stone that goes with it.</summary>
    private static void Pillar(Scene scene, GameObject ruin, string name, Vector3 at)
    {
        var pillar = ruin.CreateChild(name, at + new Vector3(0f, 2.5f, 0f));
        pillar.Transform.LocalScale = new Vector3(0.9f, 2.5f, 0.9f);
        pillar.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cylinder), Color = new Color4(0.72f, 0.66f, 0.55f) });
        pillar.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
        pillar.AddComponent(new stolb_RB_Destroy { destroytime = PillarFallSeconds });

        // The cap is made apart and joins its pillar at start, so it falls and goes with it.
        var cap = scene.CreateObject(name + "_cap", at + new Vector3(0f, 5.2f, 0f));
        cap.Transform.LocalScale = new Vector3(1.3f, 0.4f, 1.3f);
        cap.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cube), Color = new Color4(0.65f, 0.6f, 0.5f) });
        cap.AddComponent(new Parent_to_SceneObject { Parent_name = name });
    }

    private static void Windmill(Scene scene)
    {
        var mill = scene.CreateObject("windmill", WindmillSpot + new Vector3(0f, 4f, 0f));
        mill.Transform.LocalScale = new Vector3(1.6f, 4f, 1.6f);
        mill.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cylinder), Color = new Color4(0.85f, 0.8f, 0.7f) });
        mill.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
        // The sails turn flat about the vertical, like a rooftop mill.
        var sails = scene.CreateObject("windmill_sails", WindmillSpot + new Vector3(0f, 8.4f, 0f));
        sails.AddComponent(new Miss_check_rotate { spin_speed = 40f });
        for (int i = 0; i < 4; i++)
        {
            var sail = sails.CreateChild("sail_" + (i + 1), MathEx.YawForward(i * 90f) * 2.2f);
            sail.Transform.LocalRotation = MathEx.Euler(0f, i * 90f, 0f);
            sail.Transform.LocalScale = new Vector3(0.8f, 0.1f, 4f);
            sail.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cube), Color = new Color4(0.55f, 0.35f, 0.2f) });
        }
    }

    private static void Weather(Scene scene, string name, Vector3 at, ParticleKind kind, Color4 color)
    {
        var o = scene.CreateObject(name, at);
        o.AddComponent(new ParticleEffect { Kind = kind, Color = color, Extent = new Vector3(45f, 10f, 45f), Rate = 160f, Lifetime = 4f });
        o.AddComponent(new snow_enable { disable_distance = WeatherReach });
    }
}

/// <summary>Templates of the world's dressing.</summary>
public static class DressingTemplates
{
    /// <summary>A butterfly that flutters over the meadow for a while and is gone.</summary>
    public static Template Butterfly(Color4 color) => new("butterfly", scene =>
    {
        var root = scene.CreateObject("butterfly");
        var wings = root.CreateChild("wings");
        wings.Transform.LocalScale = new Vector3(0.35f, 0.03f, 0.2f);
        wings.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cube), Color = color, CastsShadow = false });
        root.AddComponent(new Miss_check_rotate { spin_speed = 90f });
        root.AddComponent(new destroy_effects { death_time = WorldScene.ButterflyLife });
        return root;
    });
}
