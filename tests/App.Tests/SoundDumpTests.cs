/*
 * Checks the game's sound by mixing it to a WAV file and measuring the samples, either in the
 * test's own runtime or in a separate app process. For the in-process races, Install points a new
 * AudioEngine at DumpPath before play starts, and Listener notes each player cue with the number
 * of frames dumped so far; that number later serves as an index into the recording. The director
 * is disposed before the file is read. Other tests cover repeatable and muted dumps, a headless
 * script, refused options and a path that cannot be written.
 */
using Module.GeneralSDK;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Audio;
using TerraRace.Engine.Core;
using TerraRace.Game.Audio;
using TerraRace.Game.Cues;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;

namespace TerraRace.App.Tests;

/// <summary>A simulated race mixed into a dump, listened to: what the player does is heard where it happens.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SoundDumpTests : GameTest
{
    private const int Rate = Mixer.SampleRate;
    /// <summary>
    /// Fifty milliseconds in frames, a twentieth of a second: 2205 at a rate of 44100.
    /// </summary>
    private const int Ms50 = Rate / 20;

    private string DumpPath => Path.Combine(Runtime.DataFolder.Path, "race.wav");

    /// <summary>Where in the dump each of the player's cues was raised.</summary>
    private sealed class Listener
    {
        public Listener(Runtime runtime, SoundDirector director)
        {
            GameCues.For(runtime).Listen(c =>
            {
                // Looked up afresh at each cue, because Race builds the listener before the
                // simulation runs. A cue counts when it is marked as the player's, has no source,
                // or comes from the player's current transport; with no player found, an unmarked
                // cue that has a source is dropped.
                var player = runtime.FindObjectOfType<PlayerTransformationControl>();
                if (c.IsPlayer || c.Source is null || c.Source == player?.Transport?.GameObject) Cues.Add((c.Kind, director.Audio.FramesDumped));
            });
        }

        public List<(Cue Kind, long At)> Cues { get; } = [];
        public IEnumerable<long> At(Cue kind) => Cues.Where(c => c.Kind == kind).Select(c => c.At);
    }

    private SoundDirector Install()
    {
        var (sounds, music) = SoundDirector.LoadBanks(RepoContent.Root, Runtime.Log);
        var audio = new AudioEngine(Runtime.Volumes, Runtime.Log);
        audio.DumpTo(DumpPath);
        return SoundDirector.Install(Runtime, audio, sounds, music, startMuted: false);
    }

    /// <summary>
    /// The listener reads the director's frame counter, so Install comes first, and both must be in
    /// place before the simulation raises a cue. The director is disposed here because callers open
    /// the dump straight after.
    /// </summary>
    private (SimulationResult Result, Listener Heard) Race(int level, int seed)
    {
        var content = GameContent.Load(Runtime, RepoContent.Root);
        var director = Install();
        var listener = new Listener(Runtime, director);
        var result = Simulation.Run(Runtime, content, level, SimulationPolicy.Perfect, 120f, seed, RewardChoice.Plain);
        director.Dispose();
        return (result, listener);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(11, 4)]
    [InlineData(12, 5)]
    public void The_switches_the_splashes_and_the_win_are_heard_where_they_happen_and_nothing_clips(int level, int seed)
    {
        // Without the music, whose drums would hide the onsets.
        Runtime.Volumes.Music = 0f;
        var (result, heard) = Race(level, seed);
        var dump = Recording.Read(DumpPath);
        var mono = dump.Mono();

        Assert.Equal(SimulationResult.Win, result.Result);
        Assert.Equal(Rate, dump.Rate);
        // The spare 1/32767 is one step of a 16-bit sample, room for rounding in the file.
        Assert.True(dump.Peak() <= Mixer.Ceiling + 1f / 32767f, $"peak {dump.Peak()}");

        // A transformation's pop is bright: it stands out above the engines' rumble the moment the switch starts.
        var bright = Listen.HighPass(mono, 1500f, Rate);
        var switches = heard.At(Cue.TransformIn).ToList();
        Assert.True(switches.Count >= result.Switches, $"{switches.Count} switch cues for {result.Switches} switches");
        var go = Assert.Single(heard.At(Cue.Go));
        foreach (var at in switches)
        {
            // A press kept through the countdown switches on GO, under GO's own sound.
            if (Math.Abs(at - go) < Rate / 10) continue;
            // The search opens 5 ms before the cue (Rate / 200) and closes 50 ms after it; a
            // negative onset fails as nothing found.
            var onset = Listen.Onset(bright, Rate, (int)at - Rate / 200, (int)at + Ms50);
            Assert.True(onset >= 0 && onset <= at + Ms50, $"no transformation sound within 50 ms of the switch at {at / (double)Rate:0.000} s");
        }

        var splashes = heard.At(Cue.Splash).ToList();
        var levelData = GameContent.Load(Runtime, RepoContent.Root).Levels.Levels[level - 1];
        // Level numbers start at 1, the list at 0. A track without water may have no splash, and
        // the loop below then checks nothing.
        if (levelData.TerrainTypes.Contains(ETerrainType.Water)) Assert.NotEmpty(splashes);
        foreach (var at in splashes)
        {
            // Two windows of 4096 frames, about 93 ms at 44100, are compared; the later one starts
            // 200 frames after the cue. Both must lie inside the recording, or AsSpan throws.
            var before = Listen.BandPower(mono.AsSpan((int)at - 4096, 4096), Rate, 1000f, 3000f);
            var after = Listen.BandPower(mono.AsSpan((int)at + 200, 4096), Rate, 1000f, 3000f);
            Assert.True(after > 4 * before, $"splash at {at / (double)Rate:0.000} s: {after} after, {before} before");
        }

        // The jingle's notes (C5 E5 G5) ring out over the ducked music after the finish.
        var won = Assert.Single(heard.At(Cue.Won));
        // C5, E5 and G5 lie near 523, 659 and 784 Hz, so the band from 500 to 800 Hz takes in all
        // three. The 8192 frames before the win give the level to beat.
        var race = Listen.BandPower(mono.AsSpan((int)won - 8192, 8192), Rate, 500f, 800f);
        var jingle = Listen.BandPower(mono.AsSpan((int)won + 2000, 8192), Rate, 500f, 800f);
        Assert.True(jingle > 4 * race, $"jingle {jingle}, race {race}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Nothing_plays_while_a_full_screen_ad_is_shown()
    {
        SDKSelector.StoreOverride = BuildStoreType.GooglePlay;
        try
        {
            var content = GameContent.Load(Runtime, RepoContent.Root);
            // Two levels done, so the start level lets interstitials through.
            Runtime.Prefs.SetInt(LevelController.CurrentLevelKey, 2);
            GameScene.Register(Runtime, content);
            var director = Install();
            Runtime.LoadSceneNow(GameScene.Name);
            var driver = RaceUnderWay.Start(Runtime, 2);

            PelkoSDK.AdsManager!.AttemptShowAd(AdType.Interstitial, this, AdPlacement.Inactivity);
            Assert.True(Runtime.RunUntil(() => AdsScreens.Current is { IsFullScreenShown: true }, 5));
            // Read only once the ad is up, so the sound before it stays out of the span that must
            // be silent. After the 300 frames the ad must still be showing.
            var from = director.Audio.FramesDumped;
            Runtime.RunFrames(300);
            var to = director.Audio.FramesDumped;
            Assert.True(AdsScreens.Current!.IsFullScreenShown);
            RaceDriver.Tap(Runtime, AdsScreens.Current.CloseButton!.GetComponent<RectTransform>()!);
            Assert.True(Runtime.RunUntil(() => !AdsScreens.Current.IsFullScreenShown, 5));
            var back = director.Audio.FramesDumped;
            Runtime.RunFrames(60);
            director.Dispose();

            var dump = Recording.Read(DumpPath);
            Assert.True(Listen.Rms(dump.Left.AsSpan((int)from - Rate, Rate)) > 0.01f, "the race was silent before the ad");
            // 300 game frames at 60 a second make 5 seconds of sound, give or take one game
            // frame's worth (735 audio frames at 44100).
            Assert.Equal(5 * Rate, to - from, 1f * Rate / 60);
            Assert.Equal(0f, Math.Max(Listen.Peak(dump.Left.AsSpan((int)from, (int)(to - from))), Listen.Peak(dump.Right.AsSpan((int)from, (int)(to - from)))));
            Assert.True(Listen.Rms(dump.Left.AsSpan((int)back + Rate / 10)) > 0.01f, "the race stayed silent after the ad");
        }
        finally
        {
            // The override is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            SDKSelector.StoreOverride = null;
        }
    }

    [Fact]
    public void A_dump_is_the_same_for_a_seed_and_muted_it_is_silent()
    {
        using var folder = new TempFolder("dumps");
        // Each dump comes from a new process, so equal bytes cannot rest on state kept in memory
        // between runs.
        byte[] Dump(string name, params string[] extra)
        {
            var path = folder.Combine(name);
            var run = AppProcess.Run(["--simulate", "--level", "1", "--policy", "perfect", "--seed", "4", "--audio-dump", path, .. extra]);
            Assert.True(run.ExitCode == 0, run.ToString());
            return File.ReadAllBytes(path);
        }

        var first = Dump("a.wav");
        var again = Dump("b.wav");
        var muted = Dump("m.wav", "--mute");

        Assert.Equal(first, again);
        var heard = Recording.Read(folder.Combine("a.wav"));
        Assert.True(heard.Frames > 10 * Rate);
        Assert.True(Listen.Rms(heard.Left) > 0.01f);
        var silent = Recording.Read(folder.Combine("m.wav"));
        Assert.Equal(heard.Frames, silent.Frames);
        Assert.Equal(0f, silent.Peak());
    }

    [Fact]
    public void A_script_played_headless_is_dumped_too()
    {
        using var folder = new TempFolder("script-dump");
        var script = folder.Combine("menu.json");
        File.WriteAllText(script, """[ { "wait": 1.0 } ]""");
        var path = folder.Combine("menu.wav");

        var run = AppProcess.Run(["--script", script, "--headless", "--audio-dump", path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var heard = Recording.Read(path);
        // One second of waiting must give at least one second of sound, and less than a second
        // more is expected around it.
        Assert.InRange(heard.Frames, Rate, 2 * Rate);
        Assert.True(Listen.Rms(heard.Left) > 0.005f, "the menu tune is silent");
    }

    /// <summary>
    /// Parsing alone must throw, with no level played. An expected text may be just a part of the
    /// message, since Contains does the matching.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--audio-dump", "x.wav" }, "--audio-dump goes with --simulate --level K or with --script FILE --headless.")]
    [InlineData(new[] { "--simulate", "--level", "all", "--policy", "first", "--audio-dump", "x.wav" }, "--audio-dump goes with --simulate --level K")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--audio-dump", "x.mp3" }, "--audio-dump writes a WAV file; the file name must end in .wav, got \"x.mp3\".")]
    [InlineData(new[] { "--simulate", "--level", "1", "--policy", "first", "--audio-dump" }, "--audio-dump needs a value.")]
    [InlineData(new[] { "--save-info", "--mute" }, "--mute goes with the game")]
    [InlineData(new[] { "--mute=yes" }, "--mute takes no value")]
    public void Sound_options_given_where_they_do_not_go_are_refused(string[] args, string message)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dump_that_cannot_be_written_is_told_and_the_run_fails()
    {
        using var folder = new TempFolder("no-dump");

        // The folder "missing" is not created, so the file cannot be opened; --max-seconds 1 keeps
        // the run short.
        var run = AppProcess.Run(["--simulate", "--level", "1", "--policy", "first", "--max-seconds", "1", "--audio-dump", folder.Combine("missing/x.wav")]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--audio-dump cannot write", run.Error, StringComparison.Ordinal);
    }
}
