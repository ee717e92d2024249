using System.Globalization;
using System.Text;
using TerraRace.Engine.Diagnostics;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Content;

/// <summary>What a content check found.</summary>
public sealed class ContentReport
{
    public required string Root { get; init; }
    public required IReadOnlyList<ContentFault> Faults { get; init; }

    /// <summary>Values the game takes but clamps; they do not make the content unclean.</summary>
    public IReadOnlyList<ContentFault> Warnings { get; init; } = [];
    public required int LevelCount { get; init; }
    public required int TerrainKindCount { get; init; }
    public required int PieceCount { get; init; }
    public required int TransportCount { get; init; }

    public bool IsClean => Faults.Count == 0;

    /// <summary>The files with faults, in the order their first fault was found.</summary>
    public IReadOnlyList<string> FaultyFiles => Faults.Select(f => f.File).Distinct(StringComparer.Ordinal).ToArray();

    public string Summary
    {
        get
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture,
                $"Checked {Root}: {LevelCount} levels, {TerrainKindCount} terrain kinds with {PieceCount} piece variants, {TransportCount} transports.");
            text.AppendLine();
            if (IsClean) text.Append("No faults.");
            else
            {
                var files = FaultyFiles;
                text.Append(CultureInfo.InvariantCulture,
                    $"{Faults.Count} {(Faults.Count == 1 ? "fault" : "faults")} in {files.Count} {(files.Count == 1 ? "file" : "files")}: {string.Join(", ", files)}");
            }
            if (Warnings.Count > 0) text.Append(CultureInfo.InvariantCulture, $" {Warnings.Count} {(Warnings.Count == 1 ? "warning" : "warnings")} (clamped values).");
            return text.ToString();
        }
    }
}

/// <summary>
/// Checks the content: the level list and every level, the piece, transport, tuning and theme tables (read by the
/// same code the game loads them with), and whether each level can be built from the tables. The game runs <see cref="CheckLevel"/> before it starts a level.
/// </summary>
public static class ContentValidator
{
    public static ContentReport ValidateAll(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        var pieces = PieceCatalog.Load(root);
        var transports = TransportCatalog.Load(root);
        var levels = LevelFiles.LoadAll(root);

        var faults = new List<ContentFault>();
        faults.AddRange(levels.Faults);
        faults.AddRange(pieces.Faults);
        faults.AddRange(transports.Faults);
        var tuning = VehicleTuningTable.Load(root);
        faults.AddRange(tuning.AllFaults());
        faults.AddRange(ThemeTable.Load(root).Faults);
        faults.AddRange(DetailTable.Load(root).Faults);
        faults.AddRange(LanguageFiles.Load(root).Faults);
        foreach (var level in levels.Levels) faults.AddRange(CheckLevel(level, pieces, transports));
        var economy = EconomyTable.Load(root);
        faults.AddRange(economy.Faults);
        faults.AddRange(EconomyRules.Check(economy, levels, transports));
        return new ContentReport
        {
            Root = Path.GetFullPath(root),
            Faults = faults.Distinct().ToArray(),
            Warnings = levels.Levels.SelectMany(l => LevelRules.Warnings(l, tuning)).ToArray(),
            LevelCount = levels.Levels.Count,
            TerrainKindCount = pieces.Pieces.Count,
            PieceCount = pieces.Pieces.Sum(p => p.Variants.Count),
            TransportCount = transports.Transports.Count,
        };
    }

    /// <summary>
    /// Everything that stops this level from being built and raced: its own file's faults, terrain kinds without
    /// pieces, transports without records, no transport at all, a piece that no offered transport suits, and the
    /// pieces every track needs (road, water closing, start, finish).
    /// </summary>
    public static IReadOnlyList<ContentFault> CheckLevel(LevelData level, PieceCatalog pieces, TransportCatalog transports)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(transports);
        var faults = new List<ContentFault>(level.LoadFaults);
        // A piece table that could not be read at all is one fault, not one per level and piece.
        if (pieces.Pieces.Count == 0 && pieces.Faults.FirstOrDefault(f => f.Field.Length == 0) is { } unreadable)
            return [.. faults, unreadable];

        foreach (var needed in (ReadOnlySpan<ETerrainType>)[ETerrainType.Road, ETerrainType.WaterEnd])
        {
            if (pieces.Find(needed) is null)
                faults.Add(new ContentFault(pieces.Source, "Pieces", pieces.IsListed(needed)
                    ? $"the entry for terrain \"{needed}\", which every track needs, has faults"
                    : $"no entry for terrain \"{needed}\", which every track needs"));
        }
        if (pieces.Start is null) faults.Add(new ContentFault(pieces.Source, "Start", "no usable start piece"));
        if (pieces.Finish is null) faults.Add(new ContentFault(pieces.Source, "Finish", "no usable finish piece"));

        // A file that could not be read at all has nothing more to check.
        if (level.LoadFaults.Any(f => f.Field.Length == 0 || f.File != level.Source)) return faults.Distinct().ToArray();

        // Entries left out while loading would shift the indices below, so those arrays are checked by their load faults alone.
        var transportsRead = !HasLoadFaultUnder(level, "TransportTypes");
        var terrainsRead = !HasLoadFaultUnder(level, "TerrainTypes");

        if (transportsRead)
        {
            if (level.TransportTypes.Length == 0) faults.Add(new ContentFault(level.Source, "TransportTypes", "the level offers no transport"));
            for (var i = 0; i < level.TransportTypes.Length; i++)
            {
                var type = level.TransportTypes[i];
                if (transports.Find(type) is null)
                    faults.Add(new ContentFault(level.Source, $"TransportTypes[{i}]", $"no record for transport \"{type}\" in {transports.Source}"));
            }
        }

        if (terrainsRead)
        {
            var checkedKinds = new HashSet<ETerrainType>();
            var terrains = level.TerrainTypes;
            for (var i = 0; i < terrains.Length; i++)
            {
                var field = $"TerrainTypes[{i}]";
                if (checkedKinds.Add(terrains[i]))
                {
                    if (pieces.Find(terrains[i]) is { } kind)
                    {
                        if (transportsRead) CheckSuited(faults, level, kind.Variants, field, "");
                    }
                    else faults.Add(new ContentFault(level.Source, field, pieces.IsListed(terrains[i])
                        ? $"no usable piece for terrain \"{terrains[i]}\": its entry in {pieces.Source} has faults"
                        : $"no piece for terrain \"{terrains[i]}\" in {pieces.Source}"));
                }
                var closes = terrains[i] == ETerrainType.Water
                    && (i == terrains.Length - 1 || terrains[i + 1] is not (ETerrainType.Water or ETerrainType.WaterEnd));
                if (closes && transportsRead && checkedKinds.Add(ETerrainType.WaterEnd) && pieces.Find(ETerrainType.WaterEnd) is { } closing)
                    CheckSuited(faults, level, closing.Variants, field, "the WaterEnd piece closing this water: ");
            }
        }

        if (transportsRead)
        {
            if (pieces.Finish is { } finish) CheckSuited(faults, level, [finish], "TransportTypes", "the finish: ");
            if (pieces.Find(ETerrainType.Road) is { } road) CheckSuited(faults, level, road.Variants, "TransportTypes", "the road run-out behind the finish: ");
        }
        if (transportsRead && terrainsRead) faults.AddRange(LevelRules.Faults(level, pieces, transports));
        return faults.Distinct().ToArray();
    }

    /// <summary>
    /// Runs <see cref="CheckLevel"/>; when the level fails, logs why, one error per fault with the same text the
    /// content check prints, and returns false: the level must not start.
    /// </summary>
    public static bool CanStart(LevelData level, PieceCatalog pieces, TransportCatalog transports, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var faults = CheckLevel(level, pieces, transports);
        if (faults.Count == 0) return true;
        var name = level.Name.Length > 0 ? level.Name : "The level";
        log.Error($"{name} cannot start: its content has {faults.Count} {(faults.Count == 1 ? "fault" : "faults")}.");
        foreach (var fault in faults) log.Error(fault.ToString());
        return false;
    }

    private static void CheckSuited(List<ContentFault> faults, LevelData level, IReadOnlyList<PieceVariant> variants, string field, string prefix)
    {
        foreach (var variant in variants)
        {
            foreach (var volume in variant.Volumes)
            {
                if (volume.TransportTypes.Any(t => Array.IndexOf(level.TransportTypes, t) >= 0)) continue;
                var needs = string.Join(", ", volume.TransportTypes);
                faults.Add(new ContentFault(level.Source, field,
                    $"{prefix}no offered transport suits piece \"{variant.Name}\" ({volume.ObstacleType}; it needs one of {needs})"));
            }
        }
    }

    private static bool HasLoadFaultUnder(LevelData level, string field) =>
        level.LoadFaults.Any(f => f.Field == field || f.Field.StartsWith(field + "[", StringComparison.Ordinal) || f.Field.StartsWith(field + ".", StringComparison.Ordinal));
}
