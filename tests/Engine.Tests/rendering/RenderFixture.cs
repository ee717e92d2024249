/*
 * Gives the rendering tests a runtime of their own and a draw backend that needs no window. xUnit
 * makes a new instance of the test class per case, so each starts with an empty scene, the same
 * seed and its own data directory, and Dispose cleans up after it. Tests place objects with
 * AddCamera and AddShape, run frames with Tick, or render into a RecordingBackend and inspect its
 * lists.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Tests.Rendering;

/// <summary>A fresh headless runtime with a loaded empty scene and helpers to place cameras and shapes.</summary>
public abstract class RenderFixture : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run in parallel out of each other's directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "terrarace-render-" + Guid.NewGuid().ToString("N"));

    protected RenderFixture()
    {
        // The particle tests compare against a second runtime made with seed 1, so this seed must
        // stay the same as theirs.
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = _dir, Seed = 1, Headless = true, LogToStandardError = false, CaptureLog = true });
        Runtime.RegisterScene("Test", _ => { });
        Runtime.LoadSceneNow("Test");
    }

    protected Runtime Runtime { get; }

    protected RenderSystem Graphics => Runtime.Graphics;

    protected void Tick(int frames = 1) => Runtime.RunFrames(frames);

    /// <summary>A camera at <paramref name="position"/> looking along +z (or <paramref name="euler"/>).</summary>
    protected Camera AddCamera(Vector3 position, Vector3? euler = null, string tag = Camera.MainCameraTag)
    {
        var obj = Runtime.CreateObject("Camera");
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler ?? Vector3.Zero;
        return obj.AddComponent<Camera>();
    }

    protected MeshRenderer AddShape(string name, Vector3 position, Mesh? mesh = null, Material? material = null, Transform? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        // The position is set after the parent and is in world space, so a child lands exactly
        // here wherever its parent is.
        obj.Transform.Position = position;
        // Without a given mesh each shape gets a new box, so shapes at the same place can still be
        // told apart by their mesh.
        obj.AddComponent<MeshFilter>(f => f.Mesh = mesh ?? MeshBuilder.Box(Vector3.One));
        return obj.AddComponent<MeshRenderer>(r => r.Material = material ?? new Material(Color.White));
    }

    public void Dispose()
    {
        // The runtime goes first, so that it is finished with the directory before that is
        // deleted.
        Runtime.Dispose();
        GC.SuppressFinalize(this);
        // A directory that is missing or still in use raises an IOException, which is swallowed so
        // that cleanup cannot fail a test that passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A draw backend that records what it was asked to draw.</summary>
internal sealed class RecordingBackend : IDrawBackend
{
    /// <summary>
    /// The matrix is a copy from the time of drawing, but mesh and material are references and show
    /// later changes.
    /// </summary>
    public List<(Mesh Mesh, Material Material, Matrix4x4 World)> Meshes { get; } = [];
    public List<ParticleEffect> Effects { get; } = [];
    public List<Material> Skies { get; } = [];
    public List<Color> Clears { get; } = [];

    /// <summary>"sky" and "mesh", in the order they were drawn.</summary>
    public List<string> Order { get; } = [];
    public int Begins { get; private set; }
    public int Ends { get; private set; }

    public void Clear(Color color) => Clears.Add(color);

    /// <summary>
    /// The draw methods return 1, the number of draw calls made. These returns add up to the render
    /// system's count, so the expected totals in the tests are simply the number of things drawn.
    /// </summary>
    public int DrawSky(Material sky, int width, int height)
    {
        Skies.Add(sky);
        Order.Add("sky");
        return 1;
    }

    /// <summary>
    /// False asks for the sky after the opaque meshes, and the expected draw order in the tests
    /// depends on it.
    /// </summary>
    public bool SkyFirst => false;

    public void Begin3D(in ViewSetup view) => Begins++;

    public int DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
        Meshes.Add((mesh, material, world));
        Order.Add("mesh");
        return 1;
    }

    /// <summary>
    /// Effects are kept in their own list and leave no entry in Order.
    /// </summary>
    public int DrawParticles(ParticleEffect effect, in ViewSetup view)
    {
        Effects.Add(effect);
        return 1;
    }

    public void End3D() => Ends++;
}
