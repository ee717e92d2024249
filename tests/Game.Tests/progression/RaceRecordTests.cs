/*
 * Checks the records kept during a race and the texts made from them. Finish order and ground
 * times are filled by hand through Record and Add, then read back as places and as the ground that
 * cost the most time. That ground also feeds the tip of the fail menu, and the last tests pin how
 * places and times are spelled. No test depends on another, since each builds its own objects.
 */
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

public sealed class RaceRecordTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the English texts are in place before any
    /// expected string is compared.
    /// </summary>
    public RaceRecordTests() => EnglishTexts.Install();

    [Fact]
    public void The_finish_order_counts_a_racer_once_at_its_first_crossing()
    {
        var (a, b, c) = (new object(), new object(), new object());
        var order = new FinishOrder();
        Assert.True(order.Record(b));
        Assert.True(order.Record(a));
        Assert.False(order.Record(b));
        Assert.Equal(2, order.Count);
        Assert.Equal(1, order.PlaceOf(b));
        Assert.Equal(2, order.PlaceOf(a));
        Assert.Equal(0, order.PlaceOf(c));
    }

    /// <summary>
    /// Stretches of zero or negative seconds leave no ground to report. In the row with three road
    /// stretches, 1 + 1 + 1 = 3 seconds beats 2.5 of water, so times must be summed per ground
    /// before they are compared.
    /// </summary>
    public static TheoryData<(EObstacleType, ETransportType, float)[], EObstacleType?, ETransportType?> Grounds => new()
    {
        { [], null, null },
        { [(EObstacleType.Road, ETransportType.Car, 0f), (EObstacleType.Water, ETransportType.Ship, -1f)], null, null },
        { [(EObstacleType.Road, ETransportType.Car, 1.5f), (EObstacleType.Water, ETransportType.Ship, 2f)], EObstacleType.Water, ETransportType.Ship },
        // Many short stretches of road add up to more than one long swim.
        { [(EObstacleType.Road, ETransportType.Car, 1f), (EObstacleType.Water, ETransportType.Ship, 2.5f), (EObstacleType.Road, ETransportType.Car, 1f), (EObstacleType.Road, ETransportType.Car, 1f)], EObstacleType.Road, ETransportType.Car },
        // A tie goes to the ground met first.
        { [(EObstacleType.Stair, ETransportType.Human, 2f), (EObstacleType.Sand, ETransportType.Buggy, 2f)], EObstacleType.Stair, ETransportType.Human },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void The_ground_where_most_time_went_is_the_one_to_learn((EObstacleType, ETransportType, float)[] stretches, EObstacleType? ground, ETransportType? suited)
    {
        var times = new GroundTimes();
        foreach (var (g, s, seconds) in stretches) times.Add(g, s, seconds);
        Assert.Equal(ground, times.MostLost?.Ground);
        Assert.Equal(suited, times.MostLost?.Suited);
        // Each row gives ground and suited both null or both set, which is what makes
        // suited!.Value valid here. With no lost time the tip is null, not an empty text.
        Assert.Equal(ground is null ? null : $"Tip: take the {ScreenTexts.TransportName(suited!.Value)} on {ScreenTexts.GroundName(ground.Value)}", FailMenu.TipText(times));
    }

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    public void Places_read_as_ordinals(int place, string text) => Assert.Equal(text, ScreenTexts.Place(place));

    /// <summary>
    /// Tenths are cut off, not rounded: 42.37 reads 0:42.3, and 61.05 is one minute and 1.05
    /// seconds, so 1:01.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(42.37f, "0:42.3")]
    [InlineData(61.05f, "1:01.0")]
    [InlineData(600f, "10:00.0")]
    public void Race_times_read_as_minutes_seconds_and_tenths(float seconds, string text) => Assert.Equal(text, ScreenTexts.RaceTime(seconds));
}
