using TerraRace.Game.Screens;

namespace TerraRace.Game.Tests.Screens;

public sealed class RaceStandingsTests
{
    public RaceStandingsTests() => EnglishTexts.Install();

    private static int[] Places(RaceStandings standings) => [.. Enumerable.Range(0, standings.Count).Select(standings.PlaceOf)];

    [Fact]
    public void Racers_take_places_by_progress_and_change_them_as_they_pass_each_other()
    {
        var standings = new RaceStandings(3);
        Assert.Equal([1, 2, 3], Places(standings));

        standings.Update([0.10f, 0.30f, 0.20f]);
        Assert.Equal([3, 1, 2], Places(standings));
        Assert.Equal([1, 2, 0], standings.Order);

        // Racer 0 passes both.
        standings.Update([0.35f, 0.31f, 0.22f]);
        Assert.Equal([1, 2, 3], Places(standings));

        // Racer 2 passes racer 1 only.
        standings.Update([0.40f, 0.32f, 0.33f]);
        Assert.Equal([1, 3, 2], Places(standings));
    }

    [Fact]
    public void Level_racers_keep_the_order_they_had_until_one_gets_ahead()
    {
        var standings = new RaceStandings(3);
        standings.Update([0.2f, 0.3f, 0.1f]);
        Assert.Equal([2, 1, 3], Places(standings));

        // Racer 0 draws level with racer 1: no swap, and no flicker while they run side by side.
        standings.Update([0.3f, 0.3f, 0.1f]);
        Assert.Equal([2, 1, 3], Places(standings));
        standings.Update([0.31f, 0.31f, 0.1f]);
        Assert.Equal([2, 1, 3], Places(standings));

        standings.Update([0.32f, 0.31f, 0.1f]);
        Assert.Equal([1, 2, 3], Places(standings));
    }

    [Fact]
    public void Those_through_the_finish_keep_their_crossing_order_whoever_rolls_further_past_it()
    {
        var standings = new RaceStandings(4);
        standings.Update([0.90f, 0.95f, 0.50f, 0.99f]);
        standings.Update([0.98f, 1.01f, 0.60f, 0.99f]);
        Assert.Equal(1, standings.PlaceOf(1));

        // Racer 0 and racer 3 cross in the same update: the further one first.
        standings.Update([1.02f, 1.03f, 0.70f, 1.05f]);
        Assert.Equal([3, 1, 4, 2], Places(standings));

        // Past the line a slower finisher rolls on beyond an earlier one: the places stand.
        standings.Update([1.30f, 1.04f, 0.80f, 1.06f]);
        Assert.Equal([3, 1, 4, 2], Places(standings));

        // A racer still on the track, however far it gets short of the line, stays behind every finisher.
        standings.Update([1.30f, 1.04f, 0.999f, 1.06f]);
        Assert.Equal(4, standings.PlaceOf(2));
        standings.Update([1.30f, 1.04f, 1.2f, 1.06f]);
        Assert.Equal([3, 1, 4, 2], Places(standings));
    }

    [Fact]
    public void A_racer_without_progress_this_update_keeps_its_last()
    {
        var standings = new RaceStandings(2);
        standings.Update([0.5f, 0.4f]);
        standings.Update([float.NaN, 0.45f]);
        Assert.Equal([1, 2], Places(standings));
    }

    [Fact]
    public void An_update_for_another_number_of_racers_is_refused()
    {
        var standings = new RaceStandings(2);
        Assert.Throws<ArgumentException>(() => standings.Update([0.1f, 0.2f, 0.3f]));
    }

    [Theory]
    [InlineData(1, 4, "1st / 4")]
    [InlineData(2, 4, "2nd / 4")]
    [InlineData(3, 4, "3rd / 4")]
    [InlineData(4, 4, "4th / 4")]
    [InlineData(11, 13, "11th / 13")]
    [InlineData(12, 13, "12th / 13")]
    [InlineData(13, 13, "13th / 13")]
    [InlineData(21, 23, "21st / 23")]
    [InlineData(22, 23, "22nd / 23")]
    public void A_place_reads_as_an_ordinal_out_of_the_field(int place, int count, string caption) =>
        Assert.Equal(caption, RaceStandings.Caption(place, count));

    [Fact]
    public void The_caption_of_a_racer_follows_its_place()
    {
        var standings = new RaceStandings(4);
        standings.Update([0.1f, 0.4f, 0.3f, 0.2f]);
        Assert.Equal("4th / 4", standings.CaptionOf(0));
        standings.Update([0.5f, 0.4f, 0.3f, 0.2f]);
        Assert.Equal("1st / 4", standings.CaptionOf(0));
        Assert.Same(standings.CaptionOf(0), standings.CaptionOf(0));
    }

    public static TheoryData<float[], bool[], int[]> Lanes => new()
    {
        // Far apart: every marker on the line.
        { [0f, 100f, 200f], [false, false, false], [0, 0, 0] },
        // Two bots on top of each other: the second steps up.
        { [50f, 60f, 300f], [false, false, false], [0, 1, 0] },
        // Three bots bunched: on the line, above, below.
        { [50f, 55f, 60f], [false, false, false], [0, 1, -1] },
        // The player's marker keeps the line: a bot on it makes way, even one listed first.
        { [50f, 52f], [false, true], [1, 0] },
        // The whole field at the start, the player first: the bots take the lanes around it.
        { [0f, 0f, 0f, 0f], [true, false, false, false], [0, 1, -1, 2] },
        // Touching but not overlapping: both stay on the line.
        { [0f, 28f], [false, false], [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void Overlapping_markers_are_pushed_off_the_line_and_the_players_never_moves(float[] xs, bool[] pinned, int[] expected)
    {
        var lanes = new int[xs.Length];
        ProgressOfLevelUI.AssignLanes(xs, pinned, 28f, lanes, new int[xs.Length]);
        Assert.Equal(expected, lanes);
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 1f)]
    [InlineData(-1, 0f, -1f)]
    [InlineData(2, 1f, 1f)]
    [InlineData(-2, -1f, -1f)]
    public void A_lane_puts_the_marker_above_or_below_and_from_the_third_on_beside_too(int lane, float besides, float ups)
    {
        var offset = ProgressOfLevelUI.LaneOffset(lane, 20f);
        Assert.Equal(besides * 20f, offset.X, 3);
        Assert.Equal(ups * 20f * ProgressOfLevelUI.LaneStep, offset.Y, 3);
    }
}
