/*
 * Tests what --save-info tells about the save file and that asking changes nothing on disk. Each
 * test puts a file in one of the two places a save can be, or none at all, then calls Run, which
 * starts the app and returns its single JSON line as an element. The element has the path looked
 * at, the skins or null, and a reason when there are no skins to show. The second class covers an
 * ordinary start, which does clean up: it deletes a leftover temporary file.
 */
using System.Text.Json;
using TerraRace.Engine.Storage;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Transports;

namespace TerraRace.App.Tests;

public class SaveInfoTests : IDisposable
{
    /// <summary>
    /// Only a name at first; the folder is not created here, because the tests need to begin
    /// without it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "terrarace-saveinfo-" + Guid.NewGuid().ToString("N"));

    private string SavePath => Path.Combine(_data, "data.gamesave");

    /// <summary>
    /// There is no separator on purpose of the test: for a folder /tmp/abc this gives
    /// /tmp/abcdata.gamesave, a file beside the folder and not in it.
    /// </summary>
    private string OldPath => _data + "data.gamesave";

    [Fact]
    public void Save_info_goes_with_the_data_folder_alone()
    {
        Assert.Equal(AppMode.SaveInfo, CommandLine.Parse(["--save-info"]).Mode);
        Assert.Equal("/tmp/x", CommandLine.Parse(["--data-dir", "/tmp/x", "--save-info"]).DataDirectory);
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--save-info", "--simulate", "--level", "1", "--policy", "first"]));
        Assert.Contains("--save-info goes with --data-dir alone", e.Message);
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--save-info", "--seed", "2"]));
    }

    /// <summary>
    /// Goes through three states of one folder in turn: no file, a valid save, and bytes that can't
    /// be decoded. All three exit with 0, since a missing or broken save is an answer and not a
    /// failure.
    /// </summary>
    [Fact]
    public void Save_info_prints_the_decoded_file_or_why_there_is_none_and_exits_0()
    {
        var none = Run();
        Assert.Equal(SavePath, none.GetProperty("path").GetString());
        Assert.Equal(JsonValueKind.Null, none.GetProperty("skins").ValueKind);
        Assert.Equal("no file", none.GetProperty("reason").GetString());
        Assert.False(Directory.Exists(_data), "looking does not create the data folder");

        Directory.CreateDirectory(_data);
        // The second entry holds the awkward values: 42 is no named transport and must come out as
        // a number, and a null list must stay distinct from an empty one.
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
        Assert.Equal("""[{"transport":"Car","actives":[true,false],"boughts":[true,true]},{"transport":42,"actives":null,"boughts":[]}]""",
            saved.GetProperty("skins").GetRawText());

        File.WriteAllBytes(SavePath, [0, 1, 2, 3]);
        var garbage = Run();
        Assert.Equal(JsonValueKind.Null, garbage.GetProperty("skins").ValueKind);
        Assert.StartsWith("unreadable: ", garbage.GetProperty("reason").GetString());
        // The unreadable file must keep its bytes, so that looking at a broken save does not
        // destroy it.
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Save_info_reads_a_save_left_beside_the_data_folder_while_none_is_in_it_and_names_that_file()
    {
        File.WriteAllBytes(OldPath, SaveFileWriter.Encode(new SavedData
        {
            SkinsData = [new() { TransportType = ETransportType.Ship, additionalDetailActives = [false], additionalDetailBoughts = [true] }],
        }));
        var old = Run();
        Assert.Equal(OldPath, old.GetProperty("path").GetString());
        Assert.Equal("Ship", old.GetProperty("skins")[0].GetProperty("transport").GetString());
        Assert.True(File.Exists(OldPath), "looking moves nothing");

        Directory.CreateDirectory(_data);
        // An empty save is enough to show the precedence: the file in the folder wins over the one
        // beside it, and the Ship entry disappears from the answer.
        File.WriteAllBytes(SavePath, SaveFileWriter.Encode(new SavedData()));
        var current = Run();
        Assert.Equal(SavePath, current.GetProperty("path").GetString());
        Assert.Equal(0, current.GetProperty("skins").GetArrayLength());
    }

    [Fact]
    public void Save_info_does_not_open_a_pipe_in_the_save_files_place()
    {
        Directory.CreateDirectory(_data);
        // Waits for mkfifo to end so that the pipe exists before the app looks. Nobody writes to
        // it, so a plain open for reading would block.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [SavePath])) mkfifo.WaitForExit();
        var piped = Run(); // the process is given a time limit: an opened pipe would keep it waiting
        Assert.Equal(SavePath, piped.GetProperty("path").GetString());
        Assert.Equal("unreadable: it is not a regular file", piped.GetProperty("reason").GetString());
    }

    /// <summary>
    /// Requires exit code 0 and exactly one non-empty output line. Clone detaches the element from
    /// its JsonDocument, so callers can keep it without owning the document.
    /// </summary>
    private JsonElement Run()
    {
        var result = AppProcess.Run(["--save-info", "--data-dir", _data]);
        Assert.True(result.ExitCode == 0, result.ToString());
        var line = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>
    /// File.Delete accepts a missing file, while Directory.Delete throws for a missing folder,
    /// hence the one check. The old save lies outside the folder and needs its own delete.
    /// </summary>
    public void Dispose()
    {
        File.Delete(OldPath);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        GC.SuppressFinalize(this);
    }
}

public class SaveStartupTests
{
    [Fact]
    public void A_start_removes_the_temporary_file_a_crashed_write_of_the_save_left()
    {
        var data = Path.Combine(Path.GetTempPath(), "terrarace-savestart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The name comes from AtomicFile.TempPathFor, so the test follows the naming rule of the
        // writer instead of copying it.
        var stale = AtomicFile.TempPathFor(Path.Combine(data, Save.DefaultFileName), 999_999_999);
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
