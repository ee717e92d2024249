/*
 * Checks the transport unlock schedule and the economy table, both on the shipped content and on
 * deliberately spoiled versions. The faulty cases go through a temporary content copy: FaultsWith
 * overwrites one or both files there, runs the whole validator and returns the faults as text.
 * Economy builds a complete economy file with one detail changed, so a reported fault can be
 * traced to that detail. The remaining tests either parse tables from strings in memory or read
 * the repository content directly.
 */
using System.Text.Json.Nodes;
using TerraRace.Game.Content;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Content;

public sealed class EconomyContentTests : IDisposable
{
    private readonly TempContent _content = RepoContent.Copy();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The two arguments differ in shape: unlocks holds only the comma-separated entries, which are
    /// wrapped in the OpeningTransports array here, while economy is the whole file. Null leaves
    /// the shipped file in place.
    /// </summary>
    private string[] FaultsWith(string? unlocks = null, string? economy = null)
    {
        if (unlocks is not null) _content.Write(EconomyTable.UnlocksFile, $$"""{ "OpeningTransports": [{{unlocks}}] }""");
        if (economy is not null) _content.Write(EconomyTable.EconomyFile, economy);
        return [.. ContentValidator.ValidateAll(_content.Root).Faults.Select(f => f.ToString())];
    }

    /// <summary>
    /// Keys are written in enum order, so a position in UpgradeKeys matches a position in
    /// ETransportType: Human is 0, Car 1, Ship 2. The skip argument drops the entry at that
    /// position, and its default of -1 matches none, which keeps the full set.
    /// </summary>
    private static string Economy(string reward = """{ "_startCount": 60, "_countByStep": 4, "_step": 10 }""", Func<ETransportType, string>? key = null, int skip = -1)
    {
        var keys = Enum.GetValues<ETransportType>().Where((_, i) => i != skip)
            .Select(t => $$"""{ "TransportType": "{{t}}", "Key": "{{(key ?? (x => $"UpgradeLevel_{x}"))(t)}}" }""");
        return $$"""{ "Reward": {{reward}}, "UpgradeKeys": [{{string.Join(", ", keys)}}] }""";
    }

    /// <summary>
    /// Each row spoils one file and gives the exact fault text. Level counts completed levels, so
    /// level 3 is entered with 2 completed, and a Ship that opens after 3 comes too late for it.
    /// </summary>
    public static TheoryData<string?, string?, string> Faulty => new()
    {
        {
            """{ "Transport": "Bur", "Level": 4 }, { "Transport": "Ship", "Level": 2 }""", null,
            "tuning/unlocks.json: OpeningTransports[1].Level: the schedule must rise level by level: 2 comes after 4"
        },
        {
            """{ "Transport": "Ship", "Level": 3 }""", null,
            "tuning/unlocks.json: OpeningTransports[0].Level: \"Ship\" opens after 3 completed levels, but levels/level03.json (level 3) offers it with 2 completed; it must open at 2 or earlier"
        },
        {
            """{ "Transport": "Ship", "Level": 2 }, { "Transport": "Ship", "Level": 2 }""", null,
            "tuning/unlocks.json: OpeningTransports[1].Transport: transport \"Ship\" is scheduled twice (the first is OpeningTransports[0])"
        },
        { """{ "Transport": "Boat", "Level": 2 }""", null, "tuning/unlocks.json: OpeningTransports[0].Transport: unknown transport \"Boat\"" },
        { null, Economy("""{ "_startCount": 60, "_countByStep": 4, "_step": 0 }"""), "tuning/economy.json: Reward._step: must be more than 0 (the track length is divided by it), got 0" },
        { null, Economy(skip: 10), "tuning/economy.json: UpgradeKeys: no key for transport \"Kayak\", so its bought speed levels could not be kept" },
        { null, Economy(key: t => t == ETransportType.Car ? "UpgradeLevel_Human" : $"UpgradeLevel_{t}"), "tuning/economy.json: UpgradeKeys[1].Key: key \"UpgradeLevel_Human\" is also used by UpgradeKeys[0]" },
        { null, Economy(key: t => t == ETransportType.Ship ? "Coins" : $"UpgradeLevel_{t}"), "tuning/economy.json: UpgradeKeys[2].Key: key \"Coins\" already holds something else in the preferences" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_schedule_or_economy_table_is_named_with_its_file_and_field(string? unlocks, string? economy, string expected)
    {
        var faults = FaultsWith(unlocks, economy);
        Assert.Contains(expected, faults);
        // Further faults may accompany the expected one, but they must name the spoiled file; a
        // fault spilling over into another file fails here.
        Assert.All(faults, f => Assert.StartsWith(unlocks is null ? "tuning/economy.json" : "tuning/unlocks.json", f));
    }

    [Fact]
    public void A_scheduled_transport_missing_from_the_transport_table_is_named()
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, ContentPaths.Transports)))!;
        doc["Transports"]!.AsArray().RemoveAt(10); // the kayak
        var transports = TransportCatalog.Parse(doc.ToJsonString());
        var economy = EconomyTable.Parse(Economy(skip: 10), """{ "OpeningTransports": [{ "Transport": "Kayak", "Level": 10 }] }""");

        // The level set is empty, so no level offers the kayak and the schedule entry can be
        // faulted only against the transport table.
        var faults = EconomyRules.Check(economy, new LevelSet { Levels = [], Faults = [] }, transports).Select(f => f.ToString());

        Assert.Equal(["tuning/unlocks.json: OpeningTransports[0].Transport: no record for transport \"Kayak\" in tuning/transports.json"], faults);
    }

    [Fact]
    public void The_shipped_schedule_opens_each_transport_at_the_first_level_that_offers_it()
    {
        var table = EconomyTable.Load(RepoContent.Root);
        var levels = LevelFiles.LoadAll(RepoContent.Root).Levels;
        Assert.Empty(table.Faults);
        // FindIndex is zero-based, which equals the number of levels completed before that one: a
        // transport first offered by the third level must have Level 2. A scheduled transport that
        // no level offers gives -1 and fails.
        foreach (var (entry, _) in table.Unlocks)
            Assert.Equal(levels.ToList().FindIndex(l => l.TransportTypes.Contains(entry.Transport)), entry.Level);
        Assert.True(table.Reward.Step > 0f);
        Assert.Equal(Enum.GetValues<ETransportType>().Length, table.UpgradeKeys.Select(k => k.Key).Distinct().Count());
    }
}
