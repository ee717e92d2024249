/*
 * Checks that the speed shop on the menu keeps clear of the captions above it and the help line
 * below it, for several window shapes with and without a banner strip. The window size, coins and
 * build hook are set before the game loads, the upgrade table and banner after it; then frames run
 * and the rectangles are compared on screen. A real tap on a card at the end proves that it still
 * works at the size it was given.
 */
using System.Numerics;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Screens;

public sealed class MenuFitTests : RaceTest
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 100 and one starting at 100 are fine.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private Rect RectOf(string name) =>
        Screens.GetComponentsInChildren<RectTransform>().Single(r => r.Name == name && r.GameObject.ActiveInHierarchy).ScreenRect;

    /// <summary>A banner strip lifts the menu layer as the store build's does (90 canvas units).</summary>
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, 90f)]
    [InlineData(1920, 1080, 90f)]
    [InlineData(800, 600, 0f)]
    [InlineData(800, 600, 90f)]
    [InlineData(1600, 600, 90f)]
    public void The_speed_shop_stays_between_the_title_band_and_the_help_line_at_any_size_and_banner(int width, int height, float banner)
    {
        UiSystem.For(Runtime).ScreenSize = new Vector2(width, height);
        Prefs.SetInt(Coins.CoinsKey, 5000);
        AfterBuild = parts => parts.Economy!.OpeningTansport._openingTransports = [];
        LoadGame();
        // Every transport gets the same steps, so whichever card comes first has an upgrade to
        // sell, and the 5000 coins cover either price.
        foreach (var template in Parts.Converter.GetAllTransports())
            template!.Upgrade!._upgradeSpeeds = [new TransportUpgrade.UpgradeSpeed(), new TransportUpgrade.UpgradeSpeed { Value = 10, Cost = 100 }, new TransportUpgrade.UpgradeSpeed { Value = 20, Cost = 200 }];
        var menu = Screens.Menu!.GetComponent<RectTransform>()!;
        // Lifts only the bottom edge and keeps the left one, so the layer loses height to the
        // banner but no width.
        menu.OffsetMin = new Vector2(menu.OffsetMin.X, banner);
        Runtime.Tick();
        Runtime.Tick();

        var shop = RectOf("Upgrades");
        foreach (var above in new[] { "Title band", "Level caption", "Level number" })
            Assert.False(Overlap(shop, RectOf(above)), $"the shop {shop} runs under the {above} {RectOf(above)} at {width}x{height}, banner {banner}");
        Assert.False(Overlap(shop, RectOf("Help band")), $"the shop {shop} runs over the help line at {width}x{height}");

        // A smaller card still takes its taps.
        var card = Screens.Upgrades!.Cards.First(c => c is not null)!;
        var before = Prefs.GetInt($"UpgradeLevel_{card.TransportType}", 0);
        Tap(card.UpgradeButton!);
        Assert.Equal(before + 1, Prefs.GetInt($"UpgradeLevel_{card.TransportType}", 0));
    }
}
