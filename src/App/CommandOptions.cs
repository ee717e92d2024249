/*
 * Turns command-line arguments into typed values and refuses those that do not go together.
 * CommandOptions.Read finds each argument in All; the entry's Read delegate parses the text,
 * mostly through OptionValues, and stores the result in a GivenOptions made for that call.
 * CommandLine.Parse then runs CheckShared and picks a mode, whose Build can add the other checks
 * and copy the common values with Shared. A bad value and a bad combination both end in a
 * CommandLineException.
 */
using System.Globalization;
using System.Numerics;
using TerraRace.Game.Transports;

namespace TerraRace.App;

/// <summary>One option of the command line: its name, whether a value follows it, how it is read, and its own --help entry when it has one.</summary>
public sealed record OptionSpec(string Name, bool TakesValue, Action<GivenOptions, string> Read, HelpEntry? Help = null, bool Repeatable = false);

/// <summary>Everything the command line gave, read and checked value by value; the mode then checks what goes together.</summary>
public sealed class GivenOptions
{
    /// <summary>
    /// Once an option sets this, Read returns at once and Parse skips the checks and the other
    /// modes, so later arguments are not even looked up.
    /// </summary>
    public bool Help { get; set; }
    public string? DataDirectory { get; set; }
    /// <summary>
    /// Null means not given, here and in the other nullable values. The checks need that to tell an
    /// absent option from one given with an ordinary value, such as --seed 0.
    /// </summary>
    public int? Seed { get; set; }
    public int? Frames { get; set; }
    public bool Headless { get; set; }
    public bool Demo { get; set; }
    public bool Validate { get; set; }
    public string? ContentDirectory { get; set; }
    public bool Simulate { get; set; }
    public bool SaveInfo { get; set; }
    public bool Report { get; set; }
    /// <summary>
    /// Counted from 1. It is null both without --level and with --level all; AllLevels tells the
    /// two apart.
    /// </summary>
    public int? Level { get; set; }
    public bool AllLevels { get; set; }
    public SimulationPolicy? Policy { get; set; }
    public float? MaxSeconds { get; set; }
    public ScreenState? State { get; set; }
    public ETransportType? Ride { get; set; }
    public bool? AllDetails { get; set; }
    public Module.GeneralSDK.BuildStoreType? Store { get; set; }
    public RewardChoice? Reward { get; set; }
    /// <summary>
    /// Kept in the order given. Shared hands this same list to AppOptions, not a copy.
    /// </summary>
    public List<KeyValuePair<string, string>> Preferences { get; } = [];
    public string? ScriptFile { get; set; }
    public bool ListButtons { get; set; }
    /// <summary>
    /// The default equals a value a user can type, so this cannot show whether --ad-fill was given;
    /// AdConditions records that.
    /// </summary>
    public float AdFill { get; set; } = 1f;
    public bool Offline { get; set; }
    public float? OfflineAfter { get; set; }
    public string? Language { get; set; }
    public TerraRace.Engine.Rendering.GraphicsQuality? Quality { get; set; }
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Any of --ad-fill, --offline, --offline-after given.</summary>
    public bool AdConditions { get; set; }

    public string? ScreenshotFile { get; set; }

    /// <summary>--audio-dump FILE.wav.</summary>
    public string? AudioDump { get; set; }

    /// <summary>--mute.</summary>
    public bool Mute { get; set; }

    /// <summary>The options every mode carries as they were given.</summary>
    public AppOptions Shared(AppMode mode) => new()
    {
        Mode = mode,
        DataDirectory = DataDirectory,
        Seed = Seed,
        Frames = Frames,
        ContentDirectory = ContentDirectory,
        ScreenshotFile = ScreenshotFile,
        Level = Level,
        AllLevels = AllLevels,
        Demo = Demo,
        Store = Store,
        Preferences = Preferences,
        AdFill = AdFill,
        Offline = Offline,
        OfflineAfter = OfflineAfter,
        AudioDump = AudioDump,
        Mute = Mute,
        Language = Language,
        Quality = Quality,
    };

    /// <summary>What no mode takes, checked before the mode is picked.</summary>
    public void CheckShared()
    {
        // The first rule broken is the one reported, so the order of these tests decides which
        // message a user sees.
        if (Offline && OfflineAfter is not null) throw new CommandLineException("--offline and --offline-after exclude each other: the network is either gone from the start or goes later.");
        // && binds tighter than ||, so Headless counts only when there is no script: --script with
        // --headless still plays the game and may take ad conditions.
        if (AdConditions && (SaveInfo || Report || Validate || Headless && ScriptFile is null || Demo))
            throw new CommandLineException("--ad-fill, --offline and --offline-after go with the game: the window, --screenshot, --simulate or --script.");
        if (AllLevels && !Simulate) throw new CommandLineException("--level all goes with --simulate.");
        SoundOptions.Check(this);
        if (WindowSize is not null && ScreenshotFile is null) throw new CommandLineException("--size goes with --screenshot.");
        // As above, --headless is accepted beside a script, and here also beside --simulate, since
        // both play the game.
        if (Language is not null && (SaveInfo || Report || Validate || Headless && ScriptFile is null && !Simulate))
            throw new CommandLineException("--language goes with the game: the window, --screenshot, --simulate or --script.");
        // Headless is refused here even with a script: without a window there are no graphics to
        // set.
        if (Quality is not null && (SaveInfo || Report || Validate || Headless || Simulate))
            throw new CommandLineException("--quality goes with a window: the game's, --screenshot or --script without --headless.");
    }

    /// <summary>
    /// The options of --simulate and --screenshot given to a mode past them in <see cref="AppCommands.All"/>
    /// (the window, --headless, --validate-content, or --screenshot itself).
    /// </summary>
    public void CheckSimulateAndScreenshotOptions()
    {
        // These tests look for null and not for a particular value, so an option is refused even
        // when it repeats the default.
        if (Reward is not null) throw new CommandLineException("--reward goes with --simulate.");
        if (Policy is not null) throw new CommandLineException("--policy goes with --simulate.");
        if (MaxSeconds is not null) throw new CommandLineException("--max-seconds goes with --simulate.");
        // --level all leaves Level null and is not seen here; CheckShared has already refused it
        // without --simulate.
        if (Level is not null && ScreenshotFile is null) throw new CommandLineException("--level goes with --simulate, --screenshot or --script.");
        if (State is not null && ScreenshotFile is null) throw new CommandLineException("--state goes with --screenshot.");
        // A missing --state is accepted as well as race, so --screenshot with --ride needs no
        // --state, while --state menu with --ride is refused.
        if (Ride is not null && (ScreenshotFile is null || State is not (null or ScreenState.Race) || Demo))
            throw new CommandLineException("--ride goes with --screenshot of a race (--state race).");
        // Tests for null and not for true, so a given false is refused in the same places.
        if (AllDetails is not null && (ScreenshotFile is null || Demo))
            throw new CommandLineException("--details goes with --screenshot of the game.");
    }

    /// <summary>--demo draws the demo scene in the window: not without one, and not a state or level of the game.</summary>
    public void CheckDemo()
    {
        if (Demo && Headless) throw new CommandLineException("--demo shows the demo scene in the window; it cannot go with --headless.");
        // --demo with --screenshot alone passes, because a picture of the demo scene needs neither
        // a state nor a level.
        if (Demo && (State is not null || Level is not null)) throw new CommandLineException("--demo shows the demo scene, not the game; leave out --state and --level.");
    }
}

/// <summary>The options that go with several modes, the table of every option, and how a command line is read into them (--name value or --name=value).</summary>
public static class CommandOptions
{
    /// <summary>
    /// This field and the option fields below must stay above Shared and All. Static initializers
    /// run from top to bottom, so a table built earlier would hold null in place of these entries.
    /// </summary>
    public static readonly OptionSpec DataDir = new("--data-dir", true, (o, v) => o.DataDirectory = OptionValues.Folder("--data-dir", v),
        new HelpEntry("--data-dir DIR", "use DIR as the data folder (default: $XDG_DATA_HOME/terrarace)"));

    /// <summary>
    /// The minimum is int.MinValue, so negative seeds are accepted and only the range of an int
    /// limits the value.
    /// </summary>
    public static readonly OptionSpec Seed = new("--seed", true, (o, v) => o.Seed = OptionValues.Int("--seed", v, min: int.MinValue),
        new HelpEntry("--seed N", "seed the random source with the integer N"));

    public static readonly OptionSpec ContentDir = new("--content-dir", true, (o, v) => o.ContentDirectory = OptionValues.Folder("--content-dir", v),
        new HelpEntry("--content-dir DIR", """
            read levels and tables from DIR instead of the data folder beside
            the program, in every mode
            """));

    public static readonly OptionSpec Demo = new("--demo", false, (o, _) => o.Demo = true,
        new HelpEntry("--demo", """
            show the engine's demo scene instead of the game (with or without --screenshot or --script):
            with the SDK's sample component, a button per SDK action
            """));

    public static readonly OptionSpec Store = new("--store", true, (o, v) => o.Store = OptionValues.StoreName(v),
        new HelpEntry("--store NAME", """
            the store build whose ad and analytics backends the SDK picks: Editor (the default:
            no ads shown, rewarded videos granted at once), GooglePlay (the ads drawn in the
            window, after a consent dialog), AmazonStore, AppStore
            """));

    /// <summary>
    /// AdConditions is set whatever the rate is, so --ad-fill 1 with --save-info is refused
    /// although 1 is also the default.
    /// </summary>
    public static readonly OptionSpec AdFill = new("--ad-fill", true, (o, v) => { o.AdFill = OptionValues.Rate("--ad-fill", v); o.AdConditions = true; },
        new HelpEntry("--ad-fill RATE", """
            the share of ad loads that succeed, 0 to 1 (default 1); the rest fail ("No fill"),
            drawn from the seeded random source, so --seed repeats a run exactly. With the
            window, --screenshot, --simulate and --script
            """));

    public static readonly OptionSpec Offline = new("--offline", false, (o, _) => { o.Offline = true; o.AdConditions = true; },
        new HelpEntry("--offline", "no network from the start: every ad request is refused and every ad load fails"));

    /// <summary>
    /// OptionValues.Seconds refuses 0, so a run with no network from the start has to be asked for
    /// with --offline.
    /// </summary>
    public static readonly OptionSpec OfflineAfter = new("--offline-after", true, (o, v) => { o.OfflineAfter = OptionValues.Seconds("--offline-after", v); o.AdConditions = true; },
        new HelpEntry("--offline-after S", """
            the network goes away after S seconds on the engine's wall clock (the real time in
            the window; the simulated frames' clock, which runs on under ads, in --simulate and
            --script --headless)
            """));

    /// <summary>
    /// Repeatable makes Read skip its duplicate test. Each use appends a pair, so a key given twice
    /// is in the list twice.
    /// </summary>
    public static readonly OptionSpec SetPref = new("--set-pref", true, (o, v) => o.Preferences.Add(OptionValues.Preference(v)),
        new HelpEntry("--set-pref KEY=VALUE", """
            set a preference before the game starts (repeatable; a whole number is stored
            as an int, another number as a float, anything else as text)
            """), Repeatable: true);

    public static readonly OptionSpec Language = new("--language", true, (o, v) => o.Language = OptionValues.LanguageCode(v),
        new HelpEntry("--language CODE", """
            the language of the screens for this run: en (English) or zh (中文), or any other
            language file of the data folder's lang/ (default: the one chosen in the settings,
            else the system's: LANG starting with zh is 中文, any other English)
            """));

    public static readonly OptionSpec Quality = new("--quality", true, (o, v) => o.Quality = OptionValues.Quality(v),
        new HelpEntry("--quality auto|low|medium|high", """
            the graphics for this run (default: the one chosen in the settings, else auto):
            high draws with 4x multisampling and lighting per pixel, medium without
            multisampling, low also lights per vertex and draws the 3D world at half the
            window's resolution; auto is high on a graphics card and low on a software
            renderer (llvmpipe), and steps down when frames stay too slow
            """));

    /// <summary>The options that go with several modes; each mode lists its own in <see cref="IAppCommand.Options"/>.</summary>
    public static IReadOnlyList<OptionSpec> Shared { get; } =
    [
        DataDir,
        Seed,
        new("--frames", true, (o, v) => o.Frames = OptionValues.Int("--frames", v, min: 0)),
        Demo,
        ContentDir,
        new("--level", true, OptionValues.ReadLevel),
        Store,
        SetPref,
        AdFill,
        Offline,
        OfflineAfter,
        .. SoundOptions.Options,
        Language,
        Quality,
    ];

    /// <summary>Every option: the shared ones and each mode's own.</summary>
    public static IReadOnlyList<OptionSpec> All { get; } = [.. Shared, .. AppCommands.All.SelectMany(c => c.Options)];

    /// <summary>
    /// Goes through the arguments once, from left to right, and throws at the first bad one.
    /// "--level 3" and "--level=3" give the same result. Only single values are judged here;
    /// whether they go together is left to the caller.
    /// </summary>
    public static GivenOptions Read(IReadOnlyList<string> args)
    {
        var given = new GivenOptions();
        // Holds option names without their values, so "--seed 1 --seed=2" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Drops everything read so far. An -h that follows an option needing a value is taken
            // as that value further down and does not reach this test.
            if (arg == "-h") return new GivenOptions { Help = true };
            var name = arg;
            string? inline = null;
            // Only arguments with two dashes are split at an equals sign; others keep their whole
            // text for the error message.
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            // An equals sign at index 2, as in "--=5", would leave no name, so that text stays
            // whole and ends as unknown. The first sign splits: "--set-pref=a=b" gives the name
            // --set-pref and the value "a=b".
            if (equals > 2)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            // The match is exact, case included. If two entries shared a name, the first in All
            // would win, and the shared options come before those of the modes.
            var option = All.FirstOrDefault(o => o.Name == name) ?? throw Unknown(arg, name);
            if (!option.Repeatable && !seen.Add(option.Name)) throw new CommandLineException($"{option.Name} is given more than once; give it once.");
            var value = "";
            if (option.TakesValue)
            {
                if (inline is null && i + 1 >= args.Count) throw new CommandLineException($"{option.Name} needs a value.");
                // The index moves on so that the value is not read again as an option. The next
                // argument is taken even if it starts with a dash, which lets "--seed -5" work; a
                // reader that must refuse such text does so itself, as FileArgument does.
                // "--data-dir=" gives an empty value, not a missing one.
                value = inline ?? args[++i];
            }
            else if (inline is not null)
            {
                throw new CommandLineException($"{option.Name} takes no value; got \"{arg}\".");
            }
            option.Read(given, value);
            if (given.Help) return given;
        }
        return given;
    }

    /// <summary>
    /// Returns the exception so that the caller can throw it within its ?? expression. The
    /// suggestion is sought for the name without its value, so "--sed=4" is compared as "--sed".
    /// </summary>
    private static CommandLineException Unknown(string arg, string name)
    {
        if (!arg.StartsWith('-')) return new CommandLineException($"Unexpected argument \"{arg}\".");
        var closest = Closest(name);
        return new CommandLineException(closest is null ? $"Unknown option \"{name}\"." : $"Unknown option \"{name}\"; did you mean {closest}?");
    }

    /// <summary>The known option a typing slip away from <paramref name="name"/> (at most two letters changed, and no more than half of them), or null.</summary>
    public static string? Closest(string name)
    {
        // Lookup is case-sensitive but this comparison is not, so "--SEED" is refused there and
        // then gets --seed suggested at distance 0.
        var typed = name.ToLowerInvariant();
        // Leading dashes are left out of the length, or they would make very short names look long
        // enough for a suggestion.
        var body = typed.TrimStart('-').Length;
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var option in All)
        {
            var distance = EditDistance(typed, option.Name);
            // Strictly less, so among equally close names the earliest in All is kept.
            if (distance < bestDistance)
            {
                best = option.Name;
                bestDistance = distance;
            }
        }
        // "--sed" is 1 away from --seed and has 3 letters: 2 <= 3, so it is suggested. A
        // two-letter name at distance 2 gives 4 > 2 and null.
        return bestDistance <= 2 && bestDistance * 2 <= body ? best : null;
    }

    /// <summary>Letters inserted, removed or changed to turn one text into the other.</summary>
    public static int EditDistance(string a, string b)
    {
        // Levenshtein distance with two rows in place of a full table. While letter i of a is
        // handled, previous[j] is the cost of turning its first i - 1 letters into the first j of
        // b, and current[j] is the same for i letters.
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        // With no letters of a, reaching j letters of b takes j insertions. For an empty a the
        // main loop does not run and this row is the answer.
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            // Turning i letters into none takes i removals.
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // The diagonal step: equal letters cost nothing, different ones cost one change.
                var change = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                // previous[j] + 1 removes a letter of a, and current[j - 1] + 1 inserts a letter
                // of b.
                current[j] = Math.Min(change, Math.Min(previous[j], current[j - 1]) + 1);
            }
            (previous, current) = (current, previous);
        }
        // The swap that ends each pass puts the finished row into previous, so the result is read
        // from there and not from current.
        return previous[b.Length];
    }
}

/// <summary>How option values are read: each bad value is told with the option's name.</summary>
internal static class OptionValues
{
    /// <summary>
    /// Sets both fields on either path, so they cannot contradict each other. Only lower-case "all"
    /// is special; "ALL" goes to Int and fails as no whole number. The upper end of the range
    /// depends on the content and is checked in Launch.CheckContent.
    /// </summary>
    internal static void ReadLevel(GivenOptions given, string text)
    {
        if (text == "all")
        {
            given.AllLevels = true;
            given.Level = null;
            return;
        }
        given.Level = Int("--level", text, min: 1);
        given.AllLevels = false;
    }

    /// <summary>
    /// Refuses only empty text, as from "--data-dir="; whether the folder can be used is found out
    /// later, when the mode is run.
    /// </summary>
    internal static string Folder(string option, string text) =>
        text.Length == 0 ? throw new CommandLineException($"{option} needs a folder path.") : text;

    /// <summary>
    /// Text starting with two dashes most likely means the path was left out and the next option
    /// was taken for it, as in "--screenshot --seed". A file really named so can still be given as
    /// "./--name".
    /// </summary>
    internal static string FileArgument(string text, string problem) =>
        text.Length == 0 || text.StartsWith("--", StringComparison.Ordinal) ? throw new CommandLineException(problem) : text;

    internal static string Png(string text)
    {
        // Called for its exception only; the text comes back unchanged.
        FileArgument(text, "--screenshot needs the path of the PNG to write.");
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new CommandLineException($"--screenshot writes a PNG; the file name must end in .png, got \"{text}\".");
        return text;
    }

    /// <summary>WIDTHxHEIGHT in pixels, from 320x180 to 7680x4320.</summary>
    internal static (int Width, int Height) Size(string text)
    {
        // Only a lower-case x separates, and there must be exactly two parts. NumberStyles.None
        // allows digits alone, so signs and spaces are refused; both limits of each range are
        // included.
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 320 and <= 7680 && height is >= 180 and <= 4320)
            return (width, height);
        throw new CommandLineException($"--size is WIDTHxHEIGHT in pixels, from 320x180 to 7680x4320, e.g. 1920x1080; got \"{text}\".");
    }

    internal static TerraRace.Engine.Rendering.GraphicsQuality Quality(string text) =>
        TerraRace.Engine.Rendering.RenderQuality.TryParse(text, out var quality) ? quality
            : throw new CommandLineException($"--quality takes auto, low, medium or high; got \"{text}\".");

    /// <summary>
    /// IsCode is given only the text; whether the content folder in use has that language is tested
    /// in Launch.CheckContent.
    /// </summary>
    internal static string LanguageCode(string text) =>
        TerraRace.Game.Content.LanguageFiles.IsCode(text) ? text
            : throw new CommandLineException($"--language takes a language code such as en or zh (the name of a file in the data folder's lang/); got \"{text}\".");

    internal static Module.GeneralSDK.BuildStoreType StoreName(string text)
    {
        // Enum.TryParse also accepts numbers and surrounding spaces. IsDefined drops numbers
        // without a member, and the comparison with ToString drops the rest, so just the exact
        // name passes. None is a member but not a choice.
        if (!Enum.TryParse<Module.GeneralSDK.BuildStoreType>(text, ignoreCase: false, out var store) || !Enum.IsDefined(store) || text != store.ToString() || store == Module.GeneralSDK.BuildStoreType.None)
            throw new CommandLineException($"--store is one of Editor, GooglePlay, AmazonStore, AppStore; got \"{text}\".");
        return store;
    }

    /// <summary>KEY=VALUE; the key must not be empty, the value may be.</summary>
    internal static KeyValuePair<string, string> Preference(string text)
    {
        var at = text.IndexOf('=', StringComparison.Ordinal);
        // at is -1 without an equals sign and 0 with an empty key; testing both first also keeps
        // the slice valid. A key of spaces alone is refused, but other keys are stored untrimmed.
        if (at <= 0 || text[..at].Trim().Length == 0) throw new CommandLineException($"--set-pref needs KEY=VALUE, got \"{text}\".");
        // Splits at the first equals sign, so "a=b=c" gives the key "a" and the value "b=c".
        return new KeyValuePair<string, string>(text[..at], text[(at + 1)..]);
    }

    /// <summary>One of an enumeration's names, written in lower case on the command line.</summary>
    internal static T Choice<T>(string option, string text) where T : struct, Enum
    {
        // Compares names instead of using Enum.TryParse, which would let numbers through.
        foreach (var value in Enum.GetValues<T>())
        {
            // Case is ignored against the member's name, but the text itself must be lower case:
            // "race" finds Race, "RACE" does not.
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase) && text == text.ToLowerInvariant()) return value;
        }
        var names = string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
        throw new CommandLineException($"{option} is one of {names}; got \"{text}\".");
    }

    /// <summary>
    /// Infinity can come from a number too large or from the word itself. The digit test separates
    /// them: "1e39" is told as out of range, "Infinity" as no number.
    /// </summary>
    internal static float Seconds(string option, string text)
    {
        // The invariant culture reads "1.5" the same under every system language. NaN must be
        // refused here, because the later test for 0 or less is false for it.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || float.IsNaN(value))
            throw new CommandLineException($"{option} needs a number of seconds, got \"{text}\".");
        // "1e39" reads as infinity: a number, but past what a float holds.
        if (float.IsInfinity(value))
            throw new CommandLineException(text.Any(char.IsAsciiDigit) ? $"{option} is out of range, got \"{text}\"." : $"{option} needs a number of seconds, got \"{text}\".");
        if (value <= 0f) throw new CommandLineException($"{option} must be more than 0 seconds, got {text}.");
        return value;
    }

    internal static float Rate(string option, string text)
    {
        // Both ends, 0 and 1, are allowed. IsFinite is what stops NaN, for which both comparisons
        // are false.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value < 0f || value > 1f)
            throw new CommandLineException($"{option} needs a number from 0 to 1, got \"{text}\".");
        return value;
    }

    /// <summary>
    /// Serves --seed, --frames and --level, which differ only in the minimum they pass.
    /// </summary>
    internal static int Int(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            // A second parse without a size limit, used only to choose the message: "3000000000"
            // is out of range, "abc" is not a whole number.
            if (BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw new CommandLineException($"{option} is out of range, got \"{text}\"; it takes a whole number from {min} to {int.MaxValue}.");
            throw new CommandLineException($"{option} needs a whole number, got \"{text}\".");
        }
        if (value < min) throw new CommandLineException($"{option} must be at least {min}, got {value}.");
        return value;
    }
}
