/*
 * Plays the player's side of a race from the start button on: the button shuffle, the countdown,
 * presses kept until GO, switching rides, and the helping hand for a blocked or untaught player.
 * The tests load a game, sometimes after choosing the level's rides with UseLevel or adding a
 * piece to Track, then send taps and keys and wait with RunUntil, whose limit is a number of
 * frames. Terrain reports are sent directly through the player's TestRide where a test must not
 * wait for the track. Time is read from Runtime.Time.Now, which stands still while the lesson
 * freezes the game.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transformation;

public sealed class PlayerControlTests : RaceTest
{
    private readonly List<EGameStatus> _statuses = [];

    /// <summary>
    /// Subscribed before a test loads the game, so the list holds the status changes from the very
    /// beginning.
    /// </summary>
    public PlayerControlTests() => GameStatus.Changed += _statuses.Add;

    [Fact]
    public void The_buttons_shuffle_in_then_the_countdown_runs_3_2_1_with_its_cues_and_the_race_starts_once_on_GO()
    {
        var full = RideTypes.Length;
        var cues = new List<CueEvent>();
        // Listening starts before the load, so no cue of the countdown can be missed.
        GameCues.For(Runtime).Listen(cues.Add);
        LoadGame();
        Runtime.Tick();
        Tap(Screens.StartButton!);
        var started = Runtime.Time.Now;
        var buttons = Screens.Buttons!.Get();
        Assert.Equal([ETransportType.Human, ETransportType.Car, ETransportType.Ship], buttons.Select(b => b.Transport!.Type));

        var seen = new HashSet<object?>();
        // The shuffle lasts one step for each ride type. The loop ends 0.05 seconds early, so the
        // asserts inside do not fall on the frame where the button completes.
        while (Runtime.Time.Now - started < full * TransformationButton.ShuffleStep - 0.05)
        {
            seen.Add(buttons[1]._icon!.Sprite);
            Assert.False(buttons[1].IsCompleted);
            Assert.True(buttons[1].IsWaiting);
            Runtime.Tick();
        }
        // Half is enough, because the test wants to see the icons change and not to fix their
        // order.
        Assert.True(seen.Count >= full / 2, $"the icons shuffled through only {seen.Count} sprites");

        // The shuffle ends: the countdown shows its numbers a second each, on screen and on the waiting bar.
        var countdown = Screens.Countdown!;
        Assert.True(Runtime.RunUntil(() => countdown.Counting, 30));
        var shuffled = Runtime.Time.Now;
        // Each shuffle step may run over by up to one frame, so the upper bound allows a frame for
        // each step besides the usual 0.05 seconds.
        Assert.InRange(shuffled - started, full * TransformationButton.ShuffleStep, full * (TransformationButton.ShuffleStep + Runtime.Options.FrameTime) + 0.05);
        var numbers = new List<(int Number, double At, string Bar, int Red)>();
        // The time limit ends the loop a second after the countdown should be over, so a race that
        // never starts fails the asserts instead of hanging the test.
        while (GameStatus.Status != EGameStatus.Game && Runtime.Time.Now - shuffled < RaceCountdown.Seconds + 1)
        {
            // An entry is added only when the number changes, so its time is the first frame on
            // which that number was seen.
            if (numbers.Count == 0 || numbers[^1].Number != countdown.Number) numbers.Add((countdown.Number, Runtime.Time.Now - shuffled, Screens.Buttons.CountdownShown, countdown.Lamps.Red));
            Assert.Equal(EGameStatus.Menu, GameStatus.Status);
            Assert.All(buttons, b => Assert.True(b.IsWaiting));
            Runtime.Tick();
        }
        Assert.Equal([3, 2, 1], numbers.Select(n => n.Number));
        Assert.Equal(["3", "2", "1"], numbers.Select(n => n.Bar));
        // The start lights light up one red a number, and the green one on GO.
        Assert.Equal([1, 2, 3], numbers.Select(n => n.Red));
        // The entries are expected at whole steps: 3 at the start, 2 after one step and 1 after
        // two.
        for (var i = 0; i < numbers.Count; i++) Assert.InRange(numbers[i].At, i * RaceCountdown.StepSeconds, i * RaceCountdown.StepSeconds + 0.05);

        Assert.Equal(EGameStatus.Game, GameStatus.Status);
        Assert.InRange(Runtime.Time.Now - shuffled, RaceCountdown.Seconds, RaceCountdown.Seconds + 0.05);
        Assert.Equal(ScreenTexts.Go, countdown.Caption);
        // The first value counts the red lamps and the second is the green one, so on GO the reds
        // go out.
        Assert.Equal((0, true), countdown.Lamps);
        Assert.Equal([Cue.CountdownTick, Cue.CountdownTick, Cue.CountdownTick, Cue.Go], cues.Where(c => c.Kind is Cue.CountdownTick or Cue.Go).Select(c => c.Kind));
        Assert.Equal([3, 2, 1], cues.Where(c => c.Kind == Cue.CountdownTick).Select(c => c.Value));

        RunSeconds(RaceCountdown.GoSeconds + 0.1f);
        Assert.False(countdown.Shown);
        // Over the whole run the status may turn to Game only once; a second start would show up
        // here as another entry.
        Assert.Single(_statuses, s => s == EGameStatus.Game);
        foreach (var b in buttons)
        {
            Assert.True(b.IsCompleted);
            Assert.False(b.IsWaiting);
            // After the shuffle each icon must end on the skin of its own ride, not on the last
            // random sprite.
            Assert.Same(b.Transport!.Skin!.Icon, b._icon!.Sprite);
        }
    }

    [Fact]
    public void Each_racer_makes_its_other_rides_asleep_one_a_frame_in_the_countdown_and_has_them_all_before_GO()
    {
        LoadGame();
        Runtime.Tick();
        var racers = Runtime.FindObjectsOfType<TransformationControl>();
        // Counts the filled slots only, since a slot stays null until its ride is made.
        int Kept(TransformationControl r) => r.KeptRides.Count(k => k is not null);
        Tap(Screens.StartButton!);
        Assert.True(Runtime.RunUntil(() => Screens.Countdown!.Counting, 300));
        // The rides must not be made during the shuffle; the work belongs to the countdown.
        Assert.All(racers, r => Assert.Equal(0, Kept(r)));

        var made = new List<int[]>();
        while (GameStatus.Status != EGameStatus.Game)
        {
            Runtime.Tick();
            // Takes one count for each racer after each frame. The last entry is the frame on
            // which the race started, which is why the one before it is used as the state before
            // GO.
            made.Add([.. racers.Select(Kept)]);
        }
        // Ready before the race starts, and never more than one ride a frame for a racer.
        var beforeGo = made[^2];
        foreach (var (racer, i) in racers.Select((r, i) => (r, i)))
        {
            // One less than the open transports, because the ride the racer is already on needs no
            // spare.
            Assert.Equal(racer.OpenTransports.Count - 1, beforeGo[i]);
            // The count may grow by one or stay, and may not fall, so a burst of rides within one
            // frame fails here.
            for (var f = 1; f < made.Count; f++) Assert.InRange(made[f][i] - made[f - 1][i], 0, 1);
            Assert.All(racer.KeptRides.Where(k => k is not null), k => Assert.False(k!.GameObject.ActiveSelf));
        }
        // Guards the test itself: if no racer had more than one other ride, the limit of one a
        // frame would prove nothing.
        Assert.True(racers.Sum(r => r.OpenTransports.Count - 1) > racers.Length, "the level offers too few rides to see them made one a frame");
    }

    [Fact]
    public void The_racers_stand_on_the_line_until_GO_and_leave_on_it()
    {
        BotCount = 2;
        LoadGame();
        Runtime.Tick();
        var racers = Runtime.FindObjectsOfType<TransformationControl>();
        Assert.Equal(3, racers.Length);
        // Keeps each racer's starting Z, since they need not share the same one.
        var line = racers.ToDictionary(r => r, r => r.Transport!.Transform.Position.Z);
        Tap(Screens.StartButton!);
        Assert.True(Runtime.RunUntil(() => Screens.Countdown!.Number == 1, 600));
        // Checked during the last number, so a racer that crept forward in the countdown would
        // have had time to show it.
        Assert.All(racers, r => Assert.Equal(line[r], r.Transport!.Transform.Position.Z, 2));

        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 120));
        RunSeconds(1f);
        Assert.All(racers, r => Assert.True(r.Transport!.Transform.Position.Z > line[r] + 0.5f, $"{r.Name} did not leave on GO"));
    }

    [Fact]
    public void A_press_before_GO_is_kept_the_last_one_wins_and_it_is_switched_to_on_GO()
    {
        LoadGame();
        Runtime.Tick();
        Tap(Screens.StartButton!);
        // Ten frames in, the icons are still shuffling, so the first tap tests that phase and the
        // key below tests the countdown.
        Runtime.RunFrames(10);
        var bar = Screens.Buttons!;

        // During the shuffle and during the countdown alike, taps and keys are kept, not switched.
        Tap(ETransportType.Car);
        Assert.Same(ButtonOf(ETransportType.Car), bar.Queued);
        Assert.True(ButtonOf(ETransportType.Car).IsQueued);
        Assert.True(Runtime.RunUntil(() => Screens.Countdown!.Number == 2, 600));
        // Key 3 stands for the third button, which is the ship in the order human, car, ship. It
        // replaces the car kept before it.
        Script.PressKey(KeyCode.Alpha3);
        Runtime.RunFrames(2);
        Assert.Same(ButtonOf(ETransportType.Ship), bar.Queued);
        Assert.False(ButtonOf(ETransportType.Car).IsQueued);
        // Nothing has been spawned besides the starting ride, so both presses were only
        // remembered.
        Assert.Equal([ETransportType.Human], Rides.Spawned);
        Assert.Equal(ETransportType.Human, Ridden.Type);

        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 300));
        // The kept press is used up on GO; were it left in place, it could act again later.
        Assert.Null(bar.Queued);
        Assert.True(RunUntilRiding(ETransportType.Ship));
        // After GO a tap switches the ride without being queued first.
        Tap(ETransportType.Car);
        Assert.True(RunUntilRiding(ETransportType.Car));
    }

    [Fact]
    public void A_press_before_GO_on_the_ride_the_racer_starts_on_drops_the_kept_one()
    {
        LoadGame();
        Runtime.Tick();
        Tap(Screens.StartButton!);
        Assert.True(Runtime.RunUntil(() => Screens.Countdown!.Counting, 600));
        Tap(ETransportType.Ship);
        // Pressing the current ride means staying on it, so it takes back the ship and keeps
        // nothing itself.
        Tap(ETransportType.Human);
        Assert.Null(Screens.Buttons!.Queued);

        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 300));
        // Waits a second into the race, because a ship that was still remembered would only be
        // switched to after GO.
        RunSeconds(1f);
        Assert.Equal([ETransportType.Human], Rides.Spawned);
    }

    [Fact]
    public void The_selected_button_follows_the_ridden_transport_and_a_press_pops_it()
    {
        LoadGame();
        StartRace();
        Assert.Equal([true, false, false], Screens.Buttons!.Get().Select(b => b.IsSelected));
        // The size is taken before the tap, while the button neither pops nor has the pointer over
        // it.
        var rest = ButtonOf(ETransportType.Car).RectTransform!.SizeDelta;

        Tap(ETransportType.Car);
        Assert.True(ButtonOf(ETransportType.Car).IsPopping);
        Runtime.Tick();
        Assert.True(ButtonOf(ETransportType.Car).RectTransform!.SizeDelta.X > rest.X, "the pressed button pops");
        Assert.True(RunUntilRiding(ETransportType.Car));
        Runtime.Tick();
        Assert.Equal([false, true, false], Screens.Buttons.Get().Select(b => b.IsSelected));
        // Waits until the pop is over, so that only the growth from hovering is left to measure.
        RunSeconds(TransformationButton.PopSeconds);
        // The pointer still over it lights it up; moved away, the button is back to its size.
        Assert.True(ButtonOf(ETransportType.Car).IsHovered);
        Assert.Equal(rest * (1f + TransformationButton.HoverGrowth), ButtonOf(ETransportType.Car).RectTransform!.SizeDelta);
        Script.MoveTo(Vector2.Zero);
        Runtime.Tick();
        Assert.False(ButtonOf(ETransportType.Car).IsHovered);
        Assert.Equal(rest, ButtonOf(ETransportType.Car).RectTransform!.SizeDelta);
        Assert.True(ButtonOf(ETransportType.Car).RectTransform!.AnchoredPosition.Y > ButtonOf(ETransportType.Human).RectTransform!.AnchoredPosition.Y, "the ridden one stands up");

        Tap(ETransportType.Ship);
        Assert.True(RunUntilRiding(ETransportType.Ship));
        Runtime.Tick();
        Assert.Equal([false, false, true], Screens.Buttons.Get().Select(b => b.IsSelected));
    }

    [Fact]
    public void A_stuck_player_sees_the_hand_on_the_right_button_while_the_race_runs_and_the_next_terrain_closes_it()
    {
        // The ship is listed first, so the player starts on it and is stopped by the first stretch
        // of road.
        UseLevel([ETransportType.Ship, ETransportType.Human, ETransportType.Car]);
        LoadGame();
        StartRace();
        var help = Screens.Help!;
        Assert.True(Runtime.RunUntil(() => Player.LastTerrain == Terrains[0], 600), "the boat reaches the road");
        var stuckAt = Runtime.Time.Now;

        // The boat stops dead on the road: blocked, so the hand comes at once rather than after the standstill time.
        Assert.True(Runtime.RunUntil(() => help.IsShown, 600));
        // Counted from the frame the ride stopped, which may be the frame before its report was seen.
        Assert.InRange(Runtime.Time.Now - stuckAt, TransformationControl.BlockedAfter - Runtime.Options.FrameTime, TransformationControl.BlockedAfter + 0.1);
        // This hand only advises and leaves time running, unlike the lesson, which freezes it.
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.Equal(ETransportType.Car, help.PointedButton!.Transport!.Type); // the road lists the car first
        var button = help.PointedButton.RectTransform!.CanvasRect;
        // The hand points at the middle of the button's width but in its upper half, so a height
        // anywhere between centre and top edge is accepted.
        Assert.Equal(button.Center.X, help.Hand!.PointedAt.X, 2);
        Assert.InRange(help.Hand.PointedAt.Y, button.Center.Y, button.YMax);

        ((TestRide)Ridden).Report(Terrains[1]);
        // No frame runs between the report and this check: the hand closes within the report
        // itself.
        Assert.False(help.IsShown);
        Assert.Same(Terrains[1], Player.LastTerrain);
    }

    [Fact]
    public void Tapping_the_hand_switches_to_the_pointed_transport_and_closes_the_hand()
    {
        UseLevel([ETransportType.Ship, ETransportType.Human, ETransportType.Car]);
        LoadGame();
        StartRace();
        Assert.True(Runtime.RunUntil(() => Screens.Help!.IsShown, 900));

        Runtime.Tick();
        Script.ClickElement(Screens.Help!.Hand!.RectTransform!);
        Runtime.Tick();

        Assert.False(Screens.Help.IsShown);
        Assert.True(RunUntilRiding(ETransportType.Car));
        // Getting this far shows that the switch really freed the player and did not just change
        // the ride's type.
        Assert.True(Runtime.RunUntil(() => Ridden.Transform.Position.Z > 20f, 600), "the car drives on");
    }

    [Fact]
    public void The_hang_glider_lesson_freezes_the_game_once_per_installation_until_the_hand_is_tapped()
    {
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Deltaplan]);
        // The piece goes in before LoadGame, because the track is built from the list. It accepts
        // two rides, but the level offers only the hang glider, so the hand has one answer.
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Deltaplan, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        var help = Screens.Help!;
        Assert.True(Runtime.RunUntil(() => Player.LastTerrain == Terrains[0], 600));
        var reached = Runtime.Time.Now;
        Assert.True(Runtime.RunUntil(() => help.IsShown, 60));

        // The lesson waits a short delay after the ground is reached. It is measured in game time,
        // which still runs until the hand appears.
        Assert.InRange(Runtime.Time.Now - reached, PlayerTransformationControl.LessonDelay, PlayerTransformationControl.LessonDelay + 0.05);
        Assert.Equal(0f, Runtime.Time.TimeScale);
        Assert.Equal(ETransportType.Deltaplan, help.PointedButton!.Transport!.Type);
        // The lesson is marked as seen when it is shown, not when the hand is tapped.
        Assert.Equal(1, Prefs.GetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 0));
        var frozenAt = Runtime.Time.Now;
        var position = Ridden.Transform.Position;
        // Counted in frames, because a wait in game time would never end while time is frozen.
        Runtime.RunFrames(120);
        Assert.Equal(frozenAt, Runtime.Time.Now);
        Assert.Equal(position, Ridden.Transform.Position);

        Tap(ETransportType.Car); // the shade keeps taps away from the buttons
        Assert.True(help.IsShown);
        Runtime.Tick();
        Script.ClickElement(help.Hand!.RectTransform!);
        Runtime.Tick();
        Assert.False(help.IsShown);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        // The tap both ends the freeze and switches the ride; without the first, the switch could
        // not be carried out.
        Assert.True(RunUntilRiding(ETransportType.Deltaplan));

        // Another launch of the game: the lesson is not shown again.
        Restart();
        LoadGame();
        StartRace();
        Assert.True(Runtime.RunUntil(() => Player.LastTerrain == Terrains[0], 600));
        Runtime.RunFrames(60);
        // Only the race's hand for the blocked runner: no lesson shade, no freeze.
        Assert.False(Screens.Help!.Transform.Children.Single(c => c.GameObject.Name == "Shade").GameObject.ActiveSelf);
        Assert.Equal(1f, Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_terrain_report_during_the_frozen_lesson_unfreezes_the_game()
    {
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Deltaplan]);
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Deltaplan, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        // The freeze is recognised by the time scale, so the report below surely arrives in the
        // middle of the lesson.
        Assert.True(Runtime.RunUntil(() => Runtime.Time.TimeScale == 0f, 600));

        ((TestRide)Ridden).Report(null);

        Assert.False(Screens.Help!.IsShown);
        // Closing the hand by any route must also restore the time scale, or the game would stay
        // frozen with nothing left to tap.
        Assert.Equal(1f, Runtime.Time.TimeScale);
        // A report of null replaces the last terrain instead of leaving the old one in place.
        Assert.Null(Player.LastTerrain);
    }

    [Fact]
    public void A_level_without_the_hang_glider_keeps_the_lesson_for_one_that_has_it()
    {
        // The launch ground accepts both flying rides, but this level offers only the helicopter.
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Helicopter]);
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Deltaplan, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        Assert.True(Runtime.RunUntil(() => Player.LastTerrain == Terrains[0], 600));
        Runtime.RunFrames(60);

        // The runner stands blocked at the wall: the race's hand points at the helicopter, without the lesson's freeze.
        Assert.Equal(ETransportType.Helicopter, Screens.Help!.PointedButton?.Transport?.Type);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        // The mark must stay unset, so that the lesson can still be given on a later level with
        // the hang glider.
        Assert.Equal(0, Prefs.GetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 0));
    }

    [Fact]
    public void A_report_without_terrain_closes_the_help_and_skips_the_lesson_check()
    {
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Deltaplan]);
        LoadGame();
        StartRace();
        ((TestRide)Ridden).Report(null);
        // The level does offer the hang glider, so the lesson stays away only because there is no
        // ground to check. The frames give a delayed lesson time to appear.
        Runtime.RunFrames(60);
        Assert.Equal(0, Prefs.GetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 0));
        Assert.False(Screens.Help!.IsShown);
    }
}
