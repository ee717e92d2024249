/*
 * Drives the game scene with taps, key presses, status changes and stepped frames, then checks
 * which screens show, what they say, where their parts lie and what is reported or stored. The
 * inherited RaceTest helpers load the scene, start races and give access to its parts. Levels, bot
 * count, stored preferences and window size are set before LoadGame, because the scene is built
 * from them. Listen comes after LoadGame and before the first frame, so that the start event is
 * recorded. Loading builds new screens, so tests read Screens again after a load instead of
 * keeping old references.
 */
using System.Numerics;
using Module.GeneralSDK;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Screens;

public sealed class ScreensTests : RaceTest
{
    /// <summary>
    /// Null until Listen has run, and _reports is then an empty list. A check that nothing was
    /// reported therefore needs Listen first.
    /// </summary>
    private RecordingAnalytics? _analytics;

    /// <summary>The level events the analytics backend has received so far.</summary>
    private List<ELevelEvent> _reports => _analytics?.Reports.Select(r => r.Event).ToList() ?? [];

    /// <summary>Starts the SDK with a recording analytics backend (before the controller's first frame would).</summary>
    private void Listen() => _analytics = RecordingAnalytics.Start();

    /// <summary>
    /// Asks for activity in the hierarchy, so a screen under an inactive parent counts as hidden,
    /// and so does a null one.
    /// </summary>
    private bool Shown(Behaviour? screen) => screen is not null && screen.GameObject.ActiveInHierarchy;

    [Fact]
    public void The_scene_opens_on_the_menu_and_start_shows_the_race_screen_and_reports_the_start()
    {
        GameStatus.Set(EGameStatus.Win); // left over from the last level
        LoadGame();
        Listen();
        Runtime.Tick();
        // The stale Win must be gone by the end of the first frame, or the new level would open as
        // already decided.
        Assert.Equal(EGameStatus.Menu, GameStatus.Status);
        Assert.True(Shown(Screens.Menu));
        Assert.False(Shown(Screens.Game));

        Tap(Screens.StartButton!);

        // Comparing the whole list also proves that nothing was reported before the tap and that
        // the start was reported once.
        Assert.Equal([ELevelEvent.Start], _reports);
        Assert.False(Shown(Screens.Menu));
        Assert.True(Shown(Screens.Game));
        Assert.Equal(3, Screens.Buttons!.Get().Length);
    }

    [Fact]
    public void A_save_that_cannot_be_kept_is_told_on_the_first_menu_of_the_run_and_the_game_plays_on()
    {
        LoadGame();
        Runtime.Tick();
        // The control case: with a save that can be kept, the first menu shows no notice.
        Assert.False(Screens.Menu!.SaveNoticeShown);

        Restart();
        Save.For(Runtime).Blocked = true; // as when an unreadable save cannot be moved aside
        LoadGame();
        Runtime.Tick();
        Assert.True(Screens.Menu!.SaveNoticeShown);
        // The notice is broken into lines for display, so line breaks are turned back into spaces
        // and the comparison does not depend on where they fall.
        Assert.Equal(ScreenTexts.SaveUnreadable, Screens.Menu.Parts.SaveNotice.Value.Replace("\n", " ", StringComparison.Ordinal));
        Assert.True(Screens.StartButton!.Interactable);

        // A second load in the same run shows the menu again, this time without the notice.
        LoadGame();
        Runtime.Tick();
        Assert.False(Screens.Menu!.SaveNoticeShown);
    }

    [Fact]
    public void Preferences_kept_aside_for_a_wrong_type_are_told_once_and_the_game_saves_again()
    {
        // Stores text under the key of the coins, which is not the type that Check expects there.
        Prefs.SetString(Coins.CoinsKey, "lots");
        Restart();
        LoadGame();
        // Check returns the key it found with the wrong type. It has to run before the first
        // frame, whose menu shows the notice.
        Assert.Equal(Coins.CoinsKey, StoredTypes.Check(Prefs, Content!.Economy)); // as the start-up does
        Runtime.Tick();

        Assert.True(Screens.Menu!.SaveNoticeShown);
        Assert.Equal(ScreenTexts.SaveKeptAside, Screens.Menu.Parts.SaveNotice.Value.Replace("\n", " ", StringComparison.Ordinal));
        Assert.NotNull(Prefs.KeptAsideAs);
        // The old preferences must really exist under the reported path, since the player is told
        // that they were kept.
        Assert.True(File.Exists(Prefs.KeptAsideAs));
        Assert.False(Prefs.InMemoryOnly);

        LoadGame();
        Runtime.Tick();
        Assert.False(Screens.Menu!.SaveNoticeShown);
    }

    [Fact]
    public void The_garage_button_asks_for_the_open_shop_interstitial_and_opens_the_garage()
    {
        LoadGame();
        Runtime.Tick();
        Tap(Screens.GarageButton!);
        Assert.Equal(MetaScene.Name, Runtime.ActiveScene!.Name);
        // The request for the interstitial is observed through the log alone, so the full message
        // is matched, and Single makes a second request fail.
        Assert.Single(Runtime.Log.Entries, e => e.Message == $"### IsPlacementEnabled placement={AdPlacement.OpenShop}. result=True");
        Assert.NotNull(Runtime.FindObjectOfType<Garage>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void With_23_levels_completed_every_level_label_reads_24()
    {
        // The counter holds completed levels and the label shows the next one, so 23 reads as 24.
        // With only 20 levels defined, this also shows that the label does not wrap when the
        // levels start over.
        UseLevel([ETransportType.Human, ETransportType.Car], levels: 20);
        Prefs.SetInt(LevelController.CurrentLevelKey, 23);
        LoadGame();
        Runtime.Tick();
        var labels = Screens.Level!.LevelsCount;
        Assert.Equal(2, labels.Count);
        Assert.All(labels, l => Assert.Equal("24", l.Value));
        // Set takes the number to show as it is: 1000 reads "1000", with nothing added.
        Screens.Level.Set(1000);
        Assert.All(labels, l => Assert.Equal("1000", l.Value));
    }

    /// <summary>
    /// One value below the range and one at the top of int, where adding one for the label would
    /// overflow. Both must fall back to level 1.
    /// </summary>
    [Theory]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void A_stored_level_counter_out_of_range_is_logged_and_the_game_shows_level_1(int stored)
    {
        UseLevel([ETransportType.Human, ETransportType.Car], levels: 20);
        Prefs.SetInt(LevelController.CurrentLevelKey, stored);
        LoadGame();
        Runtime.Tick();

        Assert.All(Screens.Level!.LevelsCount, l => Assert.Equal("1", l.Value));
        Assert.Equal(1, LevelController.Instance!.CurrentLevelWithOutCicle);
        // The quoted key in the warning tells which stored value was rejected.
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"CurrentLevel\""));
    }

    [Fact]
    public void A_win_opens_the_win_screen_once_and_a_later_fail_is_ignored()
    {
        LoadGame();
        Listen();
        StartRace();

        GameStatus.Set(EGameStatus.Win);
        // The first end of the race decides. The repeated Win must not open the screen again, and
        // the Fail after it must neither switch screens nor be reported.
        GameStatus.Set(EGameStatus.Win);
        GameStatus.Set(EGameStatus.Fail);

        Assert.True(Screens.Router!.Overed);
        Assert.True(Shown(Screens.Win));
        Assert.False(Shown(Screens.Fail));
        Assert.False(Shown(Screens.Game));
        Assert.DoesNotContain(ELevelEvent.Fail, _reports);
        // The label is read after a frame has passed, which gives the win screen the chance to
        // fill it in.
        Runtime.Tick();
        Assert.Equal("Level 1 complete", Screens.Win!.GetComponent<LevelCompleteLabel>()!.Text.Value);
    }

    [Fact]
    public void Continue_on_the_win_screen_completes_the_level_and_opens_the_next_one()
    {
        UseLevel([ETransportType.Human, ETransportType.Car], levels: 3);
        LoadGame();
        Listen();
        StartRace();
        GameStatus.Set(EGameStatus.Win);
        // The next level loads the same kind of scene, so the load index, which grows by one per
        // load, is what shows that a new load took place.
        var load = Runtime.ActiveScene!.LoadIndex;

        Tap(Screens.ContinueButton!);
        // The reward's coins fly into the wallet first.
        Assert.True(Runtime.RunUntil(() => Runtime.ActiveScene!.LoadIndex != load, 300));

        Assert.Equal([ELevelEvent.Start, ELevelEvent.Complete], _reports);
        // Completing the first level moves the stored counter from 0 to 1, which the labels below
        // show as 2.
        Assert.Equal(1, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
        Assert.Equal(load + 1, Runtime.ActiveScene!.LoadIndex);
        Runtime.Tick();
        Assert.Equal(EGameStatus.Menu, GameStatus.Status);
        Assert.All(Screens.Level!.LevelsCount, l => Assert.Equal("2", l.Value));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lost_race_is_reported_once_by_the_router_retry_races_the_same_level_again_and_home_opens_it_on_the_menu(bool retry)
    {
        LoadGame();
        Listen();
        StartRace();

        GameStatus.Set(EGameStatus.Fail);
        // Set a second time to show that the router reports one fail per race, not one per status
        // change.
        GameStatus.Set(EGameStatus.Fail);

        Assert.Equal([ELevelEvent.Start, ELevelEvent.Fail], _reports);
        Assert.True(Shown(Screens.Fail));
        Assert.False(Shown(Screens.Game));
        var load = Runtime.ActiveScene!.LoadIndex;

        Tap(retry ? Screens.RetryButton! : Screens.FailHomeButton!);

        // Neither button may report again, because the fail was already reported when the race
        // ended.
        Assert.Equal([ELevelEvent.Start, ELevelEvent.Fail], _reports);
        Assert.Equal(load + 1, Runtime.ActiveScene!.LoadIndex);
        // A lost race leaves the counter at 0, so both buttons reopen the same level.
        Assert.Equal(0, Prefs.GetInt(LevelController.CurrentLevelKey, 0));
        Runtime.Tick();
        // After one frame the two cases part: retry goes straight to the race screen and reports a
        // second start, while home stops on the menu with no new event.
        Assert.Equal(!retry, Shown(Screens.Menu));
        Assert.Equal(retry, Shown(Screens.Game));
        Assert.Equal(retry ? [ELevelEvent.Start, ELevelEvent.Fail, ELevelEvent.Start] : [ELevelEvent.Start, ELevelEvent.Fail], _reports);
        if (retry) Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 600), "the retried race did not start");

        // One retry starts one race: the load after it opens on the menu again.
        Runtime.LoadSceneNow(Runtime.ActiveScene!.Name);
        Runtime.Tick();
        Assert.True(Shown(Screens.Menu));
    }

    [Fact]
    public void A_bot_first_through_the_finish_makes_the_players_finish_a_fail()
    {
        LoadGame();
        StartRace();
        // Marks the finish as taken by a bot without racing one. The player then rides on to the
        // line, and arriving there must end in Fail instead of Win.
        FinishLine!.BotFinished();
        Assert.True(Runtime.RunUntil(() => GameStatus.Status != EGameStatus.Game, 2400));
        Assert.Equal(EGameStatus.Fail, GameStatus.Status);
        Assert.True(Shown(Screens.Fail));
    }

    /// <summary>
    /// False leaves by the home button on the race screen, true by Escape and the home button of
    /// the pause panel. Both ways must meet at the same question.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_by_the_home_button_or_the_pause_asks_first_then_reports_the_level_failed_and_reopens_it_on_the_menu(bool key)
    {
        UseLevel([ETransportType.Human, ETransportType.Car], levels: 3);
        // Starting from counter 1 makes the closing label check meaningful: "2" shows that the
        // same level was reopened, neither the first nor the next one.
        Prefs.SetInt(LevelController.CurrentLevelKey, 1);
        LoadGame();
        Listen();
        StartRace();
        RunSeconds(1f);
        var load = Runtime.ActiveScene!.LoadIndex;

        if (key)
        {
            Script.PressKey(KeyCode.Escape);
            Runtime.Tick();
            Assert.True(Screens.Pause!.IsOpen);
            Assert.False(Screens.Pause.AsksHome);
            Tap(Named("Pause home button"));
        }
        else
        {
            Tap(Screens.HomeButton!);
        }

        // The question alone leaves nothing.
        Assert.True(Screens.Pause!.AsksHome);
        // Gives a wrongly triggered report or load a few frames to appear before checking that
        // there was none.
        Runtime.RunFrames(3);
        Assert.Equal([ELevelEvent.Start], _reports);
        Assert.Equal(load, Runtime.ActiveScene!.LoadIndex);

        Tap(Named("Leave button"));

        Assert.Equal([ELevelEvent.Start, ELevelEvent.Fail], _reports);
        Assert.Equal(load + 1, Runtime.ActiveScene!.LoadIndex);
        Runtime.Tick();
        Assert.True(Shown(Screens.Menu));
        Assert.Equal(EGameStatus.Menu, GameStatus.Status);
        // The question was asked in a paused game, and a pause carried over the load would leave
        // the reopened level frozen.
        Assert.False(Runtime.Time.IsPaused);
        Assert.All(Screens.Level!.LevelsCount, l => Assert.Equal("2", l.Value));
    }

    /// <summary>
    /// Looks only at active buttons, so a hidden one of the same name does not count. Single throws
    /// when none or several match.
    /// </summary>
    private Button Named(string name) => Runtime.FindObjectsOfType<Button>().Single(b => b.IsActiveAndEnabled && b.Name == name);

    [Fact]
    public void Esc_on_the_menu_does_nothing()
    {
        LoadGame();
        Listen();
        Runtime.Tick();
        var load = Runtime.ActiveScene!.LoadIndex;
        Script.PressKey(KeyCode.Escape);
        // Two frames let the key press be handled, so an unwanted load or report would have
        // happened by now.
        Runtime.RunFrames(2);
        Assert.Equal(load, Runtime.ActiveScene!.LoadIndex);
        Assert.Empty(_reports);
    }

    [Fact]
    public void The_progress_bar_has_a_marker_in_the_racer_colour_per_racer_starting_at_its_left_end()
    {
        LoadGame();
        StartRace();
        var member = Assert.Single(Screens.Members);
        Assert.Same(Player, member.TransformationControl);
        // Anchored positions count from the middle of the bar, so its left end lies at minus half
        // the width.
        Assert.Equal(-GameScreensBuilder.ProgressBarWidth / 2f, member.Icon!.AnchoredPosition.X);
        var colour = member.Icon.GetComponentsInChildren<Image>().Select(i => i.Color);
        Assert.Contains(Player.Material.Color, colour);
    }

    [Fact]
    public void After_every_frame_the_tracker_tells_the_bar_where_each_racer_is()
    {
        LoadGame();
        StartRace();
        var tracker = Parts.ProgressOfLevel!;
        // Inside this test the local function hides the class's Piece method, which builds the
        // same kind of object.
        Location Piece(float z)
        {
            var piece = Runtime.ActiveScene!.CreateObject($"Piece at {z}");
            piece.Transform.Position = new Vector3(0f, 0f, z);
            return piece.AddComponent<Location>();
        }
        var measured = new List<float>();
        var heard = new List<(Member Member, float Distance)>();
        // The handlers are attached before Init, because Init raises Measured and the length would
        // otherwise be missed.
        tracker.Measured += measured.Add;
        tracker.MemberMoved += (member, distance) => heard.Add((member, distance));
        tracker.Init(Piece(0f), Piece(200f));

        Runtime.RunFrames(30);

        var racer = Assert.Single(Screens.Members);
        // Measured fires once, with the distance between the two pieces: 200 - 0 = 200.
        Assert.Equal([200f], measured);
        // One racer over 30 frames gives 30 calls, so MemberMoved fires once per racer and frame.
        Assert.Equal(30, heard.Count);
        Assert.All(heard, h => Assert.Same(racer, h.Member));
        Assert.True(heard[^1].Distance > heard[0].Distance, "the racer moves on along the track");
        var width = Screens.Progress!.ProgressWidth;
        // The distance is a fraction of the track, shifted by half the width because x counts from
        // the middle of the bar. A fraction of 0.25 gives minus a quarter of the width.
        Assert.Equal(width * heard[^1].Distance - width / 2f, racer.Icon!.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// Makes a track piece with nothing but a position, enough to mark a start or an end. It needs
    /// an active scene, so call it after LoadGame.
    /// </summary>
    private Location Piece(float z)
    {
        var piece = Runtime.ActiveScene!.CreateObject($"Piece at {z}");
        piece.Transform.Position = new Vector3(0f, 0f, z);
        return piece.AddComponent<Location>();
    }

    [Fact]
    public void The_place_beside_the_bar_changes_as_the_bots_pass_the_player_and_the_player_passes_them_back()
    {
        BotCount = 3;
        LoadGame();
        StartRace();
        Parts.ProgressOfLevel!.Init(Piece(0f), Piece(FinishZ));
        var progress = Screens.Progress!;

        // The player stands: one bot after another goes by.
        var seen = new List<string>();
        ((TestRide)Ridden).Speed = 0f;
        // The condition runs once per frame and doubles as a recorder: it notes a place only when
        // it differs from the last one noted, so seen holds the order of changes.
        Assert.True(Runtime.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != progress.PlaceShown) seen.Add(progress.PlaceShown);
            return progress.PlaceShown == "4th / 4";
        }, 1200), $"places seen: {string.Join(", ", seen)}");
        // No place may appear twice, so the display never flickers back: 2nd, 3rd, 2nd would fail
        // here.
        Assert.Equal(seen.Distinct(), seen);
        // Requires at least one other place before 4th, so the bots went by while the display was
        // watched.
        Assert.True(seen.IndexOf("4th / 4") > 0);

        // Flat out, the player takes the lead back before the line.
        ((TestRide)Ridden).Speed = RideSpeed * 6f;
        Assert.True(Runtime.RunUntil(() => progress.PlaceShown == "1st / 4", 1200), $"the player is {progress.PlaceShown}");
        // PlaceOf takes an index into Members, so the player is looked up instead of being assumed
        // first. Places count from 1.
        var player = Array.FindIndex(Screens.Members, m => m.TransformationControl == Player);
        Assert.Equal(1, progress.Standings.PlaceOf(player));
    }

    [Fact]
    public void The_players_marker_is_drawn_over_the_bots_and_bunched_bots_step_off_the_line()
    {
        BotCount = 3;
        LoadGame();
        StartRace();
        Runtime.RunFrames(2);
        var bar = Screens.Progress!.Transform;
        // Children of the bar are listed in sibling order, and later siblings are drawn over
        // earlier ones. The last marker is therefore the one on top, and it has to be the
        // player's.
        var markers = Enumerable.Range(0, bar.ChildCount).Select(bar.GetChild).Where(c => c.GameObject.Name.StartsWith("Marker ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, markers.Count);
        var mine = Screens.Members.Single(m => m.TransformationControl == Player);
        Assert.Same(mine.Icon!.Transform, markers[^1]);
        Assert.True(mine.Icon.SizeDelta.X > Screens.Members.First(m => m != mine).Icon!.SizeDelta.X, "the player's marker is the larger");
        Assert.Contains(mine.Icon.GetComponentsInChildren<Text>(), t => t.Value == ScreenTexts.You);

        // On the line together at the start: the player's face stays on the line, no two bots' faces coincide.
        Assert.Equal(Vector2.Zero, mine.Face!.AnchoredPosition);
        var faces = Screens.Members.Where(m => m != mine).Select(m => m.Face!.AnchoredPosition).ToList();
        Assert.DoesNotContain(Vector2.Zero, faces);
        Assert.Equal(faces.Count, faces.Distinct().Count());
    }

    [Fact]
    public void The_hint_says_get_ready_until_GO_then_what_to_do_until_the_first_right_switch()
    {
        LoadGame();
        Runtime.Tick();
        Tap(Screens.StartButton!);
        var hint = Screens.Hint!;
        var text = hint.GetComponentInChildren<Text>()!;
        // Waits for the countdown itself, since the race status turns to Game only after it.
        Assert.True(Runtime.RunUntil(() => Screens.Countdown!.Counting, 600));
        Runtime.Tick();
        Assert.Equal(ScreenTexts.GetReady, text.Value);

        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 600));
        Runtime.Tick();
        Assert.Equal(ScreenTexts.RaceHint, text.Value);
        Assert.True(hint.Shown);

        // The boat on the road is no right switch: the hint stays.
        Tap(TerraRace.Game.Transports.ETransportType.Ship);
        Assert.True(RunUntilRiding(TerraRace.Game.Transports.ETransportType.Ship));
        ((TestRide)Ridden).Report(Terrains[0]);
        // Waits longer than a full fade, so a fade wrongly started by the boat would be finished
        // and noticed.
        RunSeconds(RaceHint.FadeSeconds + 0.2f);
        Assert.True(hint.Shown);
        Assert.False(hint.Done);

        // The car on the road is: the hint fades away.
        Tap(TerraRace.Game.Transports.ETransportType.Car);
        Assert.True(RunUntilRiding(TerraRace.Game.Transports.ETransportType.Car));
        ((TestRide)Ridden).Report(Terrains[0]);
        Runtime.Tick();
        // Done turns at the right switch itself, while Shown stays true until the fade has run
        // out. That is why the two are checked at different times.
        Assert.True(hint.Done);
        RunSeconds(RaceHint.FadeSeconds + 0.1f);
        Assert.False(hint.Shown);
    }

    [Fact]
    public void The_hint_comes_back_with_the_help_hand_and_goes_again_after_the_next_right_switch()
    {
        // The boat comes first in the level, so the race starts on a ride that is wrong for the
        // road.
        UseLevel([TerraRace.Game.Transports.ETransportType.Ship, TerraRace.Game.Transports.ETransportType.Human, TerraRace.Game.Transports.ETransportType.Car]);
        LoadGame();
        StartRace();
        var hint = Screens.Hint!;
        Tap(TerraRace.Game.Transports.ETransportType.Car);
        Assert.True(RunUntilRiding(TerraRace.Game.Transports.ETransportType.Car));
        ((TestRide)Ridden).Report(Terrains[0]);
        RunSeconds(RaceHint.FadeSeconds + 0.1f);
        Assert.False(hint.Shown);

        // Back on the boat, stuck on the road: the hand points at a ride for the road and the hint is back.
        Tap(TerraRace.Game.Transports.ETransportType.Ship);
        Assert.True(RunUntilRiding(TerraRace.Game.Transports.ETransportType.Ship));
        Assert.True(Runtime.RunUntil(() => Screens.Help!.IsShown, 1800), "no help hand");
        Runtime.Tick();
        Assert.True(hint.Shown);
        // Done was set by the switch to the car and must be cleared again, or the next right
        // switch could not end the hint.
        Assert.False(hint.Done);
        // It waits at the top, out of the hand's way over the bar.
        Assert.True(hint.Raised);
        // Canvas y grows upwards, so the hint is above the hand when its lower edge lies over the
        // hand's upper edge. Screen rectangles used elsewhere in this class grow downwards.
        Assert.True(hint.GetComponent<RectTransform>()!.CanvasRect.Y > Screens.Help!.Hand!.RectTransform!.CanvasRect.YMax, "the hint sits in the hand's way");

        Runtime.Tick();
        // Clicks the hand and not the button it points at: the hand lies over the button and must
        // let the click through.
        Script.ClickElement(Screens.Help!.Hand!.RectTransform!);
        Assert.True(Runtime.RunUntil(() => hint.Done, 600), "the switch the hand asked for did not end the hint");
        Assert.False(hint.Raised);
        RunSeconds(RaceHint.FadeSeconds + 0.1f);
        Assert.False(hint.Shown);
    }

    /// <summary>
    /// The expected fraction is the progress minus one half: z = 50 gives 50 / 200 - 0.5 = -0.25,
    /// and z = 210 gives 1.05 - 0.5 = 0.55. Progress outside 0 to 1 is not clamped.
    /// </summary>
    [Theory]
    [InlineData(50f, -0.25f)] // a quarter of the way from z = 0 to z = 200
    [InlineData(0f, -0.5f)]
    [InlineData(200f, 0.5f)]
    [InlineData(210f, 0.55f)] // past the finish: beyond the bar's right end
    [InlineData(-20f, -0.6f)] // behind the start
    public void A_marker_sits_at_its_racer_progress_along_the_bar(float z, float expectedFraction)
    {
        LoadGame();
        StartRace();
        var progress = Screens.Progress!;
        var member = Screens.Members[0];
        // Any height other than zero will do. It must survive the update, which may move the
        // marker only along x.
        member.Icon!.AnchoredPosition = new Vector2(0f, 7f);

        progress.UpdatePosition(member, (z - 0f) / (200f - 0f));

        Assert.Equal(GameScreensBuilder.ProgressBarWidth, progress.ProgressWidth);
        Assert.Equal(expectedFraction * GameScreensBuilder.ProgressBarWidth, member.Icon.AnchoredPosition.X, 3);
        Assert.Equal(7f, member.Icon.AnchoredPosition.Y);
    }

    /// <summary>
    /// Window width, window height, number of transports in the level and whether a banner is
    /// shown. The sizes range from small 4:3 windows to a very wide one, with up to 11 transport
    /// buttons to fit in.
    /// </summary>
    public static TheoryData<int, int, int, bool> ScreenSizes => new()
    {
        { 1280, 720, 3, false }, { 1920, 1080, 8, false }, { 1024, 768, 8, false }, { 800, 600, 11, false }, { 2560, 1080, 11, false }, { 1280, 720, 11, false },
        { 1280, 720, 3, true }, { 1920, 1080, 8, true }, { 800, 600, 11, true }, { 2560, 1080, 11, true },
    };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Every_screen_keeps_its_buttons_on_screen_and_apart_at_any_window_size(int width, int height, int transports, bool banner)
    {
        UseLevel([.. Enum.GetValues<ETransportType>().Take(transports)]);
        UiSystem.For(Runtime).ScreenSize = new Vector2(width, height);
        LoadGame();
        // The banner is switched on before the frame that lays out the screens, so the rectangles
        // read below already leave room for it.
        if (banner) AdsScreens.For(Runtime).SetBanner(true);
        Runtime.Tick();
        // What the banner leaves of the window: the screens' own layers end above it.
        var screen = banner ? Screens.Menu!.GetComponent<RectTransform>()!.ScreenRect : new Rect(0f, 0f, width, height);
        // Makes sure that the banner really took space, or the checks below would measure against
        // the whole window.
        if (banner) Assert.True(screen.YMax < height - 1f, $"the menu {screen} reaches under the banner");
        AssertApart(screen, Screens.StartButton!, Screens.GarageButton!, Screens.SettingsButton!);
        // The speed shop stays between the title band's level label and the start button.
        var shop = Screens.Upgrades!.GetComponent<RectTransform>()!.ScreenRect;
        var level = Part(Screens.Menu!, "Level caption").ScreenRect;
        Assert.True(Inside(screen, shop), $"the speed shop {shop} is off {screen}");
        Assert.False(Overlap(shop, level), $"the speed shop {shop} covers the level label {level}");
        Assert.False(Overlap(shop, Screens.StartButton!.GetComponent<RectTransform>()!.ScreenRect));
        Tap(Screens.SettingsButton!);
        AssertApart(screen, ShownButtons());
        // The reset button opens a question in place of the settings, so the buttons are looked up
        // again instead of reusing the earlier list.
        Tap(ShownButtons().Single(b => b.Name == "Reset button"));
        AssertApart(screen, ShownButtons());
        Screens.Settings!.Close();

        StartRace();
        // The home button shares the race screen with the transport buttons, so it joins the check
        // for overlaps.
        var race = Screens.Buttons!.Get().Select(b => b.GetComponent<Button>()!).Append(Screens.HomeButton!).ToArray();
        AssertApart(screen, race);
        var progress = Screens.Progress!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Inside(screen, progress), $"progress bar {progress} off screen {screen}");
        Assert.All(race, b => Assert.False(Overlap(progress, b.GetComponent<RectTransform>()!.ScreenRect)));

        Screens.Pause!.Open();
        AssertApart(screen, ShownButtons());
        Screens.Pause.AskHome();
        AssertApart(screen, ShownButtons());
        Screens.Pause.Resume();

        GameStatus.Set(EGameStatus.Fail);
        Runtime.Tick();
        AssertApart(screen, Screens.RetryButton!, Screens.FailHomeButton!);
        Assert.True(Inside(screen, Part(Screens.Fail!, "Frame").ScreenRect));

        // The win screen of another race: its panel stays on screen, clear of the wallet and the banner.
        LoadGame();
        Runtime.Tick();
        StartRace();
        GameStatus.Set(EGameStatus.Win);
        Runtime.RunFrames(30); // past the panel's pop-in
        var panel = Part(Screens.Win!, "Frame").ScreenRect;
        var wallet = Part(Screens.Win!, "Wallet").ScreenRect;
        Assert.True(Inside(screen, panel), $"the win panel {panel} is off {screen}");
        Assert.False(Overlap(panel, wallet), $"the win panel {panel} covers the wallet {wallet}");
        AssertApart(screen, Screens.VideoButton!, Screens.ContinueButton!, Screens.NoThanksButton!);
    }

    /// <summary>The buttons a modal panel (pause, settings or one of their questions) leaves to press.</summary>
    private Button[] ShownButtons()
    {
        var ui = UiSystem.For(Runtime);
        // Updates the layout at once, because callers open a panel and ask for its buttons without
        // a frame in between.
        ui.ForceUpdateCanvases();
        // A modal panel must be open when this is called, since the search starts from its root.
        var modal = ui.ModalRoot!.Transform;
        // Climbs the parents from a button: true on reaching the modal root, false once there is
        // no parent left.
        static bool Under(Transform? t, Transform root) => t is not null && (t == root || Under(t.Parent, root));
        return [.. Runtime.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && Under(b.Transform, modal))];
    }

    /// <summary>
    /// Searches inactive children too, so a part can be found on a hidden screen. The first match
    /// wins, and a missing name throws.
    /// </summary>
    private static RectTransform Part(Behaviour screen, string name) =>
        screen.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == name);

    [Fact]
    public void Every_transport_template_gets_its_icon_once_and_the_buttons_show_those()
    {
        var kept = MakeRide(ETransportType.Train);
        // A ride with an icon of its own, rendered at 64 pixels, stands for a template that must
        // not be given a new one.
        var own = Engine.Rendering.IconRenderer.Render(kept.Skin!.GameObject, 64);
        kept.Skin._icon = own;
        LoadGame();
        Content!.Converter.SetTransport(ETransportType.Train, kept);
        // Called after the swap, so it meets one template that already has an icon and must leave
        // that one alone.
        Content.Screens.EnsureTransportIcons();
        Runtime.LoadSceneNow(GameScene.Name);

        foreach (var template in Parts.Converter.GetAllTransports())
        {
            var icon = template!.Skin!.Icon!;
            // The kept ride must still hold the very same image object, while the others have a
            // square one of the template size.
            if (template == kept) Assert.Same(own, icon);
            else Assert.Equal((ScreenTemplates.IconSize, ScreenTemplates.IconSize), ((int)icon.Width, (int)icon.Height));
        }
        var first = Template(ETransportType.Car).Skin!.Icon;
        Runtime.LoadSceneNow(GameScene.Name);
        // The same object after another load shows that icons are reused and not rendered again
        // with the scene.
        Assert.Same(first, Template(ETransportType.Car).Skin!.Icon);
    }

    [Fact]
    public void Every_screen_text_is_in_the_font_atlas()
    {
        LoadGame();
        var atlas = UiSystem.For(Runtime).Fonts.RequiredCodepoints;
        foreach (var text in ScreenTexts.All)
        {
            // Goes by runes and not chars, so a character stored as a surrogate pair is looked up
            // as the single code point the atlas lists.
            foreach (var rune in text.EnumerateRunes()) Assert.Contains(rune.Value, atlas);
        }
    }

    /// <summary>
    /// Checks that the buttons lie inside the screen, then compares each pair once by starting j
    /// after i. Twelve buttons give 66 comparisons.
    /// </summary>
    internal static void AssertApart(Rect screen, params Button[] buttons)
    {
        var rects = buttons.Select(b => (b.Name, b.GetComponent<RectTransform>()!.ScreenRect)).ToArray();
        foreach (var (name, rect) in rects) Assert.True(Inside(screen, rect), $"{name} at {rect} is not inside the screen {screen}");
        for (var i = 0; i < rects.Length; i++)
        {
            for (var j = i + 1; j < rects.Length; j++) Assert.False(Overlap(rects[i].Item2, rects[j].Item2), $"{rects[i].Name} overlaps {rects[j].Name}");
        }
    }

    /// <summary>
    /// Allows half a pixel on every side for rounding in the layout: with the outer edge at 0, an
    /// inner edge at -0.4 passes and one at -0.6 does not.
    /// </summary>
    internal static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The strict comparisons let rectangles touch: one ending at x = 100 does not overlap one
    /// starting there.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
