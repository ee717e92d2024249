using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transformation;

public sealed class PlayerControlTests : RaceTest
{
    private readonly List<EGameStatus> _statuses = [];

    public PlayerControlTests() => GameStatus.Changed += _statuses.Add;

    [Fact]
    public void The_buttons_shuffle_every_transport_in_at_a_tenth_of_a_second_each_then_the_race_starts_once()
    {
        var full = RideTypes.Length;
        LoadGame();
        Runtime.Tick();
        Tap(Screens.StartButton!);
        var started = Runtime.Time.Now;
        var buttons = Screens.Buttons!.Get();
        Assert.Equal([ETransportType.Human, ETransportType.Car, ETransportType.Ship], buttons.Select(b => b.Transport!.Type));

        var seen = new HashSet<object?>();
        while (Runtime.Time.Now - started < full * TransformationButton.ShuffleStep - 0.05)
        {
            seen.Add(buttons[1]._icon!.Sprite);
            Assert.False(buttons[1].IsCompleted);
            Runtime.Tick();
        }
        Assert.DoesNotContain(EGameStatus.Game, _statuses);
        Assert.True(seen.Count >= full / 2, $"the icons shuffled through only {seen.Count} sprites");

        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 30));
        Assert.InRange(Runtime.Time.Now - started, full * TransformationButton.ShuffleStep, full * (TransformationButton.ShuffleStep + Runtime.Options.FrameTime) + 0.05);
        Runtime.RunFrames(30);
        Assert.Single(_statuses, s => s == EGameStatus.Game);
        foreach (var b in buttons)
        {
            Assert.True(b.IsCompleted);
            Assert.Same(b.Transport!.Skin!.Icon, b._icon!.Sprite);
        }
    }

    [Fact]
    public void Taps_and_keys_during_the_shuffle_do_nothing_and_work_once_it_has_ended()
    {
        LoadGame();
        Runtime.Tick();
        Tap(Screens.StartButton!);
        Runtime.RunFrames(10);
        Tap(ETransportType.Car);
        Script.PressKey(KeyCode.Alpha3);
        Runtime.RunFrames(30);
        Assert.Equal([ETransportType.Human], Rides.Spawned);
        Assert.Equal(ETransportType.Human, Ridden.Type);

        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 120));
        Script.PressKey(KeyCode.Alpha3);
        Assert.True(RunUntilRiding(ETransportType.Ship));
        Tap(ETransportType.Car);
        Assert.True(RunUntilRiding(ETransportType.Car));
    }

    [Fact]
    public void A_stuck_player_sees_the_hand_on_the_right_button_while_the_race_runs_and_the_next_terrain_closes_it()
    {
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
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.Equal(ETransportType.Car, help.PointedButton!.Transport!.Type); // the road lists the car first
        var button = help.PointedButton.RectTransform!.CanvasRect;
        Assert.Equal(button.Center.X, help.Hand!.PointedAt.X, 2);
        Assert.InRange(help.Hand.PointedAt.Y, button.Center.Y, button.YMax);

        ((TestRide)Ridden).Report(Terrains[1]);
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
        Assert.True(Runtime.RunUntil(() => Ridden.Transform.Position.Z > 20f, 600), "the car drives on");
    }

    [Fact]
    public void The_hang_glider_lesson_freezes_the_game_once_per_installation_until_the_hand_is_tapped()
    {
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Deltaplan]);
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Deltaplan, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        var help = Screens.Help!;
        Assert.True(Runtime.RunUntil(() => Player.LastTerrain == Terrains[0], 600));
        var reached = Runtime.Time.Now;
        Assert.True(Runtime.RunUntil(() => help.IsShown, 60));

        Assert.InRange(Runtime.Time.Now - reached, PlayerTransformationControl.LessonDelay, PlayerTransformationControl.LessonDelay + 0.05);
        Assert.Equal(0f, Runtime.Time.TimeScale);
        Assert.Equal(ETransportType.Deltaplan, help.PointedButton!.Transport!.Type);
        Assert.Equal(1, Prefs.GetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 0));
        var frozenAt = Runtime.Time.Now;
        var position = Ridden.Transform.Position;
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
        Assert.True(Runtime.RunUntil(() => Runtime.Time.TimeScale == 0f, 600));

        ((TestRide)Ridden).Report(null);

        Assert.False(Screens.Help!.IsShown);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.Null(Player.LastTerrain);
    }

    [Fact]
    public void A_level_without_the_hang_glider_keeps_the_lesson_for_one_that_has_it()
    {
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Helicopter]);
        Track.Insert(0, new TestPiece(EObstacleType.Heli, 6f, 4f, ETransportType.Deltaplan, ETransportType.Helicopter));
        LoadGame();
        StartRace();
        Assert.True(Runtime.RunUntil(() => Player.LastTerrain == Terrains[0], 600));
        Runtime.RunFrames(60);

        // The runner stands blocked at the wall: the race's hand points at the helicopter, without the lesson's freeze.
        Assert.Equal(ETransportType.Helicopter, Screens.Help!.PointedButton?.Transport?.Type);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.Equal(0, Prefs.GetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 0));
    }

    [Fact]
    public void A_report_without_terrain_closes_the_help_and_skips_the_lesson_check()
    {
        UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Deltaplan]);
        LoadGame();
        StartRace();
        ((TestRide)Ridden).Report(null);
        Runtime.RunFrames(60);
        Assert.Equal(0, Prefs.GetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 0));
        Assert.False(Screens.Help!.IsShown);
    }
}
