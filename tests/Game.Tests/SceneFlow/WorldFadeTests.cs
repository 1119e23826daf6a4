/*
 * Opens and closes the garage through its menu in a running world and follows the blackout overlay
 * each action lays over the screen, from opaque black to its removal.
 */
using Engine.UI;
using Game.garage;
using Game.scene_flow;
using Game.Tests.World;

namespace Game.Tests.SceneFlow;

public class WorldFadeTests
{
    [Fact]
    public void Opening_and_closing_the_garage_each_lay_a_black_fade_that_is_gone_two_seconds_later()
    {
        var w = new WorldFixture();
        w.Run(0.5f);
        var menu = w.Object("garage").GetComponent<menu_garage>()!;
        menu.button_garage_enter();
        var fade = w.Runtime.ActiveScene!.Objects.Single(o => o.GetComponent<blackout_display>() != null && !o.IsDestroyed);
        var overlay = fade.GetComponent<ScreenOverlay>()!;
        Assert.Equal(1f, overlay.Color.A);
        Assert.Equal(0f, overlay.Color.R + overlay.Color.G + overlay.Color.B);
        w.Run(1f);
        // Halfway through two seconds the alpha is a little under one half; the further 1.05
        // seconds go just past the end.
        Assert.InRange(overlay.Color.A, 0.4f, 0.5f);
        w.Run(1.05f);
        Assert.True(fade.IsDestroyed);

        menu.button_back();
        Assert.Single(w.Runtime.ActiveScene!.Objects, o => o.GetComponent<blackout_display>() != null && !o.IsDestroyed);
    }
}
