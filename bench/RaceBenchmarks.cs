using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Bench;

/// <summary>
/// <see cref="SteadyRaceFrame"/>: one headless frame of the game scene in a race that has settled, the four racers
/// on cars down a long road (no switches, nobody tapping), after warm-up; it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 400)]
public class SteadyRaceBenchmarks
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame { Level = BenchGame.SteadyLevel(400) };
        _game.StartRace(seconds: 3);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void SteadyRaceFrame() => _game.Runtime.Tick();
}

/// <summary>
/// <see cref="RaceSecond"/>: one second of game time (60 headless frames) of level 13 raced by the perfect player
/// and three bots, switches included, pinned to one core. Simulated seconds per wall second = 1 s / the mean.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OneCore))]
public class RaceSpeedBenchmarks
{
    private const int LevelNumber = 13;
    private BenchGame _game = null!;

    private sealed class OneCore : ManualConfig
    {
        public OneCore() => AddJob(Job.Default.WithAffinity(1).WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(12).WithInvocationCount(12).WithUnrollFactor(1));
    }

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _game.Runtime.Prefs.SetInt(LevelController.CurrentLevelKey, LevelNumber - 1);
    }

    /// <summary>A fresh race for each iteration, two seconds in, so the twelve seconds measured stay inside the race.</summary>
    [IterationSetup]
    public void StartRace() => _game.StartRace(seconds: 2);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void RaceSecond()
    {
        for (var i = 0; i < 60; i++) _game.Frame();
    }
}

/// <summary><see cref="BuildGameScene"/>: loading the "Game" scene for a 30-piece level, up to the track laid on its first frame.</summary>
[MemoryDiagnoser]
public class SceneBuildBenchmarks
{
    /// <summary>A 30-piece track with every kind of piece the game has (the builder adds a closing piece after the water).</summary>
    public static readonly ETerrainType[] ThirtyPieces =
    [
        ETerrainType.Road, ETerrainType.RoadUp, ETerrainType.Stair, ETerrainType.RoadDown, ETerrainType.Water, ETerrainType.Water,
        ETerrainType.Road, ETerrainType.Climbing, ETerrainType.Heli, ETerrainType.Container, ETerrainType.Trampoline, ETerrainType.Box,
        ETerrainType.SandStart, ETerrainType.Sand, ETerrainType.SandEnd, ETerrainType.TrainStation, ETerrainType.Rails, ETerrainType.RailsEnd,
        ETerrainType.Small_Bridge, ETerrainType.BridgeWood, ETerrainType.Rocks, ETerrainType.Bridge, ETerrainType.Bridge_Obstacle,
        ETerrainType.Pool_Start, ETerrainType.Pool, ETerrainType.Pool_End, ETerrainType.Escalator, ETerrainType.Ladder, ETerrainType.Water_Start,
    ];

    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame { Level = BenchGame.MakeLevel(ThirtyPieces, Enum.GetValues<ETransportType>()) };
        BuildGameScene();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void BuildGameScene()
    {
        _game.Runtime.LoadSceneNow(BenchGame.Scene);
        _game.Runtime.Tick();
    }
}
