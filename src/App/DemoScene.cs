/*
 * Registers a scene named "Demo" and builds its content in code, with no scene data loaded here.
 * Register only hands Build to the runtime; when Build is called it makes the world first and the
 * UI second. BuildWorld sets the sky, camera and sun, then places each solid through AddShape.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.App;

/// <summary>
/// The scene the window shows until the game's own scenes exist: a lit box on a floor under a sky, with a few
/// other shapes. The UI part goes in <see cref="BuildUi"/>.
/// </summary>
internal static partial class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color SkyTop = Color.FromHex("#4A90E8");
    public static readonly Color SkyBottom = Color.FromHex("#D6ECFF");
    public static readonly Color BoxColor = Color.FromHex("#FF8A1F");
    public static readonly Color FloorColor = Color.FromHex("#7CC45A");

    public static void Register(Runtime runtime) => runtime.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        BuildWorld(scene);
        BuildUi(scene);
    }

    /// <summary>The demo's UI (canvas, button, image), added by the UI layer.</summary>
    static partial void BuildUi(Scene scene);

    private static void BuildWorld(Scene scene)
    {
        var graphics = scene.Runtime.Graphics;
        // The sky is set on the runtime's graphics, not on an object of the scene, so building
        // this scene replaces the sky set before.
        graphics.Sky = new SkyMaterial("Demo sky", SkyTop, SkyBottom);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 3.2f, -6.5f);
        camera.Transform.EulerAngles = new Vector3(18f, 0f, 0f);
        camera.AddComponent<Camera>(c => c.FieldOfView = 55f);

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        // The factor dims a warm white while keeping its tint: (1, 0.96, 0.88) becomes about (0.7,
        // 0.67, 0.62).
        sun.AddComponent<Light>(l => l.Color = new Color(1f, 0.96f, 0.88f) * 0.7f);

        AddShape(scene, "Floor", MeshBuilder.Plane(40f, 40f), new Material("Grass", FloorColor), Vector3.Zero, 0f);
        // Raised by half its 1.6 side so that it rests on the floor at y 0. The ball below is
        // raised by its radius, 0.45, for the same reason; change size and height together.
        AddShape(scene, "Box", MeshBuilder.Box(new Vector3(1.6f)), new Material("Box", BoxColor), new Vector3(0f, 0.8f, 0f), 30f);
        AddShape(scene, "Ramp", MeshBuilder.Ramp(1.6f, 0.9f, 2.4f), new Material("Ramp", Color.FromHex("#3F7FE0")), new Vector3(-3.2f, 0f, 0.6f), -20f);
        AddShape(scene, "Stairs", MeshBuilder.Stairs(1.4f, 1.2f, 1.8f, 4), new Material("Stairs", Color.FromHex("#E8D8B0")), new Vector3(3.4f, 0f, 1.2f), 25f);

        // One merged mesh with per-part colours: a tree.
        var tree = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 0.5f, 0f), 0.18f, 1f, 10, Color.FromHex("#8A5A32"))
            .AddCone(new Vector3(0f, 1.7f, 0f), 0.8f, 1.6f, 12, Color.FromHex("#2E9E4A"))
            .Build("Tree");
        var white = new Material("Vertex colours", Color.White);
        // Both trees use the same mesh and material objects, so a change to either object would
        // show on both.
        AddShape(scene, "Tree", tree, white, new Vector3(-1.8f, 0f, 4.5f), 0f);
        AddShape(scene, "Tree", tree, white, new Vector3(2.2f, 0f, 6f), 0f);
        AddShape(scene, "Ball", MeshBuilder.Sphere(0.45f, 20, 12), new Material("Ball", Color.FromHex("#E5484D")), new Vector3(1.7f, 0.45f, -1.2f), 0f);
    }

    /// <summary>
    /// Makes one object with the two components a visible solid has here: the filter holds the
    /// mesh, the renderer its material. Only the turn about the vertical axis can be chosen, in
    /// degrees; the other two angles are set to zero.
    /// </summary>
    private static void AddShape(Scene scene, string name, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        obj.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        obj.AddComponent<MeshRenderer>(r => r.Material = material);
    }
}
