using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Transports;

/// <summary>
/// The hang-glider: rolls on road (slower on sand and rails, stopped elsewhere) and, once it has been outside every
/// trigger volume for <see cref="_time"/>, glides at its fly speed with its sink rate capped. Out of every volume it
/// flies level, whatever pitch the ramp gave it.
/// </summary>
public class Deltaplan : Transport, ICanFly
{
    protected internal float _flySpeed;
    protected internal float _speedOfFalling;
    [RuntimeState] private bool _exited;

    /// <summary>Seconds outside all triggers before gliding starts.</summary>
    public float _time = 0.1f;

    [RuntimeState] private float _currentTime;
    [RuntimeState] private bool _inVolume;

    /// <summary>Share of its pitch and roll an airborne hang-glider sheds per physics step.</summary>
    public const float Levelling = 0.2f;

    public override ETransportType Type => ETransportType.Deltaplan;

    protected override void OnRespawned(Component template)
    {
        base.OnRespawned(template);
        (_exited, _currentTime, _inVolume) = (false, 0f, false);
    }

    public override float CurrentSpeed => _speed;

    public float FlySpeed => _flySpeed;

    public void SetFlySpeed() => _speed = _flySpeed;

    /// <summary>A fresh hang-glider glides.</summary>
    protected override void SetStartSpeed() => _speed = _flySpeed;

    public override void SetStartVelocity(Vector3 velocity) { }

    protected override void Start() => _currentTime = _time;

    protected override void Update()
    {
        if (!_exited)
        {
            _currentTime = _time;
            return;
        }
        if (_currentTime > 0f) _currentTime -= Time.DeltaTime;
        if (_currentTime > 0f) return;
        _exited = false;
        _currentTime = _time;
        SetFlySpeed();
    }

    protected override void OnTriggerStay(Collider other)
    {
        _exited = false;
        _inVolume = true;
    }

    protected override void FixedUpdate()
    {
        // Launched from the ramp it would pitch on up, past where a ride still drives itself, and drop into the chasm.
        if (!_inVolume && _rb is not null) FlyLevel();
        _inVolume = false;
        base.FixedUpdate();
    }

    private void FlyLevel()
    {
        var rotation = _rb!.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var level = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
        _rb.AngularVelocity = Vector3.Zero;
        _rb.Rotation = Quaternion.Slerp(rotation, level, Levelling);
    }

    protected override void OnTriggerExit(Collider other) => _exited = true;

    protected override void Move()
    {
        base.Move();
        var velocity = _rb!.Velocity;
        if (velocity.Y < -_speedOfFalling) _rb.Velocity = velocity with { Y = -_speedOfFalling };
    }

    protected override void OnTerrainStay(Terrain terrain)
    {
        switch (terrain.ObstacleType)
        {
            case EObstacleType.Road: _speed = _defaultSpeed; break;
            case EObstacleType.Sand:
            case EObstacleType.Rails:
                _speed = _defaultSpeed * 0.5f;
                break;
            default: Stop(0f); break;
        }
    }
}

/// <summary>
/// The helicopter: no gravity, cruises forward (upgrades speed up only its climb), climbs to five units over every
/// terrain volume it meets, ignores the ground types, and reports an empty terrain every <see cref="_time"/> seconds.
/// It never tips.
/// </summary>
public class Helicopter : Transport, ICanFly
{
    public const float Clearance = 5f;

    /// <summary>Climbing speed, units per second.</summary>
    protected internal float _speedOfFlying;
    [RuntimeState] private bool _fly;
    [RuntimeState] private bool _isFlying;
    [RuntimeState] private float _newPos;

    /// <summary>Period of the empty terrain report, seconds.</summary>
    public float _time = 1f;

    [RuntimeState] private float _currentTime;

    public override ETransportType Type => ETransportType.Helicopter;

    protected override void OnRespawned(Component template)
    {
        base.OnRespawned(template);
        (_fly, _isFlying, _newPos, _currentTime) = (false, false, 0f, 0f);
    }

    public override float CurrentSpeed => _speed + _speedOfFlying;

    public float FlySpeed => GetUpgradedSpeed(_speedOfFlying);

    /// <summary>The height the current climb aims at.</summary>
    public float TargetHeight => _newPos;

    public bool IsClimbing => _isFlying;

    public void SetFlySpeed() => _speed = _defaultSpeed;

    public override void SetStartVelocity(Vector3 velocity) { }

    protected override void OnTerrainStay(Terrain terrain) { }

    protected override void Start()
    {
        _rb!.UseGravity = false;
        // Nosed up against a tall piece it would tip past where a ride still drives itself and hover there for good.
        _rb.FreezeRotation = true;
        _currentTime = _time;
    }

    protected override void Update()
    {
        if (_currentTime > 0f) _currentTime -= Time.DeltaTime;
        if (_currentTime <= 0f)
        {
            InvokeTerrainChanged(null);
            _currentTime = _time;
        }
        if (_rb!.Velocity.Z < 0f) _rb.Velocity = Vector3.Zero;
    }

    [RuntimeState] private Vector3 _cruise;

    /// <summary>The cruise and the climb of a physics step go to the body as one move.</summary>
    protected override void FixedUpdate()
    {
        _cruise = Vector3.Zero;
        base.FixedUpdate();
        var step = _cruise;
        if (_fly)
        {
            if (_isFlying) step.Y += Flying();
            else _fly = false;
        }
        if (step != Vector3.Zero) _rb!.MovePosition(_rb.Position + step);
    }

    protected override void Move() => _cruise = Direction * _speed;

    /// <summary>This step's climb; none once within 1 of the target, which ends the climb.</summary>
    private float Flying()
    {
        if (MathF.Abs(_rb!.Position.Y - _newPos) >= 1f) return FlySpeed * Time.FixedDeltaTime;
        _isFlying = false;
        return 0f;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_fly || other.GetComponent<Terrain>() is not { } terrain) return;
        var h = other.Bounds.Size.Y;
        var y = _rb!.Position.Y;
        var y0 = terrain.Transform.Position.Y;
        _newPos = h + Clearance + y - MathF.Abs(y - y0);
        _fly = true;
        _isFlying = true;
    }
}
