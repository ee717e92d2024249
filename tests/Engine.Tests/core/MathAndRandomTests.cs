/*
 * Checks the random source, the transform hierarchy and the Euler angle conversions. The transform
 * tests build small parent chains, change one link at a time and compare world positions worked
 * out by hand, so the order of the changes matters: each expected value builds on the ones before.
 * Floating point results are compared with a tolerance, and rotations through the quaternion dot
 * product.
 */
using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Tests.Core;

public sealed class MathAndRandomTests : EngineFixture
{
    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_float_ranges_stay_inside_both()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
            Assert.InRange(r.Range(-0.2f, 0.2f), -0.2f, 0.2f);
            Assert.InRange(r.Value, 0f, 1f);
        }
        // All of 0, 1 and 2 must turn up. With 2000 draws from a fixed seed the result is the same
        // on every run.
        Assert.Equal(3, seen.Count);
        // An empty range gives back its lower bound and does not throw.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        LoadScene(_ => { });
        var parent = Runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 2, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = Runtime.CreateObject("child");
        child.Transform.Position = new Vector3(1, 1, 1);

        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(1, 1, 1), child.Transform.Position);
        // The child now hangs below the parent, so moving the parent by 5 along z takes it from
        // (1, 1, 1) to (1, 1, 6).
        parent.Transform.Position += new Vector3(0, 0, 5);
        AssertNear(new Vector3(1, 1, 6), child.Transform.Position);

        child.Transform.SetParent(null);
        AssertNear(new Vector3(1, 1, 6), child.Transform.Position);
        // A transform cannot become its own parent; such a loop would leave the chain without a
        // root.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
        Assert.Throws<ArgumentException>(() => child.Transform.Position = new Vector3(float.NaN, 0, 0));
    }

    [Fact]
    public void A_world_pose_read_once_follows_every_later_change_above_it()
    {
        var root = Runtime.CreateObject("root");
        var middle = Runtime.CreateObject("middle");
        var leaf = Runtime.CreateObject("leaf");
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(0, 0, 1), leaf.Transform.Position);

        // Each change comes after the leaf's pose was read, so a stale pose would show.
        root.Transform.Position = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5, 0, 1), leaf.Transform.Position);
        // The quarter turn about y carries the leaf's local (0, 0, 1) to (1, 0, 0), which added to
        // the root's (5, 0, 0) gives (6, 0, 0).
        middle.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        AssertNear(new Vector3(6, 0, 0), leaf.Transform.Position);
        // q and -q are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(0, 90, 0), leaf.Transform.Rotation)) > 0.9999f);
        // Scaling the root doubles the leaf's offset from it: 5 + 2 * 1 = 7.
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        AssertNear(new Vector3(7, 0, 0), leaf.Transform.Position);

        var other = Runtime.CreateObject("other");
        other.Transform.Position = new Vector3(0, 10, 0);
        // Without worldPositionStays the local pose is kept: middle sits at the new parent's
        // origin with its quarter turn, and the old root's scale of 2 no longer applies.
        middle.Transform.SetParent(other.Transform, worldPositionStays: false);
        AssertNear(new Vector3(1, 10, 0), leaf.Transform.Position);
        middle.Transform.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), leaf.Transform.Position);

        // The copy takes over the leaf's local position (0, 0, 1) but hangs directly under other,
        // so middle's turn is gone and the offset points along z again.
        var copy = Runtime.Instantiate(leaf, other.Transform);
        AssertNear(new Vector3(0, 10, 1), copy.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-11, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 90, 0)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares rotations, not angles, since different angles can describe one rotation, such
        // as 300 and -60 degrees. A dot product of 0.9999 allows a difference of about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{q} vs {back}");
    }

    [Fact]
    public void A_pitch_about_x_shows_in_the_quaternion_x()
    {
        // -11 degrees about x: |x| = sin(5.5 deg)
        var q = MathUtil.Euler(-11, 0, 0);
        Assert.Equal(-MathF.Sin(5.5f * MathUtil.Deg2Rad), q.X, 5);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
