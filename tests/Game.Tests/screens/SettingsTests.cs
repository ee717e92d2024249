/*
 * Drives the settings screen through scripted taps and key presses on a loaded game, then checks
 * the live runtime state, the stored preferences and what the widgets show. Tests that need
 * nothing prepared start with OpenFromMenu; the others first write preferences, a save file or a
 * language, because the game has to find them when the screen opens. Widgets are looked up by
 * object name, so renaming a button in the game breaks these tests. Where a label or colour is
 * read after a tap, a frame is run first, while volumes and preferences are often checked straight
 * after the tap.
 */
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Screens;

public sealed class SettingsTests : RaceTest
{
    /// <summary>
    /// Single throws when no button or more than one matches, so each lookup also asserts that
    /// exactly one active button has the name. Hidden buttons are left out of the search.
    /// </summary>
    private Button Named(string name) => Runtime.FindObjectsOfType<Button>().Single(b => b.IsActiveAndEnabled && b.Name == name);

    /// <summary>
    /// Asserts that the screen is open before returning, so a later failure in a test is about the
    /// setting itself and not about a menu that never appeared.
    /// </summary>
    private SettingsMenu OpenFromMenu()
    {
        LoadGame();
        Runtime.Tick();
        Tap(Screens.SettingsButton!);
        Assert.True(Screens.Settings!.IsOpen);
        return Screens.Settings;
    }

    /// <summary>
    /// Each row lists all three volumes, so a step must also leave the other two alone. The rows
    /// start from master 1, music 0.7 and effects 1: "Music up" gives 0.8, and "Effects up" stays
    /// at 1 because it is already at the ceiling. The comparison is exact, without a tolerance.
    /// </summary>
    [Theory]
    [InlineData("Master down", 0.9f, 0.7f, 1f)]
    [InlineData("Music up", 1f, 0.8f, 1f)]
    [InlineData("Effects down", 1f, 0.7f, 0.9f)]
    [InlineData("Effects up", 1f, 0.7f, 1f)]
    public void A_step_button_moves_its_volume_by_a_tenth_within_0_and_1(string button, float master, float music, float effects)
    {
        OpenFromMenu();
        Tap(Named(button));
        var v = Runtime.Volumes;
        Assert.Equal((master, music, effects), (v.Master, v.Music, v.Effects));
    }

    [Fact]
    public void A_tap_on_a_bar_sets_its_volume_where_it_lands_and_the_row_says_it()
    {
        OpenFromMenu();
        var bar = Runtime.FindObjectsOfType<VolumeSlider>().Single(s => s.Name == "Music bar");
        var rect = bar.GetComponent<RectTransform>()!.ScreenRect;
        Runtime.Tick();
        // The click lands a quarter of the way along the bar: with X 100 and width 200 that is
        // 150, which must read as 0.25. It is scripted input, so the next frame has to run before
        // the volume is checked.
        Script.Click(new System.Numerics.Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y));
        Runtime.Tick();
        Assert.Equal(0.25f, Runtime.Volumes.Music);
        // The figure is not inside the bar: the search goes up to the bar's parent and down again
        // to the text named "Value".
        var figure = bar.Transform.Parent!.GameObject.GetComponentsInChildren<Text>().Single(t => t.Name == "Value");
        Assert.Equal("25%", figure.Value);

        // From 0.25 the third step would already go below zero, so the last two taps check that
        // the volume stays at 0 instead of turning negative.
        for (var i = 0; i < 5; i++) Tap(Named("Music down"));
        Assert.Equal(0f, Runtime.Volumes.Music);
        Assert.Equal("0%", figure.Value);
    }

    [Fact]
    public void Sound_mutes_and_unmutes_and_full_screen_is_stored_for_the_next_start()
    {
        OpenFromMenu();
        var sound = Named("Sound button");
        Tap(sound);
        Assert.True(Runtime.Volumes.Muted);
        Runtime.Tick();
        Assert.Equal(ScreenTexts.Off, sound.GetComponentsInChildren<Text>().First().Value);
        Tap(sound);
        Assert.False(Runtime.Volumes.Muted);

        // Full screen is checked only as a stored 1 or 0 and through the reader that interprets
        // it, not as a change of the window.
        Tap(Named("Full screen button"));
        Assert.Equal(1, Prefs.GetInt(GameSettings.FullScreenKey));
        Assert.True(GameSettings.FullScreen(Prefs));
        Tap(Named("Full screen button"));
        Assert.Equal(0, Prefs.GetInt(GameSettings.FullScreenKey));
    }

    [Fact]
    public void A_language_is_stored_as_its_code_and_the_screens_switch_to_it()
    {
        OpenFromMenu();
        Tap(Named("Language zh"));
        Assert.Equal("zh", Prefs.GetString(GameSettings.LanguageKey));
        Assert.Equal("zh", Languages.Current.Code);
        Assert.Equal("开始", ScreenTexts.Start);
        Tap(Named("Language en"));
        Assert.Equal("en", Prefs.GetString(GameSettings.LanguageKey));
        Assert.Equal("en", Languages.Current.Code);
        // A language with no file is refused and changes nothing.
        Assert.Throws<ArgumentException>(() => GameSettings.ChooseLanguage(Prefs, "fr"));
        // The stored code and the current language are compared together, because a refusal that
        // came after storing would leave "fr" behind for the next start.
        Assert.Equal(("en", "en"), (Prefs.GetString(GameSettings.LanguageKey), Languages.Current.Code));
    }

    [Fact]
    public void A_graphics_level_is_stored_by_its_name_and_drawn_with_at_once()
    {
        OpenFromMenu();
        // With nothing chosen yet, Auto carries the accent colour, which is how the row marks its
        // current choice.
        Assert.Equal(ScreenWidgets.Accent, Named("Graphics Auto").TargetGraphic!.Color);
        Tap(Named("Graphics Low"));
        Assert.Equal("low", Prefs.GetString(GameSettings.GraphicsKey));
        // Setting is what was chosen and Quality is what is drawn with. Both are checked before
        // the next frame; only the button colours below wait for one.
        Assert.Equal((GraphicsQuality.Low, RenderQuality.Low), (Runtime.Graphics.Setting, Runtime.Graphics.Quality));
        Runtime.Tick();
        Assert.Equal(ScreenWidgets.Accent, Named("Graphics Low").TargetGraphic!.Color);
        Assert.NotEqual(ScreenWidgets.Accent, Named("Graphics Auto").TargetGraphic!.Color);
        Tap(Named("Graphics High"));
        Assert.Equal((GraphicsQuality.High, GraphicsQuality.High), (GameSettings.Graphics(Prefs), Runtime.Graphics.Quality.Level));

        // What the next start reads: a kept name, or Auto for anything else.
        foreach (var (kept, read) in new[] { ("medium", GraphicsQuality.Medium), ("HIGH", GraphicsQuality.High), ("ultra", GraphicsQuality.Auto), ("3", GraphicsQuality.Auto), ("", GraphicsQuality.Auto) })
        {
            // Names are matched without regard to case, so "HIGH" reads as High. The digit "3"
            // must give Auto, although a plain enum parse would accept a number as a value.
            Prefs.SetString(GameSettings.GraphicsKey, kept);
            Assert.Equal(read, GameSettings.Graphics(Prefs));
        }
        // A value of the wrong type under the key must also read as Auto rather than throw.
        Prefs.SetInt(GameSettings.GraphicsKey, 2);
        Assert.Equal(GraphicsQuality.Auto, GameSettings.Graphics(Prefs));
    }

    [Fact]
    public void The_language_shown_as_chosen_is_the_one_spoken_even_when_the_command_line_picked_it()
    {
        LoadGame();
        // --language zh for one run: nothing stored, the system's language English.
        Assert.True(Languages.Set("zh"));
        Runtime.Tick();
        Tap(Screens.SettingsButton!);
        Assert.Equal(ScreenWidgets.Accent, Named("Language zh").TargetGraphic!.Color);
        Assert.NotEqual(ScreenWidgets.Accent, Named("Language en").TargetGraphic!.Color);
        // Opening the screen must not store the language it shows, or a choice meant for one run
        // would become permanent.
        Assert.False(Prefs.HasKey(GameSettings.LanguageKey));
    }

    [Fact]
    public void Reset_asks_first_then_clears_coins_level_upgrades_and_skins_and_keeps_the_settings()
    {
        // The preferences and the save file are written before LoadGame, so the game starts with
        // progress to lose and with two settings that must survive.
        Prefs.SetInt(Coins.CoinsKey, 5000);
        Prefs.SetInt(LevelController.CurrentLevelKey, 4);
        Prefs.SetFloat(LevelController.ProgressOfLevelKey, 0.5f);
        Prefs.SetString(GameSettings.LanguageKey, "zh");
        Prefs.SetInt(GameSettings.FullScreenKey, 1);
        File.WriteAllBytes(Path.Combine(Runtime.DataFolder.Path, Save.DefaultFileName), SaveFileWriter.Encode(new SavedData
        {
            SkinsData = [new() { TransportType = ETransportType.Human, additionalDetailActives = [true, false, false, false], additionalDetailBoughts = [true, true, false, false] }],
        }));
        LoadGame();
        // The upgrade's key comes from the loaded content, so this preference can only be set
        // after LoadGame.
        var upgrade = Content!.Economy.Upgrades[0].Key;
        Prefs.SetInt(upgrade, 3);
        Runtime.Tick();
        Tap(Screens.SettingsButton!);

        Tap(Named("Reset button"));
        Assert.True(Screens.Settings!.AsksReset);
        // Escape closes the question alone: the settings stay open and the coins are untouched.
        Script.PressKey(KeyCode.Escape); // CANCEL
        Runtime.Tick();
        Assert.False(Screens.Settings.AsksReset);
        Assert.True(Screens.Settings.IsOpen);
        Assert.Equal(5000, Prefs.GetInt(Coins.CoinsKey));

        // The load index is noted before confirming, because the reset loads the scene again and
        // the wait below recognises that by the index going up by one.
        var load = Runtime.ActiveScene!.LoadIndex;
        Tap(Named("Reset button"));
        Tap(Named("Confirm reset button"));
        Assert.True(Runtime.RunUntil(() => Runtime.ActiveScene!.LoadIndex == load + 1, 10));
        Runtime.Tick();

        // The keys must be gone, not merely set to zero.
        foreach (var key in new[] { Coins.CoinsKey, LevelController.CurrentLevelKey, LevelController.ProgressOfLevelKey, upgrade }) Assert.False(Prefs.HasKey(key), key);
        Assert.Equal("zh", Prefs.GetString(GameSettings.LanguageKey));
        Assert.Equal(1, Prefs.GetInt(GameSettings.FullScreenKey));
        // A new Save reads the file from disk, so the check does not depend on what the running
        // game holds in memory. The file must still be readable, with its skin list either missing
        // or empty.
        var kept = new Save(Runtime.DataFolder.Path, null).Read();
        Assert.NotNull(kept.Data);
        Assert.Empty(kept.Data!.SkinsData ?? []);
        Assert.True(Screens.Menu!.GameObject.ActiveInHierarchy);
        Assert.All(Screens.Level!.LevelsCount, l => Assert.Equal("1", l.Value));
        Assert.Empty(Errors);
    }

    [Fact]
    public void From_the_pause_the_settings_have_no_reset_and_Esc_goes_back_to_the_pause_with_the_race_still_held()
    {
        LoadGame();
        StartRace();
        Script.PressKey(KeyCode.Escape);
        Runtime.Tick();
        Tap(Named("Pause settings button"));
        Assert.True(Screens.Settings!.IsOpen);
        Assert.DoesNotContain(Runtime.FindObjectsOfType<Button>(), b => b.IsActiveAndEnabled && b.Name == "Reset button");

        // The first Escape removes only the top layer, so the pause, its stopped time and its
        // status must all still be there.
        Script.PressKey(KeyCode.Escape);
        Runtime.Tick();
        Assert.False(Screens.Settings.IsOpen);
        Assert.True(Screens.Pause!.IsOpen);
        Assert.True(Runtime.Time.IsPaused);
        Assert.Equal(EGameStatus.Pause, GameStatus.Status);
        // The grandparent of the Resume button is the pause panel that must be modal again; if the
        // settings stayed the modal root, the pause would be visible but out of reach.
        Assert.Same(Named("Resume button").GameObject.Transform.Parent!.Parent!.GameObject, UiSystem.For(Runtime).ModalRoot);

        // The second Escape closes the pause, after which no modal root may remain to hold back
        // input.
        Script.PressKey(KeyCode.Escape);
        Runtime.Tick();
        Assert.False(Screens.Pause.IsOpen);
        Assert.Null(UiSystem.For(Runtime).ModalRoot);
    }

    [Fact]
    public void The_ads_consent_row_shows_only_in_a_store_build_that_asks_for_it()
    {
        OpenFromMenu();
        // Only active buttons are searched, so the row may exist as long as it is hidden.
        Assert.DoesNotContain(Runtime.FindObjectsOfType<Button>(), b => b.IsActiveAndEnabled && b.Name == "Ads consent button");
    }
}
