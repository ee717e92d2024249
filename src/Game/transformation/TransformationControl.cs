using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Transformation;

/// <summary>
/// A racer: owns its current transport as a child object, switches it with the box animation, picks the right
/// transport for a piece of terrain and notices when the racer has stood still too long.
/// </summary>
public abstract class TransformationControl : Behaviour
{
    /// <summary>How far behind the old transport the new one appears, along the track.</summary>
    public const float SpawnBack = 0.5f;

    /// <summary>Below this forward speed a racer counts as standing still.</summary>
    public const float StandstillSpeed = 0.01f;

    private protected LevelController _levelController = null!;
    private Material _material = null!;
    // The ride now: the first one arrives with the parts, each switch replaces it.
    protected Transport? _transport;
    internal float _timeOfStoping;

    [RuntimeState] private float _currentTimeOfStoping;
    [RuntimeState] protected Transport[] _openTransports = [];
    [RuntimeState] private Vector3 _velocity;
    [RuntimeState] private float _reachedStart = float.NegativeInfinity;
    [RuntimeState] private Transport? _next;
    [RuntimeState] private Action? _spawnNext;
    [RuntimeState] private Transport?[] _kept = [];
    [RuntimeState] private bool _ridesPrepared;
    [RuntimeState] private bool _countdownHeard;
    [RuntimeState] private Action<CueEvent>? _onCue;
    [RuntimeState] private Terrain? _ground;
    [RuntimeState] private float _stillFor;
    [RuntimeState] private bool _blocked;
    [RuntimeState] private Action<Terrain?>? _onGround;

    /// <summary>The level it races, its colour and the first transport, a child of the racer.</summary>
    public void Bind(RacerParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _levelController = parts.LevelController;
        _material = parts.Material;
        _transport = parts.Transport;
    }

    protected override void Awake() => Binding.Require(_levelController, this);

    protected override void OnEnable() => GameCues.For(Runtime).Listen(_onCue ??= HearCue);

    protected override void OnDisable() => GameCues.For(Runtime).Unlisten(_onCue!);

    private void HearCue(CueEvent cue) => _countdownHeard |= cue.Kind == Cue.CountdownTick;

    /// <summary>Whether this is the player's racer (the one the buttons drive).</summary>
    public bool IsPlayer => this is PlayerTransformationControl;

    /// <summary>The racer's colour, given to every transport it rides.</summary>
    public Material Material => _material;

    /// <summary>The transport ridden now.</summary>
    public Transport? Transport => _transport;

    /// <summary>The transports the level offers, in the level's order; filled on the first frame.</summary>
    public IReadOnlyList<Transport> OpenTransports => _openTransports;

    /// <summary>The first-frame step: the level's transports, then the first transport is dressed.</summary>
    protected override void Start()
    {
        if (_levelController.Data is { } data)
        {
            _openTransports = [.. _levelController.DataConverter.GetTransports(data.TransportTypes).OfType<Transport>()];
        }
        if (_transport.Alive()) ApplyNewTransport();
    }

    /// <summary>
    /// One ride of each other type the level offers, made asleep before the race (nothing of it runs before it is
    /// first taken), so that no switch of the race has to make one: one a frame from the countdown's first tick on,
    /// whatever is left at once when the race starts. Not on the scene's first frame: that would add them to every
    /// scene load, the menu's included. Each ride's meshes are queued for the GPU as it is made.
    /// </summary>
    private void PrepareRides(bool all)
    {
        if (!_transport.Alive()) return;
        foreach (var open in _openTransports)
        {
            var index = (int)open.Type;
            if (open.Type == _transport.Type || ((uint)index < (uint)_kept.Length && _kept[index] is not null)) continue;
            if (index >= _kept.Length) Array.Resize(ref _kept, index + 1);
            var ride = _kept[index] = Runtime.InstantiateAsleep(open, Transform);
            Runtime.Graphics.Preload(ride.GameObject);
            foreach (var animator in ride.GetComponentsInChildren<Animator>(includeInactive: true)) animator.Prepare();
            if (!all) return;
        }
        _ridesPrepared = true;
    }

    /// <summary>Seconds a racer stands on ground its ride cannot handle before it counts as blocked.</summary>
    public const float BlockedAfter = 0.15f;

    /// <summary>Whether the racer stands blocked by ground its ride cannot handle (told once per stop).</summary>
    public bool IsBlocked => _blocked;

    /// <summary>The standstill check, every frame.</summary>
    protected override void Update()
    {
        if (!_transport.Alive()) return;
        if (!_ridesPrepared && (_countdownHeard || GameStatus.Status == EGameStatus.Game)) PrepareRides(all: GameStatus.Status == EGameStatus.Game);
        WatchBlocked();
        if (_transport.CurrentSpeed < StandstillSpeed && GameStatus.Status == EGameStatus.Game)
        {
            if (_currentTimeOfStoping > 0f)
            {
                _currentTimeOfStoping -= Time.DeltaTime;
            }
            else
            {
                _currentTimeOfStoping = _timeOfStoping;
                OnStoped();
            }
        }
        else
        {
            _currentTimeOfStoping = _timeOfStoping;
        }
    }

    /// <summary>
    /// A stop on ground the ride cannot handle (a car at stairs) is told once, as soon as the racer has stood there
    /// a moment; moving again, new ground or another ride starts the watch over. A racer waiting on ground it can
    /// ride (at the start) is not blocked.
    /// </summary>
    private void WatchBlocked()
    {
        var still = _transport!.On && _transport.CurrentSpeed < StandstillSpeed && GameStatus.Status == EGameStatus.Game;
        if (!still || _ground is null || _ground.CanIRoad(_transport))
        {
            _stillFor = 0f;
            _blocked = false;
            return;
        }
        if (_blocked) return;
        _stillFor += Time.DeltaTime;
        if (_stillFor < BlockedAfter) return;
        _blocked = true;
        GameCues.For(Runtime).Raise(Cue.Blocked, _transport.GameObject, isPlayer: IsPlayer);
        OnBlocked();
    }

    /// <summary>The racer has just been stopped by ground its ride cannot handle.</summary>
    protected virtual void OnBlocked() { }

    private void Ground_Changed(Terrain? terrain)
    {
        if (terrain == _ground) return;
        _ground = terrain;
        _stillFor = 0f;
        _blocked = false;
    }

    /// <summary>The racer has stood still through a whole standstill time of the race.</summary>
    protected abstract void OnStoped();

    /// <summary>
    /// Switches to a transport of the template's type: the current one boxes, and when its box clip ends the new
    /// one is spawned. A request for the type already ridden is ignored; a later request during the box clip wins.
    /// </summary>
    public virtual void ChangeTransport(Transport transport)
    {
        if (!_transport.Alive() || _transport.Type == transport.Type) return;
        GameCues.For(Runtime).Raise(Cue.TransformIn, _transport.GameObject, isPlayer: IsPlayer);
        if (_transport._transformation is null)
        {
            // Without a box animation nothing would ever end the switch.
            SpawnTransport(transport);
            return;
        }
        BoxInto(transport);
    }

    // The box clip's end spawns the latest request; one callback per racer instead of a closure per switch.
    private void BoxInto(Transport transport)
    {
        _next = transport;
        _transport!.Box(_spawnNext ??= SpawnNext);
    }

    private void SpawnNext()
    {
        if (_next is { } next) SpawnTransport(next);
    }

    /// <summary>
    /// Dresses the transport that has just become current: racer colour, its upgrade level, then the carried
    /// velocity, which the ride clamps to its upgraded speeds.
    /// </summary>
    protected virtual void ApplyNewTransport()
    {
        if (!_transport.Alive()) return;
        _transport.SetMaterial(_material);
        _transport.TerrainChanged -= _onGround ??= Ground_Changed;
        _transport.TerrainChanged += _onGround;
        SetUpgradeLevel(_transport);
        _transport.SetStartVelocity(_velocity);
    }

    /// <summary>Gives <paramref name="transport"/> the upgrade level the racer rides it at; here the one it has.</summary>
    protected virtual void SetUpgradeLevel(Transport transport) { }

    /// <summary>
    /// The old ride is put aside and the new one placed half a unit behind it: the racer's kept ride of that type
    /// respawned as new, or a new one the first time.
    /// </summary>
    private void SpawnTransport(Transport transport)
    {
        var old = _transport;
        if (!this.Alive() || !old.Alive()) return;
        _next = null;
        _velocity = old._rb is not null ? old.Velocity : Vector3.Zero;
        var p = old.Transform.Position;
        var at = new Vector3(p.X, p.Y, p.Z - SpawnBack);
        old.TerrainChanged -= _onGround;
        _ground = null;
        _stillFor = 0f;
        _blocked = false;
        Keep(old);
        _transport = Take(transport, at);
        ApplyNewTransport();
        GameCues.For(Runtime).Raise(Cue.TransformOut, _transport.GameObject, isPlayer: IsPlayer);
    }

    /// <summary>The rides this racer has used and put aside, one per transport type.</summary>
    public IReadOnlyList<Transport?> KeptRides => _kept;

    private void Keep(Transport ride)
    {
        var index = (int)ride.Type;
        if ((uint)index >= (uint)_kept.Length) Array.Resize(ref _kept, index + 1);
        if (_kept[index] is { } other && other != ride && other.Alive()) Destroy(other.GameObject);
        Runtime.Retire(ride.GameObject);
        _kept[index] = ride;
    }

    private Transport Take(Transport template, Vector3 at)
    {
        var index = (int)template.Type;
        if ((uint)index < (uint)_kept.Length && _kept[index] is { } kept)
        {
            _kept[index] = null;
            if (kept.Alive() && Runtime.Respawn(kept.GameObject, template.GameObject, at, Quaternion.Identity)) return kept;
            if (kept.Alive()) Destroy(kept.GameObject);
        }
        return Instantiate(template, at, Quaternion.Identity, Transform);
    }

    /// <summary>
    /// Whether <paramref name="terrain"/> starts behind the furthest piece the racer has reached: a ride switched
    /// in half a unit back can stand on the piece before the one that stopped the last ride, and its report says
    /// nothing new about the way ahead. Otherwise the piece counts as reached.
    /// </summary>
    protected bool IsStepBack(Terrain terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        if (terrain.GetComponent<Collider>() is not { } volume) return false;
        var start = volume.Bounds.Min.Z;
        if (start < _reachedStart - 0.01f) return true;
        _reachedStart = start;
        return false;
    }

    /// <summary>The open transport that suits a terrain piece; none only when the level offers nothing.</summary>
    protected Transport? GetOpenedTransport(Terrain? terrain) => PickTransport(terrain, _openTransports);

    /// <summary>
    /// The rule for the right transport: the terrain's list order is the priority and the open list's order breaks
    /// ties; with no type in common, the first open transport the terrain can carry; otherwise the first open one.
    /// A terrain with an empty list (or none) gives the first open transport.
    /// </summary>
    public static Transport? PickTransport(Terrain? terrain, IReadOnlyList<Transport> openTransports)
    {
        ArgumentNullException.ThrowIfNull(openTransports);
        if (openTransports.Count == 0) return null;
        if (terrain is null) return openTransports[0];
        var types = terrain.TransportTypes ?? [];
        // Index loops: a foreach over the list interface would allocate an enumerator on every terrain a racer enters.
        foreach (var type in types)
        {
            for (var i = 0; i < openTransports.Count; i++)
            {
                if (openTransports[i].Type == type) return openTransports[i];
            }
        }
        if (types.Length > 0)
        {
            for (var i = 0; i < openTransports.Count; i++)
            {
                if (terrain.CanIRoad(openTransports[i])) return openTransports[i];
            }
        }
        return openTransports[0];
    }
}

/// <summary>What a racer is built with.</summary>
public sealed record RacerParts
{
    public required LevelController LevelController { get; init; }

    /// <summary>The racer's colour.</summary>
    public required Material Material { get; init; }

    /// <summary>The first transport, already a child of the racer.</summary>
    public required Transport Transport { get; init; }
}
