namespace TerraRace.Engine.Core;

public sealed partial class Runtime
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Action<Runtime>> _startupSteps = [];
    private bool _started;
    private string? _pendingScene;
    private int _loadCount;

    /// <summary>The scene that objects created now belong to; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    public IReadOnlyCollection<string> SceneNames => _sceneBuilders.Keys;

    /// <summary>
    /// Adds a step that runs once, when the application starts: just before the first scene is built, in the order
    /// the steps were added. A step added after that runs at once. Objects it creates and keeps across loads stay.
    /// </summary>
    public void AddStartupStep(Action<Runtime> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (_started) step(this);
        else _startupSteps.Add(step);
    }

    private void RunStartupSteps()
    {
        if (_started) return;
        _started = true;
        foreach (var step in _startupSteps) step(this);
        _startupSteps.Clear();
    }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void RegisterScene(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(builder);
        _sceneBuilders[name] = builder;
    }

    /// <summary>Asks for a scene load; it happens at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        EnsureKnown(name);
        _pendingScene = name;
    }

    /// <summary>Loads the active scene again at the end of the frame.</summary>
    public void ReloadScene()
    {
        if (ActiveScene is null) throw new InvalidOperationException("No scene is loaded, so there is nothing to reload.");
        _pendingScene = ActiveScene.Name;
    }

    /// <summary>Loads a scene right away (start-up and tests): the old scene's objects go, the new one is built and woken.</summary>
    public Scene LoadSceneNow(string name)
    {
        EnsureKnown(name);
        _pendingScene = null;
        return SwitchScene(name);
    }

    public bool IsSceneLoadPending => _pendingScene is not null;

    private void EnsureKnown(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_sceneBuilders.ContainsKey(name))
        {
            var known = _sceneBuilders.Count == 0 ? "none registered" : string.Join(", ", _sceneBuilders.Keys.Order().Select(k => $"\"{k}\""));
            throw new ArgumentException($"Unknown scene \"{name}\" (known scenes: {known}).", nameof(name));
        }
    }

    private Scene SwitchScene(string name)
    {
        RunStartupSteps();
        // Everything not kept goes first, with its OnDisable and OnDestroy.
        _physics?.BeforeSceneUnload();
        foreach (var obj in _objects.ToArray())
        {
            if (obj.Transform.Parent is null && !obj.KeepAcrossLoads && !obj.Dead) Destroy(obj);
        }
        ProcessDestroys();
        _physics?.AfterSceneUnload();
        if (ActiveScene is not null) ActiveScene.IsLoaded = false;

        var scene = new Scene(this, name, ++_loadCount);
        ActiveScene = scene;
        CompactObjects();
        var firstNew = _objects.Count;
        Lifecycle.Deferred++;
        try
        {
            _sceneBuilders[name](scene);
        }
        finally
        {
            Lifecycle.Deferred--;
        }
        var created = _objects.GetRange(firstNew, _objects.Count - firstNew);
        foreach (var obj in created)
        {
            if (obj.Transform.Parent is null) Lifecycle.Activate(obj);
        }
        foreach (var s in Systems) s.SceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Builds objects with their lifecycle held back until <paramref name="build"/> returns, like a scene builder.</summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        CompactObjects();
        var firstNew = _objects.Count;
        Lifecycle.Deferred++;
        try
        {
            build();
        }
        finally
        {
            Lifecycle.Deferred--;
        }
        if (Lifecycle.Deferred > 0) return;
        var created = _objects.GetRange(firstNew, _objects.Count - firstNew);
        foreach (var obj in created)
        {
            if (obj.Transform.Parent is null || !created.Contains(obj.Transform.Parent.GameObject)) Lifecycle.Activate(obj);
        }
    }
}
