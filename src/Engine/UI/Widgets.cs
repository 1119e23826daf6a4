using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Placement of an interface element in a reference canvas of 1920 x 1080 units that scales with the
/// window: anchors (0..1 of the parent rectangle), a pivot, an offset and a size.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units, y up.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size in reference units added to the anchors' span.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Draw order among siblings; higher is on top.</summary>
    public int Order { get; set; }
}

/// <summary>Root of an interface tree drawn on top of the 3D view, or placed in the world on its object.</summary>
public sealed class Canvas : Behaviour
{
    public bool WorldSpace { get; set; }

    /// <summary>Canvases draw in this order; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>World units per reference unit for world-space canvases.</summary>
    public float WorldScale { get; set; } = 0.01f;

    public static readonly Vector2 ReferenceSize = new(1920, 1080);
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label.</summary>
public sealed class Text : Behaviour
{
    public string Value { get; set; } = "";

    public int FontSize { get; set; } = 32;

    public Color4 Color { get; set; } = Color4.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Colour of a thin outline around the letters, for labels over busy backgrounds; clear draws none.</summary>
    public Color4 Outline { get; set; } = Color4.Clear;
}

public enum FillMethod
{
    None,
    Horizontal,
    Radial,
}

/// <summary>An image: a sprite name or a plain colour, with a horizontal or radial fill amount.</summary>
public sealed class Image : Behaviour
{
    public string? Sprite { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    public FillMethod Fill { get; set; } = FillMethod.None;

    private float _fillAmount = 1f;

    /// <summary>Visible fraction, 0..1 (stored as set; drawing clamps).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value;
    }

    /// <summary>Rounded corners in reference units (0 = square).</summary>
    public float CornerRadius { get; set; }
}

/// <summary>
/// A button: a click calls the bound handler once, but only while the object is shown and the
/// button enabled. Disabled looks are set by the game (image colour alpha 0.5).
/// </summary>
public sealed class Button : Behaviour
{
    private Action? _handler;

    /// <summary>Name of the bound handler method (used by scripted presses and key bindings).</summary>
    public string? HandlerName { get; private set; }

    /// <summary>A short key hint drawn on the button ("Space", "Q").</summary>
    public string? KeyHint { get; set; }

    public int ClickCount { get; private set; }

    /// <summary>Binds the public parameterless method <paramref name="method"/> of <paramref name="target"/>.</summary>
    public void Bind(Component target, string method)
    {
        var m = MethodCache.Find(target.GetType(), method, publicOnly: true)
                ?? throw new MissingMethodException(target.GetType().Name, method);
        HandlerName = method;
        _handler = () => m.Invoke(target, null);
    }

    public void Bind(string name, Action handler)
    {
        HandlerName = name;
        _handler = handler;
    }

    public bool IsClickable => IsAttached && IsActiveAndEnabled;

    /// <summary>Delivers one click; false (and nothing happens) when hidden or disabled.</summary>
    public bool Click()
    {
        if (!IsClickable || _handler == null)
        {
            return false;
        }
        ClickCount++;
        _handler();
        return true;
    }
}

/// <summary>A slider: its change callback fires only when the value really changes.</summary>
public sealed class Slider : Behaviour
{
    private float _value;
    private Action<float>? _changed;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public string? HandlerName { get; private set; }

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (v.Equals(_value))
            {
                return;
            }
            _value = v;
            _changed?.Invoke(v);
        }
    }

    /// <summary>Sets the value without calling the callback (scene set-up).</summary>
    public void SetValueWithoutNotify(float value) => _value = Math.Clamp(value, MinValue, MaxValue);

    public void Bind(string name, Action<float> changed)
    {
        HandlerName = name;
        _changed = changed;
    }

    public void Bind(Component target, string method)
    {
        var m = target.GetType().GetMethod(method, [typeof(float)])
                ?? throw new MissingMethodException(target.GetType().Name, method);
        HandlerName = method;
        _changed = v => m.Invoke(target, [v]);
    }
}

/// <summary>A full-screen overlay texture tinted by a colour (its alpha fades it).</summary>
public sealed class ScreenOverlay : Behaviour
{
    public string? Texture { get; set; }

    public Color4 Color { get; set; } = Color4.Black;
}
