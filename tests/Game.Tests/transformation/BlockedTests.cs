/*
 * Checks when a racer counts as blocked: during the race, on ground its ride cannot use, after
 * standing still for BlockedAfter seconds. NewRacer builds a bare level and racer whose ride takes
 * its speed and its ground reports from the test, and collects the Blocked cues in _cues. The
 * tests then change the status, ground or speed, and let time pass with Run. Both the cues and
 * IsBlocked are checked, since the cue comes once per stop while the flag lasts until the racer is
 * free.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transformation;

public sealed class BlockedTests : GameTest
{
    /// <summary>
    /// A concrete racer with an empty stop hook, so the blocked logic of the base class is tested
    /// without a player's or a bot's reaction.
    /// </summary>
    private sealed class Racer : TransformationControl
    {
        protected override void OnStoped() { }
    }

    /// <summary>A road car whose speed the test sets and which reports ground as a terrain entry would.</summary>
    private sealed class RoadRide : StandInTransport, ICanRoad
    {
        public float Speed;

        public override ETransportType Type => ETransportType.Car;

        public override float CurrentSpeed => Speed;

        public float RoadSpeed => 1f;

        public void SetRoadSpeed() { }

        /// <summary>
        /// Raises the base class's terrain event on behalf of the test, so no track or collision is
        /// needed.
        /// </summary>
        public void Report(Terrain terrain) => InvokeTerrainChanged(terrain);
    }

    private const float Frame = 0.01f;

    private readonly List<CueEvent> _cues = [];

    private (Racer Racer, RoadRide Ride) NewRacer()
    {
        var level = Runtime.CreateObject("Level");
        var converter = level.AddComponent<LevelDataConverter>();
        var controller = level.AddComponent<LevelController>(c =>
        {
            // The level controller gets an empty test level, so no level content has to be loaded.
            c.IsTesting = true;
            c.TestLevel = new LevelData();
            c.Bind(converter);
        });
        var racer = Runtime.CreateObject("Racer");
        var ride = racer.CreateChild("Ride").AddComponent<RoadRide>(r => r.Speed = 3f);
        var control = racer.AddComponent<Racer>(p =>
        {
            p.Bind(new RacerParts { LevelController = controller, Material = new Material("Racer", Color.White), Transport = ride });
            p._timeOfStoping = 2f;
        });
        GameCues.For(Runtime).Listen(e =>
        {
            if (e.Kind == Cue.Blocked) _cues.Add(e);
        });
        // Runs the first frame here, so a test starts with a racer that has already been updated
        // once.
        Runtime.Tick(Frame);
        return (control, ride);
    }

    private Terrain Ground(EObstacleType type) =>
        Runtime.CreateObject(type.ToString()).AddComponent<Terrain>(t => t.ObstacleType = type);

    private void Run(float seconds)
    {
        // Rounds before the cast, because a quotient such as 99.99 would otherwise be cut to 99
        // and lose a frame. Run(1f) is 100 frames.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) Runtime.Tick(Frame);
    }

    private void Race()
    {
        GameStatus.Set(EGameStatus.Game);
        Runtime.Tick(Frame);
    }

    [Fact]
    public void A_car_stopped_by_stairs_is_blocked_once_for_the_whole_stop_and_again_after_it_moved()
    {
        var (racer, ride) = NewRacer();
        Race();
        ride.Report(Ground(EObstacleType.Stair));
        Run(1f);
        Assert.Empty(_cues); // still driving up to the stairs

        ride.Speed = 0f;
        // Stops 0.05 seconds, or five frames, short of the limit to show that the cue does not
        // come early. The five seconds after it would reveal a cue that repeats.
        Run(TransformationControl.BlockedAfter - 0.05f);
        Assert.Empty(_cues);
        Run(5f);
        var cue = Assert.Single(_cues);
        Assert.Same(ride.GameObject, cue.Source);
        Assert.False(cue.IsPlayer);
        Assert.True(racer.IsBlocked);

        // Moving clears the flag and arms the cue again, so the next stop on the same stairs gives
        // a second one.
        ride.Speed = 2f;
        Run(0.1f);
        Assert.False(racer.IsBlocked);
        ride.Speed = 0f;
        Run(1f);
        Assert.Equal(2, _cues.Count);
    }

    /// <summary>
    /// Each row takes away one condition: three stand on stairs outside the race, and the Game row
    /// stands on road, which a car can use.
    /// </summary>
    [Theory]
    [InlineData(EGameStatus.Menu, false)] // waiting at the start
    [InlineData(EGameStatus.Game, true)] // stopped on its own ground
    [InlineData(EGameStatus.Win, false)]
    [InlineData(EGameStatus.Fail, false)]
    public void A_racer_standing_on_ground_it_can_ride_or_outside_the_race_is_never_blocked(EGameStatus status, bool onRoad)
    {
        var (racer, ride) = NewRacer();
        GameStatus.Set(status);
        ride.Report(Ground(onRoad ? EObstacleType.Road : EObstacleType.Stair));
        ride.Speed = 0f;
        Run(3f);
        Assert.Empty(_cues);
        Assert.False(racer.IsBlocked);
    }

    [Fact]
    public void A_ride_held_still_before_the_off_is_not_blocked_and_new_ground_starts_the_watch_over()
    {
        var (racer, ride) = NewRacer();
        Race();
        ride.Report(Ground(EObstacleType.Stair));
        ride.On = false; // the ride does not drive itself yet
        ride.Speed = 0f;
        Run(1f);
        Assert.Empty(_cues);

        ride.On = true;
        Run(1f);
        Assert.Single(_cues);
        // Usable ground frees the racer although its speed is still zero. The climb reported
        // afterwards starts a new wait and gives the second cue.
        ride.Report(Ground(EObstacleType.Road));
        Run(1f);
        Assert.False(racer.IsBlocked);
        ride.Report(Ground(EObstacleType.Climb));
        Run(1f);
        Assert.Equal(2, _cues.Count);
    }
}
