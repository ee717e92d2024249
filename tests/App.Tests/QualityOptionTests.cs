/*
 * Checks the --quality option twice: as parsed by CommandLine.Parse inside the test process, and
 * as applied by a real run that opens a window and logs its choice. The parse tests need no
 * display; the window test asks for one first. xUnit builds a new instance for each row, so each
 * row has its own temp folder, disposed afterwards.
 */
using TerraRace.Engine.Rendering;

namespace TerraRace.App.Tests;

public sealed class QualityOptionTests : IDisposable
{
    private readonly TempFolder _folder = new("quality-tests");

    /// <summary>
    /// The "--quality=LOW" row covers both the equals form and upper case. Without the option the
    /// result is null rather than Auto, which lets a run tell "not asked" from "asked for auto" and
    /// fall back to the stored preference.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png", "--quality", "high" }, AppMode.Screenshot, GraphicsQuality.High)]
    [InlineData(new[] { "--quality=LOW" }, AppMode.Window, GraphicsQuality.Low)]
    [InlineData(new[] { "--script", "s.json", "--quality", "medium" }, AppMode.Script, GraphicsQuality.Medium)]
    [InlineData(new[] { "--screenshot", "a.png", "--quality", "auto" }, AppMode.Screenshot, GraphicsQuality.Auto)]
    [InlineData(new[] { "--screenshot", "a.png" }, AppMode.Screenshot, null)]
    public void The_graphics_go_with_every_mode_that_opens_a_window(string[] args, AppMode mode, GraphicsQuality? quality)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal((mode, quality), (options.Mode, options.Quality));
    }

    /// <summary>
    /// The "3" row matters because .NET enum parsing accepts numbers by default. The last three
    /// rows give valid values and fail only because their modes open no window.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png", "--quality", "ultra" }, "--quality takes auto, low, medium or high; got \"ultra\"")]
    [InlineData(new[] { "--screenshot", "a.png", "--quality", "3" }, "got \"3\"")]
    [InlineData(new[] { "--screenshot", "a.png", "--quality" }, "--quality needs a value")]
    [InlineData(new[] { "--simulate", "--level", "1", "--quality", "low" }, "--quality goes with a window")]
    [InlineData(new[] { "--script", "s.json", "--headless", "--quality", "low" }, "--quality goes with a window")]
    [InlineData(new[] { "--validate-content", "--quality", "high" }, "--quality goes with a window")]
    public void A_bad_graphics_option_is_explained(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>The one line a window run logs about its graphics: the command line's choice, else the stored one, else Auto for the renderer.</summary>
    [Theory]
    [Trait("Category", "Window")]
    [InlineData(null, null, "Graphics: Auto on ")]
    [InlineData("medium", null, "Graphics: Medium on ")]
    [InlineData("medium", "high", "Graphics: High on ")]
    public void A_window_run_draws_with_the_command_lines_graphics_else_the_stored_ones(string? stored, string? forced, string start)
    {
        Display.Require();
        List<string> args = ["--screenshot", Path.Combine(_folder.Path, "x.png"), "--frames", "1", "--data-dir", Path.Combine(_folder.Path, "data")];
        // The preference is set by the same run that draws, so no earlier run has to store it. In
        // the third row medium is stored and high is forced, and High must win.
        if (stored is not null) args.AddRange(["--set-pref", $"GraphicsQuality={stored}"]);
        if (forced is not null) args.AddRange(["--quality", forced]);

        var result = AppProcess.Run(args);

        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = result.Error.Split('\n').Where(l => l.Contains("] Graphics: ", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, result.ToString());
        Assert.Contains(start, lines[0]);
        if (forced == "high") Assert.Contains("High (4x multisampling, lighting per pixel, 3D at full resolution)", lines[0]);
        // What Auto settles on depends on the machine, so this is checked only when the log names
        // a software renderer; the line must then end with the description of Low.
        if (stored is null && lines[0].Contains("a software renderer", StringComparison.Ordinal)) Assert.EndsWith(RenderQuality.Low.Describe(), lines[0].TrimEnd());
    }

    public void Dispose() => _folder.Dispose();
}
