using TerraRace.Engine;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game;

/// <summary>The visible model of one transport: its renderers, animator and icons.</summary>
public class Skin : Behaviour
{
    public ETransportType _transportType;
    public Animator? _anim;
    public Sprite? _icon;
    public Sprite? _iconBG;
    public Renderer[] _renderers = [];

    public ETransportType TransportType => _transportType;
    public Animator? Animator => _anim;
    public Sprite? Icon => _icon;
    public Sprite? IconBG => _iconBG;

    /// <summary>Every renderer of the skin takes the racer's material.</summary>
    public void SetMaterial(Material material)
    {
        foreach (var renderer in _renderers)
        {
            if (renderer.Alive()) renderer.Material = material;
        }
    }
}
