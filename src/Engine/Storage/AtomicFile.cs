using System.Diagnostics;
using System.Globalization;

namespace TerraRace.Engine;

/// <summary>Writes a file so that a crash at any moment leaves either the old or the new content.</summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>The temporary file a process writes before renaming it over <paramref name="path"/>: ".name.pid.tmp" beside it.</summary>
    public static string TempPathFor(string path, int processId)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, string.Create(CultureInfo.InvariantCulture, $".{Path.GetFileName(full)}.{processId}{TempSuffix}"));
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = TempPathFor(path, Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files of <paramref name="path"/> left behind by processes that died while writing it
    /// (those of a process that is still running stay); returns the files removed. Call it before the first write.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTempFiles(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var prefix = $".{Path.GetFileName(full)}.";
        var removed = new List<string>();
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(dir, prefix + "*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (var candidate in candidates)
        {
            var name = Path.GetFileName(candidate);
            var pid = name.AsSpan(prefix.Length, name.Length - prefix.Length - TempSuffix.Length);
            if (!int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var processId)) continue;
            // Our own writes finish before they return, so a file with our id is from an earlier process of that id.
            if (processId != Environment.ProcessId && IsRunning(processId)) continue;
            if (TryDelete(candidate)) removed.Add(candidate);
        }
        return removed;
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Moves an unreadable file aside (never deletes it); returns where it went.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (var i = 1; File.Exists(target); i++) target = $"{path}.broken-{stamp}-{i}";
        File.Move(path, target);
        return target;
    }
}
