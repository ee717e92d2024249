
/*
 * Runs a given number of frames of an empty scene without a window and prints the game time that
 * passed. Build rejects options that don't fit and requires a frame count; Run then locks the data
 * folder, creates the runtime, loads the scene and steps it.
 */
using TerraRace.Engine.Core;

namespace TerraRace.App;

/// <summary>--headless --frames N: N frames of an empty scene without a window.</summary>
public sealed class HeadlessCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("--headless --frames N", "run N frames of an empty scene without a window, then exit");

    public AppMode Mode => AppMode.Headless;

    public DataFolderUse DataUse => DataFolderUse.GivenOrDefault;

    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--headless", false, (o, _) => o.Headless = true),
    ];

    public bool Selects(GivenOptions given) => given.Headless;

    public AppOptions Build(GivenOptions given)
    {
        given.CheckSimulateAndScreenshotOptions();
        given.CheckDemo();
        if (given.ScreenshotFile is not null) throw new CommandLineException("--screenshot needs the window; it cannot go with --headless.");
        if (given.Frames is null) throw new CommandLineException("--headless needs --frames N.");
        return given.Shared(AppMode.Headless);
    }

    public int Run(AppOptions options)
    {
        using var headlessLock = Launch.LockDataFolder(options.DataDirectory);
        // No lock means exit code 2, before a runtime is created on the folder. Declared first,
        // the lock is disposed last, after the runtime.
        if (headlessLock is null) return 2;
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = options.DataDirectory, Seed = options.Seed });
        runtime.RegisterScene("Empty", _ => { });
        runtime.LoadSceneNow("Empty");
        // Value throws on null; Build has already refused a command line without --frames.
        runtime.RunFrames(options.Frames!.Value);
        Console.WriteLine($"Ran {options.Frames} headless frames ({runtime.Time.Now:0.###} s of game time).");
        return 0;
    }
}
