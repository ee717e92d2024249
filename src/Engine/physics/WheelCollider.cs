using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Physics;

/// <summary>
/// A ray-cast wheel of the nearest <see cref="Rigidbody"/> on its object or a parent. The suspension hangs down
/// along the object's up axis from the object's position, at most <see cref="SuspensionDistance"/>; the wheel touches
/// the ground when a ray of that length plus <see cref="Radius"/> hits a collider. Touching, it pushes the body up with
/// a spring and damper, drives it along the ground with <see cref="MotorTorque"/> up to the grip the load allows,
/// and cancels sideways sliding up to its sideways grip. A wheel on an inactive object neither touches nor drives.
/// </summary>
public sealed class WheelCollider : PhysicsComponent
{
    private float _radius = 0.5f;
    private float _suspensionDistance = 0.3f;
    private float _spring = 35000f;
    private float _damper = 4500f;
    private float _forwardGrip = 1f;
    private float _sidewaysGrip = 1f;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;

    [RuntimeState] internal PhysicsWorld? World;
    [RuntimeState] internal Rigidbody? Body;
    [RuntimeState] internal bool Pending;

    /// <summary>The wheel object's position and rotation in its body's frame, and the transform versions they were taken at.</summary>
    [RuntimeState] internal Vector3 LocalAnchor;
    [RuntimeState] internal Quaternion LocalRotation = Quaternion.Identity;
    [RuntimeState] internal int BuiltVersion;

    [RuntimeState] internal float Travel;
    [RuntimeState] internal float SpinAngle;
    [RuntimeState] internal float SpinRate;
    [RuntimeState] internal bool Grounded;
    [RuntimeState] internal Vector3 GroundPoint;
    [RuntimeState] internal Vector3 GroundNormal;
    [RuntimeState] internal Collider? GroundCollider;
    [RuntimeState] internal float Load;

    // Contact frame of the current step.
    [RuntimeState] internal Vector3 ContactUp;
    [RuntimeState] internal Vector3 ContactForward;
    [RuntimeState] internal Vector3 ContactSide;
    [RuntimeState] internal bool HasTread;
    [RuntimeState] internal float SideImpulse;
    [RuntimeState] internal float SideMass;
    [RuntimeState] internal Jitter2.Dynamics.RigidBody? GroundBody;

    public float Radius
    {
        get => _radius;
        set
        {
            CheckPositive(value, nameof(Radius));
            _radius = value;
        }
    }

    /// <summary>How far the wheel can drop below its object's position.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            Collider.CheckSize(value, nameof(SuspensionDistance));
            _suspensionDistance = value;
        }
    }

    /// <summary>Spring rate in N/m of compression.</summary>
    public float Spring
    {
        get => _spring;
        set
        {
            Collider.CheckSize(value, nameof(Spring));
            _spring = value;
        }
    }

    /// <summary>Damper rate in N per m/s of compression speed.</summary>
    public float Damper
    {
        get => _damper;
        set
        {
            Collider.CheckSize(value, nameof(Damper));
            _damper = value;
        }
    }

    /// <summary>Driving force limit as a multiple of the wheel's load.</summary>
    public float ForwardGrip
    {
        get => _forwardGrip;
        set
        {
            Collider.CheckSize(value, nameof(ForwardGrip));
            _forwardGrip = value;
        }
    }

    /// <summary>Sideways force limit as a multiple of the wheel's load.</summary>
    public float SidewaysGrip
    {
        get => _sidewaysGrip;
        set
        {
            Collider.CheckSize(value, nameof(SidewaysGrip));
            _sidewaysGrip = value;
        }
    }

    /// <summary>Motor torque in N·m; the driving force is torque / radius. Negative drives backwards.</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(MotorTorque), value, "MotorTorque must be finite.");
            _motorTorque = value;
        }
    }

    /// <summary>Brake torque in N·m, opposing the wheel's rolling.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set
        {
            Collider.CheckSize(value, nameof(BrakeTorque));
            _brakeTorque = value;
        }
    }

    /// <summary>Steering angle in degrees about the wheel's up axis.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(SteerAngle), value, "SteerAngle must be finite.");
            _steerAngle = value;
        }
    }

    /// <summary>True when the wheel touched the ground in the last step.</summary>
    public bool IsGrounded => Grounded;

    /// <summary>The body this wheel acts on, or null when there is none.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>Revolutions per minute, from the ground speed at the last step.</summary>
    public float Rpm => SpinRate * 60f / (2f * MathF.PI);

    /// <summary>The ground contact of the last step.</summary>
    public bool TryGetGroundHit(out Vector3 point, out Vector3 normal, out Collider? collider)
    {
        point = GroundPoint;
        normal = GroundNormal;
        collider = GroundCollider;
        return Grounded;
    }

    /// <summary>Where the visual wheel goes: the wheel centre on its suspension, turned by the steering and spun by the distance rolled.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        position = t.Position - Vector3.Transform(Vector3.UnitY, rot) * Travel;
        rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    private protected override void Refresh()
    {
        if (IsActiveAndAlive)
        {
            if (World is null) Runtime.Physics.AddWheel(this);
        }
        else
        {
            World?.RemoveWheel(this);
        }
    }

    protected internal override void OnRespawned(Component template)
    {
        var t = (WheelCollider)template;
        (_radius, _suspensionDistance, _spring, _damper) = (t._radius, t._suspensionDistance, t._spring, t._damper);
        (_forwardGrip, _sidewaysGrip, _motorTorque, _brakeTorque, _steerAngle) = (t._forwardGrip, t._sidewaysGrip, t._motorTorque, t._brakeTorque, t._steerAngle);
        SpinAngle = 0f;
        SpinRate = 0f;
        SideImpulse = 0f;
        SideMass = 0f;
        ClearContact();
    }

    internal void ClearContact()
    {
        Grounded = false;
        GroundCollider = null;
        GroundBody = null;
        Load = 0f;
        Travel = _suspensionDistance;
    }

    private static void CheckPositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive, finite number.");
    }
}
