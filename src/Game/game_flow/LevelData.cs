using TerraRace.Game.Content;
using TerraRace.Game.Transports;

namespace TerraRace.Game.GameFlow;

/// <summary>One level: its track, the transports on the button bar and the bots' tuning. Loaded from data/levels/; read-only at run time.</summary>
public sealed class LevelData
{
    /// <summary>The pieces of the track from start to finish.</summary>
    public ETerrainType[] TerrainTypes { get; init; } = [];

    /// <summary>The transports every racer may use here, in the order of the player's buttons.</summary>
    public ETransportType[] TransportTypes { get; init; } = [];

    public BotData BotData { get; init; } = BotData.Unread;

    /// <summary>The file name without its extension ("level07").</summary>
    public string Name { get; init; } = "";

    /// <summary>Where the level came from, as printed in messages ("data/levels/level07.json").</summary>
    public string Source { get; init; } = "";

    /// <summary>What was wrong with the file; a level with faults is never started.</summary>
    public IReadOnlyList<ContentFault> LoadFaults { get; init; } = [];

    public override string ToString() => Name.Length > 0 ? $"LevelData '{Name}'" : "LevelData";
}
