using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;

namespace TerraRace.App;

/// <summary>How a soak level was left.</summary>
public enum SoakExit
{
    /// <summary>Won, then the win screen's continue button.</summary>
    Continue,

    /// <summary>
    /// Lost, then the fail screen's retry button. The player waits for a bot to get through first, but answers the
    /// lessons that freeze the game, which may carry it to a win after all (then it continues).
    /// </summary>
    Retry,

    /// <summary>The in-race home button a few seconds after the start.</summary>
    Home,
}

/// <summary>What the process looked like after one soak level, once the next scene was loaded and a full collection ran.</summary>
/// <remarks>
/// <see cref="Level"/> is the level counter as the menu shows it; <see cref="NextLevel"/> names the level file loaded
/// for the next race; <see cref="Exit"/> is the way the level was left, which may differ from the one planned.
/// </remarks>
public sealed record SoakLevel(int Index, int Level, SoakExit Exit, string Result, double RaceSeconds, string FinishOrder, string NextLevel, long ManagedBytes, int StatusListeners, int Errors);

/// <summary>
/// Plays level after level in one process through the real reload path: the start button, a race, then the win
/// screen's continue, the fail screen's retry or the home button, the way a player leaves a level.
/// </summary>
public static class Soak
{
    /// <summary>Every how many levels the player leaves by the home button, and every how many it loses and retries.</summary>
    public const int HomeEvery = 5;
    public const int RetryEvery = 7;

    /// <summary>Game seconds of racing before the home button is pressed.</summary>
    public const double HomeAfter = 3;

    /// <summary>Game seconds the losing player waits for a bot before racing anyway.</summary>
    public const double WaitForBot = 90;

    /// <summary>Game seconds a level may take before the soak gives up on it.</summary>
    public const double MaxLevelSeconds = 240;

    public static SoakExit ExitOf(int index) =>
        index % HomeEvery == 0 ? SoakExit.Home : index % RetryEvery == 0 ? SoakExit.Retry : SoakExit.Continue;

    /// <summary>
    /// Plays <paramref name="levels"/> levels from the saved level counter on. <paramref name="done"/> hears each
    /// level as it ends. Throws when a level cannot be left the way it was meant to be (a stuck screen).
    /// </summary>
    public static IReadOnlyList<SoakLevel> Run(Runtime runtime, GameContent content, int levels, int seed, Action<SoakLevel>? done = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(levels);
        GameScene.Register(runtime, content);
        runtime.LoadSceneNow(GameScene.Name);
        var report = new List<SoakLevel>(levels);
        for (var index = 1; index <= levels; index++)
        {
            var level = runtime.FindObjectOfType<LevelController>()?.CurrentLevel + 1 ?? 0;
            var exit = ExitOf(index);
            var (taken, result, seconds, order) = PlayOne(runtime, exit, seed + index);
            runtime.Tick();
            if (runtime.FindObjectOfType<GameScreens>()?.StartButton is null) throw new InvalidOperationException($"Level {index}: no menu after leaving the level.");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var next = runtime.FindObjectOfType<LevelController>()?.Data?.Name ?? "";
            var entry = new SoakLevel(index, level, taken, result, seconds, order, next, GC.GetTotalMemory(true), GameStatus.ListenerCount, runtime.Log.ErrorCount);
            report.Add(entry);
            done?.Invoke(entry);
        }
        return report;
    }

    /// <summary>
    /// What is wrong with a soak: errors logged, a status handler list that grew from one level to the next, managed
    /// memory (the median over <paramref name="window"/> levels) at the end more than 10 % away from the figure from
    /// level <paramref name="baseline"/> on.
    /// </summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<SoakLevel> report, int baseline, int window)
    {
        ArgumentNullException.ThrowIfNull(report);
        var problems = new List<string>();
        if (report.Count == 0) return ["no level was played"];
        if (report[^1].Errors > 0) problems.Add($"{report[^1].Errors} error(s) logged, the first after level {report.First(l => l.Errors > 0).Index}");
        for (var i = 1; i < report.Count; i++)
        {
            if (report[i].StatusListeners > report[i - 1].StatusListeners)
                problems.Add($"level {report[i].Index}: {report[i].StatusListeners} game status handlers, {report[i - 1].StatusListeners} after the level before");
        }
        // Memory depends on the track that is loaded (levels and the variants of their pieces differ), so the
        // median over a run of levels is compared: the run from the baseline level on, and the last run.
        if (baseline >= 1 && window >= 1 && baseline + window - 1 <= report.Count - window)
        {
            var early = MedianBytes(report.Skip(baseline - 1).Take(window));
            var late = MedianBytes(report.Skip(report.Count - window));
            if (Math.Abs(late - early) > early / 10)
                problems.Add($"managed memory {late / 1024} KiB over the last {window} levels, {early / 1024} KiB over levels {baseline} to {baseline + window - 1}");
        }
        return problems;
    }

    /// <summary>The median of the managed memory figures of some levels.</summary>
    public static long MedianBytes(IEnumerable<SoakLevel> levels)
    {
        var sorted = levels.Select(l => l.ManagedBytes).Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static (SoakExit Taken, string Result, double Seconds, string FinishOrder) PlayOne(Runtime runtime, SoakExit exit, int seed)
    {
        var driver = new RaceDriver(runtime, SimulationPolicy.Perfect, seed) { Holding = exit == SoakExit.Retry };
        runtime.Tick();
        driver.PressStart();
        var scene = runtime.ActiveScene;
        var taken = exit;
        // Real frames count too, so a game frozen for good (a lesson nobody answers) ends as well.
        var frames = 0;
        while (runtime.ActiveScene == scene)
        {
            if (++frames > MaxLevelSeconds * 60 * 2) throw new InvalidOperationException($"Level frozen after {frames} frames in status {GameStatus.Status} at time scale {runtime.Time.TimeScale}.");
            runtime.Tick();
            driver.Step();
            if (driver.RaceSeconds > MaxLevelSeconds)
            {
                var ride = runtime.FindObjectOfType<PlayerTransformationControl>()?.Transport;
                throw new InvalidOperationException($"Level stuck after {driver.RaceSeconds:0} s in status {GameStatus.Status}, the player on {ride?.Type.ToString() ?? "nothing"} at {ride?.Transform.Position}.");
            }
            var screens = runtime.FindObjectOfType<GameScreens>();
            if (screens is null || runtime.IsSceneLoadPending) continue;
            switch (exit)
            {
                case SoakExit.Home when driver.Started && driver.RaceSeconds >= HomeAfter:
                    // The home button asks first; LEAVE leaves.
                    if (screens.Pause is { AsksHome: true }) Tap(runtime, screens.LeaveButton, "leave");
                    else Tap(runtime, screens.HomeButton, "home");
                    taken = SoakExit.Home;
                    break;
                case SoakExit.Retry when driver.Holding:
                    // Race once a bot is through (it cleared the win), or when none comes.
                    if (driver.FinishOrder.Count > 0 || driver.RaceSeconds > WaitForBot) driver.Holding = false;
                    break;
            }
            if (!driver.Decided) continue;
            if (WinScreenExit.NextTap(screens, RewardChoice.Plain) is { } next)
            {
                Tap(runtime, next, "continue");
                taken = SoakExit.Continue;
            }
            else if (screens.RetryButton is { } retry && retry.GameObject.ActiveInHierarchy)
            {
                Tap(runtime, retry, "retry");
                taken = SoakExit.Retry;
            }
        }
        var result = !driver.Decided ? "Home" : GameStatus.Status.ToString();
        return (taken, result, driver.RaceSeconds, string.Join(' ', driver.FinishOrder));
    }

    private static void Tap(Runtime runtime, Button? button, string what)
    {
        if (button?.GetComponent<RectTransform>() is not { } rect) throw new InvalidOperationException($"The game scene has no {what} button.");
        RaceDriver.Tap(runtime, rect);
    }
}
