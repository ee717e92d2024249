namespace TerraRace.Game;

public sealed partial class GameContent
{
    /// <summary>How many bots race beside the player (at most one per free start slot).</summary>
    public int BotCount { get; set; } = 3;

    /// <summary>Makes <paramref name="template"/> the transport of its type: replaces the record of that type, or adds one.</summary>
    public void SetTransport(ETransportType transportType, Transport template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var index = _transportTable.FindIndex(r => r.TransportType == transportType);
        var record = new TransportTypes { TransportType = transportType, Transport = template };
        if (index < 0) _transportTable.Add(record);
        else _transportTable[index] = record;
    }
}
