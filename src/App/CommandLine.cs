
namespace TerraRace.App;

/// <summary>
/// Carries a message written for the user about the option or argument at fault; Parse and its
/// helpers throw it at the first problem and hand back no partial options.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// Parse yields exactly one of these. Window has no option of its own: it is what remains when no
/// other mode was asked for.
/// </summary>
public enum AppMode { Window, Headless, Screenshot, Simulate, Script, ValidateContent, SaveInfo, AnalyticsReport, Help }

/// <summary>
/// How the simulated player taps: the right button shortly before each piece, never, at random, or as a person
/// reacting to the piece the racer has just entered.
/// </summary>
public enum SimulationPolicy { Perfect, First, Random, Reactive }

/// <summary>What a screenshot shows: the main menu, a race under way, the win or the fail screen, the win screen's get-transport offer, or the garage.</summary>
public enum ScreenState { Menu, Race, Win, Fail, Offer, Garage, Pause, Settings, Countdown }

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public AppMode Mode { get; init; } = AppMode.Window;
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Null means not given, which the mode checks depend on. Zero is accepted with --headless but
    /// refused with --screenshot, where a missing value becomes DefaultScreenshotFrames.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>The content folder (levels, tables); null means the data folder beside the program.</summary>
    public string? ContentDirectory { get; init; }
    public string? ScreenshotFile { get; init; }

    /// <summary>The level to play, its 1-based place in the level list (--simulate, --screenshot).</summary>
    public int? Level { get; init; }

    /// <summary>--simulate --level all: every level of the list, one after another in one process.</summary>
    public bool AllLevels { get; init; }

    /// <summary>
    /// Meaningful in Simulate mode, where Parse insists on an explicit --policy; elsewhere it keeps
    /// the enumeration's first value, Perfect.
    /// </summary>
    public SimulationPolicy Policy { get; init; }

    /// <summary>Game seconds of race before a simulation gives up.</summary>
    public float MaxSeconds { get; init; } = CommandLine.DefaultMaxSeconds;

    /// <summary>
    /// Set by Parse only for a screenshot: Race when --ride came without --state, Menu when neither
    /// was given.
    /// </summary>
    public ScreenState State { get; init; }

    /// <summary>With a race screenshot: the transport the player should be riding (on a piece that suits it) in the picture.</summary>
    public TerraRace.Game.Transports.ETransportType? Ride { get; init; }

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

    /// <summary>The language of this run's screens (--language), or none: the stored choice or the system's.</summary>
    public string? Language { get; init; }

    /// <summary>The graphics of this run (--quality), or none: the stored choice, else Auto.</summary>
    public TerraRace.Engine.Rendering.GraphicsQuality? Quality { get; init; }

    /// <summary>The window's size in pixels for a screenshot (--size).</summary>
    public (int Width, int Height) WindowSize { get; init; } = (1280, 720);

    /// <summary>Any of --ad-fill, --offline, --offline-after given.</summary>
    public bool HasAdConditions => AdFill < 1f || Offline || OfflineAfter is not null;

    /// <summary>The WAV file the sound is mixed into (--audio-dump); none plays it to the device or nowhere.</summary>
    public string? AudioDump { get; init; }

    /// <summary>Start with the sound muted (--mute).</summary>
    public bool Mute { get; init; }
}

/// <summary>Which skin details a screenshot shows on the player's transports.</summary>
public enum DetailChoice { None, All }


/// <summary>Reads the command line: every option through <see cref="CommandOptions.All"/>, then the first mode of <see cref="AppCommands.All"/> that it asks for checks what goes with it.</summary>
public static class CommandLine
{
    public const int DefaultScreenshotFrames = 5;
    public const float DefaultMaxSeconds = 180f;

    /// <summary>The --help text, printed from <see cref="HelpTable"/>.</summary>
    public static string Usage { get; } = HelpEntry.Format(HelpTable, footer: """
        Without --data-dir, --simulate, --screenshot and --script use a fresh temporary data folder, so they
        never touch the saved game.
        """);

    /// <summary>The entries of --help, in the order they are printed: the modes with their options, and the options that go with several.</summary>
    public static IReadOnlyList<HelpEntry> HelpTable =>
    [
        WindowCommand.Help,
        CommandOptions.DataDir.Help!,
        CommandOptions.Seed.Help!,
        HeadlessCommand.Help,
        ValidateContentCommand.Help,
        CommandOptions.ContentDir.Help!,
        ScreenshotCommand.Help,
        ScreenshotCommand.Size.Help!,
        CommandOptions.Demo.Help!,
        SimulateCommand.Help,
        CommandOptions.Store.Help!,
        SaveInfoCommand.Help,
        SimulateCommand.Reward.Help!,
        CommandOptions.AdFill.Help!,
        CommandOptions.Offline.Help!,
        CommandOptions.OfflineAfter.Help!,
        CommandOptions.SetPref.Help!,
        CommandOptions.Language.Help!,
        CommandOptions.Quality.Help!,
        ScriptCommand.Help,
        AnalyticsReportCommand.Help,
        SoundOptions.AudioDump.Help!,
        SoundOptions.Mute.Help!,
        HelpCommand.Help,
    ];

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var given = CommandOptions.Read(args);
        if (given.Help) return new AppOptions { Mode = AppMode.Help };
        given.CheckShared();
        foreach (var command in AppCommands.All)
        {
            if (command.Selects(given)) return command.Build(given);
        }
        throw new InvalidOperationException("No mode took the command line; the window mode takes every other.");
    }
}
