using System.Diagnostics;
using System.Globalization;

namespace TerraRace.Bench;

/// <summary>
/// <c>taskset -c 2 dotnet run --project bench -c Release -- figures</c>: the performance targets measured with a
/// stopwatch in one process (quicker than a benchmark run, and the way a race runs): a steady race frame on a 30- and
/// a 2000-piece road and their ratio, simulated seconds per wall second, the "Game" scene build for 30 pieces
/// (time, bytes, full collections) and bytes allocated per frame. Prints each figure against its target.
/// </summary>
internal static class FiguresRun
{
    private const int Blocks = 12;
    private const int FramesPerBlock = 60;

    /// <summary>
    /// <c>figures PIECES SECONDS</c>: only a steady race on a road of PIECES pieces for SECONDS of game time;
    /// <c>figures build</c>: only the scene builds (both to profile); <c>figures triangles</c>: the static collision
    /// triangles of each shipped level's track and of the 30-piece build.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "triangles")
        {
            Triangles();
            return 0;
        }
        if (args.Length > 1 && args[1] == "build")
        {
            SceneBuild(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30);
            return 0;
        }
        if (args.Length > 2)
        {
            var pieces = int.Parse(args[1], CultureInfo.InvariantCulture);
            var seconds = double.Parse(args[2], CultureInfo.InvariantCulture);
            using var game = new BenchGame { Level = BenchGame.SteadyLevel(pieces) };
            game.StartRace(3);
            var start = game.Runtime.Time.Now;
            var clock = Stopwatch.StartNew();
            while (game.Runtime.Time.Now - start < seconds) game.Runtime.Tick();
            Report($"steady race, {pieces} pieces, {seconds} s", $"{seconds / clock.Elapsed.TotalSeconds:0}", ">= 1000");
            return 0;
        }

        // One race first, so the code is compiled and tiered up before anything is measured.
        SteadyFrame(400, 60);
        var shortRoad = SteadyFrame(30, 3);
        var longRoad = SteadyFrame(2000, 3);
        var farDown = SteadyFrame(2000, 120);
        Report("steady frame, 30-piece road, 3 s in", $"{shortRoad.Micros:0.0} µs", "-");
        Report("steady frame, 2000-piece road, 3 s in", $"{longRoad.Micros:0.0} µs", "-");
        Report("steady frame, 2000-piece road, 120 s in", $"{farDown.Micros:0.0} µs", "-");
        Report("2000-piece frame (120 s in) / 30-piece frame", $"{farDown.Micros / shortRoad.Micros:0.00}", "<= 1.2");
        Report("steady race, simulated s per wall s", $"{shortRoad.Speed:0}", ">= 1000");
        Report("steady race bytes per frame (2000 pieces)", $"{longRoad.BytesPerFrame:0.0}", "0");
        SceneBuild();
        return 0;
    }

    private static void Report(string figure, string value, string target) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figure,-45} {value,14}   target {target}"));

    /// <summary>Frames of a steady race <paramref name="seconds"/> in (the race must still run 12 s later).</summary>
    private static (double Micros, double Speed, double BytesPerFrame) SteadyFrame(int pieces, double seconds)
    {
        using var game = new BenchGame { Level = BenchGame.SteadyLevel(pieces) };
        game.StartRace(seconds);
        var micros = new double[Blocks];
        var speeds = new double[Blocks];
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < Blocks; b++)
        {
            var gameStart = game.Runtime.Time.Now;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < FramesPerBlock; i++) game.Runtime.Tick();
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            micros[b] = wall * 1e6 / FramesPerBlock;
            speeds[b] = (game.Runtime.Time.Now - gameStart) / wall;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (TerraRace.Game.GameFlow.GameStatus.Status != TerraRace.Game.GameFlow.EGameStatus.Game)
            Console.WriteLine($"({pieces} pieces: the race ended before {game.Driver!.RaceSeconds:0.0} s, the figure is not of a race)");
        return (Median(micros), Median(speeds), (double)bytes / (Blocks * FramesPerBlock));
    }

    private static void SceneBuild(int runs = 30)
    {
        using var game = new BenchGame { Level = BenchGame.MakeLevel(SceneBuildBenchmarks.ThirtyPieces, Enum.GetValues<TerraRace.Game.Transports.ETransportType>()) };
        for (var i = 0; i < 5; i++) Build(game);
        var millis = new double[runs];
        var allocated = new double[runs];
        var gen2 = GC.CollectionCount(2);
        for (var i = 0; i < runs; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            Build(game);
            millis[i] = clock.Elapsed.TotalMilliseconds;
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        gen2 = GC.CollectionCount(2) - gen2;
        Report("\"Game\" scene build, 30 pieces", $"{Median(millis):0.00} ms", "<= 5 ms");
        Report("\"Game\" scene build, bytes", $"{Median(allocated) / 1e6:0.00} MB", "<= 2 MB");
        Report($"full collections in {runs} builds", $"{gen2}", "0");
    }

    private static void Triangles()
    {
        var levels = TerraRace.Game.Content.LevelFiles.LoadAll(BenchGame.ContentRoot).Levels;
        using var game = new BenchGame();
        var (total, totalBoxes) = (0, 0);
        foreach (var level in levels.Append(BenchGame.MakeLevel(SceneBuildBenchmarks.ThirtyPieces, Enum.GetValues<TerraRace.Game.Transports.ETransportType>())))
        {
            game.Level = level;
            Build(game);
            var (triangles, boxes) = (0, 0);
            foreach (var collider in game.Runtime.FindObjectsOfType<TerraRace.Engine.Physics.MeshCollider>())
            {
                triangles += collider.Mesh?.TriangleCount ?? 0;
                boxes += collider.Mesh?.BoxCount ?? 0;
            }
            total += triangles;
            totalBoxes += boxes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level.Source,-20} {level.TerrainTypes.Length,3} pieces {triangles,6} triangles {boxes,5} boxes"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"all",-31} {total,6} triangles {totalBoxes,5} boxes"));
    }

    private static void Build(BenchGame game)
    {
        game.Runtime.LoadSceneNow(BenchGame.Scene);
        game.Runtime.Tick();
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
