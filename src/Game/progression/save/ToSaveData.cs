
namespace TerraRace.Game.Progression.Save;

/// <summary>Fills the save record from the garage carousel and applies saved entries to a skin.</summary>
public class ToSaveData : TerraRace.Engine.Core.Behaviour
{
    // Optional: the game scene has no carousel, and without one there are no skins to write.
    private TransitionTransports? _transitionTransports;

    /// <summary>The garage carousel whose skins are saved.</summary>
    public void Bind(TransitionTransports carousel) => _transitionTransports = carousel;

    private Skin[] _skins => _transitionTransports?.Skins ?? [];

    public void SaveData(SavedData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.SaveSkins(_skins);
    }

    /// <summary>Every saved entry of the skin's transport type is applied, in file order.</summary>
    public void GetSkinDetails(SavedData? data, Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (data?.SkinsData is not { } entries) return;
        foreach (var entry in entries)
        {
            if (entry.TransportType == skin.TransportType) skin.LoadSkinData(entry.additionalDetailActives, entry.additionalDetailBoughts);
        }
    }
}
