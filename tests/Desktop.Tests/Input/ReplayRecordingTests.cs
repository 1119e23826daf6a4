/*
 * Records 1600 frames of constantly changing input, checks that the last 1000 allocate nothing,
 * then loads the written file and compares it with what was played. The mapper reports to the
 * recorder, which hands its data to a writer working in a temporary folder. Each frame runs in a
 * fixed order: begin the recording, set the device, tick, end the recording, clear the device.
 */
using System.Numerics;
using Desktop.Input;
using Desktop.Interface;
using Engine;
using Engine.Input;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop.Tests.Input;

public sealed class ReplayRecordingTests : IDisposable
{
    /// <summary>
    /// The name is unique for each instance, so runs side by side don't share files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "replay-rec-" + Guid.NewGuid().ToString("N"));

    public ReplayRecordingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be deleted should not turn a passed test into a failed one.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Recording_frames_whose_stick_and_buttons_change_every_frame_allocates_nothing()
    {
        int clicks = 0;
        var runtime = SceneFixture.Start(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 3; i++)
            {
                var b = canvas.CreateChild("b" + i);
                b.AddComponent(new UiRect { AnchoredPosition = new(i * 200 - 200, 0), SizeDelta = new(150, 150) });
                b.AddComponent(new Image());
                b.AddComponent(new Button()).Bind("button_jump", () => clicks++);
            }
        });
        var device = new FakeDevice();
        var ui = new UiTree();
        ui.Build(runtime.ActiveScene, 1920, 1080);
        var mapper = new InputMapper(runtime, device, ui);
        const string session = "replay-20261226-120000-000";
        // The first function gives the path of part n and the second its header, both for the same
        // session name.
        var writer = new ReplayWriter(n => Path.Combine(_dir, Replay.PartFileName(session, n)), n => ReplayHeader.PartHeader("1", session, n));
        // The block ends before the file is loaded, so the recorder is disposed by the time the
        // recording is read.
        using (var recorder = new ReplayRecorder(runtime, writer, new ReplayHeader { Version = "1", Session = session }))
        {
            mapper.Recorder = recorder;
            runtime.InputPhase += mapper.Run;
            // Every frame the stick turns over and the third jump button is clicked with the mouse.
            void Frame(int f)
            {
                recorder.BeginFrame(1f / 60f);
                device.Down.Clear();
                device.Down.Add(f % 2 == 0 ? KeyboardKey.W : KeyboardKey.S);
                device.MousePosition = new Vector2(1160, 540);
                // Even frames press and odd frames release at the same spot, so two frames make
                // one click and 1600 frames make 800. The pointer is at 960 + 200 = 1160, the
                // centre of the third button.
                device.MousePressed = f % 2 == 0;
                device.MouseDown = f % 2 == 0;
                device.MouseReleased = f % 2 == 1;
                runtime.Tick(1f / 60f);
                recorder.EndFrame();
                device.EndFrame();
            }
            // Past the JIT's tiering, whose own bookkeeping may allocate on this thread.
            for (int f = 0; f < 600; f++)
            {
                Frame(f);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 600; f < 1600; f++)
            {
                Frame(f);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(800, clicks);

        // What was written is the play: every frame, a stick each frame, every click by its place among the buttons.
        var replay = Replay.Load(Path.Combine(_dir, Replay.PartFileName(session, 1)));
        Assert.Equal(1600, replay.Frames.Count);
        Assert.Equal(1600, replay.Events.Count(e => e.Verb == "stick"));
        var presses = replay.Events.Where(e => e.Verb == "press").ToList();
        Assert.Equal(800, presses.Count);
        // All three buttons share one handler name, so the name alone can't tell them apart; the
        // index 2, counted from zero, marks the third.
        Assert.All(presses, p => Assert.Equal(["button_jump", "2"], p.Args));
        Assert.All(replay.Events, e => Assert.Equal(ReplayPhase.Input, e.Phase));
    }
}
