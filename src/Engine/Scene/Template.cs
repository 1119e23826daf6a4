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

    /// <summary>
    /// Copies destroyed during play are kept and made again by the next instantiation (as if new), so
    /// that effects, volumes and replacements allocate nothing. Off for a template whose objects are
    /// held by others past their destruction.
    /// </summary>
    public bool Pooled { get; init; } = true;

    /// <summary>
    /// Game seconds a destroyed copy waits in the pool before it is made again, so that whoever still holds
    /// it sees it destroyed meanwhile. Zero suits marks that nothing holds once made.
    /// </summary>
    public float PoolWait { get; init; } = Scene.PoolQuarantine;

    internal GameObject Build(Scene scene) => _build(scene);

    public override string ToString() => $"Template '{Name}'";
}
