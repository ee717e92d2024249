using System.Text.Json;
using System.Text.Json.Serialization;
using TerraRace.Engine.Storage;

namespace Module.GeneralSDK;

/// <summary>
/// The SDK's settings assets, read through generated serializers: fields included, names matched exactly, comments
/// and trailing commas allowed, enums by name only.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    Converters = [typeof(EnumByName<BuildStoreType>), typeof(EnumByName<BuildType>), typeof(EnumByName<SDKAdsType>)])]
[JsonSerializable(typeof(SDKSelector))]
[JsonSerializable(typeof(SDKSelector.Data), TypeInfoPropertyName = "SDKSelectorData")]
[JsonSerializable(typeof(SDKSelector.Data[]), TypeInfoPropertyName = "SDKSelectorDataArray")]
[JsonSerializable(typeof(ProjectSettingsSelector))]
[JsonSerializable(typeof(ProjectSettingsSelector.Data), TypeInfoPropertyName = "ProjectSettingsData")]
[JsonSerializable(typeof(ProjectSettingsSelector.Data[]), TypeInfoPropertyName = "ProjectSettingsDataArray")]
[JsonSerializable(typeof(GooglePlaySDKSettings))]
internal sealed partial class SdkAssetJson : JsonSerializerContext;

/// <summary>The user settings file of keys, in plain JSON.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class SdkPlainJson : JsonSerializerContext;
