/*
 * Covers how a racer picks the right transport for a terrain and how it swaps the ride it is on.
 * The pick tests call PickTransport directly, while the others load a small race, ask for a switch
 * with ChangeTransport or Tap and run frames until the wanted type is ridden. A switch takes time:
 * the old ride plays its box clip, then the new one appears and unboxes. The Rides log of spawns,
 * removals and start velocities lets the tests check moments that have passed by the time a run
 * returns.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transformation;

// Inside the namespace, so the type wins over the namespace of the same name.
using Transformation = TerraRace.Game.Transformation.Transformation;

public sealed class TransformationControlTests : RaceTest
{
    /// <summary>
    /// Each row holds the ground, the terrain's own types in order of preference, the level's open
    /// transports in their order, and the expected pick.
    /// </summary>
    public static TheoryData<EObstacleType, ETransportType[], ETransportType[], ETransportType?> Picks => new()
    {
        // Terrain order wins over level order.
        { EObstacleType.Water, [ETransportType.Ship, ETransportType.Kayak], [ETransportType.Kayak, ETransportType.Ship, ETransportType.Human], ETransportType.Ship },
        { EObstacleType.Water, [ETransportType.Kayak, ETransportType.Ship], [ETransportType.Ship, ETransportType.Human, ETransportType.Kayak], ETransportType.Kayak },
        // No type in common: the first open transport the ground can carry...
        { EObstacleType.Road, [ETransportType.Car], [ETransportType.Ship, ETransportType.Human, ETransportType.Byke], ETransportType.Human },
        { EObstacleType.Water, [ETransportType.Ship], [ETransportType.Human, ETransportType.Kayak], ETransportType.Kayak },
        // ...and when none can, the first open one.
        { EObstacleType.Road, [ETransportType.Car], [ETransportType.Ship, ETransportType.Kayak], ETransportType.Ship },
        { EObstacleType.Ladder, [ETransportType.Helicopter], [ETransportType.Human, ETransportType.Car], ETransportType.Human },
        // An empty list gives the first open transport without asking the ground.
        { EObstacleType.Water, [], [ETransportType.Human, ETransportType.Ship], ETransportType.Human },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_right_transport_follows_the_terrain_list_then_the_ground_then_the_level_order(
        EObstacleType obstacle, ETransportType[] terrainTypes, ETransportType[] offered, ETransportType? expected)
    {
        var open = offered.Select(MakeRide).ToArray();
        var terrain = Runtime.CreateObject("Piece").AddComponent<Terrain>(t =>
        {
            t.ObstacleType = obstacle;
            t.TransportTypes = terrainTypes;
        });

        // A pick of null compares as a null type, so it fails the assertion with both values shown
        // instead of throwing.
        Assert.Equal(expected, TransformationControl.PickTransport(terrain, open)?.Type);
    }

    [Fact]
    public void Without_a_terrain_the_first_open_transport_is_right_and_an_empty_level_has_none()
    {
        var open = new[] { MakeRide(ETransportType.Car), MakeRide(ETransportType.Human) };
        // Compares the object and not just its type: the pick must come from the list passed in.
        Assert.Same(open[0], TransformationControl.PickTransport(null, open));
        Assert.Null(TransformationControl.PickTransport(null, []));
    }

    [Fact]
    public void The_first_frame_collects_the_level_transports_and_dresses_the_first_one()
    {
        LoadGame();
        Runtime.Tick();

        // The order counts here, since the first entry is the one the racer gets dressed in.
        Assert.Equal([ETransportType.Human, ETransportType.Car, ETransportType.Ship], Player.OpenTransports.Select(t => t.Type));
        Assert.Equal(ETransportType.Human, Ridden.Type);
        Assert.Same(Player.Material, Ridden.Skin!._renderers[0].Material);
        Assert.Equal("Player", Player.Name);
        Assert.Same(Player.Transform, Ridden.Transform.Parent);
    }

    [Fact]
    public void A_switch_boxes_the_old_ride_then_spawns_the_new_one_half_a_unit_back_upright_in_the_racer_colour_with_its_velocity()
    {
        LoadGame();
        StartRace();
        RunSeconds(0.5f);
        var old = Ridden;
        // Given both a sideways and a forward part, so the checks below can tell what is handed
        // over from what the car keeps.
        old._rb!.Velocity = new Vector3(0.4f, 0f, 3f);

        Player.ChangeTransport(Template(ETransportType.Car));
        Runtime.Tick();
        Assert.Same(old, Ridden); // the old ride keeps driving while it boxes
        Assert.True(RunUntilRiding(ETransportType.Car));

        // The old ride moves on while it boxes, so its last position and velocity come from the
        // log, not from values read at the request. Single also proves that one runner went, not
        // two.
        var (_, oldPosition, oldVelocity) = Rides.Destroyed.Single(d => d.Type == ETransportType.Human);
        var car = Ridden;
        // SpawnBack is taken off Z, the driving direction, while X and Y must match the old ride.
        AssertNear(oldPosition - new Vector3(0f, 0f, TransformationControl.SpawnBack), car.Transform.Position);
        Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
        Assert.Same(Player.Transform, car.Transform.Parent);
        Assert.Same(Player.Material, car.Skin!._renderers[0].Material);
        Assert.Same(Player.Material, car._transformation!.GetComponent<SkinnedMeshRenderer>()!.Material);
        // The whole velocity is passed on, sideways part included; the last log entry belongs to
        // the newest ride.
        AssertNear(oldVelocity, Rides.StartVelocities[^1].Velocity);
        Assert.Equal(ETransportType.Car, Rides.StartVelocities[^1].Type);
        // The stand-in car keeps the forward part of what it was handed.
        Runtime.Tick();
        Assert.InRange(car.Velocity.Z, oldVelocity.Z - 0.2f, oldVelocity.Z + 0.2f);
        Assert.Equal(0f, car.Velocity.X, 3);
    }

    [Fact]
    public void A_ride_switched_out_and_back_in_is_the_racers_kept_one_and_starts_fresh()
    {
        LoadGame();
        StartRace();
        RunSeconds(0.5f);
        var runner = (TestRide)Ridden;
        // The other offered rides are made when the race starts, asleep: none has woken or joined the physics.
        var asleep = Player.KeptRides.Where(r => r is not null).ToArray();
        Assert.Equal([ETransportType.Car, ETransportType.Ship], asleep.Select(r => r!.Type).Order());
        Assert.All(asleep, r => Assert.False(r!.GameObject.ActiveSelf));
        Assert.DoesNotContain(ETransportType.Car, Rides.Spawned);
        // Counted while the runner's body is the one in use, as the baseline for the check after
        // the switch.
        var bodies = Runtime.Physics.BodyCount;
        var terrain = Runtime.CreateObject("Piece").AddComponent<Terrain>(t => t.ObstacleType = EObstacleType.Road);
        // Leaves marks on the runner before it is put away: a crawling speed, the parked flag and
        // a handler. After its return the speed must be the default again and the flag cleared, or
        // a kept ride would carry old state into the race.
        runner.Speed = 0.01f;
        runner.Park();
        runner.Finished = _ => { };

        Player.ChangeTransport(Template(ETransportType.Car));
        Assert.True(RunUntilRiding(ETransportType.Car));
        // The slot is found by the number of the enum value, so the runner must land under its own
        // type.
        Assert.Same(runner, Player.KeptRides[(int)ETransportType.Human]);
        Assert.False(runner.GameObject.ActiveSelf);
        Assert.Equal(bodies, Runtime.Physics.BodyCount); // the runner's body left, the car's joined
        Assert.Equal(ETransportType.Human, Rides.Destroyed[^1].Type); // it said goodbye as a destroyed ride does
        RunSeconds(0.5f);
        var car = Ridden;
        // Taken before the switch back, so that the one extra spawn can only be the runner waking.
        var spawns = Rides.Spawned.Count;
        Player.ChangeTransport(Template(ETransportType.Human));
        Assert.True(RunUntilRiding(ETransportType.Human));

        Assert.Same(runner, Ridden);
        Assert.Same(car, Player.KeptRides[(int)ETransportType.Car]);
        Assert.Equal(spawns + 1, Rides.Spawned.Count); // woken again
        Assert.False(runner.Parked);
        Assert.True(runner.On);
        Assert.Equal(runner._defaultSpeed, runner.Speed);
        Assert.Same(Player.Transform, runner.Transform.Parent);
        Assert.Same(Player.Material, runner.Skin!._renderers[0].Material);
        // Looser than the default tolerance because both positions are read after the switch, when
        // the runner may already have moved a little.
        AssertNear(car.Transform.Position - new Vector3(0f, 0f, TransformationControl.SpawnBack), runner.Transform.Position, 0.05f);
        // The racer hears the kept ride again.
        runner.Report(terrain);
        Assert.Same(terrain, Player.LastTerrain);
        Runtime.Tick();
        // Compares with the spawn point, SpawnBack behind the car; being past it shows the runner
        // moves under its own drive.
        Assert.True(runner.Transform.Position.Z > car.Transform.Position.Z - TransformationControl.SpawnBack, "it drives again");
    }

    [Fact]
    public void The_box_and_unbox_clips_hide_the_skin_show_the_box_and_end_the_switch()
    {
        LoadGame();
        StartRace();
        Player.ChangeTransport(Template(ETransportType.Car)); // the runner's own clips
        Assert.True(RunUntilRiding(ETransportType.Car));
        var car = (TransformationBlendShape)Ridden._transformation!;
        Assert.True(car.GameObject.ActiveSelf, "the new ride unboxes");
        // Timed from the moment the car is ridden, so the box must vanish when the unbox clip
        // ends: at most 0.02 s early or 0.05 s late.
        Assert.InRange(RunUntilBoxHidden(car), TransformationContent.UnBoxClipLength - 0.02f, TransformationContent.UnBoxClipLength + 0.05f);

        Player.ChangeTransport(Template(ETransportType.Ship)); // the box clips
        Runtime.Tick();
        Runtime.Tick();
        Assert.False(Ridden.Skin!.GameObject.ActiveSelf, "the skin hides while the box closes");
        Assert.True(car.GameObject.ActiveSelf);
        // The limit is the clip length plus 0.1 s, so a switch that outlasts its box clip fails.
        Assert.True(RunUntilRiding(ETransportType.Ship, TransformationContent.BoxClipLength + 0.1f));
    }

    [Fact]
    public void Two_requests_during_one_box_clip_spawn_only_the_second()
    {
        LoadGame();
        StartRace();
        Player.ChangeTransport(Template(ETransportType.Car));
        // Short enough that the box clip is still playing, so the second request meets a pending
        // first one.
        RunSeconds(0.1f);
        Player.ChangeTransport(Template(ETransportType.Ship));

        Assert.True(RunUntilRiding(ETransportType.Ship));
        // Gives a leftover request for the car time to show up before the log is checked.
        RunSeconds(1f);

        Assert.Equal(ETransportType.Ship, Ridden.Type);
        Assert.DoesNotContain(ETransportType.Car, Rides.Spawned);
    }

    [Fact]
    public void A_request_for_the_ridden_type_during_a_box_clip_leaves_the_first_request_to_complete()
    {
        LoadGame();
        StartRace();
        Player.ChangeTransport(Template(ETransportType.Car));
        RunSeconds(0.1f);
        // The runner is still the ridden ride here, so this asks for what the racer already has
        // and must not cancel the pending car.
        Player.ChangeTransport(Template(ETransportType.Human));

        Assert.True(RunUntilRiding(ETransportType.Car));
        // The full log in order: the runner from the start, then the car, with no second runner in
        // between.
        Assert.Equal([ETransportType.Human, ETransportType.Car], Rides.Spawned);
    }

    [Fact]
    public void A_switch_to_the_ridden_type_changes_nothing_and_the_racer_still_hears_its_terrain()
    {
        LoadGame();
        StartRace();
        var runner = Ridden;
        // Waits out the unbox clip of the start, so the animator is at rest before the tap.
        RunSeconds(TransformationContent.UnBoxClipLength + 0.1f);

        Tap(ETransportType.Human);
        RunSeconds(1f);

        Assert.Same(runner, Ridden);
        // The one entry is the runner's spawn at the start; a switch to itself would add another.
        Assert.Single(Rides.Spawned);
        Assert.False(runner._transformation!.GetComponent<Engine.Animation.Animator>()!.IsInState(Transformation.BOX));
        ((TestRide)runner).Report(Terrains[1]);
        // Reported by hand on the same ride, which proves the racer is still subscribed to it
        // after the ignored request.
        Assert.Same(Terrains[1], Player.LastTerrain);
    }

    [Fact]
    public void The_player_follows_its_transport_across_the_track_and_the_finish_decides_the_win()
    {
        LoadGame();
        StartRace();
        Assert.True(Runtime.RunUntil(() => Player.LastTerrain == Terrains[1], 600));
        // On water the runner is slowed by WadeFactor, whereas the ship below keeps the full
        // RideSpeed on the same piece.
        Assert.Equal(RideSpeed * TestRunner.WadeFactor, Ridden.CurrentSpeed, 4); // the runner wades into the water
        Assert.True(Runtime.RunUntil(() => Ridden.Transform.Position.Z > 32f, 600));

        Tap(ETransportType.Ship);
        Assert.True(RunUntilRiding(ETransportType.Ship));
        Assert.Equal(RideSpeed, Ridden.CurrentSpeed);
        Assert.True(Runtime.RunUntil(() => Player.LastTerrain == Terrains[2], 600));
        Tap(ETransportType.Car);
        Assert.True(RunUntilRiding(ETransportType.Car));
        // The camera must move to the new ride's transform, or it would stay on the one that was
        // put away.
        Assert.Same(Ridden.Transform, Parts.CameraFollow!.Target);
        // Stops on any status other than Game, so a lost race ends the wait too and then fails the
        // check for Win.
        Assert.True(Runtime.RunUntil(() => GameStatus.Status != EGameStatus.Game, 1200));

        Assert.Equal(EGameStatus.Win, GameStatus.Status);
        Assert.Null(Parts.CameraFollow!.Target);
    }

    private float RunUntilBoxHidden(TransformationBlendShape box)
    {
        var start = Runtime.Time.Now;
        // A box that is gone counts as hidden. Alive is asked first, so ActiveSelf is read only on
        // a living object.
        Assert.True(Runtime.RunUntil(() => !box.Alive() || !box.GameObject.ActiveSelf, 120));
        return (float)(Runtime.Time.Now - start);
    }

    /// <summary>
    /// Measures the straight distance between the points, so the tolerance holds for all axes
    /// together and not for each one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
