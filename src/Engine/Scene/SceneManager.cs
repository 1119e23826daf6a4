namespace Engine;

/// <summary>A scene as built by code: its build index, its name and the function that fills it.</summary>
public sealed class SceneDefinition
{
    private readonly Func<ScenePreparation>? _prepare;
    private readonly Lock _preparingLock = new();
    private Task<ScenePreparation>? _preparing;

    /// <param name="prepare">
    /// Makes, on a worker thread and ahead of the load, what the scene needs that depends on nothing of a run
    /// (meshes, tables): it must touch no scene, no random source and no shared game state, and what it makes
    /// must be what the build would have made, so a load after it repeats a load without it.
    /// </param>
    public SceneDefinition(int buildIndex, string name, Action<Scene> build, Func<ScenePreparation>? prepare = null)
    {
        BuildIndex = buildIndex;
        Name = name;
        Build = build;
        _prepare = prepare;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public Action<Scene> Build { get; }

    /// <summary>
    /// Starts the scene's preparation on a worker thread, once for the process (what it makes is kept); later
    /// calls return the same task. A scene without one is prepared at once, with nothing to show for it.
    /// </summary>
    public Task<ScenePreparation> StartPreparing()
    {
        lock (_preparingLock)
        {
            return _preparing ??= _prepare == null
                ? Task.FromResult(ScenePreparation.Empty)
                : Task.Run(_prepare);
        }
    }

    /// <summary>The preparation once it has finished; null while it runs or when it never started.</summary>
    public ScenePreparation? Prepared
    {
        get
        {
            lock (_preparingLock)
            {
                return _preparing is { IsCompletedSuccessfully: true } t ? t.Result : null;
            }
        }
    }

    /// <summary>Waits for a preparation under way (a load must not build beside it); a failed one is rethrown here.</summary>
    internal void FinishPreparing()
    {
        Task<ScenePreparation>? t;
        lock (_preparingLock)
        {
            t = _preparing;
        }
        t?.GetAwaiter().GetResult();
    }
}

/// <summary>What a scene's preparation made that a front-end can get ready too (its meshes, for the card).</summary>
public sealed class ScenePreparation
{
    public static readonly ScenePreparation Empty = new([]);

    public ScenePreparation(IReadOnlyList<Rendering.MeshData> meshes) => Meshes = meshes;

    /// <summary>Meshes the scene's renderers and templates will use, each once.</summary>
    public IReadOnlyList<Rendering.MeshData> Meshes { get; }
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
        // The build reads what the preparation makes: it waits for one under way (a load that comes sooner
        // than the preparation ends, as a direct start does) rather than building the same things beside it.
        def.FinishPreparing();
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
