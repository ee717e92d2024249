/*
 * Plays a real race inside the test process, lays a full-screen ad over it and compares the state
 * before, during and after. The constructor describes a small track for the RaceTest base, which
 * the test then loads with LoadGame. The store override and the saved level must be in place
 * before that call, and the override is cleared at the end because it is static.
 */
using System.Numerics;
using Module.GeneralSDK;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.App.Tests;

/// <summary>A full-screen ad over a running race in the Google Play build: the race stands still under it and goes on after it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AdPauseTests : RaceTest
{
    /// <summary>
    /// One bot beside the player makes the two racers the test counts before it shows the ad.
    /// </summary>
    public AdPauseTests()
    {
        UseLevel([ETransportType.Human, ETransportType.Car]);
        BotCount = 1;
        Track.Clear();
        Track.Add(new TestPiece(EObstacleType.Road, 10f, 190f, ETransportType.Car, ETransportType.Human));
        FinishZ = 200f;
    }

    /// <summary>
    /// Sorting by name gives the same racer the same index in every call, which the comparison and
    /// the later Zip of two lists depend on.
    /// </summary>
    private List<Vector3> Positions() =>
        [.. Runtime.FindObjectsOfType<TransformationControl>().OrderBy(c => c.Name).Select(c => c.Transport!.Transform.Position)];

    [Theory]
    [InlineData(AdType.Interstitial, AdPlacement.Inactivity)]
    [InlineData(AdType.RewardedVideo, GameAds.WinMenu)]
    public void A_race_under_a_full_screen_ad_stands_still_for_ten_seconds_takes_no_input_and_goes_on_after_it(AdType adType, string placement)
    {
        // The override outlives the test instance, so the finally block resets it even when an
        // assertion fails.
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        try
        {
            // Two levels done, so the start level lets interstitials through.
            Prefs.SetInt(LevelController.CurrentLevelKey, 2);
            LoadGame();
            var driver = RaceUnderWay.Start(Runtime, 2);
            Assert.Equal(2, Runtime.FindObjectsOfType<TransformationControl>().Length);

            var scene = Runtime.ActiveScene;
            PelkoSDK.AdsManager!.AttemptShowAd(adType, this, placement);
            Assert.True(Runtime.RunUntil(() => Runtime.Time.IsPaused, 5));
            var screens = AdsScreens.Current!;
            Assert.True(screens.IsFullScreenShown);
            // The snapshot is taken only once the pause has set in; frames before that still move
            // the race, and the checks below ask for exact equality.
            var (clock, gameTime, steps, positions) = (driver.RaceSeconds, Runtime.Time.Now, Runtime.Time.FixedStepCount, Positions());

            // Ten seconds of frames under the ad, with a tap on the race's home button on the way: it reaches the ad only.
            var home = driver.Screens!.HomeButton!;
            // The button must be active, or a tap without effect would prove nothing about the ad
            // catching the input.
            Assert.True(home.GameObject.ActiveInHierarchy);
            RaceDriver.Tap(Runtime, home.GetComponent<RectTransform>()!);
            Runtime.RunFrames(600);

            Assert.True(screens.IsFullScreenShown);
            // Status, scene and pending load together show that the tap did not leave the race,
            // not even by a load that has yet to finish.
            Assert.Equal(EGameStatus.Game, GameStatus.Status);
            Assert.Equal(clock, driver.RaceSeconds);
            Assert.Equal(gameTime, Runtime.Time.Now);
            Assert.Equal(steps, Runtime.Time.FixedStepCount);
            Assert.Equal(positions, Positions());
            Assert.Same(scene, Runtime.ActiveScene);
            Assert.False(Runtime.IsSceneLoadPending);

            RaceDriver.Tap(Runtime, screens.CloseButton!.GetComponent<RectTransform>()!);
            Assert.True(Runtime.RunUntil(() => !Runtime.Time.IsPaused, 5));
            Assert.False(screens.IsFullScreenShown);
            Runtime.RunFrames(60);
            // Sixty frames make one second, as 600 make ten above. The last argument is a
            // precision: both times are rounded to one decimal place before they are compared.
            Assert.Equal(gameTime + 1, Runtime.Time.Now, 1);
            // Each racer must have gained more than 1 along Z, so a bot left standing after the ad
            // fails the test too.
            Assert.All(Positions().Zip(positions), p => Assert.True(p.First.Z > p.Second.Z + 1f, $"{p.First} after {p.Second}"));
        }
        finally
        {
            SDKSelector.StoreOverride = null;
        }
    }
}
