
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Bench;

/// <summary>
/// <c>dotnet run --project bench -c Release -- alloc</c>: allocated bytes per frame over 60,000 headless frames of
/// the steady race of <see cref="SteadyRaceBenchmarks"/> (a finer figure than a benchmark run gives).
/// </summary>
internal static class AllocProbe
{
    public const int Frames = 60_000;

    public static int Run()
    {
        using var game = new BenchGame { Level = BenchGame.SteadyLevel(2000) };
        game.StartRace(seconds: 3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) game.Runtime.Tick();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{bytes} bytes allocated in {Frames} frames of a steady race ({(double)bytes / Frames:0.00} per frame)");
        return bytes == 0 ? 0 : 1;
    }
}

/// <summary>
/// <c>dotnet run --project bench -c Release -- alloc-switching [FRAMES]</c>: allocated bytes per headless frame of the
/// render run's level, racers switching transports, after its first seconds; each allocating frame is listed with
/// whether a racer switched in it.
/// </summary>
internal static class SwitchingAllocProbe
{
    public static int Run(int frames)
    {
        using var game = new BenchGame();
        game.Runtime.Prefs.SetInt(LevelController.CurrentLevelKey, RenderRun.LevelNumber - 1);
        game.StartRace(seconds: 3);
        var racers = game.Runtime.FindObjectsOfType<TransformationControl>();
        var rides = new Transport?[racers.Length];
        long total = 0;
        var allocating = 0;
        var switching = 0;
        for (var i = 0; i < frames; i++)
        {
            for (var r = 0; r < racers.Length; r++) rides[r] = racers[r].Transport;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Runtime.Tick();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var switched = 0;
            for (var r = 0; r < racers.Length; r++) if (!ReferenceEquals(rides[r], racers[r].Transport)) switched++;
            if (switched > 0) switching++;
            game.Driver!.Step();
            total += bytes;
            if (bytes == 0) continue;
            allocating++;
            Console.WriteLine($"frame {i}: {bytes} B{(switched > 0 ? $", {switched} switched" : "")}");
        }
        Console.WriteLine($"{total} bytes in {frames} frames ({(double)total / frames:0} per frame); {allocating} frames allocated, {switching} had a switch");
        return 0;
    }
}
