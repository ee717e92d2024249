/*
 * Covers how the language is picked, switched and stored, and what a text falls back to when a
 * language file lacks it. The first class works on the language table and the preferences alone;
 * the second loads the game and reads captions off the real screens. The current language is
 * static state shared by every caller, so a switch shows in ScreenTexts at once, while labels
 * already on screen are read after a tick.
 */
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.UI;
using TerraRace.Game.Content;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Tests.Screens;

public sealed class LanguageChoiceTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the shared language state is installed afresh
    /// from the repository's files before every test.
    /// </summary>
    public LanguageChoiceTests() => Languages.Install(LanguageFiles.Load(RepoContent.Root), Runtime.Log);

    /// <summary>
    /// Only the language part of a locale counts, so zh_CN and zh_TW both pick zh, and a language
    /// without a file, or no locale at all, ends at en. A stored fr is passed over rather than
    /// turned into English: the zh_CN locale behind it still decides.
    /// </summary>
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "zh")]
    [InlineData(null, null, "zh_TW", "zh")]
    [InlineData(null, null, "en_US.UTF-8", "en")]
    [InlineData(null, null, "de_DE.UTF-8", "en")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData(null, "zh", "en_US.UTF-8", "zh")]
    [InlineData(null, "en", "zh_CN.UTF-8", "en")]
    [InlineData(null, "fr", "zh_CN.UTF-8", "zh")]
    [InlineData("en", "zh", "zh_CN.UTF-8", "en")]
    [InlineData("zh", "en", null, "zh")]
    public void The_command_line_beats_the_stored_choice_which_beats_the_system_locale(string? forced, string? stored, string? locale, string picked) =>
        Assert.Equal(picked, Languages.Pick(forced, stored, locale));

    [Fact]
    public void Set_switches_keeps_the_choice_and_tells_the_listeners_once()
    {
        var changes = 0;
        Languages.Changed += () => changes++;

        Assert.True(Languages.Set("zh", Prefs));
        // Setting the language that is already current succeeds but is no change, so the listener
        // count stays at 1.
        Assert.True(Languages.Set("zh", Prefs));

        Assert.Equal(("zh", "中文", "开始", 1), (Languages.Current.Code, Languages.Current.Name, ScreenTexts.Start, changes));
        Assert.Equal("zh", Prefs.GetString(Languages.PreferenceKey));
        Assert.Equal(["en", "zh"], Languages.Available.Select(l => l.Code));
    }

    [Fact]
    public void An_unknown_language_changes_nothing()
    {
        Assert.False(Languages.Set("fr", Prefs));

        Assert.Equal(("en", "START"), (Languages.Current.Code, ScreenTexts.Start));
        // A refused code must not reach the preferences either, or the next run would start from a
        // choice that has no file.
        Assert.False(Prefs.HasKey(Languages.PreferenceKey));
    }

    [Fact]
    public void A_stored_choice_starts_the_run_in_its_language_and_one_without_a_file_is_logged()
    {
        Prefs.SetString(Languages.PreferenceKey, "zh");
        Languages.Start(Prefs, forced: null);
        Assert.Equal("重试", ScreenTexts.Retry);

        Prefs.SetString(Languages.PreferenceKey, "fr");
        // The forced language decides, yet the stored one is still checked, so its missing file
        // gets logged even though it would not have been used.
        Languages.Start(Prefs, forced: "en");
        Assert.Equal("RETRY", ScreenTexts.Retry);
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"fr\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_missing_from_a_language_file_is_the_english_one_with_one_warning_naming_file_and_key()
    {
        // Works on a copy of the content, so that taking out a line leaves the repository's own
        // file alone.
        using var content = RepoContent.Copy();
        var zh = File.ReadAllText(Path.Combine(content.Root, "lang/zh.json"));
        // The match is exact, spaces and comma included. If the entry is written differently in
        // zh.json, nothing is removed and the START check below fails.
        content.Write("lang/zh.json", zh.Replace("\"Start\": \"开始\",", "", StringComparison.Ordinal));

        Languages.Install(LanguageFiles.Load(content.Root), Runtime.Log);
        Assert.True(Languages.Set("zh"));

        Assert.Equal(("START", "重试"), (ScreenTexts.Start, ScreenTexts.Retry));
        // Single also fails on a second warning, so the gap has to be reported once, however often
        // the text is read.
        var warning = Assert.Single(Runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("lang/zh.json: Texts.Start: missing key", warning.Message);
    }

    /// <summary>
    /// The Chinese table has a word for the top hat but none for the snorkel, which therefore keeps
    /// the spelling it was asked for with.
    /// </summary>
    [Theory]
    [InlineData("en", "Top hat", "Top hat")]
    [InlineData("zh", "Top hat", "礼帽")]
    [InlineData("zh", "Snorkel", "Snorkel")]
    public void A_detail_is_named_in_the_current_language_or_as_its_table_spells_it(string code, string detail, string shown)
    {
        Assert.True(Languages.Set(code));
        Assert.Equal(shown, ScreenTexts.DetailName(detail));
    }

    [Fact]
    public void Without_any_language_file_a_text_shows_its_key()
    {
        using var content = RepoContent.Copy();
        // With the English file gone as well there is no language left to fall back on, so the key
        // itself is the last resort and a label is never blank.
        content.Delete("lang/en.json");
        content.Delete("lang/zh.json");

        Languages.Install(LanguageFiles.Load(content.Root), Runtime.Log);

        Assert.Equal(nameof(ScreenTexts.Start), ScreenTexts.Start);
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("lang/en.json", StringComparison.Ordinal));
    }
}

/// <summary>
/// Follows a language switch onto the screens: labels already built must change in place, and
/// scenes loaded later must start out in the new language.
/// </summary>
public sealed class LanguageSwitchTests : RaceTest
{
    private static string Caption(Button button) => button.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void The_run_starts_in_the_chosen_language_and_a_switch_redraws_the_menu_at_once()
    {
        LoadGame();
        Assert.Equal(("START", "GARAGE"), (Caption(Screens.StartButton!), Caption(Screens.GarageButton!)));

        // Called while the menu is up, so the labels that are already built have to follow; the
        // tick gives them a frame to do so.
        Languages.Start(Prefs, forced: "zh");
        Runtime.Tick();
        Assert.Equal(("开始", "车库"), (Caption(Screens.StartButton!), Caption(Screens.GarageButton!)));
        // The card list can hold empty places, which are filtered out before the texts are
        // compared.
        Assert.All(Screens.Upgrades!.Cards.Where(c => c is not null), c => Assert.StartsWith("等级 ", c!.LevelText!.Value, StringComparison.Ordinal));

        Assert.True(Languages.Set("en"));
        Runtime.Tick();
        Assert.Equal("START", Caption(Screens.StartButton!));
        Assert.All(Screens.Upgrades!.Cards.Where(c => c is not null), c => Assert.EndsWith("% SPEED", c!.InfoText!.Value, StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_loaded_after_a_switch_is_built_in_the_new_language()
    {
        LoadGame();
        Assert.True(Languages.Set("zh"));
        // The second load builds its labels anew, so this covers the texts picked while building,
        // not the redrawing of old ones.
        LoadGame();
        Runtime.Tick();

        Assert.Equal("开始", Caption(Screens.StartButton!));
    }

    [Fact]
    public void A_label_its_screen_filled_in_keeps_the_screens_text_after_a_switch()
    {
        LoadGame();
        StartRace();
        Runtime.Tick();
        // The label is kept across the switch, so the check at the end reads the same object and
        // not a newly built one.
        var hint = Screens.GetComponentsInChildren<Text>().Single(t => t.Name == "Hint");
        Assert.Equal(ScreenTexts.RaceHint, hint.Value);

        Assert.True(Languages.Set("zh"));
        Runtime.Tick();

        Assert.Equal("点击适合前方地形的交通工具", hint.Value);
    }
}
