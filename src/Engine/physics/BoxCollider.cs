/*
 * Describes a box by an unscaled size and centre, and turns it into one Jitter box shape when
 * BuildShapes is called. Setters validate first, so a refused value leaves the old one in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Physics;

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> of its object (both scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckSize(value, nameof(Size));
            _size = value;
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

    internal override Bounds LocalBounds => new(_center, _size);

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        // Abs undoes a mirroring scale: size (2, 0, 1) at scale (-1, 1, 1) becomes (2, 0.001, 1).
        // Place scales the centre itself.
        var size = Vector3.Max(Vector3.Abs(_size * frame.Scale), new Vector3(MinExtent));
        into.Add(frame.Place(new BoxShape(size), _center, Quaternion.Identity, this));
    }
}
