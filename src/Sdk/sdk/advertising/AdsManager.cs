
using TerraRace.Engine.Core;

namespace Module.GeneralSDK;

/// <summary>
/// The single front through which the game asks for ads. It checks availability, remembers who asked for the ad
/// now on screen, passes the request to the backend and turns the backend's bare notifications into events that
/// carry the requester and the placement. Main thread only; calls may nest from inside its own events.
/// </summary>
public sealed class AdsManager
{
    public const string BannerPlacement = "banner";

    static AdsManager() => SdkHost.Reset += ClearEvents;

    public static event Action<object?, AdType, string?>? OnAdShowed;
    public static event Action<object?, AdType, string?>? OnAdHided;
    public static event Action<object?, AdType, string?>? OnAdFailedShow;
    public static event Action<object?, AdType, string?>? OnAdClicked;
    public static event Action? OnAdAvailabilityChanged;
    public static event Action<object?, string?>? OnShouldGiveReward;

    private PelkoSDK.InitialData? initialData;
    private IAdsImplementation? adsImplementation;
    private object? requestedRewardedVideoHandler;
    private object? requestedInterstitialHandler;
    private object? requestedBannerHandler;
    private string? requestedInterstitialPlacement;
    private string? requestedRewardedVideoPlacement;
    private string? requestedBannerPlacement;
    private readonly List<(object Handler, Action? Callback)> callbacks = [];

    /// <summary>Between <see cref="Initialize"/> and <see cref="Deinitialize"/>.</summary>
    internal bool IsStarted { get; private set; }

    internal IAdsImplementation? Implementation => adsImplementation;

    /// <summary>Requests still waiting for a reward, oldest first.</summary>
    internal int PendingCallbacks => callbacks.Count;

    public bool CanProposeAdsInGame() => Data.adsLimiter.CanProposeAdsInGame;

    /// <summary>All four terms are evaluated every time, in order; interstitials and banners also need an initialised SDK.</summary>
    public bool IsAdAvailable(AdType adType, string placement)
    {
        var canPropose = CanProposeAdsInGame();
        var limiter = Data.adsLimiter.IsAdProposeAvailable(adType, placement);
        var backend = Backend.IsAdAvailable(adType);
        var network = SdkHost.Runtime.Application.InternetReachability != NetworkReachability.NotReachable;
        var available = canPropose && limiter && backend && network;
        return adType == AdType.RewardedVideo ? available : available && PelkoSDK.IsInitialized;
    }

    public void SetData(PelkoSDK.InitialData initialData, IAdsImplementation adsImplementation)
    {
        this.initialData = initialData ?? throw new ArgumentNullException(nameof(initialData));
        this.adsImplementation = adsImplementation ?? throw new ArgumentNullException(nameof(adsImplementation));
    }

    /// <summary>
    /// Shows an ad when one may be shown; otherwise asks the backend to load one and drops the request without a word.
    /// The callback of a rewarded video runs once, when its reward is due.
    /// </summary>
    public void AttemptShowAd(AdType adType, object handler, string placement, Action? rewardedVideoCallback = null)
    {
        if (!IsAdAvailable(adType, placement))
        {
            Backend.LoadMediatorAds(adType);
            return;
        }
        switch (adType)
        {
            case AdType.Banner:
                requestedBannerHandler = handler;
                requestedBannerPlacement = placement;
                break;
            case AdType.RewardedVideo:
                requestedRewardedVideoHandler = handler;
                requestedRewardedVideoPlacement = placement;
                break;
            case AdType.Interstitial:
                requestedInterstitialHandler = handler;
                requestedInterstitialPlacement = placement;
                break;
            default:
                throw new NotImplementedException($"adType = {adType}");
        }
        SdkHost.Log.Info($"[PelkoGames] Show Ad. AdType = {adType}.");
        DropDestroyedRequesters();
        callbacks.Add((handler, rewardedVideoCallback));
        Backend.ShowMediatorAds(adType, placement);
    }

    [Obsolete("You are using deprecated API. Please use the method with explicit placement param.")]
    public void AttemptShowAd(AdType adType, object handler, Action? rewardedVideoCallback = null, string placement = "default") =>
        AttemptShowAd(adType, handler, placement, rewardedVideoCallback);

    public void HideAd(AdType adType)
    {
        SdkHost.Log.Info($"[PelkoGames] Hide Ad. AdType = {adType}.");
        Backend.HideMediatorAds(adType);
    }

    internal void Initialize()
    {
        Data.adsLimiter.Initialize();
        Data.adsInitializeCallback += OnBackendReady;
        Backend.Initialize(Data);
        Backend.OnAdShowedEvent += OnAdShowedEvent;
        Backend.OnAdHidedEvent += OnAdHidedEvent;
        Backend.OnAdClickedEvent += OnAdClickedEvent;
        Backend.OnAdShowFailedEvent += OnAdShowFailedEvent;
        Backend.OnAdAvailabilityChangedEvent += OnAdAvailabilityChangedEvent;
        Backend.OnShouldGiveRewardEvent += OnShouldGiveRewardEvent;
        SdkHost.Runtime.SceneLoaded += OnSceneLoaded;
        IsStarted = true;
    }

    internal void Connect() => AttemptShowAd(AdType.Banner, this, BannerPlacement);

    internal void Deinitialize()
    {
        Data.adsLimiter.Deinitialize();
        // The record outlives this manager (a failed start hands it to the next): its ready step goes with it.
        Data.adsInitializeCallback -= OnBackendReady;
        Backend.OnAdShowedEvent -= OnAdShowedEvent;
        Backend.OnAdHidedEvent -= OnAdHidedEvent;
        Backend.OnAdClickedEvent -= OnAdClickedEvent;
        Backend.OnAdShowFailedEvent -= OnAdShowFailedEvent;
        Backend.OnAdAvailabilityChangedEvent -= OnAdAvailabilityChangedEvent;
        Backend.OnShouldGiveRewardEvent -= OnShouldGiveRewardEvent;
        SdkHost.Runtime.SceneLoaded -= OnSceneLoaded;
        Backend.Deinitialize();
        IsStarted = false;
    }

    private PelkoSDK.InitialData Data => initialData ?? throw new InvalidOperationException("The ads manager was used before SetData.");

    private IAdsImplementation Backend => adsImplementation ?? throw new InvalidOperationException("The ads manager was used before SetData.");

    private void OnBackendReady()
    {
        Backend.LoadMediatorAds(AdType.Interstitial);
        Backend.LoadMediatorAds(AdType.RewardedVideo);
        AttemptShowAd(AdType.Banner, this, BannerPlacement);
    }

    internal object? GetRequestedHandler(AdType adType) => adType switch
    {
        AdType.Interstitial => requestedInterstitialHandler,
        AdType.RewardedVideo => requestedRewardedVideoHandler,
        AdType.Banner => requestedBannerHandler,
        _ => null,
    };

    internal string? GetRequestedPlacement(AdType adType) => adType switch
    {
        AdType.Interstitial => requestedInterstitialPlacement,
        AdType.RewardedVideo => requestedRewardedVideoPlacement,
        AdType.Banner => requestedBannerPlacement,
        _ => null,
    };

    private static bool IsFullScreen(AdType adType) => adType is AdType.Interstitial or AdType.RewardedVideo;

    private void OnAdShowedEvent(AdType adType)
    {
        if (IsFullScreen(adType))
        {
            Data.adsLimiter.UpdateLastAdWatchTime(adType);
            Data.SetGamePaused?.Invoke(true, GetRequestedHandler(adType));
        }
        OnAdShowed?.Invoke(GetRequestedHandler(adType), adType, GetRequestedPlacement(adType));
    }

    private void OnAdHidedEvent(AdType adType)
    {
        if (IsFullScreen(adType))
        {
            Data.adsLimiter.UpdateLastAdWatchTime(adType);
            Data.SetGamePaused?.Invoke(false, GetRequestedHandler(adType));
        }
        Backend.LoadMediatorAds(adType);
        OnAdHided?.Invoke(GetRequestedHandler(adType), adType, GetRequestedPlacement(adType));
    }

    private void OnAdClickedEvent(AdType adType) => OnAdClicked?.Invoke(GetRequestedHandler(adType), adType, GetRequestedPlacement(adType));

    private void OnAdShowFailedEvent(AdType adType)
    {
        if (IsFullScreen(adType)) Data.SetGamePaused?.Invoke(false, GetRequestedHandler(adType));
        OnAdFailedShow?.Invoke(GetRequestedHandler(adType), adType, GetRequestedPlacement(adType));
    }

    private void OnAdAvailabilityChangedEvent(AdType adType) => OnAdAvailabilityChanged?.Invoke();

    private void OnShouldGiveRewardEvent(string placement)
    {
        // The search ends before the callback runs; the callback may request ads again.
        Action? callback = null;
        var found = false;
        foreach (var entry in callbacks)
        {
            if (!ReferenceEquals(entry.Handler, requestedRewardedVideoHandler)) continue;
            callback = entry.Callback;
            found = true;
            break;
        }
        if (found) callback?.Invoke();
        var requester = requestedRewardedVideoHandler;
        callbacks.RemoveAll(entry => ReferenceEquals(entry.Handler, requester));
        OnShouldGiveReward?.Invoke(requestedRewardedVideoHandler, requestedRewardedVideoPlacement);
    }

    /// <summary>
    /// A new scene: pending entries of requesters of the old one go. The requested slots are kept: an interstitial
    /// asked for just before a scene load closes after it, and its events still name its requester.
    /// </summary>
    private void OnSceneLoaded(Scene scene) => DropDestroyedRequesters();

    /// <summary>
    /// Entries of requesters destroyed since (screens of scenes loaded over) can never be rewarded, and they would keep
    /// their whole scene alive for the run; the rewarded video's own requester keeps its entries.
    /// </summary>
    private void DropDestroyedRequesters() =>
        callbacks.RemoveAll(entry => entry.Handler is EngineObject { IsAlive: false } && !ReferenceEquals(entry.Handler, requestedRewardedVideoHandler));

    private static void ClearEvents()
    {
        OnAdShowed = null;
        OnAdHided = null;
        OnAdFailedShow = null;
        OnAdClicked = null;
        OnAdAvailabilityChanged = null;
        OnShouldGiveReward = null;
    }
}
