/*
 * Holds an object's local position, rotation and scale, links it to its parent and children, and
 * works out the world pose from them on demand. Writes to local values go through Written, which
 * raises Version and moves no children; a later read of the world matrix climbs to the root and
 * recomputes only the levels whose inputs changed. World setters convert into the parent's space
 * and store local values. SetParent relinks with checks and can keep the world pose, while the Raw
 * methods only change links or values.
 */
using System.Numerics;

namespace TerraRace.Engine.Core;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new(2);

    // The world pose as last worked out, and what it was worked out from: this transform's version, its parent and
    // the parent's stamp. A parent's stamp changes whenever its own world pose is worked out anew.
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    /// <summary>
    /// Version starts at 0, so -1 forces the first read to compute the pose.
    /// </summary>
    private int _worldVersion = -1;
    private Transform? _worldParent;
    private int _worldParentStamp;
    /// <summary>
    /// Raised on each recomputation; children compare it with the stamp they saved, so a move high
    /// up reaches them at their next read.
    /// </summary>
    private int _worldStamp;

    /// <summary>Grows whenever this transform's own values are written (not a parent's).</summary>
    public int Version { get; private set; }

    /// <summary>Static colliders in the world on this transform and below it: while there are any, a write here tells the physics.</summary>
    internal int StaticColliders { get; private set; }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            Guard.Finite(value, nameof(LocalPosition));
            _localPosition = value;
            Written();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Guard.Finite(value, nameof(LocalRotation));
            // Normalized so that the rotation adds no scaling to the matrices; (0, 0, 0, 2) is
            // stored as (0, 0, 0, 1).
            _localRotation = Quaternion.Normalize(value);
            Written();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            Guard.Finite(value, nameof(LocalScale));
            _localScale = value;
            Written();
        }
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, rotate, then move. Unrotated,
    /// with scale 2 and position (5, 0, 0), the point (1, 0, 0) lands on (7, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world; row-vector convention of System.Numerics (v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _world;
        }
    }

    private void UpdateWorld()
    {
        var parent = _parent;
        if (parent is null)
        {
            if (_worldVersion == Version && _worldParent is null) return;
            _world = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            // The parent must be brought up to date first, as its stamp is only meaningful after
            // its own check.
            parent.UpdateWorld();
            // Comparing the parent reference as well as the stamp matters after a relink, since
            // two parents can hold equal stamps.
            if (_worldVersion == Version && ReferenceEquals(_worldParent, parent) && _worldParentStamp == parent._worldStamp) return;
            _world = LocalMatrix * parent._world;
            _worldRotation = parent._worldRotation * _localRotation;
            _worldParentStamp = parent._worldStamp;
        }
        _worldVersion = Version;
        _worldParent = parent;
        _worldStamp++;
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale on an axis, yields the identity,
    /// so points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        // The own position is a point in the parent's space, so only the parent's matrix is needed
        // and this transform's cache stays untouched.
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set
        {
            Guard.Finite(value, nameof(Position));
            LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            Guard.Finite(value, nameof(Rotation));
            // World rotation is parent * local, so the local one is the parent's inverse * world,
            // in that order.
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>
    /// Multiplies axis by axis up to the root and ignores rotations: 2 under a parent of 3 gives 6.
    /// </summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Rotation in degrees, applied z, then x, then y.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Only rotates, so length is kept and neither position nor scale counts.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Re-parents; by default the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; meeting this transform would close a loop and make every
        // climb to the root endless.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        }
        if (parent is not null && parent.GameObject.Runtime != GameObject.Runtime)
            throw new InvalidOperationException("Parent and child belong to different runtimes.");

        // The world pose and active state must be read before relinking, while the old parent
        // still determines them.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        _parent?.ChildList.Remove(this);
        // The old ancestors give up this subtree's colliders and the new ones gain them, so each
        // count stays the sum of its subtree.
        _parent?.CountStaticColliders(-StaticColliders);
        _parent = parent;
        parent?.ChildList.Add(this);
        parent?.CountStaticColliders(StaticColliders);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                // Divides out the new parent's scale: world 2 under a parent of 4 becomes local
                // 0.5. A zero axis cannot be divided by, so the world value is stored as it is.
                LocalScale = new Vector3(
                    ps.X != 0 ? worldScale.X / ps.X : worldScale.X,
                    ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y,
                    ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
            }
            else
            {
                LocalScale = worldScale;
            }
        }
        // Needed even when no local value was set, because the new parent alone can move static
        // colliders in the world.
        Written();
        var owner = GameObject;
        if (!owner.IsTemplate && !owner.Dead)
        {
            var isActive = owner.ActiveInHierarchy;
            // Lifecycle hears of it only if the move switched the object between active and
            // inactive.
            if (wasActive != isActive) owner.Runtime.Lifecycle.HierarchyActiveChanged(owner, isActive);
        }
    }

    /// <summary>
    /// Leaves local values and Version alone; the cached pose is still redone, because the saved
    /// parent no longer matches.
    /// </summary>
    internal void DetachFromParentRaw()
    {
        _parent?.ChildList.Remove(this);
        _parent?.CountStaticColliders(-StaticColliders);
        _parent = null;
    }

    /// <summary>
    /// Skips the finite check and normalization, so callers must pass valid values; the three
    /// writes count as one change.
    /// </summary>
    internal void SetLocalRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        Written();
    }

    /// <summary>
    /// Does not unlink a previous parent or check for loops, so the child must be parentless and
    /// not an ancestor.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        ChildList.Add(child);
        CountStaticColliders(child.StaticColliders);
    }

    /// <summary>Adds <paramref name="delta"/> static colliders to this transform and every parent.</summary>
    internal void CountStaticColliders(int delta)
    {
        if (delta == 0) return;
        for (var t = this; t is not null; t = t._parent) t.StaticColliders += delta;
    }

    private void Written()
    {
        Version++;
        if (StaticColliders != 0) GameObject.Runtime.Physics.StaticsMoved();
    }
}
