using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Physics;

/// <summary>A solid box of a <see cref="CollisionMesh"/>: its centre, full size and rotation in the mesh's frame.</summary>
public readonly record struct CollisionBox(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public CollisionBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }
}

/// <summary>
/// Collision data for <see cref="MeshCollider"/>, shared by every copy of a template: triangles and solid boxes.
/// A triangle is solid from the side where its corners run counter-clockwise (the side drawn meshes show); rays and
/// bodies coming from behind pass through. A box is one shape for the physics where its twelve triangles would be
/// twelve, and solid from every side.
/// </summary>
public sealed class CollisionMesh
{
    private readonly Vector3[] _vertices;
    private readonly int[] _indices;
    private readonly CollisionBox[] _boxes;
    private readonly Dictionary<Vector3, ScaledCollision> _built = [];

    public CollisionMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<CollisionBox> boxes = default)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Index count must be a multiple of 3, got {indices.Length}.", nameof(indices));
        for (var i = 0; i < vertices.Length; i++) Guard.Finite(vertices[i], $"{nameof(vertices)}[{i}]");
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), indices[i], $"Index {i} points outside the {vertices.Length} vertices.");
        }
        _boxes = new CollisionBox[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            var box = boxes[i];
            Guard.Finite(box.Center, $"{nameof(boxes)}[{i}].Center");
            Collider.CheckSize(box.Size, $"{nameof(boxes)}[{i}].Size");
            var r = box.Rotation;
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !float.IsFinite(r.W) || r.LengthSquared() < 1e-12f)
                throw new ArgumentOutOfRangeException(nameof(boxes), r, $"Box {i} needs a finite, non-zero rotation.");
            _boxes[i] = box with { Rotation = Quaternion.Normalize(r) };
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        if (_vertices.Length == 0 && _boxes.Length == 0) return;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        foreach (var box in _boxes)
        {
            foreach (var corner in Corners(box))
            {
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        LocalBounds = Bounds.FromMinMax(min, max);
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public IReadOnlyList<CollisionBox> Boxes => _boxes;

    public int TriangleCount => _indices.Length / 3;

    public int BoxCount => _boxes.Length;

    internal Bounds LocalBounds { get; }

    /// <summary>
    /// The Jitter data at a scale, built once per scale: the triangles without degenerate ones, and the boxes. A
    /// rotated box under a scale that differs between axes would be sheared, so it goes in as its triangles.
    /// </summary>
    internal ScaledCollision GetScaled(Vector3 scale)
    {
        if (_built.TryGetValue(scale, out var built)) return built;
        var magnitude = Vector3.Abs(scale);
        var uniform = MathF.Abs(magnitude.X - magnitude.Y) <= 1e-6f * magnitude.X && MathF.Abs(magnitude.X - magnitude.Z) <= 1e-6f * magnitude.X;
        var vertices = new List<Vector3>(_vertices.Length);
        var indices = new List<int>(_indices.Length);
        foreach (var v in _vertices) vertices.Add(v * scale);
        indices.AddRange(_indices);
        var boxes = new List<(Vector3 Center, Vector3 Size, Quaternion Rotation)>(_boxes.Length);
        // A mirroring scale mirrors the box's rotation too: M R M is a rotation again.
        var mirror = Matrix4x4.CreateScale(MathF.Sign(scale.X), MathF.Sign(scale.Y), MathF.Sign(scale.Z));
        foreach (var box in _boxes)
        {
            if (box.Rotation == Quaternion.Identity || uniform)
            {
                var rotation = box.Rotation == Quaternion.Identity
                    ? Quaternion.Identity
                    : Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(mirror * Matrix4x4.CreateFromQuaternion(box.Rotation) * mirror));
                boxes.Add((box.Center * scale, box.Size * magnitude, rotation));
                continue;
            }
            var first = vertices.Count;
            var cube = Rendering.MeshBuilder.Box(box.Size);
            var place = Matrix4x4.CreateFromQuaternion(box.Rotation) * Matrix4x4.CreateTranslation(box.Center);
            foreach (var v in cube.Vertices) vertices.Add(Vector3.Transform(v, place) * scale);
            foreach (var i in cube.Triangles) indices.Add(first + i);
        }
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            // A mirroring scale turns the faces inside out; swap two corners to keep them outward.
            for (var i = 0; i < indices.Count; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        var mesh = indices.Count > 0 ? TriangleMesh.Create<Vector3>(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(indices), true) : null;
        built = new ScaledCollision(mesh, [.. boxes]);
        _built[scale] = built;
        return built;
    }

    private static Vector3[] Corners(CollisionBox box)
    {
        var h = box.Size / 2f;
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners[i] = box.Center + Vector3.Transform(local, box.Rotation);
        }
        return corners;
    }
}

/// <summary>A <see cref="CollisionMesh"/> at one scale: its Jitter triangles (none without triangles) and its boxes.</summary>
internal sealed record ScaledCollision(TriangleMesh? Triangles, (Vector3 Center, Vector3 Size, Quaternion Rotation)[] Boxes);

/// <summary>A static mesh of triangles and boxes (track pieces). On an object that belongs to a <see cref="Rigidbody"/> it is refused and collides with nothing.</summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;

    public CollisionMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>Builds the collision mesh from vertex and index arrays (three indices per triangle).</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices) => Mesh = new CollisionMesh(vertices, indices);

    internal override bool HasVolume => false;

    internal override Bounds LocalBounds => _mesh?.LocalBounds ?? new Bounds(Vector3.Zero, Vector3.Zero);

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (_mesh is null) return;
        if (!frame.IsStatic)
        {
            Runtime.Log.Error($"MeshCollider on '{Name}' belongs to a Rigidbody; mesh colliders are static only, so it collides with nothing.");
            return;
        }
        var scaled = _mesh.GetScaled(frame.Scale);
        if (scaled.Triangles is { } mesh)
        {
            var count = mesh.Indices.Length;
            for (var i = 0; i < count; i++) into.Add(new MeshTriangleShape(mesh, i, this));
        }
        foreach (var (center, size, rotation) in scaled.Boxes)
        {
            var extent = Vector3.Max(size, new Vector3(MinExtent));
            into.Add(new ColliderShape(new BoxShape(extent), center, JMatrix.CreateFromQuaternion(rotation), this));
        }
    }
}
