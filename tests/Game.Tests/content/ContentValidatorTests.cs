/*
 * Tests ContentValidator at three levels: ValidateAll over a content folder, CheckLevel on a
 * single level against the piece and transport catalogs, and CanStart, which logs the faults and
 * answers yes or no. Most level tests build a LevelData in memory with Level and pass it through
 * Check, which returns the fault lines as text. Tests that need a gap in a table parse an edited
 * tree and hand that catalog to Check in place of the shipped one. Comparisons are mostly of whole
 * lists, so the order and number of faults count as well.
 */
using System.Text.Json.Nodes;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;
namespace TerraRace.Game.Tests.Content;

// Inside the namespace, so the enum members win over the transport classes of the same names.
using static TerraRace.Game.GameFlow.ETerrainType;
using static TerraRace.Game.Transports.ETransportType;

/// <summary>
/// xUnit creates a new instance for each test, so a test that writes to _content has its own copy,
/// which Dispose removes afterwards. The two catalogs are read from the repository folder and do
/// not see those edits.
/// </summary>
public sealed class ContentValidatorTests : IDisposable
{
    private readonly TempContent _content = RepoContent.Copy();
    private readonly PieceCatalog _pieces = PieceCatalog.Load(RepoContent.Root);
    private readonly TransportCatalog _transports = TransportCatalog.Load(RepoContent.Root);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Skips the file parser, so the level carries no load faults and what Check returns comes from
    /// the cross-check. Source supplies the path at the front of the fault lines.
    /// </summary>
    private static LevelData Level(ETerrainType[] terrains, ETransportType[] transports) =>
        new() { TerrainTypes = terrains, TransportTypes = transports, Name = "level07", Source = "levels/level07.json", BotData = new BotData(1f, 2f, 0, 1, 50f) };

    /// <summary>
    /// A catalog left out means the shipped one, so a test names only the table it has changed.
    /// </summary>
    private string[] Check(LevelData level, PieceCatalog? pieces = null, TransportCatalog? transports = null) =>
        ContentValidator.CheckLevel(level, pieces ?? _pieces, transports ?? _transports).Select(f => f.ToString()).ToArray();

    [Fact]
    public void The_shipped_content_validates_clean()
    {
        var report = ContentValidator.ValidateAll(RepoContent.Root);

        Assert.Empty(report.Faults);
        Assert.True(report.IsClean);
        // 29 kinds of terrain and 11 transports are exact and must be updated when content is
        // added. The level count below is only a lower limit.
        Assert.Equal((29, 11), (report.TerrainKindCount, report.TransportCount));
        Assert.True(report.LevelCount >= 20);
        Assert.EndsWith("No faults.", report.Summary);
    }

    [Fact]
    public void A_broken_level_file_is_named_with_its_field()
    {
        var level07 = JsonNode.Parse(File.ReadAllText(Path.Combine(_content.Root, "levels/level07.json")))!;
        level07["TerrainTypes"]![3] = "Lava";
        _content.Write("levels/level07.json", level07.ToJsonString());

        var report = ContentValidator.ValidateAll(_content.Root);

        // One bad entry gives one line, with no further fault about the level that results from
        // it.
        Assert.Equal(["levels/level07.json: TerrainTypes[3]: unknown terrain \"Lava\""], report.Faults.Select(f => f.ToString()));
        Assert.Equal(["levels/level07.json"], report.FaultyFiles);
        Assert.EndsWith("1 fault in 1 file: levels/level07.json", report.Summary);
    }

    [Fact]
    public void A_level_without_transports_is_refused() =>
        Assert.Equal(["levels/level07.json: TransportTypes: the level offers no transport"], Check(Level([], [])).Take(1));

    [Fact]
    public void A_transport_without_a_record_is_named()
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, ContentPaths.Transports)))!;
        doc["Transports"]!.AsArray().RemoveAt(10); // the kayak
        var transports = TransportCatalog.Parse(doc.ToJsonString());

        // The missing record is the only fault: the pool pieces are not reported as unsuitable on
        // top of it.
        Assert.Equal(["levels/level07.json: TransportTypes[1]: no record for transport \"Kayak\" in tuning/transports.json"],
            Check(Level([Road, Pool_Start, Pool, Pool_End], [Car, Kayak]), transports: transports));
    }

    [Fact]
    public void A_terrain_without_a_piece_is_named_and_road_and_water_end_are_always_needed()
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, ContentPaths.Pieces)))!;
        var kinds = doc["Pieces"]!.AsArray();
        // The higher index goes first. Removing entry 4 before it would move Ladder from 28 to 27.
        kinds.RemoveAt(28); // Ladder
        kinds.RemoveAt(4); // WaterEnd
        var pieces = PieceCatalog.Parse(doc.ToJsonString());

        // WaterEnd is reported although this level has no water, and against the piece table, not
        // the level. Ladder is reported against the level that uses it.
        Assert.Equal(
        [
            "tuning/pieces.json: Pieces: no entry for terrain \"WaterEnd\", which every track needs",
            "levels/level07.json: TerrainTypes[1]: no piece for terrain \"Ladder\" in tuning/pieces.json",
        ], Check(Level([Road, Ladder, Road], [ETransportType.Human, Car]), pieces));
    }

    [Fact]
    public void A_piece_that_no_offered_transport_suits_is_named() =>
        Assert.Equal(["levels/level07.json: TerrainTypes[2]: no offered transport suits piece \"Box\" (Burr; it needs one of Bur)"],
            Check(Level([Road, Stair, Box, Box], [ETransportType.Human, Car])));

    [Fact]
    public void The_closing_piece_and_the_run_out_must_be_passable_too() =>
        Assert.Equal(
        [
            "levels/level07.json: TerrainTypes[0]: the WaterEnd piece closing this water: no offered transport suits piece \"WaterEnd\" (Road; it needs one of Car, Byke, Buggy, Bycicle, Bur, Human)",
            "levels/level07.json: TransportTypes: the finish: no offered transport suits piece \"Finish\" (Road; it needs one of Car, Byke, Buggy, Bycicle, Bur, Human)",
            "levels/level07.json: TransportTypes: the road run-out behind the finish: no offered transport suits piece \"Road\" (Road; it needs one of Car, Byke, Buggy, Bycicle, Bur, Human)",
            "levels/level07.json: TransportTypes: the road run-out behind the finish: no offered transport suits piece \"RoadLamps\" (Road; it needs one of Car, Byke, Buggy, Bycicle, Bur, Human)",
        ], Check(Level([Water], [Ship])));

    [Fact]
    public void An_unreadable_level_reports_only_why_it_could_not_be_read()
    {
        var level = LevelFiles.Parse("{ broken", "levels/level07.json");

        // The level that comes back has no usable lists, yet no fault about missing transports is
        // added to the parse error. Only the start of the line is compared, because the rest is
        // the JSON reader's wording.
        var fault = Assert.Single(Check(level));
        Assert.StartsWith("levels/level07.json: not valid JSON at line 1", fault);
    }

    [Fact]
    public void Load_faults_are_not_repeated_as_shifted_cross_check_faults()
    {
        var level = LevelFiles.Parse(
            """{ "TerrainTypes": ["Road", "Lava", "Stair"], "TransportTypes": ["Hovercraft", "Car"], "BotData": { "_minPause": 1, "_maxPause": 2, "_minLevel": 0, "_maxLevel": 1, "_chanceTrue": 50 } }""",
            "levels/level07.json");

        // Both lines keep the positions from the file. No cross-check fault follows that would
        // count places in lists already shortened by the dropped "Lava" and "Hovercraft".
        Assert.Equal(
        [
            "levels/level07.json: TerrainTypes[1]: unknown terrain \"Lava\"",
            "levels/level07.json: TransportTypes[0]: unknown transport \"Hovercraft\"",
        ], Check(level));
    }

    [Fact]
    public void Can_start_logs_the_same_lines_the_content_check_prints()
    {
        var level = Level([Road, Box], [ETransportType.Human, Car]);
        // CaptureLog keeps the entries readable for the last assertion. The data folder lies
        // inside the temporary copy; the runtime is closed when the method ends, before Dispose
        // removes that folder.
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = Path.Combine(_content.Root, "prefs"),
            LogToStandardError = false,
            CaptureLog = true,
        });

        var allowed = ContentValidator.CanStart(level, _pieces, _transports, runtime.Log);
        // Adding Bur, the one transport that Box needs, makes the same track startable.
        var good = ContentValidator.CanStart(Level([Road, Box], [ETransportType.Human, Car, Bur]), _pieces, _transports, runtime.Log);

        Assert.False(allowed);
        Assert.True(good);
        // The log is read after both calls, so finding just these two error lines also proves that
        // the startable level logged none.
        Assert.Equal(
        [
            "level07 cannot start: its content has 1 fault.",
            "levels/level07.json: TerrainTypes[1]: no offered transport suits piece \"Box\" (Burr; it needs one of Bur)",
        ], runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }
}
