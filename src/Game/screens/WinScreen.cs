using System.Globalization;
using Module.GeneralSDK;
using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

/// <summary>
/// The win screen until the reward screen with coins and the roulette exists: it shows the result, and continue
/// closes the level and opens the next one.
/// </summary>
public class WinScreen : Behaviour
{
    // Set in the scene.
    internal Text? _result;
    internal LevelController? _levelController;

    protected override void OnEnable()
    {
        if (_result is not null && _levelController is not null)
            _result.Value = string.Format(CultureInfo.InvariantCulture, ScreenTexts.LevelComplete, _levelController.CurrentLevel + 1);
    }

    /// <summary>The continue button.</summary>
    public void Continue()
    {
        LevelController.Instance?.LevelComplete();
        PelkoSDK.AdsManager?.AttemptShowAd(AdType.Interstitial, this, AdPlacement.AfterLevelResult);
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }
}
