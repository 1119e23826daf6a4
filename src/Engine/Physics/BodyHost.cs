using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

internal enum HostKind
{
    Static,
    Terrain,
    Rigid,
    Controller,
}

/// <summary>
/// One Jitter body and the colliders riding on it: a static object, a terrain, a rigid body or a
/// character controller. Converts between the object's transform and the body's pose.
/// </summary>
internal sealed class BodyHost
{
    private Vector3 _savedVelocity;
    private Vector3 _savedAngularVelocity;
    private bool _moveApplied;
    private bool _turnApplied;

    public BodyHost(PhysicsWorld world, GameObject owner, HostKind kind, JBody body)
    {
        World = world;
        Owner = owner;
        Kind = kind;
        Body = body;
        body.Tag = this;
        MovedHandler = _ => World.HostMoved(this);
    }

    public PhysicsWorld World { get; }

    public GameObject Owner { get; }

    public HostKind Kind { get; }

    public JBody Body { get; }

    public RigidBody? Rigid;
    public CharacterController? Controller;
    public TerrainCollider? Terrain;

    public readonly List<Collider> Colliders = new();

    public readonly Action<Transform> MovedHandler;

    public Action<Arbiter>? BeginCollideHandler;

    /// <summary>Centre of mass in the owner's frame; the body's origin sits there so it turns about it.</summary>
    public Vector3 Com;

    public bool MassDirty;

    public bool IsStatic => Kind is HostKind.Static or HostKind.Terrain;

    /// <summary>Back for a pooled object's next life (it was parked still): its pose and mass are worked out again.</summary>
    public void ResetForReuse()
    {
        Com = Vector3.Zero;
        MassDirty = false;
        _savedVelocity = Vector3.Zero;
        _savedAngularVelocity = Vector3.Zero;
        _moveApplied = false;
        _turnApplied = false;
        Colliders.Clear();
    }

    public Vector3 TransformPosition() =>
        (Vector3)Body.Position - Vector3.Transform(Com, (Quaternion)Body.Orientation);

    /// <summary>Puts the body where the owner's transform says (a teleport).</summary>
    public void PlaceFromTransform()
    {
        var t = Owner.Transform;
        var rotation = Kind == HostKind.Terrain ? Quaternion.Identity : t.Rotation;
        Body.Orientation = rotation;
        Body.Position = t.Position + Vector3.Transform(Com, rotation);
        if (Kind == HostKind.Controller)
        {
            Body.Velocity = JVector.Zero;
        }
    }

    public void ApplyMotionType()
    {
        if (Rigid != null)
        {
            Body.MotionType = Rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Turns queued moves into velocities for this step.</summary>
    public void PreStep(float dt)
    {
        float inv = 1f / dt;
        if (Kind == HostKind.Controller)
        {
            // The transform is where the last Move put the capsule; the body catches up during the step.
            var t = Owner.Transform;
            ref RigidBodyData data = ref Body.Data;
            Quaternion r = t.Rotation;
            if ((Quaternion)data.Orientation != r)
            {
                data.Orientation = r;
            }
            Body.Velocity = (t.Position - (Vector3)data.Position) * inv;
            return;
        }
        var rb = Rigid!;
        if (rb.HasRotationTarget)
        {
            rb.HasRotationTarget = false;
            if (rb.FreezeRotation)
            {
                // No turning by the solver: write the yaw straight in, keeping the contacts.
                Body.Data.Orientation = rb.RotationTarget;
            }
            else
            {
                var current = (Quaternion)Body.Orientation;
                var delta = Quaternion.Normalize(rb.RotationTarget * Quaternion.Conjugate(current));
                if (delta.W < 0f)
                {
                    delta = -delta;
                }
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                float len = axis.Length();
                _savedAngularVelocity = Body.AngularVelocity;
                _turnApplied = true;
                Body.AngularVelocity = len > 1e-7f ? axis / len * (angle * inv) : Vector3.Zero;
            }
        }
        if (rb.HasMoveTarget)
        {
            rb.HasMoveTarget = false;
            ref RigidBodyData data = ref Body.Data;
            var target = rb.MoveTarget + Vector3.Transform(Com, (Quaternion)data.Orientation);
            var v = (target - (Vector3)data.Position) * inv;
            _savedVelocity = data.Velocity;
            _moveApplied = true;
            if (Body.MotionType == MotionType.Dynamic && Body.AffectedByGravity)
            {
                v.Y = _savedVelocity.Y;
            }
            Body.Velocity = v;
        }
    }

    /// <summary>Takes back the move velocities and writes the pose to the transform.</summary>
    public void PostStep()
    {
        if (Kind == HostKind.Controller)
        {
            return;
        }
        if (_moveApplied)
        {
            _moveApplied = false;
            if (Body.MotionType == MotionType.Dynamic && Body.AffectedByGravity)
            {
                Body.Velocity = new Vector3(_savedVelocity.X, Body.Velocity.Y, _savedVelocity.Z);
            }
            else
            {
                Body.Velocity = _savedVelocity;
            }
        }
        if (_turnApplied)
        {
            _turnApplied = false;
            Body.AngularVelocity = _savedAngularVelocity;
        }
        ref RigidBodyData data = ref Body.Data;
        var rotation = (Quaternion)data.Orientation;
        Owner.Transform.SetWorldFromPhysics((Vector3)data.Position - Vector3.Transform(Com, rotation), rotation);
    }

    /// <summary>Friction of a new contact is the smaller of the two bodies' (Jitter takes the larger).</summary>
    public void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        cd.Friction = MathF.Min(arbiter.Body1.Friction, arbiter.Body2.Friction);
    }
}
