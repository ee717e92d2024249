
using TerraRace.Engine.Core;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

/// <summary>The garage's home button (and Esc): back to the game scene's main menu.</summary>
public class HomeButton : Behaviour
{
    public void OnClicked()
    {
        GameAds.ShowInterstitial(this, GameAds.ReturnToMenu);
        Runtime.LoadScene(GameScene.Name);
    }
}
