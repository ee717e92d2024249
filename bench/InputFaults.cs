/*
 * Runs the built game as a separate process against damaged or awkward files and judges it by exit
 * code, output and peak memory. Cases lists the faults; a case method prepares its scratch folder,
 * starts the game through the nested Game helpers and turns the result into a FaultOutcome. A hang
 * or crash found by Game.Run arrives in Result.Bad, which callers return before they look at
 * anything else. Cases that need a mount or another user are skipped where the system does not
 * allow it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TerraRace.Bench;

/// <summary>Fault cases of the log, the data and configuration files, the analytics report and the data folder's lock.</summary>
internal static class InputFaults
{
    /// <summary>
    /// Looked for in standard error to tell a refusal over the folder's lock from other failures.
    /// </summary>
    private const string InUse = "is in use by another TerraRace";
    private const string Simulate = "--simulate --level 1 --policy perfect";

    /// <summary>
    /// The expected text is only printed; the verdict comes from the checks in the case method, so
    /// the two must be kept in step by hand.
    /// </summary>
    public static IEnumerable<FaultCase> Cases() =>
    [
        new("second game on one data folder", "--simulate and --script refused: exit 2, the folder named", SecondGame),
        new("kill -9 of a game, then a new start", "the new start plays (exit 0): no lock left behind", KilledGame),
        new("log on a full disk (64 KB tmpfs)", "a start on a new folder plays (exit 0); once space returns one warning counts the dropped lines", FullDisk),
        new("lone surrogate in remote-config.json", "broken file logged once, the simulation plays (exit 0)", LoneSurrogateRemoteConfig),
        new("lone surrogate in a level file", "--validate-content exit 1 naming the file; --simulate refuses the level (exit 1)", dir => LoneSurrogateContent(dir, "levels/level01.json", "[\"Road\"", "[\"Ro\\ud800ad\"", playable: false)),
        new("lone surrogate in a tuning file", "--validate-content exit 1 naming the file; --simulate plays on defaults (exit 0)", dir => LoneSurrogateContent(dir, "tuning/economy.json", "{", "{\"\\udc00\": 1, ", playable: true)),
        new("100 MB remote-config.json", "broken file (over the bound); peak memory within 64 MB of a run without it", HugeRemoteConfig),
        new("--analytics-report: a folder as the events file", "exit 1, the file and why, no stack trace", dir => ReportOnFolder(dir)),
        new("--analytics-report: events file without read permission (non-root)", "exit 1, the file and why, no stack trace", ReportWithoutPermission),
        new("--analytics-report: events file not UTF-8", "exit 0, the bad lines skipped and counted", ReportNotUtf8),
        new("a named pipe as remote-config.json", "never opened: broken file logged once, the simulation plays (exit 0)", PipeRemoteConfig),
        new("a named pipe as a level file", "never opened: --validate-content exit 1 naming the file", PipeLevel),
        new("--analytics-report: a named pipe as the events file", "never opened: exit 1, the file and why", ReportOnPipe),
        new("a named pipe as the log file", "never opened: the game logs to standard error only and plays (exit 0)", PipeLog),
    ];

    /// <summary>
    /// Keeps one game running on the folder while two more are started on it, one in each mode.
    /// Both must end with exit code 2 and name the folder.
    /// </summary>
    private static FaultOutcome SecondGame(string dir)
    {
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "steps.json");
        File.WriteAllText(script, """[{"wait": 1}]""");
        using var holder = Game.StartHolder(data, out var notStarted);
        if (holder is null) return FaultOutcome.Crashed(notStarted!);
        try
        {
            var observed = new List<string>();
            string? message = null;
            foreach (var args in new[] { $"{Simulate} --data-dir {data}", $"--script {script} --headless --data-dir {data}" })
            {
                var run = Game.Run(args);
                if (run.Bad is { } bad) return bad;
                // Any other exit code means the second game was not turned away, which puts the
                // shared data at risk.
                if (run.ExitCode != 2) return FaultOutcome.Lost($"{Game.Mode(args)}: exit {run.ExitCode}, two games wrote one folder");
                if (!run.Error.Contains(InUse, StringComparison.Ordinal) || !run.Error.Contains(data, StringComparison.Ordinal))
                    return FaultOutcome.Lost($"{Game.Mode(args)}: exit 2 without naming the folder: {Game.Short(run.Error)}");
                observed.Add($"{Game.Mode(args)} exit 2");
                // Only the first refusal is quoted in the outcome.
                message ??= Game.FirstLine(run.Error);
            }
            return FaultOutcome.Ok($"{string.Join(", ", observed)}: \"{message}\"");
        }
        finally
        {
            // Disposing a Process does not stop it, so the holder has to be killed explicitly on
            // every way out.
            Game.Kill(holder);
        }
    }

    private static FaultOutcome KilledGame(string dir)
    {
        var data = Path.Combine(dir, "data");
        var holder = Game.StartHolder(data, out var notStarted);
        if (holder is null) return FaultOutcome.Crashed(notStarted!);
        // Kill also waits for the process to end, so the next start cannot meet a holder that is
        // still dying.
        Game.Kill(holder);
        holder.Dispose();
        var run = Game.Run($"{Simulate} --data-dir {data}");
        if (run.Bad is { } bad) return bad;
        // Checked apart from other failures, so that a leftover lock is reported as such.
        if (run.ExitCode == 2 && run.Error.Contains(InUse, StringComparison.Ordinal)) return FaultOutcome.Lost("exit 2: the killed game's lock was left behind");
        return run.ExitCode == 0 && run.Output.Contains("\"result\"", StringComparison.Ordinal)
            ? FaultOutcome.Ok($"killed (SIGKILL), then exit 0: {Game.LastLine(run.Output)}")
            : FaultOutcome.Lost($"exit {run.ExitCode}: {Game.Short(run.Error)}");
    }

    /// <summary>
    /// Plays once on a full disk, then starts a second game on it, frees the space and waits for
    /// the log to say how many lines were lost. The disk is a small tmpfs mounted inside the
    /// scratch folder.
    /// </summary>
    private static FaultOutcome FullDisk(string dir)
    {
        var disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        var mount = Game.Tool("mount", $"-t tmpfs -o size=64k tmpfs {disk}");
        // Mounting needs rights that the run may not have, and without the mount the case proves
        // nothing, so it is skipped.
        if (mount.ExitCode != 0) return FaultOutcome.Skipped($"no tmpfs for a full disk (mount exit {mount.ExitCode}: {Game.FirstLine(mount.Error)})");
        try
        {
            var data = Path.Combine(disk, "data");
            var fill = Path.Combine(disk, "fill");
            Directory.CreateDirectory(data);
            // Written before the disk is filled, because there is no room for it afterwards.
            File.WriteAllText(Path.Combine(data, "remote-config.json"), """{"inters_cd": "45"}""");
            Fill(fill);

            // A start on the full disk: every log line and every preferences write fails.
            var first = Game.Run($"{Simulate} --data-dir {data}");
            if (first.Bad is { } bad) return bad;
            if (first.ExitCode != 0 || !first.Output.Contains("\"result\"", StringComparison.Ordinal))
                return FaultOutcome.Lost($"the start on a full disk: exit {first.ExitCode}: {Game.Short(first.Error)}");

            // A game that starts full, then space returns: the next line it logs (the remote configuration read again)
            // brings the count of the lines it lost.
            Fill(fill);
            var script = Path.Combine(dir, "steps.json");
            // Thirty long waits keep the game running while this method changes the disk under it.
            // The script lies outside the full disk.
            File.WriteAllText(script, "[" + string.Join(", ", Enumerable.Repeat("""{"wait": 3600}""", 30)) + "]");
            var log = Path.Combine(data, "logs", "latest.log");
            using var game = Game.StartDrained($"--script {script} --headless --data-dir {data}", out var said);
            try
            {
                if (!Game.WaitFor(() => File.Exists(log) || game.HasExited, TimeSpan.FromSeconds(60))) return FaultOutcome.Hung("the second start made no log file within 60 s");
                // Gives the game 1.5 s on the full disk before the check that it is still alive.
                Thread.Sleep(1500);
                if (game.HasExited) return FaultOutcome.Crashed($"the game on the full disk ended early: exit {game.ExitCode}: {Game.Short(said.ToString())}");
                // Space must be freed before the configuration is rewritten, as that write needs
                // room too.
                File.Delete(fill);
                File.WriteAllText(Path.Combine(data, "remote-config.json"), "[1]");
                string? warning = null;
                // The condition also stores the line it finds in warning. The result of the wait
                // is not needed: after a timeout warning is still null.
                Game.WaitFor(() => game.HasExited || (warning = DroppedLine(log)) is not null, TimeSpan.FromSeconds(30));
                if (game.HasExited) return FaultOutcome.Crashed($"the game ended when space returned: exit {game.ExitCode}");
                return warning is null
                    ? FaultOutcome.Lost("space returned but the log never said how many lines it dropped")
                    : FaultOutcome.Ok($"full start exit 0; after space returned: \"{warning}\"");
            }
            finally
            {
                // The game must be gone before the outer block unmounts the disk, since a mount
                // with open files is busy.
                Game.Kill(game);
            }
        }
        finally
        {
            var umount = Game.Tool("umount", disk);
            // A failed unmount is only told on standard error and leaves the verdict as it was.
            if (umount.ExitCode != 0) Console.Error.WriteLine($"umount {disk}: exit {umount.ExitCode} {Game.FirstLine(umount.Error)}");
        }
    }

    /// <summary>
    /// Writes until the disk refuses. Append mode lets a second call keep the existing file and
    /// take whatever space has become free since.
    /// </summary>
    private static void Fill(string path)
    {
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, so the write that does not
            // fit is the one that throws.
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
            var block = new byte[1024];
            // The loop has no exit of its own; the IOException of the full disk ends it.
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    /// <summary>
    /// Returns the whole log line that holds the message, or null when it is not there yet, so the
    /// caller can poll it.
    /// </summary>
    private static string? DroppedLine(string log)
    {
        try
        {
            // The game still has the log open, so the sharing flags allow it to go on writing, and
            // to delete the file.
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            var text = reader.ReadToEnd();
            var at = text.IndexOf(" log lines were dropped", StringComparison.Ordinal);
            if (at < 0) return null;
            // On the first line LastIndexOf gives -1, and adding 1 makes the start 0. A last line
            // without a line break runs to the end of the text.
            var start = text.LastIndexOf('\n', at) + 1;
            var end = text.IndexOf('\n', at);
            return text[start..(end < 0 ? text.Length : end)];
        }
        catch (IOException)
        {
            // A log that is missing or cannot be read just now counts as not found, and the next
            // poll tries again.
            return null;
        }
    }

    /// <summary>
    /// The damage is a JSON escape, so the file itself is plain ASCII and the fault shows only when
    /// the string is decoded.
    /// </summary>
    private static FaultOutcome LoneSurrogateRemoteConfig(string dir)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // An escape takes four hex digits, so this value reads as 4, a lone high surrogate and 5.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{"inters_cd": "4\ud8005", "p_af_result": "0"}""");
        var run = Game.Run($"{Simulate} --data-dir {data}");
        if (run.Bad is { } bad) return bad;
        var told = run.Error.Split('\n').Where(l => l.Contains("Remote configuration", StringComparison.Ordinal)).ToList();
        if (run.ExitCode != 0) return FaultOutcome.Lost($"exit {run.ExitCode}: {Game.Short(run.Error)}");
        // Exactly one line may mention the configuration: none means the fault was hidden, several
        // that it was repeated. The quoted part starts at the second bracket, so "[a] [b] text" is
        // shown as "[b] text".
        return told.Count == 1 && told[0].Contains("not valid Unicode", StringComparison.Ordinal)
            ? FaultOutcome.Ok($"exit 0, logged once: {Game.Short(told[0][(told[0].IndexOf("] [", StringComparison.Ordinal) + 2)..])}")
            : FaultOutcome.Lost($"exit 0 but the remote configuration was told {told.Count} times: {Game.Short(string.Join(" / ", told))}");
    }

    /// <summary>
    /// Replaces the first match of find in a private copy of the content, then runs the validator
    /// and a simulation on it. playable says whether the simulation should manage without the file.
    /// </summary>
    private static FaultOutcome LoneSurrogateContent(string dir, string file, string find, string replace, bool playable)
    {
        var content = Path.Combine(dir, "content");
        Game.CopyContent(content);
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // Without a match nothing would be damaged and the case would test intact content, so it
        // is skipped.
        if (at < 0) return FaultOutcome.Skipped($"{file} holds no {find} to damage");
        File.WriteAllText(path, string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length)));

        var check = Game.Run($"--validate-content --content-dir {content}");
        if (check.Bad is { } bad) return bad;
        // One line must both start with the file's relative path and give the reason.
        var fault = check.Output.Split('\n').FirstOrDefault(l => l.StartsWith(file, StringComparison.Ordinal) && l.Contains("not valid Unicode", StringComparison.Ordinal));
        if (check.ExitCode != 1 || fault is null) return FaultOutcome.Lost($"--validate-content exit {check.ExitCode} without naming {file}");

        var play = Game.Run($"{Simulate} --content-dir {content}");
        if (play.Bad is { } worse) return worse;
        // A damaged tuning file should still give exit 0, a damaged level exit 1.
        var expected = playable ? 0 : 1;
        if (play.ExitCode != expected) return FaultOutcome.Lost($"--simulate exit {play.ExitCode}: {Game.Short(play.Error)}");
        return FaultOutcome.Ok($"--validate-content exit 1 \"{Game.Short(fault)}\"; --simulate exit {play.ExitCode}");
    }

    /// <summary>
    /// Compares the peak memory of two runs, one with the big file and one on a data folder without
    /// it, so the game's own use cancels out.
    /// </summary>
    private static FaultOutcome HugeRemoteConfig(string dir)
    {
        var plain = Path.Combine(dir, "plain");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using (var stream = new FileStream(Path.Combine(data, "remote-config.json"), FileMode.Create, FileAccess.Write))
        {
            // The text is well-formed JSON from start to end, which leaves its size as the only
            // thing wrong with it.
            stream.Write("{\"inters_cd\": \"45\", \"pad\": \""u8);
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'x');
            // Written in 100 blocks of 1 MiB, so the bench does not hold the whole text in memory.
            for (var i = 0; i < 100; i++) stream.Write(block);
            stream.Write("\"}"u8);
        }
        var baseline = Game.Run($"{Simulate} --data-dir {plain}", measure: true);
        if (baseline.Bad is { } bad) return bad;
        var run = Game.Run($"{Simulate} --data-dir {data}", measure: true);
        if (run.Bad is { } worse) return worse;
        if (run.ExitCode != 0) return FaultOutcome.Lost($"exit {run.ExitCode}: {Game.Short(run.Error)}");
        var told = run.Error.Contains("larger than", StringComparison.Ordinal) ? "told too large" : "not told too large";
        var peaks = string.Create(CultureInfo.InvariantCulture, $"peak {run.PeakKb / 1024} MB against {baseline.PeakKb / 1024} MB without the file");
        // A peak of 0 means that no sample could be read, and a comparison with it would say
        // nothing.
        if (run.PeakKb == 0 || baseline.PeakKb == 0) return FaultOutcome.Skipped($"no peak memory could be read ({peaks}), {told}");
        // Both peaks are in KB, so the bound is 65,536: 150,000 against 100,000 passes, 170,000
        // against 100,000 does not.
        return run.PeakKb - baseline.PeakKb <= 64 * 1024 && told == "told too large"
            ? FaultOutcome.Ok($"exit 0, {told}, {peaks}")
            : FaultOutcome.Lost($"exit 0, {told}, {peaks}");
    }

    private static FaultOutcome ReportOnFolder(string dir)
    {
        var events = Path.Combine(dir, "analytics", "events.jsonl");
        // Creates a directory under the very name where the report expects its events file.
        Directory.CreateDirectory(events);
        return Refused(Game.Run($"--analytics-report --data-dir {dir}"), events);
    }

    /// <summary>
    /// Root can read a file whatever its mode, so the report has to run as another user. Changing
    /// to that user in turn needs root, hence the check at the start.
    /// </summary>
    private static FaultOutcome ReportWithoutPermission(string dir)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return FaultOutcome.Skipped("needs root to run the report as the user nobody");
        var events = Path.Combine(dir, "analytics", "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        File.WriteAllText(events, """{"time":"t","service":"game-analytics","kind":"design","event":"x","fields":{}}""" + "\n");
        File.SetUnixFileMode(events, UnixFileMode.None);
        var everyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupWrite
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // The folders are opened to everyone, so that the refusal comes from the events file and
        // not from the path to it.
        File.SetUnixFileMode(dir, everyone);
        File.SetUnixFileMode(Path.GetDirectoryName(events)!, everyone);
        // Tries the change of user on a harmless command first, so a system that forbids it gives
        // a skip and not a false failure.
        var probe = Game.Tool("setpriv", "--reuid=65534 --regid=65534 --clear-groups true");
        if (probe.ExitCode != 0) return FaultOutcome.Skipped($"cannot run as the user nobody (setpriv exit {probe.ExitCode}: {Game.FirstLine(probe.Error)})");
        var run = Game.Run($"--analytics-report --data-dir {dir}", asNobody: true);
        return Refused(run, events);
    }

    /// <summary>
    /// Throws when the pipe cannot be made; FaultsRun catches that and counts the case as crashed.
    /// </summary>
    private static void MakeFifo(string path)
    {
        var mkfifo = Game.Tool("mkfifo", path);
        if (mkfifo.ExitCode != 0) throw new IOException($"mkfifo {path}: exit {mkfifo.ExitCode}");
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until a writer comes, and none does here. A game
    /// that opened it would run into the time limit and be reported as hung.
    /// </summary>
    private static FaultOutcome PipeRemoteConfig(string dir)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        MakeFifo(Path.Combine(data, "remote-config.json"));
        var run = Game.Run($"{Simulate} --data-dir {data}");
        if (run.Bad is { } bad) return bad;
        var told = run.Error.Split('\n').Where(l => l.Contains("Remote configuration", StringComparison.Ordinal)).ToList();
        if (run.ExitCode != 0) return FaultOutcome.Lost($"exit {run.ExitCode}: {Game.Short(run.Error)}");
        return told.Count == 1 && told[0].Contains("not a regular file", StringComparison.Ordinal)
            ? FaultOutcome.Ok($"exit 0, logged once: {Game.Short(told[0][(told[0].IndexOf("] [", StringComparison.Ordinal) + 2)..])}")
            : FaultOutcome.Lost($"exit 0 but the remote configuration was told {told.Count} times: {Game.Short(string.Join(" / ", told))}");
    }

    private static FaultOutcome PipeLevel(string dir)
    {
        var content = Path.Combine(dir, "content");
        Game.CopyContent(content);
        var level = Path.Combine(content, "levels", "level01.json");
        // mkfifo refuses a path that already exists, so the copied level has to go first.
        File.Delete(level);
        MakeFifo(level);
        var check = Game.Run($"--validate-content --content-dir {content}");
        if (check.Bad is { } bad) return bad;
        // Only the file's name is required at the start of the line; the reason is quoted but not
        // checked.
        var fault = check.Output.Split('\n').FirstOrDefault(l => l.StartsWith("levels/level01.json", StringComparison.Ordinal));
        return check.ExitCode == 1 && fault is not null
            ? FaultOutcome.Ok($"--validate-content exit 1 \"{Game.Short(fault)}\"")
            : FaultOutcome.Lost($"--validate-content exit {check.ExitCode} without naming the level: {Game.Short(check.Output)}");
    }

    private static FaultOutcome PipeLog(string dir)
    {
        var data = Path.Combine(dir, "data");
        // The log folder is made by hand, so that the pipe is in place before the game looks for
        // its log file.
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        MakeFifo(Path.Combine(data, "logs", "latest.log"));
        var run = Game.Run($"{Simulate} --data-dir {data}");
        if (run.Bad is { } bad) return bad;
        var told = run.Error.Split('\n').FirstOrDefault(l => l.Contains("log file not available", StringComparison.Ordinal));
        // The game must both finish and say on standard error that it has no log file.
        return run.ExitCode == 0 && told is not null
            ? FaultOutcome.Ok($"exit 0, \"{Game.Short(told)}\"")
            : FaultOutcome.Lost($"exit {run.ExitCode}: {Game.Short(run.Error)}");
    }

    private static FaultOutcome ReportOnPipe(string dir)
    {
        var events = Path.Combine(dir, "analytics", "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        MakeFifo(events);
        return Refused(Game.Run($"--analytics-report --data-dir {dir}"), events);
    }

    /// <summary>
    /// Shared verdict of the report cases that must fail: exit code 1 and a first error line that
    /// gives the file's full path. A stack trace printed first would not match.
    /// </summary>
    private static FaultOutcome Refused(Game.Result run, string events)
    {
        if (run.Bad is { } bad) return bad;
        var line = Game.FirstLine(run.Error);
        return run.ExitCode == 1 && line.StartsWith($"TerraRace: --analytics-report: cannot read {events}: ", StringComparison.Ordinal)
            ? FaultOutcome.Ok($"exit 1: \"{line}\"")
            : FaultOutcome.Lost($"exit {run.ExitCode}: {Game.Short(run.Output + run.Error)}");
    }

    /// <summary>
    /// Expects a count of one event and two skipped lines, which shows that bad lines do not hide a
    /// good one.
    /// </summary>
    private static FaultOutcome ReportNotUtf8(string dir)
    {
        var events = Path.Combine(dir, "analytics", "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        var show = """{"time":"t","service":"game-analytics","kind":"ad","action":"Show","adType":"Interstitial","network":"CAS","placement":"bef_result"}""";
        // Three lines: a valid event, the bytes FF FE, which are not UTF-8, and the same event
        // with a lone surrogate escape as its placement.
        File.WriteAllBytes(events, [.. Encoding.UTF8.GetBytes(show + "\n"), 0xFF, 0xFE, (byte)'\n', .. Encoding.UTF8.GetBytes(show.Replace("bef_result", "b\\ud800", StringComparison.Ordinal) + "\n")]);
        var run = Game.Run($"--analytics-report --data-dir {dir}");
        if (run.Bad is { } bad) return bad;
        var first = Game.FirstLine(run.Output);
        return run.ExitCode == 0 && first.EndsWith("1 events, 2 unreadable lines skipped", StringComparison.Ordinal)
            ? FaultOutcome.Ok($"exit 0: \"{first[first.IndexOf("; ", StringComparison.Ordinal)..].TrimStart(';', ' ')}\"")
            : FaultOutcome.Lost($"exit {run.ExitCode}: {Game.Short(run.Output + run.Error)}");
    }

    /// <summary>The built game, run as a player would start it, with a time limit so a hang is seen as one.</summary>
    private static class Game
    {
        /// <summary>
        /// Applies to runs made through Run; a game from StartDrained goes on until its caller
        /// kills it.
        /// </summary>
        public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

        /// <summary>
        /// Bad is set for a hang or a crash and null otherwise. After a hang the exit code is -1
        /// and both texts are empty, so Bad has to be looked at first.
        /// </summary>
        public sealed record Result(int ExitCode, string Output, string Error, long PeakKb, FaultOutcome? Bad);

        /// <summary>
        /// The first word names the run in messages: "--simulate --level 1" gives "--simulate".
        /// </summary>
        public static string Mode(string args) => args.Split(' ')[0];

        /// <summary>
        /// The line is split at spaces without any quoting, so no single argument, paths included,
        /// may contain one.
        /// </summary>
        public static Process Start(string args, bool asNobody = false) =>
            Process.Start(FaultProcess.StartInfo(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), asNobody))!;

        /// <summary>A game left running; what it writes is gathered into <paramref name="error"/> (standard error) or thrown away, so it never blocks on a full pipe.</summary>
        public static Process StartDrained(string args, out StringBuilder error)
        {
            var process = Start(args);
            // A lambda cannot capture an out parameter, so the handler writes to this local, which
            // is the same builder.
            var gathered = new StringBuilder();
            error = gathered;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                // The handler runs on another thread. At the end of the stream Data is null, which
                // adds an empty line.
                lock (gathered) gathered.AppendLine(e.Data);
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return process;
        }

        /// <summary>
        /// Starts the game, waits for it in short steps and returns its output, sampling peak
        /// memory on the way when measure is set.
        /// </summary>
        public static Result Run(string args, bool measure = false, bool asNobody = false)
        {
            using var process = Start(args, asNobody);
            // Both streams are read while the game runs; otherwise it could block on a full pipe
            // and look like a hang.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            long peak = 0;
            // With measure the wait is cut into 20 ms steps, so the last sample falls close to the
            // end of the process.
            while (!process.WaitForExit(measure ? 20 : 200))
            {
                if (measure) peak = Math.Max(peak, PeakKb(process.Id));
                if (clock.Elapsed > Limit)
                {
                    Kill(process);
                    return new Result(-1, "", "", peak, FaultOutcome.Hung($"{Mode(args)} did not end within {Limit.TotalSeconds:0} s"));
                }
            }
            process.WaitForExit();
            var (stdout, stderr) = (output.Result, error.Result);
            // Exit code 134 is 128 plus signal 6, the abort that ends a .NET process on Linux
            // after an unhandled exception. The text is searched as well, in case the code
            // differs.
            FaultOutcome? bad = process.ExitCode == 134 || stderr.Contains("Unhandled exception", StringComparison.Ordinal)
                ? FaultOutcome.Crashed($"{Mode(args)}: exit {process.ExitCode}: {Short(stderr[Math.Max(0, stderr.IndexOf("Unhandled", StringComparison.Ordinal))..])}")
                : null;
            return new Result(process.ExitCode, stdout, stderr, peak, bad);
        }

        /// <summary>A game that holds <paramref name="data"/> until it is killed; it has taken the lock once its log file exists.</summary>
        public static Process? StartHolder(string data, out string? problem)
        {
            // The huge frame count keeps the game alive until it is killed. The caller owns the
            // returned process and must kill and dispose it.
            var holder = StartDrained($"--headless --frames 1000000000 --data-dir {data}", out _);
            var log = Path.Combine(data, "logs", "latest.log");
            problem = null;
            // The wait also ends when the process exits, so HasExited is asked again before the
            // game counts as running.
            if (WaitFor(() => File.Exists(log) || holder.HasExited, TimeSpan.FromSeconds(60)) && !holder.HasExited) return holder;
            problem = holder.HasExited ? $"the first game ended at once: exit {holder.ExitCode}" : "the first game made no log file within 60 s";
            // On failure the process is cleaned up here, as the caller gets only null and the
            // reason.
            Kill(holder);
            holder.Dispose();
            return null;
        }

        /// <summary>
        /// Kills the process with its children and returns only when it has ended; one that has
        /// already exited is fine.
        /// </summary>
        public static void Kill(Process process)
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // Never started or already gone.
            }
        }

        /// <summary>
        /// The condition is tested before the clock, so one that already holds succeeds at once.
        /// Between tests it sleeps 50 ms.
        /// </summary>
        public static bool WaitFor(Func<bool> done, TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed > limit) return false;
                Thread.Sleep(50);
            }
            return true;
        }

        /// <summary>The peak resident memory of a running process, from /proc (0 when it cannot be read).</summary>
        private static long PeakKb(int pid)
        {
            try
            {
                // VmHWM is the high-water mark kept by the kernel, so a late sample covers the
                // time before it. "VmHWM:   123456 kB" gives 123456.
                foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
            }
            // Also reached when the process ended between two polls; Math.Max in Run then keeps
            // the earlier peak.
            return 0;
        }

        /// <summary>
        /// Runs a system command without a time limit and gives its exit code and error text.
        /// Arguments are split at spaces, as in Start.
        /// </summary>
        public static (int ExitCode, string Error) Tool(string name, string args)
        {
            try
            {
                var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
                using var process = Process.Start(start)!;
                // Standard error is read in the background while standard output is drained, so
                // neither pipe can fill up and block the tool.
                var error = process.StandardError.ReadToEndAsync();
                process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                return (process.ExitCode, error.Result);
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                // A program that is missing or cannot be started becomes exit code -1, so callers
                // need only one test for failure.
                return (-1, e.Message);
            }
        }

        /// <summary>
        /// Copies the data folder beside the bench's build, so a case damages its own copy. The
        /// target must be fresh, because File.Copy throws when a file already exists.
        /// </summary>
        public static void CopyContent(string target)
        {
            var source = Path.Combine(AppContext.BaseDirectory, "data");
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(target, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        /// <summary>
        /// Blank lines are passed over and the result is trimmed; text without content gives an
        /// empty string.
        /// </summary>
        public static string FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";

        public static string LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";

        /// <summary>
        /// Line breaks become spaces, which keeps a case on one line of the printed report. A text
        /// of 200 characters is cut to 160 plus three dots.
        /// </summary>
        public static string Short(string text)
        {
            var line = text.ReplaceLineEndings(" ").Trim();
            return line.Length <= 160 ? line : line[..160] + "...";
        }
    }
}
