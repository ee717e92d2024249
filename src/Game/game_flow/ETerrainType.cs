
namespace TerraRace.Game.GameFlow;

/// <summary>Kinds of track piece; a key into the piece table. The values are stored in level files by name.</summary>
public enum ETerrainType
{
    Road = 0,
    RoadDown = 1,
    RoadUp = 2,
    Water = 3,
    WaterEnd = 4,
    Stair = 5,
    Escalator = 6,
    Climbing = 7,
    Heli = 8,
    Container = 9,
    Trampoline = 10,
    Box = 11,
    SandStart = 12,
    Sand = 13,
    SandEnd = 14,
    TrainStation = 15,
    RailsStart = 16,
    Rails = 17,
    RailsEnd = 18,
    Small_Bridge = 19,
    BridgeWood = 20,
    Rocks = 21,
    Bridge = 22,
    Bridge_Obstacle = 23,
    Pool_Start = 24,
    Pool = 25,
    Pool_End = 26,
    Water_Start = 27,
    Ladder = 28,
}
