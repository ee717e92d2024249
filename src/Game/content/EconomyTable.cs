using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Content;

/// <summary>The win screen's reward: a start amount plus <see cref="CountByStep"/> coins per <see cref="Step"/> units of track.</summary>
public sealed record RewardValues(int StartCount, int CountByStep, float Step)
{
    /// <summary>What the game uses when the file cannot be read.</summary>
    public static RewardValues Fallback { get; } = new(50, 3, 10f);
}

/// <summary>
/// The economy's tables: the reward values and the preference keys of the bought speed levels
/// (data/tuning/economy.json), and the unlock schedule (data/tuning/unlocks.json). Faulty entries are left out and
/// reported; how they fit the levels and transports is checked by <see cref="EconomyRules"/>.
/// </summary>
public sealed class EconomyTable
{
    public const string EconomyFile = "tuning/economy.json";
    public const string UnlocksFile = "tuning/unlocks.json";

    /// <summary>Keys the game keeps other things under; an upgrade level stored there would overwrite them.</summary>
    public static readonly IReadOnlyList<string> ReservedKeys =
    [
        Coins.CoinsKey, LevelController.CurrentLevelKey, LevelController.ProgressOfLevelKey, LevelController.SessionActiveKey,
        "InvokeShop", "OpenMetaAchieve", "InvokeDeltaplanAchieve",
    ];

    /// <summary>
    /// These lists go to CheckFields, while the parse methods ask for the same names as literals,
    /// so a renamed or added field has to change in both places.
    /// </summary>
    private static readonly string[] s_economyFields = ["Reward", "UpgradeKeys"];
    private static readonly string[] s_rewardFields = ["_startCount", "_countByStep", "_step"];
    private static readonly string[] s_keyFields = ["TransportType", "Key"];
    private static readonly string[] s_unlockRootFields = ["OpeningTransports"];
    private static readonly string[] s_unlockFields = ["Transport", "Level"];

    /// <summary>
    /// Replaced as a whole or not at all: one bad number in the file keeps all three fallback
    /// values, so file values and fallback values never mix.
    /// </summary>
    public RewardValues Reward { get; private set; } = RewardValues.Fallback;

    /// <summary>
    /// Holds entries whose type and key were both read without a fault, in file order; a type or
    /// key occurs at most once.
    /// </summary>
    public IReadOnlyList<Upgrade> UpgradeKeys { get; private set; } = [];

    /// <summary>The schedule entries that could be read, in file order, each with its field path for messages.</summary>
    public IReadOnlyList<(LevelToOpen Entry, string Field)> Unlocks { get; private set; } = [];

    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    /// <summary>
    /// Builds a new array of new entries on each read, without the field paths, so changing the
    /// result leaves Unlocks as it was. Keep the result in a local when using it repeatedly.
    /// </summary>
    public LevelToOpen[] Schedule => [.. Unlocks.Select(u => new LevelToOpen { Transport = u.Entry.Transport, Level = u.Entry.Level })];

    /// <summary>
    /// Copies each entry on every read, as Schedule does, so the caller's changes do not reach
    /// UpgradeKeys.
    /// </summary>
    public Upgrade[] Upgrades => [.. UpgradeKeys.Select(u => new Upgrade { TransportType = u.TransportType, Key = u.Key })];

    public static EconomyTable Load(string root)
    {
        var table = new EconomyTable();
        var faults = new List<ContentFault>();
        table.ParseEconomy(Read(root, EconomyFile, faults), faults);
        table.ParseUnlocks(Read(root, UnlocksFile, faults), faults);
        table.Faults = faults;
        return table;
    }

    /// <summary>A table from the texts of the two files; a null text is a missing file.</summary>
    public static EconomyTable Parse(string? economyJson, string? unlocksJson)
    {
        var table = new EconomyTable();
        var faults = new List<ContentFault>();
        if (economyJson is null) faults.Add(new ContentFault(ContentPaths.Display(EconomyFile), "", "file not found"));
        if (unlocksJson is null) faults.Add(new ContentFault(ContentPaths.Display(UnlocksFile), "", "file not found"));
        table.ParseEconomy(economyJson, faults);
        table.ParseUnlocks(unlocksJson, faults);
        table.Faults = faults;
        return table;
    }

    private static string? Read(string root, string file, List<ContentFault> faults)
    {
        if (ContentReader.ReadText(root, file, out var fault) is { } text) return text;
        faults.Add(fault!);
        return null;
    }

    private void ParseEconomy(string? json, List<ContentFault> faults)
    {
        if (json is null) return;
        var reader = new ContentReader(ContentPaths.Display(EconomyFile), faults);
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return;
        reader.CheckFields(doc, "", s_economyFields);

        if (reader.Field(doc, "", "Reward") is { } reward && reader.IsObject(reward, "Reward"))
        {
            reader.CheckFields(reward, "Reward", s_rewardFields);
            // Counted after CheckFields, so what that call reports about the reward's field names
            // does not by itself discard the values; only faults from the reads and range checks
            // below do.
            var before = reader.FaultCount;
            var start = reader.Int(reward, "Reward", "_startCount");
            var perStep = reader.Int(reward, "Reward", "_countByStep");
            var step = reader.Number(reward, "Reward", "_step");
            // A value that could not be read is null, and comparing null with a number is false,
            // so these range checks add no second fault for it. Zero passes for both coin counts
            // but not for the step.
            if (start < 0) reader.Fault("Reward._startCount", $"must not be negative, got {start}");
            if (perStep < 0) reader.Fault("Reward._countByStep", $"must not be negative, got {perStep}");
            if (step <= 0f) reader.Fault("Reward._step", $"must be more than 0 (the track length is divided by it), got {ContentReader.Format(step.Value)}");
            // An unchanged count has to mean that all three values are present; the null-forgiving
            // reads rely on the reader reporting each value it cannot deliver.
            if (reader.FaultCount == before) Reward = new RewardValues(start!.Value, perStep!.Value, step!.Value);
        }

        var keys = new List<Upgrade>();
        // Both dictionaries map a value to the path of the entry that first used it, so a
        // duplicate's message can point there. Keys are compared ordinally, so "Speed" and "speed"
        // count as different.
        var typeAt = new Dictionary<ETransportType, string>();
        var keyAt = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (value, path) in reader.ArrayField(doc, "", "UpgradeKeys") ?? [])
        {
            if (!reader.IsObject(value, path)) continue;
            reader.CheckFields(value, path, s_keyFields);
            var before = reader.FaultCount;
            var type = reader.EnumField<ETransportType>(value, path, "TransportType", "transport");
            var key = reader.Text(value, path, "Key");
            if (type is { } t)
            {
                // The first entry claims the type even if its key turns out faulty and the entry
                // is dropped. With Car under a reserved key and then Car under a good one, both
                // are reported and neither is kept.
                if (typeAt.TryGetValue(t, out var other)) reader.Fault(ContentReader.Join(path, "TransportType"), $"transport \"{t}\" has a second key (the first is {other})");
                else typeAt[t] = path;
            }
            if (key is not null)
            {
                if (keyAt.TryGetValue(key, out var other)) reader.Fault(ContentReader.Join(path, "Key"), $"key \"{key}\" is also used by {other}");
                else keyAt[key] = path;
                if (ReservedKeys.Contains(key)) reader.Fault(ContentReader.Join(path, "Key"), $"key \"{key}\" already holds something else in the preferences");
            }
            // Adds only entries that raised no fault since the count was taken, so a bad entry
            // drops out alone and the ones after it are still read.
            if (reader.FaultCount == before) keys.Add(new Upgrade { TransportType = type!.Value, Key = key! });
        }
        UpgradeKeys = keys;
    }

    /// <summary>
    /// Checks each entry by itself. Repeated transports and levels out of order stay in the list,
    /// because EconomyRules needs to see them to report them.
    /// </summary>
    private void ParseUnlocks(string? json, List<ContentFault> faults)
    {
        if (json is null) return;
        var reader = new ContentReader(ContentPaths.Display(UnlocksFile), faults);
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return;
        reader.CheckFields(doc, "", s_unlockRootFields);
        var entries = new List<(LevelToOpen, string)>();
        foreach (var (value, path) in reader.ArrayField(doc, "", "OpeningTransports") ?? [])
        {
            if (!reader.IsObject(value, path)) continue;
            reader.CheckFields(value, path, s_unlockFields);
            var before = reader.FaultCount;
            var type = reader.EnumField<ETransportType>(value, path, "Transport", "transport");
            var level = reader.Int(value, path, "Level");
            // Zero is valid and means open from the start, with no level completed; -1 is reported
            // and its entry left out.
            if (level < 0) reader.Fault(ContentReader.Join(path, "Level"), $"must not be negative, got {level}");
            // The path travels with the entry so that EconomyRules can name the exact field after
            // the JSON document is gone.
            if (reader.FaultCount == before) entries.Add((new LevelToOpen { Transport = type!.Value, Level = level!.Value }, path));
        }
        Unlocks = entries;
    }
}
