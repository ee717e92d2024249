using System.Text.Json;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Content;

/// <summary>The level list as loaded: one entry per listed file, in list order, even for files with faults.</summary>
public sealed class LevelSet
{
    public required IReadOnlyList<LevelData> Levels { get; init; }

    /// <summary>Faults of the list file itself; each level carries its own in <see cref="LevelData.LoadFaults"/>.</summary>
    public required IReadOnlyList<ContentFault> Faults { get; init; }
}

/// <summary>
/// Reads data/levels/: the list file (levels.json, <c>{ "Levels": ["level01.json", ...] }</c>) and one file per level
/// (<c>{ "TerrainTypes": [...], "TransportTypes": [...], "BotData": { "_minPause": ..., ... } }</c>, names as text).
/// </summary>
public static class LevelFiles
{
    internal static readonly string[] LevelFields = ["TerrainTypes", "TransportTypes", "BotData"];
    internal static readonly string[] BotDataFields = ["_minPause", "_maxPause", "_minLevel", "_maxLevel", "_chanceTrue"];

    /// <summary>The most levels the list may hold.</summary>
    public const int MaxLevels = 1000;

    /// <summary>The most pieces a level may hold; the track of each is built when the level starts.</summary>
    public const int MaxPieces = 5000;

    /// <summary>Loads the list and every level it names from the data folder <paramref name="root"/>.</summary>
    public static LevelSet LoadAll(string root)
    {
        var faults = new List<ContentFault>();
        var reader = new ContentReader(ContentPaths.Display(ContentPaths.LevelList), faults);
        var levels = new List<LevelData>();
        if (ContentReader.ReadText(root, ContentPaths.LevelList, out var unread) is not { } listText)
        {
            faults.Add(unread!);
            return new LevelSet { Levels = levels, Faults = faults };
        }
        if (reader.Parse(listText) is not { } doc || !reader.IsObject(doc, ""))
            return new LevelSet { Levels = levels, Faults = faults };
        reader.CheckFields(doc, "", "Levels");
        if (reader.ArrayField(doc, "", "Levels", MaxLevels) is not { } entries) return new LevelSet { Levels = levels, Faults = faults };
        if (entries.Count == 0) reader.Fault("Levels", "the level list is empty; the game needs at least one level");

        var firstAt = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var (value, field) = entries[i];
            if (reader.TextOf(value, field) is not { } fileName) continue;
            if (!IsPlainFileName(fileName))
            {
                reader.Fault(field, $"{ContentReader.Quote(fileName)} must be the name of a .json file in levels/");
                continue;
            }
            if (firstAt.TryGetValue(fileName, out var first))
            {
                reader.Fault(field, $"{ContentReader.Quote(fileName)} is listed twice (also at Levels[{first}])");
                continue;
            }
            firstAt[fileName] = i;
            levels.Add(Load(root, fileName, reader, field));
        }
        return new LevelSet { Levels = levels, Faults = faults };
    }

    /// <summary>Reads one level text; <paramref name="relativePath"/> ("levels/level07.json") names it in messages.</summary>
    public static LevelData Parse(string json, string relativePath)
    {
        var faults = new List<ContentFault>();
        var reader = new ContentReader(ContentPaths.Display(relativePath), faults);
        var name = Path.GetFileNameWithoutExtension(relativePath);
        var source = reader.File;
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, ""))
            return new LevelData { Name = name, Source = source, LoadFaults = faults };

        reader.CheckFields(doc, "", LevelFields);
        var terrains = reader.EnumArray<ETerrainType>(doc, "", "TerrainTypes", "terrain", maxCount: MaxPieces);
        var transports = reader.EnumArray<ETransportType>(doc, "", "TransportTypes", "transport", unique: true);
        var bots = ReadBotData(reader, doc);
        return new LevelData
        {
            TerrainTypes = terrains ?? [],
            TransportTypes = transports ?? [],
            BotData = bots ?? BotData.Unread,
            Name = name,
            Source = source,
            LoadFaults = faults,
        };
    }

    private static LevelData Load(string root, string fileName, ContentReader list, string listField)
    {
        var relative = $"{ContentPaths.LevelsFolder}/{fileName}";
        if (ContentReader.ReadText(root, relative, out var unread) is { } text) return Parse(text, relative);
        // A missing file is the list's fault; a file that cannot be read is its own.
        var fault = File.Exists(Path.Combine(root, relative)) ? unread! : new ContentFault(list.File, listField, $"file {ContentReader.Quote(fileName)} not found in levels/");
        return new LevelData { Name = Path.GetFileNameWithoutExtension(fileName), Source = ContentPaths.Display(relative), LoadFaults = [fault] };
    }

    private static BotData? ReadBotData(ContentReader reader, JsonElement doc)
    {
        if (reader.Field(doc, "", "BotData") is not { } bots || !reader.IsObject(bots, "BotData")) return null;
        const string path = "BotData";
        reader.CheckFields(bots, path, BotDataFields);
        var minPause = reader.Number(bots, path, "_minPause");
        var maxPause = reader.Number(bots, path, "_maxPause");
        var minLevel = reader.Int(bots, path, "_minLevel");
        var maxLevel = reader.Int(bots, path, "_maxLevel");
        var chance = reader.Number(bots, path, "_chanceTrue");
        if (minPause is < 0f) reader.Fault("BotData._minPause", $"must not be negative, got {ContentReader.Format(minPause.Value)}");
        if (minPause is >= 0f and var low && maxPause is { } high && high < low)
            reader.Fault("BotData._maxPause", $"must not be below _minPause ({ContentReader.Format(low)}), got {ContentReader.Format(high)}");
        if (minLevel is < 0) reader.Fault("BotData._minLevel", $"must not be negative, got {minLevel}");
        if (minLevel is >= 0 and var lowest && maxLevel is { } highest && highest < lowest)
            reader.Fault("BotData._maxLevel", $"must not be below _minLevel ({lowest}), got {highest}");
        if (minPause is null || maxPause is null || minLevel is null || maxLevel is null || chance is null) return null;
        return new BotData(minPause.Value, maxPause.Value, minLevel.Value, maxLevel.Value, chance.Value);
    }

    private static bool IsPlainFileName(string name) =>
        name.EndsWith(".json", StringComparison.Ordinal) && name.Length > ".json".Length
        && name.IndexOfAny(['/', '\\']) < 0 && name != ".." && Path.GetFileName(name) == name;
}
