/*
 * Checks how the wheeled vehicles and the train respond to the ground under them. A table of
 * expected reactions drives the main theory: EnterAt sends a vehicle from a road into another
 * piece and records its state at the moment it reports the change. The tests after it follow
 * longer rides, such as several pieces in a row, smashed obstacles, speed caps and wheels that
 * follow their colliders. The train tests stand apart, since the train takes its speed from the
 * ground in each step and is moved by position, not by velocity.
 */
using System.Numerics;
using System.Reflection;
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;
using static TerraRace.Game.GameFlow.EObstacleType;

namespace TerraRace.Game.Tests.Transports;

public sealed class WheeledTests : TransportTest
{
    private const int Level = 1; // +10 %: upgraded and plain values differ
    private const float Fast = 20f; // above every top speed

    /// <summary>
    /// Names the kinds of reaction that the table can expect; each has its own set of checks in the
    /// theory below. A pair of vehicle and ground without a rule of its own counts as Stop, for
    /// example the buggy on water.
    /// </summary>
    public enum Reaction { Run, SandCap, RailsCap, Stop, Swim, Bridge }

    private static readonly ETransportType[] s_wheeled = [ETransportType.Car, ETransportType.Buggy, ETransportType.Bur, ETransportType.Bycicle, ETransportType.Byke];

    /// <summary>What each wheeled vehicle does on entering each ground.</summary>
    private static Reaction Expected(ETransportType type, EObstacleType ground) => (type, ground) switch
    {
        (ETransportType.Car, Water) => Reaction.Swim,
        (_, Road) => Reaction.Run,
        (ETransportType.Bur, Burr) => Reaction.Run,
        (ETransportType.Buggy, Sand) => Reaction.Run,
        (_, Sand) => Reaction.SandCap,
        (_, Rails) => Reaction.RailsCap,
        (ETransportType.Bycicle or ETransportType.Byke, Bridge) => Reaction.Bridge,
        _ => Reaction.Stop,
    };

    /// <summary>
    /// Pairs each wheeled vehicle with every ground in the enum, so a new ground is tested at once
    /// and expected to stop the vehicles until the table gives it a rule.
    /// </summary>
    public static TheoryData<ETransportType, EObstacleType, Reaction> ReactionRows()
    {
        var rows = new TheoryData<ETransportType, EObstacleType, Reaction>();
        foreach (var type in s_wheeled)
        {
            foreach (var ground in Enum.GetValues<EObstacleType>()) rows.Add(type, ground, Expected(type, ground));
        }
        return rows;
    }

    /// <summary>
    /// Reads the private field by its name, so renaming _speed breaks this at run time and not at
    /// compile time. The field holds the plain tuned number, without the upgrade.
    /// </summary>
    internal static float Speed(Transport transport) =>
        (float)typeof(Transport).GetField("_speed", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(transport)!;

    /// <summary>
    /// A vehicle is stopped by switching off the objects that hold its wheel colliders, so their
    /// active flag tells whether it can still drive.
    /// </summary>
    private static bool WheelsActive(TransportWithWheels vehicle) => vehicle._wheels.All(w => w.Collider!.GameObject.ActiveSelf);

    /// <summary>
    /// Holds copies of the values, since the steps after the entry go on changing the live ones.
    /// </summary>
    private sealed record Snapshot(Vector3 Velocity, Vector3 Spin, float Speed, float MaxSpeed, bool Wheels, float Drag);

    /// <summary>Drives the vehicle fast off a road piece into a piece of <paramref name="ground"/> and records its state as it reports the new piece.</summary>
    private (TransportWithWheels Vehicle, Snapshot Entry) EnterAt(ETransportType type, EObstacleType ground)
    {
        Floor();
        // The road covers z = -10 to 10 and the tested piece z = 10 to 70, so the vehicle at z = 5
        // starts on the road and has to cross the border.
        Piece(Road, -10f, 20f);
        var piece = Piece(ground, 10f, 60f);
        StartRace();
        var vehicle = Spawn<TransportWithWheels>(type, new Vector3(0f, 0f, 5f), Level);
        Snapshot? entry = null;
        vehicle.TerrainChanged += t =>
        {
            // Skips the report for the road at the start, and keeps the first entry if the piece
            // is reported again.
            if (t != piece || entry is not null) return;
            var rb = Body(vehicle);
            entry = new Snapshot(rb.Velocity, rb.AngularVelocity, Speed(vehicle), vehicle.MaxSpeed, WheelsActive(vehicle), rb.Drag);
        };
        Step();
        // The shove comes after a first step on the road. It is faster than every top speed, so a
        // clamp on entry shows up clearly in the recorded velocity.
        Body(vehicle).Velocity = new Vector3(0f, 0f, Fast);
        Assert.True(StepUntil(() => entry is not null, 100), $"the {type} never reached the {ground} piece");
        return (vehicle, entry!);
    }

    [Theory]
    [MemberData(nameof(ReactionRows))]
    public void Each_vehicle_reacts_to_each_ground_as_its_table_says(ETransportType type, EObstacleType ground, Reaction reaction)
    {
        var (vehicle, entry) = EnterAt(type, ground);
        var tuning = Tuning.Find(type)!;
        // For wheeled vehicles _defaultSpeed is the torque that goes to the wheels, not a speed;
        // _maxSpeed is what limits how fast they go.
        var defaultTorque = tuning["_defaultSpeed"];
        var maxSpeed = tuning["_maxSpeed"];
        switch (reaction)
        {
            case Reaction.Run:
                Assert.Equal(defaultTorque, entry.Speed);
                Assert.Equal(maxSpeed, entry.MaxSpeed);
                Assert.True(entry.Wheels);
                // The vehicle comes in faster than its upgraded top speed and must still be
                // faster, which shows that plain running ground does not cut the velocity.
                Assert.True(entry.Velocity.Z > Upgraded(type, "_maxSpeed", Level), $"no clamp expected, v = {entry.Velocity}");
                break;
            case Reaction.SandCap or Reaction.RailsCap:
                var field = reaction == Reaction.SandCap ? "_sandSpeed" : "_railsSpeed";
                // MaxSpeed holds the plain number while the velocity is cut to the upgraded one.
                // At level 1 a tuned 8 would read 8 here and give a velocity of 8.8.
                Assert.Equal(tuning[field], entry.MaxSpeed);
                Assert.Equal(Upgraded(type, field, Level), entry.Velocity.Z, 4);
                Assert.Equal(defaultTorque, entry.Speed); // the torque of the road before
                Assert.True(entry.Wheels);
                break;
            case Reaction.Bridge:
                // On a bridge the two-wheelers change their torque and leave the speed limit as it
                // was.
                Assert.Equal(tuning["_bridgeSpeed"], entry.Speed);
                Assert.Equal(maxSpeed, entry.MaxSpeed);
                Assert.True(entry.Wheels);
                break;
            case Reaction.Stop:
                // Stopping takes away the forward speed and the wheels but leaves the torque
                // number, so that number alone does not tell whether a vehicle can drive.
                Assert.Equal(0f, entry.Velocity.Z);
                Assert.False(entry.Wheels);
                Assert.Equal(defaultTorque, entry.Speed);
                break;
            case Reaction.Swim:
                var push = tuning["_swimSpeed"];
                // The push replaces the whole velocity, so the speed of 20 it came with is gone,
                // and the same vector is set as the spin.
                Assert.Equal(new Vector3(0f, 0f, push), entry.Velocity);
                Assert.Equal(new Vector3(0f, 0f, push), entry.Spin);
                Assert.Equal(0f, entry.Speed);
                Assert.Equal(1f, entry.Drag);
                Assert.True(entry.Wheels);
                break;
        }
        // The sand effect must be on for sand and off for every other ground, whatever reaction
        // the table gives.
        if (vehicle is Buggy buggy) Assert.Equal(ground == Sand, buggy._sandParticles.All(p => p.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(2f, 0.5f, 1.5f)] // slower than the start speed: exactly the start speed straight ahead
    [InlineData(-3f, 0.5f, 1.5f)] // rolling backwards too
    [InlineData(40f, 0.5f, 1.5f)] // faster than the top speed: clamped, sideways and vertical kept
    [InlineData(10f, 0.5f, 1.5f)] // in between: kept as it is
    public void A_switched_in_car_starts_at_least_at_its_start_speed_and_at_most_at_its_top_speed(float z, float x, float y)
    {
        Floor();
        var car = Spawn<Car>(ETransportType.Car, Vector3.Zero, level: 2);
        var start = Upgraded(ETransportType.Car, "_startSpeed", 2);
        var top = Upgraded(ETransportType.Car, "_maxSpeed", 2);

        car.SetStartVelocity(new Vector3(x, y, z));

        // Below the start speed the carried velocity is thrown away, sideways and vertical parts
        // too. From there on these parts stay and the forward part is limited: z = 2 gives (0, 0,
        // start), z = 40 gives (0.5, 1.5, top).
        var expected = z < start ? new Vector3(0f, 0f, start) : new Vector3(x, y, MathF.Min(z, top));
        Assert.Equal(expected, Body(car).Velocity);
    }

    [Theory]
    [InlineData(EObstacleType.Road)]
    [InlineData(EObstacleType.Sand)]
    [InlineData(EObstacleType.Rails)]
    public void A_vehicle_stopped_on_stairs_never_drives_again_even_on_ground_it_can_handle(EObstacleType after)
    {
        Floor();
        // The three pieces join without a gap: road to z = 10, stairs to z = 14, then the ground
        // under test for another 100.
        Piece(Road, -10f, 20f);
        Piece(Stair, 10f, 4f);
        Piece(after, 14f, 100f);
        StartRace();
        var car = Spawn<Car>(ETransportType.Car, new Vector3(0f, 0f, 2f));
        var reached = new List<EObstacleType>();
        car.TerrainChanged += t => reached.Add(t!.ObstacleType);
        Assert.True(StepUntil(() => reached.Contains(Stair), 300));
        Assert.Equal(0f, Body(car).Velocity.Z);
        Assert.All(car._wheels, w => Assert.False(w.Collider!.GameObject.ActiveSelf));

        // Shoved on by hand onto the next piece: its wheels stay dead and give no drive.
        Body(car).Velocity = new Vector3(0f, 0f, 6f);
        // Waits for a third report. Checking the ground alone would not be enough for the road
        // case, because the car has reported a road at the start already.
        Assert.True(StepUntil(() => reached.Count > 2 && reached[^1] == after, 100), "the shove did not carry it onto the next piece");
        Step(100);
        Assert.All(car._wheels, w => Assert.False(w.Collider!.GameObject.ActiveSelf));
        // With wheels that give no drive, nothing can bring the car back to the 6 it was shoved
        // with.
        Assert.True(Body(car).Velocity.Z < 6f, $"it drives again, v = {Body(car).Velocity.Z}");
    }

    [Fact]
    public void A_car_gets_one_push_into_water_until_a_road_resets_it()
    {
        // Two water pieces follow each other without a road between them, and a road separates the
        // second from the third: road to 2, water to 12, water to 22, road to 32, water to 62.
        Floor();
        Piece(Road, -10f, 12f);
        Piece(Water, 2f, 10f);
        Piece(Water, 12f, 10f);
        Piece(Road, 22f, 10f);
        Piece(Water, 32f, 30f);
        StartRace();
        var car = Spawn<Car>(ETransportType.Car, new Vector3(0f, 0f, -4f));
        var push = Tuning.Find(ETransportType.Car)!["_swimSpeed"];
        var entries = new List<(EObstacleType Ground, Vector3 Velocity, float Drag)>();
        // Velocity and drag are read inside the event, so they show the state just after the car
        // has reacted to the new piece.
        car.TerrainChanged += t => entries.Add((t!.ObstacleType, Body(car).Velocity, Body(car).Drag));

        Step();
        Body(car).Velocity = new Vector3(0f, 0f, 9f);
        Assert.True(StepUntil(() => entries.Count(e => e.Ground == Water) == 1, 100));
        // Drag and the small push would leave the car slow in the water, so the test shoves it on
        // to reach the next piece in time.
        Body(car).Velocity = new Vector3(0f, 0f, 20f); // shoved on through the water
        Assert.True(StepUntil(() => entries.Count(e => e.Ground == Water) == 2, 100));
        Body(car).Velocity = new Vector3(0f, 0f, 25f);
        Assert.True(StepUntil(() => entries.Count(e => e.Ground == Water) == 3, 200), string.Join(", ", entries));

        var water = entries.Where(e => e.Ground == Water).ToArray();
        Assert.Equal(new Vector3(0f, 0f, push), water[0].Velocity);
        // Had the car been pushed again, its velocity would have been set back to exactly the
        // push. Being clearly faster shows that the second water piece left it alone.
        Assert.True(water[1].Velocity.Z > push + 1f, $"second entry without a road between pushed again: {water[1].Velocity}");
        // The speed condition picks the second road, entered after the shove; the first was
        // entered from a standstill. Single also fails if no entry or more than one fits.
        Assert.Equal(0f, entries.Single(e => e.Ground == Road && e.Velocity.Z > 5f).Drag); // the road took the drag off
        Assert.Equal(new Vector3(0f, 0f, push), water[2].Velocity);
        Assert.Equal(1f, water[2].Drag);
    }

    [Fact]
    public void The_buggy_throws_sand_on_sand_only()
    {
        Floor();
        // Gaps longer than the buggy between the pieces: leaving a road volume switches the sand off too.
        Piece(Road, -10f, 10f);
        Piece(Sand, 5f, 10f);
        Piece(Road, 20f, 5f);
        Piece(Sand, 30f, 10f);
        Piece(Rails, 40f, 40f);
        StartRace();
        var buggy = Spawn<Buggy>(ETransportType.Buggy, new Vector3(0f, 0f, -5f));
        // On and Off are not opposites: with one of the two effects active both are false, so a
        // half switched state fails either check.
        bool On() => buggy._sandParticles.All(p => p.GameObject.ActiveSelf);
        bool Off() => buggy._sandParticles.All(p => !p.GameObject.ActiveSelf);
        var entries = new List<(EObstacleType Ground, bool On)>();
        buggy.TerrainChanged += t => entries.Add((t!.ObstacleType, On()));
        Assert.Equal(2, buggy._sandParticles.Length);
        Assert.True(Off());

        Step();
        Body(buggy).Velocity = new Vector3(0f, 0f, 8f);
        // At 17.5 the buggy is between the sand, which ends at 15, and the road that begins at 20,
        // so no other piece has switched its effects yet.
        Assert.True(StepUntil(() => Body(buggy).Position.Z > 17.5f, 200));
        Assert.True(On(), "leaving the sand itself keeps them on");
        Assert.True(StepUntil(() => entries.Count >= 5, 400), $"{string.Join(", ", entries)} at z = {Body(buggy).Position.Z}, v = {Body(buggy).Velocity}");

        // The effects change before the event is raised, so each entry already shows the state
        // that belongs to the new ground.
        Assert.Equal([(Road, false), (Sand, true), (Road, false), (Sand, true), (Rails, false)], entries);
    }

    [Fact]
    public void The_buggy_switches_its_sand_off_when_it_leaves_a_non_sand_volume()
    {
        Floor();
        // The road covers z = -10 to 20 and the sand 5 to 35. At z = 10 the buggy is in both and
        // throws sand; past 23 it has left the road but is still on sand, and the effects are off.
        Piece(Road, -10f, 30f);
        Piece(Sand, 5f, 30f); // inside the road volume: leaving the road while still on sand
        StartRace();
        var buggy = Spawn<Buggy>(ETransportType.Buggy, new Vector3(0f, 0f, 0f));
        Step();
        Body(buggy).Velocity = new Vector3(0f, 0f, 8f);
        Assert.True(StepUntil(() => Body(buggy).Position.Z > 10f, 200));
        Assert.True(buggy._sandParticles.All(p => p.GameObject.ActiveSelf));
        Assert.True(StepUntil(() => Body(buggy).Position.Z > 23f, 200));
        Assert.True(buggy._sandParticles.All(p => !p.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_drill_smashes_an_obstacle_and_goes_on_at_its_plain_start_speed()
    {
        Floor();
        Piece(Burr, -10f, 60f);
        var block = Block("Crate", new Vector3(0f, 1.5f, 12f), new Vector3(6f, 3f, 1f));
        var obstacle = block.AddComponent<Obstacle>();
        var wall = Block("Wall", new Vector3(0f, 1.5f, 40f), new Vector3(6f, 3f, 1f));
        StartRace();
        // Level 4 pulls the upgraded start speed away from the plain one, so the velocity check
        // below can tell which of them was used.
        var drill = Spawn<Bur>(ETransportType.Bur, new Vector3(0f, 0f, 0f), level: 4);
        Step();
        Body(drill).Velocity = new Vector3(0f, 0f, 9f);

        Assert.True(StepUntil(() => obstacle.IsDestroying, 200), "the drill never hit the crate");
        var start = Tuning.Find(ETransportType.Bur)!["_startSpeed"];
        // The hit replaces the velocity outright: the drill goes on straight ahead, whatever speed
        // the crash would have left it with.
        Assert.Equal(new Vector3(0f, 0f, start), Body(drill).Velocity);
        Assert.NotEqual(start, Upgraded(ETransportType.Bur, "_startSpeed", 4));

        // A wall without an Obstacle is just a wall.
        Assert.True(StepUntil(() => Body(drill).Position.Z > 33f && Body(drill).Velocity.Z < 1f, 600), $"z = {Body(drill).Position.Z}");
        Assert.True(wall.Alive());
        Assert.True(Body(drill).Position.Z < 40f);
    }

    [Fact]
    public void The_drills_obstacle_destroy_and_the_engine_destroy_both_work()
    {
        Floor();
        var drill = Spawn<Bur>(ETransportType.Bur, Vector3.Zero);
        var crate = Block("Crate", new Vector3(0f, 1f, 20f), Vector3.One).AddComponent<Obstacle>();
        var junk = Runtime.CreateObject("Junk");

        // The type of the argument chooses the method: an Obstacle is smashed and sets the drill's
        // velocity, a plain game object goes to the engine's own removal.
        drill.Destroy(crate);
        Assert.Equal(new Vector3(0f, 0f, Tuning.Find(ETransportType.Bur)!["_startSpeed"]), Body(drill).Velocity);
        drill.Destroy(junk);
        Step();

        Assert.True(crate.IsDestroying);
        Assert.True(crate.Alive(), "smashing breaks it up over time, it is not removed at once");
        Assert.False(junk.Alive());
    }

    [Fact]
    public void A_motorbike_on_sand_keeps_its_torque_but_runs_at_its_upgraded_sand_speed()
    {
        Floor();
        Piece(Road, -10f, 12f);
        Piece(Sand, 2f, 200f);
        StartRace();
        const int level = 3;
        var bike = Spawn<Byke>(ETransportType.Byke, new Vector3(0f, 0f, -2f), level);
        var torque = Upgraded(ETransportType.Byke, "_defaultSpeed", level);
        var cap = Upgraded(ETransportType.Byke, "_sandSpeed", level);
        Step();
        Body(bike).Velocity = new Vector3(0f, 0f, 3f);
        // At z = 5 the bike is well past the border at z = 2, so the sand's limit is in force for
        // the checks that follow.
        Assert.True(StepUntil(() => Body(bike).Position.Z > 5f, 200));

        Step();
        Assert.All(bike._wheels, w => Assert.Equal(torque, w.Collider!.MotorTorque, 3)); // below the cap: full torque
        // The torque is chosen anew in each drive from the current speed, so one more step after
        // passing the cap is enough to see it drop to zero.
        Assert.True(StepUntil(() => Body(bike).Velocity.Z > cap, 500), "it never reached the sand cap");
        Step();
        Assert.All(bike._wheels, w => Assert.Equal(0f, w.Collider!.MotorTorque)); // above it: none
        var speeds = new List<float>();
        // Torque goes off above the cap and on again below it, so the speed swings around the cap.
        // The average over 100 steps is compared, not a single reading.
        for (var i = 0; i < 100; i++)
        {
            Step();
            speeds.Add(Body(bike).Velocity.Z);
        }
        Assert.InRange(speeds.Average(), cap - 0.3f, cap + 0.3f);
        // The sand limits the speed without touching the torque number, which is still the plain
        // one from the road.
        Assert.Equal(Tuning.Find(ETransportType.Byke)!["_defaultSpeed"], WheeledTests.Speed(bike));
    }

    [Fact]
    public void Visible_wheels_follow_their_colliders()
    {
        Floor();
        Piece(Road, -10f, 200f);
        StartRace();
        var car = Spawn<Car>(ETransportType.Car, Vector3.Zero);
        // Gives the car time to settle on its wheels before their poses are compared.
        Step(60);
        car.Drive(0f); // the wheels follow in each drive, before the physics step moves the body on
        foreach (var wheel in car._wheels)
        {
            wheel.Collider!.GetWorldPose(out var position, out var rotation);
            // The visible wheel has a different parent from the collider's object, so it matches
            // only because Drive copies the collider's world pose to it.
            Assert.True(Vector3.Distance(position, wheel.Visual!.Position) < 1e-5f);
            Assert.True(Quaternion.Dot(rotation, wheel.Visual.Rotation) > 0.9999f);
            Assert.InRange(position.Y, 0.35f, 0.45f); // on the ground
            Assert.NotSame(wheel.Collider.Transform, wheel.Visual.Parent);
        }
    }

    public static TheoryData<EObstacleType, float> TrainRows() => new()
    {
        { Road, 1f },
        { Sand, 0.5f },
        { Rails, -1f },
        { Water, 0f },
        { Stair, 0f },
        { Climb, 0f },
        { Heli, 0f },
        { Burr, 0f },
        { Bridge, 0f },
        { Ladder, 0f },
    };

    /// <summary><paramref name="ofDefault"/>: the speed as a share of the default speed; −1 for the rails speed.</summary>
    [Theory]
    [MemberData(nameof(TrainRows))]
    public void The_train_takes_the_speed_of_each_ground(EObstacleType ground, float ofDefault)
    {
        Floor();
        Piece(ground, -10f, 100f);
        StartRace();
        var train = Spawn<Train>(ETransportType.Train, Vector3.Zero);
        // A few steps let the train enter the piece it was placed on and take over its speed.
        Step(3);
        var tuning = Tuning.Find(ETransportType.Train)!;
        // A negative share is a marker and not a factor: it picks the separate rails speed. Sand
        // at 0.5 gives half the default speed, and grounds at 0 hold the train still.
        var expected = ofDefault < 0f ? tuning["_railsSpeed"] : tuning["_defaultSpeed"] * ofDefault;
        Assert.Equal(expected, train.CurrentSpeed, 5);

        var z = Body(train).Position.Z;
        Step(50);
        // The train's speed is a distance per step and not per second: at 0.2 it would cover 10 in
        // these 50 steps.
        Assert.Equal(expected * 50f, Body(train).Position.Z - z, 2);
        if (expected == 0f) Assert.Equal(0f, Body(train).Velocity.Z);
    }

    [Fact]
    public void A_train_held_by_a_wall_counts_as_standing_still()
    {
        Floor();
        Piece(Rails, -10f, 100f);
        // The wall's near face is at z = 11.5, far enough away for the train to reach its full
        // rails speed first.
        Block("wall", new Vector3(0f, 1.5f, 12f), new Vector3(12f, 3f, 1f));
        StartRace();
        var train = Spawn<Train>(ETransportType.Train, Vector3.Zero);
        Step(5);
        Assert.Equal(Tuning.Find(ETransportType.Train)!["_railsSpeed"], train.CurrentSpeed);

        // The ground still allows full speed here, so CurrentSpeed must take account of the train
        // being held, and not just repeat the speed of the rails. The limit is the one that
        // TransformationControl defines for standing still.
        Assert.True(StepUntil(() => train.CurrentSpeed < TransformationControl.StandstillSpeed, 300), $"at {Body(train).Position.Z} it still reports {train.CurrentSpeed}");
        Assert.True(Body(train).Position.Z < 12f, "the wall holds it");
    }

    [Fact]
    public void The_train_re_reads_its_ground_every_step_and_drops_a_carried_velocity()
    {
        Floor();
        var sand = Piece(Sand, -10f, 100f);
        StartRace();
        var train = Spawn<Train>(ETransportType.Train, Vector3.Zero);
        // The carried velocity must not add to the train's own motion. After three steps its body
        // has no forward velocity, even though the train advances on sand.
        train.SetStartVelocity(new Vector3(3f, 0f, 30f));
        Step(3);
        Assert.Equal(0f, Body(train).Velocity.Z, 3);

        // A change of the ground under it shows on the next step, with no new entry.
        sand.ObstacleType = Heli;
        Step();
        // The piece is the same object as before and no border was crossed, so a speed remembered
        // from the entry would still be the one for sand.
        Assert.Equal(0f, train.CurrentSpeed);
        sand.ObstacleType = Rails;
        Step();
        Assert.Equal(Tuning.Find(ETransportType.Train)!["_railsSpeed"], train.CurrentSpeed);
    }
}
