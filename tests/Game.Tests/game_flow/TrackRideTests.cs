/*
 * Sends real vehicles and runners over real track pieces and checks where they end up, which cues
 * they raise and that a settled race allocates no memory. The simpler tests lay pieces by hand,
 * each at the summed length of those before it, spawn the racers, set the status to Game and let
 * time run. The others build the whole game scene from a level list, for behaviour that relies on
 * the scene's own set-up, its player or its start button. Racers and cue listeners are in place
 * before the race starts, so early events are not missed.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

/// <summary>The vehicles on the real pieces: the water is found by the boats, the crates by the drill.</summary>
public sealed class TrackRideTests : TrackTest
{
    private Transport Spawn(ETransportType type, Vector3 at)
    {
        // The scene is not built here, so racers have to be told to pass through each other.
        // Repeating the call for a second racer changes nothing.
        Runtime.Physics.IgnoreLayerCollision(TransportTemplates.RacerLayer, TransportTemplates.RacerLayer);
        return Runtime.Instantiate(Content.VehicleTemplates[type], at, Quaternion.Identity);
    }

    [Theory]
    [InlineData(ETransportType.Ship)]
    [InlineData(ETransportType.Kayak)]
    public void Boats_float_on_the_lake_and_river_and_cross_them(ETransportType type)
    {
        Place("Road", new Vector3(0f, 0f, -10f));
        Place("Lake", Vector3.Zero);
        Place("River", new Vector3(0f, 0f, 16f));
        Place("WaterEnd", new Vector3(0f, 0f, 36f));
        // The boat starts just above the surface, inside the lake, so it settles on the water
        // instead of driving in from the road.
        var boat = Spawn(type, new Vector3(1.5f, PieceBuilder.WaterSurface + 0.2f, 2f));
        GameStatus.Set(EGameStatus.Game);

        RunSeconds(3f);

        // The lake ends at 16, so beyond 20 the boat has passed the seam and is well into the
        // river.
        Assert.True(boat.Transform.Position.Z > 20f, $"the {type} is at {boat.Transform.Position}");
        // The band is wider below the surface than above it: a boat may dip and bob, but it may
        // neither sink to the bed nor take off.
        Assert.InRange(boat.Transform.Position.Y, PieceBuilder.WaterSurface - 1f, PieceBuilder.WaterSurface + 0.5f);
    }

    [Fact]
    public void The_drill_smashes_the_crates_and_drives_on_where_the_car_is_stopped()
    {
        Place("Road", new Vector3(0f, 0f, -10f));
        var box = Place("Box", Vector3.Zero);
        Place("Road", new Vector3(0f, 0f, 8f));
        Place("Road", new Vector3(0f, 0f, 18f));
        var crates = box.GetComponentInChildren<Obstacle>()!;
        // Drill and car start level with each other but in lanes 6 units apart, so each meets the
        // crates by itself.
        var drill = Spawn(ETransportType.Bur, new Vector3(-1.5f, 0.3f, -8f));
        var car = Spawn(ETransportType.Car, new Vector3(4.5f, 0.3f, -8f));
        GameStatus.Set(EGameStatus.Game);

        RunSeconds(4f);

        // The obstacle removes itself some seconds after the smash, so both breaking up and
        // already gone count as smashed.
        Assert.True(crates.IsDestroying || !crates.Alive(), "the crates were not smashed");
        // The box piece ends at 8, so 10 means the drill is through and on the road behind.
        Assert.True(drill.Transform.Position.Z > 10f, $"the drill is at {drill.Transform.Position}");
        Assert.True(car.Transform.Position.Z < crates.Transform.Position.Z, $"the car is at {car.Transform.Position}");
    }

    /// <summary>
    /// The smallest concrete racer: the blocking under test sits in the base class, and the
    /// override has nothing to add. The runner uses it as well.
    /// </summary>
    private sealed class CarRacer : TransformationControl
    {
        protected override void OnStoped() { }
    }

    [Fact]
    public void A_car_racer_driving_into_the_stairs_is_blocked_once_and_a_runner_racer_is_not()
    {
        Place("Road", new Vector3(0f, 0f, -10f));
        Place("Stair", Vector3.Zero);
        Place("Road", new Vector3(0f, 0f, 12f));
        var level = Runtime.CreateObject("Level");
        var converter = level.AddComponent<LevelDataConverter>();
        // A racer has to be bound to a level controller, so this one gets an empty test level in
        // place of a real one.
        var controller = level.AddComponent<LevelController>(c =>
        {
            c.IsTesting = true;
            c.TestLevel = new LevelData();
            c.Bind(converter);
        });
        // These racers are instantiated without Spawn, so the layer rule has to be set here.
        Runtime.Physics.IgnoreLayerCollision(TransportTemplates.RacerLayer, TransportTemplates.RacerLayer);
        // The ride becomes a child of a separate racer object, and the control on that object is
        // bound to it. x chooses the lane.
        CarRacer Racer(Transport template, float x)
        {
            var racer = Runtime.CreateObject($"{template.Type} racer");
            var ride = Runtime.Instantiate(template, new Vector3(x, 0.3f, -8f), Quaternion.Identity, racer.Transform);
            return racer.AddComponent<CarRacer>(r => r.Bind(new RacerParts { LevelController = controller, Material = new Material("Racer", Color.White), Transport = ride }));
        }
        var car = Racer(Content.VehicleTemplates[ETransportType.Car], -1.5f);
        var runner = Racer(Content.HumanTemplate!, 1.5f);
        var blocked = new List<CueEvent>();
        GameCues.For(Runtime).Listen(e =>
        {
            if (e.Kind == Cue.Blocked) blocked.Add(e);
        });
        GameStatus.Set(EGameStatus.Game);

        RunSeconds(5f);

        // The car goes on driving against the stairs for the rest of the 5 s, yet the cue may come
        // only once. A runner being blocked would add a second entry and fail here too.
        var cue = Assert.Single(blocked);
        // The cue names the ride as its source, not the racer object that holds the control.
        Assert.Same(car.Transport!.GameObject, cue.Source);
        Assert.True(car.IsBlocked);
        Assert.True(car.Transport.Transform.Position.Z < 1f, $"the car is at {car.Transport.Transform.Position}");
        Assert.False(runner.IsBlocked);
        // The stairs begin at 0, so beyond 4 the runner is already on its way over them.
        Assert.True(runner.Transport!.Transform.Position.Z > 4f, $"the runner is at {runner.Transport.Transform.Position}");
    }

    [Fact]
    public void Every_ride_that_goes_into_the_water_splashes_once_the_boat_by_its_floater_and_the_car_and_runner_as_they_drive_in()
    {
        Place("Road", new Vector3(0f, 0f, -10f));
        Place("Lake", Vector3.Zero);
        Place("River", new Vector3(0f, 0f, 16f));
        Place("WaterEnd", new Vector3(0f, 0f, 36f));
        var car = Spawn(ETransportType.Car, new Vector3(-4.5f, 0.3f, -8f));
        var runner = Runtime.Instantiate(Content.HumanTemplate!, new Vector3(4.5f, 0.05f, -8f), Quaternion.Identity);
        // The boat is dropped from above the lake, while car and runner start on the road and
        // drive in, so both ways into the water are covered.
        var boat = Spawn(ETransportType.Ship, new Vector3(0f, PieceBuilder.WaterSurface + 1.5f, 4f));
        var splashes = new List<GameObject?>();
        GameCues.For(Runtime).Listen(e =>
        {
            if (e.Kind == Cue.Splash) splashes.Add(e.Source);
        });
        GameStatus.Set(EGameStatus.Game);

        RunSeconds(4f);

        // Counting by source keeps the three rides apart. A second splash, for instance on passing
        // from the lake into the river, would make a count 2 and fail.
        Assert.Equal(1, splashes.Count(s => s == car.GameObject));
        Assert.Equal(1, splashes.Count(s => s == runner.GameObject));
        Assert.Equal(1, splashes.Count(s => s == boat.GameObject));
    }

    [Fact]
    public void The_hang_glider_crosses_the_trampoline_gap_clearly_quicker_than_the_helicopter()
    {
        Place("Road", new Vector3(0f, 0f, -10f));
        Place("Trampoline", Vector3.Zero);
        Place("Road", new Vector3(0f, 0f, 24f));
        Place("Road", new Vector3(0f, 0f, 34f));
        var glider = Spawn(ETransportType.Deltaplan, new Vector3(-1.5f, 0.3f, 0.5f));
        var helicopter = Spawn(ETransportType.Helicopter, new Vector3(1.5f, 0.3f, 0.5f));
        GameStatus.Set(EGameStatus.Game);
        // The trampoline piece ends at 24, so this line lies 1 unit onto the road behind it.
        const float across = 25f;
        // Null means not across yet; it also makes each time get stored only once, at the first
        // check past the line.
        double? gliderAt = null, helicopterAt = null;

        var crossed = RunUntil(() =>
        {
            if (gliderAt is null && glider.Transform.Position.Z > across) gliderAt = Runtime.Time.Now;
            if (helicopterAt is null && helicopter.Transform.Position.Z > across) helicopterAt = Runtime.Time.Now;
            return gliderAt is not null && helicopterAt is not null;
        }, 20f);

        Assert.True(crossed, $"glider at {glider.Transform.Position}, helicopter at {helicopter.Transform.Position}");
        // Passing the line is not enough, since z could also grow down in the chasm, so the height
        // is checked as well.
        Assert.True(glider.Transform.Position.Y > -1f, $"the glider fell into the chasm: {glider.Transform.Position}");
        // With the glider across at 4 s, the helicopter may not be there before 6 s.
        Assert.True(helicopterAt >= 1.5f * gliderAt, $"glider {gliderAt:0.00} s, helicopter {helicopterAt:0.00} s");
    }

    [Fact]
    public void In_the_game_scene_racers_in_one_lane_pass_through_each_other_and_the_debris()
    {
        BuildScene(Level([ETerrainType.Road, ETerrainType.Rocks, ETerrainType.Road, ETerrainType.Road], ETransportType.Human, ETransportType.Bur));
        // The rocks are the level's only breakable piece, so Single finds them and also confirms
        // that there is just one.
        var rocks = Runtime.FindObjectsOfType<Obstacle>().Single();
        var at = new Vector3(4.5f, 0.3f, rocks.Transform.Position.Z - 8f);
        // Both drills are instantiated without Spawn and its layer call, so they pass through each
        // other only if the scene itself has set that up.
        var first = Runtime.Instantiate(Content.VehicleTemplates[ETransportType.Bur], at, Quaternion.Identity);
        var second = Runtime.Instantiate(Content.VehicleTemplates[ETransportType.Bur], at + new Vector3(0f, 0f, -1f), Quaternion.Identity);
        GameStatus.Set(EGameStatus.Game);

        RunSeconds(4f);

        Assert.True(rocks.IsDestroying || !rocks.Alive(), "the rocks were not smashed");
        foreach (var drill in new[] { first, second })
        {
            Assert.True(drill.Transform.Position.Z > rocks.Transform.Position.Z + 4f, $"a drill is at {drill.Transform.Position}");
            // Bumping into each other or into fragments would push a drill sideways, so x must
            // stay within 0.3 of the lane at 4.5.
            Assert.InRange(drill.Transform.Position.X, 4.2f, 4.8f);
        }
    }

    [Fact]
    public void A_runner_who_walks_off_the_springboard_is_put_back_at_its_start_in_its_lane()
    {
        // The hang-glider lesson (which stops the game) has been seen.
        Prefs.SetInt(PlayerTransformationControl.InvokeDeltaplanAchieveKey, 1);
        var parts = BuildScene(Level([ETerrainType.Road, ETerrainType.Trampoline, ETerrainType.Road], ETransportType.Human, ETransportType.Deltaplan));
        var player = parts.Player!;
        var rescue = player.GetComponent<FallRescue>()!;
        var trampoline = Runtime.FindObjectsOfType<Location>().Single(l => l.Name == "Trampoline");
        // Read before the race starts, to be compared with the place where the runner is put back.
        var lane = player.Transport!.Transform.Position.X;
        GameStatus.Set(EGameStatus.Game);
        // Starts at infinity so that the first height sampled replaces it.
        var lowest = float.PositiveInfinity;

        // The condition has a second job: each check also records the lowest height, which could
        // no longer be seen after the rescue.
        var rescued = RunUntil(() =>
        {
            lowest = MathF.Min(lowest, player.Transport!.Transform.Position.Y);
            return rescue.Rescues > 0;
        }, 15f);

        Assert.True(rescued, $"the runner is at {player.Transport!.Transform.Position}");
        // Shows that the runner really went down near the chasm floor, so a rescue that came too
        // early would fail.
        Assert.True(lowest < PieceBuilder.ChasmFloor + 1f, $"it never fell into the chasm (lowest {lowest})");
        var back = player.Transport!.Transform.Position;
        Assert.Equal(lane, back.X, 2);
        // The runner must be back within the first unit of the springboard piece, not at the edge
        // it walked off.
        Assert.InRange(back.Z, trampoline.Transform.Position.Z, trampoline.Transform.Position.Z + 1f);
        Assert.InRange(back.Y, trampoline.Transform.Position.Y - 0.2f, trampoline.Transform.Position.Y + 0.5f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_race_on_the_real_track_allocates_nothing_per_frame_once_settled()
    {
        // Four racers on cars down a road of real pieces: every piece they enter is a new terrain for each of them.
        BuildScene(Level([.. Enumerable.Repeat(ETerrainType.Road, 60)], ETransportType.Car));
        var start = Runtime.FindObjectOfType<GameScreens>()!.StartButton!.GetComponent<RectTransform>()!;
        // Layout is brought up to date before the click is aimed at the button's rectangle.
        UiSystem.For(Runtime).ForceUpdateCanvases();
        // The race is started through the button, as a player would, so the measured frames follow
        // the game's own start.
        InputSystem.For(Runtime).Script.ClickElement(start);
        Assert.True(RunUntil(() => GameStatus.Status == EGameStatus.Game, 5f), "the race did not start");
        RunSeconds(2f);

        // First calls may still allocate (the JIT, one-time set-ups); anything a frame or a piece allocates shows in
        // every window.
        var windows = new List<long>();
        // Measures up to six windows and stops at the first that allocates nothing. Readings of
        // 4096 and then 0 end the loop after two windows and pass; six readings above zero use up
        // the loop and fail.
        for (var i = 0; i < 6 && (windows.Count == 0 || windows[^1] > 0); i++)
        {
            // The counter covers the current thread only, so the simulation has to run on the
            // thread of the test for this to mean anything.
            var before = GC.GetAllocatedBytesForCurrentThread();
            RunSeconds(2f);
            // The difference is taken before Add runs, so memory the list needs to grow is not
            // counted in any window.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(windows[^1] == 0, $"bytes allocated in each 2 s of racing: {string.Join(", ", windows)}");
    }
}
