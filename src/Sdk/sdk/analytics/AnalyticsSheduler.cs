
using TerraRace.Engine.Core;

namespace Module.GeneralSDK;

/// <summary>
/// Counts sessions and their real time, and reports "session_start" and "session_finish" as design events. The
/// engine raises no focus event when the application starts focused, so the start counts as the first focus
/// gained. A session start seen before analytics runs is reported once it does.
/// </summary>
public sealed class AnalyticsSheduler : Behaviour
{
    public const string ObjectName = "AnalyticsSheduler";

    private static bool isInitialized;

    private bool _startPending;

    static AnalyticsSheduler() => SdkHost.Reset += () => isInitialized = false;

    internal static bool IsCreated => isInitialized;

    /// <summary>Run once when the application starts, before the first scene is loaded.</summary>
    internal static void Initialize()
    {
        if (isInitialized) return;
        SdkHost.CreatePersistent<AnalyticsSheduler>(ObjectName);
        isInitialized = true;
    }

    /// <summary>When created (main thread).</summary>
    protected override void Awake()
    {
        if (Application.IsFocused) SessionStarted();
    }

    /// <summary>Every frame (main thread).</summary>
    protected override void Update()
    {
        AnalyticsPrefs.AddSessionTime(Time.RealDeltaTime);
        if (_startPending && Analytics is { } analytics)
        {
            _startPending = false;
            analytics.SendSessionStartEvent(AnalyticsPrefs.SessionsCount);
        }
    }

    /// <summary>When the window gains or loses focus (step 2 of the frame, main thread).</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            SessionStarted();
            return;
        }
        // A session whose start was never reported is not reported as finished either.
        if (_startPending) return;
        Analytics?.SendSessionFinishEvent(AnalyticsPrefs.SessionsCount, AnalyticsPrefs.SessionsTime);
    }

    private void SessionStarted()
    {
        AnalyticsPrefs.IncrementSessions();
        AnalyticsPrefs.ResetSessionsTime();
        if (Analytics is { } analytics) analytics.SendSessionStartEvent(AnalyticsPrefs.SessionsCount);
        else _startPending = true;
    }

    // Asked without the not-initialised complaint: before the SDK starts there is simply nobody to tell.
    private static AnalyticsManager? Analytics => PelkoSDK.IsInitialized && PelkoSDK.ExistingAnalyticsManager is { IsActivated: true } manager ? manager : null;
}
