/*
 * Plays the SDK's sample component through a headless engine run with the Google Play store
 * chosen, from the consent click to the closing of an ad. StartExample comes first in each test,
 * because the store and the level preference have to be set before the component starts. After it
 * the tests call the component's own show and send methods and step the frames by hand. They read
 * the outcome from the ads event log, the captured log lines and the engine's pause flags.
 */
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK.Tests;

/// <summary>The SDK's sample component in the Google Play build: its start, its placements, its freeze under an ad.</summary>
public sealed class PelkoSDKExampleTests : SdkTest
{
    /// <summary>
    /// Brings the component to the point where ads can be asked for. The override and the
    /// preference are written before AddComponent, so the component's start finds both; the SDK
    /// must be up two frames later, and the consent screen is accepted by a scripted click.
    /// </summary>
    private PelkoSDKExample StartExample(int level)
    {
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        Runtime.Prefs.SetInt(PelkoSDKExample.LevelPreference, level);
        var example = Runtime.CreateObject("PelkoSDKExample").AddComponent<PelkoSDKExample>();
        Runtime.RunFrames(2);
        Assert.True(PelkoSDK.IsInitialized);
        var screens = AdsScreens.Current!;
        UiSystem.For(Runtime).ForceUpdateCanvases();
        InputSystem.For(Runtime).Script.ClickElement(screens.AcceptButton!.GetComponent<RectTransform>()!);
        // Waits a tenth of a second longer than the load time, so the ads have loaded before a
        // test asks for one.
        RunSeconds(MediationSettings.LoadSeconds + 0.1);
        return example;
    }

    /// <summary>
    /// Ends a full-screen ad as a player would. The close button has to be there already, so
    /// callers first run past the close or reward delay; the three frames afterwards let the click
    /// take effect.
    /// </summary>
    private void Close()
    {
        var close = AdsScreens.Current!.CloseButton;
        Assert.NotNull(close);
        UiSystem.For(Runtime).ForceUpdateCanvases();
        InputSystem.For(Runtime).Script.ClickElement(close.GetComponent<RectTransform>()!);
        Runtime.RunFrames(3);
    }

    [Theory]
    // The "LEVEL" preference; whether the level interstitial may show (interstitials wait for the second level).
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_level_interstitial_follows_the_level_preference_and_stands_time_and_sound_still_while_it_shows(int level, bool shows)
    {
        var example = StartExample(level);
        using var events = new AdsEventLog();
        example.ShowLevelInterstitial();
        Runtime.RunFrames(2);
        if (!shows)
        {
            Assert.False(AdsScreens.Current!.IsFullScreenShown);
            Assert.False(Runtime.Time.IsPaused);
            Assert.Empty(events.Events);
            return;
        }
        Assert.Equal([$"Showed {example} Interstitial {PelkoSDKExample.LevelPlacement}"], events.Events);
        Assert.True(Runtime.Time.IsPaused);
        Assert.True(Runtime.Audio.IsPaused);
        // RunSeconds counts real time, so frames go on running under the ad. Game time that is
        // equal before and after the wait therefore shows that the game clock stood still.
        var gameTime = Runtime.Time.Now;
        RunSeconds(AdsScreens.CloseDelaySeconds + 0.1);
        Assert.Equal(gameTime, Runtime.Time.Now);
        Close();
        Assert.False(Runtime.Time.IsPaused);
        Assert.False(Runtime.Audio.IsPaused);
        RunSeconds(0.2);
        Assert.True(Runtime.Time.Now > gameTime);
    }

    [Fact]
    public void The_test_placement_serves_a_rewarded_video_and_the_banner()
    {
        var example = StartExample(level: 5);
        // Opened after the start, so nothing raised while the ads load can enter the exact list
        // compared below.
        using var events = new AdsEventLog();
        example.ShowRewardedVideo();
        Runtime.RunFrames(1);
        Assert.True(Runtime.Time.IsPaused && Runtime.Audio.IsPaused);
        RunSeconds(AdsScreens.RewardSeconds + 0.1);
        Close();
        example.ShowBanner();
        // The order matters: the reward is given while the video is still up, before its hide
        // event, and the banner comes last.
        Assert.Equal(
        [
            $"Showed {example} RewardedVideo {PelkoSDKExample.TestPlacement}",
            $"Reward {example} {PelkoSDKExample.TestPlacement}",
            $"Hided {example} RewardedVideo {PelkoSDKExample.TestPlacement}",
            $"Showed {example} Banner {PelkoSDKExample.TestPlacement}",
        ], events.Events);
        // A banner is not a full-screen ad, so time and sound run on beneath it.
        Assert.False(Runtime.Time.IsPaused || Runtime.Audio.IsPaused);
    }

    [Fact]
    public void The_level_events_go_out_for_level_0_as_common_levels_failed_as_lose_and_completed_as_win()
    {
        var example = StartExample(level: 0);
        example.SendLevelStart();
        example.SendLevelFailed();
        example.SendLevelComplete();
        // The prefix ends in "Level", which keeps the three level events and drops whatever else
        // the SDK sent during its start.
        var sent = Lines.Where(l => l.StartsWith("[PelkoGames][Analytics] Send event name = Level", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, sent.Count);
        Assert.StartsWith("[PelkoGames][Analytics] Send event name = LevelStart. level_cycle_number=0; ", sent[0], StringComparison.Ordinal);
        Assert.StartsWith("[PelkoGames][Analytics] Send event name = LevelFail. level_cycle_number=0; ", sent[1], StringComparison.Ordinal);
        Assert.Contains("level_result=Lose; ", sent[1], StringComparison.Ordinal);
        Assert.StartsWith("[PelkoGames][Analytics] Send event name = LevelComplete. level_cycle_number=0; ", sent[2], StringComparison.Ordinal);
        Assert.Contains("level_result=Win; ", sent[2], StringComparison.Ordinal);
        Assert.All(sent, l => Assert.Contains("level_type=Common; ", l, StringComparison.Ordinal));
    }
}
