
/*
 * Prints a summary of the recorded analytics events to standard output and ends with an exit code.
 * CommandLine.Parse picks this mode through Selects and gets its settings from Build;
 * AppCommands.Run then calls Run, after checking a folder given with --data-dir.
 */
using TerraRace.Engine.Storage;

namespace TerraRace.App;

/// <summary>--analytics-report: a summary of the analytics events in the data folder.</summary>
public sealed class AnalyticsReportCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("--analytics-report", """
        print a summary of analytics/events.jsonl in the data folder (with --data-dir
        for another folder): per level starts, completions, failures and the median
        level_seconds; the ad events by placement
        """);

    public AppMode Mode => AppMode.AnalyticsReport;

    public DataFolderUse DataUse => DataFolderUse.Given;

    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--analytics-report", false, (o, _) => o.Report = true),
    ];

    public bool Selects(GivenOptions given) => given.Report;

    public AppOptions Build(GivenOptions given)
    {
        // Preferences is a list that exists from the start, so it is tested by count; the other
        // values are false or null until given.
        if (given.Simulate || given.Validate || given.Headless || given.Demo || given.Frames is not null || given.ScreenshotFile is not null || given.Level is not null
            || given.Policy is not null || given.SaveInfo || given.Reward is not null || given.Preferences.Count > 0)
            throw new CommandLineException("--analytics-report runs on its own (with --data-dir at most).");
        return given.Shared(AppMode.AnalyticsReport);
    }

    public int Run(AppOptions options)
    {
        try
        {
            // Build makes the whole text before Console.Write starts, so an
            // AnalyticsReportException leaves standard output empty.
            Console.Write(AnalyticsReport.Build(new DataFolder(options.DataDirectory).Path));
        }
        catch (AnalyticsReportException e)
        {
            Console.Error.WriteLine($"TerraRace: --analytics-report: {e.Message}.");
            return 1;
        }
        return 0;
    }
}
