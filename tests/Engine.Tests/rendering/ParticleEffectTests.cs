/*
 * Tests how ParticleEffect emits, moves, stops and restarts its particles, by stepping the
 * headless runtime of RenderFixture. AddEffect puts a configured effect on a new object, Tick
 * moves time on by frames of 1/60 s, and the tests then read the particle count and the playing
 * state. Particle numbers are partly random, so several checks allow a range rather than one
 * value.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Tests.Rendering;

public class ParticleEffectTests : RenderFixture
{
    /// <summary>
    /// The setup runs before the effect wakes, so PlayOnAwake and BurstCount already count for the
    /// first burst. Tests can therefore read the particle count straight after this call.
    /// </summary>
    private ParticleEffect AddEffect(Action<ParticleEffect> setup, string name = "Effect")
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        return obj.AddComponent(setup);
    }

    /// <summary>
    /// Gives up after max frames and returns max, so an effect that never stops fails the caller's
    /// range check instead of hanging the run.
    /// </summary>
    private int FramesUntilStopped(ParticleEffect effect, int max = 600)
    {
        var frames = 0;
        while (effect.IsPlaying && frames < max)
        {
            Tick();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void A_burst_ends_when_its_lifetime_is_over_and_then_does_its_stop_action(ParticleStopAction action)
    {
        // Without lifetime variation all 12 particles die together: alive after 29 frames (0.483
        // s), gone after 31 (0.517 s).
        var effect = AddEffect(p =>
        {
            p.BurstCount = 12;
            p.Lifetime = 0.5f;
            p.LifetimeVariation = 0f;
            p.StopAction = action;
        });
        Assert.True(effect.IsPlaying);
        Assert.Equal(12, effect.ParticleCount);

        Tick(29); // 0.483 s at 60 frames per second
        Assert.True(effect.IsPlaying);
        Assert.Equal(12, effect.ParticleCount);
        Tick(2);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);

        Assert.Equal(action != ParticleStopAction.Destroy, effect.GameObject.IsAlive);
        // Disable leaves the object alive but switched off, so None is the only action after which
        // it is both active and alive.
        Assert.Equal(action == ParticleStopAction.None, effect.GameObject.ActiveSelf && effect.GameObject.IsAlive);
    }

    [Fact]
    public void A_stream_emits_at_its_rate_for_its_duration_then_runs_out()
    {
        // At 60 particles per second and 60 frames per second, one particle is made per frame. The
        // 2 s lifetime outlasts the 1 s of emission, so none has died when the totals are checked;
        // the ranges of one either way absorb float rounding.
        var effect = AddEffect(p =>
        {
            p.Emission = ParticleEmission.Stream;
            p.Rate = 60f;
            p.Duration = 1f;
            p.Lifetime = 2f;
            p.LifetimeVariation = 0f;
        });
        Assert.Equal(0, effect.ParticleCount);
        Tick(30);
        Assert.InRange(effect.ParticleCount, 29, 31);
        Tick(31);
        Assert.False(effect.IsEmitting);
        Assert.InRange(effect.ParticleCount, 59, 61);
        Assert.True(effect.IsPlaying);
        var frames = FramesUntilStopped(effect);
        // Counting starts at frame 61 and the last particle dies near frame 180, which leaves
        // about 119 frames.
        Assert.InRange(frames, 115, 122); // the last particles were made at 1 s and live 2 s
    }

    [Fact]
    public void Stop_lets_particles_in_flight_finish_and_stop_with_clear_ends_at_once()
    {
        var effect = AddEffect(p =>
        {
            p.Emission = ParticleEmission.Stream;
            p.Loop = true;
            p.Rate = 100f;
            p.Lifetime = 0.5f;
        });
        Tick(120);
        Assert.True(effect.IsEmitting, "a looping stream goes on past its duration");
        effect.Stop();
        var count = effect.ParticleCount;
        Tick();
        Assert.True(effect.IsPlaying);
        Assert.InRange(effect.ParticleCount, 1, count);
        // No new particles come after Stop, so all must be gone within one lifetime of 0.5 s.
        // LifetimeVariation keeps its default here, so the limit of 31 frames also requires that
        // variation does not stretch a life past that.
        Assert.InRange(FramesUntilStopped(effect), 1, 31);

        // Playing again puts new particles in flight, without which the clearing stop would have
        // nothing to remove.
        effect.Play();
        Tick(10);
        effect.Stop(clear: true);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Particles_fly_out_within_the_spread_and_fall_with_gravity()
    {
        var effect = AddEffect(p =>
        {
            // Waking up must not fire the burst, because the object is turned first and the
            // directions are taken from its rotation when the particles are made.
            p.PlayOnAwake = false;
            p.BurstCount = 200;
            p.Speed = 5f;
            p.SpeedVariation = 0f;
            p.Spread = 20f;
            p.Gravity = 10f;
            p.Lifetime = 5f;
        });
        effect.Transform.EulerAngles = new Vector3(90f, 0f, 0f); // local up now points along world +z
        effect.Play();

        var cos = MathF.Cos(20f * MathUtil.Deg2Rad);
        Assert.Equal(200, effect.ParticleCount);
        // No frame has run since Play, so gravity has not yet changed the speed of 5 or the
        // direction.
        foreach (var p in effect.Particles.ToArray())
        {
            Assert.Equal(5f, p.Velocity.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= cos - 1e-4f, $"{p.Velocity} is outside the cone");
        }
        Tick(60);
        foreach (var p in effect.Particles.ToArray())
        {
            // The steepest upward start is 5 * sin 20° = 1.7, and one second of gravity takes off
            // 10, so each particle ends near -8 or lower.
            Assert.True(p.Velocity.Y < 0f, "after a second, gravity has turned every particle down");
        }
    }

    [Fact]
    public void Switching_the_object_on_plays_again_and_off_clears()
    {
        var effect = AddEffect(p => p.Emission = ParticleEmission.Stream);
        Tick(10);
        effect.GameObject.SetActive(false);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
        effect.GameObject.SetActive(true);
        Assert.True(effect.IsPlaying);

        var idle = AddEffect(p => p.PlayOnAwake = false, "Idle");
        Tick(10);
        Assert.False(idle.IsPlaying);
        idle.Play();
        // 20 is the default burst size, and it appears at once, without a frame in between.
        Assert.Equal(20, idle.ParticleCount);
    }

    [Fact]
    public void Effects_leave_the_seeded_random_sequence_alone()
    {
        var dir = Path.Combine(Path.GetTempPath(), "terrarace-render-rng-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Uses the same seed as the fixture's runtime but never runs a frame or makes an
            // effect. The next numbers of the two match only if the effects drew nothing from
            // Runtime.Random. The using ends with the try block, so this runtime is disposed
            // before its directory is deleted.
            using var expected = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = dir, LogToStandardError = false });
            AddEffect(p =>
            {
                p.Emission = ParticleEmission.Stream;
                p.Loop = true;
                p.Rate = 500f;
            });
            Tick(30);
            Assert.True(AddEffect(p => p.BurstCount = 50, "Second").ParticleCount == 50);
            Assert.Equal(expected.Random.Range(0, 1_000_000), Runtime.Random.Range(0, 1_000_000));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var effect = AddEffect(p => p.PlayOnAwake = false);
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.Lifetime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.BurstCount = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.Spread = 181f);
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.SpeedVariation = 1.5f);
        // Assert.Throws wants the exact type, so an empty colour list and a zero direction must
        // give a plain ArgumentException, not the out-of-range kind used for the numbers above.
        Assert.Throws<ArgumentException>(() => effect.Colors = []);
        Assert.Throws<ArgumentException>(() => effect.Direction = Vector3.Zero);
    }
}
