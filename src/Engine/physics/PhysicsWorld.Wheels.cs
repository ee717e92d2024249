using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A ray right on the shared edge of two triangles can miss both; a second ray this far off catches it.
    private const float EdgeNudge = 0.01f;

    // Passes over a body's wheels for the sideways grip, so that no wheel's turn in the order matters.
    private const int GripPasses = 4;

    /// <summary>
    /// The wheels of one body, as impulses before the world steps: all suspensions first (their dampers read the
    /// velocity the last step ended with), then drive and brake, then sideways grip in a few passes.
    /// </summary>
    private void UpdateWheels(Rigidbody rb, float dt)
    {
        var wheels = rb.Wheels;
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            foreach (var w in wheels) w.ClearContact();
            return;
        }
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        GatherGroundCandidates(rb, position, rotation);
        foreach (var w in wheels) FindGround(rb, w, position, rotation);
        _groundCandidates.Clear();

        foreach (var w in wheels)
        {
            if (w.Grounded && w.Load > 0f) body.ApplyImpulse(w.ContactUp * (w.Load * dt), w.GroundPoint);
        }

        var frozen = rb.FreezeRotation;
        foreach (var w in wheels)
        {
            if (!w.Grounded || !w.HasTread) continue;
            var drive = w.MotorTorque / w.Radius;
            if (w.BrakeTorque > 0f)
            {
                var rolling = Vector3.Dot(PointVelocity(body, w.GroundBody, w.GroundPoint), w.ContactForward);
                var brake = w.BrakeTorque / w.Radius;
                drive += Math.Clamp(-rolling * EffectiveMass(body, w.GroundPoint - position, w.ContactForward, frozen) / dt, -brake, brake);
            }
            var grip = w.ForwardGrip * w.Load;
            drive = Math.Clamp(drive, -grip, grip);
            if (drive != 0f) body.ApplyImpulse(w.ContactForward * (drive * dt), w.GroundPoint);
            w.SideImpulse = 0f;
            w.SideMass = EffectiveMass(body, w.GroundPoint - position, w.ContactSide, frozen);
        }

        for (var pass = 0; pass < GripPasses; pass++)
        {
            foreach (var w in wheels)
            {
                if (!w.Grounded || !w.HasTread) continue;
                var slide = Vector3.Dot(PointVelocity(body, w.GroundBody, w.GroundPoint), w.ContactSide);
                var limit = w.SidewaysGrip * w.Load * dt;
                var total = Math.Clamp(w.SideImpulse - slide * w.SideMass, -limit, limit);
                var delta = total - w.SideImpulse;
                w.SideImpulse = total;
                if (delta != 0f) body.ApplyImpulse(w.ContactSide * delta, w.GroundPoint);
            }
        }

        foreach (var w in wheels)
        {
            if (w.Grounded && w.HasTread)
                w.SpinRate = Vector3.Dot(PointVelocity(body, w.GroundBody, w.GroundPoint), w.ContactForward) / w.Radius;
            w.SpinAngle = (w.SpinAngle + w.SpinRate * dt) % (2f * MathF.PI);
        }
    }

    /// <summary>Casts the suspension ray and works out the contact frame and the spring and damper load.</summary>
    private void FindGround(Rigidbody rb, WheelCollider w, Vector3 position, Quaternion rotation)
    {
        var wheelRotation = rotation * w.LocalRotation;
        var anchor = position + Vector3.Transform(w.LocalAnchor, rotation);
        var up = Vector3.Transform(Vector3.UnitY, wheelRotation);
        var steered = wheelRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad);
        var heading = Vector3.Transform(Vector3.UnitZ, steered);
        var reach = w.SuspensionDistance + w.Radius;
        var mask = _layerMasks[w.GameObject.Layer];

        if (!CastGroundRay(anchor, -up, reach, mask, out var hit)
            && !CastGroundRay(anchor + (heading + Vector3.Transform(Vector3.UnitX, steered)) * EdgeNudge, -up, reach, mask, out hit))
        {
            w.ClearContact();
            return;
        }

        var point = hit.Point;
        var normal = hit.Normal == Vector3.Zero ? up : hit.Normal;
        var ground = hit.Collider.Body?.Body;
        var compression = Math.Clamp(reach - hit.Distance, 0f, w.SuspensionDistance);

        // The damper reads the motion the last step left, not this step's gravity and pushes.
        var settled = rb.SettledVelocity + Vector3.Cross(rb.SettledAngularVelocity, point - position);
        if (ground is not null && ground.MotionType != MotionType.Static)
            settled -= (Vector3)ground.Velocity + Vector3.Cross(ground.AngularVelocity, point - (Vector3)ground.Position);
        var closing = -Vector3.Dot(settled, up);

        w.Grounded = true;
        w.GroundPoint = point;
        w.GroundNormal = normal;
        w.GroundCollider = hit.Collider;
        w.GroundBody = ground;
        w.Load = MathF.Max(0f, w.Spring * compression + w.Damper * closing);
        w.Travel = w.SuspensionDistance - compression;
        w.ContactUp = up;

        var forward = heading - normal * Vector3.Dot(heading, normal);
        var length = forward.Length();
        w.HasTread = length > 1e-4f;
        if (!w.HasTread) return;
        w.ContactForward = forward / length;
        w.ContactSide = Vector3.Cross(normal, w.ContactForward);
    }

    /// <summary>
    /// Everything the suspension rays of one body could hit, from one walk of the tree for all its wheels instead
    /// of one per ray: the shapes whose tree boxes touch the box around every ray, less triggers and the body's own.
    /// </summary>
    private void GatherGroundCandidates(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var w in rb.Wheels)
        {
            var anchor = position + Vector3.Transform(w.LocalAnchor, rotation);
            var down = -Vector3.Transform(Vector3.UnitY, rotation * w.LocalRotation) * (w.SuspensionDistance + w.Radius);
            min = Vector3.Min(min, Vector3.Min(anchor, anchor + down));
            max = Vector3.Max(max, Vector3.Max(anchor, anchor + down));
        }
        // The second ray of a wheel starts a nudge off the first.
        var margin = new Vector3(2f * EdgeNudge + 1e-3f);
        var box = new TreeBox(new JVector(min.X - margin.X, min.Y - margin.Y, min.Z - margin.Z), new JVector(max.X + margin.X, max.Y + margin.Y, max.Z + margin.Z));

        var body = rb.Body!;
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        if (tree.Root == DynamicTree.NullNode) return;
        Span<int> stack = stackalloc int[128];
        var top = 0;
        stack[top++] = tree.Root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (TreeBox.Disjoint(node.ExpandedBox, box)) continue;
            if (node.IsLeaf)
            {
                if (node.Proxy is IColliderShape { Owner.BuiltAsTrigger: false } and IRayCastable && ((RigidBodyShape)node.Proxy).RigidBody != body)
                    _groundCandidates.Add(node.Proxy);
                continue;
            }
            if (top + 2 > stack.Length) stack = Grow(stack);
            stack[top++] = node.Right;
            stack[top++] = node.Left;
        }
    }

    private static Span<int> Grow(Span<int> stack)
    {
        var bigger = new int[stack.Length * 2];
        stack.CopyTo(bigger);
        return bigger;
    }

    /// <summary>The nearest of the gathered shapes along a suspension ray, shorter than <paramref name="maxDistance"/>.</summary>
    private bool CastGroundRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var nodes = _world.DynamicTree.Nodes;
        JVector o = origin, d = direction;
        var best = maxDistance;
        IColliderShape? found = null;
        var foundNormal = JVector.Zero;
        foreach (var proxy in _groundCandidates)
        {
            var shape = (IColliderShape)proxy;
            if ((layerMask & (1 << shape.Owner.GameObject.Layer)) == 0) continue;
            if (!nodes[proxy.NodePtr].ExpandedBox.RayIntersect(o, d, out var enter) || enter > best) continue;
            if (((IRayCastable)proxy).RayCast(o, d, out var normal, out var lambda) && lambda < best)
            {
                best = lambda;
                found = shape;
                foundNormal = normal;
            }
        }
        if (found is null)
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit(found.Owner, origin + direction * best, foundNormal, best);
        return true;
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
}
