using TerraRace.Game.Transports;

namespace TerraRace.Game.Content;

/// <summary>
/// How the economy's tables fit the rest of the content: the unlock schedule rises level by level, names only
/// transports of the transport table, each once, and opens every transport by the first level that offers it;
/// every transport of the table has an upgrade key.
/// </summary>
public static class EconomyRules
{
    public static IReadOnlyList<ContentFault> Check(EconomyTable economy, LevelSet levels, TransportCatalog transports)
    {
        ArgumentNullException.ThrowIfNull(economy);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(transports);
        var faults = new List<ContentFault>();
        var unlocks = ContentPaths.Display(EconomyTable.UnlocksFile);
        var previous = int.MinValue;
        var listed = new Dictionary<ETransportType, string>();
        foreach (var (entry, field) in economy.Unlocks)
        {
            if (entry.Level <= previous)
                faults.Add(new ContentFault(unlocks, $"{field}.Level", $"the schedule must rise level by level: {entry.Level} comes after {previous}"));
            previous = Math.Max(previous, entry.Level);
            if (transports.Find(entry.Transport) is null)
                faults.Add(new ContentFault(unlocks, $"{field}.Transport", $"no record for transport \"{entry.Transport}\" in {transports.Source}"));
            if (listed.TryGetValue(entry.Transport, out var first))
                faults.Add(new ContentFault(unlocks, $"{field}.Transport", $"transport \"{entry.Transport}\" is scheduled twice (the first is {first})"));
            else listed[entry.Transport] = field;

            // Level K of the list (1-based) is played with K - 1 levels completed.
            for (var i = 0; i < levels.Levels.Count; i++)
            {
                if (Array.IndexOf(levels.Levels[i].TransportTypes, entry.Transport) < 0) continue;
                if (entry.Level > i)
                    faults.Add(new ContentFault(unlocks, $"{field}.Level",
                        $"\"{entry.Transport}\" opens after {entry.Level} completed levels, but {levels.Levels[i].Source} (level {i + 1}) offers it with {i} completed; it must open at {i} or earlier"));
                break;
            }
        }

        var economyFile = ContentPaths.Display(EconomyTable.EconomyFile);
        foreach (var record in transports.Transports)
        {
            if (!economy.UpgradeKeys.Any(k => k.TransportType == record.TransportType))
                faults.Add(new ContentFault(economyFile, "UpgradeKeys", $"no key for transport \"{record.TransportType}\", so its bought speed levels could not be kept"));
        }
        for (var i = 0; i < economy.UpgradeKeys.Count; i++)
        {
            var type = economy.UpgradeKeys[i].TransportType;
            if (transports.Find(type) is null)
                faults.Add(new ContentFault(economyFile, "UpgradeKeys", $"a key for transport \"{type}\", which has no record in {transports.Source}"));
        }
        return faults;
    }
}
