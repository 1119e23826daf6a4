using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.core;

namespace Game.world.terrain;

/// <summary>Moves a water surface: steps through its wave frames and lifts it gently up and down.</summary>
public sealed class WaterMotion : Behaviour, IUpdatable
{
    /// <summary>The surface at successive moments of its waves, shown in turn.</summary>
    [SetByCode]
    public MeshRef[] frames = [];

    public float frames_per_second = 5f;

    public float bob_height = 0.04f;

    private float _time;
    private float _baseY;
    private MeshRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _baseY = Transform.LocalPosition.Y;
    }

    public void Update()
    {
        _time += Time.DeltaTime;
        if (_renderer != null && frames.Length > 0)
        {
            int f = (int)(_time * frames_per_second) % frames.Length;
            _renderer.Mesh = frames[f];
        }
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, _baseY + bob_height * MathF.Sin(_time * 0.9f), p.Z);
    }
}

/// <summary>Drifts a cloud with the wind and brings it round again at the far side of the world.</summary>
public sealed class CloudDrift : Behaviour, IUpdatable
{
    public float speed = 1.5f;

    public void Update()
    {
        var p = Transform.Position;
        float x = p.X + speed * Time.DeltaTime;
        if (x > WorldMap.OriginX + WorldMap.Extent + 60f)
        {
            x = WorldMap.OriginX - 60f;
        }
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}

/// <summary>
/// The sky's mood follows the land the camera is over: clear blue over the green land, grey and close
/// in the snow, hazy and warm over the desert. The change is eased so a border crossing fades over seconds.
/// </summary>
public sealed class SkyMood : Behaviour, IUpdatable
{
    public readonly record struct Mood(Color4 Sky, Color4 Fog, Color4 Ambient, float FogStart, float Sun);

    public static readonly Mood Green = new(new Color4(0.40f, 0.62f, 0.92f), new Color4(0.74f, 0.84f, 0.94f), new Color4(0.45f, 0.48f, 0.55f), 70f, 1f);
    public static readonly Mood Snow = new(new Color4(0.60f, 0.66f, 0.74f), new Color4(0.84f, 0.87f, 0.91f), new Color4(0.56f, 0.58f, 0.64f), 30f, 0.8f);
    public static readonly Mood Desert = new(new Color4(0.52f, 0.66f, 0.86f), new Color4(0.91f, 0.82f, 0.66f), new Color4(0.52f, 0.47f, 0.42f), 22f, 1.1f);

    /// <summary>How quickly the mood catches up with the land, per second.</summary>
    public float ease = 0.8f;

    private Light? _sun;
    private Camera? _camera;
    private Mood _now = Green;
    private bool _placed;

    protected override void Start()
    {
        _sun = GetComponent<Light>();
        _camera = Scene.FindIncludingInactive(SceneContract.MainCamera)?.GetComponent<Camera>();
    }

    /// <summary>The mood of the lands' blend at a point.</summary>
    public static Mood At(float x, float z)
    {
        var (g, s, d) = WorldMap.MoodWeights(x, z);
        return new Mood(
            Blend(Green.Sky, Snow.Sky, Desert.Sky, g, s, d),
            Blend(Green.Fog, Snow.Fog, Desert.Fog, g, s, d),
            Blend(Green.Ambient, Snow.Ambient, Desert.Ambient, g, s, d),
            Green.FogStart * g + Snow.FogStart * s + Desert.FogStart * d,
            Green.Sun * g + Snow.Sun * s + Desert.Sun * d);
    }

    public void Update()
    {
        if (_camera == null || _sun == null)
        {
            return;
        }
        var p = _camera.Transform.Position;
        var target = At(p.X, p.Z);
        float t = _placed ? 1f - MathF.Exp(-ease * Time.DeltaTime) : 1f;
        _placed = true;
        _now = new Mood(
            Lerp(_now.Sky, target.Sky, t),
            Lerp(_now.Fog, target.Fog, t),
            Lerp(_now.Ambient, target.Ambient, t),
            _now.FogStart + (target.FogStart - _now.FogStart) * t,
            _now.Sun + (target.Sun - _now.Sun) * t);
        _camera.Background = _now.Sky;
        _sun.FogColor = _now.Fog;
        _sun.Ambient = _now.Ambient;
        _sun.FogStart = _now.FogStart;
        _sun.Intensity = _now.Sun;
    }

    private static Color4 Blend(Color4 a, Color4 b, Color4 c, float wa, float wb, float wc) =>
        new(a.R * wa + b.R * wb + c.R * wc, a.G * wa + b.G * wb + c.G * wc, a.B * wa + b.B * wb + c.B * wc, 1f);

    private static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
