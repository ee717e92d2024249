/*
 * Checks the synthesiser by rendering small patches and tunes to sample arrays and measuring their
 * pitch, loudness, length and silence. Measuring windows are placed by sample index inside the
 * part of the sound under test, so a change to a layer's timing can mean moving them. Rendering
 * takes a seed, which matters for noise: equal seeds must give equal samples. Envelope and
 * note-name parsing are also called directly, because their results can be stated exactly.
 */
using TerraRace.Engine.Audio;

namespace TerraRace.Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// The attack and release last 1 ms, so nearly the whole sound is at full level. With freqEnd
    /// left at 0 the pitch is expected to stay at freq.
    /// </summary>
    private static SoundPatch Tone(Waveform wave, float freq, float freqEnd = 0f, float hold = 0.3f) => new()
    {
        Layers = [new SoundLayer { Wave = wave, Freq = freq, FreqEnd = freqEnd, Attack = 0.001f, Hold = hold, Release = 0.001f }],
    };

    [Theory]
    [InlineData(Waveform.Sine, 220f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Triangle, 880f)]
    public void A_tone_sounds_at_its_pitch(Waveform wave, float freq)
    {
        var samples = Synth.Render(Tone(wave, freq), seed: 1);

        var pitch = Listen.Pitch(samples.AsSpan(2000, 4096), Mixer.SampleRate, 50f, 2000f);

        Assert.InRange(pitch, freq * 0.98f, freq * 1.02f);
    }

    [Fact]
    public void A_slide_ends_at_its_end_pitch()
    {
        var samples = Synth.Render(Tone(Waveform.Sine, 200f, freqEnd: 800f, hold: 1f), seed: 1);

        var start = Listen.Pitch(samples.AsSpan(200, 2048), Mixer.SampleRate, 50f, 2000f);
        // The window stops 352 samples before the end, while the pitch is still rising, so the
        // accepted range lies mostly below 800.
        var end = Listen.Pitch(samples.AsSpan(samples.Length - 2400, 2048), Mixer.SampleRate, 50f, 2000f);

        Assert.InRange(start, 190f, 225f);
        Assert.InRange(end, 700f, 810f);
    }

    [Fact]
    public void The_envelope_rises_holds_and_falls_to_silence_and_repeats_add_onsets()
    {
        var layer = new SoundLayer { Wave = Waveform.Square, Freq = 500f, Attack = 0.01f, Decay = 0.02f, Sustain = 0.5f, Hold = 0.05f, Release = 0.02f };
        Assert.Equal(0f, Synth.Envelope(layer, -0.001f));
        Assert.Equal(0.5f, Synth.Envelope(layer, 0.005f), 3);
        Assert.Equal(1f, Synth.Envelope(layer, 0.01f), 3);
        // Halfway through the decay from 1 to 0.5. The stages end at 0.01, 0.03, 0.08 and 0.10 s,
        // so 0.09 is halfway through the release from 0.5 to 0.
        Assert.Equal(0.75f, Synth.Envelope(layer, 0.02f), 3);
        Assert.Equal(0.5f, Synth.Envelope(layer, 0.05f), 3);
        Assert.Equal(0.25f, Synth.Envelope(layer, 0.09f), 3);
        Assert.Equal(0f, Synth.Envelope(layer, 0.2f));

        var samples = Synth.Render(new SoundPatch { Layers = [layer], Repeat = 3, Gap = 0.2f }, seed: 1);

        // Gap runs from start to start: the third repeat begins at 2 × 0.2 = 0.4 s, and one layer
        // length follows it.
        Assert.Equal((int)MathF.Round((0.4f + layer.Length) * Mixer.SampleRate), samples.Length);
        foreach (var repeat in new[] { 0, 1, 2 })
        {
            var at = (int)(repeat * 0.2f * Mixer.SampleRate);
            Assert.True(Listen.Rms(samples.AsSpan(at + 500, 1000)) > 0.3f, $"repeat {repeat} is silent");
        }
        // Each repeat lasts 0.1 s, so 0.11 and 0.31 s fall in the silence after the first and the
        // second.
        foreach (var gap in new[] { 0.11f, 0.31f }) Assert.Equal(0f, Listen.Peak(samples.AsSpan((int)(gap * Mixer.SampleRate), 1000)));
    }

    [Fact]
    public void A_looped_tone_is_cut_to_whole_periods_so_it_joins_without_a_step()
    {
        // With attack and release at 0, no fade to silence at the ends can hide a bad join.
        var patch = new SoundPatch { Loop = true, Layers = [new SoundLayer { Wave = Waveform.Sine, Freq = 55f, Attack = 0f, Hold = 0.2f, Release = 0f }] };

        var samples = Synth.Render(patch, seed: 1);

        var periods = samples.Length * 55.0 / Mixer.SampleRate;
        Assert.Equal(Math.Round(periods), periods, 2);
        // The step from the last sample round to the first is no bigger than between neighbours.
        var largest = 0f;
        for (var i = 1; i < samples.Length; i++) largest = MathF.Max(largest, MathF.Abs(samples[i] - samples[i - 1]));
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largest * 1.01f);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var patch = new SoundPatch { Layers = [new SoundLayer { Wave = Waveform.Noise, Freq = 0f, Hold = 0.1f }] };

        var a = Synth.Render(patch, seed: 7);
        var b = Synth.Render(patch, seed: 7);
        var c = Synth.Render(patch, seed: 8);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Two silent arrays would also be equal, so the noise must be heard as well.
        Assert.True(Listen.Rms(a) > 0.3f);
    }

    [Fact]
    public void A_low_pass_takes_the_highs_out_of_noise()
    {
        SoundPatch Noise(float cutoff) => new() { Layers = [new SoundLayer { Wave = Waveform.Noise, Freq = 0f, Hold = 0.2f, Cutoff = cutoff }] };
        // Both renders use the same seed, so the filter is the only difference between them.
        var open = Synth.Render(Noise(0f), seed: 3).AsSpan(1000, 2048);
        var dull = Synth.Render(Noise(300f), seed: 3).AsSpan(1000, 2048);

        var openHighs = Listen.BandPower(open, Mixer.SampleRate, 4000f, 8000f);
        var dullHighs = Listen.BandPower(dull, Mixer.SampleRate, 4000f, 8000f);

        // A hundredth of the power is a drop of 20 dB in a band far above the 300 Hz cutoff.
        Assert.True(dullHighs < openHighs / 100, $"{dullHighs} vs {openHighs}");
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#5", 554.37f)]
    [InlineData("Eb3", 155.56f)]
    [InlineData("B0", 30.87f)]
    public void Note_names_give_their_pitch(string note, float hz) => Assert.Equal(hz, Synth.NoteFrequency(note)!.Value, 1);

    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("H4")]
    [InlineData("A10")]
    [InlineData("A#")]
    [InlineData(".")]
    public void Anything_else_is_no_note(string text) => Assert.Null(Synth.NoteFrequency(text));

    [Fact]
    public void A_tune_loops_its_patterns_and_a_note_at_the_end_rings_on_at_the_start()
    {
        var bell = new SoundLayer { Wave = Waveform.Sine, Freq = 440f, Attack = 0.001f, Hold = 0.3f, Release = 0.1f };

        var tune = Synth.RenderTune(0.25f, [(bell, 1f, [".", ".", ".", "A4"])]);

        // Four steps of 0.25 s make one second. The note starts at 0.75 s and lasts 0.401 s, so
        // its last 0.151 s must be mixed into the start.
        Assert.Equal(Mixer.SampleRate, tune.Length);
        Assert.True(Listen.Rms(tune.AsSpan(0, 4000)) > 0.3f, "the last note does not wrap round");
        Assert.Equal(0f, Listen.Peak(tune.AsSpan(Mixer.SampleRate / 4, Mixer.SampleRate / 2)));
        Assert.InRange(Listen.Pitch(tune.AsSpan(Mixer.SampleRate * 3 / 4 + 500, 4096), Mixer.SampleRate, 100f, 2000f), 431f, 449f);
    }
}
