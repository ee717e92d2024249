using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TerraRace.App;

/// <summary>Times the way from process start to the first drawn frame, phase by phase, for one log line.</summary>
internal sealed class StartupClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _beforeMain;
    private readonly List<(string Phase, double Milliseconds)> _phases = [];
    private double _last;

    public StartupClock()
    {
        // What the host, the runtime's start-up and Main's first lines took before this clock began.
        using var process = Process.GetCurrentProcess();
        _beforeMain = Math.Max(0, (DateTime.Now - process.StartTime).TotalMilliseconds);
    }

    /// <summary>Ends the phase running since the previous mark.</summary>
    public void Mark(string phase)
    {
        var now = _watch.Elapsed.TotalMilliseconds;
        _phases.Add((phase, now - _last));
        _last = now;
    }

    public double TotalMilliseconds => _beforeMain + _last;

    /// <summary>"first frame drawn 812 ms after the process started: process start 95 ms, window 140 ms, ..."</summary>
    public string Report(string what)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Startup: {what} drawn {TotalMilliseconds:0} ms after the process started (process start {_beforeMain:0} ms");
        foreach (var (phase, ms) in _phases) text.Append(CultureInfo.InvariantCulture, $", {phase} {ms:0} ms");
        return text.Append(')').ToString();
    }
}
