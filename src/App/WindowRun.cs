using TerraRace.Engine.Core;
using TerraRace.Engine.Window;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.App;

/// <summary>The game (or the demo scene) in a window, up to its first frame; then the mode's own part, or the player's until the window closes.</summary>
internal static class WindowRun
{
    /// <param name="options">The run's command line.</param>
    /// <param name="contentRoot">The folder the levels and tables are read from.</param>
    /// <param name="then">What the mode does once the first frame is drawn (a screenshot, a script), in a 1280x720 window on a
    /// temporary data folder; null: the player plays in a resizable window on the saved game.</param>
    public static int Run(AppOptions options, string contentRoot, Func<GameWindow, Runtime, int>? then)
    {
        var clock = new StartupClock();
        // The tables are read while the window opens (the main thread waits in raylib meanwhile).
        var tables = Task.Run(() => ContentTables.Read(contentRoot));
        var screenshot = then is not null;
        using var data = ScratchFolder.For(options.DataDirectory, temporary: screenshot);
        using var folderLock = Launch.LockDataFolder(data.Path);
        if (folderLock is null) return 2;
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, Seed = options.Seed, Headless = false });
        new Save(runtime.DataFolder.Path, runtime.Log).RemoveStaleTemporaryFiles();
        // Before the window: a preset graphics setting decides how it opens.
        PresetPreferences.Apply(runtime.Prefs, options.Preferences);
        clock.Mark("runtime");
        GameWindow window;
        try
        {
            // A screenshot or a script: 1280x720 unless --size says otherwise.
            window = GameWindow.Open(new WindowSettings
            {
                Resizable = !screenshot,
                Width = options.WindowSize.Width,
                Height = options.WindowSize.Height,
                IconFile = Path.Combine(contentRoot, "icons", "terrarace.png"),
                Quality = options.Quality ?? GameSettings.Graphics(runtime.Prefs),
            });
            clock.Mark("window");
        }
        catch (WindowException e)
        {
            Console.Error.WriteLine($"TerraRace: {e.Message}");
            return 1;
        }
        using (window)
        {
            DemoScene.Register(runtime);
            // Loaded with the window open, so the transport icons are rendered on the GPU.
            var content = GameContent.Load(runtime, contentRoot, tables.GetAwaiter().GetResult());
            clock.Mark("content");
            GameScene.Register(runtime, content, options.AllDetails ? new EveryDetailOn() : null);
            AdConditions.Apply(runtime, options);
            Languages.Start(runtime.Prefs, options.Language);
            if (options.Level is { } level) runtime.Prefs.SetInt(LevelController.CurrentLevelKey, level - 1);
            // A screenshot has nothing to hear.
            SoundOptions.Start(runtime, options, contentRoot, openDevice: options.Mode != AppMode.Screenshot);
            runtime.LoadSceneNow(options.Demo ? DemoScene.Name : GameScene.Name);
            clock.Mark("scene");
            window.Run(runtime, 1);
            clock.Mark("first frame");
            runtime.Log.Info(clock.Report(options.Demo ? "the first demo frame" : "the first menu frame"));
            if (then is null)
            {
                window.Run(runtime);
                return 0;
            }
            return then(window, runtime);
        }
    }
}
