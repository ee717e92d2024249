using TerraRace.Game.Transports;

namespace TerraRace.Game.Progression.Save;

/// <summary>What the save file holds: the bought and switched-on details of every skin of the garage carousel.</summary>
public class SavedData
{
    /// <summary>One entry per carousel skin, in carousel order; absent in a file that has none.</summary>
    public SkinData[]? SkinsData = [];

    /// <summary>One skin's details, in the skin's detail order.</summary>
    public struct SkinData
    {
        public ETransportType TransportType;
        public bool[]? additionalDetailActives;
        public bool[]? additionalDetailBoughts;
    }

    /// <summary>Fills <see cref="SkinsData"/> from the skins as they are now.</summary>
    public void SaveSkins(IReadOnlyList<Skin> skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        SkinsData = new SkinData[skins.Count];
        for (var i = 0; i < skins.Count; i++)
        {
            var details = skins[i].SkinDetails;
            var actives = new bool[details.Count];
            var boughts = new bool[details.Count];
            for (var j = 0; j < details.Count; j++)
            {
                actives[j] = details[j].IsActive;
                boughts[j] = details[j].IsBought;
            }
            SkinsData[i] = new SkinData
            {
                TransportType = skins[i].TransportType,
                additionalDetailActives = actives,
                additionalDetailBoughts = boughts,
            };
        }
    }
}
