using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.GameFlow;

/// <summary>The camera trailing the player's transport with a fixed offset, smoothed every physics step.</summary>
public class FollowMovement : Behaviour
{
    /// <summary>Smoothing rate per second; rate × step of 1 or more snaps onto the target. Set in the scene.</summary>
    public float _speed;

    // The followed object: bound to the first one, then replaced by the player's controller, which clears it at the finish.
    private Transform? _targer;

    [RuntimeState] private Vector3 _offset;

    /// <summary>The camera's position relative to the target, measured when the camera was created.</summary>
    public Vector3 Offset => _offset;

    public Transform? Target => _targer;

    /// <summary>The first object followed; the camera keeps the offset it has from it now.</summary>
    public void Bind(Transform target) => _targer = target;

    protected override void Awake()
    {
        Binding.Require(_targer, this);
        if (_targer.Alive()) _offset = Transform.Position - _targer.Position;
    }

    protected override void FixedUpdate()
    {
        TakeShakeOff();
        if (!_targer.Alive()) return;
        var t = Math.Clamp(_speed * Time.DeltaTime, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + (_targer.Position + _offset - position) * t;
    }

    [RuntimeState] private float _shakeAmplitude;
    [RuntimeState] private float _shakeLength;
    [RuntimeState] private float _shakeAge;
    [RuntimeState] private Vector3 _shakeApplied;

    /// <summary>Whether a shake is running.</summary>
    public bool IsShaking => _shakeAge < _shakeLength;

    /// <summary>
    /// Shakes the view for <paramref name="seconds"/>, fading out, by up to <paramref name="amplitude"/> units. The
    /// shake sits on top of the followed position for the drawn frame only: the following itself never sees it.
    /// </summary>
    public void Shake(float amplitude, float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amplitude);
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _shakeAmplitude = amplitude;
        _shakeLength = seconds;
        _shakeAge = 0f;
    }

    protected override void LateUpdate()
    {
        TakeShakeOff();
        if (!IsShaking) return;
        _shakeAge += Time.DeltaTime;
        var left = Math.Clamp(1f - _shakeAge / _shakeLength, 0f, 1f);
        var a = _shakeAmplitude * left * left;
        var t = _shakeAge * 38f;
        _shakeApplied = new Vector3(MathF.Sin(t) * a, MathF.Sin(t * 1.3f + 1.7f) * a * 0.7f, 0f);
        Transform.Position += _shakeApplied;
    }

    private void TakeShakeOff()
    {
        if (_shakeApplied == Vector3.Zero) return;
        Transform.Position -= _shakeApplied;
        _shakeApplied = Vector3.Zero;
    }

    /// <summary>Follows <paramref name="target"/> from now on; none leaves the camera where it is.</summary>
    public void SetNewTarger(Transform? target) => _targer = target;
}
