
namespace TerraRace.Game.Progression;

/// <summary>
/// Where a skin's bought and switched-on details come from: the save file for the player's racer, or a fixed choice
/// for tests and screenshots. The player's controller calls <see cref="Init"/> on its first frame and
/// <see cref="GetSkinDetails"/> for the skin of every transport it takes.
/// </summary>
public interface ISkinDetailsSource
{
    /// <summary>Gets ready to answer, once per scene.</summary>
    void Init();

    /// <summary>Applies the stored state to <paramref name="skin"/> (through <see cref="Skin.LoadSkinData"/>).</summary>
    void GetSkinDetails(Skin skin);
}

/// <summary>Every detail of every skin bought and switched on, in the skin's order: for screenshots and tests.</summary>
public sealed class EveryDetailOn : ISkinDetailsSource
{
    public void Init() { }

    public void GetSkinDetails(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var all = new bool[skin.SkinDetails.Count];
        Array.Fill(all, true);
        skin.LoadSkinData(all, all);
    }
}
