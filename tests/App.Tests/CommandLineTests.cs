namespace TerraRace.App.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--screenshot", "out.png" }, "out.png", CommandLine.DefaultScreenshotFrames)]
    [InlineData(new[] { "--screenshot", "shots/a.PNG", "--frames", "12" }, "shots/a.PNG", 12)]
    [InlineData(new[] { "--frames", "1", "--screenshot", "b.png", "--seed", "3" }, "b.png", 1)]
    public void Screenshot_takes_a_png_path_and_a_frame_count(string[] args, string file, int frames)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(AppMode.Screenshot, options.Mode);
        Assert.Equal(file, options.ScreenshotFile);
        Assert.Equal(frames, options.Frames);
    }

    [Theory]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "path of the PNG")]
    [InlineData(new[] { "--screenshot", "out.jpg" }, "must end in .png")]
    [InlineData(new[] { "--screenshot", "out.png", "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--screenshot", "out.png", "--frames", "x" }, "whole number")]
    [InlineData(new[] { "--screenshot", "out.png", "--headless", "--frames", "3" }, "cannot go with --headless")]
    [InlineData(new[] { "--frames", "3" }, "--frames goes with --headless or --screenshot")]
    public void Bad_screenshot_options_are_explained(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void No_options_open_the_window()
    {
        var options = CommandLine.Parse([]);
        Assert.Equal(AppMode.Window, options.Mode);
        Assert.Null(options.ScreenshotFile);
        Assert.Null(options.Frames);
    }
}
