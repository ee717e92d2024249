/*
 * Checks what the engine keeps on disk: preferences, resources, the log file and the data folder.
 * Most tests plant a file, a folder or a pipe under DataDir, restart the runtime so that it reads
 * what it finds, and then look at both the values and the files left behind. The common rule is
 * that stored data is not silently lost: a preferences file that cannot be read is moved aside
 * unchanged, and where that fails the store stays in memory. Runtime must be disposed before its
 * file is replaced, and Prefs fetched again after a Restart, which brings a new store.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;

namespace TerraRace.Engine.Tests.Core;

public sealed class StorageTests : EngineFixture
{
    [Fact]
    public void Preferences_survive_a_restart()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt("CurrentLevel", 23);
        prefs.SetFloat("ProgressOfLevel", 0.25f);
        // Characters outside ASCII and the trailing space must come back unchanged.
        prefs.SetString("Name", "等级 ");
        prefs.SetInt("Temp", 1);
        prefs.DeleteKey("Temp");
        // Save is not called, so the restart itself has to bring the pending values to disk.
        Restart();

        var reloaded = Runtime.Prefs;
        Assert.Equal(23, reloaded.GetInt("CurrentLevel"));
        Assert.Equal(0.25f, reloaded.GetFloat("ProgressOfLevel"));
        Assert.Equal("等级 ", reloaded.GetString("Name"));
        Assert.False(reloaded.HasKey("Temp"));
        Assert.Equal(7, reloaded.GetInt("Missing", 7));
        Assert.Equal(-1f, reloaded.GetInt("ProgressOfLevel", -1)); // a float key read as int gives the default
    }

    [Fact]
    public void Preferences_are_written_at_the_end_of_a_frame_that_changed_them()
    {
        LoadScene(_ => { });
        var file = Runtime.Prefs.FilePath;
        Tick();
        // A frame without a change writes nothing; the file first appears after a value has been
        // set.
        Assert.False(File.Exists(file));
        Runtime.Prefs.SetInt("Coins", 5);
        Tick();
        Assert.Contains("Coins", File.ReadAllText(file));
        // The write goes through a temporary file, which must be gone afterwards.
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    /// <summary>
    /// Some cases are broken JSON, others are well formed but hold a value that does not fit: 1e30
    /// is beyond an int, and 1e39 is beyond the largest float of about 3.4e38. One bad entry is
    /// enough to reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"int\":5")] // truncated
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"int\":\"five\"}}}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"int\":5},\"Coins\":{\"int\":6}}}")] // a key twice
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"int\":1e30}}}")]
    [InlineData("{\"version\":1,\"values\":{\"Speed\":{\"float\":1e39}}}")]
    [InlineData("{\"version\":1,\"values\":{\"Name\":{\"text\":\"\\ud800\"}}}")] // a lone surrogate
    [InlineData("{\"version\":1,\"values\":{\"\\ud800\":{\"int\":1}}}")] // a lone surrogate in a key
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"\\udc00\":1}}}")] // and in a type
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"int\":null}}}")]
    public void An_unreadable_preferences_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        var file = Runtime.Prefs.FilePath;
        // Disposed first, so that a write at shutdown cannot replace the planted content.
        Runtime.Dispose();
        File.WriteAllText(file, content);
        Restart();

        Assert.Equal(0, Runtime.Prefs.Count);
        Assert.Equal(0, Runtime.Prefs.GetInt("Coins"));
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.broken-*"));
        // The file set aside keeps its exact content, so the values in it can still be rescued by
        // hand.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable"));

        // The bad file is out of the way, so the store must be able to write and read back again.
        Runtime.Prefs.SetInt("Coins", 1);
        Runtime.Prefs.Save();
        Restart();
        Assert.Equal(1, Runtime.Prefs.GetInt("Coins"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_stamp_is_read_for_a_regular_file_only_and_carries_its_size_and_modification_time(string what)
    {
        var path = Path.Combine(DataDir, "stamped");
        if (what == "file") File.WriteAllBytes(path, new byte[1234]);
        if (what == "folder") Directory.CreateDirectory(path);
        if (what == "pipe") OddPaths.MakeFifo(path);
        // The added ticks are 0.1234567 seconds, so a stamp that rounded to whole seconds or
        // milliseconds would fail the comparison.
        var written = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234567);
        if (what == "file") File.SetLastWriteTimeUtc(path, written);

        Assert.Equal(what == "file", AtomicFile.TryStamp(path, out var stamp));
        if (what != "file") return;
        Assert.Equal(1234, stamp.Size);
        Assert.Equal(written, stamp.ModifiedUtc);
        // Rewriting the file in place moves its status-change time on, whatever its modification time says.
        Thread.Sleep(50);
        // Same size and same modification time as before, so a stamp made of those two alone would
        // wrongly look unchanged.
        File.WriteAllBytes(path, new byte[1234]);
        File.SetLastWriteTimeUtc(path, written);
        Assert.True(AtomicFile.TryStamp(path, out var again));
        Assert.NotEqual(stamp, again);
    }

    [Fact]
    public void Resources_load_by_path_and_a_missing_one_names_what_was_asked_for()
    {
        var root = Path.Combine(DataDir, "res");
        Directory.CreateDirectory(Path.Combine(root, "PelkoSDK"));
        File.WriteAllText(Path.Combine(root, "PelkoSDK", "SDKSelector.json"), "{\"Store\":\"GooglePlay\",\"Count\":2}");
        var resources = new Resources(root);

        // The path is given without its extension; the .json file is found from it.
        var loaded = resources.Load("PelkoSDK/SDKSelector", TestJson.Default.DictionaryStringJsonElement);
        Assert.Equal("GooglePlay", loaded["Store"].GetString());

        var e = Assert.Throws<ResourceNotFoundException>(() => resources.LoadText("PelkoSDK/Missing"));
        Assert.Contains("\"PelkoSDK/Missing\"", e.Message);
        // A path that climbs out of the root is refused as a bad argument, not reported as a
        // missing resource.
        Assert.Throws<ArgumentException>(() => resources.LoadText("../outside"));
    }

    [Fact]
    public void The_log_reaches_the_latest_log_file()
    {
        Runtime.Log.Warning("careful");
        // Lines may still sit in the log's buffer, so they are flushed before the file is read.
        Runtime.Log.Flush();
        var text = File.ReadAllText(Path.Combine(DataDir, "logs", "latest.log"));
        Assert.Contains("[warning] careful", text);
        Assert.Equal(1, Runtime.Log.WarningCount);
    }

    [Fact]
    public void A_preferences_file_above_the_size_limit_is_kept_aside_unread()
    {
        var file = Runtime.Prefs.FilePath;
        Runtime.Dispose();
        // The padding alone is as long as the limit, so the JSON around it takes the file over.
        // The content is otherwise valid, which leaves size as the sole reason to reject it.
        var pad = new string('x', Preferences.MaxFileBytes);
        File.WriteAllText(file, $"{{\"version\":1,\"values\":{{\"Coins\":{{\"int\":5}},\"Pad\":{{\"text\":\"{pad}\"}}}}}}");
        Restart();

        Assert.Equal(0, Runtime.Prefs.Count);
        Assert.Single(Directory.GetFiles(DataDir, "prefs.json.broken-*"));
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("larger than 1024 KB"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_folder_or_a_pipe_in_place_of_the_preferences_file_is_moved_aside_unopened_and_a_new_file_is_written(string odd)
    {
        var file = Runtime.Prefs.FilePath;
        Runtime.Dispose();
        File.Delete(file);
        // The folder has something in it, so it has to be moved as a whole; a plain delete of an
        // empty folder would not do.
        if (odd == "folder") Directory.CreateDirectory(Path.Combine(file, "inside"));
        else OddPaths.MakeFifo(file);
        Restart(); // a pipe that was opened would block here for good

        Assert.Equal(0, Runtime.Prefs.Count);
        // Searches all entries, since GetFiles would not list a folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(DataDir, "prefs.json.broken-*"));
        Assert.Equal(odd == "folder" ? StoredFileKind.Directory : StoredFileKind.Other, AtomicFile.KindOf(aside));
        Assert.False(Runtime.Prefs.InMemoryOnly);
        Runtime.Prefs.SetInt("Coins", 5);
        Assert.True(Runtime.Prefs.Save());
        Assert.Equal(StoredFileKind.Regular, AtomicFile.KindOf(file));
        Restart();
        Assert.Equal(5, Runtime.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        // The aside name does not fit in the longest path, while the file and its temporary file do.
        var folder = OddPaths.LongFolder(DataDir, OddPaths.MaxPath - 32);
        var file = Path.Combine(folder, "prefs.json");
        File.WriteAllText(file, "{\"version\":1,\"values\":{\"Coins\":{\"int\":");
        var prefs = new Preferences(file, Runtime.Log);
        // With the bad file still in place the store is blocked: it works in memory and refuses to
        // write, because a write would destroy the old content.
        Assert.True(prefs.Blocked && prefs.InMemoryOnly);
        Assert.Contains(Errors, e => e.Contains("could not be moved aside", StringComparison.Ordinal));

        prefs.SetInt("Coins", 7);
        Assert.False(prefs.Save());
        // The end-of-frame way of saving must respect the block as well as a direct Save.
        prefs.SaveIfChanged();
        Assert.Equal(7, prefs.GetInt("Coins"));
        Assert.Equal("{\"version\":1,\"values\":{\"Coins\":{\"int\":", File.ReadAllText(file));
        // One entry in the folder means that neither a temporary file nor a half-made aside file
        // was left.
        Assert.Single(Directory.GetFileSystemEntries(folder));

        // The same file in a folder with room for the aside name is moved, and writes go on.
        var roomy = Path.Combine(DataDir, "roomy.json");
        File.Copy(file, roomy);
        var moved = new Preferences(roomy, Runtime.Log);
        Assert.False(moved.Blocked);
        moved.SetInt("Coins", 7);
        Assert.True(moved.Save());
    }

    /// <summary>
    /// Pairs stored values with the key that CheckTypes should name, or null if the file is fine.
    /// In the third case a correct Coins does not save the file from a wrong CurrentLevel; in the
    /// last one a key the game does not read may have any type.
    /// </summary>
    public static TheoryData<string, string?> StoredTypes => new()
    {
        { "{\"Coins\":{\"text\":\"5000\"}}", "Coins" },
        { "{\"Coins\":{\"float\":5000.5}}", "Coins" },
        { "{\"Coins\":{\"int\":5000},\"CurrentLevel\":{\"text\":\"3\"}}", "CurrentLevel" },
        { "{\"Coins\":{\"int\":5000},\"Unknown\":{\"text\":\"x\"},\"Speed\":{\"float\":0.5}}", null },
    };

    [Theory]
    [MemberData(nameof(StoredTypes))]
    public void A_value_of_the_wrong_type_for_a_key_the_game_reads_keeps_the_whole_file_aside(string values, string? wrong)
    {
        var file = Runtime.Prefs.FilePath;
        Runtime.Dispose();
        var content = $"{{\"version\":1,\"values\":{values}}}";
        File.WriteAllText(file, content);
        Restart();
        KeyValuePair<string, PreferenceType>[] expected = [new("Coins", PreferenceType.Int), new("CurrentLevel", PreferenceType.Int), new("Speed", PreferenceType.Float)];

        // Returns the offending key, and also sets the file aside and empties the store, as the
        // checks below show.
        Assert.Equal(wrong, Runtime.Prefs.CheckTypes(expected));

        if (wrong is null)
        {
            Assert.Equal(5000, Runtime.Prefs.GetInt("Coins"));
            Assert.Empty(Directory.GetFiles(DataDir, "prefs.json.broken-*"));
            return;
        }
        // Correct values go as well: the 5000 coins of the third case are no longer in the store,
        // but remain in the file set aside.
        Assert.Equal(0, Runtime.Prefs.Count);
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{wrong}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Held_writes_wait_for_the_next_save_and_go_out_in_it()
    {
        LoadScene(_ => { });
        var file = Runtime.Prefs.FilePath;
        Runtime.Prefs.WritesHeld = true;
        Runtime.Prefs.SetInt("Coins", 40);
        // Three frames end with a changed value, and each would normally write it; the hold
        // prevents that.
        Tick(3);
        Assert.False(File.Exists(file));
        Runtime.Prefs.SetInt("CurrentLevel", 2);
        Runtime.Prefs.WritesHeld = false;
        // Both values go out in a single write, so the file does not show the first without the
        // second.
        Assert.True(Runtime.Prefs.Save());
        var written = File.ReadAllText(file);
        Assert.Contains("Coins", written);
        Assert.Contains("CurrentLevel", written);
    }

    [Fact]
    public void A_failed_write_is_told_once_and_the_next_good_write_says_so()
    {
        var file = Runtime.Prefs.FilePath;
        // A folder at the file's path makes each write fail. The store has already been loaded, so
        // the folder is not moved aside as it would be at start-up.
        Directory.CreateDirectory(file);
        Runtime.Prefs.SetInt("Coins", 1);
        Runtime.Prefs.Save();
        Runtime.Prefs.Save();
        // Two saves failed but one error is logged, so a disk that stays full does not flood the
        // log.
        Assert.Single(Errors);
        // The value still counts as unsaved, which is why the Save further down writes it without
        // another SetInt.
        Assert.True(Runtime.Prefs.IsDirty);

        Directory.Delete(file);
        Runtime.Prefs.Save();
        Assert.False(Runtime.Prefs.InMemoryOnly);
        Assert.Contains("1", File.ReadAllText(file));
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("written to"));
    }

    [Fact]
    public void Temporary_files_of_dead_writers_are_removed_at_start_up()
    {
        var file = Runtime.Prefs.FilePath;
        Runtime.Dispose();
        var dead = AtomicFile.TempPathFor(file, int.MaxValue - 1); // never a live process id
        var own = AtomicFile.TempPathFor(file, Environment.ProcessId); // an earlier process that had our id
        // Process 1 runs as long as the system does, so this file belongs to a live writer and
        // must stay.
        var live = AtomicFile.TempPathFor(file, 1);
        // The writer is dead, but the file belongs to another target, so cleaning up for the
        // preferences must leave it.
        var otherTarget = AtomicFile.TempPathFor(Path.Combine(DataDir, "save.dat"), int.MaxValue - 1);
        var unrelated = Path.Combine(DataDir, ".prefs.json.notapid.tmp");
        foreach (var f in new[] { dead, own, live, otherTarget, unrelated }) File.WriteAllText(f, "half a file");
        Restart();

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(own));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(otherTarget));
        Assert.True(File.Exists(unrelated));
        // Cleaning up for save.dat removes the file spared above and returns the paths it removed.
        Assert.Equal([otherTarget], AtomicFile.RemoveStaleTempFiles(Path.Combine(DataDir, "save.dat")));
    }

    /// <summary>
    /// MaxCount itself is still accepted, while MaxCount + 1 reads as 0 and is not cut down to the
    /// limit. A stored 0 is valid and gives no warning.
    /// </summary>
    [Theory]
    [InlineData(-7, 0)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(Preferences.MaxCount + 1, 0)]
    [InlineData(Preferences.MaxCount, Preferences.MaxCount)]
    [InlineData(0, 0)]
    public void A_stored_count_outside_its_range_is_logged_once_and_read_as_zero(int stored, int read)
    {
        Runtime.Prefs.SetInt("CurrentLevel", stored);

        Assert.Equal(read, Runtime.Prefs.GetCount("CurrentLevel"));
        // Reading again must give the same result without a second warning, since a game may ask
        // for a count in every frame.
        Assert.Equal(read, Runtime.Prefs.GetCount("CurrentLevel"));
        Assert.Equal(stored == read ? 0 : 1, Runtime.Log.WarningCount);
    }

    [Fact]
    public void A_count_stored_as_another_type_reads_as_zero()
    {
        Runtime.Prefs.SetFloat("CurrentLevel", 3f);
        Assert.Equal(0, Runtime.Prefs.GetCount("CurrentLevel"));
        Assert.Equal(0, Runtime.Prefs.GetCount("Missing"));
        // One warning for two reads: the wrong type is reported, while a missing key is normal and
        // stays silent.
        Assert.Equal(1, Runtime.Log.WarningCount);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_used_is_named_with_the_reason()
    {
        var file = Path.Combine(DataDir, "a-file");
        File.WriteAllText(file, "");

        Assert.Equal("is a file, not a folder", DataFolder.Check(file));
        // Names the file that stands in the way, not the deeper path that was asked for.
        Assert.Equal($"lies under \"{file}\", which is a file", DataFolder.Check(Path.Combine(file, "sub", "dir")));
        // The system does not let ordinary folders be made under /proc, not even by root, so this
        // fails whoever runs the test.
        Assert.StartsWith("cannot be", DataFolder.Check("/proc/terrarace-data"));
        // Null means usable. The check creates the missing folders itself, parents included, and
        // must leave no trial file in them.
        Assert.Null(DataFolder.Check(Path.Combine(DataDir, "new", "folder")));
        Assert.True(Directory.Exists(Path.Combine(DataDir, "new", "folder")));
        Assert.Empty(Directory.GetFiles(Path.Combine(DataDir, "new", "folder")));
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, System.Text.Json.JsonElement>))]
internal sealed partial class TestJson : System.Text.Json.Serialization.JsonSerializerContext;
