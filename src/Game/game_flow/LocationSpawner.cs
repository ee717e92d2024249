using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.Game.GameFlow;

/// <summary>
/// Builds the level's track on its first frame: the level's pieces after the start piece, a closing piece after
/// every run of water, the finish and a run-out of road; then hands start and finish to the progress tracker.
/// A level whose content fails the check is refused: no track is built and the race cannot start.
/// </summary>
public class LocationSpawner : Behaviour
{
    private LevelController _levelController = null!;
    private ProgressOfLevel _progressOfLevel = null!;
    private Location? _startLocation;
    private Location? _finishLocation;
    private PieceCatalog? _pieceCatalog;
    private TransportCatalog? _transportCatalog;

    /// <summary>Merge the placed pieces' static meshes into one per material once the track stands.</summary>
    public bool _batchMeshes = true;

    [RuntimeState] private Location? _currentLocation;
    [RuntimeState] private Location? _finish;
    [RuntimeState] private ETerrainType[] _terrains = [];
    [RuntimeState] private List<Location> _placed = [];
    [RuntimeState] private bool _built;
    [RuntimeState] private bool _refused;
    [RuntimeState] private string[] _refusal = [];

    /// <summary>Raised once the track stands, before its meshes are merged: scenery can be laid along it.</summary>
    public event Action<LocationSpawner>? TrackBuilt;

    /// <summary>Whether the track has been built.</summary>
    public bool Built => _built;

    /// <summary>Whether the level was refused (its content failed the check, or there is no level): no track, no race.</summary>
    public bool Refused => _refused;

    /// <summary>Why the level was refused, one line per fault, as the content check prints them.</summary>
    public IReadOnlyList<string> RefusalReasons => _refusal;

    /// <summary>The placed finish piece, or none before the track is built.</summary>
    public Location? FinishLocation => _finish;

    public Location? StartLocation => _startLocation;

    /// <summary>Every piece placed after the start piece, in track order (the finish and the run-out included).</summary>
    public IReadOnlyList<Location> Pieces => _placed;

    public void Bind(LocationSpawnerParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _levelController = parts.LevelController;
        _progressOfLevel = parts.ProgressOfLevel;
        _startLocation = parts.StartLocation;
        _finishLocation = parts.FinishLocation;
        _pieceCatalog = parts.PieceCatalog;
        _transportCatalog = parts.TransportCatalog;
    }

    protected override void Awake() => Binding.Require(_levelController, this);

    protected override void Start() => Build();

    private void Build()
    {
        if (_built || _refused) return;
        var level = _levelController.Data;
        if (level is null || _startLocation is null || _finishLocation is null)
        {
            var why = level is null ? "there is no level to build" : "the start or finish piece is not set";
            Log.Error($"LocationSpawner: {why}; the race cannot start.");
            _refused = true;
            _refusal = [why];
            return;
        }
        if (_pieceCatalog is not null && _transportCatalog is not null && !ContentValidator.CanStart(level, _pieceCatalog, _transportCatalog, Log))
        {
            _refused = true;
            _refusal = [.. ContentValidator.CheckLevel(level, _pieceCatalog, _transportCatalog).Select(f => f.ToString())];
            return;
        }

        _terrains = level.TerrainTypes;
        _currentLocation = _startLocation;
        var converter = _levelController.DataConverter;
        foreach (var piece in TrackPlan.Build(_terrains))
        {
            if (piece.Role == ETrackPieceRole.Finish)
            {
                _finish = Place(_finishLocation);
                continue;
            }
            var template = converter.GetLocation(piece.TerrainType);
            if (template is null)
            {
                Log.Error($"LocationSpawner: no piece template for terrain \"{piece.TerrainType}\"; the piece is left out.");
                continue;
            }
            Place(template);
        }
        _built = true;
        _progressOfLevel.Init(_startLocation, _finish!);
        TrackBuilt?.Invoke(this);
        if (_batchMeshes) BatchMeshes();
        // The track and its scenery reach the GPU a few meshes a frame, also while an ad covers the new level.
        Runtime.Graphics.PreloadScene();
    }

    /// <summary>Places a piece from <paramref name="template"/> right after the current piece and makes it the current one.</summary>
    private Location Place(Location template)
    {
        var position = _currentLocation!.NextPiecePosition();
        var piece = Instantiate(template, position, template.Transform.Rotation, Transform);
        _placed.Add(piece);
        _currentLocation = piece;
        return piece;
    }

    // Breakable obstacles move and vanish, and what fades out of the camera's way changes colour: they keep their own renderers.
    private void BatchMeshes()
    {
        var moving = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        foreach (var obstacle in GameObject.GetComponentsInChildren<Obstacle>())
        {
            foreach (var r in obstacle.GameObject.GetComponentsInChildren<Renderer>()) moving.Add(r);
        }
        foreach (var fading in GameObject.GetComponentsInChildren<FadesInCameraWay>())
        {
            foreach (var r in fading.GameObject.GetComponentsInChildren<Renderer>()) moving.Add(r);
        }
        var themed = new Dictionary<Material, EChangeColorObjectType>(ReferenceEqualityComparer.Instance);
        foreach (var marker in GameObject.GetComponentsInChildren<ChangeBGColor>())
        {
            if (marker.GetComponent<MeshRenderer>()?.Material is { } material) themed.TryAdd(material, marker.Type);
        }
        foreach (var merged in StaticBatching.Combine(GameObject, r => !moving.Contains(r)))
        {
            // The merged scenery takes the colour theme like the pieces it came from.
            if (merged.Material is { } material && themed.TryGetValue(material, out var type))
                merged.GameObject.AddComponent<ChangeBGColor>(c => c._changeColorObjectType = type);
        }
    }
}

/// <summary>What the track builder works with.</summary>
public sealed record LocationSpawnerParts
{
    public required LevelController LevelController { get; init; }

    /// <summary>Told the start and the finish once the track stands.</summary>
    public required ProgressOfLevel ProgressOfLevel { get; init; }

    // The start and finish pieces come from the content folder, which may lack them: the level is then refused,
    // logged, rather than built without an end.
    public required Location? StartLocation { get; init; }
    public required Location? FinishLocation { get; init; }

    /// <summary>The tables the level is checked against before it is built; without them (a track of hand-made pieces) there is no check.</summary>
    public PieceCatalog? PieceCatalog { get; init; }
    public TransportCatalog? TransportCatalog { get; init; }
}
