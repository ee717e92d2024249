using System.Globalization;
using TerraRace.Engine.Core;

namespace Module.GeneralSDK;

/// <summary>
/// Counts the interstitials ever shown on this device and reports the 7th and the 15th. The first one placed in a
/// scene stays for the run; a copy in a reloaded scene removes itself without ever listening, so nothing counts twice.
/// </summary>
public sealed class AdsViewer : Behaviour
{
    public const string CountKey = "CountInterstitialShowed";
    public const string EventPrefix = "inters_watched_";

    private static readonly int[] _countsInterstitialToSendEvent = [7, 15];

    private bool _listening;

    static AdsViewer() => SdkHost.Reset += () => Instance = null;

    public static AdsViewer? Instance { get; private set; }

    private static int _countInterstitialShowed
    {
        get => SdkHost.Prefs.GetInt(CountKey, 0);
        set => SdkHost.Prefs.SetInt(CountKey, value);
    }

    /// <summary>When created (main thread).</summary>
    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        if (Instance.Alive() && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        AdsManager.OnAdShowed += Count;
        _listening = true;
    }

    /// <summary>When destroyed (main thread).</summary>
    protected override void OnDestroy()
    {
        if (_listening) AdsManager.OnAdShowed -= Count;
        _listening = false;
        if (Instance == this) Instance = null;
    }

    internal static bool IsNeededCount() => Array.IndexOf(_countsInterstitialToSendEvent, _countInterstitialShowed) >= 0;

    internal static void SendEvent() =>
        PelkoSDK.AnalyticsManager?.SendDesignEvent(EventPrefix + _countInterstitialShowed.ToString(CultureInfo.InvariantCulture));

    private static void Count(object? handler, AdType adType, string? placement)
    {
        if (adType != AdType.Interstitial) return;
        _countInterstitialShowed++;
        if (IsNeededCount()) SendEvent();
    }
}
