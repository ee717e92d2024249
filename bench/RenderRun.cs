using System.Diagnostics;
using Raylib_cs;
using TerraRace.App;
using TerraRace.Engine.Core;
using TerraRace.Engine.Window;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;

namespace TerraRace.Bench;

/// <summary>
/// <c>xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet run --project bench -c Release -- render</c>: the race view in a
/// 1280x720 window, without vertical sync or a frame cap. Draw calls per frame, and the frame time of the race view
/// against an empty raylib frame (clear and swap) timed in the same run.
/// </summary>
internal static class RenderRun
{
    public const int DefaultFrames = 300;
    public const int LevelNumber = 13;

    /// <summary><c>render [FRAMES]</c>: FRAMES frames of racing measured (300 by default).</summary>
    public static int Run(int frames = DefaultFrames)
    {
        var data = Path.Combine(Path.GetTempPath(), "terrarace-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1, Headless = false, LogToStandardError = false });
            using var window = GameWindow.Open(new WindowSettings { Resizable = false });
            runtime.Application.VSyncCount = 0;
            runtime.Application.TargetFrameRate = -1;
            Raylib.SetTargetFPS(0);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);

            var emptyBefore = EmptyFrames();
            var content = GameContent.Load(runtime, BenchGame.ContentRoot);
            GameScene.Register(runtime, content);
            runtime.Prefs.SetInt(LevelController.CurrentLevelKey, LevelNumber - 1);
            runtime.LoadSceneNow(GameScene.Name);
            var driver = new RaceDriver(runtime, SimulationPolicy.Perfect, seed: 1);
            window.Run(runtime, 1);
            driver.PressStart();
            while (!driver.Started || driver.RaceSeconds < 3)
            {
                window.Run(runtime, 1);
                driver.Step();
            }

            var times = new double[frames];
            var draws = new int[frames];
            var watch = new Stopwatch();
            long allocated = 0;
            var allocating = 0;
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                window.Run(runtime, 1);
                times[i] = watch.Elapsed.TotalMilliseconds;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                if (bytes > 0) allocating++;
                draws[i] = runtime.Graphics.DrawCallsLastFrame;
                driver.Step();
            }
            var emptyAfter = EmptyFrames();

            var empty = Median([.. emptyBefore, .. emptyAfter]);
            var race = Median(times);
            Console.WriteLine($"window {window.Width}x{window.Height}, level {LevelNumber}, {frames} frames of racing from {driver.RaceSeconds - frames / 60.0:0}s on");
            Console.WriteLine($"draw calls per frame: median {Median([.. draws.Select(d => (double)d)]):0}, max {draws.Max()}");
            Console.WriteLine($"race frame: median {race:0.00} ms, 95th percentile {Percentile(times, 0.95):0.00} ms");
            Console.WriteLine($"empty frame: median {empty:0.00} ms");
            Console.WriteLine($"ratio race / empty: {race / empty:0.0}");
            Console.WriteLine($"allocated per race frame (the game's frame, not the simulated player): {(double)allocated / frames:0} B; {allocating} of the {frames} frames allocated");
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static double[] EmptyFrames()
    {
        var times = new double[DefaultFrames];
        var watch = new Stopwatch();
        for (var i = 0; i < times.Length; i++)
        {
            watch.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(p * (sorted.Length - 1)))];
    }
}
