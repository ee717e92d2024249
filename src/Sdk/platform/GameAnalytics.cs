namespace Module.GeneralSDK.Platform;

public enum GAProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

public enum GAAdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4 }

public enum GAAdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6 }

/// <summary>The answers to a tracking-authorisation request; whichever comes, the listener starts the client.</summary>
public interface IGameAnalyticsATTListener
{
    void GameAnalyticsATTListenerNotDetermined();

    void GameAnalyticsATTListenerRestricted();

    void GameAnalyticsATTListenerDenied();

    void GameAnalyticsATTListenerAuthorized();
}

/// <summary>
/// Our game-analytics stand-in. Started, it appends every progression, design and ad event to the events file
/// (<see cref="AnalyticsEvents"/>) with "service":"game-analytics"; before it is started its events are dropped
/// (said once in the log), as the service's own client drops them. Its remote configuration is
/// <see cref="RemoteConfig"/>. Main thread only.
/// </summary>
public static class GameAnalytics
{
    public const string Service = "game-analytics";

    private static bool s_droppedTold;

    static GameAnalytics() => SdkHost.Reset += () =>
    {
        Initialized = false;
        s_droppedTold = false;
    };

    public static bool Initialized { get; private set; }

    /// <summary>
    /// Starts the client with the keys of the Google Play settings. The secret key is only checked for being
    /// there: it goes into no event and no log line.
    /// </summary>
    public static void Initialize()
    {
        var settings = GooglePlaySDKSettings.asset.Value;
        if (settings.androidGameAnalyticsGameKey.Length == 0 || settings.androidGameAnalyticsSecretKey.Length == 0)
        {
            SdkHost.Log.Warning("[PelkoGames][Analytics] GameAnalytics has no keys in its settings and does not start.");
            return;
        }
        Initialized = true;
    }

    /// <summary>On the desktop there is nobody to ask: the answer is "authorised" at once.</summary>
    public static void RequestTrackingAuthorization(IGameAnalyticsATTListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listener.GameAnalyticsATTListenerAuthorized();
    }

    public static void NewDesignEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? customFields, bool mergeFields)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Record(json =>
        {
            json.WriteString("kind", "design");
            json.WriteString("event", eventName);
            AnalyticsEvents.WriteFields(json, "fields", customFields);
        });
    }

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string progression03,
        IReadOnlyList<KeyValuePair<string, object?>>? customFields, bool mergeFields)
    {
        Record(json =>
        {
            json.WriteString("kind", "progression");
            json.WriteString("status", status.ToString());
            json.WriteStartArray("parts");
            json.WriteStringValue(progression01);
            json.WriteStringValue(progression02);
            json.WriteStringValue(progression03);
            json.WriteEndArray();
            AnalyticsEvents.WriteFields(json, "fields", customFields);
        });
    }

    public static void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string? adPlacement)
    {
        Record(json =>
        {
            json.WriteString("kind", "ad");
            json.WriteString("action", adAction.ToString());
            json.WriteString("adType", adType.ToString());
            json.WriteString("network", adSdkName);
            if (adPlacement is null) json.WriteNull("placement");
            else json.WriteString("placement", adPlacement);
        });
    }

    public static string GetRemoteConfigsValueAsString(string key, string defaultValue) => RemoteConfig.GetRemoteConfigsValueAsString(key, defaultValue);

    private static void Record(Action<System.Text.Json.Utf8JsonWriter> body)
    {
        if (!Initialized)
        {
            if (!s_droppedTold) SdkHost.Log.Warning("[PelkoGames][Analytics] GameAnalytics is not started; its events are not recorded.");
            s_droppedTold = true;
            return;
        }
        AnalyticsEvents.Append(Service, body);
    }
}
