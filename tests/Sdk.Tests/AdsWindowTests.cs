/*
 * Plays one continuous session against a real window, and its stages depend on each other:
 * accepting consent starts the loads, closing the interstitial leads to the rewarded video. Play
 * builds a throwaway data folder, starts the runtime and the SDK, then alternates between waiting,
 * clicking and taking screenshots. Shoot renders frames to a file, and the assertions read pixels
 * from it, while Click queues scripted input that takes effect in the frames run afterwards.
 * RunUntil bridges the waits for loads and countdowns. The store override is shared static state,
 * so the test sets it before the SDK starts and clears it at the end.
 */
using System.Numerics;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Fonts;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using TerraRace.Engine.Window;
using TerraRace.Tests;
using EngineColor = TerraRace.Engine.Rendering.Color;

namespace Module.GeneralSDK.Tests;

/// <summary>
/// The mediation stand-in drawn in a real window: the consent dialog, an interstitial, a rewarded video and the
/// banner. Needs an X display (the test script runs under xvfb-run); set TERRARACE_SHOTS to a folder to keep the
/// screenshots.
/// </summary>
[Trait("Category", "Window")]
public sealed class AdsWindowTests
{
    /// <summary>
    /// Serves as a probe: finding this colour at a point shows that nothing covers the game there,
    /// and missing it shows that a shade or an ad does.
    /// </summary>
    private static readonly EngineColor GameGreen = EngineColor.FromHex("#2E8B57");

    [Fact]
    public void The_consent_dialog_an_interstitial_a_rewarded_video_and_the_banner_are_drawn_over_the_game()
    {
        Display.Require();
        var keep = Environment.GetEnvironmentVariable("TERRARACE_SHOTS");
        // The random suffix keeps runs apart, so one run's cleanup can't delete the folder of
        // another.
        var dir = Path.Combine(Path.GetTempPath(), "terrarace-ads-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Play has to be over when this returns, because the finally block deletes the folder
            // it reads from and writes to.
            WindowThread.Run(() => Play(dir, keep));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            SDKSelector.StoreOverride = null;
        }
    }

    private static void Play(string dir, string? keep)
    {
        var resources = Path.Combine(dir, "resources", "PelkoSDK");
        Directory.CreateDirectory(resources);
        // Works on copies, so the runtime's resource root lies inside the temporary folder and not
        // in the repository.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SdkTest.RepoRoot, "data", "PelkoSDK"))) File.Copy(file, Path.Combine(resources, Path.GetFileName(file)));
        // The store build's analytics start only with their keys; without them they log errors.
        var keys = Path.Combine(dir, "data", SdkSecrets.UserSettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(keys)!);
        File.WriteAllText(keys, """{"androidGameAnalyticsGameKey":"window-game","androidGameAnalyticsSecretKey":"window-secret","appsFlyerKey":"window-af"}""");
        // Has to come before PelkoSDK.Initialize, which chooses the ads backend by store;
        // GooglePlay gives the mediation backend with its own screens.
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        using var window = GameWindow.Open(new WindowSettings { Resizable = false });
        // Declared after the window, so it is disposed before it: using declarations unwind in
        // reverse order.
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = Path.Combine(dir, "data"),
            ResourcesRoot = Path.Combine(dir, "resources"),
            Seed = 1,
            Headless = false,
            LogToStandardError = false,
            CaptureLog = true,
        });
        // The value is dropped, so the read matters just for what the getter does, and it happens
        // before the UI system is created.
        _ = runtime.Graphics;
        runtime.AddSystem(new UiSystem(runtime, new FontAtlas([.. UiSystem.DefaultFontFiles.Select(f => Path.Combine(SdkTest.RepoRoot, "data", f))], FontAtlas.DefaultBaseSize, runtime.Log)));
        SdkStartup.Register(runtime);
        runtime.RegisterScene("Game", scene =>
        {
            // A green game screen under the ads.
            var ui = scene.CreateObject("UI");
            ui.AddComponent<RectTransform>();
            ui.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1280f, 720f));
            ui.AddComponent<Canvas>();
            ui.AddComponent<TerraRace.Engine.UI.Image>(i => i.Color = GameGreen);
        });
        runtime.LoadSceneNow("Game");
        // Initialize brings up the consent dialog, so the screens can be fetched right after it
        // and the first screenshot needs no click.
        PelkoSDK.Initialize(new PelkoSDK.InitialData { adsLimiter = new AdsLimiter(() => 5) });
        var screens = AdsScreens.Current!;

        using (var shot = Shoot(window, runtime, dir, keep, "consent.png", 3))
        {
            // Passes when the pixel is not close to the plain game green, which means the shade
            // has changed it.
            Assert.False(shot.Near(Below(screens.ConsentLayer!), GameGreen, 40), "the consent shade does not darken the game");
            // Six pixels in from the corner hits the button's fill and stays clear of its centred
            // label.
            Assert.True(shot.Near(screens.AcceptButton!.GetComponent<RectTransform>()!.ScreenRect.Min + new Vector2(6f), EngineColor.FromHex("#4CD964"), 30), "the Accept button is not drawn");
            AssertGlyphs(shot, screens.AcceptButton, "Accept");
            AssertGlyphs(shot, screens.DeclineButton!, "Decline");
        }

        Click(runtime, screens.AcceptButton);
        // Waits for two things at once: the dialog has to close, and the load that follows consent
        // has to finish, or the interstitial requested below would have nothing to show.
        Assert.True(RunUntil(window, runtime, () => !screens.IsConsentShown && PelkoSDK.AdsManager!.Implementation!.IsAdAvailable(AdType.Interstitial)), "no interstitial came in after the consent");
        Assert.True(screens.IsBannerShown);
        using (var shot = Shoot(window, runtime, dir, keep, "banner.png", 2))
        {
            var strip = screens.Banner!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(shot.Near(strip.Min + new Vector2(8f), EngineColor.FromHex("#2B5BD7"), 30), $"the banner strip is {shot.At(strip.Min + new Vector2(8f))}");
            // A point away from the strip still has the game's colour, so both the consent shade
            // and any full-screen ad are gone.
            Assert.True(shot.Near(new Vector2(640f, 200f), GameGreen, 30), "the game is covered without an ad on screen");
            Assert.InRange(strip.Height, 85f, 95f);
        }

        PelkoSDK.AdsManager!.AttemptShowAd(AdType.Interstitial, new Requester("level-end router"), AdPlacement.BeforeLevelResult);
        // The close button is null during the countdown, so its appearance marks the end of the
        // delay.
        Assert.True(RunUntil(window, runtime, () => screens.CloseButton is not null), "the interstitial's close button never showed");
        using (var shot = Shoot(window, runtime, dir, keep, "interstitial.png", 2))
        {
            Assert.True(shot.Near(new Vector2(40f, 400f), EngineColor.FromHex("#101B3D"), 20), $"the interstitial does not cover the game: {shot.At(new Vector2(40f, 400f))}");
            AssertGlyphs(shot, screens.CloseButton!, "Close");
            AssertText(shot, screens.FullScreen!.AdTypeText!, "Interstitial ad");
        }
        Click(runtime, screens.CloseButton);
        // Also waits for the rewarded video to load, since the next step requests it straight
        // away.
        Assert.True(RunUntil(window, runtime, () => !screens.IsFullScreenShown && PelkoSDK.AdsManager.Implementation!.IsAdAvailable(AdType.RewardedVideo)), "the interstitial did not close");

        var rewarded = 0;
        PelkoSDK.AdsManager.AttemptShowAd(AdType.RewardedVideo, new Requester("win screen"), "WinMenu", () => rewarded++);
        // A few frames let the video appear while its countdown is still far from the end, so the
        // reward text is up and there is no close button yet.
        window.Run(runtime, 10);
        using (var shot = Shoot(window, runtime, dir, keep, "rewarded.png", 1))
        {
            Assert.StartsWith("Reward in", screens.Countdown!.Value, StringComparison.Ordinal);
            AssertText(shot, screens.Countdown, "countdown");
            AssertText(shot, screens.FullScreen!.AdTypeText!, "Rewarded video");
            Assert.Null(screens.CloseButton);
        }
        // Tests for exactly one: if the callback ran twice within a frame, the count would jump
        // from 0 to 2 and the wait would time out.
        Assert.True(RunUntil(window, runtime, () => rewarded == 1), "the rewarded video gave no reward");
        // Covers the whole session, including start-up, so an error logged at any earlier stage
        // fails the test here.
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Gives a point 20 pixels inside the layer's corner, where there is shade and not the dialog
    /// itself.
    /// </summary>
    private static Vector2 Below(GameObject layer) => layer.GetComponent<RectTransform>()!.ScreenRect.Min + new Vector2(20f);

    /// <summary>
    /// Lays out the canvases first, because the click is aimed at the button's rectangle. It runs
    /// no frames, so the caller must run some before the click can have an effect.
    /// </summary>
    private static void Click(Runtime runtime, Button? button)
    {
        Assert.NotNull(button);
        UiSystem.For(runtime).ForceUpdateCanvases();
        InputSystem.For(runtime).Script.ClickElement(button.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Runs the given number of frames and saves the picture to the temporary folder, with a copy
    /// in the keep folder if one is set. The caller disposes the returned Shot.
    /// </summary>
    private static Shot Shoot(GameWindow window, Runtime runtime, string dir, string? keep, string name, int frames)
    {
        var path = Path.Combine(dir, name);
        window.Run(runtime, frames, path);
        if (keep is not null)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "ads-" + name), overwrite: true);
        }
        return new Shot(path);
    }

    private static void AssertGlyphs(Shot shot, Button button, string what) =>
        AssertText(shot, button.GetComponentInChildren<Text>()!, what);

    // Drawn text shows as many pixels that differ from the label's background.
    private static void AssertText(Shot shot, Text text, string what)
    {
        // Takes the pixel one step inside the corner as background and counts pixels whose three
        // channel differences add up to more than 120. On a white background, grey 200 differs by
        // 3 x 55 = 165 and counts as ink, while grey 220 differs by 105 and does not. More than 30
        // such pixels pass; the words themselves are not checked, and the name passed in goes into
        // the failure message.
        var rect = text.RectTransform!.ScreenRect;
        var background = shot.At(rect.Min + new Vector2(1f));
        var ink = shot.Count(rect, c => Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 120);
        Assert.True(ink > 30, $"no {what} text drawn ({ink} pixels of ink in {rect})");
    }

    // The ads count real time, so the wait is in seconds, whatever the frame rate.
    private static bool RunUntil(GameWindow window, Runtime runtime, Func<bool> condition, double seconds = 20)
    {
        var until = runtime.Time.UnscaledNow + seconds;
        while (runtime.Time.UnscaledNow < until)
        {
            if (condition()) return true;
            window.Run(runtime, 1);
        }
        // Looks once more, because the last frame may have met the condition just as the time ran
        // out.
        return condition();
    }
}
