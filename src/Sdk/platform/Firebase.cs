namespace Module.GeneralSDK.Platform;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavilableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>
/// Our mobile-analytics stand-in: the dependency check answers on a worker thread of the task system, and the
/// default application instance is all there is. It sends nothing.
/// </summary>
public sealed class FirebaseApp
{
    private static readonly FirebaseApp s_default = new();

    static FirebaseApp() => SdkHost.Reset += () => CheckResult = DependencyStatus.Available;

    private FirebaseApp() { }

    public static FirebaseApp DefaultInstance => s_default;

    /// <summary>What the next dependency check answers; tests set a failure here.</summary>
    internal static DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var result = CheckResult;
        return Task.Run(() => result);
    }
}
