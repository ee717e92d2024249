using TerraRace.Engine;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game;

public sealed partial class GameContent
{
    private readonly Dictionary<string, Location> _pieceTemplates = new(StringComparer.Ordinal);
    private ParticleEffect? _splash;

    /// <summary>The materials every piece and the scenery share.</summary>
    public TrackMaterials TrackMaterials { get; } = new();

    /// <summary>The start piece's template, or none when the table has no usable start piece.</summary>
    public Location? StartTemplate { get; private set; }

    /// <summary>The finish piece's template, or none when the table has no usable finish piece.</summary>
    public Location? FinishTemplate { get; private set; }

    /// <summary>Plain road leading up to the start piece, so the view behind the start is not empty; it carries no terrain.</summary>
    public Location? ApproachTemplate { get; private set; }

    /// <summary>Every piece template by its variant's name (the start and finish included).</summary>
    public IReadOnlyDictionary<string, Location> PieceTemplates => _pieceTemplates;

    partial void BuildTrackTemplates()
    {
        _splash = WaterFloater.CreateSplashTemplate(Runtime);
        if (Pieces.Start is { } start)
        {
            StartTemplate = AddPiece(start, finish: false);
            ApproachTemplate = PieceBuilder.Build(Runtime, Approach(start), TrackMaterials);
        }
        if (Pieces.Finish is { } finish) FinishTemplate = AddPiece(finish, finish: true);
        foreach (var kind in Pieces.Pieces)
            AddLocations(kind.TerrainType, [.. kind.Variants.Select(v => AddPiece(v, finish: false))]);
    }

    public const float ApproachLength = 30f;

    private static PieceVariant Approach(PieceVariant start) => start with
    {
        Name = "Approach",
        Length = ApproachLength,
        Rise = 0f,
        Volumes = [],
        Breakable = false,
        Look = start.Look with { Shapes = ["slab", "lane-dashes", "kerbs"] },
    };

    private Location AddPiece(PieceVariant variant, bool finish)
    {
        var template = PieceBuilder.Build(Runtime, variant, TrackMaterials, finish, _splash);
        _pieceTemplates[variant.Name] = template;
        return template;
    }
}
