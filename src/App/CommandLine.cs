using System.Globalization;

namespace TerraRace.App;

public sealed class CommandLineException(string message) : Exception(message);

public enum AppMode { Window, Headless, Screenshot, ValidateContent, Help }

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
                                the program (with --validate-content)
          --screenshot FILE [--frames N]
                                open the window (1280x720), draw N frames (default 5), save the last as a PNG, exit
          --help                show this text
        """;

    public const int DefaultScreenshotFrames = 5;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var headless = false;
        var validate = false;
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
        if (validate)
        {
            if (headless || options.Frames is not null || options.ScreenshotFile is not null)
                throw new CommandLineException("--validate-content runs on its own; leave out --headless, --frames and --screenshot.");
            return options with { Mode = AppMode.ValidateContent };
        }
        if (options.ContentDirectory is not null) throw new CommandLineException("--content-dir goes with --validate-content.");
        if (options.Demo && headless) throw new CommandLineException("--demo shows the demo scene in the window; it cannot go with --headless.");
        if (headless)
        {
            if (options.ScreenshotFile is not null) throw new CommandLineException("--screenshot needs the window; it cannot go with --headless.");
            if (options.Frames is null) throw new CommandLineException("--headless needs --frames N.");
            return options with { Mode = AppMode.Headless };
        }
        if (options.ScreenshotFile is not null)
        {
            if (options.Frames is 0) throw new CommandLineException("--screenshot needs at least one frame drawn; --frames must be at least 1.");
            return options with { Mode = AppMode.Screenshot, Frames = options.Frames ?? DefaultScreenshotFrames };
        }
        if (options.Frames is not null) throw new CommandLineException("--frames goes with --headless or --screenshot.");
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count) throw new CommandLineException($"{option} needs a value.");
        return args[++i];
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
