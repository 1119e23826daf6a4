using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider's shape placed in its body's frame; knows its collider so filters and queries can map back.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>Placement relative to the host object's origin, before the centre-of-mass shift.</summary>
    public JVector LocalTranslation;
}

/// <summary>One triangle of a terrain collider.</summary>
internal sealed class TerrainTriangle : TriangleShape
{
    public TerrainTriangle(TerrainCollider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }

    public TerrainCollider Owner { get; }
}

internal static class ShapeOwner
{
    public static Collider? Of(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        TerrainTriangle t => t.Owner,
        _ => null,
    };
}
