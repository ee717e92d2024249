using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Rendering;

/// <summary>Holds the mesh of an object; a <see cref="MeshRenderer"/> on the same object draws it, colliders read it.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    /// <summary>The mesh asset (shared, not copied by Instantiate).</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }
}

/// <summary>Base of the components that draw a mesh with a material: registered with the render system while enabled.</summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;

    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The mesh drawn now (after blend shapes), or null.</summary>
    public abstract Mesh? CurrentMesh { get; }

    /// <summary>World-space box around the drawn mesh; an empty box at the object's position without a mesh.</summary>
    public Bounds Bounds => CurrentMesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    protected internal override void OnEnable() => Runtime.Graphics.Register(this);

    protected internal override void OnDisable() => Runtime.Graphics.Unregister(this);

    protected internal override void OnRespawned(Component template) => _material = ((Renderer)template)._material;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    [RuntimeState] private MeshFilter? _filter;

    public override Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || _filter.Dead || _filter.Owner != Owner) _filter = Owner?.GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }
}

/// <summary>
/// Draws its own mesh morphed by the mesh's blend shape: weight 0 shows the mesh, 100 the blend shape.
/// Each renderer keeps its own morphed copy, so objects sharing a mesh can show different weights. An animation
/// clip's blend-shape track drives the weight of blend shape 0.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer, IBlendShapeTarget
{
    private Mesh? _sharedMesh;
    private float _blendShapeWeight;
    [RuntimeState] private Mesh? _morphed;
    [RuntimeState] private Mesh? _morphedFrom;
    [RuntimeState] private float _morphedWeight = float.NaN;
    [RuntimeState] private Vector3[] _scratchVertices = [];
    [RuntimeState] private Vector3[] _scratchNormals = [];
    [RuntimeState] private int _morphedVersion;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    public int BlendShapeCount => _sharedMesh?.BlendShapeCount ?? 0;

    // The morphed copy is kept: it is made again when the mesh or the weight differs from what it holds.
    protected internal override void OnRespawned(Component template)
    {
        base.OnRespawned(template);
        var t = (SkinnedMeshRenderer)template;
        _sharedMesh = t._sharedMesh;
        _blendShapeWeight = t._blendShapeWeight;
    }

    /// <summary>Sets the weight (clamped to 0 to 100) of blend shape <paramref name="index"/>; only index 0 exists.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        if (!float.IsFinite(weight)) throw new ArgumentOutOfRangeException(nameof(weight), weight, "A blend-shape weight must be a finite number.");
        _blendShapeWeight = Math.Clamp(weight, 0f, 100f);
    }

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return _blendShapeWeight;
    }

    float IBlendShapeTarget.Weight
    {
        get => _blendShapeWeight;
        set => _blendShapeWeight = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : _blendShapeWeight;
    }

    /// <summary>A new mesh holding the shape as drawn now.</summary>
    public Mesh? BakeMesh() => _sharedMesh?.Baked(_blendShapeWeight);

    public override Mesh? CurrentMesh
    {
        get
        {
            var mesh = _sharedMesh;
            if (mesh is null || mesh.BlendShape is null || _blendShapeWeight <= 0f) return mesh;
            if (!HoldsMorphOf(mesh))
            {
                Bake(mesh, _blendShapeWeight);
            }
            else if (_morphedWeight != _blendShapeWeight)
            {
                // Scratch kept between frames: a morph runs every frame of a transformation.
                EnsureScratch(mesh.VertexCount);
                var vertices = _scratchVertices.AsSpan(0, mesh.VertexCount);
                var normals = _scratchNormals.AsSpan(0, mesh.VertexCount);
                mesh.Blend(_blendShapeWeight, vertices, normals);
                _morphed.OverwriteVertices(vertices, normals);
                _morphedWeight = _blendShapeWeight;
            }
            return _morphed;
        }
    }

    /// <summary>
    /// Makes the morphed copy and its scratch before the first morph (a box about to open), so that morph makes
    /// nothing; returns the copy, for an upload ahead of its first draw, or none without a blend shape.
    /// </summary>
    internal Mesh? PrepareMorph()
    {
        var mesh = _sharedMesh;
        if (mesh?.BlendShape is null) return null;
        if (!HoldsMorphOf(mesh)) Bake(mesh, 100f);
        EnsureScratch(mesh.VertexCount);
        return _morphed;
    }

    [MemberNotNullWhen(true, nameof(_morphed))]
    private bool HoldsMorphOf(Mesh mesh) =>
        _morphed is not null && _morphedFrom == mesh && _morphed.VertexCount == mesh.VertexCount && _morphedVersion == mesh.Version;

    [MemberNotNull(nameof(_morphed))]
    private void Bake(Mesh mesh, float weight)
    {
        ReleaseMorphed();
        _morphed = mesh.Baked(weight);
        _morphed.Dynamic = true;
        _morphedFrom = mesh;
        _morphedVersion = mesh.Version;
        _morphedWeight = weight;
    }

    private void EnsureScratch(int vertices)
    {
        if (_scratchVertices.Length >= vertices) return;
        _scratchVertices = new Vector3[vertices];
        _scratchNormals = new Vector3[vertices];
    }

    internal override void OnDestroyedInternal() => ReleaseMorphed();

    private void ReleaseMorphed()
    {
        if (_morphed is not null && Owner is { } owner) owner.Runtime.Graphics.Release(_morphed);
        _morphed = null;
        _morphedFrom = null;
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= BlendShapeCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {BlendShapeCount} blend shape(s).");
    }
}
