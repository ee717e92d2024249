namespace TerraRace.Game.GameFlow;

public enum ETrackPieceRole
{
    /// <summary>An entry of the level's terrain list.</summary>
    Level,

    /// <summary>The closing piece added after a run of water.</summary>
    WaterClosing,

    /// <summary>The finish piece; it comes from its own template, not from the piece table.</summary>
    Finish,

    /// <summary>A road piece of the run-out behind the finish.</summary>
    RunOut,
}

/// <summary>One piece to place. For the finish, <see cref="TerrainType"/> is not used (it reads Road).</summary>
public readonly record struct TrackPiece(ETrackPieceRole Role, ETerrainType TerrainType)
{
    public static TrackPiece Finish => new(ETrackPieceRole.Finish, ETerrainType.Road);

    public override string ToString() => Role == ETrackPieceRole.Finish ? "Finish" : TerrainType.ToString();
}

/// <summary>The order in which the track builder places a level's pieces after the start piece.</summary>
public static class TrackPlan
{
    public const int RunOutLength = 20;

    /// <summary>
    /// The level's pieces in order, with a <see cref="ETerrainType.WaterEnd"/> after every run of water that the
    /// list does not close itself, then the finish, then <see cref="RunOutLength"/> road pieces. Nothing else is
    /// inserted: sand, rails and pools open and close only as the list says.
    /// </summary>
    public static TrackPiece[] Build(IReadOnlyList<ETerrainType> terrains)
    {
        ArgumentNullException.ThrowIfNull(terrains);
        var pieces = new List<TrackPiece>(terrains.Count + RunOutLength + 4);
        for (var i = 0; i < terrains.Count; i++)
        {
            pieces.Add(new TrackPiece(ETrackPieceRole.Level, terrains[i]));
            if (terrains[i] == ETerrainType.Water && (i == terrains.Count - 1 || !IsWaterOrClosing(terrains[i + 1])))
                pieces.Add(new TrackPiece(ETrackPieceRole.WaterClosing, ETerrainType.WaterEnd));
        }
        pieces.Add(TrackPiece.Finish);
        for (var i = 0; i < RunOutLength; i++) pieces.Add(new TrackPiece(ETrackPieceRole.RunOut, ETerrainType.Road));
        return pieces.ToArray();
    }

    private static bool IsWaterOrClosing(ETerrainType terrain) => terrain is ETerrainType.Water or ETerrainType.WaterEnd;
}
