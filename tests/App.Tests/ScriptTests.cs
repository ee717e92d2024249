/*
 * Plays JSON scripts through the executable without a window and checks the exit code, the step
 * log and the messages. Play writes the script to a new file, runs it with the shared data folder
 * and returns the process result. Exit code 0 means that the steps passed, 1 that a step failed
 * while playing, and 2 that the script was refused before play. The folder belongs to one test
 * instance, so a later run in the same test sees what the script saved.
 */
using System.Text.Json;

namespace TerraRace.App.Tests;

/// <summary>--script through the executable: a tester's scenario played headless, step by step, on the real scenes.</summary>
public sealed class ScriptTests : IDisposable
{
    private readonly TempFolder _folder = new("script-tests");

    private string DataDir => Path.Combine(_folder.Path, "data");

    /// <summary>
    /// Each call gets a file name of its own, so a test can play several scripts without
    /// overwriting one.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(_folder.Path, $"script-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The extra options go last, after the data folder, which lets a test add things such as
    /// --set-pref without repeating the common part.
    /// </summary>
    private AppProcess.Result Play(string json, params string[] extra) =>
        AppProcess.Run(["--script", Write(json), "--headless", "--data-dir", DataDir, .. extra]);

    /// <summary>
    /// The cap costs 1500 of the 3000 coins. The balance is checked again during the race, to show
    /// that loading the other scene neither charges twice nor gives the coins back. The top hat
    /// must stay off, as only the bought detail may appear.
    /// </summary>
    [Fact]
    public void A_detail_bought_in_the_garage_rides_on_the_racer_in_the_next_race_and_is_saved_bought_and_on()
    {
        var run = Play("""
            [
              {"expect": {"pref": "Coins", "equals": 3000}},
              {"tap": "Garage button"},
              {"expect": {"scene": "Meta"}},
              {"wait": 1},
              {"tap": "Buy Cap"},
              {"expect": {"pref": "Coins", "equals": 1500}},
              {"tap": "Home button"},
              {"expect": {"scene": "Game"}},
              {"expect": {"object": "Player/Cap", "active": true}},
              {"tap": "Start button"},
              {"wait": 2},
              {"expect": {"pref": "Coins", "equals": 1500}},
              {"expect": {"object": "Player/Cap", "active": true}},
              {"expect": {"object": "Player/Top hat", "active": false}}
            ]
            """, "--set-pref", "Coins=3000");
        Assert.True(run.ExitCode == 0, run.ToString());
        // The script has 14 steps, so this line in the log shows that it ran to its end.
        Assert.Contains("step 14 ", run.Output, StringComparison.Ordinal);

        // A second process reads the save, so the purchase is proved from the file on disk and not
        // from the memory of the first run.
        var info = AppProcess.Run(["--save-info", "--data-dir", DataDir]);
        Assert.True(info.ExitCode == 0, info.ToString());
        using var json = JsonDocument.Parse(info.Output);
        // Single also fails if Human is missing or listed twice. Index 0 is the cap, and the
        // details after it must remain unbought.
        var human = json.RootElement.GetProperty("skins").EnumerateArray().Single(s => s.GetProperty("transport").GetString() == "Human");
        Assert.True(human.GetProperty("boughts")[0].GetBoolean());
        Assert.True(human.GetProperty("actives")[0].GetBoolean());
        Assert.All(human.GetProperty("boughts").EnumerateArray().Skip(1), b => Assert.False(b.GetBoolean()));
    }

    /// <summary>
    /// "Esc" and "Escape" are two spellings of one key: the first opens the pause layer and the
    /// second closes it again.
    /// </summary>
    [Fact]
    public void Keys_are_written_as_a_person_names_them_Enter_starts_Esc_pauses_and_resumes()
    {
        var run = Play("""
            [
              {"key": "Enter"},
              {"wait": 2},
              {"key": "2"},
              {"key": "Esc"},
              {"expect": {"object": "Pause layer", "active": true}},
              {"key": "Escape"},
              {"expect": {"object": "Pause layer", "active": false}}
            ]
            """);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("step 7 ", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// These scripts are well formed, so they begin to play and fail at a step. The message quotes
    /// the step as written, with its number counted from 1. An object name that fits several
    /// objects fails even when the step expects it to be inactive, because the answer would depend
    /// on which one was meant.
    /// </summary>
    [Theory]
    [InlineData("""[{"tap": "Garage button"}, {"tap": "Buy Moon"}]""", "step 2 {\"tap\": \"Buy Moon\"} failed: no button \"Buy Moon\" on screen; on screen: Home button, Left button")]
    [InlineData("""[{"expect": {"pref": "Coins", "equals": 5}}]""", "step 1 {\"expect\": {\"pref\": \"Coins\", \"equals\": 5}} failed: preference Coins is 0, not 5")]
    [InlineData("""[{"expect": {"object": "Player/Cap", "active": true}}]""", "failed: \"Player/Cap\" is not active")]
    [InlineData("""[{"expect": {"object": "Cap", "active": false}}]""", "objects match \"Cap\"; name more of the objects above it")]
    [InlineData("""[{"key": "Right"}, {"expect": {"scene": "Meta"}}]""", "step 2 {\"expect\": {\"scene\": \"Meta\"}} failed: the scene is \"Game\", not \"Meta\"")]
    public void A_failed_step_is_named_and_exits_1(string json, string message)
    {
        var run = Play(json);
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"tap": "Start button"}""", "the script must be a JSON list of steps")]
    [InlineData("""[{"jump": 3}]""", "step 1 {\"jump\": 3}: unknown step \"jump\"")]
    [InlineData("""[{"wait": 1, "tap": "Start button"}]""", "a step is an object with one key")]
    [InlineData("""[{"key": "Hyperspace"}]""", "write it as {\"key\": \"Right\"}")]
    [InlineData("""[{"key": "12"}]""", "write it as {\"key\": \"Right\"}")]
    [InlineData("""[{"key": "esc"}]""", "write it as {\"key\": \"Right\"}")]
    [InlineData("""[{"drag": [1, 2, 3]}]""", "write it as {\"drag\": [x0, y0, x1, y1, seconds]}")]
    [InlineData("""[{"expect": {"pref": "Coins"}}]""", "write it as {\"expect\": {\"pref\": \"Coins\", \"equals\": 0}}")]
    [InlineData("""[{"tap": "Start button"}""", "the script is not JSON")]
    [InlineData("""[{"tap": "Start\ud800 button"}]""", "the script holds a text that is not valid Unicode")]
    [InlineData("""[{"\udc00": 1}]""", "the script holds a text that is not valid Unicode")]
    public void A_script_that_cannot_be_read_is_told_before_the_game_starts_and_exits_2(string json, string message)
    {
        var run = Play(json);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        // With no "step 1 " in the output, the refusal came before a step was played.
        Assert.DoesNotContain("step 1 ", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void List_buttons_prints_the_names_on_screen_where_the_script_ends_and_a_step_prints_them_where_it_stands()
    {
        var run = Play("""[{"list-buttons": true}, {"tap": "Garage button"}, {"key": "Right"}]""", "--list-buttons");
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Output.Split('\n').Where(l => l.StartsWith("buttons on screen: ", StringComparison.Ordinal)).ToArray();
        // One line comes from the list-buttons step and one from the --list-buttons option. The
        // first shows the menu where the step stands, the second the garage after the Right key,
        // where the script ends.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"Start button\", \"Garage button\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"Home button\", \"Left button\", \"Right button\", \"Detail Spoiler\", \"Buy Spoiler\"", lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The order of the bar is not fixed, so the test looks for each name separately and taps by
    /// name. The wait after the tap gives the switch time to happen before the car is expected on
    /// the player.
    /// </summary>
    [Fact]
    public void Each_transformation_button_is_named_by_its_transport_so_a_script_taps_the_one_it_means_wherever_the_bar_put_it()
    {
        var run = Play("""
            [
              {"tap": "Start button"}, {"wait": 2}, {"list-buttons": true},
              {"tap": "Transformation button Car"}, {"wait": 4},
              {"expect": {"object": "Player/Car", "active": true}}
            ]
            """);
        Assert.True(run.ExitCode == 0, run.ToString());
        var buttons = run.Output.Split('\n').Single(l => l.StartsWith("buttons on screen: ", StringComparison.Ordinal));
        Assert.Contains("\"Transformation button Human\"", buttons, StringComparison.Ordinal);
        Assert.Contains("\"Transformation button Car\"", buttons, StringComparison.Ordinal);
    }

    /// <summary>The save file stands beside the data folder, so inside the test's folder too.</summary>
    public void Dispose() => _folder.Dispose();
}
