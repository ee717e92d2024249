using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

/// <summary>What each scene's level-data converter is filled from: piece templates per terrain kind and one template per transport type.</summary>
public sealed class ConverterTable
{
    private readonly List<LevelLocation> _locations = [];
    private readonly List<TransportTypes> _transports = [];

    /// <summary>The transport records in the order they were added.</summary>
    public IReadOnlyList<TransportTypes> Transports => _transports;

    /// <summary>Adds piece templates of one terrain kind.</summary>
    public void AddLocations(ETerrainType terrainType, params Location[] templates) =>
        _locations.Add(new LevelLocation { TerrainType = terrainType, Location = templates });

    /// <summary>Adds the template of one transport type.</summary>
    public void AddTransport(ETransportType transportType, Transport template) =>
        _transports.Add(new TransportTypes { TransportType = transportType, Transport = template });

    /// <summary>Makes <paramref name="template"/> the transport of its type: replaces the record of that type, or adds one.</summary>
    public void SetTransport(ETransportType transportType, Transport template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var index = _transports.FindIndex(r => r.TransportType == transportType);
        var record = new TransportTypes { TransportType = transportType, Transport = template };
        if (index < 0) _transports.Add(record);
        else _transports[index] = record;
    }

    internal void FillConverter(LevelDataConverter converter)
    {
        converter._levelLocations = [.. _locations];
        converter._transports = [.. _transports];
    }
}
