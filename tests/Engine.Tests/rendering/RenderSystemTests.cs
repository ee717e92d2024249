/*
 * Checks what RenderSystem draws, in which order, from which camera, and how it counts draw calls.
 * Each test places cameras and shapes through RenderFixture, then Render passes a new
 * RecordingBackend through Graphics.Render and returns what it recorded. DrawnNames turns the
 * recorded meshes back into object names, so expectations read as lists of names in drawing order.
 * A sky exists by default, which is why many expected counts are one higher than the number of
 * shapes.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using static TerraRace.Engine.Tests.Rendering.MeshGeometry;

namespace TerraRace.Engine.Tests.Rendering;

public class RenderSystemTests : RenderFixture
{
    /// <summary>
    /// Each call starts with an empty backend, so a test can render again after a change and see
    /// only the new result. With count set, the draws also go into DrawCallsThisFrame.
    /// </summary>
    private RecordingBackend Render()
    {
        var backend = new RecordingBackend();
        Graphics.Render(backend, 1280, 720, count: true);
        return backend;
    }

    /// <summary>
    /// A recorded draw is matched by mesh reference and exact world matrix, so this must run before
    /// anything moves. First throws if no renderer fits.
    /// </summary>
    private List<string> DrawnNames(RecordingBackend backend) =>
        backend.Meshes.Select(m => Graphics.Renderers.First(r => r.CurrentMesh == m.Mesh && r.Transform.LocalToWorldMatrix == m.World).Name).ToList();

    [Fact]
    public void Draws_each_enabled_renderer_once_with_its_material_and_world_matrix()
    {
        AddCamera(new Vector3(0f, 1f, -10f));
        var red = new Material(Color.Red);
        var a = AddShape("A", new Vector3(-1f, 0f, 0f), material: red);
        AddShape("B", new Vector3(1f, 0f, 0f));
        var child = AddShape("Child", new Vector3(0f, 2f, 0f), parent: a.Transform);

        var backend = Render();

        // In the order of how far each reaches (tested below); here only what each is drawn with.
        var names = DrawnNames(backend);
        // Sorted by name, so that this test does not depend on the drawing order.
        Assert.Equal(["A", "B", "Child"], names.Order());
        Assert.Same(red, backend.Meshes[names.IndexOf("A")].Material);
        // The parent stands at x = -1, yet the child is drawn at x = 0, because AddShape sets
        // world positions.
        AssertClose(new Vector3(0f, 2f, 0f), backend.Meshes[names.IndexOf("Child")].World.Translation);
        Assert.Equal(1, backend.Begins);
        Assert.Equal(1, backend.Ends);
        // Three shapes and the default sky.
        Assert.Equal(3 + 1, Graphics.DrawCallsThisFrame);
        _ = child;
    }

    [Fact]
    public void Disabled_inactive_destroyed_and_incomplete_renderers_are_not_drawn()
    {
        AddCamera(new Vector3(0f, 1f, -10f));
        AddShape("Shown", Vector3.Zero);
        AddShape("Disabled", Vector3.Zero).Enabled = false;
        AddShape("Inactive", Vector3.Zero).GameObject.SetActive(false);
        var parent = Runtime.CreateObject("Hidden parent");
        AddShape("Under hidden parent", Vector3.Zero, parent: parent.Transform);
        parent.SetActive(false);
        Runtime.Destroy(AddShape("Destroyed", Vector3.Zero).GameObject);
        AddShape("No material", Vector3.Zero).Material = null;
        AddShape("No mesh", Vector3.Zero).GetComponent<MeshFilter>()!.Mesh = null;
        // The template has a mesh and a material like any visible shape, so being a template is
        // the only thing that keeps it from being drawn.
        var template = Runtime.CreateTemplate("Template");
        template.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(Vector3.One));
        template.AddComponent<MeshRenderer>(r => r.Material = new Material(Color.White));
        Tick();

        Assert.Equal(["Shown"], DrawnNames(Render()));

        parent.SetActive(true);
        // Both boxes are at the origin and reach equally far, so they come in the order they were
        // made.
        Assert.Equal(["Shown", "Under hidden parent"], DrawnNames(Render()));
    }

    [Fact]
    public void Objects_outside_the_view_are_culled()
    {
        var camera = AddCamera(Vector3.Zero);
        camera.FarClipPlane = 100f;
        AddShape("Ahead", new Vector3(0f, 0f, 10f));
        AddShape("Behind", new Vector3(0f, 0f, -10f));
        AddShape("Far left", new Vector3(-50f, 0f, 10f));
        AddShape("Beyond far plane", new Vector3(0f, 0f, 150f));
        // The box is 1 deep and spans z = 99.9 to 100.9. Its centre is past the far plane at 100,
        // but part of it is in view, so culling has to go by bounds and not by centre.
        AddShape("Straddling the edge", new Vector3(0f, 0f, 100.4f));

        Assert.Equal(["Ahead", "Straddling the edge"], DrawnNames(Render()));

        // Turned half round, the camera looks along -z, where only the box at z = -10 lies ahead.
        camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        Assert.Equal(["Behind"], DrawnNames(Render()));
    }

    /// <summary>
    /// Blending mixes a surface with what is already drawn, so everything behind glass has to come
    /// first. From the camera at z = -10 the near glass is 10 away, the solid box 15 and the far
    /// glass 30; sorting by distance alone could not give the expected order.
    /// </summary>
    [Fact]
    public void See_through_materials_draw_after_opaque_ones_from_far_to_near()
    {
        AddCamera(new Vector3(0f, 0f, -10f));
        var glass = new Material(Color.White.WithAlpha(0.5f));
        AddShape("Near glass", new Vector3(0f, 0f, 0f), material: glass);
        AddShape("Far glass", new Vector3(0f, 0f, 20f), material: glass);
        AddShape("Solid", new Vector3(0f, 0f, 5f));

        Assert.Equal(["Solid", "Far glass", "Near glass"], DrawnNames(Render()));
    }

    [Fact]
    public void Opaque_surfaces_draw_by_how_far_they_reach_and_the_sky_fills_in_behind_them_before_glass()
    {
        AddCamera(new Vector3(0f, 1f, -10f));
        Graphics.Sky = new SkyMaterial("Day", Color.Blue, Color.White);
        // The ground runs to z = 200, which is 210 ahead of the camera, while the far box ends
        // about 40 ahead.
        AddShape("Ground", new Vector3(0f, -0.5f, 0f), mesh: MeshBuilder.Box(new Vector3(400f, 1f, 400f)));
        AddShape("Far box", new Vector3(0f, 0f, 30f));
        AddShape("Glass", new Vector3(0f, 0f, 2f), material: new Material(Color.White.WithAlpha(0.5f)));
        AddShape("Near box", new Vector3(0f, 0f, 0f));
        // Same place and same reach as the near box: ties keep the order in which the shapes were
        // made.
        AddShape("Twin of the near box", new Vector3(0f, 0f, 0f));

        var backend = Render();

        // The ground's centre is nearer than the far box, but it reaches furthest, so it comes last of the opaque.
        Assert.Equal(["Near box", "Twin of the near box", "Far box", "Ground", "Glass"], DrawnNames(backend));
        // After the opaque meshes the sky needs to fill only what they left uncovered, and it must
        // precede the glass, which blends over it.
        Assert.Equal(["mesh", "mesh", "mesh", "mesh", "sky", "mesh"], backend.Order);
        Assert.Equal(6, Graphics.DrawCallsThisFrame);
    }

    [Fact]
    public void The_tagged_main_camera_wins_and_clear_flags_pick_the_background()
    {
        var other = AddCamera(new Vector3(0f, 0f, 50f), tag: "Untagged");
        other.ClearFlags = CameraClearFlags.SolidColor;
        other.BackgroundColor = Color.Red;
        // With no camera tagged as main, an enabled one without the tag is used. The tagged one
        // takes over as soon as it exists.
        Assert.Same(other, Graphics.MainCamera);
        var main = AddCamera(new Vector3(0f, 0f, -10f));
        Assert.Same(main, Graphics.MainCamera);
        AddShape("Box", Vector3.Zero);

        var sky = new SkyMaterial("Dusk", Color.Blue, Color.Yellow);
        Graphics.Sky = sky;
        var backend = Render();
        Assert.Equal([sky], backend.Skies);
        // The background is cleared even though a sky is drawn over it, using the second of the
        // sky's two colours.
        Assert.Equal([Color.Yellow], backend.Clears);
        Assert.Equal(2, Graphics.DrawCallsThisFrame);

        // Switching the main camera off brings back the other one, whose flags ask for a plain
        // colour, so the sky is skipped.
        main.Enabled = false;
        backend = Render();
        Assert.Empty(backend.Skies);
        Assert.Equal([Color.Red], backend.Clears);
        Assert.Empty(backend.Meshes); // the other camera looks away from the box
    }

    /// <summary>
    /// Without a camera there is no 3D pass at all, so Begin3D is never called. A sky that is an
    /// ordinary Material costs no draw call, as its colour is simply used for the clear.
    /// </summary>
    [Fact]
    public void Without_a_camera_only_the_sky_is_drawn_and_a_plain_sky_material_is_just_a_colour()
    {
        AddShape("Box", Vector3.Zero);
        var backend = Render();
        Assert.Single(backend.Skies);
        Assert.Empty(backend.Meshes);
        Assert.Equal(0, backend.Begins);

        Graphics.Sky = new Material("Flat", Color.Green);
        Assert.Equal(0, Graphics.CountDrawCalls());
        backend = Render();
        Assert.Empty(backend.Skies);
        Assert.Equal([Color.Green], backend.Clears);
    }

    [Fact]
    public void The_frame_count_is_kept_at_the_end_of_the_frame_with_what_other_systems_added()
    {
        AddCamera(new Vector3(0f, 0f, -10f));
        AddShape("Box", Vector3.Zero);
        Render();
        Graphics.AddDrawCalls(3);
        // Box and sky make 2, and the 3 added by hand stand for the draws of another system.
        Assert.Equal(2 + 3, Graphics.DrawCallsThisFrame);
        // The end of the frame moves the total into DrawCallsLastFrame and starts again from zero.
        Tick();
        Assert.Equal(5, Graphics.DrawCallsLastFrame);
        Assert.Equal(0, Graphics.DrawCallsThisFrame);
        Tick();
        Assert.Equal(0, Graphics.DrawCallsLastFrame); // headless: nothing drawn
        // CountDrawCalls works out what a render would cost, box plus sky, without a backend.
        Assert.Equal(2, Graphics.CountDrawCalls());
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.AddDrawCalls(-1));
    }

    [Fact]
    public void Playing_particle_effects_add_one_draw_each()
    {
        AddCamera(new Vector3(0f, 0f, -10f));
        var obj = Runtime.CreateObject("Splash");
        var effect = obj.AddComponent<ParticleEffect>(p => p.BurstCount = 10);
        var idle = Runtime.CreateObject("Idle").AddComponent<ParticleEffect>(p => p.PlayOnAwake = false);

        var backend = Render();

        Assert.Equal([effect], backend.Effects);
        // The burst of 10 particles is a single draw; the other one is the sky. The idle effect
        // adds nothing.
        Assert.Equal(1 + 1, Graphics.CountDrawCalls());
        _ = idle;
    }

    [Fact]
    public void The_render_system_is_first_among_the_systems_and_lives_without_a_window()
    {
        // The probe is added before anything in this test has asked for Graphics, which is made on
        // first use. GetSystem with the shared interface matches the first system in the list, so
        // it shows which one is in front.
        Runtime.AddSystem(new OrderProbe());
        var graphics = Runtime.Graphics; // made after the other system, still placed before it
        Assert.Same(graphics, Runtime.GetSystem<IEngineSystem>());
        Assert.Same(graphics, Runtime.Graphics);
        Assert.Equal(0, Graphics.UploadedMeshCount);
        Assert.Equal(RenderSystem.DefaultScreenWidth, Graphics.ScreenWidth);
    }

    /// <summary>
    /// Empty, since only its place among the systems matters; the interface supplies defaults for
    /// its members.
    /// </summary>
    private sealed class OrderProbe : IEngineSystem;
}
