
/*
 * Plays one level, or the whole list, without a window and turns the outcome into JSON on standard
 * output and an exit code. Option setters first record what was typed, then Build rejects bad
 * combinations and fills in defaults, and Run does the work. Run checks the content, takes the
 * data folder and its lock, starts the runtime and loads the content. From there a single level
 * goes through Simulation.Run, while the all-levels path hands the same runtime and content to
 * SimulationAllLevels.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.Content;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.App;

/// <summary>--simulate: a level (or every level) played headless by a simulated player, one JSON line per race.</summary>
public sealed class SimulateCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("--simulate --level K --policy perfect|first|random|reactive [--max-seconds S]", """
        play level K (1-based place in the level list) headless from the start button to the
        result; the player taps the right button shortly before each piece (perfect), never
        (first), a random one every 1 to 3 seconds (random), or the button for the piece its
        racer has just entered, 0.3 to 0.7 seconds after entering it, and the help hand
        when it shows (reactive); a level the content check refuses prints why and exits 1;
        print one JSON line with
        level, result (Win, Fail or Timeout), seconds, switches and finishOrder; exit 0.
        S is the race time allowed, in game seconds (default 180). With --level all, every
        level of the list in one process: a line per level (result Refused for a level the
        content check refuses), then a summary line with levels, wins, fails, timeouts,
        refused, raceSeconds, gameSeconds, wallSeconds and speed (game seconds per wall second)
        """);

    /// <summary>
    /// Left out, the choice stays null until Build makes it Plain, so a win is followed by leaving
    /// the win screen, and its line carries coins, even without this option.
    /// </summary>
    public static readonly OptionSpec Reward = new("--reward", true, (o, v) => o.Reward = OptionValues.Choice<RewardChoice>("--reward", v),
        new HelpEntry("--reward video|plain|none", """
            with --simulate: after a win, leave the win screen through the video for the
            multiplied reward, the plain reward (default) or no thanks; the JSON line then
            also gives the wallet, coins
            """));

    public AppMode Mode => AppMode.Simulate;

    public DataFolderUse DataUse => DataFolderUse.Given;

    /// <summary>
    /// Setters only record values; rules that span several options wait for Build, so the order on
    /// the command line does not matter to them.
    /// </summary>
    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--simulate", false, (o, _) => o.Simulate = true),
        new("--policy", true, (o, v) => o.Policy = OptionValues.Choice<SimulationPolicy>("--policy", v)),
        new("--max-seconds", true, (o, v) => o.MaxSeconds = OptionValues.Seconds("--max-seconds", v)),
        Reward,
    ];

    public bool Selects(GivenOptions given) => given.Simulate;

    public AppOptions Build(GivenOptions given)
    {
        // The nullable options count as soon as they are set, whatever their value.
        if (given.Validate || given.Headless || given.Demo || given.Frames is not null || given.ScreenshotFile is not null || given.State is not null || given.Ride is not null || given.AllDetails is not null)
            throw new CommandLineException("--simulate runs on its own; leave out --validate-content, --headless, --demo, --frames, --screenshot, --state, --ride and --details.");
        if (given.Level is null && !given.AllLevels) throw new CommandLineException("--simulate needs --level K, the level's 1-based place in the level list, or --level all.");
        if (given.Policy is null) throw new CommandLineException("--simulate needs --policy perfect, first, random or reactive.");
        // MaxSeconds also bounds real time: Simulation.Play gives up on an undecided race after
        // that many seconds plus a Grace of 10, so 180 allows 190 real seconds from the start
        // press.
        return given.Shared(AppMode.Simulate) with
        {
            Policy = given.Policy.Value,
            MaxSeconds = given.MaxSeconds ?? CommandLine.DefaultMaxSeconds,
            Reward = given.Reward ?? RewardChoice.Plain,
        };
    }

    public int Run(AppOptions options)
    {
        // A non-null result is the exit code to pass on; null means go ahead with contentRoot.
        if (Launch.CheckContent(options, out var contentRoot) is { } refused) return refused;
        // The using declarations are disposed in reverse: the runtime first, then the lock, then
        // the folder, so the folder outlasts its users.
        using var data = ScratchFolder.For(options.DataDirectory, temporary: true);
        using var folderLock = Launch.LockDataFolder(data.Path);
        if (folderLock is null) return 2;
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, Seed = options.Seed, Headless = true });
        new Save(runtime.DataFolder.Path, runtime.Log).RemoveStaleTemporaryFiles();
        AdConditions.Apply(runtime, options);
        var content = GameContent.Load(runtime, contentRoot);
        // This branch must come before options.Level is read, since --level all can leave it null.
        if (options.AllLevels)
        {
            // A refused level carries no Error, so it still allows exit code 0 here, whereas a
            // single refused level exits with 1.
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
        // Presets go in before Languages.Start receives the same preferences; SimulationAllLevels
        // repeats this order for each level.
        PresetPreferences.Apply(runtime.Prefs, options.Preferences);
        Languages.Start(runtime.Prefs, options.Language);
        if (SoundOptions.Start(runtime, options, contentRoot, openDevice: false) is null) return 1;
        // Without a seed the driver's own random source gets 0, so the random policy draws the
        // same number sequence on each run.
        var result = Simulation.Run(runtime, content, options.Level!.Value, options.Policy, options.MaxSeconds, options.Seed ?? 0, options.Reward);
        Console.WriteLine(result.ToJson());
        // Losing or timing out still exits with 0; Error is set only when leaving the win screen
        // went wrong after a win.
        return result.Error is null ? 0 : 1;
    }
}
