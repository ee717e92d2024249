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

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "Cannot open the X display \":987\"")]
    public void Without_a_usable_display_the_window_modes_fail_with_a_clear_message(string? display, string message)
    {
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
}
