/*
 * Checks the ways meshes are joined and cut up: MeshBuilder merges parts under transforms,
 * StaticBatching merges the renderers below a root by material, and GpuMeshCache splits a mesh too
 * large for one chunk. Expected results are worked out from the inputs, by adding vertex counts
 * and uniting bounds, or are compared with values taken before the merge. A box has 24 vertices,
 * four for each face, and the counts below build on that.
 */
using System.Numerics;
using TerraRace.Engine.Rendering;
using static TerraRace.Engine.Tests.Rendering.MeshGeometry;

namespace TerraRace.Engine.Tests.Rendering;

public class MergeTests : RenderFixture
{
    [Fact]
    public void A_merged_mesh_keeps_every_vertex_and_triangle_and_the_union_of_the_bounds()
    {
        // The unit box is lifted by 0.5, so it spans -0.5 to 0.5 in x and z and 0 to 1 in y.
        // United with the ramp, which is 2 wide and so reaches from -1 to 1 in z, it gives the
        // bounds asserted below.
        var box = MeshBuilder.Box(Vector3.One);
        var ramp = MeshBuilder.Ramp(2f, 1f, 3f);
        var merged = MeshBuilder.Merge("Piece",
        [
            new MeshPart(box, Matrix4x4.CreateTranslation(0f, 0.5f, 0f), Color.Red),
            new MeshPart(ramp, Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(5f, 0f, 0f)),
        ]);
        Assert.Equal(box.VertexCount + ramp.VertexCount, merged.VertexCount);
        Assert.Equal(box.TriangleCount + ramp.TriangleCount, merged.TriangleCount);
        // The ramp turned a quarter to the right runs along +x from x = 5 to 8, its width along z.
        AssertClose(new Vector3(-0.5f, 0f, -1f), merged.Bounds.Min);
        AssertClose(new Vector3(8f, 1f, 1f), merged.Bounds.Max);
        AssertConsistent(merged);
        // Parts are appended in the order given, so vertex 0 comes from the red box and the first
        // ramp vertex sits at box.VertexCount. The ramp part names no colour and comes out white.
        Assert.Equal(Color.Red, merged.Colors[0]);
        Assert.Equal(Color.White, merged.Colors[box.VertexCount]);
    }

    [Fact]
    public void A_mirroring_transform_rewinds_triangles_so_they_still_face_out()
    {
        // A scale of -1 on one axis has a negative determinant and turns clockwise triangles
        // anticlockwise. Unless the index order is swapped as well, the faces would point into the
        // box.
        var mesh = new MeshBuilder().AddMesh(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(-1f, 1f, 1f)).Build();
        AssertConsistent(mesh);
        AssertFacesOutward(mesh, Vector3.Zero);
    }

    [Fact]
    public void Static_batching_merges_per_material_and_cuts_the_draw_calls()
    {
        AddCamera(new Vector3(0f, 2f, -10f));
        var root = Runtime.CreateObject("Track");
        // Off the origin, so a merge that mixed up world space and the root's space would show in
        // the bounds.
        root.Transform.Position = new Vector3(0f, 0f, 2f);
        var road = new Material("Road", Color.Gray);
        var grass = new Material("Grass", Color.Green);
        var lonely = new Material("Sign", Color.Yellow);
        for (var i = 0; i < 4; i++) AddShape($"Road {i}", new Vector3(0f, 0f, 2f + i * 2f), material: road, parent: root.Transform);
        for (var i = 0; i < 3; i++) AddShape($"Grass {i}", new Vector3(3f, 0f, 2f + i * 2f), material: grass, parent: root.Transform);
        var sign = AddShape("Sign", new Vector3(-3f, 1f, 4f), material: lonely, parent: root.Transform);
        // Taken before Combine, while the four separate road renderers still stand for the
        // expected extent.
        var worldBounds = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Material == road).Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        Assert.Equal(8 + 1, Graphics.CountDrawCalls()); // eight shapes and the sky

        var batches = StaticBatching.Combine(root);

        Assert.Equal(2, batches.Count);
        // The comparison is ordered: road comes before grass, as in the hierarchy.
        Assert.Equal(new[] { road, grass }, batches.Select(b => b.Material));
        Assert.Equal(4 * 24, batches[0].CurrentMesh!.VertexCount);
        AssertClose(worldBounds.Min, batches[0].Bounds.Min);
        AssertClose(worldBounds.Max, batches[0].Bounds.Max);
        Assert.True(sign.Enabled, "a material used once is left alone");
        Assert.All(root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Material != lonely && !batches.Contains(r)), r => Assert.False(r.Enabled));
        // Two batches and the untouched sign, plus the sky.
        Assert.Equal(3 + 1, Graphics.CountDrawCalls());

        // The merged copies ride along with the root.
        root.Transform.Position += new Vector3(10f, 0f, 0f);
        Assert.Equal(worldBounds.Center.X + 10f, batches[0].Bounds.Center.X, 4);
    }

    [Fact]
    public void Static_batching_skips_what_the_filter_rejects()
    {
        var root = Runtime.CreateObject("Track");
        var road = new Material("Road", Color.Gray);
        // Shares the road material, so only the filter keeps it out of the batch. Merged in, it
        // would raise the count from 2 * 24 = 48 to 72.
        var moving = AddShape("Obstacle", Vector3.Zero, material: road, parent: root.Transform);
        AddShape("Road 1", new Vector3(0f, 0f, 2f), material: road, parent: root.Transform);
        AddShape("Road 2", new Vector3(0f, 0f, 4f), material: road, parent: root.Transform);

        var batches = StaticBatching.Combine(root, r => r != moving);

        Assert.Single(batches);
        Assert.Equal(48, batches[0].CurrentMesh!.VertexCount);
        Assert.True(moving.Enabled);
    }

    [Fact]
    public void A_mesh_over_65535_vertices_is_split_into_chunks_that_cover_every_triangle()
    {
        var builder = new MeshBuilder();
        for (var i = 0; i < 3000; i++) builder.AddBox(new Vector3(i, 0f, 0f), new Vector3(0.5f), Color.White); // 72000 vertices
        var mesh = builder.Build();

        var chunks = GpuMeshCache.Split(mesh);

        Assert.Equal(2, chunks.Count);
        Assert.Equal(2, GpuMeshCache.ChunkCount(mesh));
        // Chunks hold indices into the whole mesh, and joined end to end they must give the
        // original list. This catches lost, repeated and reordered triangles alike.
        Assert.Equal(mesh.Triangles.ToArray(), chunks.SelectMany(c => c).ToArray());
        // The limit applies to the distinct vertices a chunk refers to, not to its number of
        // indices, which is higher because triangles share corners.
        Assert.All(chunks, c => Assert.InRange(c.Distinct().Count(), 1, GpuMeshCache.MaxChunkVertices));
        Assert.Equal(1, GpuMeshCache.ChunkCount(MeshBuilder.Box(Vector3.One)));
    }
}
