using System.Globalization;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;

namespace TerraRace.App;

/// <summary>
/// The simulated player's way with what the ad-mediation stand-in draws (the Google Play build): it accepts the
/// consent dialog and closes each full-screen ad once its close button shows (a rewarded video once its reward is earned), by taps as a player would, and logs
/// every ad it met.
/// </summary>
public sealed class SimulatedAds(Runtime runtime)
{
    private bool _consentMet;
    private bool _fullScreenMet;
    private double _fullScreenSince;
    private Button? _tapped;

    /// <summary>What the player met, in order, for example "interstitial at bef_result".</summary>
    public List<string> Met { get; } = [];

    /// <summary>A dialog or a full-screen ad covers the game.</summary>
    public bool Covered => AdsScreens.Current is { } s && (s.IsConsentShown || s.IsFullScreenShown);

    /// <summary>Looks at the frame that has just run and taps what needs an answer.</summary>
    public void Step()
    {
        if (AdsScreens.Current is not { } screens) return;
        if (screens.IsConsentShown)
        {
            if (!_consentMet) Meet("consent dialog");
            _consentMet = true;
            Tap(screens.AcceptButton, "Accept");
            return;
        }
        _consentMet = false;
        if (!screens.IsFullScreenShown)
        {
            _fullScreenMet = false;
            _tapped = null;
            return;
        }
        if (!_fullScreenMet)
        {
            _fullScreenSince = runtime.Time.RealNow;
            var kind = screens.FullScreenKind == MediationAdKind.Interstitial ? "interstitial" : "rewarded video";
            Meet($"{kind} at {screens.FullScreenPlacement}");
            _fullScreenMet = true;
        }
        // A rewarded video is watched to its end, as a player who wants the reward does.
        if (screens.FullScreenKind == MediationAdKind.Rewarded && !screens.RewardEarned) return;
        Tap(screens.CloseButton, string.Create(CultureInfo.InvariantCulture, $"close after {runtime.Time.RealNow - _fullScreenSince:0.0} s"));
    }

    private void Meet(string what)
    {
        Met.Add(what);
        runtime.Log.Info($"Simulated player met the {what}.");
    }

    // One tap per button: the click takes a frame to land.
    private void Tap(Button? button, string what)
    {
        if (button is null || button == _tapped || button.GetComponent<RectTransform>() is not { } rect) return;
        _tapped = button;
        runtime.Log.Info($"Simulated player taps {what}.");
        RaceDriver.Tap(runtime, rect);
    }
}
