using System.Globalization;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;

namespace TerraRace.App;

/// <summary>
/// The ad conditions a tester asks for on the command line: the share of ad loads that fill, no network from the
/// start, or a network that goes away later. Applied when the run starts, after the SDK has bound to it.
/// </summary>
public static class AdConditions
{
    public const string ObjectName = "Network switch";

    public static void Apply(Runtime runtime, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (!options.HasAdConditions) return;
        runtime.AddStartupStep(r =>
        {
            MediationSettings.FailureRate = 1f - options.AdFill;
            if (options.AdFill < 1f) r.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Ad fill: {options.AdFill:0.###} of the ad loads succeed (--ad-fill)."));
            if (options.Offline) GoOffline(r, "from the start (--offline)");
            if (options.OfflineAfter is { } after)
            {
                var obj = r.CreateObject(ObjectName);
                obj.AddComponent<NetworkCutoff>(c => c.At = after);
                r.DontDestroyOnLoad(obj);
            }
        });
    }

    internal static void GoOffline(Runtime runtime, string when)
    {
        runtime.Application.InternetReachability = NetworkReachability.NotReachable;
        runtime.Log.Info($"Network: not reachable {when}.");
    }

    /// <summary>Takes the network away once the engine's wall clock reaches <see cref="At"/> seconds.</summary>
    public sealed class NetworkCutoff : Behaviour
    {
        public float At { get; set; }

        protected override void Update()
        {
            if (Time.RealNow < At || Runtime.Application.InternetReachability == NetworkReachability.NotReachable) return;
            GoOffline(Runtime, string.Create(CultureInfo.InvariantCulture, $"after {At:0.###} s (--offline-after)"));
            Enabled = false;
        }
    }
}
