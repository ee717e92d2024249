using System.Text.Json.Serialization;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK;

/// <summary>Build profiles (product identity and signing); applying one is a build-time step.</summary>
public sealed class ProjectSettingsSelector
{
    public static readonly string AssetPath = "PelkoSDK" + "/" + nameof(ProjectSettingsSelector);
    public static readonly ResourceAsset<ProjectSettingsSelector> asset = new(AssetPath, static () => SdkAssetJson.Default.ProjectSettingsSelector);

    static ProjectSettingsSelector() => SdkHost.Reset += asset.Unload;

    public Data[] data = [];

    [Button(nameof(SetupSelectedProjectSettings))]
    public bool button_FieldSelectProjectSettings;

    public sealed class Data
    {
        public bool IsSelected;
        public string CompanyName = "";
        public string ProductName = "";
        public string BundleIdentifier = "";

        /// <summary>The icon's resource path.</summary>
        public string Icon = "";
        public string Version = "";
        public int BundleVersionCode;
        public string KeystoreName = "";

        /// <summary>Never read from or written to the asset: the build environment supplies it when the profile is applied.</summary>
        [JsonIgnore] public string KeystorePass = "";
        public string KeyaliasName = "";

        /// <summary>Never read from or written to the asset, like <see cref="KeystorePass"/>.</summary>
        [JsonIgnore] public string KeyaliasPass = "";

        public override string ToString() => $"{ProductName} {Version} ({BundleIdentifier})";
    }

    /// <summary>Applies the first selected profile.</summary>
    public void SetupSelectedProjectSettings()
    {
        foreach (var profile in data)
        {
            if (!profile.IsSelected) continue;
            SetupProjectSettings(profile);
            return;
        }
    }

    /// <summary>
    /// Takes the signing passwords from the build environment. Applying the rest of a profile to a build belongs to the
    /// build; the running game does nothing more.
    /// </summary>
    public static void SetupProjectSettings(Data data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.KeystorePass = SdkSecrets.Password(SdkSecrets.KeystorePassVariable);
        data.KeyaliasPass = SdkSecrets.Password(SdkSecrets.KeyaliasPassVariable);
    }

    public static void CustomAssert(bool condition, string log, bool isException)
    {
        if (!condition) return;
        if (isException) throw new NotImplementedException(log);
        SdkHost.Log.Warning(log);
    }
}
