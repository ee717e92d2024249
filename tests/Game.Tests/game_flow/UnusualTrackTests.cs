/*
 * Lays real track pieces in a headless runtime, drops rides on them and checks where they end up
 * after some seconds of game time. Most tests place pieces end to end along z, set the status to
 * Game and spawn a ride where a tap would have put it. The others build the whole game scene for a
 * made-up level, and those that need a race begin it with PressStart. A piece's position is its
 * near end, so the next piece goes at that z plus the length. Failure messages carry the ride's
 * position, since a stuck ride and a fallen one need different cures.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Physics;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

/// <summary>
/// Piece orders the shipped levels happen to avoid, on the real pieces: a ride switched in across a seam, the ride
/// after the drill, boats put in on the jetty, bots that switch at once, racers at the end of the run-out.
/// </summary>
public sealed class UnusualTrackTests : TrackTest
{
    /// <summary>
    /// The x at which rides are put on the track, except the car in the drill test, which gets a
    /// lane of its own at 4.5.
    /// </summary>
    private const float Lane = -1.5f;

    /// <summary>
    /// Creates a ride facing along the track. The runner has its own template outside the vehicle
    /// table, so that type takes the other branch.
    /// </summary>
    private Transport Spawn(ETransportType type, Vector3 at)
    {
        // Rides spawned in one test must not push each other, or the runner and the car of the
        // drill test could disturb each other's result.
        Runtime.Physics.IgnoreLayerCollision(TransportTemplates.RacerLayer, TransportTemplates.RacerLayer);
        return type == ETransportType.Human
            ? SpawnHuman(at)
            : Runtime.Instantiate(Content.VehicleTemplates[type], at, Quaternion.Identity);
    }

    /// <summary>
    /// Each number is how far past the stair's top, at z 8, the player taps. The car appears
    /// SpawnBack behind that point.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    public void A_car_tapped_just_past_the_top_of_a_stair_drives_on_the_road(float pastTheSeam)
    {
        // The stair covers z 0 to 8 and climbs four units, which is why the upper roads start at z
        // 8 with y 4.
        Place("Road", new Vector3(0f, 0f, -10f));
        Place("Stair", Vector3.Zero);
        for (var z = 8f; z < 50f; z += 10f) Place("Road", new Vector3(0f, 4f, z));
        GameStatus.Set(EGameStatus.Game);
        // Where the runner stands when the player taps, then half a unit back: the car's body reaches onto the stair.
        var car = Spawn(ETransportType.Car, new Vector3(Lane, 4.05f, 8f + pastTheSeam - TransformationControl.SpawnBack));

        RunSeconds(3f);

        // Passing z 18 means the car has left the whole first upper road behind. The speed check
        // also fails a car that got that far and then stalled.
        Assert.True(car.Transform.Position.Z > 18f, $"the car is at {car.Transform.Position}, going {car.Velocity.Z}");
        Assert.True(car.Velocity.Z > 3f, $"the car goes {car.Velocity.Z}");
    }

    /// <summary>Upgrade levels of the train, and how far past the joint its front gets in the step that first reaches over it.</summary>
    public static TheoryData<int, float> RailJoints()
    {
        // Three levels times seven distances give 21 cases. The distances start at a thousandth of
        // a unit because a hold-up at a joint depends on how little the front reaches over it.
        var data = new TheoryData<int, float>();
        foreach (var level in (int[])[0, 1, 5])
        {
            foreach (var past in (float[])[0.001f, 0.002f, 0.004f, 0.007f, 0.012f, 0.05f, 0.2f]) data.Add(level, past);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RailJoints))]
    public void A_train_runs_over_the_joints_between_rails(int level, float past)
    {
        // Rails lie every 14 units from -28 to 56, which puts joints at 0, 14 and 28 in the
        // train's way.
        for (var z = -28f; z < 60f; z += 14f) Place("Rails", new Vector3(0f, 0f, z));
        var train = (Train)Spawn(ETransportType.Train, Vector3.Zero);
        // The level comes first, because the step length below is computed from the upgrade it
        // selects.
        train.SetLevel(level);
        // It sinks a little into the rails it rests on; once its front reaches less far past the joint than that,
        // the end face of the next piece, flush under the deck, held it there for good.
        var step = train.RailsSpeed / 100f * (100 + train.Upgrade!.Value);
        // The distance from the train's own position to its front, measured on the real model so
        // that the placing below holds for whatever length it has.
        var front = train.FrontZ() - train.Transform.Position.Z;
        // Puts the front 20 steps short of the joint at z 0, plus the wanted overshoot. With a
        // step of 0.1 and past 0.004 the front starts at -1.996, and the twentieth step brings it
        // to 0.004.
        train._rb!.Position = new Vector3(Lane, 0.02f, -front - 20f * step + past);
        // Half a second before the race status is set lets the train settle on the rails, so it
        // meets the joint at its resting height.
        RunSeconds(0.5f);
        GameStatus.Set(EGameStatus.Game);

        RunSeconds(3f);

        Assert.True(train.Transform.Position.Z > 28f, $"the train is at {train.Transform.Position}, held: {train.CurrentSpeed == 0f}");
    }

    /// <summary>
    /// The columns are the ride, its upgrade level, its speed on entry and how far down the slope
    /// it starts.
    /// </summary>
    [Theory]
    [InlineData(ETransportType.Bycicle, 0, 9f, 0f)]
    [InlineData(ETransportType.Bycicle, 0, 9f, 3f)]
    [InlineData(ETransportType.Bycicle, 0, 9f, 6f)]
    [InlineData(ETransportType.Bycicle, 0, 9f, 9f)]
    [InlineData(ETransportType.Bycicle, 5, 14f, 3f)]
    [InlineData(ETransportType.Bycicle, 5, 14f, 9f)]
    [InlineData(ETransportType.Byke, 0, 14f, 3f)]
    [InlineData(ETransportType.Byke, 5, 20f, 6f)]
    public void A_fast_bike_rides_down_onto_the_sagging_footbridge_and_over_it(ETransportType type, int level, float speed, float intoTheSlope)
    {
        // The slope falls from y 3 at z -12 to y 0 at z 0, where the bridge begins. The bridge
        // ends at z 12 and level road follows.
        Place("Road", new Vector3(0f, 3f, -22f));
        Place("RoadDown", new Vector3(0f, 3f, -12f));
        Place("Small_Bridge", Vector3.Zero);
        for (var z = 12f; z < 60f; z += 10f) Place("Road", new Vector3(0f, 0f, z));
        GameStatus.Set(EGameStatus.Game);
        // The slope drops one unit in four, so 6 units in the bike starts at z -6 and y 1.55, just
        // above the surface.
        var bike = Spawn(type, new Vector3(Lane, 3.05f - intoTheSlope / 4f, -12f + intoTheSlope));
        bike.SetLevel(level);
        // The bike is given its speed at once, since from a standstill it would reach the bridge
        // too slowly to test a fast ride.
        bike._rb!.Velocity = new Vector3(0f, 0f, speed);

        // The bike must get four units beyond the bridge within four seconds. One that sticks in
        // the sag or at its end runs out of time.
        Assert.True(RunUntil(() => bike.Transform.Position.Z > 16f, 4f), $"the {type} is at {bike.Transform.Position}, going {bike.Velocity}");
    }

    /// <summary>Deck heights and where the car stood when the player tapped: the run-up, the joint to the ramp, the ramp, past the lip.</summary>
    public static TheoryData<float, float> SpringboardTaps()
    {
        // Fourteen taps from -3 to 3.5 on each of two deck heights, and two more far out on the
        // lower deck, make 30 cases. Half units are exact in a float, so the loop does reach 3.5.
        var data = new TheoryData<float, float>();
        foreach (var deck in (float[])[0f, 4f])
        {
            for (var into = -3f; into <= 3.5f; into += 0.5f) data.Add(deck, into);
        }
        data.Add(0f, 6f);
        data.Add(0f, 9f);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpringboardTaps))]
    public void A_hang_glider_tapped_on_the_springboard_glides_over_the_chasm(float deck, float intoThePiece)
    {
        // The far road begins at z 24, so the glider has to carry itself from the springboard to
        // there.
        Place("Road", new Vector3(0f, deck, -10f));
        var springboard = Place("Trampoline", new Vector3(0f, deck, 0f));
        for (var z = 24f; z < 60f; z += 10f) Place("Road", new Vector3(0f, deck, z));
        GameStatus.Set(EGameStatus.Game);
        // The new ride appears half a unit back of the car: on the run-up (a joint under it held a hang-glider
        // sliding to the ramp), on the ramp, which climbs one unit over the second half of the take-off volume (one
        // launched from it pitched up past driving itself and dropped into the chasm), or over the chasm.
        var takeOff = springboard.GetComponentInChildren<Terrain>()!.GetComponent<Collider>()!.Bounds.Max.Z;
        // The deck is flat up to half of takeOff, then rises evenly to 1, and stays 1 beyond the
        // lip. With takeOff 4, a tap at 3 gives (3 - 2) / 2 = 0.5, and a tap before the ramp gives
        // 0.
        var height = intoThePiece > takeOff ? 1f : MathF.Max(0f, intoThePiece - takeOff / 2f) / (takeOff / 2f);
        var glider = Spawn(ETransportType.Deltaplan, new Vector3(Lane, deck + height + 0.05f, intoThePiece - TransformationControl.SpawnBack));

        RunSeconds(4f);

        var at = glider.Transform.Position;
        // Being past z 26 is not enough, as a glider could get there below the road. The height
        // check rules that out.
        Assert.True(at.Z > 26f && at.Y > deck - 0.5f, $"the hang-glider is at {at}, going {glider.Velocity}");
    }

    /// <summary>
    /// The taps run from the road before the pad to 16 units into the piece, since the room left to
    /// climb before the wall differs with each.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(6f)]
    [InlineData(8f)]
    [InlineData(10f)]
    [InlineData(12f)]
    [InlineData(14f)]
    [InlineData(16f)]
    public void A_helicopter_tapped_on_the_helipad_climbs_over_its_wall_upright(float intoThePiece)
    {
        Place("Road", new Vector3(0f, 0f, -10f));
        var pad = Place("Heli", Vector3.Zero);
        // The road after the pad starts at the length read from the placed piece, so the test
        // follows the pad if its size changes.
        for (var z = pad.Length; z < pad.Length + 40f; z += 10f) Place("Road", new Vector3(0f, 0f, z));
        GameStatus.Set(EGameStatus.Game);
        var helicopter = Spawn(ETransportType.Helicopter, new Vector3(Lane, 0.05f, intoThePiece - TransformationControl.SpawnBack));

        RunSeconds(8f);

        var at = helicopter.Transform.Position;
        // The y of this vector is the cosine of the tilt, so the limit of 0.99 allows about 8
        // degrees.
        var up = Vector3.Transform(Vector3.UnitY, helicopter.Transform.Rotation);
        Assert.True(at.Z > pad.Length + 5f, $"the helicopter is at {at}, its top facing {up}");
        Assert.True(up.Y > 0.99f, $"the helicopter tipped: its top faces {up}");
    }

    [Fact]
    public void The_runner_that_replaces_the_drill_past_smashed_crates_climbs_the_stair_behind_them_while_later_rides_still_need_the_drill()
    {
        // Crates, then a stair from z 8 to 16, then road at y 4. The drill can break the crates
        // but has to stop at the stair.
        Place("Road", new Vector3(0f, 0f, -10f));
        var box = Place("Box", Vector3.Zero);
        Place("Stair", new Vector3(0f, 0f, 8f));
        for (var z = 16f; z < 50f; z += 10f) Place("Road", new Vector3(0f, 4f, z));
        var crates = box.GetComponentInChildren<Obstacle>()!;
        var front = crates.Transform.Position.Z;
        GameStatus.Set(EGameStatus.Game);
        var drill = Spawn(ETransportType.Bur, new Vector3(Lane, 0.3f, -8f));
        // All three conditions are needed: a low speed alone would already hold before the drill
        // starts to move, and the first two hold while it is still driving on.
        Assert.True(RunUntil(() => crates.IsDestroying && drill.Transform.Position.Z > front + 2f && drill.Velocity.Z < 0.1f, 8f),
            $"the drill did not come to rest at the stair: {drill.Transform.Position}");

        // The switch: the drill goes, the runner appears half a unit back, beyond the debris.
        var at = drill.Transform.Position - new Vector3(0f, 0f, TransformationControl.SpawnBack);
        // The old ride goes before the new one appears, and its position has been read by then.
        Runtime.Destroy(drill.GameObject);
        var runner = Spawn(ETransportType.Human, at);
        // A second ride waits before the crates in another lane, to show that smashing them opens
        // the way for the runner only.
        var car = Spawn(ETransportType.Car, new Vector3(4.5f, 0.3f, -8f));

        RunSeconds(5f);

        // The runner must stand on the upper road, which lies at y 4 from z 16 on.
        Assert.True(runner.Transform.Position.Y > 3.5f && runner.Transform.Position.Z > 16f, $"the runner is at {runner.Transform.Position}");
        Assert.True(car.Transform.Position.Z < front, $"the car is at {car.Transform.Position}: the approach to the crates still stops wheels");
    }

    [Theory]
    [InlineData(ETransportType.Kayak, 0.5f)]
    [InlineData(ETransportType.Kayak, 2f)]
    [InlineData(ETransportType.Kayak, 3f)]
    [InlineData(ETransportType.Ship, 0.5f)]
    [InlineData(ETransportType.Ship, 2f)]
    [InlineData(ETransportType.Ship, 3f)]
    public void A_boat_put_in_on_the_apron_or_the_jetty_slides_into_the_lake_and_sails_on_straight(ETransportType type, float z)
    {
        // The lake runs from z 8 to 24 and the river from there to 44, so a boat that passes z 20
        // has crossed most of the lake.
        Place("Road", new Vector3(0f, 0f, -10f));
        Place("Water_Start", Vector3.Zero);
        Place("Lake", new Vector3(0f, 0f, 8f));
        Place("River", new Vector3(0f, 0f, 24f));
        Place("WaterEnd", new Vector3(0f, 0f, 44f));
        GameStatus.Set(EGameStatus.Game);
        var boat = Spawn(type, new Vector3(Lane, 0.3f, z));

        RunSeconds(4f);

        var at = boat.Transform.Position;
        Assert.True(at.Z > 20f, $"the {type} is at {at}");
        // The boat may lie up to one unit below the surface but only half a unit above it, so one
        // left up on the jetty does not pass.
        Assert.InRange(at.Y, PieceBuilder.WaterSurface - 1f, PieceBuilder.WaterSurface + 0.5f);
        Assert.InRange(at.X, Lane - 1.5f, Lane + 1.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, boat.Transform.Rotation);
        // The z of the forward vector is the cosine of the turn, so 0.95 allows about 18 degrees
        // off the track's direction.
        Assert.True(forward.Z > 0.95f, $"the {type} faces {forward}");
    }

    /// <summary>
    /// Unlike the inherited overload this one takes the bot data from the caller and uses the
    /// transports as given, without filling an empty list with all types.
    /// </summary>
    private static LevelData Level(ETerrainType[] terrains, ETransportType[] transports, BotData bots) => new()
    {
        TerrainTypes = terrains,
        TransportTypes = transports,
        BotData = bots,
        Name = "unusual",
        Source = "levels/unusual.json",
    };

    /// <summary>
    /// Starts the race by a click on the real button instead of setting the status, so the game's
    /// own start sequence runs. BuildScene must come first, because the screens are looked up in
    /// the loaded scene.
    /// </summary>
    private void PressStart()
    {
        var start = Runtime.FindObjectOfType<GameScreens>()!.StartButton!.GetComponent<RectTransform>()!;
        // The layout is brought up to date before the click, which needs the button's final place
        // on the screen.
        UiSystem.For(Runtime).ForceUpdateCanvases();
        InputSystem.For(Runtime).Script.ClickElement(start);
        Assert.True(RunUntil(() => GameStatus.Status == EGameStatus.Game, 5f), "the race did not start");
    }

    [Fact]
    public void Bots_that_switch_at_once_get_up_a_ladder_instead_of_swapping_at_its_foot()
    {
        var parts = BuildScene(Level([ETerrainType.Road, ETerrainType.Ladder, ETerrainType.Road, ETerrainType.Road],
            [ETransportType.Car, ETransportType.Human], new BotData(0f, 0.05f, 0, 1, 100f)));
        // Pieces carry the names of their variants, so the ladder is found by the terrain kind
        // behind the name.
        var ladder = parts.Spawner!.Pieces.First(p => KindOf(p) == "Ladder");
        var top = ladder.Transform.Position.Z + ladder.Length;
        PressStart();
        var bots = Runtime.FindObjectsOfType<BotTransformtaionControl>();
        // Without this an empty list would pass, because All holds for no bots at all.
        Assert.NotEmpty(bots);

        // A bot that has no ride at the moment of the check counts as not yet over.
        var over = RunUntil(() => bots.All(b => b.Transport is { } t && t.Transform.Position.Z > top + 2f), 30f);

        Assert.True(over, string.Join("; ", bots.Select(b => $"{b.Name} on {b.Transport?.Type} at {b.Transport?.Transform.Position}")));
    }

    [Fact]
    public void A_bot_gliding_high_over_the_track_decides_for_the_pieces_under_it_instead_of_gliding_over_them_to_the_finish()
    {
        var parts = BuildScene(Level([ETerrainType.Road, ETerrainType.Road, ETerrainType.Stair, ETerrainType.Road, ETerrainType.Container, ETerrainType.Road],
            [ETransportType.Car, ETransportType.Human, ETransportType.Deltaplan], new BotData(0.1f, 0.2f, 0, 1, 100f)));
        var stair = parts.Spawner!.Pieces.First(p => KindOf(p) == "Stair");
        var stairEnd = stair.Transform.Position.Z + stair.Length;
        PressStart();
        var bot = Runtime.FindObjectsOfType<BotTransformtaionControl>().First();
        // The bot is put on the hang-glider through the same converter the level uses. The change
        // need not be done when the call returns, hence the wait below.
        bot.ChangeTransport(parts.LevelController.DataConverter!.GetTransport(ETransportType.Deltaplan)!);
        Assert.True(RunUntil(() => bot.Transport is Deltaplan, 5f), $"the bot rides {bot.Transport?.Type}");
        // As a helicopter leaves it after a helipad: far above every volume, the road before the stair under it.
        var glider = bot.Transport!;
        glider._rb!.Position = new Vector3(glider.Transform.Position.X, stair.Transform.Position.Y + 12f, stair.Transform.Position.Z - 8f);

        // Ends on whichever comes first, leaving the glider or gliding past the stair. The asserts
        // below then tell apart a timeout, a bot still gliding and one that changed too late.
        var off = RunUntil(() => bot.Transport is not Deltaplan || bot.Transport.Transform.Position.Z > stairEnd, 10f);

        Assert.True(off, $"the bot is at {bot.Transport?.Transform.Position}");
        Assert.IsNotType<Deltaplan>(bot.Transport);
        Assert.True(bot.Transport!.Transform.Position.Z < stairEnd, $"the bot left the hang-glider only at {bot.Transport.Transform.Position}");
    }

    [Fact]
    public void Racers_at_the_end_of_the_run_out_stop_there_instead_of_falling_off_and_being_put_back_again_and_again()
    {
        var parts = BuildScene(Level([ETerrainType.Road], [ETransportType.Car], new BotData(1f, 2f, 0, 1, 50f)));
        // The level names a single road, but the spawner adds pieces of its own, so the end of the
        // track is read from its list.
        var last = parts.Spawner!.Pieces[^1];
        PressStart();
        var player = Runtime.FindObjectOfType<PlayerTransformationControl>()!;
        var rescue = player.GetComponent<FallRescue>()!;
        var car = player.Transport!;
        // The car is set down four units before the last piece, to drive onto it by itself without
        // crossing the whole track.
        car._rb!.Position = new Vector3(car.Transform.Position.X, last.Transform.Position.Y + 0.3f, last.Transform.Position.Z - 4f);

        RunSeconds(8f);

        Assert.True(car.Parked, $"the car is at {car.Transform.Position}");
        Assert.InRange(car.Transform.Position.Z, last.Transform.Position.Z, last.Transform.Position.Z + last.Length);
        Assert.True(car.Transform.Position.Y > last.Transform.Position.Y - 1f, $"the car fell: {car.Transform.Position}");
        Assert.True(MathF.Abs(car.Velocity.Z) < 0.1f, $"the car still goes {car.Velocity.Z}");
        // A car that fell and was put back could also be standing on the piece now, so the count
        // of rescues has to be zero too.
        Assert.Equal(0, rescue.Rescues);
    }

    [Fact]
    public void A_level_the_content_check_refuses_shows_why_on_the_menu_and_cannot_be_started()
    {
        // A helipad offered only with the hang-glider, which stops on it.
        BuildScene(Level([ETerrainType.Road, ETerrainType.Heli, ETerrainType.Road], [ETransportType.Car, ETransportType.Deltaplan], new BotData(1f, 2f, 0, 1, 50f)));
        Runtime.RunFrames(2);
        var screens = Runtime.FindObjectOfType<GameScreens>()!;

        Assert.True(screens.Menu!.LevelRefused);
        Assert.False(screens.StartButton!.Interactable);
        // Single fails the test if the notice is missing or appears twice.
        var notice = screens.Menu.GetComponentsInChildren<Text>().Single(t => t.Name == "Refusal");
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.Contains(ScreenTexts.LevelRefused, notice.Value);
        Assert.Contains("\"Heli\"", notice.Value);
        Assert.False(screens.Upgrades!.GameObject.ActiveInHierarchy, "the speed shop sits under the notice");

        // Calls the start directly, past the disabled button, to show that the menu itself refuses
        // as well. The frames after it give a late start time to show up.
        screens.Menu.StartGame();
        Runtime.RunFrames(60);
        Assert.Equal(EGameStatus.Menu, GameStatus.Status);
        Assert.True(screens.Menu.GameObject.ActiveSelf);
    }
}
