/*
 * Resolves the data folder once, as an absolute path, and creates it during construction, so the
 * file and folder paths derived from it have an existing parent.
 */
namespace TerraRace.Engine;

/// <summary>The game's persistent data folder: $XDG_DATA_HOME/terrarace, ~/.local/share/terrarace, or a folder given on the command line.</summary>
public sealed class DataFolder
{
    public const string AppFolderName = "terrarace";

    public DataFolder(string? explicitPath)
    {
        // Only null selects the default; an empty string makes GetFullPath throw.
        Path = System.IO.Path.GetFullPath(explicitPath ?? DefaultPath());
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string PreferencesFile => System.IO.Path.Combine(Path, "prefs.json");

    public string LogsFolder => System.IO.Path.Combine(Path, "logs");

    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, because it would make the location depend on the
        // working directory.
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Without a home folder the same layout goes under the temp folder.
        if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}
