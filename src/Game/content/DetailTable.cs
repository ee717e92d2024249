using System.Text.Json;
using TerraRace.Game.Models;
using TerraRace.Game.Progression;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Content;

/// <summary>
/// One detail of data/tuning/details.json: its name, price and links by name. <see cref="Path"/> is where it sits
/// in the file ("Transports[1].Details[2]"), for messages.
/// </summary>
public sealed record DetailRecord
{
    public required string Name { get; init; }
    public int Cost { get; init; } = SkinDetail.DefaultCost;
    public string[] SwitchesOff { get; init; } = [];
    public string[] SwitchesOn { get; init; } = [];
    public string[] SwitchesOnWhenOff { get; init; } = [];
    public string Path { get; init; } = "";
}

/// <summary>The details one transport sells, in their fixed order (the save file's index).</summary>
public sealed record TransportDetails(ETransportType TransportType, IReadOnlyList<DetailRecord> Details, string Path);

/// <summary>
/// The detail table, data/tuning/details.json. A detail with faults is left out, and so is a link with faults; a
/// switch-on cycle is reported and the links of the details on it are dropped, so the game never loops.
/// </summary>
public sealed class DetailTable
{
    private static readonly string[] s_rootFields = ["Transports"];
    private static readonly string[] s_transportFields = ["TransportType", "Details"];
    private static readonly string[] s_detailFields = ["Name", "Cost", "SwitchesOff", "SwitchesOn", "SwitchesOnWhenOff"];

    private readonly Dictionary<ETransportType, TransportDetails> _byType = [];

    private DetailTable(string source) => Source = source;

    /// <summary>A table that sells nothing.</summary>
    public static DetailTable Empty { get; } = new(ContentPaths.Display(ContentPaths.Details));

    public string Source { get; }

    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    public IEnumerable<TransportDetails> Transports => _byType.Values;

    /// <summary>The details of a transport; none when the table has no entry for it.</summary>
    public TransportDetails? Find(ETransportType type) => _byType.GetValueOrDefault(type);

    public static DetailTable Load(string root)
    {
        if (ContentReader.ReadText(root, ContentPaths.Details, out var fault) is { } text) return Parse(text);
        return new DetailTable(ContentPaths.Display(ContentPaths.Details)) { Faults = [fault!] };
    }

    /// <summary>
    /// Reads the table; <paramref name="names"/> gives the parts each transport's models offer (for sale and
    /// stock), by default those of <see cref="DetailModels"/>.
    /// </summary>
    public static DetailTable Parse(string json, Func<ETransportType, (string[] ForSale, string[] Stock)>? names = null)
    {
        names ??= DetailModels.Names;
        var faults = new List<ContentFault>();
        var table = new DetailTable(ContentPaths.Display(ContentPaths.Details)) { Faults = faults };
        var reader = new ContentReader(table.Source, faults);
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return table;
        reader.CheckFields(doc, "", s_rootFields);
        foreach (var (entry, path) in reader.ArrayField(doc, "", "Transports") ?? [])
        {
            if (!reader.IsObject(entry, path)) continue;
            reader.CheckFields(entry, path, s_transportFields);
            if (reader.EnumField<ETransportType>(entry, path, "TransportType", "transport") is not { } type) continue;
            if (table._byType.TryGetValue(type, out var first))
            {
                reader.Fault(ContentReader.Join(path, "TransportType"), $"transport \"{type}\" has a second entry (the first is {first.Path})");
                continue;
            }
            var details = ReadDetails(reader, entry, path, type, names(type));
            table._byType[type] = new TransportDetails(type, BreakCycles(reader, type, details), path);
        }
        return table;
    }

    private static List<DetailRecord> ReadDetails(ContentReader reader, JsonElement entry, string path, ETransportType type, (string[] ForSale, string[] Stock) models)
    {
        var items = reader.ArrayField(entry, path, "Details") ?? [];
        var forSale = new HashSet<string>(models.ForSale, StringComparer.Ordinal);
        var stock = new HashSet<string>(models.Stock, StringComparer.Ordinal);

        // The names first, so links may name a detail listed further down.
        var named = new List<(JsonElement Value, string Path, string Name)>();
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (value, at) in items)
        {
            if (!reader.IsObject(value, at)) continue;
            reader.CheckFields(value, at, s_detailFields);
            if (reader.Text(value, at, "Name") is not { } name) continue;
            var nameAt = ContentReader.Join(at, "Name");
            if (stock.Contains(name)) reader.Fault(nameAt, $"\"{name}\" is a stock part of the {type}, shown by its template and not for sale");
            else if (!forSale.Contains(name)) reader.Fault(nameAt, $"unknown detail \"{name}\" of the {type} (its detail models: {List(models.ForSale)})");
            else if (listed.TryGetValue(name, out var other)) reader.Fault(nameAt, $"detail \"{name}\" is listed twice (also at {other})");
            else
            {
                listed[name] = at;
                named.Add((value, at, name));
            }
        }

        var records = new List<DetailRecord>(named.Count);
        foreach (var (value, at, name) in named)
        {
            var cost = SkinDetail.DefaultCost;
            if (value.TryGetProperty("Cost", out _) && reader.Int(value, at, "Cost") is { } given)
            {
                if (given < 0) reader.Fault(ContentReader.Join(at, "Cost"), "must not be negative");
                else cost = given;
            }
            records.Add(new DetailRecord
            {
                Name = name,
                Cost = cost,
                SwitchesOff = Links(reader, value, at, "SwitchesOff", name, type, listed, stock),
                SwitchesOn = Links(reader, value, at, "SwitchesOn", name, type, listed, stock),
                SwitchesOnWhenOff = Links(reader, value, at, "SwitchesOnWhenOff", name, type, listed, stock),
                Path = at,
            });
        }
        return records;
    }

    private static string[] Links(ContentReader reader, JsonElement detail, string path, string field, string self, ETransportType type,
        Dictionary<string, string> listed, HashSet<string> stock)
    {
        if (!detail.TryGetProperty(field, out _) || reader.ArrayField(detail, path, field) is not { } items) return [];
        var links = new List<string>(items.Count);
        foreach (var (value, at) in items)
        {
            if (reader.TextOf(value, at) is not { } name) continue;
            if (name == self) reader.Fault(at, $"\"{name}\" names itself");
            else if (!listed.ContainsKey(name) && !stock.Contains(name))
                reader.Fault(at, $"unknown detail \"{name}\" of the {type} (its details: {List([.. listed.Keys, .. stock])})");
            else if (links.Contains(name)) reader.Fault(at, $"\"{name}\" is named twice");
            else links.Add(name);
        }
        return [.. links];
    }

    /// <summary>
    /// Reports every switch-on cycle (a detail whose links switch it on again) and drops the links of the details on
    /// it; repeats until none is left.
    /// </summary>
    private static List<DetailRecord> BreakCycles(ContentReader reader, ETransportType type, List<DetailRecord> details)
    {
        while (FindCycle(details) is { } cycle)
        {
            var start = details.First(d => d.Name == cycle[0].Name);
            reader.Fault(start.Path, $"a switch-on cycle among the {type}'s details: switching on \"{start.Name}\" switches it on again ({Describe(cycle)})");
            var names = cycle.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
            for (var i = 0; i < details.Count; i++)
            {
                if (names.Contains(details[i].Name)) details[i] = details[i] with { SwitchesOff = [], SwitchesOn = [], SwitchesOnWhenOff = [] };
            }
        }
        return details;
    }

    /// <summary>
    /// The first chain of switches by which switching on a detail switches it on again, starting and ending with
    /// that detail switched on; none when there is no such chain. Switching on X switches on what X lists under
    /// "SwitchesOn" and switches off what it lists under "SwitchesOff"; switching off Z switches on what Z lists
    /// under "SwitchesOnWhenOff". Names that are not details (stock parts) switch nothing further.
    /// </summary>
    public static IReadOnlyList<(string Name, bool On)>? FindCycle(IReadOnlyList<DetailRecord> details)
    {
        ArgumentNullException.ThrowIfNull(details);
        var byName = details.ToDictionary(d => d.Name, StringComparer.Ordinal);
        var done = new HashSet<(string, bool)>();
        var path = new List<(string Name, bool On)>();
        foreach (var detail in details)
        {
            if (Visit((detail.Name, true)) is { } cycle) return cycle;
        }
        return null;

        IEnumerable<(string, bool)> Next((string Name, bool On) step)
        {
            if (!byName.TryGetValue(step.Name, out var d)) yield break;
            if (step.On)
            {
                foreach (var off in d.SwitchesOff) yield return (off, false);
                foreach (var on in d.SwitchesOn) yield return (on, true);
            }
            else
            {
                foreach (var on in d.SwitchesOnWhenOff) yield return (on, true);
            }
        }

        List<(string, bool)>? Visit((string Name, bool On) step)
        {
            var at = path.IndexOf(step);
            if (at >= 0)
            {
                // Rotated to start on a switch-on, which every cycle holds (a switch-off only leads to switch-ons).
                var loop = path.GetRange(at, path.Count - at);
                var first = loop.FindIndex(s => s.On);
                var turned = loop.Skip(first).Concat(loop.Take(first)).ToList();
                turned.Add(turned[0]);
                return turned;
            }
            if (!done.Add(step)) return null;
            path.Add(step);
            foreach (var next in Next(step))
            {
                if (Visit(next) is { } cycle) return cycle;
            }
            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    private static string Describe(IReadOnlyList<(string Name, bool On)> cycle) =>
        string.Join(" -> ", cycle.Select(s => $"{(s.On ? "on" : "off")} \"{s.Name}\""));

    private static string List(IEnumerable<string> names)
    {
        var text = string.Join(", ", names.Select(n => $"\"{n}\""));
        return text.Length == 0 ? "none" : text;
    }
}
