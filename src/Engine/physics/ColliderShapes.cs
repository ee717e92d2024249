using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TerraRace.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex shape placed in its body's frame.</summary>
internal sealed class ColliderShape(RigidBodyShape shape, in JVector translation, in JMatrix orientation, Collider owner)
    : TransformedShape(shape, translation, orientation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>Where a collider's object sits in the frame of the Jitter body that carries its shapes.</summary>
internal readonly struct ShapeFrame(Vector3 offset, Quaternion rotation, Vector3 scale, bool isStatic)
{
    public bool SameAs(in ShapeFrame other) => Offset == other.Offset && Rotation == other.Rotation && Scale == other.Scale && IsStatic == other.IsStatic;

    /// <summary>Position of the collider's object origin in the body frame.</summary>
    public Vector3 Offset { get; } = offset;

    /// <summary>Rotation of the collider's object in the body frame.</summary>
    public Quaternion Rotation { get; } = rotation;

    /// <summary>World scale of the collider's object.</summary>
    public Vector3 Scale { get; } = scale;

    /// <summary>The shapes go on the collider's own static body, which sits at the object's pose.</summary>
    public bool IsStatic { get; } = isStatic;

    /// <summary>Wraps a shape built at its final size, centred at <paramref name="localCenter"/> of the object (unscaled units).</summary>
    public ColliderShape Place(RigidBodyShape shape, Vector3 localCenter, Quaternion localRotation, Collider owner)
    {
        JVector translation = Offset + Vector3.Transform(localCenter * Scale, Rotation);
        var orientation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(Rotation * localRotation));
        return new ColliderShape(shape, translation, orientation, owner);
    }
}
