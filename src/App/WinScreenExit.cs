using TerraRace.Engine;
using TerraRace.Engine.UI;
using TerraRace.Game;

namespace TerraRace.App;

/// <summary>How the simulated player leaves the win screen: a tap on its continue button, which closes the level and loads the next.</summary>
public static class WinScreenExit
{
    /// <summary>Frames given to the win screen to show its button and to the tap to load the next level.</summary>
    public const int MaxFrames = 600;

    /// <summary>Taps continue once the win screen shows it and waits for the scene to load again; false when that did not happen.</summary>
    public static bool Continue(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var ads = new SimulatedAds(runtime);
        var load = runtime.ActiveScene?.LoadIndex;
        var tapped = false;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            if (runtime.ActiveScene?.LoadIndex != load) return true;
            ads.Step();
            if (!tapped && !ads.Covered && runtime.FindObjectOfType<GameScreens>()?.ContinueButton is { IsActiveAndEnabled: true } button && button.GetComponent<RectTransform>() is { } rect)
            {
                RaceDriver.Tap(runtime, rect);
                tapped = true;
            }
            runtime.Tick();
        }
        return false;
    }
}
