using System.Globalization;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Content;

/// <summary>One language of data/lang: its code (the file name), the name it shows itself by, and its texts by key.</summary>
public sealed record LanguageTable(string Code, string Name, IReadOnlyDictionary<string, string> Texts);

/// <summary>
/// The languages of data/lang, one file each ("en.json", "zh.json"): <c>{ "Name": "English", "Texts": { key: text } }</c>.
/// Every key of <see cref="ScreenTexts.Keys"/> and the name of every detail of data/tuning/details.json
/// ("DetailName.Cap") must be there, no other, and a text keeps the "{0}" places of its key.
/// A file with faults still gives the texts it has right; one that cannot be read gives none and is left out.
/// </summary>
public sealed class LanguageFiles
{
    public const string Folder = "lang";

    /// <summary>The language the game falls back on; its file must be there.</summary>
    public const string EnglishCode = "en";

    /// <summary>The most language files the folder may hold.</summary>
    public const int MaxFiles = 64;

    private static readonly string[] s_rootFields = ["Name", "Texts"];

    public IReadOnlyList<LanguageTable> Languages { get; private init; } = [];

    public IReadOnlyList<ContentFault> Faults { get; private init; } = [];

    public LanguageTable? Find(string code) => Languages.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.Ordinal));

    /// <summary>The relative path of a language's file: "lang/zh.json".</summary>
    public static string FileOf(string code) => $"{Folder}/{code}.json";

    /// <summary>Whether a text can name a language file: two to eight lower-case letters, optionally "-" and more letters or digits ("pt-br").</summary>
    public static bool IsCode(string code)
    {
        var dash = code.IndexOf('-', StringComparison.Ordinal);
        var main = dash < 0 ? code : code[..dash];
        if (main.Length is < 2 or > 8 || !main.All(char.IsAsciiLetterLower)) return false;
        if (dash < 0) return true;
        var rest = code[(dash + 1)..];
        return rest.Length is >= 1 and <= 8 && rest.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c));
    }

    /// <summary>The codes of the language files under <paramref name="root"/>, sorted; none when the folder is missing.</summary>
    public static IReadOnlyList<string> Codes(string root)
    {
        var folder = Path.Combine(root, Folder);
        if (!Directory.Exists(folder)) return [];
        try
        {
            return Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Where a run with the content of <paramref name="root"/> reads its languages: there, or, when it has no lang/
    /// folder (a folder of test levels and tables), beside the program.
    /// </summary>
    public static string RootFor(string root) => Directory.Exists(Path.Combine(root, Folder)) ? root : ContentPaths.DefaultRoot;

    /// <summary>The language files under <paramref name="root"/>; a folder without lang/ has none, and no fault.</summary>
    public static LanguageFiles Load(string root)
    {
        if (!Directory.Exists(Path.Combine(root, Folder))) return new LanguageFiles();
        var faults = new List<ContentFault>();
        var languages = new List<LanguageTable>();
        var codes = Codes(root);
        // A detail table with faults of its own is not held against the language files: any detail's name is taken.
        var details = DetailTable.Load(root);
        var detailNames = details.Transports.SelectMany(t => t.Details).Select(d => d.Name).ToHashSet(StringComparer.Ordinal);
        var anyDetail = details.Faults.Count > 0;
        if (codes.Count > MaxFiles)
        {
            faults.Add(new ContentFault(Folder, "", $"holds {codes.Count} language files, more than the {MaxFiles} it may have"));
            codes = codes.Take(MaxFiles).ToArray();
        }
        if (!codes.Contains(EnglishCode, StringComparer.Ordinal))
            faults.Add(new ContentFault(ContentPaths.Display(FileOf(EnglishCode)), "", "file not found; the English texts are what every other language falls back on"));
        foreach (var code in codes)
        {
            var file = FileOf(code);
            if (!IsCode(code))
            {
                faults.Add(new ContentFault(ContentPaths.Display(file), "", $"{ContentReader.Quote(code)} is not a language code (two to eight lower-case letters, such as \"en\" or \"zh\")"));
                continue;
            }
            if (ContentReader.ReadText(root, file, out var fault) is not { } text)
            {
                faults.Add(fault!);
                continue;
            }
            if (Parse(code, text, faults, detailNames, anyDetail) is { } language) languages.Add(language);
        }
        return new LanguageFiles { Languages = languages, Faults = faults };
    }

    /// <summary>
    /// The language of one file's text; none when it is not JSON, not an object, or has no usable name. Besides the
    /// keys of <see cref="ScreenTexts.Keys"/> it names the garage's details, <paramref name="detailNames"/> (with
    /// <paramref name="anyDetail"/>, other details' names too).
    /// </summary>
    public static LanguageTable? Parse(string code, string json, List<ContentFault> faults, IReadOnlySet<string> detailNames, bool anyDetail = false)
    {
        ArgumentNullException.ThrowIfNull(faults);
        ArgumentNullException.ThrowIfNull(detailNames);
        var keys = ScreenTexts.Keys.Concat(detailNames.Order(StringComparer.Ordinal).Select(ScreenTexts.DetailKey)).ToArray();
        var known = keys.ToHashSet(StringComparer.Ordinal);
        var reader = new ContentReader(ContentPaths.Display(FileOf(code)), faults);
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return null;
        reader.CheckFields(doc, "", s_rootFields);
        var name = reader.Text(doc, "", "Name");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (reader.Field(doc, "", "Texts") is { } table && reader.IsObject(table, "Texts"))
        {
            foreach (var property in table.EnumerateObject())
            {
                var path = ContentReader.Join("Texts", property.Name);
                if (!known.Contains(property.Name) && !(anyDetail && property.Name.StartsWith(ScreenTexts.DetailKey(""), StringComparison.Ordinal)))
                {
                    reader.Fault(path, "unknown key");
                    continue;
                }
                if (reader.TextOf(property.Value, path) is not { } value) continue;
                if (PlaceholderFault(value, ScreenTexts.PlaceholderCount(property.Name)) is { } wrong)
                {
                    reader.Fault(path, wrong);
                    continue;
                }
                texts[property.Name] = value;
            }
            foreach (var key in keys)
            {
                if (!table.TryGetProperty(key, out _)) reader.Fault(ContentReader.Join("Texts", key), "missing key");
            }
        }
        return name is null ? null : new LanguageTable(code, name, texts);
    }

    /// <summary>
    /// What is wrong with the "{n}" places of a text that takes <paramref name="count"/> numbers: each of {0} to
    /// {count - 1} once or more and no other; braces that are no place are doubled ("{{"). None when it is right.
    /// </summary>
    public static string? PlaceholderFault(string text, int count)
    {
        ArgumentNullException.ThrowIfNull(text);
        var used = new SortedSet<int>();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return count == 0 ? null : "has a \"}\" that closes no place; write \"}}\" for the brace itself";
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            var end = text.IndexOf('}', i + 1);
            var inside = end < 0 ? "" : text[(i + 1)..end];
            var digits = inside.Split(',', ':')[0].Trim();
            if (end < 0 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                return count == 0 ? null : "has a \"{\" that opens no place such as {0}; write \"{{\" for the brace itself";
            used.Add(index);
            i = end;
        }
        var expected = Enumerable.Range(0, count);
        if (used.SetEquals(expected)) return null;
        var want = count == 0 ? "no place: the game puts no number into it" : $"the places {string.Join(", ", expected.Select(n => $"{{{n}}}"))}";
        var got = used.Count == 0 ? "none" : string.Join(", ", used.Select(n => $"{{{n}}}"));
        return $"must have {want}; it has {got}";
    }

    /// <summary>Every language's texts, for the font atlas.</summary>
    public IEnumerable<string> AllTexts => Languages.SelectMany(l => l.Texts.Values.Append(l.Name));
}
