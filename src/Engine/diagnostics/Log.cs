using System.Diagnostics;
using System.Globalization;
using System.Text;
using TerraRace.Engine.Storage;

namespace TerraRace.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine's log: standard error, logs/latest.log in the data folder, and an in-memory capture for tests.
/// Writing never throws: a line the console or the file cannot take (a full disk, a closed stream) is dropped and
/// counted, and once that output takes lines again one warning says how many were lost.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>File lines are gathered up to this many bytes between flushes.</summary>
    public const int FlushAtBytes = 16 * 1024;

    private static readonly Encoding s_utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly TextWriter? _console;
    private readonly List<LogEntry>? _captured;
    private readonly Lock _gate = new();
    private Stream? _file;
    private byte[] _pending = new byte[1024];
    private int _pendingBytes;
    private int _pendingLines;
    private Drops _fileDrops;
    private Drops _consoleDrops;

    /// <summary>Lines one output lost since it last took one, and why.</summary>
    private struct Drops
    {
        public long Count;
        public string Reason;
    }

    public Log(DataFolder folder, bool toStandardError, bool capture)
        : this(OpenFile(folder, toStandardError), toStandardError ? Console.Error : null, capture)
    {
    }

    /// <summary>A log over the given outputs; either may be null. The log owns <paramref name="file"/> and disposes it.</summary>
    public Log(Stream? file, TextWriter? console, bool capture)
    {
        _file = file;
        _console = console;
        _captured = capture ? [] : null;
    }

    private static FileStream? OpenFile(DataFolder folder, bool toStandardError)
    {
        try
        {
            Directory.CreateDirectory(folder.LogsFolder);
            var path = Path.Combine(folder.LogsFolder, "latest.log");
            AtomicFile.RefuseSpecialFile(path);
            // Unbuffered: the log gathers its own lines, so a failed write loses only what it knows it lost.
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (toStandardError) TryConsole(Console.Error, $"[warning] log file not available: {e.Message}");
            return null;
        }
    }

    /// <summary>Every entry since the start, when capture is on; empty otherwise.</summary>
    /// <summary>A copy, so a line written meanwhile from another thread cannot upset whoever reads it.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate) return _captured is null ? [] : _captured.ToArray();
        }
    }

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    public int DebugBreakRequests { get; private set; }

    /// <summary>Lines the file or the console could not take, over the whole run.</summary>
    public long DroppedLines { get; private set; }

    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"Exception in {context}: {e}");

    /// <summary>Asks an attached debugger to stop here; counted and logged otherwise.</summary>
    public void RequestDebugBreak()
    {
        DebugBreakRequests++;
        if (Debugger.IsAttached) Debugger.Break();
    }

    /// <summary>Any thread may write (a service's answer can arrive on a worker thread); lines never interleave.</summary>
    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        LogEntry entry;
        string? recovered;
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            entry = new LogEntry(level, message, DateTime.Now);
            _captured?.Add(entry);
            var line = $"[{entry.Time:HH:mm:ss.fff}] [{Tag(level)}] {message}";
            recovered = WriteConsole(line);
            if (_file is not null)
            {
                Append(line);
                if (_pendingBytes >= FlushAtBytes) recovered ??= FlushFile();
            }
        }
        Written?.Invoke(entry);
        if (recovered is not null) Warning(recovered);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>Writes the gathered lines to the file.</summary>
    public void Flush()
    {
        string? recovered;
        lock (_gate) recovered = FlushFile();
        if (recovered is not null) Warning(recovered);
    }

    private string? WriteConsole(string line)
    {
        if (_console is null) return null;
        if (TryConsole(_console, line, out var problem)) return Recovered(ref _consoleDrops, "standard error");
        Drop(ref _consoleDrops, 1, problem);
        return null;
    }

    private static bool TryConsole(TextWriter console, string line) => TryConsole(console, line, out _);

    private static bool TryConsole(TextWriter console, string line, out string problem)
    {
        try
        {
            console.WriteLine(line);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private void Append(string line)
    {
        var most = s_utf8.GetMaxByteCount(line.Length) + 1;
        if (_pending.Length - _pendingBytes < most) Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _pendingBytes + most));
        _pendingBytes += s_utf8.GetBytes(line, _pending.AsSpan(_pendingBytes));
        _pending[_pendingBytes++] = (byte)'\n';
        _pendingLines++;
    }

    /// <summary>Under the gate: writes the gathered lines, or drops them when the file will not take them.</summary>
    private string? FlushFile()
    {
        if (_file is null || _pendingLines == 0) return null;
        var start = TryPosition(_file);
        try
        {
            _file.Write(_pending, 0, _pendingBytes);
            _file.Flush();
            _pendingBytes = 0;
            _pendingLines = 0;
            return Recovered(ref _fileDrops, "the log file");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            // A write cut short leaves part of a line; take it back where the file allows, so the next line starts clean.
            if (start is { } at) TryTruncate(_file, at);
            Drop(ref _fileDrops, _pendingLines, e.Message);
            _pendingBytes = 0;
            _pendingLines = 0;
            return null;
        }
    }

    private void Drop(ref Drops drops, long lines, string reason)
    {
        drops.Count += lines;
        drops.Reason = reason;
        DroppedLines += lines;
    }

    private static string? Recovered(ref Drops drops, string output)
    {
        if (drops.Count == 0) return null;
        var message = string.Create(CultureInfo.InvariantCulture,
            $"{drops.Count} log lines were dropped: {output} could not be written ({drops.Reason.TrimEnd('.')}).");
        drops = default;
        return message;
    }

    private static long? TryPosition(Stream stream)
    {
        try
        {
            return stream.CanSeek ? stream.Position : null;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            return null;
        }
    }

    private static void TryTruncate(Stream stream, long length)
    {
        try
        {
            if (stream.CanSeek && stream.Length > length)
            {
                stream.SetLength(length);
                stream.Position = length;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            FlushFile();
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
            }
            _file = null;
        }
    }
}
