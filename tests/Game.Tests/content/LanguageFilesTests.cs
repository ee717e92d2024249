/*
 * Checks that the language files agree with the texts the screens ask for, and that broken files
 * become content faults instead of passing unnoticed. Tests of the shipped state read the
 * repository content directly. Tests that need damage take a temporary copy, write a changed
 * version of a shipped file into it and then load or validate that copy. The last two theories
 * exercise the placeholder and language code checks on plain strings, without files.
 */
using System.Reflection;
using TerraRace.Game.Content;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Tests.Content;

public sealed class LanguageFilesTests
{
    private static string Shipped(string code) => File.ReadAllText(Path.Combine(RepoContent.Root, LanguageFiles.FileOf(code)));

    [Fact]
    public void Every_text_the_screens_use_is_in_every_shipped_language_file()
    {
        var files = LanguageFiles.Load(RepoContent.Root);

        Assert.Empty(files.Faults);
        Assert.Equal(["en", "zh"], files.Languages.Select(l => l.Code));
        // Detail names are shown as texts too, so their keys come from the detail table. Adding a
        // detail there therefore requires a new text in each language file.
        var details = DetailTable.Load(RepoContent.Root).Transports.SelectMany(t => t.Details).Select(d => ScreenTexts.DetailKey(d.Name));
        var keys = ScreenTexts.Keys.Concat(details).Order(StringComparer.Ordinal).ToArray();
        // Pins the form of a detail key, prefix and spaces included, so that the comparison below
        // cannot succeed on a list lacking the detail keys.
        Assert.Contains("DetailName.Top hat", keys);
        // Comparing whole sorted lists catches missing and surplus keys alike. Ordinal order keeps
        // the result independent of the machine's culture.
        foreach (var language in files.Languages)
            Assert.Equal(keys, language.Texts.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_text_member_of_the_screen_texts_is_a_key()
    {
        // Reflection finds the texts, so a newly added public static string property is covered
        // without editing this test.
        var members = typeof(ScreenTexts).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string)).Select(p => p.Name).ToArray();

        // Assert.All passes on an empty list, so without this check a change that hid the
        // properties from the reflection query would go unnoticed.
        Assert.NotEmpty(members);
        Assert.All(members, name => Assert.True(ScreenTexts.IsKey(name), $"ScreenTexts.{name} has no key in the language files"));
        // A text written into the code would show in English in every language.
        var fixedTexts = typeof(ScreenTexts).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(string)).Select(f => f.Name);
        Assert.Empty(fixedTexts);
        Assert.Equal(ScreenTexts.Keys.Count, ScreenTexts.Keys.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// The prefix texts end in a space, which is part of the expected value; trimming it in a
    /// language file fails these cases.
    /// </summary>
    [Theory]
    [InlineData("en", nameof(ScreenTexts.LevelPrefix), "LEVEL ")]
    [InlineData("en", nameof(ScreenTexts.MaxLevel), "MAX LEVEL")]
    [InlineData("en", nameof(ScreenTexts.UpgradeInfoFormat), "+{0}% SPEED")]
    [InlineData("zh", nameof(ScreenTexts.LevelPrefix), "等级 ")]
    [InlineData("zh", nameof(ScreenTexts.MaxLevel), "等级 最大")]
    [InlineData("zh", nameof(ScreenTexts.UpgradeInfoFormat), "+{0}% 速度")]
    public void The_upgrade_cards_read_alike_in_both_languages(string code, string key, string text) =>
        Assert.Equal(text, LanguageFiles.Load(RepoContent.Root).Find(code)!.Texts[key]);

    public static TheoryData<string, string, string, string> BrokenChinese => new()
    {
        // what is done to the shipped zh.json, the field named, a part of the message
        { "\"Start\": \"开始\",", "", "Texts.Start", "missing key" },
        { "\"DetailName.Top hat\": \"礼帽\",", "", "Texts.DetailName.Top hat", "missing key" },
        { "\"DetailName.Cap\": \"帽子\",", "\"DetailName.Cap\": \"帽子\", \"DetailName.Hat\": \"帽\",", "Texts.DetailName.Hat", "unknown key" },
        { "\"Start\": \"开始\",", "\"Start\": \"开始\", \"Startt\": \"开始\",", "Texts.Startt", "unknown key" },
        { "\"第 {0} 关完成\"", "\"第 {1} 关完成\"", "Texts.LevelComplete", "must have the places {0}; it has {1}" },
        { "\"×{0}\"", "\"×\"", "Texts.Times", "must have the places {0}; it has none" },
        { "\"开始\"", "\"开始 {0}\"", "Texts.Start", "must have no place" },
        { "\"+{0}% 速度\"", "\"+{0% 速度\"", "Texts.UpgradeInfoFormat", "opens no place" },
        { "\"重试\"", "\"  \"", "Texts.Retry", "must not be empty" },
        { "\"重试\"", "3", "Texts.Retry", "expected a text, got the number 3" },
        { "\"重试\"", "\"\\ud800\"", "Texts.Retry", "not valid Unicode" },
        { "\"Name\": \"中文\",", "", "Name", "missing field" },
        { "\"Name\": \"中文\",", "\"Name\": \"中文\", \"Author\": \"x\",", "Author", "unknown field" },
        { "\"Texts\": {", "\"Texts\": { \"Start\": \"X\",", "Texts.Start", "field given twice" },
        { "\"Texts\": {", "\"Texts\": [ {", "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenChinese))]
    public void A_broken_language_file_is_a_content_fault_naming_the_file_and_key(string find, string replace, string field, string message)
    {
        using var content = RepoContent.Copy();
        var text = Shipped("zh");
        // Replace does nothing when the text is absent. This makes a row that no longer fits the
        // shipped file fail here, with a clear cause.
        Assert.Contains(find, text);
        content.Write("lang/zh.json", text.Replace(find, replace, StringComparison.Ordinal));

        var report = ContentValidator.ValidateAll(content.Root);

        // One edit must give exactly one fault over the whole content, so a broken text may not
        // set off follow-up faults elsewhere.
        var fault = Assert.Single(report.Faults);
        Assert.Equal(("lang/zh.json", field), (fault.File, fault.Field));
        Assert.Contains(message, fault.Message);
    }

    [Fact]
    public void A_language_file_past_the_bound_is_refused_and_left_out()
    {
        using var content = RepoContent.Copy();
        // Spaces after the closing brace are valid JSON, so the size is the only thing wrong with
        // this file. The padding alone is as long as the bound, and the shipped text takes the
        // file past it.
        content.Write("lang/zh.json", Shipped("zh") + new string(' ', ContentReader.MaxFileBytes));

        var files = LanguageFiles.Load(content.Root);

        Assert.Equal(["en"], files.Languages.Select(l => l.Code));
        var fault = Assert.Single(files.Faults);
        Assert.Equal("lang/zh.json", fault.File);
        Assert.Contains("larger than 4 MB", fault.Message);
    }

    [Fact]
    public void A_file_whose_name_is_no_language_code_and_a_missing_english_file_are_faults()
    {
        using var content = RepoContent.Copy();
        // The contents are a valid language file, which leaves the name as the only cause for its
        // fault.
        content.Write("lang/Deutsch.json", Shipped("en"));
        content.Delete("lang/en.json");

        var files = LanguageFiles.Load(content.Root);

        Assert.Equal(["zh"], files.Languages.Select(l => l.Code));
        // Ordinal order puts the capital D before the lower case e, which fixes the expected
        // sequence whatever order the faults were found in.
        Assert.Equal(["lang/Deutsch.json", "lang/en.json"], files.Faults.Select(f => f.File).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_content_folder_without_languages_takes_the_ones_beside_the_program()
    {
        using var content = RepoContent.Copy();
        Directory.Delete(Path.Combine(content.Root, LanguageFiles.Folder), recursive: true);

        var files = LanguageFiles.Load(content.Root);

        // A missing folder is no fault by itself: Load returns nothing and reports nothing, and
        // RootFor is what sends the caller to the default root. With the folder present, RootFor
        // keeps the given root.
        Assert.Equal((0, 0), (files.Languages.Count, files.Faults.Count));
        Assert.Equal(ContentPaths.DefaultRoot, LanguageFiles.RootFor(content.Root));
        using var whole = RepoContent.Copy();
        Assert.Equal(whole.Root, LanguageFiles.RootFor(whole.Root));
    }

    [Fact]
    public void A_designer_adds_a_language_by_adding_its_file()
    {
        using var content = RepoContent.Copy();
        // Writing the file is the only step; no list of languages is updated. The keys stay those
        // of the English file, so no missing key is reported.
        content.Write("lang/pt-br.json", Shipped("en").Replace("\"Name\": \"English\"", "\"Name\": \"Português\"", StringComparison.Ordinal).Replace("\"START\"", "\"INICIAR\"", StringComparison.Ordinal));

        var files = LanguageFiles.Load(content.Root);

        Assert.Empty(files.Faults);
        var added = files.Find("pt-br")!;
        Assert.Equal(("Português", "INICIAR"), (added.Name, added.Texts["Start"]));
    }

    /// <summary>
    /// The count is how many different places the game fills, numbered from 0. A repeated {0}
    /// counts once, order is free, a format such as {0:0} is accepted and doubled braces are plain
    /// text. With a count of 2, a text holding only {1} fails because {0} is missing.
    /// </summary>
    [Theory]
    [InlineData("LEVEL {0}", 1, null)]
    [InlineData("{0} and {0} again", 1, null)]
    [InlineData("braces {{0}} kept", 0, null)]
    [InlineData("×{0:0}", 1, null)]
    [InlineData("{1} then {0}", 2, null)]
    [InlineData("no number", 1, "it has none")]
    [InlineData("{0} of {1}", 1, "it has {0}, {1}")]
    [InlineData("only {1}", 2, "it has {1}")]
    [InlineData("open {", 1, "opens no place")]
    [InlineData("close }", 1, "closes no place")]
    [InlineData("plain {0}", 0, "must have no place")]
    public void Placeholders_must_match_what_the_game_puts_in(string text, int count, string? fault)
    {
        var found = LanguageFiles.PlaceholderFault(text, count);
        if (fault is null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }

    /// <summary>
    /// A hyphenated region is accepted, while capitals, underscores and a single letter are not.
    /// Refusing "../en" matters because FileOf turns a code into a file path.
    /// </summary>
    [Theory]
    [InlineData("en", true)]
    [InlineData("zh", true)]
    [InlineData("pt-br", true)]
    [InlineData("ZH", false)]
    [InlineData("e", false)]
    [InlineData("zh_CN", false)]
    [InlineData("../en", false)]
    [InlineData("", false)]
    public void A_language_code_is_lower_case_letters(string code, bool valid) => Assert.Equal(valid, LanguageFiles.IsCode(code));
}
