/*
 * Checks that details stored in the save file appear on the transports the player rides, and that
 * racing changes neither the templates nor the file. The test encodes a save by hand, loads once
 * to get the templates, adds details to them, then loads again so that the race is built from
 * templates that have details.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

public sealed class SavedSkinRaceTests : RaceTest
{
    private string SavePath => Path.Combine(Runtime.DataFolder.Path, Save.DefaultFileName);

    /// <summary>Two details on the template's skin, both hidden as authored.</summary>
    private static void AddDetails(Transport template)
    {
        var skin = template.Skin!;
        skin._skinDetails = [.. Enumerable.Range(0, 2).Select(i =>
        {
            var part = skin.GameObject.CreateChild($"Detail {i}");
            part.SetActive(false);
            return part.AddComponent<SkinDetail>();
        })];
    }

    /// <summary>
    /// One group per detail, in skin order: B for bought, A for active, S for shown in the scene, a
    /// dash for no. "B--" is a detail that is owned but off and hidden.
    /// </summary>
    private static string State(Transport transport) => string.Join(" ", transport.Skin!.SkinDetails.Select(d =>
        $"{(d.IsBought ? 'B' : '-')}{(d.IsActive ? 'A' : '-')}{(d.GameObject.ActiveInHierarchy ? 'S' : '-')}"));

    [Fact]
    public void The_player_rides_every_transport_it_takes_with_its_saved_details_and_the_race_leaves_the_file_alone()
    {
        var file = SaveFileWriter.Encode(new SavedData
        {
            SkinsData =
            [
                new() { TransportType = ETransportType.Human, additionalDetailActives = [false, true], additionalDetailBoughts = [false, true] },
                new() { TransportType = ETransportType.Car, additionalDetailActives = [true, false], additionalDetailBoughts = [true, true] },
            ],
        });
        File.WriteAllBytes(SavePath, file);
        // The templates get their details once the content is made; the second load races with them.
        LoadGame();
        foreach (var type in new[] { ETransportType.Human, ETransportType.Car, ETransportType.Ship }) AddDetails(Template(type));
        LoadGame();
        Runtime.Tick();
        Assert.Equal(ETransportType.Human, Ridden.Type);
        Assert.Equal("--- BAS", State(Ridden));

        StartRace();
        Tap(ETransportType.Car);
        Assert.True(RunUntilRiding(ETransportType.Car));
        Assert.Equal("BAS B--", State(Ridden));
        Tap(ETransportType.Ship);
        Assert.True(RunUntilRiding(ETransportType.Ship));
        // The save has no entry for the ship, so both its details stay as authored.
        Assert.Equal("--- ---", State(Ridden));
        // The car just ridden read "BAS B--"; its template must not have picked that up.
        Assert.Equal("--- ---", State(Template(ETransportType.Car)));

        Assert.Equal(file, File.ReadAllBytes(SavePath));
        Assert.Empty(Errors);
    }
}
