using System.Globalization;
using Module.GeneralSDK.Platform;

namespace Module.GeneralSDK;

/// <summary>
/// What every analytics backend shares: a level report becomes a fixed, ordered set of parameters with the running
/// level position and the level time, is handed to the backend's hook and written to the log.
/// </summary>
public abstract class BaseAnalyticsImplementation : IAnalyticsImplementation
{
    public const string CurrentLevelPositionKeyFormat = "{0}_CurrentLevelPosition";
    public const string LevelCycleNumberKey = "level_cycle_number";
    public const string LevelPositionKey = "level_position";
    public const string LevelTypeKey = "level_type";
    public const string LevelSecondsKey = "level_seconds";
    public const string LevelProgressKey = "level_progress";
    public const string LevelResultKey = "level_result";

    /// <summary>When the last level start was reported in this run; none before the first.</summary>
    protected DateTimeOffset? levelStartTime;

    protected PelkoSDK.InitialData? initialData;

    public abstract SDKAdsType SDKAdsType { get; }

    public virtual void Initialize(PelkoSDK.InitialData initialData) => this.initialData = initialData ?? throw new ArgumentNullException(nameof(initialData));

    public virtual void Deinitialize() { }

    public virtual void Connect() { }

    public abstract void ShowRateUs();

    public virtual void SendDesignEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams) => DebugLogEvent(eventName, eventParams);

    public virtual void SendLevelStartEvent(int level, string? levelId, AnalyticKeys.LevelType levelType)
    {
        levelId = IdOf(level, levelId);
        List<KeyValuePair<string, object?>> parameters =
        [
            new(LevelCycleNumberKey, level),
            new(LevelPositionKey, CurrentLevelPosition),
            new(LevelTypeKey, levelType),
        ];
        levelStartTime = SdkHost.Clock.GetLocalNow();
        SendLevelStartEventImplementation(level, levelId, levelType, parameters);
        DebugLogEvent("LevelStart", parameters);
    }

    protected abstract void SendLevelStartEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, IReadOnlyList<KeyValuePair<string, object?>> eventParams);

    public virtual void SendLevelCompleteEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress)
    {
        var parameters = EndParameters(level, levelType, levelResult, levelProgress);
        SendLevelCompleteEventImplementation(level, IdOf(level, levelId), levelType, levelResult, levelProgress, parameters);
        DebugLogEvent("LevelComplete", parameters);
        CurrentLevelPosition++;
    }

    protected abstract void SendLevelCompleteEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress,
        IReadOnlyList<KeyValuePair<string, object?>> eventParams);

    public virtual void SendLevelFailedEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress)
    {
        var parameters = EndParameters(level, levelType, levelResult, levelProgress);
        SendLevelFailedEventImplementation(level, IdOf(level, levelId), levelType, levelResult, levelProgress, parameters);
        DebugLogEvent("LevelFail", parameters);
    }

    protected abstract void SendLevelFailedEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress,
        IReadOnlyList<KeyValuePair<string, object?>> eventParams);

    /// <summary>The running, never wrapped number of the level being played, counted per backend kind; 1 on a fresh install.</summary>
    protected int CurrentLevelPosition
    {
        get => SdkHost.Prefs.GetInt(CurrentLevelPositionKey, 1);
        set => SdkHost.Prefs.SetInt(CurrentLevelPositionKey, value);
    }

    internal string CurrentLevelPositionKey => string.Format(CultureInfo.InvariantCulture, CurrentLevelPositionKeyFormat, SDKAdsType);

    /// <summary>
    /// Whole seconds since the last level start, cut toward zero. Measured between instants, so a change of time
    /// zone or summer time does not count; 0 without a start in this run or when the clock was set back.
    /// </summary>
    protected int GetLevelSeconds()
    {
        if (levelStartTime is not { } start) return 0;
        var seconds = (SdkHost.Clock.GetLocalNow() - start).TotalSeconds;
        return seconds <= 0 ? 0 : seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }

    protected static void DebugLogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams) =>
        SdkHost.Log.Info(AnalyticsText.Line("[PelkoGames][Analytics] Send event name = " + eventName + ". ", eventParams, "; "));

    private static string IdOf(int level, string? levelId) =>
        string.IsNullOrEmpty(levelId) ? level.ToString(CultureInfo.InvariantCulture) : levelId;

    private List<KeyValuePair<string, object?>> EndParameters(int level, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress) =>
    [
        new(LevelCycleNumberKey, level),
        new(LevelPositionKey, CurrentLevelPosition),
        new(LevelTypeKey, levelType),
        new(LevelSecondsKey, GetLevelSeconds()),
        new(LevelProgressKey, levelProgress),
        new(LevelResultKey, levelResult),
    ];
}
