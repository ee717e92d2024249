using System.Globalization;
using Module.GeneralSDK.Platform;

namespace Module.GeneralSDK;

/// <summary>The single front through which the game reports to analytics; it forwards every report to one backend. Main thread only.</summary>
public sealed class AnalyticsManager
{
    public const int DefaultLevelProgress = 100;
    public const string TutorialStepKey = "tutorial_step";
    public const string SessionNumberKey = "session_number";
    public const string SessionTimeKey = "time";

    private IAnalyticsImplementation? analyticsImplementation;

    /// <summary>Between <see cref="Initialize"/> and <see cref="Deinitialize"/>.</summary>
    public bool IsActivated { get; private set; }

    internal IAnalyticsImplementation? Implementation => analyticsImplementation;

    internal void Initialize(PelkoSDK.InitialData initialData, IAnalyticsImplementation implementation)
    {
        analyticsImplementation = implementation ?? throw new ArgumentNullException(nameof(implementation));
        implementation.Initialize(initialData);
        IsActivated = true;
    }

    internal void Deinitialize()
    {
        analyticsImplementation?.Deinitialize();
        IsActivated = false;
    }

    internal void Connect() => analyticsImplementation?.Connect();

    /// <summary>Logs the event, then hands it to the backend as it is; <paramref name="eventParams"/> may be absent.</summary>
    public void SendDesignEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams = null)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        SdkHost.Log.Info(AnalyticsText.Line("[Module.Analytics] Send event name = " + eventName + ".\n", eventParams, ";\n"));
        Backend.SendDesignEvent(eventName, eventParams);
    }

    public void SendLevelStartEvent(int levelNumber, string? levelId, AnalyticKeys.LevelType levelType) =>
        Backend.SendLevelStartEvent(levelNumber, IdOf(levelNumber, levelId), levelType);

    /// <summary>Without <paramref name="levelProgress"/> the backend is told 100.</summary>
    public void SendLevelCompleteEvent(int levelNumber, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int? levelProgress = null) =>
        Backend.SendLevelCompleteEvent(levelNumber, IdOf(levelNumber, levelId), levelType, levelResult, levelProgress ?? DefaultLevelProgress);

    /// <summary>Without <paramref name="levelProgress"/> the backend is told 100.</summary>
    public void SendLevelFailedEvent(int levelNumber, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int? levelProgress = null) =>
        Backend.SendLevelFailedEvent(levelNumber, IdOf(levelNumber, levelId), levelType, levelResult, levelProgress ?? DefaultLevelProgress);

    public void SendTutorialStartEvent(string tutorialStep) =>
        SendDesignEvent(AnalyticKeys.TutorialStart, [new(TutorialStepKey, tutorialStep)]);

    public void SendTutorialFinishEvent(string tutorialStep) =>
        SendDesignEvent(AnalyticKeys.TutorialFinish, [new(TutorialStepKey, tutorialStep)]);

    public void ShowRateUs() => Backend.ShowRateUs();

    /// <summary>Sent as the design event "session_start" with "session_number".</summary>
    public void SendSessionStartEvent(int sessionNumber) =>
        SendDesignEvent(AnalyticKeys.SessionStart, [new(SessionNumberKey, sessionNumber)]);

    /// <summary>Sent as the design event "session_finish" with "session_number" and "time", the seconds rounded to two decimals (halves to even), as text.</summary>
    public void SendSessionFinishEvent(int sessionNumber, float time) =>
        SendDesignEvent(AnalyticKeys.SessionFinish, [new(SessionNumberKey, sessionNumber), new(SessionTimeKey, SessionTimeText(time))]);

    internal static string SessionTimeText(float time) =>
        Math.Round((double)time, 2, MidpointRounding.ToEven).ToString("0.00", CultureInfo.InvariantCulture);

    private static string IdOf(int levelNumber, string? levelId) =>
        string.IsNullOrEmpty(levelId) ? levelNumber.ToString(CultureInfo.InvariantCulture) : levelId;

    private IAnalyticsImplementation Backend => analyticsImplementation ?? throw new InvalidOperationException("The analytics manager was used before Initialize.");
}
