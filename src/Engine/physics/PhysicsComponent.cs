using TerraRace.Engine.Core;

namespace TerraRace.Engine.Physics;

/// <summary>
/// Base of the components that live in the physics world (bodies, colliders, wheels): it tracks whether the object is
/// active and the component not destroyed, and asks the component to join or leave the world when that changes.
/// </summary>
public abstract class PhysicsComponent : Component
{
    [RuntimeState] private bool _active;
    [RuntimeState] private bool _destroyed;

    /// <summary>Active in the hierarchy and not destroyed.</summary>
    private protected bool IsActiveAndAlive => _active && !_destroyed;

    private protected bool IsDestroyed => _destroyed;

    internal override void OnActiveChangedInternal(bool active)
    {
        _active = active;
        Refresh();
    }

    internal override void OnDestroyedInternal()
    {
        _destroyed = true;
        Refresh();
    }

    /// <summary>Joins or leaves the physics world to match the current state.</summary>
    private protected abstract void Refresh();
}
