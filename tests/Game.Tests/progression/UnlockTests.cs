/*
 * Tests the schedule that opens transports by level, the win screen panel that counts toward the
 * next one, the achievements that act once, and the fonts' cover of the screen texts. The unlock
 * tests set a schedule, load the game, and then either win a race or ask the schedule directly.
 * The number of completed levels lives in the preferences, so the tests set it there and the
 * schedule's answers follow it.
 */
using System.Text;
using TerraRace.Engine.Core;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

public sealed class UnlockTests : RaceTest
{
    /// <summary>
    /// This only stores an action for the build of the parts, so it has to be called before
    /// LoadGame to take effect.
    /// </summary>
    private void Schedule(params (ETransportType Transport, int Level)[] entries) =>
        AfterBuild = parts => parts.Economy!.OpeningTansport._openingTransports = [.. entries.Select(e => new LevelToOpen { Transport = e.Transport, Level = e.Level })];

    private OpeningTansport Unlocking => Parts.Economy!.OpeningTansport;

    /// <summary>The win screen's count with <paramref name="completed"/> levels behind the player: the texts it showed, whether it completed.</summary>
    private (List<string> Shown, bool Completed, bool Hidden, Transport? Next) WinWith(int completed)
    {
        // Stored before the load, so the game comes up with this many levels completed.
        Prefs.SetInt(LevelController.CurrentLevelKey, completed);
        LoadGame();
        var panel = Screens.Win!.Parts.OpeningTansportUI;
        var raised = false;
        // Subscribed before the win is set, so the event cannot be missed.
        panel.Completed += () => raised = true;
        StartRace();
        GameStatus.Set(EGameStatus.Win);
        Runtime.Tick(); // the win screen's first frame starts the panel
        var shown = new List<string>();
        Assert.True(Runtime.RunUntil(() =>
        {
            // A text is noted only when it differs from the last one, so a number held for several
            // frames is listed once. A hidden percentage is not noted, which is why a run to 100
            // ends the list at 99.
            if (panel.Parts.Procent.GameObject.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != panel.Parts.Procent.Value)) shown.Add(panel.Parts.Procent.Value);
            return Screens.Win.GameObject.ActiveInHierarchy && !panel.Counting;
        }, 600));
        if (panel.Parts.Procent.GameObject.ActiveInHierarchy && shown[^1] != panel.Parts.Procent.Value) shown.Add(panel.Parts.Procent.Value);
        return (shown, raised, !panel.GameObject.ActiveInHierarchy, Unlocking.GetCurrent());
    }

    /// <summary>
    /// The columns are the levels completed before the win, the transport offered, the first and
    /// last text, and whether the panel completes. With the car at level 3, one completed level
    /// counts from 1/3 to 2/3, or 33 to 66. The ship counts over the three levels from 3 to 6, so
    /// five completed levels start it at 2/3.
    /// </summary>
    [Theory]
    [InlineData(0, ETransportType.Car, "0", "33", false)]
    [InlineData(1, ETransportType.Car, "33", "66", false)] // 2/3 is truncated to 66
    [InlineData(2, ETransportType.Car, "66", "99", true)] // then 100: the percentage hides and the panel completes
    [InlineData(3, ETransportType.Ship, "0", "33", false)] // counted from the car's level
    [InlineData(5, ETransportType.Ship, "66", "99", true)]
    public void The_panel_counts_from_the_progress_before_the_level_to_the_progress_after_it(int completed, ETransportType next, string first, string last, bool completes)
    {
        Schedule((ETransportType.Car, 3), (ETransportType.Ship, 6));
        var (shown, raised, hidden, current) = WinWith(completed);

        Assert.False(hidden);
        // The win alone does not move the schedule on: with 2 levels stored the car has just been
        // filled to 100, yet it is still the current transport.
        Assert.Same(Template(next), current);
        Assert.Same(Template(next).Skin!.Icon, Screens.Win!.Parts.OpeningTansportUI.Parts.TransportIcon.Sprite);
        Assert.Equal(first, shown[0]);
        Assert.Equal(last, shown[^1]);
        Assert.Equal(completes, raised);
        Assert.Equal(completes, !Screens.Win.Parts.OpeningTansportUI.Parts.Procent.GameObject.ActiveInHierarchy);
        // It counts up a percent at a time (the running sum is a float, so a number may be skipped once in a while).
        var values = shown.Select(int.Parse).ToArray();
        // Pairs each number with the next, so a repeat or a step back fails.
        Assert.All(values.Zip(values.Skip(1)), p => Assert.InRange(p.Second - p.First, 1, 2));
        // Counting from 33 to 66 without a skip gives 34 texts; the range of 32 to 34 leaves room
        // for two skipped numbers.
        Assert.InRange(values.Length, values[^1] - values[0] - 1, values[^1] - values[0] + 1);
    }

    [Fact]
    public void Once_every_scheduled_transport_is_open_the_panel_hides_and_never_completes()
    {
        Schedule((ETransportType.Car, 3), (ETransportType.Ship, 6));
        var (_, raised, hidden, current) = WinWith(6);
        Assert.True(hidden);
        Assert.False(raised);
        Assert.Null(current);
        // With no transport left to count toward, both queries answer -1 instead of a fraction.
        Assert.Equal(-1f, Unlocking.GetProgress());
        Assert.Equal(-1f, Unlocking.GetPreviousProgress());
    }

    [Fact]
    public void A_transport_is_open_from_its_level_on_and_one_outside_the_schedule_always()
    {
        Schedule((ETransportType.Car, 3), (ETransportType.Ship, 6));
        LoadGame();
        // The counts sit on both sides of each opening level: with 2 completed the car is closed,
        // with 3 it is open.
        foreach (var (completed, car, ship) in new[] { (0, false, false), (2, false, false), (3, true, false), (5, true, false), (6, true, true), (40, true, true) })
        {
            // There is no reload in between, so IsOpen has to follow the stored count on each
            // call.
            Prefs.SetInt(LevelController.CurrentLevelKey, completed);
            Assert.Equal(car, Unlocking.IsOpen(ETransportType.Car));
            Assert.Equal(ship, Unlocking.IsOpen(ETransportType.Ship));
            Assert.True(Unlocking.IsOpen(ETransportType.Helicopter));
        }
    }

    [Fact]
    public void A_level_listed_twice_shows_its_last_transport_while_each_opens_at_its_own_level()
    {
        Schedule((ETransportType.Car, 3), (ETransportType.Ship, 3));
        LoadGame();
        Runtime.Tick();
        // Both entries wait at level 3, and the later one in the list is the one on show.
        Assert.Same(Template(ETransportType.Ship), Unlocking.GetCurrent());
        Prefs.SetInt(LevelController.CurrentLevelKey, 3);
        Assert.True(Unlocking.IsOpen(ETransportType.Car));
    }
}

/// <summary>
/// Covers the rule that an achievement acts once, even across a restart, and the preference keys
/// that make this work.
/// </summary>
public sealed class AchieveTests : GameTest
{
    private sealed class Probe(TerraRace.Engine.Storage.Preferences prefs) : Achieve(prefs)
    {
        /// <summary>
        /// The name doubles as the preference key, which the test reads directly.
        /// </summary>
        public override string Name => "ProbeAchieve";
    }

    [Fact]
    public void An_achievement_waits_for_its_condition_then_acts_once_per_installation()
    {
        var holds = false;
        var runs = 0;
        var achieve = new Probe(Prefs);
        achieve.Init(() => holds, () => runs++);

        achieve.TryComplete();
        Assert.Equal((0, false), (runs, achieve.Completed));
        // A default of -1 tells a missing key from a stored 0.
        Assert.Equal(-1, Prefs.GetInt("ProbeAchieve", -1)); // a false condition stores nothing

        holds = true;
        achieve.TryComplete();
        achieve.TryComplete();
        Assert.Equal((1, true), (runs, achieve.Completed));

        Runtime.Tick();
        Restart();
        // A new object whose condition holds, so only the stored completion can keep its action
        // from running.
        var later = new Probe(Prefs);
        later.Init(() => true, () => runs++);
        later.TryComplete();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_three_achievements_use_their_own_keys()
    {
        Assert.Equal(["InvokeShop", "OpenMetaAchieve", "InvokeDeltaplanAchieve"],
            new Achieve[] { new InvokeShop(Prefs), new OpenMetaAchieve(Prefs), new InvokeDeltaplanAchieve(Prefs) }.Select(a => a.Name));
        // The key also exists as a constant in PlayerTransformationControl, and the two must agree
        // to mean the same preference.
        Assert.Equal(PlayerTransformationControl.InvokeDeltaplanAchieveKey, new InvokeDeltaplanAchieve(Prefs).Name);
    }
}

public sealed class EconomyTextTests : GameTest
{
    [Fact]
    public void Every_screen_text_of_every_language_has_a_glyph_with_ink_in_the_shipped_fonts()
    {
        Languages.Install(LanguageFiles.Load(RepoContent.Root), Runtime.Log);
        using var atlas = new TerraRace.Engine.Fonts.FontAtlas([.. TerraRace.Engine.UI.UiSystem.DefaultFontFiles.Select(f => Path.Combine(RepoContent.Root, f))]);
        // Texts are requested before Build, so that the atlas knows which glyphs to make.
        foreach (var text in ScreenTexts.All) atlas.RequireText(text);
        // The glyphs are checked in memory, so no texture has to be uploaded.
        atlas.Build(uploadTexture: false);

        Assert.Empty(atlas.MissingCodepoints);
        // Runes are used instead of chars so that a surrogate pair counts as one character.
        // Whitespace is left out because it has no ink to find.
        var drawn = ScreenTexts.All.SelectMany(t => t.EnumerateRunes()).Where(r => !Rune.IsWhiteSpace(r)).Distinct().ToArray();
        // Proves that Han characters are in the set; otherwise the ink check could pass on Latin
        // letters alone.
        Assert.Contains(new Rune('速'), drawn);
        // A font may map a character to an empty glyph, which the check for missing codepoints
        // would not notice.
        foreach (var rune in drawn) Assert.True(atlas.InkPixels(rune.Value) > 0, $"{rune} draws nothing");
    }
}
