namespace TerraRace.Engine.Audio;

/// <summary>Turns sound descriptions and note patterns into mono sample buffers at <see cref="Mixer.SampleRate"/>.</summary>
public static class Synth
{
    /// <summary>The longest sound or tune rendered, in seconds; longer ones are cut there.</summary>
    public const float MaxSeconds = 30f;

    /// <summary>
    /// The samples of <paramref name="sound"/>. Noise comes from <paramref name="seed"/>, so a sound renders the same
    /// every time.
    /// </summary>
    public static float[] Render(SoundPatch sound, uint seed)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var seconds = Math.Clamp(sound.Duration, 0f, MaxSeconds);
        if (sound.Loop && sound.Length <= 0f && sound.Layers.Count > 0 && sound.Layers[0] is { Wave: not Waveform.Noise, Freq: > 0f } first)
        {
            // Whole periods, so the loop joins without a click.
            var periods = MathF.Max(1f, MathF.Round(seconds * first.Freq));
            seconds = periods / first.Freq;
        }
        var buffer = new float[Math.Max(1, (int)MathF.Round(seconds * Mixer.SampleRate))];
        var repeats = sound.Loop ? 1 : Math.Max(1, sound.Repeat);
        for (var r = 0; r < repeats; r++)
        {
            for (var i = 0; i < sound.Layers.Count; i++)
            {
                var layer = sound.Layers[i];
                var start = (int)MathF.Round((r * sound.Gap + layer.Delay) * Mixer.SampleRate);
                AddLayer(buffer, start, layer, layer.Freq, sound.Volume, seed * 31u + (uint)i + 1u, wrap: sound.Loop);
            }
        }
        return buffer;
    }

    /// <summary>
    /// Adds one layer into <paramref name="buffer"/> from sample <paramref name="start"/>, at the pitch
    /// <paramref name="freq"/> (its slide scaled alike); with <paramref name="wrap"/> what passes the end goes on
    /// from the start, as a loop plays it.
    /// </summary>
    public static void AddLayer(Span<float> buffer, int start, SoundLayer layer, float freq, float gain, uint seed, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var rate = (float)Mixer.SampleRate;
        var length = (int)MathF.Round(MathF.Min(layer.Length, MaxSeconds) * rate);
        if (length <= 0 || buffer.Length == 0) return;
        var endFreq = layer.FreqEnd > 0f && layer.Freq > 0f ? layer.FreqEnd * freq / layer.Freq : freq;
        var lowpass = layer.Cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * layer.Cutoff / rate) : 1f;
        var noise = seed == 0 ? 0x9E3779B9u : seed;
        var held = 0f;
        var phase = 0.0;
        var filtered = 0f;
        var amp = layer.Gain * gain;
        var slides = freq > 0f && endFreq > 0f && endFreq != freq;
        for (var n = 0; n < length; n++)
        {
            var at = start + n;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            if (at < 0) continue;
            var t = n / rate;
            var f = slides ? freq * MathF.Pow(endFreq / freq, n / (float)length) : freq;
            var step = f / rate;
            float x;
            switch (layer.Wave)
            {
                case Waveform.Sine:
                    x = MathF.Sin((float)(phase * 2.0 * Math.PI));
                    break;
                case Waveform.Square:
                    x = phase < 0.5 ? 1f : -1f;
                    break;
                case Waveform.Saw:
                    x = (float)(2.0 * phase - 1.0);
                    break;
                case Waveform.Triangle:
                    x = (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);
                    break;
                default:
                    // Sample-and-hold noise: a new value each period (every sample without a pitch).
                    if (f <= 0f || phase + step >= 1.0 || n == 0)
                    {
                        noise ^= noise << 13;
                        noise ^= noise >> 17;
                        noise ^= noise << 5;
                        held = noise / (float)uint.MaxValue * 2f - 1f;
                    }
                    x = held;
                    break;
            }
            phase += step;
            phase -= Math.Floor(phase);
            filtered += lowpass * (x - filtered);
            var level = Envelope(layer, t);
            if (layer.Pulse > 0f)
            {
                var pulse = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * layer.Pulse * t);
                level *= 1f - layer.PulseDepth * (1f - pulse * pulse);
            }
            buffer[at] += filtered * level * amp;
        }
    }

    /// <summary>The envelope's level <paramref name="t"/> seconds into a layer.</summary>
    public static float Envelope(SoundLayer layer, float t)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (t < 0f) return 0f;
        if (t < layer.Attack) return t / layer.Attack;
        t -= layer.Attack;
        if (t < layer.Decay) return 1f - (1f - layer.Sustain) * (t / layer.Decay);
        t -= layer.Decay;
        if (t < layer.Hold) return layer.Sustain;
        t -= layer.Hold;
        if (t < layer.Release) return layer.Sustain * (1f - t / layer.Release);
        return 0f;
    }

    /// <summary>The pitch of a note name ("A4" = 440 Hz, "C#5", "Eb3"); null for anything else.</summary>
    public static float? NoteFrequency(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (note.Length < 2) return null;
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue) return null;
        var i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (i != note.Length - 1 || !char.IsAsciiDigit(note[i])) return null;
        var octave = note[i] - '0';
        return 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
    }

    /// <summary>
    /// A looping tune: each part plays its instrument on the notes of its pattern, one token a step ("C5", "." a
    /// rest); the tune is as long as its longest pattern and notes ringing past the end sound on at its start.
    /// </summary>
    public static float[] RenderTune(float stepSeconds, IReadOnlyList<(SoundLayer Instrument, float Gain, IReadOnlyList<string> Steps)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (!(stepSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(stepSeconds), stepSeconds, "A step lasts a positive number of seconds.");
        var steps = 1;
        foreach (var part in parts) steps = Math.Max(steps, part.Steps.Count);
        var seconds = MathF.Min(steps * stepSeconds, MaxSeconds);
        var buffer = new float[Math.Max(1, (int)MathF.Round(seconds * Mixer.SampleRate))];
        var seed = 1u;
        foreach (var (instrument, gain, pattern) in parts)
        {
            for (var s = 0; s < pattern.Count; s++)
            {
                if (NoteFrequency(pattern[s]) is not { } freq) continue;
                var start = (int)MathF.Round(s * stepSeconds * Mixer.SampleRate);
                if (start >= buffer.Length) break;
                AddLayer(buffer, start, instrument, instrument.Wave == Waveform.Noise ? instrument.Freq : freq, gain, seed++, wrap: true);
            }
        }
        return buffer;
    }
}
