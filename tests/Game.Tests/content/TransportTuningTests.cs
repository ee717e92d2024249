/*
 * Tests how a transport's tuning numbers and upgrade table are read, and what is logged when they
 * are wrong. Tests parse the shipped table, often changed in memory, into a catalog. A value of
 * the wrong form is found while parsing and keeps the record out of the catalog. What only the
 * reader can know, such as a field it misses or never asks for, is logged by TransportTuning as it
 * is used, with ReportUnread called after the last read.
 */
using System.Text.Json.Nodes;

namespace TerraRace.Game.Tests;

public sealed class TransportTuningTests : GameTest
{
    /// <summary>
    /// Parses the file anew on each call, so a change made for one test cannot reach another.
    /// </summary>
    private static JsonNode Shipped() => JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, ContentPaths.Transports)))!;

    /// <summary>
    /// The changed document is turned back into text and parsed, so the catalog sees it as it would
    /// see a file.
    /// </summary>
    private static TransportCatalog Catalog(Action<JsonNode>? change = null)
    {
        var doc = Shipped();
        change?.Invoke(doc);
        return TransportCatalog.Parse(doc.ToJsonString());
    }

    [Fact]
    public void TheHumansNumbersAndUpgradeTableAreReadByName()
    {
        var tuning = TransportTuning.For(Catalog(), ETransportType.Human, Runtime.Log);

        Assert.True(tuning.Found);
        Assert.Equal((0.08f, 0.03f, 3f), (tuning.Number("_defaultSpeed"), tuning.Number("_swimSpeed"), tuning.Number("_climbSpeed")));
        var upgrades = tuning.Upgrades();
        // Pairs are bonus and cost. Row 0 is the level before any upgrade and costs nothing.
        Assert.Equal([(0, 0), (10, 100), (20, 250), (30, 500), (40, 900), (50, 1500)], upgrades.Select(u => (u.Value, u.Cost)));
        // By now the three numbers have been read, so the absence of errors also shows that the
        // Human tuning holds no other field.
        tuning.ReportUnread();
        Assert.Empty(tuning.Faults);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AMissingNumberOrTableIsLoggedWithFileAndFieldAndReadAsZero()
    {
        var catalog = Catalog(d =>
        {
            // Record 0 is the Human. Leaving a field out does not stop the record from being
            // found; the gap is noticed only when the value is asked for.
            d["Transports"]![0]!["Tuning"]!.AsObject().Remove("_swimSpeed");
            d["Transports"]![0]!.AsObject().Remove("Upgrades");
        });
        var tuning = TransportTuning.For(catalog, ETransportType.Human, Runtime.Log);

        Assert.Equal(0f, tuning.Number("_swimSpeed"));
        var upgrades = tuning.Upgrades();

        // A missing table is replaced by a single row of bonus 0 and cost 0, so row 0 still exists
        // for the caller.
        Assert.Equal((0, 0), (Assert.Single(upgrades).Value, upgrades[0].Cost));
        Assert.Equal(
        [
            "data/tuning/transports.json: Transports[0].Tuning._swimSpeed: missing field (the Human template needs it)",
            "data/tuning/transports.json: Transports[0].Upgrades: missing field (the Human template needs its upgrade table)",
        ], Errors);
    }

    [Fact]
    public void AnUnreadFieldAValueBelowItsMinimumAndAMissingRecordAreLogged()
    {
        var catalog = Catalog(d =>
        {
            // The misspelt name is added beside the correct field, which stays, so the only
            // trouble is a field that nobody reads.
            d["Transports"]![0]!["Tuning"]!["_swimSpeeed"] = 0.05;
            d["Transports"]![0]!["Tuning"]!["_climbSpeed"] = -1;
            // Record 1 is the Car; the Human at index 0 keeps its place, and with it the index in
            // the expected lines.
            d["Transports"]!.AsArray().RemoveAt(1);
        });
        var human = TransportTuning.For(catalog, ETransportType.Human, Runtime.Log);
        human.Number("_defaultSpeed");
        human.Number("_swimSpeed");
        // The stored -1 is below the minimum, so the minimum itself is returned and the value
        // found is logged.
        Assert.Equal(0.5f, human.Number("_climbSpeed", min: 0.5f));
        // Must follow the last Number call, or fields still to be read would be reported as
        // unknown. The upgrade table was not read here and gives no line.
        human.ReportUnread();
        var car = TransportTuning.For(catalog, ETransportType.Car, Runtime.Log);

        Assert.False(car.Found);
        // A missing record is logged once; reading a number from it gives 0 without a second line.
        Assert.Equal(0f, car.Number("_speed"));
        Assert.Equal(
        [
            "data/tuning/transports.json: Transports[0].Tuning._climbSpeed: must be at least 0.5, got -1",
            "data/tuning/transports.json: Transports[0].Tuning._swimSpeeed: unknown field (the Human template does not read it)",
            "data/tuning/transports.json: Transports: no record for transport \"Car\"",
        ], Errors);
    }

    /// <summary>
    /// The theory rows carry plain strings, so the changes themselves are kept here under a name. A
    /// name used in the rows but absent here would throw on lookup.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonNode>> s_breakages = new()
    {
        ["number as text"] = d => d["Transports"]![0]!["Tuning"]!["_swimSpeed"] = "slow",
        ["tuning as array"] = d => d["Transports"]![0]!["Tuning"] = new JsonArray(),
        ["empty table"] = d => d["Transports"]![0]!["Upgrades"] = new JsonArray(),
        ["negative cost"] = d => d["Transports"]![0]!["Upgrades"]![2]!["Cost"] = -5,
        ["fractional bonus"] = d => d["Transports"]![0]!["Upgrades"]![1]!["Value"] = 2.5,
        ["unknown row field"] = d => d["Transports"]![0]!["Upgrades"]![1]!["Price"] = 3,
    };

    /// <summary>
    /// The names must match the keys above. A row expects one line, and its index shows the place
    /// changed, such as Upgrades[2].Cost for the third row's price.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "number as text", "data/tuning/transports.json: Transports[0].Tuning._swimSpeed: expected a number, got the text \"slow\"" },
        { "tuning as array", "data/tuning/transports.json: Transports[0].Tuning: expected an object, got an array" },
        { "empty table", "data/tuning/transports.json: Transports[0].Upgrades: needs at least one row (row 0 is the unupgraded level)" },
        { "negative cost", "data/tuning/transports.json: Transports[0].Upgrades[2].Cost: a price must not be negative, got -5" },
        { "fractional bonus", "data/tuning/transports.json: Transports[0].Upgrades[1].Value: expected a whole number, got the number 2.5" },
        { "unknown row field", "data/tuning/transports.json: Transports[0].Upgrades[1].Price: unknown field" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void AFaultyTuningLeavesTheRecordOutOfTheCatalog(string breakage, string expected)
    {
        var catalog = Catalog(s_breakages[breakage]);

        Assert.Equal([expected], catalog.Faults.Select(f => f.ToString()));
        // One bad field or row is enough to lose the whole record, so a caller finds no Human
        // instead of one with partly wrong numbers.
        Assert.Null(catalog.Find(ETransportType.Human));
    }
}
