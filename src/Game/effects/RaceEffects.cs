using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Effects;

/// <summary>
/// What a race shows when something happens to a racer or an obstacle: a puff and a squash-and-stretch at every
/// switch, a bump, a shake (the player's) and a red "!" over a racer stopped by ground it cannot handle, a splash on
/// entering water and debris from a smashed obstacle. Everything comes from pools made once; nothing is made while
/// the race runs.
/// </summary>
public sealed class RaceEffects : Behaviour
{
    /// <summary>Particle effects in the pool; the oldest one is taken again when all are busy.</summary>
    public const int PoolSize = 16;

    /// <summary>Racers whose "!" can show at once.</summary>
    public const int MarkerCount = 4;

    public const float MarkerSeconds = 1.1f;
    public const float MarkerHeight = 2.6f;
    public const float ShakeAmplitude = 0.18f;
    public const float ShakeSeconds = 0.35f;

    public static readonly Color MarkerColor = Color.FromHex("#FF3B30");

    private FollowMovement _camera = null!;

    [RuntimeState] private ParticleEffect[] _pool = [];
    [RuntimeState] private int _next;
    [RuntimeState] private readonly SquashAndStretch _squash = new();
    [RuntimeState] private Marker[] _markers = [];
    [RuntimeState] private Action<CueEvent>? _onCue;

    private struct Marker
    {
        public Transform Root;
        public Transform? Over;
        public float Age;
    }

    /// <summary>The camera that shakes when the player's racer is blocked.</summary>
    public void Bind(FollowMovement camera) => _camera = camera;

    /// <summary>The particle effects of the pool, busy or free.</summary>
    public IReadOnlyList<ParticleEffect> Pool => _pool;

    /// <summary>The squash-and-stretch of the rides.</summary>
    public SquashAndStretch Squash => _squash;

    /// <summary>The ride a "!" shows over, or none; <paramref name="index"/> below <see cref="MarkerCount"/>.</summary>
    public Transform? MarkerOver(int index) => _markers[index].Over;

    protected override void Awake()
    {
        Scenes.Binding.Require(_camera, this);
        _pool = new ParticleEffect[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            var effect = GameObject.CreateChild($"Effect {i}").AddComponent<ParticleEffect>(p => p.PlayOnAwake = false);
            // The largest burst once, so the pool never grows while the race runs.
            EffectStyles.Largest.ApplyTo(effect);
            effect.Play();
            effect.Stop(clear: true);
            _pool[i] = effect;
        }
        var red = new Material("Blocked mark", MarkerColor) { Unlit = true };
        var bar = MeshBuilder.Box(new Vector3(0.36f, 1.1f, 0.36f), Color.White, "Mark bar");
        var dot = MeshBuilder.Box(new Vector3(0.38f, 0.38f, 0.38f), Color.White, "Mark dot");
        _markers = new Marker[MarkerCount];
        for (var i = 0; i < MarkerCount; i++)
        {
            var root = GameObject.CreateChild($"Blocked mark {i}");
            AddPart(root, "Bar", bar, red, new Vector3(0f, 0.95f, 0f));
            AddPart(root, "Dot", dot, red, Vector3.Zero);
            root.SetActive(false);
            _markers[i] = new Marker { Root = root.Transform };
        }
    }

    private static void AddPart(GameObject root, string name, Mesh mesh, Material material, Vector3 at)
    {
        var part = root.CreateChild(name);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        part.AddComponent<MeshRenderer>(r => r.Material = material);
    }

    protected override void OnEnable() => GameCues.For(Runtime).Listen(_onCue ??= OnCue);

    protected override void OnDisable()
    {
        if (_onCue is not null) GameCues.For(Runtime).Unlisten(_onCue);
        _squash.Clear();
    }

    private void OnCue(CueEvent cue)
    {
        switch (cue.Kind)
        {
            case Cue.TransformIn:
                Play(EffectStyles.Puff, cue.Position + new Vector3(0f, 0.7f, 0f));
                if (Ride(cue) is { } leaving) _squash.Start(BoxOf(leaving), SquashAndStretch.Anticipation);
                break;
            case Cue.TransformOut:
                Play(EffectStyles.Puff, cue.Position + new Vector3(0f, 0.7f, 0f));
                Play(EffectStyles.Sparks, cue.Position + new Vector3(0f, 0.9f, 0f));
                if (Ride(cue)?.Skin is { } skin) _squash.Start(skin.Transform, SquashAndStretch.Pop);
                break;
            case Cue.Blocked:
                Play(EffectStyles.Bump, cue.Position + new Vector3(0f, 0.3f, 0.6f));
                if (Ride(cue)?.Skin is { } bumped) _squash.Start(bumped.Transform, SquashAndStretch.Bump);
                if (cue.Source is { } source) ShowMarker(source.Transform);
                if (cue.IsPlayer) _camera.Shake(ShakeAmplitude, ShakeSeconds);
                break;
            case Cue.Splash:
                Play(EffectStyles.Splash, cue.Position + new Vector3(0f, 0.5f, 0.4f));
                Play(EffectStyles.Spray, cue.Position + new Vector3(0f, 0.4f, 0.4f));
                break;
            case Cue.Smash:
                Play(EffectStyles.Dust, cue.Position + new Vector3(0f, 0.5f, 0f));
                Play(EffectStyles.Chips, cue.Position + new Vector3(0f, 0.6f, 0f));
                break;
        }
    }

    private static Transport? Ride(in CueEvent cue) =>
        cue.Source is { } source && source.Alive() ? source.GetComponent<Transport>() : null;

    // A vehicle folds into its box object; the runner shrinks itself.
    private static Transform? BoxOf(Transport ride) =>
        ride._transformation is TransformationBlendShape box ? box.Transform : ride.Skin?.Transform;

    /// <summary>Within this distance of the camera a burst shrinks with the distance, so it never fills the view.</summary>
    public const float NearCamera = 10f;

    private void Play(EffectStyle style, Vector3 at)
    {
        var effect = Free();
        var distance = Vector3.Distance(at, _camera.Transform.Position);
        style.ApplyTo(effect, Math.Clamp(distance / NearCamera, 0.25f, 1f));
        effect.Transform.Position = at;
        effect.Play();
    }

    private ParticleEffect Free()
    {
        for (var n = 0; n < _pool.Length; n++)
        {
            var i = (_next + n) % _pool.Length;
            if (_pool[i].IsPlaying) continue;
            _next = (i + 1) % _pool.Length;
            return _pool[i];
        }
        var oldest = _pool[_next];
        _next = (_next + 1) % _pool.Length;
        oldest.Stop(clear: true);
        return oldest;
    }

    private void ShowMarker(Transform over)
    {
        var slot = 0;
        for (var i = 0; i < _markers.Length; i++)
        {
            if (_markers[i].Over == over || _markers[i].Over is null)
            {
                slot = i;
                break;
            }
            if (_markers[i].Age > _markers[slot].Age) slot = i;
        }
        ref var marker = ref _markers[slot];
        marker.Over = over;
        marker.Age = 0f;
        marker.Root.GameObject.SetActive(true);
        Place(ref marker);
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        _squash.Advance(dt);
        for (var i = 0; i < _markers.Length; i++)
        {
            ref var marker = ref _markers[i];
            if (marker.Over is null) continue;
            marker.Age += dt;
            if (marker.Age >= MarkerSeconds || !marker.Over.Alive() || !marker.Over.GameObject.ActiveInHierarchy)
            {
                marker.Over = null;
                marker.Root.GameObject.SetActive(false);
                continue;
            }
            Place(ref marker);
        }
    }

    /// <summary>Over the ride, popping in, bobbing, and shrinking away at the end; smaller close to the camera.</summary>
    private void Place(ref Marker marker)
    {
        var t = marker.Age;
        var pop = t < 0.12f ? t / 0.12f * 1.3f : t < 0.22f ? 1.3f - (t - 0.12f) / 0.1f * 0.3f : 1f;
        var left = MarkerSeconds - t;
        if (left < 0.2f) pop *= MathF.Max(0f, left / 0.2f);
        marker.Root.Position = marker.Over!.Position + new Vector3(0f, MarkerHeight + MathF.Sin(t * 9f) * 0.08f, 0f);
        var near = Math.Clamp(Vector3.Distance(marker.Root.Position, _camera.Transform.Position) / NearCamera, 0.3f, 1f);
        marker.Root.LocalScale = new Vector3(pop * near);
    }
}
