
namespace TerraRace.Game.GameFlow;

/// <summary>The surface of a stretch of track: what a transport reacts to on entering a terrain volume.</summary>
public enum EObstacleType
{
    Road = 0,
    Water = 1,
    Stair = 2,
    Climb = 3,
    Heli = 4,
    Burr = 5,
    Sand = 6,
    Rails = 7,
    Bridge = 8,
    Ladder = 9,
}
