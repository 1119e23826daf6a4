using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Which sides a character controller touched during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by game code: <see cref="Move"/> slides along walls, walks up slopes and
/// small steps, and keeps to the ground when walking down. It is not pushed by the simulation but
/// pushes simulated bodies out of its way. Gravity is the caller's: add it to the displacement.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    // Ground up to 45 degrees steep is stood and walked on; normals are compared with its cosine.
    private const float CosSlopeLimit = 0.70710677f;

    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    /// <summary>Total height, end caps included.</summary>
    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    /// <summary>Tallest ledge the character walks onto without jumping.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches, so the next move does not start inside it.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>What the last move bumped into: the wall or ceiling it met, else the ground under it.</summary>
    public Collider? LastHit { get; private set; }

    /// <summary>Displacement of the last move per second of the frame or step it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    internal float HalfLength => MathF.Max(0f, _height * 0.5f - _radius);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new CapsuleShape(MinSize(_radius), 2f * HalfLength);

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        capsule.Radius = MinSize(_radius);
        capsule.Length = 2f * HalfLength;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it meets. A disabled controller does not move.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || World == null || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            return CollisionFlags.None;
        }
        World.Sync();
        if (Host == null)
        {
            return CollisionFlags.None;
        }
        var t = Transform;
        var rotation = t.Rotation;
        var offset = Vector3.Transform(Center, rotation);
        var start = t.Position;
        var c = start + offset;
        var flags = CollisionFlags.None;
        LastHit = null;
        bool wasGrounded = IsGrounded;
        float skin = MathF.Max(SkinWidth, 1e-3f);

        World.Depenetrate(this, ref c);

        if (motion.Y > 0f)
        {
            c.Y += Travel(c, Vector3.UnitY, motion.Y, skin, ref flags, CollisionFlags.Above);
        }

        var lateral = new Vector3(motion.X, 0f, motion.Z);
        float fall = motion.Y < 0f ? -motion.Y : 0f;
        // Hug the ground when walking down a slope or off a low step.
        float snap = wasGrounded && motion.Y <= 0f ? MathF.Max(StepOffset, 2f * skin) : 0f;
        float feet = c.Y - HalfLength - _radius;
        var landing = Landing.None;
        bool moved = false;
        if (wasGrounded && StepOffset > 0f && lateral.LengthSquared() > 1e-12f)
        {
            // Step up, go, come down: kept only if it lands on something to stand on.
            var stepped = c;
            var steppedFlags = flags;
            var none = CollisionFlags.None;
            float up = Travel(stepped, Vector3.UnitY, StepOffset, skin, ref none, CollisionFlags.None);
            stepped.Y += up;
            var hitBefore = LastHit;
            Slide(ref stepped, lateral, skin, ref steppedFlags);
            landing = Land(ref stepped, up + fall + snap, up + fall, feet, skin, ref steppedFlags);
            if (landing is Landing.Ground or Landing.Edge)
            {
                c = stepped;
                flags = steppedFlags;
                moved = true;
            }
            else
            {
                LastHit = hitBefore;
            }
        }
        if (!moved)
        {
            Slide(ref c, lateral, skin, ref flags);
            landing = Land(ref c, fall + snap, fall, feet, skin, ref flags);
        }
        bool grounded = landing is Landing.Ground or Landing.Edge;

        IsGrounded = grounded;
        CollisionFlags = flags;
        var end = c - offset;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        t.SetWorldFromPhysics(end, rotation);
        return flags;
    }

    private enum Landing
    {
        None,
        Ground,
        Edge,
        Steep,
    }

    /// <summary>
    /// Sweeps down by up to <paramref name="reach"/>; without ground in reach it drops by
    /// <paramref name="drop"/>. Walkable ground, or the edge of a walkable top no higher than a step
    /// above <paramref name="feet"/>, is stood on; a steep face is slid off.
    /// </summary>
    private Landing Land(ref Vector3 c, float reach, float drop, float feet, float skin, ref CollisionFlags flags)
    {
        if (reach <= 0f)
        {
            return Landing.None;
        }
        if (!World!.SweepController(this, c, -Vector3.UnitY, reach + skin, out var hit))
        {
            c.Y -= drop;
            return Landing.None;
        }
        float travel = MathF.Max(0f, hit.Distance - skin);
        LastHit ??= hit.Collider;
        if (hit.Normal.Y >= CosSlopeLimit)
        {
            c.Y -= travel;
            flags |= CollisionFlags.Below;
            return Landing.Ground;
        }
        if (hit.Point.Y - feet <= StepOffset + skin && World.IsWalkableEdge(this, hit.Point, hit.Normal, CosSlopeLimit))
        {
            c.Y -= travel;
            flags |= CollisionFlags.Below;
            return Landing.Edge;
        }
        // Too steep to stand on: drop no further than asked, and slide off it.
        c.Y -= MathF.Min(travel, drop);
        flags |= CollisionFlags.Sides;
        var slip = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        if (slip.LengthSquared() > 1e-8f && drop > 0f)
        {
            Slide(ref c, Vector3.Normalize(slip) * drop, skin, ref flags);
        }
        return Landing.Steep;
    }

    private float Travel(Vector3 c, Vector3 dir, float distance, float skin, ref CollisionFlags flags, CollisionFlags onHit)
    {
        if (!World!.SweepController(this, c, dir, distance + skin, out var hit))
        {
            return distance;
        }
        flags |= onHit;
        if (onHit != CollisionFlags.None)
        {
            LastHit = hit.Collider;
        }
        return MathF.Max(0f, MathF.Min(distance, hit.Distance - skin));
    }

    private void Slide(ref Vector3 c, Vector3 motion, float skin, ref CollisionFlags flags)
    {
        var remaining = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f)
            {
                return;
            }
            var dir = remaining / len;
            if (!World!.SweepController(this, c, dir, len + skin, out var hit))
            {
                c += remaining;
                return;
            }
            float travel = MathF.Max(0f, MathF.Min(len, hit.Distance - skin));
            c += dir * travel;
            var n = hit.Normal;
            if (n == Vector3.Zero)
            {
                return; // started touching: nothing sensible to slide along
            }
            var left = dir * (len - travel);
            if (n.Y >= CosSlopeLimit)
            {
                // Walkable slope met from the side: go along (and so up) it.
                left -= n * Vector3.Dot(left, n);
            }
            else
            {
                // Wall: slide along it without climbing.
                var wall = new Vector3(n.X, 0f, n.Z);
                if (wall.LengthSquared() < 1e-8f)
                {
                    return;
                }
                wall = Vector3.Normalize(wall);
                left -= wall * Vector3.Dot(left, wall);
                if (left.Y > 0f)
                {
                    left.Y = 0f;
                }
                flags |= n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                LastHit = hit.Collider;
            }
            if (Vector3.Dot(left, motion) <= 0f)
            {
                return; // a corner: going on would turn back
            }
            remaining = left;
        }
    }
}
