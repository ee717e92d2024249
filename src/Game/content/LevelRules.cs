using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Content;

/// <summary>
/// What makes a level playable to a finish beyond being buildable: every piece crossed by some offered transport,
/// a sane number of pieces and bot pauses (piece lengths are bounded by the piece table); and the values the game clamps, as warnings.
/// </summary>
public static class LevelRules
{
    /// <summary>Most pieces a level may list; the race stays smooth up to this many.</summary>
    public const int MaxPieces = 2000;

    /// <summary>Longest pause a bot may take before it switches, in seconds.</summary>
    public const float MaxPause = 30f;

    /// <summary>
    /// Whether a transport keeps moving on ground of this type: on the home ground its record in
    /// <paramref name="transports"/> lists, and on what its kind takes more slowly (the runner wades and trudges, wheels
    /// take sand and rails, the helicopter flies over everything). A transport without a record is not judged here:
    /// the transport table reports that fault itself.
    /// </summary>
    public static bool Crosses(TransportCatalog transports, ETransportType transport, EObstacleType ground)
    {
        ArgumentNullException.ThrowIfNull(transports);
        return transports.Find(transport) is not { } record || TransportKind.Of(transport).Crosses(ground, record.HomeGround);
    }

    /// <summary>
    /// The faults that keep <paramref name="level"/> from playing to a finish. Pieces no offered transport suits at
    /// all are left to the suitability check; here a piece whose suited transports all stop on it is one.
    /// </summary>
    public static IEnumerable<ContentFault> Faults(LevelData level, PieceCatalog pieces, TransportCatalog transports)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(transports);
        var terrains = level.TerrainTypes;
        if (terrains.Length > MaxPieces)
        {
            yield return new ContentFault(level.Source, "TerrainTypes", $"{terrains.Length} pieces; a level holds at most {MaxPieces}");
            yield break;
        }
        if (level.BotData.MaxPause > MaxPause)
            yield return new ContentFault(level.Source, "BotData._maxPause", $"bots would wait {ContentReader.Format(level.BotData.MaxPause)} s before a switch; at most {ContentReader.Format(MaxPause)}");

        var crossed = new HashSet<ETerrainType>();
        for (var i = 0; i < terrains.Length; i++)
        {
            if (!crossed.Add(terrains[i]) || pieces.Find(terrains[i]) is not { } kind) continue;
            foreach (var fault in CrossingFaults(level, kind.Variants, transports, $"TerrainTypes[{i}]")) yield return fault;
        }
    }

    /// <summary>
    /// What the game takes but clamps or makes little of: no pieces at all, a chance outside 0 to 100, bot levels
    /// beyond the upgrade tables.
    /// </summary>
    public static IEnumerable<ContentFault> Warnings(LevelData level, VehicleTuningTable? tuning)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.LoadFaults.Count > 0) yield break;
        if (level.TerrainTypes.Length == 0)
            yield return new ContentFault(level.Source, "TerrainTypes", "the level has no pieces: the finish line follows the start at once");
        var bots = level.BotData;
        if (bots.ChanceTrue is < 0f or > 100f)
        {
            // Below 0 the chance test never succeeds, where 0 still does 1 time in 100.
            var means = bots.ChanceTrue < 0f
                ? "bots never keep the right transport (at 0 they still keep it 1 time in 100)"
                : "taken as 100 (bots always keep the right transport)";
            yield return new ContentFault(level.Source, "BotData._chanceTrue", $"{ContentReader.Format(bots.ChanceTrue)} is outside 0 to 100 percent; {means}");
        }
        var top = -1;
        foreach (var type in level.TransportTypes)
        {
            if (tuning?.Find(type) is { Upgrades.Length: > 0 } found) top = Math.Max(top, found.Upgrades.Length - 1);
        }
        if (top >= 0 && bots.MaxLevel > top)
            yield return new ContentFault(level.Source, "BotData._maxLevel", $"{bots.MaxLevel} is above the top upgrade level of the offered transports ({top}); bots get at most that");
    }

    private static IEnumerable<ContentFault> CrossingFaults(LevelData level, IReadOnlyList<PieceVariant> variants, TransportCatalog transports, string field)
    {
        foreach (var variant in variants)
        {
            foreach (var volume in variant.Volumes)
            {
                var suited = volume.TransportTypes.Where(t => Array.IndexOf(level.TransportTypes, t) >= 0).ToArray();
                if (suited.Length == 0 || suited.Any(t => Crosses(transports, t, volume.ObstacleType))) continue;
                yield return new ContentFault(level.Source, field,
                    $"level \"{level.Name}\": no offered transport crosses piece \"{variant.Name}\" ({volume.ObstacleType}): {string.Join(", ", suited)} {(suited.Length == 1 ? "stops" : "stop")} on it; it needs one of {string.Join(", ", volume.TransportTypes.Where(t => Crosses(transports, t, volume.ObstacleType)))}");
            }
        }
    }
}
