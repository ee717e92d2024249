using System.Text.Json.Nodes;
using TerraRace.Engine.Core;

namespace Module.GeneralSDK.Platform;

/// <summary>The mediation's own ad kinds.</summary>
public enum MediationAdKind { Interstitial, Rewarded }

public enum ConsentStatus { Undefined, Accepted, Denied }

public enum CcpaStatus { Undefined, OptInSale, OptOutSale }

public enum BannerSize { AdaptiveFullWidth }

/// <summary>
/// The settings of our ad-mediation stand-in, which draws its consent dialog and its ads in the window. Its
/// notifications are raised from the frame loop, on the main thread.
/// </summary>
public static class MediationSettings
{
    /// <summary>Seconds of real time from a load to a ready ad.</summary>
    public const float LoadSeconds = 0.5f;

    static MediationSettings() => SdkHost.Reset += () =>
    {
        NotifyOnMainThread = false;
        CcpaStatus = CcpaStatus.Undefined;
        ConsentStatus = ConsentStatus.Undefined;
        FailureRate = 0f;
    };

    /// <summary>Asked for by the backend before the consent dialog and again before the manager is built.</summary>
    public static bool NotifyOnMainThread { get; set; }

    public static CcpaStatus CcpaStatus { get; set; }

    /// <summary>The user's answer to the consent dialog.</summary>
    public static ConsentStatus ConsentStatus { get; internal set; }

    /// <summary>
    /// The share of loads (and of return-to-app ads) that fail for want of an ad (0 to 1), drawn from the SDK's
    /// seeded random source; 0 unless a test or a tester sets it.
    /// </summary>
    public static float FailureRate
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "A failure rate is a number from 0 to 1.");
    }

    /// <summary>The manager identifiers written by the settings' apply step; the settings asset's bundle when it never ran.</summary>
    internal static IReadOnlyList<string> ManagerIds()
    {
        var file = GooglePlaySDKSettings.ReadObject(SdkHost.Runtime.DataFolder.Combine(GooglePlaySDKSettings.MediationSettingsFile));
        if (file?["managerIds"] is JsonArray ids)
        {
            var list = ids.Select(GooglePlaySDKSettings.Text).Where(id => !string.IsNullOrEmpty(id)).Cast<string>().ToList();
            if (list.Count > 0) return list;
        }
        return [GooglePlaySDKSettings.asset.Value.casBundle];
    }

    /// <summary>The privacy-policy link the consent dialog shows.</summary>
    internal static string PrivacyPolicyUrl()
    {
        var file = GooglePlaySDKSettings.ReadObject(SdkHost.Runtime.DataFolder.Combine(GooglePlaySDKSettings.ConsentParametersFile));
        if (file?["privacyPolicyUrl"] is JsonArray entries)
        {
            foreach (var entry in entries)
            {
                if (GooglePlaySDKSettings.Text(GooglePlaySDKSettings.Field(entry, "platform")) == GooglePlaySDKSettings.AndroidPlatform
                    && GooglePlaySDKSettings.Text(GooglePlaySDKSettings.Field(entry, "url")) is { } url) return url;
            }
        }
        return GooglePlaySDKSettings.asset.Value.privacyPolicyUrl;
    }
}

/// <summary>
/// A consent request: presented, it shows the dialog; its completion callback runs once, when the user has answered.
/// The answer is kept in the preferences, so the dialog asks once: later starts complete at once with it.
/// </summary>
public sealed class ConsentRequest
{
    /// <summary>The preference that keeps the user's answer ("Accepted" or "Denied").</summary>
    public const string AnswerKey = "PelkoGames_ConsentStatus";

    private Action? _onCompleted;

    public ConsentRequest WithCompletion(Action onCompleted)
    {
        _onCompleted = onCompleted;
        return this;
    }

    /// <summary>The answer as kept in the preferences; <see cref="ConsentStatus.Undefined"/> before the dialog was answered.</summary>
    public static ConsentStatus Kept => SdkHost.Prefs.GetString(AnswerKey, "") switch
    {
        nameof(ConsentStatus.Accepted) => ConsentStatus.Accepted,
        nameof(ConsentStatus.Denied) => ConsentStatus.Denied,
        _ => ConsentStatus.Undefined,
    };

    /// <summary>
    /// The user changes the answer later (in the game's settings): it holds from now on, and is kept as the dialog's
    /// answer is, so the next start does not ask again. A withdrawn consent opts out of the sale of data too.
    /// </summary>
    public static void Answer(bool accepted)
    {
        MediationSettings.ConsentStatus = accepted ? ConsentStatus.Accepted : ConsentStatus.Denied;
        MediationSettings.CcpaStatus = accepted ? CcpaStatus.OptInSale : CcpaStatus.OptOutSale;
        SdkHost.Prefs.SetString(AnswerKey, MediationSettings.ConsentStatus.ToString());
    }

    /// <summary>Whether the current store build asks for consent (its ads come from the mediation); false when its settings cannot be read.</summary>
    public static bool Applies()
    {
        try
        {
            return SDKSelector.asset.Value.GetCurrentAdsSDKType() == SDKAdsType.GooglePlay_CAS_GA_FB_AppsFlyer;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    public void Present()
    {
        var callback = _onCompleted;
        _onCompleted = null;
        var kept = SdkHost.Prefs.GetString(AnswerKey, "");
        if (kept == nameof(ConsentStatus.Accepted) || kept == nameof(ConsentStatus.Denied))
        {
            MediationSettings.ConsentStatus = kept == nameof(ConsentStatus.Accepted) ? ConsentStatus.Accepted : ConsentStatus.Denied;
            callback?.Invoke();
            return;
        }
        AdsScreens.For(SdkHost.Runtime).ShowConsent(MediationSettings.PrivacyPolicyUrl(), accepted =>
        {
            MediationSettings.ConsentStatus = accepted ? ConsentStatus.Accepted : ConsentStatus.Denied;
            SdkHost.Prefs.SetString(AnswerKey, MediationSettings.ConsentStatus.ToString());
            callback?.Invoke();
        });
    }
}

/// <summary>The strip along the bottom of the window.</summary>
public sealed class BannerView
{
    internal BannerView(BannerSize size) => Size = size;

    public BannerSize Size { get; }

    public void SetActive(bool visible) => AdsScreens.For(SdkHost.Runtime).SetBanner(visible);
}

/// <summary>Builds the mediation manager for a manager identifier.</summary>
public static class MediationManagerBuilder
{
    public static MediationManager Build(string managerId)
    {
        var manager = new MediationManager(managerId ?? "");
        SdkHost.Log.Info($"[PelkoGames][SDK] Mediation stand-in: manager \"{manager.ManagerId}\" initialised.");
        return manager;
    }
}

/// <summary>
/// The stand-in's manager: loads follow a small fill model (ready a moment after a load, or failed at the failure
/// rate) and shown ads are drawn over the game until the player closes them.
/// </summary>
public sealed class MediationManager
{
    private enum Fill { Empty, Loading, Ready }

    private readonly Fill[] _fill = new Fill[2];
    private readonly double[] _readyAt = new double[2];

    internal MediationManager(string managerId)
    {
        ManagerId = managerId;
        AdsScreens.For(SdkHost.Runtime).Attach(this);
    }

    public string ManagerId { get; }

    public bool AppReturnAdsEnabled { get; private set; }

    public event Action? OnInterstitialAdShown;
    public event Action? OnInterstitialAdClosed;
    public event Action<string>? OnInterstitialAdFailedToLoad;
    public event Action? OnInterstitialAdClicked;
    public event Action? OnRewardedAdShown;
    public event Action? OnRewardedAdClosed;
    public event Action? OnRewardedAdCompleted;
    public event Action? OnRewardedAdClicked;

    /// <summary>A return-to-app ad could not be shown (the text says why).</summary>
    public event Action<string>? OnAppReturnAdFailedToShow;

    public void SetAppReturnAdsEnabled(bool enabled) => AppReturnAdsEnabled = enabled;

    public BannerView CreateBannerView(BannerSize size) => new(size);

    public void LoadAd(MediationAdKind kind)
    {
        if (_fill[(int)kind] != Fill.Empty) return;
        _fill[(int)kind] = Fill.Loading;
        _readyAt[(int)kind] = SdkHost.Runtime.Time.RealNow + MediationSettings.LoadSeconds;
    }

    public bool IsReadyAd(MediationAdKind kind) => _fill[(int)kind] == Fill.Ready;

    /// <summary>
    /// Shows a ready ad (the placement only names it on the overlay); an ad that is not ready, or one asked for while
    /// another covers the screen (a return-to-app ad), is not shown and stays as it was.
    /// </summary>
    public void ShowAd(MediationAdKind kind, string placement)
    {
        if (_fill[(int)kind] != Fill.Ready || AdsScreens.For(SdkHost.Runtime).IsFullScreenShown) return;
        _fill[(int)kind] = Fill.Empty;
        AdsScreens.For(SdkHost.Runtime).ShowFullScreen(kind, placement);
    }

    /// <summary>The frame loop's turn: loads that are due come in or fail.</summary>
    internal void Tick(double now)
    {
        for (var kind = 0; kind < _fill.Length; kind++)
        {
            if (_fill[kind] != Fill.Loading || now < _readyAt[kind]) continue;
            var failure = Failure();
            _fill[kind] = failure is null ? Fill.Ready : Fill.Empty;
            if (failure is null) continue;
            var adKind = (MediationAdKind)kind;
            SdkHost.Log.Warning($"[PelkoGames][SDK] Mediation stand-in: {(adKind == MediationAdKind.Interstitial ? "interstitial" : "rewarded")} ad failed to load: {failure}.");
            if (adKind == MediationAdKind.Interstitial) OnInterstitialAdFailedToLoad?.Invoke(failure);
        }
    }

    /// <summary>
    /// The application came back from the background: with return-to-app ads on, one is shown, or its failure told.
    /// False when none was due.
    /// </summary>
    internal bool ReturnToApp(AdsScreens screens)
    {
        if (!AppReturnAdsEnabled || screens.IsFullScreenShown || screens.IsConsentShown) return false;
        if (Failure() is { } failure)
        {
            SdkHost.Log.Warning($"[PelkoGames][SDK] Mediation stand-in: return-to-app ad failed to show: {failure}.");
            OnAppReturnAdFailedToShow?.Invoke(failure);
            return true;
        }
        screens.ShowReturnToApp();
        return true;
    }

    /// <summary>Why a load or a return-to-app ad fails now: no network, or no ad at the failure rate; none when it succeeds.</summary>
    private static string? Failure()
    {
        if (SdkHost.Runtime.Application.InternetReachability == NetworkReachability.NotReachable) return "No network";
        var rate = MediationSettings.FailureRate;
        if (rate <= 0f) return null;
        return rate >= 1f || SdkHost.Random.Value < rate ? "No fill" : null;
    }

    internal void RaiseShown(MediationAdKind kind) => (kind == MediationAdKind.Interstitial ? OnInterstitialAdShown : OnRewardedAdShown)?.Invoke();

    internal void RaiseClosed(MediationAdKind kind) => (kind == MediationAdKind.Interstitial ? OnInterstitialAdClosed : OnRewardedAdClosed)?.Invoke();

    internal void RaiseClicked(MediationAdKind kind) => (kind == MediationAdKind.Interstitial ? OnInterstitialAdClicked : OnRewardedAdClicked)?.Invoke();

    internal void RaiseCompleted() => OnRewardedAdCompleted?.Invoke();
}
