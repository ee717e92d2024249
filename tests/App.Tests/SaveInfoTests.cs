/*
 * Checks through the real executable how the save file is reported by --save-info and what a start
 * does to a leftover temporary save. Each test works on a randomly named path in the temp folder.
 * The save is not inside the data folder: its path is the folder's path with the file name
 * appended directly, so it can be written while the folder does not exist.
 */
using System.Text.Json;
using TerraRace.Engine;
using TerraRace.Game;

namespace TerraRace.App.Tests;

public class SaveInfoTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "terrarace-saveinfo-" + Guid.NewGuid().ToString("N"));

    private string SavePath => _data + "data.gamesave";

    [Fact]
    public void Save_info_goes_with_the_data_folder_alone()
    {
        // The mode may stand alone or with --data-dir in either order, while the simulation
        // options and even a lone --seed make the parser throw.
        Assert.Equal(AppMode.SaveInfo, CommandLine.Parse(["--save-info"]).Mode);
        Assert.Equal("/tmp/x", CommandLine.Parse(["--data-dir", "/tmp/x", "--save-info"]).DataDirectory);
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--save-info", "--simulate", "--level", "1", "--policy", "first"]));
        Assert.Contains("--save-info goes with --data-dir alone", e.Message);
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--save-info", "--seed", "2"]));
    }

    [Fact]
    public void Save_info_prints_the_decoded_file_or_why_there_is_none_and_exits_0()
    {
        var none = Run();
        Assert.Equal(SavePath, none.GetProperty("path").GetString());
        Assert.Equal(JsonValueKind.Null, none.GetProperty("skins").ValueKind);
        Assert.Equal("no file", none.GetProperty("reason").GetString());
        // Must come before the save is written below, while nothing but the run itself could have
        // made the folder.
        Assert.False(Directory.Exists(_data), "looking does not create the data folder");

        File.WriteAllBytes(SavePath, SaveFileWriter.Encode(new SavedData
        {
            SkinsData =
            [
                new() { TransportType = ETransportType.Car, additionalDetailActives = [true, false], additionalDetailBoughts = [true, true] },
                new() { TransportType = (ETransportType)42, additionalDetailActives = null, additionalDetailBoughts = [] },
            ],
        }));
        var saved = Run();
        Assert.False(saved.TryGetProperty("reason", out _));
        // A transport number without an enum name is printed as the number 42, and a null list
        // stays null instead of becoming an empty one.
        Assert.Equal("""[{"transport":"Car","actives":[true,false],"boughts":[true,true]},{"transport":42,"actives":null,"boughts":[]}]""",
            saved.GetProperty("skins").GetRawText());

        // Four bytes that do not decode still end in exit code 0, which Run asserts; only the
        // reason tells this apart from a missing file.
        File.WriteAllBytes(SavePath, [0, 1, 2, 3]);
        var garbage = Run();
        Assert.Equal(JsonValueKind.Null, garbage.GetProperty("skins").ValueKind);
        Assert.StartsWith("unreadable: ", garbage.GetProperty("reason").GetString());
    }

    private JsonElement Run()
    {
        var result = AppProcess.Run(["--save-info", "--data-dir", _data]);
        Assert.True(result.ExitCode == 0, result.ToString());
        var line = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The clone keeps the element usable apart from its parsed document.
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    public void Dispose()
    {
        File.Delete(SavePath);
        GC.SuppressFinalize(this);
    }
}

public class SaveStartupTests
{
    [Fact]
    public void A_start_removes_the_temporary_file_a_crashed_write_of_the_save_left()
    {
        var data = Path.Combine(Path.GetTempPath(), "terrarace-savestart-" + Guid.NewGuid().ToString("N"));
        // The name comes from AtomicFile itself, so the planted file matches the pattern the
        // program uses for this save.
        var stale = AtomicFile.TempPathFor(data + Save.DefaultFileName, 999_999_999);
        File.WriteAllText(stale, "half a save");
        try
        {
            var result = AppProcess.Run(["--simulate", "--level", "1", "--policy", "first", "--max-seconds", "1", "--data-dir", data]);
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.False(File.Exists(stale));
        }
        finally
        {
            File.Delete(stale);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
