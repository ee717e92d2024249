
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;

namespace TerraRace.Game.Screens;

/// <summary>The in-race screen: home button, level label, progress bar and the transformation button bar.</summary>
public class GameUI : Behaviour
{
    /// <summary>Leaving the race (the pause's LEAVE): the abandoned level counts as failed, and the same level opens on the menu.</summary>
    public void OnHomeButtonClicked()
    {
        LevelController.Instance?.LevelLose();
        GameAds.ShowInterstitial(this, GameAds.ReturnToMenu);
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }
}
