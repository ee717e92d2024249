using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Game.Cues;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;

namespace TerraRace.Game.GameFlow;

/// <summary>
/// Puts a racer who fell off the track (into a chasm, over the side) back at the start of the last piece it stood
/// on, in its own lane, on the transport it rides, so no fall ends the race. On the last piece of the run-out it
/// parks the racer's ride, so nobody drives off the end of the track after the finish.
/// </summary>
public class FallRescue : Behaviour
{
    /// <summary>How far below the deck of its last piece (where the racer is along it) a racer counts as fallen, and for how long before the rescue.</summary>
    public const float FallDepth = 4f;
    public const float FallSeconds = 1f;

    /// <summary>How far into the piece and how high above its deck the racer is put back.</summary>
    public const float BackInto = 0.5f;
    public const float BackAbove = 0.3f;

    private TransformationControl _racer = null!;
    private LocationSpawner _track = null!;

    /// <summary>The racer's lane, where it is put back. Set in the scene.</summary>
    internal float _laneX;

    /// <summary>The racer watched, and the track it rides.</summary>
    public void Bind(TransformationControl racer, LocationSpawner track)
    {
        _racer = racer;
        _track = track;
    }

    protected override void Awake()
    {
        Binding.Require(_racer, this);
        Binding.Require(_track, this);
    }

    [RuntimeState] private Location? _lastPiece;
    [RuntimeState] private float _fallenFor;
    [RuntimeState] private int _cursor;
    [RuntimeState] private int _measured;
    [RuntimeState] private float _longest;

    /// <summary>How many times this racer was put back.</summary>
    public int Rescues { get; private set; }

    protected override void FixedUpdate()
    {
        if (_racer.Transport is not { } transport) return;
        var position = transport.Transform.Position;
        // The last run-out piece is where every racer comes to rest, in any status.
        if (PastTheEnd(position.Z))
        {
            if (!transport.Parked) transport.Park();
            return;
        }
        if (GameStatus.Status != EGameStatus.Game) return;
        var under = PieceAt(position.Z);
        if (under is not null && position.Y >= under.FloorAt(position.Z) - 1f)
        {
            _lastPiece = under;
            _fallenFor = 0f;
            return;
        }
        if (_lastPiece is null || !_lastPiece.Alive() || position.Y >= _lastPiece.FloorAt(position.Z) - FallDepth)
        {
            _fallenFor = 0f;
            return;
        }
        if (_fallenFor == 0f) GameCues.For(Runtime).Raise(Cue.Fall, transport.GameObject, isPlayer: _racer.IsPlayer);
        _fallenFor += Time.FixedDeltaTime;
        if (_fallenFor < FallSeconds) return;
        _fallenFor = 0f;
        var start = _lastPiece.Transform.Position;
        var back = new Vector3(_laneX, start.Y + BackAbove, start.Z + BackInto);
        if (transport._rb is { } rb)
        {
            // The body's pose writes carry the transform along.
            rb.Position = back;
            rb.Rotation = Quaternion.Identity;
            rb.Velocity = Vector3.Zero;
        }
        else
        {
            transport.Transform.Position = back;
            transport.Transform.Rotation = Quaternion.Identity;
        }
        Rescues++;
        GameCues.For(Runtime).Raise(Cue.Rescue, transport.GameObject, isPlayer: _racer.IsPlayer);
    }

    /// <summary>Whether <paramref name="z"/> lies on the last run-out piece or beyond it.</summary>
    private bool PastTheEnd(float z)
    {
        if (_track.FinishLocation is null) return false;
        var pieces = _track.Pieces;
        if (pieces.Count == 0) return false;
        var last = pieces[pieces.Count - 1];
        return last.Alive() && z >= last.Transform.Position.Z;
    }

    /// <summary>The placed piece (the start piece included) under <paramref name="z"/>; the later one where two meet.</summary>
    /// <remarks>
    /// The pieces run along z in track order, so a cursor kept at the first piece that starts past the racer moves a
    /// piece or two per step, and only the pieces that could still reach back to <paramref name="z"/> are looked at:
    /// the cost stays the same however long the track.
    /// </remarks>
    private Location? PieceAt(float z)
    {
        var pieces = _track.Pieces;
        for (; _measured < pieces.Count; _measured++) _longest = MathF.Max(_longest, pieces[_measured].Length);
        if (_cursor > pieces.Count) _cursor = pieces.Count;
        while (_cursor < pieces.Count && pieces[_cursor].Transform.Position.Z <= z) _cursor++;
        while (_cursor > 0 && pieces[_cursor - 1].Transform.Position.Z > z) _cursor--;
        for (var i = _cursor - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            if (Covers(piece, z)) return piece;
            if (piece.Transform.Position.Z + _longest < z) break;
        }
        return Covers(_track.StartLocation, z) ? _track.StartLocation : null;
    }

    private static bool Covers(Location? piece, float z) =>
        piece is not null && piece.Alive() && z >= piece.Transform.Position.Z && z <= piece.Transform.Position.Z + piece.Length;
}
