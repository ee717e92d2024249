
/*
 * Checks how bots choose their rides. The chance and level draws are tested as plain functions;
 * the other tests load a race, where a terrain report or a standstill makes a bot pause, shown by
 * IsDeciding, and then switch. SureBots fixes the pause and the chance, so a right answer, where
 * one exists, does not depend on luck. Tests steer a bot through its TestRide, by setting the
 * speed or sending a report.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transformation;

using static ETransportType;

public sealed class BotTests : RaceTest
{
    /// <summary>
    /// Equal pause bounds give a fixed half second, and a chance of 100 succeeds on each draw from
    /// 0 to 99.
    /// </summary>
    private const string SureBots = """{ "_minPause": 0.5, "_maxPause": 0.5, "_minLevel": 0, "_maxLevel": 1, "_chanceTrue": 100 }""";

    /// <summary>
    /// Set in the constructor so that the count is in place before a test calls LoadGame.
    /// </summary>
    public BotTests() => BotCount = 3;

    private BotTransformtaionControl FirstBot => Parts.Racers.OfType<BotTransformtaionControl>().First();

    /// <summary>
    /// Makes ground that is only handed to Report. The types are the rides it accepts.
    /// </summary>
    private Terrain Volume(EObstacleType obstacle, params ETransportType[] types) =>
        Runtime.CreateObject($"{obstacle} volume").AddComponent<Terrain>(t =>
        {
            t.ObstacleType = obstacle;
            t.TransportTypes = types;
        });

    /// <summary>
    /// Looked up again at each use, because a switch gives the racer another ride and a kept
    /// reference would point to the old one.
    /// </summary>
    private static TestRide Ride(TransformationControl racer) => (TestRide)racer.Transport!;

    /// <summary>
    /// A draw succeeds when it is not above the chance, so 70 succeeds on draws 0 to 70, which is
    /// 71 of them, and 0 still succeeds on draw 0. Values beyond the range give all or none.
    /// </summary>
    [Theory]
    [InlineData(70f, 71)]
    [InlineData(0f, 1)]
    [InlineData(99f, 100)]
    [InlineData(250f, 100)]
    [InlineData(-1f, 0)]
    public void The_chance_test_succeeds_on_that_many_of_the_hundred_draws(float chanceTrue, int successes) =>
        Assert.Equal(successes, Enumerable.Range(0, 100).Count(draw => BotTransformtaionControl.CheckChance(chanceTrue, draw)));

    /// <summary>
    /// The upper bound is exclusive and is the smaller of maxLevel and the 5 passed below: 4 gives
    /// 1 to 3, 9 is cut to 5 and gives 1 to 4. With both bounds at 1 the draw must still return 1.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 1, 2, 3 })]
    [InlineData(9, new[] { 1, 2, 3, 4 })]
    [InlineData(1, new[] { 1 })]
    public void The_upgrade_level_is_drawn_below_the_smaller_bound(int maxLevel, int[] levels)
    {
        var data = new BotData(0f, 0f, 1, maxLevel, 50f);
        // The fixed seed makes the draws repeatable, and 400 of them are enough for each possible
        // level to turn up.
        var random = new RandomSource(3);
        var drawn = Enumerable.Range(0, 400).Select(_ => BotTransformtaionControl.DrawUpgradeLevel(data, 5, random)).ToHashSet();
        Assert.Equal(levels, drawn.Order());
    }

    [Fact]
    public void The_scene_places_three_bots_beside_the_player_each_in_its_colour_and_lane()
    {
        LoadGame();
        var bots = Parts.Racers.OfType<BotTransformtaionControl>().ToArray();
        Assert.Equal(["Bot1", "Bot2", "Bot3"], bots.Select(b => b.Name));
        // Four is the three bots and the player, so no two racers may share a colour, nor a lane
        // below.
        Assert.Equal(4, Parts.Racers.Select(r => r.Material.Color).Distinct().Count());
        Assert.Equal(4, Parts.Racers.Select(r => r.Transport!.Transform.Position.X).Distinct().Count());
    }

    [Fact]
    public void A_terrain_report_during_the_pause_is_ignored_and_the_pending_choice_is_carried_out()
    {
        UseLevel([Human, Car, Ship], botData: SureBots);
        LoadGame();
        StartRace();
        var bot = FirstBot;
        // Of the two rides water accepts, this level offers only the ship, so the pending choice
        // has one right answer.
        Ride(bot).Report(Volume(EObstacleType.Water, Ship, Kayak));
        Assert.True(bot.IsDeciding);
        Ride(bot).Report(Volume(EObstacleType.Road, Car));
        var types = new List<ETransportType>();
        Assert.True(Runtime.RunUntil(() =>
        {
            // The ride is noted on each frame, so even a short switch to the car would be caught.
            types.Add(bot.Transport!.Type);
            return bot.Transport.Type == Ship;
        }, 300), $"the bot rides {bot.Transport!.Type}");
        Assert.DoesNotContain(Car, types);
        Assert.False(bot.IsDeciding);
    }

    /// <summary>A race on a level of <paramref name="transports"/> whose first bot stands still, and the frames its standstill check takes.</summary>
    private (BotTransformtaionControl Bot, int Frames) StuckBot(ETransportType[] transports)
    {
        UseLevel(transports, botData: SureBots);
        LoadGame();
        StartRace();
        var bot = FirstBot;
        Ride(bot).Speed = 0f;
        // The limit is the bots' standstill time plus one second of margin, converted to frames.
        return (bot, (int)((GameBotsBuilder.BotTimeOfStoping + 1f) / Runtime.Options.FrameTime));
    }

    [Fact]
    public void A_stuck_bot_on_a_level_without_a_helicopter_takes_an_open_transport()
    {
        var (bot, frames) = StuckBot([Car, Ship]);
        Assert.True(Runtime.RunUntil(() => bot.IsDeciding, frames), "the stuck bot made no choice");
        RunSeconds(3f);
        // Either ride is accepted, since neither is singled out as the answer for a stuck bot
        // here.
        Assert.Contains(bot.Transport!.Type, new[] { Car, Ship });
    }

    [Theory]
    [InlineData(new[] { Car, Helicopter })]
    [InlineData(new[] { Car, Ship, Helicopter })]
    [InlineData(new[] { Helicopter, Car })]
    public void A_sure_bot_stuck_on_a_level_with_a_helicopter_gets_the_helicopter(ETransportType[] offered)
    {
        var (bot, frames) = StuckBot(offered);
        // A level that lists the helicopter first starts the bot on it, so the bot is moved to the
        // car to give each row the same starting point.
        if (bot.Transport!.Type == Helicopter) bot.ChangeTransport(Parts.Converter.GetTransport(Car)!);
        Assert.True(Runtime.RunUntil(() => bot.Transport!.Type == Car, frames), $"the bot rides {bot.Transport!.Type}");
        // The speed set in StuckBot belonged to the ride of that moment, so the car has to be
        // stopped again.
        Ride(bot).Speed = 0f;

        Assert.True(Runtime.RunUntil(() => bot.IsDeciding, frames), "the stuck bot made no choice");
        // Its first switch; on the helicopter it then picks at random on the empty reports.
        Assert.True(Runtime.RunUntil(() => bot.Transport!.Type != Car, frames), "the stuck bot stayed on its car");
        Assert.Equal(Helicopter, bot.Transport!.Type);
    }

    [Fact]
    public void A_stuck_bot_whose_only_choice_is_its_own_ride_keeps_pausing_and_allocates_nothing()
    {
        var (bot, frames) = StuckBot([Car]);
        // The first decision may take first-time paths.
        Assert.True(Runtime.RunUntil(() => bot.IsDeciding, frames), "the stuck bot made no choice");
        Assert.True(Runtime.RunUntil(() => !bot.IsDeciding, frames), "the pause never ended");

        var decisions = 0;
        // The counter covers this thread only. The reading after the loop is taken before the
        // asserts, whose message strings would count as allocations.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3 * frames; i++)
        {
            var was = bot.IsDeciding;
            Runtime.Tick();
            // Counts only the frames where deciding begins, so a pause lasting many frames is one
            // decision. At least two are needed to show that the bot keeps trying.
            if (bot.IsDeciding && !was) decisions++;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(decisions >= 2, $"{decisions} decisions");
        Assert.Equal(Car, bot.Transport!.Type);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_bot_on_a_helicopter_takes_a_random_open_transport_on_the_empty_report()
    {
        // The helicopter comes first in the level because that is the ride the bot starts on.
        UseLevel([Helicopter, Car], botData: SureBots);
        LoadGame();
        StartRace();
        var bot = FirstBot;
        Assert.Equal(Helicopter, bot.Transport!.Type);
        // A random pick of the helicopter itself changes nothing; the next empty report draws again.
        for (var i = 0; i < 30 && !bot.IsDeciding; i++) Ride(bot).Report(null);
        Assert.True(bot.IsDeciding);
        Assert.True(Runtime.RunUntil(() => bot.Transport!.Type == Car, 300), $"the bot rides {bot.Transport!.Type}");
    }

    [Fact]
    public void A_bot_that_crosses_first_turns_the_players_finish_into_a_fail()
    {
        LoadGame();
        StartRace();
        // A bot's finish alone does not end the race; it only decides what the player's own finish
        // will mean.
        FirstBot.Transport!.Finish(FinishLine!);
        Assert.Equal(EGameStatus.Game, GameStatus.Status);
        Player.Transport!.Finish(FinishLine!);
        Assert.Equal(EGameStatus.Fail, GameStatus.Status);
    }
}
