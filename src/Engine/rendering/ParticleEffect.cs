using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Rendering;

public enum ParticleEmission
{
    /// <summary>All particles at once when the effect plays.</summary>
    Burst,

    /// <summary>A steady flow of <see cref="ParticleEffect.Rate"/> particles per second.</summary>
    Stream,
}

/// <summary>What an effect does to its object once it has played out by itself.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary>
/// Coloured square billboards flying out of the object: a burst or a stream, each particle with a lifetime, a speed
/// within a cone around <see cref="Direction"/>, gravity, and a colour picked from <see cref="Colors"/>.
/// Particles live in world space. The simulation runs in headless mode too; only drawing needs a window.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private ParticleEmission _emission = ParticleEmission.Burst;
    private int _burstCount = 20;
    private float _rate = 20f;
    private float _duration = 1f;
    private bool _loop;
    private float _lifetime = 1f;
    private float _lifetimeVariation = 0.25f;
    private float _speed = 3f;
    private float _speedVariation = 0.3f;
    private float _spread = 30f;
    private Vector3 _direction = Vector3.UnitY;
    private float _radius;
    private float _gravity = 9.81f;
    private float _size = 0.15f;
    private float _endSize = 1f;
    private bool _fadeOut = true;
    private Color[] _colors = [Color.White];
    private bool _playOnAwake = true;
    private ParticleStopAction _stopAction = ParticleStopAction.None;

    [RuntimeState] private Particle[] _particles = [];
    [RuntimeState] private int _count;
    [RuntimeState] private bool _emitting;
    [RuntimeState] private bool _playing;
    [RuntimeState] private float _elapsed;
    [RuntimeState] private float _emitDebt;
    [RuntimeState] private uint _rng;

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public Color Color;
    }

    public ParticleEmission Emission { get => _emission; set => _emission = value; }

    /// <summary>Particles of a burst.</summary>
    public int BurstCount
    {
        get => _burstCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _burstCount = value;
        }
    }

    /// <summary>Particles per second of a stream.</summary>
    public float Rate { get => _rate; set => _rate = NonNegative(value, nameof(Rate)); }

    /// <summary>Seconds a stream emits before it stops by itself (unless it loops).</summary>
    public float Duration { get => _duration; set => _duration = NonNegative(value, nameof(Duration)); }

    /// <summary>A looping stream emits until <see cref="Stop"/>; a looping burst repeats every <see cref="Duration"/> seconds.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime
    {
        get => _lifetime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Lifetime must be a positive number of seconds.");
            _lifetime = value;
        }
    }

    /// <summary>Each particle's lifetime is shortened by up to this fraction at random (0 to 1).</summary>
    public float LifetimeVariation { get => _lifetimeVariation; set => _lifetimeVariation = Fraction(value, nameof(LifetimeVariation)); }

    /// <summary>Start speed in units per second.</summary>
    public float Speed { get => _speed; set => _speed = NonNegative(value, nameof(Speed)); }

    /// <summary>Each particle's speed varies by up to this fraction either way (0 to 1).</summary>
    public float SpeedVariation { get => _speedVariation; set => _speedVariation = Fraction(value, nameof(SpeedVariation)); }

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/> particles fly in (0 to 180).</summary>
    public float Spread
    {
        get => _spread;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 180f) throw new ArgumentOutOfRangeException(nameof(value), value, "Spread must be between 0 and 180 degrees.");
            _spread = value;
        }
    }

    /// <summary>Main direction in the object's local space.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.LengthSquared() < 1e-12f)
                throw new ArgumentException("Direction must be a finite, non-zero vector.", nameof(value));
            _direction = Vector3.Normalize(value);
        }
    }

    /// <summary>Particles start at random inside a sphere of this radius around the object.</summary>
    public float Radius { get => _radius; set => _radius = NonNegative(value, nameof(Radius)); }

    /// <summary>Downward acceleration in units per second squared (negative floats up).</summary>
    public float Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            _gravity = value;
        }
    }

    /// <summary>Edge length of a particle's square.</summary>
    public float Size { get => _size; set => _size = NonNegative(value, nameof(Size)); }

    /// <summary>A particle's size at the end of its life, as a factor of its start size (a puff grows, chips shrink).</summary>
    public float EndSize { get => _endSize; set => _endSize = NonNegative(value, nameof(EndSize)); }

    /// <summary>Particles fade out over the last part of their life.</summary>
    public bool FadeOut { get => _fadeOut; set => _fadeOut = value; }

    /// <summary>Each particle takes one of these colours at random (confetti); at least one.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("An effect needs at least one colour.", nameof(value));
            _colors = value;
        }
    }

    /// <summary>Play whenever the effect is enabled (an object switched on starts its effect).</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public ParticleStopAction StopAction { get => _stopAction; set => _stopAction = value; }

    /// <summary>True from <see cref="Play"/> until emission has ended and the last particle has died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are still being made.</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or restarts) the effect: a burst emits now, a stream starts flowing.</summary>
    public void Play()
    {
        if (_rng == 0) _rng = (uint)InstanceId * 2654435761u | 1u;
        _playing = true;
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        EnsureCapacity();
        if (IsActiveAndEnabled) Runtime.Graphics.Register(this);
        if (_emission == ParticleEmission.Burst) EmitMany(_burstCount);
    }

    /// <summary>Stops emitting; particles in flight live out their life unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
            _playing = false;
        }
    }

    /// <summary>Removes every particle in flight (emission goes on).</summary>
    public void Clear() => _count = 0;

    protected internal override void OnEnable()
    {
        Runtime.Graphics.Register(this);
        if (_playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop(clear: true);
        Runtime.Graphics.Unregister(this);
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        Simulate(Time.DeltaTime);
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var fall = new Vector3(0f, -_gravity * dt, 0f);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
        }

        if (_emitting)
        {
            var start = _elapsed;
            _elapsed += dt;
            if (_emission == ParticleEmission.Stream)
            {
                var emitEnd = _loop ? _elapsed : MathF.Min(_elapsed, _duration);
                _emitDebt += MathF.Max(0f, emitEnd - start) * _rate;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                EmitMany(n);
                if (!_loop && _elapsed >= _duration) _emitting = false;
            }
            else if (_loop && _duration > 0f)
            {
                var bursts = (int)(_elapsed / _duration) - (int)(start / _duration);
                for (var b = 0; b < bursts; b++) EmitMany(_burstCount);
            }
            else
            {
                _emitting = false;
            }
        }

        if (!_emitting && _count == 0) Finish();
    }

    private void Finish()
    {
        _playing = false;
        switch (_stopAction)
        {
            case ParticleStopAction.Destroy:
                Runtime.Destroy(GameObject);
                break;
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
        }
    }

    private void EnsureCapacity()
    {
        var life = _lifetime + 0.1f;
        var streaming = _emission == ParticleEmission.Stream ? (int)MathF.Ceiling(_rate * life) + 1 : 0;
        var bursts = _emission == ParticleEmission.Burst ? _burstCount * (_loop && _duration > 0f ? (int)MathF.Ceiling(life / _duration) + 1 : 1) : 0;
        var needed = Math.Max(streaming + bursts, 4);
        if (_particles.Length < needed) Array.Resize(ref _particles, needed);
    }

    private void EmitMany(int n)
    {
        if (n <= 0 || _colors.Length == 0) return;
        var origin = Transform.Position;
        var axis = Transform.TransformDirection(_direction);
        for (var i = 0; i < n; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Max(8, _particles.Length * 2));
            ref var p = ref _particles[_count++];
            p.Position = origin + (_radius > 0f ? InsideSphere() * _radius : Vector3.Zero);
            var speed = _speed * (1f + (Next01() * 2f - 1f) * _speedVariation);
            p.Velocity = InCone(axis, _spread * MathUtil.Deg2Rad) * speed;
            p.Age = 0f;
            p.Life = _lifetime * (1f - Next01() * _lifetimeVariation);
            p.Size = _size;
            p.Color = _colors[_colors.Length == 1 ? 0 : (int)(Next01() * _colors.Length) % _colors.Length];
        }
    }

    /// <summary>A random unit vector within <paramref name="halfAngle"/> radians of <paramref name="axis"/>.</summary>
    private Vector3 InCone(Vector3 axis, float halfAngle)
    {
        var cosMax = MathF.Cos(halfAngle);
        var cos = 1f - Next01() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Next01() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private Vector3 InsideSphere()
    {
        while (true)
        {
            var p = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    // Visual noise only: its own generator, so effects never shift the game's seeded random sequence.
    private float Next01()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    protected internal override void OnRespawned(Component template)
    {
        _count = 0;
        _emitting = false;
        _playing = false;
        _elapsed = 0f;
        _emitDebt = 0f;
        _rng = 0;
    }

    internal override void OnDestroyedInternal()
    {
        if (Owner is { } owner) owner.Runtime.Graphics.Unregister(this);
    }

    private static float NonNegative(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or more.");
        return value;
    }

    private static float Fraction(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f || value > 1f) throw new ArgumentOutOfRangeException(name, value, $"{name} must be between 0 and 1.");
        return value;
    }
}
