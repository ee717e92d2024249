using System.Text.Json;
using System.Text.Json.Nodes;
using TerraRace.Engine.Storage;

namespace Module.GeneralSDK;

/// <summary>
/// The service keys and links of the Google Play build. The shipped asset holds no keys: they come from the
/// environment or from a user settings file in the data folder (see <see cref="SdkSecrets"/>), and no key is ever
/// logged, drawn or written by the SDK.
/// </summary>
public sealed class GooglePlaySDKSettings : BaseSDKSettings, ILoadedAsset
{
    public static readonly string AssetPath = "PelkoSDK" + "/" + nameof(GooglePlaySDKSettings);
    public static readonly ResourceAsset<GooglePlaySDKSettings> asset = new(AssetPath, static () => SdkAssetJson.Default.GooglePlaySDKSettings);

    /// <summary>The analytics service's settings, the consent dialog's parameters and the mediation settings, in the data folder.</summary>
    public const string AnalyticsSettingsFile = "GameAnalytics/Settings.json";
    public const string ConsentParametersFile = "CAS/CASConsentRequestParameters.json";
    public const string MediationSettingsFile = "CAS/CASSettingsAndroid.json";
    public const string AndroidPlatform = "Android";

    static GooglePlaySDKSettings() => SdkHost.Reset += asset.Unload;

    public string androidGameAnalyticsGameKey = "";
    public string androidGameAnalyticsSecretKey = "";
    public string appsFlyerKey = "";
    public bool appsFlyerDebug;
    public string privacyPolicyUrl = "";
    public string casBundle = "";

    void ILoadedAsset.OnLoaded() => SdkSecrets.Fill(this, SdkHost.Runtime.DataFolder);

    public override bool Validate() =>
        androidGameAnalyticsGameKey.Length > 0 && androidGameAnalyticsSecretKey.Length > 0 && appsFlyerKey.Length > 0
        && privacyPolicyUrl.Length > 0 && casBundle.Length > 0;

    /// <summary>
    /// Writes the named fields into the services' settings files in the data folder. The secret key stays out of
    /// the analytics settings: the analytics service takes it from this asset when it starts.
    /// </summary>
    protected override void OnApply()
    {
        var folder = SdkHost.Runtime.DataFolder;
        Update(folder, AnalyticsSettingsFile, settings =>
        {
            settings["manualSessionHandling"] = false;
            settings["useBuildNumber"] = true;
            var platforms = settings["platforms"] as JsonArray ?? [];
            var index = platforms.Select(Text).ToList().IndexOf(AndroidPlatform);
            if (index < 0)
            {
                platforms.Add((JsonNode)AndroidPlatform);
                index = platforms.Count - 1;
            }
            settings["platforms"] = platforms;
            var gameKeys = settings["gameKeys"] as JsonArray ?? [];
            while (gameKeys.Count <= index) gameKeys.Add((JsonNode)"");
            gameKeys[index] = androidGameAnalyticsGameKey;
            settings["gameKeys"] = gameKeys;
        });
        Update(folder, ConsentParametersFile, parameters =>
            parameters["privacyPolicyUrl"] = new JsonArray(new JsonObject { ["platform"] = AndroidPlatform, ["url"] = privacyPolicyUrl }));
        Update(folder, MediationSettingsFile, mediation => mediation["managerIds"] = new JsonArray(casBundle));
    }

    /// <summary>Reads a settings file of the data folder (none or unreadable: empty), changes it and writes it back whole.</summary>
    internal static void Update(DataFolder folder, string file, Action<JsonObject> change)
    {
        var path = folder.Combine(file);
        var settings = ReadObject(path) ?? [];
        change(settings);
        AtomicFile.WriteAllBytes(path, IndentedJson.Bytes(settings));
    }

    /// <summary>A services' settings file above this size counts as unreadable.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The text a node holds, or none when it is not a text (a file edited by hand may hold anything).</summary>
    internal static string? Text(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    /// <summary>A field of a node that is an object, or none.</summary>
    internal static JsonNode? Field(JsonNode? node, string name) => node is JsonObject o ? o[name] : null;

    internal static JsonObject? ReadObject(string path)
    {
        try
        {
            if (!File.Exists(path) || BoundedFile.ReadRegularBytes(path, MaxFileBytes) is not { } bytes) return null;
            if (JsonNode.Parse(bytes) is not JsonObject settings) return null;
            // Writing it out reads every text: one that no string can hold (a lone surrogate escape) is found here, not later.
            _ = settings.ToJsonString();
            return settings;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Names the fields that are set, never their values.</summary>
    public override string ToString() =>
        $"{AssetPath} (analytics keys {(androidGameAnalyticsGameKey.Length > 0 && androidGameAnalyticsSecretKey.Length > 0 ? "set" : "missing")}, " +
        $"attribution key {(appsFlyerKey.Length > 0 ? "set" : "missing")})";
}
