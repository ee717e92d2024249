namespace Module.GeneralSDK;

/// <summary>Session bookkeeping: the number of sessions, kept in the preferences store, and the real time of the current one.</summary>
public static class AnalyticsPrefs
{
    public const string SessionsCountKey = "sessions_count_key";

    static AnalyticsPrefs() => SdkHost.Reset += ResetSessionsTime;

    public static int SessionsCount
    {
        get => SdkHost.Prefs.GetInt(SessionsCountKey, 0);
        set => SdkHost.Prefs.SetInt(SessionsCountKey, value);
    }

    /// <summary>Seconds of real time in this session; in memory only.</summary>
    public static float SessionsTime { get; private set; }

    public static void IncrementSessions() => SessionsCount++;

    public static void AddSessionTime(float deltaSeconds) => SessionsTime += deltaSeconds;

    public static void ResetSessionsTime() => SessionsTime = 0f;
}
