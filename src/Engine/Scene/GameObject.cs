using System.Numerics;

namespace Engine;

/// <summary>A named, tagged object of a scene with a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name, long sequence)
    {
        Scene = scene;
        Name = name;
        Sequence = sequence;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and view layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            }
            if (_layer != value)
            {
                _layer = value;
                Scene.NotifyLayerChanged(this);
            }
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; }

    /// <summary>Creation order in its scene; earlier objects start first.</summary>
    internal long Sequence { get; private set; }

    /// <summary>The static body its colliders had when it went down pooled, used again when it comes back.</summary>
    internal Physics.BodyHost? SpareStaticHost { get; set; }

    /// <summary>The pooled template copy this object belongs to, if any.</summary>
    internal PooledTree? Pooled { get; set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    internal bool InBuildBatch { get; set; }

    /// <summary>Some behaviour's reference was filled with this object (for the wiring check).</summary>
    internal bool WasBound { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
            {
                return false;
            }
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object (and so its children).</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyActivityMayHaveChanged(was);
    }

    internal void HierarchyActivityMayHaveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now != wasActive)
        {
            Scene.OnActivityChanged(this, now);
        }
    }

    /// <summary>Adds a component. During a scene build or template instantiation its creation hook runs when the build ends; otherwise at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException("A component belongs to one object.");
        }
        component.Attach(this, _components.Count);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of the type on this object or any descendant, depth first; inactive ones included on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        // PERF: indexed, as it is called every frame and a list's enumerator would be boxed.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!includeInactive && !c.GameObject.ActiveSelf)
            {
                continue;
            }
            var f = c.GameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        GetComponents(results);
        foreach (var c in Transform.Children)
        {
            c.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>Back from its pool as built: live again, with its components put back one by one.</summary>
    internal void ReviveForPool(long sequence, string name, string tag, int layer, bool active)
    {
        IsDestroyed = false;
        DestroyRequested = false;
        InBuildBatch = true;
        Sequence = sequence;
        Name = name;
        Tag = tag;
        _layer = layer;
        _activeSelf = active;
        _components.Clear();
    }

    internal void RestoreComponentForPool(Component c) => _components.Add(c);

    /// <summary>Creates a child object placed at the parent's local origin.</summary>
    public GameObject CreateChild(string name, Vector3? localPosition = null)
    {
        var child = Scene.CreateObject(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition ?? Vector3.Zero;
        return child;
    }

    public override string ToString() => $"GameObject '{Name}'";
}
