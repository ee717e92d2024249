using Module.GeneralSDK;

namespace TerraRace.Game.Tests;

public enum ELevelEvent { Start, Complete, Fail }

/// <summary>A level report as the analytics backend received it.</summary>
public readonly record struct LevelReport(ELevelEvent Event, int Number, string Id);

/// <summary>An analytics backend that writes down the level reports it receives, with all their arguments.</summary>
public sealed class RecordingAnalytics : IAnalyticsImplementation
{
    public List<LevelReport> Reports { get; } = [];

    /// <summary>"Complete 4 4 Common Win 100": event, number, id, type, then result and progress when given.</summary>
    public List<string> Details { get; } = [];

    public List<string> DesignEvents { get; } = [];

    /// <summary>Starts the SDK of the current run with the dummy ads and this backend; the level controller's own start then does nothing.</summary>
    public static RecordingAnalytics Start()
    {
        var recorder = new RecordingAnalytics();
        PelkoSDK.Initialize(new PelkoSDK.InitialData(), static () => new DummyAdsImplementation(), () => recorder);
        return recorder;
    }

    public void Initialize(PelkoSDK.InitialData initialData) { }

    public void Deinitialize() { }

    public void Connect() { }

    public void ShowRateUs() { }

    public void SendDesignEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? eventParams) => DesignEvents.Add(eventName);

    public void SendLevelStartEvent(int level, string? levelId, AnalyticKeys.LevelType levelType)
    {
        Reports.Add(new LevelReport(ELevelEvent.Start, level, levelId ?? ""));
        Details.Add($"Start {level} {levelId} {levelType}");
    }

    public void SendLevelCompleteEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress)
    {
        Reports.Add(new LevelReport(ELevelEvent.Complete, level, levelId ?? ""));
        Details.Add($"Complete {level} {levelId} {levelType} {levelResult} {levelProgress}");
    }

    public void SendLevelFailedEvent(int level, string? levelId, AnalyticKeys.LevelType levelType, AnalyticKeys.LevelResult levelResult, int levelProgress)
    {
        Reports.Add(new LevelReport(ELevelEvent.Fail, level, levelId ?? ""));
        Details.Add($"Fail {level} {levelId} {levelType} {levelResult} {levelProgress}");
    }
}
