using System.Numerics;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Tests.Rendering;

/// <summary>Checks shared by the mesh tests.</summary>
internal static class MeshGeometry
{
    /// <summary>Every normal has length 1 and every triangle is wound so its front faces the way its normals point.</summary>
    public static void AssertConsistent(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (var i = 0; i < n.Length; i++) Assert.InRange(n[i].Length(), 0.999f, 1.001f);
        var t = mesh.Triangles;
        Assert.True(t.Length > 0, $"{mesh.Name} has no triangles");
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 0f, $"{mesh.Name}: triangle {i / 3} is degenerate");
            var facing = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, facing) > 0f, $"{mesh.Name}: triangle {i / 3} is wound against its normals");
        }
    }

    /// <summary>Every triangle of a convex solid faces away from a point inside it.</summary>
    public static void AssertFacesOutward(Mesh mesh, Vector3 inside)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var face = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            var centroid = (a + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - inside) > 0f, $"{mesh.Name}: triangle {i / 3} faces inward");
        }
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
