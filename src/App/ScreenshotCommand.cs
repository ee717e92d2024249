/*
 * Opens a window, brings the game to a requested state and saves the last drawn frame as a PNG.
 * Build fills in defaults for what the command line left out. Run checks the content first, then
 * lets WindowRun supply the window and runtime to Shoot, which reaches the state, draws and saves.
 * Exit code 0 means the drawing finished without an IOException; 1 means the state wasn't reached
 * or such an error occurred.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Window;
using TerraRace.Game.Transports;

namespace TerraRace.App;

/// <summary>--screenshot FILE: the game brought to a state in a 1280x720 window, the last of N frames saved as a PNG.</summary>
public sealed class ScreenshotCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("--screenshot FILE [--frames N] [--state menu|race|win|fail|offer|garage|pause|settings|countdown] [--level K] [--ride T] [--details all|none]", """
        open the window (1280x720), bring the game to that state (default menu; race: start
        pressed and a few seconds driven, or with --ride until the player has ridden
        transport T, e.g. kayak, for a moment; win, fail: the race ended that way; offer: the
        plain reward taken on a win screen whose unlock reached 100 %; garage: the garage button
        tapped and the first skin centred; pause: Esc in the race; settings: the menu's
        settings button tapped; countdown: the start's countdown at 2, with the second
        button pressed and kept for GO), draw N frames
        (default 5), save the last as a PNG, exit. --details all dresses every transport the
        player takes in all its skin details (default none: as saved)
        """);

    /// <summary>
    /// Carries a help entry of its own, while the other options listed here are described together
    /// in Help.
    /// </summary>
    public static readonly OptionSpec Size = new("--size", true, (o, v) => o.WindowSize = OptionValues.Size(v),
        new HelpEntry("--size WxH", "with --screenshot: the window's size in pixels (default 1280x720), e.g. 1920x1080 or 800x600"));

    /// <summary>The README's names of the transports whose stored names read otherwise.</summary>
    private static readonly (string Word, ETransportType Type)[] s_rideWords =
    [
        ("hang-glider", ETransportType.Deltaplan),
        ("drill", ETransportType.Bur),
        ("motorbike", ETransportType.Byke),
        ("bicycle", ETransportType.Bycicle),
    ];

    public AppMode Mode => AppMode.Screenshot;

    public DataFolderUse DataUse => DataFolderUse.Given;

    /// <summary>
    /// The setters only record what was typed and leave the rest null, which lets Build tell an
    /// omitted option from a given one. Details is reduced to a bool here: all is true, none is
    /// false.
    /// </summary>
    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--screenshot", true, (o, v) => o.ScreenshotFile = OptionValues.Png(v)),
        new("--state", true, (o, v) => o.State = OptionValues.Choice<ScreenState>("--state", v)),
        new("--ride", true, (o, v) => o.Ride = Ride(v)),
        new("--details", true, (o, v) => o.AllDetails = OptionValues.Choice<DetailChoice>("--details", v) == DetailChoice.All),
        Size,
    ];

    public bool Selects(GivenOptions given) => given.ScreenshotFile is not null;

    public AppOptions Build(GivenOptions given)
    {
        given.CheckSimulateAndScreenshotOptions();
        given.CheckDemo();
        // The picture is the last frame drawn, so zero frames would leave nothing to save. An
        // omitted --frames is null, passes this test and gets the default below.
        if (given.Frames is 0) throw new CommandLineException("--screenshot needs at least one frame drawn; --frames must be at least 1.");
        return given.Shared(AppMode.Screenshot) with
        {
            Frames = given.Frames ?? CommandLine.DefaultScreenshotFrames,
            State = given.State ?? (given.Ride is null ? ScreenState.Menu : ScreenState.Race),
            Ride = given.Ride,
            AllDetails = given.AllDetails ?? false,
            WindowSize = given.WindowSize ?? (1280, 720),
        };
    }

    public int Run(AppOptions options)
    {
        // A non-null result is the exit code to return at once; null means the check passed and
        // contentRoot can be used.
        if (Launch.CheckContent(options, out var contentRoot) is { } refused) return refused;
        return WindowRun.Run(options, contentRoot, (window, runtime) => Shoot(window, runtime, options));
    }

    private static int Shoot(GameWindow window, Runtime runtime, AppOptions options)
    {
        // Resolved to a full path once, so the file written and the path printed agree whatever
        // the current folder is.
        var file = Path.GetFullPath(options.ScreenshotFile!);
        try
        {
            // With the demo the left side is false, so Reach isn't called and the frames show the
            // demo as it stands. Otherwise a missing seed counts as 0, and reached supplies the
            // detail for the error message.
            if (!options.Demo && !ScreenshotStates.Reach(window, runtime, options.State, options.Seed ?? 0, options.Ride, out var reached))
            {
                Console.Error.WriteLine($"TerraRace: the game did not reach the {options.State.ToString().ToLowerInvariant()} state ({reached}).");
                return 1;
            }
            window.Run(runtime, options.Frames, file);
        }
        catch (IOException e)
        {
            // Only an IOException, from reaching the state or from drawing and saving, becomes a
            // message and exit code 1. Other exceptions go on to the caller.
            Console.Error.WriteLine($"TerraRace: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Saved {file} after {options.Frames} frames.");
        return 0;
    }

    /// <summary>A transport by its stored name or the README's word for it, in any case.</summary>
    private static ETransportType Ride(string text)
    {
        // Stored names are tried before the README's words, so a stored name wins if both match.
        // For example, "DRILL" matches no stored name spelled that way in the word table's pairs,
        // and its word gives Bur.
        foreach (var value in Enum.GetValues<ETransportType>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase)) return value;
        }
        foreach (var (word, type) in s_rideWords)
        {
            if (string.Equals(word, text, StringComparison.OrdinalIgnoreCase)) return type;
        }
        var names = string.Join(", ", Enum.GetNames<ETransportType>().Select(n => n.ToLowerInvariant()));
        var words = string.Join(", ", s_rideWords.Select(w => w.Word));
        // Lists both sets of accepted words, built from the enum and the table, so a new entry in
        // either shows up here without further edits.
        throw new CommandLineException($"--ride is one of {names} (or {words}); got \"{text}\".");
    }
}
