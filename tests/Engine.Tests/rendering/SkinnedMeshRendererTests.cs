/*
 * Checks that SkinnedMeshRenderer shows its mesh deformed by its own blend shape weight without
 * touching the shared mesh. AddMorphing puts a renderer on an object, the tests set the weight
 * directly or through an animation clip, and then read CurrentMesh, Bounds or BakeMesh. Most use
 * the box from MeshTests.BoxWithOpenShape, which measures 1 on each side at weight 0 and 3 by 2.5
 * by 3 at weight 100.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using static TerraRace.Engine.Tests.Rendering.MeshGeometry;

namespace TerraRace.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests : RenderFixture
{
    /// <summary>
    /// Makes a new object unless one is passed in, as is done for a template or for an object that
    /// also gets an Animator.
    /// </summary>
    private SkinnedMeshRenderer AddMorphing(Mesh mesh, GameObject? on = null)
    {
        var obj = on ?? Runtime.CreateObject("Box");
        return obj.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = mesh;
            r.Material = new Material(Color.White);
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void The_drawn_mesh_follows_the_weight(float weight)
    {
        var mesh = MeshTests.BoxWithOpenShape();
        var renderer = AddMorphing(mesh);
        renderer.SetBlendShapeWeight(0, weight);

        var drawn = renderer.CurrentMesh!;

        var t = weight / 100f;
        // The expected vertices are worked out from the shared mesh, which must therefore still
        // hold its undeformed shape after the draw mesh was made.
        for (var i = 0; i < mesh.VertexCount; i++) AssertClose(Vector3.Lerp(mesh.Vertices[i], mesh.BlendShape!.Vertices[i], t), drawn.Vertices[i]);
        if (weight == 0f) Assert.Same(mesh, drawn); // the shared mesh itself, no copy
        AssertClose(drawn.Bounds.Size, renderer.BakeMesh()!.Bounds.Size);
    }

    [Fact]
    public void Changing_the_weight_updates_the_same_morphed_copy_and_the_shared_mesh_stays_put()
    {
        var mesh = MeshTests.BoxWithOpenShape();
        // A copy, so that a change made to the shared mesh by the renderer would show up at the
        // end.
        var original = mesh.Vertices.ToArray();
        var renderer = AddMorphing(mesh);
        renderer.SetBlendShapeWeight(0, 100f);
        var first = renderer.CurrentMesh!;
        // Has to be checked before the weight changes, because the same mesh object is reused and
        // will then hold the new shape.
        AssertClose(new Vector3(3f, 2.5f, 3f), first.Bounds.Size);

        renderer.SetBlendShapeWeight(0, 20f);
        var second = renderer.CurrentMesh!;

        Assert.Same(first, second);
        // At 20 percent the top corners move from 0.5 to 0.5 + 0.2 * 1 = 0.7 sideways and to 0.5 +
        // 0.2 * 1.5 = 0.8 in height, giving a width of 1.4 and a height of 0.8 + 0.5 = 1.3.
        AssertClose(new Vector3(1.4f, 1.3f, 1.4f), second.Bounds.Size);
        Assert.Equal(original, mesh.Vertices.ToArray());
    }

    [Fact]
    public void Copies_share_the_mesh_but_each_shows_its_own_weight()
    {
        var template = Runtime.CreateTemplate("Transport");
        var renderer = AddMorphing(MeshTests.BoxWithOpenShape(), template);
        renderer.SetBlendShapeWeight(0, 100f);

        var a = Runtime.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var b = Runtime.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        // Copies start with the template's weight of 100. Setting one to 0 must leave the other at
        // full size, although both use the same mesh object.
        b.SetBlendShapeWeight(0, 0f);

        Assert.Same(renderer.SharedMesh, a.SharedMesh);
        Assert.Equal(100f, a.GetBlendShapeWeight(0));
        AssertClose(new Vector3(3f, 2.5f, 3f), a.Bounds.Size);
        AssertClose(Vector3.One, b.Bounds.Size);
    }

    [Fact]
    public void Weights_are_clamped_and_unknown_indices_refused()
    {
        var renderer = AddMorphing(MeshTests.BoxWithOpenShape());
        renderer.SetBlendShapeWeight(0, 140f);
        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));
        renderer.SetBlendShapeWeight(0, -5f);
        Assert.Equal(0f, renderer.GetBlendShapeWeight(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(1, 10f));
        // NaN is refused rather than clamped, as it is neither below 0 nor above 100.
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(0, float.NaN));
        var plain = AddMorphing(MeshBuilder.Box(Vector3.One));
        Assert.Equal(0, plain.BlendShapeCount);
        // A mesh without a blend shape has no valid index, so even 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => plain.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_clip_blend_shape_track_drives_the_renderer_weight()
    {
        var obj = Runtime.CreateObject("Box");
        var renderer = AddMorphing(MeshTests.BoxWithOpenShape(), obj);
        var controller = new TerraRace.Engine.Animation.AnimatorController();
        // The track raises the weight from 0 at 0 s to 100 at 1 s, so the weight in percent
        // follows the time played.
        controller.AddState("Open", new TerraRace.Engine.Animation.AnimationClip("Open", 1f).AddBlendShape("", (0f, 0f), (1f, 100f)));
        obj.AddComponent<TerraRace.Engine.Animation.Animator>(a => a.Controller = controller);

        // Steps of 0.1 s are passed to the runtime directly, instead of the 1/60 s frames of the
        // fixture's Tick. Five of them reach about 0.5 s, so a weight near 50.
        for (var i = 0; i < 5; i++) Runtime.Tick(0.1f);
        Assert.InRange(renderer.GetBlendShapeWeight(0), 45f, 55f);
        for (var i = 0; i < 6; i++) Runtime.Tick(0.1f);
        // Eleven steps make 1.1 s, past the end of the clip. The last value has to be held;
        // starting over would give about 10.
        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));
    }
}
