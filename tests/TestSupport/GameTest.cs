
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Screens;

namespace TerraRace.Tests;

/// <summary>
/// A fresh headless runtime per test with its own data folder, and the process-wide game state reset before and
/// after, so no test sees another's status handlers or level controller.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly TempFolder _dataDir = new("game-tests");

    protected GameTest()
    {
        ResetProcessState();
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

    /// <summary>A runtime with the SDK's start-up steps, so each test starts the SDK afresh, as an application start does.</summary>
    private Runtime NewRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = _dataDir.Path,
            Seed = 1,
            Headless = true,
            LogToStandardError = false,
            CaptureLog = true,
        });
        Module.GeneralSDK.SdkStartup.Register(runtime);
        return runtime;
    }

    private static void ResetProcessState()
    {
        GameStatus.Reset();
        LevelController.ClearInstance();
        GameAds.Reset();
        Languages.Reset();
        EnglishTexts.Install();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ResetProcessState();
        _dataDir.Dispose();
        // Saves that older versions kept beside the data folder, as some tests place them.
        File.Delete(_dataDir.Path + Save.DefaultFileName);
        File.Delete(_dataDir.Path + Save.DefaultFileName + Save.MigratedSuffix);
        GC.SuppressFinalize(this);
    }
}
