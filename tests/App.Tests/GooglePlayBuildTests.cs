using Module.GeneralSDK;
using TerraRace.Game;
using TerraRace.Game.Tests;

namespace TerraRace.App.Tests;

/// <summary>The Google Play build's ads in a simulated game: the consent dialog over the menu, the interstitial before the result.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GooglePlayBuildTests : RaceTest
{
    [Theory]
    [InlineData(new[] { "--store", "GooglePlay" }, BuildStoreType.GooglePlay)]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--store", "Editor" }, BuildStoreType.Editor)]
    [InlineData(new[] { "--screenshot", "a.png", "--store", "AmazonStore" }, BuildStoreType.AmazonStore)]
    public void The_store_is_named_on_the_command_line(string[] args, BuildStoreType store) =>
        Assert.Equal(store, CommandLine.Parse(args).Store);

    [Theory]
    [InlineData("googleplay")]
    [InlineData("None")]
    [InlineData("1")]
    public void A_store_that_is_not_a_store_build_is_explained(string store)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--store", store]));
        Assert.Equal($"--store is one of Editor, GooglePlay, AmazonStore, AppStore; got \"{store}\".", e.Message);
    }

    [Fact]
    public void The_simulated_player_accepts_the_consent_wins_and_meets_the_interstitial_before_the_result()
    {
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        try
        {
            // Two levels done, so the start level lets interstitials through.
            Prefs.SetInt(LevelController.CurrentLevelKey, 2);
            LoadGame();
            var result = Simulation.Play(Runtime, 1, SimulationPolicy.Perfect, 120f, seed: 1);

            Assert.Equal(SimulationResult.Win, result.Result);
            var lines = Runtime.Log.Entries.Select(e => e.Message).ToList();
            Assert.Contains("Simulated player met the consent dialog.", lines);
            Assert.Contains("### IsPlacementEnabled placement=bef_result. result=True", lines);
            Assert.Contains("Simulated player met the interstitial at bef_result.", lines);
            // The consent came before the race, the interstitial after the result.
            Assert.True(lines.IndexOf("Simulated player met the consent dialog.") < lines.IndexOf("### IsPlacementEnabled placement=bef_result. result=True"));
            Assert.Equal(EGameStatus.Win, GameStatus.Status);
            Assert.Empty(Errors);
        }
        finally
        {
            SDKSelector.StoreOverride = null;
        }
    }
}
