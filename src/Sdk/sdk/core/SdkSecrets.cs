using System.Text.Json;
using TerraRace.Engine.Storage;

namespace Module.GeneralSDK;

/// <summary>
/// Where keys and passwords come from: the environment first, then the user settings file
/// PelkoSDK/GooglePlaySDKSettings.user.json in the data folder, never the shipped assets or the repository.
/// </summary>
public static class SdkSecrets
{
    public const string GameKeyVariable = "TERRARACE_GA_GAME_KEY";
    public const string SecretKeyVariable = "TERRARACE_GA_SECRET_KEY";
    public const string AppsFlyerKeyVariable = "TERRARACE_APPSFLYER_KEY";
    public const string KeystorePassVariable = "TERRARACE_KEYSTORE_PASS";
    public const string KeyaliasPassVariable = "TERRARACE_KEYALIAS_PASS";
    public const string UserSettingsFile = "PelkoSDK/GooglePlaySDKSettings.user.json";

    /// <summary>A user settings file above this size is not read.</summary>
    public const int MaxUserFileBytes = 64 << 10;

    /// <summary>Puts the supplied keys into <paramref name="settings"/>; a key supplied nowhere keeps the asset's value.</summary>
    internal static void Fill(GooglePlaySDKSettings settings, DataFolder folder)
    {
        var user = ReadUserFile(folder);
        settings.androidGameAnalyticsGameKey = Pick(GameKeyVariable, user, "androidGameAnalyticsGameKey", settings.androidGameAnalyticsGameKey);
        settings.androidGameAnalyticsSecretKey = Pick(SecretKeyVariable, user, "androidGameAnalyticsSecretKey", settings.androidGameAnalyticsSecretKey);
        settings.appsFlyerKey = Pick(AppsFlyerKeyVariable, user, "appsFlyerKey", settings.appsFlyerKey);
    }

    /// <summary>A signing password from the build environment, or the empty text.</summary>
    internal static string Password(string variable) => Environment.GetEnvironmentVariable(variable) ?? "";

    private static string Pick(string variable, Dictionary<string, string> user, string field, string shipped)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        return user.TryGetValue(field, out var fromFile) && fromFile.Length > 0 ? fromFile : shipped;
    }

    private static Dictionary<string, string> ReadUserFile(DataFolder folder)
    {
        var path = folder.Combine(UserSettingsFile);
        if (!File.Exists(path)) return [];
        try
        {
            if (BoundedFile.ReadRegularBytes(path, MaxUserFileBytes) is not { } bytes)
            {
                SdkHost.Log.Warning($"[PelkoGames][SDK] The user settings file {path} is larger than {BoundedFile.Describe(MaxUserFileBytes)}; its keys are not used.");
                return [];
            }
            return JsonSerializer.Deserialize(bytes, SdkPlainJson.Default.DictionaryStringString) ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message names the file only: a parser's message can quote what it read.
            SdkHost.Log.Warning($"[PelkoGames][SDK] The user settings file {path} is unreadable; its keys are not used.");
            return [];
        }
    }
}
