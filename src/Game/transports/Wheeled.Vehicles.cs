using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Transports;

/// <summary>The car: quickest on road, capped on sand and rails, pushed in with a roll when it drives into water.</summary>
public class Car : TransportWithWheels, ICanRoad, ICanRoadSand, ICanRailsRoad
{
    protected internal float _swimSpeed;
    protected internal float _sandSpeed;
    protected internal float _railsSpeed;
    [RuntimeState] private bool _stoped;

    public override ETransportType Type => ETransportType.Car;

    protected override void OnRespawned(Component template)
    {
        base.OnRespawned(template);
        _stoped = false;
    }

    public float RoadSpeed => _defaultSpeed;
    public float SandSpeed => _sandSpeed;
    public float RailsSpeed => _railsSpeed;
    public float SwimSpeed => _swimSpeed;

    public void SetRoadSpeed()
    {
        _stoped = false;
        _rb!.Drag = 0f;
        _rb.AngularDrag = 0f;
        SetFullPower();
    }

    public void SetSandSpeed() => SetSpeedCap(_sandSpeed);

    public void SetReilsSpeed() => SetSpeedCap(_railsSpeed);

    /// <summary>One push into the water with a roll about the forward axis, then only drag, until a road resets it.</summary>
    public void SetSwimSpeed()
    {
        if (_stoped) return;
        _rb!.Drag = 1f;
        _rb.AngularDrag = 1f;
        _speed = 0f;
        _rb.Velocity = Direction * _swimSpeed;
        _rb.AngularVelocity = Direction * _swimSpeed;
        _stoped = true;
    }

    protected override void OnTerrainStay(Terrain terrain)
    {
        switch (terrain.ObstacleType)
        {
            case EObstacleType.Road: SetRoadSpeed(); break;
            case EObstacleType.Water: SetSwimSpeed(); break;
            case EObstacleType.Sand: SetSandSpeed(); break;
            case EObstacleType.Rails: SetReilsSpeed(); break;
            default: Stop(0f); break;
        }
    }
}

/// <summary>The dune buggy: sand is home ground like road, and it throws sand while on it.</summary>
public class Buggy : TransportWithWheels, ICanRoad, ICanRoadSand, ICanRailsRoad
{
    protected internal float _railsSpeed;
    public ParticleEffect[] _sandParticles = [];

    public override ETransportType Type => ETransportType.Buggy;

    public float RoadSpeed => _defaultSpeed;
    public float SandSpeed => _defaultSpeed;
    public float RailsSpeed => _railsSpeed;

    public void SetRoadSpeed() => SetFullPower();

    public void SetSandSpeed() => SetFullPower();

    public void SetReilsSpeed() => SetSpeedCap(_railsSpeed);

    protected override void OnTerrainStay(Terrain terrain)
    {
        SetSandParticles(terrain.ObstacleType == EObstacleType.Sand);
        switch (terrain.ObstacleType)
        {
            case EObstacleType.Road: SetRoadSpeed(); break;
            case EObstacleType.Sand: SetSandSpeed(); break;
            case EObstacleType.Rails: SetReilsSpeed(); break;
            default: Stop(0f); break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Leaving sand itself changes nothing: the next piece's entry decides.
        if (other.GetComponent<Terrain>() is { } terrain && terrain.ObstacleType != EObstacleType.Sand) SetSandParticles(false);
    }

    private void SetSandParticles(bool on)
    {
        foreach (var particles in _sandParticles)
        {
            if (particles.Alive()) particles.GameObject.SetActive(on);
        }
    }
}

/// <summary>The drill: runs through breakable obstacles, smashing each one it touches.</summary>
public class Bur : TransportWithWheels, ICanRoad, ICanDestroyObstacles, ICanRoadSand, ICanRailsRoad
{
    protected internal float _sandSpeed;
    protected internal float _railsSpeed;

    public override ETransportType Type => ETransportType.Bur;

    public float RoadSpeed => _defaultSpeed;
    public float SandSpeed => _sandSpeed;
    public float RailsSpeed => _railsSpeed;

    public void SetRoadSpeed() => SetFullPower();

    public void SetSandSpeed() => SetSpeedCap(_sandSpeed);

    public void SetReilsSpeed() => SetSpeedCap(_railsSpeed);

    /// <summary>Breaks the obstacle and drives on at the plain start speed. (Destroy of an engine object is the inherited overload.)</summary>
    public void Destroy(Obstacle obstacle)
    {
        obstacle.Smash();
        SetVelocity(_startSpeed);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponent<Obstacle>() is { } obstacle) Destroy(obstacle);
    }

    protected override void OnTerrainStay(Terrain terrain)
    {
        switch (terrain.ObstacleType)
        {
            case EObstacleType.Road:
            case EObstacleType.Burr:
                SetFullPower();
                break;
            case EObstacleType.Sand: SetSandSpeed(); break;
            case EObstacleType.Rails: SetReilsSpeed(); break;
            default: Stop(0f); break;
        }
    }
}

/// <summary>The bicycle and the motorbike: road and bridges at full torque, capped on sand and rails.</summary>
public abstract class TwoWheeler : TransportWithWheels, ICanRoad, ICanRoadBridge, ICanRoadSand, ICanRailsRoad
{
    protected internal float _bridgeSpeed;
    protected internal float _sandSpeed;
    protected internal float _railsSpeed;

    public float RoadSpeed => _defaultSpeed;
    public float BridgeSpeed => _bridgeSpeed;
    public float SandSpeed => _sandSpeed;
    public float RailsSpeed => _railsSpeed;

    public void SetRoadSpeed() => SetFullPower();

    public void SetBridgeSpeed()
    {
        _speed = _bridgeSpeed;
        SetDefaultMaxSpeed();
    }

    public void SetSandSpeed() => SetSpeedCap(_sandSpeed);

    public void SetReilsSpeed() => SetSpeedCap(_railsSpeed);

    protected override void OnTerrainStay(Terrain terrain)
    {
        switch (terrain.ObstacleType)
        {
            case EObstacleType.Road: SetRoadSpeed(); break;
            case EObstacleType.Bridge: SetBridgeSpeed(); break;
            case EObstacleType.Sand: SetSandSpeed(); break;
            case EObstacleType.Rails: SetReilsSpeed(); break;
            default: Stop(0f); break;
        }
    }
}

/// <summary>The bicycle.</summary>
public class Bycicle : TwoWheeler
{
    public override ETransportType Type => ETransportType.Bycicle;
}

/// <summary>The motorbike: the bicycle's grounds with its own torques and caps.</summary>
public class Byke : TwoWheeler
{
    public override ETransportType Type => ETransportType.Byke;
}
