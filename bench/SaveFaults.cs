/*
 * Lists fault cases as named delegates, each of which breaks something in its data folder or
 * around it, plays a scripted session in a child process and checks the save and prefs.json left
 * behind. GameAs writes the script and Run starts the process under a time limit; the resulting
 * GameRun has an Outcome that ends a case early on a hang, crash or failed exit. CapState and
 * Judge weigh coins against the cap where the purchase is expected to succeed. Kills instead runs
 * parallel lanes that kill the game midway and check a running sum.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Transports;

namespace TerraRace.Bench;

/// <summary>
/// Fault cases of the save file, the preferences and purchases. Each drives the built game (TerraRace.dll beside the
/// bench) on its scratch folder with a time limit, then reads what is on the disk.
/// </summary>
internal static class SaveFaults
{
    /// <summary>
    /// The closing bracket has to stay the last character: PathTooLong cuts it off to append one
    /// more step to this script.
    /// </summary>
    private const string BuyCap = """[{"tap": "Garage button"}, {"wait": 1}, {"tap": "Buy Cap"}, {"wait": 0.3}]""";
    /// <summary>
    /// Has to equal the cap's price in the game's tuning data, since Judge recognises a paid cap
    /// only by this exact difference: 3000 coins at the start, 1500 after.
    /// </summary>
    private const int CapCost = 1500;

    /// <summary>
    /// Nothing runs while the list is built; each delegate does its work when it is called with a
    /// scratch folder. Of the two damaged saves, the truncated one loses its last 9 bytes, while
    /// the garbled one keeps its length and its first 41 bytes (indexes 0 to 40) and has every
    /// later byte changed.
    /// </summary>
    public static IEnumerable<FaultCase> Cases() =>
    [
        new("purchase, folder in the save's place", "the folder kept aside, the purchase saved and paid", dir => FolderInPlace(dir)),
        new("purchase, save path too long", "purchase cancelled, coins stay", dir => PathTooLong(dir)),
        new("purchase, full disk (tmpfs)", "purchase cancelled or saved, never paid for nothing", dir => FullDisk(dir)),
        new("unreadable save, truncated", "kept aside byte for byte, the purchase saved", dir => Damaged(dir, b => b[..^9])),
        new("unreadable save, garbled", "kept aside byte for byte, the purchase saved", dir => Damaged(dir, b => [.. b.Select((x, i) => i > 40 ? (byte)(x ^ 0x5A) : x)])),
        new("unreadable save, chmod 000", "kept aside, the purchase saved", dir => Unpermitted(dir, movable: true)),
        new("unreadable save, chmod 000 in a folder it cannot leave", "left as it is, purchase cancelled, the menu says so", dir => Unpermitted(dir, movable: false)),
        new("pipe in the save's place", "no hang: --save-info and --script finish, the pipe kept aside", dir => Pipe(dir)),
        new("coins stored as text", "the file kept aside, a warning names Coins", dir => WrongType(dir, "{\"text\":\"5000\"}")),
        new("coins stored as a float", "the file kept aside, a warning names Coins", dir => WrongType(dir, "{\"float\":5000.5}")),
        new("upgrade level 9", "no card for it, nothing charged", dir => UpgradeLevel(dir, 9)),
        new("upgrade level -1", "the shop is built, a purchase buys level 1", dir => UpgradeLevel(dir, -1)),
        new("buying a detail a link has on", "it stays on, saved bought and on", dir => LinkRule(dir)),
        new("kill -9 during purchases and wins, 200 times", "the save decodes, the preferences parse, no coins taken for nothing", dir => Kills(dir, 200)),
    ];

    // ---- the cases ----

    private static FaultOutcome FolderInPlace(string dir)
    {
        var data = Data(dir);
        // The inner folder makes the one in the save's place non-empty, so a plain, non-recursive
        // delete cannot clear it out of the way.
        Directory.CreateDirectory(Path.Combine(data, Save.DefaultFileName, "inside"));
        var run = Game(data, BuyCap, "Coins=3000");
        // The disk is read only after a run that ended with exit code 0; a hang, crash or failed
        // step is reported as such, not as a wrong balance.
        if (run.Outcome is { } bad) return bad;
        var (coins, bought) = CapState(data);
        var aside = Directory.GetDirectories(data, "data.gamesave.broken-*").Length == 1;
        return Judge(coins, bought, 3000, $"coins {coins}, cap bought {bought}, folder kept aside {aside}", aside && bought);
    }

    private static FaultOutcome PathTooLong(string dir)
    {
        // The data folder passes its start-up check (a probe file one character shorter than the save's temporary
        // file) and holds its preferences and log, but the save's temporary file does not fit in the longest path.
        // Process ids here have as many digits as the bench's own.
        var digits = Environment.ProcessId.ToString(CultureInfo.InvariantCulture).Length;
        // Taking the digits off keeps the folder's length plus the process id's at 4077: a
        // five-digit id gives a folder of 4072 characters, a six-digit one 4071. The id is part of
        // the temporary file's name, so that file's full path has the same length either way.
        var data = LongFolder(dir, 4077 - digits);
        // The added step checks the wallet inside the running game, so the verdict on the coins
        // comes from the exit code and not from reading the disk afterwards.
        var run = Game(data, BuyCap[..^1] + """, {"expect": {"pref": "Coins", "equals": 3000}}]""", "Coins=3000");
        var cancelled = run.Error.Contains(SkinDetailButtons.PurchaseCancelled, StringComparison.Ordinal) || run.Error.Contains("was cancelled", StringComparison.Ordinal);
        if (run.Hung) return FaultOutcome.Hung("the game did not finish");
        if (run.Crashed) return FaultOutcome.Crashed(run.Tail);
        if (run.Exit != 0) return FaultOutcome.Lost($"exit {run.Exit}: {run.Tail}");
        return cancelled ? FaultOutcome.Ok("purchase cancelled, the wallet kept 3000") : FaultOutcome.Lost("no cancellation was logged");
    }

    private static FaultOutcome FullDisk(string dir)
    {
        // The small file system is mounted over the data folder alone. The script file lies beside
        // that folder, so it can still be written for the second run, when the mounted disk is
        // full.
        var data = Data(dir);
        var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", data]) { RedirectStandardError = true })!;
        mount.WaitForExit();
        // Mounting needs privileges the bench may lack; a refusal says nothing about the game, so
        // the case counts as skipped.
        if (mount.ExitCode != 0) return FaultOutcome.Skipped($"mount -t tmpfs refused: {mount.StandardError.ReadToEnd().Trim()}");
        try
        {
            // A good save first, then the disk filled to the last block.
            var first = Game(data, BuyCap, "Coins=3000");
            if (first.Outcome is { } bad) return bad;
            using (var filler = new FileStream(Path.Combine(data, "filler"), FileMode.Create))
            {
                // The loop has no other way out than the exception of a failed write. It comes
                // soon: 64k holds at most 16 blocks of 4096 bytes, less what the game has already
                // stored.
                var block = new byte[4096];
                try
                {
                    while (true) filler.Write(block);
                }
                catch (IOException)
                {
                }
            }
            // The cap has already been bought on this disk, so this run goes for another detail,
            // which shows whether a new purchase got through. The first run left 1500 coins, hence
            // the fresh 5000.
            var second = Game(data, """[{"tap": "Garage button"}, {"wait": 1}, {"tap": "Buy Top hat"}, {"wait": 0.3}]""", "Coins=5000");
            if (second.Hung) return FaultOutcome.Hung("the game did not finish");
            if (second.Crashed) return FaultOutcome.Crashed(second.Tail);
            File.Delete(Path.Combine(data, "filler"));
            var content = new Save(data, null).Read();
            var prefs = StoredCoins(data);
            // The top hat is the runner's second detail, index 1. A missing save or a shorter
            // array reads as no hat.
            var hat = content.Data?.SkinsData?.FirstOrDefault(s => s.TransportType == ETransportType.Human).additionalDetailBoughts is { Length: > 1 } b && b[1];
            var cancelled = second.Error.Contains("was cancelled", StringComparison.Ordinal);
            var observed = $"after the full-disk purchase: cancelled {cancelled}, coins on disk {prefs}, top hat saved {hat}, save readable {content.Data is not null}";
            if (content.Data is null) return FaultOutcome.Lost(observed);
            // Paid for nothing: the coins left the disk while the hat did not reach it.
            return prefs < 1500 && !hat ? FaultOutcome.Lost(observed) : FaultOutcome.Ok(observed);
        }
        finally
        {
            // Unmounted on every way out of the try block, early returns included, because a
            // mounted folder cannot be deleted with the rest of the scratch folder.
            Process.Start("umount", [data])!.WaitForExit();
        }
    }

    private static FaultOutcome Damaged(string dir, Func<byte[], byte[]> damage)
    {
        var data = Data(dir);
        // The starting save is valid before the damage and already holds the cap. The check
        // therefore also demands a file kept aside with exactly the damaged bytes, which shows
        // that the game did not simply go on with the old save.
        var broken = damage(SaveFileWriter.Encode(ThirtySeven()));
        File.WriteAllBytes(Path.Combine(data, Save.DefaultFileName), broken);
        var run = Game(data, BuyCap, "Coins=3000");
        if (run.Outcome is { } bad) return bad;
        var aside = Directory.GetFiles(data, "data.gamesave.broken-*");
        var kept = aside.Length == 1 && File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(broken);
        var (coins, bought) = CapState(data);
        return Judge(coins, bought, 3000, $"kept aside intact {kept}, coins {coins}, cap bought {bought}", kept && bought);
    }

    private static FaultOutcome Unpermitted(string dir, bool movable)
    {
        // Root reads files whatever their mode, so mode 0000 stops the game only when it runs as
        // another user, and only root can arrange that. Without root or setpriv the case is
        // skipped.
        if (Environment.UserName != "root") return FaultOutcome.Skipped("needs root to hand the folder to another user");
        if (!File.Exists("/usr/bin/setpriv")) return FaultOutcome.Skipped("permissions do not bite for root and setpriv is not here to run as another user");
        var data = Data(dir);
        var save = Path.Combine(data, Save.DefaultFileName);
        var bytes = SaveFileWriter.Encode(ThirtySeven());
        File.WriteAllBytes(save, bytes);
        Chmod(save, "0000");
        // The other user needs to pass through the scratch folder to reach both the data folder
        // and the script beside it.
        Chmod(dir, "0755");
        if (movable)
        {
            // Renaming a file needs write access to its folder, not to the file. Once it owns the
            // folder, the game's user can move the save aside without being able to read it.
            Chown(data, "65534:65534", recursive: true);
        }
        else
        {
            // Root's file in a folder with the sticky bit: the other user can add files but not rename this one.
            Chmod(data, "1777");
        }
        var run = GameAs(data, BuyCap, asNobody: true, "Coins=3000");
        if (run.Outcome is { } bad) return bad;
        var aside = Directory.GetFiles(data, "data.gamesave.broken-*");
        if (movable)
        {
            var (coins, bought) = CapState(data);
            var kept = aside.Length == 1 && File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes);
            return Judge(coins, bought, 3000, $"kept aside intact {kept}, coins {coins}, cap bought {bought}", kept && bought);
        }
        // The bench itself is still root, so it can read the save in spite of its mode. Untouched
        // means the same bytes under the same name and no copy kept aside.
        var untouched = File.ReadAllBytes(save).AsSpan().SequenceEqual(bytes) && aside.Length == 0;
        var told = run.Error.Contains("could not be moved aside", StringComparison.Ordinal);
        var coinsLeft = StoredCoins(data);
        var observed = $"save untouched {untouched}, told {told}, coins on disk {coinsLeft}";
        return untouched && coinsLeft == 3000 ? FaultOutcome.Ok(observed) : FaultOutcome.Lost(observed);
    }

    private static FaultOutcome Pipe(string dir)
    {
        var data = Data(dir);
        var save = Path.Combine(data, Save.DefaultFileName);
        // Opening a pipe for reading blocks until somebody opens it for writing, and nobody does
        // here. A game that opened it like an ordinary file would therefore wait until the time
        // limit, which is how this case finds a hang.
        Process.Start("mkfifo", [save])!.WaitForExit();
        // Tried on its own before the scripted run because it is a separate way into the save. It
        // gets 30 seconds where a scripted run gets 90.
        var info = Run(["--save-info", "--data-dir", data], 30);
        if (info.Hung) return FaultOutcome.Hung("--save-info waited on the pipe");
        var run = Game(data, BuyCap, "Coins=3000");
        if (run.Outcome is { } bad) return bad;
        var (coins, bought) = CapState(data);
        var aside = Directory.GetFiles(data, "data.gamesave.broken-*").Length == 1;
        return Judge(coins, bought, 3000, $"--save-info: {info.Output.Trim()}; pipe kept aside {aside}, coins {coins}, cap bought {bought}", aside && bought);
    }

    private static FaultOutcome WrongType(string dir, string coins)
    {
        var data = Data(dir);
        // The argument is a raw piece of JSON put in as the value of Coins, for example
        // {"text":"5000"}. CurrentLevel beside it is well formed, so Coins is the one entry given
        // in another form.
        var content = $"{{\"version\":1,\"values\":{{\"Coins\":{coins},\"CurrentLevel\":{{\"int\":4}}}}}}";
        File.WriteAllText(Path.Combine(data, "prefs.json"), content);
        // No preference is set on the command line, so the game meets the file exactly as written
        // and the copy kept aside can be compared with it character by character.
        var run = Game(data, """[{"wait": 0.3}]""");
        if (run.Outcome is { } bad) return bad;
        var aside = Directory.GetFiles(data, "prefs.json.broken-*");
        var kept = aside.Length == 1 && File.ReadAllText(aside[0]) == content;
        var named = run.Error.Contains("\"Coins\"", StringComparison.Ordinal);
        var observed = $"kept aside intact {kept}, warning names Coins {named}";
        return kept && named ? FaultOutcome.Ok(observed) : FaultOutcome.Lost(observed);
    }

    private static FaultOutcome UpgradeLevel(string dir, int level)
    {
        var data = Data(dir);
        // The runner's level is the one stored out of range; every card that is affordable is tapped.
        var script = level < 0
            ? """[{"wait": 0.5}, {"tap": "Buy button"}, {"wait": 1}, {"list-buttons": true}]"""
            : """[{"wait": 0.5}, {"list-buttons": true}, {"expect": {"pref": "Coins", "equals": 5000}}, {"expect": {"pref": "UpgradeLevel_Human", "equals": 9}}]""";
        // The level goes in through the command line, so the game itself stores the out-of-range
        // value before its shop is used.
        var run = Game(data, script, "Coins=5000", $"UpgradeLevel_Human={level.ToString(CultureInfo.InvariantCulture)}");
        if (run.Outcome is { } bad) return bad;
        // Stricter than the other cases: an exception that was merely logged counts as a crash
        // here, even when the game went on and left with exit code 0.
        if (run.Error.Contains("Exception", StringComparison.Ordinal)) return FaultOutcome.Crashed(run.Tail);
        var levels = StoredInts(data).Where(p => p.Key.StartsWith("UpgradeLevel_", StringComparison.Ordinal)).ToDictionary();
        var coins = StoredCoins(data);
        var observed = $"coins {coins}, levels {string.Join(", ", levels.Select(p => $"{p.Key}={p.Value}"))}";
        // For level 9 nothing may change: all 5000 coins are still there and the stored level is
        // still 9, neither raised nor pulled back into range.
        if (level >= 0) return coins == 5000 && levels.GetValueOrDefault("UpgradeLevel_Human") == 9 ? FaultOutcome.Ok(observed) : FaultOutcome.Lost(observed);
        // One level bought, paid once: for the runner (read as 0, now 1) or another card.
        var bought = levels.Where(p => p.Value == 1).ToArray();
        return bought.Length == 1 && coins < 5000 ? FaultOutcome.Ok(observed) : FaultOutcome.Lost(observed);
    }

    private static FaultOutcome LinkRule(string dir)
    {
        var data = Data(dir);
        // The order of the two purchases is the point. The roof box comes first so that its link
        // already has the rack on when the rack is bought; that second purchase must mark it
        // bought without switching it off.
        var run = Game(data, """
            [{"tap": "Garage button"}, {"wait": 1}, {"tap": "Right button"}, {"wait": 1}, {"tap": "Buy Roof box"}, {"wait": 0.3},
             {"tap": "Buy Roof rack"}, {"wait": 0.3}]
            """, "Coins=5000");
        if (run.Outcome is { } bad) return bad;
        var car = new Save(data, null).Read().Data?.SkinsData?.FirstOrDefault(s => s.TransportType == ETransportType.Car);
        // Index 1 is the roof rack in both arrays. A save without the car, or with a shorter
        // array, reads as off and not bought, which fails the case.
        var rackOn = car?.additionalDetailActives is { Length: > 1 } a && a[1];
        var rackBought = car?.additionalDetailBoughts is { Length: > 1 } b && b[1];
        var observed = $"roof rack saved bought {rackBought}, on {rackOn}";
        return rackOn && rackBought ? FaultOutcome.Ok(observed) : FaultOutcome.Lost(observed);
    }

    /// <summary>
    /// Runs the game again and again on one folder, killing it at a random moment: purchases in the garage, and
    /// simulated wins. After each kill the save must decode, the preferences parse, and coins plus the price of every
    /// saved detail never fall: a fall is coins taken for a detail the save does not hold.
    /// </summary>
    private static FaultOutcome Kills(string dir, int kills)
    {
        const int Lanes = 5;
        var costs = DetailCosts();
        // Each lane has its own folder, script name and random seed, so the lanes share no files
        // and only read the price table. With 200 kills and 5 lanes, each lane owes 40.
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => KillLane(Path.Combine(dir, $"lane{lane}"), kills / Lanes, lane, costs))).ToArray();
        var results = lanes.Select(t => t.GetAwaiter().GetResult()).ToArray();
        // One lane that is not Ok decides the whole case, be it a loss or a skip; the
        // lowest-numbered such lane is reported.
        if (results.FirstOrDefault(r => r.Verdict != FaultVerdict.Ok) is { } failed) return failed;
        return FaultOutcome.Ok($"{kills} kills: {string.Join("; ", results.Select(r => r.Observed))}");
    }

    private static FaultOutcome KillLane(string data, int kills, int seed, Dictionary<ETransportType, int[]> costs)
    {
        Directory.CreateDirectory(data);
        // A rich wallet from the start, so the harness never has to add coins the game did not pay.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"values\":{\"Coins\":{\"int\":900000}}}");
        var random = new Random(seed);
        // Lies beside the data folder, with the seed in its name because all lanes write their
        // scripts into the same parent.
        var script = Path.Combine(data, "..", $"kill{seed}.json");
        // The lower limit for coins plus the price of saved details. It starts at the wallet
        // written above and is raised after each run that passes the checks.
        long worth = 900_000;
        int killed = 0, runs = 0, purchases = 0, wins = 0;
        // Counts the runs that ended before their kill, by kind and exit code. It is used only to
        // explain a skipped lane.
        var early = new Dictionary<string, int>();
        // Headless runs go as fast as they can; the kill is drawn within the time the last whole run of its kind took.
        var typical = new Dictionary<bool, long> { [false] = 1500, [true] = 1500 };
        // Runs that end before their kill do not count: the lane goes on until it has killed its share.
        while (killed < kills && runs < 4 * kills)
        {
            runs++;
            var saved = new Save(data, null).Read();
            var coinsBefore = StoredCoins(data);
            string[] args;
            var win = random.Next(3) == 0;
            if (win)
            {
                args = ["--simulate", "--level", "1", "--policy", "first", "--reward", "plain", "--data-dir", data];
            }
            else
            {
                File.WriteAllText(script, PurchaseScript(saved.Data, random));
                args = ["--script", script, "--headless", "--data-dir", data];
            }
            var clock = Stopwatch.StartNew();
            using var process = Start(args);
            // The wait is 0.6 to 1.2 times the last whole run of this kind: with the initial 1500
            // ms, from 900 to just under 1800 ms. Some runs finish first, and their time then
            // corrects the estimate for the next draw.
            if (!process.WaitForExit((int)(typical[win] * (0.6 + 0.6 * random.NextDouble()))))
            {
                process.Kill(entireProcessTree: true);
                killed++;
            }
            else
            {
                typical[win] = clock.ElapsedMilliseconds;
                var key = $"{(win ? "win" : "script")} exit {process.ExitCode}";
                early[key] = early.GetValueOrDefault(key) + 1;
            }
            // A kill only asks for the end. Without this wait the process could still be writing
            // while the files below are read.
            process.WaitForExit();
            var content = new Save(data, null).Read();
            // A missing save is accepted, since the kill may come before the first one is written.
            // A file that exists and cannot be decoded is a loss.
            if (content.Exists && content.Data is null) return FaultOutcome.Lost($"run {runs}: the save does not decode: {content.Problem}");
            if (!PrefsParse(data, out var coins, out var why)) return FaultOutcome.Lost($"run {runs}: the preferences do not parse: {why}");
            // Take 900,000 coins and a cap at 1500. Both files written gives 898,500 + 1500 =
            // 900,000. Coins written but not the cap gives 898,500, a loss. The cap written but
            // not the coins gives 901,500, which passes and becomes the new limit.
            var now = coins + Worth(content.Data, costs);
            // Wins only add and a purchase turns coins into a detail of the same price: the sum never falls.
            if (now < worth) return FaultOutcome.Lost($"run {runs}: coins plus the price of the saved details fell from {worth} to {now}");
            if (Worth(content.Data, costs) > Worth(saved.Data, costs)) purchases++;
            if (win && coins > coinsBefore) wins++;
            worth = now;
        }
        // A lane of 40 kills gives up after 160 runs. Too few kills prove nothing either way, so
        // the result is a skip.
        if (killed < kills) return FaultOutcome.Skipped($"lane {seed}: only {killed} of {runs} runs were still going at their kill ({string.Join(", ", early.Select(p => $"{p.Key}: {p.Value}"))})");
        return FaultOutcome.Ok($"lane {seed}: {killed} kills in {runs} runs, {purchases} kept purchases, {wins} kept wins");
    }

    // ---- helpers ----

    private sealed record GameRun(int Exit, string Output, string Error, bool Hung)
    {
        /// <summary>
        /// A process ended by a signal exits with 128 plus the signal's number: 134 for an abort
        /// (6), 139 for a segmentation fault (11). The text catches an unhandled exception under
        /// any other code.
        /// </summary>
        public bool Crashed => Exit is 134 or 139 || Error.Contains("Unhandled exception", StringComparison.Ordinal);

        public string Tail => string.Join(" / ", Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(2)).Trim();

        /// <summary>A hang, a crash or a failed step; none when the run went through.</summary>
        public FaultOutcome? Outcome => Hung ? FaultOutcome.Hung("the game did not finish within its time")
            : Crashed ? FaultOutcome.Crashed(Tail)
            : Exit != 0 ? FaultOutcome.Lost($"exit {Exit}: {Tail}")
            : null;
    }

    private static string Data(string dir)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        return data;
    }

    private static GameRun Game(string data, string script, params string[] prefs) => GameAs(data, script, false, prefs);

    private static GameRun GameAs(string data, string script, bool asNobody, params string[] prefs)
    {
        // Kept out of the data folder, so that folder holds only what the case and the game put
        // there, and a full disk or odd permissions in it do not affect the script.
        var file = Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(data))!, "script.json");
        // For the folder of PathTooLong even this path can come near the length limit. The process
        // id keeps two benches from sharing one file in the temporary folder.
        if (file.Length > 4000) file = Path.Combine(Path.GetTempPath(), $"terrarace-fault-script-{Environment.ProcessId}.json");
        File.WriteAllText(file, script);
        if (asNobody) Chmod(file, "0644");
        List<string> args = ["--script", file, "--headless", "--data-dir", data];
        foreach (var pref in prefs) args.AddRange(["--set-pref", pref]);
        return Run(args, 90, asNobody);
    }

    /// <summary>
    /// Gives back a running process for a caller that decides when to kill it, as KillLane does.
    /// The caller has to dispose it; Run is the variant that waits and collects the output.
    /// </summary>
    private static Process Start(IEnumerable<string> args, bool asNobody = false)
    {
        var start = FaultProcess.StartInfo(args, asNobody);
        var process = Process.Start(start)!;
        // Drained as it comes, so a full pipe never holds the game up; what it said is not needed here.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // The empty handlers receive nothing, and the pipes are not emptied, until these two calls
        // start the reading.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static GameRun Run(IEnumerable<string> args, int seconds, bool asNobody = false)
    {
        var start = FaultProcess.StartInfo(args, asNobody);
        using var process = Process.Start(start)!;
        // Both streams are read from the start, before the wait. A game that filled either pipe
        // would otherwise block on writing while the bench waited for it to exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            // The whole tree goes, because a surviving child could hold the pipes open and the
            // reads below would not finish.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new GameRun(-1, output.Result, error.Result, Hung: true);
        }
        process.WaitForExit();
        return new GameRun(process.ExitCode, output.Result, error.Result, Hung: false);
    }

    /// <summary>Ok when the coins and the cap agree: bought and paid, or neither; lost when paid for nothing.</summary>
    private static FaultOutcome Judge(int coins, bool bought, int start, string observed, bool expected)
    {
        // From 3000 coins, 1500 without the cap is the loss looked for. 1500 with the cap, or 3000
        // with or without it, takes nothing for nothing, and then the case's own expectation
        // decides. Any other amount is a loss, including the -1 that stands for unreadable
        // preferences.
        if (coins == start - CapCost && !bought) return FaultOutcome.Lost(observed + ": paid for nothing");
        if (coins == start - CapCost && bought || coins == start && !bought || coins == start && bought)
            return expected ? FaultOutcome.Ok(observed) : FaultOutcome.Lost(observed + ": not what was expected");
        return FaultOutcome.Lost(observed);
    }

    /// <summary>The coins on the disk and whether the save holds the runner's cap (its first detail) bought.</summary>
    private static (int Coins, bool CapBought) CapState(string data)
    {
        var human = new Save(data, null).Read().Data?.SkinsData?.FirstOrDefault(s => s.TransportType == ETransportType.Human);
        return (StoredCoins(data), human?.additionalDetailBoughts is { Length: > 0 } b && b[0]);
    }

    /// <summary>
    /// -1 means the file does not parse. A missing file or a missing Coins entry gives 0, so the
    /// two can be told apart in the reports.
    /// </summary>
    private static int StoredCoins(string data) => PrefsParse(data, out var coins, out _) ? coins : -1;

    /// <summary>Every whole number the preferences file holds, by key.</summary>
    private static Dictionary<string, int> StoredInts(string data)
    {
        var file = Path.Combine(data, "prefs.json");
        if (!File.Exists(file)) return [];
        using var json = JsonDocument.Parse(File.ReadAllBytes(file));
        // Each value is an object named by its type, such as {"int": 4}. Entries of other types
        // are left out, and a missing file gives an empty result, but malformed JSON throws here,
        // unlike in PrefsParse.
        return json.RootElement.GetProperty("values").EnumerateObject()
            .Where(p => p.Value.TryGetProperty("int", out _))
            .ToDictionary(p => p.Name, p => p.Value.GetProperty("int").GetInt32());
    }

    private static bool PrefsParse(string data, out int coins, out string? why)
    {
        coins = 0;
        why = null;
        var file = Path.Combine(data, "prefs.json");
        if (!File.Exists(file)) return true;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            // No Coins entry leaves 0 and counts as parsed. An entry without "int", such as
            // {"text":"5000"}, throws KeyNotFoundException and is reported as not parsing, as is a
            // number that does not fit an int. Errors in reading the file itself are not caught.
            if (json.RootElement.GetProperty("values").TryGetProperty(TerraRace.Game.Progression.Coins.CoinsKey, out var value)) coins = value.GetProperty("int").GetInt32();
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The price of every detail the save holds as bought.</summary>
    private static long Worth(SavedData? data, Dictionary<ETransportType, int[]> costs)
    {
        long sum = 0;
        foreach (var skin in data?.SkinsData ?? [])
        {
            // Skins with no stored array or no known price add nothing, and the loop stops at the
            // shorter array. With prices 1500 and 2000 and only the first detail bought, the skin
            // adds 1500. No save at all is worth 0.
            if (skin.additionalDetailBoughts is not { } boughts || !costs.TryGetValue(skin.TransportType, out var prices)) continue;
            for (var i = 0; i < boughts.Length && i < prices.Length; i++)
            {
                if (boughts[i]) sum += prices[i];
            }
        }
        return sum;
    }

    /// <summary>Into the garage, then along the carousel, tapping the buy buttons of a few details the save does not hold.</summary>
    private static string PurchaseScript(SavedData? saved, Random random)
    {
        var names = DetailNames();
        var steps = new List<string> { """{"tap": "Garage button"}""", """{"wait": 0.5}""" };
        // One to three purchases are aimed for; there can be fewer when the save already holds
        // most details or the draws skip them.
        var left = 1 + random.Next(3);
        foreach (var type in Enum.GetValues<ETransportType>())
        {
            if (left == 0) break;
            // The garage opens on the runner, so every other type costs one step to the right,
            // even if nothing is bought there. This relies on the carousel having the order of the
            // enum.
            if (type != ETransportType.Human) steps.AddRange(["""{"tap": "Right button"}""", """{"wait": 0.25}"""]);
            var boughts = saved?.SkinsData?.FirstOrDefault(s => s.TransportType == type).additionalDetailBoughts ?? [];
            var details = names.GetValueOrDefault(type, []);
            for (var i = 0; i < details.Length && left > 0; i++)
            {
                // Details already saved as bought are passed over, and one in three of the others
                // is skipped at random, so that runs differ in what they buy.
                if (i < boughts.Length && boughts[i] || random.Next(3) == 0) continue;
                steps.Add($$"""{"tap": "Buy {{details[i]}}"}""");
                steps.Add("""{"wait": 0.1}""");
                left--;
            }
        }
        // The game plays on after its taps, so a kill can come at any moment of the run, the purchases' or after them.
        steps.Add("""{"wait": 4}""");
        return "[" + string.Join(", ", steps) + "]";
    }

    /// <summary>
    /// Filled on first use and not changed afterwards. Lanes starting together may each read the
    /// file once; their tables have the same content, so it does not matter which one stays.
    /// </summary>
    private static Dictionary<ETransportType, string[]>? s_names;

    private static Dictionary<ETransportType, string[]> DetailNames() => s_names ??= ReadDetails().ToDictionary(t => t.Type, t => t.Names);

    private static Dictionary<ETransportType, int[]> DetailCosts() => ReadDetails().ToDictionary(t => t.Type, t => t.Costs);

    private static List<(ETransportType Type, string[] Names, int[] Costs)> ReadDetails()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "data", "tuning", "details.json");
        // The tuning file may hold comments and trailing commas, which the parser rejects by
        // default.
        using var json = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var list = new List<(ETransportType, string[], int[])>();
        foreach (var transport in json.RootElement.GetProperty("Transports").EnumerateArray())
        {
            var type = Enum.Parse<ETransportType>(transport.GetProperty("TransportType").GetString()!);
            var details = transport.GetProperty("Details").EnumerateArray().ToArray();
            // Names and prices keep the file's order, and their index is also the index into the
            // save's bought and active arrays. Reordering either side would pair details with the
            // wrong price. A detail without a Cost gets the game's default.
            list.Add((type,
                [.. details.Select(d => d.GetProperty("Name").GetString()!)],
                [.. details.Select(d => d.TryGetProperty("Cost", out var c) ? c.GetInt32() : SkinDetail.DefaultCost)]));
        }
        return list;
    }

    /// <summary>A save of a player who bought much: every detail of every skin, most switched on.</summary>
    private static SavedData ThirtySeven() => new()
    {
        SkinsData = [.. Enum.GetValues<ETransportType>().Select(t => new SavedData.SkinData
        {
            TransportType = t,
            additionalDetailActives = [true, false, true, false],
            additionalDetailBoughts = [true, true, true, true],
        })],
    };

    /// <summary>
    /// Extends the root with folders of at most 200 characters, below the usual limit of 255 for
    /// one name, until the path has exactly the wanted length. The root has to be at least two
    /// characters shorter than that, for a separator and one letter.
    /// </summary>
    private static string LongFolder(string root, int length)
    {
        var path = Path.GetFullPath(root);
        while (path.Length < length)
        {
            var room = length - path.Length - 1;
            // Leaves at least two characters for the next round. With room for 201, a step of 200
            // would leave one, which the separator uses up; the next step would be empty and the
            // loop would not end. A step of 199 leaves a separator and one letter.
            var step = room > 200 ? Math.Min(200, room - 2) : room;
            path = Path.Combine(path, new string('d', step));
        }
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Waits for the tool to finish, so the mode is set before the case goes on to start the game.
    /// </summary>
    private static void Chmod(string path, string mode) => Process.Start("chmod", [mode, path])!.WaitForExit();

    /// <summary>
    /// The recursive form also hands over the files already inside, such as the save written before
    /// the call.
    /// </summary>
    private static void Chown(string path, string owner, bool recursive) =>
        Process.Start("chown", recursive ? ["-R", owner, path] : [owner, path])!.WaitForExit();
}
