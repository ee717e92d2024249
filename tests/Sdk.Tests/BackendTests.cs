/*
 * Exercises the ads backends without the manager in most cases, then once through it, and ends
 * with the editor's overlay. The do-nothing backend answers inside the call, while the mediation
 * backend needs consent, load time and frames. StartMediation therefore leaves the consent dialog
 * open, Tap answers it, and Record is attached afterwards to collect the events under test.
 * AdsScreens.Current holds the dialog and ads that the tests look at, and the static
 * MediationSettings sets how often loads fail and how long they take. Rates are set before the
 * backend starts.
 */
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK.Tests;

public sealed class BackendTests : SdkTest
{
    /// <summary>
    /// Returns a live list: events raised after this call keep being added to it in order. Anything
    /// raised before it is missing, so tests attach it after the steps they don't want to see.
    /// </summary>
    private static List<string> Record(IAdsImplementation backend)
    {
        var events = new List<string>();
        backend.OnAdShowedEvent += t => events.Add($"Showed {t}");
        backend.OnAdHidedEvent += t => events.Add($"Hided {t}");
        backend.OnAdShowFailedEvent += t => events.Add($"Failed {t}");
        backend.OnAdClickedEvent += t => events.Add($"Clicked {t}");
        backend.OnShouldGiveRewardEvent += p => events.Add($"Reward {p}");
        return events;
    }

    /// <summary>
    /// The draw decides the outcome: 0.99999 still shows the ad, while 1 fails it with a single
    /// event and no show or hide. A rewarded video gives its reward between the two, and the other
    /// types give none.
    /// </summary>
    [Theory]
    [InlineData(AdType.RewardedVideo, 0.99999f, "Showed RewardedVideo,Reward WinMenu,Hided RewardedVideo")]
    [InlineData(AdType.Interstitial, 0f, "Showed Interstitial,Hided Interstitial")]
    [InlineData(AdType.Banner, 0.5f, "Showed Banner,Hided Banner")]
    [InlineData(AdType.RewardedVideo, 1f, "Failed RewardedVideo")]
    [InlineData(AdType.Interstitial, 1f, "Failed Interstitial")]
    public void The_dummy_backend_plays_a_request_through_inside_the_call(AdType type, float draw, string expected)
    {
        var dummy = new DummyAdsImplementation(() => draw);
        var events = Record(dummy);
        // No frame runs between the call and the comparison, so the events must have been raised
        // before it returned.
        dummy.ShowMediatorAds(type, "WinMenu");
        Assert.Equal(expected.Split(','), events);
    }

    /// <summary>
    /// Both callbacks run within Initialize, and every ad type is available without a load.
    /// </summary>
    [Fact]
    public void The_dummy_backend_is_ready_at_once_consent_first()
    {
        var order = new List<string>();
        var dummy = new DummyAdsImplementation(() => 0f);
        dummy.Initialize(new PelkoSDK.InitialData { gdprAcceptedCallback = () => order.Add("consent"), adsInitializeCallback = () => order.Add("ready") });
        Assert.Equal(["consent", "ready"], order);
        Assert.All(Enum.GetValues<AdType>(), t => Assert.True(dummy.IsAdAvailable(t)));
    }

    /// <summary>
    /// Creates the backend directly and not through PelkoSDK, so no manager shows a banner or
    /// requests loads on its own. The returned list records when the consent and ready callbacks
    /// run; it stays empty until the dialog is answered.
    /// </summary>
    private (CASAdsImplementation Backend, List<string> Order) StartMediation()
    {
        var order = new List<string>();
        var backend = new CASAdsImplementation();
        backend.Initialize(new PelkoSDK.InitialData { gdprAcceptedCallback = () => order.Add("consent"), adsInitializeCallback = () => order.Add("ready") });
        return (backend, order);
    }

    /// <summary>
    /// Fails on a missing button, so a tap also proves that the button exists. The layout is
    /// refreshed before the click is aimed, and the three frames afterwards let the input and its
    /// consequences run through.
    /// </summary>
    private void Tap(Button? button)
    {
        Assert.NotNull(button);
        UiSystem.For(Runtime).ForceUpdateCanvases();
        InputSystem.For(Runtime).Script.ClickElement(button.GetComponent<RectTransform>()!);
        Runtime.RunFrames(3);
    }

    /// <summary>
    /// Load and show requests are ignored while the dialog is open, even after two seconds.
    /// </summary>
    [Fact]
    public void Before_consent_the_mediation_backend_offers_nothing_and_stopping_it_does_nothing()
    {
        var (backend, order) = StartMediation();
        Assert.True(MediationSettings.NotifyOnMainThread);
        Assert.True(AdsScreens.Current!.IsConsentShown);
        backend.LoadMediatorAds(AdType.Interstitial);
        RunSeconds(2);
        Assert.All(Enum.GetValues<AdType>(), t => Assert.False(backend.IsAdAvailable(t)));
        backend.ShowMediatorAds(AdType.Banner, "banner");
        Assert.False(AdsScreens.Current.IsBannerShown);

        // Stopping has no effect: the Accept button tapped next still completes the start-up, with
        // both callbacks run and the banner available.
        backend.Deinitialize();
        Tap(AdsScreens.Current.AcceptButton);

        Assert.Equal(["consent", "ready"], order);
        Assert.True(backend.IsAdAvailable(AdType.Banner));
    }

    /// <summary>
    /// Either answer finishes the start-up; refusing still makes the banner available but leaves
    /// the sale status undefined.
    /// </summary>
    [Theory]
    [InlineData(true, CcpaStatus.OptInSale)]
    [InlineData(false, CcpaStatus.Undefined)]
    public void The_consent_answer_completes_once_and_sets_the_sale_status_only_when_accepted(bool accept, CcpaStatus ccpa)
    {
        var (backend, order) = StartMediation();
        var screens = AdsScreens.Current!;
        // The dialog is modal: Enter reaches its Accept button, not a game button behind it.
        var behind = Runtime.CreateObject("Game button");
        behind.AddComponent<RectTransform>();
        var pressed = 0;
        // Escape is this button's shortcut, so pressed tells whether a key gets past the dialog:
        // it stays at 0 while the dialog is open and becomes 1 for the press after it closes.
        behind.AddComponent<Button>(b => b.Shortcut = KeyCode.Escape).OnClick.AddListener(() => pressed++);
        InputSystem.For(Runtime).Script.PressKey(KeyCode.Escape);
        Runtime.RunFrames(2);
        Assert.Equal(0, pressed);

        Tap(accept ? screens.AcceptButton : screens.DeclineButton);
        // Tapping the same button again must not run the callbacks a second time, which the
        // two-entry list below confirms.
        Tap(accept ? screens.AcceptButton : screens.DeclineButton);

        Assert.False(screens.IsConsentShown);
        Assert.Equal(["consent", "ready"], order);
        Assert.Equal(accept ? ConsentStatus.Accepted : ConsentStatus.Denied, MediationSettings.ConsentStatus);
        Assert.Equal(ccpa, MediationSettings.CcpaStatus);
        Assert.True(backend.IsAdAvailable(AdType.Banner));
        InputSystem.For(Runtime).Script.PressKey(KeyCode.Escape);
        Runtime.RunFrames(2);
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// No frames run between the calls and their checks, so both the events and the inset must
    /// change inside the call. The inset change is announced twice, once for showing and once for
    /// hiding.
    /// </summary>
    [Fact]
    public void The_mediation_banner_shows_and_hides_at_once_and_makes_room_under_the_game()
    {
        var (backend, _) = StartMediation();
        Tap(AdsScreens.Current!.AcceptButton);
        var events = Record(backend);
        var changes = 0;
        AdsScreens.BannerInsetChanged += () => changes++;

        backend.ShowMediatorAds(AdType.Banner, "banner");
        Assert.Equal(["Showed Banner"], events);
        Assert.Equal(AdsScreens.BannerHeight, AdsScreens.BannerInset);

        backend.HideMediatorAds(AdType.Banner);
        Assert.Equal(["Showed Banner", "Hided Banner"], events);
        Assert.Equal(0f, AdsScreens.BannerInset);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_mediation_interstitial_is_ready_after_a_load_and_closes_by_its_button_once_that_shows()
    {
        var (backend, _) = StartMediation();
        var screens = AdsScreens.Current!;
        Tap(screens.AcceptButton);
        var events = Record(backend);
        backend.LoadMediatorAds(AdType.Interstitial);
        // A load takes time, so right after the request there is still nothing to show.
        Assert.False(backend.IsAdAvailable(AdType.Interstitial));
        // The small extra margin makes sure that the frame in which the load finishes has run.
        RunSeconds(MediationSettings.LoadSeconds + 0.05);
        Assert.True(backend.IsAdAvailable(AdType.Interstitial));

        backend.ShowMediatorAds(AdType.Interstitial, AdPlacement.BeforeLevelResult);
        Runtime.Tick();
        Assert.Equal(["Showed Interstitial"], events);
        // Showing uses up the loaded ad, so another one needs a new load.
        Assert.False(backend.IsAdAvailable(AdType.Interstitial));
        Assert.Equal("bef_result", screens.FullScreenPlacement);
        Assert.Null(screens.CloseButton);
        Assert.StartsWith("Close in", screens.Countdown!.Value, StringComparison.Ordinal);

        // Once the delay has passed, the countdown gives way to the close button; Tap would fail
        // if it were still null.
        RunSeconds(AdsScreens.CloseDelaySeconds);
        Tap(screens.CloseButton);

        Assert.False(screens.IsFullScreenShown);
        Assert.Equal(["Showed Interstitial", "Hided Interstitial"], events);
    }

    /// <summary>
    /// With a failure rate of 1 both loads fail, but just the interstitial raises an event. The
    /// rewarded failure shows itself as an ad that stays unavailable.
    /// </summary>
    [Fact]
    public void A_failed_interstitial_load_is_reported_once_as_a_failed_show()
    {
        MediationSettings.FailureRate = 1f;
        var (backend, _) = StartMediation();
        Tap(AdsScreens.Current!.AcceptButton);
        var events = Record(backend);
        backend.LoadMediatorAds(AdType.Interstitial);
        backend.LoadMediatorAds(AdType.RewardedVideo);
        // Runs on after the failure, so a repeated report would appear as a second entry.
        RunSeconds(3);
        Assert.Equal(["Failed Interstitial"], events);
        Assert.False(backend.IsAdAvailable(AdType.RewardedVideo));
    }

    /// <summary>
    /// Each row isolates one cause. Fill 0 becomes failure rate 1 with the network up; fill 1
    /// becomes failure rate 0 with the network down.
    /// </summary>
    [Theory]
    // Fill rate, network: the reason every load gives.
    [InlineData(0f, NetworkReachability.ReachableViaLocalAreaNetwork, "No fill")]
    [InlineData(1f, NetworkReachability.NotReachable, "No network")]
    public void Loads_that_fail_for_want_of_fill_or_network_say_why_in_the_log(float fill, NetworkReachability network, string reason)
    {
        MediationSettings.FailureRate = 1f - fill;
        var (backend, _) = StartMediation();
        Tap(AdsScreens.Current!.AcceptButton);
        // Set after consent and before the loads, so the start-up itself isn't affected by the
        // missing network.
        Runtime.Application.InternetReachability = network;
        var events = Record(backend);
        backend.LoadMediatorAds(AdType.Interstitial);
        backend.LoadMediatorAds(AdType.RewardedVideo);
        RunSeconds(MediationSettings.LoadSeconds + 0.1);
        Assert.Equal(["Failed Interstitial"], events);
        Assert.False(backend.IsAdAvailable(AdType.RewardedVideo));
        // The rewarded failure raises no event, so the log is where its reason can be checked.
        var warnings = Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains($"[PelkoGames][SDK] Mediation stand-in: interstitial ad failed to load: {reason}.", warnings);
        Assert.Contains($"[PelkoGames][SDK] Mediation stand-in: rewarded ad failed to load: {reason}.", warnings);
    }

    /// <summary>
    /// A null failure marks the row in which the ad is shown; the other two leave the test early,
    /// after checking that nothing is on screen and the game is not held.
    /// </summary>
    [Theory]
    // Fill rate, network; the return-to-app ad shown, or the reason of its failure.
    [InlineData(1f, NetworkReachability.ReachableViaLocalAreaNetwork, null)]
    [InlineData(0f, NetworkReachability.ReachableViaLocalAreaNetwork, "No fill")]
    [InlineData(1f, NetworkReachability.NotReachable, "No network")]
    public void Coming_back_to_the_application_shows_a_return_to_app_ad_that_holds_the_game_or_reports_its_failure(float fill, NetworkReachability network, string? failure)
    {
        MediationSettings.FailureRate = 1f - fill;
        var (backend, _) = StartMediation();
        var screens = AdsScreens.Current!;
        Tap(screens.AcceptButton);
        Runtime.Application.InternetReachability = network;
        var events = Record(backend);
        // Leaving and returning are separate steps with time between them: the ad belongs to the
        // return, so nothing may show while the application is paused.
        Runtime.Application.SetPaused(true);
        RunSeconds(1);
        // Away, nothing shows.
        Assert.False(screens.IsFullScreenShown);
        Runtime.Application.SetPaused(false);
        Runtime.RunFrames(2);
        if (failure is not null)
        {
            // A failed return-to-app ad reaches the backend's listeners as a failed rewarded
            // video, although none was requested.
            Assert.Equal(["Failed RewardedVideo"], events);
            Assert.False(screens.IsFullScreenShown);
            Assert.False(Runtime.Time.IsPaused);
            Assert.Contains($"[PelkoGames][SDK] Mediation stand-in: return-to-app ad failed to show: {failure}.", Runtime.Log.Entries.Select(e => e.Message));
            return;
        }
        Assert.True(screens.IsReturnToAppShown);
        Assert.Equal("Return-to-app ad", screens.FullScreen!.AdTypeText!.Value);
        // Game time is compared exactly before and after the ad's delay: the countdown advances
        // while the game stands still. After the close it has to move again.
        var gameTime = Runtime.Time.Now;
        RunSeconds(AdsScreens.CloseDelaySeconds + 0.1);
        Assert.Equal(gameTime, Runtime.Time.Now);
        Tap(screens.CloseButton);
        Assert.False(screens.IsFullScreenShown);
        Assert.False(Runtime.Time.IsPaused);
        RunSeconds(0.5);
        Assert.True(Runtime.Time.Now > gameTime);
        // The backend hears of a return-to-app ad only when it fails.
        Assert.Empty(events);
    }

    /// <summary>
    /// Two ads compete for the screen here, and the one already showing wins. The danger is that
    /// the refused one leaves the game held after the close.
    /// </summary>
    [Fact]
    public void An_interstitial_asked_for_under_a_return_to_app_ad_is_not_shown_and_the_game_goes_on_after_the_close()
    {
        var (backend, _) = StartMediation();
        var screens = AdsScreens.Current!;
        Tap(screens.AcceptButton);
        // Loaded before the application is left, so the later refusal can't be put down to a
        // missing ad.
        backend.LoadMediatorAds(AdType.Interstitial);
        RunSeconds(MediationSettings.LoadSeconds + 0.1);
        var events = Record(backend);
        Runtime.Application.SetPaused(true);
        Runtime.RunFrames(2);
        Runtime.Application.SetPaused(false);
        Runtime.RunFrames(2);
        Assert.True(screens.IsReturnToAppShown);

        // The focus interstitial of a long absence comes in the same frame.
        backend.ShowMediatorAds(AdType.Interstitial, "focus");
        Runtime.RunFrames(2);
        Assert.True(screens.IsReturnToAppShown);
        // The refused request doesn't consume the loaded interstitial, unlike a real show, and it
        // isn't reported as a failure either.
        Assert.True(backend.IsAdAvailable(AdType.Interstitial));
        RunSeconds(AdsScreens.CloseDelaySeconds + 0.1);
        Tap(screens.CloseButton);
        Assert.False(Runtime.Time.IsPaused);
        Assert.Empty(events);
    }

    /// <summary>
    /// Repeats the leave-and-return steps that otherwise bring up an ad, with the switch off as the
    /// one difference.
    /// </summary>
    [Fact]
    public void Return_to_app_ads_switched_off_show_nothing_on_return()
    {
        var (backend, _) = StartMediation();
        Tap(AdsScreens.Current!.AcceptButton);
        backend.SetAppReturnState(false);
        Runtime.Application.SetPaused(true);
        Runtime.RunFrames(2);
        Runtime.Application.SetPaused(false);
        Runtime.RunFrames(2);
        Assert.False(AdsScreens.Current.IsFullScreenShown);
    }

    /// <summary>
    /// The first row stays just past the reward time. The second closes soon after the button
    /// appears, which is before the reward is due, so the video ends without one.
    /// </summary>
    [Theory]
    // Seconds watched before the close button is tapped; whether the reward came.
    [InlineData(AdsScreens.RewardSeconds + 0.2, true)]
    [InlineData(AdsScreens.CloseDelaySeconds + 0.2, false)]
    public void A_rewarded_video_through_the_ads_manager_rewards_its_requester_only_when_watched_to_the_end(double watched, bool rewarded)
    {
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        PelkoSDK.Initialize(new PelkoSDK.InitialData { adsLimiter = new AdsLimiter(() => 5) });
        Assert.IsType<CASAdsImplementation>(PelkoSDK.AdsManager!.Implementation);
        var screens = AdsScreens.Current!;
        Tap(screens.AcceptButton);
        Assert.True(screens.IsBannerShown);
        RunSeconds(MediationSettings.LoadSeconds + 0.05);
        // Attached after consent, which has already brought up the banner through the manager, so
        // the banner's events stay out of the list.
        using var events = new AdsEventLog();
        var a = new Requester("A");
        var called = 0;

        PelkoSDK.AdsManager.AttemptShowAd(AdType.RewardedVideo, a, "WinMenu", () => called++);
        RunSeconds(watched);
        Tap(screens.CloseButton);

        // The requester's callback and the logged reward event must agree. The reward comes before
        // the hide, and leaving early drops just the reward while the show and hide remain.
        Assert.Equal(rewarded ? 1 : 0, called);
        Assert.Equal(rewarded ? ["Showed A RewardedVideo WinMenu", "Reward A WinMenu", "Hided A RewardedVideo WinMenu"] : ["Showed A RewardedVideo WinMenu", "Hided A RewardedVideo WinMenu"], events.Events);
    }

    /// <summary>
    /// Shows the same overlay twice with the data set once: the first time it runs out, the second
    /// time it is hidden by hand.
    /// </summary>
    [Fact]
    public void The_editor_overlay_hides_after_its_duration_or_when_hidden_and_calls_back_once()
    {
        var obj = Runtime.CreateObject("Overlay");
        var screen = obj.AddComponent<EditorAdsScreen>();
        var hidden = 0;
        screen.SetData(new EditorAdsScreen.Data { adType = "Interstitial", placement = "p", duration = 1f, onHided = () => hidden++ });

        screen.Show();
        // Stopping game time proves that the one-second duration is measured in real time; it
        // stays stopped for the second part too.
        Runtime.Time.TimeScale = 0f;
        RunSeconds(1.1);
        Assert.Equal(1, hidden);
        Assert.False(obj.ActiveSelf);

        screen.Show();
        RunSeconds(0.5);
        screen.Hide();
        // Runs past the moment when the second showing would have ended by itself. A timer still
        // alive after Hide would call back again and make the count 3.
        RunSeconds(1);
        Assert.Equal(2, hidden);
    }
}
