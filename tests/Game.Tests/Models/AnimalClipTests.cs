/*
 * Ties the events in the animals' animation clips to the motion they belong to: feet, bite, jump,
 * meal and fall. Most tests evaluate the motion curves directly, often finding a peak with ArgMax
 * and comparing it with the time EventTime reads from the clip. The last two build a rig in a
 * small scene and tick the runtime, so that the animator itself moves the body and raises the
 * events.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.world.models;

namespace Game.Tests.Models;

public class AnimalClipTests
{
    private static AnimationClip Clip(AnimatorController c, string name) => c.Clips.First(x => x.Name == name);

    /// <summary>
    /// Single throws if the event is missing or occurs twice, so it cannot read "Step_event", which
    /// the run holds once for each front foot.
    /// </summary>
    private static float EventTime(AnimationClip clip, string method) => clip.Events.Single(e => e.Method == method).Time;

    /// <summary>
    /// Samples evenly with both ends included, so over one second the answer is within about 0.0005
    /// of the peak. The comparison is strict, so on a flat top the earliest time wins.
    /// </summary>
    private static float ArgMax(Func<float, float> f, float from, float to, int samples = 2000)
    {
        float best = from, bestValue = float.MinValue;
        for (int i = 0; i <= samples; i++)
        {
            float t = from + (to - from) * i / samples;
            float v = f(t);
            if (v > bestValue)
            {
                bestValue = v;
                best = t;
            }
        }
        return best;
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 2f)]
    public void Each_foot_event_falls_when_that_foot_lands_forward(int leg, float speed)
    {
        var run = Clip(AnimalClips.Player(), AnimalClips.Run);
        float at = EventTime(run, AnimalClips.FootEvents[leg]);
        // The stride depends on speed, so the same event time has to fit each foot at slow and
        // fast runs alike.
        float stride = AnimalClips.StrideOf(speed);
        float Swing(float t)
        {
            AnimalClips.Evaluate(AnimalClips.Run, t, stride, out var p);
            return p.Swing(leg);
        }
        float Lift(float t)
        {
            AnimalClips.Evaluate(AnimalClips.Run, t, stride, out var p);
            return p.Lift(leg);
        }
        // Forward-most at the event, with the foot down; off the ground half a cycle later it swings through.
        float peak = ArgMax(Swing, 0f, run.Length - 1e-4f);
        // The run loops, so the distance is taken the shorter way round. On a cycle of length 1, a
        // peak at 0.998 and an event at 0 are 0.002 apart, not 0.998.
        float gap = MathF.Abs(peak - at);
        Assert.True(MathF.Min(gap, run.Length - gap) < 0.01f, $"foot {leg} reaches forward at {peak}, event at {at}");
        Assert.Equal(0f, Lift(at), 4);
        // Samples three quarters of a cycle after the event, wrapped to stay inside the clip: with
        // length 1, an event at 0.5 is checked at 0.25.
        Assert.True(Lift((at + run.Length * 0.75f) % run.Length) > 0.1f);
    }

    [Fact]
    public void The_run_steps_sound_with_the_front_feet_and_the_stride_grows_with_speed()
    {
        var run = Clip(AnimalClips.Creature(), AnimalClips.Run);
        var steps = run.Events.Where(e => e.Method == "Step_event").Select(e => e.Time).ToList();
        // Checks count and order together: exactly two sounds, at the front left and then the
        // front right foot's time.
        Assert.Equal([EventTime(run, "Step_FL_event"), EventTime(run, "Step_FR_event")], steps);
        AnimalClips.Evaluate(AnimalClips.Run, EventTime(run, "Step_FL_event"), AnimalClips.StrideOf(0.5f), out var walk);
        AnimalClips.Evaluate(AnimalClips.Run, EventTime(run, "Step_FL_event"), AnimalClips.StrideOf(2f), out var gallop);
        Assert.True(gallop.SwingFL > walk.SwingFL + 10f);
        Assert.True(walk.SwingFL > 10f);
        // Only the size of the speed matters, so running backwards takes the same stride.
        Assert.Equal(AnimalClips.StrideOf(-1.5f), AnimalClips.StrideOf(1.5f));
    }

    [Fact]
    public void The_bite_lands_at_the_furthest_reach_of_the_lunge()
    {
        var attack = Clip(AnimalClips.Creature(), AnimalClips.Attack);
        float reach(float t)
        {
            AnimalClips.Evaluate(AnimalClips.Attack, t, 0f, out var p);
            return p.BodyOffset.Z;
        }
        // The forward offset of the body stands for the reach; its peak must agree with the event
        // to two decimals.
        Assert.Equal(EventTime(attack, "Attack_event"), ArgMax(reach, 0f, attack.Length), 2);
        Assert.True(reach(attack.Length) < 0.01f, "the lunge comes back to rest by the end of the clip");
    }

    [Fact]
    public void The_jump_takes_off_at_the_bottom_of_its_crouch_and_sounds_its_landing_when_it_comes_down()
    {
        var jump = Clip(AnimalClips.Player(), AnimalClips.Jump);
        float takeOff = EventTime(jump, "Jump_event");
        float land = EventTime(jump, "Fallground_event");
        // Negating the height turns the search for the lowest point into one for a maximum.
        // Stopping halfway to the landing keeps any dip after touchdown out of it.
        Assert.Equal(takeOff, ArgMax(t => -AnimalClips.HopOf(t), 0f, (takeOff + land) / 2f), 2);
        Assert.True(AnimalClips.HopOf((takeOff + land) / 2f) > 0.3f);
        Assert.True(AnimalClips.HopOf(land) <= 0.01f);
        // Still higher a tenth of a second before, so the sound falls at the end of the descent
        // and not later on the ground.
        Assert.True(AnimalClips.HopOf(land - 0.1f) > AnimalClips.HopOf(land));
    }

    [Fact]
    public void Eating_sounds_as_the_mouth_reaches_the_food_and_ends_with_the_head_up_at_the_clips_end()
    {
        var eat = Clip(AnimalClips.Player(), AnimalClips.Eat);
        float bite = EventTime(eat, "Eat_event");
        float end = EventTime(eat, "End_eat_event");
        Assert.Equal(1f, AnimalClips.DipOf(bite), 3);
        // The head is still on its way down just before, which pins the sound to the moment of
        // arrival.
        Assert.True(AnimalClips.DipOf(bite - 0.1f) < 0.9f);
        // Close to the end but not past it, as an event beyond the clip's length would lie outside
        // its playing time.
        Assert.InRange(end, eat.Length - 0.05f, eat.Length);
        Assert.True(AnimalClips.DipOf(end) < 0.01f);
        Assert.Equal("End_eat_event", eat.Events[^1].Method);
    }

    [Fact]
    public void Death_cries_at_once_and_sounds_the_fall_when_the_body_is_down_and_then_holds()
    {
        var death = Clip(AnimalClips.Creature(), AnimalClips.Death);
        Assert.True(death.HoldAtEnd);
        Assert.True(EventTime(death, "Death_event") < 0.1f);
        float down = EventTime(death, "Fallground_event");
        Assert.True(AnimalClips.FallOf(down) >= 0.99f);
        // Not yet down 0.05 seconds earlier, so the sound cannot lag behind the fall unnoticed.
        Assert.True(AnimalClips.FallOf(down - 0.05f) < 0.9f);
        Assert.True(AnimalClips.FallOf(death.Length) >= 0.99f);
    }

    /// <summary>The rig in a scene: the animator's run moves the legs, its events come in foot order, and speed quickens both.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_running_animal_swings_its_legs_and_steps_in_order(float speed)
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        // Both are filled in by the scene's callback, so they can be used only after the runtime
        // has started the scene.
        Animator anim = null!;
        AnimalRig rig = null!;
        runtime.Scenes.Register(new SceneDefinition(7, "run", s =>
        {
            var model = s.CreateObject("model");
            rig = AnimalModels.Build(model, AnimalLooks.Wolf);
            anim = model.AddComponent(new Animator { Controller = AnimalClips.Creature() });
        }));
        runtime.Start(runtime.Scenes.Get(7)!);
        anim.SetBool("run", true);
        anim.SetFloat("speed_run", speed);
        var leg = rig.Transform.Find(AnimalModels.Body)!.Find(AnimalModels.Legs[0])!;
        var angles = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            runtime.Tick(1f / 60f);
            // Turns the angle into a signed one around zero: 350 becomes -10. Otherwise a leg
            // crossing zero would seem to swing through nearly 360 degrees.
            angles.Add(MathEx.DeltaAngle(0f, leg.LocalEulerAngles.X));
        }
        // Two seconds at this speed hold this many cycles, each with one step of every foot.
        int cycles = (int)(2f * speed / AnimalClips.RunLength);
        var feet = anim.RaisedEvents.Where(e => e.StartsWith("Step_") && e != "Step_event").ToList();
        // The cycle count is cut to a whole number, so a part cycle at the end may add one more
        // step.
        Assert.InRange(feet.Count(e => e == "Step_FL_event"), cycles, cycles + 1);
        Assert.Equal(["Step_FL_event", "Step_RR_event", "Step_FR_event", "Step_RL_event"], feet.Take(4));
        Assert.True(angles.Max() - angles.Min() > 30f, "the leg swings through a stride");
    }

    [Fact]
    public void A_dead_animal_lies_on_its_side_on_the_ground()
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        Animator anim = null!;
        AnimalRig rig = null!;
        var look = AnimalLooks.Bear;
        runtime.Scenes.Register(new SceneDefinition(7, "die", s =>
        {
            var model = s.CreateObject("model");
            rig = AnimalModels.Build(model, look);
            anim = model.AddComponent(new Animator { Controller = AnimalClips.Creature() });
        }));
        runtime.Start(runtime.Scenes.Get(7)!);
        anim.SetBool("death", true);
        // 150 ticks are 2.5 seconds, time for the fall to finish before the pose is read.
        for (int i = 0; i < 150; i++)
        {
            runtime.Tick(1f / 60f);
        }
        var body = rig.Transform.Find(AnimalModels.Body)!;
        // Turns the upright axis by the body's rotation; with the animal on its side, almost
        // nothing of it still points up.
        var side = Vector3.Transform(Vector3.UnitY, body.LocalRotation);
        Assert.True(MathF.Abs(side.Y) < 0.1f, $"the back points sideways, not up ({side})");
        // On its side the body rests at about its own width above the ground: lower would sink it,
        // higher would leave it floating.
        Assert.InRange(body.LocalPosition.Y, look.BodyWidth * 0.9f, look.BodyWidth * 1.2f);
        Assert.Equal(AnimalClips.Death, anim.CurrentClip!.Name);
    }
}
