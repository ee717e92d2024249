/*
 * Builds a lookup of transports from the transport JSON, keeping the records that pass every check
 * and listing the problems of the rest. Load gets the text and passes it to Parse, which walks the
 * array once, tracking the transport types and template names already claimed. A kept record goes
 * into both the ordered Transports list and the dictionary behind Find, so the two agree.
 */
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Content;

/// <summary>One transport of data/tuning/transports.json.</summary>
public sealed record TransportRecord
{
    public required ETransportType TransportType { get; init; }

    /// <summary>Name of the transport template the scene builder makes for this type.</summary>
    public required string Template { get; init; }

    /// <summary>The surfaces the transport is built for, where it runs at its own full speed; the level rules read them.</summary>
    public required EObstacleType[] HomeGround { get; init; }
}

/// <summary>The transport table, data/tuning/transports.json. Records with faults are left out.</summary>
public sealed class TransportCatalog
{
    private static readonly string[] s_rootFields = ["Transports"];
    private static readonly string[] s_recordFields = ["TransportType", "Template", "HomeGround", "Tuning", "Upgrades"];

    /// <summary>Fields older tables carry that nothing reads any more; taken and ignored, so those tables still play.</summary>
    private static readonly string[] s_retiredFields = ["Family", "Look"];

    private readonly Dictionary<ETransportType, TransportRecord> _byType = [];

    private TransportCatalog(string source) => Source = source;

    public string Source { get; }
    public IReadOnlyList<TransportRecord> Transports { get; private set; } = [];
    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    /// <summary>
    /// Null when the type has no record or its record was left out for a fault, so callers must
    /// handle a missing transport.
    /// </summary>
    public TransportRecord? Find(ETransportType transportType) => _byType.GetValueOrDefault(transportType);

    public static TransportCatalog Load(string root)
    {
        if (ContentReader.ReadText(root, ContentPaths.Transports, out var fault) is { } text) return Parse(text);
        var catalog = new TransportCatalog(ContentPaths.Display(ContentPaths.Transports));
        // ReadText is expected to supply a fault whenever it returns no text; the catalog then
        // holds that one fault and no transports.
        catalog.Faults = [fault!];
        return catalog;
    }

    public static TransportCatalog Parse(string json, string relativePath = ContentPaths.Transports)
    {
        var faults = new List<ContentFault>();
        var catalog = new TransportCatalog(ContentPaths.Display(relativePath));
        var reader = new ContentReader(catalog.Source, faults);
        // Assigned before the first return, and shared with the reader, so a document that fails
        // to parse still carries its faults out.
        catalog.Faults = faults;
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return catalog;
        reader.CheckFields(doc, "", s_rootFields);

        var records = new List<TransportRecord>();
        // These two maps remember the path of the first entry to claim a type or template name, so
        // that a duplicate's message can point to it. Template names compare by ordinal, so names
        // differing only in case count as different.
        var typeAt = new Dictionary<ETransportType, string>();
        var templateAt = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (value, path) in reader.ArrayField(doc, "", "Transports") ?? [])
        {
            // Taken before any check of the entry, so a fault from any of them, the field-name
            // check included, leaves the record out.
            var before = reader.FaultCount;
            if (!reader.IsObject(value, path)) continue;
            reader.CheckFields(value, path, [.. s_recordFields, .. s_retiredFields]);
            var type = reader.EnumField<ETransportType>(value, path, "TransportType", "transport");
            var template = reader.Text(value, path, "Template");
            var home = reader.EnumArray<EObstacleType>(value, path, "HomeGround", "obstacle type", unique: true);
            // An empty array isn't null, so without this fault it would pass the null test below
            // and give a transport with no home ground.
            if (home is { Length: 0 }) reader.Fault(ContentReader.Join(path, "HomeGround"), "needs at least one obstacle type");
            if (type is { } t)
            {
                // The type is claimed even if its entry is later dropped. If the first entry lacks
                // a template and a second, complete one has the same type, the second is still
                // reported as a duplicate and Find returns null for that type.
                if (typeAt.TryGetValue(t, out var other)) reader.Fault(ContentReader.Join(path, "TransportType"), $"transport \"{t}\" has a second record (the first is {other})");
                else typeAt[t] = path;
            }
            if (template is not null)
            {
                if (templateAt.TryGetValue(template, out var other)) reader.Fault(ContentReader.Join(path, "Template"), $"template {ContentReader.Quote(template)} is also used by {other}");
                else templateAt[template] = path;
            }
            if (reader.FaultCount != before || type is null || template is null || home is null) continue;
            var record = new TransportRecord { TransportType = type.Value, Template = template, HomeGround = home };
            records.Add(record);
            // Can't overwrite an earlier record, because a repeated type has already raised a
            // fault and been skipped.
            catalog._byType[record.TransportType] = record;
        }
        catalog.Transports = records;
        return catalog;
    }
}
