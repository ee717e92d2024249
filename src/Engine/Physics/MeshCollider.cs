using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TerraRace.Engine;

/// <summary>
/// Triangle data for <see cref="MeshCollider"/>, shared by every copy of a template.
/// A triangle is solid from the side where its corners run counter-clockwise (the side drawn
/// meshes show); rays and bodies coming from behind pass through.
/// </summary>
public sealed class CollisionMesh
{
    private readonly Vector3[] _vertices;
    private readonly int[] _indices;
    private readonly Dictionary<Vector3, TriangleMesh> _built = [];

    public CollisionMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Index count must be a multiple of 3, got {indices.Length}.", nameof(indices));
        for (var i = 0; i < vertices.Length; i++) Guard.Finite(vertices[i], $"{nameof(vertices)}[{i}]");
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), indices[i], $"Index {i} points outside the {vertices.Length} vertices.");
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        if (_vertices.Length > 0)
        {
            var min = _vertices[0];
            var max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            LocalBounds = Bounds.FromMinMax(min, max);
        }
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public int TriangleCount => _indices.Length / 3;

    internal Bounds LocalBounds { get; }

    /// <summary>The Jitter mesh at a scale, built once per scale; degenerate triangles are dropped.</summary>
    internal TriangleMesh GetJitterMesh(Vector3 scale)
    {
        if (_built.TryGetValue(scale, out var mesh)) return mesh;
        var scaled = new Vector3[_vertices.Length];
        for (var i = 0; i < scaled.Length; i++) scaled[i] = _vertices[i] * scale;
        var indices = _indices;
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            // A mirroring scale turns the faces inside out; swap two corners to keep them outward.
            indices = (int[])_indices.Clone();
            for (var i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        mesh = TriangleMesh.Create<Vector3>(scaled, indices, true);
        _built[scale] = mesh;
        return mesh;
    }
}

/// <summary>A static triangle mesh (track pieces). On an object that belongs to a <see cref="Rigidbody"/> it is refused and collides with nothing.</summary>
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
        var mesh = _mesh.GetJitterMesh(frame.Scale);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++) into.Add(new MeshTriangleShape(mesh, i, this));
    }
}
