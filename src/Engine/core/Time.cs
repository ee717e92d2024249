namespace TerraRace.Engine.Core;

/// <summary>Frame and physics time of one runtime.</summary>
public sealed class Time
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameDelta = 0.1f;

    private float _timeScale = 1f;
    private readonly HashSet<object> _pauseHolders = new(ReferenceEqualityComparer.Instance);

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Seconds of this frame, ignoring the time scale (capped like the scaled delta); 0 while the game is paused.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of this frame on the wall clock: they run on while the game is paused (what draws over a paused game).</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>
    /// The game stands still: scaled and unscaled time do not move, so no physics step, routine wait or timed
    /// call comes due; only the wall clock (<see cref="RealNow"/>) goes on. Held while any holder holds it.
    /// </summary>
    public bool IsPaused => _pauseHolders.Count > 0;

    /// <summary>Pauses the game on behalf of <paramref name="holder"/> (true) or lets go of that hold (false); holds of others stay.</summary>
    public void SetPaused(object holder, bool paused)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (paused) _pauseHolders.Add(holder);
        else _pauseHolders.Remove(holder);
    }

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

    /// <summary>Unscaled seconds since the runtime started, not counting paused time.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Wall-clock seconds since the runtime started, paused time included.</summary>
    public double RealNow { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public double FixedNow { get; internal set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float rawDelta)
    {
        if (!float.IsFinite(rawDelta) || rawDelta < 0f) rawDelta = 0f;
        var capped = MathF.Min(rawDelta, MaxFrameDelta);
        RealDeltaTime = capped;
        RealNow += capped;
        var game = IsPaused ? 0f : capped;
        UnscaledDeltaTime = game;
        FrameDeltaTime = game * _timeScale;
        Now += FrameDeltaTime;
        UnscaledNow += game;
        FrameCount++;
    }
}
