using Module.GeneralSDK;
using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>The garage's home button (and Esc): back to the game scene's main menu.</summary>
public class HomeButton : Behaviour
{
    public void OnClicked()
    {
        PelkoSDK.AdsManager?.AttemptShowAd(AdType.Interstitial, this, AdPlacement.ReturnToMenu);
        Runtime.LoadScene(GameScene.Name);
    }
}
