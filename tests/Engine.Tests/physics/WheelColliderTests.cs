/*
 * Drives a simulated car, one rigidbody on four wheel colliders, through rest, drive, grip and
 * rolling, and compares the outcome with hand-calculated physics. Each test lays a floor, gets a
 * car from Car and steps the world so that the springs take up the weight before torque, grip or
 * velocity is changed. A step lasts 0.02 s, so Step(50) is one second. The expected values follow
 * from the figures in Car, so a change to mass, radius, spring or wheel position moves them too.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

public sealed class WheelColliderTests : PhysicsTestBase
{
    private const float Mass = 1000f;
    private const float Radius = 0.4f;

    /// <summary>A car body (box hull, centre 0.9 above the floor) with four wheels on child objects.</summary>
    private (Rigidbody Body, WheelCollider[] Wheels) Car(Vector3 position, float drag = 0.5f)
    {
        var root = Runtime.CreateObject("Car");
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.8f, 0.6f, 4f);
            c.Center = new Vector3(0f, 0.2f, 0f);
        });
        var body = root.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = Mass;
            rb.Drag = drag;
        });
        var wheels = new List<WheelCollider>();
        // Order is front left, front right, rear left, rear right, with +z forward. The layout is
        // symmetric about the root, which is why each wheel carries a quarter of the weight.
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = root.CreateChild($"Wheel{wheels.Count}");
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            wheels.Add(w.AddComponent<WheelCollider>(c =>
            {
                c.Radius = Radius;
                c.SuspensionDistance = 0.3f;
                c.Spring = 60000f;
                c.Damper = 6000f;
            }));
        }
        return (body, wheels.ToArray());
    }

    [Fact]
    public void Car_rests_on_its_suspension()
    {
        Floor();
        // At full droop the root stands 0.4 + 0.3 + 0.2 = 0.9 above the floor, so a start at 1.2
        // drops the car onto its springs.
        var (car, wheels) = Car(new Vector3(0f, 1.2f, 0f));
        Step(150);

        // Each spring carries a quarter of the weight: compression m g / (4 k) from full droop.
        var compression = Mass * 9.81f / (4f * 60000f);
        // Wheel radius plus what is left of the suspension travel, plus the 0.2 by which the
        // wheels hang below the root: 0.4 + 0.3 - 0.041 + 0.2 = 0.859.
        var expected = Radius + 0.3f - compression + 0.2f;
        Assert.Equal(expected, car.Position.Y, 2);
        Assert.True(car.Velocity.Length() < 0.01f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.All(wheels, w => Assert.Equal(Mass * 9.81f / 4f, w.Load(), 0));
        wheels[0].GetWorldPose(out var centre, out _);
        Assert.Equal(Radius, centre.Y, 2); // the visual wheel sits on the floor
    }

    [Fact]
    public void Motor_torque_drives_straight_to_a_steady_speed_under_drag()
    {
        Floor();
        var (car, wheels) = Car(new Vector3(0f, 1.1f, 0f));
        Step(50);
        const float torque = 400f;
        foreach (var w in wheels) w.MotorTorque = torque;

        Step(50);
        Assert.True(car.Velocity.Z > 1.5f, $"accelerating, v = {car.Velocity.Z}");

        Step(500); // ten seconds: the speed settles where drive balances drag
        var steady = car.Velocity.Z;
        var force = 4f * torque / Radius;
        // Drive is 4 * 400 / 0.4 = 4000 N and drag takes mass * drag * v, so they balance at 4000
        // / (1000 * 0.5) = 8 m/s. The approach has a time constant of 1 / drag = 2 s, hence the
        // long run before this.
        Assert.Equal(force / (Mass * car.Drag), steady, 0);
        Step(100);
        Assert.Equal(steady, car.Velocity.Z, 1);

        Assert.True(MathF.Abs(car.Position.X) < 0.05f, $"drifted sideways to x = {car.Position.X}");
        Assert.True(MathF.Abs(car.Velocity.X) < 0.01f);
        // The dot product is the cosine of half the turn, so 0.9995 allows about 3.6 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, car.Rotation) > 0.9995f, $"turned to {car.Rotation}");
    }

    [Fact]
    public void Deactivated_wheels_neither_touch_nor_drive()
    {
        Floor();
        var (car, wheels) = Car(new Vector3(0f, 1.1f, 0f), drag: 0.1f);
        Step(30);
        foreach (var w in wheels) w.MotorTorque = 600f;
        Step(100);
        var speed = car.Velocity.Z;
        Assert.True(speed > 3f);

        // MotorTorque stays at 600, so a wheel that still drove would show up as a gain in speed
        // below.
        foreach (var w in wheels) w.GameObject.SetActive(false);
        Step(1);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        var last = car.Velocity.Z;
        for (var i = 0; i < 350; i++)
        {
            Step();
            Assert.True(car.Velocity.Z <= last + 1e-3f, $"step {i}: speed rose from {last} to {car.Velocity.Z}");
            last = car.Velocity.Z;
        }
        Assert.True(last < 0.5f, $"the hull on the floor brings it to a stop, v = {last}");
        // The hull's centre is 0.2 above the root and its half height 0.3, which puts its bottom
        // at -0.1.
        Assert.InRange(car.Position.Y, 0.08f, 0.11f); // resting on its hull, whose bottom is 0.1 below the centre
    }

    [Fact]
    public void Drive_is_limited_by_grip()
    {
        Floor();
        var (car, wheels) = Car(new Vector3(0f, 1.1f, 0f), drag: 0f);
        Step(50);
        foreach (var w in wheels)
        {
            // The torque asks for 20000 / 0.4 = 50000 N per wheel, while grip allows 0.3 * 2452.5,
            // about 736 N, so grip decides the acceleration.
            w.ForwardGrip = 0.3f;
            w.MotorTorque = 20000f;
        }
        var before = car.Velocity.Z;
        Step(50);
        // Divided by the one second that 50 steps last. With no drag the result should be 0.3 *
        // 9.81 = 2.94 m/s², compared after rounding to a whole number.
        var acceleration = (car.Velocity.Z - before) / 1f;
        Assert.Equal(0.3f * 9.81f, acceleration, 0);
    }

    [Fact]
    public void Sideways_grip_keeps_a_pushed_car_on_its_line()
    {
        Floor();
        var (car, _) = Car(new Vector3(0f, 1.1f, 0f));
        Step(50);
        car.Velocity = new Vector3(2f, 0f, 5f);
        Step(50);
        Assert.True(MathF.Abs(car.Velocity.X) < 0.05f, $"sideways slide left: {car.Velocity.X}");
        // Drag of 0.5 alone brings 5 m/s down to about 3.03 in a second, so the bound leaves next
        // to no room for other losses along the line of travel.
        Assert.True(car.Velocity.Z > 3f, "it keeps rolling forward");
    }

    [Fact]
    public void Visual_pose_spins_with_the_distance_rolled()
    {
        Floor();
        var (car, wheels) = Car(new Vector3(0f, 1.1f, 0f), drag: 0f);
        Step(50);
        car.Velocity = new Vector3(0f, 0f, 2f);
        Step(1);
        var startZ = car.Position.Z;
        wheels[0].GetWorldPose(out _, out var start);
        Step(10);
        var rolled = car.Position.Z - startZ;
        wheels[0].GetWorldPose(out var centre, out var now);

        var turn = Quaternion.Inverse(start) * now;
        // Acos gives the turn without its sign and up to half a revolution, so the roll has to
        // stay short: 0.2 s at 2 m/s is 0.4 m, or 1 radian. The clamp keeps a rounding excess
        // above 1 from becoming NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f));
        Assert.Equal(rolled / Radius, angle, 1);
        Assert.True(MathF.Abs(turn.X) > 0.99f * MathF.Sin(angle / 2f), "it spins about its axle");
        // 2 m/s on a 0.4 radius is 5 rad/s, about 47.7 rpm, with 3 % allowed either way.
        Assert.InRange(wheels[0].Rpm, 0.97f * 2f / Radius * 60f / (2f * MathF.PI), 1.03f * 2f / Radius * 60f / (2f * MathF.PI));
        Assert.Equal(car.Transform.Position.Z + 1.4f, centre.Z, 2);
    }
}

internal static class WheelTestExtensions
{
    /// <summary>
    /// In w.Load() the float member cannot be invoked, so the call binds to this extension. Without
    /// parentheses, the body reads the member itself and does not recurse.
    /// </summary>
    public static float Load(this WheelCollider wheel) => wheel.Load;
}
