/*
 * Builds the loading screen from code: a canvas with a background, a title and a start button
 * whose press loads the world scene. The button carries its own small behaviour, which the button
 * component calls by method name.
 */
using Engine;
using Engine.UI;

namespace Game.world;

/// <summary>The loading screen (build index 0): a title and a start button that loads the world.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Anchors at the corners (0,0) and (1,1) with a zero SizeDelta make the rect fill its
        // parent, whatever the parent's size.
        canvas.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) });
        var bg = canvas.CreateChild("background");
        bg.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) });
        bg.AddComponent(new Image { Color = new Color4(0.12f, 0.2f, 0.14f) });

        var title = canvas.CreateChild("title");
        title.AddComponent(new UiRect { AnchoredPosition = new(0, 200), SizeDelta = new(1200, 140) });
        title.AddComponent(new Text { Value = "ANIMAL SURVIVAL", FontSize = 96, Bold = true });

        var startObj = canvas.CreateChild("Button_start");
        startObj.AddComponent(new UiRect { AnchoredPosition = new(0, -160), SizeDelta = new(420, 130) });
        startObj.AddComponent(new Image { Color = new Color4(0.95f, 0.7f, 0.2f), CornerRadius = 24 });
        var label = startObj.CreateChild("label");
        label.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) });
        label.AddComponent(new Text { Value = "PLAY", FontSize = 64, Color = Color4.Black, Bold = true });
        var loader = startObj.AddComponent<StartButtonStandIn>();
        var button = startObj.AddComponent(new Button { KeyHint = "Enter" });
        // The loader component has to exist before this, as it is the target of the binding. Using
        // nameof keeps the bound name in step if the method is renamed.
        button.Bind(loader, nameof(StartButtonStandIn.button_start));
    }
}

/// <summary>Loads the world when the start button is pressed.</summary>
public sealed class StartButtonStandIn : Behaviour
{
    /// <summary>
    /// Goes by build index, which is 1 for the world.
    /// </summary>
    public void button_start() => Runtime.Scenes.LoadScene(GameScenes.World.BuildIndex);
}
