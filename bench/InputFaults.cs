namespace TerraRace.Bench;

/// <summary>Fault cases of the log, the data and configuration files, the analytics report and the data folder's lock.</summary>
internal static class InputFaults
{
    public static IEnumerable<FaultCase> Cases() => [];
}
