
/*
 * Plays races on a five-piece track with recorded rides and checks when each simulated player
 * taps, what it rides and how the race ends. The track, the finish and the AfterBuild hook are set
 * before LoadGame, so that the scene is built from them. Simulation.Play then runs a whole race
 * and returns its result, while the countdown test ticks the runtime and steps a RaceDriver by
 * itself. Rides.Spawned and Rides.Destroyed hold the order of the rides and the places where they
 * were left.
 */
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.App.Tests;

/// <summary>Whole races on the game scene with stand-in rides, played by the simulated player through the UI.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RaceDriverTests : RaceTest
{
    /// <summary>
    /// The pieces join end to end: road 10 to 30, helipad 30 to 40, road 40 to 50, water 50 to 70,
    /// road 70 to 130. The last one runs past the finish at 100, so there is ground on both sides
    /// of the line. Helicopter and Kayak are named by pieces but are not among the level's rides.
    /// </summary>
    public RaceDriverTests()
    {
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Ship, ETransportType.Deltaplan]);
        Track.Clear();
        Track.AddRange(
        [
            new TestPiece(EObstacleType.Road, 10f, 20f, ETransportType.Car, ETransportType.Human),
            new TestPiece(EObstacleType.Heli, 30f, 10f, ETransportType.Deltaplan, ETransportType.Helicopter),
            new TestPiece(EObstacleType.Road, 40f, 10f, ETransportType.Car, ETransportType.Human),
            new TestPiece(EObstacleType.Water, 50f, 20f, ETransportType.Ship, ETransportType.Kayak),
            new TestPiece(EObstacleType.Road, 70f, 60f, ETransportType.Car, ETransportType.Human),
        ]);
        FinishZ = 100f;
    }

    [Theory]
    [InlineData(SimulationPolicy.Perfect)]
    [InlineData(SimulationPolicy.Reactive)]
    [InlineData(SimulationPolicy.Random)]
    public void Every_player_waits_for_GO_which_comes_the_countdown_after_the_shuffle(SimulationPolicy policy)
    {
        LoadGame();
        var driver = new RaceDriver(Runtime, policy, seed: 1);
        Runtime.Tick();
        driver.PressStart();
        var pressed = Runtime.Time.Now;
        double? go = null;
        // Each frame ticks first and steps the driver after, so the driver acts on the state that
        // tick left. Until GO no button may be queued, and the cap of 1000 frames turns a race
        // that never starts into a failure.
        for (var frame = 0; frame < 1000 && go is null; frame++)
        {
            Runtime.Tick();
            driver.Step();
            if (GameStatus.Status == EGameStatus.Game) go = Runtime.Time.Now;
            else Assert.Null(Screens.Buttons!.Queued);
        }
        Assert.NotNull(go);
        var shuffle = RideTypes.Length * TransformationButton.ShuffleStep;
        // GO is due one ShuffleStep per ride type plus the countdown after the press. It may come
        // up to three frames late, but not early.
        Assert.InRange(go.Value - pressed, shuffle + RaceCountdown.Seconds, shuffle + RaceCountdown.Seconds + 3 * Runtime.Options.FrameTime);
        Assert.False(driver.Started && driver.RaceSeconds > Runtime.Options.FrameTime, "the race time counts from GO");
        Assert.Equal([ETransportType.Human], Rides.Spawned);
    }

    [Fact]
    public void The_perfect_player_taps_the_right_button_for_each_piece_sits_out_the_lesson_and_wins()
    {
        LoadGame();
        var result = Simulation.Play(Runtime, 1, SimulationPolicy.Perfect, 120f, seed: 1);

        var rides = string.Join(", ", Rides.Destroyed.Select(d => $"{d.Type} at {d.Position.Z:0.#}"));
        Assert.True(result.Result == SimulationResult.Win, $"{result.ToJson()}; rides left: {rides}");
        Assert.Equal(["Player"], result.FinishOrder);
        // The car waits until it would appear on the road, the boat until it would appear in the water; off the
        // boat, stopped at the shore, the car crawls out of the water. No switching back and forth.
        Assert.True(Rides.Spawned.SequenceEqual([ETransportType.Human, ETransportType.Car, ETransportType.Deltaplan, ETransportType.Car, ETransportType.Ship, ETransportType.Car]), rides);
        // The first ride is the one the racer starts with, not a switch: six spawned rides mean
        // five switches.
        Assert.Equal(Rides.Spawned.Count - 1, result.Switches);
        Assert.Equal(1, Prefs.GetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 0));
        // The right ride most of the way: about 97 units at 5 per second, plus the slow stretches around the switches.
        Assert.InRange(result.Seconds, 18, 35);
    }

    [Fact]
    public void The_reactive_player_taps_each_ride_once_its_racer_is_on_the_new_ground_and_finishes()
    {
        LoadGame();
        var result = Simulation.Play(Runtime, 1, SimulationPolicy.Reactive, 120f, seed: 1);

        var rides = string.Join(", ", Rides.Destroyed.Select(d => $"{d.Type} at {d.Position.Z:0.#}"));
        Assert.True(result.Result == SimulationResult.Win, $"{result.ToJson()}; rides left: {rides}");
        // Never ahead of the ground: the hang-glider comes once the racer's nose is on the helipad (z 30), the ship once
        // it is at the water (z 50); a stretch crossed quicker than a reaction gets no tap.
        var spawned = Rides.Spawned.Skip(1).ToList();
        var left = Rides.Destroyed.Select(d => d.Position.Z).ToList();
        // The bound is one unit short of the helipad at 30, since it is the nose that touches the
        // ground first and the position lies behind it.
        Assert.True(left[spawned.IndexOf(ETransportType.Deltaplan)] >= 29f, rides);
        Assert.True(left[spawned.IndexOf(ETransportType.Ship)] >= 49f, rides);
        Assert.Equal(ETransportType.Car, spawned[^1]);
        Assert.InRange(result.Switches, 4, 6);
    }

    /// <summary>A rival that never switches and only reports its finish.</summary>
    private sealed class Rival : TransformationControl
    {
        protected override void OnStoped() { }

        /// <summary>
        /// The base call comes first, so that the callback goes on the transport it leaves in
        /// _transport. Without the callback the rival's finish would not be reported.
        /// </summary>
        protected override void ApplyNewTransport()
        {
            base.ApplyNewTransport();
            _transport!.Finished = finish => finish.BotFinished();
        }
    }

    [Fact]
    public void A_rival_ahead_crosses_first_the_player_loses_and_the_finish_order_says_so()
    {
        // Must be set before LoadGame, which runs the build. The 75-unit lead leaves the rival so
        // little of the way to the finish at 100 that it gets there first without switching. Index
        // 1 is the racer reported as "Bot1".
        AfterBuild = parts =>
        {
            var rival = GameRacersBuilder.CreateRacer<Rival>(parts, 1)!;
            rival.Transport!.Transform.Position += new System.Numerics.Vector3(0f, 0f, 75f);
        };
        LoadGame();

        var result = Simulation.Play(Runtime, 1, SimulationPolicy.Perfect, 120f, seed: 1);

        Assert.Equal(SimulationResult.Fail, result.Result);
        // The player is listed although the race is lost, so the run goes on after the rival's
        // finish until the player crosses too.
        Assert.Equal(["Bot1", "Player"], result.FinishOrder);
    }

    [Fact]
    public void A_player_who_never_taps_runs_out_of_time_and_a_random_one_taps_through_the_bar()
    {
        LoadGame();
        var idle = Simulation.Play(Runtime, 1, SimulationPolicy.First, 8f, seed: 1);
        Assert.Equal(SimulationResult.Timeout, idle.Result);
        Assert.Equal(0, idle.Switches);
        Assert.Empty(idle.FinishOrder);

        LoadGame();
        var random = Simulation.Play(Runtime, 1, SimulationPolicy.Random, 12f, seed: 5);
        Assert.True(random.Switches >= 2, $"{random.Switches} switches in 12 s of tapping every 1 to 3 s");
        // Rides.Spawned still holds the idle race, so the two starting rides, one per LoadGame,
        // come on top of the switches.
        Assert.True(Rides.Spawned.Count >= random.Switches + 2);
    }

    [Fact]
    public void The_same_seed_plays_the_same_race()
    {
        LoadGame();
        var first = Simulation.Play(Runtime, 1, SimulationPolicy.Random, 30f, seed: 9).ToJson();
        Restart();
        // The first race may have set this flag by taking the hang-glider. It is put back so that
        // both races begin from the same preferences.
        Prefs.SetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 0);
        LoadGame();
        var second = Simulation.Play(Runtime, 1, SimulationPolicy.Random, 30f, seed: 9).ToJson();
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_result_line_has_the_keys_in_order()
    {
        // The seconds are rounded to one decimal, 31.4049 to 31.4, and the JSON has no spaces.
        var line = new SimulationResult(3, SimulationResult.Win, 31.4049, 5, ["Player", "Bot2"]).ToJson();
        Assert.Equal("""{"level":3,"result":"Win","seconds":31.4,"switches":5,"finishOrder":["Player","Bot2"]}""", line);
    }
}
