/*
 * Checks that clips are synthesised away from the game thread, that urgent ones overtake those
 * asked for ahead, and that a loading scene can name its sounds early enough to ask for them. The
 * SoundMaker tests pass in their own making function and hold it at a gate, so the moments before
 * and after a clip is finished can be told apart without relying on timing.
 */
using Desktop.Audio;
using Desktop.Tests.Scenes;
using Engine;
using Game.core;
using Game.world;

namespace Desktop.Tests.Audio;

public class SoundMakerTests
{
    [Fact]
    public void Clips_are_made_on_a_thread_of_their_own_and_taking_one_never_waits()
    {
        // Declared before the maker and so disposed after it: the maker's thread waits on this
        // gate.
        using var gate = new ManualResetEventSlim(false);
        int madeOn = -1;
        using var maker = new SoundMaker((name, length) =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            gate.Wait();
            return SoundSynth.ToPcm16(SoundSynth.Make(name, length));
        });
        maker.Request("step_grass", 0.3f);
        // The maker is held: the game thread is told "not yet" at once.
        Assert.False(maker.TryTake("step_grass", 0.3f, out _));
        gate.Set();
        // Relies on Waiting staying above zero until the clip is finished, since the TryTake below
        // must succeed straight away. A maker that hangs fails after 10 seconds.
        Assert.True(SpinWait.SpinUntil(() => maker.Waiting == 0, 10_000));
        Assert.NotEqual(Environment.CurrentManagedThreadId, madeOn);
        Assert.True(maker.TryTake("step_grass", 0.3f, out var pcm));
        Assert.Equal(SoundSynth.ToPcm16(SoundSynth.Make("step_grass", 0.3f)), pcm);
        // Handed over once: the sound card keeps its own copy.
        Assert.False(maker.TryTake("step_grass", 0.3f, out _));
    }

    [Fact]
    public void A_clip_wanted_now_goes_before_the_ones_asked_for_ahead()
    {
        using var gate = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        var order = new List<string>();
        using var maker = new SoundMaker((name, _) =>
        {
            // Only the first clip is held; the rest pass straight through once the gate opens.
            if (name == "first")
            {
                started.Set();
                gate.Wait();
            }
            // The list is filled on the maker's thread while the test owns it, hence the lock.
            lock (order)
            {
                order.Add(name);
            }
            return [1];
        }, threads: 1);
        maker.Request("first", 1f);
        // The maker is busy with the first while the others queue up.
        Assert.True(started.Wait(10_000));
        maker.Request("ambient_later", 1f);
        maker.Request("also_later", 1f);
        maker.Request("played_now", 1f, now: true);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => maker.Waiting == 0, 10_000));
        Assert.Equal("first", order[0]);
        // Asked for last and made second. The order of the two others is left open; the count
        // shows that they were made too.
        Assert.Equal("played_now", order[1]);
        Assert.Equal(4, order.Count);
    }
}

[Collection(GameStaticsCollection.Name)]
public class SceneSoundNamesTests
{
    [Fact]
    public void The_world_names_its_beds_and_steps_as_it_loads_without_making_anything_in_it()
    {
        SharedFlags.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed: 1);
        GameScenes.RegisterAll(runtime.Scenes);
        List<string>? named = null;
        int objects = 0;
        // Subscribed before Start, which raises the event as it loads the scene; named stays null
        // if the handler never runs.
        runtime.Scenes.SceneLoaded += scene =>
        {
            objects = scene.Objects.Count;
            named = SoundCatalogue.Named(scene).Select(c => c.Name).ToList();
            // The same object count before and after naming shows that listing the sounds spawned
            // nothing in the scene.
            Assert.Equal(objects, scene.Objects.Count);
        };
        runtime.Start(GameScenes.World);
        Assert.NotNull(named);
        foreach (var expected in new[] { "ambient_green", "ambient_snow", "ambient_savanna", "step_grass", "click" })
        {
            Assert.Contains(expected, named!);
        }
        SharedFlags.ResetAll();
    }
}
