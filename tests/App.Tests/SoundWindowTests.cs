namespace TerraRace.App.Tests;

/// <summary>The game window with its sound: one log line says whether a device opened, and the game plays either way.</summary>
[Trait("Category", "Window")]
public sealed class SoundWindowTests
{
    [Fact]
    public void The_window_says_once_whether_it_has_sound_and_plays_on_with_M_muting()
    {
        Display.Require();
        using var folder = new TempFolder("sound-window");
        var script = folder.Combine("mute.json");
        File.WriteAllText(script, """
            [ {"wait": 0.5}, {"key": "M"}, {"expect": {"pref": "Muted", "equals": 1}},
              {"tap": "Start button"}, {"wait": 1}, {"key": "M"}, {"expect": {"pref": "Muted", "equals": 0}} ]
            """);

        var run = AppProcess.Run(["--script", script, "--data-dir", folder.Combine("data")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Error.Split('\n').Where(l => l.Contains("Sound: ", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.True(line.EndsWith("Sound: no audio device; the game plays on silently.", StringComparison.Ordinal)
            || line.EndsWith("Sound: audio device opened (44100 Hz stereo).", StringComparison.Ordinal), line);
        // Without a device the sound library's own probe is not run, so it leaves no errors behind.
        if (line.Contains("no audio device", StringComparison.Ordinal)) Assert.DoesNotContain("ALSA lib", run.Error, StringComparison.Ordinal);
    }
}
