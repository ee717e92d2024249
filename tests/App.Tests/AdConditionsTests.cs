/*
 * Checks the ad options at two levels. The first theories call CommandLine.Parse in this process
 * and compare the options or the refusal message. The later tests start the built program through
 * AppProcess.Run with a fixed seed and read what it leaves: results on standard output, the log on
 * standard error, and the analytics events file, which Events loads from the run's data folder.
 * Runs whose events are read get a data folder of their own below _folder, so one run's events do
 * not mix with another's.
 */
using System.Text.Json;

namespace TerraRace.App.Tests;

/// <summary>
/// The ad conditions of the command line (--ad-fill, --offline, --offline-after) in the Google Play build, run as
/// the program: every ad failure reaches the log and the events file, and the simulated player still gets out.
/// </summary>
public sealed class AdConditionsTests : IDisposable
{
    /// <summary>
    /// The names are the environment variables SdkSecrets reads. The environment comes before the
    /// user settings file and the asset there, so a child process given these uses these made-up
    /// values.
    /// </summary>
    private static readonly Dictionary<string, string?> Keys = new()
    {
        ["TERRARACE_GA_GAME_KEY"] = "cond-game",
        ["TERRARACE_GA_SECRET_KEY"] = "cond-secret",
        ["TERRARACE_APPSFLYER_KEY"] = "cond-af",
    };

    private readonly TempFolder _folder = new("ad-conditions-tests");

    /// <summary>
    /// The last case holds the defaults: a fill of 1, online, and no time at which the network
    /// goes. Null, not 0, means that --offline-after was not given.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ad-fill", "0.25" }, 0.25f, false, null)]
    [InlineData(new[] { "--ad-fill", "0" }, 0f, false, null)]
    [InlineData(new[] { "--offline" }, 1f, true, null)]
    [InlineData(new[] { "--offline-after", "12.5" }, 1f, false, 12.5f)]
    [InlineData(new string[0], 1f, false, null)]
    public void Ad_conditions_are_read_with_the_simulation(string[] extra, float fill, bool offline, float? after)
    {
        var options = CommandLine.Parse(["--simulate", "--level", "1", "--policy", "perfect", .. extra]);
        Assert.Equal((fill, offline, after), (options.AdFill, options.Offline, options.OfflineAfter));
    }

    /// <summary>
    /// The ad options leave the choice of mode alone: with --ad-fill as the only option the mode is
    /// still Window.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--script", "s.json", "--headless", "--ad-fill", "0.5", "--offline-after", "3" }, AppMode.Script)]
    [InlineData(new[] { "--screenshot", "a.png", "--offline" }, AppMode.Screenshot)]
    [InlineData(new[] { "--ad-fill", "0.5" }, AppMode.Window)]
    public void Ad_conditions_go_with_every_mode_that_plays_the_game(string[] args, AppMode mode) =>
        Assert.Equal(mode, CommandLine.Parse(args).Mode);

    /// <summary>
    /// NaN has to be refused by name because it compares false with both ends of a range. The last
    /// three cases refuse the options with modes that do not play the game; a plain --headless run
    /// is one of them, while --headless with --script is accepted above.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ad-fill", "1.5" }, "--ad-fill needs a number from 0 to 1, got \"1.5\".")]
    [InlineData(new[] { "--ad-fill", "half" }, "--ad-fill needs a number from 0 to 1, got \"half\".")]
    [InlineData(new[] { "--ad-fill", "NaN" }, "--ad-fill needs a number from 0 to 1, got \"NaN\".")]
    [InlineData(new[] { "--offline-after", "0" }, "--offline-after must be more than 0 seconds")]
    [InlineData(new[] { "--offline", "--offline-after", "3" }, "--offline and --offline-after exclude each other")]
    [InlineData(new[] { "--validate-content", "--offline" }, "--ad-fill, --offline and --offline-after go with the game")]
    [InlineData(new[] { "--save-info", "--ad-fill", "0" }, "--ad-fill, --offline and --offline-after go with the game")]
    [InlineData(new[] { "--headless", "--frames", "3", "--offline" }, "--ad-fill, --offline and --offline-after go with the game")]
    public void Bad_ad_conditions_are_refused(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    // Conditions; whether the video paid; a line the log must hold; whether any ad came on screen.
    [InlineData(new string[0], true, "Simulated player met the rewarded video at WinMenu.", true)]
    [InlineData(new[] { "--ad-fill", "0" }, false, "[PelkoGames][SDK] Mediation stand-in: rewarded ad failed to load: No fill.", false)]
    [InlineData(new[] { "--offline" }, false, "[PelkoGames][SDK] Mediation stand-in: rewarded ad failed to load: No network.", false)]
    public void A_video_that_cannot_be_had_leaves_the_player_the_plain_reward_and_the_run_exits_0(string[] conditions, bool video, string line, bool adsShown)
    {
        // A new folder per case means that the events read at the end come from this run alone and
        // that no saved progress changes the coins.
        var data = _folder.Combine(Guid.NewGuid().ToString("N"));
        var run = AppProcess.Run(["--simulate", "--level", "1", "--policy", "perfect", "--store", "GooglePlay", "--reward", "video", "--seed", "1", "--data-dir", data, .. conditions], Keys);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Parsing the whole trimmed output as one document also proves that a one-level run prints
        // a single JSON value and nothing else there; log lines must stay on standard error.
        var json = JsonDocument.Parse(run.Output.Trim()).RootElement;
        Assert.Equal("Win", json.GetProperty("result").GetString());
        Assert.Equal(video, json.GetProperty("video").GetBoolean());
        Assert.False(json.TryGetProperty("error", out _), run.ToString());
        Assert.Contains(line, run.Error, StringComparison.Ordinal);
        // Either kind of ad counts as shown, so the two failing cases also prove that no
        // interstitial came on screen.
        Assert.Equal(adsShown, run.Error.Contains("Simulated player met the rewarded video", StringComparison.Ordinal) || run.Error.Contains("Simulated player met the interstitial", StringComparison.Ordinal));
        if (!video) Assert.Contains("Simulated player: the video was refused; takes the plain reward.", run.Error, StringComparison.Ordinal);

        // The plain reward is what a plain run pays; the video pays more.
        var plain = AppProcess.Run(["--simulate", "--level", "1", "--policy", "perfect", "--seed", "1", "--reward", "plain"]);
        // The comparison run has the same level, policy and seed but neither store nor keys, so
        // its coins are the yardstick for the reward without a video.
        var plainCoins = JsonDocument.Parse(plain.Output.Trim()).RootElement.GetProperty("coins").GetInt32();
        var coins = json.GetProperty("coins").GetInt32();
        // A refused video must pay exactly the plain amount, neither nothing nor a part of the
        // bonus.
        if (video) Assert.True(coins > plainCoins, $"{coins} coins for the video, {plainCoins} plain");
        else Assert.Equal(plainCoins, coins);

        // Failed loads of interstitials reach the events file as failed shows.
        var failed = Events(data).Where(e => e.GetProperty("kind").GetString() == "ad" && e.GetProperty("action").GetString() == "FailedShow").ToList();
        // With no conditions nothing may fail, whatever the ad type. Under a condition one failed
        // interstitial is enough, since the number of attempts is not what is tested.
        if (conditions.Length == 0) Assert.Empty(failed);
        else Assert.Contains(failed, e => e.GetProperty("adType").GetString() == "Interstitial");
    }

    [Fact]
    public void Half_fill_on_every_level_pays_some_videos_refuses_others_and_repeats_exactly_for_its_seed()
    {
        // Half fill needs many loads to show both outcomes, hence all levels. The seed is fixed,
        // so the mix of paid and refused videos does not vary between test runs.
        string[] args = ["--simulate", "--level", "all", "--policy", "perfect", "--store", "GooglePlay", "--reward", "video", "--ad-fill", "0.5", "--seed", "2"];
        var first = AppProcess.Run(args, timeoutSeconds: 300);
        var again = AppProcess.Run(args, timeoutSeconds: 300);
        Assert.True(first.ExitCode == 0, first.ToString());
        // Empty pieces go first, so SkipLast(1) drops the summary line and leaves one line per
        // level. The comparison at the end keeps the empty piece after the final line break, which
        // is why it skips two.
        var levels = first.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).SkipLast(1).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(levels, l => Assert.Equal("Win", l.GetProperty("result").GetString()));
        Assert.All(levels, l => Assert.False(l.TryGetProperty("error", out _)));
        Assert.Contains(levels, l => l.GetProperty("video").GetBoolean());
        Assert.Contains(levels, l => !l.GetProperty("video").GetBoolean());
        Assert.Contains("failed to load: No fill.", first.Error, StringComparison.Ordinal);
        // The wall-clock figures of the summary differ; every level's line is the same.
        Assert.Equal(first.Output.Split('\n').SkipLast(2), again.Output.Split('\n').SkipLast(2));
    }

    /// <summary>
    /// The network case relies on the script's timing: its waits before the absence add up to 3.5
    /// s, past the 2 s after which the network is gone.
    /// </summary>
    [Theory]
    // Conditions; what the return to the game brings: the ad on screen, or the line of its failure.
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--ad-fill", "0" }, "[PelkoGames][SDK] Mediation stand-in: return-to-app ad failed to show: No fill.")]
    [InlineData(new[] { "--offline-after", "2" }, "[PelkoGames][SDK] Mediation stand-in: return-to-app ad failed to show: No network.")]
    public void Coming_back_to_the_game_brings_a_return_to_app_ad_or_its_failure_in_the_log_and_the_events_file(string[] conditions, string? failure)
    {
        var data = _folder.Combine(Guid.NewGuid().ToString("N"));
        var script = _folder.Combine($"{Guid.NewGuid():N}.json");
        // The steps run in order, so the buttons are listed after the return from the absence,
        // when an ad that was shown is still on screen.
        File.WriteAllText(script, """[{"wait": 0.5}, {"tap": "Accept button"}, {"wait": 3}, {"away": 2}, {"list-buttons": true}]""");
        var run = AppProcess.Run(["--script", script, "--headless", "--store", "GooglePlay", "--seed", "1", "--data-dir", data, .. conditions], Keys);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Single throws unless exactly one such line was printed, so a script that stopped before
        // its last step fails here.
        var buttons = run.Output.Split('\n').Single(l => l.StartsWith("buttons on screen:", StringComparison.Ordinal));
        // A failed return-to-app ad is recorded with the ad type RewardedVideo. The filter leaves
        // out interstitials, which may fail in the same run.
        var failedReturn = Events(data).Where(e => e.GetProperty("kind").GetString() == "ad" && e.GetProperty("action").GetString() == "FailedShow"
            && e.GetProperty("adType").GetString() == "RewardedVideo").ToList();
        if (failure is null)
        {
            Assert.Contains("\"Full-screen ad\"", buttons, StringComparison.Ordinal);
            Assert.Empty(failedReturn);
            return;
        }
        Assert.DoesNotContain("\"Full-screen ad\"", buttons, StringComparison.Ordinal);
        Assert.Contains(failure, run.Error, StringComparison.Ordinal);
        Assert.Single(failedReturn);
        // Indexing the first condition is possible here because the case with an empty array has
        // already returned above.
        if (conditions[0] == "--offline-after") Assert.Contains("Network: not reachable after 2 s (--offline-after).", run.Error, StringComparison.Ordinal);
    }

    private static List<JsonElement> Events(string data)
    {
        var file = Path.Combine(data, "analytics", "events.jsonl");
        // A run that wrote no events file yields an empty list, not an exception. Each line is
        // parsed as a document of its own, and Clone makes the element independent of that
        // document's lifetime.
        return File.Exists(file) ? [.. File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone())] : [];
    }

    public void Dispose() => _folder.Dispose();
}
