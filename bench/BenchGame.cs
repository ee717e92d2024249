using TerraRace.App;
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Bench;

/// <summary>The real game in a headless runtime for the benchmarks: the shipped content, levels to load, a player to drive.</summary>
internal sealed class BenchGame : IDisposable
{
    public const string Scene = "Bench game";

    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "terrarace-bench-" + Guid.NewGuid().ToString("N"));

    public BenchGame()
    {
        GameStatus.Reset();
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = _dataDirectory, LogToStandardError = false, Seed = 1, Headless = true });
        Content = GameContent.Load(Runtime, ContentRoot);
        // The game scene is built here rather than registered, so the SDK's start-up steps are added by hand.
        Module.GeneralSDK.SdkStartup.Register(Runtime);
        Runtime.RegisterScene(Scene, scene =>
        {
            var parts = GameScene.Build(scene, Content);
            if (Level is null) return;
            parts.LevelController.IsTesting = true;
            parts.LevelController.TestLevel = Level;
        });
    }

    /// <summary>The folder of TerraRace.slnx above the bench's build.</summary>
    public static string RepositoryRoot { get; } = FindRepository();

    /// <summary>The data folder of the repository.</summary>
    public static string ContentRoot { get; } = Path.Combine(RepositoryRoot, "data");

    public Runtime Runtime { get; }

    public GameContent Content { get; }

    /// <summary>The level the next load plays; none plays the level the counter points at.</summary>
    public LevelData? Level { get; set; }

    public RaceDriver? Driver { get; private set; }

    /// <summary>A level of the given pieces that offers the given transports (the first is the one everybody starts on).</summary>
    public static LevelData MakeLevel(IEnumerable<ETerrainType> terrains, params ETransportType[] transports) => new()
    {
        TerrainTypes = [.. terrains],
        TransportTypes = transports,
        BotData = new BotData(0.5f, 1f, 0, 2, 80f),
        Name = "bench",
        Source = "bench",
    };

    /// <summary>A settled race: a straight road of <paramref name="roads"/> pieces where everybody starts on a car and stays on it.</summary>
    public static LevelData SteadyLevel(int roads) => MakeLevel(Enumerable.Repeat(ETerrainType.Road, roads), ETransportType.Car);

    /// <summary>Loads the game scene, presses start and races <paramref name="seconds"/> of game time with the perfect player.</summary>
    public void StartRace(double seconds)
    {
        GameStatus.Reset();
        Runtime.LoadSceneNow(Scene);
        Driver = new RaceDriver(Runtime, SimulationPolicy.Perfect, seed: 1);
        Runtime.Tick();
        Driver.PressStart();
        while (!Driver.Started || Driver.RaceSeconds < seconds) Frame();
    }

    /// <summary>One frame, and the player's look at it.</summary>
    public void Frame()
    {
        Runtime.Tick();
        Driver?.Step();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameStatus.Reset();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TerraRace.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No TerraRace.slnx above {AppContext.BaseDirectory}.");
    }
}
