/*
 * Checks when a racer that does not move is reported as stuck. Racer builds a racer on a ride
 * whose speed the test sets freely, and Run drives the engine clock in frames of 0.01 s. Probe
 * notes the clock time of each OnStoped call, and the tests compare those times or their number
 * with the race status and the ride's speed. Since GameStatus decides whether the count runs, each
 * test sets it before the stretch it measures.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transformation;

public sealed class StandstillTests : GameTest
{
    private sealed class Probe : TransformationControl
    {
        public List<double> Stops { get; } = [];

        protected override void OnStoped() => Stops.Add(Time.Now);
    }

    private sealed class StillRide : StandInTransport
    {
        public float Speed;

        public override ETransportType Type => ETransportType.Car;

        public override float CurrentSpeed => Speed;
    }

    private const float TimeOfStoping = 1f;
    private const float Frame = 0.01f;

    private (Probe Probe, StillRide Ride) Racer(float speed)
    {
        var racer = Runtime.CreateObject("Racer");
        var ride = racer.CreateChild("Ride").AddComponent<StillRide>(r => r.Speed = speed);
        var probe = racer.AddComponent<Probe>(p =>
        {
            p.Bind(new RacerParts { LevelController = Level(), Material = new Material("Racer", Color.White), Transport = ride });
            // Set to one second here, so every expected time in these tests follows from
            // TimeOfStoping.
            p._timeOfStoping = TimeOfStoping;
        });
        return (probe, ride);
    }

    /// <summary>A level that offers no transports, so the racer keeps the one it stands on.</summary>
    private LevelController Level()
    {
        var level = Runtime.CreateObject("Level");
        var converter = level.AddComponent<LevelDataConverter>();
        return level.AddComponent<LevelController>(c =>
        {
            c.IsTesting = true;
            c.TestLevel = new LevelData();
            c.Bind(converter);
        });
    }

    private void Run(float seconds)
    {
        // Rounded, not cut off: a float division such as 0.8 / 0.01 may land just under 80, and a
        // plain cast would then lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) Runtime.Tick(Frame);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.009f)]
    [InlineData(-2f)] // rolling backwards counts as standing
    public void A_racer_standing_through_the_race_is_stuck_after_the_standstill_time_and_again_every_standstill_time(float speed)
    {
        var (probe, _) = Racer(speed);
        Runtime.Tick(Frame);
        GameStatus.Set(EGameStatus.Game);
        var start = Runtime.Time.Now;

        // 0.95 s, just short of the first report. The next run brings the total to 4.05 s, so a
        // count of three also needs the fourth report to come later than that.
        Run(TimeOfStoping - 0.05f);
        Assert.Empty(probe.Stops);
        Run(3.1f);

        Assert.Equal(3, probe.Stops.Count);
        // Each period may run over by up to three frames, and the overrun adds up because the next
        // period starts late: 1 to 1.03 s, 2 to 2.06 s, 3 to 3.09 s.
        for (var i = 0; i < 3; i++) Assert.InRange(probe.Stops[i] - start, (i + 1) * TimeOfStoping, (i + 1) * TimeOfStoping + (i + 1) * 3 * Frame);
    }

    [Theory]
    [InlineData(EGameStatus.Menu)]
    [InlineData(EGameStatus.Win)]
    [InlineData(EGameStatus.Fail)]
    [InlineData(EGameStatus.Pause)]
    public void Outside_the_race_a_still_racer_is_never_stuck(EGameStatus status)
    {
        var (probe, _) = Racer(0f);
        GameStatus.Set(status);
        // Five standstill times, so a count running in the wrong status would show.
        Run(5f);
        Assert.Empty(probe.Stops);
    }

    [Fact]
    public void Moving_starts_the_count_over_and_the_race_end_stops_it()
    {
        var (probe, ride) = Racer(0f);
        Runtime.Tick(Frame);
        GameStatus.Set(EGameStatus.Game);
        Run(0.8f);
        ride.Speed = 3f;
        Run(0.1f);
        ride.Speed = 0f;
        Run(0.8f);
        Assert.Empty(probe.Stops); // 0.8 s, a move, 0.8 s: never a full second still

        // 0.8 s and 0.3 s make 1.1 s still since the move, enough for one report but not two.
        Run(0.3f);
        Assert.Single(probe.Stops);
        GameStatus.Set(EGameStatus.Win);
        Run(3f);
        Assert.Single(probe.Stops);
    }
}
