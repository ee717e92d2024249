/*
 * Runs the SDK with a fake ads backend and the Google Play analytics backend, then checks what
 * reaches the event file, the log and the preferences. A test puts its keys and any client
 * settings on disk, calls Start, and sends events through PelkoSDK.AnalyticsManager or raises ad
 * callbacks on the fake. Events then reads the recorded JSON lines back in file order, and Without
 * drops the changing time so that whole lines can be compared. Keys and settings have to be in
 * place before Start, because the services are started from them there.
 */
using System.Text.Json;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;

namespace Module.GeneralSDK.Tests;

public sealed class GooglePlayAnalyticsTests : SdkTest
{
    private const string GameKey = "ga-game-key-5150";
    /// <summary>
    /// Distinctive text, so that searching log lines and files for it cannot match something
    /// unrelated.
    /// </summary>
    private const string SecretKey = "ga-secret-Zq81xW";
    private const string AttributionKey = "af-key-777";

    /// <summary>
    /// Start hands this same instance to the SDK, so Shown, Failed, Clicked and Reward called here
    /// act as callbacks of the backend in use.
    /// </summary>
    private FakeAdsBackend Ads { get; } = new();

    /// <summary>
    /// Writes the three keys as one JSON object into the user settings file, replacing what was
    /// there. An empty argument still writes its entry, with an empty value, which is how the
    /// missing-key cases are made.
    /// </summary>
    private void WriteKeys(string gameKey = GameKey, string secretKey = SecretKey, string attributionKey = AttributionKey)
    {
        var path = Runtime.DataFolder.Combine(SdkSecrets.UserSettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["androidGameAnalyticsGameKey"] = gameKey,
            ["androidGameAnalyticsSecretKey"] = secretKey,
            ["appsFlyerKey"] = attributionKey,
        }));
    }

    /// <summary>Starts the SDK with the fake ads and the store backend; by default with all three keys supplied.</summary>
    private GooglePlayAnalyticsImplementation Start(bool withKeys = true)
    {
        // A test that wrote its own keys passes false; otherwise the defaults would overwrite them
        // here.
        if (withKeys) WriteKeys();
        var backend = new GooglePlayAnalyticsImplementation();
        PelkoSDK.Initialize(null, () => Ads, () => backend);
        return backend;
    }

    /// <summary>
    /// Returns the events in the order they were written, of one service or, with null, of both. A
    /// file that does not exist yet gives an empty list, so a test may count before anything is
    /// recorded. Rotated lines in the old file are not read.
    /// </summary>
    private List<JsonElement> Events(string? service = null)
    {
        var path = Runtime.DataFolder.Combine(AnalyticsEvents.RelativePath);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => service is null || e.GetProperty("service").GetString() == service).ToList();
    }

    /// <summary>
    /// Rebuilds the object from its top-level properties, leaving out the named one:
    /// {"time":"x","kind":"ad"} without time gives {"kind":"ad"}. Values are copied as raw text and
    /// the order is kept, so comparing the result also pins property order and number format.
    /// </summary>
    private static string Without(JsonElement e, string name) =>
        "{" + string.Join(",", e.EnumerateObject().Where(p => p.Name != name).Select(p => JsonSerializer.Serialize(p.Name) + ":" + p.Value.GetRawText())) + "}";

    public const string Applied = "applied";

    /// <summary>
    /// Keys are matched to platforms by position: with iOS and Android listed, "file-key" is second
    /// in both lists and is taken for Android. With iOS alone there is no key to take, and the
    /// client does not start even though the user settings hold one. With no settings file it
    /// starts from the user's key. Manual session handling is the case between: the client is
    /// initialized but records nothing.
    /// </summary>
    [Theory]
    // The analytics client's own settings file ("applied": written by the Google Play settings' apply step; null:
    // none); the game key it starts with (null: it does not start), whether it records, and the build its events carry.
    [InlineData(Applied, GameKey, true, "1")]
    [InlineData(null, GameKey, true, null)]
    [InlineData("""{"platforms":["iOS","Android"],"gameKeys":["ios-key","file-key"]}""", "file-key", true, null)]
    [InlineData("""{"platforms":["Android"],"gameKeys":["file-key"],"useBuildNumber":false,"manualSessionHandling":true}""", "file-key", false, null)]
    [InlineData("""{"platforms":["iOS"],"gameKeys":["ios-key"],"useBuildNumber":true}""", null, false, null)]
    public void The_analytics_client_starts_from_the_settings_the_apply_step_writes(string? settings, string? key, bool records, string? build)
    {
        WriteKeys();
        var file = Runtime.DataFolder.Combine(GooglePlaySDKSettings.AnalyticsSettingsFile);
        // The file has to exist before Start, which reads it; the keys are already on disk when
        // Apply runs.
        if (settings == Applied) GooglePlaySDKSettings.asset.Value.Apply();
        else if (settings is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, settings);
        }
        Start();
        PelkoSDK.AnalyticsManager!.SendDesignEvent("probe");

        Assert.Equal(key is not null, GameAnalytics.Initialized);
        Assert.Equal(key ?? "", GameAnalytics.GameKey);
        var probe = Events(GameAnalytics.Service).Where(e => e.GetProperty("kind").GetString() == "design" && e.GetProperty("event").GetString() == "probe").ToList();
        Assert.Equal(records ? 1 : 0, probe.Count);
        // An expected null is met by an event that has no build property at all.
        if (records) Assert.Equal(build, probe[0].TryGetProperty("build", out var b) ? b.GetString() : null);
        if (key is not null && !records)
            Assert.Contains("[PelkoGames][Analytics] GameAnalytics handles sessions manually and none was started; its events are not recorded.", Lines);
        if (key is null) Assert.Contains("[PelkoGames][Analytics] GameAnalytics has no keys in its settings and does not start.", Lines);
        // The secret key stays out of the client's settings and its events.
        if (File.Exists(file)) Assert.DoesNotContain(SecretKey, File.ReadAllText(file), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each level writes a start and a completion, so level n sits at indexes 2n-2 and 2n-1, and
    /// the third at 4 and 5. Every completion moves the position on by one. The clock advances 42.7
    /// seconds between the two events and level_seconds is 42: the fraction is cut off, not
    /// rounded.
    /// </summary>
    [Fact]
    public void After_two_completed_levels_the_third_is_the_progression_World_3_Phase_for_start_and_completion()
    {
        Start();
        var manager = PelkoSDK.AnalyticsManager!;
        for (var level = 1; level <= 3; level++)
        {
            manager.SendLevelStartEvent(level, null, AnalyticKeys.LevelType.Common);
            Clock.Advance(42.7);
            manager.SendLevelCompleteEvent(level, null, AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Win);
        }

        var events = Events(GameAnalytics.Service);
        Assert.Equal(6, events.Count);
        Assert.Equal("""{"service":"game-analytics","kind":"progression","status":"Start","parts":["World","3","Phase"],"fields":{"level_cycle_number":3,"level_position":3,"level_type":"Common"}}""",
            Without(events[4], "time"));
        Assert.Equal("""{"service":"game-analytics","kind":"progression","status":"Complete","parts":["World","3","Phase"],"fields":{"level_cycle_number":3,"level_position":3,"level_type":"Common","level_seconds":42,"level_progress":100,"level_result":"Win"}}""",
            Without(events[5], "time"));
        // The stored value is already the next position, 4 after three wins; the default of -1
        // tells a missing entry from a stored one.
        Assert.Equal(4, Runtime.Prefs.GetInt("GooglePlay_CAS_GA_FB_AppsFlyer_CurrentLevelPosition", -1));
        Assert.False(Runtime.Prefs.HasKey("None_CurrentLevelPosition"));
        Assert.Equal(DateTimeOffset.Parse(events[5].GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture), Clock.Now);
    }

    /// <summary>
    /// The middle part is the position, not the level passed in: level 5 on a fresh install is
    /// reported as 1. Failing does not move the position, so the retry is again "Start 1". Events()
    /// is unfiltered here, so these three also show that attribution gets nothing for them.
    /// </summary>
    [Fact]
    public void A_failure_is_the_progression_Fail_of_the_same_position()
    {
        Start();
        var manager = PelkoSDK.AnalyticsManager!;
        manager.SendLevelStartEvent(5, "5", AnalyticKeys.LevelType.Common);
        manager.SendLevelFailedEvent(5, "5", AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Lose);
        manager.SendLevelStartEvent(5, "5", AnalyticKeys.LevelType.Common);

        Assert.Equal(["Start 1", "Fail 1", "Start 1"], Events().Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("parts")[1].GetString()}"));
        Assert.Equal("Lose", Events()[1].GetProperty("fields").GetProperty("level_result").GetString());
    }

    /// <summary>
    /// One call writes two lines, analytics first and attribution second. Attribution keeps the
    /// name of a value that is not text but writes null for it, so level 3 becomes "level":null;
    /// the analytics line keeps the number. In the log line a null value prints as nothing after
    /// the equals sign.
    /// </summary>
    [Fact]
    public void Design_events_reach_both_services_and_attribution_keeps_only_text_values()
    {
        Start();
        var manager = PelkoSDK.AnalyticsManager!;

        manager.SendDesignEvent("inters_watched_7");
        manager.SendDesignEvent("upgrade", [new("transport", "Car"), new("level", 3), new("free", null)]);

        Assert.Equal(
        [
            """{"service":"game-analytics","kind":"design","event":"inters_watched_7","fields":{}}""",
            """{"service":"attribution","kind":"event","event":"inters_watched_7","values":{}}""",
            """{"service":"game-analytics","kind":"design","event":"upgrade","fields":{"transport":"Car","level":3,"free":null}}""",
            """{"service":"attribution","kind":"event","event":"upgrade","values":{"transport":"Car","level":null,"free":null}}""",
        ], Events().Select(e => Without(e, "time")));
        Assert.Contains("[PelkoGames][Analytics] Send event name = upgrade. transport=Car; level=3; free=; ", Lines);
    }

    /// <summary>
    /// The fake's callbacks carry only the ad type, so the placement in the event has to be the one
    /// remembered from AttemptShowAd. That call must therefore come before the callback.
    /// </summary>
    [Theory]
    [InlineData("Showed", AdType.Interstitial, "bef_result", "Show", "Interstitial")]
    [InlineData("Failed", AdType.Interstitial, "af_result", "FailedShow", "Interstitial")]
    [InlineData("Clicked", AdType.Banner, "banner", "Clicked", "Banner")]
    [InlineData("Showed", AdType.RewardedVideo, "reward", "Show", "RewardedVideo")]
    public void Each_ad_event_is_an_ad_event_of_CAS_then_a_debug_line(string happening, AdType adType, string placement, string action, string gaType)
    {
        Start();
        PelkoSDK.AdsManager!.AttemptShowAd(adType, new Requester("screen"), placement);
        // Counted after the attempt, so that only what the callback itself records is compared.
        var before = Events().Count;

        switch (happening)
        {
            case "Showed": Ads.Shown(adType); break;
            case "Failed": Ads.Failed(adType); break;
            default: Ads.Clicked(adType); break;
        }

        var ad = Assert.Single(Events().Skip(before));
        // With two dollar signs only doubled braces are filled in, and the single braces of the
        // JSON stay literal.
        Assert.Equal($$"""{"service":"game-analytics","kind":"ad","action":"{{action}}","adType":"{{gaType}}","network":"CAS","placement":"{{placement}}"}""", Without(ad, "time"));
        // The last line of the analytics; Firebase's answer may be logged at any moment from its worker thread.
        Assert.Equal($"[PelkoGames][Analytics] Send event name = {action}. adType={adType}; placement={placement}; ad_SDK_name=CAS; ",
            Lines.Last(l => l.StartsWith("[PelkoGames][Analytics] Send", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_watched_rewarded_video_is_RewardReceived_of_a_rewarded_video_whatever_the_placement()
    {
        Start();
        PelkoSDK.AdsManager!.AttemptShowAd(AdType.RewardedVideo, new Requester("win screen"), "x2_coins");
        var before = Events().Count;

        // This callback brings the placement but no ad type; the event still has to say
        // RewardedVideo, while the debug line leaves the type out.
        Ads.Reward("x2_coins");

        var ad = Assert.Single(Events().Skip(before));
        Assert.Equal("""{"service":"game-analytics","kind":"ad","action":"RewardReceived","adType":"RewardedVideo","network":"CAS","placement":"x2_coins"}""", Without(ad, "time"));
        Assert.Contains("[PelkoGames][Analytics] Send event name = RewardReceived. placement=x2_coins; ad_SDK_name=CAS; ", Lines);
    }

    /// <summary>
    /// A type without a counterpart, whether None or a number the enum does not define such as 9,
    /// becomes Undefined and is logged once; a mapped type logs nothing. The value column pins the
    /// numbers of the target enum itself.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, GAAdType.Interstitial, 4)]
    [InlineData(AdType.RewardedVideo, GAAdType.RewardedVideo, 2)]
    [InlineData(AdType.Banner, GAAdType.Banner, 6)]
    [InlineData(AdType.None, GAAdType.Undefined, 0)]
    [InlineData((AdType)9, GAAdType.Undefined, 0)]
    public void Ad_types_map_to_the_services_types(AdType adType, GAAdType expected, int value)
    {
        Assert.Equal(expected, GooglePlayAnalyticsImplementation.ToGAAdType(adType));
        Assert.Equal(value, (int)expected);
        var complaint = $"[PelkoGames] Not Implemented Exception for adType={adType} in ToGAAdType() method";
        Assert.Equal(expected == GAAdType.Undefined ? 1 : 0, Count(complaint));
    }

    [Fact]
    public void Once_unhooked_the_backend_reports_no_more_ads()
    {
        Start();
        PelkoSDK.AdsManager!.AttemptShowAd(AdType.Interstitial, new Requester("screen"), "bef_result");
        PelkoSDK.Deinitialize();
        // Taken after Deinitialize, so the comparison covers only what the fake's callback could
        // still add.
        var before = Events().Count;

        Ads.Shown(AdType.Interstitial);

        Assert.Equal(before, Events().Count);
    }

    [Fact]
    public void The_secret_key_reaches_no_log_line_and_no_file_we_write()
    {
        Start();
        var manager = PelkoSDK.AnalyticsManager!;
        manager.SendLevelStartEvent(1, "1", AnalyticKeys.LevelType.Common);
        manager.SendLevelCompleteEvent(1, "1", AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Win);
        manager.SendDesignEvent("inters_watched_7");
        GooglePlaySDKSettings.asset.Value.Apply();
        // The log has to be on disk before the files are searched, hence the frames and the flush.
        RunSeconds(1);
        Runtime.Log.Flush();

        Assert.Contains("[PelkoGames][SDK] GameAnalytics initialized with GameKey=" + GameKey, Lines);
        Assert.DoesNotContain(Lines, l => l.Contains(SecretKey, StringComparison.Ordinal));
        // WriteKeys itself put the secret key into this file, so it is the one left out of the
        // search. The two checks for events.jsonl and latest.log make sure the search has
        // something to look through.
        var userFile = Path.GetFullPath(Runtime.DataFolder.Combine(SdkSecrets.UserSettingsFile));
        var written = Directory.EnumerateFiles(Runtime.DataFolder.Path, "*", SearchOption.AllDirectories).Where(f => Path.GetFullPath(f) != userFile).ToList();
        Assert.Contains(written, f => f.EndsWith("events.jsonl", StringComparison.Ordinal));
        Assert.Contains(written, f => f.EndsWith("latest.log", StringComparison.Ordinal));
        Assert.All(written, f => Assert.DoesNotContain(SecretKey, File.ReadAllText(f), StringComparison.Ordinal));
        Assert.Equal(6, Events().Count);
    }

    /// <summary>
    /// Analytics needs both its game key and its secret key, so either one empty keeps it from
    /// starting; attribution depends on its own key alone. The service that did start still records
    /// both events, two lines, whatever happened to the other.
    /// </summary>
    [Theory]
    [InlineData("", SecretKey, AttributionKey, true, false)]
    [InlineData(GameKey, "", AttributionKey, true, false)]
    [InlineData(GameKey, SecretKey, "", false, true)]
    public void Without_a_key_the_service_is_not_started_and_says_so(string gameKey, string secretKey, string attributionKey, bool noAnalytics, bool noAttribution)
    {
        WriteKeys(gameKey, secretKey, attributionKey);
        Start(withKeys: false);
        PelkoSDK.AnalyticsManager!.SendDesignEvent("inters_watched_15");
        PelkoSDK.AnalyticsManager!.SendDesignEvent("inters_watched_7");

        Assert.Equal(noAnalytics ? 1 : 0, Count("[PelkoGames][SDK] Can't connect to GameAnalytics. Key is empty. Check the initial data."));
        Assert.Equal(noAttribution ? 1 : 0, Count("[PelkoGames][SDK] Can't connect to AppsFlyer. Key is empty. Check the initial data"));
        Assert.Equal(noAnalytics ? 0 : 2, Events(GameAnalytics.Service).Count);
        Assert.Equal(noAttribution ? 0 : 2, Events(AppsFlyer.Service).Count);
        // Said once, not once per event.
        Assert.Equal(noAnalytics ? 1 : 0, Count("[PelkoGames][Analytics] GameAnalytics is not started; its events are not recorded."));
        Assert.Equal(noAttribution ? 1 : 0, Count("[PelkoGames][Analytics] AppsFlyer is not started; its events are not recorded."));
    }

    [Fact]
    public async Task Firebase_answers_on_a_worker_thread_and_the_backend_keeps_its_instance()
    {
        var backend = Start();

        // App is read only after this task has ended, since the answer comes from another thread.
        await backend.FirebaseReady;

        Assert.Same(FirebaseApp.DefaultInstance, backend.App);
        Assert.Equal(1, Count("[PelkoGames][SDK] Firebase initialization success!"));
    }

    [Fact]
    public async Task Firebase_unavailable_logs_the_status_and_leaves_no_instance()
    {
        // Set before Start, which begins the check. The awaited task must end normally even then:
        // the failure shows in the log and in a null App, not as an exception.
        FirebaseApp.CheckResult = DependencyStatus.UnavailableUpdaterequired;
        var backend = Start();

        await backend.FirebaseReady;

        Assert.Null(backend.App);
        Assert.Contains("[PelkoGames][SDK] Could not resolve all Firebase dependencies: UnavailableUpdaterequired", Errors);
    }

    [Fact]
    public void Rate_us_is_not_there_and_says_so()
    {
        Start();
        PelkoSDK.AnalyticsManager!.ShowRateUs();
        // The message names the backend by its full type name, so renaming or moving the class
        // changes it.
        Assert.Equal(1, Count("[PelkoGames][RateUs] ShowRateUs isn't implemented in Module.GeneralSDK.GooglePlayAnalyticsImplementation"));
    }

    /// <summary>
    /// Twelve events give 24 lines, one per service, far more than two files of 400 bytes hold. The
    /// file therefore rotates several times, each rotation replaces the old file, and only the
    /// latest events survive. The two-digit suffix makes ordinal order the same as sending order.
    /// </summary>
    [Fact]
    public void A_full_file_becomes_the_one_old_file_and_a_new_one_starts()
    {
        Start();
        AnalyticsEvents.RotateAt = 400;
        var manager = PelkoSDK.AnalyticsManager!;
        for (var i = 0; i < 12; i++) manager.SendDesignEvent("event_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));

        var current = Runtime.DataFolder.Combine(AnalyticsEvents.RelativePath);
        var old = Runtime.DataFolder.Combine(AnalyticsEvents.OldRelativePath);
        Assert.True(new FileInfo(current).Length <= 400);
        Assert.True(new FileInfo(old).Length <= 400);
        Assert.Equal(["events.1.jsonl", "events.jsonl"], Directory.GetFiles(Path.GetDirectoryName(current)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Nothing is lost between the two: the old file ends where the new one starts.
        var names = File.ReadAllLines(old).Concat(File.ReadAllLines(current)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal("event_11", names[^1]);
        // Every surviving name must appear twice, once per service, so no pair is cut in half by a
        // discarded file. Taking every second name then leaves one per event, which must already
        // be in order.
        Assert.Equal(names.Distinct().Count() * 2, names.Count);
        Assert.Equal(names.Where((_, i) => i % 2 == 0).Order(StringComparer.Ordinal), names.Where((_, i) => i % 2 == 0));
    }

    [Fact]
    public void A_line_that_cannot_be_written_is_logged_and_dropped_and_the_next_one_is_written()
    {
        Start();
        var path = Runtime.DataFolder.Combine(AnalyticsEvents.RelativePath);
        // The folder makes the write fail for both services, hence two warnings from one call.
        // This works only while Start records no event, because creating a folder fails where a
        // file of that name exists.
        Directory.CreateDirectory(path); // a folder where the file should be
        var manager = PelkoSDK.AnalyticsManager!;

        manager.SendDesignEvent("lost");

        Assert.Equal(2, Lines.Count(l => l.StartsWith("[PelkoGames][Analytics] An event of ", StringComparison.Ordinal) && l.EndsWith("; it is dropped.", StringComparison.Ordinal)));
        Directory.Delete(path);
        manager.SendDesignEvent("kept");
        // The failed event is not retried: only the later one is there, once for each service.
        Assert.Equal(["kept", "kept"], Events().Select(e => e.GetProperty("event").GetString()));
    }
}
