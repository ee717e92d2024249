using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace TerraRace.Engine.Storage;

/// <summary>What stands at a path, told without opening it.</summary>
public enum StoredFileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A named pipe, a socket, a device: opening it could block or read forever, so it is never opened.</summary>
    Other,
}

/// <summary>A regular file's size and its modification and status-change times (seconds and nanoseconds since 1970).</summary>
public readonly record struct FileStamp(long Size, long ModifiedSeconds, long ModifiedNanoseconds, long ChangedSeconds, long ChangedNanoseconds)
{
    public DateTime ModifiedUtc => DateTime.UnixEpoch.AddTicks(ModifiedSeconds * TimeSpan.TicksPerSecond + ModifiedNanoseconds / 100);
}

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

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content) => WriteAllBytes(path, content, null);

    /// <param name="path">The file to write.</param>
    /// <param name="content">Everything the file will hold.</param>
    /// <param name="beforeReplace">Called with the complete temporary file just before it replaces <paramref name="path"/>.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, Action<string>? beforeReplace)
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
            beforeReplace?.Invoke(temp);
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

    /// <summary>Moves an unreadable file (or whatever stands in its place) aside, never deleting it; returns where it went.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (var i = 1; Path.Exists(target); i++) target = $"{path}.broken-{stamp}-{i}";
        if (KindOf(path) == StoredFileKind.Directory) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Throws when a named pipe, a socket or a device stands at <paramref name="path"/>: opening one (to read or to
    /// write) can wait for the other end for good. A missing file, a plain file or a folder passes.
    /// </summary>
    public static void RefuseSpecialFile(string path)
    {
        if (KindOf(path) == StoredFileKind.Other) throw new IOException($"{path} is not a regular file (a pipe, a socket or a device)");
    }

    /// <summary>
    /// What stands at <paramref name="path"/> (following a symbolic link), from the file system's status of the path:
    /// nothing is opened, so a named pipe cannot block the caller.
    /// </summary>
    public static unsafe StoredFileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return StoredFileKind.Directory;
            return File.Exists(path) ? StoredFileKind.Regular : StoredFileKind.Missing;
        }
        var status = stackalloc byte[StatusBytes];
        int result;
        try
        {
            result = Stat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return KindFromFileInfo(path);
        }
        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR, ENAMETOOLONG: nothing can be there. Anything else (a folder on the way that cannot be
            // searched) stands for something that cannot be read.
            var tooLong = OperatingSystem.IsMacOS() ? 63 : 36;
            return errno == 2 || errno == 20 || errno == tooLong ? StoredFileKind.Missing : StoredFileKind.Other;
        }
        return (*(int*)(status + ModeOffset) & FileTypeMask) switch
        {
            RegularFile => StoredFileKind.Regular,
            DirectoryFile => StoredFileKind.Directory,
            _ => StoredFileKind.Other,
        };
    }

    /// <summary>
    /// The stamp of the regular file at <paramref name="path"/> from one status call, nothing opened and nothing
    /// allocated; false for anything else (missing, a folder, a pipe) or where the status call is not there.
    /// </summary>
    public static unsafe bool TryStamp(string path, out FileStamp stamp)
    {
        ArgumentNullException.ThrowIfNull(path);
        stamp = default;
        if (OperatingSystem.IsWindows()) return false;
        var status = stackalloc byte[StatusBytes];
        try
        {
            if (Stat(path, status) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if ((*(int*)(status + ModeOffset) & FileTypeMask) != RegularFile) return false;
        stamp = new FileStamp(*(long*)(status + SizeOffset), *(long*)(status + ModifiedOffset), *(long*)(status + ModifiedOffset + 8),
            *(long*)(status + ChangedOffset), *(long*)(status + ChangedOffset + 8));
        return true;
    }

    // The runtime's own status call: a fixed record whatever the platform, its file mode (type bits included) at byte 4,
    // the size at 16, then pairs of seconds and nanoseconds: access at 24, modification at 40, status change at 56.
    private const int StatusBytes = 256, ModeOffset = 4, FileTypeMask = 0xF000, RegularFile = 0x8000, DirectoryFile = 0x4000;
    private const int SizeOffset = 16, ModifiedOffset = 40, ChangedOffset = 56;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern unsafe int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    /// <summary>Without the status call: an empty "file" is taken for a pipe or a device, since a file the game wrote is never empty.</summary>
    private static StoredFileKind KindFromFileInfo(string path)
    {
        if (Directory.Exists(path)) return StoredFileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return StoredFileKind.Missing;
        return info.Length > 0 ? StoredFileKind.Regular : StoredFileKind.Other;
    }
}
