namespace TerraRace.Game.GameFlow;

/// <summary>Names of the nine capabilities. Nothing consults it: capabilities are tested through the interfaces.</summary>
public enum ETransportObstacle
{
    CanRoad = 0,
    CanSwim = 1,
    CanWalk = 2,
    CanRoadSand = 3,
    CanRoadRails = 4,
    CanFly = 5,
    CanClimb = 6,
    CanDestroy = 7,
    CanRoadBridge = 8,
}
