using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// An engine field that keeps its value when a pooled object is made again (a cached physics shape or
/// handler), where every other field goes back to what the template made.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptByPoolAttribute : Attribute
{
}

/// <summary>
/// One copy of a template whose objects are kept after it is destroyed and made again by the next
/// instantiation of that template: names, tags, layers, shown state, placement under the parents,
/// components and every component field go back to what the build made, and the creation hooks run
/// as for a new copy. Made during play, these copies allocate nothing once the pool holds enough.
/// </summary>
internal sealed class PooledTree
{
    private readonly ObjectState[] _objects;

    private PooledTree(Template template, ObjectState[] objects, float destroyDelay)
    {
        Template = template;
        _objects = objects;
        DestroyDelay = destroyDelay;
    }

    public Template Template { get; }

    public GameObject Root => _objects[0].Object;

    /// <summary>A delayed destroy that the build itself asked for (an effect's life), replayed each time.</summary>
    public float DestroyDelay { get; }

    /// <summary>Kept by its scene's pool until it is made again.</summary>
    public bool Parked { get; set; }

    /// <summary>Game time it went into the pool.</summary>
    public double ParkedAt { get; set; }

    private struct ObjectState
    {
        public GameObject Object;
        public int Parent;
        public string Name;
        public string Tag;
        public int Layer;
        public bool Active;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public Component[] Components;
        public ComponentSnapshot[] Snapshots;
    }

    /// <summary>Records a tree the template just built (before binding and creation), or null if it cannot be kept whole.</summary>
    public static PooledTree? Record(Template template, GameObject root, List<GameObject> built, float destroyDelay)
    {
        // Creation order, which is also the order the objects are made again in.
        var objects = new ObjectState[built.Count];
        int rootAt = built.IndexOf(root);
        if (rootAt < 0)
        {
            return null;
        }
        objects[0] = State(root, -1);
        int n = 1;
        for (int i = 0; i < built.Count; i++)
        {
            var o = built[i];
            if (o == root)
            {
                continue;
            }
            // Objects a build leaves outside its own tree would not come back with it.
            var parent = o.Transform.Parent?.GameObject;
            int parentAt = -1;
            for (int k = 0; k < n; k++)
            {
                if (objects[k].Object == parent)
                {
                    parentAt = k;
                    break;
                }
            }
            if (parentAt < 0)
            {
                return null;
            }
            objects[n++] = State(o, parentAt);
        }
        var tree = new PooledTree(template, objects, destroyDelay);
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i].Object.Pooled = tree;
        }
        return tree;
    }

    private static ObjectState State(GameObject o, int parent)
    {
        var t = o.Transform;
        var components = new Component[o.Components.Count];
        var snapshots = new ComponentSnapshot[components.Length];
        for (int i = 0; i < components.Length; i++)
        {
            components[i] = o.Components[i];
            snapshots[i] = new ComponentSnapshot(components[i]);
        }
        return new ObjectState
        {
            Object = o,
            Parent = parent,
            Name = o.Name,
            Tag = o.Tag,
            Layer = o.Layer,
            Active = o.ActiveSelf,
            Position = t.LocalPosition,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
            Components = components,
            Snapshots = snapshots,
        };
    }

    /// <summary>
    /// Whether every object is still where the build put it, so the whole tree goes down together; a
    /// part destroyed alone or moved out of the tree leaves the copy to be collected instead.
    /// </summary>
    public bool IsWhole()
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i].Object;
            if (o.IsDestroyed)
            {
                return false;
            }
            // The root may have been hung under another object; what matters is what hangs under it.
            if (i > 0 && o.Transform.Parent?.GameObject != _objects[_objects[i].Parent].Object)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Puts every object and component back as built; the scene then registers and creates them.</summary>
    public void Restore(Scene scene, List<Component> made)
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            ref var s = ref _objects[i];
            var o = s.Object;
            o.ReviveForPool(scene.NextSequence(), s.Name, s.Tag, s.Layer, s.Active);
            scene.AddRemade(o);
            o.Transform.RestoreForPool(s.Parent < 0 ? null : _objects[s.Parent].Object.Transform, s.Position, s.Rotation, s.Scale);
            for (int k = 0; k < s.Components.Length; k++)
            {
                var c = s.Components[k];
                s.Snapshots[k].Restore(c);
                o.RestoreComponentForPool(c);
                made.Add(c);
            }
        }
    }

}

/// <summary>The fields of one component as its template built it, with the contents of the collections it owns.</summary>
internal sealed class ComponentSnapshot
{
    private readonly Component _copy;
    private readonly ContentKeeper[] _contents;

    public ComponentSnapshot(Component c)
    {
        _copy = c.CloneForPool();
        _contents = ContentKeeper.For(c);
    }

    public void Restore(Component live)
    {
        FieldCopier.For(live.GetType())(_copy, live);
        for (int i = 0; i < _contents.Length; i++)
        {
            _contents[i].Restore();
        }
    }
}

/// <summary>Copies every instance field of a component type from one object to another, without boxing.</summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> _copiers = new();

    public static Action<object, object> For(Type type) => _copiers.GetOrAdd(type, Build);

    public static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(KeptByPoolAttribute)))
                {
                    yield return f;
                }
            }
        }
    }

    private static Action<object, object> Build(Type type)
    {
        var method = new DynamicMethod("copy_" + type.Name, null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in FieldsOf(type))
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}

/// <summary>
/// The contents of a list, set, dictionary or array that a component's field held when it was built;
/// the field itself keeps pointing at the same collection, which is refilled from the copy.
/// </summary>
internal abstract class ContentKeeper
{
    public abstract void Restore();

    public static ContentKeeper[] For(Component c)
    {
        List<ContentKeeper>? keepers = null;
        foreach (var f in FieldCopier.FieldsOf(c.GetType()))
        {
            if (f.FieldType.IsValueType || f.GetValue(c) is not { } value)
            {
                continue;
            }
            var keeper = Of(value);
            if (keeper != null)
            {
                (keepers ??= new List<ContentKeeper>()).Add(keeper);
            }
        }
        return keepers?.ToArray() ?? [];
    }

    private static ContentKeeper? Of(object value)
    {
        var t = value.GetType();
        if (t.IsArray)
        {
            return new ArrayKeeper((Array)value);
        }
        if (!t.IsGenericType)
        {
            return null;
        }
        var d = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        Type? keeper = d == typeof(List<>) ? typeof(ListKeeper<>).MakeGenericType(args)
            : d == typeof(HashSet<>) ? typeof(SetKeeper<>).MakeGenericType(args)
            : d == typeof(Dictionary<,>) ? typeof(DictionaryKeeper<,>).MakeGenericType(args)
            : d == typeof(Queue<>) ? typeof(QueueKeeper<>).MakeGenericType(args)
            : null;
        return keeper == null ? null : (ContentKeeper)Activator.CreateInstance(keeper, value)!;
    }

    private sealed class ArrayKeeper(Array live) : ContentKeeper
    {
        private readonly Array _copy = (Array)live.Clone();

        public override void Restore() => Array.Copy(_copy, live, _copy.Length);
    }

    private sealed class ListKeeper<T>(List<T> live) : ContentKeeper
    {
        private readonly List<T> _copy = new(live);

        public override void Restore()
        {
            live.Clear();
            live.AddRange(_copy);
        }
    }

    private sealed class SetKeeper<T>(HashSet<T> live) : ContentKeeper
    {
        private readonly HashSet<T> _copy = new(live, live.Comparer);

        public override void Restore()
        {
            live.Clear();
            foreach (var x in _copy)
            {
                live.Add(x);
            }
        }
    }

    private sealed class DictionaryKeeper<TKey, TValue>(Dictionary<TKey, TValue> live) : ContentKeeper
        where TKey : notnull
    {
        private readonly Dictionary<TKey, TValue> _copy = new(live, live.Comparer);

        public override void Restore()
        {
            live.Clear();
            foreach (var kv in _copy)
            {
                live[kv.Key] = kv.Value;
            }
        }
    }

    private sealed class QueueKeeper<T>(Queue<T> live) : ContentKeeper
    {
        private readonly T[] _copy = live.ToArray();

        public override void Restore()
        {
            live.Clear();
            for (int i = 0; i < _copy.Length; i++)
            {
                live.Enqueue(_copy[i]);
            }
        }
    }
}
