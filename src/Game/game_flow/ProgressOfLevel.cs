using System.Numerics;
using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// Measures the track once it is built and, every frame after all movement, where each racer is between start
/// and finish. The racers, the on-screen bar and the level's coin reward plug in through
/// <see cref="OnInit"/> and <see cref="UpdateMembers"/>, implemented beside the racer controllers.
/// </summary>
public partial class ProgressOfLevel : Behaviour
{
    [RuntimeState] private bool _inited;
    [RuntimeState] private Vector3 _start;
    [RuntimeState] private Vector3 _finish;

    public bool Inited => _inited;

    public Vector3 StartPosition => _start;

    public Vector3 FinishPosition => _finish;

    /// <summary>The track's length from the start piece to the finish piece, along z.</summary>
    public float TrackLength => _finish.Z - _start.Z;

    /// <summary>Called once by the track builder with the start piece and the placed finish piece.</summary>
    public void Init(Location start, Location finish)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(finish);
        _start = start.Transform.Position;
        _finish = finish.Transform.Position;
        OnInit(TrackLength);
        _inited = true;
    }

    /// <summary>
    /// How far a racer at <paramref name="z"/> has come: 0 at the start piece, 1 at the finish piece; not clamped,
    /// so below 0 behind the start and above 1 past the finish. Only z counts.
    /// </summary>
    public float Distance(float z) => (z - _start.Z) / (_finish.Z - _start.Z);

    protected override void LateUpdate()
    {
        if (_inited) UpdateMembers();
    }

    /// <summary>Hook for the coin reward: receives the track length when the track is measured.</summary>
    partial void OnInit(float trackLength);

    /// <summary>Hook for the progress bar: places each racer's icon at <see cref="Distance"/> of its transport's z.</summary>
    partial void UpdateMembers();
}
