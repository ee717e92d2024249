/*
 * Drives the win screen of a loaded game from the winning frame to the scene reload and checks
 * what is paid, shown, saved and advertised on the way. The constructor installs HeldAds as the
 * current ads, so a test decides whether a rewarded video pays at once, is refused, or waits until
 * the test runs its reward. A test sets up its wallet, unlock schedule and cue listeners first,
 * then calls WinRace, taps a way out and runs frames until ActiveScene.LoadIndex changes, the sign
 * that the level has closed. Waits are bounded by a frame count, so a screen that hangs fails the
 * test instead of blocking it.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

/// <summary>Ads that hold on to rewarded videos until the test grants them, or refuse them, and note every request.</summary>
internal sealed class HeldAds : IGameAds
{
    public List<string> Interstitials { get; } = [];
    /// <summary>
    /// Filled only when neither Refuse nor Grant is set; the test then pays a video by invoking its
    /// Reward itself.
    /// </summary>
    public List<(string Placement, Action Reward)> Rewarded { get; } = [];
    /// <summary>
    /// Wins over Grant, because RequestRewarded tests it first; the request then leaves no trace in
    /// Rewarded and its reward never runs.
    /// </summary>
    public bool Refuse { get; set; }
    /// <summary>
    /// The reward runs inside the request call, so it has been delivered by the time
    /// RequestRewarded returns.
    /// </summary>
    public bool Grant { get; set; }

    /// <summary>Runs at each interstitial request, before it is noted.</summary>
    public Action? WhenInterstitial { get; set; }

    public void RequestInterstitial(object requester, string placement)
    {
        WhenInterstitial?.Invoke();
        Interstitials.Add(placement);
    }

    public void RequestRewarded(object requester, string placement, Action onReward)
    {
        if (Refuse) return;
        if (Grant) onReward();
        else Rewarded.Add((placement, onReward));
    }
}

public sealed class WinMenuTests : RaceTest
{
    /// <summary>
    /// Videos pay at once unless a test changes the flags. xUnit builds a new instance for each
    /// test case, so changed flags do not carry over to the next one.
    /// </summary>
    private readonly HeldAds _ads = new() { Grant = true };
    private RecordingAnalytics? _analytics;

    public WinMenuTests() => GameAds.Current = _ads;

    private WinMenu Win => Screens.Win!;

    /// <summary>The level events the analytics backend has received so far.</summary>
    private List<ELevelEvent> _reports => _analytics?.Reports.Select(r => r.Event).ToList() ?? [];

    /// <summary>
    /// The plain payout before any multiplier: with a count of 10, the x5 segment pays 50.
    /// </summary>
    private int Reward => Parts.Economy!.CoinsForLevel.Count;

    /// <summary>
    /// A missing key reads as 0, so a test that does not seed the wallet can compare it with the
    /// payout directly.
    /// </summary>
    private int Wallet => Prefs.GetInt(Coins.CoinsKey, 0);

    /// <summary>
    /// Only stores a hook that replaces the unlock list while the scene is built, so it must be
    /// called before WinRace. Calling it without entries leaves nothing to unlock.
    /// </summary>
    private void Schedule(params (ETransportType Transport, int Level)[] entries) =>
        AfterBuild = parts => parts.Economy!.OpeningTansport._openingTransports = [.. entries.Select(e => new LevelToOpen { Transport = e.Transport, Level = e.Level })];

    /// <summary>Plays to the win screen and lets its first frame run.</summary>
    private void WinRace()
    {
        // Recording has to start before the game loads, or the Start event of the level would be
        // missing from the reports.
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
            // The load index is compared before Win is touched, so the amounts collected come only
            // from the level being closed and not from the scene that replaces it.
            if (Runtime.ActiveScene!.LoadIndex != load) return true;
            shown.Add(Win.Parts.CoinsFlight.Shown);
            return false;
        }, 600), "the level never closed");
        return shown;
    }

    /// <summary>
    /// The second value is the multiple of the plain reward each button must pay with the needle on
    /// x5: collecting ignores the needle, the video uses it, and declining pays nothing.
    /// </summary>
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
        // A reward of 0 would make the three choices indistinguishable, so a positive one is
        // required before the payout is compared.
        Assert.InRange(reward, 1, 10_000);

        var load = Runtime.ActiveScene!.LoadIndex;
        Tap(choice switch { "collect" => Screens.ContinueButton!, "video" => Screens.VideoButton!, _ => Screens.NoThanksButton! });
        var shown = RunUntilClosed(load);

        Assert.Equal(200 + times * reward, Wallet);
        Assert.Equal(1, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
        // A single Complete shows that the level was finished once, even though the coin flight
        // ran for many frames between the tap and the reload.
        Assert.Equal([ELevelEvent.Start, ELevelEvent.Complete], _reports);
        Assert.Equal([GameAds.AfterResult], _ads.Interstitials);
        if (times > 0) Assert.Contains(shown, n => n > 200 && n < 200 + times * reward); // counted up, not jumped
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_100_percent_the_first_choice_pays_and_shows_the_offer_and_the_next_closes_the_level(bool watchOfferVideo)
    {
        // One win is enough for a transport scheduled at level 1, so the panel counts all the way
        // to 100 percent.
        Schedule((ETransportType.Ship, 1));
        var unlocked = 0;
        GameCues.For(Runtime).Listen(c => unlocked += c.Kind == Cue.TransportUnlocked ? 1 : 0);
        WinRace();
        RunUntilCounted();
        Assert.Equal(1, unlocked);
        Assert.True(Win.OpeningTransportCompleted);
        Assert.False(Win.Parts.OpeningTansportUI.Parts.Procent.GameObject.ActiveInHierarchy);
        var load = Runtime.ActiveScene!.LoadIndex;

        // The first tap pays but must not close: the level counter stays at 0 and the load index
        // is unchanged until the offer is answered.
        Tap(Screens.ContinueButton!);
        Assert.True(Runtime.RunUntil(() => Win.Offering, 300), "no get-transport offer");

        Assert.Equal(Reward, Wallet);
        Assert.Equal(0, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
        Assert.False(Win.Parts.Roulette.ActiveInHierarchy);
        Assert.False(Win.OpeningTransportCompleted);
        Assert.Equal(load, Runtime.ActiveScene!.LoadIndex);

        Tap(watchOfferVideo ? Screens.GetTransportVideoButton! : Screens.OfferContinueButton!);
        // No frames are awaited here, unlike after a plain choice: answering the offer has to
        // reload the scene within the tap.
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
        // A seeded wallet tells the two states apart in the file: 200 with level 0 is the old one,
        // 200 plus the reward with level 1 the paid one.
        Prefs.SetInt(Coins.CoinsKey, 200);
        if (offer) Schedule((ETransportType.Ship, 1));
        WinRace();
        if (offer) RunUntilCounted();
        Runtime.Tick();
        var writes = new List<(int Coins, int Level)>();
        // Installed only after the win screen is up, so earlier saves are not recorded. The hook
        // reads the temporary file before it replaces the real one, which shows exactly what each
        // write would put on the disk.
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
            // Plenty of frames pass with the offer open to show that the payout stays in memory: a
            // write now would store the coins without the level counter.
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
        // Each write is compared, not just the last, since one that held the coins but still the
        // old level would break the pairing even if a later write completed it.
        Assert.All(writes, w => Assert.Equal(paid, w));
        // The hold on writes must be released by the close, or later changes would not be saved.
        Assert.False(Prefs.WritesHeld);
    }

    [Fact]
    public void A_choice_made_while_the_panel_still_counts_toward_100_percent_closes_without_the_offer()
    {
        Schedule((ETransportType.Ship, 1));
        WinRace();
        // Guards the premise: if the count had already finished, the tap would lead to the offer
        // and the test would cover another case.
        Assert.True(Win.Parts.OpeningTansportUI.Counting);
        Tap(Screens.ContinueButton!);
        RunUntilClosed(Runtime.ActiveScene!.LoadIndex);
        Assert.Equal(1, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
    }

    [Fact]
    public void The_video_pays_the_multiplier_shown_when_it_was_pressed_and_a_refused_video_changes_nothing()
    {
        // Grant stays off for the whole test, so once Refuse is lifted the video is held in
        // Rewarded and its reward can be run later by hand.
        _ads.Grant = false;
        _ads.Refuse = true;
        WinRace();
        var needle = Win.Parts.RouletteNeedle;
        needle.MoveTo(0.5f);
        Tap(Screens.VideoButton!);
        Runtime.RunFrames(30);
        // After the refusal nothing is paid, the collect button is still there and the level
        // counter has not moved, so the player can still choose.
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

        // The reward arrives 90 frames after the press and must still pay x3, the multiplier that
        // was fixed at the tap.
        reward();
        RunUntilClosed(Runtime.ActiveScene!.LoadIndex);
        Assert.Equal(3 * Reward, Wallet);
    }

    [Fact]
    public void The_unlock_panel_shows_the_next_transport_on_its_background_or_a_plain_one()
    {
        // The first win is one of the two levels needed, hence a fill of 0.5 and the text 50 once
        // the count ends.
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

    [Theory]
    [InlineData("collect")]
    [InlineData("video")]
    [InlineData("no thanks")]
    [InlineData("video refused, then collect")]
    [InlineData("video skipped, then collect")]
    [InlineData("video skipped, then no thanks")]
    public void The_amount_shown_once_a_way_out_is_taken_is_the_amount_paid_and_stays_until_the_level_closes(string way)
    {
        Prefs.SetInt(Coins.CoinsKey, 200);
        // The flags give three outcomes: "video" pays at once, "refused" drops the request, and
        // "skipped" sets neither, so the request is held and its reward never runs.
        _ads.Grant = way == "video";
        _ads.Refuse = way.Contains("refused", StringComparison.Ordinal);
        WinRace();
        var needle = Win.Parts.RouletteNeedle;
        needle.MoveTo(0.5f); // the x5 segment
        var money = Win.Parts.RouletteMoney;
        // Captured before the close, because Screens and Parts may point to the reloaded scene
        // afterwards, while win.Paid has to be read from the menu that paid.
        var (win, reward) = (Win, Reward);
        var load = Runtime.ActiveScene!.LoadIndex;

        if (way.StartsWith("video", StringComparison.Ordinal))
        {
            Tap(Screens.VideoButton!);
            Assert.True(needle.Stopped);
        }
        if (way.EndsWith("then collect", StringComparison.Ordinal) || way == "collect") Tap(Screens.ContinueButton!);
        if (way.EndsWith("no thanks", StringComparison.Ordinal)) Tap(Screens.NoThanksButton!);

        Assert.True(needle.Stopped);
        // Taken right after the last tap, so any later change of the label, even for one frame,
        // shows up in the set gathered below.
        var shown = money.Shown;
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), money.Label.Value);
        var seen = new HashSet<int>();
        Assert.True(Runtime.RunUntil(() =>
        {
            if (Runtime.ActiveScene!.LoadIndex != load) return true;
            seen.Add(money.Shown);
            return false;
        }, 900), "the level never closed");

        Assert.All(seen, n => Assert.Equal(shown, n));
        Assert.Equal(shown, Wallet - 200);
        Assert.Equal(shown, win.Paid);
        // With a plain reward of 10 the video gives 50, declining gives 0 and collecting gives 10,
        // including after a refused or skipped video.
        var expected = way switch { "video" => 5 * reward, "no thanks" or "video skipped, then no thanks" => 0, _ => reward };
        Assert.Equal(expected, shown);
    }

    [Theory]
    [InlineData(0.1f, 2)]
    [InlineData(0.5f, 5)]
    [InlineData(0.7f, 3)]
    public void The_video_button_says_the_multiplier_and_the_amount_it_pays_as_the_needle_moves(float position, int times)
    {
        WinRace();
        Win.Parts.RouletteNeedle.MoveTo(position);
        // The caption is refreshed by a frame, not by MoveTo itself, so one has to run before it
        // is read.
        Runtime.Tick();
        var caption = Screens.VideoButton!.GameObject.GetComponentInChildren<TerraRace.Engine.UI.Text>()!;
        Assert.Equal($"▶ ×{times} = {times * Reward}", caption.Value);
    }

    [Fact]
    public void A_watched_video_is_cheered_after_the_coins_have_landed_and_the_interstitial_waits_for_both()
    {
        var cues = new List<CueEvent>();
        GameCues.For(Runtime).Listen(cues.Add);
        WinRace();
        Win.Parts.RouletteNeedle.MoveTo(0.7f); // the x3 segment
        var flight = Win.Parts.CoinsFlight;
        // Stays at -1 if no interstitial is requested, which the comparison with the number of
        // flying coins would then reveal.
        var landedWhenAsked = -1;
        var cheeredBeforeAd = false;
        // Counts the landed coins at the moment of the request; a count taken after the close
        // could not tell whether the ad came too early.
        _ads.WhenInterstitial = () => landedWhenAsked = cues.Count(c => c.Kind == Cue.CoinCounted);
        var load = Runtime.ActiveScene!.LoadIndex;

        Tap(Screens.VideoButton!);
        Assert.True(flight.Playing);
        Assert.False(Win.Celebrating);
        Assert.True(Runtime.RunUntil(() => !flight.Playing, 300), "the coins never landed");
        Assert.True(Win.Celebrating);
        Assert.Equal("×3!", Win.Parts.Celebration.Value);
        Assert.Equal(load, Runtime.ActiveScene!.LoadIndex);
        // Sampled while the cheer is known to be running, so a request made before or at its start
        // turns this false.
        cheeredBeforeAd = _ads.Interstitials.Count == 0;
        RunUntilClosed(load);

        Assert.True(cheeredBeforeAd);
        Assert.Equal(GameEconomyScreens.FlyingCoins, landedWhenAsked);
        Assert.Equal([GameAds.AfterResult], _ads.Interstitials);
        Assert.Equal(3, Assert.Single(cues, c => c.Kind == Cue.RouletteStop).Value);
    }

    [Fact]
    public void The_plain_reward_closes_without_a_cheer()
    {
        WinRace();
        var load = Runtime.ActiveScene!.LoadIndex;
        Tap(Screens.ContinueButton!);
        var cheered = false;
        Assert.True(Runtime.RunUntil(() =>
        {
            if (Runtime.ActiveScene!.LoadIndex != load) return true;
            // Gathered over all frames until the close, as a cheer that came and went would be
            // missed by a single look at the end.
            cheered |= Win.Celebrating;
            return false;
        }, 600));
        Assert.False(cheered);
    }

    [Fact]
    public void The_needle_ticks_at_each_multiplier_it_passes_and_sits_above_the_bar()
    {
        var ticks = new List<int>();
        GameCues.For(Runtime).Listen(c =>
        {
            if (c.Kind == Cue.RouletteTick) ticks.Add(c.Value);
        });
        WinRace();
        var needle = Win.Parts.RouletteNeedle;
        // Only entering another segment ticks: 0.05 and 0.1 both lie on x2 and add nothing, then
        // 0.3, 0.5, 0.7 and 0.9 enter x3, x5, x3 and x2.
        foreach (var at in new[] { 0.05f, 0.1f, 0.3f, 0.5f, 0.7f, 0.9f }) needle.MoveTo(at);
        Assert.Equal([3, 5, 3, 2], ticks);

        var bar = needle.GameObject.Transform.Children.First(c => c.GameObject.Name == "Bar").GameObject.GetComponent<TerraRace.Engine.UI.RectTransform>()!;
        var pointer = bar.GameObject.Transform.Children.First(c => c.GameObject.Name == "Needle").GameObject.GetComponent<TerraRace.Engine.UI.RectTransform>()!;
        // Accepts the pointer wholly on either vertical side of the bar, with 0.01 of slack for
        // rounding; only an overlap fails.
        Assert.True(pointer.CanvasRect.Y + pointer.CanvasRect.Height <= bar.CanvasRect.Y + 0.01f || pointer.CanvasRect.Y >= bar.CanvasRect.Y + bar.CanvasRect.Height - 0.01f,
            $"the needle {pointer.CanvasRect} covers the bar {bar.CanvasRect}");
    }

    [Fact]
    public void With_nothing_left_to_unlock_the_roulette_takes_the_middle_of_the_panel()
    {
        Schedule();
        WinRace();
        Runtime.Tick();
        // ActiveSelf is the panel's own switch, so this fails if the panel is merely hidden by an
        // inactive parent.
        Assert.False(Win.Parts.OpeningTansportUI.GameObject.ActiveSelf);
        var panel = Win.Parts.Roulette.Transform.Parent!.GameObject.GetComponent<TerraRace.Engine.UI.RectTransform>()!.CanvasRect;
        var roulette = Win.Parts.Roulette.GetComponent<TerraRace.Engine.UI.RectTransform>()!.CanvasRect;
        // Compares the horizontal centres, X plus half the width, and lets them differ by up to
        // 0.5.
        Assert.Equal(panel.X + panel.Width / 2f, roulette.X + roulette.Width / 2f, 0.5f);
    }
}
