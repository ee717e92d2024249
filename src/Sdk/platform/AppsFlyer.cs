
namespace Module.GeneralSDK.Platform;

/// <summary>
/// Our install-attribution stand-in: once initialised and started, its in-app events go to the events file with
/// "service":"attribution"; before that they are dropped (said once in the log). Main thread only.
/// </summary>
public static class AppsFlyer
{
    public const string Service = "attribution";

    private static bool s_initialized;
    private static bool s_droppedTold;

    static AppsFlyer() => SdkHost.Reset += () =>
    {
        s_initialized = false;
        s_droppedTold = false;
        IsStarted = false;
        IsDebug = false;
    };

    public static bool IsStarted { get; private set; }

    /// <summary>In debug mode every event is also logged.</summary>
    public static bool IsDebug { get; private set; }

    public static void InitSDK(string devKey, string appID)
    {
        ArgumentNullException.ThrowIfNull(devKey);
        ArgumentNullException.ThrowIfNull(appID);
        s_initialized = devKey.Length > 0;
    }

    public static void StartSDK() => IsStarted = s_initialized;

    public static void SetIsDebug(bool shouldEnable) => IsDebug = shouldEnable;

    public static void SendEvent(string eventName, IReadOnlyDictionary<string, string?> eventValues)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(eventValues);
        if (!IsStarted)
        {
            if (!s_droppedTold) SdkHost.Log.Warning("[PelkoGames][Analytics] AppsFlyer is not started; its events are not recorded.");
            s_droppedTold = true;
            return;
        }
        if (IsDebug) SdkHost.Log.Info($"[PelkoGames][Analytics] AppsFlyer event {eventName} ({eventValues.Count} values)");
        AnalyticsEvents.Append(Service, json =>
        {
            json.WriteString("kind", "event");
            json.WriteString("event", eventName);
            json.WriteStartObject("values");
            foreach (var (key, value) in eventValues)
            {
                if (value is null) json.WriteNull(key);
                else json.WriteString(key, value);
            }
            json.WriteEndObject();
        });
    }
}
