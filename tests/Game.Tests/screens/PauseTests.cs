/*
 * Checks the pause from each way in and out: Esc, the home button, the gamepad's Start and the
 * window losing the player. Presses are scripted and take effect on the next tick, so the helpers
 * pair the two. A paused race is judged by the game clock, the fixed step count and the racers'
 * positions, which must all stand still while frames go on. The later tests cover the gamepad,
 * whose buttons mean bar places in a race and menu keys outside it, and the cue that each button
 * press sends.
 */
using System.Numerics;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Screens;

public sealed class PauseTests : RaceTest
{
    /// <summary>
    /// One bot beside the player makes two racers, enough to show that the pause holds more than
    /// the player's ride.
    /// </summary>
    public PauseTests() => BotCount = 1;

    /// <summary>
    /// Looks only at buttons that are active now, so a button on a closed screen is not found and
    /// the test fails instead of tapping it.
    /// </summary>
    private Button Named(string name) => Runtime.FindObjectsOfType<Button>().Single(b => b.IsActiveAndEnabled && b.Name == name);

    /// <summary>
    /// Vector3 is a value type, so the array is a snapshot that later movement does not change.
    /// </summary>
    private Vector3[] Positions() => [.. Parts.Racers.Select(r => r.Transport!.Transform.Position)];

    private void Press(KeyCode key)
    {
        Script.PressKey(key);
        Runtime.Tick();
    }

    private void Pad(PadButton button)
    {
        Script.PressGamepadButton(button);
        Runtime.Tick();
    }

    [Fact]
    public void The_pause_holds_the_race_clock_and_every_racer_and_resume_goes_on_from_there()
    {
        LoadGame();
        StartRace();
        RunSeconds(1f);
        Assert.Equal(2, Parts.Racers.Count);

        Press(KeyCode.Escape);
        Assert.True(Screens.Pause!.IsOpen);
        Assert.Equal(EGameStatus.Pause, GameStatus.Status);
        // RunSeconds keeps running frames although the game clock stands, so three seconds are
        // long enough for any racer or step that escaped the pause to show.
        var (now, steps, positions) = (Runtime.Time.Now, Runtime.Time.FixedStepCount, Positions());
        RunSeconds(3f);
        Assert.Equal(now, Runtime.Time.Now);
        Assert.Equal(steps, Runtime.Time.FixedStepCount);
        Assert.Equal(positions, Positions());
        // Nothing behind the pause takes a key: the bar's 2 does not switch.
        var ride = Ridden.Type;
        Press(KeyCode.Alpha2);
        RunSeconds(0.5f);
        Assert.Equal(ride, Ridden.Type);

        Press(KeyCode.Escape);
        Assert.False(Screens.Pause.IsOpen);
        Assert.Equal(EGameStatus.Game, GameStatus.Status);
        RunSeconds(1f);
        // The clock must go on from the held value: one second of racing gives now + 1, whereas
        // counting the pause would give now + 4. It is compared to one decimal place.
        Assert.Equal(now + 1, Runtime.Time.Now, 1);
        Assert.All(Positions().Zip(positions), p => Assert.True(p.First.Z > p.Second.Z + 0.5f, $"{p.First} after {p.Second}"));
    }

    [Fact]
    public void Resume_by_its_button_and_Stay_on_the_question_lead_back_and_Esc_on_the_question_stays()
    {
        LoadGame();
        StartRace();
        // In a race the home button opens the pause with its question already up. Esc then takes
        // back the question only, and the pause beneath it stays open.
        Tap(Screens.HomeButton!);
        Assert.True(Screens.Pause!.AsksHome);
        Press(KeyCode.Escape);
        Assert.True(Screens.Pause.IsOpen);
        Assert.False(Screens.Pause.AsksHome);
        Tap(Named("Pause home button"));
        Tap(Named("Stay button"));
        Assert.True(Screens.Pause.IsOpen);
        Assert.False(Screens.Pause.AsksHome);
        Tap(Named("Resume button"));
        Assert.False(Screens.Pause.IsOpen);
        Assert.False(Runtime.Time.IsPaused);
        Assert.Equal(EGameStatus.Game, GameStatus.Status);
    }

    /// <summary>
    /// Runs the same story through both signals the application can give: lost focus and being
    /// paused.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_losing_the_player_pauses_a_race_and_the_race_waits_for_resume(bool focus)
    {
        LoadGame();
        Runtime.Tick();
        // On the menu there is no race to hold.
        Lose(focus, away: true);
        Assert.False(Screens.Pause!.IsOpen);
        Lose(focus, away: false);

        StartRace();
        Lose(focus, away: true);
        Assert.True(Screens.Pause.IsOpen);
        Lose(focus, away: false);
        // The window is back and time has passed, but only the player may end the pause, so that
        // the race does not run on unwatched.
        RunSeconds(1f);
        Assert.True(Screens.Pause.IsOpen);
        Assert.True(Runtime.Time.IsPaused);
    }

    private void Lose(bool focus, bool away)
    {
        // The two calls take opposite meanings: SetFocus wants true while the player is here,
        // SetPaused wants true while the player is away.
        if (focus) Runtime.Application.SetFocus(!away);
        else Runtime.Application.SetPaused(away);
        Runtime.RunFrames(2);
    }

    [Fact]
    public void Esc_before_the_start_holds_the_shuffle_and_resume_lets_the_race_start()
    {
        LoadGame();
        Tap(Screens.StartButton!);
        Press(KeyCode.Escape);
        Assert.True(Screens.Pause!.IsOpen);
        // The race has not begun, so the status stays Menu under the open pause instead of turning
        // to Pause as it does in a race.
        Assert.Equal(EGameStatus.Menu, GameStatus.Status);
        RunSeconds(5f);
        Assert.Equal(EGameStatus.Menu, GameStatus.Status);
        Press(KeyCode.Escape);
        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 600), "the race did not start after the pause");
    }

    [Fact]
    public void Restart_counts_the_lost_try_and_the_next_load_starts_the_race_at_once()
    {
        var analytics = RecordingAnalytics.Start();
        LoadGame();
        StartRace();
        // The load count tells the new scene from the old one, which may still be active for some
        // frames after the tap.
        var load = Runtime.ActiveScene!.LoadIndex;
        Press(KeyCode.Escape);
        Tap(Named("Restart button"));
        Assert.True(Runtime.RunUntil(() => Runtime.ActiveScene!.LoadIndex == load + 1, 10));
        // The old race's status holds until the new load's menu sets its own, so wait for the new race screen.
        Assert.True(Runtime.RunUntil(() => Screens.Game!.GameObject.ActiveInHierarchy && GameStatus.Status == EGameStatus.Game, 900), "the race did not start again");
        Assert.False(Screens.Menu!.GameObject.ActiveInHierarchy);
        Assert.False(Runtime.Time.IsPaused);
        // The broken-off try is reported as a Fail before the second Start, so every Start but the
        // running one has its end.
        Assert.Equal([ELevelEvent.Start, ELevelEvent.Fail, ELevelEvent.Start], analytics.Reports.Select(r => r.Event));
    }

    [Fact]
    public void In_a_race_the_pads_face_and_shoulder_buttons_pick_the_bar_in_order_and_Start_pauses_and_resumes()
    {
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Ship, ETransportType.Byke]);
        LoadGame();
        StartRace();
        // The expected rides are read off the bar itself, since its order need not be that of the
        // level's list.
        var bar = Screens.Buttons!.Get().Select(b => b.Transport!.Type).ToArray();
        Assert.Equal(4, bar.Length);
        // No place comes up twice, so every press after the first has to change the ride. FaceLeft
        // is the third place and FaceUp the fourth.
        foreach (var (pad, place) in new[] { (PadButton.FaceRight, 1), (PadButton.FaceUp, 3), (PadButton.FaceLeft, 2), (PadButton.FaceDown, 0) })
        {
            Pad(pad);
            Assert.True(RunUntilRiding(bar[place]), $"{pad} did not switch to the {bar[place]}, place {place + 1} of the bar");
        }
        var ride = Ridden.Type;
        Pad(PadButton.LeftShoulder); // the bar has no fifth button
        RunSeconds(1f);
        Assert.Equal(ride, Ridden.Type);

        Pad(PadButton.Start);
        Assert.True(Screens.Pause!.IsOpen);
        Pad(PadButton.FaceRight); // on the pause B is back, not the bar's second button
        Assert.False(Screens.Pause.IsOpen);
        // Paused by the pad, RESUME has the focus: A goes on.
        Pad(PadButton.Start);
        Assert.Same(Named("Resume button"), UiSystem.For(Runtime).Focused);
        Pad(PadButton.FaceDown);
        Assert.False(Screens.Pause.IsOpen);
        Pad(PadButton.Start);
        // The second Start closes what the first one opened, so the same button leads in and out.
        Pad(PadButton.Start);
        Assert.False(Screens.Pause.IsOpen);
        // None of the presses made on the pause may have reached the bar behind it.
        Assert.Equal(ride, Ridden.Type);
    }

    /// <summary>
    /// Alpha1 to Alpha8 stand for the places on the bar, and Start acts as Esc. Buttons without a
    /// job in a race give None, so they press nothing.
    /// </summary>
    [Theory]
    [InlineData(PadButton.FaceDown, KeyCode.Alpha1)]
    [InlineData(PadButton.FaceRight, KeyCode.Alpha2)]
    [InlineData(PadButton.FaceLeft, KeyCode.Alpha3)]
    [InlineData(PadButton.FaceUp, KeyCode.Alpha4)]
    [InlineData(PadButton.LeftShoulder, KeyCode.Alpha5)]
    [InlineData(PadButton.RightShoulder, KeyCode.Alpha6)]
    [InlineData(PadButton.LeftTrigger, KeyCode.Alpha7)]
    [InlineData(PadButton.RightTrigger, KeyCode.Alpha8)]
    [InlineData(PadButton.Start, KeyCode.Escape)]
    [InlineData(PadButton.DpadLeft, KeyCode.None)]
    [InlineData(PadButton.Select, KeyCode.None)]
    public void The_race_maps_each_pad_button_to_a_key(PadButton pad, KeyCode key) => Assert.Equal(key, PauseMenu.RacePadKey(pad));

    [Fact]
    public void The_menu_the_d_pad_and_A_start_the_race_and_out_of_the_race_the_pad_goes_back_to_the_screens_map()
    {
        LoadGame();
        Runtime.Tick();
        // START sits nearest the middle of the screen.
        Pad(PadButton.DpadDown);
        Assert.Same(Screens.StartButton, UiSystem.For(Runtime).Focused);
        Pad(PadButton.FaceDown);
        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 600), "A on the focused START did not start the race");
        // The same pad button is asked twice: in the race it is the bar's first key, and after the
        // race has ended it is Enter again.
        Assert.Equal(KeyCode.Alpha1, Input().PadKeys(PadButton.FaceDown));
        GameStatus.Set(EGameStatus.Fail);
        Runtime.RunFrames(2);
        Assert.Equal(KeyCode.Enter, Input().PadKeys(PadButton.FaceDown));
    }

    private InputSystem Input() => InputSystem.For(Runtime);

    [Fact]
    public void Every_button_press_is_a_ButtonTap_cue_from_that_button()
    {
        var heard = new List<CueEvent>();
        LoadGame();
        // Listens only once the game is loaded and before the first tap, so the list holds every
        // press that the test makes.
        GameCues.For(Runtime).Listen(heard.Add);
        Runtime.Tick();
        Tap(Screens.SettingsButton!);
        Tap(Named("Music down"));
        Press(KeyCode.Escape); // BACK
        Tap(Screens.StartButton!);

        // Compares the whole sequence, so a missing, doubled or misplaced cue fails. Esc on the
        // settings counts as a press of the Back button and names it as the source.
        Assert.Equal(["Settings button", "Music down", "Back button", "Start button"], heard.Where(c => c.Kind == Cue.ButtonTap).Select(c => c.Source!.Name));
    }
}
