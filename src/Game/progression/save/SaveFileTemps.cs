using System.Diagnostics;
using System.Globalization;
using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// The temporary files a write of the save goes through: ".{name}.{process id}.tmp" beside it. A process that died
/// between writing one and renaming it leaves it behind; the next start removes it.
/// </summary>
public static class SaveFileTemps
{
    public static string PathFor(string filePath, int processId)
    {
        var full = Path.GetFullPath(filePath);
        return Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{processId.ToString(CultureInfo.InvariantCulture)}.tmp");
    }

    /// <summary>Deletes the temporary files of <paramref name="filePath"/> whose process is no longer running.</summary>
    public static void RemoveStale(string filePath, Log? log)
    {
        var full = Path.GetFullPath(filePath);
        var dir = Path.GetDirectoryName(full)!;
        var prefix = $".{Path.GetFileName(full)}.";
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (var temp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var pidText = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
                if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || IsRunning(pid)) continue;
                File.Delete(temp);
                log?.Info($"Removed {temp}, left by an unfinished write of the save file.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not remove stale temporary files of the save file {full}: {e.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
