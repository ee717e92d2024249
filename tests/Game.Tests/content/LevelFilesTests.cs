
/*
 * Checks how level files and the list that names them are read, and how faults are worded. The
 * first class parses single levels from strings made by its Level helper, passing a path that
 * serves only to name the level and its faults. The second works on a temporary content copy,
 * because the list reader looks up the listed files on disk. In both, reading goes on past a bad
 * entry: what is usable is kept, and the faults are collected beside it.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Content;

public sealed class LevelFilesTests
{
    /// <summary>
    /// Nothing is read from this path in these tests. It supplies the file part of each fault, and
    /// the level's name is its file name without the extension.
    /// </summary>
    private const string File07 = "levels/level07.json";

    /// <summary>
    /// The defaults form a valid level, so a test replaces just the part it wants to spoil.
    /// Arguments are raw JSON, which lets a case pass a wrong type. The extra text lands after
    /// BotData inside the object and must therefore begin with a comma.
    /// </summary>
    private static string Level(
        string terrains = """["Road", "Road", "Stair", "Water"]""",
        string transports = """["Human", "Car", "Ship"]""",
        string bots = """{ "_minPause": 0.5, "_maxPause": 1.5, "_minLevel": 1, "_maxLevel": 3, "_chanceTrue": 70 }""",
        string extra = "") =>
        $$"""{ "TerrainTypes": {{terrains}}, "TransportTypes": {{transports}}, "BotData": {{bots}}{{extra}} }""";

    [Fact]
    public void A_good_level_is_read_with_its_name_and_source()
    {
        // The trailing comment shows that // comments are accepted in level files.
        var level = LevelFiles.Parse(Level() + " // trailing comment", File07);

        Assert.Empty(level.LoadFaults);
        Assert.Equal([ETerrainType.Road, ETerrainType.Road, ETerrainType.Stair, ETerrainType.Water], level.TerrainTypes);
        Assert.Equal([ETransportType.Human, ETransportType.Car, ETransportType.Ship], level.TransportTypes);
        Assert.Equal((0.5f, 1.5f, 1, 3, 70f), (level.BotData.MinPause, level.BotData.MaxPause, level.BotData.MinLevel, level.BotData.MaxLevel, level.BotData.ChanceTrue));
        Assert.Equal("level07", level.Name);
        Assert.Equal("levels/level07.json", level.Source);
    }

    /// <summary>
    /// The expected array is the complete fault list in order, so a case also proves that nothing
    /// else is reported. Bounds in the wrong order are blamed on the upper field. In the last Level
    /// row the repeated TerrainTypes is reported before the unknown Terrains, although Terrains
    /// stands first in the text. An empty TerrainTypes is no fault at this stage, as the row
    /// without BotData shows.
    /// </summary>
    public static TheoryData<string, string[]> BadLevels => new()
    {
        { Level(terrains: """["Road", "Road", "Stair", "Lava"]"""), ["levels/level07.json: TerrainTypes[3]: unknown terrain \"Lava\""] },
        { Level(terrains: """["road"]"""), ["levels/level07.json: TerrainTypes[0]: unknown terrain \"road\" (did you mean \"Road\"?)"] },
        { Level(terrains: "[3]"), ["levels/level07.json: TerrainTypes[0]: expected a terrain name, got the number 3"] },
        { Level(terrains: "\"Road\""), ["levels/level07.json: TerrainTypes: expected an array, got the text \"Road\""] },
        { Level(transports: """["Car", "Boat", "Car"]"""),
            ["levels/level07.json: TransportTypes[1]: unknown transport \"Boat\"", "levels/level07.json: TransportTypes[2]: transport \"Car\" listed twice (also at [0])"] },
        { Level(bots: """{ "_maxPause": 1.5, "_minLevel": 1, "_maxLevel": 3, "_chanceTrue": 70 }"""), ["levels/level07.json: BotData._minPause: missing field"] },
        { Level(bots: """{ "_minPause": 0.5, "_maxPause": 1.5, "_minLevel": 1.5, "_maxLevel": 3, "_chanceTrue": "high" }"""),
            ["levels/level07.json: BotData._minLevel: expected a whole number, got the number 1.5", "levels/level07.json: BotData._chanceTrue: expected a number, got the text \"high\""] },
        { Level(bots: """{ "_minPause": 2, "_maxPause": 1, "_minLevel": 3, "_maxLevel": 1, "_chanceTrue": 70 }"""),
            ["levels/level07.json: BotData._maxPause: must not be below _minPause (2), got 1", "levels/level07.json: BotData._maxLevel: must not be below _minLevel (3), got 1"] },
        { Level(bots: "[]"), ["levels/level07.json: BotData: expected an object, got an array"] },
        { """{ "TerrainTypes": [], "TransportTypes": ["Car"] }""", ["levels/level07.json: BotData: missing field"] },
        { Level(extra: """, "Terrains": [], "TerrainTypes": []"""),
            ["levels/level07.json: TerrainTypes: field given twice", "levels/level07.json: Terrains: unknown field"] },
        { "[]", ["levels/level07.json: expected an object, got an array"] },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Faults_name_the_file_and_the_field(string json, string[] expected)
    {
        var level = LevelFiles.Parse(json, File07);

        Assert.Equal(expected, level.LoadFaults.Select(f => f.ToString()));
    }

    [Fact]
    public void A_broken_file_is_reported_with_its_line_and_column()
    {
        var level = LevelFiles.Parse("{\n  \"TerrainTypes\": [\"Road\"]\n  \"TransportTypes\": []\n}", File07);

        var fault = Assert.Single(level.LoadFaults);
        Assert.Equal(("levels/level07.json", ""), (fault.File, fault.Field));
        // Only the start of the message is compared, because the text after the colon is not fixed
        // by this test.
        Assert.StartsWith("not valid JSON at line 3, column 3:", fault.Message);
    }

    [Fact]
    public void Unknown_entries_are_left_out_and_the_rest_is_kept()
    {
        var level = LevelFiles.Parse(Level(terrains: """["Road", "Lava", "Sand"]"""), File07);

        // Sand moves from index 2 to index 1 once Lava is dropped, so positions in the parsed
        // level can differ from those in the file, which is what fault texts quote.
        Assert.Equal([ETerrainType.Road, ETerrainType.Sand], level.TerrainTypes);
        Assert.Single(level.LoadFaults);
    }

    [Fact]
    public void The_pause_is_drawn_within_its_bounds_from_the_given_source()
    {
        var bots = new BotData(0.5f, 1.5f, 0, 2, 50f);
        var random = new RandomSource(3);

        var pauses = Enumerable.Range(0, 500).Select(_ => bots.Pause(random)).ToList();

        Assert.All(pauses, p => Assert.InRange(p, 0.5f, 1.5f));
        // The range check alone would accept a constant pause. The bounds are 1 second apart, so a
        // spread above 0.8 over 500 draws shows that most of the range is used.
        Assert.True(pauses.Max() - pauses.Min() > 0.8f);
        // Equal bounds are allowed and give exactly that value.
        Assert.Equal(0.5f, new BotData(0.5f, 0.5f, 0, 2, 50f).Pause(random));
    }
}

public sealed class LevelListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts from an unchanged copy and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly TempContent _content = RepoContent.Copy();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_shipped_list_loads_every_level_in_order()
    {
        var set = LevelFiles.LoadAll(_content.Root);

        Assert.Empty(set.Faults);
        // The expected names are built from the count as level01, level02 and so on, so a gap in
        // the numbering or two swapped entries fails.
        Assert.Equal(Enumerable.Range(1, set.Levels.Count).Select(i => $"level{i:00}"), set.Levels.Select(l => l.Name));
    }

    [Fact]
    public void An_empty_list_is_reported_clearly()
    {
        _content.Write(ContentPaths.LevelList, """{ "Levels": [] }""");

        var set = LevelFiles.LoadAll(_content.Root);
        var report = ContentValidator.ValidateAll(_content.Root);

        Assert.Empty(set.Levels);
        Assert.Equal(["levels/levels.json: Levels: the level list is empty; the game needs at least one level"], set.Faults.Select(f => f.ToString()));
        Assert.False(report.IsClean);
        // The unlock schedule is checked against the levels, yet an empty list must not make it,
        // or another file, look faulty as well.
        Assert.Equal(["levels/levels.json"], report.FaultyFiles);
    }

    [Fact]
    public void A_missing_list_file_is_reported()
    {
        _content.Delete(ContentPaths.LevelList);

        var set = LevelFiles.LoadAll(_content.Root);

        Assert.Equal(["levels/levels.json: file not found"], set.Faults.Select(f => f.ToString()));
    }

    [Fact]
    public void Bad_entries_are_reported_and_every_listed_file_keeps_its_place()
    {
        // The six entries cover a good name, a missing file, a path, a number, a repeat and
        // another good name, at indexes 0 to 5.
        _content.Write(ContentPaths.LevelList, """{ "Levels": ["level01.json", "gone.json", "../level02.json", 7, "level01.json", "level03.json"] }""");
        _content.Write("levels/level01.json", Level(terrains: """["Road", "Lava"]"""));

        var set = LevelFiles.LoadAll(_content.Root);

        Assert.Equal(
        [
            "levels/levels.json: Levels[2]: \"../level02.json\" must be the name of a .json file in levels/",
            "levels/levels.json: Levels[3]: expected a text, got the number 7",
            "levels/levels.json: Levels[4]: \"level01.json\" is listed twice (also at Levels[0])",
        ], set.Faults.Select(f => f.ToString()));
        // A path, a non-text and a repeat are dropped, but a missing file still yields a level, so
        // those after it do not move up. List entry 5 becomes level 2 here because entries 2 to 4
        // are gone.
        Assert.Equal(["level01", "gone", "level03"], set.Levels.Select(l => l.Name));
        Assert.Equal(["levels/level01.json: TerrainTypes[1]: unknown terrain \"Lava\""], set.Levels[0].LoadFaults.Select(f => f.ToString()));
        // This fault sits on the level and not in set.Faults, though its text names the list file.
        // Code that looks only at the set's own faults would miss it.
        Assert.Equal(["levels/levels.json: Levels[1]: file \"gone.json\" not found in levels/"], set.Levels[1].LoadFaults.Select(f => f.ToString()));
        Assert.Empty(set.Levels[2].LoadFaults);
    }

    /// <summary>
    /// Everything but the terrains is valid and fixed, so a fault in a level written with this can
    /// come only from the terrains.
    /// </summary>
    private static string Level(string terrains) =>
        $$"""{ "TerrainTypes": {{terrains}}, "TransportTypes": ["Human", "Car"], "BotData": { "_minPause": 1, "_maxPause": 2, "_minLevel": 0, "_maxLevel": 1, "_chanceTrue": 50 } }""";
}
