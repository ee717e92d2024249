
/*
 * Drives a full scene on a road track and switches the player from runner to car and back, twice.
 * The expected speed is worked out from the tuning table, apart from the game's own sum. The first
 * pass meets a car not ridden before, the second the same object again, and both must pass the
 * same checks.
 */
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Tests.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transformation;

/// <summary>A ride switched in on the real track starts at the speeds of the racer's upgrade level, kept and brought back too.</summary>
public sealed class SwitchUpgradeTests : TrackTest
{
    private const int CarLevel = 5;

    [Fact]
    public void A_car_switched_in_and_brought_back_starts_at_the_upgraded_start_speed()
    {
        // Stored before the scene is built, so the level is there whenever the racer reads it.
        Prefs.SetInt("UpgradeLevel_Car", CarLevel);
        var tuning = VehicleTuningTable.Load(RepoContent.Root).Find(ETransportType.Car)!;
        // The upgrade value is a percentage on top of the base: a start speed of 10 with an
        // upgrade of 20 gives 10 / 100 * 120 = 12.
        var upgradedStart = tuning["_startSpeed"] / 100f * (tuning.Upgrades[CarLevel].Value + 100);
        // The speed check below accepts 0.05 under the upgraded speed, so a gap of more than 1
        // keeps a car at the plain speed from passing.
        Assert.True(upgradedStart > tuning["_startSpeed"] + 1f, "the upgrade must make a difference here");
        var parts = BuildScene(Level([.. Enumerable.Repeat(ETerrainType.Road, 30)], ETransportType.Human, ETransportType.Car));
        var player = parts.Player!;
        GameStatus.Set(EGameStatus.Game);
        RunSeconds(0.5f);
        Transport? first = null;

        foreach (var time in (ReadOnlySpan<int>)[1, 2])
        {
            player.ChangeTransport(player.OpenTransports.Single(t => t.Type == ETransportType.Car));
            Assert.True(RunUntil(() => player.Transport!.Type == ETransportType.Car, 5f), $"switch {time}: no car");
            var car = player.Transport!;
            // Set in the first pass alone; the second pass compares its car with this one.
            first ??= car;
            Assert.Same(first, car); // the racer's kept car, brought back the second time

            Assert.Equal(CarLevel, car.Level);
            Assert.InRange(car.Velocity.Z, upgradedStart - 0.05f, upgradedStart + 0.3f);

            RunSeconds(1f);
            player.ChangeTransport(player.OpenTransports.Single(t => t.Type == ETransportType.Human));
            Assert.True(RunUntil(() => player.Transport!.Type == ETransportType.Human, 5f), $"switch {time}: no runner");
            RunSeconds(0.5f);
        }
        Assert.Empty(Errors);
    }
}
