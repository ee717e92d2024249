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

    [Theory]
    [InlineData(new[] { "--simulate", "--level", "2", "--policy", "perfect", "--content-dir", "lv" }, AppMode.Simulate)]
    [InlineData(new[] { "--screenshot", "a.png", "--content-dir", "lv" }, AppMode.Screenshot)]
    [InlineData(new[] { "--script", "s.json", "--headless", "--content-dir", "lv" }, AppMode.Script)]
    [InlineData(new[] { "--validate-content", "--content-dir", "lv" }, AppMode.ValidateContent)]
    public void The_content_folder_goes_with_every_mode_that_reads_content(string[] args, AppMode mode)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(mode, options.Mode);
        Assert.Equal("lv", options.ContentDirectory);
    }

    [Fact]
    public void No_options_open_the_window()
    {
        var options = CommandLine.Parse([]);
        Assert.Equal(AppMode.Window, options.Mode);
        Assert.Null(options.ScreenshotFile);
        Assert.Null(options.Frames);
    }

    [Fact]
    public void Headless_runs_take_a_frame_count_a_seed_and_a_data_folder()
    {
        var options = CommandLine.Parse(["--headless", "--frames", "30", "--seed", "-7", "--data-dir", "/tmp/tr"]);
        Assert.Equal(AppMode.Headless, options.Mode);
        Assert.Equal(30, options.Frames);
        Assert.Equal(-7, options.Seed);
        Assert.Equal("/tmp/tr", options.DataDirectory);
        Assert.Equal(AppMode.Help, CommandLine.Parse(["--seed", "1", "--help"]).Mode);
    }

    [Theory]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--headless", "--frames", "-1" }, "at least 0")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "1.5" }, "whole number, got \"1.5\"")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder path")]
    [InlineData(new[] { "--fast" }, "Unknown option \"--fast\"")]
    [InlineData(new[] { "level1" }, "Unexpected argument \"level1\"")]
    public void Bad_options_and_values_name_what_was_wrong(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_demo_flag_shows_the_demo_scene_in_the_window_only()
    {
        Assert.True(CommandLine.Parse(["--demo"]).Demo);
        Assert.True(CommandLine.Parse(["--screenshot", "d.png", "--demo"]).Demo);
        Assert.Equal((AppMode.Script, true), (CommandLine.Parse(["--script", "s.json", "--demo"]).Mode, CommandLine.Parse(["--script", "s.json", "--demo"]).Demo));
        Assert.False(CommandLine.Parse(["--screenshot", "d.png"]).Demo);
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--demo", "--headless", "--frames", "2"]));
        Assert.Contains("--demo", e.Message);
    }
}

public class GameCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--simulate", "--level", "3", "--policy", "perfect" }, 3, SimulationPolicy.Perfect, CommandLine.DefaultMaxSeconds)]
    [InlineData(new[] { "--policy", "random", "--max-seconds", "12.5", "--simulate", "--level", "1", "--seed", "7" }, 1, SimulationPolicy.Random, 12.5f)]
    [InlineData(new[] { "--simulate", "--policy", "first", "--level", "22", "--data-dir", "d" }, 22, SimulationPolicy.First, CommandLine.DefaultMaxSeconds)]
    public void Simulate_takes_a_level_a_policy_and_a_time_limit(string[] args, int level, SimulationPolicy policy, float maxSeconds)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(AppMode.Simulate, options.Mode);
        Assert.Equal(level, options.Level);
        Assert.Equal(policy, options.Policy);
        Assert.Equal(maxSeconds, options.MaxSeconds);
        Assert.False(options.AllLevels);
    }

    [Theory]
    [InlineData("--simulate", "--level", "all", "--policy", "first")]
    [InlineData("--policy", "random", "--level", "all", "--simulate", "--seed", "3")]
    public void Simulate_takes_every_level_with_level_all(params string[] args)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(AppMode.Simulate, options.Mode);
        Assert.True(options.AllLevels);
        Assert.Null(options.Level);
    }

    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, ScreenState.Menu, null)]
    [InlineData(new[] { "--screenshot", "a.png", "--state", "race" }, ScreenState.Race, null)]
    [InlineData(new[] { "--state", "win", "--screenshot", "a.png", "--level", "4" }, ScreenState.Win, 4)]
    [InlineData(new[] { "--screenshot", "a.png", "--state", "fail", "--frames", "2" }, ScreenState.Fail, null)]
    [InlineData(new[] { "--screenshot", "a.png", "--state", "garage" }, ScreenState.Garage, null)]
    public void A_screenshot_brings_the_game_to_a_state(string[] args, ScreenState state, int? level)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(AppMode.Screenshot, options.Mode);
        Assert.Equal(state, options.State);
        Assert.Equal(level, options.Level);
        Assert.Null(options.Ride);
    }

    [Theory]
    [InlineData(new[] { "--screenshot", "a.png", "--level", "11", "--ride", "kayak" }, TerraRace.Game.ETransportType.Kayak)]
    [InlineData(new[] { "--ride", "deltaplan", "--state", "race", "--screenshot", "a.png" }, TerraRace.Game.ETransportType.Deltaplan)]
    public void A_race_screenshot_can_wait_for_a_transport(string[] args, TerraRace.Game.ETransportType ride)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(AppMode.Screenshot, options.Mode);
        Assert.Equal(ScreenState.Race, options.State);
        Assert.Equal(ride, options.Ride);
    }

    [Theory]
    [InlineData(new[] { "--screenshot", "a.png", "--ride", "car", "--details", "all" }, true)]
    [InlineData(new[] { "--details", "none", "--screenshot", "a.png" }, false)]
    [InlineData(new[] { "--screenshot", "a.png" }, false)]
    public void A_screenshot_can_dress_the_players_transports_in_every_detail(string[] args, bool all)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(AppMode.Screenshot, options.Mode);
        Assert.Equal(all, options.AllDetails);
    }

    [Theory]
    [InlineData(new[] { "--details", "all" }, "--details goes with --screenshot of the game")]
    [InlineData(new[] { "--screenshot", "a.png", "--demo", "--details", "all" }, "--details goes with --screenshot of the game")]
    [InlineData(new[] { "--screenshot", "a.png", "--details", "some" }, "--details is one of none, all; got \"some\"")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--details", "all" }, "--simulate runs on its own")]
    [InlineData(new[] { "--simulate", "--policy", "perfect" }, "--simulate needs --level K")]
    [InlineData(new[] { "--simulate", "--level", "2" }, "--simulate needs --policy")]
    [InlineData(new[] { "--simulate", "--level", "0", "--policy", "first" }, "--level must be at least 1")]
    [InlineData(new[] { "--simulate", "--level", "two", "--policy", "first" }, "--level needs a whole number")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "best" }, "--policy is one of perfect, first, random, reactive; got \"best\"")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "Perfect" }, "--policy is one of")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--max-seconds", "0" }, "more than 0 seconds")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--max-seconds", "-3" }, "more than 0 seconds")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--max-seconds", "soon" }, "needs a number of seconds")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--screenshot", "a.png" }, "--simulate runs on its own")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--headless", "--frames", "3" }, "--simulate runs on its own")]
    [InlineData(new[] { "--policy", "first" }, "--policy goes with --simulate")]
    [InlineData(new[] { "--max-seconds", "3" }, "--max-seconds goes with --simulate")]
    [InlineData(new[] { "--level", "3" }, "--level goes with --simulate, --screenshot or --script")]
    [InlineData(new[] { "--level", "all" }, "--level all goes with --simulate")]
    [InlineData(new[] { "--screenshot", "a.png", "--level", "all" }, "--level all goes with --simulate")]
    [InlineData(new[] { "--script", "s.json", "--level", "all" }, "--level all goes with --simulate")]
    [InlineData(new[] { "--state", "race" }, "--state goes with --screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--state", "podium" }, "--state is one of menu, race, win, fail, offer, garage; got \"podium\"")]
    [InlineData(new[] { "--screenshot", "a.png", "--demo", "--state", "race" }, "--demo shows the demo scene, not the game")]
    [InlineData(new[] { "--demo", "--headless", "--frames", "2" }, "--demo shows the demo scene in the window")]
    [InlineData(new[] { "--script", "s.json", "--headless", "--demo" }, "--demo shows the demo scene in the window")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--demo" }, "--simulate runs on its own")]
    [InlineData(new[] { "--script", "s.json", "--screenshot", "a.png" }, "--script and --list-buttons go with --headless, --level, --set-pref")]
    [InlineData(new[] { "--list-buttons", "--simulate", "--level", "1", "--policy", "first" }, "--script and --list-buttons go with")]
    [InlineData(new[] { "--script", "--headless" }, "--script needs the path of a JSON file")]
    [InlineData(new[] { "--script" }, "--script needs a value")]
    [InlineData(new[] { "--screenshot", "a.png", "--state" }, "--state needs a value")]
    [InlineData(new[] { "--ride", "car" }, "--ride goes with --screenshot of a race")]
    [InlineData(new[] { "--screenshot", "a.png", "--state", "win", "--ride", "car" }, "--ride goes with --screenshot of a race")]
    [InlineData(new[] { "--screenshot", "a.png", "--ride", "boat" }, "--ride is one of human, car, ship")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--ride", "car" }, "--simulate runs on its own")]
    public void Bad_game_options_are_explained(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
