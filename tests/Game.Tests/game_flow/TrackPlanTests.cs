/*
 * Checks the order of pieces that TrackPlan.Build makes from a level's terrain list: the level's
 * own pieces, a closing piece after each water run left open, then the finish and the run-out
 * road. The cases list only what comes before the finish, and the theory appends the rest.
 */
using TerraRace.Game.GameFlow;
using static TerraRace.Game.GameFlow.ETerrainType;

namespace TerraRace.Game.Tests.GameFlow;

public sealed class TrackPlanTests
{
    private static readonly TrackPiece[] s_runOut = Enumerable.Repeat(new TrackPiece(ETrackPieceRole.RunOut, Road), 20).ToArray();

    private static TrackPiece L(ETerrainType t) => new(ETrackPieceRole.Level, t);

    private static TrackPiece Closing => new(ETrackPieceRole.WaterClosing, WaterEnd);

    /// <summary>
    /// Only Water opens a run. In Water, Stair, Water, Water the first run is closed before the
    /// stairs and the second at the end. A WaterEnd from the level itself closes the run and keeps
    /// its Level role, so no second one is added.
    /// </summary>
    public static TheoryData<ETerrainType[], TrackPiece[]> Cases => new()
    {
        { [Water, Water, Road], [L(Water), L(Water), Closing, L(Road)] },
        { [Water, WaterEnd], [L(Water), L(WaterEnd)] },
        { [Road, Water], [L(Road), L(Water), Closing] },
        { [], [] },
        { [Water, Stair, Water, Water], [L(Water), Closing, L(Stair), L(Water), L(Water), Closing] },
        { [Water, Water_Start, Pool], [L(Water), Closing, L(Water_Start), L(Pool)] },
        { [Road, SandStart, Sand, Rails], [L(Road), L(SandStart), L(Sand), L(Rails)] },
        { [WaterEnd, Water, WaterEnd, WaterEnd], [L(WaterEnd), L(Water), L(WaterEnd), L(WaterEnd)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Water_runs_are_closed_then_the_finish_and_twenty_road_pieces_follow(ETerrainType[] terrains, TrackPiece[] before)
    {
        var expected = before.Append(TrackPiece.Finish).Concat(s_runOut);

        Assert.Equal(expected, TrackPlan.Build(terrains));
    }

    [Fact]
    public void Nothing_but_water_closing_is_added_inside_the_track()
    {
        ETerrainType[] terrains = [SandStart, Sand, SandEnd, RailsStart, Rails, RailsEnd, Pool_Start, Pool, Pool_End];

        var plan = TrackPlan.Build(terrains);

        // Cuts the plan at the finish, so the run-out does not count as part of the track.
        Assert.Equal(terrains, plan.TakeWhile(p => p.Role != ETrackPieceRole.Finish).Select(p => p.TerrainType));
    }
}
