using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

/// <summary>Ads that hold on to rewarded videos until the test grants them, or refuse them, and note every request.</summary>
internal sealed class HeldAds : IGameAds
{
    public List<string> Interstitials { get; } = [];
    public List<(string Placement, Action Reward)> Rewarded { get; } = [];
    public bool Refuse { get; set; }
    public bool Grant { get; set; }

    public void RequestInterstitial(object requester, string placement) => Interstitials.Add(placement);

    public void RequestRewarded(object requester, string placement, Action onReward)
    {
        if (Refuse) return;
        if (Grant) onReward();
        else Rewarded.Add((placement, onReward));
    }
}

public sealed class WinMenuTests : RaceTest
{
    private readonly HeldAds _ads = new() { Grant = true };
    private RecordingAnalytics? _analytics;

    public WinMenuTests() => GameAds.Current = _ads;

    private WinMenu Win => Screens.Win!;

    /// <summary>The level events the analytics backend has received so far.</summary>
    private List<ELevelEvent> _reports => _analytics?.Reports.Select(r => r.Event).ToList() ?? [];

    private int Reward => Parts.Economy!.CoinsForLevel.Count;

    private int Wallet => Prefs.GetInt(Coins.CoinsKey, 0);

    private void Schedule(params (ETransportType Transport, int Level)[] entries) =>
        AfterBuild = parts => parts.Economy!.OpeningTansport._openingTransports = [.. entries.Select(e => new LevelToOpen { Transport = e.Transport, Level = e.Level })];

    /// <summary>Plays to the win screen and lets its first frame run.</summary>
    private void WinRace()
    {
        _analytics = RecordingAnalytics.Start();
        LoadGame();
        StartRace();
        GameStatus.Set(EGameStatus.Win);
        Runtime.Tick();
        Assert.True(Win.GameObject.ActiveInHierarchy);
    }

    private void RunUntilCounted() => Assert.True(Runtime.RunUntil(() => !Win.Parts.OpeningTansportUI.Counting, 600), "the unlock panel never finished");

    /// <summary>Runs until the scene reloads; the wallet as the coin flight showed it, frame by frame.</summary>
    private List<int> RunUntilClosed(int load)
    {
        var shown = new List<int>();
        Assert.True(Runtime.RunUntil(() =>
        {
            if (Runtime.ActiveScene!.LoadIndex != load) return true;
            shown.Add(Win.Parts.CoinsFlight.Shown);
            return false;
        }, 600), "the level never closed");
        return shown;
    }

    [Theory]
    [InlineData("collect", 1)]
    [InlineData("video", 5)]
    [InlineData("no thanks", 0)]
    public void A_choice_before_100_percent_pays_lets_the_coins_count_in_and_closes_the_level_once(string choice, int times)
    {
        Prefs.SetInt(Coins.CoinsKey, 200);
        WinRace();
        Screens.Win!.Parts.RouletteNeedle.MoveTo(0.5f); // the x5 segment
        var reward = Reward;
        Assert.InRange(reward, 1, 10_000);

        var load = Runtime.ActiveScene!.LoadIndex;
        Tap(choice switch { "collect" => Screens.ContinueButton!, "video" => Screens.VideoButton!, _ => Screens.NoThanksButton! });
        var shown = RunUntilClosed(load);

        Assert.Equal(200 + times * reward, Wallet);
        Assert.Equal(1, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
        Assert.Equal([ELevelEvent.Start, ELevelEvent.Complete], _reports);
        Assert.Equal([GameAds.AfterResult], _ads.Interstitials);
        if (times > 0) Assert.Contains(shown, n => n > 200 && n < 200 + times * reward); // counted up, not jumped
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_100_percent_the_first_choice_pays_and_shows_the_offer_and_the_next_closes_the_level(bool watchOfferVideo)
    {
        Schedule((ETransportType.Ship, 1));
        WinRace();
        RunUntilCounted();
        Assert.True(Win.OpeningTransportCompleted);
        Assert.False(Win.Parts.OpeningTansportUI.Parts.Procent.GameObject.ActiveInHierarchy);
        var load = Runtime.ActiveScene!.LoadIndex;

        Tap(Screens.ContinueButton!);
        Assert.True(Runtime.RunUntil(() => Win.Offering, 300), "no get-transport offer");

        Assert.Equal(Reward, Wallet);
        Assert.Equal(0, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
        Assert.False(Win.Parts.Roulette.ActiveInHierarchy);
        Assert.False(Win.OpeningTransportCompleted);
        Assert.Equal(load, Runtime.ActiveScene!.LoadIndex);

        Tap(watchOfferVideo ? Screens.GetTransportVideoButton! : Screens.OfferContinueButton!);
        Assert.Equal(load + 1, Runtime.ActiveScene!.LoadIndex);
        Assert.Equal(1, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
        Assert.Equal([ELevelEvent.Start, ELevelEvent.Complete], _reports);
        Assert.Equal(Reward, Wallet); // the offer's video grants nothing more
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_coins_of_the_win_screen_and_the_level_counter_reach_the_disk_in_the_same_write(bool offer)
    {
        Prefs.SetInt(Coins.CoinsKey, 200);
        if (offer) Schedule((ETransportType.Ship, 1));
        WinRace();
        if (offer) RunUntilCounted();
        Runtime.Tick();
        var writes = new List<(int Coins, int Level)>();
        Prefs.BeforeReplace = temp =>
        {
            var file = File.ReadAllText(temp);
            writes.Add((UpgradeMenuTests.StoredInt(file, Coins.CoinsKey), UpgradeMenuTests.StoredInt(file, LevelController.CurrentLevelKey)));
        };
        var load = Runtime.ActiveScene!.LoadIndex;
        var paid = (200 + Reward, 1);

        Tap(Screens.ContinueButton!);
        if (offer)
        {
            Assert.True(Runtime.RunUntil(() => Win.Offering, 300), "no get-transport offer");
            Runtime.RunFrames(120);
            Assert.Equal(paid.Item1, Wallet); // paid on screen, not yet on the disk
            Assert.Empty(writes);
            Tap(Screens.OfferContinueButton!);
        }
        else
        {
            RunUntilClosed(load);
        }

        Assert.NotEmpty(writes);
        Assert.All(writes, w => Assert.Equal(paid, w));
        Assert.False(Prefs.WritesHeld);
    }

    [Fact]
    public void A_choice_made_while_the_panel_still_counts_toward_100_percent_closes_without_the_offer()
    {
        Schedule((ETransportType.Ship, 1));
        WinRace();
        Assert.True(Win.Parts.OpeningTansportUI.Counting);
        Tap(Screens.ContinueButton!);
        RunUntilClosed(Runtime.ActiveScene!.LoadIndex);
        Assert.Equal(1, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
    }

    [Fact]
    public void The_video_pays_the_multiplier_shown_when_it_was_pressed_and_a_refused_video_changes_nothing()
    {
        _ads.Grant = false;
        _ads.Refuse = true;
        WinRace();
        var needle = Win.Parts.RouletteNeedle;
        needle.MoveTo(0.5f);
        Tap(Screens.VideoButton!);
        Runtime.RunFrames(30);
        Assert.Equal(0, Wallet);
        Assert.True(Screens.ContinueButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(0, Prefs.GetInt(LevelController.CurrentLevelKey, 0));

        _ads.Refuse = false;
        needle.MoveTo(0.7f); // the x3 segment
        Tap(Screens.VideoButton!);
        var (placement, reward) = Assert.Single(_ads.Rewarded);
        Assert.Equal(GameAds.WinMenu, placement);
        Runtime.RunFrames(90); // the video plays; a running needle would have moved on
        Assert.Equal(3, Win.Parts.RouletteMoney.Roulette.X);

        reward();
        RunUntilClosed(Runtime.ActiveScene!.LoadIndex);
        Assert.Equal(3 * Reward, Wallet);
    }

    [Fact]
    public void The_unlock_panel_shows_the_next_transport_on_its_background_or_a_plain_one()
    {
        Schedule((ETransportType.Ship, 2));
        WinRace();
        var panel = Win.Parts.OpeningTansportUI;
        Assert.Same(Template(ETransportType.Ship).Skin!.Icon, panel.Parts.TransportIcon.Sprite);
        Assert.Same(Template(ETransportType.Ship).Skin!.IconBG, panel.Parts.TransportBGIcon.Sprite);
        Assert.True(panel.Parts.TransportBGIcon.Enabled);
        RunUntilCounted();
        Assert.Equal(0.5f, panel.Parts.TransportIcon.FillAmount);
        Assert.Equal("50", panel.Parts.Procent.Value);
    }
}
