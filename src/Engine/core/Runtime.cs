using TerraRace.Engine.Audio;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;

namespace TerraRace.Engine.Core;

/// <summary>How a runtime is set up.</summary>
public sealed record RuntimeOptions
{
    /// <summary>The persistent data folder; null picks the default of <see cref="DataFolder"/>.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>No window, no drawing; frames advance by <see cref="FrameTime"/>.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Seconds per frame in headless runs.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>The folder resources are loaded from; null means the data folder beside the program.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>Write log lines to standard error.</summary>
    public bool LogToStandardError { get; init; } = true;

    /// <summary>Keep every log entry in memory (for tests).</summary>
    public bool CaptureLog { get; init; }
}

/// <summary>
/// One running engine: its objects and scenes, time, random source, storage, log and frame loop.
/// Nothing here is global, so several runtimes can live side by side (tests do).
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<GameObject> _objects = [];
    private readonly List<GameObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    private readonly List<IEngineSystem> _systems = [];
    private double _accumulator;
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        if (!float.IsFinite(Options.FrameTime) || Options.FrameTime <= 0f)
            throw new ArgumentOutOfRangeException(nameof(options), Options.FrameTime, "Frame time must be a positive number of seconds.");
        DataFolder = new DataFolder(Options.DataDirectory);
        Log = new Log(DataFolder, Options.LogToStandardError, Options.CaptureLog);
        Time = new Time();
        Random = Options.Seed is { } seed ? new RandomSource(seed) : new RandomSource();
        Prefs = new Preferences(DataFolder.PreferencesFile, Log);
        Resources = new Resources(Options.ResourcesRoot ?? Path.Combine(AppContext.BaseDirectory, "data"));
        Application = new Application();
        Audio = new AudioPause();
        Volumes = new AudioVolumes();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
    }

    public RuntimeOptions Options { get; }
    public bool Headless => Options.Headless;
    public Time Time { get; }
    public RandomSource Random { get; }
    public DataFolder DataFolder { get; }
    public Preferences Prefs { get; }
    public Resources Resources { get; }
    public Log Log { get; }
    public Application Application { get; }

    /// <summary>The hold on the game's sound (the audio layer reads it).</summary>
    public AudioPause Audio { get; }

    /// <summary>The player's loudness settings.</summary>
    public AudioVolumes Volumes { get; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Every live, non-template object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            CompactObjects();
            return _objects;
        }
    }

    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        _systemSnapshot = null;
    }

    /// <summary>
    /// The systems as they were when this was read; a system added meanwhile (the renderer is created on first use,
    /// possibly in a physics step) joins from the next phase on, and nothing runs twice.
    /// </summary>
    private IEngineSystem[] Systems => _systemSnapshot ??= [.. _systems];

    private IEngineSystem[]? _systemSnapshot;

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    // ---- objects ----

    /// <summary>Creates a live object in the active scene; its components wake as they are added.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => CreateObjectInternal(name, isTemplate: false, parent);

    /// <summary>Creates a template root: an object that never runs and is copied by <see cref="Instantiate{T}(T, Transform?)"/>.</summary>
    public GameObject CreateTemplate(string name) => CreateObjectInternal(name, isTemplate: true, null);

    internal GameObject CreateObjectInternal(string name, bool isTemplate, Transform? parent)
    {
        if (parent is not null && parent.GameObject.IsTemplate) isTemplate = true;
        var obj = new GameObject(this, name, isTemplate);
        if (parent is not null) parent.AttachChildRaw(obj.Transform);
        if (!isTemplate)
        {
            obj.Scene = ActiveScene;
            _objects.Add(obj);
        }
        return obj;
    }

    // Destroyed objects leave the list in one pass after the destroys (removing each from a long list scanned it for
    // every object of a scene); until then the lookups below pass over them.
    private bool _objectsDestroyed;

    internal void ObjectDestroyed(GameObject obj) => _objectsDestroyed |= !obj.IsTemplate;

    private void CompactObjects()
    {
        if (!_objectsDestroyed) return;
        _objectsDestroyed = false;
        _objects.RemoveAll(static o => o.Dead);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case { Dead: true }:
                return;
            case Transform t:
                throw new InvalidOperationException($"Cannot destroy the Transform of '{t.Name}'; destroy the object instead.");
            case GameObject g:
                if (g.IsTemplate)
                {
                    Lifecycle.DestroyObjectNow(g);
                    return;
                }
                if (!_pendingDestroyObjects.Contains(g)) _pendingDestroyObjects.Add(g);
                return;
            case Component c:
                if (c.DestroyPending) return;
                c.DestroyPending = true;
                _pendingDestroyComponents.Add(c);
                return;
        }
    }

    /// <summary>Keeps the object's whole hierarchy alive across scene loads.</summary>
    public void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only objects and components can be kept across loads.", nameof(target)),
        };
        var root = obj.Transform.Root.GameObject;
        MarkKept(root);
    }

    private static void MarkKept(GameObject obj)
    {
        obj.KeepAcrossLoads = true;
        foreach (var child in obj.Transform.ChildList) MarkKept(child.GameObject);
    }

    /// <summary>Components of type T on active objects of every scene and on kept objects.</summary>
    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var obj in _objects)
        {
            if (obj.Dead || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.ComponentList)
            {
                if (c is T t && !c.Dead) list.Add(t);
            }
        }
        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var obj in _objects)
        {
            if (obj.Dead || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.ComponentList)
            {
                if (c is T t && !c.Dead) return t;
            }
        }
        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (var obj in _objects)
        {
            if (obj.Name == name && !obj.Dead && obj.ActiveInHierarchy) return obj;
        }
        return null;
    }

    private void ProcessDestroys()
    {
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                var comps = _pendingDestroyComponents.ToArray();
                _pendingDestroyComponents.Clear();
                foreach (var c in comps) Lifecycle.DestroyComponentNow(c);
            }
            if (_pendingDestroyObjects.Count > 0)
            {
                var objs = _pendingDestroyObjects.ToArray();
                _pendingDestroyObjects.Clear();
                foreach (var o in objs) Lifecycle.DestroyObjectNow(o);
            }
        }
        CompactObjects();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _systems)
        {
            if (s is IDisposable d) d.Dispose();
        }
        Prefs.Save();
        Log.Dispose();
    }
}
