
/*
 * Prints what the data folder's save file holds as one line of JSON. Build refuses the option
 * together with those that play, check or change the game, and Run passes the folder's path to
 * SaveInfo, which does the reading.
 */
using TerraRace.Engine.Storage;

namespace TerraRace.App;

/// <summary>--save-info: the data folder's save file, decoded, as one JSON line.</summary>
public sealed class SaveInfoCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("--save-info", "print the save file of the data folder, decoded, as one JSON line; exit 0");

    public AppMode Mode => AppMode.SaveInfo;

    // Only looks: the data folder is neither created nor logged into.
    public DataFolderUse DataUse => DataFolderUse.None;

    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--save-info", false, (o, _) => o.SaveInfo = true),
    ];

    public bool Selects(GivenOptions given) => given.SaveInfo;

    public AppOptions Build(GivenOptions given)
    {
        // Nullable options are compared with null, not zero, so even --frames 0 counts as given
        // and is refused.
        if (given.Simulate || given.Validate || given.Headless || given.Demo || given.Seed is not null || given.Frames is not null || given.ContentDirectory is not null
            || given.ScreenshotFile is not null || given.Level is not null || given.Policy is not null || given.MaxSeconds is not null || given.State is not null
            || given.Ride is not null || given.AllDetails is not null || given.Reward is not null || given.Preferences.Count > 0 || given.Report)
            throw new CommandLineException("--save-info goes with --data-dir alone.");
        return given.Shared(AppMode.SaveInfo);
    }

    public int Run(AppOptions options)
    {
        // Without --data-dir the default folder is read. A missing or unreadable save is reported
        // inside the JSON, with a null skins value and a reason, and the exit code is still 0.
        Console.WriteLine(SaveInfo.Describe(Path.GetFullPath(options.DataDirectory ?? DataFolder.DefaultPath())));
        return 0;
    }
}
