
/*
 * Runs the app as a child process through AppProcess.Run and judges it from outside, by exit code,
 * standard output and standard error. A refused option or value must exit with 2, a display that
 * can't be used with 1, and a finished simulation with 0. Tests that need a path build one under
 * the temp folder and remove it in a finally block, so a failed assertion leaves nothing behind.
 * The second class starts no process and checks only how AppProcess.PublishedPath turns a path
 * into a full one.
 */
namespace TerraRace.App.Tests;

public class ProgramTests
{
    [Fact]
    public void A_bad_option_prints_the_reason_and_the_usage_and_exits_2()
    {
        var result = AppProcess.Run(["--screenshot"]);
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("--screenshot needs a value", result.Error);
        Assert.Contains("Usage: TerraRace", result.Error);
        Assert.Contains("--screenshot FILE [--frames N]", result.Error);
    }

    /// <summary>
    /// The options here are valid, so the failure comes from the surroundings and the exit code is
    /// 1, not 2. The two rows keep an absent DISPLAY apart from one that names a display which
    /// can't be opened.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "Cannot open the X display \":987\"")]
    public void Without_a_usable_display_the_window_modes_fail_with_a_clear_message(string? display, string message)
    {
        // Only the name is made here, with a GUID so that parallel runs can't meet. The app may or
        // may not create the folder, hence the Exists check before the delete.
        var data = Path.Combine(Path.GetTempPath(), "terrarace-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = AppProcess.Run(["--screenshot", Path.Combine(data, "x.png"), "--data-dir", data],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(result.ExitCode == 1, result.ToString());
            Assert.Contains(message, result.Error);
            Assert.False(File.Exists(Path.Combine(data, "x.png")));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_simulation_prints_one_json_line_with_the_result_and_exits_0()
    {
        var result = AppProcess.Run(["--simulate", "--level", "2", "--policy", "first", "--max-seconds", "4", "--seed", "3"]);
        Assert.True(result.ExitCode == 0, result.ToString());
        // Dropping empty entries removes the piece after the final newline. Any second line on
        // standard output, even a log message, fails the test.
        var line = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        // Compares names in sequence, so reordering the keys fails as much as renaming one.
        Assert.Equal(["level", "result", "seconds", "switches", "finishOrder"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        // Nobody finishes a level in 4 seconds without tapping.
        Assert.Equal("Timeout", root.GetProperty("result").GetString());
        // The limit is 4 seconds; the upper bound leaves 0.2 s for the run to go past it before it
        // stops.
        Assert.InRange(root.GetProperty("seconds").GetDouble(), 4.0, 4.2);
        Assert.Equal(0, root.GetProperty("switches").GetInt32());
        Assert.Equal(System.Text.Json.JsonValueKind.Array, root.GetProperty("finishOrder").ValueKind);
    }

    [Theory]
    [InlineData("--simulate", "99")]
    [InlineData("--screenshot", "99")]
    public void A_level_past_the_end_of_the_list_is_a_bad_value(string mode, string level)
    {
        var data = Path.Combine(Path.GetTempPath(), "terrarace-badlevel-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The simulation gets no data folder, so there the later file check holds trivially;
            // it matters for the screenshot row.
            string[] args = mode == "--simulate"
                ? ["--simulate", "--level", level, "--policy", "perfect"]
                : ["--screenshot", Path.Combine(data, "x.png"), "--level", level, "--data-dir", data];
            // No display is needed to be told.
            var result = AppProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(result.ExitCode == 2, result.ToString());
            // The count is part of the expected text, so a change to the number of levels must
            // change the 22 here too.
            Assert.Contains($"--level {level} is past the end of the level list, which holds 22 level(s).", result.Error);
            Assert.Contains("Usage: TerraRace", result.Error);
            Assert.False(File.Exists(Path.Combine(data, "x.png")));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The first row points at an existing file, the second at a path below that file, and the
    /// third at a place under /proc where no folder can be made.
    /// </summary>
    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("file/sub", "lies under")]
    [InlineData("/proc/terrarace-data", "cannot be created, read or written")]
    public void A_data_folder_that_cannot_be_used_is_told_before_anything_starts_and_exits_2(string where, string message)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "terrarace-baddata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            File.WriteAllText(Path.Combine(scratch, "file"), "");
            // "file/sub" becomes scratch/file/sub, whose parent is the file written above; the
            // rooted /proc row is taken as it stands.
            var data = Path.IsPathRooted(where) ? where : Path.Combine(scratch, where);
            foreach (var args in new string[][] { ["--headless", "--frames", "1"], ["--simulate", "--level", "1", "--policy", "first", "--max-seconds", "1"] })
            {
                var result = AppProcess.Run([.. args, "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = null });
                Assert.True(result.ExitCode == 2, result.ToString());
                Assert.Contains($"--data-dir \"{data}\" {message}", result.Error);
                Assert.DoesNotContain("Unhandled exception", result.Error);
                // An empty standard output shows that the simulation stopped before it had a
                // result line to print.
                Assert.Empty(result.Output);
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}

public class PublishedExecutableTests
{
    /// <summary>
    /// The rows cover a plain relative path, one that climbs (from /home/me/terrarace, ".." leads
    /// to /home/me), and a rooted path, which ignores the start folder.
    /// </summary>
    [Theory]
    [InlineData("out-aot/TerraRace", "/home/me/terrarace", "/home/me/terrarace/out-aot/TerraRace")]
    [InlineData("../builds/TerraRace", "/home/me/terrarace", "/home/me/builds/TerraRace")]
    [InlineData("/opt/tr/TerraRace", "/home/me/terrarace", "/opt/tr/TerraRace")]
    public void A_relative_executable_is_found_from_the_folder_the_tests_were_started_in(string path, string startedIn, string expected) =>
        Assert.Equal(expected, AppProcess.PublishedPath(path, startedIn));

    /// <summary>
    /// A start folder that is null, empty or itself relative can't anchor a path, so the result
    /// must fall back to the process's current directory.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not/rooted")]
    public void Without_a_usable_start_folder_the_current_folder_is_used(string? startedIn) =>
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "out-aot", "TerraRace"), AppProcess.PublishedPath("out-aot/TerraRace", startedIn));
}
