using System.Globalization;
using TerraRace.Engine.Storage;

namespace TerraRace.App;

/// <summary>The preferences given on the command line (--set-pref), written before the game starts.</summary>
public static class PresetPreferences
{
    /// <summary>A whole number is stored as an int, another number as a float, anything else as text.</summary>
    public static void Apply(Preferences prefs, IReadOnlyList<KeyValuePair<string, string>> preferences)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(preferences);
        foreach (var (key, value) in preferences)
        {
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) prefs.SetInt(key, i);
            else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) prefs.SetFloat(key, f);
            else prefs.SetString(key, value);
        }
    }
}
