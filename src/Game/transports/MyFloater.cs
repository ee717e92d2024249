using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.Cues;

namespace TerraRace.Game.Transports;

/// <summary>
/// Keeps the ship and the kayak on the water volumes (the ones carrying a <see cref="WaterFloater"/>): either by a
/// buoyant push that grows with depth, or by holding the body on the floating line with gravity off.
/// </summary>
public class MyFloater : Behaviour
{
    [SuppressMessage("Naming", "IDE1006", Justification = "Kept letter for letter: the rest of the game knows it by this name.")]
    [RuntimeState] private Rigidbody? rigidbody;

    /// <summary>Cap of the buoyant acceleration, in multiples of gravity.</summary>
    internal float floatUpSpeedLimit = 1.15f;

    /// <summary>Buoyant acceleration per unit of depth, in multiples of gravity.</summary>
    public float floatUpSpeed = 1f;

    /// <summary>How far the floating line lies below the water object's origin.</summary>
    public float upOffsetOfWater = 0.3f;

    /// <summary>True: buoyancy by force (<see cref="PushFromWater"/>); false: hold on the surface (<see cref="StayOnWater"/>).</summary>
    public bool _physicsStayOnWater;

    [RuntimeState] private float _drag;
    [RuntimeState] private float _angularDrag;
    [RuntimeState] private bool _wet;
    // When the body last left the water while wet; none while it is in the water.
    [RuntimeState] private double _dryAt = double.NegativeInfinity;

    /// <summary>Seconds out of the water before coming down into it again splashes anew.</summary>
    public const float SplashGap = 0.25f;

    /// <summary>Whether the body is down at the water (not above it on a jetty or an apron inside the volume).</summary>
    public bool IsWet => _wet;

    /// <summary>Raised by the buoyancy reaction on every step of contact.</summary>
    public event Action<GameObject>? InWater;

    public event Action<GameObject>? ExitedWater;

    /// <summary>The chosen water reaction, set on the first frame.</summary>
    public Action<GameObject>? WaterAction;

    protected override void OnRespawned(Component template)
    {
        rigidbody = null;
        (_drag, _angularDrag, _wet) = (0f, 0f, false);
        _dryAt = double.NegativeInfinity;
        InWater = null;
        ExitedWater = null;
        WaterAction = null;
    }

    protected override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        WaterAction = _physicsStayOnWater ? PushFromWater : StayOnWater;
        if (rigidbody is null) return;
        _drag = rigidbody.Drag;
        _angularDrag = rigidbody.AngularDrag;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<WaterFloater>() is not { } water) return;
        if (_wet) _dryAt = Time.Now;
        _wet = false;
        ExitWater();
        ExitedWater?.Invoke(water.GameObject);
    }

    private void Touch(Collider other)
    {
        if (other.GetComponent<WaterFloater>() is not { } water) return;
        // Held on the surface, a body above the floating line (on a jetty or an apron over the water) would hover
        // at deck height: until it is down at the water it falls and slides as on land.
        if (!_physicsStayOnWater && !Reaches(water.GameObject))
        {
            if (!_wet) return;
            _dryAt = Time.Now;
            _wet = false;
            ExitWater();
            ExitedWater?.Invoke(water.GameObject);
            return;
        }
        // Across the seam from one water piece to the next the body is dry for an instant: no new splash.
        if (!_wet && Time.Now - _dryAt > SplashGap) GameCues.For(Runtime).Raise(Cue.Splash, GameObject);
        _wet = true;
        _dryAt = double.PositiveInfinity;
        water.Touch(this);
        WaterAction?.Invoke(water.GameObject);
    }

    /// <summary>Whether the body is down at the water: below the height where the lift begins.</summary>
    public bool Reaches(GameObject water)
    {
        ArgumentNullException.ThrowIfNull(water);
        return Transform.Position.Y < water.Transform.Position.Y + upOffsetOfWater;
    }

    /// <summary>The upward acceleration at this depth: balances gravity 0.7 below the water's origin, capped below that.</summary>
    public float Lift(GameObject water)
    {
        var g = MathF.Abs(Runtime.Physics.Gravity.Y);
        var depth = upOffsetOfWater + (water.Transform.Position.Y - Transform.Position.Y);
        return Math.Clamp(floatUpSpeed * depth * g, 0f, floatUpSpeedLimit * g);
    }

    public void PushFromWater(GameObject water)
    {
        if (rigidbody is null) return;
        rigidbody.AddForce(new Vector3(0f, Lift(water), 0f), ForceMode.Acceleration);
        rigidbody.Drag = 0.99f;
        rigidbody.AngularDrag = 0.8f;
        InWater?.Invoke(water);
    }

    public void StayOnWater(GameObject water)
    {
        if (rigidbody is null) return;
        rigidbody.UseGravity = false;
        rigidbody.Velocity = rigidbody.Velocity with { Y = 0f };
        var line = water.Transform.Position.Y - upOffsetOfWater;
        var position = Transform.Position;
        if (rigidbody.Position.Y < line) Transform.Position = position with { Y = line };
    }

    private void ExitWater()
    {
        if (rigidbody is null) return;
        rigidbody.UseGravity = true;
        rigidbody.Drag = _drag;
        rigidbody.AngularDrag = _angularDrag;
    }
}
