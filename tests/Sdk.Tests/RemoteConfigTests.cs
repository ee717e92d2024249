/*
 * Exercises the remote configuration, a JSON file in the data folder that is looked at again while
 * the game runs. The tests write the file and step frames past the watcher's check interval. Then
 * they read values through RemoteConfig, where the caller's default stands in for a missing key or
 * an unusable file.
 */
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;

namespace Module.GeneralSDK.Tests;

public sealed class RemoteConfigTests : SdkTest
{
    private string File_ => Runtime.DataFolder.Combine(RemoteConfig.FileName);

    private const string Missing = "[PelkoGames] Remote configuration: no remote-config.json in the data folder; the defaults are used.";

    [Fact]
    public void A_file_written_while_the_game_runs_is_read_and_announced_on_the_frame_loop()
    {
        var updates = 0;
        RemoteConfig.OnRemoteConfigsUpdated += () => updates++;
        RunSeconds(2);
        Assert.Equal(0, updates);
        Assert.Equal(1, Count(Missing));

        File.WriteAllText(File_, """{"inters_cd": "45", "p_af_result": "0", "inters_level": 3}""");
        // The new file is on disk but no frame has run since, so the caller's default is still
        // returned.
        Assert.Equal("1", RemoteConfig.GetRemoteConfigsValueAsString("p_af_result", "1"));
        RunSeconds(RemoteConfigWatcher.CheckSeconds + 0.1);

        Assert.Equal(1, updates);
        Assert.Equal("45", RemoteConfig.GetRemoteConfigsValueAsString("inters_cd", "1"));
        Assert.Equal("0", RemoteConfig.GetRemoteConfigsValueAsString("p_af_result", "1"));
        // The file holds the number 3 without quotes, and it is handed out as the text "3".
        Assert.Equal("3", RemoteConfig.GetRemoteConfigsValueAsString("inters_level", "2"));
        Assert.Equal("30", RemoteConfig.GetRemoteConfigsValueAsString("inters_cd_rv", "30"));
        // Further checks of an unchanged file must not announce it again.
        RunSeconds(2);
        Assert.Equal(1, updates);
    }

    [Theory]
    [InlineData("""{"inters_cd": "45",""")]
    [InlineData("""["inters_cd"]""")]
    [InlineData("""{"inters_cd": {"value": "45"}}""")]
    [InlineData("""{"inters_cd": "4\ud8005"}""")]
    [InlineData("""{"inters_cd": "45", "\udc00": "1"}""")]
    [InlineData("""{"\udc00": {}}""")]
    [InlineData("BYTES")]
    [InlineData("HUGE")]
    public void A_broken_file_means_no_values_and_is_logged_once(string content)
    {
        // A good file is read first, so the broken one has to drop the known 45 and not just fail
        // to supply a value.
        File.WriteAllText(File_, """{"inters_cd": "45"}""");
        RunSeconds(1);
        Assert.Equal("45", RemoteConfig.GetRemoteConfigsValueAsString("inters_cd", "1"));

        // The byte 0xFF cannot occur in UTF-8, so this file fails as text before it can fail as
        // JSON. In the HUGE case the padding alone is as long as the limit, and the JSON around it
        // takes the file over.
        if (content == "BYTES") File.WriteAllBytes(File_, [.. "{\"inters_cd\": \"4"u8, 0xFF, .. "5\"}"u8]);
        else if (content == "HUGE") File.WriteAllText(File_, "{\"inters_cd\": \"45\", \"pad\": \"" + new string('x', RemoteConfig.MaxFileBytes) + "\"}");
        else File.WriteAllText(File_, content);
        RunSeconds(3);

        Assert.Equal("1", RemoteConfig.GetRemoteConfigsValueAsString("inters_cd", "1"));
        // Three seconds cover repeated checks, yet the broken content may be warned about only
        // once, and as a warning, not an error.
        Assert.Single(Runtime.Log.Entries, e => e.Level == TerraRace.Engine.Diagnostics.LogLevel.Warning && e.Message.StartsWith("[PelkoGames] Remote configuration", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
