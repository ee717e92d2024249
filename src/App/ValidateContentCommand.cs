/*
 * Checks a content folder without starting the game and reports the outcome through printed lines
 * and the exit code. Build refuses options that belong to playing or drawing, then Run gathers
 * faults from three sources: the levels and tables, the SDK settings, and the sound and music
 * files. All three checks finish before their results are printed, so one run lists the faults of
 * every source.
 */
using TerraRace.Game.Audio;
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
        // A preset preference only matters to a running game, so it is refused rather than
        // silently ignored.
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
            // Without the folder there is nothing to check, so this goes to standard error,
            // whereas the faults found below go to standard output.
            Console.Error.WriteLine($"TerraRace: content folder \"{root}\" not found.");
            return 1;
        }
        var report = ContentValidator.ValidateAll(root);
        var sdkFaults = Module.GeneralSDK.SdkSettingsCheck.Check(root);
        var soundFaults = SoundFaults(root);
        foreach (var fault in report.Faults) Console.WriteLine(fault);
        foreach (var fault in sdkFaults) Console.WriteLine(fault);
        foreach (var fault in soundFaults) Console.WriteLine(fault);
        foreach (var warning in report.Warnings) Console.WriteLine($"warning: {warning}");
        Console.WriteLine(report.Summary);
        // The summary above comes from the level and table report alone, so the other two sources
        // get their own count, printed only when it is not zero.
        if (sdkFaults.Count > 0) Console.WriteLine($"{sdkFaults.Count} fault(s) in the SDK settings.");
        if (soundFaults.Count > 0) Console.WriteLine($"{soundFaults.Count} fault(s) in the sound files.");
        // A single fault from any source decides the exit code: a clean report with one sound
        // fault still returns 1.
        return report.IsClean && sdkFaults.Count == 0 && soundFaults.Count == 0 ? 0 : 1;
    }

    /// <summary>The faults of the folder's sound and music files, each named by its file; a folder without them uses the shipped ones.</summary>
    private static List<string> SoundFaults(string root)
    {
        var faults = new List<string>();
        void Add(string file, IEnumerable<string> found)
        {
            // Avoids naming the file twice. For the file "a.json", the fault "a.json: bad value"
            // stays as it is, while "bad value" becomes "a.json: bad value". The comparison is
            // case-sensitive.
            foreach (var fault in found) faults.Add(fault.StartsWith(file, StringComparison.Ordinal) ? fault : $"{file}: {fault}");
        }
        // A bank is loaded only if its file is in this folder, so a missing file adds no fault.
        if (File.Exists(Path.Combine(root, SoundBank.File))) Add(SoundBank.File, SoundBank.Load(root).Faults);
        if (File.Exists(Path.Combine(root, MusicBank.File))) Add(MusicBank.File, MusicBank.Load(root).Faults);
        return faults;
    }
}
