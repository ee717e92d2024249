
using TerraRace.Engine.Storage;
using TerraRace.Game.Content;

namespace TerraRace.App;

/// <summary>How a mode uses the data folder before it runs.</summary>
public enum DataFolderUse
{
    /// <summary>Not at all, or only to read it (--help, --save-info): nothing is checked or created.</summary>
    None,

    /// <summary>The folder given with --data-dir must be usable; without one the mode takes a temporary folder or only reads.</summary>
    Given,

    /// <summary>The folder given, or else the default one, must be usable.</summary>
    GivenOrDefault,
}

/// <summary>One mode of the command line: when it is asked for, what goes with it, and how it runs.</summary>
public interface IAppCommand
{
    AppMode Mode { get; }

    DataFolderUse DataUse { get; }

    /// <summary>The options only this mode takes (its own flag among them); <see cref="CommandOptions.Shared"/> holds the others.</summary>
    IReadOnlyList<OptionSpec> Options { get; }

    /// <summary>Whether the command line asks for this mode (the modes are asked in the order of <see cref="AppCommands.All"/>).</summary>
    bool Selects(GivenOptions given);

    /// <summary>Checks what was given with this mode and makes its options; throws <see cref="CommandLineException"/> naming what does not go.</summary>
    AppOptions Build(GivenOptions given);

    /// <summary>Runs the mode; the exit code.</summary>
    int Run(AppOptions options);
}

public static class AppCommands
{
    /// <summary>The modes, in the order they are asked whether the command line is theirs; the window takes what none other does.</summary>
    public static IReadOnlyList<IAppCommand> All { get; } =
    [
        new ScriptCommand(),
        new SaveInfoCommand(),
        new AnalyticsReportCommand(),
        new SimulateCommand(),
        new ValidateContentCommand(),
        new HeadlessCommand(),
        new ScreenshotCommand(),
        new WindowCommand(),
        new HelpCommand(),
    ];

    public static IAppCommand For(AppMode mode) => All.Single(c => c.Mode == mode);

    /// <summary>Checks the data folder the mode uses, hands the SDK the store and content folder, then runs the mode.</summary>
    public static int Run(AppOptions options)
    {
        var command = For(options.Mode);
        if (command.DataUse != DataFolderUse.None)
        {
            // The data folder must be usable before anything opens: a file, a path under a file or a place that cannot be written is told at once.
            if (options.DataDirectory is { } dataDir && DataFolder.Check(dataDir) is { } dataProblem)
                return Launch.BadUsage($"--data-dir \"{dataDir}\" {dataProblem}.");
            if (options.DataDirectory is null && command.DataUse == DataFolderUse.GivenOrDefault
                && DataFolder.Check(DataFolder.DefaultPath()) is { } defaultProblem)
            {
                Console.Error.WriteLine($"TerraRace: the data folder \"{DataFolder.DefaultPath()}\" {defaultProblem}; pick another with --data-dir DIR.");
                return 2;
            }
        }
        Module.GeneralSDK.SDKSelector.StoreOverride = options.Store;
        Module.GeneralSDK.SdkHost.ContentRoot = options.ContentDirectory;
        return command.Run(options);
    }
}

/// <summary>What the modes that start the game share before and around it.</summary>
internal static class Launch
{
    public static int BadUsage(string message)
    {
        Console.Error.WriteLine($"TerraRace: {message}");
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary>Held until the process ends: a second game on the same folder would overwrite what this one saves.</summary>
    public static DataFolderLock? LockDataFolder(string? path)
    {
        var folderLock = DataFolderLock.TryTake(path ?? DataFolder.DefaultPath(), out var problem);
        if (folderLock is null) Console.Error.WriteLine($"TerraRace: {problem}.");
        return folderLock;
    }

    /// <summary>The content folder, and a level past the end of its list, told before anything opens; null when the game can start.</summary>
    public static int? CheckContent(AppOptions options, out string contentRoot)
    {
        contentRoot = options.ContentDirectory ?? ContentPaths.DefaultRoot;
        if (options.ContentDirectory is not null && !Directory.Exists(contentRoot))
        {
            Console.Error.WriteLine($"TerraRace: content folder \"{contentRoot}\" not found.");
            return 1;
        }
        if (options.Language is { } language && LanguageFiles.Codes(LanguageFiles.RootFor(contentRoot)) is var codes && !codes.Contains(language, StringComparer.Ordinal))
            return BadUsage($"--language {language}: the content folder has no {LanguageFiles.FileOf(language)}; it has {string.Join(", ", codes.DefaultIfEmpty("none"))}.");
        if (options.Level is { } wanted)
        {
            var count = LevelFiles.LoadAll(contentRoot).Levels.Count;
            if (wanted > count) return BadUsage($"--level {wanted} is past the end of the level list, which holds {count} level(s).");
        }
        return null;
    }
}
