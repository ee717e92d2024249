/*
 * Checks the meshes that MeshBuilder makes: their bounds, vertex counts, normals, triangle
 * winding, colours and the sizes it refuses. The theories over named shapes get their mesh from
 * Make and hand it to the shared checks in MeshGeometry, while the other tests build their own and
 * compare them with hand-worked numbers. Nothing is shared between tests, as a fresh mesh is built
 * for each case.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using static TerraRace.Engine.Tests.Rendering.MeshGeometry;

namespace TerraRace.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Theory cases carry only a name, which Make turns into a mesh. A name added here needs its
    /// own arm there, or its case ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "ramp", "stairs", "plane", "cylinder", "sphere", "cone", "tree"];

    /// <summary>
    /// The tree is the one shape joined from two parts: a trunk from y = 0 to 1 and a cone from y =
    /// 1 to 2, so the shared checks also run over a mesh with more than one part.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 1f, 3f)),
        "ramp" => MeshBuilder.Ramp(2f, 1.5f, 4f),
        "stairs" => MeshBuilder.Stairs(2f, 1.2f, 3f, 4),
        "plane" => MeshBuilder.Plane(5f, 7f),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 8),
        "cone" => MeshBuilder.Cone(1f, 2f, 10),
        "tree" => new MeshBuilder()
            .AddCylinder(new Vector3(0f, 0.5f, 0f), 0.2f, 1f, 8, Color.Red)
            .AddCone(new Vector3(0f, 1.5f, 0f), 0.8f, 1f, 8, Color.Green)
            .Build("tree"),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Winding is judged by the cross product of two triangle edges, which must point the same way
    /// as the sum of the three corner normals. An empty mesh or a triangle without area fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_has_unit_normals_and_triangles_wound_towards_them(string shape)
    {
        AssertConsistent(Make(shape));
    }

    /// <summary>
    /// The point given with each shape must lie strictly inside it, since outward is measured from
    /// there. For the ramp, the slope at z = 3 is 1.5 * 3 / 4 = 1.125 high, so y = 0.35 is inside.
    /// Stairs, plane and tree are absent because the check holds only for convex solids.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 0f, 0f)]
    [InlineData("ramp", 0f, 0.35f, 3f)]
    [InlineData("cylinder", 0f, 0f, 0f)]
    [InlineData("sphere", 0f, 0f, 0f)]
    [InlineData("cone", 0f, -0.5f, 0f)]
    public void Convex_shapes_face_outward(string shape, float x, float y, float z)
    {
        AssertFacesOutward(Make(shape), new Vector3(x, y, z));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 7.25f)]
    [InlineData(0.01f, 3f, 0.2f)]
    public void A_box_of_size_s_has_bounds_of_size_s_centred_on_the_origin(float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var box = MeshBuilder.Box(size);
        AssertClose(size, box.Bounds.Size, 1e-5f);
        AssertClose(Vector3.Zero, box.Bounds.Center, 1e-5f);
        // Six faces with four corners each give 24 vertices, and two triangles per face give 12.
        // Corners are not shared between faces, so each face can keep its own flat normal.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
    }

    [Fact]
    public void A_ramp_starts_flat_at_z_0_and_reaches_its_height_at_its_length()
    {
        var ramp = MeshBuilder.Ramp(2f, 1.5f, 4f);
        AssertClose(new Vector3(-1f, 0f, 0f), ramp.Bounds.Min);
        AssertClose(new Vector3(1f, 1.5f, 4f), ramp.Bounds.Max);
        foreach (var v in ramp.Vertices)
        {
            // Every point lies on or under the slope y = height * z / length.
            Assert.True(v.Y <= 1.5f * v.Z / 4f + 1e-5f, $"{v} is above the slope");
        }
        // Single also demands that all upward normals are exactly equal, so a second, slightly
        // different one would throw here.
        var slope = ramp.Normals.ToArray().Distinct().Single(n => n.Y > 0f);
        // The slope runs along (0, 1.5, 4), and (0, 4, -1.5) is perpendicular to it: 1.5 * 4 - 4 *
        // 1.5 = 0.
        AssertClose(Vector3.Normalize(new Vector3(0f, 4f, -1.5f)), slope);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(4, 1.2f)]
    [InlineData(6, 3f)]
    public void Stairs_climb_in_equal_steps_to_their_height(int steps, float height)
    {
        var stairs = MeshBuilder.Stairs(2f, height, 3f, steps);
        Assert.Equal(height, stairs.Bounds.Size.Y, 4);
        Assert.Equal(3f, stairs.Bounds.Size.Z, 4);
        Assert.Equal(0f, stairs.Bounds.Min.Z, 4);
        Assert.Equal(0f, stairs.Bounds.Min.Y, 4);

        // The tread of step i is at height (i + 1) * height / steps and starts at z = i * length / steps.
        var treads = new SortedDictionary<float, float>();
        // Treads are recovered from the vertices alone: those with an upward normal are grouped by
        // height, and the smallest z in a group is where that tread starts.
        var v = stairs.Vertices;
        var n = stairs.Normals;
        for (var i = 0; i < v.Length; i++)
        {
            if (n[i].Y < 0.99f) continue;
            // Rounding gives the corners of one tread the same key; tiny float differences would
            // otherwise count as extra steps.
            var y = MathF.Round(v[i].Y, 4);
            treads[y] = treads.TryGetValue(y, out var z) ? MathF.Min(z, v[i].Z) : v[i].Z;
        }
        Assert.Equal(steps, treads.Count);
        var k = 0;
        // The dictionary is sorted by height, so k counts treads from the bottom up. With 4 steps
        // and height 1.2, k = 1 expects y = 0.6 and z = 0.75.
        foreach (var (y, z) in treads)
        {
            Assert.Equal(height * (k + 1) / steps, y, 3);
            Assert.Equal(3f * k / steps, z, 3);
            k++;
        }
    }

    [Fact]
    public void Round_shapes_have_their_radius_and_height()
    {
        var sphere = MeshBuilder.Sphere(1.5f, 16, 8);
        foreach (var v in sphere.Vertices) Assert.Equal(1.5f, v.Length(), 4);
        AssertClose(new Vector3(3f), sphere.Bounds.Size);

        AssertClose(new Vector3(1f, 2f, 1f), MeshBuilder.Cylinder(0.5f, 2f, 12).Bounds.Size);
        // With 8 segments the rim touches its full radius on both x and z. The 10 segments used in
        // Make would reach only about 1.90 instead of 2 across one of the axes.
        var cone = MeshBuilder.Cone(1f, 2f, 8);
        AssertClose(new Vector3(2f, 2f, 2f), cone.Bounds.Size);
        Assert.Equal(1f, cone.Vertices.ToArray().Max(p => p.Y), 5);
    }

    [Fact]
    public void Parts_keep_their_offsets_and_colours()
    {
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One, Color.Red)
            .AddBox(new Vector3(3f, 0.5f, 0f), Vector3.One, Color.Blue)
            .Build();
        Assert.Equal(48, mesh.VertexCount);
        AssertClose(new Vector3(-0.5f, 0f, -0.5f), mesh.Bounds.Min);
        AssertClose(new Vector3(3.5f, 1f, 0.5f), mesh.Bounds.Max);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // The red box ends at x = 0.5 and the blue one starts at x = 2.5, so x = 1.5 separates
            // their vertices cleanly.
            Assert.Equal(mesh.Vertices[i].X < 1.5f ? Color.Red : Color.Blue, mesh.Colors[i]);
        }
    }

    [Fact]
    public void A_rotated_box_part_turns_its_normals_with_it()
    {
        // A quarter turn about y swaps the x and z sizes, from (2, 1, 1) to (1, 1, 2). Normals
        // left unturned would be perpendicular to some of the turned faces and fail the
        // consistency check.
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2f, 1f, 1f), MathUtil.Euler(0f, 90f, 0f), Color.White).Build();
        AssertConsistent(mesh);
        AssertClose(new Vector3(1f, 1f, 2f), mesh.Bounds.Size);
    }

    [Fact]
    public void Bad_sizes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1f, 0f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Ramp(1f, -1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Stairs(1f, 1f, 1f, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1f, 1f, 2));
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // "radius <= 0" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1f, 8, 1));
    }

    [Fact]
    public void Recalculated_normals_of_flat_shapes_match_the_built_ones()
    {
        foreach (var mesh in new[] { MeshBuilder.Box(new Vector3(1f, 2f, 3f)), MeshBuilder.Ramp(1f, 1f, 2f), MeshBuilder.Stairs(1f, 1f, 1f, 3) })
        {
            // The copy must be taken before RecalculateNormals, so that the old normals are still
            // there to compare with afterwards.
            var built = mesh.Normals.ToArray();
            mesh.RecalculateNormals();
            for (var i = 0; i < built.Length; i++) AssertClose(built[i], mesh.Normals[i]);
        }
    }
}
