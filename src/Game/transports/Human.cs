using System.Collections;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Transports;

/// <summary>
/// The runner every racer has without a vehicle: walks road, stairs and bridges, wades through water and trudges
/// over sand and rails at reduced speed, and climbs walls and ladders.
/// </summary>
public class Human : Transport, ICanRoad, ICanWalk, ICanClimb, ICanRoadBridge
{
    /// <summary>The skin animator's bool while climbing a wall.</summary>
    public const string CLIMBING = "Climbing";

    /// <summary>The skin animator's bool while climbing a ladder.</summary>
    public const string LADDER = "Ladder";

    /// <summary>How fast a climb rises, per second of physics steps.</summary>
    public float _climbSpeed;

    /// <summary>The base speed in water, per physics step.</summary>
    public float _swimSpeed;

    [RuntimeState] private Routine? _climbing;

    public override ETransportType Type => ETransportType.Human;

    protected override void OnRespawned(Component template)
    {
        base.OnRespawned(template);
        _climbing = null;
    }

    public override float CurrentSpeed => _speed;

    public float RoadSpeed => _defaultSpeed;

    public float WalkSpeed => _defaultSpeed;

    public float ClimbSpeed => _defaultSpeed;

    public float BridgeSpeed => _defaultSpeed;

    public float SwimSpeed => _swimSpeed;

    /// <summary>Whether a wall or ladder climb is running.</summary>
    public bool IsClimbing => _climbing is not null;

    public void SetRoadSpeed() => _speed = _defaultSpeed;

    public void SetWalkSpeed() => _speed = _defaultSpeed;

    public void SetBridgeSpeed() => _speed = _defaultSpeed;

    public void SetSwimSpeed() => _speed = _swimSpeed;

    /// <summary>The replaced transport's velocity is dropped: the runner starts from its own pace.</summary>
    public override void SetStartVelocity(Vector3 velocity)
    {
    }

    protected override void OnTerrainStay(Terrain terrain)
    {
        switch (terrain.ObstacleType)
        {
            case EObstacleType.Road or EObstacleType.Stair or EObstacleType.Bridge:
                _speed = _defaultSpeed;
                break;
            case EObstacleType.Water:
                _speed = _swimSpeed;
                break;
            case EObstacleType.Climb:
                Climb(terrain);
                break;
            case EObstacleType.Heli or EObstacleType.Burr:
                Stop(0f);
                break;
            case EObstacleType.Sand or EObstacleType.Rails:
                _speed = _defaultSpeed * 0.5f;
                break;
            case EObstacleType.Ladder:
                Ladder(terrain);
                break;
        }
    }

    /// <summary>Starts a wall climb up to the top of the terrain's box; during a climb only the speed is reset.</summary>
    public void Climb(Terrain terrain) => StartClimb(terrain, CLIMBING);

    /// <summary>Starts a ladder climb, like <see cref="Climb"/> with the ladder pose.</summary>
    public void Ladder(Terrain terrain) => StartClimb(terrain, LADDER);

    private void StartClimb(Terrain terrain, string pose)
    {
        _speed = _defaultSpeed;
        if (_climbing is not null) return;
        var animator = _skin?.Animator;
        animator?.SetBool(pose, true);
        // The routine runs to its first wait at once and may finish there when already at the top.
        var climb = StartRoutine(Climbing(terrain.GameObject, () => animator?.SetBool(pose, false)));
        if (climb.IsRunning) _climbing = climb;
    }

    private IEnumerator Climbing(GameObject obstacle, Action onComplete)
    {
        var rb = _rb!;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        var height = obstacle.GetComponent<Collider>()?.Bounds.Size.Y ?? 0f;
        var y = rb.Position.Y;
        var target = height + y - MathF.Abs(y - obstacle.Transform.Position.Y);
        while (MathF.Abs(rb.Position.Y - target) >= 0.1f)
        {
            var p = rb.Position;
            rb.MovePosition(new Vector3(p.X, p.Y + _climbSpeed * Time.FixedDeltaTime, p.Z));
            yield return null;
        }
        _climbing = null;
        rb.UseGravity = true;
        onComplete();
    }
}
