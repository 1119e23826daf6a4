/*
 * Checks that UiTree.InterfaceScale enlarges or shrinks the laid-out boxes while corner-anchored
 * elements keep touching their corner and the objects' own transforms stay as they were. The scene
 * is built first, then the scale is set, and Build turns both into pixel boxes.
 */
using System.Numerics;
using Desktop.Interface;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Interface;

public class InterfaceScaleTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void The_scale_multiplies_every_screen_element_at_the_root_and_corners_stay_in_their_corners(float scale)
    {
        GameObject? panel = null;
        var runtime = SceneFixture.Start(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var corner = canvas.CreateChild("corner");
            corner.AddComponent(new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 0), Pivot = new(1, 0), SizeDelta = new(200, 100) });
            corner.AddComponent<Image>();
            // A panel scaled by the screen-ratio rule keeps its own scale; the interface scale comes on top.
            panel = canvas.CreateChild("panel");
            panel.AddComponent(new UiRect { SizeDelta = new(400, 300) });
            panel.AddComponent<Image>();
            panel.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        });
        var ui = new UiTree { InterfaceScale = scale };
        // The window has the reference size, so the screen ratio adds no factor of its own.
        ui.Build(runtime.ActiveScene, 1920, 1080);
        var c = ui.Nodes[ui.IndexOf(runtime.ActiveScene!.Find("corner")!)].Box;
        Assert.Equal(200f * scale, c.Width, 3);
        Assert.Equal(100f * scale, c.Height, 3);
        Assert.Equal(1920f, c.Right, 3);
        // Box pixels run downwards, so Top, which is Y + Height, is the bottom edge here.
        Assert.Equal(1080f, c.Top, 3);
        var p = ui.Nodes[ui.IndexOf(panel!)].Box;
        // Both scales multiply: at 1.5 the width is 400 * 0.8 * 1.5 = 480.
        Assert.Equal(400f * 0.8f * scale, p.Width, 3);
        Assert.Equal(new Vector2(960, 540), p.Center);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), panel!.Transform.LocalScale);
    }
}
