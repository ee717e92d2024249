namespace TerraRace.Engine.Storage;

/// <summary>The game's persistent data folder: $XDG_DATA_HOME/terrarace, ~/.local/share/terrarace, or a folder given on the command line.</summary>
public sealed class DataFolder
{
    public const string AppFolderName = "terrarace";

    public DataFolder(string? explicitPath)
    {
        Path = System.IO.Path.GetFullPath(explicitPath ?? DefaultPath());
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string PreferencesFile => System.IO.Path.Combine(Path, "prefs.json");

    public string LogsFolder => System.IO.Path.Combine(Path, "logs");

    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>
    /// Why <paramref name="path"/> cannot serve as the data folder (a file, a path under a file, a place that cannot
    /// be created, read or written), or null when it can; the folder is created when it is missing.
    /// </summary>
    public static string? Check(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "is not a valid path";
        }
        if (File.Exists(full)) return "is a file, not a folder";
        for (var parent = System.IO.Path.GetDirectoryName(full); parent is not null; parent = System.IO.Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent)) return $"lies under \"{parent}\", which is a file";
        }
        try
        {
            Directory.CreateDirectory(full);
            using (var entries = Directory.EnumerateFileSystemEntries(full).GetEnumerator()) entries.MoveNext();
            var probe = System.IO.Path.Combine(full, $".write-check.{Environment.ProcessId}.tmp");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (UnauthorizedAccessException)
        {
            return "cannot be read or written here (permission denied)";
        }
        catch (IOException e)
        {
            return $"cannot be created, read or written: {e.Message.TrimEnd('.')}";
        }
        return null;
    }

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}
