
using TerraRace.Engine.Core;
using TerraRace.Game.Transports;

namespace TerraRace.Game.GameFlow;

/// <summary>The piece templates of one terrain kind; one is picked at random per use.</summary>
[Record]
public sealed class LevelLocation
{
    public ETerrainType TerrainType;
    public Location[] Location = [];
}

/// <summary>The transport template of one transport type.</summary>
[Record]
public sealed class TransportTypes
{
    public ETransportType TransportType;
    public Transport? Transport;
}

/// <summary>The scene's lookup tables from terrain kinds to piece templates and from transport types to transport templates.</summary>
public class LevelDataConverter : Behaviour
{
    // Both tables are set in the scene.
    internal LevelLocation[] _levelLocations = [];
    internal TransportTypes[] _transports = [];

    /// <summary>
    /// A template of the first record of that kind, picked uniformly at random; none when no record matches
    /// or the record lists no template.
    /// </summary>
    public Location? GetLocation(ETerrainType terrainType)
    {
        foreach (var record in _levelLocations)
        {
            if (record is null || record.TerrainType != terrainType) continue;
            var templates = record.Location;
            if (templates is null || templates.Length == 0) return null;
            return templates[Random.Range(0, templates.Length)];
        }
        return null;
    }

    /// <summary>One <see cref="GetLocation"/> per entry, in the same order.</summary>
    public Location?[] GetLocations(IReadOnlyList<ETerrainType> terrainTypes)
    {
        ArgumentNullException.ThrowIfNull(terrainTypes);
        var result = new Location?[terrainTypes.Count];
        for (var i = 0; i < result.Length; i++) result[i] = GetLocation(terrainTypes[i]);
        return result;
    }

    /// <summary>The template of the first record of that type; none when there is no record.</summary>
    public Transport? GetTransport(ETransportType transportType)
    {
        foreach (var record in _transports)
        {
            if (record is not null && record.TransportType == transportType) return record.Transport;
        }
        return null;
    }

    /// <summary>One <see cref="GetTransport"/> per entry, in the same order.</summary>
    public Transport?[] GetTransports(IReadOnlyList<ETransportType> transportTypes)
    {
        ArgumentNullException.ThrowIfNull(transportTypes);
        var result = new Transport?[transportTypes.Count];
        for (var i = 0; i < result.Length; i++) result[i] = GetTransport(transportTypes[i]);
        return result;
    }

    /// <summary>The template of every record, in table order.</summary>
    public Transport?[] GetAllTransports()
    {
        var result = new List<Transport?>(_transports.Length);
        foreach (var record in _transports)
        {
            if (record is not null) result.Add(record.Transport);
        }
        return result.ToArray();
    }
}
