using System.Diagnostics;

namespace TerraRace.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>The engine's log: standard error, logs/latest.log in the data folder, and an in-memory capture for tests.</summary>
public sealed class Log : IDisposable
{
    private readonly bool _toStderr;
    private readonly List<LogEntry>? _captured;
    private readonly Lock _gate = new();
    private StreamWriter? _file;

    public Log(DataFolder folder, bool toStandardError, bool capture)
    {
        _toStderr = toStandardError;
        _captured = capture ? [] : null;
        try
        {
            Directory.CreateDirectory(folder.LogsFolder);
            _file = new StreamWriter(Path.Combine(folder.LogsFolder, "latest.log"), append: false) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            if (_toStderr) Console.Error.WriteLine($"[warning] log file not available: {e.Message}");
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
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            entry = new LogEntry(level, message, DateTime.Now);
            _captured?.Add(entry);
            var line = $"[{entry.Time:HH:mm:ss.fff}] [{Tag(level)}] {message}";
            if (_toStderr) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
        Written?.Invoke(entry);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Flush()
    {
        lock (_gate) _file?.Flush();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
