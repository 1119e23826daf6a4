/*
 * Builds a playable test scene entirely in code and supplies the behaviours that run it. Build
 * makes the world first and the interface last, handing the DemoMover over so that it can drive
 * the energy bar; the Grey and Low variants wrap the same Build. At run time DemoMover steers the
 * animal in Update, while FollowCamera and FaceCamera react in LateUpdate to the positions they
 * find then. Height is the shared rule for ground level: the hills mesh, the trees, the crate and
 * the mover take their level from it, in grid coordinates that are world coordinates plus 48.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>
/// A small scene that shows what the front-end draws: hills in chunks, instanced trees, a lit spinning
/// crate, a test animal steered by the stick (WASD, arrows, gamepad or the on-screen joystick) with a
/// name and health bar above it, snow, and an interface with a Russian label, a button with a key hint,
/// bars and a slider. Reached with --scene demo.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The two variants take the next indexes, 101 and 102. ZooScene starts at 110, so 103 to 109
    /// are free between them.
    /// </summary>
    public const int BuildIndex = 100;
    public const string Name = "demo";
    public const string LabelObject = "demo_label";
    public const string MoverObject = "demo_mover";
    public const string ButtonObject = "demo_button";
    public const string LabelText = "Привет! Это демонстрационная сцена";

    public static readonly SceneDefinition Definition = new(BuildIndex, Name, Build);

    /// <summary>The demo seen through the death effect: grey, darkened by a ramp offset of -0.3.</summary>
    public static readonly SceneDefinition Grey = new(BuildIndex + 1, Name + "-grey", s =>
    {
        // Build has to run first, because the camera looked up next is created there and the
        // lookup allows for no null.
        Build(s);
        var g = s.Find("camera")!.GetComponent<Camera>()!.Grayscale;
        g.Enabled = true;
        g.RampOffset = -0.3f;
    });

    /// <summary>The demo at the low quality preset (smaller render scale, nearer fog, fewer particles).</summary>
    public static readonly SceneDefinition Low = new(BuildIndex + 2, Name + "-low", s =>
    {
        // The level is set on the runtime's services, not on the scene, and before Build so that
        // the objects are created with it already in force.
        s.Runtime.Services.Quality.SetQualityLevel(QualitySettings.Low);
        Build(s);
    });

    /// <summary>
    /// Static fields are initialised in the order they are written, so this array must stay below
    /// the three definitions; above them it would collect nulls.
    /// </summary>
    public static readonly SceneDefinition[] All = [Definition, Grey, Low];

    /// <summary>
    /// Creates things in order of dependence: the mover must exist before the nameplate that hangs
    /// from it, the camera that follows it and the energy bar it drives.
    /// </summary>
    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject("sun");
        sun.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        sun.AddComponent(new Light { FogStart = 50f });

        // The grid runs from 0 to 96 in its own space, so placing it at -48 centres it on the
        // world origin. A world point (3, 4) is then grid point (51, 52); change the grid's size
        // or place and the 48 added before the Height calls must change too.
        var ground = scene.CreateObject("ground", new Vector3(-48f, 0f, -48f));
        ground.AddComponent(new MeshRenderer { Mesh = MeshRef.FromData("demo_hills", Hills(96)) });

        for (int i = 0; i < 60; i++)
        {
            // The layout is fixed, not random. A step of 2.399 radians, about 137.5 degrees, keeps
            // neighbours in the sequence from lining up, and i * 7 % 31 gives 0 to 30, so trees
            // stand 9 to 39 m out: clear of the start point and inside the 48 m half width. For i
            // = 5, 35 % 31 is 4 and the radius is 13.
            float a = i * 2.399f;
            float r = 9f + (i * 7 % 31);
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            // Set once x and z are known, since the ground level depends on both; the trunk and
            // crown are children and rise with it.
            p.Y = Height(p.X + 48f, p.Z + 48f);
            var tree = scene.CreateObject("tree", p);
            var trunk = tree.CreateChild("trunk", new Vector3(0f, 0.6f, 0f));
            trunk.Transform.LocalScale = new Vector3(0.3f, 0.6f, 0.3f);
            trunk.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cylinder), Color = new Color4(0.45f, 0.3f, 0.18f), Instanced = true });
            var crown = tree.CreateChild("crown", new Vector3(0f, 2.2f, 0f));
            crown.Transform.LocalScale = new Vector3(1.8f, 2.6f, 1.8f);
            crown.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cone), Color = new Color4(0.2f, 0.5f, 0.25f), Instanced = true });
        }

        // 51 and 52 are this object's world x of 3 and z of 4 shifted into grid coordinates; move
        // the crate and they must move with it.
        var crate = scene.CreateObject("crate", new Vector3(3f, Height(51f, 52f) + 1.2f, 4f));
        crate.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        crate.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Cube), Color = new Color4(1f, 0.75f, 0.35f), Texture = "wood" });
        crate.AddComponent<Spinner>();
        var orb = scene.CreateObject("orb", new Vector3(-3.5f, Height(44.5f, 52f) + 1.6f, 5f));
        orb.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Sphere), Color = new Color4(1f, 0.95f, 0.85f) });
        orb.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);

        var snow = scene.CreateObject("snow", new Vector3(0f, 7f, 6f));
        snow.AddComponent(new ParticleEffect { Kind = ParticleKind.Snow, Rate = 60f, Extent = new Vector3(12f, 1f, 12f), Lifetime = 3f });

        var mover = scene.CreateObject(MoverObject, new Vector3(0f, Height(48f, 48f), 0f));
        var body = mover.CreateChild("model", new Vector3(0f, 0.7f, 0f));
        body.Transform.LocalScale = new Vector3(0.8f, 0.55f, 1.5f);
        body.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Capsule), Color = new Color4(0.85f, 0.45f, 0.2f) });
        // The animator sits on the child, not on the mover itself; DemoMover finds it with
        // GetComponentInChildren, so it must stay somewhere below the mover.
        body.AddComponent(new Animator { Controller = Game.world.models.AnimalClips.Player() });
        // The parent's uneven scale applies to the head as well: its own scale of (0.7, 0.9, 0.4)
        // ends up as about (0.56, 0.5, 0.6), and its offset as roughly 0.25 up and 0.83 forward.
        // Reshaping the body therefore reshapes and shifts the head.
        var head = body.CreateChild("head", new Vector3(0f, 0.45f, 0.55f));
        head.Transform.LocalScale = new Vector3(0.7f, 0.9f, 0.4f);
        head.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Sphere), Color = new Color4(0.9f, 0.55f, 0.3f) });
        var steps = mover.AddComponent(new AudioSource { Clip = new AudioClip("step_grass", 0.12f), SpatialBlend = 1f, MinDistance = 3f });
        var driver = mover.AddComponent<DemoMover>();
        driver.Steps = steps;
        AddNameplate(scene, mover);

        var camera = scene.CreateObject("camera", new Vector3(0f, 6f, -10f));
        camera.AddComponent(new Camera { FieldOfView = 55f });
        camera.AddComponent<FollowCamera>().Target = mover.Transform;

        BuildInterface(scene, driver);
    }

    private static void AddNameplate(Scene scene, GameObject mover)
    {
        var plate = scene.CreateObject("nameplate");
        // Without keeping the world place, the offset set next is purely local, so the plate stays
        // 2.3 above the mover on any slope.
        plate.Transform.SetParent(mover.Transform, keepWorld: false);
        plate.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        plate.AddComponent(new Canvas { WorldSpace = true, WorldScale = 0.01f });
        plate.AddComponent(new UiRect { SizeDelta = new Vector2(220, 70) });
        plate.AddComponent<FaceCamera>();
        var name = plate.CreateChild("name");
        name.AddComponent(new UiRect { AnchorMin = new(0, 0.5f), AnchorMax = new(1, 1), SizeDelta = Vector2.Zero });
        name.AddComponent(new Text { Value = "Лиса · 3", FontSize = 34, Bold = true, Outline = new Color4(0f, 0f, 0f, 0.8f) });
        var back = plate.CreateChild("bar_back");
        back.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0.4f), SizeDelta = Vector2.Zero });
        back.AddComponent(new Image { Color = new Color4(0f, 0f, 0f, 0.55f), CornerRadius = 6 });
        var bar = back.CreateChild("bar");
        // The pivot on the left edge makes the x scale set below act as a fill level: at 0.7 the
        // bar shortens from the right while its left end stays put.
        bar.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), Pivot = new(0, 0.5f), SizeDelta = new(-8, -8) });
        bar.AddComponent(new Image { Color = new Color4(0.35f, 0.85f, 0.3f) });
        bar.Transform.LocalScale = new Vector3(0.7f, 1f, 1f);
    }

    private static void BuildInterface(Scene scene, DemoMover driver)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });

        var panel = canvas.CreateChild("panel");
        panel.AddComponent(new UiRect { AnchorMin = new(0.5f, 1f), AnchorMax = new(0.5f, 1f), Pivot = new(0.5f, 1f), AnchoredPosition = new(0, -30), SizeDelta = new(1100, 150) });
        panel.AddComponent(new Image { Color = new Color4(0.05f, 0.08f, 0.1f, 0.7f), CornerRadius = 30 });
        var label = panel.CreateChild(LabelObject);
        label.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new(-40, -20) });
        label.AddComponent(new Text { Value = LabelText, FontSize = 56, Bold = true });

        var hp = Bar(canvas, "HP_LINE", new Vector2(70, -40), new Color4(0.9f, 0.2f, 0.25f), "heart");
        hp.Transform.LocalScale = new Vector3(0.8f, 1f, 1f);
        var energy = Bar(canvas, "ENERGY_LINE", new Vector2(70, -100), new Color4(0.25f, 0.6f, 1f), "energy");
        // DemoMover rewrites this transform's x scale each frame, so a level set here would not
        // last; the health bar above keeps its fixed 0.8.
        driver.EnergyBar = energy.Transform;

        var buttonObj = canvas.CreateChild(ButtonObject);
        buttonObj.AddComponent(new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 0), Pivot = new(1, 0), AnchoredPosition = new(-60, 60), SizeDelta = new(380, 130) });
        buttonObj.AddComponent(new Image { Color = new Color4(0.98f, 0.72f, 0.22f), CornerRadius = 28 });
        var counter = buttonObj.AddComponent<ClickCounter>();
        var button = buttonObj.AddComponent(new Button { KeyHint = "Enter" });
        // The handler is registered under a name shared through a constant. The label and cooldown
        // are handed to the counter further down, and Press skips whichever is still null.
        button.Bind(ClickCounter.Handler, counter.Press);
        var buttonLabel = buttonObj.CreateChild("label");
        buttonLabel.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        counter.Label = buttonLabel.AddComponent(new Text { Value = "Нажми меня", FontSize = 44, Color = new Color4(0.1f, 0.08f, 0.05f), Bold = true });
        var cooldown = buttonObj.CreateChild("cooldown");
        cooldown.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        counter.Cooldown = cooldown.AddComponent(new Image { Color = new Color4(0f, 0f, 0f, 0.45f), Fill = FillMethod.Radial, FillAmount = 0f });

        var paw = canvas.CreateChild("attack_icon");
        paw.AddComponent(new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 0), Pivot = new(1, 0), AnchoredPosition = new(-470, 70), SizeDelta = new(110, 110) });
        paw.AddComponent(new Image { Sprite = "button_attack", Color = new Color4(1f, 1f, 1f, 0.9f) });

        var stick = canvas.CreateChild("joystick");
        stick.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(70, 70), SizeDelta = new(300, 300) });
        stick.AddComponent<Joystick>();

        var slider = canvas.CreateChild("volume");
        slider.AddComponent(new UiRect { AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Pivot = new(0.5f, 0), AnchoredPosition = new(0, 60), SizeDelta = new(520, 54) });
        var s = slider.AddComponent(new Slider());
        // Sets the starting position without raising a change. The label's first text is written
        // by hand, so its 70% has to be kept equal to this 0.7.
        s.SetValueWithoutNotify(0.7f);
        var volumeLabel = canvas.CreateChild("volume_label");
        volumeLabel.AddComponent(new UiRect { AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Pivot = new(0.5f, 0), AnchoredPosition = new(0, 120), SizeDelta = new(520, 50) });
        var volumeText = volumeLabel.AddComponent(new Text { Value = "Громкость звука 70%", FontSize = 32 });
        // Runs when the slider reports a change, and turns the fraction into a whole percentage:
        // 0.734 shows as 73%. The same raw fraction, unrounded, becomes the master volume.
        s.Bind("ChangeVol", v =>
        {
            volumeText.Value = "Громкость звука " + MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
            scene.Runtime.Services.Audio.MasterVolume = v;
        });
    }

    /// <summary>
    /// Builds a framed bar pinned to the top left corner and returns the inner fill, not the frame,
    /// so that callers can set the level through its x scale without squeezing the frame or the
    /// icon.
    /// </summary>
    private static GameObject Bar(GameObject canvas, string name, Vector2 at, Color4 color, string icon)
    {
        var frame = canvas.CreateChild(name + "_frame");
        frame.AddComponent(new UiRect { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), AnchoredPosition = at, SizeDelta = new(460, 44) });
        frame.AddComponent(new Image { Color = new Color4(0f, 0f, 0f, 0.5f), CornerRadius = 12 });
        var bar = frame.CreateChild(name);
        // Stretched to the frame and then reduced: 460 - 64 leaves a fill 396 wide and 44 - 12
        // leaves it 32 high. The shift of 26 makes room for the icon, and the left pivot keeps
        // that end still when the fill is scaled.
        bar.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new(0, 0.5f), SizeDelta = new(-64, -12), AnchoredPosition = new(26, 0) });
        bar.AddComponent(new Image { Color = color, CornerRadius = 8 });
        var pic = frame.CreateChild(name + "_icon");
        pic.AddComponent(new UiRect { AnchorMin = new(0, 0.5f), AnchorMax = new(0, 0.5f), AnchoredPosition = new(4, 0), SizeDelta = new(58, 58) });
        pic.AddComponent(new Image { Sprite = icon, Color = Color4.White });
        return bar;
    }

    /// <summary>Rolling hills with a sandy dip and snowy tops, <paramref name="cells"/> cells of 1 m each way.</summary>
    public static MeshData Hills(int cells) => MeshData.HeightGrid(cells, cells, 1f, Vector3.Zero, (x, z) => Height(x, z), (x, z) =>
    {
        // Colour follows height alone, so bands move when Height is retuned: above 3.2 is snow,
        // below 0.4 is sand, and both limits themselves count as grass. The middle of the map,
        // Height(48, 48), is about 0.75 and comes out green.
        float h = Height(x, z);
        return h > 3.2f ? new Color4(0.93f, 0.95f, 0.98f) : h < 0.4f ? new Color4(0.86f, 0.78f, 0.55f) : new Color4(0.38f, 0.62f, 0.3f);
    });

    /// <summary>
    /// A pure function of grid coordinates, which is what lets objects stand on the mesh without a
    /// collision query. Two gentle waves swing around 1.2, and the last term adds peaks only where
    /// its product of sines exceeds 0.3, being cut to zero elsewhere. The result stays between -1.1
    /// and 4.62.
    /// </summary>
    public static float Height(float x, float z) =>
        1.2f + 1.4f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) + 0.9f * MathF.Sin((x + z) * 0.05f) + 1.6f * MathF.Max(0f, MathF.Sin(x * 0.045f + 1f) * MathF.Sin(z * 0.05f) - 0.3f);
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Behaviour, IUpdatable
{
    public float DegreesPerSecond { get; set; } = 40f;

    private float _angle;

    public void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        // The whole rotation is rebuilt from the running angle, so the tilt of 15 and 10 never
        // drifts and any rotation set from elsewhere is overwritten. At 40 degrees a second a full
        // turn takes 9 seconds.
        Transform.LocalRotation = MathEx.Euler(15f, _angle, 10f);
    }
}

/// <summary>The demo's animal: the stick's x turns it, y drives it forward; it stays on the hills.</summary>
public sealed class DemoMover : Behaviour, IUpdatable
{
    public float Speed { get; set; } = 6f;

    public float TurnRate { get; set; } = 120f;

    public AudioSource? Steps { get; set; }

    public Transform? EnergyBar { get; set; }

    /// <summary>
    /// Holds the heading in degrees, and the transform is written from it and never read back: a
    /// rotation set from outside lasts only until the next Update.
    /// </summary>
    private float _yaw;
    /// <summary>
    /// Seconds left until the next footstep. It starts at zero, so the first moving frame sounds at
    /// once.
    /// </summary>
    private float _stepTimer;

    public void Update()
    {
        var stick = Runtime.Services.Input.Stick;
        float dt = Time.DeltaTime;
        _yaw += stick.X * TurnRate * dt;
        // Uses the heading already turned this frame. A negative stick y walks backwards, and at
        // full stick a frame of 1/60 s covers 0.1 m.
        var p = Transform.Position + MathEx.YawForward(_yaw) * (stick.Y * Speed * dt);
        // Keeps the animal 4 m inside the edge of the 96 m ground, so that there is mesh under it
        // wherever it goes.
        p.X = Math.Clamp(p.X, -44f, 44f);
        p.Z = Math.Clamp(p.Z, -44f, 44f);
        p.Y = DemoScene.Height(p.X + 48f, p.Z + 48f);
        Transform.SetPositionAndRotation(p, MathEx.Euler(0f, _yaw, 0f));
        // The threshold governs only the run animation and the footsteps; a smaller tilt still
        // moves the animal, and turning on the spot does not count as running.
        bool moving = MathF.Abs(stick.Y) > 0.05f;
        GetComponentInChildren<Animator>()?.SetBool("run", moving);
        // The timer counts down only while moving, because the second test is skipped otherwise.
        // Stopping with 0.2 s left means the next step sounds 0.2 s after setting off again.
        if (moving && (_stepTimer -= dt) <= 0f)
        {
            _stepTimer = 0.3f;
            Steps?.Play();
        }
        if (EnergyBar != null)
        {
            // A display swing unrelated to movement: the level runs between 0.1 and 1 and repeats
            // about every 9 seconds.
            float f = 0.55f + 0.45f * MathF.Sin(Time.TimeF * 0.7f);
            EnergyBar.LocalScale = new Vector3(f, 1f, 1f);
        }
    }
}

/// <summary>Keeps the camera behind and above its target.</summary>
public sealed class FollowCamera : Behaviour, ILateUpdatable
{
    public Transform? Target { get; set; }

    public void LateUpdate()
    {
        if (Target == null)
        {
            return;
        }
        var t = Target.Position;
        var back = -Target.Forward;
        var want = t + back * 9f + new Vector3(0f, 4.5f, 0f);
        // Closes a share of the remaining gap each frame, about 7% at 60 frames a second, which
        // gives a soft trailing motion. The clamp keeps a long frame from overshooting: from 0.25
        // s upwards the camera lands exactly on the wanted point.
        Transform.Position = Vector3.Lerp(Transform.Position, want, Math.Clamp(Time.DeltaTime * 4f, 0f, 1f));
        Transform.LookAt(t + new Vector3(0f, 1.2f, 0f));
    }
}

/// <summary>Turns a world-space label to the camera so it reads the right way round.</summary>
public sealed class FaceCamera : Behaviour, ILateUpdatable
{
    public void LateUpdate()
    {
        var cam = Scene.FindComponent<Camera>();
        if (cam == null)
        {
            return;
        }
        // A canvas reads correctly when seen along its forward axis, so it faces away from the camera.
        var away = Transform.Position - cam.Transform.Position;
        // Dropping the height difference leaves a turn about the vertical axis only, so the plate
        // stays upright although the camera looks down on it.
        away.Y = 0f;
        // With the camera within 1 cm horizontally there is no direction to normalise, so the last
        // rotation is kept.
        if (away.LengthSquared() > 1e-4f)
        {
            Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(away));
        }
    }
}

/// <summary>The demo button: counts presses on its label and runs a short cooldown.</summary>
public sealed class ClickCounter : Behaviour, IUpdatable
{
    public Text? Label { get; set; }

    public Image? Cooldown { get; set; }

    public const string Handler = "button_demo_press";

    public int Presses { get; private set; }

    /// <summary>
    /// Refilling to 1 restarts the countdown that Update drains. A press during the countdown
    /// counts too and starts it over.
    /// </summary>
    public void Press()
    {
        Presses++;
        if (Label != null)
        {
            Label.Value = "Нажатий: " + Presses.ToString(CultureInfo.InvariantCulture);
        }
        if (Cooldown != null)
        {
            Cooldown.FillAmount = 1f;
        }
    }

    public void Update()
    {
        if (Cooldown != null && Cooldown.FillAmount > 0f)
        {
            // Drains one unit a second, so a full overlay clears in one second; the floor at zero
            // stops the fill from going negative on the last frame.
            Cooldown.FillAmount = MathF.Max(0f, Cooldown.FillAmount - Time.DeltaTime);
        }
    }
}
