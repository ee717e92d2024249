using System.Diagnostics;
using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// Draws the 3D world of a runtime through its main camera: the sky, every enabled renderer whose bounds touch the
/// view (opaque first, then see-through ones from far to near), then particle effects. Counts draw calls. It is the
/// first system to draw each frame, so systems added later (the UI) draw on top. Reach it as <see cref="Runtime.Graphics"/>.
/// </summary>
public sealed class RenderSystem : IEngineSystem, IDisposable
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private readonly Runtime _runtime;
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<ParticleEffect> _effects = [];
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<Texture2DAsset> _textures = [];
    private RaylibBackend? _gpu;
    private bool _gpuFailed;
    private long _frame;
    private long _lastSceneLoadFrame;
    private int _drawCalls;
    private bool _disposed;

    private static readonly Comparison<DrawItem> s_farToNear = static (a, b) => b.Distance.CompareTo(a.Distance);

    internal readonly struct DrawItem(Mesh mesh, Material material, Matrix4x4 world, float distance)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Material Material = material;
        public readonly Matrix4x4 World = world;
        public readonly float Distance = distance;
    }

    internal RenderSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Drawn behind everything when the camera clears to the sky: a <see cref="SkyMaterial"/> gradient, or a plain material's colour.</summary>
    public Material? Sky { get; set; } = new SkyMaterial("Default sky", new Color(0.35f, 0.62f, 0.95f), new Color(0.82f, 0.92f, 1f));

    /// <summary>Light every surface gets whatever way it faces.</summary>
    public Color AmbientColor { get; set; } = new(0.52f, 0.54f, 0.6f);

    /// <summary>Used when no <see cref="Light"/> is enabled: the direction light travels, and its colour.</summary>
    public Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));

    public Color DefaultLightColor { get; set; } = new(0.62f, 0.6f, 0.56f);

    /// <summary>Draw calls of the last finished frame: our mesh draws, the sky, one per particle effect, and whatever other systems added.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Draw calls so far in this frame.</summary>
    public int DrawCallsThisFrame => _drawCalls;

    /// <summary>Size of the screen in headless runs (aspect for cameras and culling).</summary>
    public int HeadlessScreenWidth { get; set; } = DefaultScreenWidth;

    public int HeadlessScreenHeight { get; set; } = DefaultScreenHeight;

    public int ScreenWidth => RaylibContext.WindowOpen ? Math.Max(1, Raylib_cs.Raylib.GetRenderWidth()) : HeadlessScreenWidth;

    public int ScreenHeight => RaylibContext.WindowOpen ? Math.Max(1, Raylib_cs.Raylib.GetRenderHeight()) : HeadlessScreenHeight;

    public float ScreenAspect => (float)ScreenWidth / ScreenHeight;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled renderers, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Meshes currently on the GPU.</summary>
    public int UploadedMeshCount => _gpu?.Meshes.Count ?? 0;

    /// <summary>Other systems (the UI) add the draw calls they issue, so the frame's count is complete.</summary>
    public void AddDrawCalls(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _drawCalls += count;
    }

    /// <summary>The draw calls the current scene would take through the main camera now; works headless.</summary>
    public int CountDrawCalls() => Render(CountingBackend.Instance, ScreenWidth, ScreenHeight, count: false);

    /// <summary>Loads a texture owned by the render system (unloaded when the runtime is disposed).</summary>
    public Texture2DAsset LoadTexture(string path)
    {
        var texture = Texture2DAsset.Load(path);
        _textures.Add(texture);
        return texture;
    }

    /// <summary>
    /// A texture owned by the render system made from <paramref name="pixels"/> (rows from the top); without a window
    /// it has the size but no pixels, like the icons.
    /// </summary>
    public Texture2DAsset CreateTexture(string name, int width, int height, ReadOnlySpan<Color> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height) throw new ArgumentException($"{width}x{height} pixels expected, got {pixels.Length}.", nameof(pixels));
        var texture = RaylibContext.WindowOpen ? Texture2DAsset.FromPixels(name, width, height, pixels) : Texture2DAsset.Placeholder(name, width, height);
        _textures.Add(texture);
        return texture;
    }

    /// <summary>Frees the GPU copy of a mesh now (it is uploaded again if drawn later).</summary>
    public void Release(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _gpu?.Meshes.Release(mesh);
    }

    internal void Adopt(Texture2DAsset texture) => _textures.Add(texture);

    /// <summary>The raylib backend, made on first use once a window exists; null headless or if the shader failed (logged once).</summary>
    internal RaylibBackend? Gpu
    {
        get
        {
            if (_gpu is not null || _gpuFailed || _disposed || !RaylibContext.WindowOpen) return _gpu;
            try
            {
                _gpu = new RaylibBackend();
            }
            catch (InvalidOperationException e)
            {
                _gpuFailed = true;
                _runtime.Log.Error($"3D drawing is off: {e.Message}");
            }
            return _gpu;
        }
    }

    internal long Frame => _frame;

    // ---- registration (components call these from OnEnable / OnDisable) ----

    internal void Register(Renderer r) => AddOnce(_renderers, r);
    internal void Unregister(Renderer r) => _renderers.Remove(r);
    internal void Register(Camera c) => AddOnce(_cameras, c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(Light l) => AddOnce(_lights, l);
    internal void Unregister(Light l) => _lights.Remove(l);
    internal void Register(ParticleEffect e) => AddOnce(_effects, e);
    internal void Unregister(ParticleEffect e) => _effects.Remove(e);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    // ---- frame ----

    void IEngineSystem.Draw()
    {
        if (Gpu is not { } gpu) return;
        gpu.Frame = _frame;
        UploadQueued(gpu);
        if (!WorldHidden) Render(gpu, ScreenWidth, ScreenHeight, count: true);
    }

    /// <summary>Whether this frame leaves the 3D world out (see <see cref="HideWorldThisFrame"/>).</summary>
    public bool WorldHidden { get; private set; }

    /// <summary>
    /// Leaves the 3D world (sky included) out of this frame's drawing, for a frame whose whole screen an opaque
    /// layer of the UI covers (a full-screen ad): the UI still draws. Call it before the frame draws (an Update or
    /// LateUpdate); it lasts that frame only.
    /// </summary>
    public void HideWorldThisFrame() => WorldHidden = true;

    // ---- uploads ahead of the first draw ----

    private readonly Queue<Mesh> _uploads = new();
    private readonly HashSet<Mesh> _queuedUploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _uploadScan = [];

    /// <summary>The time a frame spends at most on the uploads <see cref="Preload"/> queued (at least one is made per frame).</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(2);

    /// <summary>Meshes queued by <see cref="Preload"/> and not uploaded yet.</summary>
    public int PendingUploads => _uploads.Count;

    /// <summary>
    /// Queues the meshes of every renderer under <paramref name="root"/>, inactive and disabled ones too, that are not
    /// on the GPU yet, to be uploaded a few a frame before they are first drawn (a ride kept for a later switch, the
    /// fragments of an obstacle, the morphed copy of a box). Returns how many were queued; headless (no GPU) none.
    /// </summary>
    public int Preload(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (Gpu is not { } gpu) return 0;
        var queued = 0;
        _uploadScan.Clear();
        root.CollectInChildren(_uploadScan, includeInactive: true);
        foreach (var renderer in _uploadScan)
        {
            queued += Queue(gpu, renderer.CurrentMesh);
            // A box's morphed copy is made now too, not in the frame it first opens.
            if (renderer is SkinnedMeshRenderer skinned) queued += Queue(gpu, skinned.PrepareMorph());
        }
        _uploadScan.Clear();
        return queued;
    }

    private int Queue(RaylibBackend gpu, Mesh? mesh)
    {
        if (mesh is null || gpu.Meshes.Holds(mesh) || !_queuedUploads.Add(mesh)) return 0;
        _uploads.Enqueue(mesh);
        return 1;
    }

    /// <summary>
    /// <see cref="Preload"/> for every object of the runtime (templates left out), for a scene that has just been
    /// built or has built more of itself (a track made on its first frame). Returns how many meshes were queued.
    /// </summary>
    public int PreloadScene()
    {
        if (Gpu is null) return 0;
        var queued = 0;
        foreach (var obj in _runtime.Objects)
        {
            if (obj.Transform.Parent is null && !obj.IsTemplate) queued += Preload(obj);
        }
        return queued;
    }

    /// <summary>Whether the mesh is on the GPU as it is now; never headless.</summary>
    public bool IsUploaded(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return _gpu is { } gpu && gpu.Meshes.Holds(mesh);
    }

    private void UploadQueued(RaylibBackend gpu)
    {
        if (_uploads.Count == 0) return;
        var start = Stopwatch.GetTimestamp();
        do
        {
            var mesh = _uploads.Dequeue();
            _queuedUploads.Remove(mesh);
            if (mesh.TriangleCount > 0) gpu.Meshes.Get(mesh, _frame);
        }
        while (_uploads.Count > 0 && Stopwatch.GetElapsedTime(start) < UploadBudget);
    }

    void IEngineSystem.EndFrame()
    {
        WorldHidden = false;
        DrawCallsLastFrame = _drawCalls;
        _drawCalls = 0;
        _frame++;
    }

    void IEngineSystem.SceneLoaded(Scene scene)
    {
        // Meshes not drawn at all during the scene that just ended leave the GPU.
        _gpu?.Meshes.EvictUnusedSince(_lastSceneLoadFrame);
        _lastSceneLoadFrame = _frame;
        // The new scene's meshes go up a few a frame from now on, ahead of their first draw: a scene loaded under
        // a full-screen ad has them ready when the ad goes.
        PreloadScene();
    }

    /// <summary>One view of the world through the main camera into <paramref name="backend"/>; returns the draw calls.</summary>
    internal int Render(IDrawBackend backend, int width, int height, bool count)
    {
        var calls = 0;
        var camera = MainCamera;
        var sky = Sky;
        if (camera is null || camera.ClearFlags == CameraClearFlags.Skybox)
        {
            backend.Clear(sky?.Color ?? Color.Black);
            if (sky is SkyMaterial) calls += backend.DrawSky(sky, width, height);
        }
        else
        {
            backend.Clear(camera.BackgroundColor);
        }
        if (camera is not null)
        {
            var view = ViewFor(camera, (float)width / height);
            Collect(view);
            backend.Begin3D(view);
            calls += DrawCollected(backend);
            foreach (var effect in _effects)
            {
                if (effect.ParticleCount > 0 && effect.IsActiveAndEnabled) calls += backend.DrawParticles(effect, view);
            }
            backend.End3D();
        }
        if (count) _drawCalls += calls;
        return calls;
    }

    internal ViewSetup ViewFor(Camera camera, float aspect)
    {
        var (direction, color) = CurrentLight();
        return ViewSetup.From(camera, aspect, direction, color, AmbientColor);
    }

    internal (Vector3 Direction, Color Color) CurrentLight()
    {
        foreach (var l in _lights)
        {
            if (l.IsActiveAndEnabled) return (l.Direction, l.Color * l.Intensity);
        }
        return (DefaultLightDirection, DefaultLightColor);
    }

    private void Collect(in ViewSetup view)
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.CurrentMesh;
            var material = r.Material;
            if (mesh is null || material is null || mesh.TriangleCount == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            if (!view.Frustum.Intersects(bounds)) continue;
            if (material.IsTransparent) _transparent.Add(new DrawItem(mesh, material, world, Vector3.DistanceSquared(bounds.Center, view.Position)));
            else _opaque.Add(new DrawItem(mesh, material, world, 0f));
        }
        if (_transparent.Count > 1) _transparent.Sort(s_farToNear);
    }

    private int DrawCollected(IDrawBackend backend)
    {
        var calls = 0;
        foreach (var item in _opaque) calls += backend.DrawMesh(item.Mesh, item.Material, item.World);
        foreach (var item in _transparent) calls += backend.DrawMesh(item.Mesh, item.Material, item.World);
        _opaque.Clear();
        _transparent.Clear();
        return calls;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
        _gpu?.Dispose();
        _gpu = null;
    }
}
