namespace TerraRace.Engine.Audio;

/// <summary>The shape a tone or a noise is made of.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// One layer of a sound: a waveform (or noise) at a pitch that may slide, shaped by an attack-decay-sustain-release
/// envelope, an optional amplitude pulse (a rotor's chop, a chug) and a low-pass filter; it starts <see cref="Delay"/>
/// seconds into the sound.
/// </summary>
public sealed record SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Pitch at the start, in Hz (for noise: how often the noise takes a new value; 0 = every sample).</summary>
    public float Freq { get; init; } = 440f;

    /// <summary>Pitch the layer slides to by its end, in Hz; 0 keeps <see cref="Freq"/>.</summary>
    public float FreqEnd { get; init; }

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; }

    /// <summary>Level held after the decay, 0 to 1.</summary>
    public float Sustain { get; init; } = 1f;

    /// <summary>Seconds the sustain level is held before the release.</summary>
    public float Hold { get; init; } = 0.1f;

    public float Release { get; init; } = 0.05f;

    /// <summary>Low-pass cutoff in Hz; 0 leaves the layer unfiltered.</summary>
    public float Cutoff { get; init; }

    /// <summary>Amplitude pulses per second (a rotor's blades, a train's chug); 0 for none.</summary>
    public float Pulse { get; init; }

    /// <summary>How deep the pulse cuts, 0 (none) to 1 (to silence between pulses).</summary>
    public float PulseDepth { get; init; } = 1f;

    public float Gain { get; init; } = 1f;
    public float Delay { get; init; }

    /// <summary>Seconds from the layer's start to the end of its release.</summary>
    public float Length => Attack + Decay + Hold + Release;
}

/// <summary>A sound: layers mixed, played <see cref="Repeat"/> times <see cref="Gap"/> seconds apart.</summary>
public sealed record SoundPatch
{
    public IReadOnlyList<SoundLayer> Layers { get; init; } = [];
    public float Volume { get; init; } = 1f;
    public int Repeat { get; init; } = 1;
    public float Gap { get; init; } = 0.1f;

    /// <summary>A loop (an engine): played round and round, so the layers are cut to whole periods of the first.</summary>
    public bool Loop { get; init; }

    /// <summary>For a loop, the cycle's length in seconds (a footstep's cycle holds one step and the pause after it); 0 = as long as the layers.</summary>
    public float Length { get; init; }

    /// <summary>Seconds from the start to the end of the last repeat's longest layer.</summary>
    public float Duration
    {
        get
        {
            var one = 0f;
            foreach (var layer in Layers) one = MathF.Max(one, layer.Delay + layer.Length);
            return Length > 0f ? Length : (Math.Max(1, Repeat) - 1) * Gap + one;
        }
    }
}
