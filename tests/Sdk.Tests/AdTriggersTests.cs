/*
 * Checks when the SDK asks for an interstitial by itself, how shown interstitials are counted, and
 * how rewarded-video controls answer to availability, presses and rewards. StartSdk wires a fake
 * ad backend, a recording limiter and a recording analytics backend into the SDK; a test then lets
 * time pass or raises backend events, and reads back what the recorders hold. The limiter notes a
 * request before it is granted or refused, so requests that lead to no show can be counted as
 * well. Whether something happens before or after StartSdk matters in several tests, because that
 * order is what they check.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK.Tests;

/// <summary>A pacing limiter that writes down every request it is asked about and lets through what the test says.</summary>
public sealed class RecordingLimiter() : AdsLimiter(static () => 10)
{
    /// <summary>
    /// Entries have the form "Interstitial inactive". The Asked helper of the tests compares that
    /// whole text, so a change of format here would turn its counts into 0.
    /// </summary>
    public List<string> Asked { get; } = [];

    public bool Allow { get; set; } = true;

    /// <summary>
    /// Writes the request down before answering, so refusals are recorded too. The base method is
    /// not called, which keeps cooldowns, start level and placement switches out of these tests.
    /// </summary>
    public override bool IsAdProposeAvailable(AdType adType, string placement)
    {
        Asked.Add($"{adType} {placement}");
        return Allow;
    }
}

public sealed class AdTriggersTests : SdkTest
{
    private readonly FakeAdsBackend _ads = new();
    private readonly RecordingLimiter _limiter = new();
    private readonly RecordingAnalyticsBackend _analytics = new();

    /// <summary>
    /// The factories hand over the instances held in the fields, so a test can raise events on the
    /// same backend the SDK listens to and read the calls made on it.
    /// </summary>
    private void StartSdk() => PelkoSDK.Initialize(new PelkoSDK.InitialData { adsLimiter = _limiter }, () => _ads, () => _analytics);

    private int Asked(string placement) => _limiter.Asked.Count(a => a == "Interstitial " + placement);

    [Theory]
    [InlineData(29.5, true, 0)]
    [InlineData(30.5, true, 1)]
    [InlineData(30.5, false, 1)] // refused requests restart the wait too
    [InlineData(61.0, false, 2)]
    public void Thirty_seconds_of_real_time_without_input_ask_for_one_inactive_interstitial(double seconds, bool allowed, int requests)
    {
        StartSdk();
        _limiter.Allow = allowed;
        Runtime.Time.TimeScale = 0f; // a stopped game still counts real time

        RunSeconds(seconds);

        // The limiter shows what was asked, the backend what was shown. In the 61 s case requests
        // fall at about 30 s and 60 s, giving 2 asked and, as both are refused, 0 shown.
        Assert.Equal(requests, Asked("inactive"));
        Assert.Equal(allowed ? requests : 0, _ads.Calls.Count(c => c == "Show Interstitial inactive"));
    }

    [Fact]
    public void Nothing_is_asked_while_the_window_lacks_focus_or_before_the_sdk_runs()
    {
        // These 40 s exceed the wait of 30 s but pass before StartSdk. The timer read just after
        // the start must be near zero, so none of that time carries over.
        RunSeconds(40);
        StartSdk();
        Assert.True(Runtime.FindObjectOfType<AdsLifecycle>()!.InactiviteTimer < 0.1f);
        Runtime.Application.SetFocus(false);
        RunSeconds(40);
        Assert.Equal(0, Asked("inactive"));
    }

    [Theory]
    [InlineData("down")]
    [InlineData("up")]
    [InlineData("key")]
    [InlineData("interstitial shown")]
    [InlineData("video hidden")]
    public void Input_and_full_screen_ads_restart_the_wait(string what)
    {
        StartSdk();
        var input = TerraRace.Engine.Input.InputSystem.For(Runtime).Script;
        if (what == "up") input.PointerDown(new System.Numerics.Vector2(5, 5)); // held from the start
        RunSeconds(20);
        switch (what)
        {
            case "down": input.PointerDown(new System.Numerics.Vector2(5, 5)); break;
            case "up": input.PointerUp(new System.Numerics.Vector2(5, 5)); break;
            case "key": input.PressKey(TerraRace.Engine.Input.KeyCode.Space); break;
            case "interstitial shown": _ads.Shown(AdType.Interstitial); break;
            default: _ads.Hidden(AdType.RewardedVideo); break;
        }
        // By now 40 s have passed since the start but 20 s since the event, so a request here
        // would mean that the event did not restart the wait. The next 11 s bring it to 31 s and
        // to one request.
        RunSeconds(20);
        Assert.Equal(0, Asked("inactive"));
        RunSeconds(11);
        Assert.Equal(1, Asked("inactive"));
    }

    [Fact]
    public void A_banner_does_not_restart_the_wait()
    {
        StartSdk();
        RunSeconds(20);
        _ads.Shown(AdType.Banner);
        _ads.Hidden(AdType.Banner);
        // 20 s and 10.5 s make 30.5 s since the start, enough for one request. Had the banner
        // restarted the wait, just 10.5 s would count and the result would be 0.
        RunSeconds(10.5);
        Assert.Equal(1, Asked("inactive"));
    }

    [Theory]
    [InlineData(30.0, 1)]
    [InlineData(29.9, 0)]
    [InlineData(300.0, 1)]
    public void Coming_back_after_thirty_seconds_away_asks_for_a_focus_interstitial(double away, int requests)
    {
        StartSdk();
        Runtime.Application.SetFocus(false);
        Runtime.Tick();
        Clock.Advance(away);
        Runtime.Application.SetFocus(true);
        Runtime.Tick();
        // The limit is inclusive: 30.0 s away asks and 29.9 s does not. Being away ten times as
        // long still gives one request.
        Assert.Equal(requests, Asked("focus"));
    }

    [Fact]
    public void The_first_focus_gained_measures_from_when_the_component_was_made()
    {
        // Focus lost before the SDK ran leaves the time away unmarked.
        Runtime.Application.SetFocus(false);
        Runtime.Tick();
        StartSdk();
        // Exactly the limit, counted from StartSdk, where the component is made.
        Clock.Advance(30);
        Runtime.Application.SetFocus(true);
        Runtime.Tick();
        Assert.Equal(1, Asked("focus"));
    }

    private AdsViewer PlaceViewer() => Runtime.CreateObject("AdsViewer").AddComponent<AdsViewer>();

    private void ShowInterstitials(int count)
    {
        for (var i = 0; i < count; i++) _ads.Shown(AdType.Interstitial);
    }

    [Fact]
    public void The_seventh_and_fifteenth_interstitial_are_reported_once_each_and_other_ads_do_not_count()
    {
        StartSdk();
        PlaceViewer();
        ShowInterstitials(6);
        _ads.Shown(AdType.RewardedVideo);
        _ads.Shown(AdType.Banner);
        // The default of -1 tells a missing key from a stored count of 0. The rewarded video and
        // the banner have left the count at 6.
        Assert.Equal(6, Runtime.Prefs.GetInt("CountInterstitialShowed", -1));
        ShowInterstitials(14);

        // The count goes from 6 to 20 here and passes 7 and 15 once each. Comparing the whole
        // filtered list also proves that no other count is reported.
        Assert.Equal(["Design inters_watched_7 [none]", "Design inters_watched_15 [none]"], _analytics.Calls.Where(c => c.StartsWith("Design inters", StringComparison.Ordinal)));
        Assert.Equal(20, Runtime.Prefs.GetInt("CountInterstitialShowed", -1));
    }

    [Fact]
    public void A_viewer_in_a_reloaded_scene_removes_itself_and_nothing_counts_twice()
    {
        StartSdk();
        // The scene builder places a new viewer on each load, so every load after the first puts a
        // copy beside the viewer that survived.
        Runtime.RegisterScene("Game", _ => PlaceViewer());
        Runtime.LoadSceneNow("Game");
        var first = AdsViewer.Instance;
        Runtime.LoadSceneNow("Game");
        // The copy is still there in the frame it was made in.
        ShowInterstitials(1);
        Runtime.Tick();
        Runtime.LoadSceneNow("Game");
        Runtime.Tick();
        ShowInterstitials(1);

        Assert.Same(first, AdsViewer.Instance);
        Assert.Single(Runtime.FindObjectsOfType<AdsViewer>());
        Assert.Equal(2, Runtime.Prefs.GetInt("CountInterstitialShowed", -1));
    }

    [Fact]
    public void The_count_survives_a_restart_of_the_game()
    {
        // Stands for the count left by an earlier run. The next show is the seventh only if the
        // viewer goes on from the stored number.
        Runtime.Prefs.SetInt("CountInterstitialShowed", 6);
        StartSdk();
        PlaceViewer();
        ShowInterstitials(1);
        Assert.Contains("Design inters_watched_7 [none]", _analytics.Calls);
    }

    /// <summary>
    /// Adds the Button and the CanvasGroup first, so both are on the object by the time the control
    /// is added, and returns them for pressing and for reading the alpha.
    /// </summary>
    private (RewardedVideoButton Button, Button Ui, CanvasGroup Group) MakeButton(string placement)
    {
        var obj = Runtime.CreateObject("RewardButton");
        var ui = obj.AddComponent<Button>();
        var group = obj.AddComponent<CanvasGroup>();
        var control = obj.AddComponent<RewardedVideoButton>(c => c.placement = placement);
        return (control, ui, group);
    }

    [Fact]
    public void A_rewarded_video_button_dims_asks_when_pressed_and_raises_only_its_own_reward()
    {
        StartSdk();
        // Set before the button is made, so that the control starts out dimmed.
        _ads.Unavailable.Add(AdType.RewardedVideo);
        var (control, ui, group) = MakeButton("chest");
        var rewards = new List<IRewardedVideoZone>();
        control.OnShouldGiveReward += rewards.Add;
        Assert.Equal(0.5f, group.Alpha);

        ui.Press();
        Assert.DoesNotContain("Show RewardedVideo chest", _ads.Calls);

        _ads.Unavailable.Clear();
        _ads.AvailabilityChanged(AdType.RewardedVideo);
        Assert.Equal(1f, group.Alpha);
        // The reward goes to the requester stored by the manager, here "other", so the control
        // must stay silent although it is listening.
        PelkoSDK.AdsManager!.AttemptShowAd(AdType.RewardedVideo, new Requester("other"), "other");
        _ads.Reward("other");
        Assert.Empty(rewards);

        ui.Press();
        Assert.Contains("Show RewardedVideo chest", _ads.Calls);
        _ads.Reward("chest");
        Assert.Equal([control], rewards);

        control.SetButtonEnabled(false);
        // An earlier press has already left "Show RewardedVideo chest" in the list, so the test
        // compares counts instead of searching for the text.
        var shows = _ads.Calls.Count;
        ui.Press();
        Assert.Equal(shows, _ads.Calls.Count);
    }

    [Fact]
    public void A_zone_that_is_switched_off_ignores_presses_but_still_dims_and_hears_its_reward()
    {
        StartSdk();
        var obj = Runtime.CreateObject("Zone");
        var image = obj.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.4f, 0.6f));
        var zone = obj.AddComponent<RewardedVideoZone>(z => z.placement = "zone");
        var rewards = new List<IRewardedVideoZone>();
        zone.OnShouldGiveReward += rewards.Add;
        Assert.True(zone.IsRewardedVideoAvailable);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);

        zone.OnPointerClick(new PointerEventData());
        _ads.Reward("zone");
        Assert.Equal([zone], rewards);

        zone.SetButtonEnabled(false);
        var shows = _ads.Calls.Count(c => c.StartsWith("Show RewardedVideo", StringComparison.Ordinal));
        zone.OnPointerClick(new PointerEventData());
        Assert.Equal(shows, _ads.Calls.Count(c => c.StartsWith("Show RewardedVideo", StringComparison.Ordinal)));

        _ads.Unavailable.Add(AdType.RewardedVideo);
        _ads.AvailabilityChanged(AdType.RewardedVideo);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        // The type is still unavailable, so this request gets no show. The reward reaches the zone
        // because it is the latest requester of a rewarded video, from its first click on.
        PelkoSDK.AdsManager!.AttemptShowAd(AdType.RewardedVideo, zone, "zone");
        _ads.Reward("zone");
        Assert.Equal(2, rewards.Count);
    }

    [Fact]
    public void A_control_enabled_before_the_sdk_runs_shows_dimmed_and_complains_about_nothing()
    {
        // StartSdk is left out on purpose: the control is made and pressed while there is no
        // running SDK to ask.
        var (_, ui, group) = MakeButton("early");
        ui.Press();
        Assert.Equal(0.5f, group.Alpha);
        Assert.Empty(Errors);
    }
}
