/*
 * Checks how a runner's skin picks an idle animation, ties it to the game status and poses the
 * body with it. SpawnHuman makes the runner and SkinOf takes its skin; tests then change
 * GameStatus or drive the animator directly. The picked name serves both as an animator bool and
 * as a state name. The bool follows the status at once, while the animator's state is read after a
 * further frame.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Tests.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

public sealed class HumanSkinTests : TrackTest
{
    /// <summary>
    /// IsType demands exactly HumanSkin, so a null or derived skin fails here and not later in a
    /// test.
    /// </summary>
    private static HumanSkin SkinOf(Human human) => Assert.IsType<HumanSkin>(human.Skin);

    /// <summary>
    /// Follows the names one level at a time through direct children, so "Hips", "ArmL" means the
    /// ArmL under Hips. Single throws when a name is missing or occurs twice among siblings.
    /// </summary>
    private static Transform Child(Transform root, params string[] path)
    {
        foreach (var name in path) root = root.Children.Single(c => c.GameObject.Name == name);
        return root;
    }

    [Fact]
    public void The_idle_bool_is_on_only_in_the_menu()
    {
        var runner = SkinOf(SpawnHuman(Vector3.Zero));
        Runtime.Tick();
        var idle = runner.CurrentAnimation!;
        Assert.Contains(idle, runner.STAY_ANIMATIONS);
        Assert.Equal([HumanSkin.STAY, HumanSkin.STAY_HAPPY, HumanSkin.STAY_BREATHING, HumanSkin.STAY_SAD], runner.STAY_ANIMATIONS);
        Assert.True(runner.Animator!.GetBool(idle));
        Runtime.Tick();
        Assert.Equal(idle, runner.Animator.CurrentStateName);

        // Menu comes twice, after different statuses, to show the bool returning each time. No
        // frame runs between Set and the check, so the skin must react within the call.
        foreach (var (status, on) in new[] { (EGameStatus.Game, false), (EGameStatus.Menu, true), (EGameStatus.Win, false), (EGameStatus.Fail, false), (EGameStatus.Pause, false), (EGameStatus.Menu, true) })
        {
            GameStatus.Set(status);
            Assert.Equal(on, runner.Animator.GetBool(idle));
            Assert.All(runner.STAY_ANIMATIONS.Where(a => a != idle), a => Assert.False(runner.Animator.GetBool(a)));
        }
        GameStatus.Set(EGameStatus.Game);
        Runtime.Tick();
        Assert.Equal("Run", runner.Animator.CurrentStateName);
    }

    [Fact]
    public void A_runner_made_during_the_race_starts_with_the_bool_off_and_a_destroyed_one_stops_listening()
    {
        var before = GameStatus.ListenerCount;
        // Set before the runner exists: no later change will tell it, so it has to take the
        // current status when it starts.
        GameStatus.Set(EGameStatus.Game);
        var human = SpawnHuman(Vector3.Zero);
        var runner = SkinOf(human);
        Runtime.Tick();
        Assert.All(runner.STAY_ANIMATIONS, a => Assert.False(runner.Animator!.GetBool(a)));
        Assert.Equal("Run", runner.Animator!.CurrentStateName);

        Runtime.Destroy(human.GameObject);
        Runtime.Tick();
        Assert.Equal(before, GameStatus.ListenerCount);
    }

    [Fact]
    public void Each_runner_picks_one_of_the_four_and_all_four_are_used()
    {
        var picked = new HashSet<string>();
        // Were the picks even and independent, 40 runners would miss one of the four about once in
        // 25,000 runs (4 × 0.75^40).
        for (var i = 0; i < 40; i++) picked.Add(SkinOf(SpawnHuman(new Vector3(i * 2f, 0f, 0f))).CurrentAnimation!);
        Assert.Equal(4, picked.Count);
    }

    /// <summary>Each idle clip bends the runner its own way: where its hands and head are half-way through the clip.</summary>
    [Fact]
    public void The_four_idle_animations_pose_the_runner_differently()
    {
        var poses = new List<(string Name, Vector3 Hands, Vector3 Head, float Lift)>();
        // The order here fixes the poses read by index below: bounce, cheer, breath, sad.
        foreach (var idle in new[] { HumanSkin.STAY, HumanSkin.STAY_HAPPY, HumanSkin.STAY_BREATHING, HumanSkin.STAY_SAD })
        {
            var runner = SkinOf(SpawnHuman(new Vector3(poses.Count * 3f, 0f, 0f)));
            var animator = runner.Animator!;
            foreach (var other in runner.STAY_ANIMATIONS) animator.SetBool(other, other == idle);
            animator.Play(idle);
            var clip = animator.Controller!.States.Single(s => s.Name == idle).Clip!;
            // Samples at 0.4 of the clip's length, so a clip of length 2 is posed at 0.8.
            animator.Evaluate(clip.Length * 0.4f);
            var root = runner.Transform;
            // Subtracting the root's position removes both the spawn offset and any lift, which is
            // recorded separately as the skin's local Y.
            var hand = Child(root, "Hips", "ArmL").TransformPoint(new Vector3(0f, -0.6f, 0f)) - root.Position;
            var head = Child(root, "Hips", "Head").TransformPoint(new Vector3(0f, 0.22f, 0f)) - root.Position;
            poses.Add((idle, hand, head, runner.Transform.LocalPosition.Y));
        }
        var bounce = poses[0];
        var cheer = poses[1];
        var breath = poses[2];
        var sad = poses[3];
        Assert.True(cheer.Hands.Y > cheer.Head.Y, $"cheer: hands at {cheer.Hands.Y:0.00} are not above the head at {cheer.Head.Y:0.00}");
        Assert.True(bounce.Lift > 0.05f && bounce.Hands.Z > 0.25f, $"bounce: lifted {bounce.Lift:0.00}, hands forward {bounce.Hands.Z:0.00}");
        Assert.True(sad.Head.Z > 0.2f && sad.Head.Y < breath.Head.Y - 0.05f, $"slump: head forward {sad.Head.Z:0.00}, down to {sad.Head.Y:0.00}");
        Assert.True(breath.Lift == 0f && breath.Hands.Y < 0.95f && MathF.Abs(breath.Head.Z) < 0.1f, "the breath stands upright with the arms down");
    }
}
