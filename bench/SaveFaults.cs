namespace TerraRace.Bench;

/// <summary>Fault cases of the save file, the preferences and purchases.</summary>
internal static class SaveFaults
{
    public static IEnumerable<FaultCase> Cases() => [];
}
