
/*
 * Runs a JSON script of player steps, or just lists the buttons on screen, and turns the outcome
 * into the process exit code. Build refuses options that do not fit and makes the AppOptions that
 * Run receives. Run checks the content and parses the whole script before it hands over to a
 * headless runtime or to a window. Each of the two ways gives ScriptedPlay its own means of
 * running frames, and both end in Play, which answers 0 when the steps passed and 1 when one
 * failed.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.App;

/// <summary>--script FILE: steps played through the player's input path, in the window or headless.</summary>
public sealed class ScriptCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("--script FILE [--headless] [--list-buttons] [--level K]", """
        play the JSON list of steps in FILE through the player's input path, in the window
        or without one (--headless), then exit: {"tap": "<button name>"}, {"key": "Right"},
        {"drag": [x0, y0, x1, y1, seconds]}, {"wait": seconds}, {"screenshot": "file.png"}
        (window only), {"expect": {"pref": "Coins", "equals": 0}},
        {"expect": {"object": "Player/Cap", "active": true}}, {"expect": {"scene": "Meta"}},
        {"list-buttons": true}, {"away": seconds} (the application is sent to the background
        for so many seconds, then comes back). A failed step is told and exits 1. --list-buttons prints the
        names of the buttons on screen when the script is done (alone: on the menu)
        """);

    public AppMode Mode => AppMode.Script;

    public DataFolderUse DataUse => DataFolderUse.Given;

    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--script", true, (o, v) => o.ScriptFile = OptionValues.FileArgument(v, "--script needs the path of a JSON file of steps.")),
        new("--list-buttons", false, (o, _) => o.ListButtons = true),
    ];

    /// <summary>
    /// Either option is enough: with --list-buttons alone no script is loaded, Run plays an empty
    /// list of steps, and the buttons listed are those of the state the game starts in.
    /// </summary>
    public bool Selects(GivenOptions given) => given.ScriptFile is not null || given.ListButtons;

    public AppOptions Build(GivenOptions given)
    {
        // --demo is tested apart from the options below because it is refused only together with
        // --headless; those below are refused in both modes.
        if (given.Demo && given.Headless) throw new CommandLineException("--demo shows the demo scene in the window; it cannot go with --headless.");
        if (given.SaveInfo || given.Report || given.Simulate || given.Validate || given.Frames is not null || given.ScreenshotFile is not null
            || given.Policy is not null || given.MaxSeconds is not null || given.State is not null || given.Ride is not null || given.AllDetails is not null || given.Reward is not null)
            throw new CommandLineException("--script and --list-buttons go with --headless, --level, --set-pref, --data-dir, --content-dir, --seed, --store, --ad-fill, --offline, --offline-after and (in the window) --demo only.");
        return given.Shared(AppMode.Script) with { ScriptFile = given.ScriptFile, ScriptHeadless = given.Headless, ListButtons = given.ListButtons };
    }

    public int Run(AppOptions options)
    {
        // A non-null answer is the exit code to leave with; otherwise contentRoot is set for both
        // ways of running.
        if (Launch.CheckContent(options, out var contentRoot) is { } refused) return refused;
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
                return Launch.BadUsage($"--script: {e.Message}");
            }
        }
        return options.ScriptHeadless ? RunHeadless(options, contentRoot, steps) : WindowRun.Run(options, contentRoot, (window, runtime) => RunInWindow(window, runtime, options, steps));
    }

    private static int RunHeadless(AppOptions options, string contentRoot, IReadOnlyList<ScriptStep> steps)
    {
        // The using declarations are released in reverse order: the runtime first, then the lock,
        // then the folder, so the folder stays locked for as long as the runtime lives.
        using var data = ScratchFolder.For(options.DataDirectory, temporary: true);
        using var folderLock = Launch.LockDataFolder(data.Path);
        if (folderLock is null) return 2;
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, Seed = options.Seed, Headless = true });
        // Comes after the lock is held and before the scene is loaded.
        new Save(runtime.DataFolder.Path, runtime.Log).RemoveStaleTemporaryFiles();
        var content = GameContent.Load(runtime, contentRoot);
        GameScene.Register(runtime, content);
        AdConditions.Apply(runtime, options);
        PresetPreferences.Apply(runtime.Prefs, options.Preferences);
        Languages.Start(runtime.Prefs, options.Language);
        // --level counts from 1 and the stored level from 0, so --level 3 stores 2. It is written
        // after the presets, so it wins over a preset of the same key.
        if (options.Level is { } level) runtime.Prefs.SetInt(LevelController.CurrentLevelKey, level - 1);
        if (SoundOptions.Start(runtime, options, contentRoot, openDevice: false) is null) return 1;
        runtime.LoadSceneNow(GameScene.Name);
        runtime.Tick();
        // With null for the screenshot action, a screenshot step is noted in the output and
        // passes, so one script can serve both modes.
        return Play(new ScriptedPlay(runtime, runtime.RunFrames, null, Console.Out), steps, options.ListButtons);
    }

    private static int RunInWindow(Engine.Window.GameWindow window, Runtime runtime, AppOptions options, IReadOnlyList<ScriptStep> steps)
    {
        // A window closed by the player ends the script at the step it was on.
        void Frames(int n, string? file = null)
        {
            // Compared after the run: a call that drew no frame means the window is gone. A call
            // that drew even one passes, so a window closed halfway through is noticed only at a
            // later call.
            var before = window.FramesDrawn;
            try
            {
                window.Run(runtime, n, file);
            }
            catch (IOException e)
            {
                // ScriptedPlay.Run catches ScriptException only, so the change of type makes this
                // a failed step instead of an exception that leaves the command.
                throw new ScriptException(e.Message);
            }
            if (window.FramesDrawn == before) throw new ScriptException("the window was closed");
        }
        return Play(new ScriptedPlay(runtime, n => Frames(n), file => Frames(1, file), Console.Out), steps, options.ListButtons);
    }

    private static int Play(ScriptedPlay play, IReadOnlyList<ScriptStep> steps, bool listButtons)
    {
        // The buttons are listed after a failed step too, which shows what was on screen when the
        // script stopped.
        var passed = play.Run(steps, Console.Error);
        if (listButtons) play.ListButtons();
        return passed ? 0 : 1;
    }
}
