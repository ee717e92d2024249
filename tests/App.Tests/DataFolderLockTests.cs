/*
 * Runs the game as child processes to check that a data folder takes one writing game at a time.
 * StartHolder launches a game and returns once its log file exists; the test then starts other
 * modes on the same folder while that game lives. Writing modes must end with exit code 2, reading
 * ones with 0. Killing the holder must be enough to free the folder for the next run.
 */
using System.Diagnostics;

namespace TerraRace.App.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "terrarace-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>A game that holds the folder until it is killed: it has taken the lock once its log file exists.</summary>
    private Process StartHolder()
    {
        // The huge frame count keeps this game running through all the checks, so it ends only
        // when the test kills it.
        var holder = AppProcess.Start(["--headless", "--frames", "100000000", "--data-dir", _data]);
        var log = Path.Combine(_data, "logs", "latest.log");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(log))
        {
            // The message is built even when the assertion passes, and reading ExitCode of a
            // running process throws, hence the inner HasExited test.
            Assert.False(holder.HasExited, $"the first game ended at once (exit {(holder.HasExited ? holder.ExitCode : 0)})");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the first game did not start within 60 s");
            Thread.Sleep(50);
        }
        return holder;
    }

    [Fact]
    public void A_second_game_on_a_data_folder_is_refused_and_a_killed_first_game_leaves_no_lock_behind()
    {
        using var holder = StartHolder();
        try
        {
            // Every mode that writes into the folder is refused, the window one before it looks for a display.
            foreach (var args in new string[][]
            {
                ["--simulate", "--level", "1", "--policy", "first", "--max-seconds", "1"],
                ["--headless", "--frames", "1"],
                ["--screenshot", Path.Combine(_data, "x.png")],
            })
            {
                var refused = AppProcess.Run([.. args, "--data-dir", _data], new Dictionary<string, string?> { ["DISPLAY"] = null });
                Assert.True(refused.ExitCode == 2, refused.ToString());
                Assert.Contains($"the data folder \"{_data}\" is in use by another TerraRace", refused.Error);
                Assert.Empty(refused.Output);
            }
            // The inspectors only read, so they run beside the game.
            foreach (var args in new string[][] { ["--save-info"], ["--analytics-report"] })
            {
                var looked = AppProcess.Run([.. args, "--data-dir", _data]);
                Assert.True(looked.ExitCode == 0, looked.ToString());
            }
        }
        finally
        {
            // Kill only requests the end, so WaitForExit must follow; otherwise the next run could
            // still find the folder held.
            holder.Kill();
            holder.WaitForExit();
        }
        var after = AppProcess.Run(["--simulate", "--level", "1", "--policy", "first", "--max-seconds", "1", "--data-dir", _data]);
        Assert.True(after.ExitCode == 0, after.ToString());
    }
}
