using System.Numerics;
using Jitter2.Dynamics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are the colliders on its object and on child objects that have no body of
/// their own. After each physics step the body's pose is written to the object's transform; writing that
/// transform from game code teleports the body at the next step. Bodies never sleep.
/// </summary>
public sealed class Rigidbody : PhysicsComponent
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;


    [RuntimeState] internal PhysicsWorld? World;
    [RuntimeState] internal RigidBody? Body;

    /// <summary>The Jitter body kept, without shapes and static, while the object is inactive; used again when it is active.</summary>
    [RuntimeState] internal RigidBody? ParkedBody;
    [RuntimeState] internal PhysicsWorld? ParkedIn;
    [RuntimeState] internal readonly List<Collider> Colliders = [];
    [RuntimeState] internal readonly List<WheelCollider> Wheels = [];
    [RuntimeState] internal bool MassDirty;

    /// <summary>Velocity change from AddForce calls, applied at the start of the next step.</summary>
    [RuntimeState] internal Vector3 PendingVelocityChange;

    /// <summary>Offset asked for by MovePosition since the last step.</summary>
    [RuntimeState] internal Vector3 PendingMove;
    [RuntimeState] internal bool HasPendingMove;

    /// <summary>The velocity added for this step's move, and the body's own velocity before it.</summary>
    [RuntimeState] internal Vector3 MoveVelocity;
    [RuntimeState] internal Vector3 OwnVelocity;

    /// <summary>Where this step's move ends when nothing stops it.</summary>
    [RuntimeState] internal Vector3 MoveTarget;
    [RuntimeState] internal Vector3 VelocityBeforeStep;

    /// <summary>The velocities the last step ended with, before this step's gravity and forces.</summary>
    [RuntimeState] internal Vector3 SettledVelocity;
    [RuntimeState] internal Vector3 SettledAngularVelocity;

    /// <summary>The transform versions seen at the last sync; a difference means game code moved the object.</summary>
    [RuntimeState] internal int SyncedVersion;

    [RuntimeState] private Vector3 _velocity;
    [RuntimeState] private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a positive, finite number of kilograms.");
            _mass = value;
            if (Body is not null) World!.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second: without other forces the speed falls by a factor e^(−Drag·t).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            CheckDrag(value, nameof(Drag));
            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            CheckDrag(value, nameof(AngularDrag));
            _angularDrag = value;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces, gravity and contacts; it moves only by MovePosition and pose writes, and pushes dynamic bodies.</summary>
    /// <summary>Out of the world's active set: a kinematic body that did not move in the last step.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) Body.SetActivationState(true);
            if (value)
            {
                Body.Velocity = default;
                Body.AngularVelocity = default;
                PendingVelocityChange = default;
            }
        }
    }

    /// <summary>Stops all rotation from contacts and forces; setting <see cref="Rotation"/> still turns the body.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>The body's position, including a move asked for by <see cref="MovePosition"/> and not yet stepped. Setting it teleports.</summary>
    public Vector3 Position
    {
        get => (Body is not null ? (Vector3)Body.Position : Transform.Position) + PendingMove;
        set
        {
            Guard.Finite(value, nameof(Position));
            PendingMove = default;
            HasPendingMove = false;
            if (Body is not null) Body.Position = value;
            Transform.Position = value;
            MarkSynced();
        }
    }

    /// <summary>The body's orientation (x, y, z, w). Setting it teleports.</summary>
    public Quaternion Rotation
    {
        get => Body is not null ? (Quaternion)Body.Orientation : Transform.Rotation;
        set
        {
            Guard.Finite(value, nameof(Rotation));
            value = Quaternion.Normalize(value);
            if (Body is not null) Body.Orientation = value;
            Transform.Rotation = value;
            MarkSynced();
        }
    }

    /// <summary>Linear velocity in m/s. Writes to a kinematic body are ignored.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity : _velocity;
        set
        {
            Guard.Finite(value, nameof(Velocity));
            if (_isKinematic) return;
            if (Body is not null) Body.Velocity = value;
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s (world axes). Writes to a kinematic body are ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            Guard.Finite(value, nameof(AngularVelocity));
            if (_isKinematic) return;
            if (Body is not null) Body.AngularVelocity = _freezeRotation ? default : value;
            else _angularVelocity = value;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next step, keeping its own velocity (gravity and pushes
    /// still act). Calls in the same step add up: each moves the planned position (<see cref="Position"/>) to its
    /// target, so a forward move and a climb both issued as "position + offset" give the sum of both offsets.
    /// A blocked move stops at the obstacle; the body's contacts are frictionless during a step with a move.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        Guard.Finite(target, nameof(target));
        if (Body is null)
        {
            Transform.Position = target;
            return;
        }
        PendingMove = target - (Vector3)Body.Position;
        HasPendingMove = true;
    }

    /// <summary>Adds a force; its effect on the velocity shows after the next step. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Guard.Finite(force, nameof(force));
        var change = mode switch
        {
            ForceMode.Force => force * (Time.FixedStep / _mass),
            ForceMode.Acceleration => force * Time.FixedStep,
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode."),
        };
        if (_isKinematic) return;
        PendingVelocityChange += change;
    }

    private protected override void Refresh()
    {
        if (IsActiveAndAlive)
        {
            if (World is null) Runtime.Physics.AddBody(this);
        }
        else
        {
            World?.RemoveBody(this, park: !IsDestroyed);
            if (IsDestroyed) ParkedIn?.DropParked(this);
        }
    }

    /// <summary>Copies the settings onto a freshly created Jitter body.</summary>
    internal void Configure(RigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = false;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.DeactivationTime = TimeSpan.MaxValue;
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            if (!_freezeRotation) body.AngularVelocity = _angularVelocity;
        }
        _velocity = default;
        _angularVelocity = default;
        Body = body;
        ApplyDamping();
    }

    internal void Released()
    {
        Body = null;
        World = null;
        PendingMove = default;
        HasPendingMove = false;
        PendingVelocityChange = default;
        MassDirty = false;
    }

    protected internal override void OnRespawned(Component template)
    {
        var t = (Rigidbody)template;
        (_mass, _drag, _angularDrag) = (t._mass, t._drag, t._angularDrag);
        (_useGravity, _isKinematic, _freezeRotation) = (t._useGravity, t._isKinematic, t._freezeRotation);
        (_velocity, _angularVelocity) = (t._velocity, t._angularVelocity);
        (PendingVelocityChange, PendingMove, HasPendingMove) = (default, default, false);
        (MoveVelocity, OwnVelocity, VelocityBeforeStep) = (default, default, default);
        (SettledVelocity, SettledAngularVelocity) = (default, default);
    }

    internal void MarkSynced() => SyncedVersion = PhysicsWorld.ChainVersion(Transform, null);

    // Jitter multiplies the velocity by (1 − damping) once per step.
    private void ApplyDamping()
    {
        if (Body is null) return;
        Body.Damping = (1f - MathF.Exp(-_drag * Time.FixedStep), 1f - MathF.Exp(-_angularDrag * Time.FixedStep));
    }

    private static void CheckDrag(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number, zero or more.");
    }
}
