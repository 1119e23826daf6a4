using System.Numerics;
using Engine.Animation;

namespace Game.world.models;

/// <summary>
/// Where each part of an animal is at one moment, relative to its rest: angles in degrees, the body's
/// offset in hip heights (and its drop in units of the fall to lying on its side). A leg's swing is
/// positive forward; its lift is a fraction of its length.
/// </summary>
public struct AnimalPose
{
    public Vector3 BodyOffset;
    public float BodyDrop;
    public float BodyPitch;
    public float BodyRoll;
    public float Breath;

    /// <summary>How much of the body's rise and fall the legs take up so the feet stay put (0 in the air and when falling).</summary>
    public float Plant;
    public float HeadPitch;
    public float HeadYaw;
    public float TailPitch;
    public float TailYaw;
    public float EarPitch;
    public float SwingFL, SwingFR, SwingRL, SwingRR;
    public float LiftFL, LiftFR, LiftRL, LiftRR;

    public readonly float Swing(int leg) => leg switch { 0 => SwingFL, 1 => SwingFR, 2 => SwingRL, _ => SwingRR };

    public readonly float Lift(int leg) => leg switch { 0 => LiftFL, 1 => LiftFR, 2 => LiftRL, _ => LiftRR };

    public static AnimalPose Lerp(in AnimalPose a, in AnimalPose b, float t) => new()
    {
        BodyOffset = Vector3.Lerp(a.BodyOffset, b.BodyOffset, t),
        BodyDrop = a.BodyDrop + (b.BodyDrop - a.BodyDrop) * t,
        BodyPitch = a.BodyPitch + (b.BodyPitch - a.BodyPitch) * t,
        BodyRoll = a.BodyRoll + (b.BodyRoll - a.BodyRoll) * t,
        Breath = a.Breath + (b.Breath - a.Breath) * t,
        Plant = a.Plant + (b.Plant - a.Plant) * t,
        HeadPitch = a.HeadPitch + (b.HeadPitch - a.HeadPitch) * t,
        HeadYaw = a.HeadYaw + (b.HeadYaw - a.HeadYaw) * t,
        TailPitch = a.TailPitch + (b.TailPitch - a.TailPitch) * t,
        TailYaw = a.TailYaw + (b.TailYaw - a.TailYaw) * t,
        EarPitch = a.EarPitch + (b.EarPitch - a.EarPitch) * t,
        SwingFL = a.SwingFL + (b.SwingFL - a.SwingFL) * t,
        SwingFR = a.SwingFR + (b.SwingFR - a.SwingFR) * t,
        SwingRL = a.SwingRL + (b.SwingRL - a.SwingRL) * t,
        SwingRR = a.SwingRR + (b.SwingRR - a.SwingRR) * t,
        LiftFL = a.LiftFL + (b.LiftFL - a.LiftFL) * t,
        LiftFR = a.LiftFR + (b.LiftFR - a.LiftFR) * t,
        LiftRL = a.LiftRL + (b.LiftRL - a.LiftRL) * t,
        LiftRR = a.LiftRR + (b.LiftRR - a.LiftRR) * t,
    };
}

/// <summary>
/// The animals' clips: their lengths, the moments their events fall on, and the pose at every moment,
/// kept together so that a step sounds when a foot lands and a bite hurts when the jaws close.
/// </summary>
public static class AnimalClips
{
    public const string Idle = "idle";
    public const string Run = "run";
    public const string Attack = "attack";
    public const string Jump = "jump";
    public const string Eat = "eat";
    public const string Death = "death";
    public const string LookAround = "idle02";

    public const float IdleLength = 2.4f;
    public const float RunLength = 0.8f;
    public const float AttackLength = 0.7f;
    public const float JumpLength = 0.9f;
    public const float EatLength = 2.0f;
    public const float DeathLength = 1.6f;
    public const float LookAroundLength = 2.5f;

    /// <summary>
    /// Where in the run cycle (0..1) each foot lands: front-left, front-right, rear-left, rear-right. None
    /// lands as the clip starts, while the legs are still blending in from the last pose.
    /// </summary>
    public static readonly float[] FootContact = [0.1f, 0.6f, 0.68f, 0.18f];

    public static readonly string[] FootEvents = ["Step_FL_event", "Step_FR_event", "Step_RL_event", "Step_RR_event"];

    /// <summary>The bite lands at the furthest reach of the lunge.</summary>
    public const float BiteAt = 0.4f;

    public const float TakeOffAt = 0.12f;
    public const float LandAt = 0.72f;
    public const float MouthOnFoodAt = 0.35f;
    public const float EndEatAt = EatLength - 0.02f;
    public const float DeathCryAt = 0.05f;
    public const float BodyDownAt = 0.65f;

    /// <summary>The animal's controller: the parameters its movement and actions drive.</summary>
    public static AnimatorController Player() => new AnimatorController(IdleClip())
        .Action("death", DeathClip())
        .Action("attack", AttackClip())
        .Action("jump", JumpClip())
        .Action("eat", EatClip())
        .Action("idle02", new AnimationClip(LookAround, LookAroundLength), interrupts: false)
        .WhileTrue("run", RunClip(), "run_speed_animation");

    /// <summary>A wild creature's controller: idle, run at its speed, bite and death.</summary>
    public static AnimatorController Creature() => new AnimatorController(IdleClip())
        .Action("death", DeathClip())
        .Action("attack", AttackClip())
        .WhileTrue("run", RunClip(), "speed_run");

    private static AnimationClip IdleClip() => new(Idle, IdleLength, loop: true);

    private static AnimationClip RunClip()
    {
        var events = new List<AnimationEvent>();
        for (int leg = 0; leg < 4; leg++)
        {
            events.Add(new AnimationEvent(FootContact[leg] * RunLength, FootEvents[leg]));
        }
        // One step sound for each pair of feet that land together.
        events.Add(new AnimationEvent(FootContact[0] * RunLength, "Step_event"));
        events.Add(new AnimationEvent(FootContact[1] * RunLength, "Step_event"));
        return new AnimationClip(Run, RunLength, loop: true, events.ToArray());
    }

    private static AnimationClip AttackClip() => new(Attack, AttackLength, loop: false, new AnimationEvent(BiteAt, "Attack_event"));

    private static AnimationClip JumpClip() => new(Jump, JumpLength, loop: false,
        new AnimationEvent(TakeOffAt, "Jump_event"),
        new AnimationEvent(LandAt, "Fallground_event"));

    private static AnimationClip EatClip() => new(Eat, EatLength, loop: false,
        new AnimationEvent(MouthOnFoodAt, "Eat_event"),
        new AnimationEvent(EndEatAt, "End_eat_event"));

    private static AnimationClip DeathClip() => new(Death, DeathLength, loop: false,
        new AnimationEvent(DeathCryAt, "Death_event"),
        new AnimationEvent(BodyDownAt, "Fallground_event")) { HoldAtEnd = true };

    /// <summary>Stride of the run (0 a walk, 1 a full gallop) from the speed parameter.</summary>
    public static float StrideOf(float speed) => Math.Clamp(MathF.Abs(speed) / 2f, 0f, 1f);

    /// <summary>The pose of clip <paramref name="clip"/> at <paramref name="time"/> seconds in.</summary>
    public static void Evaluate(string clip, float time, float stride, out AnimalPose pose)
    {
        pose = default;
        pose.Plant = 1f;
        switch (clip)
        {
            case Run:
                RunPose(time / RunLength, stride, ref pose);
                break;
            case Attack:
                AttackPose(time, ref pose);
                break;
            case Jump:
                JumpPose(time, ref pose);
                break;
            case Eat:
                EatPose(time, ref pose);
                break;
            case Death:
                DeathPose(time, ref pose);
                break;
            case LookAround:
                LookAroundPose(time, ref pose);
                break;
            default:
                IdlePose(time, ref pose);
                break;
        }
    }

    /// <summary>Swing and lift of a leg at run phase <paramref name="u"/>: forward-most and planted at its contact.</summary>
    public static void Leg(float u, int leg, float stride, out float swing, out float lift)
    {
        float theta = MathF.Tau * (u - FootContact[leg]);
        float amplitude = 16f + 16f * stride;
        swing = amplitude * MathF.Cos(theta);
        lift = MathF.Max(0f, -MathF.Sin(theta)) * (0.12f + 0.1f * stride);
    }

    private static void RunPose(float u, float stride, ref AnimalPose p)
    {
        Leg(u, 0, stride, out p.SwingFL, out p.LiftFL);
        Leg(u, 1, stride, out p.SwingFR, out p.LiftFR);
        Leg(u, 2, stride, out p.SwingRL, out p.LiftRL);
        Leg(u, 3, stride, out p.SwingRR, out p.LiftRR);
        // Lowest as the feet land, twice a cycle; the head nods against it.
        float landed = u - FootContact[0];
        float bob = -MathF.Cos(MathF.Tau * 2f * landed);
        p.BodyOffset = new Vector3(0f, bob * (0.05f + 0.1f * stride), 0f);
        p.BodyPitch = MathF.Sin(MathF.Tau * 2f * landed) * (1.5f + 2.5f * stride);
        p.HeadPitch = -bob * (2f + 3f * stride) + 4f * stride;
        p.TailPitch = -10f - 15f * stride;
        p.TailYaw = MathF.Sin(MathF.Tau * u) * 12f;
        p.EarPitch = -8f * stride;
    }

    private static void IdlePose(float t, ref AnimalPose p)
    {
        float breath = MathF.Sin(MathF.Tau * t / IdleLength * 2f);
        p.Breath = breath * 0.025f;
        p.BodyOffset = new Vector3(0f, breath * 0.015f, 0f);
        p.HeadPitch = MathF.Sin(MathF.Tau * t / IdleLength) * 3f;
        p.TailYaw = MathF.Sin(MathF.Tau * t / IdleLength * 3f) * 14f;
        // An ear flick once a cycle.
        p.EarPitch = t > 1.5f && t < 1.7f ? MathF.Sin((t - 1.5f) / 0.2f * MathF.PI) * -20f : 0f;
    }

    private static void LookAroundPose(float t, ref AnimalPose p)
    {
        IdlePose(t % IdleLength, ref p);
        float yaw;
        if (t < 0.3f)
        {
            yaw = 0f;
        }
        else if (t < 0.8f)
        {
            yaw = 40f * Smooth((t - 0.3f) / 0.5f);
        }
        else if (t < 1.1f)
        {
            yaw = 40f;
        }
        else if (t < 1.6f)
        {
            yaw = 40f - 80f * Smooth((t - 1.1f) / 0.5f);
        }
        else if (t < 1.9f)
        {
            yaw = -40f;
        }
        else
        {
            yaw = -40f + 40f * Smooth((t - 1.9f) / 0.4f);
        }
        p.HeadYaw = yaw;
        p.HeadPitch -= 8f * MathF.Sin(MathF.PI * Math.Clamp(t / LookAroundLength, 0f, 1f));
        p.EarPitch = -15f * MathF.Sin(MathF.PI * Math.Clamp(t / LookAroundLength, 0f, 1f));
    }

    /// <summary>Reach of the lunge at <paramref name="t"/>, 0 at rest and 1 at the bite.</summary>
    public static float LungeOf(float t)
    {
        if (t < 0.25f)
        {
            return -0.3f * Smooth(t / 0.25f);
        }
        if (t < BiteAt)
        {
            return -0.3f + 1.3f * Smooth((t - 0.25f) / (BiteAt - 0.25f));
        }
        return 1f - Smooth((t - BiteAt) / (AttackLength - BiteAt));
    }

    private static void AttackPose(float t, ref AnimalPose p)
    {
        float k = LungeOf(t);
        p.BodyOffset = new Vector3(0f, -0.08f * MathF.Abs(k), 0.55f * k);
        p.BodyPitch = 8f * k;
        p.HeadPitch = 28f * k;
        p.SwingFL = p.SwingFR = 22f * k;
        p.SwingRL = p.SwingRR = -12f * k;
        p.EarPitch = -25f * MathF.Max(k, 0f);
        p.TailPitch = -20f * MathF.Max(k, 0f);
    }

    /// <summary>Height of the hop at <paramref name="t"/> in hip heights: a crouch, the flight, and the give of the landing.</summary>
    public static float HopOf(float t)
    {
        if (t < TakeOffAt)
        {
            return -0.25f * Smooth(t / TakeOffAt);
        }
        if (t < LandAt)
        {
            float u = (t - TakeOffAt) / (LandAt - TakeOffAt);
            return -0.25f * (1f - u) + MathF.Sin(MathF.PI * u) * 0.6f;
        }
        float v = (t - LandAt) / (JumpLength - LandAt);
        return -0.2f * MathF.Sin(MathF.PI * v);
    }

    private static void JumpPose(float t, ref AnimalPose p)
    {
        float h = HopOf(t);
        p.BodyOffset = new Vector3(0f, h, 0f);
        float air = t > TakeOffAt && t < LandAt ? MathF.Sin(MathF.PI * (t - TakeOffAt) / (LandAt - TakeOffAt)) : 0f;
        float rise = t > TakeOffAt && t < LandAt ? MathF.Cos(MathF.PI * (t - TakeOffAt) / (LandAt - TakeOffAt)) : 0f;
        p.BodyPitch = -12f * rise;
        p.Plant = 1f - air;
        p.SwingFL = p.SwingFR = 38f * air;
        p.SwingRL = p.SwingRR = -38f * air;
        p.LiftFL = p.LiftFR = p.LiftRL = p.LiftRR = 0.15f * air;
        p.TailPitch = -25f * air;
        p.EarPitch = 20f * air;
        p.HeadPitch = -8f * rise;
    }

    /// <summary>How far the head is bowed to the food at <paramref name="t"/> (0 up, 1 down).</summary>
    public static float DipOf(float t)
    {
        if (t < MouthOnFoodAt)
        {
            return Smooth(t / MouthOnFoodAt);
        }
        if (t < 1.7f)
        {
            return 1f;
        }
        return 1f - Smooth((t - 1.7f) / (EatLength - 1.7f - 0.02f));
    }

    private static void EatPose(float t, ref AnimalPose p)
    {
        float d = DipOf(t);
        float chew = t > MouthOnFoodAt && t < 1.7f ? MathF.Sin(MathF.Tau * 3f * (t - MouthOnFoodAt)) * 5f : 0f;
        p.HeadPitch = 55f * d + chew;
        p.BodyPitch = 7f * d;
        p.BodyOffset = new Vector3(0f, -0.06f * d, 0f);
        p.SwingFL = p.SwingFR = -6f * d;
        p.TailYaw = MathF.Sin(t * 7f) * 10f * d;
        p.EarPitch = 10f * d;
    }

    /// <summary>How far over the body has rolled at <paramref name="t"/> (0 standing, 1 on its side).</summary>
    public static float FallOf(float t)
    {
        if (t < 0.15f)
        {
            return 0f;
        }
        if (t < BodyDownAt)
        {
            float u = (t - 0.15f) / (BodyDownAt - 0.15f);
            // Gathers speed as it goes over, as a fall does.
            return u * u;
        }
        float v = Math.Clamp((t - BodyDownAt) / 0.2f, 0f, 1f);
        return 1f - 0.06f * MathF.Sin(MathF.PI * v);
    }

    private static void DeathPose(float t, ref AnimalPose p)
    {
        float f = FallOf(t);
        float cry = t < 0.3f ? MathF.Sin(MathF.PI * t / 0.3f) : 0f;
        p.Plant = 0f;
        p.BodyRoll = 88f * f;
        p.BodyDrop = f;
        p.HeadPitch = -25f * cry + 15f * f;
        p.SwingFL = p.SwingFR = 18f * f;
        p.SwingRL = p.SwingRR = -14f * f;
        p.TailPitch = 10f * f;
        p.EarPitch = 25f * f;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
