/*
 * Plays scripted races and measures the sound the SoundDirector gives out. The constructor lays a
 * simple track and installs a director whose AudioEngine writes its output to a WAV file. While a
 * race runs, a test notes FramesDumped as marks; then Heard ends the recording and reads it back,
 * and the marks pick out the stretches to measure. Everything that should be heard must therefore
 * happen before Heard. Music or effects are set to zero volume where only the other is to be
 * measured, and levels are mostly compared as ratios.
 */
using TerraRace.Engine.Audio;
using TerraRace.Engine.Input;
using TerraRace.Game.Audio;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Audio;

/// <summary>The director over a race on the test track, heard through its dump.</summary>
public sealed class SoundDirectorTests : RaceTest
{
    private readonly SoundDirector _director;

    public SoundDirectorTests()
    {
        UseLevel([ETransportType.Car, ETransportType.Human]);
        Track.Clear();
        // One road that admits both transports of the level, with the finish at 400, far enough
        // away for the seconds the tests run.
        Track.Add(new TestPiece(EObstacleType.Road, 10f, 390f, ETransportType.Car, ETransportType.Human));
        FinishZ = 400f;
        var (sounds, music) = SoundDirector.LoadBanks(RepoContent.Root, Runtime.Log);
        var audio = new AudioEngine(Runtime.Volumes, Runtime.Log);
        // Started before the director is installed, so the recording misses nothing it plays and
        // the marks count from the start of the file.
        audio.DumpTo(DumpPath);
        _director = SoundDirector.Install(Runtime, audio, sounds, music, startMuted: false);
    }

    // In the data folder, which goes with the test.
    private string DumpPath => Path.Combine(Runtime.DataFolder.Path, "race.wav");

    /// <summary>
    /// Disposing the director first ends the writing, so the file is complete when it is read. Call
    /// it once, as the last step of the sound's life.
    /// </summary>
    private Recording Heard()
    {
        _director.Dispose();
        return Recording.Read(DumpPath);
    }

    /// <summary>
    /// Sets the default speed along with the current one, so the two agree while the ticks go on.
    /// The ridden transport must be a TestRide, or the cast throws.
    /// </summary>
    private void SetRideSpeed(float speed)
    {
        var ride = (TestRide)Ridden;
        ride._defaultSpeed = speed;
        ride.Speed = speed;
    }

    [Fact]
    public void The_car_engine_rises_in_pitch_as_the_car_speeds_up()
    {
        Runtime.Volumes.Music = 0f;
        LoadGame();
        StartRace();
        Assert.Equal(ETransportType.Car, Ridden.Type);
        // GO's sound rings out before the engine is listened to.
        SetRideSpeed(0.5f);
        RunSeconds(1f);
        var marks = new List<long>();
        foreach (var speed in new[] { 0.5f, 5f, 12f })
        {
            SetRideSpeed(speed);
            // The first 0.3 seconds let the engine settle at the new speed. The 0.3 after the mark
            // must hold the 8192 frames measured from it, or the slice would reach into the next
            // speed.
            RunSeconds(0.3f);
            marks.Add(_director.Audio.FramesDumped);
            RunSeconds(0.3f);
        }

        var heard = Heard().Mono();
        // The search is limited to 15 to 200 Hz, the range of the engine's low note; a result of 0
        // counts as no pitch found.
        var pitches = marks.Select(at => Listen.Pitch(heard.AsSpan((int)at, 8192), Mixer.SampleRate, 15f, 200f)).ToArray();

        Assert.True(pitches[0] > 0f, "no engine at the start");
        // Each step must rise by more than 30 percent: from 40 Hz, say, to over 52 and then to
        // over 67.6.
        Assert.True(pitches[1] > pitches[0] * 1.3f && pitches[2] > pitches[1] * 1.3f, string.Join(", ", pitches));
        // Louder too.
        var levels = marks.Select(at => Listen.Rms(heard.AsSpan((int)at, 8192))).ToArray();
        Assert.True(levels[2] > levels[0], string.Join(", ", levels));
    }

    [Theory]
    [InlineData(ETransportType.Train, true)]
    [InlineData(ETransportType.Car, false)]
    public void A_race_that_starts_on_a_train_opens_with_its_horn(ETransportType first, bool horn)
    {
        // Replaces the level set in the constructor, so it must come before LoadGame.
        UseLevel([first, ETransportType.Human]);
        Runtime.Volumes.Music = 0f;
        LoadGame();
        SetRideSpeed(0f);
        StartRace();
        var start = _director.Audio.FramesDumped;
        // Zeroed again after the start, so the ride stands still through the recording whatever
        // speed the start gave it.
        SetRideSpeed(0f);
        RunSeconds(2f);

        var heard = Heard().Mono();
        // The horn's two notes, 311 and 370 Hz, for the first second; no engine of a standing ride is as loud there.
        var opening = Listen.BandPower(heard.AsSpan((int)start, 16384), Mixer.SampleRate, 290f, 390f);
        // Begins 1.5 seconds after the start, when the horn is over, and has to end within the two
        // seconds that were run.
        var later = Listen.BandPower(heard.AsSpan((int)start + Mixer.SampleRate * 3 / 2, 16384), Mixer.SampleRate, 290f, 390f);

        // The gap between the limits keeps the cases clear: over 20 times louder with the horn,
        // under 4 times without. The added 1e-6 lets two silent stretches pass, where 0 < 0 would
        // fail.
        if (horn) Assert.True(opening > 20 * later, $"opening {opening}, later {later}");
        else Assert.True(opening < 4 * later + 1e-6, $"opening {opening}, later {later}");
    }

    [Fact]
    public void The_menu_plays_the_menu_tune_and_the_race_the_race_tune_in_the_level_theme()
    {
        LoadGame();
        Assert.Equal((MusicBank.MenuTune, MusicBank.MenuSet), _director.Playing);
        RunSeconds(0.5f);

        StartRace();

        // Playing is nullable, so a director that plays nothing fails here too.
        Assert.Equal(MusicBank.RaceTune, _director.Playing!.Value.Tune);
        Assert.Equal("Green", _director.Playing!.Value.Set);
        RunSeconds(0.5f);
        var heard = Heard();
        // Playing only tells what was chosen; the recording proves that it sounds.
        Assert.True(Listen.Rms(heard.Left) > 0.01f, "the music is silent");
    }

    [Fact]
    public void The_music_steps_back_under_the_win_jingle_and_comes_back_after_it()
    {
        // Only the music is heard, so its level shows.
        Runtime.Volumes.Effects = 0f;
        LoadGame();
        StartRace();
        RunSeconds(1f);
        // The second before this mark lets the race tune get going, and the two after it give the
        // level to compare with.
        var before = _director.Audio.FramesDumped;
        RunSeconds(2f);
        var won = _director.Audio.FramesDumped;
        // Only the cue is raised; the race is not really won, so the race tune stays the one to
        // come back to.
        GameCues.For(Runtime).Raise(Cue.Won, isPlayer: true);
        RunSeconds(1f);
        var ducked = _director.Audio.FramesDumped;
        RunSeconds(2f);
        var back = _director.Audio.FramesDumped;
        RunSeconds(2f);

        var heard = Heard().Left;
        var race = Listen.Rms(heard.AsSpan((int)before, (int)(won - before)));
        // Leaves out the first tenth of a second, in which the music is still going down, and
        // shortens the length by as much so that the slice ends at the ducked mark.
        var under = Listen.Rms(heard.AsSpan((int)won + Mixer.SampleRate / 10, (int)(ducked - won) - Mixer.SampleRate / 10));
        // Starts three seconds after the cue and covers the two seconds run last.
        var after = Listen.Rms(heard.AsSpan((int)back, 2 * Mixer.SampleRate));

        Assert.True(under < race * 0.35f, $"under the jingle {under}, in the race {race}");
        // Only 60 percent is asked for, because this is another passage of the tune than the one
        // measured before.
        Assert.True(after > race * 0.6f, $"after the jingle {after}, in the race {race}");
    }

    [Fact]
    public void The_garage_plays_on_the_menu_tune()
    {
        LoadGame();
        RunSeconds(1f);

        Tap(Screens.GarageButton!);
        RunSeconds(0.5f);

        Assert.Equal(MetaScene.Name, Runtime.ActiveScene!.Name);
        Assert.Equal((MusicBank.MenuTune, MusicBank.MenuSet), _director.Playing);
        var heard = Heard();
        // Measures the last half second only, which is the time run since the tap, so the menu's
        // music before it cannot pass the test.
        Assert.True(Listen.Rms(heard.Left.AsSpan(heard.Frames - Mixer.SampleRate / 2)) > 0.005f, "the garage is silent");
    }

    [Fact]
    public void M_toggles_mute_and_the_setting_is_stored()
    {
        LoadGame();
        RunSeconds(0.3f);

        Script.PressKey(KeyCode.M);
        Runtime.Tick();
        // The key takes effect in the Tick above, so a mark set before it would take in sound from
        // before the mute.
        var mutedFrom = _director.Audio.FramesDumped;
        RunSeconds(0.5f);
        var mutedTo = _director.Audio.FramesDumped;

        Assert.True(Runtime.Volumes.Muted);
        // Read from the preferences, not from the volumes: the choice must be stored, as 1 for
        // muted and 0 for not.
        Assert.Equal(1, Prefs.GetInt(SoundSettings.MutedKey));
        Script.PressKey(KeyCode.M);
        Runtime.Tick();
        Assert.False(Runtime.Volumes.Muted);
        Assert.Equal(0, Prefs.GetInt(SoundSettings.MutedKey));
        RunSeconds(0.5f);
        var heard = Heard();
        // Exactly zero, not just quiet: one stray sample in the muted half second fails.
        Assert.Equal(0f, Listen.Peak(heard.Left.AsSpan((int)mutedFrom, (int)(mutedTo - mutedFrom))));
        // Skips 4410 frames to leave the sound time to come back.
        Assert.True(Listen.Rms(heard.Left.AsSpan((int)mutedTo + 4410)) > 0.01f);
    }

    [Fact]
    public void A_cue_plays_its_sound_at_once_and_a_bot_far_away_is_quieter_and_to_its_side()
    {
        // Without music, only effects are left to compare.
        Runtime.Volumes.Music = 0f;
        LoadGame();
        RunSeconds(0.2f);
        var cues = GameCues.For(Runtime);

        var near = _director.Audio.FramesDumped;
        cues.Raise(Cue.Smash, Ridden.GameObject, isPlayer: true);
        // A full second lets the first smash die away before the second is raised.
        RunSeconds(1f);
        var far = _director.Audio.FramesDumped;
        var distant = Runtime.CreateObject("far obstacle");
        // 30 to the right and 40 ahead makes a distance of 50 (900 + 1600 = 2500), so both
        // loudness and side can be tested at once.
        distant.Transform.Position = Ridden.Transform.Position + new System.Numerics.Vector3(30f, 0f, 40f);
        cues.Raise(Cue.Smash, distant);
        RunSeconds(1f);

        var heard = Heard();
        var window = Mixer.SampleRate / 10;
        // "At once" means that the sound begins no more than 2205 frames after the cue. The search
        // starts 100 frames early.
        Assert.InRange(Listen.Onset(heard.Mono(), Mixer.SampleRate, (int)near - 100, (int)near + 2205), near - 100, near + 2205);
        var nearLevel = Listen.Rms(heard.Left.AsSpan((int)near, window)) + Listen.Rms(heard.Right.AsSpan((int)near, window));
        var farLeft = Listen.Rms(heard.Left.AsSpan((int)far, window));
        var farRight = Listen.Rms(heard.Right.AsSpan((int)far, window));
        Assert.True(farLeft + farRight < nearLevel / 3, $"{farLeft + farRight} vs {nearLevel}");
        // The obstacle lies on the right, so the right channel must be over three times as loud as
        // the left.
        Assert.True(farRight > 3 * farLeft, $"left {farLeft}, right {farRight}");
    }

    [Fact]
    public void Sound_is_held_while_the_window_is_minimised_and_while_an_ad_holds_it()
    {
        LoadGame();
        RunSeconds(0.3f);
        var spans = new List<(long From, long To)>();
        // The Tick after the hold lets it take effect before the first mark. The second run after
        // the release supplies the sound that the check of the return needs: 4410 frames of margin
        // plus three quarters of a second.
        void Held(Action hold, Action release)
        {
            hold();
            Runtime.Tick();
            var from = _director.Audio.FramesDumped;
            RunSeconds(0.5f);
            spans.Add((from, _director.Audio.FramesDumped));
            release();
            RunSeconds(1f);
        }

        Held(() => Runtime.Application.SetPaused(true), () => Runtime.Application.SetPaused(false));
        var ad = new object();
        // The pause belongs to the object that asked for it, so the release passes the same one.
        Held(() => Runtime.Audio.SetPaused(ad, true), () => Runtime.Audio.SetPaused(ad, false));

        var heard = Heard();
        foreach (var (from, to) in spans)
        {
            // The recording goes on with silence during a hold, so half a second must still add
            // its frames; the 1 allows for rounding.
            Assert.True(to - from >= Mixer.SampleRate / 2 - 1);
            Assert.Equal(0f, Listen.Peak(heard.Left.AsSpan((int)from, (int)(to - from))));
            Assert.True(Listen.Rms(heard.Left.AsSpan((int)to + 4410, Mixer.SampleRate * 3 / 4)) > 0.005f, "the sound did not come back");
        }
    }
}
