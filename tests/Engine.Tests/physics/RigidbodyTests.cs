/*
 * Drives rigid bodies through the simulation and checks their motion, forces, kinematic mode,
 * sleep, teleports, input checks and repeatability. A step lasts 0.02 s, so 50 steps are one
 * second and the expected numbers follow from that. Tests that need work done inside a step, such
 * as a force or a kinematic move each time, hang a FixedStepAction on a helper object and let its
 * FixedUpdate run a closure. BodyLifetimeTests covers dynamic bodies staying awake and colliders
 * changing between static and attached.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsTestBase
{
    [Fact]
    public void Dropped_box_lands_on_the_floor_and_rests()
    {
        Floor();
        var box = BoxBody("Box", new Vector3(0f, 3f, 0f));

        // 0.4 s of free fall reaches about 3.9 m/s and drops about 0.8 m from y = 3, so both
        // limits leave some slack.
        Step(20);
        Assert.True(box.Position.Y < 2.5f, $"the box should be falling, y = {box.Position.Y}");
        Assert.True(box.Velocity.Y < -3f);

        Step(130);
        var rest = box.Position;
        // A unit box on a floor at 0 rests with its centre at 0.5; the range allows a little
        // sinking into the contact.
        Assert.InRange(rest.Y, 0.47f, 0.51f);
        Step(50);
        Assert.True(Vector3.Distance(rest, box.Position) < 1e-3f, $"moved from {rest} to {box.Position} while resting");
        Assert.True(box.Velocity.Length() < 0.01f);
        // Exact equality: the step writes the same position to the transform that the body
        // reports.
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Fact]
    public void A_body_back_from_inactivity_starts_at_rest_where_it_is_put_and_collides_with_its_shapes_as_they_are_now()
    {
        Floor();
        var box = BoxBody("Box", new Vector3(0f, 3f, 0f));
        Step(20);
        Assert.True(box.Velocity.Y < -3f);

        // The body leaves the world while it is still falling at over 3 m/s, so a speed carried
        // over would show after reactivation.
        box.GameObject.SetActive(false);
        Assert.Equal(0, Physics.BodyCount);
        var other = BoxBody("Other", new Vector3(0f, 3f, 0f)); // falls through where the inactive box was
        Step(100);
        Assert.InRange(other.Position.Y, 0.47f, 0.51f);
        // Queries pass through it too: a ray down through where it stopped meets the other box.
        Assert.True(box.Transform.Position.Y > 1.5f);
        // The ray starts above both boxes and passes through the inactive one, still hanging above
        // y = 1.5, before it meets "Other" at rest.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(other.GetComponent<Collider>(), hit.Collider);

        box.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 2f, 1f); // changed while inactive
        box.Transform.Position = new Vector3(3f, 3f, 0f);
        box.GameObject.SetActive(true);
        Assert.Equal(2, Physics.BodyCount);
        Step();
        // One step of gravity adds 9.81 * 0.02, about 0.2 m/s. The old speed of more than 3 would
        // fall outside this range.
        Assert.InRange(box.Velocity.Y, -0.25f, 0f); // one step of falling from rest
        Step(150);
        Assert.InRange(box.Position.Y, 0.97f, 1.01f); // resting on its new, taller box
    }

    [Fact]
    public void Dropped_box_rests_on_a_mesh_floor()
    {
        MeshFloor("Track", 0f, 10f);
        // The quad splits along x = z and the box spans x -0.2 to 0.8 and z 0.2 to 1.2, so it
        // lands across the seam and rests on both triangles.
        var box = BoxBody("Box", new Vector3(0.3f, 2f, 0.7f));
        Step(150);
        Assert.InRange(box.Position.Y, 0.47f, 0.51f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Drag_slows_a_body_by_the_factor_per_second(float drag)
    {
        var box = BoxBody("Box", new Vector3(0f, 10f, 0f), gravity: false);
        box.Drag = drag;
        box.AngularDrag = drag;
        box.Velocity = new Vector3(10f, 0f, 0f);
        box.AngularVelocity = new Vector3(0f, 4f, 0f);

        Step(50); // one second

        // The decay is exponential: drag 2 leaves 10 * e^-2 = 1.353 after a second. Multiplying by
        // 1 - 2 * 0.02 at each step would leave 1.299 and fail at three decimals.
        Assert.Equal(10f * MathF.Exp(-drag), box.Velocity.X, 3);
        Assert.Equal(4f * MathF.Exp(-drag), box.AngularVelocity.Y, 3);
    }

    /// <summary>
    /// The same push of 10 in each mode: Acceleration gives 10 * 0.02 = 0.2 whatever the mass,
    /// Force divides that by the mass (0.04 at 5 kg), Impulse gives 10 / mass with no time factor,
    /// and VelocityChange adds the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Acceleration, 1f, 0.2f)]
    [InlineData(ForceMode.Acceleration, 5f, 0.2f)]
    [InlineData(ForceMode.Force, 1f, 0.2f)]
    [InlineData(ForceMode.Force, 5f, 0.04f)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]
    [InlineData(ForceMode.Impulse, 5f, 2f)]
    [InlineData(ForceMode.VelocityChange, 1f, 10f)]
    [InlineData(ForceMode.VelocityChange, 5f, 10f)]
    public void Force_modes_change_the_velocity_after_the_next_step(ForceMode mode, float mass, float expected)
    {
        var box = BoxBody("Box", new Vector3(0f, 10f, 0f), mass: mass, gravity: false);
        // Drag would shave a little off the result, so it is switched off to compare with the
        // plain formula.
        box.Drag = 0f;
        Step();

        box.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(0f, box.Velocity.X); // nothing until the step
        Step();

        Assert.Equal(expected, box.Velocity.X, 4);
    }

    /// <summary>An upward acceleration of g every step holds any body; an upward force of g for 1 kg holds only that one.</summary>
    [Fact]
    public void Acceleration_each_step_is_independent_of_mass_and_force_is_not()
    {
        // The bodies start 5 apart so that they cannot touch and disturb one another.
        var light = BoxBody("Light", new Vector3(0f, 10f, 0f), mass: 1f);
        var heavy = BoxBody("Heavy", new Vector3(5f, 10f, 0f), mass: 8f);
        var pushedLight = BoxBody("PushedLight", new Vector3(10f, 10f, 0f), mass: 1f);
        var pushedHeavy = BoxBody("PushedHeavy", new Vector3(15f, 10f, 0f), mass: 8f);
        // Equal and opposite to gravity. As a force on 8 kg it yields only 9.81 / 8, about 1.2
        // m/s², so that body keeps falling at about 8.6 m/s² and drops some 17 m in two seconds.
        var lift = new Vector3(0f, 9.81f, 0f);
        Runtime.CreateObject("Lifter").AddComponent<FixedStepAction>(a => a.Action = () =>
        {
            light.AddForce(lift, ForceMode.Acceleration);
            heavy.AddForce(lift, ForceMode.Acceleration);
            pushedLight.AddForce(lift, ForceMode.Force);
            pushedHeavy.AddForce(lift, ForceMode.Force);
        });

        Step(100);

        Assert.Equal(10f, light.Position.Y, 1);
        Assert.Equal(10f, heavy.Position.Y, 1);
        Assert.Equal(10f, pushedLight.Position.Y, 1);
        Assert.True(pushedHeavy.Position.Y < 0f, $"the heavy body should fall, y = {pushedHeavy.Position.Y}");
    }

    [Fact]
    public void Gravity_can_be_switched_off_per_body_and_changed_for_the_world()
    {
        var floating = BoxBody("Floating", new Vector3(0f, 10f, 0f), gravity: false);
        var falling = BoxBody("Falling", new Vector3(5f, 10f, 0f));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);

        Step(50);
        Assert.Equal(10f, floating.Position.Y, 4);
        // One second of undamped fall would reach -9.81; the range leaves room for a small loss to
        // drag.
        Assert.InRange(falling.Velocity.Y, -9.81f, -9.0f);

        // Gravity now points up. Three seconds of it add far more than the roughly 9.8 m/s
        // gathered on the way down, so the falling body ends up rising.
        Physics.Gravity = new Vector3(0f, 9.81f, 0f);
        Step(150);
        Assert.True(falling.Velocity.Y > 0f);
        // The switch also works on a body already in the simulation: it begins to rise with the
        // reversed gravity.
        floating.UseGravity = true;
        Step(10);
        Assert.True(floating.Position.Y > 10f);
    }

    [Fact]
    public void Frozen_rotation_keeps_the_orientation_that_was_set()
    {
        Floor();
        var ship = BoxBody("Ship", new Vector3(0f, 2f, 0f), new Vector3(1f, 0.5f, 3f));
        ship.FreezeRotation = true;
        var pitch = MathUtil.Euler(-11f, 0f, 0f);
        ship.Rotation = pitch;
        // Set after the freeze, this spin must have no effect; the assertion below expects exactly
        // zero.
        ship.AngularVelocity = new Vector3(3f, 3f, 3f);

        Step(100); // lands nose first

        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // a value this close to 1 means the landing did not turn the ship.
        Assert.True(Quaternion.Dot(pitch, ship.Rotation) > 0.99999f, $"rotation {ship.Rotation}");
        Assert.Equal(pitch.X, ship.Rotation.X, 4);
        Assert.Equal(Vector3.Zero, ship.AngularVelocity);

        // The control case: the same contact does turn the ship once rotation is free, so the
        // freeze was what held it.
        ship.FreezeRotation = false;
        Step(100);
        Assert.True(MathF.Abs(ship.Rotation.X) < 0.01f, "unfrozen, it settles flat on the floor");
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_forces_until_made_dynamic()
    {
        var fragment = BoxBody("Fragment", new Vector3(0f, 5f, 0f));
        fragment.IsKinematic = true;
        fragment.AddForce(new Vector3(0f, 0f, 50f), ForceMode.Impulse);
        fragment.Velocity = new Vector3(1f, 0f, 0f);
        Step(20);
        // Compared exactly, since neither gravity, the impulse nor the velocity may move a
        // kinematic body at all.
        Assert.Equal(new Vector3(0f, 5f, 0f), fragment.Position);

        fragment.IsKinematic = false;
        // 5 on a mass of 1 gives 5 m/s, about 1 m in ten steps, well over the 0.5 asked for. The
        // drop in Y shows that gravity is back as well.
        fragment.AddForce(new Vector3(0f, 0f, 5f), ForceMode.Impulse);
        Step(10);
        Assert.True(fragment.Position.Z > 0.5f);
        Assert.True(fragment.Position.Y < 5f);
    }

    [Fact]
    public void Kinematic_body_pushes_dynamic_bodies()
    {
        Floor();
        var pusher = BoxBody("Pusher", new Vector3(0f, 0.5f, 0f));
        pusher.IsKinematic = true;
        var crate = BoxBody("Crate", new Vector3(0f, 0.5f, 1.5f));
        // The crate settles on the floor before the pusher starts. The faces are 0.5 apart, a gap
        // the pusher closes after about ten of its moves.
        Step(10);
        Runtime.CreateObject("Driver").AddComponent<FixedStepAction>(a => a.Action = () => pusher.MovePosition(pusher.Position + new Vector3(0f, 0f, 0.05f)));
        Step(60);
        Assert.Equal(3f, pusher.Position.Z, 3);
        // Two unit cubes in contact have centres 1 apart; 0.9 tolerates slight overlap but not the
        // pusher passing into the crate.
        Assert.True(crate.Position.Z > pusher.Position.Z + 0.9f, $"crate at {crate.Position.Z}, pusher at {pusher.Position.Z}");
    }

    [Fact]
    public void A_kinematic_body_moved_every_step_lands_exactly_on_each_target()
    {
        var platform = BoxBody("Platform", new Vector3(0.3f, 1f, -2f), gravity: false);
        platform.IsKinematic = true;
        var targets = new List<Vector3>();
        for (var i = 1; i <= 40; i++) targets.Add(new Vector3(0.3f + i * 0.037f, 1f + MathF.Sin(i * 0.7f), -2f + i * 0.1f));
        // Shared by the loop and the closure: the step moves the platform to targets[next], the
        // loop then checks that same entry and only afterwards advances.
        var next = 0;
        Runtime.CreateObject("Driver").AddComponent<FixedStepAction>(a => a.Action = () =>
        {
            if (next < targets.Count) platform.MovePosition(targets[next]);
        });
        for (; next < targets.Count; next++)
        {
            Step();
            // No tolerance: a body moved by a velocity derived from the distance could miss by a
            // rounding error, and this would catch it.
            Assert.Equal(targets[next], platform.Position);
            Assert.Equal(targets[next], platform.Transform.Position);
        }
    }

    [Fact]
    public void A_kinematic_body_at_rest_still_stops_bodies_keeps_its_triggers_and_wakes_when_moved_or_freed()
    {
        Floor();
        TriggerBox("Zone", new Vector3(0f, 1f, 10f), new Vector3(6f, 2f, 6f));
        // Spans z 9.5 to 10.5 inside a zone from 7 to 13, so it overlaps the trigger from the
        // first step without moving.
        var wall = BoxBody("Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 1f));
        wall.IsKinematic = true;
        var probe = wall.GameObject.AddComponent<PhysicsProbe>();
        var crate = BoxBody("Crate", new Vector3(0f, 0.5f, 0f));
        Step(30);
        // Only the wall sleeps. The crate lies just as still, but a dynamic body is kept awake.
        Assert.True(wall.IsSleeping);
        Assert.False(crate.IsSleeping);
        crate.Velocity = new Vector3(0f, 0f, 8f);

        Step(150);
        // The crate's front meets the wall when its centre is at 10 - 0.5 - 0.5 = 9. Stopping
        // short of that is fine; going beyond 9.1 would mean it entered the wall.
        Assert.InRange(crate.Position.Z, 8f, 9.1f);
        Assert.Equal(10f, wall.Position.Z, 4);
        Assert.Equal("TriggerEnter:Zone", probe.Calls.First(c => c.StartsWith("Trigger", StringComparison.Ordinal)));
        Assert.DoesNotContain("TriggerExit:Zone", probe.Calls);
        // Cleared so that the stay found below must come from the one step that follows.
        probe.Calls.Clear();
        Step();
        Assert.Contains("TriggerStay:Zone", probe.Calls);

        // A transform write takes the wall out of the zone. The steps after it must notice this
        // and send the exit even though the wall was at rest.
        wall.Transform.Position = new Vector3(0f, 1f, 30f);
        Step(2);
        Assert.Contains("TriggerExit:Zone", probe.Calls);
        Assert.Equal(30f, wall.Position.Z, 3);
        wall.MovePosition(new Vector3(0f, 3f, 31f));
        Step(5);
        Assert.Equal(new Vector3(0f, 3f, 31f), wall.Position);
        Assert.True(wall.IsSleeping);

        wall.IsKinematic = false;
        Step(60);
        // Freed at y = 3, the wall falls and rests at half its height of 2.
        Assert.InRange(wall.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void Transform_writes_teleport_the_body_and_steps_write_the_transform()
    {
        var box = BoxBody("Box", new Vector3(0f, 10f, 0f), gravity: false);
        box.Velocity = new Vector3(1f, 0f, 0f);
        Step(50);
        Assert.Equal(1f, box.Transform.Position.X, 3);

        box.Transform.Position = new Vector3(20f, 3f, 0f);
        box.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        Step();
        // The teleport to x = 20 is followed by one step at 1 m/s, so 0.02 is added to it.
        Assert.Equal(20.02f, box.Position.X, 3);
        Assert.Equal(3f, box.Position.Y, 4);
        Assert.True(Quaternion.Dot(MathUtil.Euler(0f, 90f, 0f), box.Rotation) > 0.9999f);
        Assert.Equal(1f, box.Velocity.X, 4); // a teleport keeps the velocity
    }

    /// <summary>
    /// Each row pairs the expected ParamName with the call that should cause it: the property name
    /// for setters, the parameter name for MovePosition and AddForce.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> BadInputs => new()
    {
        { "Mass", rb => rb.Mass = 0f },
        { "Mass", rb => rb.Mass = -2f },
        { "Mass", rb => rb.Mass = float.NaN },
        { "Position", rb => rb.Position = new Vector3(float.NaN, 0f, 0f) },
        { "Velocity", rb => rb.Velocity = new Vector3(0f, float.PositiveInfinity, 0f) },
        { "AngularVelocity", rb => rb.AngularVelocity = new Vector3(0f, 0f, float.NaN) },
        { "Rotation", rb => rb.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f) },
        { "target", rb => rb.MovePosition(new Vector3(float.NaN, 0f, 0f)) },
        { "force", rb => rb.AddForce(new Vector3(float.NaN, 0f, 0f)) },
        { "Drag", rb => rb.Drag = -1f },
        { "AngularDrag", rb => rb.AngularDrag = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_refused_and_leaves_the_world_working(string name, Action<Rigidbody> bad)
    {
        Floor();
        var box = BoxBody("Box", new Vector3(0f, 2f, 0f), mass: 3f);
        Step(5);

        var error = Assert.ThrowsAny<ArgumentException>(() => bad(box));
        Assert.Equal(name, error.ParamName);
        Assert.Contains(name, error.Message);

        // A refused value must not have reached the simulation: the box still has its mass, falls
        // and comes to rest as usual.
        Step(150);
        Assert.Equal(3f, box.Mass);
        Assert.InRange(box.Position.Y, 0.47f, 0.51f);
        Assert.True(float.IsFinite(box.Velocity.X));
    }

    [Fact]
    public void Same_scene_run_repeatedly_gives_the_same_state()
    {
        static float[] Run(string dir)
        {
            // Disposed when the run returns, so each run starts a fresh runtime, though they share
            // one directory.
            using var runtime = NewRuntime(dir);
            var track = runtime.CreateObject("Track").AddComponent<MeshCollider>();
            // Four triangles whose far middle vertex is raised by 0.5, so the boxes land on slopes
            // and seams and not on one flat plane.
            track.SetMesh(
                [new(-20f, 0f, -20f), new(0f, 0f, -20f), new(20f, 0f, -20f), new(-20f, 0f, 20f), new(0f, 0.5f, 20f), new(20f, 0f, 20f)],
                [0, 3, 4, 0, 4, 1, 1, 4, 5, 1, 5, 2]);
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 8; i++)
            {
                var obj = runtime.CreateObject($"Box{i}");
                // Starts are 1.1 apart in height but only 0.3 and 0.2 sideways, so the tilted
                // boxes fall onto one another and the result depends on many contacts.
                obj.Transform.Position = new Vector3(i * 0.3f - 1f, 1f + i * 1.1f, i * 0.2f);
                obj.Transform.Rotation = MathUtil.Euler(i * 7f, i * 13f, 0f);
                obj.AddComponent<BoxCollider>();
                bodies.Add(obj.AddComponent<Rigidbody>(rb => rb.Mass = 1f + i));
            }
            var mover = bodies[0];
            runtime.CreateObject("Driver").AddComponent<FixedStepAction>(a => a.Action = () => mover.MovePosition(mover.Position + new Vector3(0.01f, 0f, 0.05f)));
            runtime.RunFrames(200);
            return bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W }).ToArray();
        }

        var dir = Path.Combine(Path.GetTempPath(), "terrarace-physics-det-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Run(dir);
            // Seven floats for each of eight bodies, compared bit for bit in effect: no tolerance,
            // so a difference in solving order would show.
            for (var i = 0; i < 2; i++) Assert.Equal(first, Run(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>Runs an action in every FixedUpdate.</summary>
public sealed class FixedStepAction : Behaviour
{
    /// <summary>
    /// Read at each FixedUpdate, so it may be set or replaced between steps; while it is null the
    /// component does nothing.
    /// </summary>
    public Action? Action;

    protected internal override void FixedUpdate() => Action?.Invoke();
}

/// <summary>Runs an action in every Update.</summary>
public sealed class FrameAction : Behaviour
{
    public Action? Action;

    protected internal override void Update() => Action?.Invoke();
}

/// <summary>
/// Checks what happens to bodies left alone for long and to a collider whose Rigidbody is added and
/// later destroyed.
/// </summary>
public sealed class BodyLifetimeTests : PhysicsTestBase
{
    [Fact]
    public void Bodies_never_fall_asleep()
    {
        var box = BoxBody("Box", new Vector3(0f, 5f, 0f), gravity: false);
        Step(400); // well past the time a body at rest would be put to sleep

        // A push this small could be lost on a sleeping body. Here 0.02 m/s over five steps of
        // 0.02 s must show up as 0.002 m.
        box.AddForce(new Vector3(0.02f, 0f, 0f), ForceMode.VelocityChange);
        Step(5);
        Assert.Equal(0.002f, box.Position.X, 5);
        box.MovePosition(box.Position + new Vector3(0f, 0f, 0.01f));
        Step();
        Assert.Equal(0.01f, box.Position.Z, 4);
    }

    [Fact]
    public void Colliders_move_between_static_and_a_body_as_the_body_comes_and_goes()
    {
        Floor();
        var crate = StaticBox("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        Step(10);
        Assert.Null(crate.AttachedRigidbody);
        Assert.Equal(3f, crate.Transform.Position.Y); // static: it hangs in the air

        var body = crate.GameObject.AddComponent<Rigidbody>();
        Step(100);
        Assert.Same(body, crate.AttachedRigidbody);
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);

        // The destroy takes effect at the end of a frame, so one step has to pass before the crate
        // counts as static again.
        Runtime.Destroy(body);
        Step(1);
        Assert.Null(crate.AttachedRigidbody);
        var ball = BoxBody("Ball", new Vector3(0f, 3f, 0f));
        Step(100);
        // The crate's top is at about 1, which puts the centre of a unit box resting on it at
        // about 1.5.
        Assert.InRange(ball.Position.Y, 1.47f, 1.51f); // it lands on the crate, static again
    }
}
