/*
 * Answers ray, sphere and capsule queries against Jitter's dynamic tree, for game code and for
 * character controllers. A query puts its filter settings in shared fields, searches the tree with
 * `AcceptForQuery` deciding which proxies count, and then calls `ClearQuery` so nothing leaks into
 * the next one. Ray and sweep calls get the filter as a cached delegate; box queries take none, so
 * their loops apply it to the gathered proxies before the exact shape test. `Raycast` and
 * `OverlapSphere` call `Sync` first, so colliders still waiting to be attached are found; the
 * controller methods do not call it themselves.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>What a ray struck.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>Surface normal at the point, facing the ray's origin.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>
    /// Null in a default hit, which is what a failed `Raycast` leaves, so the properties that read
    /// through it throw unless the cast returned true.
    /// </summary>
    public Collider Collider { get; }

    /// <summary>The object that carries the collider (a child collider reports its own object).</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

internal readonly struct ControllerHit(float distance, Vector3 normal, Vector3 point, Collider? collider)
{
    public readonly float Distance = distance;

    /// <summary>Surface normal facing the capsule.</summary>
    public readonly Vector3 Normal = normal;

    /// <summary>Where the capsule touches what it hit.</summary>
    public readonly Vector3 Point = point;

    public readonly Collider? Collider = collider;
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Shared by `OverlapSphere` and `Depenetrate`, which clear it before filling and again when
    /// done, so neither may run inside the other's loop.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _proxyScratch = new(256);
    private DynamicTree.RayCastFilterPre _rayFilter = null!;
    private DynamicTree.SweepCastFilterPre _sweepFilter = null!;

    // Filter state for the query under way; queries run on the main thread, one at a time.
    private int _queryMask;
    private bool _queryTriggers;
    private GameObject? _queryIgnore;
    /// <summary>
    /// The controller's own body, so its capsule does not hit itself; null for the public queries.
    /// </summary>
    private BodyHost? _queryHost;

    // The controller capsule under test, so terrain triangles it cannot reach are skipped cheaply.
    private bool _queryCapsule;
    private Vector3 _capsuleCenter;
    /// <summary>
    /// The whole displacement of the sweep, not a unit direction; zero when the capsule is only
    /// tested where it stands.
    /// </summary>
    private Vector3 _capsuleMotion;
    private float _capsuleRadius;
    /// <summary>
    /// Half the straight part only: the capsule reaches this plus the radius above and below its
    /// centre.
    /// </summary>
    private float _capsuleHalf;

    private void InitQueries()
    {
        // The delegates are made once here and reused, so a cast does not allocate one per call.
        // The constructor must run this before the first query.
        _rayFilter = AcceptForQuery;
        _sweepFilter = AcceptForQuery;
    }

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Triggers are passed
    /// through unless asked for; colliders on <paramref name="ignore"/> and its children are left out.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        GameObject? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons also turn away NaN, which fails every `>`. Summing the origin's
        // parts catches a NaN or infinity in any of them with one test. An infinite `maxDistance`
        // passes and is handled below.
        if (_disposed || !(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        Sync();
        // With a unit direction, `lambda` is a distance in world units, whatever length the
        // caller's vector had.
        var dir = direction / len;
        SetQuery(layerMask, hitTriggers, ignore, null);
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = _world.DynamicTree.RayCast(origin, dir, max, _rayFilter, null, out var proxy, out var normal, out float lambda);
        ClearQuery();
        if (!found || proxy == null || ShapeOwner.Of(proxy) is not { } collider)
        {
            return false;
        }
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, collider);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, GameObject? ignore = null) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, ignore);

    /// <summary>
    /// Colliders overlapping a sphere, into <paramref name="results"/> (cleared first), each once.
    /// Returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = false, GameObject? ignore = null)
    {
        results.Clear();
        if (_disposed || !(radius > 0f))
        {
            return 0;
        }
        Sync();
        // The box is only a coarse first pass. With radius 1, a small shape at offset (0.9, 0.9,
        // 0.9) is inside the box but about 1.56 from the centre, so the narrow phase test below
        // must reject it.
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _proxyScratch.Clear();
        var sink = new ProxySink(_proxyScratch);
        _world.DynamicTree.Query(ref sink, box);
        SetQuery(layerMask, includeTriggers, ignore, null);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            var proxy = _proxyScratch[i];
            // Passing the filter also proves that the proxy has an owner, which the `!` below
            // relies on.
            if (!AcceptForQuery(proxy) || proxy is not RigidBodyShape shape)
            {
                continue;
            }
            var owner = ShapeOwner.Of(proxy)!;
            // One collider can own many shapes, as a terrain has one per triangle. Checking before
            // the overlap test also spares that test for an owner already found.
            if (results.Contains(owner))
            {
                continue;
            }
            ref RigidBodyData data = ref shape.RigidBody.Data;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, data.Orientation, c, data.Position))
            {
                results.Add(owner);
            }
        }
        ClearQuery();
        _proxyScratch.Clear();
        return results.Count;
    }

    /// <summary>Sweeps a controller's capsule (upright, centred at <paramref name="center"/>) against solid colliders.</summary>
    internal bool SweepController(CharacterController cc, Vector3 center, Vector3 direction, float distance, out ControllerHit hit)
    {
        float r = MathF.Max(cc.Radius, 1e-4f);
        SetQuery((int)_layers.MaskOf(cc.Layer), false, null, cc.Host);
        // Must describe the same motion as the sweep below, or the filter could drop terrain
        // triangles that the capsule does reach.
        SetCapsule(center, direction * distance, r, cc.HalfLength);
        bool found = _world.DynamicTree.SweepCastCapsule(r, cc.HalfLength, JQuaternion.Identity,
            center, direction, distance, _sweepFilter, null, out var proxy, out _, out var point, out var normal, out float lambda);
        ClearQuery();
        if (!found || proxy is not RigidBodyShape shape)
        {
            hit = default;
            return false;
        }
        if (normal.LengthSquared() < 1e-12f)
        {
            // Started touching: Jitter gives no normal then, so take the contact's.
            var capsule = SupportPrimitives.CreateCapsule(r, cc.HalfLength);
            ref RigidBodyData data = ref shape.RigidBody.Data;
            if (!NarrowPhase.Collision(capsule, shape, JQuaternion.Identity, data.Orientation, center, data.Position,
                    out _, out point, out normal, out _))
            {
                normal = -(JVector)direction;
            }
        }
        // Jitter's normal points from the capsule into what it hit.
        hit = new ControllerHit(lambda, -(Vector3)normal, point, ShapeOwner.Of(proxy));
        return true;
    }

    /// <summary>
    /// Whether a steep contact at <paramref name="point"/> is the rim of something walkable (a ledge
    /// to step onto) rather than a steep face: just inside it, a short ray down meets walkable ground.
    /// </summary>
    internal bool IsWalkableEdge(CharacterController cc, Vector3 point, Vector3 normal, float cosSlopeLimit)
    {
        // The normal faces the capsule, so its horizontal part reversed leads over the surface
        // that was hit.
        var inward = new Vector3(-normal.X, 0f, -normal.Z);
        // A vertical normal has no horizontal side to probe, and normalizing a zero vector would
        // give NaN.
        if (inward.LengthSquared() < 1e-8f)
        {
            return false;
        }
        inward = Vector3.Normalize(inward);
        const float probe = 0.05f;
        // Starts 0.05 inside the contact and 0.05 above it, so a ray of 0.1 covers 0.05 either
        // side of the contact's height.
        var origin = point + inward * probe + new Vector3(0f, probe, 0f);
        SetQuery((int)_layers.MaskOf(cc.Layer), false, null, cc.Host);
        bool found = _world.DynamicTree.RayCast(origin, -JVector.UnitY, 2f * probe, _rayFilter, null, out _, out var n, out float lambda);
        ClearQuery();
        // For a unit normal, `n.Y` is the cosine of the slope, so steeper ground gives a smaller
        // value. A `lambda` of 0.05 is level with the contact; the limit of 0.07 allows ground up
        // to 0.02 lower, so a drop of 0.04 (`lambda` 0.09) fails.
        return found && n.Y >= cosSlopeLimit && lambda <= probe + 0.02f;
    }

    /// <summary>Pushes a controller's capsule out of solid colliders it overlaps (something moved into it).</summary>
    internal void Depenetrate(CharacterController cc, ref Vector3 center)
    {
        float r = MathF.Max(cc.Radius, 1e-4f);
        float half = cc.HalfLength;
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        SetQuery((int)_layers.MaskOf(cc.Layer), false, null, cc.Host);
        // Leaving one shape can push the capsule into another, so candidates are gathered again
        // after a pass that moved it. Four passes bound the cost, and a tight spot may still
        // overlap afterwards.
        for (int iteration = 0; iteration < 4; iteration++)
        {
            // Refreshed each pass because the terrain filter tests this stored centre, not the
            // `center` being moved.
            SetCapsule(center, Vector3.Zero, r, half);
            var extent = new Vector3(r, r + half, r);
            var box = new JBoundingBox(center - extent, center + extent);
            _proxyScratch.Clear();
            var sink = new ProxySink(_proxyScratch);
            _world.DynamicTree.Query(ref sink, box);
            bool moved = false;
            for (int i = 0; i < _proxyScratch.Count; i++)
            {
                var proxy = _proxyScratch[i];
                if (!AcceptForQuery(proxy) || proxy is not RigidBodyShape shape)
                {
                    continue;
                }
                ref RigidBodyData data = ref shape.RigidBody.Data;
                // PERF: the overlap test is much cheaper than the depth, and usually says no.
                if (!NarrowPhase.Overlap(capsule, shape, JQuaternion.Identity, data.Orientation, center, data.Position) ||
                    !NarrowPhase.Collision(capsule, shape, JQuaternion.Identity, data.Orientation, center, data.Position,
                        out _, out _, out var normal, out float penetration) || penetration <= 1e-4f)
                {
                    continue;
                }
                // A terrain has no inside: never push down through it.
                if (proxy is TerrainTriangle && normal.Y > 0f)
                {
                    // The push goes against the normal, so a normal pointing up would drive the
                    // capsule down.
                    continue;
                }
                // The extra 0.001 leaves a small gap: a penetration of 0.02 moves the capsule
                // 0.021. Later shapes in this pass are tested from the new centre.
                center -= (Vector3)normal * (penetration + 1e-3f);
                moved = true;
            }
            if (!moved)
            {
                break;
            }
        }
        _proxyScratch.Clear();
        ClearQuery();
    }

    internal (Vector3 Min, Vector3 Max) BoundsOf(Collider c)
    {
        // A terrain collider has a host but no single shape, so it falls to the union below. A
        // collider with neither, such as one still pending, gets a box of zero size at its
        // position.
        if (c.Shape != null)
        {
            var b = c.Shape.WorldBoundingBox;
            return (b.Min, b.Max);
        }
        if (c.Host != null && c.Host.Body.Shapes.Count > 0)
        {
            var shapes = c.Host.Body.Shapes;
            // Seeded from the first shape, since starting from zero would stretch the box to the
            // world's origin.
            var min = (Vector3)shapes[0].WorldBoundingBox.Min;
            var max = (Vector3)shapes[0].WorldBoundingBox.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return (min, max);
        }
        return (c.Transform.Position, c.Transform.Position);
    }

    private void SetQuery(int mask, bool triggers, GameObject? ignore, BodyHost? host)
    {
        _queryMask = mask;
        _queryTriggers = triggers;
        _queryIgnore = ignore;
        _queryHost = host;
    }

    private void ClearQuery()
    {
        _queryIgnore = null;
        _queryHost = null;
        // `SetQuery` does not touch this flag, so left set it would make later rays skip terrain
        // by an old capsule. The mask and trigger setting may stay, as `SetQuery` overwrites them.
        _queryCapsule = false;
    }

    private void SetCapsule(Vector3 center, Vector3 motion, float radius, float half)
    {
        _queryCapsule = true;
        _capsuleCenter = center;
        _capsuleMotion = motion;
        _capsuleRadius = radius;
        _capsuleHalf = half;
    }

    /// <summary>False when the capsule stays wholly above the triangle's plane all along its motion.</summary>
    private bool CapsuleMayReach(TerrainTriangle triangle)
    {
        var mesh = triangle.Mesh;
        ref readonly var tri = ref mesh.Indices[triangle.Index];
        Vector3 n = tri.Normal;
        Vector3 v0 = mesh.Vertices[tri.IndexA] + triangle.RigidBody.Data.Position;
        // The capsule's deepest point against the normal: the end cap on the plane's side, then
        // one radius further. `CopySign` picks the lower cap for a normal pointing up.
        var lowest = _capsuleCenter - n * _capsuleRadius - new Vector3(0f, MathF.CopySign(_capsuleHalf, n.Y), 0f);
        // Only motion towards the plane lowers the gap. Over flat ground at height 0, a centre at
        // 2 with radius 0.5 and half length 0.5 has a gap of 1; moving down 1.5 makes it -0.5, so
        // the triangle is kept. The plane is endless, so true means only that the exact test must
        // decide.
        float gap = Vector3.Dot(lowest - v0, n) + MathF.Min(0f, Vector3.Dot(_capsuleMotion, n));
        return gap <= 1e-3f;
    }

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        // `&&` binds before `||`, so a trigger is refused only when triggers were not asked for.
        // Layer 3 needs bit 8 in the mask; `AllLayers` (-1) has every bit set.
        if (c == null || c.IsTrigger && !_queryTriggers || (_queryMask & (1 << c.Layer)) == 0)
        {
            return false;
        }
        // Colliders on child objects that ride on the same body share its host, so they are
        // skipped too.
        if (_queryHost != null && c.Host == _queryHost)
        {
            return false;
        }
        if (_queryCapsule && proxy is TerrainTriangle triangle && !CapsuleMayReach(triangle))
        {
            return false;
        }
        if (_queryIgnore != null)
        {
            // Climbs to the root, so a collider anywhere below the ignored object is refused. It
            // comes last because its cost grows with depth.
            for (var t = c.Transform; t != null; t = t.Parent)
            {
                if (t.GameObject == _queryIgnore)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Appends to the caller's list, so the results outlive the sink, and being a struct it needs
    /// no allocation per query.
    /// </summary>
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
