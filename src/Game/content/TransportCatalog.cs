/*
 * Reads the transport records from JSON and offers them both as a list in file order and by type
 * through Find. Load passes the file's text to Parse, which checks each record in full before
 * deciding whether to keep it. A record with any fault is left out of both the list and the
 * lookup, while the others stay usable. When the text can't be read, the catalog is empty apart
 * from its fault.
 */
namespace TerraRace.Game;

/// <summary>Which vehicle module a transport belongs to.</summary>
public enum ETransportFamily { Human, Wheeled, Water, Air }

/// <summary>One transport of data/tuning/transports.json.</summary>
public sealed record TransportRecord
{
    public required ETransportType TransportType { get; init; }

    /// <summary>Name of the transport template the scene builder makes for this type.</summary>
    public required string Template { get; init; }

    public required ETransportFamily Family { get; init; }

    /// <summary>The surfaces the transport is built for, where it runs at its own full speed.</summary>
    public required EObstacleType[] HomeGround { get; init; }

    /// <summary>What the model looks like, for the template builder.</summary>
    public required string Look { get; init; }
}

/// <summary>The transport table, data/tuning/transports.json. Records with faults are left out.</summary>
public sealed class TransportCatalog
{
    private static readonly string[] s_rootFields = ["Transports"];
    private static readonly string[] s_recordFields = ["TransportType", "Template", "Family", "HomeGround", "Look", "Tuning", "Upgrades"];

    private readonly Dictionary<ETransportType, TransportRecord> _byType = [];

    private TransportCatalog(string source) => Source = source;

    public string Source { get; }
    public IReadOnlyList<TransportRecord> Transports { get; private set; } = [];
    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    /// <summary>
    /// Returns null when the type has no record or its record was dropped, so callers must handle a
    /// missing transport.
    /// </summary>
    public TransportRecord? Find(ETransportType transportType) => _byType.GetValueOrDefault(transportType);

    public static TransportCatalog Load(string root)
    {
        if (ContentReader.ReadText(root, ContentPaths.Transports, out var fault) is { } text) return Parse(text);
        var catalog = new TransportCatalog(ContentPaths.Display(ContentPaths.Transports));
        catalog.Faults = [fault!];
        return catalog;
    }

    public static TransportCatalog Parse(string json, string relativePath = ContentPaths.Transports)
    {
        var faults = new List<ContentFault>();
        var catalog = new TransportCatalog(ContentPaths.Display(relativePath));
        var reader = new ContentReader(catalog.Source, faults);
        // Set before parsing so that the early return still hands the reader's faults to the
        // caller; it is the same list, not a copy.
        catalog.Faults = faults;
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return catalog;
        reader.CheckFields(doc, "", s_rootFields);

        var records = new List<TransportRecord>();
        // These two maps remember the path where a type or template name was first seen, so a
        // duplicate's message can point to it. Template names compare by ordinal, so names
        // differing only in case count as different.
        var typeAt = new Dictionary<ETransportType, string>();
        var templateAt = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (value, path) in reader.ArrayField(doc, "", "Transports") ?? [])
        {
            // Taken before the first check, so that every fault this record causes counts against
            // it and none from earlier records does.
            var before = reader.FaultCount;
            if (!reader.IsObject(value, path)) continue;
            reader.CheckFields(value, path, s_recordFields);
            var type = reader.EnumField<ETransportType>(value, path, "TransportType", "transport");
            var template = reader.Text(value, path, "Template");
            var family = reader.EnumField<ETransportFamily>(value, path, "Family", "family");
            var home = reader.EnumArray<EObstacleType>(value, path, "HomeGround", "obstacle type", unique: true);
            // An empty array is not null and would pass the null test below; the fault recorded
            // here is what drops the record.
            if (home is { Length: 0 }) reader.Fault(ContentReader.Join(path, "HomeGround"), "needs at least one obstacle type");
            var look = reader.Text(value, path, "Look");
            if (type is { } t)
            {
                // The first record claims the type, even if another fault drops it. With the same
                // type at indexes 0 and 2, index 2 is rejected and its message names the path of
                // index 0.
                if (typeAt.TryGetValue(t, out var other)) reader.Fault(ContentReader.Join(path, "TransportType"), $"transport \"{t}\" has a second record (the first is {other})");
                else typeAt[t] = path;
            }
            if (template is not null)
            {
                if (templateAt.TryGetValue(template, out var other)) reader.Fault(ContentReader.Join(path, "Template"), $"template {ContentReader.Quote(template)} is also used by {other}");
                else templateAt[template] = path;
            }
            if (reader.FaultCount != before || type is null || template is null || family is null || home is null || look is null) continue;
            var record = new TransportRecord { TransportType = type.Value, Template = template, Family = family.Value, HomeGround = home, Look = look };
            records.Add(record);
            // Never overwrites an entry, because a repeated type has already been faulted and
            // skipped above.
            catalog._byType[record.TransportType] = record;
        }
        catalog.Transports = records;
        return catalog;
    }
}
