namespace TerraRace.App;

/// <summary>No mode asked for: the game window (or, with --demo, the engine's demo scene) until the player closes it.</summary>
public sealed class WindowCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("(no options)", "open the game window");

    public AppMode Mode => AppMode.Window;

    public DataFolderUse DataUse => DataFolderUse.GivenOrDefault;

    // No option of its own: the window is what a command line without a mode opens.
    public IReadOnlyList<OptionSpec> Options { get; } = [];

    public bool Selects(GivenOptions given) => true;

    public AppOptions Build(GivenOptions given)
    {
        given.CheckSimulateAndScreenshotOptions();
        given.CheckDemo();
        if (given.Frames is not null) throw new CommandLineException("--frames goes with --headless or --screenshot.");
        return given.Shared(AppMode.Window);
    }

    public int Run(AppOptions options)
    {
        if (Launch.CheckContent(options, out var contentRoot) is { } refused) return refused;
        return WindowRun.Run(options, contentRoot, then: null);
    }
}
