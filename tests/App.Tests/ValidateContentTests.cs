/*
 * Runs the app with --validate-content in a separate process and judges it by exit code and
 * printed output, for the shipped content and for copies with one sound file spoiled.
 */
namespace TerraRace.App.Tests;

public sealed class ValidateContentTests
{
    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var result = AppProcess.Run(["--validate-content"]);
        Assert.True(result.ExitCode == 0, result.ToString());
    }

    /// <summary>
    /// The first case points a cue at a sound that the empty Sounds map lacks; the second is not
    /// JSON, so only the file name is expected.
    /// </summary>
    [Theory]
    [InlineData("audio/sounds.json", """{ "Sounds": {}, "Cues": { "Won": "nothing" } }""", "audio/sounds.json: Cues.Won: no sound \"nothing\" in Sounds")]
    [InlineData("audio/music.json", "not json", "audio/music.json")]
    public void A_fault_in_a_sound_file_fails_the_check_naming_the_file(string file, string text, string named)
    {
        using var content = RepoContent.Copy();
        content.Write(file, text);
        var result = AppProcess.Run(["--validate-content", "--content-dir", content.Root]);
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains(named, result.Output, StringComparison.Ordinal);
        Assert.Contains("fault(s) in the sound files", result.Output, StringComparison.Ordinal);
    }
}
