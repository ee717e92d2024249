using System.Text.Json;
using TerraRace.Game.Content;
using TerraRace.Game.Scenes;

namespace TerraRace.App.Tests;

/// <summary>
/// The unusual levels kept in tests/fixtures/unusual (odd piece orders, every terrain kind in one level, long runs
/// of one kind, few transports, extreme bot data) play to a finish for the perfect and the reactive player; a
/// level the content check refuses is refused by --simulate too.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class UnusualLevelsTests : GameTest
{
    private static readonly string s_fixtures = Path.GetFullPath(Path.Combine(RepoContent.Root, "..", "tests", "fixtures", "unusual"));

    /// <summary>The steepest descents the content check allows, long, deep and short, one at the finish.</summary>
    private static readonly string s_descents = Path.GetFullPath(Path.Combine(RepoContent.Root, "..", "tests", "fixtures", "descents"));

    /// <summary>Seeds the reactive player is run with: its reaction times differ from seed to seed.</summary>
    public const int ReactiveSeeds = 3;

    public static TheoryData<string, string, SimulationPolicy, int> Runs()
    {
        var data = new TheoryData<string, string, SimulationPolicy, int>();
        foreach (var (folder, perfectSeeds) in (ReadOnlySpan<(string, int)>)[(s_fixtures, 1), (s_descents, ReactiveSeeds)])
        {
            var name = Path.GetFileName(folder);
            foreach (var level in LevelFiles.LoadAll(folder).Levels)
            {
                for (var seed = 1; seed <= perfectSeeds; seed++) data.Add(name, level.Name, SimulationPolicy.Perfect, seed);
                for (var seed = 1; seed <= ReactiveSeeds; seed++) data.Add(name, level.Name, SimulationPolicy.Reactive, seed);
            }
        }
        return data;
    }

    [Fact]
    public void The_unusual_levels_are_legal()
    {
        var report = ContentValidator.ValidateAll(s_fixtures);
        Assert.True(report.IsClean, string.Join("\n", report.Faults));
        Assert.True(report.LevelCount >= 10, $"{report.LevelCount} unusual levels");
        var descents = ContentValidator.ValidateAll(s_descents);
        Assert.True(descents.IsClean, string.Join("\n", descents.Faults));
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_unusual_level_plays_to_a_finish(string folder, string name, SimulationPolicy policy, int seed)
    {
        var content = GameContent.Load(Runtime, Path.Combine(s_fixtures, "..", folder));
        var place = content.Levels.Levels.ToList().FindIndex(l => l.Name == name) + 1;

        var result = Simulation.Run(Runtime, content, place, policy, 180f, seed);

        Assert.True(result.Result != SimulationResult.Timeout && result.FinishOrder.Contains("Player"), result.ToJson());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Simulate_plays_the_levels_of_the_content_folder_and_refuses_one_the_check_refuses()
    {
        var played = AppProcess.Run(["--simulate", "--content-dir", s_fixtures, "--level", "1", "--policy", "perfect", "--seed", "1"]);
        Assert.True(played.ExitCode == 0, played.ToString());
        using (var json = JsonDocument.Parse(played.Output.Trim()))
            Assert.NotEqual("Timeout", json.RootElement.GetProperty("result").GetString());

        using var content = RepoContent.Copy();
        content.Write("levels/levels.json", """{ "Levels": ["glider.json"] }""");
        content.Write("levels/glider.json", """
            { "TerrainTypes": ["Road", "Heli", "Road"], "TransportTypes": ["Car", "Deltaplan"],
              "BotData": { "_minPause": 1, "_maxPause": 2, "_minLevel": 0, "_maxLevel": 1, "_chanceTrue": 50 } }
            """);
        var refused = AppProcess.Run(["--simulate", "--content-dir", content.Root, "--level", "1", "--policy", "perfect"]);

        Assert.True(refused.ExitCode == 1, refused.ToString());
        Assert.Empty(refused.Output.Trim());
        Assert.Contains("level 1 (levels/glider.json) cannot be played", refused.Error);
        Assert.Contains("no offered transport crosses piece \"Heli\"", refused.Error);
    }
}
