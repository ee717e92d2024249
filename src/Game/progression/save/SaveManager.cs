
using TerraRace.Engine.Core;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Progression.Save;

/// <summary>The save file as the rest of the game sees it: written from the garage, read whenever a skin is set up.</summary>
public class SaveManager : Behaviour, ISkinDetailsSource
{
    // Set in the scene.
    public bool ResetData;

    private ToSaveData _toSaveData = null!;

    [RuntimeState] private Save? _save;

    /// <summary>A development switch: the first frame writes an empty save, so every detail is for sale again.</summary>
    public bool Reset => ResetData;

    /// <summary>The save file once bound.</summary>
    internal Save? SaveFile => _save;

    /// <summary>The filler that turns the garage's skins into the save record and back.</summary>
    public void Bind(ToSaveData toSaveData) => _toSaveData = toSaveData;

    protected override void Awake() => Binding.Require(_toSaveData, this);

    /// <summary>Binds the save file of the data folder, readied once per run.</summary>
    public void Init()
    {
        _save = TerraRace.Game.Progression.Save.Save.For(Runtime);
        if (ResetData) _save.SaveGame(_ => { });
    }

    /// <summary>
    /// Writes the state of every carousel skin and returns whether it reached the file; before the file is bound it
    /// writes nothing.
    /// </summary>
    public bool Save()
    {
        if (_save is null) return false;
        return _save.SaveGame(SaveData);
    }

    /// <summary>Applies the file's entries for the skin's transport type (the file is read again only once it has changed).</summary>
    public void GetSkinDetails(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        // Straight from the save's last read record while the file is unchanged: no closure, no read per switch.
        if (_save?.Load() is { Exists: true } content) _toSaveData.GetSkinDetails(content.Data, skin);
    }

    private void SaveData(SavedData data) => _toSaveData.SaveData(data);
}
