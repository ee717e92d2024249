
namespace Module.GeneralSDK;

/// <summary>
/// The SDK's entry point: started once per run with an <see cref="InitialData"/> record, it builds the ads and the
/// analytics manager over the backends of the current store build and hands them to every caller. Main thread only.
/// </summary>
public static class PelkoSDK
{
    internal const string NotInitializedMessage = "[PelkoGames] You didn't initialized PelkoSDK. Use Initialize() at first ";

    private static AdsManager? s_adsManager;
    private static AnalyticsManager? s_analyticsManager;

    static PelkoSDK() => SdkHost.Reset += ResetState;

    /// <summary>The start-up record. The ads manager, the ads backend and the analytics backend share one instance for the run.</summary>
    public sealed class InitialData
    {
        /// <summary>Called with true when an interstitial or rewarded video starts showing, false when it closes or fails; the handler is its requester.</summary>
        public Action<bool, object?>? SetGamePaused;

        /// <summary>The pacing rules every ad request passes through.</summary>
        public AdsLimiter adsLimiter = new(static () => int.MaxValue);

        /// <summary>Called by the ads backend once it can serve ads.</summary>
        public Action? adsInitializeCallback;

        /// <summary>Whether a rate-us prompt is to be offered when a level finishes; nothing acts on it yet.</summary>
        public bool isAutoRateUsShowOnLevelFinish = true;

        /// <summary>Called by the ads backend when the user's consent step is over, just before <see cref="adsInitializeCallback"/>.</summary>
        public Action? gdprAcceptedCallback;
    }

    public static bool IsInitialized { get; private set; }

    /// <summary>The ads manager; none, with the not-initialised error logged, before the first <see cref="Initialize(InitialData)"/>.</summary>
    public static AdsManager? AdsManager
    {
        get
        {
            InitializeAssert(s_adsManager is null);
            return s_adsManager;
        }
    }

    /// <summary>The analytics manager; none, with the not-initialised error logged, before the first <see cref="Initialize(InitialData)"/>.</summary>
    public static AnalyticsManager? AnalyticsManager
    {
        get
        {
            InitializeAssert(s_analyticsManager is null);
            return s_analyticsManager;
        }
    }

    /// <summary>The analytics manager when there is one, without the not-initialised complaint.</summary>
    internal static AnalyticsManager? ExistingAnalyticsManager => s_analyticsManager;

    /// <summary>
    /// Starts the SDK; only the first call of a run acts. When the backends of the store build cannot be had (no
    /// entry for the store, a settings file missing or unreadable) the error is logged once, with the file and the
    /// field at fault, and the SDK starts on the dummy backends instead: the game plays on without ads.
    /// </summary>
    public static void Initialize(InitialData? initialData = null) =>
        Initialize(initialData, SDKSelector.CreateCurrentAdsImplementation, SDKSelector.CreateCurrentAnalyticsImplementation);

    /// <summary>The same steps with the backends made by the given factories.</summary>
    internal static void Initialize(InitialData? initialData, Func<IAdsImplementation> createAds, Func<IAnalyticsImplementation> createAnalytics)
    {
        if (IsInitialized) return;
        // What a failed attempt had started is stopped before it is built again.
        StopStarted();
        initialData ??= new InitialData();
        try
        {
            Start(initialData, createAds, createAnalytics);
        }
        catch (Exception e) when (e is NotImplementedException or InvalidDataException or IOException or System.Text.Json.JsonException)
        {
            SdkHost.Log.Error(e.Message);
            StopStarted();
            s_adsManager = null;
            s_analyticsManager = null;
            Start(initialData, static () => new DummyAdsImplementation(), static () => new DummyAnalyticsImplementation());
        }
    }

    private static void Start(InitialData initialData, Func<IAdsImplementation> createAds, Func<IAnalyticsImplementation> createAnalytics)
    {
        s_adsManager = new AdsManager();
        var adsImplementation = createAds();
        s_adsManager.SetData(initialData, adsImplementation);
        s_adsManager.Initialize();

        s_analyticsManager = new AnalyticsManager();
        var analyticsImplementation = createAnalytics();
        s_analyticsManager.Initialize(initialData, analyticsImplementation);

        IsInitialized = true;
        s_analyticsManager.Connect();
        s_adsManager.Connect();
    }

    public static void Deinitialize()
    {
        s_adsManager?.Deinitialize();
        s_analyticsManager?.Deinitialize();
        IsInitialized = false;
    }

    /// <summary>Logs the not-initialised error and asks for a debugger break when <paramref name="checkValue"/> is true.</summary>
    internal static void InitializeAssert(bool checkValue)
    {
        if (!checkValue) return;
        SdkHost.Log.Error(NotInitializedMessage);
        SdkHost.Log.RequestDebugBreak();
    }

    private static void StopStarted()
    {
        if (s_adsManager is { IsStarted: true } ads) ads.Deinitialize();
        if (s_analyticsManager is { IsActivated: true } analytics) analytics.Deinitialize();
    }

    private static void ResetState()
    {
        s_adsManager = null;
        s_analyticsManager = null;
        IsInitialized = false;
    }
}
