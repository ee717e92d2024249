/*
 * Turns the game's analytics reports and the ads manager's events into calls on third-party SDKs.
 * Initialize starts those SDKs one after another from the keys in the settings asset; Connect then
 * hooks the ad events and Deinitialize unhooks them. Level reports enter through the base class,
 * which builds the parameters and calls the hooks here, and these all end in Progression. Ad
 * events pass through AdEvent, apart from rewards, which have their own handler. The Firebase
 * check runs alongside and touches only its own field and task.
 */
using System.Globalization;
using Module.GeneralSDK.Platform;

namespace Module.GeneralSDK;

/// <summary>
/// The analytics backend of the Google Play build: level progression, design and ad events go to GameAnalytics,
/// design events also to AppsFlyer; Firebase is started and sent nothing. Main thread only, except the answer of
/// Firebase's dependency check.
/// </summary>
public sealed class GooglePlayAnalyticsImplementation : BaseAnalyticsImplementation, IGameAnalyticsATTListener
{
    public const string AdNetworkName = "CAS";
    public const string ProgressionWorld = "World";
    public const string ProgressionPhase = "Phase";
    public const string ApplePlatform = "IPhonePlayer";

    /// <summary>
    /// Volatile because the continuation of the dependency check may write it on a worker thread
    /// while another thread reads it through App. Stays null when the check answers anything but
    /// "available".
    /// </summary>
    private volatile FirebaseApp? app;

    /// <summary>
    /// Also part of the preferences key of the level position:
    /// "GooglePlay_CAS_GA_FB_AppsFlyer_CurrentLevelPosition". Renaming the enum member would start
    /// the count again at 1 on existing installs.
    /// </summary>
    public override SDKAdsType SDKAdsType => SDKAdsType.GooglePlay_CAS_GA_FB_AppsFlyer;

    /// <summary>The Firebase instance, once its dependency check has answered "available".</summary>
    internal FirebaseApp? App => app;

    /// <summary>The wait for Firebase's answer; done once the answer has been stored and logged.</summary>
    internal Task FirebaseReady { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// The base call comes first, so a null record throws before any SDK is touched. An empty key
    /// skips only the SDK it belongs to, and the Firebase step does not hold up the caller.
    /// </summary>
    public override void Initialize(PelkoSDK.InitialData initialData)
    {
        base.Initialize(initialData);
        GameAnalyticsConnect();
        AppsFlyerConnect();
        FirebaseConnect();
    }

    /// <summary>
    /// Pair with Deinitialize: the events are static, so handlers left in place would keep this
    /// instance alive and reporting.
    /// </summary>
    public override void Connect()
    {
        AdsManager.OnAdShowed += OnAdShowed;
        AdsManager.OnAdFailedShow += OnAdFailedShow;
        AdsManager.OnShouldGiveReward += OnShouldGiveReward;
        AdsManager.OnAdClicked += OnAdClicked;
    }

    /// <summary>
    /// Only unhooks the ad events; the SDKs keep running. Removing a handler that was never added
    /// does nothing, so this may run without Connect.
    /// </summary>
    public override void Deinitialize()
    {
        AdsManager.OnAdShowed -= OnAdShowed;
        AdsManager.OnAdFailedShow -= OnAdFailedShow;
        AdsManager.OnShouldGiveReward -= OnShouldGiveReward;
        AdsManager.OnAdClicked -= OnAdClicked;
    }

    public override void ShowRateUs() => SdkHost.Log.Info($"[PelkoGames][RateUs] ShowRateUs isn't implemented in {GetType().FullName}");

    /// <summary>
    /// Replaces the base method without calling it, hence its own log call. Level reports don't
    /// come this way, so AppsFlyer gets none of them.
    /// </summary>
    public override void SendDesignEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams)
    {
        DebugLogEvent(eventName, eventParams);
        GameAnalytics.NewDesignEvent(eventName, eventParams, mergeFields: false);
        SendAppsFlyerEvent(eventName, eventParams);
    }

    protected override void SendLevelStartEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, IReadOnlyList<KeyValuePair<string, object?>> eventParams) =>
        Progression(GAProgressionStatus.Start, eventParams);

    protected override void SendLevelCompleteEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress,
        IReadOnlyList<KeyValuePair<string, object?>> eventParams) => Progression(GAProgressionStatus.Complete, eventParams);

    protected override void SendLevelFailedEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress,
        IReadOnlyList<KeyValuePair<string, object?>> eventParams) => Progression(GAProgressionStatus.Fail, eventParams);

    internal void GameAnalyticsConnect()
    {
        var settings = GooglePlaySDKSettings.asset.Value;
        if (settings.androidGameAnalyticsGameKey.Length == 0 || settings.androidGameAnalyticsSecretKey.Length == 0)
        {
            SdkHost.Log.Error("[PelkoGames][SDK] Can't connect to GameAnalytics. Key is empty. Check the initial data.");
            return;
        }
        // On this platform GameAnalytics must wait for the player's tracking answer, so the method
        // returns here and one of the listener methods at the end of the class does the start.
        if (SdkHost.Runtime.Application.Platform == ApplePlatform)
        {
            GameAnalytics.RequestTrackingAuthorization(this);
            return;
        }
        GameAnalytics.Initialize();
        // The game key only: the secret key is never logged.
        SdkHost.Log.Info("[PelkoGames][SDK] GameAnalytics initialized with GameKey=" + settings.androidGameAnalyticsGameKey);
    }

    internal void AppsFlyerConnect()
    {
        var settings = GooglePlaySDKSettings.asset.Value;
        if (settings.appsFlyerKey.Length == 0)
        {
            SdkHost.Log.Error("[PelkoGames][SDK] Can't connect to AppsFlyer. Key is empty. Check the initial data");
            return;
        }
        AppsFlyer.InitSDK(settings.appsFlyerKey, "");
        AppsFlyer.StartSDK();
        AppsFlyer.SetIsDebug(settings.appsFlyerDebug);
    }

    /// <summary>Asks for the check and returns at once; the answer comes on a worker thread.</summary>
    internal void FirebaseConnect() => FirebaseReady = FirebaseAnswer(SdkHost.Log);

    // The log of this run is taken along: the answer may come after another run has started.
    private async Task FirebaseAnswer(TerraRace.Engine.Diagnostics.Log log)
    {
        var status = await FirebaseApp.CheckAndFixDependenciesAsync().ConfigureAwait(false);
        if (status == DependencyStatus.Available)
        {
            app = FirebaseApp.DefaultInstance;
            log.Info("[PelkoGames][SDK] Firebase initialization success!");
        }
        else
        {
            log.Error(string.Format(CultureInfo.InvariantCulture, "[PelkoGames][SDK] Could not resolve all Firebase dependencies: {0}", status));
        }
    }

    /// <summary>
    /// An unmapped type is logged and becomes Undefined instead of throwing, so its ad event still
    /// goes out. A new AdType needs a case here.
    /// </summary>
    internal static GAAdType ToGAAdType(AdType adType)
    {
        switch (adType)
        {
            case AdType.Interstitial:
                return GAAdType.Interstitial;
            case AdType.RewardedVideo:
                return GAAdType.RewardedVideo;
            case AdType.Banner:
                return GAAdType.Banner;
            default:
                SdkHost.Log.Info(string.Format(CultureInfo.InvariantCulture, "[PelkoGames] Not Implemented Exception for adType={0} in ToGAAdType() method", adType));
                return GAAdType.Undefined;
        }
    }

    /// <summary>Text values pass as they are, any other value as a key without a value.</summary>
    internal static void SendAppsFlyerEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (eventParams is not null)
        {
            // The indexer lets the last of duplicate keys win. For a session finish with number 3
            // and 12.5 seconds, "session_number" maps to null, since a boxed int is no string,
            // while "time" keeps its text "12.50".
            foreach (var (key, value) in eventParams) values[key] = value as string;
        }
        AppsFlyer.SendEvent(eventName, values);
    }

    /// <summary>
    /// Reads the position from the preferences at the time of the call. The base class raises it
    /// only after the completion hook returns, so start, fail and complete of one level share a
    /// number: on a fresh install a start, a fail, a retry and a completion all send 1, and the
    /// next start sends 2.
    /// </summary>
    private void Progression(GAProgressionStatus status, IReadOnlyList<KeyValuePair<string, object?>> eventParams) =>
        GameAnalytics.NewProgressionEvent(status, ProgressionWorld, CurrentLevelPosition.ToString(CultureInfo.InvariantCulture), ProgressionPhase, eventParams, mergeFields: false);

    private void OnAdShowed(object? handler, AdType adType, string? placement) => AdEvent(GAAdAction.Show, "Show", adType, placement);

    private void OnAdFailedShow(object? handler, AdType adType, string? placement) => AdEvent(GAAdAction.FailedShow, "FailedShow", adType, placement);

    private void OnAdClicked(object? handler, AdType adType, string? placement) => AdEvent(GAAdAction.Clicked, "Clicked", adType, placement);

    /// <summary>
    /// This event carries no ad type, so the rewarded type is fixed here and AdEvent is bypassed.
    /// </summary>
    private void OnShouldGiveReward(object? handler, string? placement)
    {
        GameAnalytics.NewAdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, AdNetworkName, placement);
        DebugLogEvent("RewardReceived", [new("placement", placement), new("ad_SDK_name", AdNetworkName)]);
    }

    /// <summary>
    /// GameAnalytics receives the mapped type, the log line the game's own; the name is used only
    /// for the log.
    /// </summary>
    private void AdEvent(GAAdAction action, string name, AdType adType, string? placement)
    {
        GameAnalytics.NewAdEvent(action, ToGAAdType(adType), AdNetworkName, placement);
        DebugLogEvent(name, [new("adType", adType), new("placement", placement), new("ad_SDK_name", AdNetworkName)]);
    }

    /// <summary>
    /// Whatever the answer, GameAnalytics is started; the answer only decides when.
    /// </summary>
    void IGameAnalyticsATTListener.GameAnalyticsATTListenerNotDetermined() => GameAnalytics.Initialize();

    void IGameAnalyticsATTListener.GameAnalyticsATTListenerRestricted() => GameAnalytics.Initialize();

    void IGameAnalyticsATTListener.GameAnalyticsATTListenerDenied() => GameAnalytics.Initialize();

    void IGameAnalyticsATTListener.GameAnalyticsATTListenerAuthorized() => GameAnalytics.Initialize();
}
