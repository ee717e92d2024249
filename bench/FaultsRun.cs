using System.Diagnostics;

namespace TerraRace.Bench;

internal enum FaultVerdict { Ok, Lost, Crashed, Hung, Skipped }

/// <summary>What one fault case saw: its verdict and a short description of what happened.</summary>
internal sealed record FaultOutcome(FaultVerdict Verdict, string Observed)
{
    public static FaultOutcome Ok(string observed) => new(FaultVerdict.Ok, observed);
    public static FaultOutcome Lost(string observed) => new(FaultVerdict.Lost, observed);
    public static FaultOutcome Crashed(string observed) => new(FaultVerdict.Crashed, observed);
    public static FaultOutcome Hung(string observed) => new(FaultVerdict.Hung, observed);
    public static FaultOutcome Skipped(string reason) => new(FaultVerdict.Skipped, reason);
}

/// <summary>
/// One case of the fault-injection run: it damages a scratch folder (a fresh, empty folder of its own), drives the
/// game against it and says what it saw.
/// </summary>
internal sealed record FaultCase(string Name, string Expected, Func<string, FaultOutcome> Run);

/// <summary>How a fault case starts the built game: as this user, or as the user nobody through setpriv.</summary>
internal static class FaultProcess
{
    /// <summary>The game's command line with its output redirected and no display; the caller starts it.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool asNobody = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(asNobody ? "setpriv" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (asNobody)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", dotnet }) start.ArgumentList.Add(a);
            start.Environment["HOME"] = Path.GetTempPath();
            start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TerraRace.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        return start;
    }
}

/// <summary>
/// <c>dotnet run --project bench -c Release -- faults [NAME-FILTER]</c>: tries every fault case on a scratch folder
/// and prints a line per case (case, expected, observed, verdict), then a total.
/// </summary>
internal static class FaultsRun
{
    public static int Run(string[] args)
    {
        var filter = args.Length > 1 ? args[1] : null;
        var cases = AllCases().Where(c => filter is null || c.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToList();
        var root = Path.Combine(Path.GetTempPath(), $"terrarace-faults-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        var counts = new Dictionary<FaultVerdict, int>();
        var index = 0;
        foreach (var c in cases)
        {
            var scratch = Path.Combine(root, $"{index++:D3}");
            Directory.CreateDirectory(scratch);
            FaultOutcome outcome;
            var clock = Stopwatch.StartNew();
            try
            {
                outcome = c.Run(scratch);
            }
            catch (Exception e)
            {
                outcome = FaultOutcome.Crashed($"{e.GetType().Name}: {e.Message}");
            }
            counts[outcome.Verdict] = counts.GetValueOrDefault(outcome.Verdict) + 1;
            Console.WriteLine($"{c.Name} | expected: {c.Expected} | observed: {outcome.Observed} | {outcome.Verdict.ToString().ToLowerInvariant()} ({clock.Elapsed.TotalSeconds:F1} s)");
        }
        Console.WriteLine($"{cases.Count} cases, {counts.GetValueOrDefault(FaultVerdict.Lost)} lost, {counts.GetValueOrDefault(FaultVerdict.Crashed)} crashed, "
            + $"{counts.GetValueOrDefault(FaultVerdict.Hung)} hung, {counts.GetValueOrDefault(FaultVerdict.Skipped)} skipped");
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        var bad = counts.GetValueOrDefault(FaultVerdict.Lost) + counts.GetValueOrDefault(FaultVerdict.Crashed) + counts.GetValueOrDefault(FaultVerdict.Hung);
        return bad == 0 ? 0 : 1;
    }

    // Each group of cases lives in a file of its own and is listed here.
    private static IEnumerable<FaultCase> AllCases() => [.. SaveFaults.Cases(), .. InputFaults.Cases()];
}
