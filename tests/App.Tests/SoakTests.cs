using Module.GeneralSDK;
using TerraRace.Engine.Core;
using TerraRace.Game.Scenes;

namespace TerraRace.App.Tests;

/// <summary>
/// The shortened soak: 20 levels in one runtime through the real ways out of a level (the win screen's continue,
/// the fail screen's retry, the home button). The full 200 levels run in bench/ (<c>soak</c>).
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SoakTests : GameTest
{
    [Fact]
    public void Twenty_levels_in_a_row_log_no_error_keep_their_handlers_and_their_memory()
    {
        // Three levels, played over and over, so the first and the last runs of levels cover the same tracks.
        using var content = RepoContent.Copy();
        content.Write("levels/levels.json", """{ "Levels": ["level01.json", "level02.json", "level03.json"] }""");
        var game = GameContent.Load(Runtime, content.Root);
        // The ads' pacing reads the clock: on the wall clock, a slower machine sees other ads, the random draws then
        // pick other piece variants, and the memory figures wander by more than a leak would add.
        SdkHost.Clock = new RuntimeClock(Runtime);
        IReadOnlyList<SoakLevel> report;
        try
        {
            report = Soak.Run(Runtime, game, levels: 20, seed: 1);
        }
        finally
        {
            SdkHost.Clock = TimeProvider.System;
        }

        Assert.Equal(20, report.Count);
        Assert.Equal(Enumerable.Range(1, 20), report.Select(l => l.Index));
        // Every way out was taken, and the levels went on: continue moves to the next level, the others do not.
        Assert.Contains(report, l => l.Exit == SoakExit.Continue && l.Result == "Win");
        Assert.Contains(report, l => l.Exit == SoakExit.Retry && l.Result == "Fail");
        Assert.Contains(report, l => l.Exit == SoakExit.Home && l.Result == "Home");
        for (var i = 1; i < report.Count; i++)
            Assert.Equal(report[i - 1].Level + (report[i - 1].Exit == SoakExit.Continue ? 1 : 0), report[i].Level);
        Assert.Empty(Errors);
        Assert.Empty(Soak.Problems(report, baseline: 2, window: 6));
    }

    /// <summary>The wall clock as the runtime's unscaled time moves it on, from a fixed day.</summary>
    private sealed class RuntimeClock(Runtime runtime) : TimeProvider
    {
        private static readonly DateTimeOffset Start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Start + TimeSpan.FromSeconds(runtime.Time.UnscaledNow);
    }

    [Fact]
    public void The_soak_check_names_errors_a_growing_handler_list_and_a_memory_climb()
    {
        static SoakLevel At(int index, long bytes, int handlers = 5, int errors = 0) =>
            new(index, index, SoakExit.Continue, "Win", 20, "Player", "level01", bytes, handlers, errors);
        var steady = Enumerable.Range(1, 12).Select(i => At(i, 1000 + i % 3)).ToList();
        Assert.Empty(Soak.Problems(steady, baseline: 2, window: 4));

        var leaking = Enumerable.Range(1, 12).Select(i => At(i, 1000 + 30 * i, handlers: 5 + i / 6, errors: i >= 9 ? 1 : 0)).ToList();
        var problems = Soak.Problems(leaking, baseline: 2, window: 4);

        Assert.Contains(problems, p => p.Contains("error(s) logged, the first after level 9", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("level 6: 6 game status handlers", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("managed memory", StringComparison.Ordinal));
    }
}
