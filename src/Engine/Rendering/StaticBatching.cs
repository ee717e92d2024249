using System.Numerics;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// Merges static scenery into one mesh per material, so a whole track draws in a few calls. Only for geometry
/// that neither moves relative to the root nor switches on and off: the originals stop drawing (their renderers
/// are disabled; their mesh filters stay for the colliders), and the merged copies are children of the root.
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
            var builder = new MeshBuilder();
            foreach (var (r, mesh) in list) builder.AddMesh(mesh, r.Transform.LocalToWorldMatrix * toRoot);
            var merged = builder.Build($"{root.Name} static ({material.Name})");
            foreach (var (r, _) in list) r.Enabled = false;
            var holder = root.CreateChild(merged.Name);
            holder.Layer = root.Layer;
            holder.AddComponent<MeshFilter>(f => f.Mesh = merged);
            created.Add(holder.AddComponent<MeshRenderer>(r => r.Material = material));
        }
        return created;
    }
}
