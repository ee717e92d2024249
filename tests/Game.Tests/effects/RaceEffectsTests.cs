/*
 * Covers what a race shows in answer to cues: particle bursts from a fixed pool, squash and
 * stretch on skins, marks over blocked racers and the camera shake. Build creates the effects and
 * a following camera, NewRide makes the source of a cue, and Raise sends the cue through the
 * runtime's GameCues, where the effects listen. Bursts and the shake start inside Raise, while
 * squashes and marks are checked after a tick has moved them on. Some tests skip the cues and
 * drive SquashAndStretch or the camera's Shake directly.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Cues;
using TerraRace.Game.Effects;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Effects;

public sealed class RaceEffectsTests : GameTest
{
    private const float Frame = 1f / 60f;

    /// <summary>A ride as the cues see it: a transport with a skin object under it.</summary>
    private sealed class Ride : StandInTransport
    {
        public override ETransportType Type => ETransportType.Car;
    }

    /// <summary>
    /// The follow speed of 6 is repeated in the shake test, whose second camera has to move exactly
    /// like this one. The single tick at the end lets the new components run a frame before a test
    /// raises its first cue.
    /// </summary>
    private (RaceEffects Effects, FollowMovement Camera) Build()
    {
        var target = Runtime.CreateObject("Target").Transform;
        var camera = Runtime.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 9f, -14f);
        var follow = camera.AddComponent<FollowMovement>(f =>
        {
            f._speed = 6f;
            f.Bind(target);
        });
        var effects = Runtime.CreateObject("Effects").AddComponent<RaceEffects>(e => e.Bind(follow));
        Runtime.Tick(Frame);
        return (effects, follow);
    }

    private Ride NewRide(Vector3 at)
    {
        var root = Runtime.CreateObject("Ride");
        root.Transform.Position = at;
        var skin = root.CreateChild("Skin").AddComponent<Skin>();
        // The skin is set in the set-up callback, so the ride already has it when a cue looks for
        // something to squash.
        return root.AddComponent<Ride>(r => r._skin = skin);
    }

    private void Raise(Cue cue, GameObject source, bool isPlayer = false) =>
        GameCues.For(Runtime).Raise(cue, source, isPlayer: isPlayer);

    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Frame); i++) Runtime.Tick(Frame);
    }

    private static int Playing(RaceEffects effects) => effects.Pool.Count(p => p.IsPlaying);

    [Theory]
    [InlineData(Cue.TransformIn, 1)]
    [InlineData(Cue.TransformOut, 2)]
    [InlineData(Cue.Blocked, 1)]
    [InlineData(Cue.Splash, 2)]
    [InlineData(Cue.Smash, 2)]
    public void A_cue_plays_bursts_from_the_pool_where_it_happened_and_gives_them_back_when_they_die_out(Cue cue, int bursts)
    {
        var (effects, _) = Build();
        var ride = NewRide(new Vector3(2f, 0f, 30f));
        Raise(cue, ride.GameObject);

        // No tick since the cue was raised: the bursts have to be playing as soon as Raise
        // returns.
        var playing = effects.Pool.Where(p => p.IsPlaying).ToArray();
        Assert.Equal(bursts, playing.Length);
        Assert.All(playing, p =>
        {
            Assert.True(p.ParticleCount > 0);
            // Leaves room for bursts that start a little away from the ride's origin, such as
            // above the ground.
            Assert.InRange(Vector3.Distance(p.Transform.Position, ride.Transform.Position), 0f, 1.5f);
        });

        Run(2f);
        Assert.Equal(0, Playing(effects));
        // Finished effects stay in the pool for reuse, so its size is the same as before the cue.
        Assert.Equal(RaceEffects.PoolSize, effects.Pool.Count);
    }

    [Fact]
    public void More_cues_than_the_pool_holds_reuse_its_effects_and_make_nothing_new()
    {
        var (effects, _) = Build();
        var ride = NewRide(new Vector3(0f, 0f, 20f));
        var pool = effects.Pool.ToArray();
        var objects = Runtime.FindObjectsOfType<ParticleEffect>().Length;

        // Each Smash asks for two bursts, so this requests six times what the pool holds. No tick
        // runs in between, so none can die out and free its place; running effects have to be
        // taken over.
        for (var i = 0; i < RaceEffects.PoolSize * 3; i++) Raise(Cue.Smash, ride.GameObject);
        Assert.Equal(RaceEffects.PoolSize, Playing(effects));
        // Compares element by element with the copy taken before the cues: same effects, same
        // order.
        Assert.Equal(pool, effects.Pool);
        Assert.Equal(objects, Runtime.FindObjectsOfType<ParticleEffect>().Length);

        // Warm now: cues of every kind the effects answer, and the frames after them, allocate nothing more.
        Run(2f);
        Cue[] kinds = [Cue.TransformIn, Cue.TransformOut, Cue.Blocked, Cue.Splash, Cue.Smash];
        // Read after the warm-up and after the array of kinds is made, so neither counts. The
        // counter covers the current thread alone, which keeps tests running on other threads out
        // of the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 40 rounds give each of the five kinds eight turns. As 3 and 5 share no factor, each kind
        // is raised both for the player and for others, so the camera shake is measured too.
        for (var i = 0; i < 40; i++)
        {
            Raise(kinds[i % kinds.Length], ride.GameObject, isPlayer: i % 3 == 0);
            Runtime.Tick(Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_switch_squashes_the_new_skin_and_gives_its_scale_back_when_done()
    {
        var (effects, _) = Build();
        var ride = NewRide(new Vector3(0f, 0f, 20f));
        var skin = ride.Skin!.Transform;
        // A scale other than one, so that an effect resetting the skin to full size instead of its
        // former scale would be caught.
        skin.LocalScale = new Vector3(1.5f);
        Raise(Cue.TransformOut, ride.GameObject);

        Runtime.Tick(Frame);
        Assert.True(effects.Squash.IsRunning(skin));
        Assert.NotEqual(new Vector3(1.5f), skin.LocalScale);
        Assert.True(skin.LocalScale.Y < 1.5f && skin.LocalScale.X > 1.5f, $"lands flat first: {skin.LocalScale}");

        // The extra 0.1 s makes sure the last step is past the end, where the exact scale is
        // written back.
        Run(SquashAndStretch.Length(SquashAndStretch.Pop) + 0.1f);
        Assert.False(effects.Squash.IsRunning(skin));
        Assert.Equal(new Vector3(1.5f), skin.LocalScale);
    }

    [Fact]
    public void A_squash_rides_on_top_of_a_scale_its_own_clip_writes_and_leaves_that_scale_at_the_end()
    {
        var squash = new SquashAndStretch();
        var target = Runtime.CreateObject("Box").Transform;
        squash.Start(target, SquashAndStretch.Anticipation);
        squash.Advance(0.05f);
        // Overwrites the squashed scale between two steps. The squash has to notice that the value
        // is not the one it wrote and take 0.5 as its new base.
        target.LocalScale = new Vector3(0.5f); // the clip's own key this frame
        squash.Advance(0.05f);
        // Two steps of 0.05 s make 0.1 s, and Factor takes time as a fraction of the shape's
        // length. The factor is applied to the clip's 0.5, not to the scale the target had at
        // Start.
        var expected = new Vector3(0.5f) * SquashAndStretch.Factor(SquashAndStretch.Anticipation, 0.1f / SquashAndStretch.Length(SquashAndStretch.Anticipation));
        Assert.Equal(expected.X, target.LocalScale.X, 4);
        Assert.Equal(expected.Y, target.LocalScale.Y, 4);

        squash.Advance(1f);
        Assert.Equal(new Vector3(0.5f), target.LocalScale);
        Assert.Equal(0, squash.Running);
    }

    [Theory]
    [InlineData(SquashAndStretch.Shape.Anticipation)]
    [InlineData(SquashAndStretch.Shape.Pop)]
    [InlineData(SquashAndStretch.Shape.Bump)]
    public void Every_squash_keeps_the_volume_and_starts_and_ends_at_full_size(SquashAndStretch.Shape shape)
    {
        foreach (var t in new[] { 0f, 0.2f, 0.5f, 0.8f })
        {
            var f = SquashAndStretch.Factor(shape, t);
            // Keeping the volume means the three factors multiply to 1: squashed to 0.8 in height,
            // width and depth together must make up 1.25.
            Assert.Equal(1f, f.X * f.Y * f.Z, 4);
        }
        // Compared without tolerance, because any remainder at the end would stay on the object's
        // scale.
        Assert.Equal(Vector3.One, SquashAndStretch.Factor(shape, 1f));
    }

    [Fact]
    public void A_blocked_racer_gets_a_mark_that_follows_it_and_goes_and_only_the_player_shakes_the_camera()
    {
        var (effects, camera) = Build();
        var bot = NewRide(new Vector3(4.5f, 0f, 12f));
        Raise(Cue.Blocked, bot.GameObject);
        Runtime.Tick(Frame);
        // Marks are numbered: the first blocked racer gets mark 0, and the player, blocked while
        // that one is still showing, gets mark 1 further down.
        Assert.Same(bot.Transform, effects.MarkerOver(0));
        Assert.False(camera.IsShaking);
        var mark = effects.Transform.Children.Single(c => c.GameObject.Name == "Blocked mark 0");
        Assert.True(mark.GameObject.ActiveSelf);
        bot.Transform.Position += new Vector3(0f, 0f, 1f);
        Runtime.Tick(Frame);
        // The mark is not a child of the racer but of the effects, so it has to be moved after the
        // racer in each tick.
        Assert.Equal(bot.Transform.Position.Z, mark.Position.Z, 4);
        Assert.True(mark.Position.Y > bot.Transform.Position.Y + 2f);

        var player = NewRide(new Vector3(-1.5f, 0f, 12f));
        Raise(Cue.Blocked, player.GameObject, isPlayer: true);
        Assert.True(camera.IsShaking);
        Assert.Same(player.Transform, effects.MarkerOver(1));

        Run(RaceEffects.MarkerSeconds + 0.1f);
        Assert.Null(effects.MarkerOver(0));
        Assert.Null(effects.MarkerOver(1));
        // The mark is switched off and not destroyed, so the reference taken earlier is still
        // valid here.
        Assert.False(mark.GameObject.ActiveSelf);
        Assert.False(camera.IsShaking);
    }

    [Fact]
    public void The_shake_shows_only_in_the_drawn_frame_and_leaves_the_following_where_it_would_be()
    {
        var (_, shaken) = Build();
        var target = shaken.Target!;
        var still = Runtime.CreateObject("Other camera");
        // An unshaken twin: same place, same target, same speed. Any difference between the two
        // cameras therefore comes from the shake.
        still.Transform.Position = shaken.Transform.Position;
        var follow = still.AddComponent<FollowMovement>(f =>
        {
            f._speed = 6f;
            f.Bind(target);
        });
        shaken.Shake(0.5f, 0.4f);
        var moved = false;
        for (var i = 0; i < 12; i++)
        {
            // The target keeps moving so that both cameras are following during the shake. If the
            // shake's offset leaked into the position the following starts from, the two paths
            // would drift apart.
            target.Position += new Vector3(0f, 0f, 0.2f);
            Runtime.Tick(Frame);
            // Collected over 12 frames, because the offset in a single frame may happen to be
            // close to zero.
            moved |= Vector3.Distance(shaken.Transform.Position, follow.Transform.Position) > 0.01f;
        }
        Assert.True(moved);
        Run(0.5f);
        Assert.Equal(follow.Transform.Position.X, shaken.Transform.Position.X, 4);
        Assert.Equal(follow.Transform.Position.Y, shaken.Transform.Position.Y, 4);
        Assert.Equal(follow.Transform.Position.Z, shaken.Transform.Position.Z, 4);
    }

    [Fact]
    public void Switched_off_the_effects_stop_listening()
    {
        var (effects, _) = Build();
        var cues = GameCues.For(Runtime);
        var listening = cues.ListenerCount;
        effects.Enabled = false;
        // Compared with the count taken just before, so other listeners do not matter, and without
        // a tick, so the effects must unsubscribe at the moment they are disabled.
        Assert.Equal(listening - 1, cues.ListenerCount);
        Raise(Cue.Smash, NewRide(Vector3.Zero).GameObject);
        Assert.Equal(0, Playing(effects));
    }
}
