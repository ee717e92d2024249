using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.Storage;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;

namespace TerraRace.Game.Screens;

/// <summary>
/// The player's settings kept as preferences (language, full screen and graphics; the loudness is the sound's) and
/// the reset of the player's progress.
/// </summary>
public static class GameSettings
{
    public const string LanguageKey = Languages.PreferenceKey;
    public const string FullScreenKey = "FullScreen";
    public const string GraphicsKey = "GraphicsQuality";

    /// <summary>The graphics setting kept for the next start ("auto", "low", "medium" or "high"); Auto when none or an unknown one is kept.</summary>
    public static GraphicsQuality Graphics(Preferences prefs) =>
        RenderQuality.TryParse(prefs.GetString(GraphicsKey, ""), out var quality) ? quality : GraphicsQuality.Auto;

    /// <summary>Stores the graphics setting and draws with it from the next frame (multisampling from the next start).</summary>
    public static void ChooseGraphics(Runtime runtime, GraphicsQuality quality)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!Enum.IsDefined(quality)) throw new ArgumentOutOfRangeException(nameof(quality), quality, "No such graphics setting.");
        runtime.Prefs.SetString(GraphicsKey, quality.ToString().ToLowerInvariant());
        runtime.Graphics.ApplySetting(quality);
    }

    /// <summary>The languages the settings offer (one per file in data/lang), by code, with the name each is shown by.</summary>
    public static IReadOnlyList<(string Code, string Name)> Offered => [.. Languages.Available.Select(l => (l.Code, l.Name))];

    /// <summary>Stores <paramref name="code"/> as the player's language and switches the screens to it.</summary>
    public static void ChooseLanguage(Preferences prefs, string code)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!Languages.Set(code, prefs))
            throw new ArgumentException($"No language \"{code}\"; one of {string.Join(", ", Languages.Available.Select(l => l.Code))}.", nameof(code));
    }

    public static bool FullScreen(Preferences prefs) => prefs.GetInt(FullScreenKey, 0) == 1;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, object> s_fullScreenApplied = [];

    /// <summary>
    /// The window takes the stored full-screen choice once per run, at the first menu; F11 later switches it for
    /// the run only, and the next scene leaves it as it is.
    /// </summary>
    public static void ApplyFullScreenOnce(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!s_fullScreenApplied.TryAdd(runtime, runtime)) return;
        if (FullScreen(runtime.Prefs) != Engine.Window.GameWindow.IsFullScreen) Engine.Window.GameWindow.ToggleFullScreen(runtime.Log);
    }

    /// <summary>The types the settings are stored as.</summary>
    public static IEnumerable<KeyValuePair<string, PreferenceType>> StoredTypes()
    {
        yield return new(LanguageKey, PreferenceType.Text);
        yield return new(FullScreenKey, PreferenceType.Int);
        yield return new(GraphicsKey, PreferenceType.Text);
    }

    /// <summary>
    /// The player starts again: no coins, the first level, no speed upgrades, no unlock progress, no skin details
    /// (an empty save, as the garage writes one). Settings, the ads consent and the analytics' own counts stay.
    /// Returns whether the emptied save reached the file.
    /// </summary>
    public static bool ResetProgress(Runtime runtime, EconomyTable economy)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(economy);
        var prefs = runtime.Prefs;
        foreach (var key in ProgressKeys(economy)) prefs.DeleteKey(key);
        return Progression.Save.Save.For(runtime).SaveGame(_ => { });
    }

    /// <summary>The preferences that hold the player's progress.</summary>
    public static IEnumerable<string> ProgressKeys(EconomyTable economy)
    {
        yield return Coins.CoinsKey;
        yield return LevelController.CurrentLevelKey;
        yield return LevelController.ProgressOfLevelKey;
        foreach (var upgrade in economy.Upgrades) yield return upgrade.Key;
    }
}
