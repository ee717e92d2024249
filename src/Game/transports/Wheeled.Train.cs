using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Transports;

/// <summary>
/// The locomotive: moved straight along the track by body moves, fast on rails, slow on road, slower on sand,
/// and stopped anywhere else. It re-reads the ground on every physics step inside a terrain volume.
/// </summary>
public class Train : Transport, ICanRailsRoad
{
    protected internal float _railsSpeed;

    public override ETransportType Type => ETransportType.Train;

    [RuntimeState] private float _lastZ = float.NaN;
    [RuntimeState] private float _asked;
    [RuntimeState] private bool _held;

    /// <summary>Its set speed; 0 when it made less than half the way it was moved in the last step (held by a wall).</summary>
    public override float CurrentSpeed => _held ? 0f : _speed;

    public float RailsSpeed => _railsSpeed;

    protected override void OnRespawned(Component template)
    {
        base.OnRespawned(template);
        (_lastZ, _asked, _held) = (float.NaN, 0f, false);
    }

    public void SetReilsSpeed() => _speed = _railsSpeed;

    public void SetRoadSpeed() => _speed = _defaultSpeed;

    /// <summary>The carried velocity is dropped.</summary>
    public override void SetStartVelocity(Vector3 velocity) { }

    protected override void FixedUpdate()
    {
        var z = _rb!.Position.Z;
        _held = !float.IsNaN(_lastZ) && _asked > 0f && z - _lastZ < _asked * 0.5f;
        _lastZ = z;
        _asked = On && !Parked ? _upgradedSpeed : 0f;
        base.FixedUpdate();
    }

    protected override void OnTerrainStay(Terrain terrain) => SwitchSpeed(terrain);

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<Terrain>() is { } terrain && !IsBehind(other)) SwitchSpeed(terrain);
    }

    private void SwitchSpeed(Terrain terrain)
    {
        switch (terrain.ObstacleType)
        {
            case EObstacleType.Road: SetRoadSpeed(); break;
            case EObstacleType.Sand: _speed = _defaultSpeed * 0.5f; break;
            case EObstacleType.Rails: SetReilsSpeed(); break;
            default: Stop(0f); break;
        }
    }
}
