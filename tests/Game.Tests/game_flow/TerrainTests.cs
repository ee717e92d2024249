
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

public sealed class TerrainTests : GameTest
{
    private abstract class StandIn : StandInTransport
    {
        public override ETransportType Type => ETransportType.Human;
    }

    private sealed class Roader : StandIn, ICanRoad
    {
        public float RoadSpeed => 1f;
        public void SetRoadSpeed() { }
    }

    private sealed class Swimmer : StandIn, ICanSwim
    {
        public float SwimSpeed => 1f;
        /// <summary>
        /// Null is enough as long as the terrain only asks whether the interface is there and does
        /// not use the floater.
        /// </summary>
        public MyFloater MyFloater => null!;
        public void SetSwimSpeed() { }
    }

    private sealed class Walker : StandIn, ICanWalk
    {
        public float WalkSpeed => 1f;
        public void SetWalkSpeed() { }
    }

    private sealed class Climber : StandIn, ICanClimb
    {
        public float ClimbSpeed => 1f;
        public void Climb(Terrain terrain) { }
    }

    private sealed class Flyer : StandIn, ICanFly
    {
        public float FlySpeed => 1f;
        public void SetFlySpeed() { }
    }

    private sealed class Driller : StandIn, ICanDestroyObstacles
    {
        public void Destroy(Obstacle obstacle) { }
    }

    private sealed class SandRider : StandIn, ICanRoadSand
    {
        public float SandSpeed => 1f;
        public void SetSandSpeed() { }
    }

    private sealed class RailRider : StandIn, ICanRailsRoad
    {
        public float RailsSpeed => 1f;
        public void SetReilsSpeed() { }
    }

    private sealed class BridgeRider : StandIn, ICanRoadBridge
    {
        public float BridgeSpeed => 1f;
        public void SetBridgeSpeed() { }
    }

    /// <summary>Everything at once, as far as capabilities go.</summary>
    private sealed class AllRounder : StandIn, ICanRoad, ICanSwim, ICanWalk, ICanClimb, ICanFly, ICanDestroyObstacles, ICanRoadSand, ICanRailsRoad, ICanRoadBridge
    {
        public float RoadSpeed => 1f;
        public float SwimSpeed => 1f;
        public MyFloater MyFloater => null!;
        public float WalkSpeed => 1f;
        public float ClimbSpeed => 1f;
        public float FlySpeed => 1f;
        public float SandSpeed => 1f;
        public float RailsSpeed => 1f;
        public float BridgeSpeed => 1f;
        public void SetRoadSpeed() { }
        public void SetSwimSpeed() { }
        public void SetWalkSpeed() { }
        public void Climb(Terrain terrain) { }
        public void SetFlySpeed() { }
        public void Destroy(Obstacle obstacle) { }
        public void SetSandSpeed() { }
        public void SetReilsSpeed() { }
        public void SetBridgeSpeed() { }
    }

    /// <summary>
    /// Holds factories, not transports, because a component needs a game object and that exists
    /// only once a test is running.
    /// </summary>
    private static readonly Func<GameObject, Transport>[] s_singleCapability =
    [
        o => o.AddComponent<Roader>(), o => o.AddComponent<Swimmer>(), o => o.AddComponent<Walker>(),
        o => o.AddComponent<Climber>(), o => o.AddComponent<Flyer>(), o => o.AddComponent<Driller>(),
        o => o.AddComponent<SandRider>(), o => o.AddComponent<RailRider>(), o => o.AddComponent<BridgeRider>(),
    ];

    public static TheoryData<EObstacleType, Type?> Cases => new()
    {
        { EObstacleType.Road, typeof(Roader) },
        { EObstacleType.Water, typeof(Swimmer) },
        { EObstacleType.Stair, typeof(Walker) },
        { EObstacleType.Climb, typeof(Climber) },
        { EObstacleType.Heli, typeof(Flyer) },
        { EObstacleType.Burr, typeof(Driller) },
        { EObstacleType.Sand, typeof(SandRider) },
        { EObstacleType.Rails, typeof(RailRider) },
        { EObstacleType.Bridge, typeof(BridgeRider) },
        { EObstacleType.Ladder, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_surface_accepts_exactly_the_transport_with_its_capability(EObstacleType obstacle, Type? accepted)
    {
        var terrain = Runtime.CreateObject("Volume").AddComponent<Terrain>(t => t.ObstacleType = obstacle);
        // All transports of a case are added to this one object, so the terrain must judge the
        // component it is handed, not whatever else the object carries.
        var carrier = Runtime.CreateObject("Transports");

        foreach (var make in s_singleCapability)
        {
            var transport = make(carrier);
            // For Water the expected answer is true for Swimmer and false for the other eight. For
            // Ladder the accepted type is null, which no type equals, so it is false for all nine.
            Assert.Equal(transport.GetType() == accepted, terrain.CanIRoad(transport));
        }
        Assert.Equal(accepted is not null, terrain.CanIRoad(carrier.AddComponent<AllRounder>()));
    }
}
