/*
 * Defines the two sound options, checks them against the rest of the command line and builds the
 * game's sound from them. The options only write into the parsed arguments, and Check then refuses
 * combinations that do not fit the chosen mode. Start runs once a Runtime exists: it loads the
 * sound and music banks, picks an output for a new AudioEngine and installs a SoundDirector over
 * them.
 */
using TerraRace.Engine.Audio;
using TerraRace.Engine.Core;
using TerraRace.Game.Audio;

namespace TerraRace.App;

/// <summary>--audio-dump FILE.wav and --mute, and how the modes that play the game start its sound.</summary>
public static class SoundOptions
{
    public static readonly OptionSpec AudioDump = new("--audio-dump", true, (o, v) => o.AudioDump = Wav(v),
        new HelpEntry("--audio-dump FILE.wav", """
            with --simulate --level K, or --script FILE --headless: mix what the game would
            play into FILE.wav (16-bit stereo, 44100 Hz) frame by frame in game time, the
            silence under ads included; the same seed writes the same file
            """));

    public static readonly OptionSpec Mute = new("--mute", false, (o, _) => o.Mute = true,
        new HelpEntry("--mute", """
            start with the sound muted (M toggles it in the window); the stored setting
            changes only when the player toggles it
            """));

    public static IReadOnlyList<OptionSpec> Options { get; } = [AudioDump, Mute];

    /// <summary>What goes with --audio-dump and --mute.</summary>
    public static void Check(GivenOptions given)
    {
        ArgumentNullException.ThrowIfNull(given);
        // A dump is one file for one run, so simulating all levels does not qualify.
        var simulatesOne = given.Simulate && !given.AllLevels;
        var scriptsHeadless = given.ScriptFile is not null && given.Headless;
        if (given.AudioDump is not null && !(simulatesOne || scriptsHeadless))
            throw new CommandLineException("--audio-dump goes with --simulate --level K or with --script FILE --headless.");
        // && binds tighter than ||, so the last test reads as headless without a script. A
        // headless script run may therefore be muted, while --headless alone may not.
        if (given.Mute && (given.SaveInfo || given.Report || given.Validate || given.Headless && given.ScriptFile is null))
            throw new CommandLineException("--mute goes with the game: the window, --screenshot, --simulate or --script.");
    }

    /// <summary>
    /// Runs when the option's value is stored, so a bad file name is refused before Check sees the
    /// arguments. The extension is compared without regard to case: "race.WAV" passes, "race.mp3"
    /// throws.
    /// </summary>
    private static string Wav(string text)
    {
        OptionValues.FileArgument(text, "--audio-dump needs the path of the WAV file to write.");
        if (!text.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) throw new CommandLineException($"--audio-dump writes a WAV file; the file name must end in .wav, got \"{text}\".");
        return text;
    }

    /// <summary>
    /// Starts the game's sound on <paramref name="runtime"/>: into the dump file when one is asked for, else to the
    /// sound card when <paramref name="openDevice"/>, else nowhere. Null, after saying why, when the dump cannot be written.
    /// </summary>
    public static SoundDirector? Start(Runtime runtime, AppOptions options, string contentRoot, bool openDevice)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var (sounds, music) = SoundDirector.LoadBanks(contentRoot, runtime.Log);
        var audio = new AudioEngine(runtime.Volumes, runtime.Log);
        // The dump takes precedence: with a path given, openDevice is not looked at and no device
        // is opened here.
        if (options.AudioDump is { } path)
        {
            try
            {
                audio.DumpTo(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"TerraRace: --audio-dump cannot write \"{path}\": {e.Message}");
                // No SoundDirector has been given the engine yet, so it has to be disposed here
                // before giving up.
                audio.Dispose();
                return null;
            }
        }
        else if (openDevice)
        {
            audio.OpenDevice();
        }
        // Reached with no output chosen too: the director is installed all the same, on an engine
        // with neither device nor dump file.
        return SoundDirector.Install(runtime, audio, sounds, music, options.Mute);
    }
}
