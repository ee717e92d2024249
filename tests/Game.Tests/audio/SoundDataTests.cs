/*
 * Checks the shipped sound and music data, and how SoundBank and MusicBank treat faulty input.
 * Loading or parsing does not throw for the faults tried here: each is added to the bank's Faults
 * with its place in the JSON, and lookups of what was left out give null. The first tests share
 * two banks loaded from the repository, while the others parse small JSON texts or load from a
 * temporary folder.
 */
using TerraRace.Engine.Audio;
using TerraRace.Game.Audio;
using TerraRace.Game.Cues;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Audio;

public sealed class SoundDataTests
{
    /// <summary>
    /// Static, so the files are read once for the class although xunit makes a new instance for
    /// each test, and so the static SoundNames can use them.
    /// </summary>
    private static readonly SoundBank s_sounds = SoundBank.Load(RepoContent.Root);
    private static readonly MusicBank s_music = MusicBank.Load(RepoContent.Root);

    [Fact]
    public void The_shipped_sound_files_read_without_a_fault()
    {
        Assert.Empty(s_sounds.Faults);
        Assert.Empty(s_music.Faults);
        Assert.NotNull(s_sounds.Horn);
    }

    [Fact]
    public void Every_cue_has_a_sound_and_every_ride_an_engine_loop()
    {
        Assert.All(Enum.GetValues<Cue>(), cue => Assert.NotNull(s_sounds.SoundFor(cue)));
        // An engine entry names a sound, and that sound must loop because a ride has no fixed
        // length. A ride type without an engine fails here through the null dereference.
        Assert.All(Enum.GetValues<ETransportType>(), type => Assert.True(s_sounds.Patch(s_sounds.EngineFor(type)!.Sound)!.Loop, type.ToString()));
    }

    /// <summary>
    /// The rows come from the shipped file itself, so a newly added sound is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> SoundNames() => [.. s_sounds.SoundNames];

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Each_sound_is_audible_and_within_full_scale(string name)
    {
        var samples = s_sounds.Samples(name)!;

        // A second request gives the same array: the samples are made once and shared, so no
        // caller may write into them.
        Assert.Same(samples, s_sounds.Samples(name));
        // From a hundredth of a second to three seconds.
        Assert.InRange(samples.Length, Mixer.SampleRate / 100, Mixer.SampleRate * 3);
        // A peak below 0.05 would hardly be heard, and one above 1 would be beyond full scale.
        Assert.InRange(Listen.Peak(samples), 0.05f, 1f);
    }

    [Fact]
    public void Both_tunes_play_in_the_menu_set_and_in_every_colour_theme()
    {
        // The set names are the enum's names, so a new EBGColor needs a set of the same name in
        // the music file.
        string[] sets = [MusicBank.MenuSet, .. Enum.GetNames<EBGColor>()];
        Assert.All(sets, set => Assert.Contains(set, s_music.Sets));
        foreach (var tune in new[] { MusicBank.MenuTune, MusicBank.RaceTune })
        {
            var loop = s_music.Samples(tune, MusicBank.MenuSet)!;
            // Samples divided by the rate gives seconds: a loop lasts from 4 to 20.
            Assert.InRange(loop.Length / (float)Mixer.SampleRate, 4f, 20f);
            Assert.InRange(Listen.Peak(loop), 0.05f, 1f);
        }
        // The themes differ in their instruments, so the race tune does not sound the same in each.
        var red = s_music.Samples(MusicBank.RaceTune, nameof(EBGColor.Red))!;
        var white = s_music.Samples(MusicBank.RaceTune, nameof(EBGColor.White))!;
        // xunit compares arrays element by element, so this fails when the two themes give equal
        // samples, not just the same array.
        Assert.NotEqual(red, white);
    }

    /// <summary>
    /// Each row pairs a JSON text with part of the fault it must cause. The fault starts with the
    /// path to the entry, as in Sounds.a.Layers[0].Attack for an attack of -1; when the whole text
    /// is unusable, the file is named instead.
    /// </summary>
    [Theory]
    [InlineData("""[1, 2]""", "audio/sounds.json: expected an object")]
    [InlineData("""{ "Sounds": { "a": { "Layers": [] } } }""", "Sounds.a.Layers: expected a list of at least one layer")]
    [InlineData("""{ "Sounds": { "a": { "Layers": [ { "Wave": "Pulse" } ] } } }""", "Sounds.a.Layers[0].Wave: is one of Sine, Square, Saw, Triangle, Noise; got \"Pulse\"")]
    [InlineData("""{ "Sounds": { "a": { "Layers": [ { "Freq": "high" } ] } } }""", "Sounds.a.Layers[0].Freq: expected a number, got \"high\"")]
    [InlineData("""{ "Sounds": { "a": { "Layers": [ { "Attack": -1 } ] } } }""", "Sounds.a.Layers[0].Attack: must be from 0 to 10, got -1")]
    [InlineData("""{ "Sounds": { "a": { "Layers": [ { "Volume": 1 } ] } } }""", "Sounds.a.Layers[0].Volume: unknown field")]
    [InlineData("""{ "Cues": { "Won": "nothing" } }""", "Cues.Won: no sound \"nothing\" in Sounds")]
    [InlineData("""{ "Cues": { "Honk": "ok" }, "Sounds": { "ok": { "Layers": [ {} ] } } }""", "Cues.Honk: no such cue")]
    [InlineData("""{ "Engines": { "Car": { "Sound": "ok" } }, "Sounds": { "ok": { "Layers": [ {} ] } } }""", "Engines.Car.Sound: sound \"ok\" is not a loop")]
    [InlineData("""{ "Engines": { "Tank": { "Sound": "ok" } }, "Sounds": { "ok": { "Loop": true, "Layers": [ {} ] } } }""", "Engines.Tank: no such transport")]
    [InlineData("""{ "Sounds": """, "audio/sounds.json: not JSON")]
    public void A_faulty_sound_entry_is_named_and_left_out(string json, string fault)
    {
        var bank = SoundBank.Parse(json);

        Assert.Contains(bank.Faults, f => f.Contains(fault, StringComparison.Ordinal));
        // No row gives a valid sound to Won or a valid loop to Car, so both lookups must be null
        // whichever fault the row has.
        Assert.Null(bank.SoundFor(Cue.Won));
        Assert.Null(bank.EngineFor(ETransportType.Car));
    }

    [Fact]
    public void Good_entries_beside_a_faulty_one_are_kept()
    {
        var bank = SoundBank.Parse("""
            { "Sounds": { "good": { "Layers": [ { "Wave": "Square" } ] }, "bad": { "Layers": [ { "Wave": 3 } ] } },
              "Cues": { "Won": "good", "Lost": "bad" } }
            """);

        // One mistake makes two faults: "bad" is dropped for its numeric Wave, and then the cue
        // Lost points to a sound that is no longer there. The cue's fault comes second because
        // sounds are read before cues.
        Assert.Equal(2, bank.Faults.Count);
        Assert.Contains("Cues.Lost: no sound \"bad\" in Sounds", bank.Faults[1], StringComparison.Ordinal);
        Assert.Equal("good", bank.SoundFor(Cue.Won));
        Assert.Null(bank.SoundFor(Cue.Lost));
        Assert.Null(bank.Samples("bad"));
    }

    /// <summary>
    /// The third row has no wrong value in itself: the set covers Lead, but the tune has a Bass
    /// part, so the fault shows only when sets and tunes are compared.
    /// </summary>
    [Theory]
    [InlineData("""{ "Tunes": { "Menu": { "Parts": [ { "Role": "Lead", "Notes": "C4 X9 ." } ] } } }""", "Tunes.Menu.Parts[0].Notes: \"X9\" is neither a note")]
    [InlineData("""{ "Sets": { "Menu": { "Lead": "kazoo" } } }""", "Sets.Menu.Lead: no instrument \"kazoo\" in Instruments")]
    [InlineData("""{ "Instruments": { "i": {} }, "Tunes": { "Menu": { "Parts": [ { "Role": "Bass", "Notes": "C4" } ] } }, "Sets": { "Menu": { "Lead": "i" } } }""", "Sets.Menu: no instrument for the part \"Bass\" of tune \"Menu\"")]
    [InlineData("""{ "Tunes": { "Menu": { "Tempo": 0, "Parts": [] } } }""", "Tunes.Menu.Tempo: must be from 20 to 400, got 0")]
    public void A_faulty_music_entry_is_named(string json, string fault)
    {
        var bank = MusicBank.Parse(json);

        Assert.Contains(bank.Faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pipe", "audio/sounds.json: cannot be read: ")]
    [InlineData("binary", "audio/sounds.json: the file is not UTF-8 text")]
    public void A_sound_file_that_is_no_text_file_is_refused_unread(string kind, string fault)
    {
        using var folder = new TempFolder("odd-sounds");
        Directory.CreateDirectory(Path.Combine(folder.Path, "audio"));
        var path = Path.Combine(folder.Path, SoundBank.File);
        // Opening a pipe that nobody writes to blocks the reader, so the loader must recognise it
        // beforehand or this test would hang.
        if (kind == "pipe") OddPaths.MakeFifo(path);
        else File.WriteAllBytes(path, [0xC3, 0x28, 0xFF]);

        var bank = SoundBank.Load(folder.Path);

        // Assert.Single also returns the one fault, so this checks the count and the text
        // together.
        Assert.StartsWith(fault, Assert.Single(bank.Faults), StringComparison.Ordinal);
        Assert.Null(bank.SoundFor(Cue.Won));
    }

    [Fact]
    public void A_missing_sound_file_is_a_fault_not_a_crash()
    {
        // The folder stays empty, so both files are missing.
        using var folder = new TempFolder("no-sounds");

        var bank = SoundBank.Load(folder.Path);
        var music = MusicBank.Load(folder.Path);

        Assert.Equal("audio/sounds.json: file not found", Assert.Single(bank.Faults));
        Assert.Equal("audio/music.json: file not found", Assert.Single(music.Faults));
        // A bank without data still answers lookups, with null.
        Assert.Null(music.Samples(MusicBank.MenuTune, MusicBank.MenuSet));
    }
}
