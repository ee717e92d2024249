/*
 * Covers the settings the SDK reads from JSON assets, from files in the data folder and from
 * environment variables, and how each source behaves when it is damaged. Tests write a file into
 * the resources or data folder first and then read the settings through their asset property or
 * through MediationSettings. Damage has different outcomes: project settings fall back to built-in
 * defaults with an error, the store selector throws, and the user's key file gives empty keys with
 * a warning. Other tests follow keys and signing passwords, which come from the environment or the
 * user file and must not turn up in places where others could read them.
 */
using System.Text.Json;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;

namespace Module.GeneralSDK.Tests;

public sealed class SettingsTests : SdkTest
{
    /// <summary>
    /// Distinctive texts, so that finding one in a file, a log line or a ToString result can only
    /// mean that the key got there.
    /// </summary>
    private const string GameKey = "game-key-1234";
    private const string SecretKey = "secret-5678-do-not-log";

    /// <summary>
    /// Fills all the fields that Validate asks for. The theory below empties one at a time, so a
    /// newly required field has to be added both here and there.
    /// </summary>
    private static GooglePlaySDKSettings Complete() => new()
    {
        androidGameAnalyticsGameKey = GameKey,
        androidGameAnalyticsSecretKey = SecretKey,
        appsFlyerKey = "af-key",
        privacyPolicyUrl = "https://example.org/privacy",
        casBundle = "com.example.game",
    };

    [Theory]
    [InlineData(nameof(GooglePlaySDKSettings.androidGameAnalyticsGameKey))]
    [InlineData(nameof(GooglePlaySDKSettings.androidGameAnalyticsSecretKey))]
    [InlineData(nameof(GooglePlaySDKSettings.appsFlyerKey))]
    [InlineData(nameof(GooglePlaySDKSettings.privacyPolicyUrl))]
    [InlineData(nameof(GooglePlaySDKSettings.casBundle))]
    public void Settings_with_one_empty_field_do_not_validate_and_are_not_applied(string field)
    {
        var settings = Complete();
        // Checked before the field is emptied, so the later failure can only come from that one
        // field.
        Assert.True(settings.Validate());
        // Looks the member up as a public field; if it became a property, GetField would return
        // null and the test would throw here.
        typeof(GooglePlaySDKSettings).GetField(field)!.SetValue(settings, "");
        Assert.False(settings.Validate());
        settings.ApplyWithDialog();
        // Invalid settings must not be applied at all, so the mediation file, which applying would
        // create, has to be absent.
        Assert.False(File.Exists(Runtime.DataFolder.Combine(GooglePlaySDKSettings.MediationSettingsFile)));
    }

    [Fact]
    public void Applying_writes_the_services_settings_without_the_secret_and_the_stand_in_reads_them()
    {
        var folder = Runtime.DataFolder;
        var analyticsFile = folder.Combine(GooglePlaySDKSettings.AnalyticsSettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(analyticsFile)!);
        // The file already holds another platform and a member the SDK does not know, so the test
        // can see that applying adds to it and does not replace it.
        File.WriteAllText(analyticsFile, """{"platforms": ["iOS"], "gameKeys": ["ios-key"], "keep": 1}""");

        Complete().ApplyWithDialog();

        var analytics = File.ReadAllText(analyticsFile);
        using (var doc = JsonDocument.Parse(analytics))
        {
            var root = doc.RootElement;
            Assert.False(root.GetProperty("manualSessionHandling").GetBoolean());
            Assert.True(root.GetProperty("useBuildNumber").GetBoolean());
            Assert.Equal(["iOS", "Android"], root.GetProperty("platforms").EnumerateArray().Select(e => e.GetString()));
            // The two lists belong together by position: iOS and its key stay at index 0, Android
            // and the new key are added at index 1.
            Assert.Equal(["ios-key", GameKey], root.GetProperty("gameKeys").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(1, root.GetProperty("keep").GetInt32());
        }
        // Looks through the whole data folder, not just the files named here, so a secret written
        // to some other file is caught as well.
        foreach (var file in Directory.EnumerateFiles(folder.Path, "*", SearchOption.AllDirectories)) Assert.DoesNotContain(SecretKey, File.ReadAllText(file));
        Assert.Equal(["com.example.game"], MediationSettings.ManagerIds());
        Assert.Equal("https://example.org/privacy", MediationSettings.PrivacyPolicyUrl());
    }

    /// <summary>
    /// The first case keeps the lists but fills them with wrong types, a null and an empty string;
    /// the second puts a string and an object where lists belong. All are valid JSON, so it is the
    /// reading of the types that has to cope.
    /// </summary>
    [Theory]
    [InlineData("""{"managerIds": [1, {"a": 2}, null, ""]}""", """{"privacyPolicyUrl": [5, {"platform": 3, "url": 4}, ["Android"]]}""")]
    [InlineData("""{"managerIds": "com.example.game"}""", """{"privacyPolicyUrl": {"platform": "Android"}}""")]
    public void Services_settings_edited_by_hand_into_other_types_fall_back_to_the_asset(string mediation, string consent)
    {
        var folder = Runtime.DataFolder;
        Directory.CreateDirectory(Path.GetDirectoryName(folder.Combine(GooglePlaySDKSettings.MediationSettingsFile))!);
        Directory.CreateDirectory(Path.GetDirectoryName(folder.Combine(GooglePlaySDKSettings.ConsentParametersFile))!);
        File.WriteAllText(folder.Combine(GooglePlaySDKSettings.MediationSettingsFile), mediation);
        File.WriteAllText(folder.Combine(GooglePlaySDKSettings.ConsentParametersFile), consent);

        var asset = GooglePlaySDKSettings.asset.Value;
        // Nothing in the edited files is usable, so both values must come from the settings asset,
        // without an exception.
        Assert.Equal([asset.casBundle], MediationSettings.ManagerIds());
        Assert.Equal(asset.privacyPolicyUrl, MediationSettings.PrivacyPolicyUrl());
    }

    [Theory]
    [InlineData("""{"androidGameAnalyticsGameKey": "from-\ud800file"}""")]
    [InlineData("""{"\udc00": "from-file"}""")]
    [InlineData("HUGE")]
    public void A_user_settings_file_too_large_or_with_a_text_no_string_can_hold_gives_no_keys_and_a_warning(string json)
    {
        var userFile = Runtime.DataFolder.Combine(SdkSecrets.UserSettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(userFile)!);
        // The key's value alone is as long as the limit, so the quotes and braces push the file
        // over it.
        File.WriteAllText(userFile, json == "HUGE" ? "{\"appsFlyerKey\": \"" + new string('x', SdkSecrets.MaxUserFileBytes) + "\"}" : json);

        var settings = GooglePlaySDKSettings.asset.Value;

        // Both keys are checked because the cases set different ones: the first names the game
        // key, the oversized file the AppsFlyer key.
        Assert.Equal(("", ""), (settings.androidGameAnalyticsGameKey, settings.appsFlyerKey));
        Assert.Single(Runtime.Log.Entries, e => e.Level == TerraRace.Engine.Diagnostics.LogLevel.Warning && e.Message.StartsWith($"[PelkoGames][SDK] The user settings file {userFile} is", StringComparison.Ordinal));
    }

    [Fact]
    public void A_services_settings_file_with_a_text_no_string_can_hold_is_written_anew_when_the_settings_are_applied()
    {
        var analyticsFile = Runtime.DataFolder.Combine(GooglePlaySDKSettings.AnalyticsSettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(analyticsFile)!);
        // The half surrogate makes the existing file unreadable, so there is nothing to add to.
        // The platforms then hold Android alone, where a readable file would have kept its own
        // entry in front.
        File.WriteAllText(analyticsFile, """{"platforms": ["i\ud800OS"], "keep": 1}""");

        Complete().ApplyWithDialog();

        using var doc = JsonDocument.Parse(File.ReadAllText(analyticsFile));
        Assert.Equal(["Android"], doc.RootElement.GetProperty("platforms").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void Keys_come_from_the_environment_before_the_user_file_and_are_never_logged_or_shown()
    {
        var userFile = Runtime.DataFolder.Combine(SdkSecrets.UserSettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(userFile)!);
        // All three keys are in the file, but only the game key is also in the environment. It
        // must come from there, while the other two show that the file fills in what the
        // environment lacks.
        File.WriteAllText(userFile, $$"""{"androidGameAnalyticsGameKey": "from-file", "androidGameAnalyticsSecretKey": "{{SecretKey}}", "appsFlyerKey": "af-from-file"}""");
        // Set before the asset is first read. The variable belongs to the whole process, so the
        // finally block removes it again for the tests that follow.
        Environment.SetEnvironmentVariable(SdkSecrets.GameKeyVariable, GameKey);
        try
        {
            var settings = GooglePlaySDKSettings.asset.Value;
            Assert.Equal(GameKey, settings.androidGameAnalyticsGameKey);
            Assert.Equal(SecretKey, settings.androidGameAnalyticsSecretKey);
            Assert.Equal("af-from-file", settings.appsFlyerKey);
            // A settings object is easily written to a log, so its text form must leave out the
            // keys.
            Assert.DoesNotContain(SecretKey, settings.ToString());
            Assert.DoesNotContain(GameKey, settings.ToString());

            SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
            PelkoSDK.Initialize();
            // Ten frames on the store backend give the SDK the chance to write its start-up lines
            // before they are searched.
            Runtime.RunFrames(10);
            Assert.DoesNotContain(Lines, l => l.Contains(SecretKey, StringComparison.Ordinal));
            Assert.DoesNotContain(File.ReadAllText(Runtime.DataFolder.Combine("logs/latest.log")), SecretKey);
        }
        finally
        {
            Environment.SetEnvironmentVariable(SdkSecrets.GameKeyVariable, null);
        }
    }

    [Fact]
    public void Signing_passwords_are_never_read_from_a_profile_and_come_from_the_build_environment()
    {
        // The second profile is the selected one and carries passwords in clear text, which
        // loading must ignore.
        File.WriteAllText(Path.Combine(ResourcesFolder, "PelkoSDK", "ProjectSettingsSelector.json"),
            """{"data": [{"IsSelected": false, "ProductName": "Other"}, {"IsSelected": true, "ProductName": "TerraRace", "KeystorePass": "in-clear", "KeyaliasPass": "in-clear"}]}""");
        Environment.SetEnvironmentVariable(SdkSecrets.KeystorePassVariable, "from-env");
        try
        {
            var selector = ProjectSettingsSelector.asset.Value;
            // Right after loading, the passwords are empty in both profiles, in spite of the text
            // in the file.
            Assert.All(selector.data, d => Assert.Equal("", d.KeystorePass));
            // Fills in the password from the environment for the selected profile only, so index 0
            // stays empty and index 1 gets "from-env".
            selector.SetupSelectedProjectSettings();
            Assert.Equal(("", "from-env"), (selector.data[0].KeystorePass, selector.data[1].KeystorePass));
            // No variable was set for the alias password, so it stays empty; the value in the file
            // is not used as a substitute.
            Assert.Equal("", selector.data[1].KeyaliasPass);
        }
        finally
        {
            Environment.SetEnvironmentVariable(SdkSecrets.KeystorePassVariable, null);
        }
    }

    [Fact]
    public void The_shipped_selector_is_the_default_table_for_the_desktop()
    {
        var selector = SDKSelector.asset.Value;
        Assert.Equal(BuildStoreType.Editor, selector.currentBuildStoreType);
        var fresh = new SDKSelector();
        // Compares the pairs in order, since the first entry for a store wins. Whoever changes the
        // table in the code must change the shipped asset with it.
        Assert.Equal(fresh.data.Select(d => (d.buldStoreType, d.sdkType)), selector.data.Select(d => (d.buldStoreType, d.sdkType)));
        Assert.Equal([BuildStoreType.Editor, BuildStoreType.GooglePlay, BuildStoreType.AmazonStore, BuildStoreType.AppStore], fresh.data.Select(d => d.buldStoreType));
    }

    [Fact]
    public void A_selector_asset_may_hold_comments_and_trailing_commas_and_names_its_stores()
    {
        // A line comment and two trailing commas, which strict JSON forbids, are accepted so that
        // the asset can be edited by hand. The enums are given by name, not by number.
        File.WriteAllText(Path.Combine(ResourcesFolder, "PelkoSDK", "SDKSelector.json"), """
            // the store of this build
            {"currentBuildStoreType": "AmazonStore", "LastBuildType": "Release",
             "data": [{"buldStoreType": "AmazonStore", "sdkType": "DornalSDK"},],}
            """);
        var selector = SDKSelector.asset.Value;
        Assert.Equal((BuildStoreType.AmazonStore, BuildType.Release), (selector.currentBuildStoreType, selector.LastBuildType));
        Assert.Equal([(BuildStoreType.AmazonStore, SDKAdsType.DornalSDK)], selector.data.Select(d => (d.buldStoreType, d.sdkType)));
    }

    [Theory]
    [InlineData("""{"data": [{"BundleVersionCode": "one"}]}""")]
    [InlineData("""{"data": [""")]
    [InlineData("""{"data": [{"ProductName": "\ud800"}]}""")]
    [InlineData("""{"\udc00": 1}""")]
    [InlineData("HUGE")]
    public void A_broken_settings_asset_is_logged_once_with_its_path_and_gives_the_built_in_defaults(string json)
    {
        var file = Path.Combine(ResourcesFolder, "PelkoSDK", "ProjectSettingsSelector.json");
        // The oversized text is well-formed JSON with an empty list, so it can only be refused for
        // its size.
        File.WriteAllText(file, json == "HUGE" ? "{\"data\": [], \"x\": \"" + new string('x', ResourceAsset<ProjectSettingsSelector>.MaxFileBytes) + "\"}" : json);

        var settings = ProjectSettingsSelector.asset.Value;
        // The second read must return the same object, which is why the broken file is parsed and
        // logged once and not at each use.
        Assert.Same(settings, ProjectSettingsSelector.asset.Value);

        Assert.Empty(settings.data);
        var error = Assert.Single(Errors);
        // Only the start of the message is compared, because the reason after the colon differs
        // from case to case.
        Assert.StartsWith($"[PelkoGames][SDK] Settings asset PelkoSDK/ProjectSettingsSelector ({file}) is broken, so its built-in defaults are used: ", error);
    }

    // Its defaults would pick a store the build did not ask for: the SDK's start turns this into its configuration
    // error and plays on the dummy backends.
    [Theory]
    [InlineData("""{"currentBuildStoreType": 2}""")]
    [InlineData("""{"currentBuildStoreType": "Moon"}""")]
    [InlineData("""{"currentBuildStoreType": "AmazonStore", "sdkInfo": "\ud800"}""")]
    [InlineData("""{"currentBuildStoreType": "AmazonStore", "\udc00": 1}""")]
    [InlineData("HUGE")]
    public void A_broken_selector_asset_raises_naming_its_path(string json)
    {
        // The cases are a number in place of a store name, an unknown name, half a surrogate pair
        // in a value and in a member name, and a file over the limit. The middle two name a proper
        // store, yet the file is refused as a whole.
        File.WriteAllText(Path.Combine(ResourcesFolder, "PelkoSDK", "SDKSelector.json"),
            json == "HUGE" ? "{\"sdkInfo\": \"" + new string('x', ResourceAsset<SDKSelector>.MaxFileBytes) + "\"}" : json);

        var e = Assert.Throws<InvalidDataException>(() => SDKSelector.asset.Value);
        Assert.StartsWith("Resource \"PelkoSDK/SDKSelector\" is ", e.Message);
        // The selector only throws and logs nothing itself; the caller that catches the exception
        // does the reporting, so the error appears once.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Custom_assert_raises_or_warns_only_when_the_condition_holds()
    {
        // The condition names the problem, the reverse of a usual assert: false is quiet, true
        // complains. The last argument then chooses between an exception and a warning.
        ProjectSettingsSelector.CustomAssert(false, "quiet", isException: true);
        ProjectSettingsSelector.CustomAssert(true, "careful", isException: false);
        Assert.Equal("careful", Assert.Throws<NotImplementedException>(() => ProjectSettingsSelector.CustomAssert(true, "careful", isException: true)).Message);
        // One warning in total: neither the quiet call nor the one that threw has written any.
        Assert.Equal(["careful"], Runtime.Log.Entries.Where(e => e.Level == TerraRace.Engine.Diagnostics.LogLevel.Warning).Select(e => e.Message));
    }
}
