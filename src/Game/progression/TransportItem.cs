using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Progression;

/// <summary>One slot of the garage carousel: a turning stand with a copy of one transport's skin on it.</summary>
public class TransportItem : Behaviour
{
    // Set in the template.
    public Rotating? _rotating;

    /// <summary>The extent a skin takes on the stand, units: its largest side is scaled to it, a small skin growing at most by half (0: as built).</summary>
    public float _fitSize;

    private const float MaxGrowth = 1.5f;

    [field: RuntimeState] public Skin? Skin { get; private set; }

    /// <summary>Creates an instance of <paramref name="skin"/> as a child of the slot and keeps it.</summary>
    public void Init(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        Skin = Instantiate(skin, Transform);
        Skin.Transform.LocalPosition = Vector3.Zero;
        Skin.Transform.LocalRotation = Quaternion.Identity;
        FitOnStand(Skin);
    }

    /// <summary>A skin made elsewhere takes this slot (tests and tools that build their own).</summary>
    internal void Hold(Skin skin) => Skin = skin;

    private void FitOnStand(Skin skin)
    {
        if (_fitSize <= 0f) return;
        var renderers = skin.GameObject.GetComponentsInChildren<Renderer>(includeInactive: false);
        if (renderers.Length == 0) return;
        var bounds = renderers[0].Bounds;
        foreach (var r in renderers) bounds = bounds.Encapsulate(r.Bounds);
        var size = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
        if (size > 0f) skin.Transform.LocalScale = Vector3.One * MathF.Min(_fitSize / size, MaxGrowth);
    }
}
