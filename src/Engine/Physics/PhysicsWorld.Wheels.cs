/*
 * Casts one ray down a wheel's suspension and turns the hit into impulses on its rigid body: first
 * the suspension push, then drive and braking along the ground, then sideways grip. Each impulse
 * changes the body's velocity at once, so the contact velocity is read again before each stage and
 * the order matters. The suspension load comes first because it also caps both tyre forces. The
 * results are stored on the wheel as contact, load, travel and spin.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace TerraRace.Engine;

public sealed partial class PhysicsWorld
{
    // A ray right on the shared edge of two triangles can miss both; a second ray this far off catches it.
    private const float EdgeNudge = 0.01f;

    /// <summary>Suspension, drive and sideways grip of one wheel, as impulses on its body before the world steps.</summary>
    private void UpdateWheel(WheelCollider w, float dt)
    {
        // A wheel without a dynamic body has nothing to push, so its contact is cleared and its
        // spin angle stays as it was.
        if (w.Body is not { Body: { } body } rb || rb.IsKinematic)
        {
            w.ClearContact();
            return;
        }
        Vector3 bodyPosition = body.Position;
        Quaternion bodyRotation = body.Orientation;
        var wheelRotation = bodyRotation * w.LocalRotation;
        var anchor = bodyPosition + Vector3.Transform(w.LocalAnchor, bodyRotation);
        var up = Vector3.Transform(Vector3.UnitY, wheelRotation);
        var steered = wheelRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad);
        var heading = Vector3.Transform(Vector3.UnitZ, steered);
        var reach = w.SuspensionDistance + w.Radius;
        var mask = _layerMasks[w.GameObject.Layer];

        // The retry shifts the ray diagonally, forward and sideways together, so it leaves a
        // shared edge that runs along either wheel axis.
        if (!CastRay(anchor, -up, reach, mask, false, body, out var hit)
            && !CastRay(anchor + (heading + Vector3.Transform(Vector3.UnitX, steered)) * EdgeNudge, -up, reach, mask, false, body, out hit))
        {
            w.ClearContact();
            w.SpinAngle = WrapAngle(w.SpinAngle + w.SpinRate * dt);
            return;
        }

        var point = hit.Point;
        var normal = hit.Normal == Vector3.Zero ? up : hit.Normal;
        var arm = point - bodyPosition;
        var ground = hit.Collider.Body?.Body;
        var frozen = rb.FreezeRotation;

        // Suspension: spring on the compression, damper on its speed, never pulling.
        var compression = Math.Clamp(reach - hit.Distance, 0f, w.SuspensionDistance);
        // Positive while the body sinks towards the ground, so the damper adds to the spring then
        // and subtracts on rebound.
        var closing = -Vector3.Dot(PointVelocity(body, ground, point), up);
        // With reach 0.65, hit distance 0.5, spring 20000, damper 2000 and closing 0.5, the load
        // is 20000 * 0.15 + 1000 = 4000; closing at -2 gives -1000, which becomes 0.
        var load = MathF.Max(0f, w.Spring * compression + w.Damper * closing);
        body.ApplyImpulse(up * (load * dt), point);

        // Tyre frame on the ground.
        var forward = heading - normal * Vector3.Dot(heading, normal);
        var forwardLength = forward.Length();
        var rolling = 0f;
        // A heading almost parallel to the normal leaves no usable direction to normalise; tyre
        // forces are skipped and rolling stays 0.
        if (forwardLength > 1e-4f)
        {
            forward /= forwardLength;
            var side = Vector3.Cross(normal, forward);

            var drive = w.MotorTorque / w.Radius;
            rolling = Vector3.Dot(PointVelocity(body, ground, point), forward);
            if (w.BrakeTorque > 0f)
            {
                var brake = w.BrakeTorque / w.Radius;
                // The force that would stop the rolling within this step, limited by the brake, so
                // braking alone does not reverse the motion. With mass 300 and dt 0.02, a speed of
                // 0.1 needs 1500; a speed of 2 needs 30000 and gets only the brake's limit.
                drive += Math.Clamp(-rolling * EffectiveMass(body, arm, forward, frozen) / dt, -brake, brake);
            }
            var grip = w.ForwardGrip * load;
            // Motor and brake share one grip limit that grows with load, so an unloaded wheel
            // transmits nothing.
            drive = Math.Clamp(drive, -grip, grip);
            if (drive != 0f) body.ApplyImpulse(forward * (drive * dt), point);

            var slide = Vector3.Dot(PointVelocity(body, ground, point), side);
            var sideGrip = w.SidewaysGrip * load * dt;
            // Already an impulse, since dt is inside sideGrip; unlike drive, it must not be
            // multiplied by dt again.
            var sideways = Math.Clamp(-slide * EffectiveMass(body, arm, side, frozen), -sideGrip, sideGrip);
            if (sideways != 0f) body.ApplyImpulse(side * sideways, point);
        }

        w.Grounded = true;
        w.GroundPoint = point;
        w.GroundNormal = normal;
        w.GroundCollider = hit.Collider;
        w.Load = load;
        w.Travel = w.SuspensionDistance - compression;
        // Spin follows the ground speed rather than the torque, so a grounded wheel shows neither
        // wheelspin nor locking.
        w.SpinRate = rolling / w.Radius;
        w.SpinAngle = WrapAngle(w.SpinAngle + w.SpinRate * dt);
    }

    /// <summary>Velocity of the body's material at a world point, relative to the ground body if there is one.</summary>
    private static Vector3 PointVelocity(RigidBody body, RigidBody? ground, Vector3 point)
    {
        var v = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);
        if (ground is not null && ground.MotionType != MotionType.Static)
            v -= (Vector3)ground.Velocity + Vector3.Cross(ground.AngularVelocity, point - (Vector3)ground.Position);
        return v;
    }

    /// <summary>Mass the body shows to an impulse along <paramref name="direction"/> at <paramref name="arm"/> from its centre.</summary>
    private static float EffectiveMass(RigidBody body, Vector3 arm, Vector3 direction, bool frozen)
    {
        // Inverse masses add up: a 1000 kg body with an angular term of 0.001 gives 1 / 0.002 =
        // 500. With frozen rotation only the full mass counts.
        var inverse = 1f / body.Mass;
        if (!frozen)
        {
            var i = body.Data.InverseInertiaWorld;
            var a = Vector3.Cross(arm, direction);
            var ia = new Vector3(
                i.M11 * a.X + i.M12 * a.Y + i.M13 * a.Z,
                i.M12 * a.X + i.M22 * a.Y + i.M23 * a.Z,
                i.M13 * a.X + i.M23 * a.Y + i.M33 * a.Z);
            inverse += Vector3.Dot(a, ia);
        }
        return 1f / inverse;
    }

    /// <summary>
    /// The remainder keeps its sign, so the result lies between -2π and 2π; wrapping stops a
    /// growing angle from losing float precision.
    /// </summary>
    private static float WrapAngle(float radians) => radians % (2f * MathF.PI);
}
