using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Game.GameFlow;

/// <summary>Spins a decorative object about its own axes while switched on.</summary>
public class Rotating : Behaviour
{
    // Set in the scene: rotation axis and relative rate, degrees per second, and whether it spins.
    public Vector3 _direction = new(0f, 1f, 0f);
    public float _rotateSpeed;
    public bool _rotating;

    public bool IsRotating => _rotating;

    protected override void Update()
    {
        if (!_rotating) return;
        var degrees = _direction * (_rotateSpeed * Time.DeltaTime);
        Transform.LocalRotation *= MathUtil.Euler(degrees.X, degrees.Y, degrees.Z);
    }

    public void On() => _rotating = true;

    public void Off() => _rotating = false;

    public void SetDefaultRotating() => Transform.LocalRotation = Quaternion.Identity;
}
