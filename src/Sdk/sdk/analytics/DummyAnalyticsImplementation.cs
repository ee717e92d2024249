namespace Module.GeneralSDK;

/// <summary>
/// The do-nothing analytics backend of the development build and of stores without analytics: level reports still
/// keep the level position and timer and write their log lines; nothing goes anywhere.
/// </summary>
public sealed class DummyAnalyticsImplementation : BaseAnalyticsImplementation
{
    public override SDKAdsType SDKAdsType => SDKAdsType.None;

    public override void ShowRateUs() { }

    protected override void SendLevelStartEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, IReadOnlyList<KeyValuePair<string, object?>> eventParams) { }

    protected override void SendLevelCompleteEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress,
        IReadOnlyList<KeyValuePair<string, object?>> eventParams) { }

    protected override void SendLevelFailedEventImplementation(int level, string levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress,
        IReadOnlyList<KeyValuePair<string, object?>> eventParams) { }
}
