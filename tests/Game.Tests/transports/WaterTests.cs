/*
 * Checks how floaters, boats and water splashes behave in trigger volumes that act as water. The
 * first tests put a plain box with a MyFloater into a volume and measure lift, drag and the return
 * to normal on leaving. The boat tests spawn real ships and kayaks, whose speed also depends on
 * the race having started and on the ground they touch. The last tests cover WaterFloater, which
 * makes the splashes, reuses spent ones, and without which a volume does not count as water.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Transports;
using static TerraRace.Game.GameFlow.EObstacleType;

namespace TerraRace.Game.Tests.Transports;

public sealed class WaterTests : TransportTest
{
    private const float G = 9.81f;

    /// <summary>A plain box body with a floater, <paramref name="depth"/> below the water object's origin.</summary>
    private (Rigidbody Body, MyFloater Floater) Floater(float depth, bool buoyancy = true)
    {
        // The box starts at z = 5, inside the volumes that these tests lay. Its drags of 0.2 and
        // 0.3 differ from the values set in water, so a test can tell whether the old ones came
        // back.
        var obj = Runtime.CreateObject("Floater");
        obj.Transform.Position = new Vector3(0f, -depth, 5f);
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.5f, 1f));
        var body = obj.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 50f;
            b.Drag = 0.2f;
            b.AngularDrag = 0.3f;
        });
        var floater = obj.AddComponent<MyFloater>(f => f._physicsStayOnWater = buoyancy);
        return (body, floater);
    }

    /// <summary>
    /// The rows follow depth + 0.3 in units of g, held between 0 and 1.15. Depth 0.5 gives 0.8,
    /// depth 0.7 gives exactly 1, and depth 3 would give 3.3 but is cut to 1.15.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1f)] // the balance depth: exactly g, which cancels gravity
    [InlineData(0.5f, 0.8f)]
    [InlineData(0.85f, 1.15f)] // the cap
    [InlineData(3f, 1.15f)]
    [InlineData(0f, 0.3f)]
    [InlineData(-0.3f, 0f)] // on the floating line and above: none
    [InlineData(-1f, 0f)]
    public void The_lift_grows_with_depth_from_the_floating_line_up_to_the_cap(float depth, float timesG)
    {
        var water = WaterVolume(0f, 20f);
        var (_, floater) = Floater(depth);

        // Needs no physics step, as Lift works from the two positions alone. The result is an
        // acceleration: the body's mass of 50 does not show up in it.
        Assert.Equal(timesG * G, floater.Lift(water.GameObject), 4);
    }

    [Fact]
    public void A_buoyant_floater_settles_at_the_balance_depth_with_water_drag()
    {
        WaterVolume(-5f, 20f);
        // A negative depth starts the box 0.5 above the water's origin. That is still inside the
        // trigger, which reaches up to 1, so it is in contact from the start and sinks to its
        // balance depth.
        var (body, floater) = Floater(-0.5f);
        var inWater = 0;
        floater.InWater += _ => inWater++;
        Step(600);

        Assert.Equal(-0.7f, body.Position.Y, 1);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.05f, $"still bobbing at {body.Velocity.Y}");
        // The water's own drag values have replaced the 0.2 and 0.3 that the body was made with.
        Assert.Equal(0.99f, body.Drag);
        Assert.Equal(0.8f, body.AngularDrag);
        // Contact is reported again in each step that it lasts, not once on entry, so 600 steps
        // must give more than 500 reports.
        Assert.True(inWater > 500, $"{inWater} water contacts reported");
    }

    [Fact]
    public void Deep_down_the_lift_is_capped_so_the_floater_rises_at_fifteen_hundredths_of_g()
    {
        // The volume reaches down to -10, which keeps the box at -6 well inside it and far below
        // the depth where the cap begins.
        WaterVolume(-5f, 20f, depth: 10f);
        var (body, _) = Floater(6f);
        Step(2); // the first contact's push acts from the second step on
        var before = body.Velocity.Y;
        Step(10);
        // Lift of 1.15 g less gravity of 1 g leaves 0.15 g, about 1.47. Over ten steps of 0.02
        // seconds the box gains about 0.29 in speed.
        var rise = (body.Velocity.Y - before) / (10 * Time.FixedStep);

        Assert.InRange(rise, 0.15f * G * 0.9f, 0.15f * G * 1.02f); // water drag takes a little of it
    }

    [Fact]
    public void Leaving_the_water_gives_back_gravity_and_the_old_drag()
    {
        WaterVolume(-5f, 20f);
        // Without buoyancy the floater is not pushed by lift: its gravity is switched off and it
        // is held at a fixed height.
        var (body, floater) = Floater(0.3f, buoyancy: false);
        GameObject? exited = null;
        floater.ExitedWater += w => exited = w;
        Step(3);
        Assert.False(body.UseGravity);
        Assert.Equal(-0.3f, body.Position.Y, 3); // lifted onto the floating line and held there
        Assert.Equal(0f, body.Velocity.Y);

        // Moves the box from z = 5 to z = 30, past the end of the volume at z = 15, so that the
        // next steps report the exit.
        body.Position = new Vector3(0f, -0.3f, 30f);
        Step(2);
        Assert.NotNull(exited);
        Assert.True(body.UseGravity);
        Assert.Equal(0.2f, body.Drag);
        Assert.Equal(0.3f, body.AngularDrag);
    }

    [Fact]
    public void A_ship_touching_water_sails_pitched_up_with_its_rotation_held_until_it_leaves()
    {
        // The floor's top at -4 lies below the bottom of the water at -3, so the ship cannot touch
        // ground while it sails.
        Floor(top: -4f);
        WaterVolume(-5f, 25f);
        var ship = Spawn<Ship>(ETransportType.Ship, new Vector3(0f, -0.6f, 0f));
        Step(30);

        // In the menu it floats pitched up but waits, as every ride does.
        Assert.False(ship.On);
        Assert.True(Body(ship).FreezeRotation);
        Assert.InRange(Body(ship).Position.Z, -0.05f, 0.05f);
        StartRace();
        Step(2);

        Assert.True(ship.On);
        Assert.True(Body(ship).FreezeRotation);
        var pitch = MathUtil.Euler(Ship.Pitch, 0f, 0f);
        // For unit quaternions a dot product of almost 1 means almost the same rotation.
        Assert.True(Quaternion.Dot(pitch, Body(ship).Rotation) > 0.99999f, $"rotation {Body(ship).Rotation}");
        Assert.True(Body(ship).Rotation.X < 0f, "the bow points up");
        Assert.Equal(Tuning.Find(ETransportType.Ship)!["_defaultSpeed"], WheeledTests.Speed(ship));

        // The freed rotation is the sign that the ship has left the water, and the position check
        // then confirms that it is past the end of the volume at z = 20.
        Assert.True(StepUntil(() => !Body(ship).FreezeRotation, 400), "it never left the water");
        Assert.True(Body(ship).Position.Z > 20f);
    }

    [Fact]
    public void Boats_kick_themselves_up_to_their_upgraded_speed()
    {
        Floor(top: -4f);
        WaterVolume(-5f, 300f);
        StartRace();
        var ship = Spawn<Ship>(ETransportType.Ship, new Vector3(-3f, -0.6f, 0f), level: 2);
        var kayak = Spawn<Kayak>(ETransportType.Kayak, new Vector3(3f, -0.3f, 0f), level: 2);
        // For the boats this number is a change of speed per step, not per second, so one step
        // must add about all of it.
        var shipKick = Tuning.Find(ETransportType.Ship)!["_acceleration"];
        Step(2);
        var v0 = Body(ship).Velocity.Z;
        Step();
        Assert.InRange(Body(ship).Velocity.Z - v0, shipKick * 0.9f, shipKick * 1.001f); // one kick per step, less a little water drag
        Step(200);

        foreach (var (boat, type) in new Transport[] { ship, kayak }.Zip([ETransportType.Ship, ETransportType.Kayak]))
        {
            var speed = Upgraded(type, "_defaultSpeed", 2);
            var z = Body(boat).Position.Z;
            Step(100);
            // 100 steps of 0.02 seconds take 2 seconds, hence the division by 2.
            var average = (Body(boat).Position.Z - z) / 2f;
            Assert.InRange(average, speed - 0.4f, speed + 0.6f);
        }
        Assert.Equal(-0.3f, Body(kayak).Position.Y, 2); // held on the floating line
        // CurrentSpeed gives the plain tuned speed, although the boat really moves at the upgraded
        // one.
        Assert.Equal(Tuning.Find(ETransportType.Kayak)!["_defaultSpeed"], kayak.CurrentSpeed);
    }

    /// <summary>
    /// In keep, the first two numbers scale the carried sideways and vertical speed, and a third
    /// above 0 means that the forward speed is cut to the boat's own. The kayak at 4 keeps (2,
    /// -1.5, 4); the ship at 4 gets (0, 0, 4).
    /// </summary>
    [Theory]
    [InlineData(ETransportType.Ship, 30f, new[] { 0f, 0f, 1f })] // too fast: clamped to its speed, only forward
    [InlineData(ETransportType.Ship, 4f, new[] { 0f, 0f, 0f })] // slower: kept, only forward
    [InlineData(ETransportType.Kayak, 30f, new[] { 1f, 1f, 1f })] // the kayak keeps sideways and vertical motion
    [InlineData(ETransportType.Kayak, 4f, new[] { 1f, 1f, 0f })]
    public void A_switched_in_boat_takes_the_carried_forward_speed_up_to_its_own(ETransportType type, float z, float[] keep)
    {
        var boat = Spawn<Transport>(type, new Vector3(0f, 5f, 0f), level: 1);
        var carried = new Vector3(2f, -1.5f, z);
        var speed = Upgraded(type, "_defaultSpeed", 1);

        boat.SetStartVelocity(carried);

        // No step has run since the call, so the velocity is what SetStartVelocity wrote,
        // untouched by gravity or water.
        var forward = keep[2] > 0f ? speed : z;
        Assert.Equal(new Vector3(carried.X * keep[0], carried.Y * keep[1], forward), Body(boat).Velocity);
    }

    [Fact]
    public void On_land_the_ship_switches_itself_off_and_the_kayak_loses_its_speed()
    {
        Floor();
        Piece(Road, -10f, 40f);
        StartRace();
        var ship = Spawn<Ship>(ETransportType.Ship, new Vector3(-3f, 0f, 0f));
        var kayak = Spawn<Kayak>(ETransportType.Kayak, new Vector3(3f, 0.2f, 0f));
        Body(ship).Velocity = new Vector3(0f, 0f, 5f);
        Body(kayak).Velocity = new Vector3(0f, 0f, 5f);
        Step();

        Assert.False(ship.On);
        Assert.Equal(0f, WheeledTests.Speed(ship));
        Assert.Equal(0f, Body(ship).Velocity.Z, 3);
        Assert.True(kayak.On);
        Assert.Equal(0f, kayak.CurrentSpeed);
        Assert.Equal(0f, Body(kayak).Velocity.Z, 3);
        // Kicks stop at a speed of 0; only contact noise that leaves it rolling back a hair earns one now and then.
        var z = Body(kayak).Position.Z;
        Step(50);
        Assert.True(Body(kayak).Position.Z - z < 0.3f, $"it crept {Body(kayak).Position.Z - z} on land");
    }

    [Fact]
    public void A_water_volume_splashes_at_most_once_per_pause_where_a_floater_touches_it()
    {
        var water = WaterVolume(0f, 20f, surface: 1f);
        var floater = water.GameObject.GetComponent<WaterFloater>()!;
        var (body, myFloater) = Floater(0f);
        body.Position = new Vector3(2f, 0.5f, 7f);
        Step(); // one frame for the pause to run out
        // Splashes are made as children of the water object, so counting its children with a
        // ParticleEffect counts them, spent ones included.
        int Splashes() => water.Transform.Children.Count(c => c.GetComponent<ParticleEffect>() is not null);
        var before = Splashes();

        // No frame passes between the two calls, so the second falls into the pause and must add
        // nothing.
        floater.Touch(myFloater);
        floater.Touch(myFloater);

        Assert.Equal(before + 1, Splashes());
        Assert.Equal(new Vector3(2f, 1f, 7f), floater.LastSplash); // under the floater, at the water's height
        var splash = water.Transform.Children.Last().GetComponent<ParticleEffect>()!;
        Assert.Equal(new Vector3(2f, 1f, 7f), splash.Transform.Position);
        Assert.True(splash.IsPlaying);
        // A splash that has played out switches its object off, which marks it as free to be
        // played again.
        Assert.Equal(ParticleStopAction.Disable, splash.StopAction);
    }

    [Fact]
    public void A_floater_in_the_water_keeps_splashing_with_spent_splashes_played_again()
    {
        var water = WaterVolume(0f, 20f);
        Floater(0.5f, buoyancy: false);
        ParticleEffect[] Splashes() => [.. water.Transform.Children.Select(c => c.GetComponent<ParticleEffect>()).OfType<ParticleEffect>()];
        Step(30);
        Assert.InRange(Splashes().Length, 20, 30); // about one a frame
        Step(90);
        var made = Splashes();
        Assert.Contains(made, s => !s.GameObject.ActiveSelf); // played out and switched off
        // Long enough for the earlier splashes to be spent and needed again. If they were not
        // reused, the list would grow and the comparison below would fail.
        Step(300);

        Assert.Equal(made, Splashes()); // no new ones: the spent ones splash again
        Assert.Contains(made, s => s.GameObject.ActiveSelf && s.IsPlaying);
        Assert.Same(WaterFloater.AddTo(water.GameObject), water.GetComponent<WaterFloater>()); // a second AddTo reuses it
    }

    [Fact]
    public void Volumes_without_a_water_floater_are_no_water()
    {
        // Covers y = -3 to 1, the same space as a default water volume, so the missing
        // WaterFloater is what makes the difference.
        Piece(Water, 0f, 20f, bottom: -3f, height: 4f); // a Water terrain without the splash component
        var (body, floater) = Floater(0.7f);
        var touched = 0;
        floater.InWater += _ => touched++;
        Step(20);

        Assert.Equal(0, touched);
        Assert.True(body.UseGravity);
        // Twenty steps are 0.4 seconds, in which free fall reaches nearly 3.9, so a limit of 1 is
        // clear of any doubt.
        Assert.True(body.Velocity.Y < -1f, "it sinks like a stone");
    }
}
