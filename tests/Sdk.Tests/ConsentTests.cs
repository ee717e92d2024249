/*
 * Plays the consent dialog through scripted clicks and checks what the answer leaves behind.
 * Initialize on the ads implementation brings the dialog up, Tap answers it, ConsentRequest keeps
 * the answer in the preferences, and a later Initialize on the same data folder applies it to
 * MediationSettings with no dialog. The privacy tests put their own delegate in PrivacyPage.Start
 * before anything is opened, so they inspect the process description and launch nothing.
 * MediationSettings, ConsentRequest and PrivacyPage are reached through static members, so the
 * order of overrides, Initialize and asserts matters.
 */
using System.ComponentModel;
using System.Diagnostics;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK.Tests;

/// <summary>The mediation's consent dialog: asked once per install, and its privacy line opens the page.</summary>
public sealed class ConsentTests : SdkTest
{
    /// <summary>
    /// The canvases are updated first so that the click lands on the button's current rectangle;
    /// the frames that follow let the engine take up the scripted input.
    /// </summary>
    private void Tap(Runtime runtime, Button? button)
    {
        Assert.NotNull(button);
        UiSystem.For(runtime).ForceUpdateCanvases();
        InputSystem.For(runtime).Script.ClickElement(button.GetComponent<RectTransform>()!);
        runtime.RunFrames(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_answer_is_kept_so_the_next_start_asks_no_more_and_completes_with_it(bool accept)
    {
        var first = new CASAdsImplementation();
        first.Initialize(new PelkoSDK.InitialData());
        Tap(Runtime, accept ? AdsScreens.Current!.AcceptButton : AdsScreens.Current!.DeclineButton);
        Assert.True(first.IsReady);
        var status = accept ? ConsentStatus.Accepted : ConsentStatus.Denied;

        // The next start of the game, on the same data folder.
        using var next = new Runtime(new RuntimeOptions
        {
            DataDirectory = Runtime.DataFolder.Path,
            ResourcesRoot = ResourcesFolder,
            Seed = 1,
            Headless = true,
            LogToStandardError = false,
            CaptureLog = true,
        });
        SdkStartup.Register(next);
        next.RegisterScene("Game", _ => { });
        next.LoadSceneNow("Game");
        // Undefined here shows that the first run's status does not carry over, so the status
        // asserted at the end can only come from the kept answer.
        Assert.Equal(ConsentStatus.Undefined, MediationSettings.ConsentStatus);
        var order = new List<string>();
        var again = new CASAdsImplementation();
        again.Initialize(new PelkoSDK.InitialData { gdprAcceptedCallback = () => order.Add("consent"), adsInitializeCallback = () => order.Add("ready") });
        next.RunFrames(2);

        Assert.Equal(["consent", "ready"], order);
        Assert.True(again.IsReady);
        Assert.False(AdsScreens.Current!.IsConsentShown);
        Assert.Equal(status, MediationSettings.ConsentStatus);
        // A kept denial leaves the CCPA status Undefined after a restart, while
        // ConsentRequest.Answer(false) in the next test gives OptOutSale.
        Assert.Equal(accept ? CcpaStatus.OptInSale : CcpaStatus.Undefined, MediationSettings.CcpaStatus);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_answer_changed_later_holds_at_once_and_is_the_one_kept(bool first, bool later)
    {
        var ads = new CASAdsImplementation();
        ads.Initialize(new PelkoSDK.InitialData());
        Tap(Runtime, first ? AdsScreens.Current!.AcceptButton : AdsScreens.Current!.DeclineButton);
        Assert.Equal(first ? ConsentStatus.Accepted : ConsentStatus.Denied, ConsentRequest.Kept);

        // Called directly, with no dialog, and effective without another Initialize or a frame:
        // true then false must leave Denied in the settings, in Kept and in the preferences, where
        // it is stored as the enum's name.
        ConsentRequest.Answer(later);

        var status = later ? ConsentStatus.Accepted : ConsentStatus.Denied;
        Assert.Equal(status, MediationSettings.ConsentStatus);
        Assert.Equal(later ? CcpaStatus.OptInSale : CcpaStatus.OptOutSale, MediationSettings.CcpaStatus);
        Assert.Equal(status, ConsentRequest.Kept);
        Assert.Equal(status.ToString(), Runtime.Prefs.GetString(ConsentRequest.AnswerKey));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(BuildStoreType.Editor, false)]
    [InlineData(BuildStoreType.GooglePlay, true)]
    [InlineData(BuildStoreType.AppStore, false)]
    public void Only_a_store_build_whose_ads_come_from_the_mediation_asks_for_consent(BuildStoreType? store, bool applies)
    {
        SDKSelector.StoreOverride = store;
        // Unloaded after the override is set, so that an asset loaded earlier under another store
        // cannot decide the result.
        SDKSelector.asset.Unload();
        Assert.Equal(applies, ConsentRequest.Applies());
        Assert.Equal(ConsentStatus.Undefined, ConsentRequest.Kept);
    }

    [Fact]
    public void Clicking_the_privacy_line_opens_the_settings_page_with_the_desktops_opener_and_no_shell()
    {
        var started = new List<ProcessStartInfo>();
        PrivacyPage.Start = started.Add;
        new CASAdsImplementation().Initialize(new PelkoSDK.InitialData());
        Tap(Runtime, AdsScreens.Current!.PrivacyLinkButton);

        var start = Assert.Single(started);
        Assert.Equal(PrivacyPage.Opener, start.FileName);
        // The address travels as an element of ArgumentList, not inside a command string that
        // would need quoting.
        Assert.Equal([MediationSettings.PrivacyPolicyUrl()], start.ArgumentList);
        Assert.StartsWith("https://", start.ArgumentList[0], StringComparison.Ordinal);
        Assert.False(start.UseShellExecute);
        // The dialog stays until it is answered.
        Assert.True(AdsScreens.Current.IsConsentShown);
    }

    [Theory]
    [InlineData("http://terrarace.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://x.example/a; rm -rf ~")]
    [InlineData("")]
    public void Only_an_https_address_is_handed_to_the_opener_and_as_one_argument(string url)
    {
        var started = new List<ProcessStartInfo>();
        PrivacyPage.Start = started.Add;
        var opened = PrivacyPage.Open(url);
        // The expectation is worked out from the address itself: http and file fail on the scheme,
        // while the one with spaces parses as https and must arrive as a single argument, each
        // space turned into %20.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            Assert.True(opened);
            Assert.Equal([uri.AbsoluteUri], Assert.Single(started).ArgumentList);
            return;
        }
        Assert.False(opened);
        Assert.Empty(started);
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is not an https address", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        // Process.Start reports an executable it cannot find with this exception type; Open has to
        // turn it into a false result and a warning that holds both the message and the address.
        PrivacyPage.Start = _ => throw new Win32Exception(2, "No such file or directory");
        Assert.False(PrivacyPage.Open("https://terrarace.example/privacy"));
        Assert.Contains("[PelkoGames][SDK] The privacy policy cannot be opened (xdg-open: No such file or directory); it is at https://terrarace.example/privacy",
            Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }
}
