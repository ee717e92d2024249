using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using TerraRace.Engine.Storage;

namespace Module.GeneralSDK;

/// <summary>
/// The content check's look at the SDK's settings assets: each file must read, and the selector must have an
/// entry for every store a build can be made for. A store build whose entry is missing plays without ads.
/// </summary>
public static class SdkSettingsCheck
{
    /// <summary>
    /// The faults of the settings under <paramref name="contentRoot"/>/PelkoSDK, or of the shipped ones when that
    /// folder has none, each as "file: field: problem".
    /// </summary>
    public static IReadOnlyList<string> Check(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        var root = Directory.Exists(Path.Combine(contentRoot, "PelkoSDK")) ? contentRoot : Path.Combine(AppContext.BaseDirectory, "data");
        var resources = new Resources(root);
        var faults = new List<string>();
        if (Read(resources, SDKSelector.AssetPath, SdkAssetJson.Default.SDKSelector, faults) is { } selector)
        {
            var file = resources.Resolve(SDKSelector.AssetPath);
            var entries = selector.data ?? [];
            if (selector.data is null) faults.Add($"{file}: data: missing");
            foreach (var store in Enum.GetValues<BuildStoreType>())
            {
                if (store == BuildStoreType.None || entries.Any(e => e?.buldStoreType == store)) continue;
                faults.Add($"{file}: data: no entry for buldStoreType {store}; a {store} build would play without ads");
            }
        }
        Read(resources, GooglePlaySDKSettings.AssetPath, SdkAssetJson.Default.GooglePlaySDKSettings, faults);
        Read(resources, ProjectSettingsSelector.AssetPath, SdkAssetJson.Default.ProjectSettingsSelector, faults);
        return faults;
    }

    private static T? Read<T>(Resources resources, string path, JsonTypeInfo<T> type, List<string> faults) where T : class
    {
        var file = resources.Resolve(path);
        try
        {
            return resources.Load(path, type);
        }
        catch (FileNotFoundException)
        {
            faults.Add($"{file}: missing");
        }
        catch (InvalidDataException e)
        {
            var field = e.InnerException is JsonException { Path: { Length: > 0 } p } ? p : "$";
            faults.Add($"{file}: {field}: {e.InnerException?.Message ?? e.Message}");
        }
        return null;
    }
}
