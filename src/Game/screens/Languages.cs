using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;
using TerraRace.Game.Content;

namespace TerraRace.Game.Screens;

/// <summary>
/// The language the screens speak: the tables read from data/lang, the current one, and the switch. A text the
/// current table lacks is the English one; one English lacks too shows its key (their faults are logged as the files are read).
/// Labels built from a text follow a switch at once (<see cref="TranslatedText"/>); texts a screen fills in itself
/// follow at their next update.
/// </summary>
public static class Languages
{
    /// <summary>The preference that keeps the player's choice ("en", "zh").</summary>
    public const string PreferenceKey = "Language";

    private static readonly LanguageTable s_none = new(LanguageFiles.EnglishCode, "English", new Dictionary<string, string>());
    private static LanguageFiles? s_files;
    private static LanguageTable s_current = s_none;
    private static LanguageTable s_english = s_none;
    private static Log? s_log;

    /// <summary>Raised after <see cref="Set"/> changed the language.</summary>
    public static event Action? Changed;

    public static LanguageTable Current => s_current;

    /// <summary>The languages there are files for, in code order.</summary>
    public static IReadOnlyList<LanguageTable> Available => s_files?.Languages ?? [];

    /// <summary>Counts the switches, so a label can tell it is out of date without holding on to the event.</summary>
    public static int Version { get; private set; }

    /// <summary>
    /// Takes the tables read from a data folder and logs each of their faults as a warning; English is current until
    /// <see cref="Start"/> or <see cref="Set"/>.
    /// </summary>
    public static void Install(LanguageFiles files, Log log)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var fault in files.Faults) log.Warning($"{fault}; the English text stands in");
        s_files = files;
        s_log = log;
        s_english = files.Find(LanguageFiles.EnglishCode) ?? s_none;
        s_current = s_english;
        Version++;
    }

    /// <summary>
    /// The language a run starts in: <paramref name="forced"/> (the command line) when given, else the stored choice,
    /// else the system locale (<paramref name="locale"/>, the LANG variable: "zh..." is Chinese, anything else English).
    /// A code there is no file for is passed over.
    /// </summary>
    public static string Pick(string? forced, string? stored, string? locale)
    {
        if (forced is not null && IsAvailable(forced)) return forced;
        if (stored is not null && IsAvailable(stored)) return stored;
        return FromLocale(locale);
    }

    /// <summary>"zh" for a locale such as "zh_CN.UTF-8" (when there is a Chinese file), English for every other.</summary>
    public static string FromLocale(string? locale) =>
        locale is not null && locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) && IsAvailable("zh") ? "zh" : LanguageFiles.EnglishCode;

    /// <summary>Makes the run's language current: per <see cref="Pick"/> with the stored choice and LANG; a stored code there is no file for is logged.</summary>
    public static void Start(Preferences prefs, string? forced)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var stored = prefs.HasKey(PreferenceKey) ? prefs.GetString(PreferenceKey) : null;
        if (stored is not null && !IsAvailable(stored))
            s_log?.Warning($"The stored language \"{stored}\" has no file in {LanguageFiles.Folder}/; the system's language is used.");
        var locale = Environment.GetEnvironmentVariable("LANG");
        var code = Pick(forced, stored, locale);
        Use(code);
        var from = forced is not null && code == forced ? "--language"
            : stored is not null && code == stored ? $"the stored preference {PreferenceKey}"
            : $"LANG={locale ?? "(not set)"}";
        s_log?.Info($"Language: {s_current.Name} ({s_current.Code}), from {from}.");
    }

    public static bool IsAvailable(string code) => Available.Any(l => string.Equals(l.Code, code, StringComparison.Ordinal));

    /// <summary>
    /// Switches to the language with that code and, with <paramref name="prefs"/>, keeps the choice for the next
    /// runs; false (nothing changes) when there is no such language.
    /// </summary>
    public static bool Set(string code, Preferences? prefs = null)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (!IsAvailable(code)) return false;
        prefs?.SetString(PreferenceKey, code);
        if (string.Equals(code, s_current.Code, StringComparison.Ordinal)) return true;
        Use(code);
        Changed?.Invoke();
        return true;
    }

    private static void Use(string code)
    {
        s_current = s_files?.Find(code) ?? s_english;
        Version++;
    }

    /// <summary>
    /// The current language's text for a key of <see cref="ScreenTexts.Keys"/>: the English one where the current
    /// file lacks it, the key itself where English does too (the load logged both).
    /// </summary>
    public static string Text(string key) => Find(key) ?? key;

    /// <summary>The current language's text for a key, else the English one, else none.</summary>
    public static string? Find(string key) =>
        s_current.Texts.TryGetValue(key, out var text) ? text : s_english.Texts.TryGetValue(key, out var english) ? english : null;

    /// <summary>The key whose current text this is (the first in key order), or none: how a label finds what it shows.</summary>
    public static string? KeyOf(string text)
    {
        foreach (var key in ScreenTexts.Keys)
        {
            if (string.Equals(Text(key), text, StringComparison.Ordinal)) return key;
        }
        return null;
    }

    /// <summary>Every text of every language (with their names), so the font atlas can draw whichever is switched to.</summary>
    public static IEnumerable<string> AllTexts => s_files?.AllTexts ?? [];

    /// <summary>Back to no tables and no listeners, as before a run.</summary>
    public static void Reset()
    {
        s_files = null;
        s_log = null;
        s_current = s_none;
        s_english = s_none;
        Changed = null;
        Version++;
    }
}
