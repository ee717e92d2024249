
namespace TerraRace.Engine.Core;

/// <summary>A scene object: a name, a transform, an active flag and components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    internal readonly List<Component> ComponentList = new(4);

    internal GameObject(Runtime runtime, string name, bool isTemplate)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        _name = name ?? throw new ArgumentNullException(nameof(name));
        IsTemplate = isTemplate;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
    }

    public Runtime Runtime { get; }

    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A template never runs: it is data that code may read and copy with Instantiate.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Objects that survive scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>The scene the object belongs to (the scene that was active when it was created).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Collision layer, 0 to 31.</summary>
    public int Layer
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            field = value;
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active; always false for templates and destroyed objects.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || Dead) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        if (IsTemplate || Dead)
        {
            _activeSelf = value;
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.Lifecycle.HierarchyActiveChanged(this, isActive);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        if (typeof(T) == typeof(Transform)) throw new InvalidOperationException("An object has exactly one Transform.");
        var component = new T();
        component.Attach(this);
        init?.Invoke(component);
        ComponentList.Add(component);
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void AttachCopiedComponent(Component component)
    {
        component.Attach(this);
        ComponentList.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.Dead) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.Dead) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveForSearch()) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveForSearch()) return;
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.Dead) list.Add(t);
        }
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    // Templates are searchable as data: their own active flags count, the template flag does not.
    private bool ActiveForSearch()
    {
        if (Dead) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject._activeSelf) return false;
        }
        return true;
    }

    /// <summary>Creates a child object (a template child when this object is a template).</summary>
    public GameObject CreateChild(string name)
    {
        var child = Runtime.CreateObjectInternal(name, IsTemplate, Transform);
        return child;
    }
}
