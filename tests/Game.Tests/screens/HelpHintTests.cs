/*
 * Checks when the help hand appears, what it points at, and what ends it: a tap, a key, a switch,
 * the start of a race or its end. Tests either call the help menu directly or provoke it through
 * the game, with stored coins for the garage hint and terrain reports from the test ride for the
 * springboard lesson. Terrain reports do not show the lesson at once, so those tests let frames
 * run before they judge it. A shown lesson stops game time, which is why many tests also check
 * that the time scale is back at 1.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Screens;

public sealed class HelpHintTests : RaceTest
{
    /// <summary>
    /// Raised by the scene that WithGarage registers, so it stays 0 in tests that do not call that
    /// method.
    /// </summary>
    private int _garageLoads;

    /// <summary>
    /// The hang-glider must be in the level, because the lesson points at its button on the bar.
    /// The helicopter is left out, so ground that takes only a helicopter cannot be handled here.
    /// </summary>
    public HelpHintTests() => UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Deltaplan]);

    private HelpMenu Help => Screens.Help!;

    /// <summary>A stand-in garage scene that only counts its loads.</summary>
    private void WithGarage() => Runtime.RegisterScene(MenuUI.MetaScene, _ => _garageLoads++);

    /// <summary>
    /// The two cases sit on either side of the limit: 2999 coins are one too few, 3000 are just
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(2999, false)]
    [InlineData(3000, true)]
    public void The_garage_hint_shows_once_per_installation_the_first_time_the_menu_opens_with_3000_coins(int coins, bool shown)
    {
        Prefs.SetInt(Coins.CoinsKey, coins);
        LoadGame();
        Runtime.Tick();
        Assert.Equal(shown, Help.IsShown);
        // The preference is what makes the hint a one-time thing: it outlives the scene and is
        // written only when the hint was really shown.
        Assert.Equal(shown ? 1 : 0, Prefs.GetInt("InvokeShop", 0));
        if (shown)
        {
            var garage = Screens.GarageButton!.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(garage.Contains(Help.Hand!.PointedAt), $"the hand points at {Help.Hand.PointedAt}, the garage button is {garage}");
        }

        // The second load turns the result round. The installation that saw the hint stays quiet
        // even with 5000 coins, while the one that opened with 2999 has not used it up and gets it
        // now.
        Prefs.SetInt(Coins.CoinsKey, 5000);
        LoadGame();
        Runtime.Tick();
        Assert.Equal(!shown, Help.IsShown);
    }

    [Fact]
    public void A_hint_action_runs_once_and_a_hint_at_a_transport_does_not_inherit_it()
    {
        LoadGame();
        Runtime.Tick();
        var runs = 0;
        Help.On(Screens.GarageButton!.GetComponent<RectTransform>()!, () => runs++, false);
        Help.Disable();
        // The action went with the first Disable, so this second call finds nothing to run and the
        // count stays 1.
        Help.Disable();
        Assert.Equal(1, runs);

        Help.On(Screens.GarageButton!.GetComponent<RectTransform>()!, () => runs++, false);
        // Replaces a hint whose action is still waiting. That action must be dropped, neither run
        // now nor handed on to the transport hint, so the count does not reach 2.
        Help.On(ETransportType.Car, false);
        Help.Disable();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_garage_hint_not_followed_goes_with_the_menu_and_no_terrain_of_the_race_opens_the_garage()
    {
        WithGarage();
        Prefs.SetInt(Coins.CoinsKey, 3000);
        LoadGame();
        Runtime.Tick();
        Assert.True(Help.IsShown);

        StartRace();
        Assert.False(Help.IsShown);
        var ride = (TestRide)Ridden;
        // Terrain reports can move the help hand during a race. Two of them and a few frames give
        // a leftover garage action its chance to run; no garage load and an unchanged status show
        // that it went with the menu.
        ride.Report(Terrains[0]);
        ride.Report(Terrains[1]);
        Runtime.RunFrames(3);
        Assert.Equal(0, _garageLoads);
        Assert.Equal(EGameStatus.Game, GameStatus.Status);
    }

    [Fact]
    public void Tapping_the_garage_hint_opens_the_garage()
    {
        WithGarage();
        Prefs.SetInt(Coins.CoinsKey, 3000);
        LoadGame();
        Runtime.Tick();
        // The tap goes to the hand itself, not to the garage button under it, and must still open
        // the garage exactly once.
        Script.ClickElement(Help.Hand!.RectTransform!);
        Runtime.Tick();
        Assert.Equal(1, _garageLoads);
    }

    [Fact]
    public void The_lesson_is_shown_once_however_often_the_springboard_is_reported()
    {
        // Inserted in front of the track before the game loads, so that Terrains[0] is the
        // springboard.
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Deltaplan, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        var ride = (TestRide)Ridden;
        ride.Report(Terrains[0]);
        ride.Report(Terrains[0]);
        Assert.True(Runtime.RunUntil(() => Help.IsShown, 120));
        Script.ClickElement(Help.Hand!.RectTransform!);
        Runtime.Tick();
        Assert.False(Help.IsShown);

        // A second lesson left waiting by the repeated report would come up in these frames and
        // stop time again.
        Runtime.RunFrames(60);
        Assert.False(Help.IsShown);
        Assert.Equal(1f, Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_player_who_switches_to_the_hang_glider_on_the_springboard_is_not_stopped_by_the_lesson()
    {
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Deltaplan, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        ((TestRide)Ridden).Report(Terrains[0]);
        // The switch comes before the lesson had time to show. Ridden has to be read again
        // afterwards, since the player then rides another object.
        Tap(ETransportType.Deltaplan);
        Assert.True(RunUntilRiding(ETransportType.Deltaplan));
        ((TestRide)Ridden).Report(Terrains[0]); // the new ride is on the same piece

        Runtime.RunFrames(90);
        Assert.False(Help.IsShown);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.False(Player.DeltaplanLessonDone); // not shown, so kept for a later race
    }

    [Theory]
    [InlineData(EGameStatus.Win)]
    [InlineData(EGameStatus.Fail)]
    public void The_level_end_closes_a_help_hand_that_is_up(EGameStatus result)
    {
        LoadGame();
        StartRace();
        Help.On(ETransportType.Car, true);
        Assert.True(Help.IsShown);

        // Read without a tick in between: the hand has to close within the status change itself
        // and leave time running for the end screen.
        GameStatus.Set(result);

        Assert.False(Help.IsShown);
        Assert.Equal(1f, Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_lesson_lights_the_button_it_asks_for_names_its_key_and_the_key_ends_it()
    {
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Deltaplan, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        ((TestRide)Ridden).Report(Terrains[0]);
        Assert.True(Runtime.RunUntil(() => Help.IsShown, 120));
        // Time stands still from here on, so the key press further down has to be handled at a
        // time scale of 0.
        Assert.Equal(0f, Runtime.Time.TimeScale);

        // The index counts from zero and the keys from one, so the first button on the bar answers
        // to key 1.
        var index = Array.IndexOf(Screens.Buttons!.Get(), ButtonOf(ETransportType.Deltaplan));
        var lesson = Screens.Help!.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Lesson");
        Assert.Equal(string.Format(ScreenTexts.LessonWithKey, index + 1), lesson.Value);
        var button = ButtonOf(ETransportType.Deltaplan).RectTransform!.CanvasRect;
        // The lit area has to enclose the button on all four sides; merely overlapping it would
        // leave part of the button dark.
        var lit = Assert.NotNull(Help.LitArea);
        Assert.True(lit.X <= button.X && lit.Y <= button.Y && lit.XMax >= button.XMax && lit.YMax >= button.YMax, $"lit {lit}, button {button}");
        // The fingertip rests on the button's top edge, so the pointer stands above the icon, not on it.
        Assert.True(button.Contains(Help.Hand!.PointedAt));
        // The fingertip may reach at most TipInside below the top edge; the extra 0.01 only
        // absorbs float rounding.
        Assert.True(Help.Hand.PointedAt.Y >= button.YMax - Hand_Help.TipInside - 0.01f);

        Script.PressKey(KeyCodes.ForDigit(index + 1));
        Runtime.Tick();
        Assert.False(Help.IsShown);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.True(RunUntilRiding(ETransportType.Deltaplan));
    }

    /// <summary>
    /// The key is the index plus one: 0 gives key 1 and 8 gives key 9. An index of -1, which
    /// Array.IndexOf returns for a button that is not on the bar, leaves the key out of the text.
    /// </summary>
    [Theory]
    [InlineData(-1, "Take off here! Tap the hang-glider.")]
    [InlineData(0, "Take off here! Tap the hang-glider (key 1).")]
    [InlineData(8, "Take off here! Tap the hang-glider (key 9).")]
    [InlineData(9, "Take off here! Tap the hang-glider.")] // a tenth button has no key
    public void The_lesson_names_the_key_of_its_button_when_it_has_one(int index, string text) =>
        Assert.Equal(text, HelpMenu.LessonText(index));

    [Fact]
    public void A_player_stopped_by_ground_its_ride_cannot_handle_gets_the_hand_at_once()
    {
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        var ride = (TestRide)Ridden;
        ride.Report(Terrains[0]);
        // Sets the standstill by hand instead of waiting for the ride to slow down, so the half
        // second that follows measures only how fast the hand reacts.
        ride.Speed = 0f;
        RunSeconds(0.5f);
        Assert.True(Help.IsShown, "shown well before the standstill time of the hand");
        Assert.NotNull(Help.PointedButton);
        Assert.True(Player.IsBlocked);
    }

    [Fact]
    public void A_switch_by_button_takes_away_the_hand_that_pointed_at_a_transport_but_not_another_hint()
    {
        LoadGame();
        StartRace();
        Help.On(ETransportType.Car, false);
        Tap(ETransportType.Car);
        Assert.False(Help.IsShown);

        Assert.True(RunUntilRiding(ETransportType.Car));

        Help.On(ETransportType.Human, false);
        // The garage hint takes the place of the one at the runner, so no transport button is
        // pointed at any more. That is what lets the hint outlive the switch below.
        Help.On(Screens.GarageButton!.GetComponent<RectTransform>()!, null, false);
        Assert.Null(Help.PointedButton);
        Tap(ETransportType.Human);
        Runtime.Tick();
        Assert.True(Help.IsShown);
    }
}
