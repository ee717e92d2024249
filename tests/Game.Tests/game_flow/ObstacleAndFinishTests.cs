/*
 * Runs the breakable obstacle and the finish line through simulated physics and checks what the
 * rest of the game can observe. Both test classes place finished track pieces through their base
 * class, put bodies or runners in front of them, advance the runtime and then read positions,
 * statuses and particle states. The obstacle tests compare a sliding block before and after a
 * smash. The finish tests give runners their own Finished callbacks, because the outcome is
 * decided in those callbacks. Start distances, speeds and run times depend on each other, so
 * change them together.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

public sealed class ObstacleTests : TrackTest
{
    /// <summary>A heavy block sliding along +z at 4 units a second, one lane over, without gravity.</summary>
    private Rigidbody Slider(float z)
    {
        var obj = Runtime.CreateObject("Slider");
        obj.Transform.Position = new Vector3(1.5f, 1f, z);
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
        // Without gravity and rotation the block needs no road and cannot tumble, so its z alone
        // tells whether something stopped it.
        var body = obj.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 500f;
            b.UseGravity = false;
            b.FreezeRotation = true;
        });
        // The speed is given once and not renewed, so a block that has been stopped stays where it
        // was stopped.
        body.Velocity = new Vector3(0f, 0f, 4f);
        return body;
    }

    private (Obstacle Obstacle, float Front) Crates()
    {
        var piece = Place("Box", Vector3.Zero);
        var obstacle = piece.GetComponentInChildren<Obstacle>()!;
        return (obstacle, obstacle.Transform.Position.Z);
    }

    [Fact]
    public void The_obstacle_blocks_until_smashed_then_its_fragments_fly_and_five_seconds_later_it_is_gone()
    {
        var (obstacle, front) = Crates();
        var collider = obstacle.GetComponent<BoxCollider>()!;
        // Unhindered, the block would cover 8 units in 2 s and end 5 past the front. Blocked, its
        // centre stops half its length short, at about front - 0.5, which the range below allows
        // for.
        var blocked = Slider(front - 3f);
        RunSeconds(2f);
        Assert.InRange(blocked.Position.Z, front - 1f, front - 0.4f);

        // The second call repeats the smash on an obstacle that is already breaking up, which must
        // not disturb the checks that follow.
        obstacle.Smash();
        obstacle.Smash();
        Runtime.Tick();

        Assert.True(obstacle.IsDestroying);
        Assert.False(collider.Alive());
        Assert.False(obstacle._gameObject.Alive());
        Assert.All(obstacle._details, d => Assert.False(d.IsKinematic));
        Assert.All(obstacle._details, d => Assert.True(d.GetComponent<MeshRenderer>()!.Enabled));
        // The two runs look at either side of the deadline: about 0.2 s before it the obstacle
        // must still exist, and about 0.2 s after it must be gone.
        RunSeconds(Obstacle.BreakUpSeconds - 0.2f);
        Assert.True(obstacle.Alive());
        RunSeconds(0.4f);
        Assert.False(obstacle.Alive());
        // The stopped block still stands in the lane that the next one takes, so it has to go
        // first.
        Destroy(blocked);

        var passing = Slider(front - 3f);
        RunSeconds(2f);
        Assert.True(passing.Position.Z > front + 3f, $"stopped at {passing.Position.Z}");
    }

    [Fact]
    public void Smashing_twice_starts_one_break_up()
    {
        var once = FragmentVelocities(smashes: 1);
        // The velocities are compared for exact equality, so the second run has to begin from the
        // same state as the first.
        Restart();
        var twice = FragmentVelocities(smashes: 2);

        Assert.Equal(once, twice);
        Assert.All(once, v => Assert.True(v.Y > 1f && v.Z > 1f, $"fragment velocity {v}"));
    }

    private Vector3[] FragmentVelocities(int smashes)
    {
        var (obstacle, _) = Crates();
        Runtime.Tick();
        for (var i = 0; i < smashes; i++) obstacle.Smash();
        // Sampling by fixed step count instead of by time reads both runs at the same physics
        // step.
        Runtime.RunUntil(() => Runtime.Time.FixedStepCount >= 3, 10);
        return [.. obstacle._details.Select(d => d.Velocity)];
    }

    /// <summary>
    /// Ticks once after the request, so the next block is not created in the same frame as the
    /// removal.
    /// </summary>
    private void Destroy(Rigidbody body)
    {
        Runtime.Destroy(body.GameObject);
        Runtime.Tick();
    }
}

public sealed class FinishTests : TrackTest
{
    /// <summary>The finish piece with road after it, and a runner per entry at the given distance before the line.</summary>
    private (Finish Finish, Human[] Runners) Race(params float[] behindLine)
    {
        var piece = Place("Finish", Vector3.Zero);
        Place("Road", new Vector3(0f, 0f, piece.Length));
        Place("Road", new Vector3(0f, 0f, -10f));
        var finish = piece.GetComponentInChildren<Finish>()!;
        var line = finish.Transform.Position.Z;
        // The entry's index picks the lane, so runners never share one, and there can be no more
        // entries than lanes.
        var runners = behindLine.Select((d, i) => SpawnHuman(new Vector3(PieceBuilder.Lanes[i], 0f, line - d))).ToArray();
        GameStatus.Set(EGameStatus.Game);
        return (finish, runners);
    }

    [Theory]
    [InlineData(true, EGameStatus.Fail)]
    [InlineData(false, EGameStatus.Win)]
    public void The_first_racer_through_decides_when_the_player_crosses(bool botFirst, EGameStatus result)
    {
        // The bot is always entry 0, and only the distances swap: whoever starts 2 before the line
        // gets there ahead of the one starting 6 before it.
        var (finish, runners) = botFirst ? Race(2f, 6f) : Race(6f, 2f);
        var (bot, player) = (runners[0], runners[1]);
        var order = new List<string>();
        var crossed = new List<Transport>();
        finish.Crossed += crossed.Add;
        // Neither case expects Pause, so a bot callback that never ran cannot pass for a correct
        // status.
        var statusWhenBotCrossed = EGameStatus.Pause;
        var replayedForBot = false;
        bot.Finished = f =>
        {
            order.Add("bot");
            // A rival in after the player's win sets the confetti off again.
            foreach (var c in f._confetties) c.Stop();
            // The confetti was stopped just before, so if it plays after this call, this call
            // started it.
            f.BotFinished();
            replayedForBot = f._confetties.All(c => c.IsPlaying);
            statusWhenBotCrossed = GameStatus.Status;
        };
        player.Finished = f =>
        {
            order.Add("player");
            f.PlayerFinised();
        };

        Assert.True(RunUntil(() => order.Count == 2, 4f));

        Assert.Equal(botFirst ? ["bot", "player"] : ["player", "bot"], order);
        Assert.Equal(result, GameStatus.Status);
        // A bot crossing first leaves the race in Game; the loss only comes when the player
        // crosses.
        Assert.Equal(botFirst ? EGameStatus.Game : EGameStatus.Win, statusWhenBotCrossed);
        Assert.False(finish.Win);
        // Distinct keeps the first crossing of each racer, so the order is checked even if one
        // raises the event more than once.
        Assert.Equal(botFirst ? [bot, player] : [player, bot], crossed.Distinct());
        // The confetti is for the player's win, never behind a loss.
        Assert.All(finish._confetties, c => Assert.Equal(!botFirst, c.IsPlaying));
        Assert.Equal(!botFirst, replayedForBot);
        var z = player.Transform.Position.Z;
        RunSeconds(0.5f);
        Assert.True(player.Transform.Position.Z > z + 1f, "racers run on past the finish");
    }

    [Fact]
    public void A_crossing_without_a_callback_does_nothing()
    {
        // No Finished callback is assigned here, so the status, the Win flag and the confetti must
        // all keep their starting values.
        var (finish, _) = Race(2f);

        RunSeconds(1.5f);

        Assert.Equal(EGameStatus.Game, GameStatus.Status);
        Assert.True(finish.Win);
        Assert.All(finish._confetties, c => Assert.False(c.IsPlaying));
    }
}
