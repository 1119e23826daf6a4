namespace Engine;

/// <summary>A scene as built by code: its build index, its name and the function that fills it.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, string name, Action<Scene> build)
    {
        BuildIndex = buildIndex;
        Name = name;
        Build = build;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public Action<Scene> Build { get; }
}

/// <summary>Knows the scenes by build index and by name; loads happen at the end of the frame that asks.</summary>
public sealed class SceneManager
{
    private readonly List<SceneDefinition> _definitions = new();
    private readonly GameRuntime _runtime;
    private SceneDefinition? _pending;

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene was built and its creation hooks ran.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(SceneDefinition definition)
    {
        foreach (var d in _definitions)
        {
            if (d.BuildIndex == definition.BuildIndex && definition.BuildIndex >= 0)
            {
                throw new InvalidOperationException($"Build index {definition.BuildIndex} is taken by '{d.Name}'.");
            }
            if (d.Name == definition.Name)
            {
                throw new InvalidOperationException($"A scene named '{d.Name}' exists.");
            }
        }
        _definitions.Add(definition);
    }

    public SceneDefinition? Get(int buildIndex) => _definitions.Find(d => d.BuildIndex == buildIndex);

    public SceneDefinition? Get(string name) => _definitions.Find(d => d.Name == name);

    /// <summary>A scene by build index, or by name when the text is not a number.</summary>
    public SceneDefinition? Resolve(string indexOrName) =>
        int.TryParse(indexOrName, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i)
            ? Get(i)
            : Get(indexOrName);

    public void LoadScene(int buildIndex) =>
        _pending = Get(buildIndex) ?? throw new ArgumentException($"No scene with build index {buildIndex}.");

    public void LoadScene(string name) =>
        _pending = Get(name) ?? throw new ArgumentException($"No scene named '{name}'.");

    /// <summary>Reloads the active scene (by its name).</summary>
    public void ReloadActive()
    {
        if (ActiveScene != null)
        {
            LoadScene(ActiveScene.Name);
        }
    }

    public bool LoadPending => _pending != null;

    /// <summary>Replaces the active scene now. The frame loop calls this at the end of a frame.</summary>
    internal void LoadNow(SceneDefinition def)
    {
        ActiveScene?.Unload();
        var scene = new Scene(_runtime, def);
        ActiveScene = scene;
        scene.BeginBuild();
        try
        {
            def.Build(scene);
        }
        finally
        {
            scene.EndBuild();
        }
        _runtime.Log.Info($"scene loaded: {def.BuildIndex} '{def.Name}'");
        SceneLoaded?.Invoke(scene);
    }

    internal bool ApplyPending()
    {
        if (_pending == null)
        {
            return false;
        }
        var p = _pending;
        _pending = null;
        LoadNow(p);
        return true;
    }
}
