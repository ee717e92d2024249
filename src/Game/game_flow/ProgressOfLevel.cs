using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.Game.GameFlow;

/// <summary>
/// Measures the track once it is built and, every frame after all movement, where each racer is between start
/// and finish. The level's coin reward listens to <see cref="Measured"/>, the on-screen bar to <see cref="MemberMoved"/>.
/// </summary>
public class ProgressOfLevel : Behaviour
{
    private Member[] _members = null!;

    [RuntimeState] private bool _inited;
    [RuntimeState] private Vector3 _start;
    [RuntimeState] private Vector3 _finish;

    /// <summary>Raised once, with the track's length, when the track is measured.</summary>
    public event Action<float>? Measured;

    /// <summary>Raised every frame for each racer with a live transport, with its <see cref="Distance"/>.</summary>
    public event Action<Member, float>? MemberMoved;

    public bool Inited => _inited;

    /// <summary>Every racer shown on the bar. The screens are built after the track, so this comes before the first frame.</summary>
    public void Bind(Member[] members)
    {
        ArgumentNullException.ThrowIfNull(members);
        _members = members;
    }

    protected override void Start() => Binding.Require(_members, this);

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
        Measured?.Invoke(TrackLength);
        _inited = true;
    }

    /// <summary>
    /// How far a racer at <paramref name="z"/> has come: 0 at the start piece, 1 at the finish piece; not clamped,
    /// so below 0 behind the start and above 1 past the finish. Only z counts.
    /// </summary>
    public float Distance(float z) => (z - _start.Z) / (_finish.Z - _start.Z);

    protected override void LateUpdate()
    {
        if (!_inited || _members is null || MemberMoved is not { } moved) return;
        foreach (var member in _members)
        {
            if (member.TransformationControl?.Transport is { } transport && transport.Alive())
                moved(member, Distance(transport.Transform.Position.Z));
        }
    }
}
