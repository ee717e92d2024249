/*
 * Tests which transports the upgrade menu offers, what a purchase costs and stores, and how a card
 * moves on afterwards. The menu tests go through Open, which stores the coins, loads the game,
 * replaces the speed tables and then ticks so that the menu is built from them. Coins and levels
 * live in the preferences, so tests read results and plant odd values there. A purchase is stored
 * at the tap while the card changes later, during its animation, so checks of the card wait some
 * frames. A second class checks that the menu and the win screen fit various window sizes.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Tests.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

public sealed class UpgradeMenuTests : RaceTest
{
    public UpgradeMenuTests() => UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Ship]);

    private UpgradeMenu Menu => Screens.Upgrades!;

    /// <summary>
    /// A slot with nothing to offer holds null, so empty slots are dropped here.
    /// </summary>
    private UpgradeItemUI[] Cards => [.. Menu.Cards.Where(c => c is not null).Select(c => c!)];

    private UpgradeItemUI Card(ETransportType type) => Cards.Single(c => c.TransportType == type);

    private int Wallet => Prefs.GetInt(Coins.CoinsKey, 0);

    /// <summary>
    /// A missing key reads as level 0, the base row of the table.
    /// </summary>
    private int LevelOf(ETransportType type) => Prefs.GetInt($"UpgradeLevel_{type}", 0);

    /// <summary>Loads the game with these speed tables (row 0 is the base level) and every transport open, and builds the menu.</summary>
    private void Open(Dictionary<ETransportType, (int Value, int Cost)[]> tables, int coins = 0, bool scheduled = false)
    {
        Prefs.SetInt(Coins.CoinsKey, coins);
        // An empty schedule opens every transport, because one it does not list counts as open.
        // With scheduled set, the shipped schedule stays in force.
        if (!scheduled) AfterBuild = parts => parts.Economy!.OpeningTansport._openingTransports = [];
        LoadGame();
        foreach (var template in Parts.Converter.GetAllTransports())
        {
            // A transport missing from the tables keeps only its base row and so has nothing to
            // sell.
            var rows = tables.GetValueOrDefault(template!.Type, []);
            // The base row goes first, so a level is the index of its row: level 2 of TwoRows is
            // 25 percent for 300 coins.
            template.Upgrade!._upgradeSpeeds = [new TransportUpgrade.UpgradeSpeed(), .. rows.Select(r => new TransportUpgrade.UpgradeSpeed { Value = r.Value, Cost = r.Cost })];
        }
        // The tables must be in place before this tick, since the menu is built on it.
        Runtime.Tick();
    }

    /// <summary>
    /// The speed gain in percent and the price, for levels 1 and 2.
    /// </summary>
    private static readonly (int, int)[] TwoRows = [(10, 100), (25, 300)];

    [Fact]
    public void On_a_fresh_install_each_card_offers_level_1_of_an_open_transport_with_its_first_row()
    {
        // Locked by the shipped schedule: the ship opens after two levels; a one-row table has nothing to sell.
        Open(new() { [ETransportType.Human] = TwoRows, [ETransportType.Car] = [(15, 150)], [ETransportType.Ship] = TwoRows }, scheduled: true);

        Assert.Equal([ETransportType.Human, ETransportType.Car], Cards.Select(c => c.TransportType).Order());
        // Only two transports qualify, so the third slot stays empty even though the ship has rows
        // to sell.
        Assert.Null(Menu.Cards[2]);
        var car = Card(ETransportType.Car);
        Assert.Equal("LEVEL 1", car.LevelText!.Value);
        Assert.Equal("+15% SPEED", car.InfoText!.Value);
        Assert.Equal(150, car.Cost);
        Assert.All(car._costsText, t => Assert.Equal("150", t.Value));
        Assert.Same(Template(ETransportType.Car).Skin!.Icon, car.TransportIcon!.Sprite);
        // The wallet is empty, so the card shows its other button in place of the one that buys.
        Assert.False(car.UpgradeButton!.GameObject.ActiveSelf);
        Assert.True(car.CantUpgradeButton!.GameObject.ActiveSelf);
        Assert.True(Menu.Parts.Title.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_nothing_to_sell_the_menu_is_empty_and_hides_its_heading()
    {
        Open([]);
        Assert.All(Menu.Cards, Assert.Null);
        Assert.False(Menu.Parts.Title.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_purchase_at_exactly_the_price_charges_raises_the_level_and_moves_the_card_to_the_first_free_transport_in_table_order()
    {
        var rows = new Dictionary<ETransportType, (int, int)[]>();
        // Five transports share three cards, so some are left for a card to move on to.
        foreach (var type in new[] { ETransportType.Human, ETransportType.Car, ETransportType.Ship, ETransportType.Helicopter, ETransportType.Deltaplan })
            rows[type] = TwoRows;
        Open(rows, coins: 100);
        Assert.Equal(3, Cards.Length);
        Assert.All(Cards, c => Assert.True(c.UpgradeButton!.GameObject.ActiveSelf)); // greater than or equal
        var bought = Cards[0];
        // Copied now because the same card object is reused and its type changes after the
        // purchase.
        var boughtType = bought.TransportType;
        var offered = Cards.Select(c => c.TransportType).ToHashSet();
        // The first transport in the converter's order that has rows and is not already on a card.
        var expected = Parts.Converter.GetAllTransports().Select(t => t!.Type).First(t => rows.ContainsKey(t) && !offered.Contains(t));
        var cues = new List<TerraRace.Game.Cues.CueEvent>();
        TerraRace.Game.Cues.GameCues.For(Runtime).Listen(cues.Add);

        Tap(bought.UpgradeButton!);
        // The value of the cue is the level just reached.
        Assert.Equal(1, Assert.Single(cues, c => c.Kind == TerraRace.Game.Cues.Cue.UpgradeBought).Value);
        Assert.Equal(0, Wallet);
        Assert.Equal(1, LevelOf(boughtType));
        Assert.Equal(boughtType, bought.TransportType); // not before the animation's change point

        Assert.True(Runtime.RunUntil(() => bought.TransportType != boughtType, 120), "the card never moved on");
        Assert.Equal(expected, bought.TransportType);
        Assert.Equal("LEVEL 1", bought.LevelText!.Value);
        // The purchase took the last coins, so the cards that were not tapped must change their
        // buttons too.
        Assert.All(Cards, c => Assert.True(c.CantUpgradeButton!.GameObject.ActiveSelf)); // every card follows the new balance
    }

    [Fact]
    public void The_last_level_with_no_other_transport_to_offer_leaves_the_card_at_its_top_level()
    {
        Open(new() { [ETransportType.Car] = TwoRows }, coins: 1000);
        var card = Assert.Single(Cards);
        Tap(card.UpgradeButton!);
        Runtime.RunFrames(60);
        // The card shows the next level for sale, not the one owned: level 1 is bought at this
        // point and level 2 is offered.
        Assert.Equal(("LEVEL 2", "+25% SPEED", 300), (card.LevelText!.Value, card.InfoText!.Value, card.Cost));
        Tap(card.UpgradeButton!);
        Runtime.RunFrames(60);

        Assert.Equal(2, LevelOf(ETransportType.Car));
        // 1000 less 100 for level 1 and 300 for level 2.
        Assert.Equal(600, Wallet);
        Assert.Equal(ETransportType.Car, card.TransportType);
        Assert.Equal("MAX LEVEL", card.LevelText.Value);
        Assert.False(card.UpgradeButton!.Interactable);
        Tap(card.UpgradeButton);
        Assert.Equal(600, Wallet);

        // The top-level transport is never offered again.
        LoadGame();
        Runtime.Tick();
        Assert.All(Menu.Cards, Assert.Null);
    }

    [Fact]
    public void A_purchase_without_the_coins_or_a_second_tap_during_the_animation_is_ignored()
    {
        var cues = new List<TerraRace.Game.Cues.CueEvent>();
        TerraRace.Game.Cues.GameCues.For(Runtime).Listen(cues.Add);
        Open(new() { [ETransportType.Car] = [(10, 100), (25, 300), (40, 500)] }, coins: 99);
        var card = Assert.Single(Cards);
        // Calls the handler directly, since with 99 coins the buying button is not the one on
        // show. The handler has to refuse by itself.
        card.OnUpgradeButtonClicked();
        Assert.Equal((99, 0), (Wallet, LevelOf(ETransportType.Car)));

        // Changes the balance while the card is open, so the handler must go by the stored coins
        // at the moment of the click.
        Prefs.SetInt(Coins.CoinsKey, 1000);
        card.OnUpgradeButtonClicked();
        card.OnUpgradeButtonClicked(); // the card still shows level 1 at 100; level 2 costs 300
        // Just the first call counts, so 100 is charged once. Charging the second at the price on
        // show would sell level 2 for 100 instead of 300.
        Assert.Equal((900, 1), (Wallet, LevelOf(ETransportType.Car)));
        Runtime.RunFrames(60);
        Assert.Equal(300, card.Cost);
        card.OnUpgradeButtonClicked();
        Assert.Equal((600, 2), (Wallet, LevelOf(ETransportType.Car)));
        // One cue per purchase made, none for the refused taps.
        Assert.Equal([1, 2], cues.Where(c => c.Kind == TerraRace.Game.Cues.Cue.UpgradeBought).Select(c => c.Value));
    }

    /// <summary>
    /// Two values lie above the table and two below. The extreme ints are included because adding
    /// or subtracting 1 from them would wrap around.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stored_level_outside_the_table_reads_as_its_nearest_end_and_the_top_takes_nothing(int stored)
    {
        Prefs.SetInt("UpgradeLevel_Car", stored);
        // The human starts at the base level, so there is a card to test even when the car is
        // already at its top.
        Open(new() { [ETransportType.Car] = TwoRows, [ETransportType.Human] = TwoRows }, coins: 5000);
        Assert.Empty(Errors);
        if (stored < 0)
        {
            var car = Card(ETransportType.Car);
            Assert.Equal(("LEVEL 1", 100), (car.LevelText!.Value, car.Cost));
            Tap(car.UpgradeButton!);
            // The new level counts from the 0 that a negative value reads as, so 1 is stored;
            // counting from a stored -1 would give 0.
            Assert.Equal((4900, 1), (Wallet, LevelOf(ETransportType.Car)));
            return;
        }
        Assert.DoesNotContain(Cards, c => c.TransportType == ETransportType.Car);

        // A level that passes the top while its card is on screen: the card shows the top and every tap is free.
        var human = Card(ETransportType.Human);
        // Set behind the back of a card that is already showing level 1.
        Prefs.SetInt("UpgradeLevel_Human", stored);
        for (var i = 0; i < 3; i++)
        {
            Tap(human.UpgradeButton!);
            Runtime.RunFrames(30);
        }
        // The stored level is neither cut down to 2 nor raised, and no coins are taken.
        Assert.Equal((5000, stored), (Wallet, LevelOf(ETransportType.Human)));
        Assert.Equal("MAX LEVEL", human.LevelText!.Value);
        Assert.False(human.UpgradeButton!.Interactable);
    }

    [Fact]
    public void A_purchase_stores_the_coins_and_the_new_level_in_one_write()
    {
        Open(new() { [ETransportType.Car] = TwoRows }, coins: 1000);
        // Writes out what Open changed, so that only the write made by the purchase is caught
        // below.
        Prefs.Save();
        var writes = new List<string>();
        // The hook receives the path of the temporary file before it replaces the real one, so its
        // text is what is about to be stored.
        Prefs.BeforeReplace = temp => writes.Add(File.ReadAllText(temp));
        Tap(Card(ETransportType.Car).UpgradeButton!);
        Runtime.RunFrames(60);

        // With two writes, a crash between them could keep the charge and lose the level.
        var write = Assert.Single(writes);
        Assert.Equal((900, 1), (StoredInt(write, Coins.CoinsKey), StoredInt(write, "UpgradeLevel_Car")));
    }

    /// <summary>An int as a written preferences file holds it.</summary>
    internal static int StoredInt(string file, string key)
    {
        using var json = System.Text.Json.JsonDocument.Parse(file);
        // An absent key gives 0, the same default that Wallet and LevelOf use.
        return json.RootElement.GetProperty("values").TryGetProperty(key, out var value) ? value.GetProperty("int").GetInt32() : 0;
    }

    [Fact]
    public void The_players_transports_ride_at_their_bought_level()
    {
        Prefs.SetInt("UpgradeLevel_Car", 2);
        Open(new() { [ETransportType.Car] = TwoRows });
        StartRace();
        // The human has no bought level, so the race starts at the base row.
        Assert.Equal(0, Ridden.Level);
        Tap(ETransportType.Car);
        Assert.True(RunUntilRiding(ETransportType.Car));
        Assert.Equal(2, Ridden.Level);
        // Level 2 picks the second row of TwoRows, whose value is 25.
        Assert.Equal(25, Ridden.Upgrade!.Value);
    }
}

/// <summary>
/// Lays out the real screens at window shapes from 4:3 to ultrawide and checks that the buttons
/// stay inside the window and clear of each other.
/// </summary>
public sealed class EconomyLayoutTests : RaceTest
{
    public static TheoryData<int, int> ScreenSizes => new() { { 1280, 720 }, { 1024, 768 }, { 800, 600 }, { 960, 540 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void The_menu_cards_and_the_win_screen_buttons_stay_on_screen_and_apart_at_any_window_size(int width, int height)
    {
        UiSystem.For(Runtime).ScreenSize = new System.Numerics.Vector2(width, height);
        AfterBuild = parts => parts.Economy!.OpeningTansport._openingTransports = [];
        LoadGame();
        // Every transport is open and has one row to sell, so all three cards are filled and the
        // menu is at its widest.
        foreach (var template in Parts.Converter.GetAllTransports())
            template!.Upgrade!._upgradeSpeeds = [new TransportUpgrade.UpgradeSpeed(), new TransportUpgrade.UpgradeSpeed { Value = 10, Cost = 100 }];
        Runtime.Tick();
        Runtime.Tick();
        var screen = new Rect(0f, 0f, width, height);
        // No coins are stored, so this is the button that each card shows.
        var cards = Screens.Upgrades!.Cards.Select(c => c!.CantUpgradeButton!).ToArray();
        Assert.Equal(3, cards.Length);
        ScreensTests.AssertApart(screen, [Screens.StartButton!, Screens.GarageButton!, .. cards]);
        var wallet = Screens.Wallet!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(ScreensTests.Inside(screen, wallet), $"wallet {wallet} off screen {screen}");

        StartRace();
        GameStatus.Set(EGameStatus.Win);
        Runtime.Tick();
        ScreensTests.AssertApart(screen, Screens.VideoButton!, Screens.ContinueButton!, Screens.NoThanksButton!);
        // Switched on by hand, so the buttons of the transport offer can be measured without
        // playing up to an unlock.
        Screens.Win!.Parts.GetTransportButton.GameObject.SetActive(true);
        ScreensTests.AssertApart(screen, Screens.GetTransportVideoButton!, Screens.OfferContinueButton!);
    }
}
