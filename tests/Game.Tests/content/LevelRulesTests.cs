/*
 * Checks the rules that decide whether a level can be finished, and the warnings for bot values
 * that are merely clamped. Most cases build a LevelData in memory and check it against the shipped
 * piece, transport and tuning tables, which are loaded once and shared. Tests that alter a table
 * write it to a per-test temporary copy and load or validate from there, so the shared tables keep
 * their shipped values. Faults and warnings are compared as complete texts, including file and
 * field.
 */
using System.Text.Json.Nodes;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Content;

// Inside the namespace, so the enum members win over the transport classes of the same names.
using static TerraRace.Game.GameFlow.ETerrainType;
using static TerraRace.Game.Transports.ETransportType;

/// <summary>The rules that keep a level playable to a finish, and the values the game only clamps, on a table of bad levels.</summary>
public sealed class LevelRulesTests : IDisposable
{
    /// <summary>
    /// These come from the repository content and not from _content, so a test that rewrites a
    /// table must load its own catalog to see the change.
    /// </summary>
    private static readonly PieceCatalog s_pieces = PieceCatalog.Load(RepoContent.Root);
    private static readonly TransportCatalog s_transports = TransportCatalog.Load(RepoContent.Root);
    private static readonly VehicleTuningTable s_tuning = VehicleTuningTable.Load(RepoContent.Root);
    private readonly TempContent _content = RepoContent.Copy();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The default bots lie inside every bound checked here: pauses of 1 to 2 seconds, levels 0 to
    /// 1 and a chance of 50. A case that passes no bots therefore cannot be faulted or warned about
    /// because of them.
    /// </summary>
    private static LevelData Level(ETerrainType[] terrains, ETransportType[] transports, BotData? bots = null) =>
        new() { TerrainTypes = terrains, TransportTypes = transports, Name = "level07", Source = "levels/level07.json", BotData = bots ?? new BotData(1f, 2f, 0, 1, 50f) };

    /// <summary>
    /// A row holds the reason shown on failure, the level, the one expected fault and the one
    /// expected warning; null means there must be none. Limits are tested on both sides: 2000
    /// pieces pass and 2001 do not, a chance of 100 is silent and 150 warns. A piece needs only one
    /// offered transport that crosses it, so the Car does not spoil the climbing level that Human
    /// can finish.
    /// </summary>
    public static TheoryData<string, LevelData, string?, string?> BadLevels => new()
    {
        {
            "the hang-glider stops on a helipad", Level([Road, Heli, Road], [Car, Deltaplan]),
            "levels/level07.json: TerrainTypes[1]: level \"level07\": no offered transport crosses piece \"Heli\" (Heli): Deltaplan stops on it; it needs one of Helicopter", null
        },
        { "the helicopter crosses it", Level([Road, Heli, Road], [Car, Helicopter]), null, null },
        { "wheels on a wall the runner alone climbs", Level([Road, Climbing, Road], [Car, Human]), null, null },
        { "two thousand pieces is the most", Level([.. Enumerable.Repeat(Road, LevelRules.MaxPieces)], [Car]), null, null },
        { "one more is too many", Level([.. Enumerable.Repeat(Road, LevelRules.MaxPieces + 1)], [Car]), "levels/level07.json: TerrainTypes: 2001 pieces; a level holds at most 2000", null },
        { "bots that wait a minute", Level([Road], [Car], new BotData(1f, 60f, 0, 1, 50f)), "levels/level07.json: BotData._maxPause: bots would wait 60 s before a switch; at most 30", null },
        { "no pieces at all", Level([], [Car]), null, "levels/level07.json: TerrainTypes: the level has no pieces: the finish line follows the start at once" },
        { "a chance of 150", Level([Road], [Car], new BotData(1f, 2f, 0, 1, 150f)), null, "levels/level07.json: BotData._chanceTrue: 150 is outside 0 to 100 percent; taken as 100 (bots always keep the right transport)" },
        { "a chance of -3", Level([Road], [Car], new BotData(1f, 2f, 0, 1, -3f)), null, "levels/level07.json: BotData._chanceTrue: -3 is outside 0 to 100 percent; bots never keep the right transport (at 0 they still keep it 1 time in 100)" },
        { "a chance of 100", Level([Road], [Car], new BotData(1f, 2f, 0, 1, 100f)), null, null },
        { "bots at level 999", Level([Road], [Car], new BotData(1f, 2f, 0, 999, 50f)), null, "levels/level07.json: BotData._maxLevel: 999 is above the top upgrade level of the offered transports (5); bots get at most that" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_is_refused_only_for_what_keeps_it_from_a_finish_and_warned_of_what_is_clamped(string why, LevelData level, string? fault, string? warning)
    {
        // Faults and warnings come from separate calls. A value that gets clamped must appear only
        // among the warnings, so the level stays playable.
        var faults = ContentValidator.CheckLevel(level, s_pieces, s_transports).Select(f => f.ToString()).ToArray();
        var warnings = LevelRules.Warnings(level, s_tuning).Select(f => f.ToString()).ToArray();

        // SequenceEqual with a single element also rejects additional faults, and the message
        // prints the ones actually found.
        Assert.True(fault is null ? faults.Length == 0 : faults.SequenceEqual([fault]), $"{why}: {string.Join(" | ", faults)}");
        Assert.True(warning is null ? warnings.Length == 0 : warnings.SequenceEqual([warning]), $"{why}: {string.Join(" | ", warnings)}");
    }

    /// <summary>
    /// The ground is an EObstacleType, a different enum from the ETerrainType of the pieces, though
    /// they share names such as Road and Heli. It is written in full because a bare Road here means
    /// the terrain.
    /// </summary>
    [Theory]
    [InlineData(ETransportType.Human, EObstacleType.Ladder, true)]
    [InlineData(ETransportType.Human, EObstacleType.Heli, false)]
    [InlineData(ETransportType.Deltaplan, EObstacleType.Road, true)]
    [InlineData(ETransportType.Deltaplan, EObstacleType.Heli, false)]
    [InlineData(ETransportType.Bur, EObstacleType.Burr, true)]
    [InlineData(ETransportType.Car, EObstacleType.Water, false)]
    [InlineData(ETransportType.Byke, EObstacleType.Bridge, true)]
    [InlineData(ETransportType.Train, EObstacleType.Sand, true)]
    [InlineData(ETransportType.Helicopter, EObstacleType.Ladder, true)]
    public void A_transport_crosses_the_ground_it_keeps_moving_on(ETransportType transport, EObstacleType ground, bool crosses) =>
        Assert.Equal(crosses, LevelRules.Crosses(s_transports, transport, ground));

    // The home ground a designer gives a transport is what the rules take it across, beside what its kind takes more slowly.
    [Theory]
    [InlineData("Deltaplan", new[] { "Road", "Heli" }, ETerrainType.Heli, null)]
    [InlineData("Buggy", new[] { "Road" }, ETerrainType.Sand, "levels/level07.json: TerrainTypes[1]: level \"level07\": no offered transport crosses piece \"Sand\" (Sand): Buggy stops on it; it needs one of Car, Byke, Bur, Bycicle")]
    public void The_home_ground_in_the_transport_table_decides_what_a_transport_crosses(string transport, string[] homeGround, ETerrainType piece, string? fault)
    {
        // The shipped table is edited as a JSON tree, so everything except one record's home
        // ground stays as shipped.
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, ContentPaths.Transports)))!;
        var record = table["Transports"]!.AsArray().Single(r => (string?)r!["TransportType"] == transport)!;
        // The list is replaced, not extended. Deltaplan gains Heli, while Buggy is left with Road
        // alone and so loses the Sand piece.
        record["HomeGround"] = new JsonArray([.. homeGround.Select(g => JsonValue.Create(g))]);
        _content.Write(ContentPaths.Transports, table.ToJsonString());
        var transports = TransportCatalog.Load(_content.Root);
        // Human is offered too but does not cross the middle piece, so the outcome depends on the
        // transport whose record was changed.
        var level = Level([Road, piece, Road], [Human, Enum.Parse<ETransportType>(transport)]);

        var withShipped = ContentValidator.CheckLevel(level, s_pieces, s_transports).Select(f => f.ToString()).ToArray();
        var withChanged = ContentValidator.CheckLevel(level, s_pieces, transports).Select(f => f.ToString()).ToArray();

        Assert.Empty(transports.Faults);
        // The same level is judged with both tables, and a different result proves that the edited
        // home ground decides it. For Deltaplan, the fault given by the shipped table disappears.
        Assert.NotEqual(withShipped, withChanged);
        Assert.Equal(fault is null ? [] : [fault], withChanged);
    }

    [Fact]
    public void A_start_piece_of_a_huge_length_is_a_fault_of_the_piece_table()
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, ContentPaths.Pieces)))!;
        // Both lengths are raised together, so the start piece and its first volume end up equally
        // long and the size itself is what gets reported.
        table["Start"]!["Length"] = 1e30;
        table["Start"]!["Volumes"]![0]!["Length"] = 1e30;
        _content.Write(ContentPaths.Pieces, table.ToJsonString());

        var report = ContentValidator.ValidateAll(_content.Root);

        var faults = report.Faults.Select(f => f.ToString()).ToArray();
        // The value is outside 6 to 200, and the second fault follows from the first: a start
        // piece that fails its check is not usable. Other faults are tolerated here.
        Assert.Contains("tuning/pieces.json: Start.Length: must be from 6 to 200, got 1E+30", faults);
        Assert.Contains("tuning/pieces.json: Start: no usable start piece", faults);
    }

    [Fact]
    public void An_empty_piece_table_is_one_fault()
    {
        _content.Write(ContentPaths.Pieces, "");

        var report = ContentValidator.ValidateAll(_content.Root);

        // The comparison covers the whole report, so the checks that depend on pieces must add no
        // faults of their own when the table is empty.
        Assert.Equal(["tuning/pieces.json: the file is empty; it must give the start and finish pieces and the pieces of every terrain kind"], report.Faults.Select(f => f.ToString()));
    }
}
