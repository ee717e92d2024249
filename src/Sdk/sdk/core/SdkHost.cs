
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;

namespace Module.GeneralSDK;

/// <summary>
/// The engine run the SDK works in: its log, preferences store, application state, random source and the objects
/// the SDK creates. The SDK's state is process-wide; a new engine run attached here starts the SDK afresh, as a
/// new application start does.
/// </summary>
public static class SdkHost
{
    private static Runtime? s_runtime;
    private static RandomSource? s_random;

    /// <summary>Raised when a new engine run is attached, after the old run's SDK state has been dropped.</summary>
    internal static event Action? Reset;

    public static bool IsAttached => s_runtime is not null;

    public static Runtime Runtime => s_runtime ?? throw new InvalidOperationException(
        "PelkoSDK has no engine to run in: call SdkStartup.Register(runtime) before the first scene loads.");

    internal static Log Log => Runtime.Log;

    /// <summary>
    /// A content folder given on the command line: its "PelkoSDK" folder, when it has one, holds the settings
    /// assets in place of the run's resources. Null: the run's resources.
    /// </summary>
    public static string? ContentRoot { get; set; }

    /// <summary>Where the settings assets are read from.</summary>
    internal static Resources SettingsResources =>
        ContentRoot is { } root && Directory.Exists(Path.Combine(root, "PelkoSDK")) ? new Resources(root) : Runtime.Resources;

    internal static Preferences Prefs => Runtime.Prefs;

    /// <summary>The wall clock (UTC) of ad watch times and time away; tests put a clock of their own here.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The SDK's own random source, seeded from the run's seed, so ads never shift the game's random sequence.
    /// </summary>
    internal static RandomSource Random => s_random ??= Runtime.Options.Seed is { } seed ? new RandomSource(unchecked(seed * 31 + 7)) : new RandomSource();

    /// <summary>A new object of the run with one component, kept across scene loads (the SDK's start-up objects).</summary>
    internal static T CreatePersistent<T>(string name) where T : Behaviour, new()
    {
        var obj = Runtime.CreateObject(name);
        var component = obj.AddComponent<T>();
        Runtime.DontDestroyOnLoad(obj);
        return component;
    }

    /// <summary>
    /// Binds the SDK to <paramref name="runtime"/>; a different run than before drops the SDK state of the old one.
    /// False when the SDK was bound to this run already.
    /// </summary>
    internal static bool Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (s_runtime == runtime) return false;
        s_runtime = runtime;
        s_random = null;
        Reset?.Invoke();
        return true;
    }
}
