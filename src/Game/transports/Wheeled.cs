using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Game.Transports;

/// <summary>One wheel of a vehicle: the physics wheel and the visible wheel that follows its pose.</summary>
[Record]
public sealed class Wheel
{
    public WheelCollider? Collider;

    /// <summary>Kept outside the collider's object, so a stopped vehicle still shows its wheels.</summary>
    public Transform? Visual;
}

/// <summary>
/// A road vehicle on physics wheels. <see cref="Transport._speed"/> is a motor torque here; the start speed and the
/// top speeds are forward velocities. It accelerates through its wheels up to the top speed of the current ground
/// and coasts above it; on ground it cannot handle its wheels go dead for good, until its racer replaces it.
/// </summary>
public abstract class TransportWithWheels : Transport
{
    public Wheel[] _wheels = [];
    protected internal float _startSpeed;
    protected internal float _maxSpeed;
    [RuntimeState] protected internal float _currentMaxSpeed;

    public float MaxSpeed => _currentMaxSpeed;

    [SuppressMessage("Naming", "IDE1006", Justification = "Kept letter for letter: the rest of the game knows it by this name.")]
    protected float _upgradedStartSpeed => GetUpgradedSpeed(_startSpeed);

    [SuppressMessage("Naming", "IDE1006", Justification = "Kept letter for letter: the rest of the game knows it by this name.")]
    protected float _upgradedMaxSpeed => GetUpgradedSpeed(_currentMaxSpeed);

    protected override void Awake()
    {
        _currentMaxSpeed = _maxSpeed;
        base.Awake();
    }

    protected override void Move() => Drive(GetUpgradedSpeed(_speed));

    public override void SetStartVelocity(Vector3 velocity)
    {
        if (velocity.Z < _upgradedStartSpeed)
        {
            SetVelocity(_upgradedStartSpeed);
            return;
        }
        _rb!.Velocity = velocity with { Z = MathF.Min(velocity.Z, _upgradedMaxSpeed) };
    }

    /// <summary>Clamps the forward velocity to the current top speed; at 0 also stops dead and kills the wheels.</summary>
    protected override void Stop(float procent)
    {
        var velocity = _rb!.Velocity;
        if (velocity.Z > _upgradedMaxSpeed) _rb.Velocity = velocity with { Z = _upgradedMaxSpeed };
        if (procent != 0f) return;
        _rb.Velocity = _rb.Velocity with { Z = 0f };
        foreach (var wheel in _wheels)
        {
            if (wheel.Collider.Alive()) wheel.Collider!.GameObject.SetActive(false);
        }
    }

    protected override void Brake()
    {
        SetSpeed(0f);
        UpdateWheelsPosition();
        base.Brake();
    }

    protected void SetVelocity(float speed) => _rb!.Velocity = Direction * speed;

    protected void SetDefaultMaxSpeed() => _currentMaxSpeed = _maxSpeed;

    /// <summary>Torque on every wheel, none above the upgraded top speed; then the visible wheels follow.</summary>
    protected internal void Drive(float speed)
    {
        SetSpeed(_rb!.Velocity.Z > _upgradedMaxSpeed ? 0f : speed);
        UpdateWheelsPosition();
    }

    protected void SetSpeed(float speed)
    {
        foreach (var wheel in _wheels)
        {
            if (wheel.Collider is { } collider) collider.MotorTorque = speed;
        }
    }

    protected void UpdateWheelsPosition()
    {
        foreach (var wheel in _wheels)
        {
            if (wheel.Collider is { } collider && wheel.Visual is { } visual) UpdateWheelPose(collider, visual);
        }
    }

    protected static void UpdateWheelPose(WheelCollider collider, Transform visual)
    {
        collider.GetWorldPose(out var position, out var rotation);
        visual.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Home ground: the template torque and top speed.</summary>
    protected void SetFullPower()
    {
        _speed = _defaultSpeed;
        SetDefaultMaxSpeed();
    }

    /// <summary>A lower top speed for this ground; the torque stays what the last ground set.</summary>
    protected void SetSpeedCap(float maxSpeed)
    {
        _currentMaxSpeed = maxSpeed;
        Stop(0.01f);
    }
}

/// <summary>
/// Keeps a two-wheeler upright and on its line: the rider leans against any roll and steers against any yaw.
/// Sits beside the vehicle on its body's object.
/// </summary>
public sealed class RiderBalance : Behaviour
{
    /// <summary>Turn rate per radian of lean or heading error, per second.</summary>
    public float _strength = 8f;
    public Rigidbody? _rb;

    protected override void FixedUpdate()
    {
        if (_rb is null) return;
        var rotation = _rb.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var roll = MathF.Asin(Math.Clamp(right.Y, -1f, 1f));
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var spin = _rb.AngularVelocity;
        _rb.AngularVelocity = new Vector3(spin.X, -yaw * _strength, -roll * _strength);
    }
}
