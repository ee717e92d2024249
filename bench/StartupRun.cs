using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TerraRace.Bench;

/// <summary>
/// <c>dotnet bench/bin/Release/net10.0/TerraRace.Bench.dll startup [RUNS] [--pin CORE]</c>: the game's start-up against an
/// empty Raylib-cs window's, each in its own <c>xvfb-run</c>, alternately (5 runs by default). The game runs as the
/// README's play command runs it (the build <c>./play.sh</c> made in .play/, the player's window on a fresh data folder)
/// until its <c>Startup:</c> line, then is closed as a desktop closes it (SIGTERM); the empty window
/// (<c>bench/empty-window</c>, as <c>dotnet build</c> made it) opens with the game's flags (vsync, resizable, and 4x MSAA
/// when the game's <c>Graphics:</c> line says it multisampled: not on a software renderer at the Auto setting),
/// draws one frame and says when. Medians and their ratio. Builds nothing: run ./play.sh and build the solution first.
/// <c>startup dotnet-run</c>: the game as <c>dotnet run --project src/App -c Release</c> built it instead.
/// <c>startup aot GAME_DIR EMPTY_DIR</c>: two published folders, e.g. NativeAOT publishes of both.
/// Unpinned unless <c>--pin</c> names a core (taskset).
/// </summary>
internal static partial class StartupRun
{
    private const int DefaultRuns = 5;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var rest = args.Skip(1).ToList();
        int? pin = null;
        var pinAt = rest.IndexOf("--pin");
        if (pinAt >= 0)
        {
            if (pinAt + 1 >= rest.Count) return Usage("--pin needs a core number.");
            pin = int.Parse(rest[pinAt + 1], CultureInfo.InvariantCulture);
            rest.RemoveRange(pinAt, 2);
        }
        var root = BenchGame.RepositoryRoot;
        // The empty window as `dotnet build` made it: the .NET runtime with the JIT and the framework's precompiled code.
        var empty = Path.Combine(root, "bench", "empty-window", "bin", "Release", "net10.0", "TerraRace.EmptyWindow");
        // What ./play.sh runs once it has built.
        var game = Path.Combine(root, ".play", "TerraRace");
        if (rest.Count > 0 && rest[0] == "dotnet-run")
        {
            game = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "TerraRace");
            rest.RemoveAt(0);
        }
        else if (rest.Count > 0 && rest[0] == "aot")
        {
            if (rest.Count < 3) return Usage("aot needs the game's folder and the empty window's folder.");
            game = Path.Combine(rest[1], "TerraRace");
            empty = Path.Combine(rest[2], "TerraRace.EmptyWindow");
            rest.RemoveRange(0, 3);
        }
        var runs = rest.Count > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : DefaultRuns;
        foreach (var file in new[] { game, empty })
        {
            if (!File.Exists(file)) return Usage($"{file} is missing: build (or publish) it first.");
        }

        Console.WriteLine($"game: {game}");
        Console.WriteLine($"empty window: {empty}");
        Console.WriteLine(pin is { } core ? $"pinned to core {core}" : "unpinned");
        var gameTimes = new List<double>();
        var emptyTimes = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "terrarace-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                var (gameMs, gameLine, graphics) = Measure(pin, game, ["--data-dir", data], closeAfter: true);
                var multisampled = graphics is null || graphics.Contains("4x multisampling", StringComparison.Ordinal);
                var (emptyMs, _, _) = Measure(pin, empty, multisampled ? [] : ["--no-msaa"], closeAfter: false);
                gameTimes.Add(gameMs);
                emptyTimes.Add(emptyMs);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i + 1}: game {gameMs:0} ms, empty window {emptyMs:0} ms"));
                Console.WriteLine($"  {gameLine}");
                if (i == 0 && graphics is not null) Console.WriteLine($"  {graphics}; the empty window {(multisampled ? "with" : "without")} 4x MSAA");
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"run {i + 1}: {e.Message}");
                return 1;
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        var gameMedian = Median(gameTimes);
        var emptyMedian = Median(emptyTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median of {runs}: game {gameMedian:0} ms, empty window {emptyMedian:0} ms, ratio {gameMedian / emptyMedian:0.00}"));
        return 0;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"startup: {problem}");
        Console.Error.WriteLine("usage: startup [dotnet-run | aot GAME_DIR EMPTY_DIR] [RUNS] [--pin CORE]");
        return 2;
    }

    /// <summary>Starts the program under its own virtual display and reads its "Startup: ... drawn N ms" line.</summary>
    private static (double Milliseconds, string Line, string? Graphics) Measure(int? pin, string program, string[] programArgs, bool closeAfter)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", "sh", "-c", "echo \"pid $$\" >&2; exec \"$@\"", "sh" }) start.ArgumentList.Add(arg);
        if (pin is { } core)
        {
            start.ArgumentList.Add("taskset");
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(core.ToString(CultureInfo.InvariantCulture));
        }
        start.ArgumentList.Add(program);
        foreach (var arg in programArgs) start.ArgumentList.Add(arg);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start.");
        var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var pid = 0;
        string? graphics = null;
        void Read(string? line)
        {
            if (line is null) return;
            if (line.Contains("Graphics: ", StringComparison.Ordinal)) Volatile.Write(ref graphics, line.Trim());
            var pidMatch = PidLine().Match(line);
            if (pidMatch.Success) Volatile.Write(ref pid, int.Parse(pidMatch.Groups[1].Value, CultureInfo.InvariantCulture));
            if (line.Contains("Startup:", StringComparison.Ordinal)) found.TrySetResult(line);
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        if (Task.WaitAny([found.Task, exited], RunLimit) != 0 || !found.Task.IsCompleted)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} gave no Startup: line (exit {(process.HasExited ? process.ExitCode : -1)}).");
        }
        var line = found.Task.Result;
        if (closeAfter && !process.HasExited)
        {
            var gamePid = Volatile.Read(ref pid);
            if (gamePid <= 0)
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"{program} did not say its process id.");
            }
            using var kill = Process.Start("kill", ["-TERM", gamePid.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not close.");
        }
        var ms = DrawnAfter().Match(line);
        if (!ms.Success) throw new InvalidOperationException($"no time in \"{line}\"");
        return (double.Parse(ms.Groups[1].Value, CultureInfo.InvariantCulture), line.Trim(), Volatile.Read(ref graphics));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    [GeneratedRegex(@"^pid (\d+)$")]
    private static partial Regex PidLine();

    [GeneratedRegex(@"drawn (\d+(?:\.\d+)?) ms after the process started")]
    private static partial Regex DrawnAfter();
}
