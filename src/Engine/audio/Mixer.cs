namespace TerraRace.Engine.Audio;

/// <summary>Which volume setting a voice answers to.</summary>
public enum AudioBus { Music, Effects }

/// <summary>One sound playing in the mixer: a buffer read at a rate (its pitch), with a gain and a place left to right.</summary>
public sealed class Voice
{
    private readonly float[] _samples;
    private double _position;

    internal Voice(float[] samples, AudioBus bus, bool loop)
    {
        _samples = samples;
        Bus = bus;
        Loop = loop;
    }

    public AudioBus Bus { get; }
    public bool Loop { get; }

    /// <summary>Playback speed: 2 is an octave up and twice as fast.</summary>
    public float Rate { get; set; } = 1f;

    public float Gain { get; set; } = 1f;

    /// <summary>-1 hard left, 0 centre, 1 hard right.</summary>
    public float Pan { get; set; }

    /// <summary>A one-shot that has played to its end, or a voice stopped.</summary>
    public bool Finished { get; private set; }

    /// <summary>Samples into the buffer.</summary>
    public double Position => _position;

    public void Stop() => Finished = true;

    // The gains reached at the end of the last block, so changes ramp over a block instead of clicking.
    internal float LastLeft = float.NaN;
    internal float LastRight = float.NaN;

    internal void MixInto(Span<float> stereo, float busGain)
    {
        var frames = stereo.Length / 2;
        var pan = Math.Clamp(float.IsFinite(Pan) ? Pan : 0f, -1f, 1f);
        var gain = float.IsFinite(Gain) ? MathF.Max(0f, Gain) * busGain : 0f;
        // Equal power: a centred voice is as loud as one at a side.
        var angle = (pan + 1f) * MathF.PI / 4f;
        var left = gain * MathF.Cos(angle);
        var right = gain * MathF.Sin(angle);
        var fromLeft = float.IsNaN(LastLeft) ? left : LastLeft;
        var fromRight = float.IsNaN(LastRight) ? right : LastRight;
        var rate = float.IsFinite(Rate) ? Math.Clamp(Rate, 0f, 16f) : 1f;
        var count = _samples.Length;
        for (var i = 0; i < frames; i++)
        {
            if (_position >= count)
            {
                if (!Loop)
                {
                    Finished = true;
                    break;
                }
                _position %= count;
            }
            var at = (int)_position;
            var frac = (float)(_position - at);
            var next = at + 1 < count ? _samples[at + 1] : Loop ? _samples[0] : 0f;
            var x = _samples[at] + (next - _samples[at]) * frac;
            var k = (i + 1) / (float)frames;
            stereo[2 * i] += x * (fromLeft + (left - fromLeft) * k);
            stereo[2 * i + 1] += x * (fromRight + (right - fromRight) * k);
            _position += rate;
        }
        LastLeft = left;
        LastRight = right;
    }
}

/// <summary>
/// Mixes the playing voices into interleaved stereo: each voice through its bus (music, effects) and the master
/// volume, the music ducked under what matters more, then a limiter so no number of voices clips. Paused, it
/// gives silence and every voice holds where it was; muted, it gives silence and the voices play on.
/// </summary>
public sealed class Mixer
{
    public const int SampleRate = 44100;

    /// <summary>The limiter keeps every sample within this.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>How fast the limiter lets the level back up, per sample.</summary>
    private const float LimiterRecovery = 0.0005f;

    private readonly AudioVolumes _volumes;
    private readonly List<Voice> _voices = [];
    private float _limiterGain = 1f;
    private float _duckLevel = 1f;
    private long _duckUntil;
    private float _duck = 1f;

    public Mixer(AudioVolumes volumes)
    {
        ArgumentNullException.ThrowIfNull(volumes);
        _volumes = volumes;
    }

    public AudioVolumes Volumes => _volumes;

    public bool Paused { get; set; }

    /// <summary>Frames (one sample per channel) mixed so far, paused ones included: the mixer's clock.</summary>
    public long FramesMixed { get; private set; }

    public int VoiceCount => _voices.Count;

    /// <summary>The lowest gain the limiter has applied (1 when it never had to act).</summary>
    public float LowestLimiterGain { get; private set; } = 1f;

    public Voice Play(float[] samples, AudioBus bus, float gain = 1f, float pan = 0f, float rate = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("A voice needs at least one sample.", nameof(samples));
        var voice = new Voice(samples, bus, loop) { Gain = gain, Pan = pan, Rate = rate };
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Lowers the music to <paramref name="level"/> for <paramref name="seconds"/> of mixing, then lets it back up.</summary>
    public void DuckMusic(float seconds, float level)
    {
        _duckLevel = Math.Clamp(level, 0f, 1f);
        _duckUntil = FramesMixed + (long)(MathF.Max(0f, seconds) * SampleRate);
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    /// <summary>Mixes the next <c>stereo.Length / 2</c> frames into <paramref name="stereo"/> (left, right, left, ...).</summary>
    public void Render(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0) throw new ArgumentException("Stereo samples come in pairs.", nameof(stereo));
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (Paused)
        {
            FramesMixed += frames;
            _duckUntil += frames;
            return;
        }
        var master = _volumes.Muted ? 0f : _volumes.Master;
        // The duck eases in and out over about 30 ms, block by block.
        var duckTarget = FramesMixed < _duckUntil ? _duckLevel : 1f;
        _duck += (duckTarget - _duck) * MathF.Min(1f, frames / (0.03f * SampleRate));
        var music = master * _volumes.Music * _duck;
        var effects = master * _volumes.Effects;
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (!voice.Finished) voice.MixInto(stereo, voice.Bus == AudioBus.Music ? music : effects);
        }
        _voices.RemoveAll(static v => v.Finished);
        Limit(stereo);
        FramesMixed += frames;
    }

    private void Limit(Span<float> stereo)
    {
        var gain = _limiterGain;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
            gain += (1f - gain) * LimiterRecovery;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            if (gain < LowestLimiterGain) LowestLimiterGain = gain;
            stereo[i] *= gain;
            stereo[i + 1] *= gain;
        }
        _limiterGain = gain;
    }
}
