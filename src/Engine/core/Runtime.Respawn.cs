using System.Numerics;

namespace TerraRace.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>
    /// Takes a live copy out of play as <see cref="Destroy"/> would for its components (OnDisable, then OnDestroy; its
    /// routines and scheduled calls stop, its bodies and colliders leave the physics world), but keeps its objects,
    /// inactive, for <see cref="Respawn"/>. Unlike Destroy this happens at once.
    /// </summary>
    public void Retire(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsTemplate || copy.Dead) throw new ArgumentException($"Only a live copy can be retired, not {copy}.", nameof(copy));
        Lifecycle.Retire(copy);
    }

    /// <summary>
    /// Brings a retired copy of <paramref name="template"/> back as a fresh copy would be: the objects' activity, local
    /// poses and enabled flags as in the template, each component's own settings and state put back
    /// (<see cref="Component.OnRespawned"/>), the copy placed at the given world pose, then woken again (Awake, OnEnable,
    /// and Start before its first update). False, and nothing changed, when the copy is not a retired copy of the
    /// template's shape (an object or a component added or removed since).
    /// </summary>
    public bool Respawn(GameObject copy, GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(copy);
        ArgumentNullException.ThrowIfNull(template);
        if (copy.Dead || copy.IsTemplate || copy.ActiveSelf || template.Dead || !SameShape(copy, template)) return false;
        Restore(copy, template, isRoot: true);
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.SetActive(template.ActiveSelf);
        return true;
    }

    private static bool SameShape(GameObject copy, GameObject template)
    {
        var a = copy.ComponentList;
        var b = template.ComponentList;
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].GetType() != b[i].GetType() || a[i].Dead || b[i].Dead) return false;
        }
        var ac = copy.Transform.ChildList;
        var bc = template.Transform.ChildList;
        if (ac.Count != bc.Count) return false;
        for (var i = 0; i < ac.Count; i++)
        {
            if (ac[i].GameObject.Dead || !SameShape(ac[i].GameObject, bc[i].GameObject)) return false;
        }
        return true;
    }

    private static void Restore(GameObject copy, GameObject template, bool isRoot)
    {
        if (!isRoot) copy.SetActiveSelfRaw(template.ActiveSelf);
        var t = template.Transform;
        copy.Transform.SetLocalRaw(t.LocalPosition, t.LocalRotation, t.LocalScale);
        var a = copy.ComponentList;
        var b = template.ComponentList;
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] is Transform) continue;
            if (a[i] is Behaviour behaviour) behaviour.SetEnabledRaw(((Behaviour)b[i]).Enabled);
            a[i].OnRespawned(b[i]);
        }
        var ac = copy.Transform.ChildList;
        var bc = template.Transform.ChildList;
        for (var i = 0; i < ac.Count; i++) Restore(ac[i].GameObject, bc[i].GameObject, isRoot: false);
    }
}
