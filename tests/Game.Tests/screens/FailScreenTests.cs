/*
 * Runs races on the test track, ends them by setting the Fail status by hand, and reads the fail
 * screen's labels by object name beside the race record they come from. The race tests share one
 * path: load the game, start the race, let it run as far as the case needs, set the status, then
 * tick once before reading the screen. The percent theory at the end calls the text method alone
 * and needs no race.
 */
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Screens;

public sealed class FailScreenTests : RaceTest
{
    private RaceRecord Record => Screens.Record!;

    private FailMenu Fail => Screens.Fail!;

    /// <summary>
    /// Hidden labels are searched too, and Single throws when a name is missing or used twice, so
    /// renaming a label breaks the test loudly.
    /// </summary>
    private string Line(string name) =>
        Fail.GameObject.GetComponentsInChildren<TerraRace.Engine.UI.Text>(includeInactive: true).Single(t => t.GameObject.Name == name).Value;

    [Theory]
    [InlineData(false, "Tip: take the CAR on the road")]
    [InlineData(true, "Tip: take the SHIP on water")]
    public void The_tip_names_the_ride_for_the_ground_where_the_player_lost_most_time(bool carToTheWater, string tip)
    {
        LoadGame();
        StartRace();
        if (carToTheWater)
        {
            Tap(ETransportType.Car);
            Assert.True(Runtime.RunUntil(() => Player.LastTerrain?.ObstacleType == EObstacleType.Water, 900), "the car never reached the water");
            RunSeconds(3f); // a car on the water goes nowhere
        }
        else
        {
            // The runner walks the road a car would have raced.
            Assert.True(Runtime.RunUntil(() => Ridden.Transform.Position.Z > 22f, 900), "the runner never got along the road");
        }

        GameStatus.Set(EGameStatus.Fail);
        Runtime.Tick();

        Assert.True(Fail.GameObject.ActiveInHierarchy);
        Assert.Equal(tip, Line("Tip"));
        // Ties the tip to its source: the expected ground must hold more than a second of the
        // record, not just a trace.
        Assert.True(Record.Ground.SecondsOn(carToTheWater ? EObstacleType.Water : EObstacleType.Road) > 1f);
    }

    [Fact]
    public void The_share_reached_is_taken_when_the_first_racer_crosses_and_stays_while_the_player_runs_on()
    {
        LoadGame();
        // The stand-in track is laid without the track builder, which would measure it.
        var start = Runtime.FindObjectsOfType<Location>().First();
        var finish = Parts.Scene.CreateObject("Finish place").AddComponent<Location>();
        finish.Transform.Position = new System.Numerics.Vector3(0f, 0f, FinishZ);
        Parts.ProgressOfLevel!.Init(start, finish);
        StartRace();
        Assert.True(Runtime.RunUntil(() => Ridden.Transform.Position.Z > 20f, 900));
        Runtime.Tick();
        var atCrossing = Record.Reached;
        // Neither 0 nor 1 fits this range, so a share that was never measured, or that was cut off
        // at the full track, fails here.
        Assert.InRange(atCrossing, 0.05f, 0.95f);

        // No frame passes between reading atCrossing and this crossing, so the kept share can be
        // compared exactly further down, without a tolerance.
        Record.Order.Record(new object()); // a rival over the line
        RunSeconds(1f);
        // Proves that the live share moved on; otherwise the equality below would also hold for a
        // player who stood still.
        Assert.True(Parts.ProgressOfLevel!.Distance(Ridden.Transform.Position.Z) > atCrossing + 0.02f, "the player ran on");
        GameStatus.Set(EGameStatus.Fail);
        Runtime.Tick();

        Assert.Equal(atCrossing, Record.Reached);
        Assert.Equal(FailMenu.ReachedText(atCrossing), Line("Reached"));
    }

    [Fact]
    public void A_race_without_time_lost_shows_no_tip()
    {
        LoadGame();
        StartRace();
        GameStatus.Set(EGameStatus.Fail);
        Runtime.Tick();
        Assert.Null(Record.Ground.MostLost);
        Assert.False(Fail.GameObject.GetComponentsInChildren<TerraRace.Engine.UI.Text>(includeInactive: true).Single(t => t.GameObject.Name == "Tip").GameObject.ActiveSelf);
    }

    /// <summary>
    /// The fraction is cut, not rounded: 0.999 is 99.9 % and reads 99. Shares outside 0 to 1 are
    /// held to the ends, so 1.3 reads 100 and -0.2 reads 0.
    /// </summary>
    [Theory]
    [InlineData(0.734f, "You reached 73 %")]
    [InlineData(0.999f, "You reached 99 %")]
    [InlineData(1f, "You reached 100 %")]
    [InlineData(1.3f, "You reached 100 %")]
    [InlineData(-0.2f, "You reached 0 %")]
    public void The_share_reached_is_written_in_whole_percents_never_rounded_up(float reached, string text) =>
        Assert.Equal(text, FailMenu.ReachedText(reached));
}
