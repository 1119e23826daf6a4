/*
 * Starts the real world scene, lays out its interface for several window sizes and checks that the
 * controls are usable. UiTree computes the boxes from the active scene, and the test finds each by
 * its object's name. All boxes must lie within the window and keep clear of each other, and the
 * action buttons must also have a minimum size.
 */
using Desktop.Interface;
using Engine;
using Game.core;
using Game.world;

namespace Desktop.Tests.Scenes;

/// <summary>The in-game display of the real world scene laid out for real window sizes.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class InGameLayoutTests
{
    /// <summary>
    /// These are treated as round in the overlap check and must be at least 48 pixels across;
    /// Blocks are plain rectangles without a size rule.
    /// </summary>
    private static readonly string[] Buttons =
        ["Button_default_attack", "Button_jump", "Button_eat", "Button_spell_health", "Button_spell_stun", "Button_spell_thunder"];

    private static readonly string[] Blocks = ["vitals", "experience", "level_badge", SceneContract.Joystick, "button_garage_enter"];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_part_of_the_display_is_on_screen_big_enough_to_hit_and_clear_of_the_others(int width, int height)
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Start(GameScenes.World);
        var scene = runtime.ActiveScene!;
        // Every element shown, the spells too, as at level 7 and above.
        foreach (var name in Buttons)
        {
            // The lookup must include inactive objects, and this must come before Build so that
            // the layout sees the buttons switched on.
            scene.FindIncludingInactive(name)!.SetActive(true);
        }
        var ui = new UiTree();
        ui.Build(scene, width, height);
        UiBox BoxOf(string name) => ui.Nodes[ui.IndexOf(scene.FindIncludingInactive(name)!)].Box;

        var boxes = Buttons.Concat(Blocks).Select(n => (Name: n, Box: BoxOf(n))).ToList();
        foreach (var (name, box) in boxes)
        {
            // Half a pixel of slack on the far sides absorbs rounding in the scaled layout.
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width + 0.5f && box.Top <= height + 0.5f, $"{name} {box} leaves the {width} x {height} window");
        }
        foreach (var name in Buttons)
        {
            // A thumb's width on a phone, a mouse's easy reach here.
            var b = BoxOf(name);
            Assert.True(MathF.Min(b.Width, b.Height) >= 48f, $"{name} is {b.Width} px");
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // Two rectangles are apart as soon as one axis separates them; touching edges
                // count as apart.
                bool apart = a.Right <= b.X || b.Right <= a.X || a.Top <= b.Y || b.Top <= a.Y;
                // Round buttons may touch at their square corners; their discs must not.
                if (!apart && Buttons.Contains(boxes[i].Name) && Buttons.Contains(boxes[j].Name))
                {
                    float ra = a.Width / 2f, rb = b.Width / 2f;
                    // Two discs 100 wide with centres 80 apart on both axes have overlapping
                    // squares, yet their distance of 113 is at least 50 + 50.
                    apart = System.Numerics.Vector2.Distance(a.Center, b.Center) >= ra + rb;
                }
                Assert.True(apart, $"{boxes[i].Name} {a} overlaps {boxes[j].Name} {b} at {width} x {height}");
            }
        }
        runtime.Quit();
    }
}
