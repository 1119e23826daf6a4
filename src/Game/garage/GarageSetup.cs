using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.core;

namespace Game.garage;

/// <summary>The garage object, the room its view shows and the display model on its platform.</summary>
public static class GarageSetup
{
    /// <summary>Where the garage view stands: far off the playfield and above it, out of sight of the game camera.</summary>
    public static readonly Vector3 GaragePlace = new(1400f, 300f, 1400f);

    /// <summary>Where the display model stands on the platform, relative to the place.</summary>
    private static readonly Vector3 GarageStand = new(0f, 0.4f, 0f);

    private static readonly Color4 GarageDark = new(0.05f, 0.06f, 0.09f);

    /// <summary>The garage object with its menu and sound, and the lit room its view shows.</summary>
    public static void Build(Scene scene)
    {
        var garage = scene.CreateObject(SceneContract.GarageObject);
        garage.AddComponent<menu_garage>();
        garage.AddComponent(new AudioSource { SpatialBlend = 0f });
        BuildGarageView(scene);
    }

    /// <summary>A round platform in a dark room with rim lights, the garage's own light, and its two cameras.</summary>
    private static void BuildGarageView(Scene scene)
    {
        var place = scene.CreateObject("garage_place", GaragePlace);

        var floor = place.CreateChild("garage_floor", new Vector3(0f, -0.02f, 0f));
        floor.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        floor.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Plane), Color = new Color4(0.13f, 0.14f, 0.18f), CastsShadow = false });

        var platform = place.CreateChild("garage_platform", new Vector3(0f, 0.2f, 0f));
        platform.Transform.LocalScale = new Vector3(3.2f, 0.2f, 3.2f);
        platform.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cylinder), Color = new Color4(0.32f, 0.34f, 0.4f) });
        var rim = place.CreateChild("garage_platform_rim", new Vector3(0f, 0.08f, 0f));
        rim.Transform.LocalScale = new Vector3(3.45f, 0.08f, 3.45f);
        rim.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cylinder), Color = new Color4(1f, 0.78f, 0.3f) });

        // A curved back wall of tall panels behind the platform, with lit strips between them.
        for (int i = 0; i < 9; i++)
        {
            float angle = -100f + i * 25f;
            var dir = MathEx.YawForward(angle + 180f);
            var wall = place.CreateChild("garage_wall", dir * 9f + new Vector3(0f, 3f, 0f));
            wall.Transform.LocalRotation = MathEx.Euler(0f, angle, 0f);
            wall.Transform.LocalScale = new Vector3(3.8f, 6f, 0.3f);
            wall.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cube), Color = new Color4(0.2f, 0.22f, 0.28f) });
            var strip = place.CreateChild("garage_strip", MathEx.YawForward(angle + 192.5f) * 8.8f + new Vector3(0f, 3f, 0f));
            strip.Transform.LocalScale = new Vector3(0.12f, 5.6f, 0.12f);
            strip.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cube), Color = new Color4(0.55f, 0.8f, 1f), CastsShadow = false });
        }

        var light = place.CreateChild("garage_light", new Vector3(0f, 6f, 0f));
        light.Transform.LocalRotation = MathEx.Euler(55f, 150f, 0f);
        light.AddComponent(new Light
        {
            Priority = 10,
            Color = new Color4(1f, 0.95f, 0.86f),
            Intensity = 1.15f,
            Ambient = new Color4(0.42f, 0.42f, 0.5f),
            FogColor = GarageDark,
            FogStart = 14f,
        });

        // Main tab: the animal in the middle, seen three-quarters from the front.
        var garageCamera = place.CreateChild("garage_camera", new Vector3(2.4f, 1.9f, 5.6f));
        garageCamera.AddComponent(new Camera { FieldOfView = 40f, NearPlane = 0.1f, FarPlane = 40f, Background = GarageDark, Depth = 1 });
        garageCamera.Transform.LookAt(GaragePlace + new Vector3(0.5f, 0.95f, 0f));

        // Skills and abilities: the panel takes the right of the screen, so the camera looks past the animal
        // to its right and the animal stands in the left third.
        var menuCamera = place.CreateChild("garagemenu_camera", new Vector3(2.6f, 2.6f, 7.6f));
        menuCamera.AddComponent(new Camera { FieldOfView = 40f, NearPlane = 0.1f, FarPlane = 40f, Background = GarageDark, Depth = 1 });
        menuCamera.Transform.LookAt(GaragePlace + new Vector3(-3.7f, 1.1f, -1.6f));
    }

    /// <summary>The display model of the animal stands on the platform, turned three-quarters to the cameras.</summary>
    internal static void PlaceModel(Scene scene)
    {
        var model = scene.FindIncludingInactive(SceneContract.GarageModel);
        var place = scene.FindIncludingInactive("garage_place");
        if (model == null || place == null)
        {
            return;
        }
        model.Transform.SetParent(place.Transform, keepWorld: false);
        model.Transform.LocalPosition = GarageStand;
        model.Transform.LocalRotation = MathEx.Euler(0f, 75f, 0f);
        model.Transform.LocalScale = Vector3.One;
    }
}
