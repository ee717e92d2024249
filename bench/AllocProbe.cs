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
