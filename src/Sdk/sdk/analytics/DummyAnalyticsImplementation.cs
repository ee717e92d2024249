namespace Module.GeneralSDK;

/// <summary>The do-nothing analytics backend of the development build and of stores without analytics.</summary>
public sealed class DummyAnalyticsImplementation : IAnalyticsImplementation
{
    public SDKAdsType SDKAdsType => SDKAdsType.None;

    public void Initialize(PelkoSDK.InitialData initialData) => ArgumentNullException.ThrowIfNull(initialData);

    public void Deinitialize() { }

    public void Connect() { }

    public void ShowRateUs() { }

    public void SendDesignEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams) { }

    public void SendLevelStartEvent(int level, string? levelId, AnalyticKeys.LevelType levelType) { }

    public void SendLevelCompleteEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress) { }

    public void SendLevelFailedEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress) { }
}
