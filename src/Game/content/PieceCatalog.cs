using System.Text.Json;
using System.Text.RegularExpressions;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Content;

/// <summary>A terrain volume of a piece: its surface, the transports that suit it (most preferred first) and its box.</summary>
public sealed record PieceVolume
{
    public required EObstacleType ObstacleType { get; init; }
    public required ETransportType[] TransportTypes { get; init; }

    /// <summary>Where the volume begins along the piece, from the piece's origin.</summary>
    public required float Start { get; init; }

    public required float Length { get; init; }

    /// <summary>Height of the volume's box above the piece's origin; climbers climb to its top, a helicopter flies 5 above it.</summary>
    public required float Height { get; init; }
}

/// <summary>How a piece looks: the words a template builder turns into meshes and materials.</summary>
public sealed record PieceLook
{
    public required string Summary { get; init; }

    /// <summary>What the look tells the player about the transport to take.</summary>
    public required string Cue { get; init; }

    /// <summary>Part name to colour, "#RRGGBB" or "#RRGGBBAA" (alpha for translucent parts).</summary>
    public required IReadOnlyDictionary<string, string> Colors { get; init; }

    /// <summary>Shape keywords from <see cref="PieceCatalog.ShapeKeywords"/>.</summary>
    public required IReadOnlyList<string> Shapes { get; init; }
}

/// <summary>One template of a terrain kind (or the start or finish piece).</summary>
public sealed record PieceVariant
{
    public required string Name { get; init; }

    /// <summary>Length along the track (+z).</summary>
    public required float Length { get; init; }

    /// <summary>Height of the end marker above the piece's origin: where the next piece starts.</summary>
    public required float Rise { get; init; }

    public required float Width { get; init; }
    public required IReadOnlyList<PieceVolume> Volumes { get; init; }

    /// <summary>Carries breakable obstacles (smashed by the drill).</summary>
    public required bool Breakable { get; init; }

    public required PieceLook Look { get; init; }
}

/// <summary>The templates of one terrain kind.</summary>
public sealed record PieceKind
{
    public required ETerrainType TerrainType { get; init; }
    public required IReadOnlyList<PieceVariant> Variants { get; init; }
}

/// <summary>
/// The piece table, data/tuning/pieces.json: the start and finish pieces and, per terrain kind, one or more
/// variants. Variants with faults are left out, so what the catalog holds is usable.
/// </summary>
public sealed partial class PieceCatalog
{
    /// <summary>Room for four racers side by side.</summary>
    public const float MinWidth = 12f;

    // Bounds of the numbers that size a piece's meshes and volumes, within which every shape builds (a test builds
    // each piece at them). Far beyond, a float loses the step of a lane dash or a stair and the builder would make
    // empty or endless geometry; a volume shorter than a racer has no room for its obstacles.
    public const float MaxWidth = 60f;
    public const float MinLength = 6f;
    public const float MaxLength = 200f;
    public const float MaxRise = 50f;
    public const float MinVolumeLength = 1f;
    public const float MinHeight = 1f;
    public const float MaxHeight = 50f;

    /// <summary>
    /// The rise a piece of this length with these shapes may have: a ladder only climbs, steps (with their
    /// handrails) rise at most one in two, and nothing drops more than one in two: down a steeper slope a fast
    /// ride leaves the deck and flies over what follows (the finish line too).
    /// </summary>
    public static (float Min, float Max, string Why) RiseRange(IReadOnlyList<string> shapes, float length)
    {
        var stairs = shapes.Contains("steps") || shapes.Contains("handrails");
        var halfLength = MathF.Min(MaxRise, length / 2f);
        var max = stairs ? halfLength : MaxRise;
        if (shapes.Contains("ladder")) return (0f, max, "a ladder climbs");
        return (-halfLength, max, stairs ? "steps rise at most one in two" : "a piece drops at most one in two");
    }

    /// <summary>The shapes a template builder knows how to make.</summary>
    public static readonly IReadOnlySet<string> ShapeKeywords = new HashSet<string>(StringComparer.Ordinal)
    {
        // road
        "slab", "ramp-up", "ramp-down", "lane-dashes", "kerbs", "street-lamps", "start-line", "gantry", "chequered-line", "finish-arch",
        // water
        "water-surface", "sunken", "banks", "reeds", "slipway-up", "jetty", "pool-tiles", "pool-steps", "lane-ropes",
        // on foot
        "steps", "handrails", "wall", "holds", "plateau", "ladder", "containers",
        // air
        "helipad", "h-mark", "high-wall", "springboard", "chasm", "windsock",
        // breakable
        "crates", "boulders", "barricade", "cracks",
        // sand and rails
        "sand-dunes", "cactus", "rails", "sleepers", "gravel-bed", "platform", "canopy", "buffer-stop",
        // bridges
        "plank-bridge", "rope-rails", "railings", "truss-bridge",
    };

    private static readonly string[] s_rootFields = ["Start", "Finish", "Pieces"];
    private static readonly string[] s_kindFields = ["TerrainType", "Variants"];
    private static readonly string[] s_variantFields = ["Name", "Length", "Rise", "Width", "Volumes", "Breakable", "Look"];
    private static readonly string[] s_volumeFields = ["ObstacleType", "TransportTypes", "Start", "Length", "Height"];
    private static readonly string[] s_lookFields = ["Summary", "Cue", "Colors", "Shapes"];

    private readonly Dictionary<ETerrainType, PieceKind> _byTerrain = [];
    private readonly HashSet<ETerrainType> _listed = [];

    private PieceCatalog(string source) => Source = source;

    /// <summary>The file as messages name it.</summary>
    public string Source { get; }

    public PieceVariant? Start { get; private set; }
    public PieceVariant? Finish { get; private set; }
    public IReadOnlyList<PieceKind> Pieces { get; private set; } = [];
    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    /// <summary>The kind's entry when it has at least one usable variant.</summary>
    public PieceKind? Find(ETerrainType terrainType) => _byTerrain.GetValueOrDefault(terrainType);

    /// <summary>Whether the file has an entry for the kind, usable or not.</summary>
    public bool IsListed(ETerrainType terrainType) => _listed.Contains(terrainType);

    public static PieceCatalog Load(string root)
    {
        if (ContentReader.ReadText(root, ContentPaths.Pieces, out var fault) is { } text)
        {
            if (!string.IsNullOrWhiteSpace(text)) return Parse(text);
            var empty = new PieceCatalog(ContentPaths.Display(ContentPaths.Pieces));
            empty.Faults = [new ContentFault(empty.Source, "", "the file is empty; it must give the start and finish pieces and the pieces of every terrain kind")];
            return empty;
        }
        var catalog = new PieceCatalog(ContentPaths.Display(ContentPaths.Pieces));
        catalog.Faults = [fault!];
        return catalog;
    }

    public static PieceCatalog Parse(string json, string relativePath = ContentPaths.Pieces)
    {
        var faults = new List<ContentFault>();
        var catalog = new PieceCatalog(ContentPaths.Display(relativePath));
        var reader = new ContentReader(catalog.Source, faults);
        catalog.Faults = faults;
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return catalog;
        reader.CheckFields(doc, "", s_rootFields);

        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        if (reader.Field(doc, "", "Start") is { } start) catalog.Start = ReadVariant(reader, start, "Start", names);
        if (reader.Field(doc, "", "Finish") is { } finish) catalog.Finish = ReadVariant(reader, finish, "Finish", names);

        var kinds = new List<PieceKind>();
        var firstAt = new Dictionary<ETerrainType, string>();
        foreach (var (value, path) in reader.ArrayField(doc, "", "Pieces") ?? [])
        {
            if (!reader.IsObject(value, path)) continue;
            reader.CheckFields(value, path, s_kindFields);
            var terrain = reader.EnumField<ETerrainType>(value, path, "TerrainType", "terrain");
            var variants = new List<PieceVariant>();
            var items = reader.ArrayField(value, path, "Variants");
            if (items is { Count: 0 }) reader.Fault(ContentReader.Join(path, "Variants"), "needs at least one variant");
            foreach (var (variant, variantPath) in items ?? [])
            {
                if (ReadVariant(reader, variant, variantPath, names) is { } read) variants.Add(read);
            }
            if (terrain is not { } kind) continue;
            if (firstAt.TryGetValue(kind, out var other))
            {
                reader.Fault(ContentReader.Join(path, "TerrainType"), $"terrain \"{kind}\" has a second entry (the first is {other})");
                continue;
            }
            firstAt[kind] = path;
            catalog._listed.Add(kind);
            if (variants.Count == 0) continue;
            var entry = new PieceKind { TerrainType = kind, Variants = variants };
            kinds.Add(entry);
            catalog._byTerrain[kind] = entry;
        }
        catalog.Pieces = kinds;
        return catalog;
    }

    private static PieceVariant? ReadVariant(ContentReader reader, JsonElement value, string path, Dictionary<string, string> names)
    {
        var before = reader.FaultCount;
        if (!reader.IsObject(value, path)) return null;
        reader.CheckFields(value, path, s_variantFields);
        var name = reader.Text(value, path, "Name");
        if (name is not null)
        {
            if (names.TryGetValue(name, out var other)) reader.Fault(ContentReader.Join(path, "Name"), $"{ContentReader.Quote(name)} is also the name of {other}");
            else names[name] = path;
        }
        var length = reader.NumberIn(value, path, "Length", MinLength, MaxLength);
        var rise = reader.NumberIn(value, path, "Rise", -MaxRise, MaxRise);
        var width = reader.Number(value, path, "Width");
        if (width is { } w && w < MinWidth)
            reader.Fault(ContentReader.Join(path, "Width"), $"must be at least {ContentReader.Format(MinWidth)} for four racers side by side, got {ContentReader.Format(w)}");
        else if (width is > MaxWidth)
            reader.Fault(ContentReader.Join(path, "Width"), $"must be at most {ContentReader.Format(MaxWidth)}, got {ContentReader.Format(width.Value)}");
        var breakable = reader.Bool(value, path, "Breakable");

        var volumes = new List<PieceVolume>();
        var items = reader.ArrayField(value, path, "Volumes");
        if (items is { Count: 0 }) reader.Fault(ContentReader.Join(path, "Volumes"), "needs at least one terrain volume");
        foreach (var (volume, volumePath) in items ?? [])
        {
            if (ReadVolume(reader, volume, volumePath, length) is { } read) volumes.Add(read);
        }
        var look = reader.Field(value, path, "Look") is { } lookValue ? ReadLook(reader, lookValue, ContentReader.Join(path, "Look")) : null;
        if (look is not null && rise is { } r && length is { } l && RiseRange(look.Shapes, l) is var range && (r < range.Min || r > range.Max))
            reader.Fault(ContentReader.Join(path, "Rise"), $"must be from {ContentReader.Format(range.Min)} to {ContentReader.Format(range.Max)} here ({range.Why}), got {ContentReader.Format(r)}");

        if (reader.FaultCount != before || name is null || length is null || rise is null || width is null || breakable is null || look is null) return null;
        return new PieceVariant
        {
            Name = name,
            Length = length.Value,
            Rise = rise.Value,
            Width = width.Value,
            Volumes = volumes,
            Breakable = breakable.Value,
            Look = look,
        };
    }

    private static PieceVolume? ReadVolume(ContentReader reader, JsonElement value, string path, float? pieceLength)
    {
        if (!reader.IsObject(value, path)) return null;
        reader.CheckFields(value, path, s_volumeFields);
        var obstacle = reader.EnumField<EObstacleType>(value, path, "ObstacleType", "obstacle type");
        var transports = reader.EnumArray<ETransportType>(value, path, "TransportTypes", "transport", unique: true);
        if (transports is { Length: 0 }) reader.Fault(ContentReader.Join(path, "TransportTypes"), "needs at least one transport, most preferred first");
        var start = reader.Number(value, path, "Start");
        if (start is < 0f) reader.Fault(ContentReader.Join(path, "Start"), $"must not be negative, got {ContentReader.Format(start.Value)}");
        else if (start is > MaxLength) reader.Fault(ContentReader.Join(path, "Start"), $"must be at most {ContentReader.Format(MaxLength)}, got {ContentReader.Format(start.Value)}");
        var length = reader.NumberIn(value, path, "Length", MinVolumeLength, MaxLength);
        var height = reader.NumberIn(value, path, "Height", MinHeight, MaxHeight);
        if (start is >= 0f and var s && length is { } l && pieceLength is { } piece && s + l > piece + 1e-4f)
            reader.Fault(ContentReader.Join(path, "Length"), $"the volume ends at {ContentReader.Format(s + l)}, beyond the piece's length {ContentReader.Format(piece)}");
        if (obstacle is null || transports is null || start is null || length is null || height is null) return null;
        return new PieceVolume { ObstacleType = obstacle.Value, TransportTypes = transports, Start = start.Value, Length = length.Value, Height = height.Value };
    }

    private static PieceLook? ReadLook(ContentReader reader, JsonElement value, string path)
    {
        if (!reader.IsObject(value, path)) return null;
        reader.CheckFields(value, path, s_lookFields);
        var summary = reader.Text(value, path, "Summary");
        var cue = reader.Text(value, path, "Cue");

        var colors = new Dictionary<string, string>(StringComparer.Ordinal);
        if (reader.Field(value, path, "Colors") is { } colorValue && reader.IsObject(colorValue, ContentReader.Join(path, "Colors")))
        {
            var colorsPath = ContentReader.Join(path, "Colors");
            foreach (var part in colorValue.EnumerateObject())
            {
                var partPath = ContentReader.Join(colorsPath, part.Name);
                if (reader.TextOf(part.Value, partPath) is not { } color) continue;
                if (!ColorPattern().IsMatch(color)) reader.Fault(partPath, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {ContentReader.Quote(color)}");
                else colors.TryAdd(part.Name, color);
            }
            if (!colorValue.EnumerateObject().Any()) reader.Fault(colorsPath, "needs at least one coloured part");
            else if (colors.Count > ContentReader.DefaultMaxItems) reader.Fault(colorsPath, $"holds {colors.Count} parts, more than the {ContentReader.DefaultMaxItems} it may have");
        }

        var shapes = new List<string>();
        var shapeItems = reader.ArrayField(value, path, "Shapes");
        if (shapeItems is { Count: 0 }) reader.Fault(ContentReader.Join(path, "Shapes"), "needs at least one shape keyword");
        foreach (var (shape, shapePath) in shapeItems ?? [])
        {
            if (reader.TextOf(shape, shapePath) is not { } keyword) continue;
            if (!ShapeKeywords.Contains(keyword)) reader.Fault(shapePath, $"unknown shape {ContentReader.Quote(keyword)}");
            else if (shapes.Contains(keyword)) reader.Fault(shapePath, $"shape \"{keyword}\" listed twice");
            else shapes.Add(keyword);
        }
        if (summary is null || cue is null) return null;
        return new PieceLook { Summary = summary, Cue = cue, Colors = colors, Shapes = shapes };
    }

    [GeneratedRegex("^#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?$")]
    private static partial Regex ColorPattern();
}
