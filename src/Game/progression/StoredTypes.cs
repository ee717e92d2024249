
using TerraRace.Engine.Storage;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;

namespace TerraRace.Game.Progression;

/// <summary>
/// The preferences the game reads and the type each must hold. A wrong type (coins as a text) would read as 0 and the
/// next write would replace the player's value for good, so such a file is kept aside before anything is written.
/// </summary>
public static class StoredTypes
{
    public static IEnumerable<KeyValuePair<string, PreferenceType>> Expected(EconomyTable economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        yield return new(Coins.CoinsKey, PreferenceType.Int);
        yield return new(LevelController.CurrentLevelKey, PreferenceType.Int);
        yield return new(LevelController.ProgressOfLevelKey, PreferenceType.Float);
        yield return new(LevelController.SessionActiveKey, PreferenceType.Int);
        yield return new("InvokeShop", PreferenceType.Int);
        yield return new("OpenMetaAchieve", PreferenceType.Int);
        yield return new(PlayerTransformationControl.InvokeDeltaplanAchieveKey, PreferenceType.Int);
        foreach (var upgrade in economy.Upgrades) yield return new(upgrade.Key, PreferenceType.Int);
        foreach (var setting in Screens.GameSettings.StoredTypes()) yield return setting;
    }

    /// <summary>Checks the stored types once the preferences are loaded; returns the first key of a wrong type, or null.</summary>
    public static string? Check(Preferences prefs, EconomyTable economy)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.CheckTypes(Expected(economy));
    }
}
