/*
 * Checks the mixer by rendering generated sine tones and measuring the samples that come out. A
 * typical test builds a fresh mixer, starts voices on a bus, pulls frames through Mix and compares
 * loudness or pitch with a figure worked out from the tone. Time passes for a voice only through
 * the frames a test renders, so the order and size of the Mix calls matter. A call whose result is
 * dropped moves the mixer past a change before the next call is measured.
 */
using TerraRace.Engine.Audio;

namespace TerraRace.Engine.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// A sine with peak level has an RMS of level / √2, which the loudness checks build on: 0.5
    /// gives about 0.354.
    /// </summary>
    private static float[] Tone(float freq = 440f, float seconds = 1f, float level = 0.5f) =>
        Enumerable.Range(0, (int)(seconds * Mixer.SampleRate)).Select(i => level * MathF.Sin(2f * MathF.PI * freq * i / Mixer.SampleRate)).ToArray();

    private static (float[] Left, float[] Right) Mix(Mixer mixer, int frames)
    {
        // Render fills interleaved stereo, so n frames need 2n floats, with left at the even
        // indexes and right at the odd ones.
        var stereo = new float[frames * 2];
        mixer.Render(stereo);
        return (stereo.Where((_, i) => i % 2 == 0).ToArray(), stereo.Where((_, i) => i % 2 == 1).ToArray());
    }

    [Fact]
    public void Muted_output_is_silent_while_the_voices_play_on()
    {
        var volumes = new AudioVolumes { Muted = true };
        var mixer = new Mixer(volumes);
        var voice = mixer.Play(Tone(), AudioBus.Effects);

        var (left, right) = Mix(mixer, 4410);

        Assert.All(left.Concat(right), s => Assert.Equal(0f, s));
        // At rate 1 a voice moves one sample per frame, so muting must act on the output and not
        // on the voice.
        Assert.Equal(4410, voice.Position, 3);
        volumes.Muted = false;
        // Dropped, so the switch from mute stays out of the measurement. After it, 0.5 × cos 45° /
        // √2 gives 0.25.
        Mix(mixer, 441);
        Assert.Equal(0.25f, Listen.Rms(Mix(mixer, 4410).Left), 2);
    }

    [Fact]
    public void Paused_output_is_silent_and_every_voice_holds_where_it_was()
    {
        var mixer = new Mixer(new AudioVolumes());
        var voice = mixer.Play(Tone(seconds: 0.2f), AudioBus.Effects);
        Mix(mixer, 1000);

        mixer.Paused = true;
        // At 44100 Hz the tone has 8820 samples, so a voice that went on moving here would have
        // finished.
        var (left, _) = Mix(mixer, 44100);

        Assert.All(left, s => Assert.Equal(0f, s));
        Assert.Equal(1000, voice.Position, 3);
        Assert.False(voice.Finished);
        // The frame count goes on during the pause: 1000 + 44100.
        Assert.Equal(45100, mixer.FramesMixed);
        mixer.Paused = false;
        Assert.True(Listen.Rms(Mix(mixer, 1000).Left) > 0.2f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(64)]
    public void Many_loud_voices_never_clip(int voices)
    {
        var mixer = new Mixer(new AudioVolumes());
        for (var i = 0; i < voices; i++) mixer.Play(Tone(110f * (1 + i % 7), level: 1f), AudioBus.Effects, gain: 1f, pan: (i % 3) - 1f, loop: true);

        var (left, right) = Mix(mixer, 44100);

        Assert.True(Math.Max(Listen.Peak(left), Listen.Peak(right)) <= Mixer.Ceiling + 1e-6f);
        // Both sides are added because a single voice gets pan -1 and leaves the right side
        // silent.
        Assert.True(Listen.Rms(left) + Listen.Rms(right) > 0.2f, "the limiter silenced the mix");
    }

    [Fact]
    public void A_quiet_voice_passes_the_limiter_untouched()
    {
        var tone = Tone(level: 0.5f);
        var mixer = new Mixer(new AudioVolumes());
        mixer.Play(tone, AudioBus.Effects);

        var (left, right) = Mix(mixer, 2000);

        var centre = MathF.Cos(MathF.PI / 4f);
        for (var i = 0; i < 2000; i++)
        {
            // Compared sample by sample from frame 0, so a delay or a fade-in would fail here just
            // as a changed gain would.
            Assert.Equal(tone[i] * centre, left[i], 5);
            Assert.Equal(tone[i] * centre, right[i], 5);
        }
        Assert.Equal(1f, mixer.LowestLimiterGain);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0.7071f, 0.7071f)]
    public void Pan_places_a_voice_between_the_speakers_at_equal_power(float pan, float leftShare, float rightShare)
    {
        var mixer = new Mixer(new AudioVolumes());
        mixer.Play(Tone(level: 0.5f), AudioBus.Effects, pan: pan);

        var (left, right) = Mix(mixer, 4410);

        // The RMS of the tone with no pan applied, about 0.354. In the centre each side gets
        // 0.7071 of it, 0.25, and the squares of the two shares add up to 1.
        var whole = 0.5f / MathF.Sqrt(2f);
        Assert.Equal(whole * leftShare, Listen.Rms(left), 3);
        Assert.Equal(whole * rightShare, Listen.Rms(right), 3);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    public void Each_bus_answers_to_its_volume_and_the_master(float master, float music, float effects)
    {
        float Level(AudioBus bus)
        {
            var mixer = new Mixer(new AudioVolumes { Master = master, Music = music, Effects = effects });
            mixer.Play(Tone(level: 0.4f), bus, loop: true);
            Mix(mixer, 2048);
            return Listen.Rms(Mix(mixer, 4410).Left);
        }
        // Comes to 0.2 with the volumes at 1; a master of 0.5 halves it to 0.1 on both buses.
        var full = 0.4f / MathF.Sqrt(2f) * MathF.Cos(MathF.PI / 4f);

        Assert.Equal(full * master * music, Level(AudioBus.Music), 3);
        Assert.Equal(full * master * effects, Level(AudioBus.Effects), 3);
    }

    [Fact]
    public void Ducked_music_comes_back_after_the_duck_and_effects_are_not_ducked()
    {
        var mixer = new Mixer(new AudioVolumes { Music = 1f });
        mixer.Play(Tone(level: 0.4f), AudioBus.Music, loop: true);
        var before = Listen.Rms(Mix(mixer, 4410).Left);

        mixer.DuckMusic(0.5f, 0.2f);
        Mix(mixer, 4410);
        var ducked = Listen.Rms(Mix(mixer, 4410).Left);
        // At 44100 Hz the duck covers 22050 frames. The ducked level was read from frames 4410 to
        // 8820, and the last reading starts at 35280, well after the end.
        Mix(mixer, 22050);
        Mix(mixer, 4410);
        var after = Listen.Rms(Mix(mixer, 4410).Left);

        Assert.Equal(before * 0.2f, ducked, 3);
        Assert.Equal(before, after, 3);
        var effects = new Mixer(new AudioVolumes());
        effects.Play(Tone(level: 0.4f), AudioBus.Effects, loop: true);
        // A duck to 0 would silence music completely, so an unchanged level shows that effects are
        // left out of it.
        effects.DuckMusic(1f, 0f);
        Mix(effects, 4410);
        Assert.Equal(before, Listen.Rms(Mix(effects, 4410).Left), 3);
    }

    [Fact]
    public void A_one_shot_ends_and_leaves_and_a_loop_goes_round()
    {
        var mixer = new Mixer(new AudioVolumes());
        var shot = mixer.Play(Tone(seconds: 0.05f), AudioBus.Effects);
        var loop = mixer.Play(Tone(seconds: 0.05f), AudioBus.Effects, loop: true);

        var (left, _) = Mix(mixer, 4410 * 2);

        Assert.True(shot.Finished);
        Assert.False(loop.Finished);
        Assert.Equal(1, mixer.VoiceCount);
        // At 44100 Hz both tones have 2205 samples, so from frame 6000 on only the loop can be
        // heard.
        Assert.True(Listen.Rms(left.AsSpan(6000, 2000)) > 0.2f);
        loop.Stop();
        // A stopped voice is dropped during rendering, so a few frames must pass before the count
        // falls.
        Mix(mixer, 10);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_faster_rate_plays_higher()
    {
        var mixer = new Mixer(new AudioVolumes());
        mixer.Play(Tone(200f), AudioBus.Effects, rate: 2f, loop: true);

        var (left, _) = Mix(mixer, 8192);

        Assert.InRange(Listen.Pitch(left.AsSpan(0, 4096), Mixer.SampleRate, 50f, 2000f), 392f, 408f);
    }
}
