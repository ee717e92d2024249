using TerraRace.App;
using TerraRace.Engine;
using TerraRace.Engine.Window;
using TerraRace.Game;

AppOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    return BadUsage(e.Message);
}

if (options.Mode == AppMode.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// The data folder must be usable before anything opens (--save-info only reads, and creates nothing): a file, a path under a file or a place that cannot be
// written is told at once.
if (options.Mode != AppMode.SaveInfo && options.DataDirectory is { } dataDir && DataFolder.Check(dataDir) is { } dataProblem)
    return BadUsage($"--data-dir \"{dataDir}\" {dataProblem}.");
if (options.DataDirectory is null && options.Mode is AppMode.Window or AppMode.Headless && DataFolder.Check(DataFolder.DefaultPath()) is { } defaultProblem)
{
    Console.Error.WriteLine($"TerraRace: the data folder \"{DataFolder.DefaultPath()}\" {defaultProblem}; pick another with --data-dir DIR.");
    return 2;
}
Module.GeneralSDK.SDKSelector.StoreOverride = options.Store;
Module.GeneralSDK.SdkHost.ContentRoot = options.ContentDirectory;

switch (options.Mode)
{
    case AppMode.Headless:
        {
            using var headlessLock = LockDataFolder(options.DataDirectory);
            if (headlessLock is null) return 2;
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = options.DataDirectory, Seed = options.Seed });
            runtime.RegisterScene("Empty", _ => { });
            runtime.LoadSceneNow("Empty");
            runtime.RunFrames(options.Frames!.Value);
            Console.WriteLine($"Ran {options.Frames} headless frames ({runtime.Time.Now:0.###} s of game time).");
        }
        return 0;
    case AppMode.SaveInfo:
        // Only looks: the data folder is neither created nor logged into.
        Console.WriteLine(SaveInfo.Describe(Path.GetFullPath(options.DataDirectory ?? DataFolder.DefaultPath())));
        return 0;
    case AppMode.AnalyticsReport:
        try
        {
            Console.Write(AnalyticsReport.Build(new DataFolder(options.DataDirectory).Path));
        }
        catch (AnalyticsReportException e)
        {
            Console.Error.WriteLine($"TerraRace: --analytics-report: {e.Message}.");
            return 1;
        }
        return 0;
    case AppMode.ValidateContent:
        {
            var root = options.ContentDirectory ?? ContentPaths.DefaultRoot;
            if (!Directory.Exists(root))
            {
                Console.Error.WriteLine($"TerraRace: content folder \"{root}\" not found.");
                return 1;
            }
            var report = ContentValidator.ValidateAll(root);
            var sdkFaults = Module.GeneralSDK.SdkSettingsCheck.Check(root);
            foreach (var fault in report.Faults) Console.WriteLine(fault);
            foreach (var fault in sdkFaults) Console.WriteLine(fault);
            foreach (var warning in report.Warnings) Console.WriteLine($"warning: {warning}");
            Console.WriteLine(report.Summary);
            if (sdkFaults.Count > 0) Console.WriteLine($"{sdkFaults.Count} fault(s) in the SDK settings.");
            return report.IsClean && sdkFaults.Count == 0 ? 0 : 1;
        }
}

var contentRoot = options.ContentDirectory ?? ContentPaths.DefaultRoot;
if (options.ContentDirectory is not null && !Directory.Exists(contentRoot))
{
    Console.Error.WriteLine($"TerraRace: content folder \"{contentRoot}\" not found.");
    return 1;
}
// A level past the end of the list is a bad value, told before anything opens.
if (options.Level is { } wanted)
{
    var count = LevelFiles.LoadAll(contentRoot).Levels.Count;
    if (wanted > count) return BadUsage($"--level {wanted} is past the end of the level list, which holds {count} level(s).");
}
// A script that cannot be read or understood is told before anything opens.
IReadOnlyList<ScriptStep> steps = [];
if (options.ScriptFile is { } scriptFile)
{
    try
    {
        steps = ScriptedPlay.Load(scriptFile);
    }
    catch (ScriptException e)
    {
        return BadUsage($"--script: {e.Message}");
    }
}
if (options.Mode == AppMode.Script && options.ScriptHeadless) return RunScriptHeadless(options, contentRoot, steps);
return options.Mode == AppMode.Simulate ? Simulate(options, contentRoot) : RunWindow(options, contentRoot, steps);

// Held until the process ends: a second game on the same folder would overwrite what this one saves.
static DataFolderLock? LockDataFolder(string? path)
{
    var folderLock = DataFolderLock.TryTake(path ?? DataFolder.DefaultPath(), out var problem);
    if (folderLock is null) Console.Error.WriteLine($"TerraRace: {problem}.");
    return folderLock;
}

static int BadUsage(string message)
{
    Console.Error.WriteLine($"TerraRace: {message}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

static int Simulate(AppOptions options, string contentRoot)
{
    using var data = ScratchFolder.For(options.DataDirectory, temporary: true);
    using var folderLock = LockDataFolder(data.Path);
    if (folderLock is null) return 2;
    using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, Seed = options.Seed, Headless = true });
    new Save(runtime.DataFolder.Path, runtime.Log).RemoveStaleTemporaryFiles();
    AdConditions.Apply(runtime, options);
    var content = GameContent.Load(runtime, contentRoot);
    if (options.AllLevels)
    {
        return SimulationAllLevels.Run(runtime, content, options, Console.Out) ? 0 : 1;
    }
    // A level the content check refuses would only wait at the start line: say why and stop.
    var level = content.Levels.Levels[options.Level!.Value - 1];
    var faults = ContentValidator.CheckLevel(level, content.Pieces, content.Transports);
    if (faults.Count > 0)
    {
        Console.Error.WriteLine($"TerraRace: level {options.Level} ({level.Source}) cannot be played: its content has {faults.Count} {(faults.Count == 1 ? "fault" : "faults")}.");
        foreach (var fault in faults) Console.Error.WriteLine(fault);
        return 1;
    }
    PresetPreferences.Apply(runtime.Prefs, options.Preferences);
    var result = Simulation.Run(runtime, content, options.Level!.Value, options.Policy, options.MaxSeconds, options.Seed ?? 0, options.Reward);
    Console.WriteLine(result.ToJson());
    return result.Error is null ? 0 : 1;
}

static int RunScriptHeadless(AppOptions options, string contentRoot, IReadOnlyList<ScriptStep> steps)
{
    using var data = ScratchFolder.For(options.DataDirectory, temporary: true);
    using var folderLock = LockDataFolder(data.Path);
    if (folderLock is null) return 2;
    using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, Seed = options.Seed, Headless = true });
    new Save(runtime.DataFolder.Path, runtime.Log).RemoveStaleTemporaryFiles();
    var content = GameContent.Load(runtime, contentRoot);
    GameScene.Register(runtime, content);
    AdConditions.Apply(runtime, options);
    PresetPreferences.Apply(runtime.Prefs, options.Preferences);
    if (options.Level is { } level) runtime.Prefs.SetInt(LevelController.CurrentLevelKey, level - 1);
    runtime.LoadSceneNow(GameScene.Name);
    runtime.Tick();
    return PlayScript(new ScriptedPlay(runtime, runtime.RunFrames, null, Console.Out), steps, options.ListButtons);
}

static int PlayScript(ScriptedPlay play, IReadOnlyList<ScriptStep> steps, bool listButtons)
{
    var passed = play.Run(steps, Console.Error);
    if (listButtons) play.ListButtons();
    return passed ? 0 : 1;
}

static int RunWindow(AppOptions options, string contentRoot, IReadOnlyList<ScriptStep> steps)
{
    var clock = new StartupClock();
    var screenshot = options.Mode is AppMode.Screenshot or AppMode.Script;
    using var data = ScratchFolder.For(options.DataDirectory, temporary: screenshot);
    using var folderLock = LockDataFolder(data.Path);
    if (folderLock is null) return 2;
    using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, Seed = options.Seed, Headless = false });
    new Save(runtime.DataFolder.Path, runtime.Log).RemoveStaleTemporaryFiles();
    clock.Mark("runtime");
    GameWindow window;
    try
    {
        // A screenshot is always 1280x720.
        window = GameWindow.Open(new WindowSettings { Resizable = !screenshot });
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
        var content = GameContent.Load(runtime, contentRoot);
        clock.Mark("content");
        GameScene.Register(runtime, content, options.AllDetails ? new EveryDetailOn() : null);
        AdConditions.Apply(runtime, options);
        PresetPreferences.Apply(runtime.Prefs, options.Preferences);
        if (options.Level is { } level) runtime.Prefs.SetInt(LevelController.CurrentLevelKey, level - 1);
        runtime.LoadSceneNow(options.Demo ? DemoScene.Name : GameScene.Name);
        clock.Mark("scene");
        window.Run(runtime, 1);
        clock.Mark("first frame");
        runtime.Log.Info(clock.Report(options.Demo ? "the first demo frame" : "the first menu frame"));
        if (!screenshot)
        {
            window.Run(runtime);
            return 0;
        }
        if (options.Mode == AppMode.Script)
        {
            // A window closed by the player ends the script at the step it was on.
            void Frames(int n, string? file = null)
            {
                var before = window.FramesDrawn;
                try
                {
                    window.Run(runtime, n, file);
                }
                catch (IOException e)
                {
                    throw new ScriptException(e.Message);
                }
                if (window.FramesDrawn == before) throw new ScriptException("the window was closed");
            }
            return PlayScript(new ScriptedPlay(runtime, n => Frames(n), file => Frames(1, file), Console.Out), steps, options.ListButtons);
        }
        var file = Path.GetFullPath(options.ScreenshotFile!);
        try
        {
            if (!options.Demo && !ScreenshotStates.Reach(window, runtime, options.State, options.Seed ?? 0, options.Ride, out var reached))
            {
                Console.Error.WriteLine($"TerraRace: the game did not reach the {options.State.ToString().ToLowerInvariant()} state ({reached}).");
                return 1;
            }
            window.Run(runtime, options.Frames, file);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"TerraRace: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Saved {file} after {options.Frames} frames.");
    }
    return 0;
}
