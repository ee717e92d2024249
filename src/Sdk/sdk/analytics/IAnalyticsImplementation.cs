/*
 * SDKSelector creates one to suit the store build, and PelkoSDK hands it to AnalyticsManager with
 * the start-up record.
 */
namespace Module.GeneralSDK;

/// <summary>An analytics backend behind the analytics manager. Parameters keep their order of insertion.</summary>
public interface IAnalyticsImplementation
{
    void Initialize(PelkoSDK.InitialData initialData);

    void Deinitialize();

    /// <summary>
    /// Null parameters are allowed and stand for an event without any.
    /// </summary>
    void SendDesignEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams);

    void SendLevelStartEvent(int level, string? levelId, AnalyticKeys.LevelType levelType);

    void SendLevelCompleteEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress);

    void SendLevelFailedEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress);

    void ShowRateUs();

    /// <summary>
    /// Comes after Initialize; the Google Play backend subscribes to ad events here and
    /// unsubscribes in Deinitialize.
    /// </summary>
    void Connect();
}
