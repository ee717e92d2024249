namespace TerraRace.App;

/// <summary>--help (or -h), wherever it stands: the usage, exit 0.</summary>
public sealed class HelpCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("--help", "show this text");

    public AppMode Mode => AppMode.Help;

    public DataFolderUse DataUse => DataFolderUse.None;

    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--help", false, (o, _) => o.Help = true),
    ];

    // Taken as soon as the option is read, before any mode is asked.
    public bool Selects(GivenOptions given) => false;

    public AppOptions Build(GivenOptions given) => new() { Mode = AppMode.Help };

    public int Run(AppOptions options)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
}
