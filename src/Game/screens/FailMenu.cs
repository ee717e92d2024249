
using TerraRace.Engine.Core;

namespace TerraRace.Game.Screens;

/// <summary>The fail screen: retry plays the same level again.</summary>
public class FailMenu : Behaviour
{
    public void OnRestartButtonClicked()
    {
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }
}
