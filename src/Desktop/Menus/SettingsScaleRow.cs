using System.Numerics;
using Engine;
using Engine.UI;
using static Desktop.Menus.MenuTexts;

namespace Desktop.Menus;

/// <summary>
/// The interface size also as a row of the garage's settings panel, under its last row (found by its label),
/// in the panel's own look; the garage's rows and buttons are left as they are.
/// </summary>
internal sealed class SettingsScaleRow(DesktopMenus menus, MenuWidgets widgets)
{
    /// <summary>Distance between the rows of the garage's settings panel, in reference units.</summary>
    private const float RowPitch = 125;

    private readonly TextCache<int> _percent = new();
    private Text? _value;
    private Transform? _panel;
    private UiRect? _panelRect;
    private float _ratioScale = 1f;
    private float _applied = float.NaN;

    public void Build(Scene scene)
    {
        _value = null;
        _panel = null;
        _panelRect = null;
        _applied = float.NaN;
        if (scene.FindIncludingInactive("text_settings_vibro") is not { } last || last.Transform.Parent is not { } window ||
            last.GetComponent<UiRect>() is not { } lastRect)
        {
            return;
        }
        // The new row keeps the garage's row pitch; the panel grows only as far as the bottom button needs to clear
        // it, so that at the largest interface size the panel still fits a 16:9 window with a little room.
        float y = lastRect.AnchoredPosition.Y - RowPitch;
        if (window.Parent?.GameObject.GetComponent<UiRect>() is { } panel)
        {
            const float gap = 20;
            float rowBottom = -y + lastRect.SizeDelta.Y;
            float bottomButtonTop = scene.FindIncludingInactive("button_privacy_policy")?.GetComponent<UiRect>() is { } b
                ? panel.SizeDelta.Y - (b.AnchoredPosition.Y + b.SizeDelta.Y)
                : panel.SizeDelta.Y;
            panel.SizeDelta += new Vector2(0, MathF.Max(0f, rowBottom + gap - bottomButtonTop));
            _panel = window.Parent;
            _panelRect = panel;
        }
        var caption = UiPlace.Label(window.GameObject, "comforts_settings_scale_caption", "Interface size", 36, TextAlign.Left);
        UiPlace.Place(caption, new(0, 1), new(0, 1), new(lastRect.AnchoredPosition.X, y), lastRect.SizeDelta, pivot: new(0, 1));
        widgets.Bilingual(caption.GetComponent<Text>()!, "Interface size", "Размер интерфейса");
        float buttonY = y - (lastRect.SizeDelta.Y - 70) / 2;
        var minus = widgets.Button(window.GameObject, "comforts_settings_scale_down", "–", "–", Vector2.Zero, new(90, 70), () => menus.ChangeScale(-1), fontSize: 36);
        UiPlace.Place(minus, new(0, 1), new(0, 1), new(540, buttonY), new(90, 70), pivot: new(0, 1));
        var value = UiPlace.Label(window.GameObject, "comforts_settings_scale_value", "100 %", 36, TextAlign.Center, bold: true);
        UiPlace.Place(value, new(0, 1), new(0, 1), new(640, buttonY), new(150, 70), pivot: new(0, 1));
        _value = value.GetComponent<Text>();
        var plus = widgets.Button(window.GameObject, "comforts_settings_scale_up", "+", "+", Vector2.Zero, new(90, 70), () => menus.ChangeScale(1), fontSize: 36);
        UiPlace.Place(plus, new(0, 1), new(0, 1), new(800, buttonY), new(90, 70), pivot: new(0, 1));
    }

    /// <summary>Writes the size while the garage's settings show it, and keeps the panel inside the window.</summary>
    public void Refresh()
    {
        FitToWindow();
        if (_value is { } value && value.GameObject.ActiveInHierarchy)
        {
            _percent.Show(value, Percent(menus.Settings.InterfaceScale), static p => PercentText(p));
        }
    }

    /// <summary>
    /// A window of another shape than the screen-ratio rule's classes can still be too small for the panel at a large
    /// interface size: it is then shrunk just enough to fit, on top of the scale the screen-ratio rule gave it.
    /// </summary>
    private void FitToWindow()
    {
        if (_panel == null || _panelRect == null)
        {
            return;
        }
        float current = _panel.LocalScale.X;
        if (current != _applied)
        {
            // Set by the screen-ratio rule (or anyone else) since the last fit: that is the panel's own scale.
            _ratioScale = current;
        }
        if (MenuWidgets.FitFactor(_panelRect.SizeDelta * _ratioScale, menus.ScreenSize(), menus.Settings.InterfaceScale) is not { } fit)
        {
            return;
        }
        float s = _ratioScale * fit;
        if (s != current)
        {
            _panel.LocalScale = new Vector3(s, s, 1f);
        }
        _applied = s;
    }
}
