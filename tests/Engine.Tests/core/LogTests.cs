/*
 * Checks that Log survives a file or console that stops taking output. Two fakes can be switched
 * between failing and working; the tests log through them, then compare the text that arrived with
 * the log's counters. A lost line must be counted and must not throw, and the loss is reported
 * once the output works again.
 */
using System.Text;
using TerraRace.Engine.Diagnostics;

namespace TerraRace.Engine.Tests.Core;

public sealed class LogTests
{
    /// <summary>A file on a disk that fills up and frees again: while full, a write puts part of its bytes down and then fails.</summary>
    private sealed class FillingStream : MemoryStream
    {
        public bool Full;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (!Full)
            {
                base.Write(buffer, offset, count);
                return;
            }
            // At most 3 bytes land before the failure, so the log has to take this stump back, or
            // the next good line would follow half a line.
            base.Write(buffer, offset, Math.Min(count, 3));
            throw new IOException("No space left on device");
        }

        public string Text => Encoding.UTF8.GetString(ToArray());
    }

    private sealed class FailingWriter : StringWriter
    {
        public bool Broken;

        /// <summary>
        /// Only this overload fails, so the test relies on the log writing its console lines
        /// through it.
        /// </summary>
        public override void WriteLine(string? value)
        {
            if (Broken) throw new IOException("Broken pipe");
            base.WriteLine(value);
        }
    }

    [Fact]
    public void Lines_the_file_cannot_take_are_dropped_counted_and_told_once_space_returns()
    {
        var file = new FillingStream();
        using var log = new Log(file, console: null, capture: true);
        log.Info("before");
        log.Flush();

        file.Full = true;
        log.Info("lost one");
        log.Warning("lost two");
        log.Flush();
        log.Info("lost three");
        log.Flush();
        // Two lines were lost in one flush and one in the next: the count is of lines, not of
        // failed writes.
        Assert.Equal(3, log.DroppedLines);

        file.Full = false;
        log.Info("after");
        log.Flush();
        // A second flush shows that the notice is not repeated.
        log.Flush();

        var lines = file.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Collection(lines,
            l => Assert.EndsWith("[info] before", l),
            l => Assert.EndsWith("[info] after", l),
            l => Assert.Contains("[warning] 3 log lines were dropped: the log file could not be written (No space left on device)", l));
        Assert.Single(log.Entries, e => e.Message.Contains("were dropped"));
        // Every line is still in the capture: only the file lost them.
        Assert.Contains(log.Entries, e => e.Message == "lost two");
    }

    [Fact]
    public void A_file_that_stays_full_is_dropped_into_without_a_throw_through_the_size_triggered_flush_and_dispose()
    {
        var file = new FillingStream { Full = true };
        var log = new Log(file, console: null, capture: false);
        var line = new string('x', 1000);
        // 100 lines of 1000 characters pass 100,000 characters with no Flush call here, so the log
        // has to flush by itself on the way.
        for (var i = 0; i < 100; i++) log.Info(line);
        log.Dispose();
        Assert.Equal(100, log.DroppedLines);
        Assert.Empty(file.ToArray()); // each cut-short write was taken back
    }

    [Fact]
    public void A_console_that_fails_loses_its_lines_without_a_throw_and_says_so_when_it_works_again()
    {
        var console = new FailingWriter { Broken = true };
        using var log = new Log(file: null, console, capture: false);
        log.Error("unseen");
        console.Broken = false;
        log.Info("seen");

        // The console gets its lines without a Flush, and the notice follows the first line that
        // goes through.
        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Collection(lines,
            l => Assert.EndsWith("[info] seen", l),
            l => Assert.Contains("[warning] 1 log lines were dropped: standard error could not be written (Broken pipe)", l));
        // The error counts even though nobody could see it.
        Assert.Equal(1, log.ErrorCount);
    }
}
