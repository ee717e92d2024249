/*
 * Checks that race steps allocate no managed memory while ten vehicles drive at once. Lane lays a
 * separate floor and terrain volume for each vehicle and spawns it there. The test starts the
 * race, runs warm-up steps, then compares the thread's allocation counter before and after 600
 * steps. A distance check at the end keeps vehicles that merely stand still from passing.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transports;

public sealed class TransportAllocationTests : TransportTest
{
    /// <summary>A lane of its own ground for one vehicle: floor (or a basin under water) and a terrain volume.</summary>
    private Transport Lane(int lane, ETransportType type, EObstacleType ground, float y = 0f)
    {
        // Lane centres are 5 apart and floors 4 wide, which leaves a gap of 1 between neighbours:
        // lane 0 is at x = -24, lane 9 at x = 21.
        var x = -24f + lane * 5f;
        var water = ground == EObstacleType.Water;
        Block("Floor", new Vector3(x, water ? -4.5f : -0.5f, 500f), new Vector3(4f, 1f, 1100f));
        var volume = Runtime.CreateObject("Volume");
        volume.Transform.Position = new Vector3(x, water ? -3f : 0f, -20f);
        volume.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(4f, 4f, 1100f);
            c.Center = new Vector3(0f, 2f, 550f);
        });
        volume.AddComponent<Terrain>(t => t.ObstacleType = ground);
        if (water) WaterFloater.AddTo(volume);
        return Spawn<Transport>(type, new Vector3(x, y, 0f));
    }

    [Fact]
    public void Every_vehicle_driving_itself_allocates_nothing_per_step()
    {
        StartRace();
        Transport[] vehicles =
        [
            Lane(0, ETransportType.Car, EObstacleType.Road),
            Lane(1, ETransportType.Buggy, EObstacleType.Sand),
            Lane(2, ETransportType.Bur, EObstacleType.Burr),
            Lane(3, ETransportType.Bycicle, EObstacleType.Bridge),
            Lane(4, ETransportType.Byke, EObstacleType.Road),
            Lane(5, ETransportType.Train, EObstacleType.Rails),
            Lane(6, ETransportType.Ship, EObstacleType.Water, -0.6f),
            Lane(7, ETransportType.Kayak, EObstacleType.Water, -0.3f),
            Lane(8, ETransportType.Helicopter, EObstacleType.Road),
            Lane(9, ETransportType.Deltaplan, EObstacleType.Road, 300f),
        ];
        // Whatever these first steps allocate falls before the first counter reading, and so does
        // the array of start positions.
        Step(200);
        var start = vehicles.Select(v => Body(v).Position.Z).ToArray();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        for (var i = 0; i < vehicles.Length; i++)
        {
            Assert.True(Body(vehicles[i]).Position.Z - start[i] > 20f, $"{vehicles[i].Type} did not drive: {Body(vehicles[i]).Position}");
        }
        Assert.True(allocated == 0, $"{allocated} bytes in 600 steps");
    }
}
