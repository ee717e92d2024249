/*
 * Bridges the mediation SDK to the ads interface in two phases. Initialize stores the callbacks
 * and presents the consent request, whose completion runs InternalInitialize to build the manager,
 * subscribe the handlers and create the banner. From then on, loads and shows go to the manager,
 * and its callbacks return through the private handlers as events tagged with an ad type. Banners
 * skip that loop: the show and hide methods switch the view and raise the events themselves. The
 * isInitialized flag gates availability, loading and showing, and Deinitialize clears it.
 */
using Module.GeneralSDK.Platform;

namespace Module.GeneralSDK;

/// <summary>
/// The backend of the Google Play build: ads through the ad-mediation SDK, once the user's consent step is over.
/// Until then nothing is available and loads and shows are ignored.
/// </summary>
public sealed class CASAdsImplementation : IAdsImplementation
{
    public event Action<AdType>? OnAdShowedEvent;
    public event Action<AdType>? OnAdHidedEvent;
    public event Action<AdType>? OnAdShowFailedEvent;

    // Never raised: the mediation has no availability notification this backend listens to.
    public event Action<AdType>? OnAdAvailabilityChangedEvent { add { } remove { } }
    public event Action<string>? OnShouldGiveRewardEvent;
    public event Action<AdType>? OnAdClickedEvent;

    /// <summary>
    /// Null until the consent step completes, so each use outside InternalInitialize checks for
    /// null first.
    /// </summary>
    private MediationManager? manager;
    private BannerView? bannerView;
    private bool isInitialized;
    /// <summary>
    /// Kept because its callbacks are invoked later, from InternalInitialize, after Initialize has
    /// returned.
    /// </summary>
    private PelkoSDK.InitialData? initialData;

    internal bool IsReady => isInitialized;

    public void Initialize(PelkoSDK.InitialData initialData)
    {
        this.initialData = initialData ?? throw new ArgumentNullException(nameof(initialData));
        // Set before the request is presented, so that it is already in force when the completion
        // arrives.
        MediationSettings.NotifyOnMainThread = true;
        new ConsentRequest().WithCompletion(InternalInitialize).Present();
    }

    /// <summary>The consent step is over.</summary>
    internal void InternalInitialize()
    {
        isInitialized = true;
        // Only an accepted consent sets the CCPA status; any other outcome leaves it as it was.
        // This happens before the manager is built.
        if (MediationSettings.ConsentStatus == ConsentStatus.Accepted) MediationSettings.CcpaStatus = CcpaStatus.OptInSale;
        initialData?.gdprAcceptedCallback?.Invoke();
        MediationSettings.NotifyOnMainThread = true;
        // Takes the first configured id, so the list must hold at least one entry or the indexing
        // throws.
        manager = MediationManagerBuilder.Build(MediationSettings.ManagerIds()[0]);
        manager.OnRewardedAdShown += OnRewardedShown;
        manager.OnRewardedAdClosed += OnRewardedClosed;
        manager.OnAppReturnAdFailedToShow += OnAppReturnFailed;
        manager.OnRewardedAdCompleted += OnRewardedCompleted;
        manager.OnRewardedAdClicked += OnRewardedClicked;
        manager.OnInterstitialAdShown += OnInterstitialShown;
        manager.OnInterstitialAdClosed += OnInterstitialClosed;
        manager.OnInterstitialAdFailedToLoad += OnInterstitialFailedToLoad;
        manager.OnInterstitialAdClicked += OnInterstitialClicked;
        // Must follow the assignment of manager, because SetAppReturnState does nothing while that
        // field is null.
        SetAppReturnState(true);
        bannerView = manager.CreateBannerView(BannerSize.AdaptiveFullWidth);
        // Comes last, so a callback that shows an ad at once finds the manager, its handlers and
        // the banner in place.
        initialData?.adsInitializeCallback?.Invoke();
    }

    public void Deinitialize()
    {
        if (!isInitialized) return;
        if (manager is not null)
        {
            // Mirrors the subscriptions in InternalInitialize one for one; a handler added there
            // needs its removal here, or it would go on forwarding events after shutdown.
            manager.OnRewardedAdShown -= OnRewardedShown;
            manager.OnRewardedAdClosed -= OnRewardedClosed;
            manager.OnAppReturnAdFailedToShow -= OnAppReturnFailed;
            manager.OnRewardedAdCompleted -= OnRewardedCompleted;
            manager.OnRewardedAdClicked -= OnRewardedClicked;
            manager.OnInterstitialAdShown -= OnInterstitialShown;
            manager.OnInterstitialAdClosed -= OnInterstitialClosed;
            manager.OnInterstitialAdFailedToLoad -= OnInterstitialFailedToLoad;
            manager.OnInterstitialAdClicked -= OnInterstitialClicked;
        }
        isInitialized = false;
    }

    /// <summary>
    /// A banner counts as available as soon as the flag is set, while the two full-screen types
    /// also need the manager to report a ready ad.
    /// </summary>
    public bool IsAdAvailable(AdType adType) => adType switch
    {
        AdType.Banner => isInitialized,
        AdType.Interstitial or AdType.RewardedVideo => isInitialized && manager is not null && manager.IsReadyAd(Kind(adType)),
        _ => false,
    };

    public void LoadMediatorAds(AdType adType)
    {
        if (!isInitialized || manager is null || adType is not (AdType.Interstitial or AdType.RewardedVideo)) return;
        manager.LoadAd(Kind(adType));
    }

    public void ShowMediatorAds(AdType adType, string placement)
    {
        if (!isInitialized || manager is null) return;
        switch (adType)
        {
            case AdType.Banner:
                bannerView?.SetActive(true);
                // No banner callback is subscribed on the manager, so the event is raised here.
                // For an interstitial, ShowAd leads to OnInterstitialShown, which raises it
                // instead.
                OnAdShowedEvent?.Invoke(AdType.Banner);
                break;
            case AdType.Interstitial or AdType.RewardedVideo:
                manager.ShowAd(Kind(adType), placement);
                break;
        }
    }

    public void HideMediatorAds(AdType adType)
    {
        if (adType != AdType.Banner || bannerView is null) return;
        bannerView.SetActive(false);
        OnAdHidedEvent?.Invoke(AdType.Banner);
    }

    public void SetAppReturnState(bool showAdsAfterRetutrn) => manager?.SetAppReturnAdsEnabled(showAdsAfterRetutrn);

    /// <summary>
    /// Everything except Interstitial maps to Rewarded, Banner included, so callers must first
    /// narrow the type to the two full-screen kinds.
    /// </summary>
    private static MediationAdKind Kind(AdType adType) => adType == AdType.Interstitial ? MediationAdKind.Interstitial : MediationAdKind.Rewarded;

    private void OnInterstitialShown() => OnAdShowedEvent?.Invoke(AdType.Interstitial);
    private void OnInterstitialClosed() => OnAdHidedEvent?.Invoke(AdType.Interstitial);
    /// <summary>
    /// A failed load is reported through the show-failed event, so listeners can receive it without
    /// having requested a show.
    /// </summary>
    private void OnInterstitialFailedToLoad(string error) => OnAdShowFailedEvent?.Invoke(AdType.Interstitial);
    private void OnInterstitialClicked() => OnAdClickedEvent?.Invoke(AdType.Interstitial);
    private void OnRewardedShown() => OnAdShowedEvent?.Invoke(AdType.RewardedVideo);
    private void OnRewardedClosed() => OnAdHidedEvent?.Invoke(AdType.RewardedVideo);
    private void OnRewardedCompleted() => OnShouldGiveRewardEvent?.Invoke("");
    private void OnRewardedClicked() => OnAdClickedEvent?.Invoke(AdType.RewardedVideo);
    private void OnAppReturnFailed(string error) => OnAdShowFailedEvent?.Invoke(AdType.RewardedVideo);
}
