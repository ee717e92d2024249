using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TerraRace.App;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.Window;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using RlMaterial = Raylib_cs.Material;

namespace TerraRace.Bench;

/// <summary>
/// <c>xvfb-run -a -s "-screen 0 1280x720x24 -noreset" taskset -c 11 dotnet bench/bin/Release/net10.0/TerraRace.Bench.dll render [--quality Q] [--scale S] [--frames N]</c>:
/// the race view of level 13 in a 1280x720 window at a graphics setting (auto by default), without vertical sync or
/// a frame cap. Per frame the CPU time of the whole process (the GL driver's threads included, so a software
/// renderer's work counts), then, in the same window, the same for an empty frame (clear and swap) and for comparable
/// geometry drawn the plain raylib way: the meshes the race view drew in one frame, with the same camera, through
/// raylib's default material and shader, over a cleared background.
/// </summary>
internal static class RenderRun
{
    public const int DefaultFrames = 300;
    public const int LevelNumber = 13;

    public static int Run(string[] args)
    {
        var frames = DefaultFrames;
        var quality = GraphicsQuality.Auto;
        float? scale = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--quality" && i + 1 < args.Length && RenderQuality.TryParse(args[i + 1], out quality)) i++;
            else if (args[i] == "--scale" && i + 1 < args.Length) scale = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (int.TryParse(args[i], CultureInfo.InvariantCulture, out var n)) frames = n;
            else
            {
                Console.Error.WriteLine($"render: unknown argument {args[i]} (render [--quality auto|low|medium|high] [--scale S] [--frames N])");
                return 2;
            }
        }
        return Run(frames, quality, scale);
    }

    /// <summary>FRAMES frames of racing at QUALITY; SCALE overrides the share of the window's resolution the 3D world is drawn at.</summary>
    public static int Run(int frames, GraphicsQuality quality, float? scale = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "terrarace-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1, Headless = false, LogToStandardError = false });
            using var window = GameWindow.Open(new WindowSettings { Resizable = false, Quality = quality });
            Raylib.SetTargetFPS(0);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);

            var content = GameContent.Load(runtime, BenchGame.ContentRoot);
            GameScene.Register(runtime, content);
            runtime.Prefs.SetInt(LevelController.CurrentLevelKey, LevelNumber - 1);
            runtime.LoadSceneNow(GameScene.Name);
            var driver = new RaceDriver(runtime, SimulationPolicy.Perfect, seed: 1);
            window.Run(runtime, 1);
            if (scale is { } share) runtime.Graphics.Quality = runtime.Graphics.Quality with { ResolutionScale = share };
            // The menu asks for 60 frames a second; the bench wants every frame as fast as it comes.
            runtime.Application.TargetFrameRate = -1;
            runtime.Application.VSyncCount = 0;
            driver.PressStart();
            while (!driver.Started || driver.RaceSeconds < 3)
            {
                window.Run(runtime, 1);
                driver.Step();
            }

            var times = new double[frames];
            var draws = new int[frames];
            var triangles = new int[frames];
            long allocated = 0;
            var allocating = 0;
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var cpu = CpuClock.Milliseconds();
                window.Run(runtime, 1);
                times[i] = CpuClock.Milliseconds() - cpu;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                if (bytes > 0) allocating++;
                draws[i] = runtime.Graphics.DrawCallsLastFrame;
                triangles[i] = runtime.Graphics.TrianglesLastFrame;
                driver.Step();
            }

            var geometry = ComparableGeometry.Capture(runtime);
            var empty = new double[DefaultFrames];
            var plain = new double[DefaultFrames];
            for (var i = 0; i < DefaultFrames; i++)
            {
                empty[i] = Timed(static () => Raylib.ClearBackground(Raylib_cs.Color.SkyBlue));
                plain[i] = Timed(geometry.Draw);
            }

            var race = Median(times);
            var floor = Median(plain);
            var graphics = runtime.Graphics;
            Console.WriteLine($"window {window.Width}x{window.Height}, renderer {window.Renderer ?? "unknown"}, setting {quality}: {graphics.Quality.Describe()}");
            Console.WriteLine($"level {LevelNumber}, {frames} frames of racing from {driver.RaceSeconds - frames / 60.0:0}s on");
            Console.WriteLine($"draw calls per frame: median {Median([.. draws.Select(d => (double)d)]):0}, max {draws.Max()}; triangles median {Median([.. triangles.Select(t => (double)t)]):0}");
            Console.WriteLine($"race frame CPU: median {race:0.00} ms, 95th percentile {Percentile(times, 0.95):0.00} ms");
            Console.WriteLine($"empty frame CPU (clear and swap): median {Median(empty):0.00} ms");
            Console.WriteLine($"comparable geometry CPU ({geometry.Draws} raylib draws of {geometry.Triangles} triangles, default shader, multisampling {(window.Multisampled ? "on" : "off")}): median {floor:0.00} ms");
            Console.WriteLine($"ratio race / comparable geometry: {race / floor:0.00}");
            Console.WriteLine($"allocated per race frame (the game's frame, not the simulated player): {(double)allocated / frames:0} B; {allocating} of the {frames} frames allocated");
            geometry.Dispose();
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static double Timed(Action draw)
    {
        var cpu = CpuClock.Milliseconds();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        return CpuClock.Milliseconds() - cpu;
    }

    internal static double Median(double[] values) => Percentile(values, 0.5);

    internal static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(p * (sorted.Length - 1)))];
    }

    /// <summary>The meshes one race frame drew, to be drawn again the plain raylib way.</summary>
    private sealed unsafe class ComparableGeometry : IDrawBackend, IDisposable
    {
        private readonly List<(Raylib_cs.Mesh Chunk, Raylib_cs.Color Color, Matrix4x4 Transform)> _items = [];
        private readonly RaylibBackend _meshes;
        private RlMaterial _material;
        private ViewSetup _view;

        private ComparableGeometry(RaylibBackend meshes)
        {
            _meshes = meshes;
            _material = Raylib.LoadMaterialDefault();
        }

        public int Draws => _items.Count;

        public int Triangles { get; private set; }

        public static ComparableGeometry Capture(Runtime runtime)
        {
            var graphics = runtime.Graphics;
            var capture = new ComparableGeometry(graphics.Gpu ?? throw new InvalidOperationException("No GPU backend."));
            graphics.Render(capture, graphics.ScreenWidth, graphics.ScreenHeight, count: false);
            return capture;
        }

        public void Draw()
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            // The game's camera, and nothing else of the game's drawing state.
            RaylibBackend.EnterView(_view);
            foreach (var (chunk, color, transform) in _items)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(chunk, _material, transform);
            }
            RaylibBackend.LeaveView();
        }

        public void Clear(Engine.Rendering.Color color) { }

        public int DrawSky(Engine.Rendering.Material sky, int width, int height) => 0;

        public bool SkyFirst => false;

        public void Begin3D(in ViewSetup view) => _view = view;

        public int DrawMesh(Engine.Rendering.Mesh mesh, Engine.Rendering.Material material, in Matrix4x4 world)
        {
            var chunks = _meshes.Meshes.Get(mesh, _meshes.Frame);
            foreach (var chunk in chunks) _items.Add((chunk, material.Color, Matrix4x4.Transpose(world)));
            Triangles += mesh.TriangleCount;
            return chunks.Length;
        }

        public int DrawParticles(ParticleEffect effect, in ViewSetup view) => 0;

        public void End3D() { }

        public void Dispose()
        {
            // Not UnloadMaterial: the default texture and shader are raylib's.
            Raylib.MemFree(_material.Maps);
            _material.Maps = null;
        }
    }
}
