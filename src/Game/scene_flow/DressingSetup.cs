using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.population;
using Game.world.terrain;

namespace Game.scene_flow;

/// <summary>The world's dressing as the world scene makes it: view distances, the ruin, the windmill, weather, butterflies and tumbleweed.</summary>
public static class DressingSetup
{
    /// <summary>How far creatures are drawn at high and at low quality (the layer plan's creature row).</summary>
    public const float CreatureViewHigh = WorldLayers.CreaturesHigh;
    public const float CreatureViewLow = WorldLayers.CreaturesLow;

    public const float PillarFallSeconds = 6f;
    public const float WeatherReach = 70f;
    public const float ButterflyLife = 45f;
    public const float TumbleweedLife = 40f;

    /// <summary>The camera's per-layer distances (the layer plan of terrain/WorldLayers.cs), the ruin, the windmill, weather, butterflies and tumbleweed.</summary>
    public static void Build(Scene scene)
    {
        var cam = scene.FindIncludingInactive("Main Camera");
        if (cam != null)
        {
            var distances = cam.AddComponent<Layer_Distance>();
            WorldLayers.HighDistances().CopyTo(distances.high_distances, 0);
            WorldLayers.LowDistances().CopyTo(distances.low_distances, 0);
        }

        var ruin = scene.CreateObject("ruin", Vector3.Zero);
        for (int i = 0; i < DressingPlaces.Pillars.Length; i++)
        {
            Pillar(scene, ruin, "stolb_" + (i + 1), DressingPlaces.Pillars[i], i);
        }
        scene.Declare("DestroySound", new AudioClip("pillar_fall", PillarFallSeconds));

        Windmill(scene);

        for (int i = 0; i < DressingPlaces.Snowfall.Length; i++)
        {
            Weather(scene, "snowfall", DressingPlaces.Snowfall[i], ParticleKind.Snow, new Color4(1f, 1f, 1f, 0.9f));
        }
        for (int i = 0; i < DressingPlaces.Sandwind.Length; i++)
        {
            Weather(scene, "sandwind", DressingPlaces.Sandwind[i], ParticleKind.Sand, new Color4(0.9f, 0.8f, 0.55f, 0.7f));
        }

        TimedSpawner(scene, "butterflies", DressingPlaces.Butterflies, new Spawner { amountEnemies = 12, yieldTimeMin = 4, yieldTimeMax = 9 });
        scene.Declare("enemyPrefabs", new[] { DressingTemplates.Butterfly(new Color4(1f, 0.55f, 0.15f)), DressingTemplates.Butterfly(new Color4(0.6f, 0.7f, 1f)) });

        // Its template is given here, so the binding leaves it alone and only the butterflies take the declared ones.
        TimedSpawner(scene, "tumbleweeds", DressingPlaces.Tumbleweed,
            new Spawner { enemyPrefabs = [DressingTemplates.Tumbleweed()], amountEnemies = 8, yieldTimeMin = 6, yieldTimeMax = 13 });
    }

    /// <summary>A timed random spawner on an object of its own, its points the children of its "spawnPoints".</summary>
    private static void TimedSpawner(Scene scene, string name, Vector3[] places, Spawner spawner)
    {
        var owner = scene.CreateObject(name);
        var points = owner.CreateChild("spawnPoints");
        for (int i = 0; i < places.Length; i++)
        {
            points.CreateChild("point_" + (i + 1), places[i]);
        }
        owner.AddComponent(spawner);
    }

    /// <summary>The meshes of the pillars, their caps and the windmill.</summary>
    public static IEnumerable<MeshRef> Meshes() =>
        [.. Enumerable.Range(0, DressingPlaces.Pillars.Length).Select(PropMeshes.Pillar), PropMeshes.PillarCap(), PropMeshes.WindmillBody(), PropMeshes.WindmillSails()];

    /// <summary>A standing stone pillar that topples when first hit, with a cap stone that goes with it.</summary>
    private static void Pillar(Scene scene, GameObject ruin, string name, Vector3 at, int variant)
    {
        var pillar = ruin.CreateChild(name, at + new Vector3(0f, 2.5f, 0f));
        pillar.AddComponent(new MeshRenderer { Mesh = PropMeshes.Pillar(variant), Instanced = true });
        pillar.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 5f, 0.9f) });
        pillar.AddComponent(new stolb_RB_Destroy { destroytime = PillarFallSeconds });

        // The cap is made apart and joins its pillar at start, so it falls and goes with it.
        var top = variant % 2 == 0 ? 2.5f + 2.3f : 2.5f + 1.5f;
        var cap = scene.CreateObject(name + "_cap", at + new Vector3(0f, top + 0.2f, 0f));
        cap.AddComponent(new MeshRenderer { Mesh = PropMeshes.PillarCap(), Instanced = true });
        cap.AddComponent(new Parent_to_SceneObject { Parent_name = name });
    }

    private static void Windmill(Scene scene)
    {
        var mill = scene.CreateObject("windmill", DressingPlaces.WindmillSpot);
        mill.AddComponent(new MeshRenderer { Mesh = PropMeshes.WindmillBody() });
        mill.AddComponent(new CylinderCollider { Radius = 2.2f, Height = 8f, Center = new Vector3(0f, 4f, 0f) });
        // The sails turn flat about the vertical on top of the roof, as the spinning behaviour keeps things upright.
        var sails = scene.CreateObject("windmill_sails", DressingPlaces.WindmillSpot + new Vector3(0f, 11f, 0f));
        sails.AddComponent(new Miss_check_rotate { spin_speed = 40f });
        var blades = sails.CreateChild("sail_blades");
        blades.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        blades.AddComponent(new MeshRenderer { Mesh = PropMeshes.WindmillSails() });
    }

    private static void Weather(Scene scene, string name, Vector3 at, ParticleKind kind, Color4 color)
    {
        var o = scene.CreateObject(name, at);
        o.AddComponent(new ParticleEffect { Kind = kind, Color = color, Extent = new Vector3(40f, 10f, 40f), Rate = 160f, Lifetime = 4f });
        o.AddComponent(new snow_enable { disable_distance = WeatherReach });
    }
}
