using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The scene's physics, on Jitter2: bodies, colliders, character controllers, trigger and collision
/// contacts, ray casts and the layer collision matrix. Get it with <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>;
/// the frame loop steps it once per fixed step.
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>Layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly LayerCollisionMatrix _layers = new();
    private readonly List<BodyHost> _movingHosts = new();
    private readonly Dictionary<GameObject, BodyHost> _bodyHosts = new();
    private readonly Dictionary<GameObject, BodyHost> _staticHosts = new();
    private readonly List<BodyHost> _terrainHosts = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private bool _massDirty;
    private int _nextColliderId = 1;
    private bool _disposed;

    public PhysicsWorld()
    {
        _world = new World
        {
            // Seeded headless runs must repeat exactly, across processes and thread counts.
            SolveMode = SolveMode.Deterministic,
        };
        // Sleep stays allowed: that is what parks static bodies (a terrain's many triangles) out of
        // the broad phase's moving set. The game's own bodies never sleep (their deactivation time
        // is unbounded), since a sleeping body stops reporting its contacts.
        _world.BroadPhaseFilter = new PairFilter(this);
        // PERF: a full manifold in one step costs twice the narrow phase; for walking animals the
        // cached contacts grow one soon enough.
        _world.EnableAuxiliaryContactPoints = false;
        InitQueries();
    }

    /// <summary>Acceleration of every body that uses gravity; -9.81 down by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>
    /// Steps use Jitter's worker threads from this many moving bodies on; the results are the same
    /// either way. A herd of 30 on the big terrain steps in about half the time with them.
    /// </summary>
    public int WorkerThreadThreshold { get; set; } = 24;

    /// <summary>Sub-steps per physics step (more is steadier and dearer).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Rigid bodies and character controllers now in the world.</summary>
    public int MovingBodyCount => _movingHosts.Count;

    /// <summary>Bytes allocated (on the stepping thread) inside Jitter's steps so far, for benchmarks.</summary>
    public long JitterAllocatedBytes { get; private set; }

    /// <summary>The last step's Jitter stage timings in milliseconds, for profiling.</summary>
    public ReadOnlySpan<double> StepTimings => _world.DebugTimings;

    // ---- layers ----

    public bool GetLayerCollision(int a, int b) => _layers.Collides(a, b);

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> meet (a == b: within one layer).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        _layers.Set(a, b, collide);
        if (!collide)
        {
            DropContactsBetweenLayers(a, b);
        }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    public override void LayerChanged(GameObject obj)
    {
        _colliderScratch.Clear();
        obj.GetComponents(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (!c.Registered)
            {
                continue;
            }
            c.Layer = obj.Layer;
            // Contacts that the new layer no longer allows end at the next step.
            if (c.Host != null && c.Shape != null)
            {
                RemoveArbitersOf(c.Host.Body, c.Shape.ShapeId);
            }
        }
        _colliderScratch.Clear();
    }

    private void DropContactsBetweenLayers(int a, int b)
    {
        for (int h = 0; h < _movingHosts.Count; h++)
        {
            var body = _movingHosts[h].Body;
            _arbiterScratch.Clear();
            foreach (var arbiter in body.Contacts)
            {
                _arbiterScratch.Add(arbiter);
            }
            for (int i = 0; i < _arbiterScratch.Count; i++)
            {
                var arbiter = _arbiterScratch[i];
                var key = arbiter.Handle.Data.Key;
                var c1 = ColliderOn(arbiter.Body1, key.Key1, key.Key2);
                var c2 = ColliderOn(arbiter.Body2, key.Key1, key.Key2);
                if (c1 != null && c2 != null && !_layers.Collides(c1.Layer, c2.Layer))
                {
                    _world.Remove(arbiter);
                }
            }
        }
        _arbiterScratch.Clear();
    }

    private readonly List<Arbiter> _arbiterScratch = new();

    private void RemoveArbitersOf(JBody body, ulong shapeId)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            if (key.Key1 == shapeId || key.Key2 == shapeId)
            {
                _arbiterScratch.Add(arbiter);
            }
        }
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            _world.Remove(_arbiterScratch[i]);
        }
        _arbiterScratch.Clear();
    }

    // ---- the step ----

    public override void PhysicsStep(float dt)
    {
        if (_disposed || !(dt > 0f))
        {
            return;
        }
        Sync();
        for (int i = 0; i < _movingHosts.Count; i++)
        {
            _movingHosts[i].PreStep(dt);
        }
        _triggerRecords.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, _movingHosts.Count >= WorkerThreadThreshold);
        JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < _movingHosts.Count; i++)
        {
            _movingHosts[i].PostStep();
        }
        CollectContacts();
        DeliverContacts();
    }

    public override void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.Dispose();
    }

    // ---- registration ----

    internal void MarkMassDirty() => _massDirty = true;

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Registered)
        {
            return;
        }
        c.World = this;
        c.Registered = true;
        if (c.Id == 0)
        {
            c.Id = _nextColliderId++;
        }
        c.Layer = c.GameObject.Layer;
        if (c is CharacterController cc)
        {
            AddController(cc);
            return;
        }
        Pend(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        c.Registered = false;
        if (_disposed)
        {
            return;
        }
        if (c is CharacterController cc)
        {
            RemoveMovingHost(cc.GameObject);
        }
        else if (c.Pending)
        {
            c.Pending = false;
            _pending.Remove(c);
        }
        else
        {
            Detach(c);
        }
        if (Scene.IsUnloading)
        {
            DropPairsOf(c);
        }
        else
        {
            SendExits(c);
        }
    }

    /// <summary>A collider's size or kind changed: rebuild its shape before the next step or query.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Pending || !c.Registered)
        {
            return;
        }
        if (c is CharacterController cc)
        {
            var host = cc.Host;
            if (host != null)
            {
                host.Body.RemoveShape(cc.Shape!, MassInertiaUpdateMode.Preserve);
                host.Colliders.Remove(cc);
                AttachShape(cc, host);
            }
            return;
        }
        Detach(c);
        Pend(c);
    }

    /// <summary>A shape was resized in place (a sphere's radius): refresh its bounds now.</summary>
    internal void Refit(Collider c)
    {
        if (c.Shape == null || c.Host == null)
        {
            return;
        }
        _world.DynamicTree.Update(c.Shape);
        if (c.Host.Kind == HostKind.Rigid)
        {
            c.Host.MassDirty = true;
            _massDirty = true;
        }
    }

    internal void AddRigidBody(RigidBody rb)
    {
        if (_disposed || rb.Host != null)
        {
            return;
        }
        var obj = rb.GameObject;
        if (_bodyHosts.ContainsKey(obj))
        {
            throw new InvalidOperationException($"'{obj.Name}' already has a rigid body or character controller.");
        }
        rb.World = this;
        var host = TakeSpare(ref rb.SpareHost, obj);
        var body = host?.Body ?? _world.CreateRigidBody();
        body.DeactivationTime = TimeSpan.MaxValue;
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = rb.Friction;
        body.Damping = (rb.LinearDamping, rb.AngularDamping);
        if (rb.FreezeRotation)
        {
            body.AllowedMotion = MotionAxes.Linear;
        }
        else if (host != null)
        {
            body.AllowedMotion = MotionAxes.All;
        }
        host ??= new BodyHost(this, obj, HostKind.Rigid, body) { Rigid = rb };
        host.ApplyMotionType();
        host.PlaceFromTransform();
        var v = rb.TakeDetachedVelocity();
        if (v != Vector3.Zero)
        {
            body.Velocity = v;
        }
        AddMovingHost(host);
        rb.Host = host;
        host.MassDirty = true;
        _massDirty = true;
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        if (rb.Host == null)
        {
            return;
        }
        rb.Host = null;
        rb.HasMoveTarget = false;
        rb.HasRotationTarget = false;
        if (!_disposed)
        {
            RemoveMovingHost(rb.GameObject);
        }
    }

    private void AddController(CharacterController cc)
    {
        var obj = cc.GameObject;
        if (_bodyHosts.ContainsKey(obj))
        {
            throw new InvalidOperationException($"'{obj.Name}' already has a rigid body or character controller.");
        }
        var host = TakeSpare(ref cc.SpareHost, obj);
        var body = host?.Body ?? _world.CreateRigidBody();
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        body.DeactivationTime = TimeSpan.MaxValue;
        host ??= new BodyHost(this, obj, HostKind.Controller, body) { Controller = cc };
        host.PlaceFromTransform();
        AddMovingHost(host);
        AttachShape(cc, host);
    }

    /// <summary>The body a pooled object's component kept from its last life, ready to be placed again.</summary>
    private BodyHost? TakeSpare(ref BodyHost? spare, GameObject owner)
    {
        var host = spare;
        spare = null;
        if (host == null || host.Owner != owner || host.Body.World != _world)
        {
            return null;
        }
        host.ResetForReuse();
        return host;
    }

    private void AddMovingHost(BodyHost host)
    {
        _bodyHosts[host.Owner] = host;
        _movingHosts.Add(host);
        host.Owner.Transform.Moved += host.MovedHandler;
        if (host.Kind == HostKind.Rigid)
        {
            host.BeginCollideHandler ??= host.OnBeginCollide;
            host.Body.BeginCollide += host.BeginCollideHandler;
        }
        // Colliders below that were static (or on a body further up) now ride on this one.
        _colliderScratch.Clear();
        host.Owner.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c.Registered && !c.Pending && c is not CharacterController && c is not TerrainCollider &&
                c.Host != host && FindBodyHost(c.GameObject) == host)
            {
                Detach(c);
                Pend(c);
            }
        }
        _colliderScratch.Clear();
    }

    private void RemoveMovingHost(GameObject owner)
    {
        if (!_bodyHosts.Remove(owner, out var host))
        {
            return;
        }
        _movingHosts.Remove(host);
        owner.Transform.Moved -= host.MovedHandler;
        if (host.BeginCollideHandler != null)
        {
            host.Body.BeginCollide -= host.BeginCollideHandler;
        }
        // The riders find a new host (a body further up, or static) at the next sync.
        for (int i = host.Colliders.Count - 1; i >= 0; i--)
        {
            var c = host.Colliders[i];
            UnhookChild(c);
            c.Host = null;
            c.Shape = null;
            if (c.Registered && c is not CharacterController)
            {
                Pend(c);
            }
        }
        host.Colliders.Clear();
        if (owner.Pooled != null)
        {
            // Kept, without shapes and still, for the pooled copy's next life.
            Park(host);
            if (host.Rigid != null)
            {
                host.Rigid.SpareHost = host;
            }
            else if (host.Controller != null)
            {
                host.Controller.SpareHost = host;
            }
            return;
        }
        _world.Remove(host.Body);
    }

    private void Park(BodyHost host)
    {
        var body = host.Body;
        while (body.Shapes.Count > 0)
        {
            body.RemoveShape(body.Shapes[^1], MassInertiaUpdateMode.Preserve);
        }
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
    }

    private void Pend(Collider c)
    {
        c.Pending = true;
        _pending.Add(c);
    }

    /// <summary>Puts colliders added or changed since the last call into the world; runs before every step and query.</summary>
    internal void Sync()
    {
        if (_disposed)
        {
            return;
        }
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                if (c.Pending && c.Registered)
                {
                    c.Pending = false;
                    Attach(c);
                }
            }
            _pending.Clear();
        }
        if (_movingHosts.Count > _warmedFor)
        {
            WarmPools();
        }
        if (_massDirty)
        {
            _massDirty = false;
            for (int i = 0; i < _movingHosts.Count; i++)
            {
                if (_movingHosts[i].MassDirty)
                {
                    UpdateMass(_movingHosts[i]);
                }
            }
        }
    }

    private int _warmedFor;

    /// <summary>
    /// Jitter keeps spent contacts and islands in pools that only grow when play reaches a new
    /// peak, so a wandering crowd would allocate a little now and then for a long time. Filling the
    /// pools while bodies are added keeps the steps themselves allocation-free.
    /// </summary>
    private void WarmPools()
    {
        int bodies = _movingHosts.Count;
        _warmedFor = Math.Max(16, bodies * 2);
        int contacts = _warmedFor * 8;
        var a = _world.CreateRigidBody();
        var b = _world.CreateRigidBody();
        _arbiterScratch.Clear();
        _arbiterScratch.Capacity = Math.Max(_arbiterScratch.Capacity, contacts);
        ulong key = ulong.MaxValue; // far above any real shape id
        for (int i = 0; i < contacts; i++, key -= 2)
        {
            _world.GetOrCreateArbiter(key, key - 1, a, b, out var arbiter);
            _arbiterScratch.Add(arbiter);
        }
        // A terrain touches nearly every body at once: its own contact set must be roomy too.
        foreach (var host in _terrainHosts)
        {
            for (int i = 0; i < bodies * 6; i++, key -= 2)
            {
                _world.GetOrCreateArbiter(key, key - 1, a, host.Body, out var arbiter);
                _arbiterScratch.Add(arbiter);
            }
        }
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            _world.Remove(_arbiterScratch[i]);
        }
        _arbiterScratch.Clear();
        var spare = new List<JBody>(_warmedFor);
        for (int i = 0; i < _warmedFor; i++)
        {
            spare.Add(_world.CreateRigidBody());
        }
        for (int i = 0; i < spare.Count; i++)
        {
            _world.Remove(spare[i]);
        }
        _world.Remove(a);
        _world.Remove(b);
        // Our own per-step lists, sized for the crowd.
        int pairs = _warmedFor * 8;
        _triggerRecords.EnsureCapacity(pairs);
        _triggerPairs.EnsureCapacity(pairs);
        _nextTriggerPairs.EnsureCapacity(pairs);
        _collisionPairs.EnsureCapacity(pairs);
        _nextCollisionPairs.EnsureCapacity(pairs);
        _triggerEnters.EnsureCapacity(pairs);
        _triggerExits.EnsureCapacity(pairs);
        _collisionEnters.EnsureCapacity(pairs);
        _collisionExits.EnsureCapacity(pairs);
    }

    private BodyHost? FindBodyHost(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (_bodyHosts.TryGetValue(t.GameObject, out var host))
            {
                return host;
            }
        }
        return null;
    }

    private void Attach(Collider c)
    {
        if (c is TerrainCollider terrain)
        {
            AttachTerrain(terrain);
            return;
        }
        var host = FindBodyHost(c.GameObject);
        if (host == null)
        {
            if (!_staticHosts.TryGetValue(c.GameObject, out host))
            {
                host = c.GameObject.SpareStaticHost;
                c.GameObject.SpareStaticHost = null;
                if (host == null || host.Body.World != _world)
                {
                    var body = _world.CreateRigidBody();
                    body.MotionType = MotionType.Static;
                    host = new BodyHost(this, c.GameObject, HostKind.Static, body);
                }
                host.PlaceFromTransform();
                _staticHosts.Add(c.GameObject, host);
                c.GameObject.Transform.Moved += host.MovedHandler;
            }
        }
        AttachShape(c, host);
    }

    private void AttachShape(Collider c, BodyHost host)
    {
        if (host.Kind == HostKind.Static && (Quaternion)host.Body.Orientation != host.Owner.Transform.Rotation)
        {
            // Left behind by turns in place; a new shape is placed in the object's present frame.
            host.PlaceFromTransform();
        }
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        LocalPose(c, host, scale, out var position, out var rotation);
        var shape = c.SpareShape;
        if (shape != null && shape.RigidBody == null)
        {
            // PERF: a collider placed again (a pooled copy's next life) keeps its shape, resized.
            c.Resize(shape.OriginalShape, scale);
            shape.Translation = position - host.Com;
            shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
        else
        {
            shape = new ColliderShape(c, c.CreateShape(scale)!, position - host.Com, JMatrix.CreateFromQuaternion(rotation));
        }
        shape.LocalTranslation = position;
        c.SpareShape = shape;
        host.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (host.IsStatic)
        {
            ParkProxy(shape);
        }
        c.Shape = shape;
        c.Host = host;
        host.Colliders.Add(c);
        if (c.GameObject != host.Owner)
        {
            c.ChildMovedHandler ??= _ => c.World?.ColliderMoved(c);
            t.Moved += c.ChildMovedHandler;
        }
        if (host.Kind == HostKind.Rigid)
        {
            host.MassDirty = true;
            _massDirty = true;
        }
    }

    private void AttachTerrain(TerrainCollider terrain)
    {
        var mesh = terrain.BuildMesh();
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var host = new BodyHost(this, terrain.GameObject, HostKind.Terrain, body) { Terrain = terrain };
        host.PlaceFromTransform();
        if (mesh != null)
        {
            int n = mesh.Indices.Length;
            _shapeScratch.Clear();
            _shapeScratch.Capacity = Math.Max(_shapeScratch.Capacity, n);
            for (int i = 0; i < n; i++)
            {
                _shapeScratch.Add(new TerrainTriangle(terrain, mesh, i));
            }
            body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
            for (int i = 0; i < _shapeScratch.Count; i++)
            {
                ParkProxy(_shapeScratch[i]);
            }
            _shapeScratch.Clear();
        }
        terrain.Host = host;
        host.Colliders.Add(terrain);
        _terrainHosts.Add(host);
        _warmedFor = 0;
        terrain.Transform.Moved += host.MovedHandler;
    }

    /// <summary>
    /// Takes a static shape out of the broad phase's moving set. Jitter parks a static body's shapes
    /// only once its island goes to sleep, which does not always happen; 131 072 terrain triangles
    /// refitted every step would cost milliseconds.
    /// </summary>
    private void ParkProxy(RigidBodyShape shape) => _world.DynamicTree.DeactivateProxy(shape);

    private static void LocalPose(Collider c, BodyHost host, Vector3 scale, out Vector3 position, out Quaternion rotation)
    {
        var t = c.Transform;
        if (c.GameObject == host.Owner)
        {
            position = c.Center * scale;
            rotation = c.ShapeRotation;
            return;
        }
        var ht = host.Owner.Transform;
        var inverse = Quaternion.Inverse(ht.Rotation);
        position = Vector3.Transform(t.TransformPoint(c.Center) - ht.Position, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation * c.ShapeRotation);
    }

    private void Detach(Collider c)
    {
        var host = c.Host;
        if (host == null)
        {
            return;
        }
        UnhookChild(c);
        if (host.Kind == HostKind.Terrain)
        {
            c.Transform.Moved -= host.MovedHandler;
            _terrainHosts.Remove(host);
            _world.Remove(host.Body);
        }
        else
        {
            host.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        }
        host.Colliders.Remove(c);
        c.Host = null;
        c.Shape = null;
        if (host.Kind == HostKind.Static && host.Colliders.Count == 0)
        {
            _staticHosts.Remove(host.Owner);
            host.Owner.Transform.Moved -= host.MovedHandler;
            if (host.Owner.Pooled != null)
            {
                host.Owner.SpareStaticHost = host;
            }
            else
            {
                _world.Remove(host.Body);
            }
        }
        else if (host.Kind == HostKind.Rigid)
        {
            host.MassDirty = true;
            _massDirty = true;
        }
    }

    private static void UnhookChild(Collider c)
    {
        if (c.ChildMovedHandler != null && c.Host != null && c.GameObject != c.Host.Owner)
        {
            c.Transform.Moved -= c.ChildMovedHandler;
        }
    }

    /// <summary>A body's object was moved by game code: teleport the body.</summary>
    internal void HostMoved(BodyHost host)
    {
        if (_disposed)
        {
            return;
        }
        if (host.Kind == HostKind.Static && FindBodyHost(host.Owner) != null)
        {
            // Parented under a body: its colliders move over to it.
            for (int i = host.Colliders.Count - 1; i >= 0; i--)
            {
                var c = host.Colliders[i];
                Detach(c);
                Pend(c);
            }
            return;
        }
        if (host.Kind == HostKind.Static && TurnedInPlace(host))
        {
            return;
        }
        host.PlaceFromTransform();
        if (host.Rigid != null)
        {
            host.Rigid.HasMoveTarget = false;
        }
    }

    /// <summary>
    /// A still body of spheres about its origin that only turned: nothing it touches changes, so the
    /// broad phase is left alone (a spinning pickup turns every frame).
    /// </summary>
    private static bool TurnedInPlace(BodyHost host)
    {
        if (host.Com != Vector3.Zero || (Vector3)host.Body.Position != host.Owner.Transform.Position)
        {
            return false;
        }
        var colliders = host.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is not SphereCollider || colliders[i].Shape is not { } shape || shape.LocalTranslation != JVector.Zero)
            {
                return false;
            }
        }
        return colliders.Count > 0;
    }

    /// <summary>A collider on a child of its body moved relative to it (or left it).</summary>
    internal void ColliderMoved(Collider c)
    {
        if (_disposed || !c.Registered || c.Pending || c.Host == null)
        {
            return;
        }
        var expected = FindBodyHost(c.GameObject);
        if (expected != c.Host)
        {
            Detach(c);
            Pend(c);
            return;
        }
        var host = c.Host;
        LocalPose(c, host, Vector3.Abs(c.Transform.LossyScale), out var position, out var rotation);
        var shape = c.Shape!;
        if (shape.LocalTranslation == (JVector)position && (Quaternion)JQuaternion.CreateFromMatrix(shape.Transformation) == rotation)
        {
            return;
        }
        shape.LocalTranslation = position;
        shape.Translation = position - host.Com;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        _world.DynamicTree.Update(shape);
        if (host.Kind == HostKind.Rigid)
        {
            host.MassDirty = true;
            _massDirty = true;
        }
    }

    /// <summary>Mass, inertia and centre of mass from the solid colliders; triggers weigh nothing.</summary>
    private static void UpdateMass(BodyHost host)
    {
        host.MassDirty = false;
        var rb = host.Rigid;
        if (rb == null)
        {
            return;
        }
        float total = 0f;
        var weighted = Vector3.Zero;
        for (int i = 0; i < host.Colliders.Count; i++)
        {
            var c = host.Colliders[i];
            if (c.IsTrigger || c.Shape == null)
            {
                continue;
            }
            c.Shape.OriginalShape.CalculateMassInertia(out _, out var com, out float m);
            var local = JVector.Transform(com, c.Shape.Transformation) + c.Shape.LocalTranslation;
            total += m;
            weighted += (Vector3)local * m;
        }
        var newCom = total > 0f ? weighted / total : Vector3.Zero;
        var body = host.Body;
        if (newCom != host.Com)
        {
            var rotation = (Quaternion)body.Orientation;
            var origin = host.TransformPosition();
            host.Com = newCom;
            for (int i = 0; i < host.Colliders.Count; i++)
            {
                var s = host.Colliders[i].Shape;
                if (s != null)
                {
                    s.Translation = s.LocalTranslation - (JVector)newCom;
                }
            }
            body.Position = origin + Vector3.Transform(newCom, rotation);
        }
        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < host.Colliders.Count; i++)
        {
            var c = host.Colliders[i];
            if (c.IsTrigger || c.Shape == null)
            {
                continue;
            }
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
        }
        inertia = total > 0f
            ? JSymmetricMatrix.Multiply(inertia, rb.Mass / total)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass * 0.1f);
        body.SetMassInertia(inertia, rb.Mass);
    }

    /// <summary>A filter on the broad phase (may run on worker threads): layers, and triggers that only record overlaps.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwner.Of(proxyA);
            var b = ShapeOwner.Of(proxyB);
            if (a == null || b == null)
            {
                return true;
            }
            if (!world._layers.Collides(a.Layer, b.Layer))
            {
                return false;
            }
            if (!a.IsTrigger && !b.IsTrigger)
            {
                // PERF: most terrain triangles near a body lie wholly below it; a plane test is a
                // fraction of the narrow phase's cost and leaves only the ones it may touch.
                if (proxyA is TerrainTriangle ta)
                {
                    return MayTouch(ta, proxyB);
                }
                return proxyB is not TerrainTriangle tb || MayTouch(tb, proxyA);
            }
            // PERF: a trigger never reports the terrain. A notice sphere spans hundreds of the terrain's
            // triangles, and testing and recording each of them every step was most of the step's cost;
            // nothing listens for the ground through a trigger (standing on it is a collision).
            if (proxyA is TerrainTriangle || proxyB is TerrainTriangle)
            {
                return false;
            }
            var ha = a.Host;
            var hb = b.Host;
            if (ha == null || hb == null || ha.IsStatic && hb.IsStatic)
            {
                return false;
            }
            var sa = (RigidBodyShape)proxyA;
            var sb = (RigidBodyShape)proxyB;
            ref RigidBodyData da = ref sa.RigidBody.Data;
            ref RigidBodyData db = ref sb.RigidBody.Data;
            if (NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position))
            {
                world.RecordTrigger(a, b);
            }
            return false;
        }

        /// <summary>False when the shape lies wholly above the triangle's plane, so the two cannot touch.</summary>
        private static bool MayTouch(TerrainTriangle triangle, IDynamicTreeProxy other)
        {
            if (other is not RigidBodyShape shape)
            {
                return true;
            }
            var mesh = triangle.Mesh;
            ref readonly var tri = ref mesh.Indices[triangle.Index];
            // Terrains are never turned, so the mesh's frame is the world's but for the offset.
            JVector n = tri.Normal;
            JVector v0 = mesh.Vertices[tri.IndexA] + triangle.RigidBody.Data.Position;
            ref RigidBodyData body = ref shape.RigidBody.Data;
            var down = JVector.ConjugatedTransform(-n, body.Orientation);
            shape.SupportMap(down, out var lowest);
            var world = JVector.Transform(lowest, body.Orientation) + body.Position;
            return JVector.Dot(world - v0, n) <= 1e-3f;
        }
    }
}
