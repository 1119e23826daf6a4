using System.Collections.Concurrent;
using System.Reflection;
using Engine.Animation;
using Engine.Audio;

namespace Engine;

/// <summary>The reference may stay empty: the behaviour copes without it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalRefAttribute : Attribute
{
}

/// <summary>The reference is bound from another name than the field's own.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BindNameAttribute : Attribute
{
    public BindNameAttribute(string name) => Name = name;

    public string Name { get; }
}

/// <summary>The behaviour fills this reference itself (found at start, or given when it is made); never bound.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetByCodeAttribute : Attribute
{
}

/// <summary>One public reference field that the binding step fills by name.</summary>
public sealed class BoundField
{
    internal BoundField(FieldInfo field, string name, bool optional)
    {
        Field = field;
        Name = name;
        Optional = optional;
        var t = field.FieldType;
        ElementType = t.IsArray ? t.GetElementType()! : null;
        var target = ElementType ?? t;
        FromObjects = Binder.IsObjectKind(target);
    }

    public FieldInfo Field { get; }

    /// <summary>The object or asset name the field is filled from.</summary>
    public string Name { get; }

    public bool Optional { get; }

    /// <summary>Set for an array field: each element comes from one child of the named object, or the whole array is an asset.</summary>
    public Type? ElementType { get; }

    /// <summary>Filled from scene objects (objects, transforms, components) rather than declared assets.</summary>
    public bool FromObjects { get; }
}

/// <summary>
/// Fills every behaviour's public reference fields by name before its creation hook: first from its own
/// object tree, then from the whole scene, then from the scene's declared assets. What it cannot fill,
/// what it finds twice and what it leaves unused are written down for the scene check.
/// </summary>
public static class Binder
{
    private static readonly ConcurrentDictionary<Type, BoundField[]> _fields = new();

    /// <summary>The kinds of field the binding step fills: scene objects and components, templates, clips, controllers, and arrays of these.</summary>
    public static bool IsBindableType(Type t)
    {
        if (t.IsArray)
        {
            return t.GetArrayRank() == 1 && IsBindableType(t.GetElementType()!);
        }
        return IsObjectKind(t) || t == typeof(Template) || t == typeof(AudioClip) || t == typeof(AnimatorController);
    }

    internal static bool IsObjectKind(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>The bound fields of a component type, in declaration order.</summary>
    public static BoundField[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var list = new List<BoundField>();
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || !IsBindableType(f.FieldType) || f.IsDefined(typeof(SetByCodeAttribute)))
            {
                continue;
            }
            string name = f.GetCustomAttribute<BindNameAttribute>()?.Name ?? f.Name;
            list.Add(new BoundField(f, name, f.IsDefined(typeof(OptionalRefAttribute))));
        }
        return list.ToArray();
    });

    // Scratch of one lookup; scenes may be built on several threads at once (tests do).
    [ThreadStatic]
    private static List<GameObject>? _found;

    /// <summary>Binds the components of one build batch.</summary>
    internal static void BindBatch(Scene scene, List<Component> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.IsDestroyed || !c.IsAttached)
            {
                continue;
            }
            var fields = FieldsOf(c.GetType());
            for (int k = 0; k < fields.Length; k++)
            {
                BindField(scene, c, fields[k]);
            }
        }
    }

    private static void BindField(Scene scene, Component c, BoundField f)
    {
        if (f.Field.GetValue(c) != null)
        {
            // Given by hand (a test's probe, or a value made with the object); left as it is.
            return;
        }
        object? value = null;
        string? problem = null;
        if (f.FromObjects)
        {
            var obj = FindObject(scene, c, f.Name, out problem);
            if (obj != null)
            {
                value = f.ElementType == null ? Convert(obj, f.Field.FieldType) : ChildrenAs(obj, f.ElementType);
                if (value == null)
                {
                    problem = $"'{obj.Name}' has no {(f.ElementType ?? f.Field.FieldType).Name}";
                }
                else
                {
                    scene.Wiring.MarkBound(obj);
                }
            }
        }
        if (value == null && scene.Wiring.TryGetAsset(f.Name, out var asset))
        {
            if (f.Field.FieldType.IsInstanceOfType(asset))
            {
                value = asset;
                problem = null;
                scene.Wiring.MarkAssetBound(f.Name);
            }
            else
            {
                problem = $"the asset '{f.Name}' is a {asset.GetType().Name}, not a {f.Field.FieldType.Name}";
            }
        }
        if (value != null)
        {
            f.Field.SetValue(c, value);
        }
        else if (f.Optional && problem == null)
        {
            return;
        }
        else
        {
            problem ??= $"nothing named '{f.Name}'";
        }
        if (problem != null)
        {
            scene.Wiring.Report($"{c.GetType().Name}.{f.Field.Name} on '{PathOf(c.GameObject)}': {problem}");
        }
    }

    /// <summary>The object of that name in the component's own tree, else anywhere in the scene; a second one is a problem.</summary>
    private static GameObject? FindObject(Scene scene, Component c, string name, out string? problem)
    {
        problem = null;
        var root = c.Transform.Root;
        var found = _found ??= new List<GameObject>();
        found.Clear();
        Collect(root, name, found);
        if (found.Count == 0)
        {
            var all = scene.Objects;
            for (int i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (o.Name == name && !o.IsDestroyed && !o.DestroyRequested)
                {
                    found.Add(o);
                }
            }
            if (found.Count > 1)
            {
                problem = $"{found.Count} objects named '{name}' in the scene";
            }
        }
        else if (found.Count > 1)
        {
            problem = $"{found.Count} objects named '{name}' under '{root.GameObject.Name}'";
        }
        var first = found.Count > 0 ? found[0] : null;
        found.Clear();
        return first;
    }

    private static void Collect(Transform t, string name, List<GameObject> into)
    {
        if (t.GameObject.Name == name && !t.GameObject.DestroyRequested)
        {
            into.Add(t.GameObject);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), name, into);
        }
    }

    private static object? Convert(GameObject obj, Type type)
    {
        if (type == typeof(GameObject))
        {
            return obj;
        }
        if (type == typeof(Transform))
        {
            return obj.Transform;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (type.IsInstanceOfType(comps[i]) && !comps[i].IsDestroyed)
            {
                return comps[i];
            }
        }
        return null;
    }

    private static Array? ChildrenAs(GameObject holder, Type element)
    {
        var t = holder.Transform;
        var array = Array.CreateInstance(element, t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var v = Convert(t.GetChild(i).GameObject, element);
            if (v == null)
            {
                return null;
            }
            array.SetValue(v, i);
        }
        return array;
    }

    internal static string PathOf(GameObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            parts.Add(t.GameObject.Name);
        }
        parts.Reverse();
        return string.Join("/", parts);
    }
}

/// <summary>A scene's declared assets and what its binding step found wrong.</summary>
public sealed class SceneWiring
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _boundAssets = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    internal Action<string>? OnProblem { get; set; }

    public IReadOnlyDictionary<string, object> Assets => _assets;

    /// <summary>Problems of every binding so far (unfilled, ambiguous, wrongly typed), each once.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public void Declare(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!_assets.TryAdd(name, asset))
        {
            throw new InvalidOperationException($"An asset named '{name}' is declared already.");
        }
    }

    /// <summary>Puts another asset in place of a declared one (tests swap probes in this way).</summary>
    public void Replace(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!_assets.ContainsKey(name))
        {
            throw new InvalidOperationException($"No asset named '{name}' to replace.");
        }
        _assets[name] = asset;
    }

    public bool TryGetAsset(string name, out object asset) => _assets.TryGetValue(name, out asset!);

    // On the object itself: a set here would keep every object ever made from a template alive.
    internal void MarkBound(GameObject o) => o.WasBound = true;

    internal void MarkAssetBound(string name) => _boundAssets.Add(name);

    public bool IsBound(GameObject o) => o.WasBound;

    public bool IsAssetBound(string name) => _boundAssets.Contains(name);

    internal void Report(string problem)
    {
        if (_reported.Add(problem))
        {
            _problems.Add(problem);
            OnProblem?.Invoke(problem);
        }
    }
}

/// <summary>The check of a built scene's wiring, for the tests of every scene.</summary>
public static class WiringCheck
{
    /// <summary>
    /// Every problem of the scene's wiring: each reference left unfilled or found twice (also inside every
    /// declared template, which is made once for the check and removed again), each object or asset named
    /// after a bound field that nothing bound.
    /// </summary>
    public static List<string> Run(Scene scene)
    {
        var instances = new List<GameObject>();
        foreach (var t in DeclaredTemplates(scene))
        {
            instances.Add(scene.Instantiate(t, new System.Numerics.Vector3(0f, -10000f, 0f), System.Numerics.Quaternion.Identity));
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in scene.Objects)
        {
            foreach (var c in o.Components)
            {
                foreach (var f in Binder.FieldsOf(c.GetType()))
                {
                    if (f.FromObjects)
                    {
                        names.Add(f.Name);
                    }
                }
            }
        }

        var problems = new List<string>(scene.Wiring.Problems);
        foreach (var o in scene.Objects)
        {
            if (!o.IsDestroyed && names.Contains(o.Name) && !scene.Wiring.IsBound(o))
            {
                problems.Add($"'{Binder.PathOf(o)}' is named after a field, but nothing binds it");
            }
        }
        foreach (var name in scene.Wiring.Assets.Keys)
        {
            if (!scene.Wiring.IsAssetBound(name))
            {
                problems.Add($"the asset '{name}' is declared, but nothing binds it");
            }
        }

        foreach (var i in instances)
        {
            scene.Destroy(i);
        }
        scene.FlushDestroyed();
        return problems;
    }

    private static IEnumerable<Template> DeclaredTemplates(Scene scene)
    {
        var seen = new HashSet<Template>();
        foreach (var a in scene.Wiring.Assets.Values)
        {
            if (a is Template t && seen.Add(t))
            {
                yield return t;
            }
            else if (a is Template[] ts)
            {
                foreach (var e in ts)
                {
                    if (e != null && seen.Add(e))
                    {
                        yield return e;
                    }
                }
            }
        }
    }
}
