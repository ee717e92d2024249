
/*
 * Pins down what CommandLine.Parse accepts and the words with which it refuses. The first class
 * covers window, screenshot, headless and demo runs, the second the options of the game and its
 * simulation, the third slips such as repeats, misspellings and numbers too large. Nearly all
 * tests are pure calls to the parser: good arguments are compared with the parsed options, bad
 * ones must throw CommandLineException. The last two instead hold the usage text and the command
 * list against the options and modes that exist.
 */
namespace TerraRace.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The .png ending is matched in any case, options may come in any order, and without --frames
    /// the default count is filled in for a screenshot.
    /// </summary>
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

    /// <summary>
    /// A missing value is told apart from a wrong one: --screenshot at the end of the line needs a
    /// value, while --screenshot followed by another option is told that a PNG path belongs there.
    /// A screenshot needs at least 1 frame; a headless run may have 0.
    /// </summary>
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
        // Most refusals here are checked by a fragment, so the wording around it can change
        // without breaking the cases.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The folder is stored as given: "lv" stays relative and need not exist for parsing to
    /// succeed.
    /// </summary>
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

    /// <summary>
    /// Frames stays null here; the default frame count belongs to screenshots and must not leak
    /// into the window mode.
    /// </summary>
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
        // The value -7 begins with a dash and is still taken as the seed's value, not as an
        // option.
        var options = CommandLine.Parse(["--headless", "--frames", "30", "--seed", "-7", "--data-dir", "/tmp/tr"]);
        Assert.Equal(AppMode.Headless, options.Mode);
        Assert.Equal(30, options.Frames);
        Assert.Equal(-7, options.Seed);
        Assert.Equal("/tmp/tr", options.DataDirectory);
        // Help wins over whatever else is on the line, wherever it stands.
        Assert.Equal(AppMode.Help, CommandLine.Parse(["--seed", "1", "--help"]).Mode);
    }

    /// <summary>
    /// Here --frames -1 is refused as below 0, so the lower limit depends on the mode. An empty
    /// folder path counts as a bad value, not as a missing one.
    /// </summary>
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
        // A script in a window may show the demo; a headless run, with or without a script, may
        // not.
        Assert.Equal((AppMode.Script, true), (CommandLine.Parse(["--script", "s.json", "--demo"]).Mode, CommandLine.Parse(["--script", "s.json", "--demo"]).Demo));
        Assert.False(CommandLine.Parse(["--screenshot", "d.png"]).Demo);
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--demo", "--headless", "--frames", "2"]));
        Assert.Contains("--demo", e.Message);
    }
}

public class GameCommandLineTests
{
    /// <summary>
    /// Each policy appears once with its lower-case word. The time limit falls back to the default
    /// when it is not given and accepts fractions, as 12.5 shows.
    /// </summary>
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

    /// <summary>
    /// With "all" the level number is null, so code that reads Level has to look at AllLevels
    /// first.
    /// </summary>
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

    /// <summary>
    /// Menu is the state when none is named, and a level not given stays null rather than becoming
    /// 1.
    /// </summary>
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

    /// <summary>
    /// The first case names no state and still yields Race: --ride alone implies it. Any other
    /// state named together with --ride is refused, as the case with --state win below shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png", "--level", "11", "--ride", "kayak" }, TerraRace.Game.Transports.ETransportType.Kayak)]
    [InlineData(new[] { "--ride", "deltaplan", "--state", "race", "--screenshot", "a.png" }, TerraRace.Game.Transports.ETransportType.Deltaplan)]
    public void A_race_screenshot_can_wait_for_a_transport(string[] args, TerraRace.Game.Transports.ETransportType ride)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(AppMode.Screenshot, options.Mode);
        Assert.Equal(ScreenState.Race, options.State);
        Assert.Equal(ride, options.Ride);
    }

    /// <summary>
    /// Leaving --details out means the same as "none"; the parsed option keeps no trace of which it
    /// was.
    /// </summary>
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

    /// <summary>
    /// Where several rules are broken the expected text also fixes which one is reported:
    /// --simulate with --details, --screenshot, --ride or --demo says that --simulate runs on its
    /// own, not that the other option is misplaced. "--level all" outside a simulation has a
    /// message apart from that for a numbered level. Policy words are matched with their case, so
    /// "Perfect" is refused, unlike the words of --ride.
    /// </summary>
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
    [InlineData(new[] { "--screenshot", "a.png", "--state", "podium" }, "--state is one of menu, race, win, fail, offer, garage, pause, settings, countdown; got \"podium\"")]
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

public class CommandLineSlipsTests
{
    /// <summary>
    /// Two vocabularies lead to the same value: the enum's own spellings, such as Bur and Byke, and
    /// everyday words, such as drill and motorbike. Correcting a spelling in the enum would break
    /// the first group.
    /// </summary>
    [Theory]
    [InlineData("hang-glider", TerraRace.Game.Transports.ETransportType.Deltaplan)]
    [InlineData("Hang-Glider", TerraRace.Game.Transports.ETransportType.Deltaplan)]
    [InlineData("drill", TerraRace.Game.Transports.ETransportType.Bur)]
    [InlineData("MOTORBIKE", TerraRace.Game.Transports.ETransportType.Byke)]
    [InlineData("bicycle", TerraRace.Game.Transports.ETransportType.Bycicle)]
    [InlineData("Deltaplan", TerraRace.Game.Transports.ETransportType.Deltaplan)]
    [InlineData("BUR", TerraRace.Game.Transports.ETransportType.Bur)]
    [InlineData("byke", TerraRace.Game.Transports.ETransportType.Byke)]
    [InlineData("Bycicle", TerraRace.Game.Transports.ETransportType.Bycicle)]
    [InlineData("Kayak", TerraRace.Game.Transports.ETransportType.Kayak)]
    public void Ride_takes_the_stored_names_and_the_readmes_words_in_any_case(string word, TerraRace.Game.Transports.ETransportType ride)
    {
        var options = CommandLine.Parse(["--screenshot", "a.png", "--ride", word]);
        Assert.Equal(ride, options.Ride);
    }

    /// <summary>
    /// A repeat is refused even when it changes nothing, as with --demo twice, and the joined form
    /// counts as the same option: --screenshot a.png followed by --screenshot=b.png is a repeat.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once")]
    [InlineData(new[] { "--simulate", "--policy", "first", "--level", "1", "--level", "all" }, "--level is given more than once")]
    [InlineData(new[] { "--screenshot", "a.png", "--screenshot=b.png" }, "--screenshot is given more than once")]
    [InlineData(new[] { "--demo", "--demo" }, "--demo is given more than once")]
    [InlineData(new[] { "--simulate", "--simulate", "--level", "1", "--policy", "first" }, "--simulate is given more than once")]
    public void A_repeated_option_is_refused_by_name(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Set_pref_can_be_repeated_and_keeps_the_order()
    {
        // In --set-pref=LEVEL=1 the first equals sign ends the option name and the second splits
        // key from value, giving LEVEL and 1.
        var options = CommandLine.Parse(["--set-pref", "Coins=3", "--set-pref=LEVEL=1", "--set-pref", "Coins=5"]);
        // Both entries for Coins are kept, so they form a list and not a dictionary; applied in
        // this order, the later 5 would replace the 3.
        Assert.Equal([new("Coins", "3"), new("LEVEL", "1"), new("Coins", "5")], options.Preferences);
    }

    /// <summary>
    /// The limits are those of the number types: 2147483648 is one more than an int can hold, and
    /// 1e39 is above the largest float, about 3.4e38. Range comes before the lower limit, so
    /// --frames -99999999999 is out of range and not "at least 0".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "99999999999999999999" }, "--seed is out of range")]
    [InlineData(new[] { "--seed", "-99999999999999999999" }, "--seed is out of range")]
    [InlineData(new[] { "--headless", "--frames", "2147483648" }, "--frames is out of range")]
    [InlineData(new[] { "--headless", "--frames", "-99999999999" }, "--frames is out of range")]
    [InlineData(new[] { "--simulate", "--policy", "first", "--level", "99999999999" }, "--level is out of range")]
    [InlineData(new[] { "--simulate", "--policy", "first", "--level", "1", "--max-seconds", "1e39" }, "--max-seconds is out of range")]
    [InlineData(new[] { "--offline-after", "1e39" }, "--offline-after is out of range")]
    public void A_number_too_large_to_hold_is_told_out_of_range(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
        // A number that is too large is still a number, so the message must not claim that one was
        // missing.
        Assert.DoesNotContain("needs a", e.Message);
    }

    /// <summary>
    /// Only the first equals sign separates: --data-dir=/tmp/a=b gives the folder /tmp/a=b, and
    /// --seed=-7 keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--simulate", "--level=2", "--policy=first", "--max-seconds=12.5", "--reward=video" }, new[] { "--simulate", "--level", "2", "--policy", "first", "--max-seconds", "12.5", "--reward", "video" })]
    [InlineData(new[] { "--simulate", "--level=all", "--policy=random" }, new[] { "--simulate", "--level", "all", "--policy", "random" })]
    [InlineData(new[] { "--screenshot=a.png", "--state=race", "--ride=kayak", "--frames=3", "--details=all" }, new[] { "--screenshot", "a.png", "--state", "race", "--ride", "kayak", "--frames", "3", "--details", "all" })]
    [InlineData(new[] { "--headless", "--frames=2", "--seed=-7", "--data-dir=/tmp/a=b" }, new[] { "--headless", "--frames", "2", "--seed", "-7", "--data-dir", "/tmp/a=b" })]
    [InlineData(new[] { "--script=s.json", "--headless", "--ad-fill=0.5", "--offline-after=3", "--store=GooglePlay", "--content-dir=lv" }, new[] { "--script", "s.json", "--headless", "--ad-fill", "0.5", "--offline-after", "3", "--store", "GooglePlay", "--content-dir", "lv" })]
    public void An_option_and_its_value_can_be_joined_by_an_equals_sign(string[] joined, string[] apart)
    {
        var a = CommandLine.Parse(joined);
        var b = CommandLine.Parse(apart);
        // The options compare by value, but two lists parsed separately would not count as equal
        // even with the same entries. Both sides therefore get an empty list first, and the joined
        // form of --set-pref is covered by its own test above.
        Assert.Equal(b with { Preferences = [] }, a with { Preferences = [] });
    }

    /// <summary>
    /// An equals sign with nothing after it supplies an empty value, so --seed= is refused as not a
    /// number, where --seed alone needs a value. In --set-pref==3 the value is "=3", whose key is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--demo=yes" }, "--demo takes no value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder path")]
    [InlineData(new[] { "--seed=" }, "--seed needs a whole number, got \"\"")]
    [InlineData(new[] { "--set-pref==3" }, "--set-pref needs KEY=VALUE")]
    public void A_joined_value_is_checked_like_a_separate_one(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Names are matched with their case, but --Level is close enough to earn a hint. For a joined
    /// argument only the part before the equals sign is quoted and compared, so --polcy=first is
    /// reported as --polcy. When nothing is close the message ends without a guess.
    /// </summary>
    [Theory]
    [InlineData("--levle", "Unknown option \"--levle\"; did you mean --level?")]
    [InlineData("--Level", "Unknown option \"--Level\"; did you mean --level?")]
    [InlineData("--seeds", "Unknown option \"--seeds\"; did you mean --seed?")]
    [InlineData("--polcy=first", "Unknown option \"--polcy\"; did you mean --policy?")]
    [InlineData("--screenshots", "Unknown option \"--screenshots\"; did you mean --screenshot?")]
    [InlineData("--fast", "Unknown option \"--fast\".")]
    [InlineData("-x", "Unknown option \"-x\".")]
    public void An_unknown_option_names_the_closest_known_one_when_one_is_close(string arg, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([arg]));
        // The whole message is compared, so a wrong hint, or one where none belongs, fails.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_help_names_every_option_the_command_line_reads_and_no_other()
    {
        // The lookbehind stops a match from starting inside a word or a longer run of dashes.
        // Names are taken as lower-case letters and dashes, so --ad-fill matches whole, while an
        // option with a digit in its name would be cut short and fail the comparison. The set
        // drops repeated mentions in the text.
        var named = System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage, @"(?<![\w-])--[a-z][a-z-]*").Select(m => m.Value).ToHashSet();
        // Sorting both sides makes the order in the help irrelevant. An option missing from the
        // help, one named there but not read, or one listed twice in CommandOptions.All breaks the
        // equality.
        Assert.Equal(CommandOptions.All.Select(o => o.Name).Order(), named.Order());
    }

    [Fact]
    public void Every_mode_is_one_command_and_the_window_takes_what_no_other_does()
    {
        // Comparing the sorted sequences, not sets, catches a mode with two commands as well as
        // one with none, so a new AppMode value needs its command before this passes.
        Assert.Equal(Enum.GetValues<AppMode>().Order(), AppCommands.All.Select(c => c.Mode).Order());
        // The order of AppCommands.All matters: Help aside, the window has to stay the last entry,
        // so a new command goes before it.
        Assert.IsType<WindowCommand>(AppCommands.All.Last(c => c.Mode != AppMode.Help));
    }
}
