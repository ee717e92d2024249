using TerraRace.Engine;
using TerraRace.Engine.UI;
using TerraRace.Game;

namespace TerraRace.App;

/// <summary>How the simulated player leaves the win screen: the video for the multiplied reward, the plain reward, or nothing.</summary>
public enum RewardChoice { Video, Plain, None }

/// <summary>Leaves the win screen the way a player would, by tapping its buttons, and waits for the next level to load.</summary>
public static class WinScreenExit
{
    /// <summary>Frames allowed from the win screen to the next level's load (the count, the coins, the offer).</summary>
    public const int MaxFrames = 3000;

    /// <summary>
    /// The button to tap now for <paramref name="choice"/>, or none while there is nothing to press yet: the
    /// unlock panel still counting, coins flying, or the level already closing. On the get-transport offer the
    /// video player watches that video too; the others go on without it.
    /// </summary>
    public static Button? NextTap(GameScreens screens, RewardChoice choice)
    {
        ArgumentNullException.ThrowIfNull(screens);
        if (screens.Win is not { } win || !win.GameObject.ActiveInHierarchy) return null;
        if (win.Offering) return choice == RewardChoice.Video ? screens.GetTransportVideoButton : screens.OfferContinueButton;
        if (win.Chosen) return null;
        // A player sees the unlock panel out before choosing.
        if (win._openingTansportUI is { Counting: true } panel && panel.GameObject.ActiveInHierarchy) return null;
        return choice switch
        {
            RewardChoice.Video => screens.VideoButton,
            RewardChoice.Plain => screens.ContinueButton,
            _ => screens.NoThanksButton,
        };
    }

    /// <summary>
    /// Runs frames from the win screen until the next level's scene is loaded, tapping per <paramref name="choice"/>
    /// and closing the ads that cover it.
    /// False when the screen never let the player out.
    /// </summary>
    public static bool Leave(Runtime runtime, RewardChoice choice) => LeaveOrExplain(runtime, choice) is null;

    /// <summary>
    /// As <see cref="Leave"/>; none when the player got out the chosen way, otherwise why not: the screen never let
    /// the player out, or the video chosen was never watched to its reward.
    /// </summary>
    public static string? LeaveOrExplain(Runtime runtime, RewardChoice choice)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var rewards = 0;
        void Rewarded(object? handler, string? placement)
        {
            if (placement == GameAds.WinMenu) rewards++;
        }
        Module.GeneralSDK.AdsManager.OnShouldGiveReward += Rewarded;
        try
        {
            if (!Play(runtime, choice)) return "The win screen did not let the simulated player out.";
            return choice == RewardChoice.Video && rewards == 0 ? "The simulated player chose the video, but no video reward was given." : null;
        }
        finally
        {
            Module.GeneralSDK.AdsManager.OnShouldGiveReward -= Rewarded;
        }
    }

    private static bool Play(Runtime runtime, RewardChoice choice)
    {
        var scene = runtime.ActiveScene;
        var ads = new SimulatedAds(runtime);
        Button? tapped = null;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            if (runtime.ActiveScene != scene) return true;
            ads.Step();
            var screens = runtime.FindObjectOfType<GameScreens>();
            if (screens is not null && !ads.Covered && !runtime.IsSceneLoadPending && NextTap(screens, choice) is { } button && button != tapped
                && button.GetComponent<RectTransform>() is { } rect)
            {
                RaceDriver.Tap(runtime, rect);
                tapped = button;
            }
            runtime.Tick();
        }
        return runtime.ActiveScene != scene;
    }
}
