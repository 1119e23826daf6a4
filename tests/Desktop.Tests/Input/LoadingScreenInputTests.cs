/*
 * Checks that Enter and the gamepad's start button leave the loading scene by pressing its button,
 * and that without input the scene stays. Each case runs one frame to get a layout, sets its press
 * and ticks once more, so the scene must change within that single tick.
 */
using Desktop.Input;
using Desktop.Interface;
using Engine;
using Game.world;
using Raylib_cs;

namespace Desktop.Tests.Input;

[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class LoadingScreenInputTests
{
    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Press
    {
        Enter,
        PadStart,
        Nothing,
    }

    [Theory]
    [InlineData(Press.Enter, 1)]
    [InlineData(Press.PadStart, 1)]
    [InlineData(Press.Nothing, 0)]
    public void Enter_and_the_gamepads_start_press_the_start_button(Press press, int expectedScene)
    {
        Game.core.SharedFlags.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs());
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Start(GameScenes.Loading);
        var device = new FakeDevice { GamepadAvailable = true };
        var ui = new UiTree();
        var mapper = new InputMapper(runtime, device, ui);
        runtime.InputPhase += mapper.Run;
        runtime.Tick(1f / 60f);
        ui.Build(runtime.ActiveScene!, 1920, 1080);
        device.EndFrame();

        // Set after EndFrame, which would otherwise have cleared the press before the next tick.
        if (press == Press.Enter)
        {
            device.Pressed.Add(KeyboardKey.Enter);
        }
        else if (press == Press.PadStart)
        {
            device.PadPressed.Add(GamepadButton.MiddleRight);
        }
        runtime.Tick(1f / 60f);
        // Well before the loading screen's own 2.5 s.
        Assert.Equal(expectedScene, runtime.ActiveScene!.BuildIndex);
    }
}
