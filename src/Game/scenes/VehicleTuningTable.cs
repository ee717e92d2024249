/*
 * Turns the transports JSON into one VehicleTuning per transport type and gathers what is wrong
 * with it on the way. Load reads the text and hands it to Parse, which walks the records with a
 * ContentReader and stores the results by type; Find then looks a type up. The reader and the
 * table share one fault list, so a partly bad file still gives a table, along with its faults.
 * AllFaults adds what VehicleTuning.Check finds for each type, including types that got no entry.
 */
using System.Text.Json;
using TerraRace.Engine.Storage;
using TerraRace.Game.Content;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

/// <summary>The tuning of every transport record of data/tuning/transports.json that has one.</summary>
public sealed class VehicleTuningTable
{
    /// <summary>
    /// Holds at most one tuning per type. A type without an entry makes Find return null, which
    /// VehicleTuning.Check reports as no tuning.
    /// </summary>
    private readonly Dictionary<ETransportType, VehicleTuning> _byType = [];

    private VehicleTuningTable() { }

    /// <summary>The largest tuning number (a speed, a torque, a cap).</summary>
    public const float MaxTuning = 100_000f;

    /// <summary>The largest speed bonus of an upgrade row, in percent.</summary>
    public const int MaxBonus = 1000;

    public const int MaxUpgradeRows = 100;

    /// <summary>The table's own faults and what every transport template cannot take from it: all the builders log.</summary>
    public IEnumerable<ContentFault> AllFaults() =>
        Faults.Concat(Enum.GetValues<ETransportType>().SelectMany(type => VehicleTuning.Check(Find(type), type)));

    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    public VehicleTuning? Find(ETransportType type) => _byType.GetValueOrDefault(type);

    public static VehicleTuningTable Load(string root)
    {
        // A null text means the read failed: the table is then empty and carries that one fault,
        // so the caller gets a table and not null.
        if (ContentReader.ReadText(root, ContentPaths.Transports, out var fault) is { } text) return Parse(text);
        return new VehicleTuningTable { Faults = [fault!] };
    }

    public static VehicleTuningTable Parse(string json)
    {
        var faults = new List<ContentFault>();
        // The table holds the very list the reader writes to, so faults added after this line, or
        // just before the early return, show up in Faults.
        var table = new VehicleTuningTable { Faults = faults };
        var reader = new ContentReader(ContentPaths.Display(ContentPaths.Transports), faults);
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return table;
        foreach (var (record, path) in reader.ArrayField(doc, "", "Transports") ?? [])
        {
            if (record.ValueKind != JsonValueKind.Object) continue; // the catalog reports it
            // A record whose type is missing or unknown has no key to be stored under, so it is
            // skipped whole.
            if (!record.TryGetProperty("TransportType", out var typeValue) || reader.EnumOf<ETransportType>(typeValue, ContentReader.Join(path, "TransportType"), "transport") is not { } type) continue;
            var hasTuning = record.TryGetProperty("Tuning", out _);
            // A Human record without Tuning gets no entry, so Find gives null for it. Another type
            // in the same case goes on and is stored with empty Fields.
            if (type == ETransportType.Human && !hasTuning) continue;
            var fields = new Dictionary<string, float>(StringComparer.Ordinal);
            if (reader.Field(record, path, "Tuning") is { } tuning && reader.IsObject(tuning, ContentReader.Join(path, "Tuning")))
            {
                foreach (var property in tuning.EnumerateObject())
                {
                    var at = ContentReader.Join(ContentReader.Join(path, "Tuning"), property.Name);
                    if (reader.NumberOf(property.Value, at) is not { } number) continue;
                    // A number outside 0 to 100000 is reported and left out of Fields, so Apply
                    // does not touch that field of the transport: 100000 passes, 100001 does not.
                    if (number < 0f) reader.Fault(at, "must not be negative");
                    else if (number > MaxTuning) reader.Fault(at, $"must be at most {ContentReader.Format(MaxTuning)}, got {ContentReader.Format(number)}");
                    else fields[property.Name] = number;
                }
            }
            var upgrades = new List<(int, int)>();
            var rows = reader.ArrayField(record, path, "Upgrades", MaxUpgradeRows);
            if (rows is { Count: 0 }) reader.Fault(ContentReader.Join(path, "Upgrades"), "needs at least one row");
            foreach (var (row, rowPath) in rows ?? [])
            {
                if (!reader.IsObject(row, rowPath)) continue;
                reader.CheckFields(row, rowPath, "Value", "Cost");
                var value = reader.Int(row, rowPath, "Value");
                var cost = reader.Int(row, rowPath, "Cost");
                // A row without a readable Value or Cost is dropped, so the rows after it get an
                // index one lower in Upgrades.
                if (value is null || cost is null) continue;
                if (value < 0) reader.Fault(ContentReader.Join(rowPath, "Value"), "must not be negative");
                else if (value > MaxBonus) reader.Fault(ContentReader.Join(rowPath, "Value"), $"must be at most {MaxBonus} (percent), got {value}");
                if (cost < 0) reader.Fault(ContentReader.Join(rowPath, "Cost"), "must not be negative");
                else if (cost > Preferences.MaxCount) reader.Fault(ContentReader.Join(rowPath, "Cost"), $"must be at most {Preferences.MaxCount}, the most coins a wallet holds, got {cost}");
                // Unlike a tuning number, a value or cost out of range is reported but still kept,
                // so the rows after it keep their index.
                upgrades.Add((value.Value, cost.Value));
            }
            if (upgrades.Count > 0 && upgrades[0].Item1 != 0) reader.Fault(ContentReader.Item(ContentReader.Join(path, "Upgrades"), 0) + ".Value", "row 0 is the unupgraded level and has no bonus");
            // Assigning by key lets a later record of the same type replace an earlier one.
            table._byType[type] = new VehicleTuning { TransportType = type, Path = path, Fields = fields, Upgrades = [.. upgrades] };
        }
        return table;
    }
}
