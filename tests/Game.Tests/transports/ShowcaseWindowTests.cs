/*
 * Renders the vehicle models in a real window and checks the saved pictures for plausible content.
 * The test picks a folder, runs Photograph on a thread of its own and, once that has ended, passes
 * each picture to Check. Photograph opens the window, has Build set up the scene and then moves
 * one camera through the views. The views and Build both take their positions from Place, so the
 * cameras stay aimed at the vehicles when the layout changes.
 */
using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.Window;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;
using Color = TerraRace.Engine.Rendering.Color;
using Material = TerraRace.Engine.Rendering.Material;
using Transform = TerraRace.Engine.Core.Transform;

namespace TerraRace.Game.Tests.Transports;

/// <summary>
/// Every vehicle model parked on a lawn, the boats in a pond, photographed from in front: the whole line-up and
/// each vehicle close up. Set <see cref="FolderVariable"/> to a folder to keep the pictures there for people to look at.
/// </summary>
[Collection("raylib")]
[Trait("Category", "Window")]
public sealed class ShowcaseWindowTests
{
    public const string FolderVariable = "TERRARACE_SHOWCASE_DIR";

    /// <summary>
    /// Static fields are initialised in the order they are written, so both rows must stay above
    /// the list of views that reads them. The index in a row decides the column.
    /// </summary>
    private static readonly ETransportType[] s_front = [ETransportType.Car, ETransportType.Buggy, ETransportType.Bur, ETransportType.Byke, ETransportType.Bycicle];
    private static readonly ETransportType[] s_back = [ETransportType.Train, ETransportType.Ship, ETransportType.Kayak, ETransportType.Helicopter, ETransportType.Deltaplan];
    private const float Spacing = 8f;
    private const float BackRow = 14f;

    /// <summary>Each view: its name, where the camera stands and the point it looks at. The line-up, then each vehicle close up from its front right.</summary>
    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] s_views =
    [
        ("vehicles", new Vector3(-14f, 14f, 42f), new Vector3(0f, 0.5f, 7f)),
        .. s_front.Select((t, i) => CloseUp(t, Place(0, i))),
        .. s_back.Select((t, i) => CloseUp(t, Place(1, i))),
    ];

    /// <summary>
    /// Centres five columns on x = 0: index 0 stands at x = -16, index 2 at 0 and index 4 at 16.
    /// </summary>
    private static Vector3 Place(int row, int index) => new((index - 2) * Spacing, 0f, row * BackRow);

    private static (string, Vector3, Vector3) CloseUp(ETransportType type, Vector3 at)
    {
        // Scales the camera's distance and aim height to the model. A car at (-16, 0, 0) with size
        // 1 is seen from (-19.8, 2.4, 5.2); 1.8 moves the camera back for large vehicles and 0.75
        // brings it closer for bikes.
        var size = type switch
        {
            ETransportType.Helicopter or ETransportType.Deltaplan or ETransportType.Train => 1.8f,
            ETransportType.Bycicle or ETransportType.Byke => 0.75f,
            _ => 1f,
        };
        return ($"vehicle-{type}", at + new Vector3(-3.8f, 2.4f, 5.2f) * size, at + new Vector3(0f, 0.9f * size, 0f));
    }

    [Fact]
    public void Every_vehicle_shows_on_the_lawn()
    {
        Display.Require();
        using var scratch = new TempFolder("showcase");
        // An unset or empty variable sends the pictures to the scratch folder, which is disposed
        // of when the test ends.
        var folder = Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } keep ? keep : scratch.Combine("pictures");
        Directory.CreateDirectory(folder);
        var files = s_views.Select(v => Path.Combine(folder, $"{v.Name}.png")).ToArray();
        // With a folder that is kept, pictures from an earlier run would satisfy Check even if
        // this run saved none.
        foreach (var file in files.Where(File.Exists)) File.Delete(file);
        Exception? failure = null;
        // An exception that escaped this thread would end the whole test process, so it is stored
        // and rethrown on the test thread after the join, with the original as inner exception.
        var thread = new Thread(() =>
        {
            try
            {
                Photograph(scratch.Combine("data"), files);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the showcase window failed", failure);
        foreach (var file in files) Check(file);
    }

    /// <summary>All raylib work, on the calling thread: one window, one runtime, a few frames per view.</summary>
    private static void Photograph(string data, string[] files)
    {
        GameStatus.Reset();
        // The window is disposed when the method returns, after the finally block, so the runtime
        // can release its resources while the window is still open.
        using var window = GameWindow.Open(new WindowSettings { Resizable = false, Title = "TerraRace vehicles" });
        var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1, Headless = false, LogToStandardError = false, CaptureLog = true });
        try
        {
            _ = runtime.Graphics;
            Transform? camera = null;
            // The callback runs when the scene is loaded and fills in the camera, which the loop
            // below relies on.
            runtime.RegisterScene("Showcase", scene => camera = Build(scene));
            runtime.LoadSceneNow("Showcase");
            for (var v = 0; v < s_views.Length; v++)
            {
                var (_, eye, target) = s_views[v];
                camera!.Position = eye;
                var look = Vector3.Normalize(target - eye);
                // Turns the viewing direction into pitch and yaw, where looking down is a positive
                // pitch and yaw 0 looks along +z. For the line-up the direction (14, -13.5, -35)
                // gives a pitch of about 20 and a yaw of about 158 degrees.
                camera.EulerAngles = new Vector3(-MathF.Asin(look.Y) * MathUtil.Rad2Deg, MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg, 0f);
                for (var frame = 0; frame < 8; frame++)
                {
                    Raylib.BeginDrawing();
                    runtime.Tick(1f / 60f);
                    // The eighth frame is saved, after the scene has had some ticks with the new
                    // camera. It must happen before EndDrawing, which swaps the buffers.
                    if (frame == 7) GameWindow.SaveScreen(files[v]);
                    Raylib.EndDrawing();
                }
            }
        }
        finally
        {
            runtime.Dispose();
            GameStatus.Reset();
        }
    }

    private static void Check(string file)
    {
        Assert.True(File.Exists(file), $"no picture at {file}");
        // The image is decoded into ordinary memory, so this works after the window has closed,
        // but it has to be unloaded by hand.
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<int>();
            var lawn = 0;
            var other = 0;
            for (var y = 0; y < image.Height; y += 2)
            {
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    // A pixel is lawn if green leads both red and blue by more than 25; the grass
                    // colour (124, 196, 90) does. Other pixels count only below the top third,
                    // which keeps most of the sky out. Every second pixel each way gives 230400
                    // samples, so the limits below are about 1 and 2 percent.
                    if (c.G > c.R + 25 && c.G > c.B + 25) lawn++;
                    else if (y > image.Height / 3) other++;
                }
            }
            Assert.True(colours.Count > 150, $"only {colours.Count} colours in {file}");
            Assert.True(lawn > 2000, $"no lawn in {file}");
            Assert.True(other > 5000, $"hardly any vehicle pixels in {file}: {other}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Transform Build(Scene scene)
    {
        var runtime = scene.Runtime;
        runtime.Graphics.Sky = new SkyMaterial("Showcase sky", Color.FromHex("#4A90E8"), Color.FromHex("#D6ECFF"));
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c => c.FieldOfView = 50f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 200f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(1f, 0.96f, 0.9f) * 0.75f);

        var lawn = scene.CreateObject("Lawn");
        lawn.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Plane(120f, 120f));
        lawn.AddComponent<MeshRenderer>(r => r.Material = new Material("Grass", Color.FromHex("#7CC45A")));
        var ground = scene.CreateObject("Ground");
        // A box 1 high centred at -0.5 has its top at y = 0, level with the visible lawn, so
        // vehicles come to rest on the grass.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(120f, 1f, 120f));
        var pond = scene.CreateObject("Pond");
        // Centred between the ship at x = -8 and the kayak at x = 0, and 20 wide, so it ends short
        // of the train at -16 and the helicopter at 8. The small lift keeps it from flickering
        // against the lawn.
        pond.Transform.Position = new Vector3(-Spacing * 0.5f, 0.02f, BackRow);
        pond.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Plane(Spacing * 2f + 4f, 7f));
        pond.AddComponent<MeshRenderer>(r => r.Material = new Material("Water", Color.FromHex("#3FA7E0")));

        var tuning = VehicleTuningTable.Load(RepoContent.Root);
        for (var row = 0; row < 2; row++)
        {
            var types = row == 0 ? s_front : s_back;
            for (var i = 0; i < types.Length; i++)
            {
                var type = types[i];
                var template = TransportTemplates.Build(runtime, type, tuning.Find(type));
                var y = type switch
                {
                    ETransportType.Ship => -0.4f, // on its waterline in the pond
                    ETransportType.Kayak => 0f,
                    ETransportType.Helicopter => 0.6f,
                    _ => 0f,
                };
                var at = Place(row, i) + new Vector3(0f, y, 0f);
                var vehicle = runtime.Instantiate(template, at, Quaternion.Identity);
                // The pond is just a picture without water physics, and the ground box lies
                // beneath it. Kinematic bodies are not moved by gravity or contacts, so the ship
                // stays sunk to its waterline and the helicopter stays in the air.
                if (type is ETransportType.Ship or ETransportType.Kayak or ETransportType.Helicopter) vehicle._rb!.IsKinematic = true;
            }
        }
        return camera.Transform;
    }
}
