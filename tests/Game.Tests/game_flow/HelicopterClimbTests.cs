
/*
 * Builds a level from the real pieces, switches the player to a helicopter and samples its
 * position while it climbs. The samples must show it rising and keeping close to its cruise speed
 * along z, until it has passed the far end of the helipad piece.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

/// <summary>A helicopter on a helicopter level of the real pieces flies on along the track while it climbs.</summary>
public sealed class HelicopterClimbTests : TrackTest
{
    [Fact]
    public void A_climbing_helicopter_gains_ground_along_the_track_in_every_second_of_the_climb()
    {
        var parts = BuildScene(Level([ETerrainType.Road, ETerrainType.Heli, ETerrainType.Road, ETerrainType.Climbing, ETerrainType.Road],
            ETransportType.Human, ETransportType.Car, ETransportType.Helicopter));
        var player = parts.Player!;
        // Single fails unless exactly one Location bears this name, so the level above may hold
        // just one Heli piece.
        var helipad = Runtime.FindObjectsOfType<Location>().Single(l => l.Name == Content.Pieces.Find(ETerrainType.Heli)!.Variants[0].Name);
        GameStatus.Set(EGameStatus.Game);
        player.ChangeTransport(player.OpenTransports.Single(t => t.Type == ETransportType.Helicopter));
        // ChangeTransport does not have to swap at once, so the test runs the game for up to 5
        // seconds until the helicopter is the player's transport.
        Assert.True(RunUntil(() => player.Transport is Helicopter, 5f), "the helicopter never came");
        var heli = (Helicopter)player.Transport!;
        // The tuned speed is a distance per fixed step; dividing by the step's length gives
        // distance per second, the unit of the samples below.
        var cruise = Tuning(ETransportType.Helicopter)["_defaultSpeed"] / Time.FixedStep;

        // Second by second while it climbs: how far it got along the track and how high.
        var climbing = new List<(float Z, float Y)>();
        var wall = helipad.Transform.Position.Z + helipad.Length;
        RunUntil(() =>
        {
            // A sample every 60 frames counts as one second, which makes neighbouring samples
            // comparable with cruise.
            if (heli.IsClimbing && Runtime.Time.FrameCount % 60 == 0) climbing.Add((heli.Transform.Position.Z, heli.Transform.Position.Y));
            return heli.Transform.Position.Z > wall + 10f;
        }, 30f);

        Assert.True(heli.Transform.Position.Z > wall + 10f, $"the helicopter is at {heli.Transform.Position}, short of the helipad's wall at {wall}");
        Assert.True(climbing.Count >= 2, $"it climbed for {climbing.Count} whole seconds");
        foreach (var (before, after) in climbing.Zip(climbing.Skip(1)))
        {
            Assert.True(after.Y > before.Y, $"it did not rise from {before} to {after}");
            Assert.InRange(after.Z - before.Z, 0.9f * cruise, 1.1f * cruise);
        }
        Assert.Same(heli, player.Transport);
        Assert.Empty(Errors);
    }

    private static VehicleTuning Tuning(ETransportType type) => VehicleTuningTable.Load(RepoContent.Root).Find(type)!;
}
