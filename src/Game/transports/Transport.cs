using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;

namespace TerraRace.Game.Transports;

// Inside the namespace, so the type wins over the namespace of the same name.
using Transformation = TerraRace.Game.Transformation.Transformation;

/// <summary>A racer's ride: drives itself along +z every physics step while the race runs, adapts to terrain and reports it.</summary>
public abstract class Transport : Behaviour
{
    protected Vector3 Direction = new(0, 0, 1);
    public Transformation? _transformation;
    public Skin? _skin;
    protected internal TransportUpgrade? _upgrade;
    protected internal float _defaultSpeed;
    public bool _transformOnSpawn = true;
    [RuntimeState] protected float _speed;
    protected internal Rigidbody? _rb;

    /// <summary>Called by the finish line; a later assignment replaces an earlier one.</summary>
    [RuntimeState] public Action<Finish>? Finished;

    // A list rather than a multicast delegate: a racer subscribes again at every switch, and combining delegates
    // allocates each time.
    [RuntimeState] private List<Action<Terrain?>>? _terrainListeners;
    [RuntimeState] private Action<Terrain?>[]? _terrainCalls;
    [RuntimeState] private bool _tellingTerrain;

    public bool On { get; set; }

    public event Action<Terrain?> TerrainChanged
    {
        add
        {
            if (value is not null) (_terrainListeners ??= new List<Action<Terrain?>>(4)).Add(value);
        }
        remove
        {
            // As a delegate's -= does: the last subscription of that handler goes.
            var i = value is null || _terrainListeners is null ? -1 : _terrainListeners.LastIndexOf(value);
            if (i >= 0) _terrainListeners!.RemoveAt(i);
        }
    }

    public virtual float CurrentSpeed => _rb!.Velocity.Z;

    public Skin? Skin => _skin;
    public TransportUpgrade? Upgrade => _upgrade;
    public int Level => _upgrade?.Level ?? 0;
    public Vector3 Velocity => _rb!.Velocity;
    [SuppressMessage("Naming", "IDE1006", Justification = "Kept letter for letter: the rest of the game knows it by this name.")]
    protected float _upgradedSpeed => GetUpgradedSpeed(_speed);

    /// <summary>The creation step: subclasses do their own work first, then call this.</summary>
    protected override void Awake()
    {
        On = GameStatus.Status == EGameStatus.Game;
        SetStartSpeed();
        _transformation?.Init(_skin);
        if (_transformOnSpawn) _transformation?.UnBox(null);
    }

    protected override void OnEnable() => GameStatus.Changed += _onStatus ??= GameStatus_Changed;

    protected override void OnDisable() => GameStatus.Changed -= _onStatus;

    // Made once: a method group turned into a delegate on every enable would allocate each time.
    [RuntimeState] private Action<EGameStatus>? _onStatus;

    public abstract void SetStartVelocity(Vector3 velocity);

    /// <summary>A kept ride taken again starts from what a new one has; subclasses reset their own state too.</summary>
    protected override void OnRespawned(Component template)
    {
        _speed = 0f;
        Finished = null;
        _terrainListeners?.Clear();
        _parked = false;
        _inWater = false;
    }

    protected virtual void SetStartSpeed() => _speed = _defaultSpeed;

    protected override void FixedUpdate()
    {
        if (_parked)
        {
            Brake();
            return;
        }
        if (On && MathF.Abs(_rb!.Rotation.X) < 0.3f) Move();
    }

    /// <summary>Share of its forward velocity a parked ride keeps per physics step.</summary>
    public const float ParkedBrake = 0.9f;

    [RuntimeState] private bool _parked;

    /// <summary>Whether the ride has come to the end of the run-out and stays there.</summary>
    public bool Parked => _parked;

    /// <summary>
    /// At the end of the run-out: the ride stops driving itself for good and brakes to a halt, so nobody drives off
    /// the end of the track after the finish.
    /// </summary>
    public void Park()
    {
        _parked = true;
        On = false;
    }

    /// <summary>One physics step of a parked ride: its forward motion fades.</summary>
    protected virtual void Brake()
    {
        if (_rb is null) return;
        var v = _rb.Velocity;
        _rb.Velocity = v with { Z = v.Z * ParkedBrake };
    }

    protected virtual void Move() => _rb!.MovePosition(_rb.Position + Direction * _upgradedSpeed);

    protected virtual void Stop(float procent)
    {
        _speed = _defaultSpeed * procent;
        var v = _rb!.Velocity;
        _rb.Velocity = new Vector3(v.X, v.Y, 0);
    }

    protected abstract void OnTerrainStay(Terrain terrain);

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameStatus.Status != EGameStatus.Game) return;
        var terrain = other.GetComponent<Terrain>();
        if (terrain is null || IsBehind(other)) return;
        Splash(terrain);
        OnTerrainStay(terrain);
        InvokeTerrainChanged(terrain);
    }

    [RuntimeState] private bool _inWater;
    [RuntimeState] private MyFloater? _floater;
    [RuntimeState] private bool _floaterLooked;

    // A ride that floats tells its own splash when it comes down at the water; any other splashes as it drives in.
    private void Splash(Terrain terrain)
    {
        var water = terrain.ObstacleType == EObstacleType.Water;
        if (!_floaterLooked)
        {
            _floater = GetComponent<MyFloater>();
            _floaterLooked = true;
        }
        if (water && !_inWater && _floater is null) GameCues.For(Runtime).Raise(Cue.Splash, GameObject);
        _inWater = water;
    }

    /// <summary>How far a volume may end short of the ride's front and still count as the ground it stands on.</summary>
    public const float FrontSlack = 0.05f;

    [RuntimeState] private Collider[]? _bodyColliders;

    /// <summary>
    /// A volume that ends behind the ride's front is ground it has passed: a ride switched in half a unit back
    /// across a seam overlaps the piece behind too, and hears both in one step in no set order. The piece under
    /// its front is the one it reacts to.
    /// </summary>
    protected bool IsBehind(Collider volume)
    {
        ArgumentNullException.ThrowIfNull(volume);
        return volume.Bounds.Max.Z < FrontZ() - FrontSlack;
    }

    /// <summary>The forward end of the ride's solid colliders (its position when it has none).</summary>
    public float FrontZ()
    {
        _bodyColliders ??= SolidColliders();
        var front = float.NegativeInfinity;
        foreach (var collider in _bodyColliders)
        {
            if (collider.Alive() && collider.Enabled) front = MathF.Max(front, collider.Bounds.Max.Z);
        }
        return float.IsNegativeInfinity(front) ? Transform.Position.Z : front;
    }

    private Collider[] SolidColliders()
    {
        var all = GetComponentsInChildren<Collider>();
        var solid = 0;
        foreach (var c in all)
        {
            if (!c.IsTrigger) all[solid++] = c;
        }
        return solid == all.Length ? all : all[..solid];
    }

    public void Box(Action? onComplete) => _transformation?.Box(onComplete);

    public void SetMaterial(Material material)
    {
        _skin?.SetMaterial(material);
        _transformation?.SetMaterial(material);
    }

    public void SetLevel(int level) => _upgrade?.SetLevel(level);

    public void Finish(Finish finish) => Finished?.Invoke(finish);

    protected float GetUpgradedSpeed(float speed) => speed / 100f * (float)((_upgrade?.Value ?? 0) + 100);

    /// <summary>Tells the listeners subscribed now; one that subscribes or leaves meanwhile changes the next report, not this one.</summary>
    protected void InvokeTerrainChanged(Terrain? terrain)
    {
        var listeners = _terrainListeners;
        if (listeners is null || listeners.Count == 0) return;
        var count = listeners.Count;
        // A report from inside a listener gets its own copy of the list.
        var calls = _tellingTerrain || _terrainCalls is null || _terrainCalls.Length < count ? new Action<Terrain?>[Math.Max(4, count)] : _terrainCalls;
        if (!_tellingTerrain) _terrainCalls = calls;
        listeners.CopyTo(calls);
        var outer = _tellingTerrain;
        _tellingTerrain = true;
        try
        {
            for (var i = 0; i < count; i++) calls[i](terrain);
        }
        finally
        {
            _tellingTerrain = outer;
            Array.Clear(calls, 0, count);
        }
    }

    private void GameStatus_Changed(EGameStatus status) => On = status != EGameStatus.Menu && !_parked;

    public abstract ETransportType Type { get; }
}
