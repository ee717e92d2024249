/*
 * Checks the SDK's life cycle: starting, starting twice, stopping, use before the start, and the
 * fall back to dummy backends when a start goes wrong. Most tests call PelkoSDK.Initialize, some
 * with factories that supply a recording ads backend, and then look at the static managers, the
 * backend's call list and the captured log. Others choose the backend through SDKSelector, either
 * by its store override or by rewriting its JSON asset before the SDK starts. The last two tests
 * leave the ads aside and follow pause events from the window and the application to
 * ApplicationUtil's subscribers.
 */
using TerraRace.Engine.Core;

namespace Module.GeneralSDK.Tests;

public sealed class PelkoSDKTests : SdkTest
{
    [Fact]
    public void A_second_initialize_changes_nothing()
    {
        var first = new PelkoSDK.InitialData();
        PelkoSDK.Initialize(first);
        var ads = PelkoSDK.AdsManager;
        var analytics = PelkoSDK.AnalyticsManager;
        var backend = ads!.Implementation;

        // The second record differs from the first by its limiter, so a restart would have
        // something new to apply. The managers and the backend must stay the same objects, and the
        // connect banner must not be shown a second time.
        PelkoSDK.Initialize(new PelkoSDK.InitialData { adsLimiter = new AdsLimiter(() => 0) });

        Assert.Same(ads, PelkoSDK.AdsManager);
        Assert.Same(analytics, PelkoSDK.AnalyticsManager);
        Assert.Same(backend, PelkoSDK.AdsManager!.Implementation);
        Assert.Equal(1, Count("[PelkoGames] Show Ad. AdType = Banner."));
    }

    [Fact]
    public void Without_a_record_the_start_level_never_holds_an_interstitial_back()
    {
        PelkoSDK.Initialize();
        Assert.True(PelkoSDK.IsInitialized);
        Assert.True(PelkoSDK.AnalyticsManager!.IsActivated);
        // No record was passed, so no start level was given either; the interstitial must count as
        // available straight after the start.
        Assert.True(PelkoSDK.AdsManager!.IsAdAvailable(AdType.Interstitial, "p"));
    }

    [Fact]
    public void With_the_dummy_backend_the_ready_callbacks_banner_is_refused_and_the_connect_banner_shows()
    {
        // ReadyAtOnce is true by default, so the fake calls the record's callbacks before its
        // Initialize returns.
        var backend = new FakeAdsBackend();
        PelkoSDK.Initialize(new PelkoSDK.InitialData(), () => backend, () => new DummyAnalyticsImplementation());
        // The ready callback ran inside Initialize, before the SDK was initialised: its banner was only loaded.
        Assert.Equal(["Initialize", "Load Interstitial", "Load RewardedVideo", "Load Banner", "Show Banner banner"], backend.Calls);
        // The refused banner leaves no show line, so the count is one although a banner was asked
        // for twice.
        Assert.Equal(1, Count("[PelkoGames] Show Ad. AdType = Banner."));
    }

    [Fact]
    public void After_deinitialize_the_stopped_managers_are_still_handed_out_without_a_word()
    {
        var backend = new FakeAdsBackend();
        PelkoSDK.Initialize(null, () => backend, () => new DummyAnalyticsImplementation());
        var ads = PelkoSDK.AdsManager;

        PelkoSDK.Deinitialize();

        Assert.False(PelkoSDK.IsInitialized);
        // After a stop the getter still returns a manager, now inactive, and logs no error. This
        // differs from the time before the first start, when it returns null and logs one.
        Assert.False(PelkoSDK.AnalyticsManager!.IsActivated);
        Assert.Same(ads, PelkoSDK.AdsManager);
        Assert.Equal("Deinitialize", backend.Calls[^1]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Using_the_SDK_before_it_starts_logs_the_error_and_asks_for_a_debugger_break()
    {
        Assert.Null(PelkoSDK.AdsManager);
        Assert.Null(PelkoSDK.AnalyticsManager);
        // Each read of a manager logs its own error and asks for its own break, so the two reads
        // above give two of both.
        Assert.Equal(["[PelkoGames] You didn't initialized PelkoSDK. Use Initialize() at first ", "[PelkoGames] You didn't initialized PelkoSDK. Use Initialize() at first "], Errors);
        Assert.Equal(2, Runtime.Log.DebugBreakRequests);
    }

    /// <summary>
    /// Four ways in which the selector can fail: no entry for the chosen store, JSON cut off inside
    /// the first entry, an empty file, and a store name that cannot be converted. The last two
    /// values of a row are fragments looked for in the logged error.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSelectors => new()
    {
        // What the file holds, the field the error names, what it says of it.
        { """{"currentBuildStoreType":"AppStore","data":[{"buldStoreType":"Editor","sdkType":"None"}]}""", "field \"data\"", "has no entry whose buldStoreType is AppStore" },
        { """{ "currentBuildStoreType": "Editor", "data": [ {""", "field $.data[0]", "open JSON object or array" },
        { "", "field $:", "does not contain any JSON tokens" },
        { """{"currentBuildStoreType":"Steam","data":[]}""", "field $.currentBuildStoreType", "could not be converted" },
    };

    [Theory]
    [MemberData(nameof(BrokenSelectors))]
    public void A_selector_that_gives_no_backend_logs_its_error_once_naming_file_and_field_and_the_sdk_runs_on_the_dummy_backends(string text, string field, string problem)
    {
        var file = Path.Combine(ResourcesFolder, "PelkoSDK", "SDKSelector.json");
        File.WriteAllText(file, text);
        // Counts the ready callback. The same record is passed to both Initialize calls, so a
        // count of one shows that falling back still announces readiness and that the second call
        // does not repeat it.
        var readyCalls = 0;
        var data = new PelkoSDK.InitialData { adsInitializeCallback = () => readyCalls++ };

        PelkoSDK.Initialize(data);
        PelkoSDK.Initialize(data); // the next scene load

        // The first call already leaves the SDK initialised on the dummies, so the second must not
        // read the broken file and complain again.
        var error = Assert.Single(Errors);
        Assert.StartsWith($"[PelkoGames] Please fill the data for platform={Runtime.Application.Platform} in PelkoSDK/SDKSelector", error, StringComparison.Ordinal);
        Assert.Contains($"file {file}, {field}", error, StringComparison.Ordinal);
        Assert.Contains(problem, error, StringComparison.Ordinal);
        Assert.True(PelkoSDK.IsInitialized);
        Assert.IsType<DummyAdsImplementation>(PelkoSDK.AdsManager!.Implementation);
        Assert.IsType<DummyAnalyticsImplementation>(PelkoSDK.AnalyticsManager!.Implementation);
        Assert.Equal(1, readyCalls);

        // The game plays on: a rewarded video still pays out.
        var rewarded = 0;
        // No frame runs between this call and the check, so the dummy backend has to pay the
        // reward before AttemptShowAd returns.
        PelkoSDK.AdsManager.AttemptShowAd(AdType.RewardedVideo, this, "WinMenu", () => rewarded++);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void An_attempt_that_failed_after_the_ads_started_stops_them_and_runs_on_the_dummy_backends()
    {
        var first = new FakeAdsBackend();
        // The ads factory succeeds and the analytics factory throws, which leaves a running ads
        // backend behind. It must be stopped before the dummies take over, hence Deinitialize as
        // its last recorded call.
        PelkoSDK.Initialize(null, () => first, () => throw new NotImplementedException("no analytics"));

        Assert.Equal("Deinitialize", first.Calls[^1]);
        Assert.Equal(["no analytics"], Errors);
        Assert.True(PelkoSDK.IsInitialized);
        Assert.IsType<DummyAdsImplementation>(PelkoSDK.AdsManager!.Implementation);
        Assert.IsType<DummyAnalyticsImplementation>(PelkoSDK.AnalyticsManager!.Implementation);
    }

    [Theory]
    [InlineData(BuildStoreType.Editor, typeof(DummyAdsImplementation), typeof(DummyAnalyticsImplementation), 0)]
    [InlineData(BuildStoreType.GooglePlay, typeof(CASAdsImplementation), typeof(GooglePlayAnalyticsImplementation), 0)]
    [InlineData(BuildStoreType.AmazonStore, typeof(DummyAdsImplementation), typeof(DummyAnalyticsImplementation), 2)]
    [InlineData(BuildStoreType.AppStore, typeof(DummyAdsImplementation), typeof(DummyAnalyticsImplementation), 0)]
    public void The_store_build_picks_the_backends(BuildStoreType store, Type ads, Type analytics, int notImplementedLines)
    {
        // The override wins over the store named in the shipped selector, which is Editor, so one
        // asset serves all four cases.
        SDKSelector.StoreOverride = store;
        PelkoSDK.Initialize();
        Assert.IsType(ads, PelkoSDK.AdsManager!.Implementation);
        Assert.IsType(analytics, PelkoSDK.AnalyticsManager!.Implementation);
        // Amazon's entry names an SDK that has no backend here. The choice of ads and the choice
        // of analytics each log a line and return a dummy, which makes two; the other stores log
        // none.
        Assert.Equal(notImplementedLines, Lines.Count(l => l.StartsWith("[PelkoGames] Not implemented SDK", StringComparison.Ordinal)));
        if (store == BuildStoreType.AmazonStore)
        {
            Assert.Contains("[PelkoGames] Not implemented SDK adsSdkType=DornalSDK. Returned None", Lines);
            Assert.Contains("[PelkoGames] Not implemented SDK SdkType=DornalSDK. Returned None", Lines);
        }
        // The shipped settings hold no keys, so the store backend says it cannot reach its services.
        string[] expectedErrors = store == BuildStoreType.GooglePlay
            ? ["[PelkoGames][SDK] Can't connect to GameAnalytics. Key is empty. Check the initial data.", "[PelkoGames][SDK] Can't connect to AppsFlyer. Key is empty. Check the initial data"]
            : [];
        Assert.Equal(expectedErrors, Errors);
    }

    [Fact]
    public void The_first_of_two_entries_for_a_store_wins()
    {
        // Both entries are for Google Play and only the first says None. A lookup that took the
        // last match would return the CAS backend instead of the dummy.
        WriteSelector(BuildStoreType.GooglePlay, (BuildStoreType.GooglePlay, SDKAdsType.None), (BuildStoreType.GooglePlay, SDKAdsType.GooglePlay_CAS_GA_FB_AppsFlyer));
        Assert.IsType<DummyAdsImplementation>(SDKSelector.CreateCurrentAdsImplementation());
        Assert.Equal(SDKAdsType.None, SDKSelector.asset.Value.GetCurrentAdsSDKType());
    }

    [Fact]
    public void One_application_util_lives_across_scene_loads_and_forwards_pauses()
    {
        // The base constructor has loaded the scene once already, so these make four loads in all.
        // The explicit Initialize below is one more chance to create a second object.
        for (var i = 0; i < 3; i++) Runtime.LoadSceneNow("Game");
        Assert.Single(Runtime.Objects, o => o.Name == ApplicationUtil.ObjectName);
        ApplicationUtil.Initialize();
        Assert.Single(Runtime.Objects, o => o.Name == ApplicationUtil.ObjectName);

        // This pause is delivered by the tick before a handler is attached, so the list holds only
        // the later resume: a late subscriber is not told of earlier changes.
        Runtime.Application.SetPaused(true);
        Runtime.Tick();
        var pauses = new List<bool>();
        ApplicationUtil.OnApplicationPauseEvent += pauses.Add;
        Runtime.Application.SetPaused(false);
        Runtime.Tick();
        Assert.Equal([false], pauses);
    }

    [Fact]
    public void A_minimised_window_pauses_the_application_and_restoring_it_resumes_it()
    {
        var pauses = new List<bool>();
        ApplicationUtil.OnApplicationPauseEvent += pauses.Add;
        var presence = new TerraRace.Engine.Window.WindowPresence();
        // The first observation finds the window in its normal state and raises nothing. Only the
        // two changes after it are reported, true for minimising and false for restoring.
        presence.Observe(Runtime.Application, focused: true, minimised: false, hidden: false);
        Runtime.Tick();
        presence.Observe(Runtime.Application, focused: false, minimised: true, hidden: false);
        Runtime.Tick();
        presence.Observe(Runtime.Application, focused: true, minimised: false, hidden: false);
        Runtime.Tick();
        Assert.Equal([true, false], pauses);
    }
}
