using TerraRace.Engine.Rendering;

namespace TerraRace.Game.Models;

/// <summary>
/// The few materials the whole track and its scenery share, so that merging by material leaves a handful of meshes.
/// Track parts carry their colours as vertex colours on a white material; scenery (grass, trees, backdrop) takes its
/// colour from its material, which the colour theme swaps.
/// </summary>
public sealed class TrackMaterials
{
    private readonly Dictionary<int, Material> _seeThrough = [];

    /// <summary>Every opaque part of the pieces, coloured per vertex.</summary>
    public Material Track { get; } = new("Track", Color.White);

    public Material Grass { get; } = new("Grass", Color.FromHex("#7CC45A"));

    public Material Tree { get; } = new("Tree", Color.FromHex("#2E9E4A"));

    public Material Backdrop { get; } = new("BG", Color.FromHex("#5FA86B"));

    /// <summary>A see-through material (water) of the given opacity, coloured per vertex; one per opacity.</summary>
    public Material SeeThrough(float alpha)
    {
        var key = (int)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        if (!_seeThrough.TryGetValue(key, out var material))
        {
            material = new Material($"Water {key}", Color.White.WithAlpha(key / 255f));
            _seeThrough.Add(key, material);
        }
        return material;
    }
}
