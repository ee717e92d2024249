namespace TerraRace.Engine;

/// <summary>Frame and physics time of one runtime.</summary>
public sealed class Time
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameDelta = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Seconds of this frame, ignoring the time scale (capped like the scaled delta).</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Now { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public double FixedNow { get; internal set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float rawDelta)
    {
        if (!float.IsFinite(rawDelta) || rawDelta < 0f) rawDelta = 0f;
        var capped = MathF.Min(rawDelta, MaxFrameDelta);
        UnscaledDeltaTime = capped;
        FrameDeltaTime = capped * _timeScale;
        Now += FrameDeltaTime;
        UnscaledNow += capped;
        FrameCount++;
    }
}
