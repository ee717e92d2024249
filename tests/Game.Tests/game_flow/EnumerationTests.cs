/*
 * Pins the name and number of each member of five enums, so that reordering, renaming, inserting
 * or removing one fails a test. The tests just supply lists of names, and AssertNumbered compares
 * them with the enum.
 */
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

/// <summary>The numbers are stored (preferences, saved upgrades) and shared with other tools, so they must not drift.</summary>
public sealed class EnumerationTests
{
    [Fact]
    public void Terrain_kinds_keep_their_numbers()
    {
        // The place in the list is the number: Road is 0 and Water is 3. Spelling counts as well,
        // underscores included.
        string[] expected =
        [
            "Road", "RoadDown", "RoadUp", "Water", "WaterEnd", "Stair", "Escalator", "Climbing", "Heli", "Container",
            "Trampoline", "Box", "SandStart", "Sand", "SandEnd", "TrainStation", "RailsStart", "Rails", "RailsEnd", "Small_Bridge",
            "BridgeWood", "Rocks", "Bridge", "Bridge_Obstacle", "Pool_Start", "Pool", "Pool_End", "Water_Start", "Ladder",
        ];
        AssertNumbered<ETerrainType>(expected);
    }

    [Fact]
    public void Transport_types_keep_their_numbers() =>
        AssertNumbered<ETransportType>(["Human", "Car", "Ship", "Helicopter", "Deltaplan", "Bur", "Buggy", "Train", "Byke", "Bycicle", "Kayak"]);

    [Fact]
    public void Obstacle_types_capabilities_and_statuses_keep_their_numbers()
    {
        AssertNumbered<EObstacleType>(["Road", "Water", "Stair", "Climb", "Heli", "Burr", "Sand", "Rails", "Bridge", "Ladder"]);
        AssertNumbered<ETransportObstacle>(["CanRoad", "CanSwim", "CanWalk", "CanRoadSand", "CanRoadRails", "CanFly", "CanClimb", "CanDestroy", "CanRoadBridge"]);
        AssertNumbered<EGameStatus>(["Menu", "Game", "Fail", "Win", "Pause"]);
    }

    private static void AssertNumbered<T>(string[] namesInOrder) where T : struct, Enum
    {
        var actual = Enum.GetValues<T>().Select(v => (Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture), v.ToString()));
        // Pairs of number and name are compared in order, and Enum.GetValues sorts by number. A
        // member added at the end fails too, until its name is appended to the list.
        Assert.Equal(namesInOrder.Select((name, i) => (i, name)), actual);
    }
}
