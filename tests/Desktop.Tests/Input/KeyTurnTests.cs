/*
 * Measures how far the player's animal turns in the game's scene when turn keys or the gamepad
 * stick are used. Rig starts the scene, hooks the mapper into the input phase and adds up the turn
 * after each frame. The tests hold input for a number of frames at 60 a second and compare the
 * total with a range of degrees; the key cases multiply by way, so that left turns count as
 * positive too.
 */
using System.Numerics;
using Desktop.Input;
using Desktop.Interface;
using Engine;
using Game.core;
using Game.world;
using Raylib_cs;

namespace Desktop.Tests.Input;

/// <summary>Turning the animal of the real world scene with the keys and the gamepad, as the window maps them.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class KeyTurnTests
{
    private sealed class Rig
    {
        public readonly GameRuntime Runtime;
        public readonly FakeDevice Device = new();
        private readonly UiTree _ui = new();
        private readonly Engine.Transform _player;
        private float _lastYaw;

        public Rig()
        {
            // The flags are static and outlive a test, so they are reset before the runtime is
            // made.
            SharedFlags.ResetAll();
            var prefs = new MemoryPrefs();
            prefs.SetFloat("Intro", 1f);
            // A fixed seed keeps runs repeatable.
            Runtime = new GameRuntime(prefs, GameLog.Null, seed: 1);
            GameScenes.RegisterAll(Runtime.Scenes);
            var mapper = new InputMapper(Runtime, Device, _ui);
            Runtime.InputPhase += mapper.Run;
            Runtime.Start(Runtime.Scenes.Get(1)!);
            _player = Runtime.ActiveScene!.Find(SceneContract.PlayerObject)!.Transform;
            for (int i = 0; i < 30; i++)
            {
                Frame();
            }
            // The last yaw starts at 0, so the first frame counts the animal's whole starting yaw
            // as a turn. Resetting here drops that and whatever happened in the first 30 frames.
            Turned = 0f;
        }

        /// <summary>Degrees the animal has turned since the rig was ready, counted frame by frame.</summary>
        public float Turned { get; private set; }

        public void Frame()
        {
            Runtime.Tick(1f / 60f);
            _ui.Build(Runtime.ActiveScene, 1920, 1080);
            Device.EndFrame();
            float yaw = _player.EulerAngles.Y;
            // Takes the short way round between two yaws, so crossing 360 doesn't count as a full
            // turn: from 350 to 10 gives -340, plus 180 is -160, wrapped 200, minus 180 is 20. It
            // holds for turns under 180 degrees a frame.
            Turned += MathEx.Wrap360(yaw - _lastYaw + 180f) - 180f;
            _lastYaw = yaw;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Frame();
            }
        }
    }

    [Theory]
    [InlineData(KeyboardKey.D, 1f)]
    [InlineData(KeyboardKey.A, -1f)]
    [InlineData(KeyboardKey.Right, 1f)]
    [InlineData(KeyboardKey.Left, -1f)]
    public void A_tap_of_a_turn_key_turns_the_animal_a_few_degrees(KeyboardKey key, float way)
    {
        var rig = new Rig();
        rig.Device.Down.Add(key);
        rig.Frames(6);
        rig.Device.Down.Remove(key);
        // Ten frames without the key take in any turning that goes on after the release.
        rig.Frames(10);
        Assert.InRange(rig.Turned * way, 5f, 15f);
    }

    [Theory]
    [InlineData(KeyboardKey.D, 1f)]
    [InlineData(KeyboardKey.Left, -1f)]
    public void A_turn_key_held_from_rest_turns_the_animal_a_quarter_round_in_about_half_a_second(KeyboardKey key, float way)
    {
        var rig = new Rig();
        rig.Device.Down.Add(key);
        int frames = 0;
        // The limit of 120 frames ends the loop if the animal never turns; the range check then
        // fails at 2 s.
        while (rig.Turned * way < 90f && frames < 120)
        {
            rig.Frame();
            frames++;
        }
        Assert.InRange(frames / 60f, 0.4f, 0.6f);

        // Held on, it turns at the full rate; let go and taken again, it starts slow again.
        float before = rig.Turned;
        rig.Frames(30);
        // Half a second at about 300 degrees a second gives 150.
        Assert.InRange((rig.Turned - before) * way, 145f, 155f);
        rig.Device.Down.Remove(key);
        rig.Frames(3);
        before = rig.Turned;
        rig.Device.Down.Add(key);
        rig.Frames(6);
        Assert.InRange((rig.Turned - before) * way, 5f, 15f);
    }

    [Fact]
    public void The_gamepad_stick_turns_the_animal_as_far_as_it_is_pushed_from_the_first_frame()
    {
        var rig = new Rig();
        rig.Device.GamepadAvailable = true;
        rig.Device.GamepadStick = new Vector2(0.5f, 0f);
        rig.Frames(6);
        rig.Device.GamepadStick = Vector2.Zero;
        rig.Frames(10);
        // Half the stick: 150 degrees a second, for a tenth of a second.
        Assert.InRange(rig.Turned, 13.5f, 16.5f);
    }
}
