/*
 * Tests the analytics report on damaged and unreadable event files. Each test instance makes its
 * own folder with an empty analytics subfolder, and the test decides what to put at the Events
 * path: a file with bad lines, or a folder in the file's place. The first test calls
 * AnalyticsReport.Build directly; the second runs the program, because exit code and error output
 * belong to the process.
 */
using System.Text;

namespace TerraRace.App.Tests;

public sealed class AnalyticsReportTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "terrarace-report-" + Guid.NewGuid().ToString("N"));

    private string Events => Path.Combine(_data, "analytics", "events.jsonl");

    public AnalyticsReportTests() => Directory.CreateDirectory(Path.Combine(_data, "analytics"));

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// A well-formed event. Its placement, bef_result, is the text the test replaces to damage a
    /// copy and looks for at the start of a report row.
    /// </summary>
    private const string Show = """{"time":"t","service":"game-analytics","kind":"ad","action":"Show","adType":"Interstitial","network":"CAS","placement":"bef_result"}""";

    // A line a crash cut short, bytes that are not UTF-8, a text no string can hold: each is one skipped line.
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'t' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    [InlineData(new byte[] { 0xE2, 0x82 })]
    public void A_line_that_is_not_an_event_is_skipped_and_counted(byte[] damaged)
    {
        // The doubled backslash puts the six characters of a JSON escape into the file. The line
        // is valid JSON syntax, but the escape is half of a surrogate pair and cannot become a
        // string.
        var lone = Show.Replace("bef_result", "bef\\ud800", StringComparison.Ordinal);
        // Four lines result: good, damaged, lone escape, good. That gives 2 events and 2 skipped.
        // They are written as bytes because text encoding would replace the invalid ones, and the
        // mixed endings and missing final line break must not matter.
        File.WriteAllBytes(Events, [.. Encoding.UTF8.GetBytes(Show + "\n"), .. damaged, (byte)'\n', .. Encoding.UTF8.GetBytes(lone + "\r\n" + Show)]);

        var report = AnalyticsReport.Build(_data);

        Assert.Contains("; 2 events, 2 unreadable lines skipped", report, StringComparison.Ordinal);
        Assert.Contains(report.Split('\n'), l => l.StartsWith("bef_result", StringComparison.Ordinal) && l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1] == "2");
    }

    [Fact]
    public void An_events_file_that_cannot_be_read_is_told_with_exit_1_and_no_stack_trace()
    {
        // A folder at the file's path makes reading fail without depending on file permissions.
        Directory.CreateDirectory(Events);

        var result = AppProcess.Run(["--analytics-report", "--data-dir", _data]);

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Equal($"TerraRace: --analytics-report: cannot read {Events}: it is a folder, not an events file.", result.Error.Trim());
        Assert.Empty(result.Output);
    }
}
