using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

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
        GameKey = "";
        ManualSessionHandling = false;
        Build = null;
    };

    public static bool Initialized { get; private set; }

    /// <summary>The public game key the client started with.</summary>
    public static string GameKey { get; private set; } = "";

    /// <summary>
    /// Sessions are the game's to start: the client records nothing until one is started, and nothing in this game
    /// starts one, so its events are dropped. Off by default and in the applied settings.
    /// </summary>
    public static bool ManualSessionHandling { get; private set; }

    /// <summary>The build number every event carries (the selected build profile's version code), when the settings ask for it.</summary>
    public static string? Build { get; private set; }

    /// <summary>
    /// Starts the client with its own settings, where the Google Play settings' apply step writes them (game key at
    /// Android's place, session handling, build number); without that file, with the Google Play settings' game key
    /// and the client's defaults. The secret key is only checked for being there: it goes into no event and no log line.
    /// </summary>
    public static void Initialize()
    {
        var settings = GooglePlaySDKSettings.asset.Value;
        var file = GooglePlaySDKSettings.ReadObject(SdkHost.Runtime.DataFolder.Combine(GooglePlaySDKSettings.AnalyticsSettingsFile));
        var gameKey = file is null ? settings.androidGameAnalyticsGameKey : AndroidGameKey(file);
        if (gameKey.Length == 0 || settings.androidGameAnalyticsSecretKey.Length == 0)
        {
            SdkHost.Log.Warning("[PelkoGames][Analytics] GameAnalytics has no keys in its settings and does not start.");
            return;
        }
        GameKey = gameKey;
        ManualSessionHandling = Flag(file, "manualSessionHandling");
        Build = Flag(file, "useBuildNumber") ? BuildNumber() : null;
        Initialized = true;
    }

    /// <summary>The game key at Android's place in the platform list; empty when Android is not listed.</summary>
    private static string AndroidGameKey(JsonObject file)
    {
        if (file["platforms"] is not JsonArray platforms || file["gameKeys"] is not JsonArray keys) return "";
        for (var i = 0; i < platforms.Count && i < keys.Count; i++)
        {
            if (GooglePlaySDKSettings.Text(platforms[i]) == GooglePlaySDKSettings.AndroidPlatform) return GooglePlaySDKSettings.Text(keys[i]) ?? "";
        }
        return "";
    }


    private static bool Flag(JsonObject? file, string name) => file?[name] is JsonValue value && value.GetValueKind() == JsonValueKind.True;

    private static string? BuildNumber()
    {
        foreach (var profile in ProjectSettingsSelector.asset.Value.data)
        {
            if (profile.IsSelected) return profile.BundleVersionCode.ToString(CultureInfo.InvariantCulture);
        }
        return null;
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

    private static void Record(Action<Utf8JsonWriter> body)
    {
        if (!Initialized || ManualSessionHandling)
        {
            if (!s_droppedTold) SdkHost.Log.Warning(Initialized
                ? "[PelkoGames][Analytics] GameAnalytics handles sessions manually and none was started; its events are not recorded."
                : "[PelkoGames][Analytics] GameAnalytics is not started; its events are not recorded.");
            s_droppedTold = true;
            return;
        }
        var build = Build;
        AnalyticsEvents.Append(Service, build is null ? body : json =>
        {
            json.WriteString("build", build);
            body(json);
        });
    }
}
