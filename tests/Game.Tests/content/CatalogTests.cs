/*
 * Parses the shipped piece and transport tables, mostly after an edit to the JSON tree, and checks
 * that the catalogs report a fault by its path and carry on with the rest. Both classes take the
 * same route: Shipped gives a tree, a delegate picked by name from s_breakages damages it, Parse
 * reads the serialised text, and Faults is compared with the line in Breakages. Edits address
 * records by position, so reordering a shipped table changes what they hit. Undamaged tables are
 * read too, to pin down the values they hold.
 */
using System.Text.Json.Nodes;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Content;

/// <summary>
/// Covers PieceCatalog. The fault lists are compared whole, so a second message that merely follows
/// from the first fault also fails a test.
/// </summary>
public sealed class PieceCatalogTests
{
    /// <summary>
    /// Reads and parses the file again on each call, so a test can edit its tree without the next
    /// one seeing the damage.
    /// </summary>
    private static JsonNode Shipped() => JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, ContentPaths.Pieces)))!;

    // Pieces[5] is the stair, a kind with a single variant of length 8.
    private static readonly Dictionary<string, Action<JsonNode>> s_breakages = new()
    {
        ["unknown obstacle"] = d => d["Pieces"]![5]!["Variants"]![0]!["Volumes"]![0]!["ObstacleType"] = "Swamp",
        ["bad colour"] = d => d["Pieces"]![5]!["Variants"]![0]!["Look"]!["Colors"]!["stone"] = "beige",
        ["unknown shape"] = d => d["Pieces"]![5]!["Variants"]![0]!["Look"]!["Shapes"]!.AsArray().Add("lava"),
        ["volume too long"] = d => d["Pieces"]![5]!["Variants"]![0]!["Volumes"]![0]!["Length"] = 9,
        ["too narrow"] = d => d["Pieces"]![5]!["Variants"]![0]!["Width"] = 6,
        ["no length"] = d => d["Pieces"]![5]!["Variants"]![0]!["Length"] = 0,
        ["no transports"] = d => d["Pieces"]![5]!["Variants"]![0]!["Volumes"]![0]!["TransportTypes"] = new JsonArray(),
        ["breakable as text"] = d => d["Pieces"]![5]!["Variants"]![0]!["Breakable"] = "no",
        ["no look"] = d => d["Pieces"]![5]!["Variants"]![0]!.AsObject().Remove("Look"),
    };

    /// <summary>
    /// The first string must be a key of s_breakages: the row carries only text, and the test looks
    /// the edit up by that name. The expected line holds the numbers worked out from the edit. For
    /// example, the stair's volume starts at 0, so Length 9 makes it end at 9, one past the piece's
    /// length of 8.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "unknown obstacle", "tuning/pieces.json: Pieces[5].Variants[0].Volumes[0].ObstacleType: unknown obstacle type \"Swamp\"" },
        { "bad colour", "tuning/pieces.json: Pieces[5].Variants[0].Look.Colors.stone: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"beige\"" },
        { "unknown shape", "tuning/pieces.json: Pieces[5].Variants[0].Look.Shapes[1]: unknown shape \"lava\"" },
        { "volume too long", "tuning/pieces.json: Pieces[5].Variants[0].Volumes[0].Length: the volume ends at 9, beyond the piece's length 8" },
        { "too narrow", "tuning/pieces.json: Pieces[5].Variants[0].Width: must be at least 12 for four racers side by side, got 6" },
        { "no length", "tuning/pieces.json: Pieces[5].Variants[0].Length: must be from 6 to 200, got 0" },
        { "no transports", "tuning/pieces.json: Pieces[5].Variants[0].Volumes[0].TransportTypes: needs at least one transport, most preferred first" },
        { "breakable as text", "tuning/pieces.json: Pieces[5].Variants[0].Breakable: expected true or false, got the text \"no\"" },
        { "no look", "tuning/pieces.json: Pieces[5].Variants[0].Look: missing field" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_faulty_variant_is_reported_by_field_and_left_out(string breakage, string expected)
    {
        var doc = Shipped();
        s_breakages[breakage](doc);

        var catalog = PieceCatalog.Parse(doc.ToJsonString());

        // Exactly one line is expected. Setting Length to 0, for instance, must not also bring a
        // complaint that the volume now ends beyond the piece.
        Assert.Equal([expected], catalog.Faults.Select(f => f.ToString()));
        Assert.Null(catalog.Find(ETerrainType.Stair));
        // The kind stays listed although Find gives null, which lets a caller tell a faulty entry
        // from one that is absent.
        Assert.True(catalog.IsListed(ETerrainType.Stair));
        // The shipped table has 29 kinds. The stair loses its single variant and drops out,
        // leaving 28.
        Assert.Equal(28, catalog.Pieces.Count);
    }

    [Fact]
    public void A_second_entry_for_a_kind_or_a_reused_name_is_reported()
    {
        var doc = Shipped();
        // Entry 6 now claims a kind that entry 5 already has, while entry 7 keeps its own kind and
        // only borrows the variant name. The two edits therefore trip two separate rules, and the
        // faults come in table order.
        doc["Pieces"]![6]!["TerrainType"] = "Stair";
        doc["Pieces"]![7]!["Variants"]![0]!["Name"] = "Stair";

        var catalog = PieceCatalog.Parse(doc.ToJsonString());

        Assert.Equal(
        [
            "tuning/pieces.json: Pieces[6].TerrainType: terrain \"Stair\" has a second entry (the first is Pieces[5])",
            "tuning/pieces.json: Pieces[7].Variants[0].Name: \"Stair\" is also the name of Pieces[5].Variants[0]",
        ], catalog.Faults.Select(f => f.ToString()));
        // The first entry wins: a duplicate further down does not replace or remove the stair read
        // from Pieces[5].
        Assert.Equal("Stair", catalog.Find(ETerrainType.Stair)!.Variants[0].Name);
    }

    [Fact]
    public void The_start_and_finish_pieces_are_required()
    {
        var doc = Shipped();
        doc.AsObject().Remove("Finish");

        var catalog = PieceCatalog.Parse(doc.ToJsonString());

        Assert.Equal(["tuning/pieces.json: Finish: missing field"], catalog.Faults.Select(f => f.ToString()));
        // A missing Finish leaves that property null but does not stop the parse, so Start is
        // still there.
        Assert.Null(catalog.Finish);
        Assert.NotNull(catalog.Start);
    }

    [Fact]
    public void A_variant_is_read_with_its_volumes_and_look()
    {
        var catalog = PieceCatalog.Parse(Shipped().ToJsonString());

        var sandEnd = Assert.Single(catalog.Find(ETerrainType.SandEnd)!.Variants);

        Assert.Equal((8f, 0f, 12f, false), (sandEnd.Length, sandEnd.Rise, sandEnd.Width, sandEnd.Breakable));
        Assert.Equal([EObstacleType.Sand, EObstacleType.Road], sandEnd.Volumes.Select(v => v.ObstacleType));
        // The volumes lie end to end: 0 to 4 is sand and 4 to 8 is road, which fills the piece's
        // length of 8.
        Assert.Equal([(0f, 4f), (4f, 4f)], sandEnd.Volumes.Select(v => (v.Start, v.Length)));
        // The list runs from most preferred to least, so the first place matters and not just
        // membership.
        Assert.Equal(ETransportType.Buggy, sandEnd.Volumes[0].TransportTypes[0]);
        Assert.Equal("#E8C872", sandEnd.Look.Colors["sand"]);
        Assert.Contains("sand-dunes", sandEnd.Look.Shapes);
    }
}

/// <summary>
/// Covers TransportCatalog, where a faulty record is dropped on its own and the other ten remain
/// usable.
/// </summary>
public sealed class TransportCatalogTests
{
    private static JsonNode Shipped() => JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, ContentPaths.Transports)))!;

    /// <summary>
    /// The edits rely on the shipped order: record 0 is Human, 1 is Car, 2 is Ship and 3 is
    /// Helicopter.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonNode>> s_breakages = new()
    {
        ["second record"] = d => d["Transports"]![1]!["TransportType"] = "Human",
        ["unknown field"] = d => d["Transports"]![2]!["Colour"] = "red",
        ["no home ground"] = d => d["Transports"]![0]!["HomeGround"] = new JsonArray(),
        ["no template"] = d => d["Transports"]![3]!.AsObject().Remove("Template"),
        ["shared template"] = d => d["Transports"]![1]!["Template"] = "Human",
    };

    /// <summary>
    /// The third value is the transport that can no longer be found. In the "second record" row
    /// that is Car, not Human: record 1 was Car before it was renamed, and the first Human record
    /// stays valid.
    /// </summary>
    public static TheoryData<string, string, ETransportType> Breakages => new()
    {
        { "second record", "tuning/transports.json: Transports[1].TransportType: transport \"Human\" has a second record (the first is Transports[0])", ETransportType.Car },
        { "unknown field", "tuning/transports.json: Transports[2].Colour: unknown field", ETransportType.Ship },
        { "no home ground", "tuning/transports.json: Transports[0].HomeGround: needs at least one obstacle type", ETransportType.Human },
        { "no template", "tuning/transports.json: Transports[3].Template: missing field", ETransportType.Helicopter },
        { "shared template", "tuning/transports.json: Transports[1].Template: template \"Human\" is also used by Transports[0]", ETransportType.Car },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_faulty_record_is_reported_by_field_and_left_out(string breakage, string expected, ETransportType lost)
    {
        var doc = Shipped();
        s_breakages[breakage](doc);

        var catalog = TransportCatalog.Parse(doc.ToJsonString());

        Assert.Equal([expected], catalog.Faults.Select(f => f.ToString()));
        Assert.Null(catalog.Find(lost));
        // Eleven transports are shipped and one is lost, so ten remain. In the "shared template"
        // row this shows that the earlier user of the template is kept.
        Assert.Equal(10, catalog.Transports.Count);
    }

    [Fact]
    public void An_older_table_with_the_retired_family_and_look_fields_is_still_read()
    {
        var doc = Shipped();
        foreach (var record in doc["Transports"]!.AsArray())
        {
            // Family and Look are accepted and ignored by name, unlike the unknown "Colour" field,
            // which costs its record. Their values here are arbitrary text, so the catalog cannot
            // be relying on them.
            record!["Family"] = "Wheeled";
            record["Look"] = "as it was";
        }

        var catalog = TransportCatalog.Parse(doc.ToJsonString());

        Assert.Empty(catalog.Faults);
        // One record per enum member means that the extra fields cost no transport its place.
        Assert.Equal(Enum.GetValues<ETransportType>().Length, catalog.Transports.Count);
    }

    [Fact]
    public void Every_transport_has_its_own_template()
    {
        var catalog = TransportCatalog.Parse(Shipped().ToJsonString());

        Assert.Empty(catalog.Faults);
        // Compares each template with the enum member's own name. Enum names differ from one
        // another, so this also proves that the templates do. A new member without a record fails
        // here, because Find gives null.
        Assert.Equal(Enum.GetValues<ETransportType>().Select(t => t.ToString()), Enum.GetValues<ETransportType>().Select(t => catalog.Find(t)!.Template));
        Assert.Equal([EObstacleType.Road, EObstacleType.Burr], catalog.Find(ETransportType.Bur)!.HomeGround);
    }
}
