using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Core;

public abstract partial class Behaviour
{
    [RuntimeState] private PhysicsCallbacks _physicsMask;

    // The physics callbacks reach the Behaviours on the collider's object and on its body's object. Like in the
    // mainstream engines they also reach disabled Behaviours (so one can wake itself up on a touch), never ones on
    // inactive objects.

    /// <summary>After a physics step in which <paramref name="other"/> started to overlap a trigger on this object or its body (main thread).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After every later physics step in which the overlap goes on (main thread).</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>After the physics step in which the overlap ended, or in which one side was disabled, deactivated or destroyed (main thread).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>After a physics step in which a collider of this object or its body started touching another (main thread).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>After every later physics step in which they still touch (main thread).</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>After the physics step in which they stopped touching (main thread).</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Which physics callbacks this component's class overrides.</summary>
    internal PhysicsCallbacks PhysicsCallbackMask
    {
        get
        {
            if (_physicsMask == PhysicsCallbacks.None) _physicsMask = PhysicsCallbackMasks.Of(GetType()) | PhysicsCallbacks.Known;
            return _physicsMask;
        }
    }
}

/// <summary>Which physics callbacks a component class overrides, found once per class.</summary>
internal static class PhysicsCallbackMasks
{
    private static readonly ConcurrentDictionary<Type, PhysicsCallbacks> s_masks = new();

    public static PhysicsCallbacks Of([DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type)
    {
        if (s_masks.TryGetValue(type, out var known)) return known;
        var mask = PhysicsCallbacks.None;
        if (ComponentMembers.OverridesCallback(type, nameof(Behaviour.OnTriggerEnter))) mask |= PhysicsCallbacks.TriggerEnter;
        if (ComponentMembers.OverridesCallback(type, nameof(Behaviour.OnTriggerStay))) mask |= PhysicsCallbacks.TriggerStay;
        if (ComponentMembers.OverridesCallback(type, nameof(Behaviour.OnTriggerExit))) mask |= PhysicsCallbacks.TriggerExit;
        if (ComponentMembers.OverridesCallback(type, nameof(Behaviour.OnCollisionEnter))) mask |= PhysicsCallbacks.CollisionEnter;
        if (ComponentMembers.OverridesCallback(type, nameof(Behaviour.OnCollisionStay))) mask |= PhysicsCallbacks.CollisionStay;
        if (ComponentMembers.OverridesCallback(type, nameof(Behaviour.OnCollisionExit))) mask |= PhysicsCallbacks.CollisionExit;
        return s_masks.GetOrAdd(type, mask);
    }
}

[Flags]
internal enum PhysicsCallbacks
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
    Known = 64,
}
