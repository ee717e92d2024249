using System.Globalization;

namespace TerraRace.App;

public sealed class CommandLineException(string message) : Exception(message);

public enum AppMode { Window, Headless, Screenshot, Simulate, Script, ValidateContent, SaveInfo, AnalyticsReport, Help }

/// <summary>
/// How the simulated player taps: the right button shortly before each piece, never, at random, or as a person
/// reacting to the piece the racer has just entered.
/// </summary>
public enum SimulationPolicy { Perfect, First, Random, Reactive }

/// <summary>What a screenshot shows: the main menu, a race under way, the win or the fail screen, the win screen's get-transport offer, or the garage.</summary>
public enum ScreenState { Menu, Race, Win, Fail, Offer, Garage }

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public AppMode Mode { get; init; } = AppMode.Window;
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public int? Frames { get; init; }

    /// <summary>The content folder (levels, tables); null means the data folder beside the program.</summary>
    public string? ContentDirectory { get; init; }
    public string? ScreenshotFile { get; init; }

    /// <summary>The level to play, its 1-based place in the level list (--simulate, --screenshot).</summary>
    public int? Level { get; init; }

    /// <summary>--simulate --level all: every level of the list, one after another in one process.</summary>
    public bool AllLevels { get; init; }

    public SimulationPolicy Policy { get; init; }

    /// <summary>Game seconds of race before a simulation gives up.</summary>
    public float MaxSeconds { get; init; } = CommandLine.DefaultMaxSeconds;

    public ScreenState State { get; init; }

    /// <summary>With a race screenshot: the transport the player should be riding (on a piece that suits it) in the picture.</summary>
    public TerraRace.Game.ETransportType? Ride { get; init; }

    /// <summary>With a screenshot: every detail of the player's transports bought and switched on.</summary>
    public bool AllDetails { get; init; }

    /// <summary>Show the engine's demo scene instead of the game (a check of the window and drawing).</summary>
    public bool Demo { get; init; }

    /// <summary>The store build whose ad and analytics backends the SDK picks; null keeps the settings asset's (Editor).</summary>
    public Module.GeneralSDK.BuildStoreType? Store { get; init; }

    /// <summary>How a simulated player leaves the win screen (--reward).</summary>
    public RewardChoice Reward { get; init; } = RewardChoice.Plain;

    /// <summary>The steps to play (--script FILE); null with --list-buttons alone.</summary>
    public string? ScriptFile { get; init; }

    /// <summary>With a script: play it without a window (--headless).</summary>
    public bool ScriptHeadless { get; init; }

    /// <summary>Print the names of the buttons on screen once the script has run (--list-buttons).</summary>
    public bool ListButtons { get; init; }

    /// <summary>Preferences set before the game starts (--set-pref KEY=VALUE), in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Preferences { get; init; } = [];

    /// <summary>The share of the ad stand-in's loads that succeed, 0 to 1 (--ad-fill).</summary>
    public float AdFill { get; init; } = 1f;

    /// <summary>No network from the start (--offline).</summary>
    public bool Offline { get; init; }

    /// <summary>Seconds on the engine's wall clock after which the network goes away (--offline-after).</summary>
    public float? OfflineAfter { get; init; }

    /// <summary>Any of --ad-fill, --offline, --offline-after given.</summary>
    public bool HasAdConditions => AdFill < 1f || Offline || OfflineAfter is not null;
}

/// <summary>Which skin details a screenshot shows on the player's transports.</summary>
public enum DetailChoice { None, All }

public static class CommandLine
{
    public const string Usage = """
        Usage: TerraRace [options]

          (no options)          open the game window
          --data-dir DIR        use DIR as the data folder (default: $XDG_DATA_HOME/terrarace)
          --seed N              seed the random source with the integer N
          --headless --frames N run N frames of an empty scene without a window, then exit
          --validate-content    check every level and table, print a summary, exit 1 naming each
                                bad file and field (0 when clean)
          --content-dir DIR     read levels and tables from DIR instead of the data folder beside
                                the program, in every mode
          --screenshot FILE [--frames N] [--state menu|race|win|fail|offer|garage] [--level K] [--ride T] [--details all|none]
                                open the window (1280x720), bring the game to that state (default menu; race: start
                                pressed and a few seconds driven, or with --ride until the player has ridden
                                transport T, e.g. kayak, for a moment; win, fail: the race ended that way; offer: the
                                plain reward taken on a win screen whose unlock reached 100 %; garage: the garage button
                                tapped and the first skin centred), draw N frames
                                (default 5), save the last as a PNG, exit. --details all dresses every transport the
                                player takes in all its skin details (default none: as saved)
          --demo                show the engine's demo scene instead of the game (with or without --screenshot or --script):
                                with the SDK's sample component, a button per SDK action
          --simulate --level K --policy perfect|first|random|reactive [--max-seconds S]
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
          --store NAME          the store build whose ad and analytics backends the SDK picks: Editor (the default:
                                no ads shown, rewarded videos granted at once), GooglePlay (the ads drawn in the
                                window, after a consent dialog), AmazonStore, AppStore
          --save-info           print the save file of the data folder, decoded, as one JSON line; exit 0
          --reward video|plain|none
                                with --simulate: after a win, leave the win screen through the video for the
                                multiplied reward, the plain reward (default) or no thanks; the JSON line then
                                also gives the wallet, coins
          --ad-fill RATE        the share of ad loads that succeed, 0 to 1 (default 1); the rest fail ("No fill"),
                                drawn from the seeded random source, so --seed repeats a run exactly. With the
                                window, --screenshot, --simulate and --script
          --offline             no network from the start: every ad request is refused and every ad load fails
          --offline-after S     the network goes away after S seconds on the engine's wall clock (the real time in
                                the window; the simulated frames' clock, which runs on under ads, in --simulate and
                                --script --headless)
          --set-pref KEY=VALUE  set a preference before the game starts (repeatable; a whole number is stored
                                as an int, another number as a float, anything else as text)
          --script FILE [--headless] [--list-buttons] [--level K]
                                play the JSON list of steps in FILE through the player's input path, in the window
                                or without one (--headless), then exit: {"tap": "<button name>"}, {"key": "Right"},
                                {"drag": [x0, y0, x1, y1, seconds]}, {"wait": seconds}, {"screenshot": "file.png"}
                                (window only), {"expect": {"pref": "Coins", "equals": 0}},
                                {"expect": {"object": "Player/Cap", "active": true}}, {"expect": {"scene": "Meta"}},
                                {"list-buttons": true}, {"away": seconds} (the application is sent to the background
                                for so many seconds, then comes back). A failed step is told and exits 1. --list-buttons prints the
                                names of the buttons on screen when the script is done (alone: on the menu)
          --analytics-report    print a summary of analytics/events.jsonl in the data folder (with --data-dir
                                for another folder): per level starts, completions, failures and the median
                                level_seconds; the ad events by placement
          --help                show this text

        Without --data-dir, --simulate, --screenshot and --script use a fresh temporary data folder, so they
        never touch the saved game.
        """;

    public const int DefaultScreenshotFrames = 5;
    public const float DefaultMaxSeconds = 180f;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var headless = false;
        var validate = false;
        var simulate = false;
        var saveInfo = false;
        var report = false;
        SimulationPolicy? policy = null;
        float? maxSeconds = null;
        ScreenState? state = null;
        TerraRace.Game.ETransportType? ride = null;
        bool? allDetails = null;
        RewardChoice? reward = null;
        var preferences = new List<KeyValuePair<string, string>>();
        string? scriptFile = null;
        var listButtons = false;
        var adConditions = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    return options with { Mode = AppMode.Help };
                case "--data-dir":
                    var dir = Value(args, ref i, arg);
                    if (dir.Length == 0) throw new CommandLineException("--data-dir needs a folder path.");
                    options = options with { DataDirectory = dir };
                    break;
                case "--seed":
                    options = options with { Seed = Int(args, ref i, arg, min: int.MinValue) };
                    break;
                case "--frames":
                    options = options with { Frames = Int(args, ref i, arg, min: 0) };
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--demo":
                    options = options with { Demo = true };
                    break;
                case "--validate-content":
                    validate = true;
                    break;
                case "--content-dir":
                    var content = Value(args, ref i, arg);
                    if (content.Length == 0) throw new CommandLineException("--content-dir needs a folder path.");
                    options = options with { ContentDirectory = content };
                    break;
                case "--simulate":
                    simulate = true;
                    break;
                case "--save-info":
                    saveInfo = true;
                    break;
                case "--analytics-report":
                    report = true;
                    break;
                case "--level":
                    if (i + 1 < args.Count && args[i + 1] == "all")
                    {
                        i++;
                        options = options with { AllLevels = true, Level = null };
                        break;
                    }
                    options = options with { Level = Int(args, ref i, arg, min: 1), AllLevels = false };
                    break;
                case "--policy":
                    policy = Choice<SimulationPolicy>(args, ref i, arg);
                    break;
                case "--max-seconds":
                    maxSeconds = Seconds(args, ref i, arg);
                    break;
                case "--state":
                    state = Choice<ScreenState>(args, ref i, arg);
                    break;
                case "--ride":
                    ride = Choice<TerraRace.Game.ETransportType>(args, ref i, arg);
                    break;
                case "--store":
                    var store = Value(args, ref i, arg);
                    if (!Enum.TryParse<Module.GeneralSDK.BuildStoreType>(store, ignoreCase: false, out var storeType) || !Enum.IsDefined(storeType) || store != storeType.ToString() || storeType == Module.GeneralSDK.BuildStoreType.None)
                        throw new CommandLineException($"--store is one of Editor, GooglePlay, AmazonStore, AppStore; got \"{store}\".");
                    options = options with { Store = storeType };
                    break;
                case "--details":
                    allDetails = Choice<DetailChoice>(args, ref i, arg) == DetailChoice.All;
                    break;
                case "--reward":
                    reward = Choice<RewardChoice>(args, ref i, arg);
                    break;
                case "--set-pref":
                    preferences.Add(Preference(Value(args, ref i, arg)));
                    break;
                case "--script":
                    scriptFile = Value(args, ref i, arg);
                    if (scriptFile.Length == 0 || scriptFile.StartsWith("--", StringComparison.Ordinal)) throw new CommandLineException("--script needs the path of a JSON file of steps.");
                    break;
                case "--list-buttons":
                    listButtons = true;
                    break;
                case "--ad-fill":
                    options = options with { AdFill = Rate(args, ref i, arg) };
                    adConditions = true;
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    adConditions = true;
                    break;
                case "--offline-after":
                    options = options with { OfflineAfter = Seconds(args, ref i, arg) };
                    adConditions = true;
                    break;
                case "--screenshot":
                    var file = Value(args, ref i, arg);
                    if (file.Length == 0 || file.StartsWith("--", StringComparison.Ordinal)) throw new CommandLineException("--screenshot needs the path of the PNG to write.");
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new CommandLineException($"--screenshot writes a PNG; the file name must end in .png, got \"{file}\".");
                    options = options with { ScreenshotFile = file };
                    break;
                default:
                    throw new CommandLineException(arg.StartsWith('-') ? $"Unknown option \"{arg}\"." : $"Unexpected argument \"{arg}\".");
            }
        }
        options = options with { Preferences = preferences };
        if (options.Offline && options.OfflineAfter is not null) throw new CommandLineException("--offline and --offline-after exclude each other: the network is either gone from the start or goes later.");
        if (adConditions && (saveInfo || report || validate || headless && scriptFile is null || options.Demo))
            throw new CommandLineException("--ad-fill, --offline and --offline-after go with the game: the window, --screenshot, --simulate or --script.");
        if (options.AllLevels && !simulate) throw new CommandLineException("--level all goes with --simulate.");
        if (scriptFile is not null || listButtons)
        {
            if (options.Demo && headless) throw new CommandLineException("--demo shows the demo scene in the window; it cannot go with --headless.");
            if (saveInfo || report || simulate || validate || options.Frames is not null || options.ScreenshotFile is not null
                || policy is not null || maxSeconds is not null || state is not null || ride is not null || allDetails is not null || reward is not null)
                throw new CommandLineException("--script and --list-buttons go with --headless, --level, --set-pref, --data-dir, --content-dir, --seed, --store, --ad-fill, --offline, --offline-after and (in the window) --demo only.");
            return options with { Mode = AppMode.Script, ScriptFile = scriptFile, ScriptHeadless = headless, ListButtons = listButtons };
        }
        if (saveInfo)
        {
            if (simulate || validate || headless || options.Demo || options.Seed is not null || options.Frames is not null || options.ContentDirectory is not null
                || options.ScreenshotFile is not null || options.Level is not null || policy is not null || maxSeconds is not null || state is not null || ride is not null || allDetails is not null
                || reward is not null || preferences.Count > 0 || report)
                throw new CommandLineException("--save-info goes with --data-dir alone.");
            return options with { Mode = AppMode.SaveInfo };
        }
        if (report)
        {
            if (simulate || validate || headless || options.Demo || options.Frames is not null || options.ScreenshotFile is not null || options.Level is not null || policy is not null
                || saveInfo || reward is not null || preferences.Count > 0)
                throw new CommandLineException("--analytics-report runs on its own (with --data-dir at most).");
            return options with { Mode = AppMode.AnalyticsReport };
        }
        if (simulate)
        {
            if (validate || headless || options.Demo || options.Frames is not null || options.ScreenshotFile is not null || state is not null || ride is not null || allDetails is not null)
                throw new CommandLineException("--simulate runs on its own; leave out --validate-content, --headless, --demo, --frames, --screenshot, --state, --ride and --details.");
            if (options.Level is null && !options.AllLevels) throw new CommandLineException("--simulate needs --level K, the level's 1-based place in the level list, or --level all.");
            if (policy is null) throw new CommandLineException("--simulate needs --policy perfect, first, random or reactive.");
            return options with { Mode = AppMode.Simulate, Policy = policy.Value, MaxSeconds = maxSeconds ?? DefaultMaxSeconds, Reward = reward ?? RewardChoice.Plain };
        }
        if (reward is not null) throw new CommandLineException("--reward goes with --simulate.");
        if (policy is not null) throw new CommandLineException("--policy goes with --simulate.");
        if (maxSeconds is not null) throw new CommandLineException("--max-seconds goes with --simulate.");
        if (options.Level is not null && options.ScreenshotFile is null) throw new CommandLineException("--level goes with --simulate, --screenshot or --script.");
        if (state is not null && options.ScreenshotFile is null) throw new CommandLineException("--state goes with --screenshot.");
        if (ride is not null && (options.ScreenshotFile is null || state is not (null or ScreenState.Race) || options.Demo))
            throw new CommandLineException("--ride goes with --screenshot of a race (--state race).");
        if (allDetails is not null && (options.ScreenshotFile is null || options.Demo))
            throw new CommandLineException("--details goes with --screenshot of the game.");
        if (validate)
        {
            if (preferences.Count > 0) throw new CommandLineException("--set-pref goes with the game (the window, --screenshot or --simulate).");
            if (headless || options.Frames is not null || options.ScreenshotFile is not null)
                throw new CommandLineException("--validate-content runs on its own; leave out --headless, --frames and --screenshot.");
            return options with { Mode = AppMode.ValidateContent };
        }
        if (options.Demo && headless) throw new CommandLineException("--demo shows the demo scene in the window; it cannot go with --headless.");
        if (options.Demo && (state is not null || options.Level is not null)) throw new CommandLineException("--demo shows the demo scene, not the game; leave out --state and --level.");
        if (headless)
        {
            if (options.ScreenshotFile is not null) throw new CommandLineException("--screenshot needs the window; it cannot go with --headless.");
            if (options.Frames is null) throw new CommandLineException("--headless needs --frames N.");
            return options with { Mode = AppMode.Headless };
        }
        if (options.ScreenshotFile is not null)
        {
            if (options.Frames is 0) throw new CommandLineException("--screenshot needs at least one frame drawn; --frames must be at least 1.");
            return options with
            {
                Mode = AppMode.Screenshot,
                Frames = options.Frames ?? DefaultScreenshotFrames,
                State = state ?? (ride is null ? ScreenState.Menu : ScreenState.Race),
                Ride = ride,
                AllDetails = allDetails ?? false,
            };
        }
        if (options.Frames is not null) throw new CommandLineException("--frames goes with --headless or --screenshot.");
        return options;
    }

    /// <summary>KEY=VALUE; the key must not be empty, the value may be.</summary>
    private static KeyValuePair<string, string> Preference(string text)
    {
        var at = text.IndexOf('=', StringComparison.Ordinal);
        if (at <= 0 || text[..at].Trim().Length == 0) throw new CommandLineException($"--set-pref needs KEY=VALUE, got \"{text}\".");
        return new KeyValuePair<string, string>(text[..at], text[(at + 1)..]);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count) throw new CommandLineException($"{option} needs a value.");
        return args[++i];
    }

    /// <summary>One of an enumeration's names, written in lower case on the command line.</summary>
    private static T Choice<T>(IReadOnlyList<string> args, ref int i, string option) where T : struct, Enum
    {
        var text = Value(args, ref i, option);
        foreach (var value in Enum.GetValues<T>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase) && text == text.ToLowerInvariant()) return value;
        }
        var names = string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
        throw new CommandLineException($"{option} is one of {names}; got \"{text}\".");
    }

    private static float Seconds(IReadOnlyList<string> args, ref int i, string option)
    {
        var text = Value(args, ref i, option);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new CommandLineException($"{option} needs a number of seconds, got \"{text}\".");
        if (value <= 0f) throw new CommandLineException($"{option} must be more than 0 seconds, got {text}.");
        return value;
    }

    private static float Rate(IReadOnlyList<string> args, ref int i, string option)
    {
        var text = Value(args, ref i, option);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value < 0f || value > 1f)
            throw new CommandLineException($"{option} needs a number from 0 to 1, got \"{text}\".");
        return value;
    }

    private static int Int(IReadOnlyList<string> args, ref int i, string option, int min)
    {
        var text = Value(args, ref i, option);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new CommandLineException($"{option} needs a whole number, got \"{text}\".");
        if (value < min) throw new CommandLineException($"{option} must be at least {min}, got {value}.");
        return value;
    }
}
