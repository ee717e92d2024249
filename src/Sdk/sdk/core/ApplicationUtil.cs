
using TerraRace.Engine.Core;

namespace Module.GeneralSDK;

/// <summary>Lives once for the whole run and turns the application's pause notifications into <see cref="OnApplicationPauseEvent"/>.</summary>
public sealed class ApplicationUtil : Behaviour
{
    public const string ObjectName = "PelkoGames_ApplicationUtil";

    private static bool isInitialized;

    static ApplicationUtil() => SdkHost.Reset += () =>
    {
        isInitialized = false;
        OnApplicationPauseEvent = null;
    };

    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public static event Action<bool>? OnApplicationPauseEvent;

    internal static bool IsCreated => isInitialized;

    /// <summary>Run once when the application starts, before the first scene is loaded.</summary>
    internal static void Initialize()
    {
        if (isInitialized) return;
        SdkHost.CreatePersistent<ApplicationUtil>(ObjectName);
        isInitialized = true;
    }

    /// <summary>When the application is paused or resumed (step 2 of the frame, main thread).</summary>
    protected override void OnApplicationPause(bool paused) => OnApplicationPauseEvent?.Invoke(paused);
}
