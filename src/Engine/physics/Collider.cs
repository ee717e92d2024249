using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Physics;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the object or a parent it is static;
/// with one, it belongs to the nearest such body (several colliders make a compound body).
/// A trigger collider pushes nothing and reports overlaps instead.
/// </summary>
public abstract class Collider : PhysicsComponent
{
    private bool _enabled = true;
    private bool _isTrigger;


    /// <summary>Set while the collider takes part in a physics world.</summary>
    [RuntimeState] internal PhysicsWorld? World;
    [RuntimeState] internal bool Pending;
    [RuntimeState] internal Rigidbody? Body;
    [RuntimeState] internal RigidBody? StaticBody;
    [RuntimeState] internal List<RigidBodyShape> Shapes = [];
    [RuntimeState] internal bool BuiltAsTrigger;
    [RuntimeState] internal int BuiltVersion;
    [RuntimeState] internal Vector3 BuiltScale;
    [RuntimeState] internal ShapeFrame BuiltFrame;

    /// <summary>The shapes it had on a body that was parked, kept to go back on that body unchanged.</summary>
    [RuntimeState] internal List<RigidBodyShape> KeptShapes = [];
    [RuntimeState] internal RigidBody? KeptOn;
    [RuntimeState] internal ShapeFrame KeptFrame;
    [RuntimeState] internal bool KeptAsTrigger;
    [RuntimeState] internal int KeptVersion;

    /// <summary>Counts the changes of size or flags, so kept shapes from before one are not used again.</summary>
    [RuntimeState] internal int ShapeVersion;

    // Retired, it is out of the world: the flags are taken as they are when it joins again.
    protected internal override void OnRespawned(Component template)
    {
        var t = (Collider)template;
        _enabled = t._enabled;
        _isTrigger = t._isTrigger;
    }

    /// <summary>A disabled collider is taken out of the world at once and reports nothing.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body ?? (World is not null ? PhysicsWorld.FindBody(this) : null);

    /// <summary>The collider's world-space axis-aligned bounding box, from its object's current transform.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            var local = LocalBounds;
            var m = Transform.LocalToWorldMatrix;
            var e = local.Extents;
            var center = Vector3.Transform(local.Center, m);
            var extents = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(center, extents * 2f);
        }
    }

    /// <summary>The shape's box in its object's own (unscaled) space.</summary>
    internal abstract Bounds LocalBounds { get; }

    /// <summary>Whether the shapes count for the body's inertia (triggers never do).</summary>
    internal virtual bool HasVolume => true;

    internal bool ShouldBeInWorld => IsActiveAndAlive && _enabled;

    /// <summary>Builds the Jitter shapes at their final size in the frame of the body that will carry them.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>A size or flag changed: the shapes are rebuilt before the next query or step.</summary>
    internal void ShapeChanged()
    {
        ShapeVersion++;
        World?.MarkPending(this);
    }

    private protected override void Refresh()
    {
        if (ShouldBeInWorld)
        {
            if (World is null) Runtime.Physics.AddCollider(this);
        }
        else
        {
            World?.RemoveCollider(this);
        }
    }

    internal static void CheckSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number, zero or more.");
    }

    internal static void CheckSize(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.X < 0f || value.Y < 0f || value.Z < 0f)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite, every component zero or more.");
    }

    /// <summary>Jitter shapes need some thickness; a zero size becomes this.</summary>
    internal const float MinExtent = 1e-3f;
}
