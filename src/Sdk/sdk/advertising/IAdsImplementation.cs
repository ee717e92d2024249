namespace Module.GeneralSDK;

/// <summary>An ad network backend behind the ads manager. Its events are raised on the main thread.</summary>
public interface IAdsImplementation
{
    /// <summary>An ad of that type is on screen.</summary>
    event Action<AdType>? OnAdShowedEvent;

    /// <summary>An ad of that type closed.</summary>
    event Action<AdType>? OnAdHidedEvent;

    /// <summary>A rewarded video was watched to its end.</summary>
    event Action<string>? OnShouldGiveRewardEvent;

    /// <summary>An ad of that type failed to load or to show.</summary>
    event Action<AdType>? OnAdShowFailedEvent;

    event Action<AdType>? OnAdClickedEvent;

    event Action<AdType>? OnAdAvailabilityChangedEvent;

    /// <summary>The backend has an ad of that type ready.</summary>
    bool IsAdAvailable(AdType adType);

    /// <summary>Starts the backend; it calls the record's adsInitializeCallback once it can serve ads.</summary>
    void Initialize(PelkoSDK.InitialData initialData);

    void Deinitialize();

    void LoadMediatorAds(AdType adType);

    void ShowMediatorAds(AdType adType, string placement);

    void HideMediatorAds(AdType adType);
}
