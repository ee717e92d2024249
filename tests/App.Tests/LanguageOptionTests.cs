/*
 * Checks how the game's language is chosen. The parser tests cover which modes accept --language
 * and which values it refuses. The others start the game as a child process and read its error
 * output, where the chosen language and its source, or the reason for a refusal, appear.
 */
namespace TerraRace.App.Tests;

public sealed class LanguageOptionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every case has its own folder,
    /// removed in Dispose.
    /// </summary>
    private readonly TempFolder _folder = new("language-tests");

    [Theory]
    [InlineData(new[] { "--screenshot", "a.png", "--language", "zh" }, AppMode.Screenshot, "zh")]
    [InlineData(new[] { "--screenshot", "a.png", "--state", "win", "--language=en" }, AppMode.Screenshot, "en")]
    [InlineData(new[] { "--script", "s.json", "--headless", "--language", "pt-br" }, AppMode.Script, "pt-br")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--language", "zh" }, AppMode.Simulate, "zh")]
    [InlineData(new[] { "--language", "zh" }, AppMode.Window, "zh")]
    [InlineData(new[] { "--screenshot", "a.png" }, AppMode.Screenshot, null)]
    public void The_language_goes_with_every_mode_that_shows_the_game(string[] args, AppMode mode, string? language)
    {
        // Both "--language en" and "--language=en" are accepted. Without the option the value
        // stays null, which leaves the choice to the stored preference or the system.
        var options = CommandLine.Parse(args);
        Assert.Equal((mode, language), (options.Mode, options.Language));
    }

    [Theory]
    [InlineData(new[] { "--screenshot", "a.png", "--language", "ZH" }, "--language takes a language code such as en or zh")]
    [InlineData(new[] { "--screenshot", "a.png", "--language", "../en" }, "got \"../en\"")]
    [InlineData(new[] { "--screenshot", "a.png", "--language" }, "--language needs a value")]
    [InlineData(new[] { "--language", "zh", "--language", "en" }, "given more than once")]
    [InlineData(new[] { "--validate-content", "--language", "zh" }, "--language goes with the game")]
    [InlineData(new[] { "--save-info", "--language", "zh" }, "--language goes with the game")]
    [InlineData(new[] { "--headless", "--frames", "3", "--language", "zh" }, "--language goes with the game")]
    public void A_bad_language_option_is_explained(string[] args, string message)
    {
        // The shape of the code is checked here, so "ZH" and "../en" fail without any look at the
        // language files. Plain --headless with --frames is refused, while --headless with
        // --script is accepted above.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>What the game logs it speaks, for the locale, the stored choice and the command line.</summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, null, "Language: 中文 (zh), from LANG=zh_CN.UTF-8.")]
    [InlineData("en_GB.UTF-8", null, null, "Language: English (en), from LANG=en_GB.UTF-8.")]
    [InlineData(null, null, null, "Language: English (en), from LANG=(not set).")]
    [InlineData("zh_CN.UTF-8", "en", null, "Language: English (en), from the stored preference Language.")]
    [InlineData("en_US.UTF-8", "zh", null, "Language: 中文 (zh), from the stored preference Language.")]
    [InlineData("zh_CN.UTF-8", "zh", "en", "Language: English (en), from --language.")]
    [InlineData("C", null, "zh", "Language: 中文 (zh), from --language.")]
    public void A_run_speaks_the_command_lines_language_else_the_stored_one_else_the_systems(string? lang, string? stored, string? forced, string line)
    {
        // An empty list of steps gives a run that starts, logs its language and ends by itself
        // with exit code 0.
        var script = Path.Combine(_folder.Path, "empty.json");
        File.WriteAllText(script, "[]");
        List<string> args = ["--script", script, "--headless"];
        // The preference set on the command line plays the part of a stored choice; --language
        // must still win over it, as the row with zh stored and en forced shows.
        if (stored is not null) args.AddRange(["--set-pref", $"Language={stored}"]);
        if (forced is not null) args.AddRange(["--language", forced]);

        // A null LANG is reported as "(not set)" and leads to English.
        var result = AppProcess.Run(args, new Dictionary<string, string?> { ["LANG"] = lang });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(line, result.Error);
    }

    [Fact]
    public void A_language_without_a_file_is_refused_before_the_game_starts()
    {
        // The code fr is well formed, so the refusal comes from comparing it with the files in the
        // lang folder, and the message lists the languages found there.
        var result = AppProcess.Run(["--screenshot", Path.Combine(_folder.Path, "x.png"), "--language", "fr"]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("--language fr: the content folder has no lang/fr.json; it has en, zh.", result.Error);
        // No picture may be left behind by a refused run.
        Assert.False(File.Exists(Path.Combine(_folder.Path, "x.png")));
    }

    public void Dispose() => _folder.Dispose();
}
