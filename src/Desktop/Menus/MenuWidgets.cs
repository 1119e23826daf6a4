using System.Numerics;
using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Desktop.Menus;

/// <summary>
/// The parts the desktop's pages are made of, in reference units of the 1920 x 1080 canvas (y up): a page
/// with its dim back, panel and title, rounded buttons, and labels that follow the game's language. It keeps
/// the labels of the pages built into the loaded scene, so one call writes them all in the language shown.
/// </summary>
internal sealed class MenuWidgets
{
    private readonly List<(Text Label, string English, string Russian)> _bilingual = new();

    /// <summary>Forgets the labels of the scene before.</summary>
    public void Clear() => _bilingual.Clear();

    /// <summary>A label whose text is one of two, by the game's language.</summary>
    public void Bilingual(Text label, string english, string russian) => _bilingual.Add((label, english, russian));

    public void ShowLanguage(bool russian)
    {
        foreach (var (label, english, russianText) in _bilingual)
        {
            SetText(label, russian ? russianText : english);
        }
    }

    /// <summary>A page over the whole screen: a dim back, a centred panel (the page's first child, named "panel") and its title.</summary>
    public GameObject PageFrame(GameObject canvas, string name, Vector2 size, string titleEnglish, string titleRussian, float titleY)
    {
        var page = canvas.CreateChild(name);
        UiPlace.Stretch(page);
        // The dim back also catches every click meant for what lies under the page.
        page.AddComponent(new Image { Color = new Color4(0, 0, 0, 0.55f) });
        var panel = page.CreateChild("panel");
        UiPlace.Place(panel, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        panel.AddComponent(new Image { Color = new Color4(0.09f, 0.11f, 0.13f, 0.97f), CornerRadius = 28 });
        var title = UiPlace.Label(panel, "title", titleEnglish, 56, TextAlign.Center, bold: true);
        UiPlace.Place(title, new(0.5f, 1), new(0.5f, 1), new(0, titleY), new(size.X - 60, 80), pivot: new(0.5f, 1));
        Bilingual(title.GetComponent<Text>()!, titleEnglish, titleRussian);
        page.SetActive(false);
        return page;
    }

    public static GameObject PanelOf(GameObject page) => page.Transform.Find("panel")!.GameObject;

    /// <summary>A rounded button with its caption; fixed cells are drawn dim.</summary>
    public GameObject Button(GameObject parent, string name, string english, string russian, Vector2 at, Vector2 size, Action onClick,
        bool primary = false, bool dim = false, int fontSize = 36)
    {
        var o = parent.CreateChild(name);
        UiPlace.Place(o, new(0.5f, 0.5f), new(0.5f, 0.5f), at, size);
        var color = primary ? new Color4(0.22f, 0.55f, 0.32f, 1f) : new Color4(0.2f, 0.25f, 0.3f, 1f);
        o.AddComponent(new Image { Color = dim ? color.WithAlpha(0.45f) : color, CornerRadius = MathF.Min(18, size.Y / 2) });
        o.AddComponent(new Button()).Bind(name, onClick);
        var label = UiPlace.Label(o, "label", english, fontSize, TextAlign.Center, bold: !dim, color: dim ? new Color4(1, 1, 1, 0.6f) : Color4.White);
        UiPlace.Stretch(label);
        if (english.Length > 0)
        {
            Bilingual(label.GetComponent<Text>()!, english, russian);
        }
        return o;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static Text CaptionOf(GameObject button) => button.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>A large page's panel shrinks to fit a window whose interface is scaled up (it never grows).</summary>
    public static void FitPanel(GameObject page, float width, float height, Vector2 screen, float interfaceScale)
    {
        if (FitFactor(new Vector2(width, height), screen, interfaceScale) is not { } fit)
        {
            return;
        }
        // The panel is the page's first child (the dim back is the page itself).
        var panel = page.Transform.Children.Count > 0 ? page.Transform.Children[0] : null;
        if (panel != null && panel.LocalScale.X != fit)
        {
            panel.LocalScale = new Vector3(fit, fit, 1f);
        }
    }

    /// <summary>
    /// The scale (1 at most) at which a panel of <paramref name="size"/> reference units fits the screen, leaving
    /// <paramref name="margin"/> of it free, at the player's interface size; null before there is a screen.
    /// </summary>
    public static float? FitFactor(Vector2 size, Vector2 screen, float interfaceScale, float margin = 0f)
    {
        float k = Interface.UiLayout.CanvasScale(screen.X, screen.Y) * interfaceScale;
        if (k <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return null;
        }
        return MathF.Min(1f, MathF.Min(screen.X * (1f - margin) / k / size.X, screen.Y * (1f - margin) / k / size.Y));
    }

    public static void SetActive(GameObject o, bool on)
    {
        if (o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }

    public static void SetText(Text t, string value)
    {
        if (!ReferenceEquals(t.Value, value) && t.Value != value)
        {
            t.Value = value;
        }
    }
}
