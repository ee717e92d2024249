/*
 * Plays a two-entry level list through SimulationAllLevels.Run and reads back the text it writes,
 * one JSON object per line: a line for each level in list order, then a summary. Each test works
 * on its own copy of the content and rewrites levels.json before GameContent.Load, so the shipped
 * list plays no part. One test covers a full run and its totals, the other a list whose first
 * level is refused while the second still plays.
 */
using System.Text.Json;
using TerraRace.Engine.Core;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;

namespace TerraRace.App.Tests;

[Collection(GameStateCollection.Name)]
public sealed class SimulationAllLevelsTests : GameTest
{
    [Fact]
    public void Every_level_is_played_in_turn_from_fresh_preferences_and_a_summary_line_follows()
    {
        using var content = RepoContent.Copy();
        content.Write("levels/levels.json", """{ "Levels": ["level01.json", "level02.json"] }""");
        var game = GameContent.Load(Runtime, content.Root);
        // Left by an earlier level, a wallet would show in the next level's coins.
        Runtime.Prefs.SetInt(Coins.CoinsKey, 5000);
        var options = CommandLine.Parse(["--simulate", "--level", "all", "--policy", "perfect", "--seed", "1", "--set-pref", "Sound=0"]);
        var output = new StringWriter();

        SimulationAllLevels.Run(Runtime, game, options, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        var levels = lines[..2].Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal([1, 2], levels.Select(l => l.GetProperty("level").GetInt32()));
        Assert.All(levels, l => Assert.Equal("Win", l.GetProperty("result").GetString()));
        // A run that carried the wallet of 5000 over into a level would fail here.
        Assert.All(levels, l => Assert.True(l.GetProperty("coins").GetInt32() < 5000));
        // The default of 1 tells a stored 0 from a missing key, so the --set-pref value must still
        // be there after both levels.
        Assert.Equal(0, Runtime.Prefs.GetInt("Sound", 1));

        var summary = JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal(2, summary.GetProperty("levels").GetInt32());
        Assert.Equal(2, summary.GetProperty("wins").GetInt32());
        Assert.Equal(0, summary.GetProperty("fails").GetInt32() + summary.GetProperty("timeouts").GetInt32());
        var raced = levels.Sum(l => l.GetProperty("seconds").GetDouble());
        // Race seconds must match the sum of the level lines to one decimal place; game seconds
        // may run past that sum but not fall short.
        Assert.Equal(raced, summary.GetProperty("raceSeconds").GetDouble(), 1);
        Assert.True(summary.GetProperty("gameSeconds").GetDouble() >= raced);
        Assert.True(summary.GetProperty("speed").GetDouble() > 0);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_level_the_content_check_refuses_is_logged_and_skipped()
    {
        using var content = RepoContent.Copy();
        content.Write("levels/levels.json", """{ "Levels": ["glider.json", "level01.json"] }""");
        // Neither Car nor Deltaplan crosses the Heli piece, so this level is refused; it stands
        // first so that level01 shows the run going on afterwards.
        content.Write("levels/glider.json", """
            { "TerrainTypes": ["Road", "Heli", "Road"], "TransportTypes": ["Car", "Deltaplan"],
              "BotData": { "_minPause": 1, "_maxPause": 2, "_minLevel": 0, "_maxLevel": 1, "_chanceTrue": 50 } }
            """);
        var game = GameContent.Load(Runtime, content.Root);
        var output = new StringWriter();

        SimulationAllLevels.Run(Runtime, game, CommandLine.Parse(["--simulate", "--level", "all", "--policy", "perfect", "--seed", "1"]), output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(SimulationAllLevels.Refused, lines[0].GetProperty("result").GetString());
        Assert.Equal("Win", lines[1].GetProperty("result").GetString());
        Assert.Equal((1, 1), (lines[2].GetProperty("refused").GetInt32(), lines[2].GetProperty("wins").GetInt32()));
        Assert.Contains(Errors, e => e.Contains("Level 1 (levels/glider.json) cannot be played", StringComparison.Ordinal));
    }
}
