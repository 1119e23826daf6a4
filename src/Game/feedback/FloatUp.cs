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
        var root = scene.CreateObject("float_sign", at);
        root.AddComponent(new Canvas { WorldSpace = true, WorldScale = 0.01f });
        float iconSize = icon != null ? fontSize * 1.1f : 0f;
        float width = fontSize * 0.62f * text.Length + iconSize + 40f;
        root.AddComponent(new UiRect { SizeDelta = new Vector2(width, fontSize * 1.4f) });
        if (icon != null)
        {
            var picture = root.CreateChild("icon");
            UiPlace.Place(picture, new(0f, 0.5f), new(0f, 0.5f), new(10f, 0f), new(iconSize, iconSize), pivot: new(0f, 0.5f));
            picture.AddComponent(new Image { Sprite = icon, Color = color });
        }
        var label = UiPlace.Label(root, "text", text, fontSize, icon != null ? TextAlign.Left : TextAlign.Center, bold: true, color: color);
        label.GetComponent<Text>()!.Outline = new Color4(0f, 0f, 0f, 0.9f);
        UiPlace.Place(label, Vector2.Zero, Vector2.One, new(iconSize * 0.5f + 10f, 0f), new(-iconSize - 20f, 0f));
        root.AddComponent(new FloatUp { life = life });
        // Facing the camera from its first frame on, before its own update turns it.
        if (scene.Find(SceneContract.MainCamera) is { } camera)
        {
            root.Transform.Rotation = camera.Transform.Rotation;
        }
        return root;
    }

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
