using System.Numerics;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Physics;

/// <summary>Collects the triangles and boxes of a <see cref="CollisionMesh"/>.</summary>
public sealed class CollisionMeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<CollisionBox> _boxes = [];

    public int TriangleCount => _indices.Count / 3;

    public int BoxCount => _boxes.Count;

    public CollisionMeshBuilder AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    public CollisionMeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        _boxes.Add(new CollisionBox(center, size, rotation));
        return this;
    }

    /// <summary>Adds the triangles of <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector convention).</summary>
    public CollisionMeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var first = _vertices.Count;
        foreach (var v in mesh.Vertices) _vertices.Add(Vector3.Transform(v, transform));
        // A mirroring transform turns the faces inside out; swap two corners to keep them outward.
        var mirrored = transform.GetDeterminant() < 0f;
        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            _indices.Add(first + tris[i]);
            _indices.Add(first + (mirrored ? tris[i + 2] : tris[i + 1]));
            _indices.Add(first + (mirrored ? tris[i + 1] : tris[i + 2]));
        }
        return this;
    }

    public CollisionMesh Build() => new(_vertices.ToArray(), _indices.ToArray(), _boxes.ToArray());
}
