/*
 * Builds the loading screen in code: first the canvas with its picture, texts, bar and button,
 * then a separate object carrying the behaviours that run it. Build gives the texts no words and
 * hands the behaviours no references; the child names match fields of LoadingTexts, LoadingBar and
 * loadlevel, so renaming a child means checking those fields. The world is entered either by the
 * button or when loadlevel's wait ends.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.scene_flow;

/// <summary>
/// The loading screen (build index 0, where the game starts): the game's name, a bar that fills over the
/// loading wait, and the start button that enters the world at once.
/// </summary>
public static class LoadingScene
{
    public static readonly Color4 Backdrop = new(0.1f, 0.17f, 0.12f);
    public static readonly Color4 Accent = new(0.95f, 0.7f, 0.2f);

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Stretch(canvas);
        var bg = canvas.CreateChild("background");
        Stretch(bg);
        bg.AddComponent(new Image { Color = Backdrop });

        var paw = canvas.CreateChild("paw_icon");
        Place(paw, new(0, 370), new(130, 130));
        paw.AddComponent(new Image { Sprite = "icon_paw", Color = Accent });

        var title = canvas.CreateChild("title_text");
        Place(title, new(0, 230), new(1700, 150));
        title.AddComponent(new Text { FontSize = 104, Bold = true, Color = Accent, Outline = new Color4(0f, 0f, 0f, 0.6f) });

        var tagline = canvas.CreateChild("tagline_text");
        Place(tagline, new(0, 120), new(1700, 60));
        tagline.AddComponent(new Text { FontSize = 40, Color = new Color4(0.9f, 0.94f, 0.88f) });

        var back = canvas.CreateChild("bar_back");
        Place(back, new(0, -20), new(900, 34));
        back.AddComponent(new Image { Color = new Color4(0.03f, 0.06f, 0.04f, 0.85f), CornerRadius = 17 });
        var fill = back.CreateChild("bar_fill");
        // Pinned to the left edge with its pivot there, so scaling x grows the bar rightwards. The
        // 900 repeats bar_back's width and must change with it; the zero height follows the
        // parent's 34.
        var fillRect = fill.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 1), Pivot = new(0, 0.5f), SizeDelta = new(900, 0) });
        fillRect.AnchoredPosition = Vector2.Zero;
        fill.AddComponent(new Image { Color = Accent, CornerRadius = 17 });
        // Starts empty; LoadingBar then sets x to elapsed time over loadlevel.Delay, so 1.25 of
        // 2.5 seconds gives 0.5, or 450 units.
        fill.Transform.LocalScale = new Vector3(0f, 1f, 1f);

        var loading = canvas.CreateChild("loading_text");
        Place(loading, new(0, -80), new(900, 56));
        loading.AddComponent(new Text { FontSize = 38, Color = new Color4(0.9f, 0.94f, 0.88f) });

        var start = canvas.CreateChild("Button_play");
        Place(start, new(0, -250), new(440, 130));
        start.AddComponent(new Image { Color = Accent, CornerRadius = 28 });
        var label = start.CreateChild("play_text");
        Stretch(label);
        label.AddComponent(new Text { FontSize = 64, Color = Color4.Black, Bold = true });
        // Added before the button because Bind needs the instance whose On_play it calls.
        var starter = start.AddComponent<play>();
        start.AddComponent(new Button { KeyHint = DefaultKeys.Play.Key }).Bind(starter, nameof(play.On_play));

        var flow = scene.CreateObject("loading_screen");
        flow.AddComponent<LoadingTexts>();
        flow.AddComponent<loadlevel>();
        flow.AddComponent<LoadingBar>();
    }

    /// <summary>
    /// Anchors on the parent's opposite corners with no extra size make the object follow its
    /// parent's size.
    /// </summary>
    private static void Stretch(GameObject o) =>
        o.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) });

    private static void Place(GameObject o, Vector2 position, Vector2 size) =>
        o.AddComponent(new UiRect { AnchoredPosition = position, SizeDelta = size });
}
