using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Makes its object (with the colliders on it and on its children) a simulated body: it falls, is
/// pushed and pushes. Add it at run time to a static object to let it move from then on.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private float _friction = 0.2f;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;
    private Vector3 _detachedVelocity;

    internal PhysicsWorld? World;
    internal BodyHost? Host;

    // The body kept when its pooled object went down, used again when it comes back.
    [KeptByPool]
    internal BodyHost? SpareHost;

    // A move asked for during this step, applied when the world steps.
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget;

    /// <summary>Total mass in kilograms; trigger colliders carry none.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            }
            _mass = value;
            if (Host != null)
            {
                Host.MassDirty = true;
                World!.MarkMassDirty();
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Host != null)
            {
                Host.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body moves only where it is told (<see cref="MovePosition"/>) and is not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            Host?.ApplyMotionType();
        }
    }

    /// <summary>The body slides but never turns by itself (animals that must not tip over).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Host != null)
            {
                Host.Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            }
        }
    }

    /// <summary>Sliding resistance; a contact uses the smaller value of its two bodies.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Host != null)
            {
                Host.Body.Friction = _friction;
            }
        }
    }

    /// <summary>Share of the linear velocity lost each step (0..1).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            if (Host != null)
            {
                Host.Body.Damping = (_linearDamping, _angularDamping);
            }
        }
    }

    /// <summary>Share of the angular velocity lost each step (0..1).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            if (Host != null)
            {
                Host.Body.Damping = (_linearDamping, _angularDamping);
            }
        }
    }

    public Vector3 Velocity
    {
        get => Host != null ? Host.Body.Velocity : _detachedVelocity;
        set
        {
            if (Host != null)
            {
                Host.Body.Velocity = value;
            }
            else
            {
                _detachedVelocity = value;
            }
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Host != null ? (Vector3)Host.Body.AngularVelocity : Vector3.Zero;
        set
        {
            if (Host != null)
            {
                Host.Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>Where the object's origin is as the simulation has it.</summary>
    public Vector3 Position => Host != null ? Host.TransformPosition() : Transform.Position;

    public Quaternion Rotation => Host != null ? (Quaternion)Host.Body.Orientation : Transform.Rotation;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Sync();
            return Host != null ? (Vector3)Host.Body.Position : Transform.Position;
        }
    }

    /// <summary>
    /// Moves the object's origin to <paramref name="position"/> during the next physics step, stopped by
    /// what is in the way. Under gravity the height is left to gravity and the ground.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        HasMoveTarget = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasRotationTarget = true;
        RotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 deltaVelocity) => Velocity += deltaVelocity;

    /// <summary>An instant push through the centre of mass (kg m/s).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Ready())
        {
            Host!.Body.ApplyImpulse(impulse);
        }
    }

    /// <summary>An instant push at a world point; off the centre of mass it also turns the body.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Ready())
        {
            Host!.Body.ApplyImpulse(impulse, worldPoint);
        }
    }

    /// <summary>A force (newtons) acting during the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Ready())
        {
            Host!.Body.AddForce(force);
        }
    }

    private bool Ready()
    {
        if (Host == null || _isKinematic)
        {
            return false;
        }
        // Colliders added this frame must be on the body, or the push would use the wrong mass.
        World!.Sync();
        return Host != null;
    }

    internal Vector3 TakeDetachedVelocity()
    {
        var v = _detachedVelocity;
        _detachedVelocity = Vector3.Zero;
        return v;
    }

    protected internal override void OnEnable() => Scene.GetSystem<PhysicsWorld>().AddRigidBody(this);

    protected internal override void OnDisable() => World?.RemoveRigidBody(this);
}
