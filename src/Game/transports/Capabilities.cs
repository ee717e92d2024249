using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Transports;

// What ground a transport can handle. The race logic uses these as markers through Terrain.CanIRoad;
// the members are each vehicle's own speed accessors and regime switches.

/// <summary>Road pieces.</summary>
public interface ICanRoad
{
    float RoadSpeed { get; }
    void SetRoadSpeed();
}

/// <summary>Water pieces.</summary>
public interface ICanSwim
{
    float SwimSpeed { get; }
    MyFloater MyFloater { get; }
    void SetSwimSpeed();
}

/// <summary>Stairs and escalators.</summary>
public interface ICanWalk
{
    float WalkSpeed { get; }
    void SetWalkSpeed();
}

/// <summary>Climbing walls.</summary>
public interface ICanClimb
{
    float ClimbSpeed { get; }
    void Climb(Terrain terrain);
}

/// <summary>Helicopter pads and gaps.</summary>
public interface ICanFly
{
    float FlySpeed { get; }
    void SetFlySpeed();
}

/// <summary>Breakable obstacles.</summary>
public interface ICanDestroyObstacles
{
    void Destroy(Obstacle obstacle);
}

/// <summary>Sand.</summary>
public interface ICanRoadSand
{
    float SandSpeed { get; }
    void SetSandSpeed();
}

/// <summary>Rails.</summary>
public interface ICanRailsRoad
{
    float RailsSpeed { get; }
    void SetReilsSpeed();
}

/// <summary>Narrow bridges.</summary>
public interface ICanRoadBridge
{
    float BridgeSpeed { get; }
    void SetBridgeSpeed();
}
