
/*
 * Checks how LevelController turns a stored count of completed levels into the level to play, the
 * number the player sees and the number sent to analytics. Most tests write Prefs, build a
 * controller with the helper, start a recording analytics backend, and then call StartLevel,
 * LevelComplete or LevelLose. Prefs is the state shared between test and controller, and it
 * outlives Restart. The recorder has to start before the call under test, because a report made
 * earlier is dropped.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Tests.GameFlow;

public sealed class LevelControllerTests : GameTest
{
    /// <summary>
    /// Index 0 is named "level01". Each entry is a separate object, so the tests can tell levels
    /// apart by reference.
    /// </summary>
    private static LevelData[] MakeLevels(int count) =>
        Enumerable.Range(0, count).Select(i => new LevelData { Name = $"level{i + 1:00}" }).ToArray();

    /// <summary>
    /// The fields are filled inside the AddComponent callback so that they are in place when the
    /// controller checks its set-up; otherwise a well set controller would log errors as well.
    /// </summary>
    private LevelController Controller(LevelData[] levels, bool testing = false, LevelData? testLevel = null, string name = "LevelController")
    {
        var obj = Runtime.CreateObject(name);
        var converter = obj.AddComponent<LevelDataConverter>();
        return obj.AddComponent<LevelController>(c =>
        {
            c.LevelsData = levels;
            c.IsTesting = testing;
            c.TestLevel = testLevel;
            c.Bind(converter);
        });
    }

    /// <summary>The reports the analytics backend receives from here on.</summary>
    private static List<LevelReport> Reports() => RecordingAnalytics.Start().Reports;

    /// <summary>
    /// With 20 levels and 23 completed, 23 % 20 = 3 picks the entry at index 3, the player sees 23
    /// + 1 = 24, and analytics gets 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 0, 1, 1)]
    [InlineData(20, 23, 3, 24, 4)]
    [InlineData(20, 19, 19, 20, 20)]
    [InlineData(20, 20, 0, 21, 1)]
    [InlineData(20, 45, 5, 46, 6)]
    [InlineData(1, 7, 0, 8, 1)]
    [InlineData(20, -1, 0, 1, 1)] // a hand-edited counter out of range counts as 0
    [InlineData(20, 1_000_001, 0, 1, 1)]
    public void The_level_cycle_wraps_the_list_but_not_the_counter(int count, int completed, int entryIndex, int playerSees, int analyticsNumber)
    {
        var levels = MakeLevels(count);
        Prefs.SetInt("CurrentLevel", completed);
        var controller = Controller(levels);
        var reports = Reports();

        controller.StartLevel();

        Assert.Same(levels[entryIndex], controller.Data);
        // CurrentLevel is the zero-based, unwrapped count of completed levels, hence the + 1 for
        // what the player sees.
        Assert.Equal(playerSees, controller.CurrentLevel + 1);
        // Despite its name, this property gives the one-based number after wrapping round the
        // list.
        Assert.Equal(analyticsNumber, controller.CurrentLevelWithOutCicle);
        Assert.Equal([new LevelReport(ELevelEvent.Start, analyticsNumber, analyticsNumber.ToString(System.Globalization.CultureInfo.InvariantCulture))], reports);
    }

    [Fact]
    public void Twenty_levels_after_twenty_three_completed_report_level_four_with_the_text_id_four()
    {
        Prefs.SetInt("CurrentLevel", 23);
        var controller = Controller(MakeLevels(20));
        var reports = Reports();

        controller.StartLevel();

        Assert.Equal("4", Assert.Single(reports).Id);
    }

    [Fact]
    public void A_fresh_install_plays_the_first_level_as_level_one_without_writing_anything()
    {
        var levels = MakeLevels(20);
        var controller = Controller(levels);
        var reports = Reports();

        controller.StartLevel();

        Assert.Equal(0, controller.CurrentLevel);
        Assert.Same(levels[0], controller.Data);
        Assert.Equal(0f, controller.ProgressOfLevel);
        Assert.False(controller.SessionActive);
        Assert.Equal([new LevelReport(ELevelEvent.Start, 1, "1")], reports);
        // Reading falls back to defaults without storing them, so the keys must still be absent
        // after a start.
        Assert.False(Prefs.HasKey("CurrentLevel"));
        Assert.False(Prefs.HasKey("ProgressOfLevel"));
    }

    /// <summary>
    /// In testing mode the current level is the test level's index in the list, or 0 when it is not
    /// listed; the stored 17 plays no part.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)] // the test level is not in the list
    [InlineData(5, 5, 6)]
    public void Testing_mode_plays_the_test_level_at_its_place_in_the_list(int placeInList, int expectedCurrent, int expectedNumber)
    {
        var levels = MakeLevels(20);
        var testLevel = placeInList < 0 ? new LevelData { Name = "sandbox" } : levels[placeInList];
        Prefs.SetInt("CurrentLevel", 17);
        var controller = Controller(levels, testing: true, testLevel: testLevel);
        var reports = Reports();

        Assert.Same(testLevel, controller.Data);
        Assert.Equal(expectedCurrent, controller.CurrentLevel);
        controller.LevelComplete();

        Assert.Equal([new LevelReport(ELevelEvent.Complete, expectedNumber, expectedNumber.ToString(System.Globalization.CultureInfo.InvariantCulture))], reports);
        // Completion stores the test level's index plus one, for example 5 + 1 = 6 and not 18. The
        // -99 default would show a key that was never written.
        Assert.Equal(expectedCurrent + 1, Prefs.GetInt("CurrentLevel", -99));
        // The stored counter has moved, yet testing mode goes on answering with the test level's
        // own index.
        Assert.Equal(expectedCurrent, controller.CurrentLevel);
    }

    /// <summary>
    /// Values are limited to 0 to 1 before they reach the store, so the raw preference and the
    /// property must agree.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Progress_is_clamped_when_stored(float written, float stored)
    {
        var controller = Controller(MakeLevels(3));

        controller.ProgressOfLevel = written;

        Assert.Equal(stored, Prefs.GetFloat("ProgressOfLevel", -1f));
        Assert.Equal(stored, controller.ProgressOfLevel);
    }

    [Fact]
    public void A_NaN_progress_is_ignored()
    {
        var controller = Controller(MakeLevels(3));
        controller.ProgressOfLevel = 0.5f;

        // NaN fails every ordered comparison, so limiting the range by comparisons would not stop
        // it; the setter has to leave the earlier 0.5 in place.
        controller.ProgressOfLevel = float.NaN;

        Assert.Equal(0.5f, Prefs.GetFloat("ProgressOfLevel", -1f));
    }

    /// <summary>
    /// The flag is compared with exactly 1, so 2 and -1 read as false although they are not zero.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Session_active_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        Prefs.SetInt("SessionActive", stored);
        var controller = Controller(MakeLevels(3));

        Assert.Equal(expected, controller.SessionActive);
    }

    [Fact]
    public void Session_active_is_stored_as_one_or_zero()
    {
        var controller = Controller(MakeLevels(3));

        controller.SessionActive = true;
        // Read now, because the next write replaces the value under the same key.
        var whenTrue = Prefs.GetInt("SessionActive", -1);
        controller.SessionActive = false;

        Assert.Equal(1, whenTrue);
        Assert.Equal(0, Prefs.GetInt("SessionActive", -1));
    }

    [Fact]
    public void Every_read_goes_to_the_store()
    {
        var levels = MakeLevels(20);
        var controller = Controller(levels);
        Assert.Same(levels[0], controller.Data);

        // These writes go round the controller after it has already answered once, so a value
        // cached from the first read would show up here.
        Prefs.SetInt("CurrentLevel", 7);
        Prefs.SetFloat("ProgressOfLevel", 0.4f);
        Prefs.SetInt("SessionActive", 1);

        Assert.Equal(7, controller.CurrentLevel);
        Assert.Same(levels[7], controller.Data);
        Assert.Equal(8, controller.CurrentLevelWithOutCicle);
        Assert.Equal(0.4f, controller.ProgressOfLevel);
        Assert.True(controller.SessionActive);
    }

    [Fact]
    public void The_counter_survives_a_restart()
    {
        var controller = Controller(MakeLevels(20));
        controller.LevelComplete();
        controller.LevelComplete();

        // Restart replaces the running game but keeps the preferences, so the new controller reads
        // the 2 left by two completions.
        Restart();
        var restarted = Controller(MakeLevels(20));

        Assert.Equal(2, restarted.CurrentLevel);
    }

    /// <summary>
    /// The report names the level just played, so its number is taken before the counter moves:
    /// with 23 completed, completion reports 4 and stores 24, while failure reports 4 and keeps 23.
    /// </summary>
    [Theory]
    [InlineData(ELevelEvent.Complete, 23, 24, 4)]
    [InlineData(ELevelEvent.Complete, 19, 20, 20)]
    [InlineData(ELevelEvent.Fail, 23, 23, 4)]
    [InlineData(ELevelEvent.Fail, 0, 0, 1)]
    public void Completion_advances_the_counter_and_failure_keeps_it(ELevelEvent outcome, int before, int after, int reportedNumber)
    {
        Prefs.SetInt("CurrentLevel", before);
        Prefs.SetFloat("ProgressOfLevel", 0.6f);
        var controller = Controller(MakeLevels(20));
        var analytics = RecordingAnalytics.Start();

        if (outcome == ELevelEvent.Complete) controller.LevelComplete();
        else controller.LevelLose();

        Assert.Equal(after, controller.CurrentLevel);
        Assert.Equal(0f, controller.ProgressOfLevel);
        // Common, Win or Lose, and no progress given, so the manager says 100.
        var expected = outcome == ELevelEvent.Complete ? $"Complete {reportedNumber} {reportedNumber} Common Win 100" : $"Fail {reportedNumber} {reportedNumber} Common Lose 100";
        Assert.Equal([expected], analytics.Details);
    }

    [Fact]
    public void The_start_is_reported_as_a_common_level()
    {
        Prefs.SetInt("CurrentLevel", 23);
        var controller = Controller(MakeLevels(20));
        var analytics = RecordingAnalytics.Start();

        controller.StartLevel();

        Assert.Equal(["Start 4 4 Common"], analytics.Details);
    }

    [Fact]
    public void Before_the_sdk_starts_a_report_is_dropped_with_the_not_initialised_error()
    {
        var controller = Controller(MakeLevels(3));

        // No recorder has been started here, so the report has nowhere to go. The call must log
        // the error and return without throwing or changing the counter.
        controller.StartLevel();

        Assert.Contains(Errors, e => e.StartsWith("[PelkoGames] You didn't initialized PelkoSDK", StringComparison.Ordinal));
        Assert.Equal(0, controller.CurrentLevel);
    }

    [Fact]
    public void Completing_the_last_level_of_the_list_wraps_to_the_first()
    {
        var levels = MakeLevels(20);
        Prefs.SetInt("CurrentLevel", 19);
        var controller = Controller(levels);

        controller.LevelComplete();

        // Completing moves the counter from 19 to 20, and 20 % 20 = 0 selects the first entry
        // while the player's number goes on to 21.
        Assert.Same(levels[0], controller.Data);
        Assert.Equal(1, controller.CurrentLevelWithOutCicle);
        Assert.Equal(21, controller.CurrentLevel + 1);
    }

    [Fact]
    public void Reset_level_data_clears_counter_and_progress_without_a_report()
    {
        Prefs.SetInt("CurrentLevel", 12);
        Prefs.SetFloat("ProgressOfLevel", 0.9f);
        var controller = Controller(MakeLevels(20));
        var reports = Reports();

        controller.ResetLevelData();

        // The -1 defaults prove that zeros were really written, since a deleted key would come
        // back as -1.
        Assert.Equal(0, Prefs.GetInt("CurrentLevel", -1));
        Assert.Equal(0f, Prefs.GetFloat("ProgressOfLevel", -1f));
        Assert.Empty(reports);
    }

    [Fact]
    public void A_second_controller_removes_only_itself_and_leaves_instance_alone()
    {
        var first = Controller(MakeLevels(3), name: "First");
        var second = Controller(MakeLevels(3), name: "Second");
        var secondObject = second.GameObject;

        // The surplus controller is gone after this tick. Only that component goes: its object and
        // the converter beside it stay, so anything else on the object is not lost.
        Runtime.Tick();

        Assert.Same(first, LevelController.Instance);
        Assert.False(second.IsAlive);
        Assert.True(secondObject.IsAlive);
        Assert.NotNull(secondObject.GetComponent<LevelDataConverter>());
        Assert.Null(secondObject.GetComponent<LevelController>());
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void A_controller_takes_over_from_a_destroyed_one()
    {
        var first = Controller(MakeLevels(3), name: "First");
        Runtime.Destroy(first);
        // The tick lets the destruction finish; Instance has to be empty by then, or the next
        // controller would count as a duplicate and remove itself.
        Runtime.Tick();
        Assert.Null(LevelController.Instance);

        var second = Controller(MakeLevels(3), name: "Second");

        Assert.Same(second, LevelController.Instance);
    }

    [Fact]
    public void A_reloaded_game_scene_brings_a_new_instance()
    {
        var created = new List<LevelController>();
        // The callback builds a new controller on each load. The old scene's controller must give
        // up Instance first, or the new one would be taken for a duplicate.
        Runtime.RegisterScene("Game", _ => created.Add(Controller(MakeLevels(3))));

        Runtime.LoadSceneNow("Game");
        Runtime.LoadSceneNow("Game");

        Assert.Equal(2, created.Count);
        Assert.False(created[0].IsAlive);
        Assert.Same(created[1], LevelController.Instance);
    }

    [Fact]
    public void An_empty_level_list_is_reported_at_start_up_and_nothing_divides_by_zero()
    {
        // With no entries the wrap is skipped and the number is the plain counter plus one, 4 + 1
        // = 5. Completion reports that 5 before it raises the counter to 5, so both reports carry
        // the same number.
        Prefs.SetInt("CurrentLevel", 4);
        var controller = Controller([]);
        var reports = Reports();

        Assert.Contains(Errors, e => e.Contains("level list", StringComparison.Ordinal) && e.Contains("empty", StringComparison.Ordinal));
        Assert.Null(controller.Data);
        Assert.Equal(5, controller.CurrentLevelWithOutCicle);
        controller.StartLevel();
        controller.LevelComplete();
        Assert.Equal(5, controller.CurrentLevel);
        Assert.Equal([new LevelReport(ELevelEvent.Start, 5, "5"), new LevelReport(ELevelEvent.Complete, 5, "5")], reports);
    }

    [Fact]
    public void A_well_set_controller_logs_no_errors_and_testing_without_a_test_level_does()
    {
        Controller(MakeLevels(3));
        Assert.Empty(Errors);

        // Restarting removes the first controller, so the second is not treated as a duplicate of
        // it.
        Restart();
        Controller(MakeLevels(3), testing: true);

        Assert.Contains(Errors, e => e.Contains("TestLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void The_counter_reader_outlives_the_scene()
    {
        var controller = Controller(MakeLevels(20));
        // The delegate is taken while the controller lives and called after its object is
        // destroyed, so it must read the preferences without needing the component.
        var read = controller.CurrentLevelReader();
        Runtime.Destroy(controller.GameObject);
        Runtime.Tick();

        Prefs.SetInt("CurrentLevel", 9);

        Assert.False(controller.IsAlive);
        Assert.Equal(9, read());
    }

    [Fact]
    public void The_counter_reader_in_testing_mode_returns_the_test_levels_place()
    {
        var levels = MakeLevels(20);
        var read = Controller(levels, testing: true, testLevel: levels[6]).CurrentLevelReader();

        // The reader keeps to testing mode's rule: it returns the test level's index 6 and ignores
        // this stored 2.
        Prefs.SetInt("CurrentLevel", 2);

        Assert.Equal(6, read());
    }

    [Fact]
    public void Find_index_of_level_matches_the_same_asset_only()
    {
        var levels = MakeLevels(4);
        // The same object stands at indexes 1 and 3, and the search returns the first of them.
        var controller = Controller([levels[0], levels[1], levels[2], levels[1]]);

        Assert.Equal(1, controller.FindIndexOfLevel(levels[1]));
        // Matching is by reference, so an equal name is not enough. A level that is not found
        // gives 0, the same answer as the first entry, and callers cannot tell the two apart.
        Assert.Equal(0, controller.FindIndexOfLevel(new LevelData { Name = levels[2].Name }));
        Assert.Equal(0, controller.FindIndexOfLevel(null));
    }
}
