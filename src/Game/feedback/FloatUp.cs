using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.core;

namespace Game.feedback;

/// <summary>
/// A short-lived sign in the world (a hit's damage, a pickup's "+1"): it rises, turns to face the camera,
/// fades over its last part and removes itself.
/// </summary>
public sealed class FloatUp : Behaviour, ILateUpdatable
{
    public float life = 1f;
    public float rise = 1.2f;

    private Vector3 _from;
    private float _age;
    private Transform? _camera;
    private readonly List<Text> _texts = new();
    private readonly List<Image> _images = new();
    private readonly List<float> _alphas = new();

    /// <summary>
    /// A sign at <paramref name="at"/>: its text in <paramref name="color"/> with a dark outline, and before it
    /// an icon (a sprite by name) when one is given.
    /// </summary>
    public static GameObject Make(Scene scene, Vector3 at, string text, Color4 color, string? icon = null, float life = 1f, int fontSize = 90)
    {
        // Facing the camera from its first frame on, before its own update turns it.
        var rotation = scene.Find(SceneContract.MainCamera) is { } camera ? camera.Transform.Rotation : Quaternion.Identity;
        // PERF: signs come from a pool (a fight floats one a hit), and are dressed once made.
        var root = scene.Instantiate(icon != null ? IconSign : PlainSign, at, rotation);
        var sign = root.GetComponent<FloatUp>()!;
        float iconSize = icon != null ? fontSize * 1.1f : 0f;
        float width = fontSize * 0.62f * text.Length + iconSize + 40f;
        root.GetComponent<UiRect>()!.SizeDelta = new Vector2(width, fontSize * 1.4f);
        if (sign.icon is { } picture)
        {
            UiPlace.Place(picture.GameObject, new(0f, 0.5f), new(0f, 0.5f), new(10f, 0f), new(iconSize, iconSize), pivot: new(0f, 0.5f));
            picture.Sprite = icon;
            picture.Color = color;
        }
        var label = sign.label!;
        label.Value = text;
        label.FontSize = fontSize;
        label.Align = icon != null ? TextAlign.Left : TextAlign.Center;
        label.Color = color;
        UiPlace.Place(label.GameObject, Vector2.Zero, Vector2.One, new(iconSize * 0.5f + 10f, 0f), new(-iconSize - 20f, 0f));
        sign.life = life;
        return root;
    }

    private static readonly Template PlainSign = Sign("float_sign", withIcon: false);
    private static readonly Template IconSign = Sign("float_sign_icon", withIcon: true);

    /// <summary>A sign's parts in the order they always had: the canvas, the icon if any, the text, then the sign itself.</summary>
    private static Template Sign(string name, bool withIcon) => new(name, scene =>
    {
        var root = scene.CreateObject("float_sign");
        root.AddComponent(new Canvas { WorldSpace = true, WorldScale = 0.01f });
        root.AddComponent(new UiRect());
        Image? picture = null;
        if (withIcon)
        {
            var o = root.CreateChild("icon");
            o.AddComponent(new UiRect());
            picture = o.AddComponent(new Image());
        }
        var label = root.CreateChild("text");
        var text = label.AddComponent(new Text { Bold = true, Outline = new Color4(0f, 0f, 0f, 0.9f) });
        label.AddComponent(new UiRect());
        root.AddComponent(new FloatUp { icon = picture, label = text });
        return root;
    })
    {
        // Nothing holds a sign once it floats.
        PoolWait = 0f,
    };

    [SetByCode] public Image? icon;
    [SetByCode] public Text? label;

    protected override void Start()
    {
        _from = Transform.Position;
        _camera = FindObject(SceneContract.MainCamera)?.Transform;
        GameObject.GetComponentsInChildren(_texts);
        GameObject.GetComponentsInChildren(_images);
        for (int i = 0; i < _texts.Count; i++)
        {
            _alphas.Add(_texts[i].Color.A);
        }
        for (int i = 0; i < _images.Count; i++)
        {
            _alphas.Add(_images[i].Color.A);
        }
        Destroy(GameObject, life);
    }

    public void LateUpdate()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / life, 0f, 1f);
        // Quick at first, then settling, as a thing thrown up does.
        Transform.Position = _from + new Vector3(0f, rise * (1f - (1f - t) * (1f - t)), 0f);
        if (_camera is { GameObject.IsDestroyed: false } cam)
        {
            Transform.Rotation = cam.Rotation;
        }
        float fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        for (int i = 0; i < _texts.Count; i++)
        {
            var text = _texts[i];
            text.Color = text.Color.WithAlpha(_alphas[i] * fade);
            text.Outline = text.Outline.WithAlpha(0.9f * fade);
        }
        for (int i = 0; i < _images.Count; i++)
        {
            var image = _images[i];
            image.Color = image.Color.WithAlpha(_alphas[_texts.Count + i] * fade);
        }
    }
}
