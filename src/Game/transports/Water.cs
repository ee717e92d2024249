using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Transports;

/// <summary>
/// What the ship and the kayak share: a floater whose water events they hear, the swim regime on water pieces and a
/// stop elsewhere, and kicks forward (velocity changes) up to their speed.
/// </summary>
public abstract class Boat : Transport, ICanSwim
{
    protected internal float _acceleration;
    [RuntimeState] private MyFloater? _myFloater;

    public float SwimSpeed => _defaultSpeed;

    public MyFloater MyFloater => _myFloater!;

    public void SetSwimSpeed()
    {
        On = true;
        _speed = _defaultSpeed;
    }

    protected override void Start()
    {
        _myFloater = GetComponent<MyFloater>();
        if (_myFloater is null) return;
        _myFloater.InWater += OnInWater;
        _myFloater.ExitedWater += OnExitedWater;
    }

    protected override void OnDestroy()
    {
        if (_myFloater is null) return;
        _myFloater.InWater -= OnInWater;
        _myFloater.ExitedWater -= OnExitedWater;
    }

    protected override void OnRespawned(Component template)
    {
        base.OnRespawned(template);
        _myFloater = null;
    }

    protected override void Move()
    {
        if (_rb!.Velocity.Z < _upgradedSpeed) _rb.AddForce(Direction * _acceleration, ForceMode.VelocityChange);
    }

    protected override void OnTerrainStay(Terrain terrain)
    {
        if (terrain.ObstacleType == EObstacleType.Water) SetSwimSpeed();
        else Stop(0f);
    }

    protected virtual void OnInWater(GameObject water) => SwimWhileRacing();

    /// <summary>The swim regime, but a ride waiting in the menu (or parked) stays off like every other ride.</summary>
    protected void SwimWhileRacing()
    {
        if (GameStatus.Status != EGameStatus.Menu && !Parked) SetSwimSpeed();
    }

    protected virtual void OnExitedWater(GameObject water) { }
}

/// <summary>
/// The motor boat: floats by buoyancy, sails nose-up with its rotation held while in the water, and kicks itself
/// forward up to its speed (a forward velocity). Off the water it stops and switches itself off.
/// </summary>
public class Ship : Boat
{
    public const float Pitch = -11f;

    public override ETransportType Type => ETransportType.Ship;

    public override void SetStartVelocity(Vector3 velocity) => _rb!.Velocity = Direction * MathF.Min(velocity.Z, _upgradedSpeed);

    protected override void Stop(float procent)
    {
        On = false;
        base.Stop(procent);
    }

    protected override void OnInWater(GameObject water)
    {
        SwimWhileRacing();
        _rb!.FreezeRotation = true;
        _rb.Rotation = MathUtil.Euler(Pitch, 0f, 0f);
    }

    protected override void OnExitedWater(GameObject water) => _rb!.FreezeRotation = false;
}

/// <summary>
/// The kayak: held on the surface, paddled forward by kicks; on land its speed drops to 0. Down on the water it
/// sits level facing along the track, whatever spin it brought from the bank.
/// </summary>
public class Kayak : Boat
{
    [RuntimeState] private bool _level;

    public override ETransportType Type => ETransportType.Kayak;

    protected override void OnRespawned(Component template)
    {
        base.OnRespawned(template);
        _level = false;
    }

    protected override void FixedUpdate()
    {
        var wet = _rb is not null && GetComponent<MyFloater>() is { IsWet: true };
        if (wet != _level && _rb is not null)
        {
            _level = wet;
            _rb.FreezeRotation = wet;
            if (wet)
            {
                _rb.Rotation = Quaternion.Identity;
                _rb.AngularVelocity = Vector3.Zero;
            }
        }
        base.FixedUpdate();
    }

    public override float CurrentSpeed => _speed;

    public override void SetStartVelocity(Vector3 velocity) => _rb!.Velocity = velocity with { Z = MathF.Min(velocity.Z, _upgradedSpeed) };
}

/// <summary>
/// Sits on a water volume (a trigger with a <see cref="Terrain"/> of type Water) and throws a splash where a
/// floater touches it, at most one per <see cref="_time"/>. Attach it with <see cref="AddTo"/>. Splashes are
/// children of the volume that switch themselves off when played out; a spent one is played again before a new
/// one is made, so a race in the water makes no garbage.
/// </summary>
public class WaterFloater : Behaviour
{
    public ParticleEffect? _particlePrefab;

    /// <summary>Least pause between splashes, in seconds.</summary>
    public float _time = 0.01f;

    [RuntimeState] private float _currentTime;
    [RuntimeState] private bool _canSpawn;
    [RuntimeState] private Vector3 _oldPos;
    [RuntimeState] private List<ParticleEffect>? _splashes;

    /// <summary>Where the last splash was placed.</summary>
    public Vector3 LastSplash => _oldPos;

    protected override void Update()
    {
        if (_canSpawn) return;
        _currentTime -= Time.DeltaTime;
        if (_currentTime > 0f) return;
        _canSpawn = true;
        _currentTime = _time;
    }

    /// <summary>Called by a floater on each contact with this volume.</summary>
    public void Touch(MyFloater myFloater)
    {
        if (!_canSpawn) return;
        var at = myFloater.Transform.Position;
        _oldPos = new Vector3(at.X, Transform.Position.Y, at.Z);
        if (_particlePrefab is not null) Splash(_oldPos).Play();
        _canSpawn = false;
    }

    private ParticleEffect Splash(Vector3 at)
    {
        _splashes ??= [];
        for (var i = _splashes.Count - 1; i >= 0; i--)
        {
            var spent = _splashes[i];
            if (!spent.Alive())
            {
                _splashes.RemoveAt(i);
                continue;
            }
            if (spent.GameObject.ActiveSelf) continue;
            spent.Transform.Position = at;
            spent.GameObject.SetActive(true);
            return spent;
        }
        var splash = Instantiate(_particlePrefab!, at, Quaternion.Identity, Transform);
        _splashes.Add(splash);
        return splash;
    }

    /// <summary>
    /// Makes <paramref name="waterVolume"/> (template or live object; it carries the trigger collider and the
    /// Water terrain) splash under floaters. Pass one <paramref name="splash"/> template to share it between
    /// volumes; without one a splash template of its own is made.
    /// </summary>
    public static WaterFloater AddTo(GameObject waterVolume, ParticleEffect? splash = null)
    {
        ArgumentNullException.ThrowIfNull(waterVolume);
        splash ??= CreateSplashTemplate(waterVolume.Runtime);
        return waterVolume.GetComponent<WaterFloater>() is { } existing
            ? Configure(existing, splash)
            : waterVolume.AddComponent<WaterFloater>(w => w._particlePrefab = splash);
    }

    private static WaterFloater Configure(WaterFloater floater, ParticleEffect splash)
    {
        floater._particlePrefab = splash;
        return floater;
    }

    /// <summary>A white-and-blue burst that switches itself off when it has played out.</summary>
    public static ParticleEffect CreateSplashTemplate(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var template = runtime.CreateTemplate("Splash");
        return template.AddComponent<ParticleEffect>(p =>
        {
            p.Emission = ParticleEmission.Burst;
            p.BurstCount = 6;
            p.Lifetime = 0.5f;
            p.Speed = 2.5f;
            p.Spread = 35f;
            p.Size = 0.18f;
            p.Gravity = 9.81f;
            p.Colors = [Color.FromHex("#FFFFFF"), Color.FromHex("#BFE9FF"), Color.FromHex("#7FD3F7")];
            p.PlayOnAwake = false;
            p.StopAction = ParticleStopAction.Disable;
        });
    }
}
