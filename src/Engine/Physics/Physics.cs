using System.Numerics;

namespace Engine.Physics;

/// <summary>Physics queries from a behaviour, leaving out the caller's own colliders.</summary>
public static class Physics
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    public static PhysicsWorld WorldOf(Component caller) => caller.Scene.GetSystem<PhysicsWorld>();

    /// <summary>A ray that passes through the caller's object and its children.</summary>
    public static bool Raycast(Component caller, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = AllLayers) =>
        WorldOf(caller).Raycast(origin, direction, maxDistance, layerMask, out hit, caller.GameObject);

    public static int OverlapSphere(Component caller, Vector3 center, float radius, List<Collider> results,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        WorldOf(caller).OverlapSphere(center, radius, results, layerMask, includeTriggers, caller.GameObject);

    /// <summary>Mask with the given layers set.</summary>
    public static int LayerMask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int l in layers)
        {
            mask |= 1 << l;
        }
        return mask;
    }
}
