/*
 * Holds a sphere's local radius and centre, and derives the world box, local box and physics shape
 * from them on demand. Both setters validate before storing, so a rejected value leaves the old
 * shape in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> centred at <see cref="Center"/>; the radius scales with the largest axis of the object.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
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

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var r = WorldRadius(t.LossyScale);
            return new Bounds(t.TransformPoint(_center), new Vector3(2f * r));
        }
    }

    internal override Bounds LocalBounds => new(_center, new Vector3(2f * _radius));

    private float WorldRadius(Vector3 scale)
    {
        // Absolute values keep the radius positive on mirrored objects: radius 0.5 under scale (1,
        // -3, 2) gives 1.5.
        var s = Vector3.Abs(scale);
        return _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    /// <summary>
    /// The floor at MinExtent applies only to the physics shape, so a zero-scaled object still gets
    /// a sphere while Bounds reports zero size.
    /// </summary>
    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into) =>
        into.Add(frame.Place(new SphereShape(MathF.Max(WorldRadius(frame.Scale), MinExtent)), _center, Quaternion.Identity, this));
}
