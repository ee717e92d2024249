/*
 * Answers AdsManager's question whether an ad may be shown now, from stored watch times,
 * RemoteConfig values and a level index supplied by a delegate. Initialize copies the remote
 * numbers into fields and subscribes to later updates until Deinitialize, while placement switches
 * are looked up afresh on each question. AdsManager records a watch time when a full-screen ad
 * opens and again when it closes, so a cooldown runs from the later of the two.
 */
using System.Globalization;
using Module.GeneralSDK.Platform;

namespace Module.GeneralSDK;

/// <summary>
/// Decides whether an ad may be proposed at all: interstitials are kept apart from each other and from rewarded
/// videos, held back in the first levels, and switched off per placement by remote configuration.
/// </summary>
public class AdsLimiter
{
    public const string LastWatchTimeKeyFormat = "last_interstitial_watch_time_{0}";
    public const string CooldownAfterInterstitialKey = "inters_cd";
    public const string CooldownAfterVideoKey = "inters_cd_rv";
    public const string StartLevelKey = "inters_level";

    /// <summary>
    /// Initialize replaces this: with inters_cd absent it becomes 1, and 30 stays just when the
    /// remote text is not a whole number.
    /// </summary>
    protected int interstitialsCooldownAfterInterstitial = 30;
    protected int interstitialsCooldownAfterVideo = 30;
    protected int interstitialsStartLevel = 2;
    public readonly AdPlacementsLimiter adPlacementsLimiter = new();
    private readonly Func<int> _getCurrentLevelIndex;
    /// <summary>
    /// Holds key and text of unreadable stored times, so repeated availability checks warn once per
    /// value.
    /// </summary>
    private readonly HashSet<string> _reportedBadTimes = [];

    public AdsLimiter(Func<int> _GetCurrentLevelIndex)
    {
        ArgumentNullException.ThrowIfNull(_GetCurrentLevelIndex);
        _getCurrentLevelIndex = _GetCurrentLevelIndex;
    }

    public virtual bool CanProposeAdsInGame => true;

    protected virtual Func<int> GetCurrentLevelIndex => _getCurrentLevelIndex;

    internal int CooldownAfterInterstitial => interstitialsCooldownAfterInterstitial;
    internal int CooldownAfterVideo => interstitialsCooldownAfterVideo;
    internal int StartLevel => interstitialsStartLevel;

    public virtual void Initialize()
    {
        UpdateRemoteConfigs();
        // The event is static and keeps this limiter referenced until Deinitialize; a second
        // Initialize without one would subscribe twice.
        RemoteConfig.OnRemoteConfigsUpdated += UpdateRemoteConfigs;
    }

    public virtual void Deinitialize() => RemoteConfig.OnRemoteConfigsUpdated -= UpdateRemoteConfigs;

    public virtual bool IsAdProposeAvailable(AdType adType, string placement)
    {
        // Both checks run before the kind is examined, so an interstitial's placement result is
        // logged even when its cooldown has not passed.
        var passed = IsMinSecondsBetweenAdsPassed(adType);
        var enabled = adPlacementsLimiter.IsPlacementEnabled(adType, placement);
        if (adType != AdType.Interstitial) return passed && enabled;
        var level = GetCurrentLevelIndex();
        // With a start level of 2, index 0 is refused and index 1 is allowed.
        return passed && enabled && level >= interstitialsStartLevel - 1;
    }

    protected virtual void UpdateRemoteConfigs()
    {
        interstitialsCooldownAfterInterstitial = Remote(CooldownAfterInterstitialKey, "1", interstitialsCooldownAfterInterstitial);
        interstitialsCooldownAfterVideo = Remote(CooldownAfterVideoKey, "30", interstitialsCooldownAfterVideo);
        interstitialsStartLevel = Remote(StartLevelKey, "2", interstitialsStartLevel);
    }

    public bool IsMinSecondsBetweenAdsPassed(AdType adType)
    {
        switch (adType)
        {
            case AdType.RewardedVideo or AdType.Banner:
                return true;
            case AdType.Interstitial:
                var now = SdkHost.Clock.GetUtcNow().UtcDateTime;
                // Strictly more than the cooldown must pass: with 30, exactly 30 seconds is
                // refused. A never-watched ad gives DateTime.MinValue, so the elapsed time is
                // centuries and passes.
                if (!((now - GetLastAdWatchTime(AdType.Interstitial)).TotalSeconds > interstitialsCooldownAfterInterstitial)) return false;
                return (now - GetLastAdWatchTime(AdType.RewardedVideo)).TotalSeconds > interstitialsCooldownAfterVideo;
            default:
                SdkHost.Log.Info($"[PelkoGames] Not Implemented logic for adType={adType}");
                return true;
        }
    }

    public void UpdateLastAdWatchTime(AdType adType) => SetLastAdWatchTime(adType, SdkHost.Clock.GetUtcNow().UtcDateTime);

    internal static string WatchTimeKey(AdType adType) => string.Format(CultureInfo.InvariantCulture, LastWatchTimeKeyFormat, adType);

    /// <summary>The stored time, packed as ticks + 2^62 (UTC); absent or empty is "never watched", and so is a value that is not a number.</summary>
    private DateTime GetLastAdWatchTime(AdType adType)
    {
        var key = WatchTimeKey(adType);
        var text = SdkHost.Prefs.GetString(key, "");
        if (text.Length == 0) return DateTime.MinValue;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
        {
            try
            {
                // FromBinary throws ArgumentException for ticks outside the DateTime range; the
                // empty catch lets such a number reach the same warning as non-numeric text.
                return DateTime.FromBinary(packed).ToUniversalTime();
            }
            catch (ArgumentException)
            {
            }
        }
        if (_reportedBadTimes.Add(key + "=" + text))
            SdkHost.Log.Warning($"[PelkoGames] The stored {key} \"{text}\" is not a time; it counts as never watched.");
        return DateTime.MinValue;
    }

    private static void SetLastAdWatchTime(AdType adType, DateTime dateTime) =>
        SdkHost.Prefs.SetString(WatchTimeKey(adType), DateTime.SpecifyKind(dateTime, DateTimeKind.Utc).ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// An absent key is parsed from the default text, so removing a key restores the default; text
    /// that is present but unparsable, such as "4.5" or a number beyond int, keeps the current
    /// value.
    /// </summary>
    private static int Remote(string key, string defaultText, int current) =>
        int.TryParse(RemoteConfig.GetRemoteConfigsValueAsString(key, defaultText), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : current;
}

/// <summary>Per-placement interstitial switches of remote configuration ("p_" + placement, "1" for on, on when absent).</summary>
public sealed class AdPlacementsLimiter
{
    public const string RemoteKeyFormat = "p_{0}";

    public bool IsPlacementEnabled(AdType adType, string placement)
    {
        if (adType != AdType.Interstitial) return true;
        var key = string.Format(CultureInfo.InvariantCulture, RemoteKeyFormat, placement);
        // The match is exact, so "true" or "01" switches the placement off. For bef_result the key
        // is p_bef_result.
        var enabled = string.Equals(RemoteConfig.GetRemoteConfigsValueAsString(key, "1"), "1", StringComparison.Ordinal);
        SdkHost.Log.Info($"### IsPlacementEnabled placement={placement}. result={(enabled ? "True" : "False")}");
        return enabled;
    }
}
