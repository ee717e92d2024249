/*
 * Checks the ways meshes are joined and divided: MeshBuilder bakes transformed parts into one
 * mesh, StaticBatching replaces renderers that share a material with one merged renderer, and
 * GpuMeshCache splits what is too large for 16-bit indices. Batching disables its source renderers
 * and makes the merged data on first read, so the tests take bounds, expected meshes and
 * allocation figures before the step that changes them. Vertex counts rest on a box having 24
 * vertices, four for each face.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using static TerraRace.Engine.Tests.Rendering.MeshGeometry;

namespace TerraRace.Engine.Tests.Rendering;

public class MergeTests : RenderFixture
{
    [Fact]
    public void A_merged_mesh_keeps_every_vertex_and_triangle_and_the_union_of_the_bounds()
    {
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
        Assert.Equal(Color.Red, merged.Colors[0]);
        // Parts are appended in order, so the ramp's first vertex follows the box's last. A part
        // given no colour comes out white.
        Assert.Equal(Color.White, merged.Colors[box.VertexCount]);
    }

    [Fact]
    public void A_mirroring_transform_rewinds_triangles_so_they_still_face_out()
    {
        // A scale of -1 on one axis reverses the winding. The box looks the same after mirroring,
        // so unless the triangles are rewound the sole sign would be faces pointing inward.
        var mesh = new MeshBuilder().AddMesh(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(-1f, 1f, 1f)).Build();
        AssertConsistent(mesh);
        AssertFacesOutward(mesh, Vector3.Zero);
    }

    [Fact]
    public void Static_batching_merges_per_material_and_cuts_the_draw_calls()
    {
        AddCamera(new Vector3(0f, 2f, -10f));
        var root = Runtime.CreateObject("Track");
        root.Transform.Position = new Vector3(0f, 0f, 2f);
        var road = new Material("Road", Color.Gray);
        var grass = new Material("Grass", Color.Green);
        var lonely = new Material("Sign", Color.Yellow);
        for (var i = 0; i < 4; i++) AddShape($"Road {i}", new Vector3(0f, 0f, 2f + i * 2f), material: road, parent: root.Transform);
        for (var i = 0; i < 3; i++) AddShape($"Grass {i}", new Vector3(3f, 0f, 2f + i * 2f), material: grass, parent: root.Transform);
        var sign = AddShape("Sign", new Vector3(-3f, 1f, 4f), material: lonely, parent: root.Transform);
        // Taken before Combine, while the four road renderers are still the ones with this
        // material. Afterwards the batch would be among them.
        var worldBounds = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Material == road).Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        Assert.Equal(8 + 1, Graphics.CountDrawCalls()); // eight shapes and the sky

        var batches = StaticBatching.Combine(root);

        Assert.Equal(2, batches.Count);
        // Batches come in the order their materials are first met, road before grass. The sign's
        // material has one user, so it gets no batch.
        Assert.Equal(new[] { road, grass }, batches.Select(b => b.Material));
        Assert.Equal(4 * 24, batches[0].CurrentMesh!.VertexCount);
        AssertClose(worldBounds.Min, batches[0].Bounds.Min);
        AssertClose(worldBounds.Max, batches[0].Bounds.Max);
        Assert.True(sign.Enabled, "a material used once is left alone");
        // The sources are switched off, not removed, since leaving them on would draw each shape
        // twice. The batches sit under the root too and have to be left out of this check.
        Assert.All(root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Material != lonely && !batches.Contains(r)), r => Assert.False(r.Enabled));
        // Two batches and the sign, plus the sky, where there were nine calls before.
        Assert.Equal(3 + 1, Graphics.CountDrawCalls());

        // The merged copies ride along with the root.
        root.Transform.Position += new Vector3(10f, 0f, 0f);
        Assert.Equal(worldBounds.Center.X + 10f, batches[0].Bounds.Center.X, 4);
    }

    [Fact]
    public void A_batch_is_merged_when_first_read_from_the_poses_at_the_merge_and_matches_the_builders_merge()
    {
        var root = Runtime.CreateObject("Track");
        var road = new Material("Road", Color.Gray);
        // A finely divided sphere makes the merged data large, so that the small bookkeeping of
        // Combine stays clearly below the allocation limit.
        var ball = MeshBuilder.Sphere(1f, 48, 24);
        var a = AddShape("Road 1", new Vector3(0f, 0f, 2f), ball, road, root.Transform);
        var b = AddShape("Road 2", new Vector3(1f, 0f, 4f), ball, road, root.Transform);
        // The mirrored scale sends the deferred merge through the rewinding of triangles as well.
        b.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // Built from world matrices, which can be compared directly with the batch because the
        // root is left unmoved at the origin.
        var expected = new MeshBuilder()
            .AddMesh(a.CurrentMesh!, a.Transform.LocalToWorldMatrix)
            .AddMesh(b.CurrentMesh!, b.Transform.LocalToWorldMatrix)
            .Build();

        // The counter is per thread and does not fall on a collection, so neither other threads
        // nor the garbage collector disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var batch = StaticBatching.Combine(root).Single();
        var merging = GC.GetAllocatedBytesForCurrentThread() - before;
        // Moved after the merge: the batch keeps the poses it was merged with.
        a.Transform.Position += new Vector3(0f, 5f, 0f);

        // Not even the positions of the merged mesh are made before it is read.
        Assert.True(merging < expected.VertexCount * 12, $"the merge allocated {merging} bytes before anything read it");
        // Reading the data is what triggers the merge, after the first ball was lifted by 5. Poses
        // read this late would put its vertices 5 too high.
        var merged = batch.CurrentMesh!;
        Assert.Equal(expected.Vertices.ToArray(), merged.Vertices.ToArray());
        Assert.Equal(expected.Normals.ToArray(), merged.Normals.ToArray());
        Assert.Equal(expected.Triangles.ToArray(), merged.Triangles.ToArray());
        Assert.Equal(expected.Colors.ToArray(), merged.Colors.ToArray());

        // Data set by hand replaces the merge that was to come.
        var other = StaticBatching.Combine(root).Count;
        // The sources are disabled now and the batch is alone with its material, so a second pass
        // finds nothing to join.
        Assert.Equal(0, other);
        var replaced = Mesh.Deferred("Later", m => throw new InvalidOperationException("made after all"));
        // The maker passed above throws if it runs, so reading VertexCount afterwards proves that
        // SetData cancelled it.
        replaced.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        Assert.Equal(3, replaced.VertexCount);
    }

    [Fact]
    public void Static_batching_skips_what_the_filter_rejects()
    {
        var root = Runtime.CreateObject("Track");
        var road = new Material("Road", Color.Gray);
        var moving = AddShape("Obstacle", Vector3.Zero, material: road, parent: root.Transform);
        AddShape("Road 1", new Vector3(0f, 0f, 2f), material: road, parent: root.Transform);
        AddShape("Road 2", new Vector3(0f, 0f, 4f), material: road, parent: root.Transform);

        var batches = StaticBatching.Combine(root, r => r != moving);

        Assert.Single(batches);
        // Two boxes of 24 vertices. The rejected obstacle shares the material but stays out and
        // goes on drawing itself, free to move.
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

        // 72000 vertices exceed one chunk's 65535 but fit in two.
        Assert.Equal(2, chunks.Count);
        Assert.Equal(2, GpuMeshCache.ChunkCount(mesh));
        // Chunks hold indices into the original mesh, and joined end to end they equal its
        // triangle list, so no triangle is lost, repeated or moved.
        Assert.Equal(mesh.Triangles.ToArray(), chunks.SelectMany(c => c).ToArray());
        // The limit applies to the different vertices a chunk uses, not to its number of indices,
        // which may be higher.
        Assert.All(chunks, c => Assert.InRange(c.Distinct().Count(), 1, GpuMeshCache.MaxChunkVertices));
        Assert.Equal(1, GpuMeshCache.ChunkCount(MeshBuilder.Box(Vector3.One)));
    }
}
