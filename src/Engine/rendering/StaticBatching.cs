using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// Merges static scenery into one mesh per material, so a whole track draws in a few calls. Only for geometry
/// that neither moves relative to the root nor switches on and off: the originals stop drawing (their renderers
/// are disabled; their mesh filters stay for the colliders), and the merged copies are children of the root.
/// The merged meshes are made when first read (drawn), from the source meshes and poses taken at the merge.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Merges every enabled <see cref="MeshRenderer"/> under <paramref name="root"/> (that <paramref name="include"/>
    /// accepts) sharing a material with at least one other; returns the renderers of the merged meshes.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Combine(GameObject root, Func<MeshRenderer, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        var groups = new Dictionary<Material, List<(MeshRenderer Renderer, Mesh Mesh)>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.Material is not { } material || r.CurrentMesh is not { TriangleCount: > 0 } mesh) continue;
            if (include is not null && !include(r)) continue;
            if (!groups.TryGetValue(material, out var list))
            {
                groups.Add(material, list = []);
                order.Add(material);
            }
            list.Add((r, mesh));
        }

        var created = new List<MeshRenderer>();
        foreach (var material in order)
        {
            var list = groups[material];
            if (list.Count < 2) continue;
            var parts = new (Mesh Mesh, Matrix4x4 Transform)[list.Count];
            for (var i = 0; i < parts.Length; i++) parts[i] = (list[i].Mesh, list[i].Renderer.Transform.LocalToWorldMatrix * toRoot);
            var merged = Mesh.Deferred($"{root.Name} static ({material.Name})", m => Merge(m, parts));
            foreach (var (r, _) in list) r.Enabled = false;
            var holder = root.CreateChild(merged.Name);
            holder.Layer = root.Layer;
            holder.AddComponent<MeshFilter>(f => f.Mesh = merged);
            created.Add(holder.AddComponent<MeshRenderer>(r => r.Material = material));
        }
        return created;
    }

    /// <summary>The parts in one mesh, written straight into arrays of the final size.</summary>
    private static void Merge(Mesh target, (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var (mesh, _) in parts)
        {
            vertexCount += mesh.VertexCount;
            indexCount += mesh.Triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var triangles = new int[indexCount];
        var first = 0;
        var firstIndex = 0;
        foreach (var (mesh, transform) in parts)
        {
            var count = mesh.VertexCount;
            MeshBuilder.CopyTransformed(mesh, transform, Color.White, vertices.AsSpan(first, count), normals.AsSpan(first, count), uvs.AsSpan(first, count),
                colors.AsSpan(first, count), triangles.AsSpan(firstIndex, mesh.Triangles.Length), first);
            first += count;
            firstIndex += mesh.Triangles.Length;
        }
        target.SetData(vertices, normals, triangles, uvs, colors);
    }
}
