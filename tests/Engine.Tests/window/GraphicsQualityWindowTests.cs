/*
 * Draws one fixed scene through a real window at several quality levels and checks both the
 * reported quality and the saved pixels. Each test makes a Runtime and a window on the window
 * thread, fills the scene with BuildScene and lets window.Run draw a few frames into a PNG in a
 * temporary folder. What the asserts need leaves the lambda through captured locals, because
 * runtime and window are disposed at its end. CheckPicture then reads the PNG; its pixel positions
 * hold only for this camera, these shapes and a 320x180 window, so they change together.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.Tests.UI;
using TerraRace.Engine.Window;
using Color = TerraRace.Engine.Rendering.Color;
using Material = TerraRace.Engine.Rendering.Material;

namespace TerraRace.Engine.Tests.Window;

[Collection(RaylibCollection.Name)]
[Trait("Category", "Window")]
public class GraphicsQualityWindowTests
{
    /// <summary>
    /// The box scene at each setting: the window knows its renderer and
    /// multisampling, and every level fills the whole window with the same picture (the low level's half-size world
    /// stretched over it, the sky behind the world in every corner).
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Auto)]
    public void Every_level_draws_the_whole_world_over_the_whole_window(GraphicsQuality setting)
    {
        Display.Require();
        using var folder = new TempFolder("quality-window");
        var shot = folder.Combine("shot.png");
        string? renderer = null;
        var multisampled = false;
        // Filled inside the lambda below; the asserts run after the window and the runtime are
        // gone.
        RenderQuality quality = default;
        var log = new List<string>();
        WindowThread.Run(() =>
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = folder.Combine("data"), Seed = 1, Headless = false, LogToStandardError = false, CaptureLog = true });
            using var window = GameWindow.Open(new WindowSettings { Width = 320, Height = 180, Resizable = false, Quality = setting });
            BuildScene(runtime);
            window.Run(runtime, 3, shot);
            renderer = window.Renderer;
            multisampled = window.Multisampled;
            quality = runtime.Graphics.Quality;
            // Copies the messages out as strings while the runtime and its log are still alive.
            log.AddRange(runtime.Log.Entries.Select(e => e.Message));
        });

        Assert.False(string.IsNullOrEmpty(renderer));
        // The expectation depends on the machine: the renderer the window reported decides whether
        // the software or the hardware variant of the setting is expected.
        var expected = RenderQuality.For(setting, RenderQuality.IsSoftwareRenderer(renderer));
        Assert.Equal(expected.Multisampling, multisampled);
        // Multisampling was compared on its own just above, so a mismatch there fails by itself
        // and this line speaks for the remaining fields.
        Assert.Equal(expected with { Multisampling = multisampled }, quality);
        Assert.Single(log, l => l.StartsWith("Graphics: ", StringComparison.Ordinal));
        // The line names the setting asked for, so Auto is logged as Auto, while its end describes
        // the quality really in use.
        Assert.Contains(log, l => l.StartsWith($"Graphics: {setting} on ", StringComparison.Ordinal) && l.EndsWith(quality.Describe(), StringComparison.Ordinal));

        CheckPicture(shot);
    }

    [Fact]
    public void A_level_chosen_while_the_window_runs_draws_the_same_world_from_the_next_frame()
    {
        Display.Require();
        using var folder = new TempFolder("quality-switch");
        var shots = new List<(GraphicsQuality Level, string File)>();
        WindowThread.Run(() =>
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = folder.Combine("data"), Seed = 1, Headless = false, LogToStandardError = false });
            using var window = GameWindow.Open(new WindowSettings { Width = 320, Height = 180, Resizable = false, Quality = GraphicsQuality.Medium });
            BuildScene(runtime);
            // Starts at the level the window opened with, and reaches Low twice, once from Medium
            // and once from High.
            foreach (var level in (GraphicsQuality[])[GraphicsQuality.Medium, GraphicsQuality.Low, GraphicsQuality.High, GraphicsQuality.Low])
            {
                runtime.Graphics.ApplySetting(level);
                // The count in front keeps the two Low pictures apart: 1-Low.png and 3-Low.png.
                var file = folder.Combine($"{shots.Count}-{level}.png");
                // The same window and runtime carry on through the loop, so each picture shows a
                // switch and not a fresh start.
                window.Run(runtime, 2, file);
                Assert.Equal(level, runtime.Graphics.Quality.Level);
                shots.Add((level, file));
            }
        });
        foreach (var (_, file) in shots) CheckPicture(file);
    }

    /// <summary>A red box on a green floor under a blue-to-white sky, both unlit, seen from in front.</summary>
    private static void BuildScene(Runtime runtime)
    {
        // The scene's own builder is empty, so the picture holds only what is created below.
        runtime.RegisterScene("Box", _ => { });
        runtime.LoadSceneNow("Box");
        runtime.Graphics.Sky = new SkyMaterial("Sky", new Color(0.1f, 0.2f, 0.9f), new Color(0.9f, 0.95f, 1f));
        var camera = runtime.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        // At the height of the box's centre and six units in front of it, which puts the box in
        // the middle of the picture.
        camera.Transform.Position = new Vector3(0f, 1.5f, -6f);
        camera.AddComponent<Camera>();
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The floor is 0.2 thick around y -0.5, so its top is at -0.4; the box spans 0.75 to 2.25
        // and hovers above it.
        floor.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(new Vector3(6f, 0.2f, 30f)));
        // Unlit keeps the material's colour free of shading, so CheckPicture can compare the pixel
        // with the same numbers.
        floor.AddComponent<MeshRenderer>(m => m.Material = new Material("Floor", new Color(0.2f, 0.8f, 0.2f)) { Unlit = true });
        var box = runtime.CreateObject("Box");
        box.Transform.Position = new Vector3(0f, 1.5f, 0f);
        box.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(new Vector3(1.5f, 1.5f, 1.5f)));
        box.AddComponent<MeshRenderer>(m => m.Material = new Material("Box", new Color(0.9f, 0.1f, 0.1f)) { Unlit = true });
    }

    private static void CheckPicture(string shot)
    {
        using var picture = new TerraRace.Tests.Shot(shot);
        // Eight rows above the centre of the picture (160, 90), well inside the box. The colours
        // repeat those of BuildScene, with a tolerance of 30.
        Assert.True(picture.Near(new Vector2(160f, 82f), new Color(0.9f, 0.1f, 0.1f), 30), $"the box: {picture.At(new Vector2(160f, 82f))}");
        Assert.True(picture.Near(new Vector2(160f, 172f), new Color(0.2f, 0.8f, 0.2f), 30), $"the floor: {picture.At(new Vector2(160f, 172f))}");
        // Both top corners, two pixels in from the edge. The sky's first colour is about (26, 51,
        // 230), so high blue with low red tells it from the whitish second colour and from an
        // empty picture.
        foreach (var corner in (Vector2[])[new(2f, 2f), new(317f, 2f)])
            Assert.True(picture.At(corner).B > 200 && picture.At(corner).R < 120, $"the sky at {corner}: {picture.At(corner)}");
        // Low's world ends nowhere short of the window's edge.
        Assert.True(picture.At(new Vector2(317f, 177f)).B > 150 || picture.At(new Vector2(317f, 177f)).G > 150, $"the far corner: {picture.At(new Vector2(317f, 177f))}");
    }
}
