using System.Buffers.Binary;

namespace TerraRace.Tests;

/// <summary>A 16-bit stereo WAV read back, as the tests listen to it: the two channels as floats.</summary>
public sealed record Recording(int Rate, float[] Left, float[] Right)
{
    public int Frames => Left.Length;

    public static Recording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44, $"{path}: {bytes.Length} bytes, no WAV header");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        var data = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, data);
        var frames = data / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)) / 32767f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * i)) / 32767f;
        }
        return new Recording(rate, left, right);
    }

    public float[] Mono()
    {
        var mono = new float[Frames];
        for (var i = 0; i < mono.Length; i++) mono[i] = 0.5f * (Left[i] + Right[i]);
        return mono;
    }

    public float Peak() => Math.Max(Listen.Peak(Left), Listen.Peak(Right));
}

/// <summary>What the sound tests hear in samples: loudness, the energy of a band, the pitch, where sounds start.</summary>
public static class Listen
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        var sum = 0.0;
        foreach (var s in samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The samples with everything below <paramref name="cutoff"/> Hz taken out (a one-pole high-pass, run twice).</summary>
    public static float[] HighPass(ReadOnlySpan<float> samples, float cutoff, int rate)
    {
        var a = MathF.Exp(-2f * MathF.PI * cutoff / rate);
        var output = samples.ToArray();
        for (var pass = 0; pass < 2; pass++)
        {
            float lastIn = 0f, lastOut = 0f;
            for (var i = 0; i < output.Length; i++)
            {
                var x = output[i];
                lastOut = a * (lastOut + x - lastIn);
                lastIn = x;
                output[i] = lastOut;
            }
        }
        return output;
    }

    /// <summary>The mean power of <paramref name="samples"/> between <paramref name="low"/> and <paramref name="high"/> Hz (a plain DFT, Hann window).</summary>
    public static double BandPower(ReadOnlySpan<float> samples, int rate, float low, float high)
    {
        var n = samples.Length;
        if (n == 0) return 0;
        var windowed = new double[n];
        for (var i = 0; i < n; i++) windowed[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        var first = Math.Max(1, (int)Math.Ceiling(low * n / rate));
        var last = Math.Min(n / 2, (int)Math.Floor(high * n / rate));
        var sum = 0.0;
        for (var k = first; k <= last; k++)
        {
            double re = 0, im = 0;
            var w = -2 * Math.PI * k / n;
            for (var i = 0; i < n; i++)
            {
                re += windowed[i] * Math.Cos(w * i);
                im += windowed[i] * Math.Sin(w * i);
            }
            sum += (re * re + im * im) / n;
        }
        return last >= first ? sum / (last - first + 1) : 0;
    }

    /// <summary>The fundamental in Hz by autocorrelation between <paramref name="minHz"/> and <paramref name="maxHz"/>; 0 in silence.</summary>
    public static float Pitch(ReadOnlySpan<float> samples, int rate, float minHz, float maxHz)
    {
        if (Rms(samples) < 1e-5f) return 0f;
        var minLag = (int)(rate / maxHz);
        var maxLag = Math.Min(samples.Length / 2, (int)(rate / minHz));
        var energy = 0.0;
        for (var i = 0; i < samples.Length - maxLag; i++) energy += samples[i] * (double)samples[i];
        var scores = new double[maxLag + 2];
        for (var lag = 1; lag <= maxLag + 1 && lag < samples.Length - maxLag; lag++)
        {
            var sum = 0.0;
            for (var i = 0; i < samples.Length - maxLag - 1; i++) sum += samples[i] * (double)samples[i + lag];
            scores[lag] = sum / energy;
        }
        // Past the first dip below zero, so a dull sound's slow fall from lag 0 does not count as a period.
        var start = 1;
        while (start < maxLag && scores[start] > 0) start++;
        start = Math.Max(start, minLag);
        var best = 0.0;
        for (var lag = start; lag <= maxLag; lag++) best = Math.Max(best, scores[lag]);
        var bestLag = 0;
        // The shortest lag nearly as good as the best: the fundamental rather than a multiple of its period.
        for (var lag = start; lag <= maxLag; lag++)
        {
            if (scores[lag] >= 0.9 * best && scores[lag] >= scores[lag - 1] && scores[lag] >= scores[lag + 1])
            {
                bestLag = lag;
                break;
            }
        }
        return bestLag == 0 ? 0f : rate / (float)bestLag;
    }

    /// <summary>
    /// The first sample from <paramref name="from"/> to <paramref name="to"/> at which a 5 ms window is at least
    /// <paramref name="rise"/> times as loud as the 20 ms before it and louder than <paramref name="floor"/>; -1 if none.
    /// </summary>
    public static int Onset(ReadOnlySpan<float> samples, int rate, int from, int to, float rise = 3f, float floor = 0.01f)
    {
        var window = rate / 200;
        var before = rate / 50;
        for (var at = Math.Max(from, before); at + window <= Math.Min(to + window, samples.Length); at += window / 2)
        {
            var now = Rms(samples.Slice(at, window));
            var earlier = Rms(samples.Slice(at - before, before));
            if (now > floor && now >= rise * earlier) return at;
        }
        return -1;
    }
}
