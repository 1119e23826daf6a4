using System.Numerics;

namespace Engine;

/// <summary>
/// The live objects of one loaded scene and their frame-loop bookkeeping. Creations, destructions
/// and component changes are queued and applied at fixed points of the frame, never mid-walk.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _awakeQueue = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startScratch = new();
    private readonly UpdateList<IUpdatable> _updates = new();
    private readonly UpdateList<ILateUpdatable> _lateUpdates = new();
    private readonly UpdateList<IFixedUpdatable> _fixedUpdates = new();
    private readonly List<GameObject> _destroyNow = new();
    private readonly List<(GameObject Obj, double Due)> _destroyLater = new();
    private readonly List<SceneSystem> _systems = new();
    private readonly List<IFrameParticipant> _frameParticipants = new();
    private readonly Dictionary<Template, Queue<PooledTree>> _pools = new();
    private readonly List<PooledTree> _parking = new();
    private readonly List<GameObject> _builtScratch = new();
    private int _buildDepth;
    private long _nextSequence;

    internal Scene(GameRuntime runtime, SceneDefinition definition)
    {
        Runtime = runtime;
        Definition = definition;
        Routines = new RoutineScheduler(runtime.Clock);
        Wiring.OnProblem = p => runtime.Log.Warn("scene wiring: " + p);
    }

    /// <summary>The declared assets that behaviours' fields bind to by name, and what the binding found wrong.</summary>
    public SceneWiring Wiring { get; } = new();

    /// <summary>Declares a template under its own name for the fields of that name.</summary>
    public void Declare(Template template) => Wiring.Declare(template.Name, template);

    /// <summary>Declares an asset (clip, controller, array) for the fields of that name.</summary>
    public void Declare(string name, object asset) => Wiring.Declare(name, asset);

    public GameRuntime Runtime { get; }

    public SceneDefinition Definition { get; }

    public string Name => Definition.Name;

    public int BuildIndex => Definition.BuildIndex;

    internal RoutineScheduler Routines { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Set while the scene's objects are being torn down for a load; systems stay quiet then.</summary>
    public bool IsUnloading { get; private set; }

    /// <summary>All live objects in creation order, active or not.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The scene's instance of a system, created on first request.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t)
            {
                return t;
            }
        }
        var s = new T();
        s.Bind(this);
        _systems.Add(s);
        return s;
    }

    public T? FindSystem<T>() where T : SceneSystem
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Creates an empty active object at the origin.</summary>
    public GameObject CreateObject(string name)
    {
        var go = new GameObject(this, name, _nextSequence++);
        go.InBuildBatch = _buildDepth > 0;
        _objects.Add(go);
        return go;
    }

    public GameObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var go = CreateObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent, keepWorld: false);
        }
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>Groups creations so creation hooks run only once the whole tree exists.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }
        if (--_buildDepth == 0)
        {
            foreach (var o in _objects)
            {
                o.InBuildBatch = false;
            }
            // References are filled before any creation hook of the batch can read them.
            Binder.BindBatch(this, _awakeQueue);
            RunAwakeQueue();
        }
    }

    /// <summary>Builds a copy of the template (or makes a pooled one again), places it and runs its creation hooks.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        if (template.Pooled && _pools.TryGetValue(template, out var pool) && pool.Count > 0 &&
            pool.Peek().ParkedAt + template.PoolWait <= Runtime.Clock.Time)
        {
            return Remake(pool.Dequeue(), position, rotation);
        }
        BeginBuild();
        GameObject root;
        try
        {
            int first = _objects.Count;
            int delayedBefore = _destroyLater.Count;
            long draws = Runtime.Random.Draws;
            root = template.Build(this);
            // A build that draws numbers cannot be made again without them, or the draws after it would shift.
            if (template.Pooled && Runtime.Random.Draws == draws)
            {
                Record(template, root, first, delayedBefore);
            }
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// <summary>
    /// Game seconds a destroyed pooled copy waits before it is made again, unless its template says
    /// otherwise. Whoever still holds it sees it destroyed for at least that long (a coin spot looks every
    /// 5 s), so it is not mistaken for a live copy of the next life.
    /// </summary>
    public const float PoolQuarantine = 10f;

    /// <summary>Template copies built (not made again from a pool) since the scene loaded, for benchmarks and tests.</summary>
    public int PooledCopies { get; private set; }

    private void Record(Template template, GameObject root, int first, int delayedBefore)
    {
        _builtScratch.Clear();
        for (int i = first; i < _objects.Count; i++)
        {
            _builtScratch.Add(_objects[i]);
        }
        // A life the build itself gave (an effect's), replayed each time the copy is made again.
        float delay = 0f;
        for (int i = delayedBefore; i < _destroyLater.Count; i++)
        {
            if (_destroyLater[i].Obj == root)
            {
                delay = (float)(_destroyLater[i].Due - Runtime.Clock.Time);
            }
        }
        if (PooledTree.Record(template, root, _builtScratch, delay) != null)
        {
            PooledCopies++;
        }
        _builtScratch.Clear();
    }

    internal long NextSequence() => _nextSequence++;

    internal void AddRemade(GameObject o) => _objects.Add(o);

    private readonly List<Component> _remakeScratch = new();

    private GameObject Remake(PooledTree tree, Vector3 position, Quaternion rotation)
    {
        tree.Parked = false;
        BeginBuild();
        try
        {
            var made = _remakeScratch;
            made.Clear();
            tree.Restore(this, made);
            for (int i = 0; i < made.Count; i++)
            {
                OnComponentAdded(made[i]);
            }
            made.Clear();
            tree.Root.Transform.SetPositionAndRotation(position, rotation);
            if (tree.DestroyDelay > 0f)
            {
                Destroy(tree.Root, tree.DestroyDelay);
            }
        }
        finally
        {
            EndBuild();
        }
        return tree.Root;
    }

    internal void OnComponentAdded(Component c)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].ComponentAdded(c);
        }
        _awakeQueue.Add(c);
        if (_buildDepth == 0)
        {
            RunAwakeQueue();
        }
    }

    private void RunAwakeQueue()
    {
        // Creation order: objects made earlier first, and each object's components in order.
        _awakeQueue.Sort(static (a, b) =>
        {
            int c = a.GameObject.Sequence.CompareTo(b.GameObject.Sequence);
            return c != 0 ? c : a.IndexOnObject.CompareTo(b.IndexOnObject);
        });
        // PERF: a batch list per nesting level, since a creation hook may add components of its own.
        var batch = _awakeBatches.Count > 0 ? _awakeBatches.Pop() : new List<Component>();
        batch.AddRange(_awakeQueue);
        _awakeQueue.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            TryAwake(batch[i]);
        }
        batch.Clear();
        _awakeBatches.Push(batch);
    }

    private readonly Stack<List<Component>> _awakeBatches = new();

    private readonly List<Component> _dormant = new();

    private void TryAwake(Component c)
    {
        if (c.Awoken || c.IsDestroyed)
        {
            return;
        }
        if (!c.GameObject.ActiveInHierarchy)
        {
            // Creation waits until the object is first shown.
            if (!_dormant.Contains(c))
            {
                _dormant.Add(c);
            }
            return;
        }
        c.Awoken = true;
        Register(c);
        c.Awake();
        if (c is Behaviour b && b.IsActiveAndEnabled || c is not Behaviour && c.IsActiveAndEnabled)
        {
            c.OnEnable();
        }
        _startQueue.Add(c);
    }

    private void Register(Component c)
    {
        if (c is IUpdatable u)
        {
            _updates.Add(c, u);
        }
        if (c is ILateUpdatable l)
        {
            _lateUpdates.Add(c, l);
        }
        if (c is IFixedUpdatable f)
        {
            _fixedUpdates.Add(c, f);
        }
        if (c is IFrameParticipant p)
        {
            _frameParticipants.Add(p);
        }
    }

    private readonly Stack<List<GameObject>> _activityLists = new();

    internal void OnActivityChanged(GameObject root, bool active)
    {
        // PERF: pooled, since hooks below may show or hide more objects while this list is walked.
        var changed = _activityLists.Count > 0 ? _activityLists.Pop() : new List<GameObject>();
        CollectChanged(root, active, changed);
        for (int k = 0; k < changed.Count; k++)
        {
            var o = changed[k];
            for (int i = 0; i < _systems.Count; i++)
            {
                _systems[i].ActivityChanged(o, active);
            }
            var components = o.Components;
            if (active)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (!c.Awoken)
                    {
                        _dormant.Remove(c);
                        if (_buildDepth > 0 || o.InBuildBatch)
                        {
                            _awakeQueue.Add(c);
                        }
                        else
                        {
                            TryAwake(c);
                        }
                    }
                    else if (c.IsActiveAndEnabled)
                    {
                        c.OnEnable();
                    }
                }
            }
            else
            {
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (c.Awoken && !c.IsDestroyed && (c is not Behaviour b || b.Enabled))
                    {
                        c.OnDisable();
                    }
                }
            }
        }
        changed.Clear();
        _activityLists.Push(changed);
    }

    private static void CollectChanged(GameObject o, bool active, List<GameObject> into)
    {
        if (o.ActiveInHierarchy != active)
        {
            return;
        }
        into.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.ActiveSelf)
            {
                CollectChanged(c.GameObject, active, into);
            }
        }
    }

    internal void NotifyEnabledChanged(Component c)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].EnabledChanged(c);
        }
    }

    internal void NotifyLayerChanged(GameObject o)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].LayerChanged(o);
        }
    }

    // ---- lookup ----

    /// <summary>The first active object with that name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Name == name && !o.DestroyRequested && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first object with that name, shown or hidden.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Name == name && !o.DestroyRequested)
            {
                return o;
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Tag == tag && !o.DestroyRequested && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>All active objects with the tag, added to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Tag == tag && !o.DestroyRequested && o.ActiveInHierarchy)
            {
                results.Add(o);
            }
        }
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var l = new List<GameObject>();
        FindAllWithTag(tag, l);
        return l;
    }

    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.DestroyRequested && o.ActiveInHierarchy)
            {
                var c = o.GetComponent<T>();
                if (c != null)
                {
                    return c;
                }
            }
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.DestroyRequested && (includeInactive || o.ActiveInHierarchy))
            {
                o.GetComponents(results);
            }
        }
    }

    // ---- destruction ----

    /// <summary>Requests destruction: now means at the next destruction point; a delay counts game seconds. The earliest request wins.</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target.IsDestroyed || target.Scene != this)
        {
            return;
        }
        if (delay <= 0f || !float.IsFinite(delay) && delay < 0)
        {
            if (!target.DestroyRequested)
            {
                target.DestroyRequested = true;
                _destroyNow.Add(target);
            }
            return;
        }
        if (!float.IsFinite(delay))
        {
            return;
        }
        double due = Runtime.Clock.Time + delay;
        for (int i = 0; i < _destroyLater.Count; i++)
        {
            if (_destroyLater[i].Obj == target)
            {
                if (due < _destroyLater[i].Due)
                {
                    _destroyLater[i] = (target, due);
                }
                return;
            }
        }
        _destroyLater.Add((target, due));
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].ComponentRemoved(c);
        }
        if (c.Awoken)
        {
            if (c.IsActiveAndEnabled)
            {
                c.OnDisable();
            }
            c.OnDestroy();
        }
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
        }
        c.GameObject.RemoveComponentEntry(c);
    }

    /// <summary>Carries out pending destructions: requested ones, and delayed ones that are due.</summary>
    internal void FlushDestroyed()
    {
        double now = Runtime.Clock.Time;
        for (int i = 0; i < _destroyLater.Count; i++)
        {
            var (o, due) = _destroyLater[i];
            if (o.IsDestroyed)
            {
                _destroyLater.RemoveAt(i--);
            }
            else if (now + 1e-9 >= due)
            {
                _destroyLater.RemoveAt(i--);
                if (!o.DestroyRequested)
                {
                    o.DestroyRequested = true;
                    _destroyNow.Add(o);
                }
            }
        }
        if (_destroyNow.Count == 0)
        {
            return;
        }
        var batch = _destroyBatch;
        batch.AddRange(_destroyNow);
        _destroyNow.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            DestroyTree(batch[i]);
        }
        batch.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        _updates.Compact();
        _lateUpdates.Compact();
        _fixedUpdates.Compact();
        _frameParticipants.RemoveAll(static p => ((Component)p).IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
        _dormant.RemoveAll(static c => c.IsDestroyed);
        if (_parking.Count > 0)
        {
            // Nothing of the old life may reach the next one: a later delayed destroy of a parked
            // object would otherwise fall on its next copy.
            for (int i = _destroyLater.Count - 1; i >= 0; i--)
            {
                if (_destroyLater[i].Obj.IsDestroyed)
                {
                    _destroyLater.RemoveAt(i);
                }
            }
            for (int i = 0; i < _parking.Count; i++)
            {
                var tree = _parking[i];
                if (!_pools.TryGetValue(tree.Template, out var pool))
                {
                    _pools[tree.Template] = pool = new Queue<PooledTree>();
                }
                tree.ParkedAt = Runtime.Clock.Time;
                pool.Enqueue(tree);
            }
            _parking.Clear();
        }
    }

    private readonly List<GameObject> _destroyBatch = new();

    private void DestroyTree(GameObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        // A pooled copy that goes down whole is kept for the next instantiation, after this flush.
        if (o.Pooled is { Parked: false } tree && tree.Root == o && !IsUnloading && tree.IsWhole())
        {
            tree.Parked = true;
            _parking.Add(tree);
        }
        // Leaving the hierarchy first lets systems send exits while every collider is still known.
        // Each destroyed child and component leaves its list, so the walk copies nothing.
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount;)
        {
            var child = t.GetChild(i);
            DestroyTree(child.GameObject);
            if (i < t.ChildCount && t.GetChild(i) == child)
            {
                i++;
            }
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count;)
        {
            var c = comps[i];
            DestroyComponent(c);
            if (i < comps.Count && comps[i] == c)
            {
                i++;
            }
        }
        o.Transform.DetachFromParentForDestroy();
        o.IsDestroyed = true;
        o.DestroyRequested = true;
    }

    // ---- the frame ----

    internal void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        _startScratch.Clear();
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startScratch)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                _startQueue.Add(c); // starts when it is first enabled
                continue;
            }
            c.Started = true;
            c.Start();
        }
        _startScratch.Clear();
    }

    internal void RunFixedUpdates()
    {
        _fixedUpdates.Merge();
        var items = _fixedUpdates.Items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var (c, f) = items[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                f.FixedUpdate();
            }
        }
    }

    internal void RunSystemsStep(float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].PhysicsStep(dt);
        }
    }

    internal void RunUpdates()
    {
        _updates.Merge();
        var items = _updates.Items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var (c, u) = items[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                u.Update();
            }
        }
    }

    internal void RunFrameParticipants(float dt)
    {
        int n = _frameParticipants.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _frameParticipants[i];
            if (((Component)p).IsActiveAndEnabled)
            {
                p.AdvanceFrame(dt);
            }
        }
    }

    internal void RunLateUpdates()
    {
        _lateUpdates.Merge();
        var items = _lateUpdates.Items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var (c, l) = items[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                l.LateUpdate();
            }
        }
    }

    internal void CallQuit()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed)
            {
                continue;
            }
            foreach (var c in o.Components.ToArray())
            {
                if (c.Awoken && !c.IsDestroyed)
                {
                    c.OnApplicationQuit();
                }
            }
        }
    }

    internal void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloading = true;
        foreach (var o in _objects.ToArray())
        {
            if (!o.IsDestroyed && o.Transform.Parent == null)
            {
                DestroyTree(o);
            }
        }
        _objects.Clear();
        Routines.Clear();
        foreach (var s in _systems)
        {
            s.Dispose();
        }
        _systems.Clear();
        IsUnloaded = true;
    }

    /// <summary>Number of active objects per tag, for state dumps.</summary>
    public SortedDictionary<string, int> CountActiveByTag()
    {
        var d = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in _objects)
        {
            if (!o.DestroyRequested && o.ActiveInHierarchy)
            {
                d[o.Tag] = d.TryGetValue(o.Tag, out int n) ? n + 1 : 1;
            }
        }
        return d;
    }
}

/// <summary>Components the loop advances after routines each frame (animators, particle systems).</summary>
public interface IFrameParticipant
{
    void AdvanceFrame(float dt);
}

/// <summary>Per-frame callbacks kept in creation order; additions during a walk join at the next merge.</summary>
internal sealed class UpdateList<T> where T : class
{
    private readonly List<(Component, T)> _items = new();
    private readonly List<(Component, T)> _pending = new();

    public List<(Component, T)> Items => _items;

    public void Add(Component c, T item) => _pending.Add((c, item));

    public void Merge()
    {
        if (_pending.Count > 0)
        {
            _items.AddRange(_pending);
            _pending.Clear();
        }
    }

    public void Compact()
    {
        _items.RemoveAll(static x => x.Item1.IsDestroyed);
        _pending.RemoveAll(static x => x.Item1.IsDestroyed);
    }
}
