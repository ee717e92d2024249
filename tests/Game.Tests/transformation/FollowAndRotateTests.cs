/*
 * Checks two components that move objects: the camera's FollowMovement and the spinning Rotating.
 * Follow builds a camera at a known offset from a target, and the tests move the target, advance
 * fixed steps and compare positions. The rotation test needs only one object and checks it while
 * off, on, stopped and reset.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Tests.Transformation;

public sealed class FollowAndRotateTests : GameTest
{
    private static readonly Vector3 Offset = new(1f, 6f, -10f);

    private (FollowMovement Camera, Transform Target) Follow(float speed)
    {
        var target = Runtime.CreateObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 5f);
        var camera = Runtime.CreateObject("Camera");
        // The camera is placed before the component is added, because the offset is measured at
        // that moment.
        camera.Transform.Position = target.Position + Offset;
        var follow = camera.AddComponent<FollowMovement>(f =>
        {
            f._speed = speed;
            f.Bind(target);
        });
        return (follow, target);
    }

    private void Step() => Runtime.Tick(Time.FixedStep);

    [Fact]
    public void The_offset_is_measured_when_the_camera_is_created()
    {
        var (camera, _) = Follow(5f);
        Assert.Equal(Offset, camera.Offset);
    }

    /// <summary>
    /// Speed times the step is the fraction of the way covered. The faster row would go past the
    /// target if that fraction were not limited to one.
    /// </summary>
    [Theory]
    [InlineData(50f)]
    [InlineData(80f)]
    public void A_rate_of_one_step_or_more_snaps_onto_the_target_in_one_step(float speed)
    {
        var (camera, target) = Follow(speed);
        target.Position = new Vector3(3f, 1f, 40f);
        Step();
        Assert.Equal(target.Position + Offset, camera.Transform.Position);
    }

    [Fact]
    public void A_slower_rate_moves_that_fraction_of_the_way_each_step_and_zero_stays()
    {
        var (camera, target) = Follow(10f);
        var from = camera.Transform.Position;
        target.Position += new Vector3(0f, 0f, 10f);
        Step();
        // The target moved 10 units, and the camera covers speed times step of that distance. The
        // comparison allows for rounding at four decimals.
        Assert.Equal(from.Z + 10f * 10f * Time.FixedStep, camera.Transform.Position.Z, 4);

        var (still, stillTarget) = Follow(0f);
        var before = still.Transform.Position;
        stillTarget.Position += new Vector3(0f, 0f, 10f);
        for (var i = 0; i < 20; i++) Step();
        Assert.Equal(before, still.Transform.Position);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        var (camera, target) = Follow(80f);
        // Null is a valid target and means standing still, not returning to a start position.
        camera.SetNewTarger(null);
        var before = camera.Transform.Position;
        target.Position += new Vector3(0f, 0f, 30f);
        for (var i = 0; i < 10; i++) Step();
        Assert.Equal(before, camera.Transform.Position);
    }

    [Fact]
    public void Rotating_spins_about_its_own_axes_while_on_and_resets_to_upright()
    {
        var obj = Runtime.CreateObject("Prop");
        var tilt = MathUtil.Euler(30f, 0f, 0f);
        obj.Transform.LocalRotation = tilt;
        var rotating = obj.AddComponent<Rotating>(r => r._rotateSpeed = 90f);
        Assert.Equal(new Vector3(0f, 1f, 0f), rotating._direction);

        for (var i = 0; i < 10; i++) Runtime.Tick(0.1f);
        AssertSameRotation(tilt, obj.Transform.LocalRotation); // off by default

        rotating.On();
        // Ten ticks of 0.1 seconds at 90 degrees a second make a quarter turn.
        for (var i = 0; i < 10; i++) Runtime.Tick(0.1f);
        // The turn is on the right of the product, so it is about the object's own tilted axis. A
        // turn about the world's axis would have the factors swapped.
        AssertSameRotation(tilt * MathUtil.Euler(0f, 90f, 0f), obj.Transform.LocalRotation);

        rotating.Off();
        var held = obj.Transform.LocalRotation;
        Runtime.Tick(0.1f);
        Assert.Equal(held, obj.Transform.LocalRotation);
        rotating.SetDefaultRotating();
        // The reset gives the identity, not the tilt the object had at the start.
        Assert.Equal(Quaternion.Identity, obj.Transform.LocalRotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
