using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;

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
        if (win.UnlockCounting) return null;
        return choice switch
        {
            RewardChoice.Video => screens.VideoButton,
            RewardChoice.Plain => screens.ContinueButton,
            _ => screens.NoThanksButton,
        };
    }

    /// <summary>Frames a tapped video button is given to bring its ad on screen before the player takes it as refused.</summary>
    public const int RefusedAfterFrames = 10;

    /// <summary>
    /// Runs frames from the win screen until the next level's scene is loaded, tapping per <paramref name="choice"/>
    /// and closing the ads that cover it.
    /// False when the screen never let the player out.
    /// </summary>
    public static bool Leave(Runtime runtime, RewardChoice choice) => LeaveOrExplain(runtime, choice).Error is null;

    /// <summary>
    /// As <see cref="Leave"/>, with what happened: a video the game refuses (none ready, no network) leaves the
    /// screen as it was, so the player who chose it takes the plain reward instead (on the get-transport offer: goes
    /// on without it), as a person would. The error
    /// says why the player did not get out: the screen never let them, or a video that did play never paid.
    /// </summary>
    public static WinScreenOutcome LeaveOrExplain(Runtime runtime, RewardChoice choice)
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
            var refused = false;
            if (!Play(runtime, choice, () => rewards, ref refused)) return new WinScreenOutcome("The win screen did not let the simulated player out.", choice == RewardChoice.Video ? rewards > 0 : null);
            if (choice != RewardChoice.Video) return new WinScreenOutcome(null, null);
            if (rewards > 0) return new WinScreenOutcome(null, true);
            return refused ? new WinScreenOutcome(null, false) : new WinScreenOutcome("The simulated player watched the video, but no video reward was given.", false);
        }
        finally
        {
            Module.GeneralSDK.AdsManager.OnShouldGiveReward -= Rewarded;
        }
    }

    private static bool Play(Runtime runtime, RewardChoice choice, Func<int> rewards, ref bool refused)
    {
        var scene = runtime.ActiveScene;
        var ads = new SimulatedAds(runtime);
        Button? tapped = null;
        var videoTappedAt = -1;
        var rewardsAtTap = 0;
        var adSeen = false;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            if (runtime.ActiveScene != scene) return true;
            ads.Step();
            adSeen |= ads.Covered;
            var screens = runtime.FindObjectOfType<GameScreens>();
            if (videoTappedAt >= 0 && !adSeen && rewards() == rewardsAtTap && frame - videoTappedAt >= RefusedAfterFrames && !runtime.IsSceneLoadPending)
            {
                // Nothing came of the tap: the video was refused, and the screen is as it was.
                runtime.Log.Info("Simulated player: the video was refused; takes the plain reward.");
                refused = true;
                choice = RewardChoice.Plain;
                videoTappedAt = -1;
            }
            if (screens is not null && !ads.Covered && !runtime.IsSceneLoadPending && NextTap(screens, choice) is { } button && button != tapped
                && button.GetComponent<RectTransform>() is { } rect)
            {
                RaceDriver.Tap(runtime, rect);
                tapped = button;
                if (choice == RewardChoice.Video && (button == screens.VideoButton || button == screens.GetTransportVideoButton))
                {
                    videoTappedAt = frame;
                    rewardsAtTap = rewards();
                    adSeen = false;
                }
            }
            runtime.Tick();
        }
        return runtime.ActiveScene != scene;
    }
}

/// <summary>
/// How the simulated player left the win screen: <see cref="Error"/> says why they did not get out the way they
/// chose, none when they did; <see cref="Video"/> whether a video paid the reward (none unless the video was chosen).
/// </summary>
public sealed record WinScreenOutcome(string? Error, bool? Video);
