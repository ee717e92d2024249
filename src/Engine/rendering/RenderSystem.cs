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
    private int _triangles;
    private RenderQuality _quality = RenderQuality.High;
    private readonly QualityGovernor _governor = new();
    private bool _disposed;

    private static readonly Comparison<DrawItem> s_farToNear = static (a, b) => b.Distance != a.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);
    private static readonly Comparison<DrawItem> s_nearToFar = static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order);

    internal readonly struct DrawItem(Mesh mesh, Material material, Matrix4x4 world, float distance, int order)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Material Material = material;
        public readonly Matrix4x4 World = world;
        public readonly float Distance = distance;

        // Ties keep the renderers' order, so equal distances never swap from frame to frame.
        public readonly int Order = order;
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

    /// <summary>Triangles of the meshes the last finished frame drew (particles and the UI not counted).</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>
    /// How the world is drawn: lighting per pixel or per vertex, and at what share of the window's resolution; both
    /// apply from the next frame. Multisampling is the window's, fixed when it opens.
    /// </summary>
    public RenderQuality Quality
    {
        get => _quality;
        set
        {
            if (value.ResolutionScale is not (> 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value.ResolutionScale, "The resolution scale must be above 0 and at most 1.");
            _quality = value;
        }
    }

    /// <summary>The graphics setting in force (the window's, until <see cref="ApplySetting"/> changes it).</summary>
    public GraphicsQuality Setting { get; private set; } = GraphicsQuality.Auto;

    /// <summary>GL_RENDERER of the window's context; null headless or when it could not be read.</summary>
    public string? RendererName { get; private set; }

    /// <summary>Whether the window has multisampling; it cannot change until the window is opened again.</summary>
    public bool WindowMultisampled { get; private set; }

    /// <summary>Raised when <see cref="Quality"/> changes by a setting or by stepping down.</summary>
    public event Action<RenderQuality>? QualityChanged;

    /// <summary>Called by the window when it starts running this runtime: the quality its setting gives on its renderer, logged once.</summary>
    internal void AttachWindow(GraphicsQuality setting, string? renderer, bool multisampled)
    {
        RendererName = renderer;
        WindowMultisampled = multisampled;
        var software = RenderQuality.IsSoftwareRenderer(renderer);
        Setting = setting;
        Quality = RenderQuality.For(setting, software) with { Multisampling = multisampled };
        _governor.Reset();
        var on = renderer is null ? "an unknown renderer" : software ? $"{renderer}, a software renderer" : renderer;
        _runtime.Log.Info($"Graphics: {setting} on {on}: {Quality.Describe()}");
    }

    /// <summary>
    /// A new graphics setting from the settings screen: the lighting and the resolution change at once; the
    /// window's multisampling only when it opens again (logged).
    /// </summary>
    public void ApplySetting(GraphicsQuality setting)
    {
        if (!Enum.IsDefined(setting)) throw new ArgumentOutOfRangeException(nameof(setting), setting, "No such graphics setting.");
        Setting = setting;
        var wanted = RenderQuality.For(setting, RenderQuality.IsSoftwareRenderer(RendererName));
        var next = wanted with { Multisampling = WindowMultisampled };
        _governor.Reset();
        if (next == _quality) return;
        Quality = next;
        var later = wanted.Multisampling != WindowMultisampled ? $"; multisampling {(wanted.Multisampling ? "on" : "off")} from the next start" : "";
        _runtime.Log.Info($"Graphics: {setting}: {next.Describe()}{later}");
        QualityChanged?.Invoke(next);
    }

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

    /// <summary>
    /// As <see cref="CreateTexture"/>, the pixels made by <paramref name="pixels"/> only when the texture is made
    /// (<see cref="Texture2DAsset.Make"/>, or <see cref="Sprite.Ready"/> of a sprite of it).
    /// </summary>
    public Texture2DAsset CreateTextureLater(string name, int width, int height, Func<Color[]> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        var texture = RaylibContext.WindowOpen ? Texture2DAsset.Deferred(name, width, height, () => Texture2DAsset.Upload(width, height, pixels())) : Texture2DAsset.Placeholder(name, width, height);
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
                _gpu = new RaylibBackend(_quality.PixelLighting);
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
        if (WorldHidden) return;
        gpu.PixelLighting = _quality.PixelLighting;
        int width = ScreenWidth, height = ScreenHeight;
        gpu.BeginScaled(width, height, MainCamera is null ? 1f : _quality.ResolutionScale, out var scaledWidth, out var scaledHeight);
        Render(gpu, scaledWidth, scaledHeight, count: true);
        gpu.EndScaled(width, height);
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
        if (_gpu is not null && Setting == GraphicsQuality.Auto && _quality.Level != GraphicsQuality.Low) WatchFrameTime();
        WorldHidden = false;
        DrawCallsLastFrame = _drawCalls;
        _drawCalls = 0;
        TrianglesLastFrame = _triangles;
        _triangles = 0;
        _frame++;
    }

    /// <summary>On Auto, a machine whose frames stay over the budget for a few seconds gets the next lower level.</summary>
    private void WatchFrameTime()
    {
        var budget = _runtime.Application.TargetFrameRate > 0 ? 1f / _runtime.Application.TargetFrameRate : 1f / 60f;
        if (!_governor.Add(_runtime.Time.RealDeltaTime, budget, out var median)) return;
        var next = _quality.StepDown() with { Multisampling = WindowMultisampled };
        Quality = next;
        _runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Graphics: frames took {median * 1000f:0} ms, over the {budget * 1000f:0.0} ms budget, for {QualityGovernor.WindowSeconds:0} s: stepping down to {next.Describe()}"));
        QualityChanged?.Invoke(next);
    }

    void IEngineSystem.SceneLoaded(Scene scene)
    {
        _governor.Reset();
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
        Material? gradient = null;
        if (camera is null || camera.ClearFlags == CameraClearFlags.Skybox)
        {
            backend.Clear(sky?.Color ?? Color.Black);
            if (sky is SkyMaterial) gradient = sky;
        }
        else
        {
            backend.Clear(camera.BackgroundColor);
        }
        if (camera is null && gradient is not null) calls += backend.DrawSky(gradient, width, height);
        if (camera is not null)
        {
            var view = ViewFor(camera, (float)width / height);
            Collect(view);
            backend.Begin3D(view);
            if (gradient is not null && backend.SkyFirst) calls += backend.DrawSky(gradient, width, height);
            calls += DrawCollected(backend, backend.SkyFirst ? null : gradient, width, height);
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
            if (material.IsTransparent) _transparent.Add(new DrawItem(mesh, material, world, Vector3.DistanceSquared(bounds.Center, view.Position), _transparent.Count));
            else _opaque.Add(new DrawItem(mesh, material, world, Vector3.Distance(bounds.Center, view.Position) + bounds.Extents.Length(), _opaque.Count));
        }
        // Opaque surfaces by how far they reach, near first, so the ground and the backdrop are drawn last and the
        // depth test skips the pixels already covered; see-through ones far to near so they blend right.
        if (_opaque.Count > 1) _opaque.Sort(s_nearToFar);
        if (_transparent.Count > 1) _transparent.Sort(s_farToNear);
    }

    private int DrawCollected(IDrawBackend backend, Material? skyBehind, int width, int height)
    {
        var calls = 0;
        var triangles = 0;
        foreach (var item in _opaque)
        {
            calls += backend.DrawMesh(item.Mesh, item.Material, item.World);
            triangles += item.Mesh.TriangleCount;
        }
        if (skyBehind is not null) calls += backend.DrawSky(skyBehind, width, height);
        foreach (var item in _transparent)
        {
            calls += backend.DrawMesh(item.Mesh, item.Material, item.World);
            triangles += item.Mesh.TriangleCount;
        }
        _triangles += triangles;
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
