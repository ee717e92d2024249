/*
 * Tests the runner's movement, climbing, tuning numbers and upgrades, together with the base
 * behaviour it shares with other transports, by letting simulated time pass and reading back
 * position, speed, pose flags and callbacks. The usual path is to build ground or trigger volumes,
 * spawn a runner, set GameStatus to Game and then advance with RunSeconds or RunUntil. GameStatus
 * acts on runners that already exist as well as on those spawned later, so the order of spawning
 * and starting the race matters in each test. Tests that read the template, call methods directly
 * or use a probe skip the race.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Tests.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transports;

/// <summary>The human runner on the real pieces and on bare test ground.</summary>
public sealed class HumanTests : TrackTest
{
    /// <summary>
    /// Transport speeds are distances per fixed step, so dividing by this gives units per second:
    /// 0.08 per step of 0.02 s is 4 units per second.
    /// </summary>
    private const float Step = Time.FixedStep;

    /// <summary>A floor with its top at y = 0 from z = -20 to 60.</summary>
    private void Floor()
    {
        var floor = Runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 20f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 80f));
    }

    /// <summary>
    /// The position given is the middle of the volume's near bottom edge, because the collider
    /// centre is shifted up and forward by half its size. At (0, -1, 2) with size (14, 4, 40) it
    /// covers x -7 to 7, y -1 to 3 and z 2 to 42.
    /// </summary>
    private Terrain Volume(EObstacleType type, Vector3 at, Vector3 size)
    {
        var obj = Runtime.CreateObject(type + " volume");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = new Vector3(0f, size.Y / 2f, size.Z / 2f);
        });
        return obj.AddComponent<Terrain>(t => t.ObstacleType = type);
    }

    /// <summary>
    /// The expected speed per fixed step on each ground. Zero means that the ground holds the
    /// runner still.
    /// </summary>
    public static TheoryData<EObstacleType, float> Grounds => new()
    {
        { EObstacleType.Road, 0.08f },
        { EObstacleType.Stair, 0.08f },
        { EObstacleType.Bridge, 0.08f },
        { EObstacleType.Water, 0.03f },
        { EObstacleType.Sand, 0.04f },
        { EObstacleType.Rails, 0.04f },
        { EObstacleType.Heli, 0f },
        { EObstacleType.Burr, 0f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void On_each_ground_the_runner_takes_its_speed_and_runs_at_it(EObstacleType ground, float speed)
    {
        Floor();
        Volume(ground, new Vector3(0f, -1f, 2f), new Vector3(14f, 4f, 40f));
        var human = SpawnHuman(new Vector3(1.5f, 0f, 0f));
        var body = human.GetComponent<Rigidbody>()!;
        GameStatus.Set(EGameStatus.Game);
        var changed = new List<Terrain?>();
        human.TerrainChanged += changed.Add;

        // At 4 units per second the runner meets the volume's face at z = 2 well before the limit
        // of 2 seconds.
        Assert.True(RunUntil(() => changed.Count > 0, 2f));
        Assert.Equal(ground, Assert.Single(changed)!.ObstacleType);
        Assert.Equal(speed, human.CurrentSpeed);
        // The distance is taken from inside the volume, so the run-up at the default speed does
        // not count. The volume is 40 long and a second covers at most 4, so the runner cannot
        // leave it while being measured.
        var z = body.Position.Z;
        RunSeconds(1f);

        Assert.Equal(speed / Step, body.Position.Z - z, 1);
        // The check above rounds to one decimal, which would let a slow creep through; a ground
        // that stops the runner must give exactly zero.
        if (speed == 0f) Assert.Equal(0f, body.Velocity.Z);
    }

    [Fact]
    public void Only_the_capabilities_of_road_stairs_walls_and_bridges_are_declared()
    {
        var human = SpawnHuman(Vector3.Zero);
        var volume = Runtime.CreateObject("Volume").AddComponent<Terrain>();
        // Sand, water and rails are absent although the runner still moves there: CanIRoad tells
        // whether a ground suits it, not whether it can get across.
        EObstacleType[] suited = [EObstacleType.Road, EObstacleType.Stair, EObstacleType.Climb, EObstacleType.Bridge];

        foreach (var type in Enum.GetValues<EObstacleType>())
        {
            volume.ObstacleType = type;
            Assert.Equal(suited.Contains(type), volume.CanIRoad(human));
        }
        Assert.Equal(ETransportType.Human, human.Type);
        Assert.Equal((0.08f, 0.08f, 0.08f, 0.08f, 0.03f), (human.RoadSpeed, human.WalkSpeed, human.ClimbSpeed, human.BridgeSpeed, human.SwimSpeed));
    }

    [Fact]
    public void A_wall_is_climbed_to_the_top_of_its_volume_with_gravity_off_and_the_climbing_pose_on()
    {
        Place("Road", new Vector3(0f, 0f, -10f));
        var wall = Place("Climbing", Vector3.Zero);
        var human = SpawnHuman(new Vector3(1.5f, 0f, -3f));
        var body = human.GetComponent<Rigidbody>()!;
        var animator = human.Skin!.Animator!;
        // The climb ends at the top of the trigger volume, so the expected height is read from the
        // placed piece and follows it if the piece is resized.
        var target = wall.GameObject.GetComponentsInChildren<Terrain>()[0].GetComponent<BoxCollider>()!.Bounds.Max.Y;
        GameStatus.Set(EGameStatus.Game);

        Assert.True(RunUntil(() => human.IsClimbing, 2f));
        Assert.True(animator.GetBool(Human.CLIMBING));
        Assert.False(animator.GetBool(Human.LADDER));
        var start = body.Position.Y;
        var gravityStayedOff = true;
        Assert.True(RunUntil(() =>
        {
            // The predicate is also called once the climb has ended, when gravity is back on, so
            // gravity is sampled only while climbing. The &= keeps a single bad sample from being
            // overwritten by later good ones.
            if (human.IsClimbing) gravityStayedOff &= !body.UseGravity;
            return !human.IsClimbing;
        }, 5f));

        // A low start shows that the runner rose along the wall and was not put near the top when
        // the climb began.
        Assert.True(start < 0.5f, $"the climb started at {start}");
        Assert.True(gravityStayedOff);
        Assert.InRange(body.Position.Y, target - 0.1f, target + 0.1f);
        Assert.True(body.UseGravity);
        Assert.False(animator.GetBool(Human.CLIMBING));
        RunSeconds(1f);
        // A second after the climb the runner must stand at the height of the piece's end marker,
        // which shows that it stepped onto the top and did not fall back.
        Assert.Equal(wall.End!.Transform.Position.Y, body.Position.Y, 1);
        Assert.True(body.Position.Z > 2f, "walks on over the top");
        Assert.Equal("Run", animator.CurrentStateName);
    }

    [Fact]
    public void A_ladder_entered_during_a_climb_changes_neither_the_pose_nor_the_target()
    {
        Floor();
        var wall = Volume(EObstacleType.Climb, new Vector3(0f, 0f, 1f), new Vector3(14f, 3f, 4f));
        // The ladder stands at z = 30, out of the runner's reach, so it can take effect only
        // through the direct call below. Its top is at 9 against the wall's 3, which makes a
        // changed target easy to see.
        var ladder = Volume(EObstacleType.Ladder, new Vector3(0f, 0f, 30f), new Vector3(14f, 9f, 4f));
        var human = SpawnHuman(new Vector3(1.5f, 0f, 0f));
        var body = human.GetComponent<Rigidbody>()!;
        var animator = human.Skin!.Animator!;
        GameStatus.Set(EGameStatus.Game);
        // Waiting for a height above 1 puts the runner in the middle of the climb when the ladder
        // call arrives.
        Assert.True(RunUntil(() => body.Position.Y > 1f, 2f));

        human.Ladder(ladder);

        Assert.True(animator.GetBool(Human.CLIMBING));
        Assert.False(animator.GetBool(Human.LADDER));
        Assert.Equal(0.08f, human.CurrentSpeed);
        Assert.True(RunUntil(() => !human.IsClimbing, 3f));
        Assert.InRange(body.Position.Y, wall.GetComponent<BoxCollider>()!.Bounds.Max.Y - 0.1f, 3.1f);
        Assert.False(animator.GetBool(Human.LADDER));
    }

    [Fact]
    public void A_ladder_climb_uses_the_ladder_pose()
    {
        Floor();
        var ladder = Volume(EObstacleType.Ladder, new Vector3(0f, 0f, 1f), new Vector3(14f, 2f, 4f));
        var human = SpawnHuman(new Vector3(1.5f, 0f, 0f));
        var animator = human.Skin!.Animator!;
        GameStatus.Set(EGameStatus.Game);

        Assert.True(RunUntil(() => human.IsClimbing, 2f));
        // The flag is set when the climb begins; one more tick lets the animator follow it into
        // the ladder state before the state's name is read.
        Runtime.Tick();
        Assert.True(animator.GetBool(Human.LADDER));
        Assert.Equal("Ladder", animator.CurrentStateName);
        Assert.True(RunUntil(() => !human.IsClimbing, 3f));
        Assert.False(animator.GetBool(Human.LADDER));
        Assert.InRange(human.GetComponent<Rigidbody>()!.Position.Y, ladder.GetComponent<BoxCollider>()!.Bounds.Max.Y - 0.1f, 2.1f);
    }

    [Fact]
    public void The_runners_numbers_and_upgrades_come_from_the_tuning_table()
    {
        // Reads the template itself, without spawning, so these are the numbers as loaded and
        // before a race can change them.
        var human = Content.HumanTemplate!;

        Assert.Equal((0.08f, 0.03f, 3f), (human.RoadSpeed, human.SwimSpeed, human._climbSpeed));
        // Each pair is a bonus in percent and its cost; the first entry is the free starting level
        // without a bonus.
        Assert.Equal([(0, 0), (10, 100), (20, 250), (30, 500), (40, 900), (50, 1500)], human.Upgrade!._upgradeSpeeds.Select(u => (u.Value, u.Cost)));
        Assert.Equal((60f, true), (human.GetComponent<Rigidbody>()!.Mass, human.GetComponent<Rigidbody>()!.FreezeRotation));
        Assert.Equal(ETransportType.Human, human.Skin!.TransportType);
        Assert.Equal(5, human.Skin._renderers.Length);
        Assert.All(human.GetComponentsInChildren<Component>(), c => Assert.Equal(TransportTemplates.RacerLayer, c.GameObject.Layer));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_or_misspelt_runner_number_is_logged_with_its_field()
    {
        // The test works on a copy because it rewrites the tuning file, and the repository's own
        // content must stay as it is for other tests.
        using var content = RepoContent.Copy();
        var path = Path.Combine(content.Root, ContentPaths.Transports);
        // One misspelt key must cause two messages, one for the unknown name and one for the field
        // left without a value. If the searched text is not in the file, nothing is replaced and
        // the assertions below fail.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"_swimSpeed\": 0.03", "\"_swimSpeeed\": 0.03", StringComparison.Ordinal));

        var human = LoadContent(content.Root).HumanTemplate!;

        // A field that is missing from the table stays at zero, and loading still goes on to yield
        // a template.
        Assert.Equal(0f, human.SwimSpeed);
        Assert.Equal(
        [
            "tuning/transports.json: Transports[0].Tuning._swimSpeeed: Human has no number field of that name",
            "tuning/transports.json: Transports[0].Tuning._swimSpeed: missing field (the runner needs it)",
        ], Errors);
    }

    /// <summary>
    /// Whatever speed the previous transport had, the runner begins from rest: 12 units per second
    /// handed over leaves a velocity of zero.
    /// </summary>
    [Fact]
    public void The_replaced_transports_velocity_is_dropped()
    {
        var human = SpawnHuman(Vector3.Zero);
        var body = human.GetComponent<Rigidbody>()!;

        human.SetStartVelocity(new Vector3(0f, 0f, 12f));

        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void On_level_one_a_runner_walks_from_the_start_over_every_piece_to_the_finish()
    {
        var parts = BuildScene();
        var human = SpawnHuman(new Vector3(1.5f, 0f, 3f));
        Finish? crossed = null;
        human.Finished = f => crossed = f;
        GameStatus.Set(EGameStatus.Game);

        // Arguments are evaluated in order, so the message is built after the run and names the
        // place where the runner ended up.
        Assert.True(RunUntil(() => crossed is not null, 40f), $"stuck at {human.Transform.Position}");
        Assert.Same(parts.Spawner!.FinishLocation!.GetComponentInChildren<Finish>(), crossed);
        Assert.Equal(parts.Spawner.FinishLocation.Transform.Position.Y, human.Transform.Position.Y, 1);
    }
}

/// <summary>What every transport does, seen through the runner.</summary>
public sealed class TransportBaseTests : TrackTest
{
    /// <summary>
    /// Passes calls on to the inherited Stop and GetUpgradedSpeed, so that tests can check their
    /// arithmetic directly with chosen numbers.
    /// </summary>
    private sealed class ProbeHuman : Human
    {
        public void CallStop(float procent) => Stop(procent);

        public float Upgraded(float speed) => GetUpgradedSpeed(speed);
    }

    private Human OnFloor(Vector3 at)
    {
        var floor = Runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 20f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 80f));
        return SpawnHuman(at);
    }

    /// <summary>
    /// At 4 units per second, half a second of racing gives z = 2 and another half second after the
    /// win gives z = 4. Going back to the menu switches the transport off at once, with no tick in
    /// between.
    /// </summary>
    [Fact]
    public void A_transport_made_during_the_menu_waits_starts_with_the_race_and_runs_on_after_the_win()
    {
        var human = OnFloor(Vector3.Zero);
        var body = human.GetComponent<Rigidbody>()!;
        RunSeconds(0.5f);
        Assert.False(human.On);
        Assert.Equal(0f, body.Position.Z, 3);

        GameStatus.Set(EGameStatus.Game);
        RunSeconds(0.5f);
        var raced = body.Position.Z;
        GameStatus.Set(EGameStatus.Win);
        RunSeconds(0.5f);

        Assert.Equal(2f, raced, 1);
        Assert.Equal(4f, body.Position.Z, 1);
        GameStatus.Set(EGameStatus.Menu);
        Assert.False(human.On);
    }

    [Fact]
    public void A_transport_made_mid_race_drives_from_its_first_step()
    {
        // The race starts before the runner exists, so the runner has to pick up the current
        // status when it is made, as no later change will switch it on.
        GameStatus.Set(EGameStatus.Game);
        var human = OnFloor(Vector3.Zero);

        Assert.True(human.On);
        Runtime.RunUntil(() => Runtime.Time.FixedStepCount >= 1, 10);
        Assert.Equal(0.08f, human.GetComponent<Rigidbody>()!.Position.Z, 4);
    }

    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(50, 0.3f)]
    public void The_upgrade_bonus_raises_the_speed_per_step(int bonus, float perStep)
    {
        // The template is changed before spawning so that the spawned runner carries these
        // numbers.
        var template = Content.HumanTemplate!;
        template._defaultSpeed = 0.2f;
        template.Upgrade!._upgradeSpeeds = [new() { Value = 0 }, new() { Value = bonus }];
        var human = OnFloor(Vector3.Zero);
        // Level 1 selects the second entry, whose value is a percentage: 0.2 raised by 50 percent
        // is 0.3 per step, or 15 units in one second.
        human.SetLevel(1);
        var body = human.GetComponent<Rigidbody>()!;
        GameStatus.Set(EGameStatus.Game);

        RunSeconds(1f);

        Assert.Equal(perStep / Time.FixedStep, body.Position.Z, 1);
        // The probe borrows the runner's upgrade with its level already set, which checks the
        // formula apart from the physics.
        var probe = Runtime.CreateObject("Probe").AddComponent<ProbeHuman>(h => h._upgrade = human.Upgrade);
        Assert.Equal(perStep, probe.Upgraded(0.2f), 5);
    }

    /// <summary>
    /// Pairs of the level asked for and the level expected. The table has five entries, so the
    /// range is 0 to 4: -3 becomes 0 and 99 becomes 4.
    /// </summary>
    public static TheoryData<int, int> Levels => new()
    {
        { -3, 0 },
        { 0, 0 },
        { 2, 2 },
        { 4, 4 },
        { 99, 4 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_upgrade_level_is_clamped_to_the_table(int asked, int level)
    {
        var upgrade = Table();

        upgrade.SetLevel(asked);

        Assert.Equal(level, upgrade.Level);
        Assert.Equal(level * 10, upgrade.Value);
    }

    [Fact]
    public void The_top_level_cannot_be_raised_and_its_next_upgrade_is_itself()
    {
        var upgrade = Table();
        // From level 3 the first increase reaches the top level 4 and the second must leave it
        // there.
        upgrade.SetLevel(3);

        upgrade.IncreaseLevel();
        upgrade.IncreaseLevel();

        Assert.Equal(4, upgrade.Level);
        Assert.Same(upgrade._upgradeSpeeds[4], upgrade.GetNextUpgrade(4));
        Assert.Same(upgrade._upgradeSpeeds[2], upgrade.GetNextUpgrade(1));
        Assert.Equal(4, upgrade.GetMaxLevel());
    }

    /// <summary>
    /// Five entries whose numbers give away their index: level 3 has value 30 and cost 300.
    /// </summary>
    private TransportUpgrade Table() => Runtime.CreateObject("Upgrade").AddComponent<TransportUpgrade>(u =>
        u._upgradeSpeeds = [.. Enumerable.Range(0, 5).Select(i => new TransportUpgrade.UpgradeSpeed { Value = i * 10, Cost = i * 100 })]);

    /// <summary>
    /// The x of a pure pitch quaternion is the sine of half the angle, so 0.29 is about 34 degrees
    /// and still drives, 0.3 is about 35 and does not. The last case tips the other way, by about
    /// 41 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.29f, true)]
    [InlineData(0.3f, false)]
    [InlineData(-0.35f, false)]
    public void A_body_pitched_too_far_does_not_propel_itself(float x, bool moves)
    {
        var human = SpawnHuman(new Vector3(0f, 5f, 0f));
        var body = human.GetComponent<Rigidbody>()!;
        // Without gravity or a floor nothing else moves or turns the body, so the distance covered
        // comes from its own drive.
        body.UseGravity = false;
        body.Rotation = new Quaternion(x, 0f, 0f, MathF.Sqrt(1f - x * x));
        GameStatus.Set(EGameStatus.Game);

        RunSeconds(0.5f);

        Assert.Equal(moves, MathF.Abs(body.Position.Z) > 1f);
    }

    [Fact]
    public void A_trigger_without_terrain_is_ignored_and_a_terrain_outside_the_race_too()
    {
        var human = OnFloor(new Vector3(1.5f, 0f, 0f));
        var plain = Runtime.CreateObject("Plain trigger");
        plain.Transform.Position = new Vector3(0f, 0f, 2f);
        plain.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(10f, 4f, 2f);
        });
        var sand = Runtime.CreateObject("Sand");
        sand.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(10f, 4f, 2f);
        });
        sand.AddComponent<Terrain>(t => t.ObstacleType = EObstacleType.Sand);
        var changes = 0;
        human.TerrainChanged += _ => changes++;

        // In the menu the runner stands in the sand; nothing happens.
        RunSeconds(0.2f);
        Assert.Equal((0, 0.08f), (changes, human.CurrentSpeed));
        // The sand is taken away before the race, leaving the plain trigger from z = 1 to 3 as the
        // only volume on the way. Ending beyond z = 3 proves that the runner went right through
        // it.
        sand.SetActive(false);
        GameStatus.Set(EGameStatus.Game);
        RunSeconds(1f);

        Assert.True(human.Transform.Position.Z > 3f);
        Assert.Equal((0, 0.08f), (changes, human.CurrentSpeed));
    }

    [Fact]
    public void Assigning_finished_twice_keeps_only_the_second()
    {
        var human = SpawnHuman(Vector3.Zero);
        var finish = Runtime.CreateObject("Finish").AddComponent<Finish>();
        var calls = new List<string>();

        // Finishing while no callback is assigned must neither throw nor be remembered: the list
        // at the end holds just the one later call.
        human.Finish(finish);
        human.Finished = _ => calls.Add("first");
        human.Finished = f => calls.Add(f == finish ? "second" : "other");
        human.Finish(finish);

        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Stop_cuts_the_forward_motion_and_keeps_the_rest()
    {
        var obj = Runtime.CreateObject("Probe");
        var body = obj.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var probe = obj.AddComponent<ProbeHuman>(h =>
        {
            // The probe does not come from a template, so the body and default speed that Stop
            // works with are set by hand.
            h._rb = body;
            h._defaultSpeed = 0.08f;
        });
        body.Velocity = new Vector3(1f, 2f, 3f);

        probe.CallStop(0f);

        Assert.Equal(new Vector3(1f, 2f, 0f), body.Velocity);
        Assert.Equal(0f, probe.CurrentSpeed);
        // The current speed is already zero here, so a result of 0.04 shows that Stop takes its
        // fraction from the default speed of 0.08.
        probe.CallStop(0.5f);
        Assert.Equal(0.04f, probe.CurrentSpeed);
    }
}
