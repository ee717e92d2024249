using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Tests.Screens;

public sealed class BGColorTests : GameTest
{
    /// <summary>
    /// The index is the level divided by 6, rounded down, modulo 5: 29 gives 4, 30 gives 5 and
    /// wraps to 0, and 61 gives 10, which also wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(29, 4)]
    [InlineData(30, 0)]
    [InlineData(61, 0)]
    public void The_theme_changes_every_six_levels_through_five_entries(int currentLevel, int expectedIndex) =>
        Assert.Equal(expectedIndex, BGColorController.ThemeIndex(currentLevel, 6));

    private static BGColorMatetial Theme(EBGColor color, string sky, params (EChangeColorObjectType Type, Material Material)[] records) => new()
    {
        BGColor = color,
        SkyBox = new SkyMaterial(sky, Color.White, Color.Black),
        bGMateialObjectTypes = [.. records.Select(r => new BGMateialObjectType { Type = r.Type, Material = r.Material })],
    };

    /// <summary>
    /// Every object begins with the same start material, so a different one afterwards can only
    /// come from the theme.
    /// </summary>
    private ChangeBGColor Scenery(string name, EChangeColorObjectType type, Material start)
    {
        var obj = Runtime.CreateObject(name);
        obj.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(System.Numerics.Vector3.One));
        obj.AddComponent<MeshRenderer>(r => r.Material = start);
        return obj.AddComponent<ChangeBGColor>(c => c._changeColorObjectType = type);
    }

    [Fact]
    public void The_level_counter_picks_the_entry_and_its_first_namesake_is_applied()
    {
        var start = new Material("start", Color.Gray);
        var firstRedGrass = new Material("red grass", Color.Red);
        var secondRedGrass = new Material("other red grass", Color.Red);
        var redTree = new Material("red tree", Color.Red);
        Runtime.RegisterScene("Themes", _ => { });
        Runtime.LoadSceneNow("Themes");
        // Counter 7 divided by 6 selects index 1, which is the second of the two Red entries.
        Prefs.SetInt(LevelController.CurrentLevelKey, 7); // level 8: entry 1
        var levelObject = Runtime.CreateObject("Level");
        var converter = levelObject.AddComponent<LevelDataConverter>();
        var level = levelObject.AddComponent<LevelController>(c =>
        {
            c.LevelsData = [new LevelData()];
            c.Bind(converter);
        });
        var grass = Scenery("grass", EChangeColorObjectType.Grass, start);
        var tree = Scenery("tree", EChangeColorObjectType.Tree, start);
        var backdrop = Scenery("backdrop", EChangeColorObjectType.BG, start);
        // The two Red entries differ in sky and grass, and only the first has a tree record, so
        // the scenery reveals which of them was applied.
        var first = Theme(EBGColor.Red, "first red", (EChangeColorObjectType.Grass, firstRedGrass), (EChangeColorObjectType.Tree, redTree));
        var second = Theme(EBGColor.Red, "second red", (EChangeColorObjectType.Grass, secondRedGrass));
        Runtime.CreateObject("Themes").AddComponent<BGColorController>(c =>
        {
            // Binding and filling in the callback of AddComponent gives the controller its parts
            // before it wakes.
            c.Bind(level);
            c._BGColorMatetials = [first, second, Theme(EBGColor.Green, "g"), Theme(EBGColor.Blue, "b"), Theme(EBGColor.Pink, "p")];
        });
        Runtime.Tick();

        // Entry 1 is the second Red entry; Init applies the first Red entry.
        Assert.Same(firstRedGrass, grass.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(redTree, tree.GetComponent<MeshRenderer>()!.Material);
        Assert.Null(backdrop.GetComponent<MeshRenderer>()!.Material); // no record for the backdrop: no material
        Assert.Same(first.SkyBox, Runtime.Graphics.Sky);
    }

    [Fact]
    public void The_shipped_theme_table_is_clean_and_covers_the_cycle_with_distinct_skies()
    {
        var table = ThemeTable.Load(RepoContent.Root);
        Assert.Empty(table.Faults);
        Assert.Equal(6, table.CountOfLevel);
        Assert.True(table.Themes.Count >= BGColorController.CycleLength);
        // The table may hold more themes than the cycle uses; only those within the cycle have to
        // differ.
        var cycle = table.Themes.Take(BGColorController.CycleLength).ToArray();
        // Colours must be distinct because an entry is applied by its colour and the first match
        // wins: a repeated colour would keep the later entry from ever being seen.
        Assert.Equal(cycle.Length, cycle.Select(t => t.BGColor).Distinct().Count());
        Assert.Equal(cycle.Length, cycle.Select(t => t.SkyTop).Distinct().Count());
        var materials = table.BuildMaterials();
        // One record each for grass, tree and backdrop; a missing record would leave such objects
        // without a material.
        Assert.All(materials, m => Assert.Equal(3, m.bGMateialObjectTypes.Count));
    }

    [Theory]
    [InlineData("""{ "CountOfLevel": 0, "Themes": [] }""", "CountOfLevel: must be at least 1")]
    [InlineData("""{ "CountOfLevel": 6, "Themes": [ { "BGColor": "Purple", "SkyTop": "#000000", "SkyBottom": "#000000", "Grass": "#000000", "Tree": "#000000", "BG": "#000000" } ] }""", "Themes[0].BGColor")]
    [InlineData("""{ "CountOfLevel": 6, "Themes": [ { "BGColor": "Green", "SkyTop": "blue", "SkyBottom": "#000000", "Grass": "#000000", "Tree": "#000000", "BG": "#000000" } ] }""", "Themes[0].SkyTop: expected a colour")]
    [InlineData("""{ "CountOfLevel": 6, "Themes": [] }""", "needs at least 5 themes")]
    public void A_broken_theme_table_is_reported_by_field(string json, string expected)
    {
        // Parsing reports faults instead of throwing. A table can have several, such as the
        // unknown colour in a list that is also too short, so the expected text is searched for
        // among them all.
        var table = ThemeTable.Parse(json);
        Assert.Contains(table.Faults, f => f.ToString().Contains(expected));
    }
}
