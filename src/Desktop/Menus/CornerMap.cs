using System.Numerics;
using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Desktop.Menus;

/// <summary>The small map in the screen's top right corner during play, north marked.</summary>
internal sealed class CornerMap(MenuWidgets widgets)
{
    /// <summary>The image the map is drawn in, for the front-end to draw the animal's arrow on.</summary>
    public GameObject? Picture { get; private set; }

    public GameObject Build(GameObject canvas)
    {
        var corner = canvas.CreateChild("comforts_corner_map");
        UiPlace.Place(corner, new(1, 1), new(1, 1), new(-28, -28), new(300, 300), pivot: new(1, 1));
        corner.AddComponent(new Image { Color = new Color4(0.05f, 0.06f, 0.07f, 0.75f), CornerRadius = 12 });
        var pic = corner.CreateChild("map_picture");
        UiPlace.Place(pic, Vector2.Zero, Vector2.One, Vector2.Zero, new(-16, -16));
        pic.AddComponent(new Image { Sprite = DesktopMenus.MapSprite, Color = new Color4(1, 1, 1, 0.92f) });
        Picture = pic;
        var north = UiPlace.Label(corner, "north", "N", 26, TextAlign.Center, bold: true);
        UiPlace.Place(north, new(0.5f, 1), new(0.5f, 1), new(0, -4), new(40, 34), pivot: new(0.5f, 1));
        north.GetComponent<Text>()!.Outline = new Color4(0, 0, 0, 0.9f);
        widgets.Bilingual(north.GetComponent<Text>()!, "N", "С");
        return corner;
    }
}
