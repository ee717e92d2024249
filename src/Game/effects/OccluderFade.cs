using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;

namespace TerraRace.Game.Effects;

/// <summary>
/// Obstacles, the start gantry and rival rides between the camera and the player's ride fade to see-through, and come back once they
/// are out of the way. A faded renderer draws with its own see-through copy of its material, made the first time
/// it fades; the copy's colour follows the original's.
/// </summary>
public sealed class OccluderFade : Behaviour
{
    /// <summary>What is left of a faded object's opacity.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>Opacity change per second, fading and coming back.</summary>
    public const float FadeRate = 6f;

    /// <summary>A rival ride at least this far behind the player, and in front of the camera, is in the way.</summary>
    public const float BehindGap = 2f;

    /// <summary>How much larger than its box an object counts as in the way.</summary>
    public const float Margin = 0.25f;

    private FollowMovement _follow = null!;
    private IReadOnlyList<TransformationControl> _racers = [];

    [RuntimeState] private readonly List<Renderer> _obstacles = [];
    [RuntimeState] private readonly List<Faded> _faded = [];
    [RuntimeState] private readonly Dictionary<Renderer, Material> _copies = [];
    [RuntimeState] private Transports.Transport?[] _seenRides = [];
    [RuntimeState] private Renderer[][] _rideRenderers = [];
    // Every ride a racer takes is one of its kept rides, so each is looked up once a race.
    [RuntimeState] private Dictionary<Transports.Transport, Renderer[]>? _renderersOfRide;
    [RuntimeState] private bool _gathered;

    private struct Faded
    {
        public Renderer Renderer;
        public Material Original;
        public Material Copy;
        public float Alpha;
        public bool InTheWay;
    }

    /// <summary>The camera whose target is looked at, and the racers whose rides may be in the way (the player's never is).</summary>
    public void Bind(FollowMovement follow, IReadOnlyList<TransformationControl> racers)
    {
        _follow = follow;
        _racers = racers;
    }

    protected override void Awake() => Scenes.Binding.Require(_follow, this);

    /// <summary>Whether <paramref name="renderer"/> is drawn faded now.</summary>
    public bool IsFaded(Renderer renderer)
    {
        foreach (var f in _faded)
        {
            if (f.Renderer == renderer) return f.Alpha < 1f;
        }
        return false;
    }

    protected override void LateUpdate()
    {
        if (!_gathered) Gather();
        for (var i = 0; i < _faded.Count; i++)
        {
            var f = _faded[i];
            f.InTheWay = false;
            _faded[i] = f;
        }
        if (_follow.Target is { } target && target.Alive())
        {
            var from = Transform.Position;
            var to = target.Position + new Vector3(0f, 0.8f, 0f);
            for (var i = 0; i < _obstacles.Count; i++) Check(_obstacles[i], from, to, false);
            for (var r = 0; r < _racers.Count; r++)
            {
                var racer = _racers[r];
                if (racer.IsPlayer || !racer.Alive() || !racer.Transport.Alive()) continue;
                // A rival close behind rides right under the camera, in the bottom of the view: it fades too.
                var z = racer.Transport.Transform.Position.Z;
                var behind = z > from.Z && z < to.Z - BehindGap;
                foreach (var renderer in RenderersOf(r, racer)) Check(renderer, from, to, behind);
            }
        }
        Ease(Time.DeltaTime);
    }

    // The obstacles of the track are placed with it, before the first frame that looks.
    private void Gather()
    {
        _gathered = true;
        foreach (var obstacle in Runtime.FindObjectsOfType<Obstacle>())
        {
            _obstacles.AddRange(obstacle.GetComponentsInChildren<Renderer>(includeInactive: true));
        }
        foreach (var standing in Runtime.FindObjectsOfType<FadesInCameraWay>())
        {
            _obstacles.AddRange(standing.GetComponentsInChildren<Renderer>(includeInactive: true));
        }
    }

    // A racer's ride changes at every switch; its renderers are looked up again only then.
    private Renderer[] RenderersOf(int index, TransformationControl racer)
    {
        if (_seenRides.Length < _racers.Count)
        {
            Array.Resize(ref _seenRides, _racers.Count);
            Array.Resize(ref _rideRenderers, _racers.Count);
        }
        var ride = racer.Transport;
        if (ride != _seenRides[index])
        {
            _seenRides[index] = ride;
            _renderersOfRide ??= new Dictionary<Transports.Transport, Renderer[]>(ReferenceEqualityComparer.Instance);
            if (!ride.Alive()) _rideRenderers[index] = [];
            else if (_renderersOfRide.TryGetValue(ride, out var known)) _rideRenderers[index] = known;
            else _rideRenderers[index] = _renderersOfRide[ride] = ride.GetComponentsInChildren<Renderer>(includeInactive: true);
        }
        return _rideRenderers[index];
    }

    private void Check(Renderer renderer, Vector3 from, Vector3 to, bool inTheWay)
    {
        if (!renderer.Alive() || !renderer.IsActiveAndEnabled || renderer.Material is null) return;
        var bounds = renderer.Bounds;
        if (!inTheWay && !SegmentHits(from, to, bounds.Min - new Vector3(Margin), bounds.Max + new Vector3(Margin))) return;
        for (var i = 0; i < _faded.Count; i++)
        {
            if (_faded[i].Renderer != renderer) continue;
            var f = _faded[i];
            f.InTheWay = true;
            _faded[i] = f;
            return;
        }
        var original = renderer.Material;
        if (!_copies.TryGetValue(renderer, out var copy))
        {
            copy = new Material(original.Name + " (faded)", original.Color);
            _copies[renderer] = copy;
        }
        // The renderer may have been dressed anew since its copy was made.
        copy.Color = original.Color;
        copy.Texture = original.Texture;
        copy.Unlit = original.Unlit;
        renderer.Material = copy;
        _faded.Add(new Faded { Renderer = renderer, Original = original, Copy = copy, Alpha = 1f, InTheWay = true });
    }

    private void Ease(float dt)
    {
        for (var i = _faded.Count - 1; i >= 0; i--)
        {
            var f = _faded[i];
            var gone = !f.Renderer.Alive();
            f.Alpha = f.InTheWay ? MathF.Max(FadedAlpha, f.Alpha - FadeRate * dt) : MathF.Min(1f, f.Alpha + FadeRate * dt);
            if (gone || (!f.InTheWay && f.Alpha >= 1f) || !f.Renderer.IsActiveAndEnabled || f.Renderer.Material != f.Copy)
            {
                // Given back: out of the way, switched off, or dressed anew by the game meanwhile.
                if (!gone && f.Renderer.Material == f.Copy) f.Renderer.Material = f.Original;
                _faded.RemoveAt(i);
                continue;
            }
            var c = f.Original.Color;
            f.Copy.Color = new Color(c.R, c.G, c.B, c.A * f.Alpha);
            _faded[i] = f;
        }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    public static bool SegmentHits(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var step = d[axis];
            if (MathF.Abs(step) < 1e-6f)
            {
                if (start < min[axis] || start > max[axis]) return false;
                continue;
            }
            var near = (min[axis] - start) / step;
            var far = (max[axis] - start) / step;
            if (near > far) (near, far) = (far, near);
            t0 = MathF.Max(t0, near);
            t1 = MathF.Min(t1, far);
            if (t0 > t1) return false;
        }
        return true;
    }
}
