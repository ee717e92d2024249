using System.Globalization;

namespace TerraRace.App;

public sealed class CommandLineException(string message) : Exception(message);

public enum AppMode { Window, Headless, Screenshot, Simulate, ValidateContent, Help }

/// <summary>
/// How the simulated player taps: the right button shortly before each piece, never, at random, or as a person
/// reacting to the piece the racer has just entered.
/// </summary>
public enum SimulationPolicy { Perfect, First, Random, Reactive }

/// <summary>What a screenshot shows: the main menu, a race under way, the win or the fail screen.</summary>
public enum ScreenState { Menu, Race, Win, Fail }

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

    public SimulationPolicy Policy { get; init; }

    /// <summary>Game seconds of race before a simulation gives up.</summary>
    public float MaxSeconds { get; init; } = CommandLine.DefaultMaxSeconds;

    public ScreenState State { get; init; }

    /// <summary>With a race screenshot: the transport the player should be riding (on a piece that suits it) in the picture.</summary>
    public TerraRace.Game.ETransportType? Ride { get; init; }

    /// <summary>Show the engine's demo scene instead of the game (a check of the window and drawing).</summary>
    public bool Demo { get; init; }
}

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
          --screenshot FILE [--frames N] [--state menu|race|win|fail] [--level K] [--ride T]
                                open the window (1280x720), bring the game to that state (default menu; race: start
                                pressed and a few seconds driven, or with --ride until the player has ridden
                                transport T, e.g. kayak, for a moment; win, fail: the race ended that way), draw N
                                frames (default 5), save the last as a PNG, exit
          --demo                show the engine's demo scene instead of the game (with or without --screenshot)
          --simulate --level K --policy perfect|first|random|reactive [--max-seconds S]
                                play level K (1-based place in the level list) headless from the start button to the
                                result; the player taps the right button shortly before each piece (perfect), never
                                (first), a random one every 1 to 3 seconds (random), or the button for the piece its
                                racer has just entered, 0.3 to 0.7 seconds after entering it, and the help hand
                                when it shows (reactive); a level the content check refuses prints why and exits 1;
                                print one JSON line with
                                level, result (Win, Fail or Timeout), seconds, switches and finishOrder; exit 0.
                                S is the race time allowed, in game seconds (default 180)
          --help                show this text

        Without --data-dir, --simulate and --screenshot use a fresh temporary data folder, so they never
        touch the saved game.
        """;

    public const int DefaultScreenshotFrames = 5;
    public const float DefaultMaxSeconds = 180f;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var headless = false;
        var validate = false;
        var simulate = false;
        SimulationPolicy? policy = null;
        float? maxSeconds = null;
        ScreenState? state = null;
        TerraRace.Game.ETransportType? ride = null;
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
                case "--level":
                    options = options with { Level = Int(args, ref i, arg, min: 1) };
                    break;
                case "--policy":
                    policy = Choice<SimulationPolicy>(args, ref i, arg);
                    break;
                case "--max-seconds":
                    maxSeconds = Seconds(args, ref i, arg);
                    break;
                case "--state":
                    state = Choice<ScreenState>(args, ref i, arg, "garage", "--state garage needs the garage scene, which is not in the game yet.");
                    break;
                case "--ride":
                    ride = Choice<TerraRace.Game.ETransportType>(args, ref i, arg);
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
        if (simulate)
        {
            if (validate || headless || options.Demo || options.Frames is not null || options.ScreenshotFile is not null || state is not null || ride is not null)
                throw new CommandLineException("--simulate runs on its own; leave out --validate-content, --headless, --demo, --frames, --screenshot, --state and --ride.");
            if (options.Level is null) throw new CommandLineException("--simulate needs --level K, the level's 1-based place in the level list.");
            if (policy is null) throw new CommandLineException("--simulate needs --policy perfect, first, random or reactive.");
            return options with { Mode = AppMode.Simulate, Policy = policy.Value, MaxSeconds = maxSeconds ?? DefaultMaxSeconds };
        }
        if (policy is not null) throw new CommandLineException("--policy goes with --simulate.");
        if (maxSeconds is not null) throw new CommandLineException("--max-seconds goes with --simulate.");
        if (options.Level is not null && options.ScreenshotFile is null) throw new CommandLineException("--level goes with --simulate or --screenshot.");
        if (state is not null && options.ScreenshotFile is null) throw new CommandLineException("--state goes with --screenshot.");
        if (ride is not null && (options.ScreenshotFile is null || state is not (null or ScreenState.Race) || options.Demo))
            throw new CommandLineException("--ride goes with --screenshot of a race (--state race).");
        if (validate)
        {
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
            return options with { Mode = AppMode.Screenshot, Frames = options.Frames ?? DefaultScreenshotFrames, State = state ?? (ride is null ? ScreenState.Menu : ScreenState.Race), Ride = ride };
        }
        if (options.Frames is not null) throw new CommandLineException("--frames goes with --headless or --screenshot.");
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count) throw new CommandLineException($"{option} needs a value.");
        return args[++i];
    }

    /// <summary>One of an enumeration's names, written in lower case on the command line.</summary>
    private static T Choice<T>(IReadOnlyList<string> args, ref int i, string option, string? unavailable = null, string? unavailableMessage = null) where T : struct, Enum
    {
        var text = Value(args, ref i, option);
        if (unavailable is not null && text == unavailable) throw new CommandLineException(unavailableMessage!);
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

    private static int Int(IReadOnlyList<string> args, ref int i, string option, int min)
    {
        var text = Value(args, ref i, option);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new CommandLineException($"{option} needs a whole number, got \"{text}\".");
        if (value < min) throw new CommandLineException($"{option} must be at least {min}, got {value}.");
        return value;
    }
}
