using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// One transport's numbers from data/tuning/transports.json, for its template builder: the "Tuning" object
/// (numbers by field name, e.g. <c>"_defaultSpeed": 0.08</c>) and the "Upgrades" rows (<c>{ "Value": 10, "Cost": 100 }</c>).
/// A number or table the builder asks for and the file lacks is logged as an error naming the file and the field,
/// and read as 0 (an empty table as one row of 0/0), so the game still starts and the fault is plain to see.
/// </summary>
public sealed class TransportTuning
{
    private readonly TransportRecord? _record;
    private readonly Log _log;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private readonly List<ContentFault> _faults = [];

    private TransportTuning(string source, ETransportType transportType, TransportRecord? record, Log log)
    {
        Source = source;
        TransportType = transportType;
        _record = record;
        _log = log;
        if (record is null) Report(new ContentFault(source, "Transports", $"no record for transport \"{transportType}\""));
    }

    /// <summary>The file as messages name it.</summary>
    public string Source { get; }

    public ETransportType TransportType { get; }

    /// <summary>Whether the file has a usable record for the transport.</summary>
    public bool Found => _record is not null;

    /// <summary>Everything this reader has logged so far.</summary>
    public IReadOnlyList<ContentFault> Faults => _faults;

    public static TransportTuning For(TransportCatalog catalog, ETransportType transportType, Log log)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(log);
        return new TransportTuning(catalog.Source, transportType, catalog.Find(transportType), log);
    }

    public static TransportTuning For(GameContent content, ETransportType transportType)
    {
        ArgumentNullException.ThrowIfNull(content);
        return For(content.Transports, transportType, content.Runtime.Log);
    }

    /// <summary>The number under <paramref name="field"/> in "Tuning"; 0 and a logged error when it is missing.</summary>
    public float Number(string field)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        _read.Add(field);
        if (_record is null) return 0f;
        if (_record.Tuning.TryGetValue(field, out var value)) return value;
        Report(new ContentFault(Source, $"{_record.Path}.Tuning.{field}", $"missing field (the {_record.Template} template needs it)"));
        return 0f;
    }

    /// <summary>Like <see cref="Number"/>, and also an error when the number is below <paramref name="min"/> (then <paramref name="min"/> is used).</summary>
    public float Number(string field, float min)
    {
        var value = Number(field);
        if (_record is null || !_record.Tuning.ContainsKey(field) || value >= min) return value;
        Report(new ContentFault(Source, $"{_record.Path}.Tuning.{field}", $"must be at least {ContentReader.Format(min)}, got {ContentReader.Format(value)}"));
        return min;
    }

    /// <summary>The upgrade table as the transport's component holds it; one row of 0/0 and a logged error when the file has none.</summary>
    public TransportUpgrade.UpgradeSpeed[] Upgrades()
    {
        if (_record is null) return [new TransportUpgrade.UpgradeSpeed()];
        if (_record.Upgrades.Count == 0)
        {
            Report(new ContentFault(Source, $"{_record.Path}.Upgrades", $"missing field (the {_record.Template} template needs its upgrade table)"));
            return [new TransportUpgrade.UpgradeSpeed()];
        }
        return _record.Upgrades.Select(r => new TransportUpgrade.UpgradeSpeed { Value = r.Value, Cost = r.Cost }).ToArray();
    }

    /// <summary>Fills the template's upgrade component from <see cref="Upgrades"/>.</summary>
    public void ApplyUpgrades(TransportUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        upgrade._upgradeSpeeds = Upgrades();
    }

    /// <summary>
    /// Logs every "Tuning" field the builder never asked for, so a misspelt name does not go unnoticed. Call it
    /// when the template is built.
    /// </summary>
    public void ReportUnread()
    {
        if (_record is null) return;
        foreach (var field in _record.Tuning.Keys.Where(k => !_read.Contains(k)).Order(StringComparer.Ordinal))
            Report(new ContentFault(Source, $"{_record.Path}.Tuning.{field}", $"unknown field (the {_record.Template} template does not read it)"));
    }

    private void Report(ContentFault fault)
    {
        _faults.Add(fault);
        _log.Error(fault.ToString());
    }
}
