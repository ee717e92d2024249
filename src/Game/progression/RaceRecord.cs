using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Progression;

/// <summary>The racers in the order they crossed the finish line; a racer counts once, at its first crossing.</summary>
public sealed class FinishOrder
{
    private readonly List<object> _order = [];

    public int Count => _order.Count;

    /// <summary>Notes a crossing; false when the racer had already crossed.</summary>
    public bool Record(object racer)
    {
        ArgumentNullException.ThrowIfNull(racer);
        if (_order.Contains(racer)) return false;
        _order.Add(racer);
        return true;
    }

    /// <summary>1 for the first racer over the line; 0 for a racer that has not crossed.</summary>
    public int PlaceOf(object racer) => _order.IndexOf(racer) + 1;
}

/// <summary>
/// Seconds the player spent on each kind of ground riding something else than the ride that suits it, and which
/// ride that is. The ground with the most such seconds is the one to learn.
/// </summary>
public sealed class GroundTimes
{
    private readonly List<(EObstacleType Ground, ETransportType Suited, float Seconds)> _lost = [];

    public void Add(EObstacleType ground, ETransportType suited, float seconds)
    {
        if (seconds <= 0f) return;
        var i = IndexOf(ground);
        if (i < 0) _lost.Add((ground, suited, seconds));
        else _lost[i] = (ground, suited, _lost[i].Seconds + seconds);
    }

    public float SecondsOn(EObstacleType ground) => IndexOf(ground) is var i and >= 0 ? _lost[i].Seconds : 0f;

    // A loop, not a predicate: this runs every frame of a race and must not allocate.
    private int IndexOf(EObstacleType ground)
    {
        for (var i = 0; i < _lost.Count; i++)
        {
            if (_lost[i].Ground == ground) return i;
        }
        return -1;
    }

    /// <summary>The ground where most time went, with its ride; none when no time went anywhere. A tie goes to the ground met first.</summary>
    public (EObstacleType Ground, ETransportType Suited)? MostLost
    {
        get
        {
            if (_lost.Count == 0) return null;
            var best = _lost[0];
            foreach (var entry in _lost)
            {
                if (entry.Seconds > best.Seconds) best = entry;
            }
            return (best.Ground, best.Suited);
        }
    }
}

/// <summary>
/// Follows one race for the result screens: the race time from the start to the player's result, the finish order,
/// how far the player had come when the winner crossed, and where the player lost time.
/// </summary>
public class RaceRecord : Behaviour
{
    private RaceRecordParts _parts = null!;

    public void Bind(RaceRecordParts parts) => _parts = parts;

    [RuntimeState] private float _seconds;
    [RuntimeState] private bool _ended;
    [RuntimeState] private float _reached;
    [RuntimeState] private Finish? _finish;

    public FinishOrder Order { get; } = new();

    public GroundTimes Ground { get; } = new();

    /// <summary>Game seconds from the start of the race to the player's result (or until now).</summary>
    public float Seconds => _seconds;

    /// <summary>The player's place in the finish order; 0 before the player has crossed.</summary>
    public int Place => _parts.Player is { } player ? Order.PlaceOf(player) : 0;

    public int Racers => _parts.Racers.Count;

    /// <summary>How far the player had come (0 to 1) when the first racer crossed, or so far.</summary>
    public float Reached => _reached;

    protected override void Awake() => Binding.Require(_parts, this);

    protected override void OnEnable()
    {
        _parts.Track.TrackBuilt += Track_Built;
        if (_parts.Track.Built) Track_Built(_parts.Track);
    }

    protected override void OnDisable()
    {
        _parts.Track.TrackBuilt -= Track_Built;
        if (_finish.Alive()) _finish!.Crossed -= Finish_Crossed;
    }

    private void Track_Built(LocationSpawner track)
    {
        if (_finish.Alive()) _finish!.Crossed -= Finish_Crossed;
        _finish = track.FinishLocation?.GetComponentInChildren<Finish>(includeInactive: true);
        if (_finish is not null) _finish.Crossed += Finish_Crossed;
    }

    private void Finish_Crossed(Transport transport)
    {
        foreach (var racer in _parts.Racers)
        {
            if (racer.Transport == transport)
            {
                Order.Record(racer);
                return;
            }
        }
    }

    protected override void Update()
    {
        if (_ended) return;
        var status = GameStatus.Status;
        if (status is EGameStatus.Win or EGameStatus.Fail)
        {
            _ended = true;
            return;
        }
        if (status != EGameStatus.Game) return;
        var dt = Time.DeltaTime;
        _seconds += dt;
        if (_parts.Player is not { } player || player.Transport is not { } ride || !ride.Alive()) return;
        if (Order.Count == 0 && _parts.Progress.Inited)
            _reached = Math.Clamp(_parts.Progress.Distance(ride.Transform.Position.Z), 0f, 1f);
        if (player.LastTerrain is { } ground && ground.Alive()
            && TransformationControl.PickTransport(ground, player.OpenTransports) is { } suited && suited.Type != ride.Type)
            Ground.Add(ground.ObstacleType, suited.Type, dt);
    }
}

/// <summary>The racers of the race, the player among them, the track with its finish, and the progress tracker.</summary>
public sealed record RaceRecordParts
{
    /// <summary>None only in a scene whose player could not be made; then nothing is followed.</summary>
    public required PlayerTransformationControl? Player { get; init; }
    public required IReadOnlyList<TransformationControl> Racers { get; init; }
    public required LocationSpawner Track { get; init; }
    public required ProgressOfLevel Progress { get; init; }
}
