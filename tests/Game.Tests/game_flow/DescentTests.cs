/*
 * Drives real racers over tracks built from the descent fixtures and watches FallRescue, which
 * puts a fallen racer back. Each test loads the fixtures first, builds a scene with one descent in
 * it, and sets the game status to Game so that the racers start to move. RunUntil then ticks until
 * a condition holds or time runs out, and its result is asserted together with the racer's place.
 * One test expects no rescue on the slope, the other exactly the rescue that a real fall needs.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

/// <summary>
/// Racers on the steepest descents the content check lets through (tests/fixtures/descents: a long, a deep, a
/// short one, each dropping one in two) run down them without being taken for fallen; one that goes over the side
/// is still put back.
/// </summary>
public sealed class DescentTests : TrackTest
{
    private static readonly string s_fixtures = Path.GetFullPath(Path.Combine(RepoContent.Root, "..", "tests", "fixtures", "descents"));

    /// <summary>
    /// Finds the placed piece by the name of the kind's first variant. Single throws if the level
    /// holds that kind twice, so each test uses its descent once.
    /// </summary>
    private Location Descent(ETerrainType kind) =>
        Runtime.FindObjectsOfType<Location>().Single(l => l.Name == Content.Pieces.Find(kind)!.Variants[0].Name);

    [Theory]
    [InlineData(ETerrainType.RoadDown, ETransportType.Car)]
    [InlineData(ETerrainType.RoadDown, ETransportType.Human)]
    [InlineData(ETerrainType.Container, ETransportType.Car)]
    [InlineData(ETerrainType.Container, ETransportType.Human)]
    [InlineData(ETerrainType.Rocks, ETransportType.Car)]
    public void A_racer_runs_down_the_steepest_descent_without_being_put_back(ETerrainType kind, ETransportType ride)
    {
        LoadContent(s_fixtures);
        var parts = BuildScene(Level([ETerrainType.Road, kind, ETerrainType.Road, ETerrainType.Road], ETransportType.Human, ride));
        var player = parts.Player!;
        var rescue = player.GetComponent<FallRescue>()!;
        var descent = Descent(kind);
        var foot = descent.NextPiecePosition();
        // Guards the fixture itself. Rises are negative going down, so the piece must drop at
        // least as far as the lowest value the content check accepts; a gentler one would prove
        // nothing.
        Assert.True(PieceCatalog.RiseRange(["ramp-down"], descent.Length).Min >= foot.Y - descent.Transform.Position.Y,
            "the fixture's descent is steeper than the check allows");
        GameStatus.Set(EGameStatus.Game);
        // The racer starts out as Human, so other rides are switched to before the run.
        if (ride != ETransportType.Human) player.ChangeTransport(player.OpenTransports.Single(t => t.Type == ride));

        // Five units past the foot, so the racer has left the slope and is on the road behind it.
        var down = RunUntil(() => player.Transport!.Transform.Position.Z > foot.Z + 5f, 60f);

        var at = player.Transport!.Transform.Position;
        Assert.True(down, $"the {player.Transport.Type} is at {at}, put back {rescue.Rescues} times");
        Assert.Equal(0, rescue.Rescues);
        Assert.InRange(at.Y, foot.Y - 0.5f, foot.Y + 1.5f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_racer_who_goes_over_the_side_of_a_descent_is_put_back_at_its_top()
    {
        LoadContent(s_fixtures);
        var parts = BuildScene(Level([ETerrainType.Road, ETerrainType.RoadDown, ETerrainType.Road], ETransportType.Human, ETransportType.Car));
        var player = parts.Player!;
        var rescue = player.GetComponent<FallRescue>()!;
        var descent = Descent(ETerrainType.RoadDown);
        var top = descent.Transform.Position;
        GameStatus.Set(EGameStatus.Game);
        // The racer has to be 20 units into the descent first, and its lane is noted before it is
        // thrown off.
        Assert.True(RunUntil(() => player.Transport!.Transform.Position.Z > top.Z + 20f, 30f), $"the runner is at {player.Transport!.Transform.Position}");
        var lane = player.Transport!.Transform.Position.X;

        // Off the side, halfway down: nothing under it.
        player.Transport._rb!.Position = new Vector3(30f, top.Y - 10f, top.Z + 20f);
        var rescued = RunUntil(() => rescue.Rescues > 0, 10f);

        var back = player.Transport!.Transform.Position;
        Assert.True(rescued, $"the runner is at {back}");
        // Back in the lane it ran in, not at x = 30 where it fell.
        Assert.Equal(lane, back.X, 1);
        // The top of the descent is the place to return to, although the racer had already come 20
        // units further.
        Assert.InRange(back.Z, top.Z, top.Z + 1f);
        Assert.InRange(back.Y, top.Y - 0.2f, top.Y + 0.5f);
        Assert.Empty(Errors);
    }
}
