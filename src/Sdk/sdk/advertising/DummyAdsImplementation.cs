namespace Module.GeneralSDK;

/// <summary>
/// The backend of the development build and of stores without ads: every ad is ready and each request plays
/// through at once, inside the call (a draw of exactly 1.0 fails instead). Nothing is drawn.
/// </summary>
public sealed class DummyAdsImplementation : IAdsImplementation
{
    private readonly Func<float> _draw;

    public DummyAdsImplementation() : this(static () => SdkHost.Random.Value) { }

    /// <summary>With <paramref name="draw"/> as the uniform draw from 0.0 to 1.0, both ends included.</summary>
    internal DummyAdsImplementation(Func<float> draw) => _draw = draw;

    public event Action<AdType>? OnAdShowedEvent;
    public event Action<AdType>? OnAdHidedEvent;
    public event Action<string>? OnShouldGiveRewardEvent;
    public event Action<AdType>? OnAdShowFailedEvent;

    // Never raised by this backend.
    public event Action<AdType>? OnAdClickedEvent { add { } remove { } }
    public event Action<AdType>? OnAdAvailabilityChangedEvent { add { } remove { } }

    public bool IsAdAvailable(AdType adType) => true;

    public void Initialize(PelkoSDK.InitialData initialData)
    {
        ArgumentNullException.ThrowIfNull(initialData);
        initialData.gdprAcceptedCallback?.Invoke();
        initialData.adsInitializeCallback?.Invoke();
    }

    public void Deinitialize() { }

    public void LoadMediatorAds(AdType adType) { }

    public void ShowMediatorAds(AdType adType, string placement)
    {
        if (_draw() == 1f)
        {
            OnAdShowFailedEvent?.Invoke(adType);
            return;
        }
        OnAdShowedEvent?.Invoke(adType);
        if (adType == AdType.RewardedVideo) OnShouldGiveRewardEvent?.Invoke(placement);
        OnAdHidedEvent?.Invoke(adType);
    }

    public void HideMediatorAds(AdType adType) => OnAdHidedEvent?.Invoke(adType);
}
