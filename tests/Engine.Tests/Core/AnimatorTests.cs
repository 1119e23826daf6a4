/*
 * Tests how an Animator picks clips from bool parameters and raises clip events on a behaviour of
 * the same object. Parameters are set directly or pulsed by a coroutine on Listener, the fixture
 * is stepped at 60 frames a second, and the tests then read the current clip and the calls
 * Listener recorded. Frame counts are chosen against clip lengths and event times, so changing
 * either means working out the other again.
 */
using System.Collections;
using Engine;
using Engine.Animation;

namespace Engine.Tests.Core;

public class AnimatorTests
{
    /// <summary>
    /// Events find their methods by name, so Hit and Step must keep the names given to the
    /// AnimationEvents.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<(string Name, double Time)> Calls = new();

        public void Hit() => Calls.Add(("Hit", Time.Time));

        public void Step() => Calls.Add(("Step", Time.Time));

        /// <summary>
        /// The parameter is true for only 0.1 s of game time, much shorter than the clips it
        /// starts.
        /// </summary>
        public IEnumerator Pulse(Animator a, string name)
        {
            a.SetBool(name, true);
            yield return Wait.Seconds(0.1f);
            a.SetBool(name, false);
        }
    }

    /// <summary>
    /// Both locals are filled inside the build callback, which has run once the fixture is
    /// constructed. The single step lets the scene start before a test touches it.
    /// </summary>
    private static (SceneFixture, Animator, Listener) Make()
    {
        Animator? anim = null;
        Listener? listener = null;
        var idle = new AnimationClip("idle", 1f, loop: true);
        var run = new AnimationClip("run", 0.5f, loop: true, new AnimationEvent(0.25f, "Step"));
        var attack = new AnimationClip("attack", 0.6f, loop: false, new AnimationEvent(0.3f, "Hit"));
        var f = new SceneFixture(s =>
        {
            var o = s.CreateObject("animal");
            listener = o.AddComponent<Listener>();
            anim = o.AddComponent(new Animator { Controller = new AnimatorController(idle).Action("attack", attack).WhileTrue("run", run, "speed") });
        });
        f.Step();
        return (f, anim!, listener!);
    }

    [Fact]
    public void A_short_true_pulse_plays_the_whole_clip_and_its_event_calls_the_method_by_name()
    {
        var (f, anim, listener) = Make();
        listener.StartCoroutine(listener.Pulse(anim, "attack"));
        f.Step();
        Assert.Equal("attack", anim.CurrentClip!.Name);
        f.Step(12); // past the 0.1 s pulse; the clip plays on
        Assert.False(anim.GetBool("attack"));
        Assert.Equal("attack", anim.CurrentClip!.Name);
        // 43 frames in all are about 0.72 s, past the attack's 0.6 s end, so its event at 0.3 s
        // has fired and idle is back.
        f.Step(30);
        Assert.Single(listener.Calls, c => c.Name == "Hit");
        Assert.Equal("idle", anim.CurrentClip!.Name);
    }

    [Fact]
    public void An_idle_variation_waits_for_locomotion_and_never_cuts_an_action_short()
    {
        Animator? anim = null;
        Listener? listener = null;
        var idle = new AnimationClip("idle", 1f, loop: true);
        var attack = new AnimationClip("attack", 0.6f, loop: false, new AnimationEvent(0.5f, "Hit"));
        var look = new AnimationClip("look", 0.8f, loop: false, new AnimationEvent(0.1f, "Step"));
        var f = new SceneFixture(s =>
        {
            var o = s.CreateObject("animal");
            listener = o.AddComponent<Listener>();
            anim = o.AddComponent(new Animator { Controller = new AnimatorController(idle).Action("attack", attack).Action("look", look, interrupts: false) });
        });
        f.Step();
        listener!.StartCoroutine(listener.Pulse(anim!, "attack"));
        f.Step(6);
        // This pulse runs from about 0.1 s to 0.2 s, wholly inside the 0.6 s attack, so look has
        // no chance to start from idle while its parameter is true.
        listener.StartCoroutine(listener.Pulse(anim!, "look"));
        f.Step(30);
        // The attack played on to its event; the look pulsed meanwhile was let go, not kept for later.
        Assert.Single(listener.Calls, c => c.Name == "Hit");
        Assert.DoesNotContain(listener.Calls, c => c.Name == "Step");
        Assert.Equal("idle", anim!.CurrentClip!.Name);

        // From locomotion it plays, and an interrupting action still cuts it short.
        listener.StartCoroutine(listener.Pulse(anim, "look"));
        f.Step(2);
        Assert.Equal("look", anim.CurrentClip!.Name);
        listener.StartCoroutine(listener.Pulse(anim, "attack"));
        f.Step(2);
        Assert.Equal("attack", anim.CurrentClip!.Name);
    }

    [Fact]
    public void A_looping_clip_raises_its_event_every_cycle_at_the_speed_parameter()
    {
        var (f, anim, listener) = Make();
        anim.SetBool("run", true);
        anim.SetFloat("speed", 1f);
        f.Step(60); // 1 s: two cycles of 0.5 s
        Assert.Equal(2, listener.Calls.Count(c => c.Name == "Step"));
        listener.Calls.Clear();
        anim.SetFloat("speed", -2f); // backwards drive: the size counts
        // At twice the speed a 0.5 s cycle takes 0.25 s, so one second holds four. The event sits
        // mid-cycle, away from the edges of the counted second, so small rounding cannot change
        // the count.
        f.Step(60);
        Assert.Equal(4, listener.Calls.Count(c => c.Name == "Step"));
        anim.SetBool("run", false);
        f.Step();
        Assert.Equal("idle", anim.CurrentClip!.Name);
    }

    [Fact]
    public void Events_slow_down_with_the_time_scale()
    {
        var (f, anim, listener) = Make();
        f.Runtime.Clock.TimeScale = 0.3f;
        anim.SetBool("attack", true);
        f.Step(30); // 0.5 s real = 0.15 s game: not yet at 0.3 s
        Assert.Empty(listener.Calls);
        // 70 frames are about 1.17 s real and 0.35 s game: past the event at 0.3 s, yet short of
        // the clip's end at 0.6 s. The parameter is still true, but no second round can add a Hit.
        f.Step(40);
        Assert.Single(listener.Calls);
    }
}
