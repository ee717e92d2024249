/*
 * Checks the coin wallet, its display, the reward for a level and the roulette that multiplies it,
 * each as a component on a bare object. Wallets hold no balance of their own as far as a caller
 * can tell: they share the one number stored in Prefs under Coins.CoinsKey. Changes are recorded
 * by subscribing a list to the component's event, so the tests see both the new value and what was
 * reported.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression;

namespace TerraRace.Game.Tests.Progression;

public sealed class CoinsTests : GameTest
{
    private Coins Wallet(string name = "Wallet") => Runtime.CreateObject(name).AddComponent<Coins>();

    /// <summary>
    /// The reported amount is what really moved, so taking 200 from 120 reports 120. Zero and
    /// negative amounts change nothing and report nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "+", 0, 0, new int[0])]
    [InlineData(40, "+", -5, 40, new int[0])]
    [InlineData(40, "+", 25, 65, new[] { 25 })]
    [InlineData(40, "-", 0, 40, new int[0])]
    [InlineData(40, "-", -5, 40, new int[0])]
    [InlineData(100, "-", 30, 70, new[] { 30 })] // the change is reported positive
    [InlineData(120, "-", 200, 0, new[] { 120 })] // more than the balance takes what is there
    [InlineData(int.MaxValue - 5, "+", 10, int.MaxValue, new[] { 5 })] // the top of the range does not wrap into a debt
    public void The_wallet_adds_and_takes_coins_and_reports_each_change_as_a_positive_amount(int balance, string op, int amount, int expected, int[] reported)
    {
        // The balance is stored before the wallet exists, as it would be from an earlier run.
        Prefs.SetInt(Coins.CoinsKey, balance);
        var coins = Wallet();
        var changes = new List<int>();
        coins.ChangedOn += changes.Add;

        if (op == "+") coins.IncreaseOn(amount);
        else coins.DecreaseOn(amount);

        Assert.Equal(expected, coins.Count);
        // The default of -1 tells a missing entry from a stored balance of 0.
        Assert.Equal(expected, Prefs.GetInt(Coins.CoinsKey, -1));
        Assert.Equal(reported, changes);
    }

    [Fact]
    public void Every_wallet_sees_the_one_stored_balance_and_a_wallet_display_follows_it()
    {
        var menu = Wallet("Menu wallet");
        var garage = Wallet("Garage wallet");
        var label = Runtime.CreateObject("Label").AddComponent<Text>();
        var ui = Runtime.CreateObject("Display").AddComponent<CoinsUI>(c =>
        {
            c.Bind(menu, label);
            c._preText = "Coins: ";
        });
        Runtime.Tick();
        Assert.Equal("Coins: 0", label.Value); // fresh install

        menu.IncreaseOn(300);
        Assert.Equal(300, garage.Count);
        Assert.Equal("Coins: 300", label.Value);
        // The label is bound to the menu wallet and is compared again only after that wallet's own
        // change: 300 - 120 - 30 = 150.
        garage.DecreaseOn(120);
        Assert.Equal(180, menu.Count);
        menu.DecreaseOn(30);
        Assert.Equal("Coins: 150", label.Value);

        // A disabled display keeps its last text although the balance goes on to 155.
        ui.Enabled = false;
        menu.IncreaseOn(5);
        Assert.Equal("Coins: 150", label.Value);
    }

    /// <summary>
    /// The reward is start plus the whole part of distance / step * perStep. For 10 units at 7 per
    /// 2.5 that is 4 * 7 = 28.
    /// </summary>
    [Theory]
    [InlineData(50, 3, 10f, 137.5f, 91)] // 50 + trunc(41.25)
    [InlineData(50, 3, 10f, 9.9f, 52)] // 2.97 is truncated, not rounded up
    [InlineData(0, 7, 2.5f, 10f, 28)]
    [InlineData(60, 4, 10f, 0f, 60)]
    public void The_level_reward_is_the_start_amount_plus_the_truncated_track_share(int start, int perStep, float step, float distance, int expected)
    {
        var reward = Runtime.CreateObject("Reward").AddComponent<CoinsForLevel>(c =>
        {
            c._startCount = start;
            c._countByStep = perStep;
            c._step = step;
        });
        var changes = new List<int>();
        reward.ChangedOn += changes.Add;
        Assert.Equal(start, reward.Count);

        reward.SetCountForDistance(distance);

        Assert.Equal(expected, reward.Count);
        // Exactly one change is reported, holding the difference. At distance 0 that is a single
        // 0, not silence.
        Assert.Equal([expected - start], changes);
        reward.IncreaseByStep();
        Assert.Equal(expected + perStep, reward.Count);
    }

    [Fact]
    public void The_multiplied_reward_shows_0_until_the_roulette_sets_a_multiplier_then_follows_it_live()
    {
        var obj = Runtime.CreateObject("Roulette");
        var roulette = obj.AddComponent<Roulette>();
        var text = Runtime.CreateObject("Amount").AddComponent<Text>();
        var money = obj.AddComponent<RouletteMoney>(m => m.Bind(roulette, text));
        var seen = new List<int>();
        roulette.ChangedX += seen.Add;

        // The base reward is 91, so the multipliers 3, 5 and 2 give 273, 455 and 182.
        money.Init(91);
        Assert.Equal("0", text.Value);
        roulette.SetX3();
        Assert.Equal((273, "273"), (money.Count, text.Value));
        roulette.SetX5();
        Assert.Equal((455, "455"), (money.Count, text.Value));
        roulette.SetX2();
        Assert.Equal([3, 5, 2], seen);
        Assert.Equal(182, money.Count);

        // Once disabled, the amount stays at 182 when the roulette goes to 5.
        money.Enabled = false;
        roulette.SetX5();
        Assert.Equal(182, money.Count);
    }

    [Fact]
    public void The_needle_sets_the_multiplier_of_each_segment_it_enters_and_stays_where_it_is_once_stopped()
    {
        var obj = Runtime.CreateObject("Roulette");
        var roulette = obj.AddComponent<Roulette>();
        var seen = new List<int>();
        // Subscribed before the needle is added, so that the first 2, set as the needle starts, is
        // recorded too.
        roulette.ChangedX += seen.Add;
        var needle = obj.AddComponent<RouletteNeedle>(n =>
        {
            n.Bind(roulette, Runtime.CreateObject("Needle").AddComponent<RectTransform>());
            n._sweepsPerSecond = 0.5f;
        });
        Assert.Equal(2, roulette.X); // set before any button can be pressed

        Runtime.RunFrames((int)(4f / Runtime.Options.FrameTime)); // two sweeps: there and back
        // One sweep crosses 2, 3, 5, 3, 2. The way back begins in the segment where the first
        // sweep ended, so that 2 is not reported again and nine entries remain, not ten.
        Assert.Equal([2, 3, 5, 3, 2, 3, 5, 3, 2], seen);

        needle.MoveTo(0.5f);
        Assert.Equal(5, roulette.X);
        needle.Stop();
        Runtime.RunFrames(120);
        Assert.Equal(0.5f, needle.Position);
        Assert.Equal(5, roulette.X);
    }
}
