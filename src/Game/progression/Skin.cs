using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Progression;

/// <summary>The visible model of one transport: its renderers, animator, icons and optional details.</summary>
public class Skin : Behaviour
{
    public ETransportType _transportType;
    public Animator? _anim;
    public Sprite? _icon;
    public Sprite? _iconBG;
    public Renderer[] _renderers = [];
    public SkinDetail[] _skinDetails = [];

    public ETransportType TransportType => _transportType;
    public Animator? Animator => _anim;
    /// <summary>The icon, drawn now if it was not yet.</summary>
    public Sprite? Icon => _icon?.Ready();
    /// <summary>The tile behind the icon, made now if it was not yet.</summary>
    public Sprite? IconBG => _iconBG?.Ready();

    /// <summary>The details in their fixed order: the save file's index and the garage's button order.</summary>
    public IReadOnlyList<SkinDetail> SkinDetails => _skinDetails;

    /// <summary>Asks <paramref name="saveManager"/> to apply the saved state of the details to this skin.</summary>
    public void Load(ISkinDetailsSource saveManager)
    {
        ArgumentNullException.ThrowIfNull(saveManager);
        saveManager.GetSkinDetails(this);
    }

    /// <summary>Every renderer of the skin takes the racer's material.</summary>
    public void SetMaterial(Material material)
    {
        foreach (var renderer in _renderers)
        {
            if (renderer.Alive()) renderer.Material = material;
        }
    }

    /// <summary>
    /// Restores saved details: each detail saved as bought becomes bought and, if saved as on, is switched on with its
    /// links. Nothing is switched off; a detail saved as not bought stays as the template made it.
    /// </summary>
    public void LoadSkinData(bool[]? additionalDetailActives, bool[]? additionalDetailBoughts)
    {
        if (additionalDetailBoughts is null) return;
        var actives = additionalDetailActives ?? [];
        for (var i = 0; i < _skinDetails.Length && i < actives.Length && i < additionalDetailBoughts.Length; i++)
        {
            if (!additionalDetailBoughts[i]) continue;
            var detail = _skinDetails[i];
            if (!detail.Alive()) continue;
            detail.Buy();
            if (actives[i]) detail.Select();
        }
    }
}
