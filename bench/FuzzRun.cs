/*
 * Runs seeded cases that damage a preferences file or a copy of the shipped content, play the game
 * briefly on the result and check what it did. Prefs and Content hand their case method to Run,
 * which calls it on a worker thread while the calling thread watches for a case that takes too
 * long. The case methods report through a shared Tally, which Run prints once the worker has
 * ended. The case number is the seed of the mutator and the runtime, and GameStatus and
 * LevelController hold static state that a content case must clear.
 */
using System.Diagnostics;
using System.Text;
using TerraRace.App;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;

namespace TerraRace.Bench;

/// <summary>
/// Fuzz runs of the files a player or a designer can break: <c>bench -- fuzz-prefs [cases]</c> (10,000 mutated
/// preferences files by default) and <c>bench -- fuzz-content [cases]</c> (1,000 mutated content folders). Each case
/// is a seed, so a reported one can be run again. A case that throws is an unhandled exception; one that runs more
/// than 10 s is a hang and stops the run.
/// </summary>
internal static class FuzzRun
{
    private static readonly TimeSpan s_hang = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Filled by the worker thread alone. The watching thread reads it only after Join has seen the
    /// worker end, so it needs no lock.
    /// </summary>
    private sealed class Tally
    {
        public readonly Dictionary<string, int> Outcomes = new(StringComparer.Ordinal);
        public readonly List<string> Problems = [];
        public int Exceptions;
        public double SlowestSeconds;
        /// <summary>
        /// Set together with SlowestSeconds, so the two describe the same case.
        /// </summary>
        public int SlowestCase;

        public void Count(string outcome) => Outcomes[outcome] = Outcomes.GetValueOrDefault(outcome) + 1;

        /// <summary>Exceptions the engine caught in a component and logged count as unhandled: the component failed.</summary>
        public void CountLogged(int seed, Log log)
        {
            foreach (var entry in log.Entries)
            {
                if (!entry.Message.StartsWith("Exception in ", StringComparison.Ordinal)) continue;
                // The total goes on counting after the list of problems has stopped growing at 20
                // entries.
                Exceptions++;
                if (Problems.Count < 20) Problems.Add($"case {seed}: {Short(entry.Message)}");
            }
        }
    }

    public static int Prefs(int cases) => Run("fuzz-prefs", cases, "preferences files", PrefsCase);

    public static int Content(int cases) => Run("fuzz-content", cases, "content folders", ContentCase);

    /// <summary>
    /// Returns 0 only when no problem was recorded and no case hung. An exception always leaves at
    /// least one problem, because the list is capped only once it holds 20.
    /// </summary>
    private static int Run(string name, int cases, string what, Action<int, string, Tally> runCase)
    {
        var scratch = Path.Combine(Path.GetTempPath(), $"terrarace-{name}-" + Guid.NewGuid().ToString("N"));
        var tally = new Tally();
        var current = -1;
        var startedAt = 0L;
        var clock = Stopwatch.StartNew();
        // The worker gets a 16 MiB stack. As a background thread it cannot keep the process alive
        // when a hung case makes Run return early.
        var worker = new Thread(() => Cases(), 16 << 20) { IsBackground = true, Name = name };
        void Cases()
        {
            for (var i = 0; i < cases; i++)
            {
                // Two folders take turns: case 7 uses folder 1 and first clears what case 5 left
                // there.
                var dir = Path.Combine(scratch, (i % 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
                Directory.CreateDirectory(dir);
                // The start time is published before the case number, and the watcher reads them
                // in the opposite order. A new case number is therefore never paired with the
                // previous case's start, which could look like a hang.
                Volatile.Write(ref startedAt, clock.ElapsedTicks);
                Volatile.Write(ref current, i);
                var caseClock = Stopwatch.StartNew();
                try
                {
                    runCase(i, dir, tally);
                }
                catch (Exception e)
                {
                    tally.Exceptions++;
                    if (tally.Problems.Count < 20) tally.Problems.Add($"case {i}: unhandled {e.GetType().Name}: {Short(e.Message)}\n    {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
                }
                if (caseClock.Elapsed.TotalSeconds > tally.SlowestSeconds) (tally.SlowestSeconds, tally.SlowestCase) = (caseClock.Elapsed.TotalSeconds, i);
                // Progress is printed about ten times: every 100 cases of 1,000. Math.Max keeps
                // the divisor at 1 when there are fewer than 10 cases.
                if ((i + 1) % Math.Max(1, cases / 10) == 0) Console.WriteLine($"{i + 1,6} cases, {tally.Exceptions} unhandled exceptions, {clock.Elapsed.TotalSeconds:0} s");
            }
            // A value equal to cases tells the watcher that no case is running any more.
            Volatile.Write(ref current, cases);
        }
        worker.Start();
        while (!worker.Join(200))
        {
            var running = Volatile.Read(ref current);
            // Stopwatch ticks are converted to TimeSpan ticks of 100 ns. At a frequency of
            // 1,000,000,000, a span of 12,000,000,000 ticks becomes 120,000,000, which is 12 s.
            var since = TimeSpan.FromTicks((clock.ElapsedTicks - Volatile.Read(ref startedAt)) * TimeSpan.TicksPerSecond / Stopwatch.Frequency);
            if (running >= 0 && running < cases && since > s_hang)
            {
                Console.WriteLine($"HANG: case {running} has run {since.TotalSeconds:0} s (over {s_hang.TotalSeconds:0} s); stopping.");
                // The worker may still be using the scratch folder and the tally, so neither is
                // touched here; the folder stays behind with the hung case's files.
                return 1;
            }
        }
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
        }

        Console.WriteLine($"{name}: {cases} mutated {what} in {clock.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} cores ({RuntimeInfo()})");
        foreach (var (outcome, count) in tally.Outcomes.OrderByDescending(p => p.Value)) Console.WriteLine($"  {count,6}  {outcome}");
        Console.WriteLine($"  unhandled exceptions: {tally.Exceptions}; hangs over {s_hang.TotalSeconds:0} s: 0; slowest case {tally.SlowestCase}: {tally.SlowestSeconds:0.00} s");
        foreach (var problem in tally.Problems) Console.WriteLine("PROBLEM: " + problem);
        return tally.Problems.Count == 0 ? 0 : 1;
    }

    private static string RuntimeInfo() => $"{System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}";

    private static string Short(string text) => text.Length > 300 ? text[..300] + "..." : text;

    // ---- preferences ----

    private const string GoodPrefs = """
        {
          "version": 1,
          "values": {
            "Coins": { "int": 1250 },
            "CurrentLevel": { "int": 7 },
            "InvokeDeltaplanAchieve": { "int": 1 },
            "Name": { "text": "等级 " },
            "ProgressOfLevel": { "float": 0.25 }
          }
        }
        """;

    /// <summary>
    /// Writes one damaged preferences file, lets a runtime read and change it, then reads the file
    /// again with a new Preferences. A draw of 0, 1 or 2 picks a special kind of damage; any other
    /// draw mutates the good text.
    /// </summary>
    private static void PrefsCase(int seed, string dir, Tally tally)
    {
        var mutator = new Mutator(seed);
        var file = Path.Combine(dir, "prefs.json");
        var stale = AtomicFile.TempPathFor(file, int.MaxValue - seed);
        switch (mutator.Next(100))
        {
            case 0:
                Directory.CreateDirectory(file);
                break;
            case 1:
                // The filler alone is as long as the size bound, so with the JSON around it the
                // file is over the bound.
                File.WriteAllText(file, GoodPrefs.Replace("等级 ", new string('x', Preferences.MaxFileBytes), StringComparison.Ordinal));
                break;
            case 2:
                {
                    var bytes = new byte[1 + mutator.Next(4096)];
                    new Random(seed).NextBytes(bytes);
                    File.WriteAllBytes(file, bytes);
                    break;
                }
            default:
                File.WriteAllText(file, mutator.Mutate(GoodPrefs));
                break;
        }
        if (mutator.Next(10) == 0) File.WriteAllText(stale, "{\"version\":1,");
        // Noted before the runtime starts, because both the expected log and the later checks
        // depend on it.
        var folder = Directory.Exists(file);

        string outcome;
        // The block ends with the runtime disposed, before the stale file is looked for and the
        // preferences are read back.
        using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir, Seed = seed, LogToStandardError = false, CaptureLog = true }))
        {
            var prefs = runtime.Prefs;
            var level = prefs.GetCount(LevelController.CurrentLevelKey);
            if (level is < 0 or > Preferences.MaxCount) tally.Problems.Add($"case {seed}: the level counter read {level}");
            _ = prefs.GetFloat(LevelController.ProgressOfLevelKey);
            _ = prefs.GetString("Name");
            // The seed is the value that the read-back below must find under Coins.
            prefs.SetInt("Coins", seed);
            runtime.RegisterScene("Empty", _ => { });
            runtime.LoadSceneNow("Empty");
            runtime.RunFrames(3);
            // The order of the tests matters: a folder is settled first, then a warning with a
            // broken copy beside the file, and only then a warning on its own.
            outcome = folder ? "prefs.json is a folder: told once, played from memory"
                : runtime.Log.WarningCount > 0 && Directory.GetFiles(dir, "prefs.json.broken-*").Length > 0 ? "unreadable: kept aside, started from defaults"
                : runtime.Log.WarningCount > 0 ? "read, with a stored count out of range read as 0"
                : "read";
            if (folder && runtime.Log.ErrorCount != 1) tally.Problems.Add($"case {seed}: {runtime.Log.ErrorCount} errors logged for a prefs.json folder");
            tally.CountLogged(seed, runtime.Log);
        }
        tally.Count(outcome);
        if (File.Exists(stale)) tally.Problems.Add($"case {seed}: a stale temporary file was left");
        if (folder) return;

        // What the game wrote must read back as it was.
        var check = new Log(new DataFolder(Path.Combine(dir, "check")), toStandardError: false, capture: true);
        var reread = new Preferences(file, check);
        // A warning or error while reading counts as a failure even when Coins has the right
        // value.
        if (check.WarningCount + check.ErrorCount > 0 || reread.GetInt("Coins") != seed)
            tally.Problems.Add($"case {seed}: the file the game wrote does not read back: {check.Entries.FirstOrDefault().Message}");
        check.Dispose();
    }

    // ---- content ----

    private static readonly Lazy<Dictionary<string, string>> s_shipped = new(() =>
    {
        // Read once, on first use, and keyed by the path below the data folder with forward
        // slashes, such as levels/level01.json.
        var root = BenchGame.ContentRoot;
        return Directory.EnumerateFiles(Path.Combine(root, "levels"), "*.json")
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "tuning"), "*.json"))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText, StringComparer.Ordinal);
    });

    private static readonly string[] s_tables = [ContentPaths.Transports, ContentPaths.Pieces, ThemeTable.File, ContentPaths.LevelList];

    private static void ContentCase(int seed, string dir, Tally tally)
    {
        var mutator = new Mutator(seed);
        // A copy, so the damage done in one case does not reach the shared shipped texts.
        var files = new Dictionary<string, string>(s_shipped.Value, StringComparer.Ordinal);
        // Sorted, so a seed picks the same level file whatever order the file system lists them
        // in.
        var levelFiles = files.Keys.Where(k => k.StartsWith("levels/level", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        var broken = new List<string>();
        // One or two rounds of damage. Both may hit the same file, and a file removed in the first
        // round is skipped by TryGetValue in the second.
        for (var n = 1 + mutator.Next(2); n > 0; n--)
        {
            // Half the time a table, else one level file.
            var target = mutator.Next(2) == 0 ? s_tables[mutator.Next(s_tables.Length)] : levelFiles[mutator.Next(levelFiles.Length)];
            broken.Add(target);
            if (mutator.Next(40) == 0) files.Remove(target);
            else if (files.TryGetValue(target, out var text)) files[target] = mutator.Mutate(text, most: 2, textPercent: 10);
        }
        var root = Path.Combine(dir, "content");
        foreach (var (relative, text) in files)
        {
            var path = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text, new UTF8Encoding(false));
        }

        var report = ContentValidator.ValidateAll(root);
        if (report.Faults.Any(f => f.ToString().Length > 400)) tally.Problems.Add($"case {seed}: a fault of {report.Faults.Max(f => f.ToString().Length)} characters");

        // This state is static and all cases share one process, so it is cleared before the game
        // starts and again after it.
        GameStatus.Reset();
        LevelController.ClearInstance();
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(dir, "data"), Seed = seed, LogToStandardError = false, CaptureLog = true });
        var content = GameContent.Load(runtime, root);
        var levels = content.Levels.Levels.Count;
        var played = levels == 0 ? "no level to play" : "race played";
        if (levels > 0)
        {
            // The broken level when there is one, else any.
            var place = content.Levels.Levels.Select(l => l.Source).ToList().IndexOf(ContentPaths.Display(broken[^1]));
            // Level numbers start at 1: a damaged level found at index 2 is played as level 3.
            // When the last damaged file is not among the loaded levels, the index is -1 and the
            // mutator picks one.
            Simulation.Run(runtime, content, place >= 0 ? place + 1 : 1 + mutator.Next(levels), SimulationPolicy.Perfect, maxSeconds: 5f, seed);
        }
        else
        {
            GameScene.Register(runtime, content);
            runtime.LoadSceneNow(GameScene.Name);
            runtime.RunFrames(30);
        }
        var errors = runtime.Log.ErrorCount;
        tally.CountLogged(seed, runtime.Log);
        GameStatus.Reset();
        LevelController.ClearInstance();

        // The rule under test is that content passed by the validator plays without a logged
        // error. Errors after reported faults are not a problem here.
        if (report.IsClean && errors > 0)
        {
            tally.Problems.Add($"case {seed}: the content check found no fault in {string.Join(", ", broken.Distinct())} but the game logged {errors} errors, first: " +
                Short(runtime.Log.Entries.First(e => e.Level == LogLevel.Error).Message));
        }
        tally.Count(report.IsClean ? $"check clean, {played}, {(errors == 0 ? "no error logged" : "errors logged")}" : $"check found faults, {played}");
    }
}
