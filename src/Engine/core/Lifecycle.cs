using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace TerraRace.Engine.Core;

/// <summary>Runs Awake, OnEnable, Start, OnDisable and OnDestroy at the right moments and keeps the per-frame call lists.</summary>
internal sealed class Lifecycle(Runtime runtime)
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> s_masks = new();

    internal readonly CallList FixedUpdates = new();
    internal readonly CallList Updates = new();
    internal readonly CallList LateUpdates = new();
    internal readonly CallList FocusListeners = new();
    internal readonly CallList PauseListeners = new();
    private readonly List<Behaviour> _startQueue = [];
    private Behaviour[] _startSnapshot = new Behaviour[16];

    /// <summary>While above zero (a scene or template being built), new components wait for the activation pass.</summary>
    public int Deferred { get; set; }

    public void ComponentAdded(Component component)
    {
        var owner = component.GameObject;
        if (owner.IsTemplate || Deferred > 0) return;
        if (!owner.ActiveInHierarchy) return;
        if (component is Behaviour b) AwakeAndEnable(b);
        else component.OnActiveChangedInternal(true);
    }

    /// <summary>Runs the activation of a freshly built or copied hierarchy.</summary>
    public void Activate(GameObject root)
    {
        if (root.IsTemplate || root.Dead || !root.ActiveInHierarchy) return;
        HierarchyActiveChanged(root, true);
    }

    public void HierarchyActiveChanged(GameObject obj, bool active)
    {
        if (active) ActivateTree(obj);
        else DeactivateTree(obj);
    }

    private void ActivateTree(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.Dead) return;
        // Components may be added while we iterate (Awake adding components): iterate by index.
        for (var i = 0; i < obj.ComponentList.Count; i++)
        {
            var c = obj.ComponentList[i];
            if (c.Dead) continue;
            c.OnActiveChangedInternal(true);
            if (c is Behaviour b) AwakeAndEnable(b);
            if (!obj.ActiveInHierarchy) return; // a component deactivated its own object
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) ActivateTree(children[i].GameObject);
    }

    private void DeactivateTree(GameObject obj)
    {
        for (var i = 0; i < obj.ComponentList.Count; i++)
        {
            var c = obj.ComponentList[i];
            if (c is Behaviour b) SetLive(b, false);
            c.OnActiveChangedInternal(false);
        }
        runtime.Routines.StopAllOf(obj);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf) DeactivateTree(children[i].GameObject);
        }
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.Callbacks = MaskOf(b.GetType());
            Call(b, static x => x.Awake(), "Awake");
        }
        RefreshLive(b);
    }

    /// <summary>Brings the enabled state in line with the enabled flag and the object's activity.</summary>
    public void RefreshLive(Behaviour b)
    {
        var owner = b.Owner;
        if (owner is null || owner.IsTemplate) return;
        var shouldLive = b.Enabled && b.Awoken && !b.Dead && owner.ActiveInHierarchy;
        SetLive(b, shouldLive);
    }

    private void SetLive(Behaviour b, bool live)
    {
        if (b.Live == live) return;
        b.Live = live;
        if (live)
        {
            Register(b);
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
            Call(b, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            Unregister(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    private void Register(Behaviour b)
    {
        var m = b.Callbacks;
        if ((m & CallbackMask.FixedUpdate) != 0) FixedUpdates.Add(b);
        if ((m & CallbackMask.Update) != 0) Updates.Add(b);
        if ((m & CallbackMask.LateUpdate) != 0) LateUpdates.Add(b);
        if ((m & CallbackMask.Focus) != 0) FocusListeners.Add(b);
        if ((m & CallbackMask.Pause) != 0) PauseListeners.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        var m = b.Callbacks;
        if ((m & CallbackMask.FixedUpdate) != 0) FixedUpdates.Remove(b);
        if ((m & CallbackMask.Update) != 0) Updates.Remove(b);
        if ((m & CallbackMask.LateUpdate) != 0) LateUpdates.Remove(b);
        if ((m & CallbackMask.Focus) != 0) FocusListeners.Remove(b);
        if ((m & CallbackMask.Pause) != 0) PauseListeners.Remove(b);
    }

    /// <summary>Start for every enabled component that has not started yet, in the order they were enabled.</summary>
    public void RunStarts()
    {
        var count = _startQueue.Count;
        if (count == 0) return;
        if (_startSnapshot.Length < count) _startSnapshot = new Behaviour[Math.Max(count, _startSnapshot.Length * 2)];
        _startQueue.CopyTo(_startSnapshot);
        _startQueue.Clear();
        for (var i = 0; i < count; i++)
        {
            var b = _startSnapshot[i];
            _startSnapshot[i] = null!;
            b.StartQueued = false;
            if (b.Started || !b.Live || b.Dead) continue;
            b.Started = true;
            Call(b, static x => x.Start(), "Start");
        }
    }

    /// <summary>
    /// Takes a copy kept for reuse out of play in the order a destroy has: every OnDisable, then every OnDestroy (its
    /// bodies still in the world), then the objects go inactive and leave the physics world. Its scheduled calls are
    /// dropped; its Behaviours wake and start again when it is respawned.
    /// </summary>
    public void Retire(GameObject root)
    {
        var all = _retiring;
        all.Clear();
        Collect(root, all);
        DisableAll(all);
        foreach (var o in all)
        {
            runtime.Routines.StopAllOf(o);
            runtime.Invokes.CancelAllOf(o);
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour { Awoken: true } b) Call(b, static x => x.OnDestroy(), "OnDestroy");
            }
        }
        root.SetActive(false);
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is not Behaviour b) continue;
                b.Awoken = false;
                b.Started = false;
            }
        }
        all.Clear();
    }

    private readonly List<GameObject> _retiring = [];

    /// <summary>Destroys one component for good: OnDisable, OnDestroy, then it is dead.</summary>
    public void DestroyComponentNow(Component c)
    {
        if (c.Dead) return;
        if (c is Behaviour b)
        {
            SetLive(b, false);
            runtime.Routines.StopAll(b);
            runtime.Invokes.Cancel(b, null);
            if (b.Awoken && !c.Owner!.IsTemplate) Call(b, static x => x.OnDestroy(), "OnDestroy");
        }
        c.OnDestroyedInternal();
        c.Dead = true;
        c.Owner?.ComponentList.Remove(c);
    }

    /// <summary>Destroys an object and its descendants: every OnDisable first, then every OnDestroy.</summary>
    public void DestroyObjectNow(GameObject obj)
    {
        if (obj.Dead) return;
        var all = new List<GameObject>();
        Collect(obj, all);
        DisableAll(all);
        foreach (var o in all)
        {
            runtime.Routines.StopAllOf(o);
            runtime.Invokes.CancelAllOf(o);
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c is Behaviour b && b.Awoken && !o.IsTemplate) Call(b, static x => x.OnDestroy(), "OnDestroy");
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList)
            {
                c.OnDestroyedInternal();
                c.Dead = true;
            }
            o.Dead = true;
            runtime.ObjectDestroyed(o);
        }
        obj.Transform.DetachFromParentRaw();
    }

    private void DisableAll(List<GameObject> objects)
    {
        foreach (var o in objects)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour b) SetLive(b, false);
            }
        }
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList) Collect(child.GameObject, into);
    }

    private void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e, $"{b.GetType().Name}.{what} on '{b.Name}'");
        }
    }

    private static CallbackMask MaskOf([DynamicallyAccessedMembers(ComponentMembers.Kept)] Type t)
    {
        if (s_masks.TryGetValue(t, out var known)) return known;
        var mask = CallbackMask.None;
        if (ComponentMembers.OverridesCallback(t, nameof(Behaviour.FixedUpdate))) mask |= CallbackMask.FixedUpdate;
        if (ComponentMembers.OverridesCallback(t, nameof(Behaviour.Update))) mask |= CallbackMask.Update;
        if (ComponentMembers.OverridesCallback(t, nameof(Behaviour.LateUpdate))) mask |= CallbackMask.LateUpdate;
        if (ComponentMembers.OverridesCallback(t, nameof(Behaviour.OnApplicationFocus))) mask |= CallbackMask.Focus;
        if (ComponentMembers.OverridesCallback(t, nameof(Behaviour.OnApplicationPause))) mask |= CallbackMask.Pause;
        return s_masks.GetOrAdd(t, mask);
    }

}

/// <summary>An ordered list of components to call each frame, safe against changes while it is being walked.</summary>
internal sealed class CallList
{
    private readonly List<Behaviour> _items = [];
    private Behaviour[] _snapshot = new Behaviour[16];

    public int Count => _items.Count;

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b) => _items.Remove(b);

    /// <summary>Copies the list into a reused buffer; returns how many entries it holds.</summary>
    public int Snapshot(out Behaviour[] buffer)
    {
        var count = _items.Count;
        if (_snapshot.Length < count) _snapshot = new Behaviour[Math.Max(count, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        buffer = _snapshot;
        return count;
    }
}
