/*
 * Checks Mesh itself: blending towards its blend shape, baking a weight into a new mesh, refusing
 * arrays that do not fit together, and the defaults for colours and bounds. BoxWithOpenShape
 * builds the mesh with a blend shape used by the blend and bake tests, and the skinned renderer
 * tests use it too, so changing its numbers changes the sizes expected there.
 */
using System.Numerics;
using TerraRace.Engine.Rendering;
using static TerraRace.Engine.Tests.Rendering.MeshGeometry;

namespace TerraRace.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>A unit box whose blend shape is a wider, taller box (top corners raised and spread).</summary>
    internal static Mesh BoxWithOpenShape()
    {
        var mesh = MeshBuilder.Box(Vector3.One, name: "Box");
        // Top corners go from (0.5, 0.5, 0.5) to (1.5, 2, 1.5) while the bottom stays at y = -0.5,
        // so the full shape measures 3 by 2.5 by 3. Order and count must stay those of the box, as
        // blending pairs vertices by index.
        var target = mesh.Vertices.ToArray().Select(v => v.Y > 0f ? new Vector3(v.X * 3f, 2f, v.Z * 3f) : v).ToArray();
        // Only the side faces have a normal with y = 0. They lean outward in the open shape, so
        // their normals tilt downward.
        var normals = mesh.Normals.ToArray().Select(n => n.Y == 0f ? Vector3.Normalize(n + new Vector3(0f, -0.5f, 0f)) : n).ToArray();
        mesh.SetBlendShape("Open", target, normals);
        return mesh;
    }

    /// <summary>
    /// Weights are percentages and are clamped, so -20 gives the plain mesh and 250 the full shape.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(-20f, 0f)]
    [InlineData(250f, 1f)]
    public void Blend_weight_goes_from_the_mesh_at_0_to_the_shape_at_100(float weight, float t)
    {
        var mesh = BoxWithOpenShape();
        var baseVertices = mesh.Vertices.ToArray();
        var target = mesh.BlendShape!.Vertices.ToArray();
        var v = new Vector3[mesh.VertexCount];
        var n = new Vector3[mesh.VertexCount];
        mesh.Blend(weight, v, n);
        for (var i = 0; i < v.Length; i++)
        {
            AssertClose(Vector3.Lerp(baseVertices[i], target[i], t), v[i]);
            // Mixing two unit normals shortens them: halfway between (1, 0, 0) and its tilted
            // partner the length is about 0.973, so this range holds only if Blend normalizes its
            // result.
            Assert.InRange(n[i].Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void A_baked_mesh_holds_the_shape_and_keeps_everything_else()
    {
        var mesh = BoxWithOpenShape();
        var full = mesh.Baked(100f);
        Assert.Null(full.BlendShape);
        Assert.Equal(mesh.Triangles.ToArray(), full.Triangles.ToArray());
        Assert.Equal(mesh.Colors.ToArray(), full.Colors.ToArray());
        AssertClose(new Vector3(3f, 2.5f, 3f), full.Bounds.Size);
        AssertClose(Vector3.One, mesh.Baked(0f).Bounds.Size);
    }

    /// <summary>
    /// The cases are, in order: two normals for three vertices, an index past the last vertex,
    /// indices that do not fill a triangle, one colour for three vertices, and a blend shape of 3
    /// vertices on a box of 24.
    /// </summary>
    [Fact]
    public void Bad_data_is_refused_with_the_mesh_name()
    {
        var mesh = new Mesh("Piece");
        var v = new Vector3[3];
        var e1 = Assert.Throws<ArgumentException>(() => mesh.SetData(v, new Vector3[2], [0, 1, 2]));
        Assert.Contains("Piece", e1.Message);
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, new Vector3[3], [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, new Vector3[3], [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, new Vector3[3], [0, 1, 2], colors: new Color[1]));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Box(Vector3.One).SetBlendShape("x", new Vector3[3], new Vector3[3]));
    }

    [Fact]
    public void Data_without_colours_is_white_and_bounds_follow_the_vertices()
    {
        var mesh = new Mesh();
        mesh.SetData([new(0f, 0f, 0f), new(2f, 0f, 0f), new(0f, 1f, 5f)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2]);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(Color.White, c));
        AssertClose(new Vector3(2f, 1f, 5f), mesh.Bounds.Size);
        AssertClose(new Vector3(1f, 0.5f, 2.5f), mesh.Bounds.Center);
    }
}
