using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>The fail screen: retry plays the same level again.</summary>
public class FailMenu : Behaviour
{
    public void OnRestartButtonClicked()
    {
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }
}
