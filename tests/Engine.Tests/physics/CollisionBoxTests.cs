/*
 * Checks collision meshes that carry whole boxes beside their triangles. Each test builds a
 * CollisionMesh, directly or through CollisionMeshBuilder; two of them attach it with Solid and
 * probe it with rays cast straight down from y = 50. They cover a box and a plane in one collider,
 * a tilted box under scaling and mirroring, and the refusal of invalid boxes.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

public sealed class CollisionBoxTests : PhysicsTestBase
{
    private MeshCollider Solid(string name, Vector3 position, Vector3 scale, CollisionMesh mesh)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        return obj.AddComponent<MeshCollider>(c => c.Mesh = mesh);
    }

    /// <summary>
    /// Returns the height of the first surface below (x, z), and fails the test if there is none or
    /// if it is not level.
    /// </summary>
    private float TopAt(float x, float z)
    {
        Assert.True(Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var hit), $"nothing under ({x}, {z})");
        Assert.True(hit.Normal.Y > 0.999f, $"the ground under ({x}, {z}) faces {hit.Normal}");
        return hit.Point.Y;
    }

    [Fact]
    public void A_box_of_a_mesh_is_solid_ground_beside_its_triangles()
    {
        // The box has its top at y = 0 and covers -2 to 2 in x and z; the plane lies at y = 1 over
        // z 8 to 12.
        var builder = new CollisionMeshBuilder()
            .AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f))
            .AddMesh(TerraRace.Engine.Rendering.MeshBuilder.Plane(4f, 4f), Matrix4x4.CreateTranslation(0f, 1f, 10f));
        var mesh = builder.Build();
        var collider = Solid("Deck", Vector3.Zero, Vector3.One, mesh);
        var body = BoxBody("Crate", new Vector3(0f, 2f, 0f));

        Step(120);

        // The box must stay a box: only the plane's two triangles are counted as triangles.
        Assert.Equal((2, 1), (mesh.TriangleCount, mesh.BoxCount));
        Assert.Equal(0f, TopAt(1.5f, 1.5f), 3);
        // The point is off both diagonals of the plane, so the ray does not hit the edge shared by
        // its triangles.
        Assert.Equal(1f, TopAt(0.7f, 10.3f), 3);
        Assert.Equal(0.5f, body.Position.Y, 1);
        Assert.Equal(new Vector3(-2f, -1f, -2f), collider.Bounds.Min);
        Assert.Equal(new Vector3(2f, 1f, 12f), collider.Bounds.Max);
        Assert.False(Physics.Raycast(new Vector3(2.5f, 50f, 0f), -Vector3.UnitY, out _));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(-2f, 2f, 2f)]
    [InlineData(1f, 3f, 1f)]
    public void A_tilted_box_keeps_its_top_under_any_scale_and_mirror(float sx, float sy, float sz)
    {
        // A plank rising 1 over 4 to the +z end, its top from (x, 0, 0) to (x, 1, 4) before scaling, off to +x.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(1f, 4f));
        // The box centre is the middle of the top face, (3, 0.5, 2), moved down the tilted normal
        // by half the 0.5 thickness. The length is the slope's hypotenuse, the root of 1 + 16.
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var length = MathF.Sqrt(17f);
        var mesh = new CollisionMesh([], [], [new CollisionBox(new Vector3(3f, 0.5f, 2f) - up * 0.25f, new Vector3(2f, 0.5f, length), tilt)]);
        Solid("Plank", Vector3.Zero, new Vector3(sx, sy, sz), mesh);
        Step();

        // The top of the plank is where its surface was, scaled: y = z / 4 along it.
        var x = 3f * sx;
        foreach (var z in (ReadOnlySpan<float>)[0.5f, 2f, 3.5f])
        {
            Assert.True(Physics.Raycast(new Vector3(x, 50f, z * sz), -Vector3.UnitY, out var hit));
            Assert.Equal(z / 4f * sy, hit.Point.Y, 3);
            // Scale (1, 3, 1) steepens the slope to 3/4, whose normal has y = 0.8, the lowest of
            // these cases.
            Assert.True(hit.Normal.Y > 0.75f, $"the plank faces {hit.Normal}");
        }
        // The plank lies on one side of x = 0 only, so a hit at -x would mean that the mirror was
        // ignored.
        Assert.False(Physics.Raycast(new Vector3(-x, 50f, 2f * sz), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Bad_boxes_are_refused()
    {
        Assert.ThrowsAny<ArgumentException>(() => new CollisionMesh([], [], [new CollisionBox(Vector3.Zero, new Vector3(1f, -1f, 1f))]));
        Assert.ThrowsAny<ArgumentException>(() => new CollisionMesh([], [], [new CollisionBox(new Vector3(float.NaN), Vector3.One)]));
        // A default quaternion is all zeros, which is not a rotation.
        Assert.ThrowsAny<ArgumentException>(() => new CollisionMesh([], [], [new CollisionBox(Vector3.Zero, Vector3.One, default)]));
    }
}
