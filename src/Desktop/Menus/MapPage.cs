/*
 * Lays out the map page on a canvas, with the framed world picture left of centre and the colour
 * legend and key hint to its right. Build creates the widgets and keeps two of them: Picture for
 * outside use and _hint for RefreshHint. The hint stays blank until RefreshHint runs after Build,
 * since it needs the current key names and language.
 */
using Desktop.Input;
using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Desktop.Menus;

/// <summary>The map page: the world's picture with north marked, the legend of its colours and the keys that close it.</summary>
internal sealed class MapPage(DesktopMenus menus, MenuWidgets widgets)
{
    private readonly TextCache<(string MapKey, string CornerKey, bool Russian)> _hintText = new();
    private Text? _hint;

    /// <summary>The image the map is drawn in, for the front-end to draw the animal's arrow on.</summary>
    public GameObject? Picture { get; private set; }

    public GameObject Build(GameObject canvas)
    {
        var page = widgets.PageFrame(canvas, "comforts_map_page", new(1500, 1000), "Map", "Карта", -18);
        var panel = MenuWidgets.PanelOf(page);
        var frame = panel.CreateChild("map_frame");
        // Shares the picture's centre but is 20 units larger each way, leaving a rim of 10 units;
        // move or resize the two together.
        UiPlace.Place(frame, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-250, -40), new(860, 860));
        frame.AddComponent(new Image { Color = new Color4(0.03f, 0.04f, 0.05f, 1f), CornerRadius = 10 });
        var image = panel.CreateChild("map_picture");
        UiPlace.Place(image, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-250, -40), new(840, 840));
        image.AddComponent(new Image { Sprite = DesktopMenus.MapSprite });
        Picture = image;
        var north = UiPlace.Label(panel, "north", "N", 34, TextAlign.Center, bold: true);
        // The picture's top edge is at -40 + 420 = 380, so this 40-unit-high label, centred at
        // 400, stands right on it.
        UiPlace.Place(north, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-250, 400), new(60, 40));
        north.GetComponent<Text>()!.Outline = new Color4(0, 0, 0, 0.9f);
        widgets.Bilingual(north.GetComponent<Text>()!, "N", "С");

        (Color4 Color, string English, string Russian)[] legend =
        [
            (MapPicture.GreenColor, "Green land", "Зелёная земля"),
            (MapPicture.SnowColor, "Snow land", "Снежная земля"),
            (MapPicture.DesertColor, "Desert", "Пустыня"),
            (MapPicture.WaterColor, "Water", "Вода"),
            (new Color4(0.33f, 0.29f, 0.26f), "Landmarks", "Ориентиры"),
            (new Color4(1f, 0.35f, 0.2f), "You", "Вы"),
        ];
        for (int i = 0; i < legend.Length; i++)
        {
            // Rows step down from 260 to -100 for six entries. The hint's box starts at -200, so a
            // seventh row (-172) still fits but an eighth would overlap it.
            float y = 260 - i * 72;
            var swatch = panel.CreateChild("legend_" + i);
            UiPlace.Place(swatch, new(0.5f, 0.5f), new(0.5f, 0.5f), new(260, y), new(44, 44));
            // The landmark colour in the legend is a literal equal to MapPicture's private
            // _landmarkColor, so a change there must be repeated here.
            swatch.AddComponent(new Image { Color = legend[i].Color, CornerRadius = 8 });
            var label = UiPlace.Label(panel, "legend_text_" + i, legend[i].English, 32, TextAlign.Left);
            // With the pivot on the left edge, x = 300 is where the label begins, 18 units past
            // the swatch's right edge at 282.
            UiPlace.Place(label, new(0.5f, 0.5f), new(0.5f, 0.5f), new(300, y), new(400, 44), pivot: new(0, 0.5f));
            widgets.Bilingual(label.GetComponent<Text>()!, legend[i].English, legend[i].Russian);
        }
        var hint = UiPlace.Label(panel, "hint", "", 28, TextAlign.Left, color: new Color4(1, 1, 1, 0.7f));
        UiPlace.Place(hint, new(0.5f, 0.5f), new(0.5f, 0.5f), new(260, -260), new(440, 120), pivot: new(0, 0.5f));
        _hint = hint.GetComponent<Text>();
        return page;
    }

    /// <summary>The page's line of keys, which follows the bindings.</summary>
    public void RefreshHint(bool ru)
    {
        if (_hint == null)
        {
            return;
        }
        var bindings = menus.Bindings;
        // The static lambda can capture nothing, so whatever the text depends on must be part of
        // the key.
        string text = _hintText.Get((bindings.KeyName(ControlAction.Map), bindings.KeyName(ControlAction.CornerMap), ru), static k => k.Russian
            ? $"{k.MapKey} или Esc — закрыть\n{k.CornerKey} — мини-карта"
            : $"{k.MapKey} or Esc — close\n{k.CornerKey} — corner map");
        MenuWidgets.SetText(_hint, text);
    }
}
