/*
 * Drives the runtime's frame loop by hand to fix the order of hooks, the link between real and
 * game time, and the points at which coroutines, delayed calls, destruction, hiding, enabling and
 * quitting take effect. A test builds its scene through SceneFixture, whose constructor runs the
 * build and the Awake hooks, then advances frames with Step and reads what small private
 * behaviours counted or journalled. Expected counts rest on a physics step of 0.02 s and a default
 * frame of 1/60 s.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class FrameLoopTests
{
    [Fact]
    public void Every_object_of_a_scene_is_created_before_any_starts_and_starts_before_its_first_update()
    {
        var journal = new List<string>();
        var f = new SceneFixture(s =>
        {
            var a = s.CreateObject("a");
            a.AddComponent(new Recorder { Journal = journal, Label = "a1" });
            a.AddComponent(new Recorder { Journal = journal, Label = "a2" });
            var b = a.CreateChild("b");
            b.AddComponent(new Recorder { Journal = journal, Label = "b" });
        });
        // The fixture's constructor has already run these hooks, before any frame, so they fill
        // indices 0 to 2 and the starts below must fill 3 to 5.
        Assert.Equal(["awake a1", "awake a2", "awake b"], journal);
        // A delta of 0.02 s holds exactly one physics step. The default frame, about 0.0167 s, is
        // shorter than a step and would leave no fixed entry to find.
        f.Step(1, 0.02f);
        Assert.Equal("start a1", journal[3]);
        Assert.Equal("start a2", journal[4]);
        Assert.Equal("start b", journal[5]);
        int firstUpdate = journal.FindIndex(e => e.StartsWith("update"));
        int firstFixed = journal.FindIndex(e => e.StartsWith("fixed"));
        Assert.True(firstFixed > 5 && firstUpdate > firstFixed);
        // Just one frame has run, so the first late entry coming after the last update entry shows
        // that the two phases do not interleave between objects.
        Assert.True(journal.FindIndex(e => e.StartsWith("late")) > journal.FindLastIndex(e => e.StartsWith("update")));
    }

    [Fact]
    public void Creation_reads_references_set_later_in_the_same_build()
    {
        // A scene wires references after adding components: creation must wait for the whole build.
        ReferenceReader? reader = null;
        _ = new SceneFixture(s =>
        {
            reader = s.CreateObject("r").AddComponent<ReferenceReader>();
            reader.Target = s.CreateObject("target");
        });
        Assert.Equal("target", reader!.SeenAtAwake);
    }

    private sealed class ReferenceReader : Behaviour
    {
        public GameObject? Target;
        public string? SeenAtAwake;

        /// <summary>
        /// Copies the name at the moment of the hook, so a Target wired after Awake would show up
        /// as null.
        /// </summary>
        protected internal override void Awake() => SeenAtAwake = Target?.Name;
    }

    [Fact]
    public void An_instantiated_template_starts_root_first_at_the_next_frame_and_is_placed_not_parented()
    {
        var journal = new List<string>();
        var template = new Template("t", s =>
        {
            var root = s.CreateObject("root");
            root.AddComponent(new Recorder { Journal = journal, Label = "root" });
            root.CreateChild("child").AddComponent(new Recorder { Journal = journal, Label = "child" });
            return root;
        });
        GameObject? made = null;
        var f = new SceneFixture(_ => { });
        // One frame runs first so that the template is instantiated into a scene already under
        // way, not during its build.
        f.Step();
        made = f.Scene.Instantiate(template, new Vector3(1, 2, 3), MathEx.Euler(0, 90, 0));
        // Awake runs inside Instantiate, root before child, while Start waits for the next Step.
        Assert.Equal(["awake root", "awake child"], journal);
        Assert.Null(made.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        Assert.Equal(90f, made.Transform.EulerAngles.Y, 3);
        f.Step();
        // Take(4) cuts off the update entries that the same frame adds after the starts.
        Assert.Equal(["awake root", "awake child", "start root", "start child"], journal.Take(4));
    }

    /// <summary>
    /// Expected steps are frames times real delta times scale, divided by 0.02 s: 60 frames of 1/60
    /// s at 0.3 give 0.3 s of game time, hence 15 steps, and 60 frames of 1/30 s give 2 s, hence
    /// 100.
    /// </summary>
    [Theory]
    // real delta, time scale, expected steps over 60 frames
    [InlineData(1f / 60f, 1f, 50)]
    [InlineData(1f / 60f, 0.3f, 15)]
    [InlineData(1f / 30f, 1f, 100)]
    [InlineData(1f / 60f, 0f, 0)]
    public void Physics_steps_follow_game_time(float realDelta, float scale, int expected)
    {
        var counter = new StepCounter();
        var f = new SceneFixture(s => s.CreateObject("c").AddComponent(counter));
        f.Runtime.Clock.TimeScale = scale;
        f.Step(60, realDelta);
        Assert.Equal(expected, counter.Steps);
        // Inside a physics step the clock reports the step length, whatever the frame delta or the
        // scale. At scale 0 the list is empty and Assert.All passes on it.
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_bound_of_steps()
    {
        var counter = new StepCounter();
        var f = new SceneFixture(s => s.CreateObject("c").AddComponent(counter));
        // Raises the cap on the real delta so that the whole second gets through; only the bound
        // on steps can then hold the count below the 50 that 1 s would need.
        f.Runtime.Clock.MaxRealDelta = 10f;
        f.Step(1, 1f);
        Assert.Equal(f.Runtime.Clock.MaxStepsPerFrame, counter.Steps);
        // This frame adds a single step for its own 0.02 s, which shows that the time cut off in
        // the long frame is dropped and not caught up later.
        f.Step(1, 0.02f);
        Assert.Equal(f.Runtime.Clock.MaxStepsPerFrame + 1, counter.Steps);
    }

    private sealed class StepCounter : Behaviour, IFixedUpdatable
    {
        public int Steps;
        public List<float> Deltas = new();

        public void FixedUpdate()
        {
            Steps++;
            Deltas.Add(Time.DeltaTime);
        }
    }

    [Fact]
    public void Frame_delta_is_real_delta_times_scale_and_pause_stops_the_clock()
    {
        float seen = -1;
        var probe = new Probe(c => seen = c.DeltaTime);
        var f = new SceneFixture(s => s.CreateObject("p").AddComponent(probe));
        f.Runtime.Clock.TimeScale = 0.3f;
        f.Step(1, 0.1f);
        Assert.Equal(0.03f, seen, 6);
        f.Runtime.Clock.Paused = true;
        double before = f.Runtime.Clock.Time;
        f.Step(10, 0.1f);
        // The value was 0.03 before the pause, so reading 0 shows that Update still runs while
        // paused, only with a delta of 0.
        Assert.Equal(0f, seen);
        Assert.Equal(before, f.Runtime.Clock.Time);
        // Pause is kept apart from the scale: it does not overwrite the 0.3 with 0.
        Assert.Equal(0.3f, f.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// Hands over the clock during Update, so the test sees the delta as a behaviour sees it and
    /// not as it stands after the frame.
    /// </summary>
    private sealed class Probe(Action<Clock> onUpdate) : Behaviour, IUpdatable
    {
        public void Update() => onUpdate(Time);
    }

    [Fact]
    public void A_routine_waiting_two_seconds_at_time_scale_point_three_takes_about_six_and_two_thirds_real_seconds()
    {
        var waiter = new Waiter();
        var f = new SceneFixture(s => s.CreateObject("w").AddComponent(waiter));
        f.Step();
        f.Runtime.Clock.TimeScale = 0.3f;
        waiter.Begin();
        // No frame has passed since Begin, so the routine must run up to its first yield inside
        // StartCoroutine.
        Assert.True(waiter.BeforeWait);
        int frames = 0;
        // The limit of 2000 ends the loop if the routine never resumes, so that the range check
        // fails instead of the test hanging.
        while (!waiter.AfterWait && frames < 2000)
        {
            f.Step();
            frames++;
        }
        // 2 s of game time is 400 frames of 1/60 s at 0.3.
        Assert.InRange(frames, 399, 401);
    }

    private sealed class Waiter : Behaviour
    {
        public bool BeforeWait, AfterWait;

        public void Begin() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            BeforeWait = true;
            yield return Wait.Seconds(2f);
            AfterWait = true;
        }
    }

    [Fact]
    public void A_routine_ends_with_its_object_and_a_delayed_call_fires_once_in_game_time()
    {
        var w = new Counter();
        var f = new SceneFixture(s => s.CreateObject("w").AddComponent(w));
        f.Step();
        w.StartCoroutine(w.Tick());
        // The method is found by its name as text; nameof keeps that text in step with a rename of
        // Ping.
        w.Invoke(nameof(Counter.Ping), 0.5f);
        // 29 frames are 0.483 s, just short of the 0.5 s delay, and the two more below make 0.517
        // s. Stopping one frame to each side of the due time keeps float rounding out of the
        // result.
        f.Step(29);
        Assert.Equal(0, w.Pings);
        f.Step(2);
        Assert.Equal(1, w.Pings);
        // Taken before the destroy request, so even one more resume in the following frames would
        // fail the test.
        int ticks = w.Ticks;
        f.Scene.Destroy(w.GameObject);
        f.Step(10);
        Assert.Equal(ticks, w.Ticks);
        Assert.True(w.IsDestroyed);
    }

    private sealed class Counter : Behaviour
    {
        public int Ticks, Pings;

        /// <summary>
        /// Loops without end, so only the end of its object can stop the count.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public void Ping() => Pings++;
    }

    [Fact]
    public void A_delayed_destroy_takes_effect_after_its_game_time_and_the_earliest_request_wins()
    {
        GameObject? o = null;
        var f = new SceneFixture(s => o = s.CreateObject("o"));
        // The shortest delay is neither the first nor the last request, so position alone cannot
        // make it win. At 29 frames, 0.483 s, the object must remain; at 31, 0.517 s, it must be
        // gone, long before the other two are due.
        f.Scene.Destroy(o!, 1f);
        f.Scene.Destroy(o!, 0.5f);
        f.Scene.Destroy(o!, 2f);
        f.Step(29);
        Assert.False(o!.IsDestroyed);
        f.Step(2);
        Assert.True(o.IsDestroyed);
        Assert.Null(f.Scene.Find("o"));
    }

    [Fact]
    public void A_destroy_requested_in_a_physics_step_is_carried_out_before_the_next_step()
    {
        var journal = new List<string>();
        var f = new SceneFixture(s =>
        {
            s.CreateObject("killer").AddComponent(new KillOnStep());
            s.CreateObject("victim").AddComponent(new Recorder { Journal = journal, Label = "v" });
        });
        // One frame holding two physics steps.
        f.Step(1, 0.04f);
        // The victim took part in the step in which it was hit and was gone before the next.
        Assert.Equal(1, journal.Count(e => e == "fixed v"));
        Assert.Contains("destroy v", journal);
        // Updates follow the physics steps within a frame, so a victim removed between the steps
        // never reaches its first Update.
        Assert.DoesNotContain("update v", journal);
    }

    private sealed class KillOnStep : Behaviour, IFixedUpdatable
    {
        public void FixedUpdate()
        {
            // In the second step the victim is gone and Find returns null, hence the check.
            var v = Scene.Find("victim");
            if (v != null)
            {
                Destroy(v);
            }
        }
    }

    [Fact]
    public void An_immediate_destroy_outside_physics_happens_at_the_end_of_the_frame_with_children()
    {
        var journal = new List<string>();
        GameObject? parent = null;
        var f = new SceneFixture(s =>
        {
            parent = s.CreateObject("p");
            parent.CreateChild("c").AddComponent(new Recorder { Journal = journal, Label = "c" });
            s.CreateObject("d").AddComponent(new DestroyInUpdate());
        });
        f.Step();
        Assert.True(parent!.IsDestroyed);
        Assert.Contains("destroy c", journal);
        // The search that takes in inactive objects is used so that a child merely hidden with its
        // parent would not pass as destroyed.
        Assert.Null(f.Scene.FindIncludingInactive("c"));
    }

    /// <summary>
    /// Asks for the destruction from an Update, outside any physics step, where the request is held
    /// until the end of the frame.
    /// </summary>
    private sealed class DestroyInUpdate : Behaviour, IUpdatable
    {
        public bool SawItAfterRequest;

        public void Update()
        {
            var p = Scene.Find("p");
            if (p != null)
            {
                Destroy(p);
                // Still there until the destruction point.
                SawItAfterRequest = !p.IsDestroyed;
            }
        }
    }

    [Fact]
    public void Inactive_objects_get_no_updates_are_not_found_by_tag_and_start_when_shown()
    {
        var journal = new List<string>();
        GameObject? hidden = null;
        var f = new SceneFixture(s =>
        {
            hidden = s.CreateObject("h");
            hidden.Tag = "enemy";
            hidden.AddComponent(new Recorder { Journal = journal, Label = "h" });
            // Hidden while the scene is still being built, before the creation hooks run, which is
            // why even the awake entry is missing after three frames.
            hidden.SetActive(false);
        });
        f.Step(3);
        Assert.Empty(journal);
        Assert.Null(f.Scene.FindWithTag("enemy"));
        Assert.NotNull(f.Scene.FindIncludingInactive("h"));
        hidden!.SetActive(true);
        f.Step();
        Assert.Equal(["awake h", "start h"], journal.Take(2));
        Assert.Single(f.Scene.FindAllWithTag("enemy"));
    }

    [Fact]
    public void Quit_runs_quit_hooks_once()
    {
        var journal = new List<string>();
        var f = new SceneFixture(s => s.CreateObject("q").AddComponent(new Recorder { Journal = journal, Label = "q" }));
        f.Step();
        f.Runtime.RequestQuit();
        f.Step();
        // Quits again, directly, after the request and its frame; the journal must still hold a
        // single quit entry.
        f.Runtime.Quit();
        Assert.Single(journal, e => e == "quit q");
        Assert.True(f.Runtime.HasQuit);
    }
}

/// <summary>
/// Checks the Enabled switch of a single behaviour, as opposed to the active state of its object,
/// by counting updates and the enable and disable hooks.
/// </summary>
public class EnableTests
{
    private sealed class Flag : Behaviour, IUpdatable
    {
        public int Updates, Enables, Disables;

        public void Update() => Updates++;

        protected internal override void OnEnable() => Enables++;

        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void A_behaviour_disabled_in_its_initializer_is_attached_quietly_and_starts_when_enabled()
    {
        Flag? flag = null;
        // Enabled is false before AddComponent sees the behaviour, so attaching must call neither
        // hook. The single Disables at the end proves this too, since a call here would make it 2.
        var f = new SceneFixture(s => flag = s.CreateObject("f").AddComponent(new Flag { Enabled = false }));
        f.Step(3);
        Assert.Equal(0, flag!.Updates);
        Assert.Equal(0, flag.Enables);
        flag.Enabled = true;
        f.Step(2);
        Assert.Equal(1, flag.Enables);
        Assert.Equal(2, flag.Updates);
        flag.Enabled = false;
        // Read with no Step in between, because OnDisable runs within the assignment.
        Assert.Equal(1, flag.Disables);
    }
}
