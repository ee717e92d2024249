using System.Diagnostics;
using TerraRace.App;
using TerraRace.Engine.Core;
using TerraRace.Game.Scenes;

namespace TerraRace.Bench;

/// <summary>The full soak: <c>dotnet run --project bench -c Release -- soak [levels]</c> (200 by default).</summary>
internal static class SoakRun
{
    public static int Run(int levels)
    {
        var data = Path.Combine(Path.GetTempPath(), "terrarace-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1, Headless = true });
            var content = GameContent.Load(runtime);
            var clock = Stopwatch.StartNew();
            var report = Soak.Run(runtime, content, levels, seed: 1, done: l =>
            {
                if (l.Index == 1 || l.Index % 10 == 0)
                    Console.WriteLine($"level {l.Index,3} (list {l.Level,2}) {l.Exit,-8} {l.Result,-4} {l.RaceSeconds,6:0.0} s  next {l.NextLevel,-12} {l.ManagedBytes / 1024,7} KiB  handlers {l.StatusListeners}  errors {l.Errors}");
            });
            // A window of a whole trip through the level list, so both medians cover the same levels; a run of
            // fewer than four trips is too short to compare memory (errors and handlers are still checked).
            var trip = content.Levels.Levels.Count;
            var window = levels >= 4 * trip ? trip : 0;
            var baseline = Math.Max(1, levels / 10);
            var problems = Soak.Problems(report, baseline, window);
            if (window == 0) Console.WriteLine($"memory not compared: {levels} levels are fewer than four trips through the {trip} levels of the list");
            else Console.WriteLine($"median managed memory: {Soak.MedianBytes(report.Skip(baseline - 1).Take(window)) / 1024} KiB over levels {baseline} to {baseline + window - 1}, " +
                $"{Soak.MedianBytes(report.Skip(report.Count - window)) / 1024} KiB over the last {window}");
            var wall = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"{levels} levels in {wall:0} s wall time: {runtime.Time.Now:0} s of game time, {runtime.Time.Now / wall:0} times real time (scene loads included)");
            foreach (var problem in problems) Console.WriteLine("PROBLEM: " + problem);
            if (problems.Count == 0) Console.WriteLine("soak clean");
            return problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
