/*
 * Checks the two flying transports against their tuning values: the hang glider's glide, sinking
 * and rolling on each kind of ground, and the helicopter's climb, hover and terrain reports. Tests
 * lay trigger volumes with Piece, spawn a ride and advance physics with Step or StepUntil, then
 * read the ride's body. Forward speeds are in units per physics step, while falling and climbing
 * speeds are in units per second, so the expected distances are worked out differently.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;
using static TerraRace.Game.GameFlow.EObstacleType;

namespace TerraRace.Game.Tests.Transports;

public sealed class AirTests : TransportTest
{
    /// <summary>Notes the physics time of the last trigger exit of its body.</summary>
    private sealed class ExitProbe : Behaviour
    {
        public double? ExitedAt;

        protected override void OnTriggerExit(Collider other) => ExitedAt = Runtime.Time.FixedNow;
    }

    private static VehicleTuning GliderTuning => Tuning.Find(ETransportType.Deltaplan)!;
    private static VehicleTuning HeliTuning => Tuning.Find(ETransportType.Helicopter)!;

    [Fact]
    public void A_hang_glider_created_mid_race_glides_at_its_fly_speed_from_the_start()
    {
        Floor();
        Piece(Road, -10f, 40f);
        StartRace();
        var glider = Spawn<Deltaplan>(ETransportType.Deltaplan, new Vector3(0f, 0f, 0f));

        Assert.True(glider.On);
        Assert.Equal(GliderTuning["_flySpeed"], glider.CurrentSpeed);
        Assert.Equal(glider.FlySpeed, glider.CurrentSpeed);
    }

    [Fact]
    public void In_the_air_a_hang_glider_glides_at_its_fly_speed_and_sinks_no_faster_than_its_cap()
    {
        StartRace();
        var glider = Spawn<Deltaplan>(ETransportType.Deltaplan, new Vector3(0f, 100f, 0f), level: 2);
        // Starts well above the falling cap, so the first step has something to cut.
        Body(glider).Velocity = new Vector3(0f, -10f, 0f);
        var cap = GliderTuning["_speedOfFalling"];
        // The speed gravity adds in one step, about 0.196 with a step of 0.02 s.
        var gravityStep = 9.81f * Time.FixedStep;

        Step();
        // Capped before the step; the step's own gravity comes on top.
        Assert.Equal(-(cap + gravityStep), Body(glider).Velocity.Y, 3);
        var y = Body(glider).Position.Y;
        var z = Body(glider).Position.Z;
        for (var i = 0; i < 100; i++)
        {
            Step();
            Assert.True(Body(glider).Velocity.Y >= -(cap + gravityStep) - 1e-3f, $"step {i}: falling at {Body(glider).Velocity.Y}");
        }
        // 100 steps of 0.02 s last 2 s, so the drop divided by 2 is the mean sinking speed.
        Assert.InRange((y - Body(glider).Position.Y) / 2f, cap, cap + gravityStep + 0.01f);
        // The fly speed is a distance per step, so 100 steps cover 100 times the upgraded value.
        Assert.Equal(Upgraded(ETransportType.Deltaplan, "_flySpeed", 2) * 100f, Body(glider).Position.Z - z, 2);
    }

    /// <summary>
    /// The second value is the share of the default speed the glider keeps on that ground; 0 means
    /// it stops.
    /// </summary>
    public static TheoryData<EObstacleType, float> GliderRows() => new()
    {
        { Road, 1f },
        { Sand, 0.5f },
        { Rails, 0.5f },
        { Water, 0f },
        { Stair, 0f },
        { Climb, 0f },
        { Heli, 0f },
        { Burr, 0f },
        { Bridge, 0f },
        { Ladder, 0f },
    };

    [Theory]
    [MemberData(nameof(GliderRows))]
    public void On_the_ground_a_hang_glider_rolls_at_its_default_speed_or_a_share_of_it(EObstacleType ground, float ofDefault)
    {
        Floor();
        Piece(ground, -10f, 100f);
        StartRace();
        var glider = Spawn<Deltaplan>(ETransportType.Deltaplan, Vector3.Zero);
        if (ofDefault == 0f) Body(glider).Velocity = new Vector3(0f, 0f, 3f); // for the stop to cut
        Step();

        Assert.Equal(GliderTuning["_defaultSpeed"] * ofDefault, glider.CurrentSpeed, 5);
        if (ofDefault == 0f) Assert.Equal(0f, Body(glider).Velocity.Z, 3);
        var z = Body(glider).Position.Z;
        Step(50);
        // Distance is checked as well as CurrentSpeed, so the body must really move at the
        // reported speed: share * default * 50 steps.
        Assert.Equal(GliderTuning["_defaultSpeed"] * ofDefault * 50f, Body(glider).Position.Z - z, 1);
    }

    [Fact]
    public void A_hang_glider_stopped_over_water_glides_again_a_tenth_of_a_second_after_leaving_it()
    {
        StartRace();
        // The volume spans Z 4 to 6 and Y 8 to 12. The glider comes in near Y 10, stops, and can
        // then leave only by sinking below 8.
        Piece(Water, 4f, 6f, height: 4f, bottom: 8f);
        var glider = Spawn<Deltaplan>(ETransportType.Deltaplan, new Vector3(0f, 10f, 0f));
        var probe = glider.GameObject.AddComponent<ExitProbe>();
        var entered = false;
        glider.TerrainChanged += _ => entered = true;

        Assert.True(StepUntil(() => entered, 100));
        Assert.Equal(0f, glider.CurrentSpeed);
        Assert.Equal(0f, Body(glider).Velocity.Z, 3);
        Assert.True(StepUntil(() => probe.ExitedAt is not null, 500), "it never dropped out of the volume");
        var exitedAt = probe.ExitedAt!.Value;
        Assert.True(StepUntil(() => glider.CurrentSpeed > 0f, 50));

        Assert.Equal(GliderTuning["_flySpeed"], glider.CurrentSpeed);
        // The wait is 0.1 s, and physics steps of 0.02 s make the measured time coarse, hence 0.09
        // to 0.13.
        Assert.InRange(Runtime.Time.FixedNow - exitedAt, 0.09, 0.13);
        Assert.True(Body(glider).Position.Y < 8f, "it dropped out under the volume");
    }

    [Fact]
    public void A_helicopter_climbs_to_five_over_the_volume_it_enters_and_holds_there()
    {
        StartRace();
        Piece(Road, 0f, 200f, height: 3f, bottom: 0f);
        var heli = Spawn<Helicopter>(ETransportType.Helicopter, new Vector3(0f, 0f, 2f));
        Step();
        Assert.False(Body(heli).UseGravity);

        Assert.True(StepUntil(() => heli.IsClimbing, 10));
        Assert.Equal(8f, heli.TargetHeight, 4); // origin height + 3 + 5
        Assert.True(StepUntil(() => !heli.IsClimbing, 400), $"still climbing at {Body(heli).Position.Y}");
        var y = Body(heli).Position.Y;
        // The climb may end up to one unit short of the target but not above it.
        Assert.InRange(8f - y, 0f, 1f);
        Step(300);
        // After 300 more steps, 6 s, the height must not have changed: no sinking and no second
        // climb.
        Assert.Equal(y, Body(heli).Position.Y, 3);
        Assert.True(Body(heli).Position.Z > 20f, "it flew on meanwhile");
    }

    [Fact]
    public void A_helicopter_above_the_volumes_origin_aims_five_over_its_top()
    {
        StartRace();
        Piece(Road, 0f, 100f, height: 4f, bottom: -2f);
        var heli = Spawn<Helicopter>(ETransportType.Helicopter, new Vector3(0f, 1f, 2f));
        Assert.True(StepUntil(() => heli.IsClimbing, 10));
        // The target counts from the volume's bottom at -2 and gives 7. Counting from the
        // helicopter's own height of 1 would give 10, a difference the test above cannot show
        // because both start at 0.
        Assert.Equal(-2f + 4f + 5f, heli.TargetHeight, 4);
    }

    [Theory]
    [InlineData(EGameStatus.Menu)]
    [InlineData(EGameStatus.Game)]
    [InlineData(EGameStatus.Pause)]
    [InlineData(EGameStatus.Win)]
    [InlineData(EGameStatus.Fail)]
    public void A_helicopter_reports_an_empty_terrain_once_per_second_in_every_status(EGameStatus status)
    {
        GameStatus.Set(status);
        var heli = Spawn<Helicopter>(ETransportType.Helicopter, new Vector3(0f, 5f, 0f));
        var reports = new List<double>();
        heli.TerrainChanged += t =>
        {
            Assert.Null(t);
            reports.Add(Runtime.Time.Now);
        };
        // 525 steps last 10.5 s, which leaves half a second of room on either side of ten reports.
        Step(525);

        Assert.Equal(10, reports.Count);
        // Pairs each report with the next one, so the gaps are checked one by one and not just the
        // total.
        Assert.All(reports.Zip(reports.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.99, 1.03));
    }

    [Fact]
    public void A_helicopter_pushed_backwards_stops_within_a_frame()
    {
        var heli = Spawn<Helicopter>(ETransportType.Helicopter, new Vector3(0f, 5f, 0f));
        Step();
        Body(heli).Velocity = new Vector3(1f, 2f, -3f);
        Step();
        // A negative Z clears the whole velocity, the sideways and upward parts too.
        Assert.Equal(Vector3.Zero, Body(heli).Velocity);

        Body(heli).Velocity = new Vector3(1f, 2f, 3f); // forward drift is left alone
        Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), Body(heli).Velocity);
    }

    [Fact]
    public void Upgrades_speed_up_the_helicopters_climb_but_not_its_cruise()
    {
        StartRace();
        Piece(Road, 0f, 100f, height: 3f);
        // Set six units apart in one volume, so both climb under the same conditions.
        var plain = Spawn<Helicopter>(ETransportType.Helicopter, new Vector3(-3f, 0f, 2f));
        var upgraded = Spawn<Helicopter>(ETransportType.Helicopter, new Vector3(3f, 0f, 2f), level: 5);
        // Lets both enter the volume and begin climbing, so the ten steps measured next are steady
        // flight.
        Step(3);
        var before = (Plain: Body(plain).Position, Upgraded: Body(upgraded).Position);
        Step(10);
        var plainMove = Body(plain).Position - before.Plain;
        var upgradedMove = Body(upgraded).Position - before.Upgraded;

        Assert.Equal(HeliTuning["_defaultSpeed"] * 10f, plainMove.Z, 3);
        Assert.Equal(plainMove.Z, upgradedMove.Z, 4);
        // The climb speed is per second and needs the step length, unlike the cruise speed above,
        // which is per step.
        Assert.Equal(HeliTuning["_speedOfFlying"] * Time.FixedStep * 10f, plainMove.Y, 3);
        Assert.Equal(Upgraded(ETransportType.Helicopter, "_speedOfFlying", 5) * Time.FixedStep * 10f, upgradedMove.Y, 3);
        Assert.Equal(Upgraded(ETransportType.Helicopter, "_speedOfFlying", 5), upgraded.FlySpeed);
        // CurrentSpeed adds cruise and climb, and stays at the plain tuning values even at level
        // 5.
        Assert.Equal(HeliTuning["_defaultSpeed"] + HeliTuning["_speedOfFlying"], upgraded.CurrentSpeed);
    }

    [Fact]
    public void A_helicopter_ignores_the_ground_but_still_reports_each_piece()
    {
        StartRace();
        Piece(Water, 0f, 50f, height: 3f);
        var heli = Spawn<Helicopter>(ETransportType.Helicopter, new Vector3(0f, 0f, 2f));
        var reports = new List<Terrain?>();
        heli.TerrainChanged += reports.Add;
        Step();

        Assert.Equal(EObstacleType.Water, Assert.Single(reports)!.ObstacleType);
        Assert.True(heli.On);
        // Water stops a hang glider, but the helicopter stays on and keeps its full speed.
        Assert.Equal(HeliTuning["_defaultSpeed"] + HeliTuning["_speedOfFlying"], heli.CurrentSpeed);
    }
}
