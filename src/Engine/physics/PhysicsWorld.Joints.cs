using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TerraRace.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How far outside a static face the ground is looked for.</summary>
    internal const float JointProbeOut = 0.02f;

    /// <summary>How far below the top of a static face the ground just outside it may lie and still bury the face.</summary>
    internal const float JointSlack = 0.02f;

    /// <summary>
    /// Drops the contacts of a body with the upright face of a static collider that a flush surface just outside the
    /// face buries: the end face of a slab where the next one begins at the same height. A body resting on the first
    /// slab sinks a little into it; where its front edge reaches past the joint by less than it sinks, the contact
    /// with the hidden end face is the shallower one and holds the body for good.
    /// </summary>
    private sealed class JointFaceFilter(PhysicsWorld physics, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            // The contact pushes B along the normal: from a static A towards B is +normal, from a static B towards A is -normal.
            Vector3 outward;
            Vector3 onFace;
            RigidBodyShape face;
            if (IsStatic(shapeA) && !IsStatic(shapeB))
            {
                face = shapeA;
                outward = normal;
                onFace = pointA;
            }
            else if (IsStatic(shapeB) && !IsStatic(shapeA))
            {
                face = shapeB;
                outward = -(Vector3)normal;
                onFace = pointB;
            }
            else return true;
            var flat = outward with { Y = 0f };
            if (MathF.Abs(outward.Y) > 0.5f || flat.LengthSquared() < 1e-6f) return true;
            return !physics.BuriedAt(onFace + Vector3.Normalize(flat) * JointProbeOut, TopOf(face));
        }

        private static bool IsStatic(RigidBodyShape shape) => shape is IColliderShape { Owner.StaticBody: not null };

        private static float TopOf(RigidBodyShape shape)
        {
            if (shape is not TriangleShape triangle) return shape.WorldBoundingBox.Max.Y;
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        }
    }

    /// <summary>Whether static ground with an upward face lies at <paramref name="point"/>, no lower than <paramref name="top"/> less the slack.</summary>
    private bool BuriedAt(Vector3 point, float top)
    {
        var origin = point with { Y = top + JointSlack };
        _rayStaticOnly = true;
        var found = CastRay(origin, -Vector3.UnitY, 2f * JointSlack, AllLayers, triggers: false, null, out var hit);
        _rayStaticOnly = false;
        return found && hit.Normal.Y > 0.7f;
    }
}
