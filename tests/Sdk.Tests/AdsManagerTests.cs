/*
 * Checks how AdsManager turns a request into a show or a load, and how it leads backend events
 * back to the requester as callbacks, events and game pauses. Start initializes the SDK around a
 * fake backend and returns the manager; a test then makes requests, raises events on the backend
 * by hand, and compares calls, pauses and the number of pending callbacks. The manager keeps
 * entries per requester and remembers who asked last for a rewarded video, so the order of
 * requests and rewards decides whose callback runs. The second class follows requesters that are
 * destroyed, or lose their scene, between request and answer.
 */
using TerraRace.Engine.Core;

namespace Module.GeneralSDK.Tests;

public sealed class AdsManagerTests : SdkTest
{
    private readonly FakeAdsBackend _backend = new();
    /// <summary>
    /// One entry per call of SetGamePaused, such as "True A" for a pause and "False A" for a resume
    /// on behalf of requester A.
    /// </summary>
    private readonly List<string> _paused = [];
    private readonly PelkoSDK.InitialData _data;

    public AdsManagerTests()
    {
        _data = new PelkoSDK.InitialData
        {
            adsLimiter = new AdsLimiter(() => 5),
            SetGamePaused = (paused, handler) => _paused.Add($"{paused} {handler}"),
        };
    }

    /// <summary>
    /// Clears what the backend was asked during initialization, so a test can compare the whole
    /// call list with its own requests.
    /// </summary>
    private AdsManager Start()
    {
        PelkoSDK.Initialize(_data, () => _backend, () => new DummyAnalyticsImplementation());
        _backend.Calls.Clear();
        return PelkoSDK.AdsManager!;
    }

    [Theory]
    [InlineData(AdType.RewardedVideo)]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.Banner)]
    public void A_refused_request_asks_for_one_load_and_nothing_else(AdType type)
    {
        var ads = Start();
        _backend.Unavailable.Add(type);
        // The count before the request is the baseline, as the tests do not assume that the
        // manager starts with no entries.
        var pending = ads.PendingCallbacks;
        var before = Lines.Count();
        var called = 0;
        using var events = new AdsEventLog();

        ads.AttemptShowAd(type, new Requester("A"), "WinMenu", () => called++);

        Assert.Equal([$"Load {type}"], _backend.Calls);
        Assert.Equal(pending, ads.PendingCallbacks);
        Assert.DoesNotContain(Lines.Skip(before), l => l.StartsWith("[PelkoGames] Show Ad", StringComparison.Ordinal));
        Assert.Empty(events.Events);
        Assert.Equal(0, called);
    }

    [Theory]
    [InlineData(AdType.Interstitial, "Load Interstitial")]
    [InlineData(AdType.Banner, "Load Banner")]
    [InlineData(AdType.RewardedVideo, "Show RewardedVideo p")]
    public void Before_the_SDK_is_initialised_interstitials_and_banners_are_refused_rewarded_videos_are_not(AdType type, string call)
    {
        // Builds the manager by hand with SetData before Initialize and without
        // PelkoSDK.Initialize, so that IsInitialized stays false while the manager itself is
        // ready. A refused type shows up as a load, an accepted one as a show.
        var ads = new AdsManager();
        ads.SetData(_data, _backend);
        ads.Initialize();
        _backend.Calls.Clear();
        Assert.False(PelkoSDK.IsInitialized);

        ads.AttemptShowAd(type, new Requester("A"), "p");

        Assert.Equal([call], _backend.Calls);
    }

    [Fact]
    public void A_reward_calls_the_requesters_callback_once_and_drops_its_entries()
    {
        var ads = Start();
        var a = new Requester("A");
        var called = 0;
        var pending = ads.PendingCallbacks;
        using var events = new AdsEventLog();
        // This request without a callback is made first on purpose: a reward takes the requester's
        // oldest entry, so the callback of the later rewarded-video request is not the one found.
        ads.AttemptShowAd(AdType.Interstitial, a, AdPlacement.AfterLevelResult);
        ads.AttemptShowAd(AdType.RewardedVideo, a, "WinMenu", () => called++);
        Assert.Equal(pending + 2, ads.PendingCallbacks);

        _backend.Shown(AdType.RewardedVideo);
        // The placement the backend names is not used: the reward goes to the stored rewarded-video request.
        _backend.Reward("something else");

        // The oldest entry of A is its interstitial request, which has no callback.
        Assert.Equal(0, called);
        // Both entries of A are gone, not just the one that was used, and the count is back at the
        // baseline.
        Assert.Equal(pending, ads.PendingCallbacks);
        Assert.Equal(["Showed A RewardedVideo WinMenu", "Reward A WinMenu"], events.Events);
        Assert.Equal(["True A"], _paused);

        // With the old entries dropped, this request is A's oldest and its callback runs on the
        // first reward. The second reward finds no entry but still raises the event, which makes
        // three events with the one above.
        ads.AttemptShowAd(AdType.RewardedVideo, a, "WinMenu", () => called++);
        _backend.Reward("");
        _backend.Reward("");
        Assert.Equal(1, called);
        Assert.Equal(3, events.Events.Count(e => e == "Reward A WinMenu"));
    }

    [Fact]
    public void A_callback_that_requests_a_rewarded_video_for_another_requester_moves_the_reward_to_that_one()
    {
        var ads = Start();
        var a = new Requester("A");
        var b = new Requester("B");
        var calls = new List<string>();
        using var events = new AdsEventLog();
        var pending = ads.PendingCallbacks;
        // The callback runs while the reward is still being handled. Its request makes B the
        // stored rewarded-video requester, and both the clean-up and the event that follow read
        // that stored requester.
        ads.AttemptShowAd(AdType.RewardedVideo, a, "WinMenu", () =>
        {
            calls.Add("c");
            ads.AttemptShowAd(AdType.RewardedVideo, b, "shop", () => calls.Add("d"));
        });

        _backend.Reward("");

        Assert.Equal(["c"], calls);
        // The entries of B (the requester by then) are dropped, A's stays; the event names B.
        Assert.Equal(pending + 1, ads.PendingCallbacks);
        Assert.Equal(["Reward B shop"], events.Events);
        // B is still the stored requester but its entry is gone, so neither "d" nor the entry left
        // behind for A is called.
        _backend.Reward("");
        Assert.Equal(["c"], calls);
    }

    [Fact]
    public void A_failed_show_resumes_the_game_and_reports_without_a_reload()
    {
        var ads = Start();
        var a = new Requester("A");
        using var events = new AdsEventLog();
        ads.AttemptShowAd(AdType.Interstitial, a, AdPlacement.BeforeLevelResult);
        _backend.Calls.Clear();

        _backend.Failed(AdType.Interstitial);

        // The game is resumed although no Shown event has paused it, so a handler of SetGamePaused
        // has to accept a resume without a pause before it.
        Assert.Equal(["False A"], _paused);
        Assert.Equal(["Failed A Interstitial bef_result"], events.Events);
        Assert.Empty(_backend.Calls);
    }

    [Fact]
    public void A_closed_banner_asks_for_a_banner_load_and_never_pauses_the_game()
    {
        var ads = Start();
        using var events = new AdsEventLog();

        // No banner was requested, so the events carry "manager" as handler and "banner" as
        // placement. Of the four events, the hidden one leads to the load.
        _backend.Shown(AdType.Banner);
        _backend.Hidden(AdType.Banner);
        _backend.Clicked(AdType.Banner);
        _backend.AvailabilityChanged(AdType.Banner);

        Assert.Equal(["Load Banner"], _backend.Calls);
        Assert.Equal(["Showed manager Banner banner", "Hided manager Banner banner", "Clicked manager Banner banner", "Availability"], events.Events);
        Assert.Empty(_paused);
    }

    [Fact]
    public void Shown_and_hidden_both_stamp_the_watch_time_and_the_cooldown_counts_from_the_later()
    {
        var ads = Start();
        var a = new Requester("A");
        ads.AttemptShowAd(AdType.Interstitial, a, "p");
        _backend.Shown(AdType.Interstitial);
        Clock.Advance(20);
        _backend.Hidden(AdType.Interstitial);
        Assert.Equal(["Show Interstitial p", "Load Interstitial"], _backend.Calls);
        Assert.Equal(["True A", "False A"], _paused);
        // The stamp equals the time of hiding, 20 s after the show, so the later event has
        // replaced the earlier stamp.
        Assert.Equal(AdsLimiterTests.Packed(Clock.Now), Runtime.Prefs.GetString("last_interstitial_watch_time_Interstitial"));

        // "inters_cd" without a remote value is 1 s.
        Clock.Advance(1.0);
        // Exactly 1 s after hiding is not yet enough, as the cooldown must be exceeded; one
        // millisecond more passes. Counted from the show, 21 s would have gone by and this would
        // already be true.
        Assert.False(ads.IsAdAvailable(AdType.Interstitial, "p"));
        Clock.Advance(0.001);
        Assert.True(ads.IsAdAvailable(AdType.Interstitial, "p"));
    }

    [Fact]
    public void Network_loss_refuses_every_type()
    {
        var ads = Start();
        Runtime.Application.InternetReachability = TerraRace.Engine.Core.NetworkReachability.NotReachable;
        foreach (var type in new[] { AdType.Interstitial, AdType.RewardedVideo, AdType.Banner }) Assert.False(ads.IsAdAvailable(type, "p"));
        Runtime.Application.InternetReachability = TerraRace.Engine.Core.NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(ads.IsAdAvailable(AdType.RewardedVideo, "p"));
    }

    [Fact]
    public void A_request_of_type_none_that_passes_the_availability_test_raises_the_configuration_error()
    {
        var ads = Start();
        // None gets through the availability test like a real type, but there is no way to show
        // it, so the request ends in the exception after logging the error.
        var error = Assert.Throws<NotImplementedException>(() => ads.AttemptShowAd(AdType.None, new Requester("A"), "p"));
        Assert.Equal("adType = None", error.Message);
        Assert.Contains("[PelkoGames] Not Implemented logic for adType=None", Lines);
        Assert.DoesNotContain(_backend.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_dummy_backend_an_interstitial_asked_for_inside_a_reward_callback_is_refused()
    {
        // Without factories the SDK runs on its dummy backend, which gives the reward inside
        // AttemptShowAd: "rewarded" is already true when the call returns. The inner request is
        // therefore made while the outer one is still running.
        PelkoSDK.Initialize(new PelkoSDK.InitialData { adsLimiter = new AdsLimiter(() => 5) });
        var ads = PelkoSDK.AdsManager!;
        var rewarded = false;
        ads.AttemptShowAd(AdType.RewardedVideo, new Requester("win screen"), "WinMenu", () =>
        {
            rewarded = true;
            ads.AttemptShowAd(AdType.Interstitial, new Requester("win screen"), AdPlacement.AfterLevelResult);
        });

        Assert.True(rewarded);
        // The placement itself is switched on, so the refusal of the interstitial has another
        // cause than the placement switch.
        Assert.Contains("### IsPlacementEnabled placement=af_result. result=True", Lines);
        Assert.Equal(0, Count("[PelkoGames] Show Ad. AdType = Interstitial."));
    }
}

public sealed class AdsManagerLifetimeTests : SdkTest
{
    /// <summary>
    /// A requester that lives on a game object and can be destroyed with it, which a plain
    /// Requester cannot.
    /// </summary>
    private sealed class Screen : TerraRace.Engine.Core.Behaviour;

    [Fact]
    public void Requests_of_destroyed_screens_are_not_kept_for_the_run_but_the_rewarded_requester_keeps_its_own()
    {
        var backend = new FakeAdsBackend();
        PelkoSDK.Initialize(new PelkoSDK.InitialData { adsLimiter = new AdsLimiter(() => 5) }, () => backend, () => new DummyAnalyticsImplementation());
        var ads = PelkoSDK.AdsManager!;
        var router = Runtime.CreateObject("Router").AddComponent<Screen>();
        var win = Runtime.CreateObject("Win").AddComponent<Screen>();
        var rewarded = 0;
        ads.AttemptShowAd(AdType.Interstitial, router, AdPlacement.BeforeLevelResult);
        ads.AttemptShowAd(AdType.RewardedVideo, win, "WinMenu", () => rewarded++);
        var pending = ads.PendingCallbacks;

        Runtime.Destroy(router.GameObject);
        Runtime.Destroy(win.GameObject);
        Runtime.Tick();
        Clock.Advance(60);
        ads.AttemptShowAd(AdType.Interstitial, new Requester("next level's router"), AdPlacement.AfterLevelResult);

        // The new request adds one entry and the one of the destroyed router goes, so the count
        // stays the same. The entry of the win screen is kept, because it is still the
        // rewarded-video requester, and its callback runs after its object is gone.
        Assert.Equal(pending, ads.PendingCallbacks);
        backend.Reward("");
        Assert.Equal(1, rewarded);
    }

    [Theory]
    [InlineData(AdType.Interstitial, AdPlacement.AfterLevelResult)]
    [InlineData(AdType.Banner, "banner")]
    public void An_ad_asked_for_just_before_a_scene_load_is_still_its_requesters_when_it_shows_and_closes_after_the_load(AdType adType, string placement)
    {
        var backend = new FakeAdsBackend();
        // Keeps the handler object and not its text, so the test can compare it with the very
        // router that made the request, even after its destruction.
        var paused = new List<(bool Paused, object? Handler)>();
        PelkoSDK.Initialize(new PelkoSDK.InitialData { adsLimiter = new AdsLimiter(() => 5), SetGamePaused = (p, h) => paused.Add((p, h)) },
            () => backend, () => new DummyAnalyticsImplementation());
        Runtime.RegisterScene("Game", _ => { });
        Runtime.LoadSceneNow("Game");
        var ads = PelkoSDK.AdsManager!;
        var seen = new List<(object? Handler, AdType Type, string? Placement)>();
        // A named function, so that the same handler can be removed again. The events are static
        // and outlive the test; without the removal in the finally block, later tests would still
        // call it.
        void Seen(object? h, AdType t, string? p) => seen.Add((h, t, p));
        AdsManager.OnAdShowed += Seen;
        AdsManager.OnAdHided += Seen;
        try
        {
            var router = Runtime.CreateObject("Router").AddComponent<Screen>();
            ads.AttemptShowAd(adType, router, placement);
            // Loading the scene between the request and the show destroys the router, which the
            // IsAlive check confirms before the backend reports anything.
            Runtime.LoadSceneNow("Game");
            Runtime.Tick();
            Assert.False(router.IsAlive);

            backend.Shown(adType);
            backend.Hidden(adType);

            Assert.Equal([(router, adType, placement), (router, adType, placement)], seen);
            // The interstitial pauses and resumes in the router's name; a banner leaves the game
            // running, so its list stays empty.
            Assert.Equal(adType == AdType.Banner ? [] : [(true, (object?)router), (false, router)], paused);
        }
        finally
        {
            AdsManager.OnAdShowed -= Seen;
            AdsManager.OnAdHided -= Seen;
        }
    }
}
