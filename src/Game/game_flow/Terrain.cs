
using TerraRace.Engine.Core;
using TerraRace.Game.Transports;

namespace TerraRace.Game.GameFlow;

/// <summary>
/// The terrain volume of a piece: what surface lies there and which transports suit it. The trigger collider
/// that reports entries sits beside it on the same object.
/// </summary>
public class Terrain : Behaviour
{
    /// <summary>Set in the piece template.</summary>
    public EObstacleType ObstacleType;

    /// <summary>The transports that suit this stretch, most preferred first. Set in the piece template.</summary>
    public ETransportType[] TransportTypes = [];

    /// <summary>Whether the transport's type declares the capability this surface needs; never for ladders.</summary>
    public bool CanIRoad(Transport transport) => CanHandle(ObstacleType, transport);

    public static bool CanHandle(EObstacleType obstacleType, Transport transport) => obstacleType switch
    {
        EObstacleType.Road => transport is ICanRoad,
        EObstacleType.Water => transport is ICanSwim,
        EObstacleType.Stair => transport is ICanWalk,
        EObstacleType.Climb => transport is ICanClimb,
        EObstacleType.Heli => transport is ICanFly,
        EObstacleType.Burr => transport is ICanDestroyObstacles,
        EObstacleType.Sand => transport is ICanRoadSand,
        EObstacleType.Rails => transport is ICanRailsRoad,
        EObstacleType.Bridge => transport is ICanRoadBridge,
        _ => false,
    };
}
