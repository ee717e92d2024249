
using TerraRace.Engine.Core;

namespace Module.GeneralSDK;

/// <summary>
/// The SDK's sample component, for its sample scene (not the game's): it starts the SDK with a record that stands
/// the engine's time and sound still while an interstitial or a rewarded video shows and reads the current level
/// from the "LEVEL" preference, and offers one action per thing the SDK does.
/// </summary>
public sealed class PelkoSDKExample : Behaviour
{
    public const string LevelPreference = "LEVEL";
    public const string TestPlacement = "placement_test";
    public const string LevelPlacement = "level";

    protected override void Start()
    {
        var initialData = new PelkoSDK.InitialData
        {
            SetGamePaused = SetGamePaused,
            adsLimiter = new AdsLimiter(() => SdkHost.Prefs.GetInt(LevelPreference, 0)),
        };
        PelkoSDK.Initialize(initialData);
    }

    private void SetGamePaused(bool paused, object? handler)
    {
        Time.SetPaused(this, paused);
        Runtime.Audio.SetPaused(this, paused);
    }

    public void ShowInterstitial() => PelkoSDK.AdsManager?.AttemptShowAd(AdType.Interstitial, this, TestPlacement);

    public void ShowRewardedVideo() => PelkoSDK.AdsManager?.AttemptShowAd(AdType.RewardedVideo, this, TestPlacement);

    public void ShowBanner() => PelkoSDK.AdsManager?.AttemptShowAd(AdType.Banner, this, TestPlacement);

    public void SendLevelStart() => PelkoSDK.AnalyticsManager?.SendLevelStartEvent(0, null, AnalyticKeys.LevelType.Common);

    public void SendLevelFailed() => PelkoSDK.AnalyticsManager?.SendLevelFailedEvent(0, null, AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Lose);

    public void SendLevelComplete() => PelkoSDK.AnalyticsManager?.SendLevelCompleteEvent(0, null, AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Win);

    public void ShowLevelInterstitial() => PelkoSDK.AdsManager?.AttemptShowAd(AdType.Interstitial, this, LevelPlacement);
}
