
using TerraRace.Engine.Core;

namespace Module.GeneralSDK;

/// <summary>The SDK's start-up steps, run by the engine when the application starts, before the first scene loads.</summary>
public static class SdkStartup
{
    /// <summary>
    /// Binds the SDK to <paramref name="runtime"/> (a new run starts the SDK afresh) and adds its start-up steps;
    /// they run once per run however often this is called.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SdkHost.Attach(runtime);
        runtime.AddStartupStep(Run);
    }

    private static void Run(Runtime runtime)
    {
        SdkHost.Attach(runtime);
        if (ApplicationUtil.IsCreated) return;
        ApplicationUtil.Initialize();
        AdsLifecycle.Initialize();
        AnalyticsSheduler.Initialize();
        Platform.RemoteConfigWatcher.Create(runtime);
    }
}
