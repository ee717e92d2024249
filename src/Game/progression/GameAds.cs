using Module.GeneralSDK;

namespace TerraRace.Game.Progression;

/// <summary>
/// The one door through which the economy's screens ask for ads: the win screen's rewarded videos ("WinMenu") and
/// its closing interstitial ("af_result"). A refused request is dropped silently and never calls back; a granted
/// rewarded video calls its reward once.
/// </summary>
public interface IGameAds
{
    void RequestInterstitial(object requester, string placement);

    void RequestRewarded(object requester, string placement, Action onReward);
}

/// <summary>
/// The game's one door to the SDK. The economy's screens ask for ads through <see cref="Current"/>, by default the
/// SDK's ads manager; the menus' interstitials, the level events and the SDK's start go straight to the SDK.
/// </summary>
public static class GameAds
{
    public const string WinMenu = "WinMenu";
    public const string AfterResult = AdPlacement.AfterLevelResult;
    public const string BeforeResult = AdPlacement.BeforeLevelResult;
    public const string ReturnToMenu = AdPlacement.ReturnToMenu;
    public const string OpenShop = AdPlacement.OpenShop;

    /// <summary>An interstitial between two screens; dropped while the SDK is not running.</summary>
    public static void ShowInterstitial(object requester, string placement) =>
        PelkoSDK.AdsManager?.AttemptShowAd(AdType.Interstitial, requester, placement);

    /// <summary>Reports the start of a level: its place in the list (1 to N) and its id.</summary>
    public static void LevelStarted(int number, string id) =>
        PelkoSDK.AnalyticsManager?.SendLevelStartEvent(number, id, AnalyticKeys.LevelType.Common);

    public static void LevelWon(int number, string id) =>
        PelkoSDK.AnalyticsManager?.SendLevelCompleteEvent(number, id, AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Win);

    public static void LevelLost(int number, string id) =>
        PelkoSDK.AnalyticsManager?.SendLevelFailedEvent(number, id, AnalyticKeys.LevelType.Common, AnalyticKeys.LevelResult.Lose);

    /// <summary>
    /// Starts the SDK (only the first start of a run acts): the ads' limiter reads the level counter through
    /// <paramref name="currentLevel"/>, and full-screen ads hold <paramref name="time"/>.
    /// </summary>
    public static void StartSdk(Func<int> currentLevel, TerraRace.Engine.Core.Time time) =>
        PelkoSDK.Initialize(new PelkoSDK.InitialData
        {
            adsLimiter = new AdsLimiter(currentLevel),
            adsInitializeCallback = static () => { },
            SetGamePaused = PauseUnderAds(time),
            isAutoRateUsShowOnLevelFinish = true,
        });

    public static IGameAds Current { get; set; } = new SdkGameAds();

    /// <summary>
    /// The game's answer to the SDK's pause call: while a full-screen ad is on screen the game's time stands still
    /// (physics, racers, routines, animation, the coin flight) and it goes on from the same point when the ad goes.
    /// The hold is the ads' own, so a pause the player asked for is left alone.
    /// </summary>
    public static Action<bool, object?> PauseUnderAds(TerraRace.Engine.Core.Time time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return (paused, _) => time.SetPaused(AdsHold, paused);
    }

    /// <summary>The hold full-screen ads take on the game's time.</summary>
    public static readonly object AdsHold = new();

    /// <summary>Back to the SDK. For tests and for a process that runs one runtime after another.</summary>
    public static void Reset() => Current = new SdkGameAds();
}

/// <summary>Requests through the SDK's ads manager; while the SDK is not running every request is refused.</summary>
public sealed class SdkGameAds : IGameAds
{
    public void RequestInterstitial(object requester, string placement) => GameAds.ShowInterstitial(requester, placement);

    public void RequestRewarded(object requester, string placement, Action onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        PelkoSDK.AdsManager?.AttemptShowAd(AdType.RewardedVideo, requester, placement, onReward);
    }
}
