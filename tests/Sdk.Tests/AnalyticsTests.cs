/*
 * Checks what the analytics manager passes to its backend, what gets logged and what is stored in
 * the preferences. Some tests plug in RecordingAnalyticsBackend and compare its call list; others
 * use the do-nothing backend and read its log lines, which carry the level position and timing.
 * Start wires either one in through PelkoSDK.Initialize with a fake ads backend. The session tests
 * drive focus changes and frames on the runtime that SdkTest provides, where the scheduler is
 * already counting before the SDK is started.
 */
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;

namespace Module.GeneralSDK.Tests;

/// <summary>An analytics backend that writes down what the manager hands it.</summary>
public sealed class RecordingAnalyticsBackend : IAnalyticsImplementation
{
    /// <summary>
    /// Keeps the calls in arrival order as plain text, so a test can compare a whole exchange in
    /// one assertion.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void Initialize(PelkoSDK.InitialData initialData) => Calls.Add("Initialize");
    public void Deinitialize() => Calls.Add("Deinitialize");
    public void Connect() => Calls.Add("Connect");
    public void ShowRateUs() => Calls.Add("ShowRateUs");

    /// <summary>
    /// Tells a missing list from an empty one: null is written as [none], an empty list as []. A
    /// null value leaves nothing after its equals sign.
    /// </summary>
    public void SendDesignEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams) =>
        Calls.Add($"Design {eventName} [{(eventParams is null ? "none" : string.Join(", ", eventParams.Select(p => $"{p.Key}={p.Value}")))}]");

    /// <summary>
    /// The quotes around the id make an empty or null id visible as ''.
    /// </summary>
    public void SendLevelStartEvent(int level, string? levelId, AnalyticKeys.LevelType levelType) => Calls.Add($"Start {level} '{levelId}' {levelType}");

    public void SendLevelCompleteEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress) =>
        Calls.Add($"Complete {level} '{levelId}' {levelType} {levelResult} {levelProgress}");

    public void SendLevelFailedEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress) =>
        Calls.Add($"Fail {level} '{levelId}' {levelType} {levelResult} {levelProgress}");
}

public sealed class AnalyticsTests : SdkTest
{
    /// <summary>
    /// The manager's own lines begin with [Module.Analytics], so this prefix picks out the
    /// backend's lines.
    /// </summary>
    private const string Backend = "[PelkoGames][Analytics] Send event name = ";

    /// <summary>
    /// Initialize also connects the backend, so a recorder already holds "Initialize" and "Connect"
    /// when this returns. Tests either expect those two entries or skip them.
    /// </summary>
    private AnalyticsManager Start(IAnalyticsImplementation analytics)
    {
        PelkoSDK.Initialize(null, () => new FakeAdsBackend(), () => analytics);
        return PelkoSDK.AnalyticsManager!;
    }

    private List<string> BackendLines() => Lines.Where(l => l.StartsWith(Backend, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Null and empty ids are both replaced by the level number, so level 4 is sent as '4'. For
    /// progress just null counts as missing: the last row passes 0 and expects 0, not 100.
    /// </summary>
    [Theory]
    [InlineData(4, "", null, "'4'", 100)]
    [InlineData(4, null, null, "'4'", 100)]
    [InlineData(4, "boss-4", 35, "'boss-4'", 35)]
    [InlineData(17, "17", 0, "'17'", 0)]
    public void A_missing_level_id_becomes_the_number_and_a_missing_progress_100(int level, string? id, int? progress, string sentId, int sentProgress)
    {
        var backend = new RecordingAnalyticsBackend();
        var manager = Start(backend);

        manager.SendLevelStartEvent(level, id, AnalyticKeys.LevelType.Common);
        manager.SendLevelCompleteEvent(level, id, AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Win, progress);
        manager.SendLevelFailedEvent(level, id, AnalyticKeys.LevelType.Bonus, AnalyticKeys.LevelResult.Lose, progress);

        Assert.Equal(["Initialize", "Connect", $"Start {level} {sentId} Common", $"Complete {level} {sentId} Common Win {sentProgress}", $"Fail {level} {sentId} Bonus Lose {sentProgress}"], backend.Calls);
    }

    /// <summary>
    /// Holds on to the manager from before the shutdown, so the flag is read on the same object in
    /// both states.
    /// </summary>
    [Fact]
    public void The_manager_goes_from_inactive_to_active_and_back()
    {
        var backend = new RecordingAnalyticsBackend();
        var manager = Start(backend);
        Assert.True(manager.IsActivated);

        manager.ShowRateUs();
        PelkoSDK.Deinitialize();

        Assert.False(manager.IsActivated);
        Assert.Equal(["Initialize", "Connect", "ShowRateUs", "Deinitialize"], backend.Calls);
    }

    /// <summary>
    /// Completing a level moves the stored position on after the event is written: level 1 ends at
    /// position 1, and the next start reports 2. The clock isn't advanced, hence level_seconds=0,
    /// and no progress is given, hence 100 even for the failure.
    /// </summary>
    [Fact]
    public void A_fresh_install_counts_the_level_position_under_the_do_nothing_backends_key()
    {
        var manager = Start(new DummyAnalyticsImplementation());

        manager.SendLevelStartEvent(1, "1", AnalyticKeys.LevelType.Common);
        manager.SendLevelCompleteEvent(1, "1", AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Win);
        manager.SendLevelStartEvent(2, "2", AnalyticKeys.LevelType.Common);
        manager.SendLevelFailedEvent(2, "2", AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Lose);
        manager.SendLevelStartEvent(2, "2", AnalyticKeys.LevelType.Common);

        Assert.Equal(
        [
            Backend + "LevelStart. level_cycle_number=1; level_position=1; level_type=Common; ",
            Backend + "LevelComplete. level_cycle_number=1; level_position=1; level_type=Common; level_seconds=0; level_progress=100; level_result=Win; ",
            Backend + "LevelStart. level_cycle_number=2; level_position=2; level_type=Common; ",
            // A failure leaves the position, so the retry starts at the same one.
            Backend + "LevelFail. level_cycle_number=2; level_position=2; level_type=Common; level_seconds=0; level_progress=100; level_result=Lose; ",
            Backend + "LevelStart. level_cycle_number=2; level_position=2; level_type=Common; ",
        ], BackendLines());
        // The default of -1 would show up if the key were missing, so 2 proves that the position
        // was really stored: 1 at the start plus one completed level.
        Assert.Equal(2, Runtime.Prefs.GetInt("None_CurrentLevelPosition", -1));
        // The position is kept under a key that begins with the backend's own name, so counting
        // under one backend leaves the other's key untouched.
        Assert.False(Runtime.Prefs.HasKey("GooglePlay_CAS_GA_FB_AppsFlyer_CurrentLevelPosition"));
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 59.9 gives 59 and 0.4 gives 0. Cutting alone would
    /// turn -5.0 into -5, so the row expecting 0 shows that negative times are also held at zero.
    /// </summary>
    [Theory]
    [InlineData(59.9, 59)]
    [InlineData(0.4, 0)]
    [InlineData(60.0, 60)]
    [InlineData(3601.5, 3601)]
    [InlineData(-5.0, 0)] // the clock was set back
    public void Level_seconds_are_whole_seconds_since_the_start_cut_toward_zero(double elapsed, int seconds)
    {
        var manager = Start(new DummyAnalyticsImplementation());
        manager.SendLevelStartEvent(4, "4", AnalyticKeys.LevelType.Common);
        // Moves the clock without running frames, so the duration has to come from the clock and
        // not from counted frame time.
        Clock.Advance(elapsed);

        manager.SendLevelCompleteEvent(4, "4", AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Win);

        Assert.Contains($"level_seconds={seconds}; ", BackendLines()[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// With no start to measure from, the 500 seconds that pass must not leak into the result.
    /// </summary>
    [Fact]
    public void A_level_end_without_a_start_in_this_run_reports_zero_seconds()
    {
        var manager = Start(new DummyAnalyticsImplementation());
        Clock.Advance(500);

        manager.SendLevelFailedEvent(3, "3", AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Lose);

        Assert.Contains("level_seconds=0; ", BackendLines()[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// One event gives two lines in different layouts: the manager puts each parameter on its own
    /// line, the backend writes them in a row. A null value prints as nothing, and an enumeration
    /// prints as its name.
    /// </summary>
    [Fact]
    public void Design_events_log_the_manager_line_then_the_backend_line()
    {
        var manager = Start(new DummyAnalyticsImplementation());

        manager.SendDesignEvent("inters_watched_7");
        manager.SendDesignEvent("shop", [new("item", "car"), new("price", 250), new("where", null), new("kind", AnalyticKeys.LevelType.Boss)]);
        manager.SendTutorialStartEvent("3");

        // The filter keeps the log order, so the comparison also proves that the manager's line
        // comes before the backend's for each event.
        var lines = Lines.Where(l => l.StartsWith("[Module.Analytics]", StringComparison.Ordinal) || l.StartsWith(Backend, StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "[Module.Analytics] Send event name = inters_watched_7.\n",
            Backend + "inters_watched_7. ",
            "[Module.Analytics] Send event name = shop.\nitem=car;\nprice=250;\nwhere=;\nkind=Boss;\n",
            Backend + "shop. item=car; price=250; where=; kind=Boss; ",
            "[Module.Analytics] Send event name = tutorial_start.\ntutorial_step=3;\n",
            Backend + "tutorial_start. tutorial_step=3; ",
        ], lines);
    }

    /// <summary>
    /// The float nearest to 12.345 lies slightly above it, so 12.35 is ordinary rounding and not a
    /// tie. Skip(2) passes over the Initialize and Connect entries.
    /// </summary>
    [Fact]
    public void Session_events_go_out_as_design_events_with_their_parameters()
    {
        var backend = new RecordingAnalyticsBackend();
        var manager = Start(backend);

        manager.SendSessionStartEvent(3);
        manager.SendSessionFinishEvent(3, 12.345f);

        Assert.Equal(["Design session_start [session_number=3]", "Design session_finish [session_number=3, time=12.35]"], backend.Calls.Skip(2));
    }

    /// <summary>
    /// 12.125 and 12.375 are exact in binary, so they are true ties. The first goes down to 12.12
    /// and the second up to 12.38, because the last digit kept has to be even.
    /// </summary>
    [Theory]
    [InlineData(12.125f, "12.12")] // halves to even
    [InlineData(12.375f, "12.38")]
    [InlineData(0f, "0.00")]
    [InlineData(61.5f, "61.50")]
    public void Session_time_is_rounded_to_two_decimals_halves_to_even(float time, string text) =>
        Assert.Equal(text, AnalyticsManager.SessionTimeText(time));

    /// <summary>
    /// The count is already 1 before the SDK starts, and gaining focus twice makes it 3. Losing
    /// focus ends a session, so the log holds three starts but two finishes, five events in all,
    /// with the third session still open.
    /// </summary>
    [Fact]
    public void The_scheduler_counts_the_start_and_each_focus_gained_and_reports_sessions_once_analytics_runs()
    {
        Assert.Equal(1, Runtime.Prefs.GetInt(AnalyticsPrefs.SessionsCountKey, 0));
        var backend = new RecordingAnalyticsBackend();
        Start(backend);
        RunSeconds(2);
        Runtime.Application.SetFocus(false);
        // Each focus change gets a frame of its own, so the scheduler sees the loss and the gain
        // as separate steps.
        Runtime.Tick();
        Runtime.Application.SetFocus(true);
        Runtime.Tick();
        Runtime.Application.SetFocus(false);
        Runtime.Tick();
        Runtime.Application.SetFocus(true);
        Runtime.Tick();

        Assert.Equal(3, Runtime.Prefs.GetInt(AnalyticsPrefs.SessionsCountKey, 0));
        var sessions = backend.Calls.Where(c => c.StartsWith("Design session", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, sessions.Count);
        // The start seen before the SDK ran goes out on the first frame after it.
        Assert.Equal("Design session_start [session_number=1]", sessions[0]);
        // Compares just the beginning, because the frames that make up the two seconds may add a
        // few hundredths.
        Assert.StartsWith("Design session_finish [session_number=1, time=2.0", sessions[1], StringComparison.Ordinal);
        Assert.Equal(["Design session_start [session_number=2]", "Design session_finish [session_number=2, time=0.02]", "Design session_start [session_number=3]"], sessions[2..]);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A time scale of zero stops game time, so the three seconds gained can come just from
    /// unscaled time. The range allows for float error.
    /// </summary>
    [Fact]
    public void Session_time_runs_on_real_time_while_the_game_is_stopped()
    {
        Runtime.Time.TimeScale = 0f;
        var before = AnalyticsPrefs.SessionsTime;

        RunSeconds(3);

        Assert.InRange(AnalyticsPrefs.SessionsTime - before, 2.99f, 3.01f);
    }

    /// <summary>
    /// The session counter works without the SDK: the start and one regained focus make 2. The
    /// events themselves are dropped without an error, since no manager exists to take them.
    /// </summary>
    [Fact]
    public void Focus_changes_before_the_sdk_starts_report_nothing_and_complain_about_nothing()
    {
        Runtime.Application.SetFocus(false);
        Runtime.Tick();
        Runtime.Application.SetFocus(true);
        Runtime.Tick();

        Assert.Equal(2, Runtime.Prefs.GetInt(AnalyticsPrefs.SessionsCountKey, 0));
        Assert.Empty(Errors);
        Assert.DoesNotContain(Lines, l => l.Contains("session_", StringComparison.Ordinal));
    }

    /// <summary>
    /// Loads the scene twice, so objects created per scene would show up as duplicates and objects
    /// tied to a scene would be lost.
    /// </summary>
    [Fact]
    public void The_start_up_objects_are_made_once_and_kept_across_scene_loads()
    {
        Runtime.LoadSceneNow("Game");
        Runtime.LoadSceneNow("Game");

        Assert.Single(Runtime.FindObjectsOfType<AnalyticsSheduler>());
        Assert.Single(Runtime.FindObjectsOfType<AdsLifecycle>());
        Assert.Equal("PelkoGames_AdsLifecycle", Runtime.FindObjectOfType<AdsLifecycle>()!.GameObject.Name);
        Assert.Equal("AnalyticsSheduler", Runtime.FindObjectOfType<AnalyticsSheduler>()!.GameObject.Name);
    }

    /// <summary>
    /// The separator follows the last pair too, and the null value keeps its key, giving "d=; ".
    /// </summary>
    [Fact]
    public void Parameter_values_read_as_text_integers_enumeration_names_and_nothing_for_none() =>
        Assert.Equal("a=-3; b=Win; c=x y; d=; e=1.5; ",
            AnalyticsText.Line("", [new("a", -3), new("b", AnalyticKeys.LevelResult.Win), new("c", "x y"), new("d", null), new("e", 1.5f)], "; "));
}
