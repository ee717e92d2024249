using TerraRace.Engine;

namespace Module.GeneralSDK;

/// <summary>The SDK's start-up steps, run by the engine when the application starts, before the first scene loads.</summary>
public static class SdkStartup
{
    /// <summary>Adds the SDK's start-up steps to <paramref name="runtime"/>; they run once per run however often this is called.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddStartupStep(Run);
    }

    private static void Run(Runtime runtime)
    {
        if (!SdkHost.Attach(runtime)) return;
        ApplicationUtil.Initialize();
        Platform.RemoteConfigWatcher.Create(runtime);
    }
}
