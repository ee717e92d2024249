using TerraRace.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace TerraRace.Game.Tests;

/// <summary>
/// A fresh headless runtime per test with its own data folder, and the process-wide game state reset before and
/// after, so no test sees another's status handlers or level controller.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly string _dataDir;

    protected GameTest()
    {
        ResetProcessState();
        _dataDir = Path.Combine(Path.GetTempPath(), "terrarace-game-tests", Guid.NewGuid().ToString("N"));
        Runtime = NewRuntime();
    }

    protected Runtime Runtime { get; private set; }

    protected Preferences Prefs => Runtime.Prefs;

    /// <summary>A runtime over the same data folder, as after a restart of the game.</summary>
    protected Runtime Restart()
    {
        Runtime.Dispose();
        ResetProcessState();
        Runtime = NewRuntime();
        return Runtime;
    }

    protected IEnumerable<string> Errors => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    private Runtime NewRuntime() => new(new RuntimeOptions
    {
        DataDirectory = _dataDir,
        Seed = 1,
        Headless = true,
        LogToStandardError = false,
        CaptureLog = true,
    });

    private static void ResetProcessState()
    {
        GameStatus.Reset();
        LevelController.ClearInstance();
        GameAds.Reset();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ResetProcessState();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
