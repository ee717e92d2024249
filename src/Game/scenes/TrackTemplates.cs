using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

/// <summary>The piece templates: one per variant of the piece table, the start and finish pieces and the approach road.</summary>
public sealed class TrackTemplates
{
    private readonly Dictionary<string, Location> _pieceTemplates = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;
    private readonly ParticleEffect _splash;

    private TrackTemplates(Runtime runtime)
    {
        _runtime = runtime;
        _splash = WaterFloater.CreateSplashTemplate(runtime);
    }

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

    /// <summary>Builds every piece of <paramref name="pieces"/> and adds each terrain kind's templates to <paramref name="converter"/>.</summary>
    public static TrackTemplates Build(Runtime runtime, PieceCatalog pieces, ConverterTable converter)
    {
        var track = new TrackTemplates(runtime);
        if (pieces.Start is { } start)
        {
            track.StartTemplate = track.AddPiece(start, finish: false);
            track.ApproachTemplate = PieceBuilder.Build(runtime, Approach(start), track.TrackMaterials);
        }
        if (pieces.Finish is { } finish) track.FinishTemplate = track.AddPiece(finish, finish: true);
        foreach (var kind in pieces.Pieces)
            converter.AddLocations(kind.TerrainType, [.. kind.Variants.Select(v => track.AddPiece(v, finish: false))]);
        return track;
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
        var template = PieceBuilder.Build(_runtime, variant, TrackMaterials, finish, _splash);
        _pieceTemplates[variant.Name] = template;
        return template;
    }
}
