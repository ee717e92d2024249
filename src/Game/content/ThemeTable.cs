/*
 * Turns the theme JSON into a level count and a list of colour themes, collecting problems as
 * faults instead of stopping at the first one. Load reads the text and hands it to Parse, which
 * checks each theme entry on its own and keeps those that pass. BuildMaterials then turns the kept
 * themes into sky and scenery materials, so it reflects whatever Parse left in Themes.
 */
using TerraRace.Engine.Rendering;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Content;

/// <summary>One colour theme of data/tuning/themes.json.</summary>
public sealed record ThemeRecord(EBGColor BGColor, Color SkyTop, Color SkyBottom, Color Grass, Color Tree, Color BG);

/// <summary>The colour themes, data/tuning/themes.json. Faulty entries are left out and reported.</summary>
public sealed class ThemeTable
{
    public const string File = "tuning/themes.json";
    private static readonly string[] s_rootFields = ["CountOfLevel", "Themes"];
    private static readonly string[] s_themeFields = ["BGColor", "SkyTop", "SkyBottom", "Grass", "Tree", "BG"];

    /// <summary>
    /// Stays at 6 when the file can't be read or the count is missing or below 1.
    /// </summary>
    public int CountOfLevel { get; private set; } = 6;
    public IReadOnlyList<ThemeRecord> Themes { get; private set; } = [];
    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    public static ThemeTable Load(string root)
    {
        // On a failed read the caller still gets a table: no themes, the default level count and
        // the single read fault.
        if (ContentReader.ReadText(root, File, out var fault) is { } text) return Parse(text);
        return new ThemeTable { Faults = [fault!] };
    }

    public static ThemeTable Parse(string json)
    {
        var faults = new List<ContentFault>();
        // The table holds the same list the reader adds to, so faults raised later, or just before
        // the early return, show up in Faults without another assignment.
        var table = new ThemeTable { Faults = faults };
        var reader = new ContentReader(ContentPaths.Display(File), faults);
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return table;
        reader.CheckFields(doc, "", s_rootFields);
        if (reader.Int(doc, "", "CountOfLevel") is { } count)
        {
            // A count of 0 is reported and leaves the default of 6 in place, while 1 is accepted.
            if (count < 1) reader.Fault("CountOfLevel", $"must be at least 1, got {count}");
            else table.CountOfLevel = count;
        }
        var themes = new List<ThemeRecord>();
        foreach (var (value, path) in reader.ArrayField(doc, "", "Themes") ?? [])
        {
            if (!reader.IsObject(value, path)) continue;
            reader.CheckFields(value, path, s_themeFields);
            // Taken after CheckFields, so a fault from that check doesn't drop the theme; only
            // faults in the values read below do.
            var before = reader.FaultCount;
            var theme = reader.EnumField<EBGColor>(value, path, "BGColor", "theme");
            // Gives null both for text it couldn't read and for a malformed colour, turning the
            // FormatException into a fault so that one bad colour doesn't end the parse.
            Color? Colour(string name)
            {
                if (reader.Text(value, path, name) is not { } text) return null;
                try
                {
                    return Color.FromHex(text);
                }
                catch (FormatException)
                {
                    reader.Fault(ContentReader.Join(path, name), $"expected a colour like \"#7CC45A\", got {ContentReader.Quote(text)}");
                    return null;
                }
            }
            var skyTop = Colour("SkyTop");
            var skyBottom = Colour("SkyBottom");
            var grass = Colour("Grass");
            var tree = Colour("Tree");
            var bg = Colour("BG");
            // Tested only after all five colours are read, so one run reports every bad colour of
            // a theme. The null-forgiving operators below depend on each null colour having raised
            // a fault.
            if (reader.FaultCount != before || theme is null) continue;
            themes.Add(new ThemeRecord(theme.Value, skyTop!.Value, skyBottom!.Value, grass!.Value, tree!.Value, bg!.Value));
        }
        // Counts the themes kept, not those listed, so dropping a faulty entry can raise this
        // fault too. The short list is still stored.
        if (themes.Count < BGColorController.CycleLength)
            reader.Fault("Themes", $"needs at least {BGColorController.CycleLength} themes for the cycle, has {themes.Count}");
        table.Themes = themes;
        return table;
    }

    /// <summary>The controller's table: a sky and one material per kind of scenery for every theme.</summary>
    public BGColorMatetial[] BuildMaterials() =>
    [
        .. Themes.Select(t => new BGColorMatetial
        {
            BGColor = t.BGColor,
            SkyBox = new SkyMaterial($"{t.BGColor} sky", t.SkyTop, t.SkyBottom),
            bGMateialObjectTypes =
            [
                new BGMateialObjectType { Type = EChangeColorObjectType.Grass, Material = new Material($"{t.BGColor} grass", t.Grass) },
                new BGMateialObjectType { Type = EChangeColorObjectType.Tree, Material = new Material($"{t.BGColor} tree", t.Tree) },
                new BGMateialObjectType { Type = EChangeColorObjectType.BG, Material = new Material($"{t.BGColor} backdrop", t.BG) },
            ],
        }),
    ];
}
