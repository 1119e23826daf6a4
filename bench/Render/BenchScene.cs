/*
 * Describes the picture that both the engine and the bare raylib loop draw, so that their frame
 * rates can be compared. Places and motion come from functions of an index or a time with fixed
 * seeds, which gives both sides the same land, props, creature paths and camera. Build turns them
 * into scene objects, and Walker and Orbit read Body and Camera again each frame from the scene's
 * clock. RestParts hands the creature meshes to the bare loop by building each model in a runtime
 * of its own. Prop scales, offsets and colours are written out again in the bare loop, so a change
 * in Build has to be repeated there.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Render.Bench;

/// <summary>
/// The measured scene: a 256 x 256 height field, 500 instanced props (300 trees of two parts, 200
/// rocks), 30 creatures of the game's own models (every kind in turn) walking in circles with their run
/// clip posing their legs, head and tail, each with a blob shadow and a name plate,
/// snow, a camera turning slowly over the land, and a game-like interface.
/// </summary>
public static class BenchScene
{
    public const int Cells = 256;
    public const int Props = 500;
    public const int Bodies = 30;
    public const float TurnSeconds = 40f;

    /// <summary>
    /// Two waves give heights from -3.7 to 3.7. The last term is cut off at zero, so it only raises
    /// hills, by up to 4 more.
    /// </summary>
    public static float Height(float x, float z) =>
        2.5f * MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.05f) + 1.2f * MathF.Sin((x + z) * 0.11f) + 4f * MathF.Max(0f, MathF.Sin(x * 0.02f) * MathF.Sin(z * 0.017f));

    public static Color4 Ground(int x, int z)
    {
        float h = Height(x, z);
        // White above 4, sand below -1.5 and green between, both limits included in the green.
        return h > 4f ? new Color4(0.92f, 0.94f, 0.97f) : h < -1.5f ? new Color4(0.85f, 0.77f, 0.52f) : new Color4(0.36f, 0.6f, 0.28f);
    }

    public static MeshData Terrain() => MeshData.HeightGrid(Cells, Cells, 1f, Vector3.Zero, (x, z) => Height(x, z), Ground);

    /// <summary>Props as (position, kind 0 tree or 1 rock, scale), the same for the engine and the bare loop.</summary>
    public static List<(Vector3 Position, int Kind, float Scale)> PropPlaces()
    {
        // A new generator with a fixed seed on each call gives each caller the same list. The
        // order of the draws, x then z then scale, is part of the result: another draw in between
        // would move the props after it.
        var rng = new GameRandom(7);
        var list = new List<(Vector3, int, float)>();
        for (int i = 0; i < Props; i++)
        {
            float x = rng.Range(4f, Cells - 4f), z = rng.Range(4f, Cells - 4f);
            list.Add((new Vector3(x, Height(x, z), z), i < 300 ? 0 : 1, rng.Range(0.8f, 1.4f)));
        }
        return list;
    }

    /// <summary>Where creature <paramref name="i"/> is after <paramref name="t"/> seconds, and its heading.</summary>
    public static (Vector3 Position, float Yaw) Body(int i, float t)
    {
        // Circle centres lie up to 30 units from the middle on each axis; radii run from 4 to 8
        // and speeds from 0.4 to 0.6 radians a second. Creature 7 has radius 6 and speed 0.5, so
        // one round takes about 12.6 seconds.
        float cx = 128f + 30f * MathF.Cos(i * 0.9f), cz = 128f + 30f * MathF.Sin(i * 1.3f);
        float r = 4f + i % 5, speed = 0.4f + (i % 3) * 0.1f;
        // Adding the index as a starting angle keeps the creatures out of step with each other.
        float a = t * speed + i;
        float x = cx + MathF.Cos(a) * r, z = cz + MathF.Sin(a) * r;
        // Heading along the circle: the derivative of the position.
        float yaw = MathF.Atan2(-MathF.Sin(a), MathF.Cos(a)) * 180f / MathF.PI;
        return (new Vector3(x, Height(x, z), z), yaw);
    }

    /// <summary>The camera's place after <paramref name="t"/> seconds: above the middle, turning once per <see cref="TurnSeconds"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) Camera(float t)
    {
        // Starts at 45 degrees and gains 9 a second: 135 after 10 seconds, and the same view again
        // after 40.
        float yaw = 45f + 360f * t / TurnSeconds;
        var fwd = MathEx.YawForward(yaw);
        var target = new Vector3(128f, Height(128f, 128f) + 1f, 128f);
        // The camera stands 9 units behind and 5 above the target, yet looks at a point 1 above
        // it, so the view drops 4 units over 9.
        var pos = target - fwd * 9f + new Vector3(0, 5f, 0);
        return (pos, MathEx.LookRotation(Vector3.Normalize(target + new Vector3(0, 1f, 0) - pos)));
    }

    /// <summary>The kind of creature <paramref name="i"/>: every kind in turn.</summary>
    public static Game.world.models.AnimalLook LookOf(int i)
    {
        var all = Game.world.models.AnimalLooks.AllCreatures.ToArray();
        // The index wraps round the list: with 7 kinds, creature 9 would get kind 2.
        return all[i % all.Length];
    }

    /// <summary>
    /// The meshes of a kind's model and where each sits in the model at rest (shadow included), for a
    /// loop that draws the same triangles without the scene.
    /// </summary>
    public static List<(MeshData Mesh, Matrix4x4 Local, Color4 Color)> RestParts(Game.world.models.AnimalLook look)
    {
        // Building a model needs a scene, so a separate runtime is started just for that. The list
        // is filled by the callback during Start, which is why it is returned only after it.
        var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null);
        var parts = new List<(MeshData, Matrix4x4, Color4)>();
        runtime.Scenes.Register(new SceneDefinition(201, "parts", s =>
        {
            var model = s.CreateObject("model");
            Game.world.models.AnimalModels.Build(model, look, stepPoints: false);
            var renderers = new List<MeshRenderer>();
            model.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
            {
                // The model has no parent and is never moved, so its parts' world matrices are
                // their places within the model. The caller multiplies them by a creature's own
                // matrix.
                parts.Add((r.Mesh!.Data!, r.Transform.LocalToWorld, r.Color));
            }
        }));
        runtime.Start(runtime.Scenes.Get(201)!);
        return parts;
    }

    public static readonly SceneDefinition Definition = new(200, "render-bench", Build);

    /// <summary>
    /// The benchmark finds parts to switch off by the names given here: camera, canvas, snow,
    /// plate, creature, tree and rock. Renaming one breaks the matching run.
    /// </summary>
    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject("sun");
        // The bare loop repeats these angles for its sun direction, and the fog start of 60 in its
        // fog range.
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        sun.AddComponent(new Light { FogStart = 60f });
        scene.CreateObject("terrain").AddComponent(new MeshRenderer { Mesh = MeshRef.FromData("terrain", Terrain()) });

        var tree = MeshRef.Of(PrimitiveShape.Cone);
        var trunk = MeshRef.Of(PrimitiveShape.Cylinder);
        var rock = MeshRef.Of(PrimitiveShape.Sphere);
        foreach (var (p, kind, s) in PropPlaces())
        {
            var prop = scene.CreateObject(kind == 0 ? "tree" : "rock", p);
            prop.Transform.LocalScale = new Vector3(s);
            if (kind == 0)
            {
                var t = prop.CreateChild("trunk", new Vector3(0, 0.6f, 0));
                // The child's offset and scale are multiplied by the prop's own scale: at 1.4 the
                // trunk's centre sits 0.84 above the ground instead of 0.6.
                t.Transform.LocalScale = new Vector3(0.3f, 0.6f, 0.3f);
                t.AddComponent(new MeshRenderer { Mesh = trunk, Color = new Color4(0.45f, 0.3f, 0.18f), Instanced = true });
                var c = prop.CreateChild("crown", new Vector3(0, 2.2f, 0));
                c.Transform.LocalScale = new Vector3(1.8f, 2.6f, 1.8f);
                c.AddComponent(new MeshRenderer { Mesh = tree, Color = new Color4(0.2f, 0.5f, 0.25f), Instanced = true });
            }
            else
            {
                // Replaces the even scale set above with a wider, flatter one: 1.2 by 0.7 by 1 for
                // a rock of scale 1.
                prop.Transform.LocalScale = new Vector3(s * 1.2f, s * 0.7f, s);
                prop.AddComponent(new MeshRenderer { Mesh = rock, Color = new Color4(0.55f, 0.55f, 0.57f), Instanced = true });
            }
        }

        for (int i = 0; i < Bodies; i++)
        {
            var body = scene.CreateObject("creature");
            var model = body.CreateChild("model");
            Game.world.models.AnimalModels.Build(model, LookOf(i), stepPoints: false);
            model.AddComponent(new Animator { Controller = Game.world.models.AnimalClips.Creature() });
            // Sits on the parent of model and plate, so moving it carries the animated model and
            // its name plate along.
            body.AddComponent(new Walker { Index = i });
            var plate = body.CreateChild("plate", new Vector3(0, 2.2f, 0));
            plate.AddComponent(new Canvas { WorldSpace = true });
            plate.AddComponent(new UiRect { SizeDelta = new(200, 60) });
            var name = plate.CreateChild("name");
            name.AddComponent(new UiRect { AnchorMin = new(0, 0.5f), AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
            name.AddComponent(new Text { Value = "Волк 5", FontSize = 30, Bold = true });
            var bar = plate.CreateChild("bar");
            bar.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0.4f), Pivot = new(0, 0.5f), SizeDelta = Vector2.Zero });
            bar.AddComponent(new Image { Color = new Color4(0.9f, 0.2f, 0.2f) });
            // The pivot is on the left edge, so scaling x to 0.6 leaves a bar filled to 60 percent
            // from the left.
            bar.Transform.LocalScale = new Vector3(0.6f, 1, 1);
        }

        var snow = scene.CreateObject("snow", new Vector3(128f, 10f, 128f));
        // At 80 flakes a second living 3 seconds, about 240 are in the air once the effect has run
        // for 3 seconds.
        snow.AddComponent(new ParticleEffect { Kind = ParticleKind.Snow, Rate = 80f, Extent = new Vector3(15f, 1f, 15f), Lifetime = 3f });

        var cam = scene.CreateObject("camera");
        cam.AddComponent(new Camera());
        cam.AddComponent<Orbit>();

        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 3; i++)
        {
            var frame = canvas.CreateChild("bar_frame");
            // Anchored to the top left corner and stacked downwards, at y = -30, -90 and -150.
            frame.AddComponent(new UiRect { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), AnchoredPosition = new(30, -30 - 60 * i), SizeDelta = new(460, 48) });
            frame.AddComponent(new Image { Color = new Color4(0, 0, 0, 0.5f), CornerRadius = 10 });
            var fill = frame.CreateChild("fill");
            fill.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new(0, 0.5f), SizeDelta = new(-8, -8) });
            fill.AddComponent(new Image { Color = new Color4(0.9f, 0.3f + 0.3f * i, 0.2f), CornerRadius = 8 });
            // Fills of 0.4, 0.6 and 0.8 of the width, shrinking towards the left edge because of
            // the pivot.
            fill.Transform.LocalScale = new Vector3(0.4f + 0.2f * i, 1, 1);
            var text = frame.CreateChild("text");
            text.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
            text.AddComponent(new Text { Value = "100/100", FontSize = 30, Bold = true });
        }
        string[] icons = ["button_attack", "jump", "eat", "health", "stun", "thunder"];
        for (int i = 0; i < icons.Length; i++)
        {
            var b = canvas.CreateChild(icons[i]);
            // Three buttons a row, counted from the bottom right corner to the left and then
            // upwards: i = 4 gives x = -210 and y = 210.
            b.AddComponent(new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 0), Pivot = new(1, 0), AnchoredPosition = new(-40 - 170 * (i % 3), 40 + 170 * (i / 3)), SizeDelta = new(150, 150) });
            b.AddComponent(new Image { Sprite = icons[i] });
            b.AddComponent(new Button { KeyHint = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) });
            var cd = b.CreateChild("cooldown");
            cd.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
            // The dark overlays cover from 0.3 to 0.8 of the circle, so each button draws a
            // partial radial fill.
            cd.AddComponent(new Image { Color = new Color4(0, 0, 0, 0.5f), Fill = FillMethod.Radial, FillAmount = 0.3f + 0.1f * i });
        }
        var stick = canvas.CreateChild("joystick");
        stick.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(60, 60), SizeDelta = new(300, 300) });
        stick.AddComponent<Engine.Input.Joystick>();
    }
}

/// <summary>Walks a creature round its circle with its run animation on.</summary>
public sealed class Walker : Behaviour, IUpdatable
{
    public int Index { get; set; }

    public void Update()
    {
        // The place is computed from the clock rather than added up, so after the same number of
        // equal ticks it is the same in each run and matches the bare loop's frame count divided
        // by 60.
        var (p, yaw) = BenchScene.Body(Index, Time.TimeF);
        Transform.SetPositionAndRotation(p, MathEx.Euler(0f, yaw, 0f));
        // The animator sits on the child model, not on this object. Without one the creature still
        // moves, just without its run clip.
        var animator = GetComponentInChildren<Animator>();
        animator?.SetBool("run", true);
        animator?.SetFloat("speed_run", 1.2f);
    }
}

/// <summary>Turns the camera round the middle of the land.</summary>
public sealed class Orbit : Behaviour, ILateUpdatable
{
    public void LateUpdate()
    {
        // As with the creatures, the view depends on the scene's time alone.
        var (p, r) = BenchScene.Camera(Time.TimeF);
        Transform.SetPositionAndRotation(p, r);
    }
}
