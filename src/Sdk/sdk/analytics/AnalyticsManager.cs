namespace Module.GeneralSDK;

/// <summary>The single front through which the game reports to analytics; it forwards every report to one backend.</summary>
public sealed class AnalyticsManager
{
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
}
