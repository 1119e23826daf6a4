using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A shape on a game object that takes part in physics: solid, or a trigger volume that only
/// reports overlaps. It belongs to the nearest <see cref="RigidBody"/> or <see cref="CharacterController"/>
/// up its hierarchy; without one it is static.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    internal PhysicsWorld? World;
    internal BodyHost? Host;
    internal ColliderShape? Shape;
    internal int Id;
    internal bool Registered;
    internal bool Pending;

    // Copy of the object's layer: the pair filter reads it on worker threads.
    internal int Layer;

    [KeptByPool]
    internal Action<Transform>? ChildMovedHandler;

    // The shape of the last placement, used again (resized) when the collider comes back: a pooled
    // copy's colliders are placed anew each life.
    [KeptByPool]
    internal ColliderShape? SpareShape;

    // The body a character controller had, kept when its pooled object went down.
    [KeptByPool]
    internal BodyHost? SpareHost;

    /// <summary>A trigger reports overlaps (enter/exit) and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            if (value && this is CharacterController)
            {
                throw new InvalidOperationException("A character controller is always solid.");
            }
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
            {
                return;
            }
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedRigidBody => Host?.Rigid;

    /// <summary>World-space bounds of the shape as the physics world has it (empty until it is placed).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            World?.Sync();
            return World != null && Host != null ? World.BoundsOf(this) : (Transform.Position, Transform.Position);
        }
    }

    protected internal sealed override void OnEnable() => Scene.GetSystem<PhysicsWorld>().AddCollider(this);

    protected internal sealed override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Writes a shape setting and rebuilds the shape when it really changed.</summary>
    protected void SetShapeValue<T>(ref T field, T value) where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            ShapeChanged();
        }
    }

    /// <summary>Size, centre or kind changed: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (Registered)
        {
            World!.Rebuild(this);
        }
    }

    /// <summary>The shape in the collider's own frame, sizes multiplied by the object's scale; null for a terrain.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Gives a shape this collider made before the sizes it would be made with now.</summary>
    internal abstract void Resize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Turn of the shape's axis within the object (capsules lying along x or z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal static float MinSize(float v) => MathF.Max(v, 1e-4f);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents of the box before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = SizeFor(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = SizeFor(scale);

    private Vector3 SizeFor(Vector3 scale)
    {
        var s = _size * scale;
        return new Vector3(MinSize(s.X), MinSize(s.Y), MinSize(s.Z));
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius before the object's scale; may change every frame (a growing blast) without rebuilding the body.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value)
            {
                return;
            }
            _radius = value;
            if (Registered && !Pending && Shape?.OriginalShape is SphereShape sphere)
            {
                sphere.Radius = MinSize(value * MaxScale(Transform.LossyScale));
                World!.Refit(this);
            }
            else
            {
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MinSize(_radius * MaxScale(scale)));

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = MinSize(_radius * MaxScale(scale));

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

/// <summary>Axis a capsule lies along, in the object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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

    public CapsuleDirection Direction
    {
        get => _direction;
        set => SetShapeValue(ref _direction, value);
    }

    internal override Quaternion ShapeRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = SizesFor(scale);
        return new CapsuleShape(r, length);
    }

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        (capsule.Radius, capsule.Length) = SizesFor(scale);
    }

    private (float Radius, float Length) SizesFor(Vector3 scale)
    {
        (float along, float across) = _direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        float r = MinSize(_radius * across);
        return (r, MathF.Max(0f, _height * along - 2f * r));
    }
}

/// <summary>An upright cylinder (axis along the object's y).</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(MinSize(_height * scale.Y), MinSize(_radius * MathF.Max(scale.X, scale.Z)));

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var cylinder = (CylinderShape)shape;
        cylinder.Height = MinSize(_height * scale.Y);
        cylinder.Radius = MinSize(_radius * MathF.Max(scale.X, scale.Z));
    }
}
