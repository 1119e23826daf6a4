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

    public void Build(Scene scene)
    {
        _value = null;
        if (scene.FindIncludingInactive("text_settings_vibro") is not { } last || last.Transform.Parent is not { } window ||
            last.GetComponent<UiRect>() is not { } lastRect)
        {
            return;
        }
        // The panel grows by one row so the new row keeps the garage's row pitch and clears the bottom button.
        if (window.Parent?.GameObject.GetComponent<UiRect>() is { } panel)
        {
            panel.SizeDelta += new Vector2(0, RowPitch);
        }
        float y = lastRect.AnchoredPosition.Y - RowPitch;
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

    /// <summary>Writes the size while the garage's settings show it.</summary>
    public void Refresh()
    {
        if (_value is { } value && value.GameObject.ActiveInHierarchy)
        {
            _percent.Show(value, Percent(menus.Settings.InterfaceScale), static p => PercentText(p));
        }
    }
}
