/*
 * Feeds small pieces of JSON to DetailTable.Parse and compares the faults word for word, including
 * the path to the field and the order of the list. The helpers wrap a list of details into one Car
 * entry, and Names stands in for the models by saying which parts exist. Other tests look at what
 * the table keeps after a fault, and the last one sends a broken file through ContentValidator on
 * a copy of the real content.
 */
using TerraRace.Game.Content;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

public sealed class DetailTableTests
{
    /// <summary>The parts a made-up car's models offer: four for sale and a stock bumper.</summary>
    private static (string[] ForSale, string[] Stock) Names(ETransportType type) =>
        type == ETransportType.Car ? (["Spoiler", "Roof rack", "Roof box", "Bull bar"], ["Bumper"]) : ([], []);

    /// <summary>
    /// The text goes between the brackets of the Details array, so it may hold several objects
    /// separated by commas. The first of them is Transports[0].Details[0] in the faults.
    /// </summary>
    private static DetailTable Parse(string details) =>
        DetailTable.Parse($$"""{ "Transports": [ { "TransportType": "Car", "Details": [ {{details}} ] } ] }""", Names);

    private static string[] Faults(string details) => [.. Parse(details).Faults.Select(f => f.ToString())];

    /// <summary>
    /// The start of each expected fault. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "tuning/details.json: ";

    /// <summary>
    /// Each row is a details list and all the faults it must give, in order. A cycle is reported
    /// once, at its earliest detail in the list. In the longest row, Bull bar on sends Roof box
    /// off, which brings Roof rack on, which brings Bull bar on again, so the fault sits at index 1
    /// although Spoiler is listed first.
    /// </summary>
    public static TheoryData<string, string[]> BadFiles() => new()
    {
        {
            """{ "Name": "Spoilr" }""",
            [File + "Transports[0].Details[0].Name: unknown detail \"Spoilr\" of the Car (its detail models: \"Spoiler\", \"Roof rack\", \"Roof box\", \"Bull bar\")"]
        },
        {
            """{ "Name": "Bumper" }""",
            [File + "Transports[0].Details[0].Name: \"Bumper\" is a stock part of the Car, shown by its template and not for sale"]
        },
        {
            """{ "Name": "Spoiler" }, { "Name": "Spoiler" }""",
            [File + "Transports[0].Details[1].Name: detail \"Spoiler\" is listed twice (also at Transports[0].Details[0])"]
        },
        {
            """{ "Name": "Bull bar", "SwitchesOff": ["Bumpr"] }""",
            [File + "Transports[0].Details[0].SwitchesOff[0]: unknown detail \"Bumpr\" of the Car (its details: \"Bull bar\", \"Bumper\")"]
        },
        {
            """{ "Name": "Roof box", "SwitchesOn": ["Roof box"] }""",
            [File + "Transports[0].Details[0].SwitchesOn[0]: \"Roof box\" names itself"]
        },
        {
            """{ "Name": "Spoiler", "Cost": -5 }, { "Name": "Roof box", "Cost": 12.5 }, { "Name": "Bull bar", "Cost": "cheap" }""",
            [
                File + "Transports[0].Details[0].Cost: must not be negative",
                File + "Transports[0].Details[1].Cost: expected a whole number, got the number 12.5",
                File + "Transports[0].Details[2].Cost: expected a whole number, got the text \"cheap\"",
            ]
        },
        {
            """{ "Name": "Spoiler", "Price": 10 }""",
            [File + "Transports[0].Details[0].Price: unknown field"]
        },
        {
            // Each brings the other.
            """{ "Name": "Roof rack", "SwitchesOn": ["Roof box"] }, { "Name": "Roof box", "SwitchesOn": ["Roof rack"] }""",
            [File + "Transports[0].Details[0]: a switch-on cycle among the Car's details: switching on \"Roof rack\" switches it on again (on \"Roof rack\" -> on \"Roof box\" -> on \"Roof rack\")"]
        },
        {
            // The spoiler sends the rack off, and the rack brings the spoiler back when it goes off.
            """{ "Name": "Spoiler", "SwitchesOff": ["Roof rack"] }, { "Name": "Roof rack", "SwitchesOnWhenOff": ["Spoiler"] }""",
            [File + "Transports[0].Details[0]: a switch-on cycle among the Car's details: switching on \"Spoiler\" switches it on again (on \"Spoiler\" -> off \"Roof rack\" -> on \"Spoiler\")"]
        },
        {
            // A longer way round, starting further down the list.
            """
            { "Name": "Spoiler" },
            { "Name": "Bull bar", "SwitchesOff": ["Bumper", "Roof box"] },
            { "Name": "Roof box", "SwitchesOnWhenOff": ["Roof rack"] },
            { "Name": "Roof rack", "SwitchesOn": ["Bull bar"] }
            """,
            [File + "Transports[0].Details[1]: a switch-on cycle among the Car's details: switching on \"Bull bar\" switches it on again (on \"Bull bar\" -> off \"Roof box\" -> on \"Roof rack\" -> on \"Bull bar\")"]
        },
    };

    /// <summary>
    /// The whole list is compared, so an extra fault fails a row just as a missing one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Each_fault_is_named_with_its_field(string details, string[] faults) => Assert.Equal(faults, Faults(details));

    /// <summary>
    /// An exclusive pair ends after one step: Spoiler sends Roof box off, and Roof box has nothing
    /// to switch on when it goes off. Bull bar brings the stock bumper back only when it goes off
    /// itself, and the bumper has no links to lead on.
    /// </summary>
    [Fact]
    public void Links_that_are_not_cycles_are_fine()
    {
        // Exclusive pair, a detail that brings another, a replacement of the stock part, a chain without a loop.
        var table = Parse("""
            { "Name": "Spoiler", "SwitchesOff": ["Roof box"] },
            { "Name": "Roof box", "SwitchesOff": ["Spoiler"], "SwitchesOn": ["Roof rack"] },
            { "Name": "Roof rack" },
            { "Name": "Bull bar", "Cost": 2000, "SwitchesOff": ["Bumper", "Roof rack"], "SwitchesOnWhenOff": ["Bumper"] }
            """);

        Assert.Empty(table.Faults);
        var car = table.Find(ETransportType.Car)!;
        Assert.Equal(["Spoiler", "Roof box", "Roof rack", "Bull bar"], car.Details.Select(d => d.Name));
        // Only Bull bar states a cost. The other three get the default of 1500.
        Assert.Equal([1500, 1500, 1500, 2000], car.Details.Select(d => d.Cost));
        Assert.Equal(["Bumper", "Roof rack"], car.Details[3].SwitchesOff);
    }

    /// <summary>
    /// Both links of the loop are removed, not just one, while the details themselves stay in the
    /// table.
    /// </summary>
    [Fact]
    public void A_cycle_loses_its_links_so_switching_on_ends()
    {
        var table = Parse("""{ "Name": "Roof rack", "SwitchesOn": ["Roof box"] }, { "Name": "Roof box", "SwitchesOn": ["Roof rack"] }, { "Name": "Spoiler", "SwitchesOff": ["Roof box"] }""");

        var car = table.Find(ETransportType.Car)!.Details;
        Assert.Empty(car[0].SwitchesOn);
        Assert.Empty(car[1].SwitchesOn);
        // The spoiler points at a detail in the cycle but is not part of the loop, so its link
        // survives.
        Assert.Equal(["Roof box"], car[2].SwitchesOff);
        // Null means that no cycle is left, so following the links from any detail comes to an
        // end.
        Assert.Null(DetailTable.FindCycle(car));
    }

    [Fact]
    public void A_second_entry_for_a_transport_and_an_unknown_transport_are_faults()
    {
        var table = DetailTable.Parse("""
            { "Transports": [
              { "TransportType": "Car", "Details": [ { "Name": "Spoiler" } ] },
              { "TransportType": "Car", "Details": [] },
              { "TransportType": "Tank", "Details": [] }
            ] }
            """, Names);

        Assert.Equal(
        [
            File + "Transports[1].TransportType: transport \"Car\" has a second entry (the first is Transports[0])",
            File + "Transports[2].TransportType: unknown transport \"Tank\"",
        ], table.Faults.Select(f => f.ToString()));
        // The first entry wins. Had the second, empty one replaced it, there would be no detail
        // here.
        Assert.Single(table.Find(ETransportType.Car)!.Details);
    }

    [Fact]
    public void The_content_check_reports_a_broken_detail_file()
    {
        // Works on a copy, because the test overwrites and then deletes the detail file.
        using var content = RepoContent.Copy();
        content.Write(ContentPaths.Details, """
            { "Transports": [ { "TransportType": "Kayak", "Details": [
              { "Name": "Sail", "SwitchesOn": ["Sun hat"] }, { "Name": "Sun hat", "SwitchesOn": ["Sail"] }, { "Name": "Parasol" } ] } ] }
            """);

        var report = ContentValidator.ValidateAll(content.Root);

        // The unknown name at index 2 comes before the cycle at index 0, since cycles are reported
        // after the faults of the single fields. The names offered for the Kayak come from its
        // real models here, not from Names.
        Assert.Equal(
        [
            File + "Transports[0].Details[2].Name: unknown detail \"Parasol\" of the Kayak (its detail models: \"Outriggers\", \"Sail\", \"Sun hat\")",
            File + "Transports[0].Details[0]: a switch-on cycle among the Kayak's details: switching on \"Sail\" switches it on again (on \"Sail\" -> on \"Sun hat\" -> on \"Sail\")",
        ], report.Faults.Select(f => f.ToString()));
        // Two faults in one file still list that file once.
        Assert.Equal(["tuning/details.json"], report.FaultyFiles);

        // A missing file gives one fault and no further ones that follow from the empty table.
        content.Delete(ContentPaths.Details);
        Assert.Equal([File + "file not found"], ContentValidator.ValidateAll(content.Root).Faults.Select(f => f.ToString()));
    }
}
