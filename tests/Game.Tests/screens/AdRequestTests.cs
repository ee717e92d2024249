/*
 * Follows interstitials from the game to the SDK's ads manager by reading the runtime log.
 * Requests counts placements that were asked for and found enabled, while Shown counts ads that
 * were really displayed, so a request stopped by the limiter appears in the first and not in the
 * second. The tests cover the SDK start, the first win and leaving a race.
 */
using Module.GeneralSDK;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Tests.Screens;

/// <summary>The game's interstitials reach the SDK's ads manager from the level controller's SDK start on (the dummy backend of the desktop build).</summary>
public sealed class AdRequestTests : RaceTest
{
    /// <summary>
    /// Matches the whole message, so a request logged with another result is not counted.
    /// </summary>
    private int Requests(string placement) => Runtime.Log.Entries.Count(e => e.Message == $"### IsPlacementEnabled placement={placement}. result=True");

    private int Shown => Runtime.Log.Entries.Count(e => e.Message == "[PelkoGames] Show Ad. AdType = Interstitial.");

    [Fact]
    public void The_level_controller_starts_the_SDK_once_with_a_limiter_that_reads_the_stored_level()
    {
        LoadGame();
        Runtime.Tick();
        Assert.True(PelkoSDK.IsInitialized);
        var ads = PelkoSDK.AdsManager;

        // No level completed: interstitials wait; one completed: they pass.
        Assert.False(ads!.IsAdAvailable(AdType.Interstitial, AdPlacement.BeforeLevelResult));
        // Neither a reload nor a frame comes between this write and the next check, so the limiter
        // has to read the stored level at each question.
        Prefs.SetInt(LevelController.CurrentLevelKey, 1);
        Assert.True(ads.IsAdAvailable(AdType.Interstitial, AdPlacement.BeforeLevelResult));

        // A second load must find the running SDK: the same ads manager and still a single SDK
        // object.
        LoadGame();
        Runtime.Tick();
        Assert.Same(ads, PelkoSDK.AdsManager);
        Assert.Single(Runtime.Objects, o => o.Name == ApplicationUtil.ObjectName);
        Assert.Empty(Errors);
    }

    [Fact]
    public void At_the_first_win_the_router_is_refused_and_the_win_screens_plain_reward_closes_with_the_after_result_interstitial()
    {
        LoadGame();
        StartRace();
        GameStatus.Set(EGameStatus.Win);
        Assert.Equal(1, Runtime.Log.Entries.Count(e => e.Message == "### IsPlacementEnabled placement=bef_result. result=True"));
        // The placement is enabled, yet with no level completed nothing is shown; the only ad of
        // this test comes after the reward is collected.
        Assert.Equal(0, Shown);

        var load = Runtime.ActiveScene!.LoadIndex;
        Tap(Screens.ContinueButton!);
        Assert.True(Runtime.RunUntil(() => Runtime.ActiveScene!.LoadIndex != load, 600), "the win screen never closed");

        Assert.Equal(1, Requests(AdPlacement.AfterLevelResult));
        Assert.Equal(1, Shown);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_home_button_in_the_race_requests_the_return_to_menu_interstitial()
    {
        // With completed levels stored, the limiter does not hold the ad back.
        Prefs.SetInt(LevelController.CurrentLevelKey, 3);
        LoadGame();
        StartRace();

        Tap(Screens.HomeButton!);
        // The home button alone requests nothing; the request comes only when the leave button is
        // pressed.
        Assert.Equal(0, Requests(AdPlacement.ReturnToMenu));
        Tap(Runtime.FindObjectsOfType<Button>().Single(b => b.IsActiveAndEnabled && b.Name == "Leave button"));

        Assert.Equal(1, Requests(AdPlacement.ReturnToMenu));
        Assert.Equal(1, Shown);
    }
}
