/*
 * Damages content tables or level texts in a known way and checks the fault lines that come out.
 * Tests that edit files work in a folder from RepoContent.Copy and run both
 * ContentValidator.ValidateAll and GameContent.Load over it; the others hand a string straight to
 * a parser. Faults are compared as text, so path, field and wording are all under test. Runtime
 * and Errors are inherited from GameTest, and Errors holds what the load logged. One sweep instead
 * builds the track pieces at the limits the catalog accepts and expects no error at all.
 */
using System.Text;
using System.Text.Json.Nodes;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Tests.Content;

/// <summary>Broken tables: the content check finds what the game would trip over, with the game's own rules.</summary>
public sealed class ContentFaultTests : GameTest
{
    /// <summary>
    /// Prefix of the expected faults. The rows above the next test give only the part after it,
    /// starting at the record's path.
    /// </summary>
    private const string Tuning = "tuning/transports.json";

    // Each row breaks the shipped transports.json in one place; the fault is what the check must say about it.
    [Theory]
    [InlineData("\"_maxSpeed\": 16,", "\"_maxSpeed\": 16, \"_maxSpeed\": 17,", "Transports[1].Tuning._maxSpeed: field given twice")]
    [InlineData("\"HomeGround\": [\"Road\"],", "\"HomeGround\": [\"Road\"], \"HomeGround\": [\"Road\"],", "Transports[1].HomeGround: field given twice")]
    [InlineData("{ \"Value\": 10, \"Cost\": 150 }", "{ \"Value\": 10, \"Cost\": 150, \"Cost\": 1 }", "Transports[1].Upgrades[1].Cost: field given twice")]
    [InlineData("\"_maxSpeed\": 16,", "\"_maxSpeed\": \"x\",", "Transports[1].Tuning._maxSpeed: expected a number, got the text \"x\"")]
    [InlineData("{ \"Value\": 10, \"Cost\": 150 }", "{ \"Value\": \"x\", \"Cost\": 150 }", "Transports[1].Upgrades[1].Value: expected a whole number, got the text \"x\"")]
    [InlineData("{ \"Value\": 10, \"Cost\": 150 }", "{ \"Value\": 10, \"Cost\": \"x\" }", "Transports[1].Upgrades[1].Cost: expected a whole number, got the text \"x\"")]
    [InlineData("\"_maxSpeed\": 16,", "\"_maxSpeed\": [16],", "Transports[1].Tuning._maxSpeed: expected a number, got an array")]
    [InlineData("{ \"Value\": 10, \"Cost\": 150 }", "[10, 150]", "Transports[1].Upgrades[1]: expected an object, got an array")]
    [InlineData("\"_maxSpeed\": 16,", "\"_maxSpeed\": -1e30,", "Transports[1].Tuning._maxSpeed: must not be negative")]
    [InlineData("\"_maxSpeed\": 16,", "\"_maxSpeed\": 1e308,", "Transports[1].Tuning._maxSpeed: the number 1e308 is out of range")]
    [InlineData("\"_maxSpeed\": 16,", "\"_maxSpeed\": 1e30,", "Transports[1].Tuning._maxSpeed: must be at most 100000, got 1E+30")]
    [InlineData("{ \"Value\": 10, \"Cost\": 150 }", "{ \"Value\": 10, \"Cost\": -1e30 }", "Transports[1].Upgrades[1].Cost: expected a whole number, got the number -1e30")]
    [InlineData("{ \"Value\": 10, \"Cost\": 150 }", "{ \"Value\": 1e308, \"Cost\": 150 }", "Transports[1].Upgrades[1].Value: expected a whole number, got the number 1e308")]
    [InlineData("{ \"Value\": 10, \"Cost\": 150 }", "{ \"Value\": 100000, \"Cost\": 150 }", "Transports[1].Upgrades[1].Value: must be at most 1000 (percent), got 100000")]
    [InlineData("\"_maxSpeed\": 16,", "\"_maxSped\": 16,", "Transports[1].Tuning._maxSped: Car has no number field of that name")]
    [InlineData("\"_swimSpeed\": 0.03", "\"_swimSpeeed\": 0.03", "Transports[0].Tuning._swimSpeed: missing field (the runner needs it)")]
    [InlineData("{ \"Value\": 10, \"Cost\": 150 }", "{ \"Value\": 10, \"Cots\": 150 }", "Transports[1].Upgrades[1].Cots: unknown field")]
    [InlineData("\"Tuning\": {\n        \"_defaultSpeed\": 600,", "\"Tunning\": {\n        \"_defaultSpeed\": 600,", "Transports[1].Tuning: missing field")]
    public void The_content_check_finds_every_tuning_fault_the_game_logs_at_load(string find, string replace, string fault)
    {
        // The rows separate cases that look alike. 1e308 is beyond what a float can hold (about
        // 3.4e38), so it is reported as out of range, while 1e30 fits in a float and is stopped by
        // the limit of 100000 instead.
        using var content = RepoContent.Copy();
        var path = Path.Combine(content.Root, ContentPaths.Transports);
        var text = File.ReadAllText(path);
        // Replace leaves the text unchanged when it finds nothing, so a row that no longer matches
        // the shipped layout must fail here with a clear cause.
        Assert.Contains(find, text);
        // Replaces the text wherever it occurs, so other records may be damaged too. That is why
        // the expected fault is looked for among the rest and not compared with the whole list.
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var said = ContentValidator.ValidateAll(content.Root).Faults.Select(f => f.ToString()).ToHashSet();
        GameContent.Load(Runtime, content.Root);

        Assert.Contains($"{Tuning}: {fault}", said);
        // An empty set is a subset of anything, so the comparison below proves something only if
        // the load logged at least one error.
        Assert.NotEmpty(Errors);
        // The first argument is the larger set: each line the game logged must also have been
        // reported by the check. The check may report more than the game does.
        Assert.Subset(said, Errors.ToHashSet());
    }

    [Fact]
    public void A_tuning_record_the_game_cannot_use_is_found_even_when_the_catalog_takes_it()
    {
        // The transport catalog reads only the record's identity; the tuning beside it is the check's to read.
        var json = """{ "Transports": [ { "TransportType": "Car", "Template": "Car", "HomeGround": ["Road"], "Tuning": { "_maxSpeed": "x" }, "Upgrades": [] } ] }""";

        // No fault here although _maxSpeed is text and Upgrades is empty. The next assertion
        // parses the same string with VehicleTuningTable, which finds both.
        Assert.Empty(TransportCatalog.Parse(json).Faults);
        Assert.Equal(
        [
            $"{Tuning}: Transports[0].Tuning._maxSpeed: expected a number, got the text \"x\"",
            $"{Tuning}: Transports[0].Upgrades: needs at least one row",
        ], VehicleTuningTable.Parse(json).Faults.Select(f => f.ToString()));
    }

    // A piece number that sizes geometry out of bounds; before the bounds a 1e30 station crashed the piece builder.
    [Theory]
    [InlineData("TrainStation", "Length", 1e30, "Variants[0].Length: must be from 6 to 200, got 1E+30")]
    [InlineData("TrainStation", "Length", 1e-30, "Variants[0].Length: must be from 6 to 200, got 1E-30")]
    [InlineData("TrainStation", "Width", 1e30, "Variants[0].Width: must be at most 60, got 1E+30")]
    [InlineData("TrainStation", "Rise", -1e30, "Variants[0].Rise: must be from -50 to 50, got -1E+30")]
    [InlineData("TrainStation", "Volumes.Height", 1e30, "Variants[0].Volumes[0].Height: must be from 1 to 50, got 1E+30")]
    [InlineData("TrainStation", "Volumes.Start", 1e30, "Variants[0].Volumes[0].Start: must be at most 200, got 1E+30")]
    [InlineData("RailsEnd", "Volumes.Length", 0.01, "Variants[0].Volumes[0].Length: must be from 1 to 200, got 0.01")]
    [InlineData("Box", "Volumes.Height", 0.01, "Variants[0].Volumes[0].Height: must be from 1 to 50, got 0.01")]
    [InlineData("Ladder", "Rise", -5, "Variants[0].Rise: must be from 0 to 50 here (a ladder climbs), got -5")]
    [InlineData("Stair", "Rise", 20, "Variants[0].Rise: must be from -4 to 4 here (steps rise at most one in two), got 20")]
    [InlineData("RoadDown", "Rise", -7, "Variants[0].Rise: must be from -6 to 50 here (a piece drops at most one in two), got -7")]
    public void A_piece_sized_out_of_bounds_is_a_fault_and_the_game_loads_without_it(string kind, string field, double value, string fault)
    {
        using var content = RepoContent.Copy();
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(content.Root, ContentPaths.Pieces)))!;
        var kinds = doc["Pieces"]!.AsArray();
        // Finds the entry by kind, so these rows survive a reordering of the table. The index is
        // kept because the expected path needs it.
        var index = kinds.Select(k => (string?)k!["TerrainType"]).ToList().IndexOf(kind);
        var variant = kinds[index]!["Variants"]![0]!;
        // A "Volumes." prefix sends the value to the variant's first volume: "Volumes.Height" sets
        // Volumes[0].Height, while plain "Width" is set on the variant itself.
        if (field.StartsWith("Volumes.", StringComparison.Ordinal)) variant["Volumes"]![0]![field["Volumes.".Length..]] = value;
        else variant[field] = value;
        content.Write(ContentPaths.Pieces, doc.ToJsonString());

        var report = ContentValidator.ValidateAll(content.Root);
        var loaded = GameContent.Load(Runtime, content.Root);

        // Looks for the one named fault only, since a single wild number may break more than one
        // rule.
        Assert.Contains($"tuning/pieces.json: Pieces[{index}].{fault}", report.Faults.Select(f => f.ToString()));
        // The load finishes, but the kind with the bad variant cannot be found in the game's
        // catalog.
        Assert.Null(loaded.Pieces.Find(Enum.Parse<ETerrainType>(kind)));
    }

    [Fact]
    public void Every_piece_builds_at_the_bounds_of_its_numbers()
    {
        var pieces = PieceCatalog.Load(RepoContent.Root);
        var materials = new TrackMaterials();
        // Start and Finish are held outside the Pieces list, so they are added by hand to be built
        // as well.
        var variants = pieces.Pieces.SelectMany(k => k.Variants).Append(pieces.Start!).Append(pieces.Finish!).ToArray();
        var built = 0;
        foreach (var variant in variants)
        {
            // Five nested choices of two values give 2 × 2 × 2 × 2 × 2 = 32 builds for a variant.
            // The rise limits are asked for again at each length because RiseRange depends on the
            // length and on the variant's shapes.
            foreach (var length in (ReadOnlySpan<float>)[PieceCatalog.MinLength, PieceCatalog.MaxLength])
            foreach (var rise in (ReadOnlySpan<float>)[PieceCatalog.RiseRange(variant.Look.Shapes, length).Min, PieceCatalog.RiseRange(variant.Look.Shapes, length).Max])
            foreach (var width in (ReadOnlySpan<float>)[PieceCatalog.MinWidth, PieceCatalog.MaxWidth])
            foreach (var height in (ReadOnlySpan<float>)[PieceCatalog.MinHeight, PieceCatalog.MaxHeight])
            foreach (var shortVolumes in (ReadOnlySpan<bool>)[false, true])
            {
                // Stretches the volumes along with the piece so that they still fit. A piece of
                // length 8 taken to 200 has scale 25, so a volume from 0 to 8 becomes one from 0
                // to 200.
                var scale = length / variant.Length;
                // The short form keeps the scaled start but cuts the length to the minimum, which
                // leaves gaps between volumes. The other form keeps the shipped proportions.
                var volumes = variant.Volumes.Select(v => shortVolumes
                    ? v with { Start = v.Start * scale, Length = PieceCatalog.MinVolumeLength, Height = height }
                    : v with { Start = v.Start * scale, Length = v.Length * scale, Height = height }).ToArray();
                var bounded = variant with { Length = length, Width = width, Rise = rise, Volumes = volumes };
                // The result is not looked at: an exception fails the test here, and a logged
                // error fails it at the end.
                PieceBuilder.Build(Runtime, bounded, materials);
                built++;
            }
        }
        // Guards the sweep itself: dropping one of the limits from a loop would change the count.
        Assert.Equal(variants.Length * 32, built);
        // The builder logs a mesh that does not end where the table says.
        Assert.Empty(Errors);
    }

    /// <summary>
    /// One million characters, far above the 200 a fault line may have, so a value quoted in full
    /// cannot slip through.
    /// </summary>
    private static readonly string s_huge = new('x', 1_000_000);

    /// <summary>
    /// A valid BotData block, so that the faults in the rows below come from the oversized part.
    /// One row swaps the 50 for a 1 followed by a million zeros, to cover a huge number as well as
    /// huge text.
    /// </summary>
    private const string Bots = "\"BotData\": { \"_minPause\": 1, \"_maxPause\": 2, \"_minLevel\": 0, \"_maxLevel\": 1, \"_chanceTrue\": 50 }";

    // A bad value of a megabyte, and what the fault must start with.
    public static TheoryData<string, string> HugeValues => new()
    {
        { $"{{ \"TerrainTypes\": [\"{s_huge}\"], \"TransportTypes\": [\"Car\"], {Bots} }}", "TerrainTypes[0]: unknown terrain \"xxxx" },
        { $"{{ \"TerrainTypes\": [], \"TransportTypes\": \"{s_huge}\", {Bots} }}", "TransportTypes: expected an array, got the text \"xxxx" },
        { $"{{ \"TerrainTypes\": [], \"TransportTypes\": [], {Bots.Replace("\"_chanceTrue\": 50", "\"_chanceTrue\": 1" + new string('0', 1_000_000), StringComparison.Ordinal)} }}", "BotData._chanceTrue: the number 1000" },
        { $"{{ \"TerrainTypes\": [], \"TransportTypes\": [], \"{s_huge}\": 1, {Bots} }}", "xxxx" },
    };

    [Theory]
    [MemberData(nameof(HugeValues))]
    public void A_fault_quotes_at_most_a_short_prefix_of_a_bad_value(string json, string start)
    {
        var faults = LevelFiles.Parse(json, "levels/level07.json").LoadFaults.Select(f => f.ToString()).ToArray();

        // The start of the line shows that the right field is named and that the quote begins with
        // the bad value itself.
        Assert.Contains(faults, f => f.StartsWith($"levels/level07.json: {start}", StringComparison.Ordinal));
        // The limit covers the whole line, path included. The failure message is cut to 200
        // characters too, or a failing run would print the megabyte.
        Assert.All(faults, f => Assert.True(f.Length < 200, $"{f.Length} characters: {f[..Math.Min(f.Length, 200)]}"));
    }

    /// <summary>
    /// The doubled backslash puts the six characters of a JSON escape into the text, not a real
    /// surrogate. Rows that use such escapes therefore write files that are valid UTF-8, and the
    /// damage shows only once the JSON string is decoded.
    /// </summary>
    private const string NotUnicode = "holds a text that is not valid Unicode (a lone surrogate such as \\ud800)";

    // Each row damages one shipped file the way a hand edit or a bad disk does (HUGE: past the size bound, BYTES:
    // bytes that are not UTF-8, else the first find replaced); the fault names the file, and the load goes on.
    public static TheoryData<string, string, string, string> DamagedFiles => new()
    {
        { "levels/level07.json", "HUGE", "", "levels/level07.json: the file is larger than 4 MB, the most a content file may hold" },
        { "tuning/economy.json", "HUGE", "", "tuning/economy.json: the file is larger than 4 MB, the most a content file may hold" },
        { "tuning/details.json", "HUGE", "", "tuning/details.json: the file is larger than 4 MB, the most a content file may hold" },
        { "tuning/themes.json", "BYTES", "", "tuning/themes.json: the file is not UTF-8 text" },
        { "levels/level07.json", "[\"Road\"", "[\"Ro\\ud800ad\"", $"levels/level07.json: TerrainTypes[0]: {NotUnicode}" },
        { "tuning/transports.json", "\"Human\"", "\"\\udfffHuman\"", $"tuning/transports.json: Transports[0].TransportType: {NotUnicode}" },
        { "tuning/unlocks.json", "{", "{\"\\udc00\": 1, ", "tuning/unlocks.json: a field name is not valid Unicode (a lone surrogate such as \\ud800)" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_content_file_too_large_or_not_unicode_text_is_a_fault_naming_the_file(string file, string find, string replace, string fault)
    {
        using var content = RepoContent.Copy();
        var path = Path.Combine(content.Root, file);
        var text = File.ReadAllText(path);
        // Leading spaces are legal in JSON, so the text would still parse and only its size is
        // wrong. One byte over the limit is enough, since the spaces alone already exceed it.
        if (find == "HUGE") File.WriteAllText(path, new string(' ', ContentReader.MaxFileBytes + 1) + text);
        else if (find == "BYTES") File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(text[..20]), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes(text[20..])]);
        else
        {
            // Changes the first match only, so the fault has a known place such as
            // TerrainTypes[0]. The assertion stops a row whose text is no longer in the file, with
            // that text as the message.
            var at = text.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, find);
            File.WriteAllText(path, string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length)));
        }

        // Other faults may follow from a damaged file, so only the one that names it is required.
        Assert.Contains(fault, ContentValidator.ValidateAll(content.Root).Faults.Select(f => f.ToString()));
        // The game loads the same folder without an exception; it refuses or replaces what is damaged as for any fault.
        GameContent.Load(Runtime, content.Root);
    }

    [Fact]
    public void A_level_or_an_array_longer_than_its_bound_is_a_fault()
    {
        // One entry over the limit: 5001 roads. The entries and the other fields are valid, so the
        // length is the only thing left to report, and the exact list shows that it is reported
        // once.
        var roads = string.Join(", ", Enumerable.Repeat("\"Road\"", LevelFiles.MaxPieces + 1));
        var level = LevelFiles.Parse($$"""{ "TerrainTypes": [{{roads}}], "TransportTypes": ["Car"], "BotData": { "_minPause": 1, "_maxPause": 2, "_minLevel": 0, "_maxLevel": 1, "_chanceTrue": 50 } }""", "levels/level07.json");

        Assert.Equal(["levels/level07.json: TerrainTypes: holds 5001 entries, more than the 5000 it may have"], level.LoadFaults.Select(f => f.ToString()));
    }

    [Fact]
    public void A_file_of_many_faults_lists_a_bounded_number()
    {
        // A thousand unknown fields, f0 to f999, would each bring a fault of their own, far past
        // the 200 that are listed.
        var fields = string.Join(", ", Enumerable.Range(0, 1000).Select(i => $"\"f{i}\": 1"));
        var faults = LevelFiles.Parse($"{{ {fields} }}", "levels/level07.json").LoadFaults;

        // The extra one is the closing line: 200 faults are kept, and the 201st entry says that
        // the rest were left out.
        Assert.Equal(ContentReader.MaxFaultsListed + 1, faults.Count);
        Assert.Equal("levels/level07.json: more than 200 faults; the rest are left out", faults[^1].ToString());
    }
}
