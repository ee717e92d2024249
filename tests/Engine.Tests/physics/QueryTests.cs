/*
 * Checks the world's raycasts, the bounds of colliders and the refusal of bad arguments. Most
 * scenes are static boxes strung along +Z with a ray cast from the origin, so an expected distance
 * is the box's centre minus half its depth. Several tests query without stepping first, which pins
 * down that a ray sees scene changes at once and not only after the next step. The parenting test
 * mixes both, with steps between some of the writes.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsTestBase
{
    [Fact]
    public void Raycast_reports_point_normal_distance_and_collider()
    {
        // Depth 2 around z = 10 puts the near face at z = 9, hence the distance and point expected
        // below.
        var wall = StaticBox("Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 2f));

        // The direction has length 3 on purpose: the hit distance is still 9, so it is measured in
        // world units and not in multiples of the direction.
        Assert.True(Physics.Raycast(new Vector3(0.5f, 0.5f, 0f), new Vector3(0f, 0f, 3f), out var hit));

        Assert.Same(wall, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(9f, hit.Point.Z, 4);
        Assert.Equal(0.5f, hit.Point.X, 4);
        Assert.True(hit.Normal.Z < -0.999f);
        Assert.Null(hit.Rigidbody);
        // The face is 9 away, so a reach of 8 stops short of it.
        Assert.False(Physics.Raycast(new Vector3(0.5f, 0.5f, 0f), Vector3.UnitZ, out _, maxDistance: 8f));
        Assert.False(Physics.Raycast(new Vector3(0.5f, 0.5f, 0f), -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Raycast_skips_triggers_unless_asked_and_honours_the_layer_mask()
    {
        // Near faces along the ray: trigger at 4, "Near" at 6.5, "Far" at 9. Each query below lets
        // a different one be the first hit.
        var trigger = TriggerBox("Trigger", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 2f));
        var far = StaticBox("Far", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 2f));
        var near = StaticBox("Near", new Vector3(0f, 0f, 7f), new Vector3(4f, 4f, 1f));
        near.GameObject.Layer = 3;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        // The mask has every bit set but bit 3, so the ray passes "Near" on layer 3 and goes on to
        // "Far".
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: ~(1 << 3)));
        Assert.Same(far, hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.Collider);
        // Only layer 5 is asked for and nothing in the scene is on it, so the ray misses despite
        // three boxes in its way.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 5));
    }

    [Fact]
    public void Mesh_faces_are_solid_from_their_front_only()
    {
        var track = MeshFloor("Track", 1f, 5f);
        Assert.True(Physics.Raycast(new Vector3(1f, 3f, 2f), -Vector3.UnitY, out var hit));
        Assert.Same(track, hit.Collider);
        Assert.Equal(2f, hit.Distance, 4);
        Assert.True(hit.Normal.Y > 0.999f);
        // The same square from below: the ray meets the back of the faces and passes through.
        Assert.False(Physics.Raycast(new Vector3(1f, -3f, 2f), Vector3.UnitY, out _));
    }

    [Fact]
    public void Raycast_sees_colliders_added_moved_and_removed_since_the_last_step()
    {
        // No step runs in this test. The near face goes from 5 - 0.5 = 4.5 to 8 - 0.5 = 7.5 when
        // moved, then to 8 - 1.5 = 6.5 when resized.
        var box = StaticBox("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        box.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, 4);
        box.Size = new Vector3(3f, 3f, 3f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(6.5f, hit.Distance, 4);
        box.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Static_colliders_follow_writes_to_their_parents_and_new_parents()
    {
        var grandparent = Runtime.CreateObject("Track");
        var parent = Runtime.CreateObject("Piece");
        parent.Transform.SetParent(grandparent.Transform);
        var box = StaticBox("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        box.Transform.SetParent(parent.Transform);
        Step();

        // A miss gives NaN, which equals none of the expected distances, so a lost collider fails
        // the assertion instead of passing for some number.
        float Distance() => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit) ? hit.Distance : float.NaN;
        Assert.Equal(4.5f, Distance(), 4);
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Assert.Equal(5.5f, Distance(), 4);
        // The offsets add up through the hierarchy: 5 + 1 + 2 = 8 for the centre, less 0.5 for the
        // face.
        grandparent.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        Step();
        Assert.Equal(7.5f, Distance(), 4);

        // Moved under another parent, it answers to that parent's writes and no longer to the old one's.
        var other = Runtime.CreateObject("Other");
        other.Transform.Position = new Vector3(0f, 0f, 10f);
        // Reparenting keeps the world position, so the distance is still 7.5. The box now sits at
        // -2 relative to "Other", and moving that to 12 puts the box at 10.
        box.Transform.SetParent(other.Transform);
        Assert.Equal(7.5f, Distance(), 4);
        other.Transform.Position = new Vector3(0f, 0f, 12f);
        Assert.Equal(9.5f, Distance(), 4);
        grandparent.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(9.5f, Distance(), 4);
        // The count moves with the box: the new parent has one static collider below it and the
        // old chain has none. Disabling the box takes it out of the count too.
        Assert.Equal(1, other.Transform.StaticColliders);
        Assert.Equal(0, grandparent.Transform.StaticColliders);

        box.Enabled = false;
        Assert.Equal(0, other.Transform.StaticColliders);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Bad_queries_are_refused()
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException; what matters is
        // the reported name, which for a property is the property's own.
        Assert.Equal("direction", Assert.ThrowsAny<ArgumentException>(() => Physics.Raycast(Vector3.Zero, Vector3.Zero, out _)).ParamName);
        Assert.Equal("origin", Assert.ThrowsAny<ArgumentException>(() => Physics.Raycast(new Vector3(float.NaN), Vector3.UnitX, out _)).ParamName);
        Assert.Equal("maxDistance", Assert.ThrowsAny<ArgumentException>(() => Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1f)).ParamName);
        // Layers are bits of a 32-bit mask, so 31 is the highest and 32 is the first one refused.
        Assert.Equal("layer1", Assert.ThrowsAny<ArgumentException>(() => Physics.IgnoreLayerCollision(32, 0)).ParamName);
        Assert.Equal("Gravity", Assert.ThrowsAny<ArgumentException>(() => Physics.Gravity = new Vector3(0f, float.NaN, 0f)).ParamName);
        var box = StaticBox("Box", Vector3.Zero, Vector3.One);
        Assert.Equal("Size", Assert.ThrowsAny<ArgumentException>(() => box.Size = new Vector3(-1f, 1f, 1f)).ParamName);
        // Two indices do not make a whole triangle. In the next case the count is right, but index
        // 3 lies past the last of three vertices.
        Assert.Throws<ArgumentException>(() => new CollisionMesh([Vector3.Zero, Vector3.One], [0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CollisionMesh([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 3]));
    }

    [Fact]
    public void Bounds_follow_the_objects_transform()
    {
        var box = StaticBox("Box", new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        box.Center = new Vector3(0f, 1f, 0f);
        var b = box.Bounds;
        Assert.Equal(new Vector3(1f, 3f, 3f), b.Center);
        Assert.Equal(new Vector3(2f, 4f, 6f), b.Size);
        Assert.Equal(new Vector3(0f, 1f, 0f), b.Min);
        Assert.Equal(new Vector3(2f, 5f, 6f), b.Max);
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Extents);

        // Scale applies before rotation: local size (2, 4, 6) becomes (4, 4, 6), and a quarter
        // turn about Y swaps X and Z to give (6, 4, 4).
        box.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        b = box.Bounds;
        AssertNear(new Vector3(6f, 4f, 4f), b.Size);

        var sphere = Runtime.CreateObject("Ball").AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        // A sphere stays a sphere under uneven scale and takes the largest axis: 0.5 * 3 = 1.5
        // radius, so 3 across on each axis.
        sphere.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        AssertNear(new Vector3(3f, 3f, 3f), sphere.Bounds.Size);

        var capsule = Runtime.CreateObject("Pill").AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 3f;
            c.Direction = CapsuleDirection.Z;
        });
        // Height includes the round ends: 3 along Z in total, not 3 plus two radii.
        AssertNear(new Vector3(1f, 1f, 3f), capsule.Bounds.Size);

        var mesh = MeshFloor("Track", 2f, 4f);
        mesh.Transform.Position = new Vector3(10f, 0f, 0f);
        AssertNear(new Vector3(10f, 2f, 0f), mesh.Bounds.Center);
        AssertNear(new Vector3(8f, 0f, 8f), mesh.Bounds.Size);
    }

    /// <summary>
    /// For bounds that went through rotation, scale or an offset, where float rounding rules out
    /// exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
