/*
 * Describes a capsule by unscaled radius, height, axis and centre, and builds one Jitter capsule
 * or sphere from them. WorldSize holds the scaling rule that both the world bounds and BuildShapes
 * use, which keeps the two in agreement. Setters check the value before storing it, then call
 * ShapeChanged so that shapes already built are replaced.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Physics;

/// <summary>
/// A capsule along <see cref="Direction"/>: <see cref="Height"/> is the full length including both caps;
/// a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            CheckSize(value, nameof(Radius));
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            CheckSize(value, nameof(Height));
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            // The switches below treat whatever is not X or Z as Y, so an undefined value would
            // pass unnoticed as Y.
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(Direction), value, "Direction must be X, Y or Z.");
            _direction = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            Guard.Finite(value, nameof(Center));
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Joins the boxes around the two end spheres. This fits a tilted capsule more tightly than the
    /// base class's way of turning the whole local box.
    /// </summary>
    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var (radius, half) = WorldSize(t.LossyScale);
            // The half length is already in world units, so the axis must have length 1.
            var axis = Vector3.Normalize(t.TransformDirection(AxisVector));
            var c = t.TransformPoint(_center);
            var b = new Bounds(c + axis * half, new Vector3(2f * radius));
            b = b.Encapsulate(new Bounds(c - axis * half, new Vector3(2f * radius)));
            return b;
        }
    }

    internal override Bounds LocalBounds
    {
        get
        {
            // A height below the diameter gives a cube around the sphere that BuildShapes makes in
            // that case.
            var length = MathF.Max(_height, 2f * _radius);
            var size = _direction switch
            {
                CapsuleDirection.X => new Vector3(length, 2f * _radius, 2f * _radius),
                CapsuleDirection.Z => new Vector3(2f * _radius, 2f * _radius, length),
                _ => new Vector3(2f * _radius, length, 2f * _radius),
            };
            return new Bounds(_center, size);
        }
    }

    private Vector3 AxisVector => _direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>World radius and the half length of the inner segment.</summary>
    private (float Radius, float HalfSegment) WorldSize(Vector3 scale)
    {
        // Mirroring scales are negative, and sizes must not be.
        var s = Vector3.Abs(scale);
        var (along, across) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var radius = _radius * across;
        // With radius 0.5, height 2, axis Y and scale (1, 3, 2), the radius becomes 1 and the half
        // segment 3 - 1 = 2, so the full length is 6. With height 0.6 at scale 1, 0.3 - 0.5 is
        // negative and becomes 0, a sphere.
        var half = MathF.Max(0f, _height * along * 0.5f - radius);
        return (radius, half);
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var (radius, half) = WorldSize(frame.Scale);
        // Raised only after the half segment is known, so a zero radius still gives a thin capsule
        // of nearly the asked length.
        radius = MathF.Max(radius, MinExtent);
        // Jitter takes the length between the cap centres, without the caps.
        RigidBodyShape shape = half > 0f ? new CapsuleShape(radius, 2f * half) : new SphereShape(radius);
        // Jitter's capsule runs along its y axis.
        var turn = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The quarter turn takes y to -x for X and to z for Z; both ends are alike, so the sign
        // makes no difference. The centre goes in unscaled because Place applies the scale.
        into.Add(frame.Place(shape, _center, turn, this));
    }
}
