namespace TerraRace.Game;

public sealed partial class GameContent
{
    private readonly List<LevelLocation> _locationTable = [];
    private readonly List<TransportTypes> _transportTable = [];

    /// <summary>Adds piece templates of one terrain kind to the converter's table.</summary>
    public void AddLocations(ETerrainType terrainType, params Location[] templates) =>
        _locationTable.Add(new LevelLocation { TerrainType = terrainType, Location = templates });

    /// <summary>Adds the template of one transport type to the converter's table.</summary>
    public void AddTransport(ETransportType transportType, Transport template) =>
        _transportTable.Add(new TransportTypes { TransportType = transportType, Transport = template });

    internal void FillConverter(LevelDataConverter converter)
    {
        converter._levelLocations = [.. _locationTable];
        converter._transports = [.. _transportTable];
    }
}
