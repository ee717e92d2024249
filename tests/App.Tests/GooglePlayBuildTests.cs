/*
 * Plays the game as a store build would run and checks what the ads and analytics leave behind.
 * Tests that simulate a race set the process-wide SDKSelector.StoreOverride before LoadGame and
 * clear it in finally, so that later tests do not inherit the store. They then read the runtime's
 * log, its preferences or the analytics events file. The report test plays nothing: it writes
 * event files by hand and compares the text built from them.
 */
using System.Text.Json;
using Module.GeneralSDK;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;

namespace TerraRace.App.Tests;

/// <summary>The Google Play build's ads in a simulated game: the consent dialog over the menu, the interstitial before the result.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GooglePlayBuildTests : RaceTest
{
    [Theory]
    [InlineData(new[] { "--store", "GooglePlay" }, BuildStoreType.GooglePlay)]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--store", "Editor" }, BuildStoreType.Editor)]
    [InlineData(new[] { "--screenshot", "a.png", "--store", "AmazonStore" }, BuildStoreType.AmazonStore)]
    public void The_store_is_named_on_the_command_line(string[] args, BuildStoreType store) =>
        Assert.Equal(store, CommandLine.Parse(args).Store);

    [Theory]
    [InlineData("googleplay")]
    [InlineData("None")]
    [InlineData("1")]
    public void A_store_that_is_not_a_store_build_is_explained(string store)
    {
        // Names must match exactly, including case. None and the number 1 are refused as well,
        // although ordinary enum parsing accepts numbers.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--store", store]));
        Assert.Equal($"--store is one of Editor, GooglePlay, AmazonStore, AppStore; got \"{store}\".", e.Message);
    }

    [Fact]
    public void The_simulated_player_accepts_the_consent_wins_and_meets_the_interstitial_before_the_result()
    {
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        try
        {
            // Two levels done, so the start level lets interstitials through.
            Prefs.SetInt(LevelController.CurrentLevelKey, 2);
            LoadGame();
            var result = Simulation.Play(Runtime, 1, SimulationPolicy.Perfect, 120f, seed: 1);

            Assert.Equal(SimulationResult.Win, result.Result);
            // Messages stay in logged order, so positions can be compared below. The Contains
            // checks matter there: IndexOf returns -1 for a missing line, which would otherwise
            // pass as coming first.
            var lines = Runtime.Log.Entries.Select(e => e.Message).ToList();
            Assert.Contains("Simulated player met the consent dialog.", lines);
            Assert.Contains("### IsPlacementEnabled placement=bef_result. result=True", lines);
            Assert.Contains("Simulated player met the interstitial at bef_result.", lines);
            // The consent came before the race, the interstitial after the result.
            Assert.True(lines.IndexOf("Simulated player met the consent dialog.") < lines.IndexOf("### IsPlacementEnabled placement=bef_result. result=True"));
            Assert.Equal(EGameStatus.Win, GameStatus.Status);
            // No service keys are set here, so the analytics services only say they cannot connect.
            Assert.Equal(["[PelkoGames][SDK] Can't connect to GameAnalytics. Key is empty. Check the initial data.", "[PelkoGames][SDK] Can't connect to AppsFlyer. Key is empty. Check the initial data"], Errors);
        }
        finally
        {
            SDKSelector.StoreOverride = null;
        }
    }

    [Fact]
    public void A_level_played_to_the_win_screen_and_closed_is_in_the_events_file_as_its_start_then_its_completion()
    {
        var keys = Runtime.DataFolder.Combine(SdkSecrets.UserSettingsFile);
        // WriteAllText does not create folders, so the settings folder is made first. The keys are
        // written before LoadGame, and this run then ends without the "Key is empty" errors.
        Directory.CreateDirectory(Path.GetDirectoryName(keys)!);
        File.WriteAllText(keys, """{"androidGameAnalyticsGameKey":"e2e-game","androidGameAnalyticsSecretKey":"e2e-secret-0x5f","appsFlyerKey":"e2e-af"}""");
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        try
        {
            // The stored value counts finished levels, so 3 makes the next one the fourth; winning
            // it must raise the value to 4.
            Prefs.SetInt(LevelController.CurrentLevelKey, 3);
            LoadGame();
            // The place in this test's level list of the fourth level played.
            var number = LevelController.Instance!.CurrentLevelWithOutCicle;
            var result = Simulation.Play(Runtime, number, SimulationPolicy.Perfect, 120f, seed: 1);
            Assert.Equal(SimulationResult.Win, result.Result);
            Assert.True(WinScreenExit.Leave(Runtime, RewardChoice.Plain));

            var file = Runtime.DataFolder.Combine(AnalyticsEvents.RelativePath);
            // Every line is a JSON document of its own. Clone detaches each element from its
            // document, and the filter drops the other kinds of event written to the same file.
            var progression = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone())
                .Where(e => e.GetProperty("kind").GetString() == "progression").ToList();
            // Exactly two, so leaving the win screen must not have recorded another start.
            Assert.Equal(2, progression.Count);
            Assert.Equal(["Start", "Complete"], progression.Select(e => e.GetProperty("status").GetString()));
            Assert.All(progression, e => Assert.Equal("""["World","1","Phase"]""", e.GetProperty("parts").GetRawText()));
            // The raw text is compared, so field order and spacing count too. With two dollar
            // signs, only double braces insert a value and single ones are literal.
            Assert.Equal($$"""{"level_cycle_number":{{number}},"level_position":1,"level_type":"Common"}""", progression[0].GetProperty("fields").GetRawText());
            var complete = progression[1].GetProperty("fields");
            // The completion repeats the three start fields and adds three more. The duration
            // depends on the run, so level_seconds is checked by name only.
            Assert.Equal(["level_cycle_number", "level_position", "level_type", "level_seconds", "level_progress", "level_result"], complete.EnumerateObject().Select(p => p.Name));
            Assert.Equal(number, complete.GetProperty("level_cycle_number").GetInt32());
            Assert.Equal(1, complete.GetProperty("level_position").GetInt32());
            Assert.Equal(100, complete.GetProperty("level_progress").GetInt32());
            Assert.Equal("Win", complete.GetProperty("level_result").GetString());
            Assert.Equal(4, Prefs.GetInt(LevelController.CurrentLevelKey, -1));
            // The secret key from the settings file must not end up in the events.
            Assert.DoesNotContain("e2e-secret-0x5f", File.ReadAllText(file), StringComparison.Ordinal);
            Assert.Empty(Errors);
        }
        finally
        {
            SDKSelector.StoreOverride = null;
        }
    }

    [Fact]
    public void The_report_counts_levels_and_ads_from_the_events_file()
    {
        var folder = Runtime.DataFolder.Path;
        Directory.CreateDirectory(Path.Combine(folder, "analytics"));
        // Builds one progression line. Three dollar signs make triple braces the insertion marks,
        // so the double braces that close the JSON stay literal.
        static string P(string status, int level, int seconds) =>
            $$$"""{"time":"t","service":"game-analytics","kind":"progression","status":"{{{status}}}","parts":["World","1","Phase"],"fields":{"level_cycle_number":{{{level}}},"level_seconds":{{{seconds}}}}}""";
        // This second file holds one more start and failure of level 2, which the report must add
        // to those in events.jsonl.
        File.WriteAllLines(Path.Combine(folder, "analytics", "events.1.jsonl"), [P("Start", 2, 0), P("Fail", 2, 10)]);
        File.WriteAllLines(Path.Combine(folder, "analytics", "events.jsonl"),
        [
            P("Start", 2, 0), P("Fail", 2, 30), P("Start", 2, 0), P("Complete", 2, 41), P("Start", 1, 0), P("Complete", 1, 20),
            """{"time":"t","service":"game-analytics","kind":"ad","action":"Show","adType":"Interstitial","network":"CAS","placement":"bef_result"}""",
            """{"time":"t","service":"game-analytics","kind":"ad","action":"RewardReceived","adType":"RewardedVideo","network":"CAS","placement":"x2"}""",
            """{"time":"t","service":"attribution","kind":"event","event":"x","values":{}}""",
            "not json",
        ]);

        // Trailing padding and carriage returns are trimmed, so whole rows can be compared by
        // their text.
        var lines = AnalyticsReport.Build(folder).Split('\n').Select(l => l.TrimEnd()).ToList();

        // Two lines in the first file and nine valid ones in the second make 11 events; "not json"
        // is the one skipped.
        Assert.Contains("11 events, 1 unreadable lines skipped", lines[0], StringComparison.Ordinal);
        // Level 1 never failed, so its average failure time is a dash instead of 0.
        Assert.Contains("    1       1            1         0         0 %                   20                  -", lines);
        // Level 2 has 1 + 2 starts, one completion and two failures: 2 of 3 is 67 %. Its failures
        // took 10 and 30 seconds, on average 20.
        Assert.Contains("    2       3            1         2        67 %                   41                 20", lines);
        // Splitting on spaces makes column widths irrelevant. The first count is of Show events
        // and the fourth of RewardReceived, so bef_result has 1 in front and x2 has 1 at the end.
        Assert.Contains(lines, l => l.StartsWith("bef_result", StringComparison.Ordinal) && l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).SequenceEqual(["1", "0", "0", "0"]));
        Assert.Contains(lines, l => l.StartsWith("x2", StringComparison.Ordinal) && l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).SequenceEqual(["0", "0", "0", "1"]));
    }
}
