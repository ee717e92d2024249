using System.Diagnostics.CodeAnalysis;

namespace TerraRace.Engine.Core;

/// <summary>A piece of data or behaviour attached to a <see cref="GameObject"/>.</summary>
[DynamicallyAccessedMembers(ComponentMembers.Kept)]
public abstract class Component : EngineObject
{
    [RuntimeState] private GameObject? _gameObject;
    [RuntimeState] internal bool DestroyPending;

    internal GameObject? Owner => _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public Runtime Runtime => GameObject.Runtime;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on the copy right after <see cref="Runtime.Instantiate{T}(T, Transform)"/> copied the fields, before any lifecycle call.</summary>
    protected internal virtual void OnCopied(Component source) { }

    /// <summary>
    /// Called on a retired copy being respawned, with its counterpart in the template, before it wakes again: put back
    /// what a fresh copy would have (settings the template holds and play may have changed, run-time state at its start).
    /// </summary>
    protected internal virtual void OnRespawned(Component template) { }

    /// <summary>Engine hook: the owning object became active in the hierarchy or inactive (before lifecycle calls on disable).</summary>
    internal virtual void OnActiveChangedInternal(bool active) { }

    /// <summary>Engine hook: the component is being destroyed for good.</summary>
    internal virtual void OnDestroyedInternal() { }
}
