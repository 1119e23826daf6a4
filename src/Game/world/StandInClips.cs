using Engine.Animation;

namespace Game.world;

/// <summary>
/// Animation clips of sensible lengths carrying the events the behaviours listen for, until the
/// real animations arrive with the look of the world.
/// </summary>
public static class StandInClips
{
    /// <summary>The animal: idle, run with steps and footprints, and the action clips pulsed by bools.</summary>
    public static AnimatorController Player()
    {
        var idle = new AnimationClip("idle", 2.0f, loop: true);
        var run = new AnimationClip("run", 0.8f, loop: true,
            new AnimationEvent(0.05f, "Step_FL_event"),
            new AnimationEvent(0.1f, "Step_event"),
            new AnimationEvent(0.25f, "Step_RR_event"),
            new AnimationEvent(0.45f, "Step_FR_event"),
            new AnimationEvent(0.5f, "Step_event"),
            new AnimationEvent(0.65f, "Step_RL_event"));
        var attack = new AnimationClip("attack", 0.6f, loop: false, new AnimationEvent(0.15f, "Attack_event"));
        var jump = new AnimationClip("jump", 0.9f, loop: false,
            new AnimationEvent(0.05f, "Jump_event"),
            new AnimationEvent(0.8f, "Fallground_event"));
        var eat = new AnimationClip("eat", 2.0f, loop: false,
            new AnimationEvent(0.3f, "Eat_event"),
            new AnimationEvent(1.9f, "End_eat_event"));
        var death = new AnimationClip("death", 1.5f, loop: false, new AnimationEvent(0.1f, "Death_event")) { HoldAtEnd = true };
        var idle02 = new AnimationClip("idle02", 2.5f, loop: false);
        return new AnimatorController(idle)
            .Action("death", death)
            .Action("attack", attack)
            .Action("jump", jump)
            .Action("eat", eat)
            .Action("idle02", idle02, interrupts: false)
            .WhileTrue("run", run, "run_speed_animation");
    }

    /// <summary>A wild creature: idle, run with its speed parameter, steps and footprints, a bite with its damage event, and death with its fall.</summary>
    public static AnimatorController Creature()
    {
        var idle = new AnimationClip("idle", 2.0f, loop: true);
        var run = new AnimationClip("run", 0.8f, loop: true,
            new AnimationEvent(0.05f, "Step_FL_event"),
            new AnimationEvent(0.1f, "Step_event"),
            new AnimationEvent(0.25f, "Step_RR_event"),
            new AnimationEvent(0.45f, "Step_FR_event"),
            new AnimationEvent(0.5f, "Step_event"),
            new AnimationEvent(0.65f, "Step_RL_event"));
        var attack = new AnimationClip("attack", 0.8f, loop: false, new AnimationEvent(0.35f, "Attack_event"));
        var death = new AnimationClip("death", 1.6f, loop: false,
            new AnimationEvent(0.1f, "Death_event"),
            new AnimationEvent(0.7f, "Fallground_event")) { HoldAtEnd = true };
        return new AnimatorController(idle)
            .Action("death", death)
            .Action("attack", attack)
            .WhileTrue("run", run, "speed_run");
    }
}
