
using TerraRace.Game.Content;

namespace TerraRace.App;

/// <summary>--validate-content: every level and table checked, each fault named.</summary>
public sealed class ValidateContentCommand : IAppCommand
{
    public static readonly HelpEntry Help = new("--validate-content", """
        check every level and table, print a summary, exit 1 naming each
        bad file and field (0 when clean)
        """);

    public AppMode Mode => AppMode.ValidateContent;

    public DataFolderUse DataUse => DataFolderUse.Given;

    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--validate-content", false, (o, _) => o.Validate = true),
    ];

    public bool Selects(GivenOptions given) => given.Validate;

    public AppOptions Build(GivenOptions given)
    {
        given.CheckSimulateAndScreenshotOptions();
        if (given.Preferences.Count > 0) throw new CommandLineException("--set-pref goes with the game (the window, --screenshot or --simulate).");
        if (given.Headless || given.Frames is not null || given.ScreenshotFile is not null)
            throw new CommandLineException("--validate-content runs on its own; leave out --headless, --frames and --screenshot.");
        return given.Shared(AppMode.ValidateContent);
    }

    public int Run(AppOptions options)
    {
        var root = options.ContentDirectory ?? ContentPaths.DefaultRoot;
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"TerraRace: content folder \"{root}\" not found.");
            return 1;
        }
        var report = ContentValidator.ValidateAll(root);
        var sdkFaults = Module.GeneralSDK.SdkSettingsCheck.Check(root);
        foreach (var fault in report.Faults) Console.WriteLine(fault);
        foreach (var fault in sdkFaults) Console.WriteLine(fault);
        foreach (var warning in report.Warnings) Console.WriteLine($"warning: {warning}");
        Console.WriteLine(report.Summary);
        if (sdkFaults.Count > 0) Console.WriteLine($"{sdkFaults.Count} fault(s) in the SDK settings.");
        return report.IsClean && sdkFaults.Count == 0 ? 0 : 1;
    }
}
