
/*
 * Follows the coin economy from the command line to the stored preferences. One class checks how
 * --reward and --set-pref are parsed, refused and applied to a runtime in a temporary folder. The
 * other plays the shipped first level inside this process, leaves through the win screen and
 * restarts to read back what was stored.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;

namespace TerraRace.App.Tests;

public sealed class EconomyCommandLineTests
{
    [Theory]
    [InlineData(new string[0], RewardChoice.Plain)]
    [InlineData(new[] { "--reward", "video" }, RewardChoice.Video)]
    [InlineData(new[] { "--reward", "none" }, RewardChoice.None)]
    public void A_simulation_leaves_the_win_screen_the_way_reward_says_plain_by_default(string[] extra, RewardChoice expected)
    {
        // The extra arguments are appended to a complete simulation command, so the empty row
        // shows the default.
        var options = CommandLine.Parse(["--simulate", "--level", "1", "--policy", "perfect", .. extra]);
        Assert.Equal(expected, options.Reward);
    }

    [Theory]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "perfect", "--reward", "double" }, "--reward is one of video, plain, none")]
    [InlineData(new[] { "--reward", "video" }, "--reward goes with --simulate")]
    [InlineData(new[] { "--set-pref", "=5" }, "--set-pref needs KEY=VALUE")]
    [InlineData(new[] { "--set-pref", "Coins" }, "--set-pref needs KEY=VALUE")]
    [InlineData(new[] { "--validate-content", "--set-pref", "Coins=5" }, "--set-pref goes with the game")]
    public void Bad_reward_and_preference_options_are_refused(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Preferences_given_on_the_command_line_keep_their_order_and_are_stored_by_kind()
    {
        // Only the first equals sign separates key from value, so Name=a=b stores "a=b". Coins is
        // given twice and applied in order, so 12 replaces 3000.
        var options = CommandLine.Parse(["--screenshot", "a.png", "--set-pref", "Coins=3000", "--set-pref", "Volume=0.5", "--set-pref", "Name=a=b", "--set-pref", "Coins=12"]);
        var dir = Path.Combine(Path.GetTempPath(), "terrarace-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir, Headless = true, LogToStandardError = false });
            PresetPreferences.Apply(runtime.Prefs, options.Preferences);
            // Each kind is read by its own getter, with a default that differs from the expected
            // value, so a missing entry fails.
            Assert.Equal(12, runtime.Prefs.GetInt("Coins", 0));
            Assert.Equal(0.5f, runtime.Prefs.GetFloat("Volume", 0f));
            Assert.Equal("a=b", runtime.Prefs.GetString("Name", ""));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>The shipped first level won headless and left through the win screen's plain reward.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CampaignTests : GameTest
{
    [Fact]
    public void Winning_level_1_with_the_plain_reward_stores_the_reward_and_the_next_level()
    {
        // The content has to be loaded and the scene registered with it before the scene can be
        // loaded by name.
        var content = GameContent.Load(Runtime, RepoContent.Root);
        GameScene.Register(Runtime, content);
        Runtime.LoadSceneNow(GameScene.Name);
        var tracker = Runtime.FindObjectOfType<ProgressOfLevel>()!;

        var result = Simulation.Play(Runtime, 1, SimulationPolicy.Perfect, 180f, seed: 1);
        Assert.Equal(SimulationResult.Win, result.Result);
        var table = content.Economy.Reward;
        // The cast covers the whole product, so the fraction is dropped after multiplying by
        // CountByStep. A quotient of 4.6 with a CountByStep of 2 gives 9.2 and adds 9 coins, where
        // truncating the quotient first would add 8.
        var reward = table.StartCount + (int)(tracker.TrackLength / table.Step * table.CountByStep);
        Assert.Equal(reward, Runtime.FindObjectOfType<CoinsForLevel>()!.Count);
        Assert.True(WinScreenExit.Leave(Runtime, RewardChoice.Plain));
        // One more frame runs before the error check, so errors raised just after leaving count
        // too.
        Runtime.Tick();
        Assert.Empty(Errors);

        Restart(); // the stored preferences, as the next launch reads them
        // The default of -1 cannot pass for a stored value. The level key holds 1 after the first
        // level is won.
        Assert.Equal(reward, Prefs.GetInt(Coins.CoinsKey, -1));
        Assert.Equal(1, Prefs.GetInt(LevelController.CurrentLevelKey, -1));
    }

    [Fact]
    public void A_run_whose_win_screen_never_lets_the_player_out_says_why_in_its_line()
    {
        var content = GameContent.Load(Runtime, RepoContent.Root);
        GameScene.Register(Runtime, content);
        Runtime.LoadSceneNow(GameScene.Name);

        // On the menu there is no win screen to leave.
        var outcome = WinScreenExit.LeaveOrExplain(Runtime, RewardChoice.Video);
        Assert.Equal("The win screen did not let the simulated player out.", outcome.Error);
        Assert.False(outcome.Video);
        // The result is a win that carries an error. The expected ending fixes the order of the
        // last two fields and shows that a false video is still written out.
        var line = new SimulationResult(1, SimulationResult.Win, 20, 3, ["Player"]) { Error = outcome.Error, Video = outcome.Video }.ToJson();
        Assert.EndsWith(",\"video\":false,\"error\":\"The win screen did not let the simulated player out.\"}", line, StringComparison.Ordinal);
    }
}
