using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Module.GeneralSDK;
using Module.GeneralSDK.Platform;
using TerraRace.App;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Engine.Window;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;

namespace TerraRace.Bench;

/// <summary>
/// <c>xvfb-run -a -s "-screen 0 1280x720x24 -noreset" taskset -c 3 dotnet run --project bench -c Release -- spikes [SECONDS] [--quality Q] [--frames FILE.tsv]</c>:
/// races back to back in a 1280x720 window at graphics setting Q (default auto) the way a player plays them (the Google Play build, so its consent
/// dialog and ads are drawn): the perfect player switching, bots switching, smashes, the win screen, its
/// interstitial and the next race's start, until SECONDS (60 by default) of race time are done. The game keeps its
/// own frame cap, so each frame is measured in CPU time of the whole process (the GL driver's threads count), beside
/// wall time, the main thread's allocations and garbage collections. Prints the percentiles and every frame after
/// the first second of racing that costs more than twice the median, with what happened in it.
/// </summary>
internal static class SpikesRun
{
    public const double DefaultSeconds = 60;
    public const int FirstLevel = 13; // the render bench's level: boxes, drills and smashes

    /// <summary>A frame costs this many times the median before it counts as a spike.</summary>
    public const double SpikeFactor = 2;

    /// <summary>Frames the player may take on one screen (menu, win screen, an ad) before the run gives up.</summary>
    public const int MaxScreenFrames = 5000;

    /// <summary>How many of the costliest frames are listed beside the spikes.</summary>
    public const int Costliest = 15;

    public static int Run(string[] args)
    {
        var seconds = DefaultSeconds;
        var quality = GraphicsQuality.Auto;
        string? framesFile = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--quality" && i + 1 < args.Length && RenderQuality.TryParse(args[i + 1], out quality)) i++;
            else if (args[i] == "--frames" && i + 1 < args.Length) framesFile = args[++i];
            else seconds = double.Parse(args[i], CultureInfo.InvariantCulture);
        }
        var data = Path.Combine(Path.GetTempPath(), "terrarace-spikes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var previousStore = SDKSelector.StoreOverride;
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        try
        {
            using var watcher = new FileWatch(data);
            var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1, Headless = false, LogToStandardError = false });
            using var window = GameWindow.Open(new WindowSettings { Resizable = false, Quality = quality });
            var content = GameContent.Load(runtime, BenchGame.ContentRoot);
            GameScene.Register(runtime, content);
            runtime.Prefs.SetInt(LevelController.CurrentLevelKey, FirstLevel - 1);
            runtime.LoadSceneNow(GameScene.Name);
            var probe = new Probe(runtime, window, watcher);
            window.Run(runtime, 1);

            double raced = 0;
            var races = 0;
            while (raced < seconds)
            {
                races++;
                raced += PlayOne(runtime, probe, races, seconds - raced);
            }
            probe.Report(Console.Out, races, raced);
            if (framesFile is not null) probe.WriteFrames(framesFile);
            return 0;
        }
        finally
        {
            SDKSelector.StoreOverride = previousStore;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One level from its menu to the next level's menu; returns the race seconds it played.</summary>
    private static double PlayOne(Runtime runtime, Probe probe, int race, double wanted)
    {
        var driver = new RaceDriver(runtime, SimulationPolicy.Perfect, seed: race);
        probe.Phase = "menu";
        // The consent dialog over the first menu is answered before start.
        for (var i = 0; i < MaxScreenFrames && (i < 2 || driver.Ads.Covered); i++)
        {
            probe.Frame();
            driver.Ads.Step();
        }
        driver.PressStart();
        var scene = runtime.ActiveScene;
        for (var i = 0; ; i++)
        {
            if (i > MaxScreenFrames * 10) throw new InvalidOperationException($"Race {race} never ended (status {GameStatus.Status}).");
            probe.Phase = !driver.Started ? "start" : driver.Decided ? "result" : "race";
            probe.RaceSeconds = probe.RaceBase + driver.RaceSeconds;
            probe.Frame();
            driver.Step();
            if (driver.Decided || driver.RaceSeconds >= wanted) break;
        }
        probe.RaceBase += driver.RaceSeconds;
        var played = driver.RaceSeconds;
        if (!driver.Decided) return played;

        // The result, the win (or fail) screen with its ads, and the next level's menu.
        var ads = new SimulatedAds(runtime);
        Button? tapped = null;
        for (var i = 0; runtime.ActiveScene == scene; i++)
        {
            if (i > MaxScreenFrames) throw new InvalidOperationException($"Race {race}: the result screens never let the player out (status {GameStatus.Status}).");
            probe.Phase = ads.Covered ? "ad" : "result";
            probe.Frame();
            ads.Step();
            var screens = runtime.FindObjectOfType<GameScreens>();
            if (screens is null || ads.Covered || runtime.IsSceneLoadPending) continue;
            var next = WinScreenExit.NextTap(screens, RewardChoice.Plain)
                ?? (screens.RetryButton is { } retry && retry.GameObject.ActiveInHierarchy ? retry : null);
            if (next is null || next == tapped || next.GetComponent<RectTransform>() is not { } rect) continue;
            UiSystem.For(runtime).ForceUpdateCanvases();
            InputSystem.For(runtime).Script.ClickElement(rect);
            tapped = next;
        }
        return played;
    }

    /// <summary>The files the game writes into its data folder, heard on the watcher's own thread.</summary>
    private sealed class FileWatch : IDisposable
    {
        private readonly FileSystemWatcher _watcher;
        private readonly ConcurrentQueue<string> _written = new();

        public FileWatch(string folder)
        {
            _watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
            _watcher.Created += (_, e) => _written.Enqueue(e.Name ?? "?");
            _watcher.Changed += (_, e) => _written.Enqueue(e.Name ?? "?");
            _watcher.Renamed += (_, e) => _written.Enqueue(e.Name ?? "?");
            _watcher.EnableRaisingEvents = true;
        }

        public void Drain(HashSet<string> into)
        {
            while (_written.TryDequeue(out var name)) into.Add(name);
        }

        public void Dispose() => _watcher.Dispose();
    }

    private readonly record struct FrameRecord(double Cpu, double Wall, long Bytes, string Phase, double RaceSeconds, string What);

    /// <summary>Times one window frame at a time and notes what happened in it, from the outside of the game.</summary>
    private sealed class Probe
    {
        private readonly Runtime _runtime;
        private readonly GameWindow _window;
        private readonly FileWatch _files;
        private readonly List<FrameRecord> _frames = [];
        private readonly int[] _cues = new int[Enum.GetValues<Cue>().Length];
        private readonly HashSet<string> _written = [];
        private readonly StringBuilder _what = new();
        private bool _sceneLoaded;
        private int _adsShown;
        private int _adsHidden;

        public Probe(Runtime runtime, GameWindow window, FileWatch files)
        {
            _runtime = runtime;
            _window = window;
            _files = files;
            runtime.SceneLoaded += _ => _sceneLoaded = true;
            GameCues.For(runtime).Listen(c => _cues[(int)c.Kind]++);
            AdsManager.OnAdShowed += (_, _, _) => _adsShown++;
            AdsManager.OnAdHided += (_, _, _) => _adsHidden++;
        }

        public string Phase { get; set; } = "menu";

        public double RaceSeconds { get; set; }

        public double RaceBase { get; set; }

        public void Frame()
        {
            var racers = _runtime.FindObjectsOfType<TransformationControl>();
            Array.Clear(_cues);
            _sceneLoaded = false;
            _adsShown = _adsHidden = 0;
            var adOn = AdsScreens.Current is { } a && (a.IsFullScreenShown || a.IsConsentShown);
            var uploaded = _runtime.Graphics.UploadedMeshCount;
            var steps = _runtime.Time.FixedStepCount;
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);

            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpu = CpuClock.Milliseconds();
            var wall = Stopwatch.GetTimestamp();
            _window.Run(_runtime, 1);
            var wallMs = Stopwatch.GetElapsedTime(wall).TotalMilliseconds;
            var cpuMs = CpuClock.Milliseconds() - cpu;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            _what.Clear();
            if (GC.CollectionCount(2) > gen2) Note("GC gen2");
            else if (GC.CollectionCount(1) > gen1) Note("GC gen1");
            else if (GC.CollectionCount(0) > gen0) Note("GC gen0");
            if (bytes > 0) Note(string.Create(CultureInfo.InvariantCulture, $"{bytes} B"));
            var jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: false) - jit).TotalMilliseconds;
            var jitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - jitted;
            if (jitCount > 0) Note(string.Create(CultureInfo.InvariantCulture, $"JIT {jitCount} methods {jitMs:0.0} ms"));
            if (_sceneLoaded) Note("scene load");
            var meshes = _runtime.Graphics.UploadedMeshCount - uploaded;
            if (meshes != 0) Note(string.Create(CultureInfo.InvariantCulture, $"meshes on the GPU {meshes:+0;-0}"));
            Note(string.Create(CultureInfo.InvariantCulture, $"{_runtime.Time.FixedStepCount - steps} steps"));
            for (var c = 0; c < _cues.Length; c++)
            {
                if (_cues[c] > 0) Note(string.Create(CultureInfo.InvariantCulture, $"{(Cue)c} x{_cues[c]}"));
            }
            if (_runtime.FindObjectsOfType<TransformationControl>().Length != racers.Length) Note("racers changed");
            var adNow = AdsScreens.Current is { } b && (b.IsFullScreenShown || b.IsConsentShown);
            if (_adsShown > 0 || (adNow && !adOn)) Note("ad shown");
            if (_adsHidden > 0 || (adOn && !adNow)) Note("ad closed");
            else if (adNow) Note("ad on screen");
            _files.Drain(_written);
            foreach (var name in _written) Note("wrote " + name);
            _written.Clear();
            _frames.Add(new FrameRecord(cpuMs, wallMs, bytes, Phase, RaceSeconds, _what.ToString()));
        }

        private void Note(string what)
        {
            if (_what.Length > 0) _what.Append(", ");
            _what.Append(what);
        }

        public void Report(TextWriter o, int races, double raced)
        {
            // The first second of the first race warms up; everything before it (the menu, the consent) is left out too.
            var from = _frames.FindIndex(f => f.Phase == "race" && f.RaceSeconds >= 1);
            if (from < 0) from = 0;
            var kept = _frames.Skip(from).ToList();
            var cpu = kept.Select(f => f.Cpu).ToArray();
            var wall = kept.Select(f => f.Wall).ToArray();
            var median = Percentile(cpu, 0.5);
            var racing = kept.Where(f => f.Phase == "race").ToList();
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window {_window.Width}x{_window.Height}, {races} race(s) from level {FirstLevel}, {raced:0.0} s of race time, {kept.Count} frames measured after the first second ({racing.Count} racing)"));
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"CPU per frame (process): median {median:0.00} ms, 95th {Percentile(cpu, 0.95):0.00} ms, 99th {Percentile(cpu, 0.99):0.00} ms, max {cpu.Max():0.00} ms"));
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wall per frame: median {Percentile(wall, 0.5):0.00} ms, 95th {Percentile(wall, 0.95):0.00} ms, 99th {Percentile(wall, 0.99):0.00} ms, max {wall.Max():0.00} ms"));
            var allocating = racing.Count(f => f.Bytes > 0);
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"allocated on the main thread per race frame: {(racing.Count == 0 ? 0 : racing.Average(f => (double)f.Bytes)):0} B; {allocating} of {racing.Count} race frames allocated; {kept.Sum(f => f.Bytes)} B over all measured frames"));
            o.WriteLine($"garbage collections over the run: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
            var spikes = kept.Where(f => f.Cpu > SpikeFactor * median).ToList();
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"spikes (CPU over {SpikeFactor} x the median) after the first second: {spikes.Count}"));
            foreach (var s in spikes) Write(o, s);
            // The drawing sets the median; the costliest frames show what would stand out once it is cheaper.
            o.WriteLine($"the {Costliest} costliest frames after the first second:");
            foreach (var s in kept.OrderByDescending(f => f.Cpu).Take(Costliest)) Write(o, s);
        }

        /// <summary>Every frame as a tab-separated line: CPU ms, wall ms, bytes, phase, race seconds, what happened.</summary>
        public void WriteFrames(string file)
        {
            using var o = new StreamWriter(file);
            o.WriteLine("cpu_ms\twall_ms\tbytes\tphase\trace_s\twhat");
            foreach (var f in _frames) o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.Cpu:0.00}\t{f.Wall:0.00}\t{f.Bytes}\t{f.Phase}\t{f.RaceSeconds:0.00}\t{f.What}"));
        }

        private static void Write(TextWriter o, FrameRecord s) =>
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {s.Cpu,7:0.0} ms CPU {s.Wall,7:0.0} ms wall  {s.Phase,-6} at {s.RaceSeconds,5:0.0} s  {s.What}"));
    }

    private static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(p * (sorted.Length - 1)))];
    }
}
