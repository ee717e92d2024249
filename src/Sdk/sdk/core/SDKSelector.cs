using System.Globalization;

namespace Module.GeneralSDK;

/// <summary>The store a build is made for.</summary>
public enum BuildStoreType
{
    None = 0,
    GooglePlay = 1,
    AmazonStore = 2,
    AppStore = 3,
    Editor = 4,
}

public enum BuildType
{
    Unknown = 0,
    Debug = 1,
    Release = 2,
}

/// <summary>An SDK package choice: which ads and analytics backends a store build gets.</summary>
public enum SDKAdsType
{
    None = 0,
    DornalSDK = 1,
    GooglePlay_CAS_GA_FB_AppsFlyer = 2,
}

/// <summary>
/// Settings asset naming the store of this build and mapping each store to an SDK package choice; the SDK asks it
/// for fresh ads and analytics backends when it starts.
/// </summary>
public sealed class SDKSelector : ILoadedAsset
{
    public static readonly string AssetPath = "PelkoSDK" + "/" + nameof(SDKSelector);
    public static readonly ResourceAsset<SDKSelector> asset = new(AssetPath, static () => SdkAssetJson.Default.SDKSelector, brokenRaises: true);

    static SDKSelector() => SdkHost.Reset += asset.Unload;

    /// <summary>The store this run is built for, replacing the asset's (the command line's --store); none keeps the asset's.</summary>
    public static BuildStoreType? StoreOverride { get; set; }

    public BuildStoreType currentBuildStoreType = BuildStoreType.Editor;

    /// <summary>The kind of the last build; for build tooling, nothing reads it at run time.</summary>
    public BuildType LastBuildType { get; set; } = BuildType.Unknown;

    public Data[] data =
    [
        new() { buldStoreType = BuildStoreType.Editor, sdkType = SDKAdsType.None },
        new() { buldStoreType = BuildStoreType.GooglePlay, sdkType = SDKAdsType.GooglePlay_CAS_GA_FB_AppsFlyer },
        new() { buldStoreType = BuildStoreType.AmazonStore, sdkType = SDKAdsType.DornalSDK },
        new() { buldStoreType = BuildStoreType.AppStore, sdkType = SDKAdsType.None },
    ];

    /// <summary>Free text for whoever edits the asset; not read by code.</summary>
    public string sdkInfo = "";

    public sealed class Data
    {
        public BuildStoreType buldStoreType;
        public SDKAdsType sdkType;
    }

    void ILoadedAsset.OnLoaded()
    {
        if (StoreOverride is { } store) currentBuildStoreType = store;
    }

    public static IAdsImplementation CreateCurrentAdsImplementation() => CreateAdsImplementation(CurrentEntry().sdkType);

    public static IAnalyticsImplementation CreateCurrentAnalyticsImplementation() => CreateAnalyticsImplementation(CurrentEntry().sdkType);

    public static IAdsImplementation CreateAdsImplementation(SDKAdsType adsSdkType)
    {
        switch (adsSdkType)
        {
            case SDKAdsType.GooglePlay_CAS_GA_FB_AppsFlyer:
                return new CASAdsImplementation();
            case SDKAdsType.None:
                return new DummyAdsImplementation();
            default:
                SdkHost.Log.Info($"[PelkoGames] Not implemented SDK adsSdkType={adsSdkType}. Returned None");
                return new DummyAdsImplementation();
        }
    }

    public static IAnalyticsImplementation CreateAnalyticsImplementation(SDKAdsType analyticType)
    {
        switch (analyticType)
        {
            case SDKAdsType.GooglePlay_CAS_GA_FB_AppsFlyer:
                return new GooglePlayAnalyticsImplementation();
            case SDKAdsType.None:
                return new DummyAnalyticsImplementation();
            default:
                SdkHost.Log.Info($"[PelkoGames] Not implemented SDK SdkType={analyticType}. Returned None");
                return new DummyAnalyticsImplementation();
        }
    }

    /// <summary>The entry for the current store, <see cref="SDKAdsType.None"/> when there is none.</summary>
    public SDKAdsType GetCurrentAdsSDKType() => Find(this)?.sdkType ?? SDKAdsType.None;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{AssetPath} (currentBuildStoreType={currentBuildStoreType}, {data.Length} entries)");

    private static Data CurrentEntry()
    {
        var selector = Load();
        return Find(selector) ?? throw new NotImplementedException(
            $"[PelkoGames] Please fill the data for platform={SdkHost.Runtime.Application.Platform} in {selector}: "
            + $"file {File()}, field \"data\" has no entry whose buldStoreType is {selector.currentBuildStoreType}");
    }

    /// <summary>The asset; one that cannot be read raises the same configuration error, naming the file and the field at fault.</summary>
    private static SDKSelector Load()
    {
        try
        {
            return asset.Value;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            var field = e.InnerException is System.Text.Json.JsonException { Path: { Length: > 0 } path } ? $"field {path}" : "the whole file";
            var reason = e is FileNotFoundException ? "the file is missing" : e.InnerException?.Message ?? e.Message;
            throw new NotImplementedException(
                $"[PelkoGames] Please fill the data for platform={SdkHost.Runtime.Application.Platform} in {AssetPath}: file {File()}, {field}: {reason}", e);
        }
    }

    private static string File() => SdkHost.SettingsResources.Resolve(AssetPath);

    private static Data? Find(SDKSelector selector)
    {
        foreach (var entry in selector.data ?? [])
        {
            if (entry is not null && entry.buldStoreType == selector.currentBuildStoreType) return entry;
        }
        return null;
    }
}
