/*
 * Exercises what the engine keeps on disk: preferences, resources and the log file. The tests work
 * in the fixture's data folder, and Restart disposes the current runtime, which flushes its
 * preferences, then opens a new one on the same folder. A value read after Restart has therefore
 * been through the file. Runtime.Prefs must be fetched again at that point, because the earlier
 * store belongs to the disposed runtime.
 */
namespace TerraRace.Engine.Tests.Core;

public sealed class StorageTests : EngineFixture
{
    [Fact]
    public void Preferences_survive_a_restart()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt("CurrentLevel", 23);
        prefs.SetFloat("ProgressOfLevel", 0.25f);
        prefs.SetString("Name", "等级 ");
        prefs.SetInt("Temp", 1);
        prefs.DeleteKey("Temp");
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
        // Nothing has been set yet, so this frame must leave no file behind; the frame after
        // SetInt has to write it.
        Tick();
        Assert.False(File.Exists(file));
        Runtime.Prefs.SetInt("Coins", 5);
        Tick();
        Assert.Contains("Coins", File.ReadAllText(file));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"int\":5")] // truncated
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"version\":1,\"values\":{\"Coins\":{\"int\":\"five\"}}}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_preferences_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        var file = Runtime.Prefs.FilePath;
        // Disposed before the file is overwritten, because disposing flushes preferences and could
        // replace the bad content. Restart disposes the same runtime again, so Dispose has to
        // tolerate a second call.
        Runtime.Dispose();
        File.WriteAllText(file, content);
        Restart();

        Assert.Equal(0, Runtime.Prefs.Count);
        Assert.Equal(0, Runtime.Prefs.GetInt("Coins"));
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable"));

        // Setting the old file aside must leave the store usable: a new value is saved under the
        // normal name and read back.
        Runtime.Prefs.SetInt("Coins", 1);
        Runtime.Prefs.Save();
        Restart();
        Assert.Equal(1, Runtime.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Resources_load_by_path_and_a_missing_one_names_what_was_asked_for()
    {
        var root = Path.Combine(DataDir, "res");
        Directory.CreateDirectory(Path.Combine(root, "PelkoSDK"));
        File.WriteAllText(Path.Combine(root, "PelkoSDK", "SDKSelector.json"), "{\"Store\":\"GooglePlay\",\"Count\":2}");
        var resources = new Resources(root);

        var loaded = resources.Load<Dictionary<string, System.Text.Json.JsonElement>>("PelkoSDK/SDKSelector");
        Assert.Equal("GooglePlay", loaded["Store"].GetString());

        var e = Assert.Throws<ResourceNotFoundException>(() => resources.LoadText("PelkoSDK/Missing"));
        Assert.Contains("\"PelkoSDK/Missing\"", e.Message);
        // A path that climbs out of the root is rejected as a bad argument, not reported as a
        // missing resource.
        Assert.Throws<ArgumentException>(() => resources.LoadText("../outside"));
    }

    [Fact]
    public void The_log_reaches_the_latest_log_file()
    {
        Runtime.Log.Warning("careful");
        // Flushed so that the line is on disk before the file is read, while the runtime is still
        // running.
        Runtime.Log.Flush();
        var text = File.ReadAllText(Path.Combine(DataDir, "logs", "latest.log"));
        Assert.Contains("[warning] careful", text);
        Assert.Equal(1, Runtime.Log.WarningCount);
    }
}
