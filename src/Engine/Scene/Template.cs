namespace Engine;

/// <summary>
/// A reusable object tree. Its build function creates the objects in the given scene (root first);
/// <see cref="Scene.Instantiate"/> places the result and runs the creation hooks when the build ends.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, GameObject> _build;

    public Template(string name, Func<Scene, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(Scene scene) => _build(scene);

    public override string ToString() => $"Template '{Name}'";
}
